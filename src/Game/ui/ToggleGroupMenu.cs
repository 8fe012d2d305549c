using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>
/// A radio list of records with a description area (characters, guns, maps). Pointing at an entry previews it in
/// the description; leaving shows the chosen one again. Choosing an entry plays the click sound only when the
/// choice really changes. With <see cref="saveLastSelectionToSettings"/> the choice is stored under
/// <see cref="settingsKey"/> and the list opens on it next time.
/// </summary>
public class ToggleGroupMenu<T> : Component where T : class
{
    public const string gamepadScheme = ControlSchemes.Gamepad;
    public const string mouseScheme = ControlSchemes.KeyboardMouse;

    /// <summary>The entries' toggles; each object carries a <see cref="DataUIBinding{T}"/> (and optionally a
    /// <see cref="PointerDetector"/>).</summary>
    public Toggle[] toggles = Array.Empty<Toggle>();

    public ToggleGroup? toggleGroup;

    /// <summary>The object holding the description's binding.</summary>
    public GameObject? descriptionObj;

    public string? hoverSFX = UISound.Hover;
    public string? clickSFX = UISound.Click;

    public bool saveLastSelectionToSettings;
    public string settingsKey = "";

    /// <summary>The player's input (its control scheme is <see cref="gamepadScheme"/> or <see cref="mouseScheme"/>);
    /// the running input system when unset.</summary>
    public InputSystem? playerInput;

    public bool UsingGamepad => (playerInput ?? InputSystem.Current)?.CurrentControlScheme == gamepadScheme;

    public DataUIBinding<T>? description;
    public readonly List<DataUIBinding<T>> entries = new();
    public readonly List<PointerDetector?> pointerDetectors = new();

    /// <summary>Raised by <see cref="OnConfirmClicked"/> with the chosen record.</summary>
    public event Action<T?>? ConfirmEvent;

    /// <summary>Called with the chosen record after every change of choice.</summary>
    public Action<T?>? OnToggleChangedAction;

    private readonly List<(Toggle toggle, Action<bool> changed)> _bound = new();
    private readonly List<(PointerDetector detector, Action enter, Action exit)> _detectorsBound = new();
    private int _currentIndex;
    private bool _started;

    public int CurrentIndex => _currentIndex;

    /// <summary>The record of the first toggle that is on, or null.</summary>
    public T? toggledData
    {
        get
        {
            for (int i = 0; i < toggles.Length && i < entries.Count; i++)
                if (toggles[i] is { IsOn: true }) return entries[i].data;
            return null;
        }
    }

    protected override void Start()
    {
        description = descriptionObj?.GetComponent<DataUIBinding<T>>();
        entries.Clear();
        pointerDetectors.Clear();
        for (int i = 0; i < toggles.Length; i++)
        {
            int index = i;
            var toggle = toggles[i];
            var detector = toggle.GetComponent<PointerDetector>();
            if (detector is not null)
            {
                Action enter = () => OnPointerEnter(index);
                Action exit = OnPointerExit;
                detector.onEnter.AddListener(enter);
                detector.onExit.AddListener(exit);
                _detectorsBound.Add((detector, enter, exit));
            }
            pointerDetectors.Add(detector);
            var binding = toggle.GetComponent<DataUIBinding<T>>()
                          ?? throw new InvalidOperationException($"Toggle '{toggle.Name}' of menu '{Name}' has no {typeof(DataUIBinding<T>).Name}");
            binding.index = i;
            if (!string.IsNullOrEmpty(settingsKey)) binding.settingsKey = settingsKey;
            entries.Add(binding);
        }

        int start = saveLastSelectionToSettings ? Settings.GetInt(settingsKey, 0) : 0;
        // A stored index past the list (a list that shrank, an edited settings file) opens on the first entry.
        if (start < 0 || start >= toggles.Length) start = 0;
        if (toggles.Length > 0)
        {
            ShowInDescription(entries[start].data);
            if (toggleGroup is not null) toggles[start].Group ??= toggleGroup;
            toggles[start].IsOn = true;
            entries[start].OnSelect();
        }
        _currentIndex = start;

        for (int i = 0; i < toggles.Length; i++)
        {
            int index = i;
            Action<bool> changed = _ => OnToggleChanged(index);
            toggles[i].OnValueChanged.AddListener(changed);
            _bound.Add((toggles[i], changed));
        }
        _started = true;
    }

    protected override void OnDestroy()
    {
        foreach (var (toggle, changed) in _bound) toggle.OnValueChanged.RemoveListener(changed);
        foreach (var (detector, enter, exit) in _detectorsBound)
        {
            detector.onEnter.RemoveListener(enter);
            detector.onExit.RemoveListener(exit);
        }
        _bound.Clear();
        _detectorsBound.Clear();
    }

    public bool IsStarted => _started;

    public virtual void OnPointerEnter(int index)
    {
        if (index < 0 || index >= entries.Count) return;
        ShowInDescription(entries[index].data);
        UISound.Play(hoverSFX);
    }

    public virtual void OnPointerExit() => ShowInDescription(toggledData);

    /// <summary>
    /// A toggle's value changed. In a group one change reports twice (the old entry going off, the new one coming
    /// on); the off half is skipped while another entry is on, so callers hear of each new choice once.
    /// </summary>
    public virtual void OnToggleChanged(int index)
    {
        if (index < 0 || index >= toggles.Length) return;
        bool on = toggles[index].IsOn;
        if (!on && toggledData is not null) return;
        if (on && saveLastSelectionToSettings) SaveSelectIndex(index);
        var chosen = toggledData;
        ShowInDescription(chosen);
        OnToggleChangedAction?.Invoke(chosen);
        if (on && index != _currentIndex)
        {
            _currentIndex = index;
            entries[index].OnSelect();
            UISound.Play(clickSFX);
        }
    }

    /// <summary>Stores the chosen index; lists whose entries store it themselves override this to do nothing.</summary>
    public virtual void SaveSelectIndex(int idx)
    {
        if (!string.IsNullOrEmpty(settingsKey)) Settings.SetInt(settingsKey, idx);
    }

    public void OnConfirmClicked() => ConfirmEvent?.Invoke(toggledData);

    public void SetData(int index, T? data)
    {
        if (index >= 0 && index < entries.Count) entries[index].data = data;
        else if (index >= 0 && index < toggles.Length && toggles[index].GetComponent<DataUIBinding<T>>() is { } b) b.data = data;
    }

    public void SetActive(int index, bool isActive)
    {
        if (index >= 0 && index < toggles.Length) toggles[index].GameObject.SetActive(isActive);
    }

    public void RefreshDescription() => ShowInDescription(toggledData);

    /// <summary>Redraws every entry (after unlocks change).</summary>
    public void RefreshToggleData()
    {
        foreach (var e in entries) e.Refresh();
    }

    /// <summary>Chooses entry <paramref name="index"/> as a click would.</summary>
    public void Choose(int index)
    {
        if (index >= 0 && index < toggles.Length) toggles[index].IsOn = true;
    }

    private void ShowInDescription(T? data)
    {
        if (description is not null) description.data = data;
    }
}
