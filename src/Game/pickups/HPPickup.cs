using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Pickups;

/// <summary>A heart: heals the player it reaches.</summary>
public class HPPickup : Pickup
{
    public int amount = 1;

    public override void UsePickup(GameObject pickupper)
    {
        var health = FindInHierarchy<Health>(pickupper);
        health?.HPChange(amount);
    }
}
