using System.Numerics;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// A fading band behind a moving object (bullets, dashes): the object's positions of the last <see cref="Time"/>
/// seconds, newest at full width and <see cref="StartColor"/>, oldest thinning to <see cref="EndWidth"/> and
/// <see cref="EndColor"/>. Samples in LateUpdate on scaled time. Pooled objects call <see cref="Clear"/>
/// when reused so no streak jumps across the field.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const int MaxPoints = 128;

    private struct Point
    {
        public Vector2 Pos;
        public float Time;
    }

    // Ring buffer (a power of two long; _head is the oldest), position and time side by side so a short trail is
    // a cache line or two. Starts small (bullets keep a handful of points) and grows up to MaxPoints.
    private Point[] _ring = new Point[16];
    private int _head, _count;
    private float _clock;

    public float Time { get; set; } = 0.3f;

    public float StartWidth { get; set; } = 0.25f;

    public float EndWidth { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color32 StartColor { get; set; } = Color32.White;

    public Color32 EndColor { get; set; } = Color32.White.WithAlpha(0);

    /// <summary>New points are added once the object has moved this far.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Off: no new points, the existing ones fade out.</summary>
    public bool Emitting { get; set; } = true;

    public Sprite? Texture { get; set; }

    /// <summary>World units within which a point on the straight, evenly fading line between its neighbours adds
    /// no joint of its own (0: every point is a joint). Fast straight movers (bullets) set a fraction of a texel
    /// and draw one quad instead of one per point; the look does not change.</summary>
    public float MergeTolerance { get; set; }

    public int PointCount => _count;

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected override void LateUpdate() => Sample(Core.Time.FrameDeltaTime);

    internal void Sample(float dt)
    {
        _clock += dt;
        var ring = _ring;
        int mask = ring.Length - 1;
        while (_count > 0 && _clock - ring[_head].Time > Time)
        {
            _head = (_head + 1) & mask;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position2D;
        if (_count > 0)
        {
            // The newest point rides with the object; it is left behind once the object is far enough from the
            // point before it, so the trail never lags and slow movers still leave points.
            ref var newest = ref ring[(_head + _count - 1) & mask];
            var anchor = _count >= 2 ? ring[(_head + _count - 2) & mask].Pos : newest.Pos;
            if (Vector2.DistanceSquared(newest.Pos, p) < 1e-8f || Vector2.DistanceSquared(anchor, p) < MinVertexDistance * MinVertexDistance)
            {
                newest.Pos = p;
                newest.Time = _clock;
                return;
            }
        }
        if (_count == ring.Length)
        {
            if (ring.Length < MaxPoints) ring = Grow();
            else
            {
                _head = (_head + 1) & mask;
                _count--;
            }
        }
        ref var slot = ref ring[(_head + _count) & (ring.Length - 1)];
        slot.Pos = p;
        slot.Time = _clock;
        _count++;
    }

    /// <summary>Doubles the ring, oldest point first (only while a trail is longer than it has ever been).</summary>
    private Point[] Grow()
    {
        var bigger = new Point[_ring.Length * 2];
        for (int i = 0; i < _count; i++) bigger[i] = _ring[(_head + i) & (_ring.Length - 1)];
        _ring = bigger;
        _head = 0;
        RefreshSlot();
        return bigger;
    }

    internal override void FillSlot(ref RenderSlot slot) => slot.Data = _ring;

    [System.Runtime.CompilerServices.SkipLocalsInit]
    protected internal override void Collect(WorldQueue queue)
    {
        int n = _count;
        if (n < 2 || Time <= 0) return;
        var ring = _ring;
        int mask = ring.Length - 1;
        int newest = _head + n - 1;
        float clock = _clock, life = Time;
        // One walk finds the box for culling and, when merging, whether the whole trail is one straight, evenly
        // fading run (a bullet's streak): then it is drawn from its ends alone.
        ref readonly var first = ref ring[newest & mask];
        ref readonly var last = ref ring[_head & mask];
        Vector2 a = first.Pos, b = last.Pos;
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        float ta = Math.Clamp((clock - first.Time) / life, 0, 1), tb = Math.Clamp((clock - last.Time) / life, 0, 1);
        float tol = MergeTolerance;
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
        float w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier;
        if (!queue.IsVisible((min + max) * 0.5f, (max - min) * 0.5f + new Vector2(w))) return;
        var tex = Texture ?? queue.White;
        if (straight)
        {
            var afterA = ring[(newest - 1) & mask].Pos;
            var beforeB = ring[(_head + 1) & mask].Pos;
            StripDrawer.DrawStraight(queue, a, afterA, beforeB, b, ta, tb, tex, Texture is not null, StartWidth * WidthMultiplier, EndWidth * WidthMultiplier, Faded(StartColor), Faded(EndColor),
                queue.SortKey(SortingLayer, SortingOrder, a.Y));
            return;
        }
        Span<Vector2> pts = stackalloc Vector2[MaxPoints];
        Span<float> age = stackalloc float[MaxPoints];
        pts = pts[..n];
        age = age[..n];
        // Newest first, so the strip starts at the object.
        for (int i = 0; i < n; i++)
        {
            ref readonly var point = ref ring[(newest - i) & mask];
            pts[i] = point.Pos;
            age[i] = Math.Clamp((clock - point.Time) / life, 0, 1);
        }
        StripDrawer.Draw(queue, pts, tex, Texture is not null, LineTextureMode.Stretch, StartWidth * WidthMultiplier, EndWidth * WidthMultiplier, Faded(StartColor), Faded(EndColor), SortingLayer, SortingOrder, pts[0].Y, age, tol);
    }
}
