using Lanternfall.Engine.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>Something the player's powers place on the field; knows the player.</summary>
public class Spawn : Component
{
    public PlayerController? player;

    protected PlayerController? Player => player is not null && player ? player : player = PlayerController.Instance;
}
