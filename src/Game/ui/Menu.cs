using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI;

/// <summary>
/// A list of buttons raising indexed click and select events. Entries are bound when the menu is created (from
/// <see cref="entries"/>, or from the entries below it in hierarchy order when the list is empty) and unbound when
/// it is destroyed. Out-of-range indexes are logged and do nothing.
/// </summary>
public class Menu : Component
{
    public List<MenuEntry> entries = new();

    /// <summary>Sender: the menu; argument: the entry's index.</summary>
    public event EventHandler<InfoEventArgs<int>>? ClickEvent;

    /// <inheritdoc cref="ClickEvent"/>
    public event EventHandler<InfoEventArgs<int>>? SelectEvent;

    private readonly List<(MenuEntry entry, Action click, Action select)> _bound = new();

    protected override void Awake()
    {
        if (entries.Count == 0) GameObject.GetComponentsInChildren(entries, includeInactive: true);
        BindEntries();
    }

    // Entries assigned by code right after the menu was added are bound here, before the first frame's updates.
    protected override void Start() => BindEntries();

    /// <summary>Binds entries added to <see cref="entries"/> since the last call (each once, at its list position).</summary>
    public void BindEntries()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry is null || IsBound(entry)) continue;
            int index = i;
            Action click = () => OnEntryClicked(index);
            Action select = () => OnEntrySelected(index);
            entry.OnClick.AddListener(click);
            entry.onSelect.AddListener(select);
            _bound.Add((entry, click, select));
        }
    }

    private bool IsBound(MenuEntry entry)
    {
        foreach (var b in _bound)
            if (ReferenceEquals(b.entry, entry)) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        foreach (var (entry, click, select) in _bound)
        {
            entry.OnClick.RemoveListener(click);
            entry.onSelect.RemoveListener(select);
        }
        _bound.Clear();
    }

    public virtual void OnEntryClicked(int index) => ClickEvent?.Invoke(this, new InfoEventArgs<int>(index));

    public virtual void OnEntrySelected(int index) => SelectEvent?.Invoke(this, new InfoEventArgs<int>(index));

    public void Select(int index)
    {
        if (!InRange(index))
        {
            EngineLog.Error("Cannot select menu entry " + index + ". Index out of bounds.");
            return;
        }
        entries[index].Select();
    }

    /// <summary>Selects the first entry that can be used; its index, or -1 (and nothing selected) when none can.</summary>
    public int SelectFirstAvailable()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e is null || !e.GameObject.ActiveInHierarchy || !e.IsInteractable()) continue;
            e.Select();
            return i;
        }
        return -1;
    }

    /// <summary>Makes the entry unusable (shown, greyed).</summary>
    public virtual void Lock(int index)
    {
        if (Check(index, "lock")) entries[index].Interactable = false;
    }

    public void UnLock(int index)
    {
        if (Check(index, "unlock")) entries[index].Interactable = true;
    }

    public void UnlockAll()
    {
        foreach (var e in entries)
            if (e is not null) e.Interactable = true;
    }

    public void SetEntryActive(int index, bool active)
    {
        if (Check(index, "show or hide")) entries[index].GameObject.SetActive(active);
    }

    /// <summary>Fills the entry's widget from <paramref name="properties"/> (entries without a widget of that record
    /// type are left alone).</summary>
    public void SetProperties<T>(int index, T properties)
    {
        if (!InRange(index))
        {
            EngineLog.Error("Cannot set property of entry " + index + ". Index out of bounds.");
            return;
        }
        entries[index].GetComponent<Widget<T>>()?.SetProperties(properties);
    }

    public MenuEntry? GetEntry(int index) => InRange(index) ? entries[index] : null;

    /// <summary>The entry's world position (x, y); zero for an index out of range.</summary>
    public Vector2 GetEntryPosition(int index) => InRange(index) ? entries[index].Transform.Position2D : Vector2.Zero;

    private bool InRange(int index) => index >= 0 && index < entries.Count && entries[index] is not null;

    private bool Check(int index, string what)
    {
        if (InRange(index)) return true;
        EngineLog.Error($"Cannot {what} menu entry {index}. Index out of bounds.");
        return false;
    }
}
