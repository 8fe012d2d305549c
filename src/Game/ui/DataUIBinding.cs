using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI;

/// <summary>
/// A list item (or description area) bound to one record: setting <see cref="data"/> redraws it.
/// </summary>
public abstract class DataUIBinding<T> : Component
{
    private T? _data;

    public T? data
    {
        get => _data;
        set
        {
            _data = value;
            Refresh();
        }
    }

    /// <summary>Position in its menu.</summary>
    public int index;

    /// <summary>Stored-settings key under which the entry keeps its menu's selection, when it does so itself.</summary>
    public string settingsKey = "";

    /// <summary>Redraws from <see cref="data"/> (also after unlocks change).</summary>
    public abstract void Refresh();

    /// <summary>Called when the entry becomes the menu's choice.</summary>
    public virtual void OnSelect() { }
}
