using System.Numerics;

namespace Lanternfall.Engine.Rendering;

public enum LineTextureMode : byte
{
    /// <summary>The texture stretched once along the whole line.</summary>
    Stretch,
    /// <summary>The texture repeated every (texture length × width) along the line.</summary>
    Tile,
}

/// <summary>
/// A band through a list of points (lasers, aiming lines, chains), its width and colour blending from start to end.
/// Joints are mitred so the band stays continuous. Points are world positions unless <see cref="UseWorldSpace"/> is
/// off, then they follow the object. An optional texture animates through <see cref="Frames"/>.
/// </summary>
public class LineRenderer : Renderer
{
    private Vector2[] _points = new Vector2[8];
    private int _count;
    private float _frameTime;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            _count = Math.Max(0, value);
        }
    }

    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.125f;

    public float EndWidth { get; set; } = 0.125f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color32 StartColor { get; set; } = Color32.White;

    public Color32 EndColor { get; set; } = Color32.White;

    /// <summary>Texture frames (one is a plain texture); none draws solid colour.</summary>
    public Sprite[]? Frames { get; set; }

    public float FrameRate { get; set; } = 12f;

    public LineTextureMode TextureMode { get; set; }

    public RenderSpace Space => UseWorldSpace ? RenderSpace.World : RenderSpace.Local;

    public void SetPosition(int index, Vector2 p)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = p;
    }

    public Vector2 GetPosition(int index) => _points[index];

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _frameTime = 0;
    }

    protected internal override void Collect(WorldQueue queue)
    {
        if (_count < 2) return;
        var frames = Frames;
        Sprite tex = queue.White;
        if (frames is { Length: > 0 })
        {
            _frameTime += Core.Time.FrameDeltaTime;
            tex = frames[(int)(_frameTime * FrameRate) % frames.Length];
        }
        Span<Vector2> pts = _count <= 256 ? stackalloc Vector2[_count] : new Vector2[_count];
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        var m = Transform.LocalToWorld;
        for (int i = 0; i < _count; i++)
        {
            pts[i] = UseWorldSpace ? _points[i] : Vector2.Transform(_points[i], m);
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }
        float wmax = MathF.Max(StartWidth, EndWidth) * WidthMultiplier;
        if (!queue.IsVisible((min + max) * 0.5f, (max - min) * 0.5f + new Vector2(wmax))) return;
        StripDrawer.Draw(queue, pts, tex, frames is { Length: > 0 }, TextureMode, StartWidth * WidthMultiplier, EndWidth * WidthMultiplier, StartColor, EndColor, SortingLayer, SortingOrder, (min.Y + max.Y) * 0.5f);
    }
}

public enum RenderSpace : byte { World, Local }

/// <summary>Turns a polyline into a mitred strip of quads in the world queue.</summary>
internal static class StripDrawer
{
    [System.Runtime.CompilerServices.SkipLocalsInit]
    public static void Draw(WorldQueue q, ReadOnlySpan<Vector2> pts, Sprite tex, bool textured, LineTextureMode mode, float w0, float w1, Color32 c0, Color32 c1, int layer, int order, float sortY,
        ReadOnlySpan<float> along = default, float mergeTolerance = 0f)
        => Draw(q, pts, tex, textured, mode, w0, w1, c0, c1, q.SortKey(layer, order, sortY), along, mergeTolerance);

    /// <summary>The strip with its sort key already made (every quad of one strip shares it).</summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    public static void Draw(WorldQueue q, ReadOnlySpan<Vector2> pts, Sprite tex, bool textured, LineTextureMode mode, float w0, float w1, Color32 c0, Color32 c1, long key,
        ReadOnlySpan<float> along, float mergeTolerance)
    {
        int n = pts.Length;
        if (tex.Texture.IsDisposed) return;
        if (mergeTolerance > 0f && !(textured && mode == LineTextureMode.Tile) && along.Length == n)
        {
            DrawMerged(q, pts, tex, textured, w0, w1, c0, c1, key, along, mergeTolerance);
            return;
        }
        float total = 0;
        Span<float> dist = n <= 256 ? stackalloc float[n] : new float[n];
        // seg[i]: unit direction from point i-1 to point i.
        Span<Vector2> seg = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        total = Measure(pts[..n], dist, seg);
        if (total <= 1e-6f) return;
        var r = tex.Rect;
        RectF solid = WorldDraw.WhiteSource(tex);
        float tileLen = tex.WorldSize.X / MathF.Max(tex.WorldSize.Y, 1e-4f);
        bool tiled = textured && mode == LineTextureMode.Tile;

        Vector2 prevL = default, prevR = default, prevTL = default, prevTR = default;
        Color32 prevC = default;
        float prevU = 0;
        for (int i = 0; i < n; i++)
        {
            // Fraction along the strip: by length, or as the caller says (trails use age).
            float t = along.Length == n ? along[i] : dist[i] / total;
            float w = w0 + (w1 - w0) * t;
            var c = Color32.Lerp(c0, c1, t);
            Vector2 dir;
            if (i == 0) dir = pts[1] - pts[0];
            else if (i == n - 1) dir = pts[i] - pts[i - 1];
            else dir = seg[i] + seg[i + 1];
            var normal = SafeNormal(new Vector2(-dir.Y, dir.X));
            float miter = 1f;
            if (i > 0 && i < n - 1)
            {
                var sn = seg[i];
                float d = Vector2.Dot(normal, new Vector2(-sn.Y, sn.X));
                miter = d > 0.5f ? 1f / d : 2f;
            }
            var off = normal * (w * 0.5f * miter);
            var L = pts[i] + off;
            var R = pts[i] - off;
            var tl = q.ToTarget(L);
            var tr = q.ToTarget(R);
            float u = mode == LineTextureMode.Tile && w > 0 ? dist[i] / (tileLen * MathF.Max(w, 1e-4f)) : t;
            if (i > 0)
            {
                if (tiled)
                {
                    // One quad per whole tile crossed, so the atlas region repeats instead of bleeding.
                    for (float k = MathF.Floor(prevU); k < u; k += 1f)
                    {
                        float a = MathF.Max(prevU, k), b = MathF.Min(u, k + 1f);
                        if (b - a <= 1e-5f) continue;
                        float fa = (a - prevU) / (u - prevU), fb = (b - prevU) / (u - prevU);
                        var ca = Color32.Lerp(prevC, c, fa);
                        var cb = Color32.Lerp(prevC, c, fb);
                        var src = new RectF(r.X + r.Width * (a - k), r.Y, r.Width * (b - a), r.Height);
                        q.QuadTarget(tex.Texture, src, q.ToTarget(Vector2.Lerp(prevL, L, fa)), q.ToTarget(Vector2.Lerp(prevR, R, fa)), q.ToTarget(Vector2.Lerp(prevR, R, fb)), q.ToTarget(Vector2.Lerp(prevL, L, fb)), ca, ca, cb, cb, key);
                    }
                }
                else
                {
                    var src = textured ? new RectF(r.X + r.Width * prevU, r.Y, r.Width * (u - prevU), r.Height) : solid;
                    q.QuadTarget(tex.Texture, src, prevTL, prevTR, tr, tl, prevC, prevC, c, c, key);
                }
            }
            prevL = L;
            prevR = R;
            prevTL = tl;
            prevTR = tr;
            prevC = c;
            prevU = u;
        }
    }

    private const int MaxMergedRun = 16;

    /// <summary>Distance along the line to each point and the unit direction into it (<c>seg[0]</c> unused);
    /// returns the whole length.</summary>
    private static float Measure(ReadOnlySpan<Vector2> pts, Span<float> dist, Span<Vector2> seg)
    {
        float total = 0;
        dist[0] = 0;
        seg[0] = default;
        for (int i = 1; i < pts.Length; i++)
        {
            var d = pts[i] - pts[i - 1];
            float l = d.Length();
            total += l;
            dist[i] = total;
            seg[i] = l > 1e-6f ? d / l : new Vector2(1, 0);
        }
        return total;
    }

    /// <summary>
    /// The strip with its straight, evenly fading runs drawn as one quad each: a point whose position and fraction
    /// lie within <paramref name="tolerance"/> of the straight line between its run's ends adds no joint. A bullet's
    /// trail is a handful of points on a line, so it becomes one quad instead of one per point. The corners kept are
    /// exactly the ones the full strip has.
    /// </summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    private static void DrawMerged(WorldQueue q, ReadOnlySpan<Vector2> pts, Sprite tex, bool textured, float w0, float w1, Color32 c0, Color32 c1, long key, ReadOnlySpan<float> along, float tolerance)
    {
        int n = pts.Length;
        if (n > 256) n = 256;
        Span<float> dist = stackalloc float[n];
        Span<Vector2> seg = stackalloc Vector2[n];
        float total = 0;
        total = Measure(pts[..n], dist, seg);
        if (total <= 1e-6f) return;
        var r = tex.Rect;
        RectF solid = WorldDraw.WhiteSource(tex);
        float tol2 = tolerance * tolerance;
        int start = 0;
        Corner(q, pts, seg, along, start, w0, w1, c0, c1, out var startL, out var startR, out var startC);
        while (start < n - 1)
        {
            int end = start + 1;
            // Most strips are straight to the end (one test); otherwise the run grows point by point.
            if (n - 1 - start <= MaxMergedRun && n - 1 > end && Straight(pts, dist, along, start, n - 1, tol2, tolerance)) end = n - 1;
            else
                while (end + 1 < n && end + 1 - start <= MaxMergedRun && Straight(pts, dist, along, start, end + 1, tol2, tolerance)) end++;
            Corner(q, pts, seg, along, end, w0, w1, c0, c1, out var endL, out var endR, out var endC);
            var src = textured ? new RectF(r.X + r.Width * along[start], r.Y, r.Width * (along[end] - along[start]), r.Height) : solid;
            q.QuadTarget(tex.Texture, src, startL, startR, endR, endL, startC, startC, endC, endC, key);
            start = end;
            startL = endL;
            startR = endR;
            startC = endC;
        }
    }

    /// <summary>Whether every point strictly between <paramref name="a"/> and <paramref name="b"/> sits on the line
    /// from a to b at the distance its fraction says (so dropping it changes no edge, width or colour).</summary>
    private static bool Straight(ReadOnlySpan<Vector2> pts, ReadOnlySpan<float> dist, ReadOnlySpan<float> along, int a, int b, float tol2, float tol)
    {
        float span = dist[b] - dist[a];
        if (span <= 1e-6f) return false;
        for (int k = a + 1; k < b; k++)
        {
            float f = (dist[k] - dist[a]) / span;
            if (Vector2.DistanceSquared(pts[k], Vector2.Lerp(pts[a], pts[b], f)) > tol2) return false;
            if (MathF.Abs(along[k] - (along[a] + (along[b] - along[a]) * f)) > tol) return false;
        }
        return true;
    }

    /// <summary>The mitred corners (target pixels) and colour of point <paramref name="i"/>, as the full strip makes them.</summary>
    private static void Corner(WorldQueue q, ReadOnlySpan<Vector2> pts, ReadOnlySpan<Vector2> seg, ReadOnlySpan<float> along, int i, float w0, float w1, Color32 c0, Color32 c1,
        out Vector2 left, out Vector2 right, out Color32 color)
    {
        int n = seg.Length;
        Vector2 dir;
        if (i == 0) dir = pts[1] - pts[0];
        else if (i == n - 1) dir = pts[i] - pts[i - 1];
        else dir = seg[i] + seg[i + 1];
        var normal = SafeNormal(new Vector2(-dir.Y, dir.X));
        float miter = 1f;
        if (i > 0 && i < n - 1)
        {
            var sn = seg[i];
            float d = Vector2.Dot(normal, new Vector2(-sn.Y, sn.X));
            miter = d > 0.5f ? 1f / d : 2f;
        }
        EndCorner(q, pts[i], normal, miter, along[i], w0, w1, c0, c1, out left, out right, out color);
    }

    private static void EndCorner(WorldQueue q, Vector2 p, Vector2 normal, float miter, float t, float w0, float w1, Color32 c0, Color32 c1,
        out Vector2 left, out Vector2 right, out Color32 color)
    {
        float w = w0 + (w1 - w0) * t;
        color = Color32.Lerp(c0, c1, t);
        var off = normal * (w * 0.5f * miter);
        left = q.ToTarget(p + off);
        right = q.ToTarget(p - off);
    }

    /// <summary>
    /// A strip known to be straight and evenly fading from <paramref name="a"/> (fraction <paramref name="ta"/>) to
    /// <paramref name="b"/>: the one quad <see cref="Draw"/> would merge it into, from its end points and their
    /// neighbours (<paramref name="afterA"/>, <paramref name="beforeB"/>), without walking the points between.
    /// </summary>
    public static void DrawStraight(WorldQueue q, Vector2 a, Vector2 afterA, Vector2 beforeB, Vector2 b, float ta, float tb, Sprite tex, bool textured, float w0, float w1, Color32 c0, Color32 c1, long key)
    {
        if (tex.Texture.IsDisposed) return;
        var da = afterA - a;
        var db = b - beforeB;
        EndCorner(q, a, SafeNormal(new Vector2(-da.Y, da.X)), 1f, ta, w0, w1, c0, c1, out var la, out var ra, out var ca);
        EndCorner(q, b, SafeNormal(new Vector2(-db.Y, db.X)), 1f, tb, w0, w1, c0, c1, out var lb, out var rb, out var cb);
        var r = tex.Rect;
        var src = textured ? new RectF(r.X + r.Width * ta, r.Y, r.Width * (tb - ta), r.Height) : WorldDraw.WhiteSource(tex);
        q.QuadTarget(tex.Texture, src, la, ra, rb, lb, ca, ca, cb, cb, key);
    }

    private static Vector2 SafeNormal(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : new Vector2(1, 0);
    }
}
