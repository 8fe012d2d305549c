namespace Lanternfall.Game.Save;

/// <summary>Kind of an ownable asset.</summary>
public enum BaseDataType
{
    Hero = 0,
    Gun = 1,
    Skin = 2,
}
