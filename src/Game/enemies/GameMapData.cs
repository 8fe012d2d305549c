using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>The scenery object of one map type in the battle scene; switched on when that type is played.</summary>
public sealed class GameMapData
{
    public MapType mapType;
    public GameObject? obj;
}
