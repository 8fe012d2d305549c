using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// A fading band behind a moving object (bullets, dashes): the object's positions of the last <see cref="Time"/>
/// seconds, newest at full width and <see cref="StartColor"/>, oldest thinning to <see cref="EndWidth"/> and
/// <see cref="EndColor"/>. Sampled once a frame after the late update, on scaled time. Pooled objects call
/// <see cref="Clear"/> when reused so no streak jumps across the field.
/// </summary>
/// <remarks>While enabled, the trail's points and settings live in a slot of its host's trail table (the setters
/// write through), which the render system samples and draws in one loop each: a crowd of bullets costs no call per
/// trail and no visit to the trail object.</remarks>
public sealed class TrailRenderer : Renderer
{
    internal const int MaxPoints = 128;

    // The points outgrew the slot's own room once: kept for the next life, so a long trail grows only once.
    internal TrailPoint[]? _spill;
    private int _count;
    private float _clock;
    private float _time = 0.3f, _startWidth = 0.25f, _endWidth, _widthMultiplier = 1f, _minVertexDistance = 0.1f, _mergeTolerance;
    private Color32 _startColor = Color32.White, _endColor = Color32.White.WithAlpha(0);
    private bool _emitting = true;
    private Sprite? _texture;

    private bool Joined => _renderSlot >= 0;

    private ref TrailSlot Slot => ref _registry!.TrailData[_renderSlot];

    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            if (Joined) Slot.Life = value;
        }
    }

    public float StartWidth
    {
        get => _startWidth;
        set
        {
            _startWidth = value;
            if (Joined) Slot.StartWidth = value;
        }
    }

    public float EndWidth
    {
        get => _endWidth;
        set
        {
            _endWidth = value;
            if (Joined) Slot.EndWidth = value;
        }
    }

    public float WidthMultiplier
    {
        get => _widthMultiplier;
        set
        {
            _widthMultiplier = value;
            if (Joined) Slot.WidthMultiplier = value;
        }
    }

    public Color32 StartColor
    {
        get => _startColor;
        set
        {
            _startColor = value;
            if (Joined) Slot.StartColor = value;
        }
    }

    public Color32 EndColor
    {
        get => _endColor;
        set
        {
            _endColor = value;
            if (Joined) Slot.EndColor = value;
        }
    }

    /// <summary>New points are added once the object has moved this far.</summary>
    public float MinVertexDistance
    {
        get => _minVertexDistance;
        set
        {
            _minVertexDistance = value;
            if (Joined) Slot.MinVertexDistance = value;
        }
    }

    /// <summary>Off: no new points, the existing ones fade out.</summary>
    public bool Emitting
    {
        get => _emitting;
        set
        {
            _emitting = value;
            if (Joined) Slot.Emitting = value;
        }
    }

    public Sprite? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            if (Joined) Slot.Texture = value;
        }
    }

    /// <summary>World units within which a point on the straight, evenly fading line between its neighbours adds
    /// no joint of its own (0: every point is a joint). Fast straight movers (bullets) set a fraction of a texel
    /// and draw one quad instead of one per point; the look does not change.</summary>
    public float MergeTolerance
    {
        get => _mergeTolerance;
        set
        {
            _mergeTolerance = value;
            if (Joined) Slot.MergeTolerance = value;
        }
    }

    public int PointCount => Joined ? Slot.Count : _count;

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _count = 0;
        if (!Joined) return;
        ref var s = ref Slot;
        s.Count = 0;
        s.Head = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    /// <summary>Fills a fresh table slot from the settings and the state kept while the trail was off.</summary>
    internal void FillTrail(ref TrailSlot s)
    {
        s.Owner = this;
        s.Transform = Transform;
        s.Host = GameHost.Current;
        s.Spill = null;
        s.Mask = TrailSlot.InlinePoints - 1;
        s.Head = 0;
        s.Count = 0;
        s.Clock = _clock;
        s.Life = _time;
        s.StartWidth = _startWidth;
        s.EndWidth = _endWidth;
        s.WidthMultiplier = _widthMultiplier;
        s.MinVertexDistance = _minVertexDistance;
        s.MergeTolerance = _mergeTolerance;
        s.StartColor = _startColor;
        s.EndColor = _endColor;
        s.Emitting = _emitting;
        s.Texture = _texture;
    }

    /// <summary>Keeps what outlives the table slot (the clock runs on across lives; the points are cleared when the
    /// trail is enabled again).</summary>
    internal void LeaveTrail(ref TrailSlot s)
    {
        _clock = s.Clock;
        _count = s.Count;
    }

    internal override void FillSlot(ref RenderSlot slot) => slot.Trail = true;

    protected internal override void Collect(WorldQueue queue)
    {
        if (!Joined) return;
        TrailTable.Collect(ref Slot, WorldQueue.LayerOrderKey(SortingLayer, SortingOrder), Opacity, queue);
    }
}

internal struct TrailPoint
{
    public Vector2 Pos;
    public float Time;
}

[InlineArray(TrailSlot.InlinePoints)]
internal struct TrailPointsInline
{
    private TrailPoint _first;
}

/// <summary>An enabled trail's settings and points (a ring, oldest at <see cref="Head"/>; in the slot itself while
/// they fit, so a bullet's streak is one contiguous block).</summary>
internal struct TrailSlot
{
    public const int InlinePoints = 8;

    public TrailRenderer Owner;
    public Transform Transform;
    public GameHost? Host;
    public TrailPoint[]? Spill;
    public Sprite? Texture;
    public int Head, Count, Mask;
    public float Clock, Life, StartWidth, EndWidth, WidthMultiplier, MinVertexDistance, MergeTolerance;
    public Color32 StartColor, EndColor;
    public bool Emitting;
    public TrailPointsInline Inline;

    /// <summary>The ring (a power of two long).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<TrailPoint> Ring() => Spill is { } spill ? spill.AsSpan() : MemoryMarshal.CreateSpan(ref Unsafe.As<TrailPointsInline, TrailPoint>(ref Inline), InlinePoints);
}

/// <summary>Sampling and drawing of the trails' slots (<see cref="RenderRegistry.TrailData"/>, beside the render
/// slots: a trail's points sit at its render slot's index, so the draw walk reads them in order).</summary>
internal static class TrailTable
{
    private const int PrefetchAhead = 8;

    /// <summary>Advances every trail of <paramref name="host"/> by <paramref name="dt"/>: old points age out, the
    /// object's position is recorded.</summary>
    public static void Sample(RenderRegistry registry, GameHost host, float dt)
    {
        var slots = registry.TrailData;
        var kinds = registry.IsTrail;
        int n = registry.Count;
        for (int i = 0; i < n; i++)
        {
            if (i + PrefetchAhead < n && kinds[i + PrefetchAhead]) Prefetch.Lines(slots[i + PrefetchAhead].Transform, 3);
            if (!kinds[i]) continue;
            ref var s = ref slots[i];
            if (s.Host != host) continue;
            Sample(ref s, dt);
        }
    }

    private static void Sample(ref TrailSlot s, float dt)
    {
        s.Clock += dt;
        float clock = s.Clock;
        var ring = s.Ring();
        int mask = s.Mask;
        while (s.Count > 0 && clock - ring[s.Head].Time > s.Life)
        {
            s.Head = (s.Head + 1) & mask;
            s.Count--;
        }
        if (!s.Emitting) return;
        var p = s.Transform.Position2D;
        if (s.Count > 0)
        {
            // The newest point rides with the object; it is left behind once the object is far enough from the
            // point before it, so the trail never lags and slow movers still leave points.
            ref var newest = ref ring[(s.Head + s.Count - 1) & mask];
            var anchor = s.Count >= 2 ? ring[(s.Head + s.Count - 2) & mask].Pos : newest.Pos;
            if (Vector2.DistanceSquared(newest.Pos, p) < 1e-8f || Vector2.DistanceSquared(anchor, p) < s.MinVertexDistance * s.MinVertexDistance)
            {
                newest.Pos = p;
                newest.Time = clock;
                return;
            }
        }
        if (s.Count == ring.Length)
        {
            if (ring.Length < TrailRenderer.MaxPoints)
            {
                Grow(ref s);
                ring = s.Ring();
                mask = s.Mask;
            }
            else
            {
                s.Head = (s.Head + 1) & mask;
                s.Count--;
            }
        }
        ref var slot = ref ring[(s.Head + s.Count) & mask];
        slot.Pos = p;
        slot.Time = clock;
        s.Count++;
    }

    /// <summary>Doubles the ring, oldest point first (only while a trail is longer than it has ever been; the
    /// bigger ring is kept by the trail for its later lives).</summary>
    private static void Grow(ref TrailSlot s)
    {
        var ring = s.Ring();
        int size = ring.Length * 2;
        var owner = s.Owner;
        var bigger = owner._spill is { } kept && kept.Length >= size && !ReferenceEquals(kept, s.Spill) ? kept : new TrailPoint[size];
        size = bigger.Length;
        var old = ring;
        for (int i = 0; i < s.Count; i++) bigger[i] = old[(s.Head + i) & s.Mask];
        owner._spill = bigger;
        s.Spill = bigger;
        s.Head = 0;
        s.Mask = size - 1;
    }

    /// <summary>Culls and queues one trail (the render system calls this in its registry walk, so the trail draws at
    /// its place in the submission order).</summary>
    public static void Collect(ref TrailSlot s, long layerOrderKey, AlphaGroup? opacity, WorldQueue queue)
    {
        int n = s.Count;
        float life = s.Life;
        if (n < 2 || life <= 0) return;
        var ring = s.Ring();
        int mask = s.Mask;
        int head = s.Head;
        int newest = head + n - 1;
        float clock = s.Clock;
        // One walk finds the box for culling and, when merging, whether the whole trail is one straight, evenly
        // fading run (a bullet's streak): then it is drawn from its ends alone.
        ref readonly var first = ref ring[newest & mask];
        ref readonly var last = ref ring[head & mask];
        Vector2 a = first.Pos, b = last.Pos;
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        float ta = Math.Clamp((clock - first.Time) / life, 0, 1), tb = Math.Clamp((clock - last.Time) / life, 0, 1);
        float tol = s.MergeTolerance;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        bool straight = tol > 0 && len2 > 1e-10f;
        float inv = straight ? 1f / len2 : 0f, tolCross = tol * tol * len2, prevF = 0f;
        for (int i = 1; i < n - 1; i++)
        {
            ref readonly var point = ref ring[(newest - i) & mask];
            var p = point.Pos;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            if (!straight) continue;
            var ap = p - a;
            float f = Vector2.Dot(ap, ab) * inv;
            float cross = ap.X * ab.Y - ap.Y * ab.X;
            float t = Math.Clamp((clock - point.Time) / life, 0, 1);
            if (f < prevF || f > 1f || cross * cross > tolCross || MathF.Abs(t - (ta + (tb - ta) * f)) > tol) straight = false;
            prevF = f;
        }
        float wm = s.WidthMultiplier;
        float w = MathF.Max(s.StartWidth, s.EndWidth) * wm;
        if (!queue.IsVisible((min + max) * 0.5f, (max - min) * 0.5f + new Vector2(w))) return;
        var texture = s.Texture;
        var tex = texture ?? queue.White;
        var c0 = Faded(s.StartColor, opacity);
        var c1 = Faded(s.EndColor, opacity);
        if (straight)
        {
            var afterA = ring[(newest - 1) & mask].Pos;
            var beforeB = ring[(head + 1) & mask].Pos;
            StripDrawer.DrawStraight(queue, a, afterA, beforeB, b, ta, tb, tex, texture is not null, s.StartWidth * wm, s.EndWidth * wm, c0, c1,
                layerOrderKey | queue.HeightKey(a.Y));
            return;
        }
        DrawStrip(ref s, queue, tex, texture is not null, c0, c1, layerOrderKey);
    }

    /// <summary>A trail that bends or changes speed: every point a joint (or merged runs, within the tolerance).</summary>
    [SkipLocalsInit]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DrawStrip(ref TrailSlot s, WorldQueue queue, Sprite tex, bool textured, Color32 c0, Color32 c1, long layerOrderKey)
    {
        int n = s.Count;
        var ring = s.Ring();
        int mask = s.Mask;
        int newest = s.Head + n - 1;
        float clock = s.Clock, life = s.Life, wm = s.WidthMultiplier;
        Span<Vector2> pts = stackalloc Vector2[TrailRenderer.MaxPoints];
        Span<float> age = stackalloc float[TrailRenderer.MaxPoints];
        pts = pts[..n];
        age = age[..n];
        // Newest first, so the strip starts at the object.
        for (int i = 0; i < n; i++)
        {
            ref readonly var point = ref ring[(newest - i) & mask];
            pts[i] = point.Pos;
            age[i] = Math.Clamp((clock - point.Time) / life, 0, 1);
        }
        StripDrawer.Draw(queue, pts, tex, textured, LineTextureMode.Stretch, s.StartWidth * wm, s.EndWidth * wm, c0, c1, layerOrderKey | queue.HeightKey(pts[0].Y), age, s.MergeTolerance);
    }

    private static Color32 Faded(Color32 c, AlphaGroup? g) => g is not null && g.Alpha < 1f ? c.WithAlpha((byte)(c.A * g.Alpha)) : c;
}
