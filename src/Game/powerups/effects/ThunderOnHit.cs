using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Any impact calls down thunder on what it hit, with a chance per hit.</summary>
public class ThunderOnHit : CombatEffect
{
    public float chanceToHit;
    public int baseDamage;

    protected override string Notification => Projectile.ImpactEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (arg is not GameObject hit || !Chance(chanceToHit)) return;
        ThunderGenerator.SharedInstance?.GenerateAt(hit, baseDamage);
    }
}
