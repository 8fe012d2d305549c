using System.Numerics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>Calls <see cref="thundersPerAttack"/> strikes per attack on random monsters within <see cref="range"/>
/// of the player; one monster may be struck more than once.</summary>
public class ThunderAttackSummon : AttackingSummon
{
    public int thundersPerAttack = 1;
    public Vector2 range = new(8f, 5f);
    public int baseDamage = 10;
    public ThunderGenerator? TGen;

    public override void Init() => TGen = ThunderGenerator.SharedInstance;

    public override bool Attack()
    {
        if (TGen is null || !TGen) TGen = ThunderGenerator.SharedInstance;
        var pool = ObjectPooler.SharedInstance;
        bool found = false;
        for (int i = 0; i < thundersPerAttack; i++)
        {
            var target = pool?.GetRandomEnmey(Transform.Position, range);
            found = target is not null;
            if (target is null || TGen is null) continue;
            int damage = (int)MathF.Floor(ScaleDamage(baseDamage));
            TGen.GenerateAt(target, damage);
            // The strike lands on the thunder's own object; its damage is counted here as the summon's.
            SummonStats.AddStrike((int)MathF.Floor(TGen.damageMod.Modify(damage)));
        }
        return found;
    }
}
