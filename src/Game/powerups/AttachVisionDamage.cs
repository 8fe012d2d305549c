using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// The player's light burns: every <see cref="secondsPerTick"/> of game time each monster within the vision-range
/// radius loses ceil(damage × <see cref="damageMultiplie"/>) HP, and with <see cref="triggerOnHit"/> counts as hit
/// for on-hit effects. A <see cref="damage"/> of 0 means the gun's current bullet damage.
/// </summary>
public class AttachVisionDamage : Component
{
    /// <summary>How the run record names this damage.</summary>
    public const string VisionSource = "vision";

    public float damageMultiplie;
    public float damage;
    public float secondsPerTick = 1f;
    public bool triggerOnHit;

    /// <summary>Radius at a vision-range stat of 1, in world units.</summary>
    public float baseRadius = 2f;

    private float _timer;
    private readonly List<GameObject> _targets = new();

    protected override void Update()
    {
        if (secondsPerTick <= 0 || damageMultiplie <= 0) return;
        _timer += Time.DeltaTime;
        if (_timer < secondsPerTick) return;
        _timer -= secondsPerTick;
        Tick();
    }

    public void Tick()
    {
        var player = GetComponentInParent<PlayerController>() ?? PlayerController.Instance;
        var pool = ObjectPooler.SharedInstance;
        if (player is null || pool is null) return;
        float radius = player.stats[StatType.VisionRange].Modify(baseRadius);
        float baseDamage = damage > 0 ? damage : player.gun?.damage ?? 0f;
        int loss = (int)MathF.Ceiling(baseDamage * damageMultiplie);
        if (loss <= 0) return;
        _targets.Clear();
        pool.GetMonsterInRange(_targets, radius, player.Transform.Position2D);
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var monster = _targets[i];
            var health = monster.GetComponent<Health>();
            if (health is null || health.isDead) continue;
            var previous = DamageSource.Push(VisionSource);
            health.HPChange(-loss);
            DamageSource.Pop(previous);
            if (triggerOnHit) NotificationCenter.instance.PostNotification(Projectile.ImpactEvent, this, monster);
        }
        _targets.Clear();
    }
}
