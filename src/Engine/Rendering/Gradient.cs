/*
 * Keeps colour keys sorted by time in two parallel arrays as they are added, so evaluation can
 * blend the first neighbouring pair that spans the requested time.
 */
namespace Lanternfall.Engine.Rendering;

/// <summary>Colour over a 0..1 span through up to eight keys (evaluated without allocating).</summary>
public sealed class Gradient
{
    private readonly float[] _times = new float[8];
    private readonly Color32[] _colors = new Color32[8];
    private int _count;

    public Gradient(Color32 start, Color32 end)
    {
        Add(0, start);
        Add(1, end);
    }

    public Gradient(params (float time, Color32 color)[] keys)
    {
        foreach (var (t, c) in keys) Add(t, c);
        // Evaluate reads key 0 unchecked, so an empty key list gets one white key.
        if (_count == 0) Add(0, Color32.White);
    }

    public static Gradient Constant(Color32 c) => new(c, c);

    /// <summary>Adds a key (kept in time order); up to eight.</summary>
    public Gradient Add(float time, Color32 color)
    {
        if (_count == _times.Length) return this;
        time = Math.Clamp(time, 0, 1);
        int i = _count;
        // The strict comparison puts a key after those of equal time, so two keys at 0.5 make a
        // hard step there.
        while (i > 0 && _times[i - 1] > time)
        {
            _times[i] = _times[i - 1];
            _colors[i] = _colors[i - 1];
            i--;
        }
        _times[i] = time;
        _colors[i] = color;
        _count++;
        return this;
    }

    public Color32 Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        for (int i = 1; i < _count; i++)
        {
            // With keys at 0, 0.5 and 1, t = 0.75 stops at i = 2 and blends (0.75 - 0.5) / 0.5 =
            // 0.5.
            if (t <= _times[i])
            {
                float span = _times[i] - _times[i - 1];
                return Color32.Lerp(_colors[i - 1], _colors[i], span <= 0 ? 1 : (t - _times[i - 1]) / span);
            }
        }
        return _colors[_count - 1];
    }
}
