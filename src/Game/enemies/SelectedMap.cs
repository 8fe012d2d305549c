namespace Lanternfall.Game.Enemies;

/// <summary>The map chosen in the title flow; kept across scene loads until another is chosen.</summary>
public static class SelectedMap
{
    public static MapData? MapData;
}
