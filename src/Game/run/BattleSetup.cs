using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Run;

/// <summary>
/// The command line's and the tests' way to the next battle's loadout by asset names (gun and character write
/// through to the loadout, which the title flow fills itself); the defaults make a playable run on their own.
/// </summary>
public static class BattleSetup
{
    /// <summary>The chosen gun's asset name; setting a known name chooses that gun for the next battle.</summary>
    public static string GunName
    {
        get => Loadout.GunSelection?.name ?? GunData.AssetNames[0];
        set => Loadout.GunSelection = GunData.Load(value) ?? Loadout.GunSelection;
    }

    /// <summary>The chosen character's asset name; setting a known name chooses that character.</summary>
    public static string CharacterName
    {
        get => Loadout.CharacterSelection?.name ?? "Shana";
        set => Loadout.CharacterSelection = CharacterPoolProfile.Default.Find(value) ?? Loadout.CharacterSelection;
    }
    public static string MapName = "";

    /// <summary>Autoplay drives the player (and later the menus) through the scripted input device.</summary>
    public static bool Autoplay;

    /// <summary>A plain ring of monsters instead of the map's spawners, pickups and timer (tests, benchmarks).</summary>
    public static bool UseTrainingHorde;

    /// <summary>Runs the bot plays in one process: after each end screen but the last it presses retry (first,
    /// third, ...) or quit (second, fourth, ...); quitting with no title scene reloads the battle.</summary>
    public static int Runs = 1;

    /// <summary>Whether the bot takes the second life when offered (it declines otherwise).</summary>
    public static bool AutoplayTakesSecondLife = true;

    /// <summary>Live monsters the stand-in horde keeps around the player while the map has no spawners.</summary>
    public static int TrainingHordeSize = 50;

    /// <summary>With autoplay: run seconds after which the bot stops moving (a defeat to look at); −1 never.</summary>
    public static float AutoplayStandsStillAfter = -1f;
}
