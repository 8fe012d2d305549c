using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Runes;

/// <summary>A row of a rune tree: at most one equipped rune; open when there is no row above or the row above has
/// reached its own level requirement.</summary>
public class RuneRowUI : Component
{
    public int levelRequirement;
    public RuneUnlocker[] runes = Array.Empty<RuneUnlocker>();
    public RuneRowUI? PreRuneRowUI;

    /// <summary>Shown under a row while the row below it is still shut ("3 levels to open the next row").</summary>
    public Label? requirementTMP;

    public int LevelSum
    {
        get
        {
            int sum = 0;
            foreach (var r in runes) sum += r.level;
            return sum;
        }
    }

    public bool IsOpenNextLv => LevelSum >= levelRequirement;

    public bool isUnlocked => PreRuneRowUI is null || PreRuneRowUI.IsOpenNextLv;

    public bool isHaveEquip
    {
        get
        {
            foreach (var r in runes)
                if (r.IsEquip) return true;
            return false;
        }
    }

    public bool IsMaxLv
    {
        get
        {
            foreach (var r in runes)
                if (r.rune is { IsMax: false }) return false;
            return true;
        }
    }

    /// <summary>With none equipped, the first rune is equipped (only if it has a level).</summary>
    public void AutoEquip()
    {
        if (isHaveEquip || runes.Length == 0) return;
        if (runes[0].level > 0 && !runes[0].IsEquip) runes[0].Equip();
    }

    public void UpdateState()
    {
        foreach (var r in runes) r.Refresh();
        if (requirementTMP is not null)
            requirementTMP.Text = levelRequirement > 0 ? Math.Min(LevelSum, levelRequirement) + "/" + levelRequirement : "";
    }
}
