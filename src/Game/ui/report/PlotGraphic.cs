using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Report;

/// <summary>
/// A small chart drawn by the game into its rectangle: up to two series over the same x range, each as a line, a
/// filled area or bars, plus markers (the hits on the player) along the x axis. Long series are averaged into
/// buckets when set, so drawing stays cheap however long the run was.
/// </summary>
public class PlotGraphic : Graphic
{
    public enum Style { Line, Area, Bars }

    public sealed class Series
    {
        public float[] values = Array.Empty<float>();
        public Color32 color = Color32.White;
        public Style style;

        /// <summary>The value at the top of the plot; 0 means the largest value of the series.</summary>
        public float max;
    }

    public readonly List<Series> series = new();

    /// <summary>Marks at fractions 0–1 of the x range (drawn as short ticks rising from the bottom).</summary>
    public float[] markers = Array.Empty<float>();
    public Color32 markerColor = new(255, 80, 80);

    public Color32 background = new(12, 10, 18, 200);
    public Color32 gridColor = new(255, 255, 255, 28);

    /// <summary>At most this many points per series are drawn.</summary>
    public int maxPoints = 160;

    public PlotGraphic() => RaycastTarget = false;

    /// <summary>Adds a series, averaging <paramref name="values"/> into at most <see cref="maxPoints"/> buckets (the
    /// bucket's maximum for bars, so a spike stays visible).</summary>
    public Series Add(IReadOnlyList<float> values, Color32 color, Style style, float max = 0f)
    {
        var s = new Series { values = Bucket(values, maxPoints, style == Style.Bars), color = color, style = style, max = max };
        series.Add(s);
        return s;
    }

    public static float[] Bucket(IReadOnlyList<float> values, int maxPoints, bool useMax)
    {
        int n = values.Count;
        if (n <= maxPoints)
        {
            var copy = new float[n];
            for (int i = 0; i < n; i++) copy[i] = values[i];
            return copy;
        }
        var result = new float[maxPoints];
        for (int b = 0; b < maxPoints; b++)
        {
            int from = (int)((long)b * n / maxPoints), to = (int)((long)(b + 1) * n / maxPoints);
            float sum = 0, best = float.MinValue;
            for (int i = from; i < to; i++)
            {
                sum += values[i];
                best = MathF.Max(best, values[i]);
            }
            result[b] = useMax ? best : sum / Math.Max(1, to - from);
        }
        return result;
    }

    public static float MaxOf(float[] values)
    {
        float m = 0;
        foreach (var v in values) m = MathF.Max(m, v);
        return m;
    }

    protected override void Draw(in UIDrawContext ctx)
    {
        var local = RectTransform.Rect;
        if (local.Width <= 0 || local.Height <= 0) return;
        var r = ctx.ToScreen(local);
        Draw2D.Rect(r, ctx.Apply(background));
        for (int g = 1; g < 4; g++) Draw2D.Rect(new RectF(r.X, r.Y + r.Height * g / 4f, r.Width, 1), ctx.Apply(gridColor));
        float unit = MathF.Max(1f, ctx.CanvasScale);
        foreach (var s in series) DrawSeries(s, r, unit, ctx);
        var mc = ctx.Apply(markerColor);
        foreach (var m in markers)
        {
            float x = r.X + Math.Clamp(m, 0f, 1f) * r.Width;
            Draw2D.Rect(new RectF(x - unit, r.YMax - r.Height * 0.18f, 2 * unit, r.Height * 0.18f), mc);
        }
    }

    private static void DrawSeries(Series s, RectF r, float unit, in UIDrawContext ctx)
    {
        var v = s.values;
        int n = v.Length;
        if (n == 0) return;
        float max = s.max > 0 ? s.max : MaxOf(v);
        if (max <= 0) max = 1;
        var color = ctx.Apply(s.color);
        float Y(float value) => r.YMax - Math.Clamp(value / max, 0f, 1f) * r.Height;
        if (s.style == Style.Bars)
        {
            float w = r.Width / n;
            for (int i = 0; i < n; i++)
            {
                float top = Y(v[i]);
                Draw2D.Rect(new RectF(r.X + i * w + w * 0.15f, top, MathF.Max(1, w * 0.7f), r.YMax - top), color);
            }
            return;
        }
        float step = n > 1 ? r.Width / (n - 1) : 0;
        if (s.style == Style.Area)
        {
            var fill = color.WithAlpha((byte)(color.A * 0.35f));
            float colW = MathF.Max(1, n > 1 ? step : r.Width);
            for (int i = 0; i < n; i++)
            {
                float top = Y(v[i]);
                float x = n > 1 ? r.X + i * step - colW / 2 : r.X;
                float x0 = MathF.Max(r.X, x), x1 = MathF.Min(r.XMax, x + colW);
                if (x1 > x0) Draw2D.Rect(new RectF(x0, top, x1 - x0, r.YMax - top), fill);
            }
        }
        if (n == 1)
        {
            Draw2D.Rect(new RectF(r.X, Y(v[0]) - unit, r.Width, 2 * unit), color);
            return;
        }
        for (int i = 1; i < n; i++)
            Draw2D.Line(new Vector2(r.X + (i - 1) * step, Y(v[i - 1])), new Vector2(r.X + i * step, Y(v[i])), 2 * unit, color);
    }
}
