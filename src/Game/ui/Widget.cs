using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI;

/// <summary>A panel that shows one record (a powerup choice, a tooltip): fill it, then show it.</summary>
public abstract class Widget<T> : Component
{
    private Panel? _panel;

    /// <summary>The panel on the same object.</summary>
    public Panel? panel
    {
        get => _panel ??= GetComponent<Panel>();
        set => _panel = value;
    }

    public virtual void Show() => panel?.Show();

    public virtual void Hide() => panel?.Hide();

    public abstract void SetProperties(T properties);
}
