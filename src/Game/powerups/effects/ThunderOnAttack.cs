/*
 * Supplies the attack that AttackOnShoot triggers: up to RandomEnmeyCount strikes, each on a
 * target drawn separately from the pool within range of this object.
 */
using System.Numerics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>Every few shots thunder strikes random monsters near the player.</summary>
public class ThunderOnAttack : AttackOnShoot
{
    public int baseDamage = 10;
    public int RandomEnmeyCount = 1;
    public Vector2 range = new(8f, 5f);

    protected override void Attack()
    {
        var thunder = ThunderGenerator.SharedInstance;
        var pool = ObjectPooler.SharedInstance;
        if (thunder is null || pool is null) return;
        for (int i = 0; i < RandomEnmeyCount; i++)
        {
            var target = pool.GetRandomEnmey(Transform.Position, range);
            // An empty draw costs only its own strike; the loop goes on.
            if (target is not null) thunder.GenerateAt(target, baseDamage);
        }
    }
}
