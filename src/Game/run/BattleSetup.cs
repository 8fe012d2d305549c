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

    /// <summary>Live monsters the stand-in horde keeps around the player.</summary>
    public static int TrainingHordeSize = 50;
}
