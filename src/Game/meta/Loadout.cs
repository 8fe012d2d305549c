using Lanternfall.Game.Player;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Meta;

/// <summary>What the player takes into a run, chosen in the title screen and read by the battle scene; lives for
/// the whole process.</summary>
public static class Loadout
{
    public static CharacterData? CharacterSelection;
    public static GunData? GunSelection;
    public static int difficultyLevel;
    public static bool IsTrial;

    /// <summary>
    /// Whether an asset may be chosen: open in this edition and owned or lent for a trial. The save profile installs
    /// its rule; until then open gifts count as owned.
    /// </summary>
    public static Func<BaseStaticData, bool> IsUnlock = static d => d.IsOpen && d.IsGift;

    /// <summary>Open and unlocked (closed assets are never selectable, whatever the profile says).</summary>
    public static bool IsSelectable(BaseStaticData? d) => d is not null && d.IsOpen && IsUnlock(d);
}
