using Lanternfall.Game.Meta;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Save;

/// <summary>
/// Base of everything the player can own or pick between runs (characters, guns, runes, skins). Authored data:
/// read-only once the game runs. <see cref="ID"/> is unique over all assets and grouped by hundreds
/// (<see cref="AssetIds"/>).
/// </summary>
public class BaseStaticData
{
    /// <summary>The asset's name, the identity that achievements and launch options match (e.g. "RevolverData").</summary>
    public string name = "";

    public BaseDataType DataType;
    public LocalizedString nameStringID;
    public LocalizedString descriptionStringID;

    /// <summary>Name of the icon sprite in the game's sprite set.</summary>
    public string? icon;

    public int ID;

    /// <summary>Point prices: entry 0 unlocks; for runes entry i is the price of level i + 1.</summary>
    public int[] UnlockPrice = Array.Empty<int>();

    /// <summary>Offered in this edition; closed assets are hidden and cannot be selected.</summary>
    public bool IsOpen = true;

    /// <summary>Owned from the start.</summary>
    public bool IsGift;

    public string nameString => nameStringID.Value;

    public string description => descriptionStringID.Value;

    /// <summary>The first unlock price, 0 when none is authored.</summary>
    public int FirstPrice => UnlockPrice.Length > 0 ? UnlockPrice[0] : 0;

    public virtual string? GetIcon() => icon;

    /// <summary>The skin this asset currently wears; characters and guns override it.</summary>
    public virtual SkinBase? GetOnUseSkin() => null;

    public virtual int GetOnUseSkinId() => -1;

    public override string ToString() => $"{name} ({ID})";
}
