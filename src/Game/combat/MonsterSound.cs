using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>
/// A monster's voice for its health: a hit sound while alive, a death sound at 0 HP. A horde can take hundreds of
/// hits a second, so each sound plays at most once per <see cref="MinInterval"/> of real time across all monsters.
/// </summary>
public class MonsterSound : Component, ISoundEffectPlayer
{
    public const float MinInterval = 0.06f;

    public string hitSound = "hit";
    public string deathSound = "enemy_death";

    // On the unscaled clock of this host.
    private static readonly HostLocal<double> s_lastHit = new(() => double.NegativeInfinity);
    private static readonly HostLocal<double> s_lastDeath = new(() => double.NegativeInfinity);
    private Health? _health;

    protected override void Awake()
    {
        _health = GetComponent<Health>() ?? GetComponentInParent<Health>();
    }

    public void PlaySound()
    {
        double now = Time.UnscaledTime;
        bool dead = _health is not null && _health.isDead;
        ref double last = ref dead ? ref s_lastDeath.Ref : ref s_lastHit.Ref;
        if (now - last < MinInterval) return;
        last = now;
        WeaponSounds.Play(dead ? deathSound : hitSound);
    }
}
