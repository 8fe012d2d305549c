using System.Text.Json.Serialization;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Meta;

/// <summary>
/// A playable character as static data (ID below 200, "characters/&lt;name&gt;.json"): its look, its base values and
/// what the battle start gives it (passive, exclusive chest powerups).
/// </summary>
public partial class CharacterData : BaseStaticData
{
    /// <summary>Sprite name of the portrait shown in lists (the first idle frame by default).</summary>
    public string? portrait;

    /// <summary>The character's frames in the game's sprite set (char_LOOK_idle/_walk/_run).</summary>
    public string? look;

    /// <summary>Maximum HP at run start; the base of every later max-HP recomputation.</summary>
    public int startHP = 5;

    public float MoveSpeed = 4f;
    public float ShootMoveSpeedMultiplier = 0.6f;

    /// <summary>Template name of the passive ability in the template catalogue; copied under the player at battle
    /// start when such a template exists.</summary>
    public string? passiveTemplate;

    /// <summary>Names of the character's own powerups, offered in chests (resolved by the powerup catalogue).</summary>
    public string[] exclusivePowerups = Array.Empty<string>();

    [JsonIgnore]
    public List<SkinBase> Skins = new();

    [JsonIgnore]
    public List<SkinBase> WingsSkins = new();

    public CharacterData() => DataType = BaseDataType.Hero;

    /// <summary>The player's animations: idle, walk and run on their triggers; none when the sprite set lacks the look.</summary>
    [JsonIgnore]
    public AnimatorController? animController => PlayerRig.CharacterAnimations(look ?? name.ToLowerInvariant());

    [JsonIgnore]
    public Prefab? passivePrefab => !string.IsNullOrEmpty(passiveTemplate) && PrefabCatalog.TryGet(passiveTemplate, out var p) ? p : null;

    /// <summary>The values the player reads every frame, as a fresh copy.</summary>
    public PlayerBaseValues ToBaseValues() => new() { MoveSpeed = MoveSpeed, ShootMoveSpeedMultiplier = ShootMoveSpeedMultiplier, startHP = startHP };

    public override string? GetIcon() => portrait ?? icon;

    /// <summary>
    /// The exclusive powerups as a pool, by name from the powerup catalogue; a name the catalogue lacks is logged
    /// and left out (none found: no pool, and chests offer the main pool).
    /// </summary>
    public PowerupPoolProfile? ExclusivePool()
    {
        var pool = new PowerupPoolProfile { name = name + "Pool" };
        foreach (var n in exclusivePowerups)
        {
            if (PowerupCatalog.Get(n) is { } p) pool.powerupPool.Add(p);
            else Core.Log.GameWarning($"{name}: no powerup named '{n}' for the exclusive pool");
        }
        return pool.powerupPool.Count > 0 ? pool : null;
    }

    /// <summary>A record for one of the nine characters by asset name, its ID and text keys following the naming
    /// rules (for pages that show the lists without the authored content).</summary>
    public static CharacterData Named(string asset, bool isGift = false) => new()
    {
        name = asset,
        ID = AssetIds.HeroId(asset),
        nameStringID = LocalizationKeys.HeroName(asset),
        descriptionStringID = LocalizationKeys.HeroDescription(asset),
        portrait = "char_" + asset.ToLowerInvariant() + "_idle_0",
        look = asset.ToLowerInvariant(),
        IsGift = isGift,
    };
}
