namespace Lanternfall.Game.UI;

/// <summary>
/// A text holder other than a plain label (for example a composite widget) that <see cref="TextLocalizerUI"/> can
/// fill; a <see cref="Lanternfall.Engine.UI.Label"/> on the same object is used without it.
/// </summary>
public interface ILocalizedTextTarget
{
    void SetText(string text);
}
