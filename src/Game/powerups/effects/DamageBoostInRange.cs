using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Monsters touching this object (an aura's trigger) take more damage: on contact it observes that monster's own
/// tweak pass, and stops when the contact ends or this object goes.
/// </summary>
public class DamageBoostInRange : DamageBoost
{
    private readonly List<Health> _inRange = new();
    private readonly Action<object?, object?> _tweak;

    public DamageBoostInRange() => _tweak = Tweak;

    // Observes each touching health as sender, not the whole bus.
    protected override string? Notification => null;

    protected override bool Applies(Health health) => true;

    public IReadOnlyList<Health> InRange => _inRange;

    protected override void OnTriggerEnter2D(Collider2D other) => Enter(other.GameObject.GetComponent<Health>());

    protected override void OnTriggerExit2D(Collider2D other) => Exit(other.GameObject.GetComponent<Health>());

    protected override void OnCollisionEnter2D(Collision2D collision) => Enter(collision.GameObject.GetComponent<Health>());

    protected override void OnCollisionExit2D(Collision2D collision) => Exit(collision.GameObject.GetComponent<Health>());

    public void Enter(Health? h)
    {
        if (h is null || h.IsPlayer || _inRange.Contains(h)) return;
        _inRange.Add(h);
        Core.NotificationCenter.instance.AddObserver(_tweak, Health.TweakDamageEvent, h);
    }

    public void Exit(Health? h)
    {
        if (h is null || !_inRange.Remove(h)) return;
        Core.NotificationCenter.instance.RemoveObserver(_tweak, Health.TweakDamageEvent, h);
    }

    protected override void OnDestroy()
    {
        foreach (var h in _inRange) Core.NotificationCenter.instance.RemoveObserver(_tweak, Health.TweakDamageEvent, h);
        _inRange.Clear();
        base.OnDestroy();
    }
}
