using Lanternfall.Game.Save;

namespace Lanternfall.Game.Meta;

public enum SkinSeries
{
    Normal = 0,
    CrimsonMonth = 1,
    Cyberpunk = 2,
    Hallowmas = 3,
}

public enum SkinUnlockType
{
    AD = 0,
    Point = 1,
}

public enum SkinType
{
    UITheme = 0,
    Gun = 1,
    Character = 2,
    Wings = 3,
    Map = 4,
}

public enum Theme
{
    Normal = 0,
    CrimsonMonth = 1,
    Cyberpunk = 2,
    Hallowmas = 3,
}

/// <summary>
/// A cosmetic variant for one slot. The fields here are those the static data indexes and the shops read; the
/// presentation (animation sets, projectile tint, wing frames, map sprite, preview frames) lives with the skin code
/// in another part of this partial class.
/// </summary>
public partial class SkinBase : BaseStaticData
{
    public SkinSeries skinSeries;
    public SkinUnlockType UnlockType;
    public SkinType nSkinType;
    public Theme theme;

    /// <summary>The gun or character the skin belongs to.</summary>
    public BaseStaticData? RootData;

    public SkinBase() => DataType = BaseDataType.Skin;
}
