using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Damage in ticks to every monster touching the hazard (flames, lasers, auras), at most one tick per frame on
/// scaled time; leftover time carries over. Ticks can count as hits for on-hit effects.
/// </summary>
public partial class PersistentHarm : Component
{
    public const string ImpactEvent = "Projectile.ImpactEvent";

    /// <summary>Editor label; not consulted.</summary>
    public string hitTag = "";

    public int damageAmount;
    public float secondsPerTick = 0.5f;

    /// <summary>Post the bullet impact notification for each tick, so on-hit effects react to it.</summary>
    public bool triggerOnHit;

    public List<Health> _damageTargets = new();
    public float _timer;

    public void AddTarget(Health h) => _damageTargets.Add(h);

    public void RemoveTarget(Health h) => _damageTargets.Remove(h);

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < secondsPerTick) return;
        _timer -= secondsPerTick;
        var list = _damageTargets;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var target = list[i];
            var previous = DamageSource.Push(Name);
            target.HPChange(-damageAmount);
            DamageSource.Pop(previous);
            if (triggerOnHit && i < list.Count && list[i] == target)
                NotificationCenter.instance.PostNotification(ImpactEvent, this, target.GameObject);
        }
    }
}
