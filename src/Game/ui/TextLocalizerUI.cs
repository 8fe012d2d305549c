using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI;

/// <summary>Keeps the text element on the same object showing <see cref="localizedString"/> in the current language.</summary>
public sealed class TextLocalizerUI : Component
{
    public LocalizedString localizedString;
    public ILocalizedTextTarget? tmp;

    private Action<object?, object?>? _onChanged;

    protected override void Start()
    {
        tmp ??= GetComponent<ILocalizedTextTarget>();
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
    public void Refresh() => tmp?.SetText(localizedString.Value);
}
