using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>Base of the looks that follow a toggle (on the same object unless set): applied at start and on every change.</summary>
public abstract class ToggleFollower : Component
{
    public Toggle? toggle;

    private Action<bool>? _changed;

    protected override void Start()
    {
        toggle ??= GetComponent<Toggle>();
        if (toggle is null) return;
        Capture();
        Apply(toggle.IsOn);
        _changed = Apply;
        toggle.OnValueChanged.AddListener(_changed);
    }

    protected override void OnDestroy()
    {
        if (toggle is not null && _changed is not null) toggle.OnValueChanged.RemoveListener(_changed);
    }

    /// <summary>Reads the initial look, once, before the first apply.</summary>
    protected virtual void Capture() { }

    protected abstract void Apply(bool on);
}

/// <summary>Scaled by <see cref="changeScale"/> while the toggle is on.</summary>
public class ScaleOnToggle : ToggleFollower
{
    public float changeScale = 1.3f;

    private Vector3 _initial;

    protected override void Capture() => _initial = Transform.LocalScale;

    protected override void Apply(bool on) => Transform.LocalScale = on ? _initial * new Vector3(changeScale, changeScale, 1f) : _initial;
}

/// <summary>The graphic takes <see cref="toggleOnColor"/> while the toggle is on, its own colour while off.</summary>
public class ColorTintOnToggle : ToggleFollower
{
    public Graphic? targetGraphic;
    public Color32 toggleOnColor = Color32.White;

    private Color32 _initial;

    protected override void Capture()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic is not null) _initial = targetGraphic.Color;
    }

    protected override void Apply(bool on)
    {
        if (targetGraphic is not null) targetGraphic.Color = on ? toggleOnColor : _initial;
    }
}

/// <summary>Fires the animator trigger of the new state and resets the other's, so a quick back-and-forth never
/// leaves a stale trigger queued.</summary>
public class TriggerAnimationOnToggle : ToggleFollower
{
    public Animator? animator;
    public string onTrigger = "On";
    public string offTrigger = "Off";

    protected override void Capture() => animator ??= GetComponent<Animator>();

    protected override void Apply(bool on)
    {
        if (animator is null) return;
        animator.ResetTrigger(on ? offTrigger : onTrigger);
        animator.SetTrigger(on ? onTrigger : offTrigger);
    }
}
