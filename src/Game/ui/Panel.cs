using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>
/// A screen region shown and hidden as a unit. Its canvas group carries the state: while hidden the region neither
/// takes input nor blocks the pointer. The entrance and exit animations are the <see cref="UITweener"/>s below it
/// (on its own object too), all on real time, so panels open and close while the run is paused.
/// Every panel starts hidden without animation: the tweeners are set off when the panel starts, unless it was
/// shown or hidden before that.
/// </summary>
public class Panel : Component
{
    /// <summary>Selected when the panel opens while a gamepad is connected.</summary>
    public Selectable? gamepadDefaultSelectable;

    /// <summary>Found (or added) on the same object when created.</summary>
    public CanvasGroup? canvasGroup;

    private readonly List<UITweener> _tweeners = new();
    private bool _toldBeforeStart;

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    public bool interactable
    {
        get => canvasGroup?.Interactable ?? false;
        set
        {
            var group = Group;
            group.Interactable = value;
            group.BlocksRaycasts = value;
        }
    }

    private CanvasGroup Group => canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void Awake()
    {
        if (!IsShown) interactable = false;
        Init();
    }

    protected override void Start()
    {
        if (_toldBeforeStart) return;
        CollectTweeners();
        foreach (var t in _tweeners) t.SetOff();
    }

    /// <summary>Set-up of derived panels, once, when created.</summary>
    public virtual void Init() { }

    public virtual void Show()
    {
        _toldBeforeStart = true;
        IsShown = true;
        interactable = true;
        CollectTweeners();
        foreach (var t in _tweeners) t.Show();
        SelectDefault();
    }

    public virtual void Hide()
    {
        _toldBeforeStart = true;
        IsShown = false;
        interactable = false;
        CollectTweeners();
        foreach (var t in _tweeners) t.Hide();
    }

    /// <summary>Selects <see cref="gamepadDefaultSelectable"/> when a gamepad is connected; otherwise leaves the
    /// selection alone, so a mouse player sees no highlighted button.</summary>
    public void SelectDefault()
    {
        if (gamepadDefaultSelectable is null || !GamepadConnected) return;
        var es = EventSystem.Current;
        if (es is null) return;
        es.SetSelectedGameObject(null);
        gamepadDefaultSelectable.Select();
    }

    public static bool GamepadConnected => InputSystem.Current?.IsGamepadConnected() ?? false;

    private void CollectTweeners()
    {
        _tweeners.Clear();
        GameObject.GetComponentsInChildren(_tweeners, includeInactive: true);
    }
}
