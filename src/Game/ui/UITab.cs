using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>
/// A tab toggle: while on, <see cref="selectObj"/> is shown and <see cref="unselectObj"/> hidden, the reverse while
/// off. Switching on plays <see cref="clickSFX"/> and raises <see cref="OnTabSelect"/>; the look is also applied
/// once at start, silently.
/// </summary>
public class UITab : Component
{
    public List<GameObject> selectObj = new();
    public List<GameObject> unselectObj = new();
    public string? clickSFX = UISound.Click;

    /// <summary>The tab's toggle; found on the same object when unset.</summary>
    public Toggle? toggle;

    public UIEvent OnTabSelect { get; } = new();

    private Action<bool>? _changed;

    protected override void Start()
    {
        toggle ??= GetComponent<Toggle>();
        if (toggle is null) return;
        Apply(toggle.IsOn);
        _changed = OnToggleChanged;
        toggle.OnValueChanged.AddListener(_changed);
    }

    protected override void OnDestroy()
    {
        if (toggle is not null && _changed is not null) toggle.OnValueChanged.RemoveListener(_changed);
    }

    public void SetSelect()
    {
        toggle ??= GetComponent<Toggle>();
        if (toggle is not null) toggle.IsOn = true;
    }

    public void SetSelectObj(GameObject obj)
    {
        selectObj.Clear();
        selectObj.Add(obj);
        if (toggle is not null) Apply(toggle.IsOn);
    }

    public void SetUnselectObj(GameObject obj)
    {
        unselectObj.Clear();
        unselectObj.Add(obj);
        if (toggle is not null) Apply(toggle.IsOn);
    }

    private void OnToggleChanged(bool on)
    {
        Apply(on);
        if (!on) return;
        UISound.Play(clickSFX);
        OnTabSelect.Invoke();
    }

    private void Apply(bool on)
    {
        foreach (var o in selectObj) o?.SetActive(on);
        foreach (var o in unselectObj) o?.SetActive(!on);
    }
}
