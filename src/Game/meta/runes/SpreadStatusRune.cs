/*
 * Observes the death notification for as long as the rune exists and, on a successful roll, spawns
 * the template matching the status the dead object still has. Init registers both templates with
 * the effect spawner before it subscribes, and OnDestroy drops the subscription.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>A monster dying while burning or frozen may pass it on: a fire burst or an ice shatter where it fell.</summary>
public class SpreadStatusRune : Rune
{
    public float spreadChancePerLevel = 0.05f;
    public Prefab? burnSpreadTemplate;
    public Prefab? freezeSpreadTemplate;

    private readonly Action<object?, object?> _onDeath;

    public SpreadStatusRune() => _onDeath = OnDeath;

    protected override void Init()
    {
        CombatEffect.RegisterTemplate(burnSpreadTemplate, warm: CombatEffect.WarmEffects);
        CombatEffect.RegisterTemplate(freezeSpreadTemplate, warm: CombatEffect.WarmEffects);
        AddObserver(_onDeath, Health.DeathEvent);
    }

    protected override void OnDestroy() => RemoveObserver(_onDeath, Health.DeathEvent);

    private void OnDeath(object? sender, object? arg)
    {
        // One roll covers both effects: at level 3 the default 0.05 lets a death through when the
        // value is at most 0.15.
        if (sender is not Health h || Engine.Platform.GameRandom.Value > spreadChancePerLevel * level) return;
        var go = h.GameObject;
        var at = h.Transform.Position;
        // The two checks are independent, so a target both burning and frozen spawns both effects.
        if (BurnSystem.SharedInstance is { } burn && burn.IsBurning(go) > 0) CombatEffect.Spawn(burnSpreadTemplate, at);
        if (FreezeSystem.SharedInstance is { } freeze && freeze.IsFrozen(go)) CombatEffect.Spawn(freezeSpreadTemplate, at);
    }
}
