using Lanternfall.Engine.Platform;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Options;

/// <summary>One further option of the panel: its control stores the option at once and redraws from the store.</summary>
public abstract class OptionRow : Lanternfall.Engine.Core.Component
{
    public string key = "";
    public LocalizedString label;
    public Label? caption;

    /// <summary>Runs after the stored value changed through this row (appliers that do not watch the store).</summary>
    public Action? onChanged;

    public abstract void Refresh();

    protected void Changed()
    {
        onChanged?.Invoke();
        Refresh();
    }
}

/// <summary>An on/off switch: the button's caption is the option and its state; a press flips it.</summary>
public sealed class SwitchRow : OptionRow
{
    public Button? button;
    public int defaultValue;

    public bool IsOn => Settings.GetInt(key, defaultValue) == 1;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(Flip);
    }

    public void Flip()
    {
        Settings.SetInt(key, IsOn ? 0 : 1);
        Changed();
    }

    public override void Refresh()
    {
        if (caption is not null) caption.Text = label.Value + " " + Loc.Get(IsOn ? LocalizationKeys.OptionOn : LocalizationKeys.OptionOff);
    }
}

/// <summary>A 0–100 % slider in steps of 5 (arrow keys and the d-pad move it). Volumes are stored as 0..1 floats,
/// the other percentages as whole numbers.</summary>
public sealed class PercentRow : OptionRow
{
    public Slider? slider;
    public bool storedAsUnit;
    public float defaultValue = 1f;

    /// <summary>When set, the caption is drawn by the panel (the volume step buttons); the row only moves its slider.</summary>
    public bool captionByPanel;

    public float Value01 => storedAsUnit
        ? Math.Clamp(Settings.GetFloat(key, defaultValue), 0f, 1f)
        : Math.Clamp(Settings.GetInt(key, (int)MathF.Round(defaultValue * 100)), 0, 100) / 100f;

    protected override void Awake()
    {
        if (slider is null) return;
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.StepSize = 5;
        slider.OnValueChanged.AddListener(OnSlide);
    }

    private void OnSlide(float percent)
    {
        int p = (int)Math.Clamp(MathF.Round(percent), 0, 100);
        if (storedAsUnit) Settings.SetFloat(key, p / 100f);
        else Settings.SetInt(key, p);
        Changed();
    }

    public override void Refresh()
    {
        float v = Value01;
        slider?.SetValueWithoutNotify(MathF.Round(v * 100));
        // A volume stored as a fraction reads like the music and effects volumes, full stop included.
        if (!captionByPanel && caption is not null)
            caption.Text = storedAsUnit ? OptionsSetter.VolumeLabel(label, v) : label.Value + string.Format(Loc.Culture, " {0:P0}", v);
    }
}

/// <summary>A choice among a few values: a press steps to the next, wrapping; the caption shows the option and the
/// current choice.</summary>
public sealed class ChoiceRow : OptionRow
{
    public Button? button;
    public int[] values = Array.Empty<int>();
    public int defaultValue;

    /// <summary>The text of a value (a localised name, or a number).</summary>
    public Func<int, string>? valueText;

    public int Value => Settings.GetInt(key, defaultValue);

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(Next);
    }

    public void Next()
    {
        if (values.Length == 0) return;
        int i = Array.IndexOf(values, Value);
        Settings.SetInt(key, values[(i + 1) % values.Length]);
        Changed();
    }

    public override void Refresh()
    {
        if (caption is not null) caption.Text = label.Value + " " + (valueText?.Invoke(Value) ?? Value.ToString(Loc.Culture));
    }
}
