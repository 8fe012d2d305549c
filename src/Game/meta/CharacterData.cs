using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Meta;

/// <summary>
/// A playable character as static data (ID below 200). This part holds what the loadout lists show and carry;
/// the run-side fields (animations, passive, exclusive powerups, skins) join it with the character content.
/// </summary>
public partial class CharacterData : BaseStaticData
{
    /// <summary>Sprite name of the portrait shown in lists (the first idle frame by default).</summary>
    public string? portrait;

    /// <summary>Maximum HP at run start.</summary>
    public int startHP = 100;

    public float MoveSpeed = 5f;
    public float ShootMoveSpeedMultiplier = 0.7f;

    public CharacterData() => DataType = BaseDataType.Hero;

    /// <summary>A record for one of the nine characters by asset name, its ID and text keys following the naming
    /// rules (what the lists need before the character content is authored).</summary>
    public static CharacterData Named(string asset, bool isGift = false) => new()
    {
        name = asset,
        ID = AssetIds.HeroId(asset),
        nameStringID = LocalizationKeys.HeroName(asset),
        descriptionStringID = LocalizationKeys.HeroDescription(asset),
        portrait = "char_" + asset.ToLowerInvariant() + "_idle_0",
        IsGift = isGift,
    };
}
