/*
 * Shows one rune's details by copying its current state into labels, icon and button each time
 * Show is called. Nothing here listens for changes, so RunesPanel calls Show again after a
 * selection, purchase or reset. A null rune empties the texts and hides the icon and button.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;

namespace Lanternfall.Game.UI.Runes;

/// <summary>The selected rune: icon, name, level, description at its level, and the level-up button with the next
/// level's price (hidden at the maximum, shut while the rune's row is locked).</summary>
public class RuneDescription : Component
{
    public Image? icon;
    public Label? nameTMP, levelTMP, descriptionTMP, costTMP, stateTMP;
    public Button? levelUpButton;

    public RuneUnlocker? Shown { get; private set; }

    public void Show(RuneUnlocker? u)
    {
        Shown = u;
        var r = u?.rune;
        if (icon is not null)
        {
            icon.Sprite = r?.Icon;
            icon.Enabled = r is not null;
        }
        int level = u?.level ?? 0;
        if (nameTMP is not null) nameTMP.Text = r?.nameString ?? "";
        if (levelTMP is not null) levelTMP.Text = r is null ? "" : Loc.Format(LocalizationKeys.LabelRuneLevel, level, r.maxLevel);
        if (descriptionTMP is not null) descriptionTMP.Text = r?.DescriptionAt(level) ?? "";
        // A rune without a row counts as open.
        bool locked = u?.Root is { isUnlocked: false };
        if (costTMP is not null) costTMP.Text = r is null || r.IsMax ? "" : Loc.Format(RunesPanel.CostKey, r.costPerLevel);
        if (stateTMP is not null)
        {
            // The first matching case wins: locked, then maximum, then trial. The level asked for
            // is read from the row above, because that row's own requirement opens this one.
            stateTMP.Text = r is null ? ""
                : locked ? Loc.Format(LocalizationKeys.TipsRuneRowLocked, u!.Root!.PreRuneRowUI?.levelRequirement ?? 0)
                : r.IsMax ? Loc.Get(RunesPanel.MaxKey)
                : Save.SaveSystem.RunesInTrial ? Loc.Get(LocalizationKeys.LabelInTrial)
                : "";
        }
        if (levelUpButton is not null)
        {
            levelUpButton.GameObject.SetActive(r is not null && !r.IsMax);
            levelUpButton.Interactable = r is not null && !locked;
        }
    }
}
