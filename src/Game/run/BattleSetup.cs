namespace Lanternfall.Game.Run;

/// <summary>
/// What the next battle is built with: asset names of the gun, the character and the map. The title flow (or the
/// command line) fills it before loading the battle scene; the defaults make a playable run on their own.
/// </summary>
public static class BattleSetup
{
    public static string GunName = "RevolverData";
    public static string CharacterName = "Shana";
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
}
