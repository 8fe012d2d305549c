using Lanternfall.Game.Player;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Meta;

/// <summary>What the player takes into a run, chosen in the title screen and read by the battle scene; lives for
/// the whole process.</summary>
public static class Loadout
{
    public static CharacterData? CharacterSelection;
    public static GunData? GunSelection;

    /// <summary>Forced to 0 for endless and temple maps.</summary>
    public static int difficultyLevel;

    /// <summary>Set at battle start when the run uses a lent character, gun or rune set; cleared at run end.</summary>
    public static bool IsTrial;

    /// <summary>
    /// Whether an asset may be chosen: owned or lent for a trial (the profile's rule once it is loaded; before that,
    /// open gifts count as owned, so pages without a profile still show a usable list).
    /// </summary>
    public static Func<BaseStaticData, bool> IsUnlock = ProfileRule;

    /// <summary>The game's rule; the title installs it again on every visit (pages and tests may put their own).</summary>
    public static bool ProfileRule(BaseStaticData d) => SaveSystem.IsLoaded ? SaveSystem.IsUnlock(d.ID) : d.IsGift;

    /// <summary>Open and unlocked (closed assets are never selectable, whatever the profile says).</summary>
    public static bool IsSelectable(BaseStaticData? d) => d is not null && d.IsOpen && IsUnlock(d);

    /// <summary>Back to a fresh process's choice (tests).</summary>
    public static void Reset()
    {
        CharacterSelection = null;
        GunSelection = null;
        difficultyLevel = 0;
        IsTrial = false;
        IsUnlock = ProfileRule;
    }
}
