using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// A dying monster bursts into a ring of small, slow secondary bullets. At most <see cref="maxBullets"/> bursts run
/// at once across every copy of this effect, so a mass kill cannot flood the field. A burst fires one frame after the
/// death and counts as running for two frames more.
/// </summary>
public class ShootBulletsOnDeath : CombatEffect
{
    public const int maxBullets = 3;

    private static readonly HostLocal<int> s_running = new(() => 0);

    /// <summary>Bursts running now, over every instance.</summary>
    public static int currentBullets
    {
        get => s_running.Value;
        set => s_running.Value = value;
    }

    public string bulletOPTag = "";
    public int numOfBullets = 6;
    public float damageMultiplier = 0.5f;

    private struct Burst
    {
        public Vector3 at;
        public int framesLeft;
        public bool fired;
    }

    private readonly Burst[] _bursts = new Burst[maxBullets];
    private int _count;

    protected override string Notification => Health.DeathEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (sender is not Health h || h.IsPlayer) return;
        if (currentBullets > maxBullets - 1 || _count >= _bursts.Length) return;
        currentBullets++;
        _bursts[_count++] = new Burst { at = h.Transform.Position, framesLeft = 1 };
    }

    protected override void Update()
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var b = ref _bursts[i];
            if (--b.framesLeft > 0) continue;
            if (!b.fired)
            {
                FireRing(b.at);
                b.fired = true;
                b.framesLeft = 2;
                continue;
            }
            currentBullets = Math.Max(0, currentBullets - 1);
            _bursts[i] = _bursts[--_count];
        }
    }

    protected override void OnDestroy()
    {
        currentBullets = Math.Max(0, currentBullets - _count);
        _count = 0;
        base.OnDestroy();
    }

    private void FireRing(Vector3 at)
    {
        if (numOfBullets <= 0) return;
        var r = GunRecipe();
        if (bulletOPTag.Length > 0) r.objectPoolTag = bulletOPTag;
        r.size = 0.5f;
        r.knockback *= 0.1f;
        r.projectileSpeed *= 0.35f;
        var start = RandomDirection();
        for (int i = 0; i < numOfBullets; i++)
            Fire(r, Projectile.Rotate(start, i * 360f / numOfBullets), at, damageMultiplier, secondary: true);
    }
}
