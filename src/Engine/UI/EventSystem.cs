using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.UI;

/// <summary>
/// Owns the selection (the control that keyboard and gamepad act on) and runs the input modules on its own object
/// each frame, before any Update. With several live event systems the one enabled last is current, so a scene can
/// keep a desktop and a touch event system and switch between them by activating one and deactivating the other.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly HostLocal<List<EventSystem>> s_registry = new(static () => new());

    private static List<EventSystem> Live => s_registry.Value;
    private readonly BaseEventData _selectData = new();
    private GameObject? _selected;
    private bool _selecting;
    private readonly List<BaseInputModule> _modules = new();

    /// <summary>The event system in charge, or null when none is live.</summary>
    public static EventSystem? Current => Live.Count > 0 ? Live[^1] : null;

    /// <summary>Selected when navigation starts with nothing selected (else the top-left control).</summary>
    public GameObject? FirstSelected { get; set; }

    /// <summary>Send move, submit and cancel from the keyboard and gamepad.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Window pixels a press must travel before it becomes a drag.</summary>
    public float PixelDragThreshold { get; set; } = 10;

    public GameObject? CurrentSelected => _selected is not null && _selected.ActiveInHierarchy ? _selected : null;

    public bool AlreadySelecting => _selecting;


    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable()
    {
        Live.Remove(this);
        SetSelectedGameObject(null);
    }

    /// <summary>Moves the selection: the old object gets deselect, the new one select. Re-entrant calls are ignored.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (_selecting || go == _selected) return;
        _selecting = true;
        try
        {
            var old = _selected;
            _selected = go;
            _selectData.EventSystem = this;
            if (old is not null && !old.IsDestroyed) ExecuteEvents.Execute<IDeselectHandler, BaseEventData>(old, _selectData, static (h, d) => h.OnDeselect(d));
            if (go is not null) ExecuteEvents.Execute<ISelectHandler, BaseEventData>(go, _selectData, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Is pointer <paramref name="pointerId"/> (−1: the mouse; else a finger) over a UI raycast target?</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        foreach (var m in _modules)
            if (m.IsActiveAndEnabled && m.IsPointerOverGameObject(pointerId)) return true;
        return false;
    }

    internal void Process(UISystem ui)
    {
        if (_selected is not null && !_selected.ActiveInHierarchy) SetSelectedGameObject(null);
        _modules.Clear();
        GameObject.GetComponents(_modules);
        foreach (var m in _modules)
            if (m.IsActiveAndEnabled) m.Process(this, ui);
        if (_selected is not null && _selected.ActiveInHierarchy)
        {
            _selectData.EventSystem = this;
            _selectData.Reset();
            ExecuteEvents.Execute<IUpdateSelectedHandler, BaseEventData>(_selected, _selectData, static (h, d) => h.OnUpdateSelected(d));
        }
    }
}
