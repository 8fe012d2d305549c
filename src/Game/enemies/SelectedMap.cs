using Lanternfall.Engine.Core;
namespace Lanternfall.Game.Enemies;

/// <summary>The map chosen in the title flow; kept across scene loads until another is chosen.</summary>
public static class SelectedMap
{
    private static readonly HostLocal<MapData?> s_mapData = new();

    public static MapData? MapData { get => s_mapData.Value; set => s_mapData.Value = value; }
}
