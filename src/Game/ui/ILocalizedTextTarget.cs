namespace Lanternfall.Game.UI;

/// <summary>A text element that <see cref="TextLocalizerUI"/> can fill; the UI toolkit's text components implement it.</summary>
public interface ILocalizedTextTarget
{
    void SetText(string text);
}

/// <summary>A control that reports clicks; the UI toolkit's buttons implement it.</summary>
public interface IClickSource
{
    void AddClickListener(Action onClick);
    void RemoveClickListener(Action onClick);
}
