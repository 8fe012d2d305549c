using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>A hit reaction on a bullet object; the projectile runs every one of them for each monster it hits.</summary>
public interface IColliderTrigger
{
    void OnTargetHit(GameObject go, Health? health);
}
