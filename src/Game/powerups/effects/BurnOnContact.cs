/*
 * Hands objects to the burn system by two routes: trigger and collision contacts pass through
 * Touch, which accepts monster layers only, while OnTargetHit burns its target with no such
 * filter.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>Sets burning the monsters this object touches, or hits as a bullet's hit reaction.</summary>
public class BurnOnContact : Component, IColliderTrigger
{
    public int burnDamage = 2;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision.GameObject);

    private void Touch(GameObject go)
    {
        if (TagLayerUtil.IsMonsterLayer(go.Layer)) BurnSystem.SharedInstance?.Burn(go, burnDamage);
    }

    /// <summary>
    /// The layer is not tested here, so the caller's choice of target decides what burns.
    /// </summary>
    public void OnTargetHit(GameObject go, Health? health) => BurnSystem.SharedInstance?.Burn(go, burnDamage);
}
