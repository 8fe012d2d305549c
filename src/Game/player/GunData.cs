using System.Text.Json.Serialization;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Player;

/// <summary>
/// A gun as authored data ("guns/&lt;name&gt;.json"): its base numbers, which the player's stats reshape every time
/// they are read, and the names of its model and bullet templates in the template catalogue. The bullet's name is
/// also its pool key.
/// </summary>
public class GunData : BaseStaticData
{
    /// <summary>Stored-settings key prefix of the equipped skin, followed by the gun's ID.</summary>
    public const string SkinOnUseKeyPrefix = "Skin_OnUse_+";

    /// <summary>Template name of the visual model: it holds the muzzles, the animators and a child "aimingline".</summary>
    public string model = "";

    /// <summary>Sound played once per volley; none for a silent gun.</summary>
    public string? gunshotSFX;

    public float damage = 1f;

    /// <summary>Seconds between volleys.</summary>
    public float shotCooldown = 0.5f;

    public int maxAmmo = 6;

    /// <summary>Seconds.</summary>
    public float reloadDuration = 1f;

    /// <summary>Projectiles per volley and muzzle.</summary>
    public int numOfProjectiles = 1;

    /// <summary>Degrees: fan angle of a multi-projectile volley.</summary>
    public float spread;

    public float knockback;
    public float projectileSpeed = 10f;
    public int bounce;
    public int piercing;

    /// <summary>Authored but read by nothing.</summary>
    public float burnChance;

    /// <summary>Template name of the projectile; also its pool key.</summary>
    public string bullet = "";

    /// <summary>The gun counts as a summon: summon damage and attack speed apply too.</summary>
    public bool isSummonGun;

    /// <summary>Selectable looks, filled by the static data from the skin records.</summary>
    [JsonIgnore]
    public List<SkinBase> Skins = new();

    [JsonIgnore]
    public Prefab? modelPrefab => PrefabCatalog.TryGet(model, out var p) ? p : null;

    [JsonIgnore]
    public Prefab? bulletPrefab => PrefabCatalog.TryGet(bullet, out var p) ? p : null;

    public string bulletOPTag => bullet;

    /// <summary>The skin stored under this gun's key, or the first gift skin when none is stored.</summary>
    public override SkinBase? GetOnUseSkin()
    {
        int id = Settings.GetInt(SkinOnUseKeyPrefix + ID, -1);
        if (id == -1)
        {
            foreach (var s in Skins)
                if (s.IsGift) return s;
            return null;
        }
        foreach (var s in Skins)
            if (s.ID == id) return s;
        return null;
    }

    public override int GetOnUseSkinId() => GetOnUseSkin()?.ID ?? -1;

    /// <summary>The eight guns' asset names, in ID order (201…).</summary>
    [ProcessConstant("the fixed list of gun asset names")]
    public static readonly string[] AssetNames =
    {
        "RevolverData", "ShotgunData", "CrossbowData", "FlameCannon", "DualSMGsData", "BatGunData", "GrenadeLauncherData", "MagicBowData",
    };

    /// <summary>A gun by asset name from the content folder "guns", or none.</summary>
    public static GunData? Load(string name)
    {
        string path = "guns/" + name + ".json";
        if (!Core.GameContent.Exists(path)) return null;
        var data = Core.GameContent.Load<GunData>(path);
        if (string.IsNullOrEmpty(data.name)) data.name = name;
        SkinCatalog.Attach(data);
        return data;
    }

    /// <summary>Every gun in the content folder, in ID order.</summary>
    public static IReadOnlyList<GunData> LoadAll()
    {
        var list = new List<GunData>();
        foreach (var (name, data) in Core.GameContent.LoadFolder<GunData>("guns"))
        {
            if (string.IsNullOrEmpty(data.name)) data.name = name;
            list.Add(data);
        }
        list.Sort((a, b) => a.ID.CompareTo(b.ID));
        return list;
    }
}
