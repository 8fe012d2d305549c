/*
 * Passes redraws and auto-equipping on to its rows, and counts as maxed when no row holds a rune
 * below its maximum, which includes a tree without rows.
 */
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI.Runes;

/// <summary>One rune tree: its rows, top to bottom.</summary>
public class RuneTreeUI : Component
{
    public RuneRowUI[] rows = Array.Empty<RuneRowUI>();

    public void UpdateState()
    {
        foreach (var r in rows) r.UpdateState();
    }

    public void AutoEquip()
    {
        foreach (var r in rows) r.AutoEquip();
    }

    public bool IsMaxLv
    {
        get
        {
            foreach (var r in rows)
                if (!r.IsMaxLv) return false;
            return true;
        }
    }
}
