using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Base of the conditional damage multipliers: in the damage-tweak pass of a monster that meets <see cref="Applies"/>,
/// adds a multiplier of 1 + <see cref="damageBoost"/> (order 0). One modifier object is reused for every hit.
/// </summary>
public abstract class DamageBoost : CombatEffect
{
    public float damageBoost = 0.25f;

    private readonly MultValueModifier _mod = new(0, 1f);

    protected override string? Notification => Health.TweakDamageEvent;

    protected abstract bool Applies(Health health);

    protected override void OnNotified(object? sender, object? arg) => Tweak(sender, arg);

    protected void Tweak(object? sender, object? arg)
    {
        if (sender is not Health h || h.IsPlayer || arg is not List<ValueModifier> mods || !Applies(h)) return;
        _mod.toMultiply = 1f + damageBoost;
        mods.Add(_mod);
    }
}
