/*
 * Turns game events into calls of an effect object's action list. The event-driven triggers
 * subscribe in Start, keep the object they subscribed to, and unsubscribe from that same object in
 * OnDestroy, so a player replaced in between does not matter. Contact and disable triggers use the
 * component's own callbacks and need no subscription. Whatever the source, the path ends in
 * Invoke, which passes nothing about the event on to the actions.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Base of the trigger components of an effect object: each watches one game event and invokes its action list,
/// filled from the effect template (the actions are operations of the object's action components).
/// </summary>
public abstract class PowerupTrigger : Component
{
    public readonly List<Action> actions = new();

    public void Invoke()
    {
        // Runs the actions in list order. Count is read again on each pass, so an action that
        // appends to the list gets the new entry run in this same call, where a foreach would
        // throw.
        for (int i = 0; i < actions.Count; i++) actions[i]();
    }

    protected static PlayerController? Player => PlayerController.Instance;
}

public class OnPlayerHurtEvent : PowerupTrigger
{
    private Health? _health;
    /// <summary>
    /// Kept in a field because the lambda has to be removed as the same delegate instance that was
    /// added; a second lambda with the same body would not match.
    /// </summary>
    private Action<int>? _onHurt;

    protected override void Start()
    {
        _health = Player?.playerHealth;
        if (_health is null) return;
        _onHurt = _ => Invoke();
        _health.onHurt += _onHurt;
    }

    protected override void OnDestroy()
    {
        if (_health is not null && _onHurt is not null) _health.onHurt -= _onHurt;
    }
}

public class OnPlayerHealedEvent : PowerupTrigger
{
    private Health? _health;
    private Action<int>? _onHeal;

    protected override void Start()
    {
        _health = Player?.playerHealth;
        if (_health is null) return;
        _onHeal = _ => Invoke();
        _health.onHeal += _onHeal;
    }

    protected override void OnDestroy()
    {
        if (_health is not null && _onHeal is not null) _health.onHeal -= _onHeal;
    }
}

public class OnPlayerReloadEvent : PowerupTrigger
{
    private Ammo? _ammo;

    protected override void Start()
    {
        _ammo = Player?.ammo;
        // Invoke fits the event's signature, so no stored delegate is needed: two method-group
        // delegates on the same object and method compare equal, and the removal finds this one.
        if (_ammo is not null) _ammo.OnReload += Invoke;
    }

    protected override void OnDestroy()
    {
        if (_ammo is not null) _ammo.OnReload -= Invoke;
    }
}

/// <summary>Invokes on every health change while the player's HP share is below half (at or below with
/// <see cref="orEqualTo"/>), and once one frame after it starts.</summary>
public class OnPlayerHPBelowHalf : PowerupTrigger
{
    public bool orEqualTo;
    private Health? _health;
    private Action<int>? _onChange;
    private bool _checkedOnce;

    /// <summary>The same list as <see cref="PowerupTrigger.actions"/>, under its authored name.</summary>
    public List<Action> onHPBelowHalf => actions;

    protected override void Start()
    {
        _health = Player?.playerHealth;
        if (_health is null) return;
        _onChange = _ => Check();
        _health.onHealthChange += _onChange;
    }

    protected override void Update()
    {
        // The health event reports only changes, so a player who already meets the condition would
        // go unnoticed without this single check on the first Update.
        if (_checkedOnce) return;
        _checkedOnce = true;
        Check();
    }

    /// <summary>
    /// The half-way test, which the above-half trigger overrides while sharing the rest. With 3 of
    /// 6 HP the share is 0.5, which holds only when orEqualTo is set.
    /// </summary>
    protected virtual bool Holds(float share) => orEqualTo ? share <= 0.5f : share < 0.5f;

    private void Check()
    {
        // Without the maxHP guard, a division by zero would give infinity, which counts as above
        // half.
        if (_health is null || _health.maxHP <= 0) return;
        // The cast comes before the division; as integers, 2 / 5 would give 0 instead of 0.4.
        if (Holds((float)_health.HP / _health.maxHP)) Invoke();
    }

    protected override void OnDestroy()
    {
        if (_health is not null && _onChange is not null) _health.onHealthChange -= _onChange;
    }
}

public class OnPlayerHPAboveHalf : OnPlayerHPBelowHalf
{
    protected override bool Holds(float share) => orEqualTo ? share >= 0.5f : share > 0.5f;
}

public class OnEnemyDeathEvent : PowerupTrigger
{
    private Action<object?, object?>? _onDeath;

    protected override void Start()
    {
        _onDeath = (_, _) => Invoke();
        NotificationCenter.instance.AddObserver(_onDeath, Health.DeathEvent);
    }

    protected override void OnDestroy()
    {
        if (_onDeath is not null) NotificationCenter.instance.RemoveObserver(_onDeath, Health.DeathEvent);
    }
}

public class OnBurnEvent : PowerupTrigger
{
    public const string InflictBurnEvent = BurnSystem.InflictBurnEvent;
    private Action<object?, object?>? _onBurn;

    protected override void Start()
    {
        _onBurn = (_, _) => Invoke();
        NotificationCenter.instance.AddObserver(_onBurn, InflictBurnEvent);
    }

    protected override void OnDestroy()
    {
        if (_onBurn is not null) NotificationCenter.instance.RemoveObserver(_onBurn, InflictBurnEvent);
    }
}

public class OnContactEvent : PowerupTrigger
{
    public string targetTag = "";

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision.GameObject);

    private void Touch(GameObject other)
    {
        // A substring test, case-sensitive: a target of "Enemy" also accepts an object tagged
        // "EnemyBoss". Trigger overlaps and solid collisions both arrive here.
        if (other.Tag.Contains(targetTag, StringComparison.Ordinal)) Invoke();
    }
}

public class WhenDisabledEvent : PowerupTrigger
{
    protected override void OnDisable() => Invoke();
}
