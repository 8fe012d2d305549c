using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;

namespace Lanternfall.Engine.UI;

/// <summary>
/// Tweens for UI objects, which move by anchored position (the layout rewrites their transform's position), fade
/// through canvas groups and tint through their graphics. Each stops when its object is destroyed; add
/// <c>.SetUnscaled()</c> for menus that animate while the game is paused.
/// </summary>
public static class UITween
{
    /// <summary>Moves the anchored position to <paramref name="to"/>, starting from wherever it is when the tween starts.</summary>
    public static TweenHandle AnchorMove(RectTransform rt, Vector2 to, float duration)
    {
        Vector2? from = null;
        float progress = 0;
        return Tween.To(() => progress, v =>
        {
            from ??= rt.AnchoredPosition;
            progress = v;
            rt.AnchoredPosition = Vector2.Lerp(from.Value, to, v);
        }, 1f, duration, rt);
    }

    public static TweenHandle Fade(CanvasGroup group, float to, float duration)
        => Tween.To(() => group.Alpha, v => group.Alpha = v, Math.Clamp(to, 0f, 1f), duration, group);

    public static TweenHandle Color(Graphic graphic, Color32 to, float duration)
        => Tween.Color(() => graphic.Color, c => graphic.Color = c, to, duration, graphic);

    public static TweenHandle Alpha(Graphic graphic, float to, float duration)
        => Tween.Alpha(() => graphic.Color, c => graphic.Color = c, to, duration, graphic);

    /// <summary>Local scale about the pivot (pop-ups, hover growth).</summary>
    public static TweenHandle Scale(RectTransform rt, Vector2 to, float duration)
        => Tween.Scale(rt.Transform, new Vector3(to, 1f), duration);
}
