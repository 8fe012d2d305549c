namespace Lanternfall.Game.Core.Seams;

/// <summary>The ammo-dump passive; its hasten powerup divides the time between dumped shots.</summary>
public interface IDumpAmmoPassive
{
    float shotCDMultiplier { get; set; }
}
