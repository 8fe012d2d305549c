/*
 * Holds effect components that change the player's stats in answer to hurts, reloads, kills,
 * pickups, standing still or the holy shield. PlayerStatEffect finds the player and offers Bonus
 * and Flat, and a temporary effect undoes itself by adding the negative of what it added. For that
 * to cancel out, such effects remember the applied amount or its sum, since the public tuning
 * fields may change while a bonus is on. Timed ones count down in Update or in a coroutine. The
 * last few apply a one-time change in Start and keep no state for undoing it.
 */
using System.Collections;
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>Base of the effect components that add bonuses to the player's stats and take them off again.</summary>
public abstract class PlayerStatEffect : Component
{
    protected PlayerController? player;

    /// <summary>
    /// A player above this object in the hierarchy wins over the shared instance, so the effect
    /// serves the one it is attached to.
    /// </summary>
    protected override void Awake() => player = GetComponentInParent<PlayerController>() ?? PlayerController.Instance;

    /// <summary>
    /// Looks the shared instance up again when Awake found no player, so an effect created before
    /// the player can still pick it up later. The result may still be null, in which case Bonus and
    /// Flat do nothing.
    /// </summary>
    protected PlayerController? P => player ??= PlayerController.Instance;

    /// <summary>
    /// Adds to the multiplier part of the stat; callers take a bonus back by passing the same
    /// amount negated.
    /// </summary>
    protected void Bonus(StatType type, float value) => P?.stats[type].AddMultiplierBonus(value);

    protected void Flat(StatType type, int value) => P?.stats[type].AddFlatBonus(value);
}

/// <summary>Grows a bonus every tick while the player is not hurt; a hurt takes it all away.</summary>
public abstract class RampWhileNotHurt : PlayerStatEffect
{
    public float secsPerTick = 1f;
    public int maxTicks = 5;
    public int _ticks;
    public float _timer;
    private Health? _health;
    private Action<int>? _onHurt;

    protected override void Start()
    {
        _health = P?.playerHealth;
        if (_health is null) return;
        _onHurt = _ => ResetRamp();
        _health.onHurt += _onHurt;
    }

    protected override void OnDestroy()
    {
        if (_health is not null && _onHurt is not null) _health.onHurt -= _onHurt;
    }

    protected override void Update()
    {
        // At the tick limit the timer stands still as well. A tick length of zero or less switches
        // the ramp off; otherwise it would tick on each frame.
        if (_ticks >= maxTicks || secsPerTick <= 0) return;
        _timer += Time.DeltaTime;
        if (_timer < secsPerTick) return;
        // Subtracting keeps the overshoot, so ticks do not drift: at 1.02 s with 1 s ticks, 0.02 s
        // counts towards the next. One frame grants one tick at most.
        _timer -= secsPerTick;
        // Raised before AddTick, because a subclass reads the new count there.
        _ticks += 1;
        AddTick();
    }

    /// <summary>
    /// Called once per tick. An implementation must also add to its own sums what it applied, since
    /// RemoveAll has only those to go by.
    /// </summary>
    protected abstract void AddTick();

    /// <summary>
    /// Must take back the summed bonuses and zero the sums. It also runs when a hurt comes before
    /// the first tick, so it has to cope with sums of zero.
    /// </summary>
    protected abstract void RemoveAll();

    private void ResetRamp()
    {
        RemoveAll();
        _ticks = 0;
        _timer = 0;
    }
}

public class DmgAndMSOnNotHurt : RampWhileNotHurt
{
    public float damageBoostPerTick = 0.05f;
    public float movespeedBoostPerTick = 0.03f;
    /// <summary>
    /// Sums of what was really applied. After two ticks of 0.05 and one of 0.08 the damage sum is
    /// 0.18, which ticks times the current value would miss.
    /// </summary>
    public float _damageSum, _speedSum;

    protected override void AddTick()
    {
        Bonus(StatType.BulletDamage, damageBoostPerTick);
        Bonus(StatType.MoveSpeed, movespeedBoostPerTick);
        _damageSum += damageBoostPerTick;
        _speedSum += movespeedBoostPerTick;
        // Integer division: with 5 ticks at most the threshold is 2, so the trail appears from the
        // second tick.
        if (_ticks >= maxTicks / 2) SetTrail(true);
    }

    protected override void RemoveAll()
    {
        Bonus(StatType.BulletDamage, -_damageSum);
        Bonus(StatType.MoveSpeed, -_speedSum);
        _damageSum = _speedSum = 0;
        SetTrail(false);
    }

    /// <summary>Whether the player's sprite trail shows (also true when the sprite has no trail to show).</summary>
    public bool TrailOn { get; private set; }

    private void SetTrail(bool on)
    {
        TrailOn = on;
        var trail = P?.playerSprite?.GetComponent<TrailRenderer>();
        if (trail is not null) trail.Enabled = on;
    }
}

public class FireRateAndPierceOnNotHurt : RampWhileNotHurt
{
    public float fireRateBoostPerTick = 0.05f;
    public int pierceBoostPerTick;
    public float _fireRateSum;
    /// <summary>
    /// Piercing is a flat whole-number bonus, so its sum is an int and goes back through Flat, not
    /// Bonus.
    /// </summary>
    public int _pierceSum;

    protected override void AddTick()
    {
        Bonus(StatType.FireRate, fireRateBoostPerTick);
        Flat(StatType.Piercing, pierceBoostPerTick);
        _fireRateSum += fireRateBoostPerTick;
        _pierceSum += pierceBoostPerTick;
    }

    protected override void RemoveAll()
    {
        Bonus(StatType.FireRate, -_fireRateSum);
        Flat(StatType.Piercing, -_pierceSum);
        _fireRateSum = 0;
        _pierceSum = 0;
    }
}

/// <summary>A short fire-rate and damage boost after each hurt; a new hurt restarts it.</summary>
public class FireRateOnHurt : PlayerStatEffect, IParamReceiver
{
    public float duration = 3f, fireRateBoost = 0.3f, DamageBoost;
    public bool isActive;
    /// <summary>
    /// The amounts in force now, copied when the boost is added. Remove uses these, so a change to
    /// the public fields during the boost cannot leave a remainder on the stats.
    /// </summary>
    private float _appliedFireRate, _appliedDamage;
    private Coroutine? _routine;
    private Health? _health;
    private Action<int>? _onHurt;

    protected override void Start()
    {
        _health = P?.playerHealth;
        if (_health is null) return;
        _onHurt = _ => OnHurt();
        _health.onHurt += _onHurt;
    }

    protected override void OnDestroy()
    {
        if (_health is not null && _onHurt is not null) _health.onHurt -= _onHurt;
    }

    private void OnHurt()
    {
        // A stopped routine never reaches its own Remove, so the bonus has to come off here;
        // without that, each further hurt would stack another one.
        if (_routine is not null)
        {
            StopCoroutine(_routine);
            Remove();
        }
        _routine = StartCoroutine(Boost());
    }

    private IEnumerator Boost()
    {
        Add();
        yield return new WaitForSeconds(duration);
        Remove();
        _routine = null;
    }

    private void Add()
    {
        _appliedFireRate = fireRateBoost;
        _appliedDamage = DamageBoost;
        Bonus(StatType.FireRate, _appliedFireRate);
        Bonus(StatType.BulletDamage, _appliedDamage);
        isActive = true;
    }

    private void Remove()
    {
        // Makes a second call harmless, so the bonus is subtracted once for each time it was
        // added.
        if (!isActive) return;
        Bonus(StatType.FireRate, -_appliedFireRate);
        Bonus(StatType.BulletDamage, -_appliedDamage);
        isActive = false;
    }

    /// <summary>
    /// Swaps a running boost to the current field values. The waiting routine is left alone, so the
    /// boost still ends at the time set when it began.
    /// </summary>
    public void UpdateParam()
    {
        if (!isActive) return;
        Remove();
        Add();
    }
}

/// <summary>Faster reloads and steps while the holy shield is up.</summary>
public class BuffDuringHolyShield : PlayerStatEffect, IParamReceiver
{
    public float reloadRateMulti = 0.3f, movespeedMulti = 0.1f;
    public PreventDamage? holyShield;
    private float _reload, _speed;
    private bool _on;

    protected override void Start()
    {
        var root = P?.GameObject ?? GameObject;
        // Inactive children are searched too, so a shield that is switched off for the moment is
        // still found and subscribed to.
        holyShield = root.GetComponentInChildren<PreventDamage>(includeInactive: true);
        if (holyShield is null)
        {
            Log.GameWarning("BuffDuringHolyShield: the player has no holy shield");
            return;
        }
        holyShield.OnCooldownDone += Add;
        // The shield raises this event as its last charge goes, half a second before it drops, so
        // the buff ends with the last absorbed hit and not with the invincibility.
        holyShield.OnDamagePrevented += Remove;
        // The shield may have gone up before this component subscribed, and that event is not
        // repeated.
        if (holyShield.isActive) Add();
    }

    protected override void OnDestroy()
    {
        if (holyShield is null) return;
        holyShield.OnCooldownDone -= Add;
        holyShield.OnDamagePrevented -= Remove;
    }

    private void Add()
    {
        // The flag keeps a single bonus on the stats when Start and the shield's event both ask
        // for it.
        if (_on) return;
        _reload = reloadRateMulti;
        _speed = movespeedMulti;
        Bonus(StatType.ReloadRate, _reload);
        Bonus(StatType.MoveSpeed, _speed);
        _on = true;
    }

    private void Remove()
    {
        if (!_on) return;
        Bonus(StatType.ReloadRate, -_reload);
        Bonus(StatType.MoveSpeed, -_speed);
        _on = false;
    }

    /// <summary>
    /// Replaces the applied amounts while the shield is up. With the shield down nothing is
    /// touched, and the next Add reads the new values.
    /// </summary>
    public void UpdateParam()
    {
        if (holyShield is null || !holyShield.isActive) return;
        Remove();
        Add();
    }
}

/// <summary>Damage grows each tick while the player stands still; any step takes it away.</summary>
public class BuffWhenStanding : PlayerStatEffect
{
    public float damageBoostPerTick = 0.05f, secsPerTick = 1f;
    public int maxTicks = 5;
    public int _ticks;
    public float _timer;
    private Vector3 _last;
    /// <summary>
    /// False until one position has been stored, so the first frame is not taken for a step away
    /// from the default position.
    /// </summary>
    private bool _hasLast;

    /// <summary>What the ticks so far have added. A level-up may change the per-tick value while standing, so moving
    /// takes back this sum, never ticks × the current value.</summary>
    private float _added;

    public float Added => _added;

    protected override void Update()
    {
        var p = P;
        if (p is null) return;
        _timer += Time.DeltaTime;
        // The timer goes on wrapping at the tick limit, so a limit raised later takes effect
        // within one tick length.
        if (_timer >= secsPerTick && secsPerTick > 0)
        {
            _timer -= secsPerTick;
            if (_ticks < maxTicks)
            {
                _ticks += 1;
                _added += damageBoostPerTick;
                Bonus(StatType.BulletDamage, damageBoostPerTick);
            }
        }
        var pos = p.Transform.Position;
        // Exact comparison: any change of position counts as a step, whatever moved the player.
        // The tick is handled first, so one that falls on the same frame is part of the sum taken
        // back here.
        if (_hasLast && pos != _last)
        {
            Bonus(StatType.BulletDamage, -_added);
            _added = 0f;
            _ticks = 0;
            _timer = 0;
        }
        _last = pos;
        _hasLast = true;
    }
}

public class DamageUpOnReload : PlayerStatEffect
{
    public float damageBonus = 0.3f, duration = 3f;
    private float _timer, _applied;
    private bool _on;
    private Ammo? _ammo;

    protected override void Start()
    {
        _ammo = P?.ammo;
        if (_ammo is not null) _ammo.OnReload += OnReload;
    }

    protected override void OnDestroy()
    {
        if (_ammo is not null) _ammo.OnReload -= OnReload;
    }

    private void OnReload()
    {
        // A reload during the bonus takes the old amount off first, so the bonus restarts with a
        // full duration and the current value instead of stacking.
        if (_on) Bonus(StatType.BulletDamage, -_applied);
        _applied = damageBonus;
        Bonus(StatType.BulletDamage, _applied);
        _on = true;
        _timer = duration;
    }

    protected override void Update()
    {
        if (!_on) return;
        _timer -= Time.DeltaTime;
        if (_timer > 0) return;
        Bonus(StatType.BulletDamage, -_applied);
        _on = false;
    }
}

public class ReloadRateUpOnKill : PlayerStatEffect
{
    public float bonusPerStack = 0.02f;
    public float _applied;
    public int _stacks;
    private Action<object?, object?>? _onDeath;
    private Ammo? _ammo;

    protected override void Start()
    {
        // Each death notification adds a stack, with no look at who died and no upper limit. The
        // sum in _applied, not the stack count, is what the next reload takes back.
        _onDeath = (_, _) =>
        {
            Bonus(StatType.ReloadRate, bonusPerStack);
            _applied += bonusPerStack;
            _stacks++;
        };
        NotificationCenter.instance.AddObserver(_onDeath, Health.DeathEvent);
        _ammo = P?.ammo;
        if (_ammo is not null) _ammo.OnReload += OnReload;
    }

    private void OnReload()
    {
        Bonus(StatType.ReloadRate, -_applied);
        _applied = 0;
        _stacks = 0;
    }

    protected override void OnDestroy()
    {
        if (_onDeath is not null) NotificationCenter.instance.RemoveObserver(_onDeath, Health.DeathEvent);
        if (_ammo is not null) _ammo.OnReload -= OnReload;
    }
}

public class BuffOnXP : PlayerStatEffect
{
    public float fireRateBoost = 0.2f, duration = 2f;
    private float _timer, _applied;
    /// <summary>
    /// Not null exactly while a bonus is running, which is how the pickup handler chooses between
    /// extending and starting.
    /// </summary>
    private Coroutine? _routine;
    private Action<object?, object?>? _onXP;

    protected override void Start()
    {
        _onXP = (_, _) =>
        {
            // A pickup during the bonus only refills the timer: with 2 s, pickups at 0 s and 1.5 s
            // give one bonus that lasts until about 3.5 s.
            if (_routine is not null) _timer = duration;
            else _routine = StartCoroutine(Run());
        };
        NotificationCenter.instance.AddObserver(_onXP, XPPickup.XPPickupEvent);
    }

    private IEnumerator Run()
    {
        _timer = duration;
        _applied = fireRateBoost;
        Bonus(StatType.FireRate, _applied);
        while (_timer > 0)
        {
            yield return null;
            _timer -= Time.DeltaTime;
        }
        Bonus(StatType.FireRate, -_applied);
        _routine = null;
    }

    protected override void OnDestroy()
    {
        if (_onXP is not null) NotificationCenter.instance.RemoveObserver(_onXP, XPPickup.XPPickupEvent);
    }
}

public class FireRateBuffOnAmmoGain : PlayerStatEffect
{
    public BuffPlayerStats? buffPlayerStats;
    public float duration = 2f;
    /// <summary>
    /// Run time at which the buff was last applied; −1 means it is off. Zero is a valid start time,
    /// so the tests compare with zero and not above it.
    /// </summary>
    private float _appliedAt = -1f;
    private Ammo? _ammo;
    private Run.GameTimer? _runTimer;

    private float RunTime => _runTimer is { } t && t ? t.timer : (float)Time.ElapsedTime;

    protected override void Start()
    {
        _runTimer = PreventDamage.FindRunTimer();
        buffPlayerStats ??= GetComponent<BuffPlayerStats>();
        _ammo = P?.ammo;
        if (_ammo is not null) _ammo.OnAmmoChanged += OnAmmoChanged;
    }

    protected override void OnDestroy()
    {
        if (_ammo is not null) _ammo.OnAmmoChanged -= OnAmmoChanged;
    }

    /// <summary>
    /// Reacts to each ammo change event and ignores the number it carries. An active buff is
    /// removed before it is applied again, so a single copy is on and its duration starts over.
    /// </summary>
    private void OnAmmoChanged(int _)
    {
        if (buffPlayerStats is null) return;
        if (_appliedAt >= 0) buffPlayerStats.RemoveBuff();
        buffPlayerStats.ApplyBuff();
        _appliedAt = RunTime;
    }

    protected override void Update()
    {
        if (_appliedAt < 0 || buffPlayerStats is null) return;
        // Expiry is measured on the run timer when there is one, so the buff lasts as long as that
        // timer says and not by frame time.
        if (RunTime <= _appliedAt + duration) return;
        buffPlayerStats.RemoveBuff();
        _appliedAt = -1f;
    }
}

public class FlatDamageUp : PlayerStatEffect
{
    public int damage = 1;

    protected override void Start()
    {
        // Bullets and summons have separate damage stats, so both need the bonus. It is added
        // once, in Start.
        Flat(StatType.BulletDamage, damage);
        Flat(StatType.SummonDamage, damage);
    }
}

/// <summary>Bullets keep only their flat damage bonuses.</summary>
public class NoBulletDamage : PlayerStatEffect
{
    protected override void Start()
    {
        var p = P;
        if (p is null) return;
        // The argument is a factor: StatChangeRule passes 1 + value, so a change of −0.25 becomes
        // 0.75, and 0 here wipes out the multiplied part.
        p.stats[StatType.BulletDamage].AddMultiplierReduction(0f);
        EngineLog.Info($"Bullet damage now {p.stats[StatType.BulletDamage].Modify(1)}");
    }
}

public class StartHalfHP : PlayerStatEffect
{
    protected override void Start()
    {
        var h = P?.playerHealth;
        // Takes away half the maximum instead of setting HP to half, so the result depends on the
        // current HP. Integer division rounds the loss down: a maximum of 5 loses 2.
        if (h is not null) h.HPChange(-(h.maxHP / 2));
    }
}
