using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>One burning monster's record, recycled by the burn system. Repeated burns add their damage per tick and
/// refill the ticks; the time since the last tick keeps running.</summary>
public sealed class BurnBuff
{
    /// <summary>Seconds since the last tick.</summary>
    public float runTime;

    /// <summary>Damage per tick before the burn system's multiplier.</summary>
    public float _damege;

    /// <summary>Ticks left.</summary>
    public int _count;

    /// <summary>Seconds between ticks.</summary>
    public float _cdTime;

    public Health? _health;
    public GameObject? _target;

    /// <summary>The flames shown on the target; none when the effect pool was at its cap.</summary>
    public GameObject? burn;

    /// <summary>The target's mark and the life it was in when the burn began.</summary>
    public StatusMark? mark;
    public int life;

    public GameObject? target => _target;

    /// <summary>Adds one burn: a target that is inactive or has no health takes nothing.</summary>
    public void Apply(GameObject target, float interval, int damage, int ticks)
    {
        if (!target.ActiveInHierarchy) return;
        var health = target.GetComponent<Health>();
        if (health is null) return;
        _target = target;
        _health = health;
        _cdTime = interval;
        _count = ticks;
        _damege += damage;
    }

    public void Clear()
    {
        runTime = 0f;
        _damege = 0f;
        _count = 0;
        _health = null;
        _target = null;
        burn = null;
        mark = null;
        life = 0;
    }
}
