using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>
/// A summon that attacks on a cooldown of game time, shortened by summon attack speed but never below 0.2 s. A
/// failed attack (nothing in reach) still uses the cooldown up.
/// </summary>
public abstract class AttackingSummon : Summon
{
    public const float MinCooldown = 0.2f;

    /// <summary>Seconds between attacks before the attack-speed stat.</summary>
    public float attackCooldown { get; set; } = 1f;

    public Animator? animator;
    public string? attackSoundFX;
    public float _timer;

    /// <summary>The cooldown in force now.</summary>
    public float CurrentCooldown => MathF.Max(MinCooldown, InverseSpeed(attackCooldown));

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        float cd = CurrentCooldown;
        if (_timer < cd) return;
        _timer -= cd;
        if (!Attack()) return;
        if (animator is not null) animator.SetTrigger("Attack");
        WeaponSounds.Play(attackSoundFX);
    }

    /// <summary>True when an attack took place.</summary>
    public abstract bool Attack();
}
