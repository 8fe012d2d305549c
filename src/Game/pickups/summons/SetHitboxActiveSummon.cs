/*
 * On each cooldown, picks a random monster around this object, turns the hitbox toward it and
 * restarts the hitbox, which deals the damage on contact.
 */
using System.Numerics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>Swings its hitbox at a random monster within <see cref="range"/> of the player on both axes.</summary>
public class SetHitboxActiveSummon : AttackingSummon
{
    public int baseDamage = 10;
    public HarmfulOnContact? hitbox;
    public float range = 3f;

    public override void Init()
    {
        if (hitbox is not null) SummonStats.RegisterSource(hitbox.Name);
    }

    public override bool Attack()
    {
        if (hitbox is null) return false;
        var target = ObjectPooler.SharedInstance?.GetRandomEnmey(Transform.Position, new Vector2(range, range));
        if (target is null) return false;
        // Set per swing so stat changes count; fractions drop, so 12.5 becomes 12.
        hitbox.damageAmount = (int)MathF.Floor(ScaleDamage(baseDamage));
        var d = target.Transform.Position2D - Transform.Position2D;
        hitbox.Transform.Rotation = MathF.Atan2(d.Y, d.X) * 57.29578f;
        // Switching off first makes a swing still in progress start afresh.
        if (hitbox.GameObject.ActiveSelf) hitbox.GameObject.SetActive(false);
        hitbox.GameObject.SetActive(true);
        return true;
    }
}
