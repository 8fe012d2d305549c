namespace Lanternfall.Game.Save;

/// <summary>
/// Asset ids by hundreds: characters below 200, guns 201–299, everything else (runes, skins) above 300. The
/// profile's ownership counters rely on these ranges.
/// </summary>
public static class AssetIds
{
    public const int HeroLimit = 200;
    public const int FirstGun = 201;
    public const int LastGun = 299;
    public const int OtherAbove = 300;

    /// <summary>The nine characters, in id order from 101.</summary>
    public static readonly IReadOnlyList<string> Heroes = new[] { "Shana", "Diamond", "Hina", "Scarlett", "Spark", "Lilith", "Abby", "Luna", "Yuki" };

    /// <summary>The eight guns, in id order from 201.</summary>
    public static readonly IReadOnlyList<string> Guns = new[]
        { "RevolverData", "ShotgunData", "CrossbowData", "FlameCannon", "DualSMGsData", "BatGunData", "GrenadeLauncherData", "MagicBowData" };

    public static bool IsHero(int id) => id > 0 && id < HeroLimit;

    public static bool IsGun(int id) => id >= FirstGun && id <= LastGun;

    public static bool IsOther(int id) => id > OtherAbove;

    /// <summary>The id of a character by asset name (101–109), or -1.</summary>
    public static int HeroId(string asset)
    {
        for (int i = 0; i < Heroes.Count; i++) if (Heroes[i] == asset) return 101 + i;
        return -1;
    }

    /// <summary>The id of a gun by asset name (201–208), or -1.</summary>
    public static int GunId(string asset)
    {
        for (int i = 0; i < Guns.Count; i++) if (Guns[i] == asset) return 201 + i;
        return -1;
    }
}
