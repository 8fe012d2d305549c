namespace Lanternfall.Engine.Tweening;

/// <summary>The easing curves by name; the values are stored in data assets, so they never change.</summary>
public enum CustomCurveEase
{
    linearNone = 0, linearIn = 1, linearInOut = 2, linearOut = 3,
    bounceIn = 4, bounceInOut = 5, bounceOut = 6,
    backIn = 7, backInOut = 8, backOut = 9,
    elasticIn = 10, elasticInOut = 11, elasticOut = 12,
    strongIn = 13, strongInOut = 14, strongOut = 15,
    sineInOut = 16, sineIn = 17, sineOut = 18,
    quintIn = 19, quintInOut = 20, quintOut = 21,
    quartIn = 22, quartInOut = 23, quartOut = 24,
    cubicIn = 25, cubicInOut = 26, cubicOut = 27,
    quadIn = 28, quadInOut = 29, quadOut = 30,
    expoIn = 31, expoInOut = 32, expoOut = 33,
    circIn = 34, circInOut = 35, circOut = 36,
}

/// <summary>
/// The easing equations in their (t, b, c, d) form: time, start value, change, duration; the result is the value at
/// time t, b at t = 0 and b + c at t = d (expoIn stops 0.001·c short, as the classic set does). t is not clamped, so
/// data curves may read past d. A duration of 0 or less means "already there": b + c.
/// </summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = 2.5949094f;

    public static float Evaluate(CustomCurveEase ease, float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        return ease switch
        {
            CustomCurveEase.linearNone or CustomCurveEase.linearIn or CustomCurveEase.linearInOut or CustomCurveEase.linearOut => Linear(t, b, c, d),
            CustomCurveEase.bounceIn => BounceIn(t, b, c, d),
            CustomCurveEase.bounceInOut => BounceInOut(t, b, c, d),
            CustomCurveEase.bounceOut => BounceOut(t, b, c, d),
            CustomCurveEase.backIn => BackIn(t, b, c, d),
            CustomCurveEase.backInOut => BackInOut(t, b, c, d),
            CustomCurveEase.backOut => BackOut(t, b, c, d),
            CustomCurveEase.elasticIn => ElasticIn(t, b, c, d),
            CustomCurveEase.elasticInOut => ElasticInOut(t, b, c, d),
            CustomCurveEase.elasticOut => ElasticOut(t, b, c, d),
            CustomCurveEase.strongIn or CustomCurveEase.quintIn => QuintIn(t, b, c, d),
            CustomCurveEase.strongInOut or CustomCurveEase.quintInOut => QuintInOut(t, b, c, d),
            CustomCurveEase.strongOut or CustomCurveEase.quintOut => QuintOut(t, b, c, d),
            CustomCurveEase.sineInOut => SineInOut(t, b, c, d),
            CustomCurveEase.sineIn => SineIn(t, b, c, d),
            CustomCurveEase.sineOut => SineOut(t, b, c, d),
            CustomCurveEase.quartIn => QuartIn(t, b, c, d),
            CustomCurveEase.quartInOut => QuartInOut(t, b, c, d),
            CustomCurveEase.quartOut => QuartOut(t, b, c, d),
            CustomCurveEase.cubicIn => CubicIn(t, b, c, d),
            CustomCurveEase.cubicInOut => CubicInOut(t, b, c, d),
            CustomCurveEase.cubicOut => CubicOut(t, b, c, d),
            CustomCurveEase.quadIn => QuadIn(t, b, c, d),
            CustomCurveEase.quadInOut => QuadInOut(t, b, c, d),
            CustomCurveEase.quadOut => QuadOut(t, b, c, d),
            CustomCurveEase.expoIn => ExpoIn(t, b, c, d),
            CustomCurveEase.expoInOut => ExpoInOut(t, b, c, d),
            CustomCurveEase.expoOut => ExpoOut(t, b, c, d),
            CustomCurveEase.circIn => CircIn(t, b, c, d),
            CustomCurveEase.circInOut => CircInOut(t, b, c, d),
            CustomCurveEase.circOut => CircOut(t, b, c, d),
            _ => Linear(t, b, c, d),
        };
    }

    /// <summary>0…1 progress through the curve from 0 to 1, for tweens.</summary>
    public static float Evaluate(CustomCurveEase ease, float progress) => Evaluate(ease, progress, 0f, 1f, 1f);

    public static float Linear(float t, float b, float c, float d) => c * t / d + b;

    public static float QuadIn(float t, float b, float c, float d)
    {
        t /= d;
        return c * t * t + b;
    }

    public static float QuadOut(float t, float b, float c, float d)
    {
        t /= d;
        return -c * t * (t - 2) + b;
    }

    public static float QuadInOut(float t, float b, float c, float d)
    {
        t /= d / 2;
        if (t < 1) return c / 2 * t * t + b;
        t--;
        return -c / 2 * (t * (t - 2) - 1) + b;
    }

    public static float CubicIn(float t, float b, float c, float d)
    {
        t /= d;
        return c * t * t * t + b;
    }

    public static float CubicOut(float t, float b, float c, float d)
    {
        t = t / d - 1;
        return c * (t * t * t + 1) + b;
    }

    public static float CubicInOut(float t, float b, float c, float d)
    {
        t /= d / 2;
        if (t < 1) return c / 2 * t * t * t + b;
        t -= 2;
        return c / 2 * (t * t * t + 2) + b;
    }

    public static float QuartIn(float t, float b, float c, float d)
    {
        t /= d;
        return c * t * t * t * t + b;
    }

    public static float QuartOut(float t, float b, float c, float d)
    {
        t = t / d - 1;
        return -c * (t * t * t * t - 1) + b;
    }

    public static float QuartInOut(float t, float b, float c, float d)
    {
        t /= d / 2;
        if (t < 1) return c / 2 * t * t * t * t + b;
        t -= 2;
        return -c / 2 * (t * t * t * t - 2) + b;
    }

    /// <summary>Quintic; the "strong" curves are these.</summary>
    public static float QuintIn(float t, float b, float c, float d)
    {
        t /= d;
        return c * t * t * t * t * t + b;
    }

    public static float QuintOut(float t, float b, float c, float d)
    {
        t = t / d - 1;
        return c * (t * t * t * t * t + 1) + b;
    }

    public static float QuintInOut(float t, float b, float c, float d)
    {
        t /= d / 2;
        if (t < 1) return c / 2 * t * t * t * t * t + b;
        t -= 2;
        return c / 2 * (t * t * t * t * t + 2) + b;
    }

    public static float SineIn(float t, float b, float c, float d) => -c * MathF.Cos(t / d * HalfPi) + c + b;

    public static float SineOut(float t, float b, float c, float d) => c * MathF.Sin(t / d * HalfPi) + b;

    public static float SineInOut(float t, float b, float c, float d) => -c / 2 * (MathF.Cos(MathF.PI * t / d) - 1) + b;

    /// <summary>Ends at b + 0.999·c: the classic form subtracts a thousandth of the change.</summary>
    public static float ExpoIn(float t, float b, float c, float d)
        => t == 0 ? b : c * MathF.Pow(2, 10 * (t / d - 1)) + b - c * 0.001f;

    public static float ExpoOut(float t, float b, float c, float d)
        => t == d ? b + c : c * (-MathF.Pow(2, -10 * t / d) + 1) + b;

    public static float ExpoInOut(float t, float b, float c, float d)
    {
        if (t == 0) return b;
        if (t == d) return b + c;
        t /= d / 2;
        if (t < 1) return c / 2 * MathF.Pow(2, 10 * (t - 1)) + b;
        t--;
        return c / 2 * (-MathF.Pow(2, -10 * t) + 2) + b;
    }

    public static float CircIn(float t, float b, float c, float d)
    {
        t /= d;
        return -c * (MathF.Sqrt(1 - t * t) - 1) + b;
    }

    public static float CircOut(float t, float b, float c, float d)
    {
        t = t / d - 1;
        return c * MathF.Sqrt(1 - t * t) + b;
    }

    public static float CircInOut(float t, float b, float c, float d)
    {
        t /= d / 2;
        if (t < 1) return -c / 2 * (MathF.Sqrt(1 - t * t) - 1) + b;
        t -= 2;
        return c / 2 * (MathF.Sqrt(1 - t * t) + 1) + b;
    }

    public static float BackIn(float t, float b, float c, float d)
    {
        const float s = BackOvershoot;
        t /= d;
        return c * t * t * ((s + 1) * t - s) + b;
    }

    public static float BackOut(float t, float b, float c, float d)
    {
        const float s = BackOvershoot;
        t = t / d - 1;
        return c * (t * t * ((s + 1) * t + s) + 1) + b;
    }

    public static float BackInOut(float t, float b, float c, float d)
    {
        const float s = BackOvershootInOut;
        t /= d / 2;
        if (t < 1) return c / 2 * (t * t * ((s + 1) * t - s)) + b;
        t -= 2;
        return c / 2 * (t * t * ((s + 1) * t + s) + 2) + b;
    }

    // Elastic: period 0.3·d (0.45·d in-out), amplitude c, so the phase shift is a quarter period.
    public static float ElasticIn(float t, float b, float c, float d)
    {
        if (t == 0) return b;
        t /= d;
        if (t == 1) return b + c;
        float p = d * 0.3f, a = c, s = p / 4;
        t -= 1;
        return -(a * MathF.Pow(2, 10 * t) * MathF.Sin((t * d - s) * (2 * MathF.PI) / p)) + b;
    }

    public static float ElasticOut(float t, float b, float c, float d)
    {
        if (t == 0) return b;
        t /= d;
        if (t == 1) return b + c;
        float p = d * 0.3f, a = c, s = p / 4;
        return a * MathF.Pow(2, -10 * t) * MathF.Sin((t * d - s) * (2 * MathF.PI) / p) + c + b;
    }

    public static float ElasticInOut(float t, float b, float c, float d)
    {
        if (t == 0) return b;
        t /= d / 2;
        if (t == 2) return b + c;
        float p = d * (0.3f * 1.5f), a = c, s = p / 4;
        if (t < 1)
        {
            t -= 1;
            return -0.5f * (a * MathF.Pow(2, 10 * t) * MathF.Sin((t * d - s) * (2 * MathF.PI) / p)) + b;
        }
        t -= 1;
        return a * MathF.Pow(2, -10 * t) * MathF.Sin((t * d - s) * (2 * MathF.PI) / p) * 0.5f + c + b;
    }

    public static float BounceOut(float t, float b, float c, float d)
    {
        t /= d;
        if (t < 1 / 2.75f) return c * (7.5625f * t * t) + b;
        if (t < 2 / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return c * (7.5625f * t * t + 0.75f) + b;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return c * (7.5625f * t * t + 0.9375f) + b;
        }
        t -= 2.625f / 2.75f;
        return c * (7.5625f * t * t + 0.984375f) + b;
    }

    public static float BounceIn(float t, float b, float c, float d) => c - BounceOut(d - t, 0, c, d) + b;

    public static float BounceInOut(float t, float b, float c, float d)
        => t < d / 2 ? BounceIn(t * 2, 0, c, d) * 0.5f + b : BounceOut(t * 2 - d, 0, c, d) * 0.5f + c * 0.5f + b;
}
