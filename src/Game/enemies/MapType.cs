namespace Lanternfall.Game.Enemies;

/// <summary>Kinds of map; the values are stored in map assets and the profile, so they never change.</summary>
public enum MapType
{
    TenMode = 2,
    TwentyMode = 4,
    Temple = 8,
    Endless = 16,
}
