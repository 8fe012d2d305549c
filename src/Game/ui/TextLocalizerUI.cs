using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI;

/// <summary>
/// Keeps the text element on the same object showing <see cref="localizedString"/> in the current language:
/// set when started, again on every language change, until destroyed.
/// </summary>
public sealed class TextLocalizerUI : Component
{
    public LocalizedString localizedString;

    /// <summary>The text element; found on the same object when started if not set.</summary>
    public Label? tmp;

    /// <summary>Used instead of a label when the object holds another kind of text.</summary>
    public ILocalizedTextTarget? target;

    private Action<object?, object?>? _onChanged;

    protected override void Start()
    {
        tmp ??= GetComponent<Label>();
        target ??= GetComponent<ILocalizedTextTarget>();
        Refresh();
        _onChanged = (_, _) => Refresh();
        NotificationCenter.instance.AddObserver(_onChanged, LanguageSetter.ChangedEvent);
    }

    protected override void OnDestroy()
    {
        if (_onChanged is not null) NotificationCenter.instance.RemoveObserver(_onChanged, LanguageSetter.ChangedEvent);
        _onChanged = null;
    }

    /// <summary>Redraws from the key; also for code that changes <see cref="localizedString"/> at run time.</summary>
    public void Refresh()
    {
        string text = localizedString.Value;
        if (tmp is not null) tmp.Text = text;
        else target?.SetText(text);
    }
}
