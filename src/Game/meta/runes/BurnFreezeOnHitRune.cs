/*
 * Observes projectile impacts for as long as the rune lives and passes the struck object to the
 * shared burn and freeze systems.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>Player bullets may burn and, drawn apart, may freeze the monsters they hit, each with the level's chance.</summary>
public class BurnFreezeOnHitRune : Rune
{
    public float chancePerLevel = 0.02f;
    public int burnDamge = 2;
    public float freezeDuration = 1f;

    private readonly Action<object?, object?> _onImpact;

    public BurnFreezeOnHitRune() => _onImpact = OnImpact;

    protected override void Init() => AddObserver(_onImpact, Projectile.ImpactEvent);

    protected override void OnDestroy() => RemoveObserver(_onImpact, Projectile.ImpactEvent);

    private void OnImpact(object? sender, object? arg)
    {
        // The tag only has to contain "Enemy", with that capital, so longer tags built on it match
        // too.
        if (!CombatEffect.IsPlayerBullet(sender) || arg is not GameObject hit || !hit.Tag.Contains("Enemy", StringComparison.Ordinal)) return;
        float chance = chancePerLevel * level;
        // Two separate draws: at level 5 each has a 0.1 chance, so one hit may bring both effects.
        if (CombatEffect.Chance(chance)) BurnSystem.SharedInstance?.Burn(hit, burnDamge);
        if (CombatEffect.Chance(chance)) FreezeSystem.SharedInstance?.Freeze(hit, freezeDuration);
    }
}
