using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>
/// The darkness selector of the map choice. The pick runs from 0 to the highest unlocked level the edition offers;
/// stepping past either end wraps around. Every pick becomes the loadout's difficulty.
/// </summary>
public class DifficultyController : Component
{
    public DifficultyModList? modList;
    public Label? labelTMP, descriptionTMP, unlockTMP;
    public Button? increaseButton, decreaseButton;

    public int maxDiffictuly;
    private int _difficulty;

    public int difficulty => _difficulty;

    private int OpenMax => modList?.OpenMaxlV ?? 0;

    protected override void Awake()
    {
        modList ??= DifficultyModList.Default;
        increaseButton?.OnClick.AddListener(IncreaseDifficulty);
        decreaseButton?.OnClick.AddListener(DecreaseDifficulty);
        NotificationCenter.instance.AddObserver(_onLanguage ??= (_, _) => RefreshText(), LanguageSetter.ChangedEvent);
    }

    private Action<object?, object?>? _onLanguage;

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) NotificationCenter.instance.RemoveObserver(_onLanguage, LanguageSetter.ChangedEvent);
    }

    /// <summary>Starts at <paramref name="maxDiff"/>, the highest level unlocked (0 when above what is offered).</summary>
    public void Init(int maxDiff)
    {
        maxDiffictuly = Math.Min(maxDiff, OpenMax);
        SetDifficulty(maxDiff);
        RefreshText();
    }

    public void SetDifficulty(int diff)
    {
        if (diff > maxDiffictuly) diff = 0;
        else if (diff < 0) diff = maxDiffictuly;
        _difficulty = Math.Clamp(diff, 0, Math.Max(0, maxDiffictuly));
        Loadout.difficultyLevel = _difficulty;
        RefreshText();
    }

    public void IncreaseDifficulty() => SetDifficulty(_difficulty + 1);

    public void DecreaseDifficulty() => SetDifficulty(_difficulty - 1);

    public void RefreshText()
    {
        if (unlockTMP is not null) unlockTMP.Text = Loc.Format(LocalizationKeys.LabelDarknessUnlocked, maxDiffictuly, OpenMax);
        if (labelTMP is not null) labelTMP.Text = Loc.Format(LocalizationKeys.LabelDarkness, _difficulty);
        if (descriptionTMP is not null)
        {
            var mods = modList?.mods;
            descriptionTMP.Text = mods is not null && _difficulty < mods.Count ? mods[_difficulty].Description : "";
        }
    }
}
