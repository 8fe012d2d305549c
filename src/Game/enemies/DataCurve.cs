using Lanternfall.Engine.Tweening;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A value that grows with a level along a named easing curve: <see cref="InitValue"/> at level 0 and
/// <see cref="EndValue"/> at <see cref="MaxLv"/>, the level held between <see cref="MinLv"/> and <see cref="MaxLv"/>.
/// A curve left at its defaults is the constant 1, which leaves whatever it multiplies unchanged.
/// </summary>
public sealed class DataCurve
{
    public float CurrLv;
    public float MinLv;
    public float MaxLv = 1f;
    public float InitValue = 1f;
    public float EndValue = 1f;
    public CustomCurveEase CurveEase = CustomCurveEase.linearNone;

    /// <summary>Editor preview only; the value never reads it.</summary>
    public float[]? curve;

    public void Init() => CurrLv = MinLv;

    public void UpdateLv(float lv) => CurrLv = MathF.Max(MinLv, MathF.Min(MaxLv, lv));

    public float Value => Easing.Evaluate(CurveEase, CurrLv, InitValue, EndValue - InitValue, MaxLv);

    public DataCurve Clone() => (DataCurve)MemberwiseClone();
}
