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
    private readonly Vector2[] _pos = new Vector2[MaxPoints];
    private readonly float[] _time = new float[MaxPoints];
    private int _head, _count; // ring buffer; _head is the oldest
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
        while (_count > 0 && _clock - _time[_head] > Time)
        {
            _head = (_head + 1) % MaxPoints;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position2D;
        if (_count > 0)
        {
            // The newest point rides with the object; it is left behind once the object is far enough from the
            // point before it, so the trail never lags and slow movers still leave points.
            int newest = (_head + _count - 1) % MaxPoints;
            var anchor = _count >= 2 ? _pos[(_head + _count - 2) % MaxPoints] : _pos[newest];
            if (Vector2.DistanceSquared(_pos[newest], p) < 1e-8f || Vector2.DistanceSquared(anchor, p) < MinVertexDistance * MinVertexDistance)
            {
                _pos[newest] = p;
                _time[newest] = _clock;
                return;
            }
        }
        if (_count == MaxPoints)
        {
            _head = (_head + 1) % MaxPoints;
            _count--;
        }
        int slot = (_head + _count) % MaxPoints;
        _pos[slot] = p;
        _time[slot] = _clock;
        _count++;
    }

    protected internal override void Collect(WorldQueue queue)
    {
        if (_count < 2 || Time <= 0) return;
        Span<Vector2> pts = stackalloc Vector2[_count];
        Span<float> age = stackalloc float[_count];
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        // Newest first, so the strip starts at the object.
        for (int i = 0; i < _count; i++)
        {
            int slot = (_head + _count - 1 - i) % MaxPoints;
            pts[i] = _pos[slot];
            age[i] = Math.Clamp((_clock - _time[slot]) / Time, 0, 1);
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }
        float w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier;
        if (!queue.IsVisible((min + max) * 0.5f, (max - min) * 0.5f + new Vector2(w))) return;
        var tex = Texture ?? RenderSystem.White;
        StripDrawer.Draw(queue, pts, tex, Texture is not null, LineTextureMode.Stretch, StartWidth * WidthMultiplier, EndWidth * WidthMultiplier, Faded(StartColor), Faded(EndColor), SortingLayer, SortingOrder, pts[0].Y, age);
    }
}
