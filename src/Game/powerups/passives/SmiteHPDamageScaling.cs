/*
 * Listens, while enabled, for the notification SmitePassive sends before each hit and adds a bonus
 * to that hit's list of modifiers.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>Each smite hit gains the player's current HP × <see cref="damage"/>.</summary>
public class SmiteHPDamageScaling : Component
{
    public int damage = 1;

    private readonly Action<object?, object?> _onTweak;

    public SmiteHPDamageScaling() => _onTweak = OnTweak;

    protected override void OnEnable() => NotificationCenter.instance.AddObserver(_onTweak, SmitePassive.SmiteTweakDamageNotification);

    protected override void OnDisable() => NotificationCenter.instance.RemoveObserver(_onTweak, SmitePassive.SmiteTweakDamageNotification);

    private void OnTweak(object? sender, object? args)
    {
        if (args is not Info<List<ValueModifier>, GameObject> info) return;
        int hp = Health.PlayerHealth?.HP ?? 0;
        // HP is read at the moment of the hit, so the bonus falls as the player is hurt: 3 HP with
        // damage 2 adds 6, and no player health adds 0.
        info.arg0.Add(new AddValueModifier(0, hp * damage));
    }
}
