using Lanternfall.Game.Player;
using Lanternfall.Game.Save;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Meta;

/// <summary>What the player takes into a run, chosen in the title screen and read by the battle scene; lives as long as
/// the host.</summary>
public static class Loadout
{
    private static readonly HostLocal<CharacterData?> s_characterSelection = new();

    public static CharacterData? CharacterSelection { get => s_characterSelection.Value; set => s_characterSelection.Value = value; }
    private static readonly HostLocal<GunData?> s_gunSelection = new();

    public static GunData? GunSelection { get => s_gunSelection.Value; set => s_gunSelection.Value = value; }

    private static readonly HostLocal<int> s_difficultyLevel = new();

    /// <summary>Forced to 0 for endless and temple maps.</summary>
    public static int difficultyLevel { get => s_difficultyLevel.Value; set => s_difficultyLevel.Value = value; }

    private static readonly HostLocal<bool> s_isTrial = new();

    /// <summary>Set at battle start when the run uses a lent character, gun or rune set; cleared at run end.</summary>
    public static bool IsTrial { get => s_isTrial.Value; set => s_isTrial.Value = value; }

    private static readonly HostLocal<Func<BaseStaticData, bool>> s_isUnlock = new(() => ProfileRule);

    /// <summary>
    /// Whether an asset may be chosen: owned or lent for a trial (the profile's rule once it is loaded; before that,
    /// open gifts count as owned, so pages without a profile still show a usable list).
    /// </summary>
    public static Func<BaseStaticData, bool> IsUnlock { get => s_isUnlock.Value; set => s_isUnlock.Value = value; }

    /// <summary>The game's rule; the title installs it again on every visit (pages and tests may put their own).</summary>
    public static bool ProfileRule(BaseStaticData d) => SaveSystem.IsLoaded ? SaveSystem.IsUnlock(d.ID) : d.IsGift;

    /// <summary>Open and unlocked (closed assets are never selectable, whatever the profile says).</summary>
    public static bool IsSelectable(BaseStaticData? d) => d is not null && d.IsOpen && IsUnlock(d);
}
