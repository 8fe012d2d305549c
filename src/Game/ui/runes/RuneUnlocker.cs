using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI.Runes;

/// <summary>
/// One rune in the panel: its icon, level, and marks for equipped, selected (described) and locked (its row is shut).
/// Clicking selects it and, when learned, equips it in its row (a second click on the equipped rune clears the row).
/// </summary>
public class RuneUnlocker : TieredUnlockable
{
    public RuneData? rune;
    public RuneRowUI? Root;
    public RunesPanel? panel;
    public bool IsSelect;

    public Button? button;
    public Image? icon;
    public Label? levelTMP;
    public GameObject? equippedMark, selectedMark, lockedMark;

    private readonly Action _click;

    public RuneUnlocker() => _click = OnClick;

    protected override void Start() => button?.OnClick.AddListener(_click);

    protected override void OnDestroy() => button?.OnClick.RemoveListener(_click);

    /// <summary>The rune's level (the maximum during the trial); setting stores the saved level and redraws.</summary>
    public override int level
    {
        get => rune?.level ?? 0;
        set
        {
            if (rune is null) return;
            SaveSystem.SetRuneLv(rune.ID, Math.Clamp(value, 0, rune.maxLevel), save: true);
            Refresh();
        }
    }

    public bool IsEquip => rune is not null && SaveSystem.RuneOnSelectState(rune.ID);

    /// <summary>Equips the rune, or unequips it when it already is; a rune of level 0 is never equipped.</summary>
    public void Equip()
    {
        if (rune is null) return;
        if (IsEquip) CancelEquip();
        else if (level > 0) SaveSystem.SelectAndCancelRune(rune.ID, select: true, save: true);
        Refresh();
    }

    public void CancelEquip()
    {
        if (rune is null) return;
        if (SaveSystem.RuneOnSelectList.Contains(rune.ID)) SaveSystem.SelectAndCancelRune(rune.ID, select: false, save: true);
        Refresh();
    }

    /// <summary>Buys the next level when the points allow it (one save); equips it when its row has none.</summary>
    public bool LevelUp()
    {
        if (rune is null || !rune.IsPointEnough || Root is { isUnlocked: false }) return false;
        bool equip = Root is null || !Root.isHaveEquip;
        if (!SaveSystem.BuyRuneLevel(rune.ID, rune.costPerLevel, rune.maxLevel, equip)) return false;
        Run.PointsTracker.Changed();
        Refresh();
        return true;
    }

    /// <summary>Described in the panel: every other rune is deselected.</summary>
    public void OnSelect()
    {
        IsSelect = true;
        selectedMark?.SetActive(true);
    }

    public void OnCancel()
    {
        IsSelect = false;
        selectedMark?.SetActive(false);
    }

    private void OnClick()
    {
        panel?.Select(this);
        if (level > 0 && Root is not null)
        {
            bool wasEquipped = IsEquip;
            foreach (var other in Root.runes)
                if (other != this) other.CancelEquip();
            if (wasEquipped) CancelEquip();
            else Equip();
        }
        panel?.UpdateState();
    }

    public void Refresh()
    {
        if (rune is null) return;
        if (icon is not null) icon.Sprite = rune.Icon;
        int l = level;
        if (levelTMP is not null) levelTMP.Text = l + "/" + rune.maxLevel;
        equippedMark?.SetActive(IsEquip);
        lockedMark?.SetActive(Root is { isUnlocked: false });
        if (icon is not null) icon.Color = l > 0 ? Engine.Rendering.Color32.White : new Engine.Rendering.Color32(120, 120, 130);
    }
}
