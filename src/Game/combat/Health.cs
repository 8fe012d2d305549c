using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Tweening;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Hit points of a monster or the player. Every change goes through <see cref="HPChange"/>, which lets observers of
/// <see cref="TweakDamageEvent"/> reshape it first. A monster reaching 0 posts <see cref="DeathEvent"/>, returns to
/// its pool and drops its loot; the player's health only reports, and the run's states decide what death means.
/// A pooled monster comes back at full health.
/// </summary>
public class Health : Component
{
    public const string DeathEvent = "Health.DeathEvent";
    public const string TweakDamageEvent = "Health.TweakDamageEvent";

    private static readonly HostLocal<Health?> s_playerHealth = new();

    /// <summary>The player's health; set by the player when it is created. Everything else with a health is a monster.</summary>
    public static Health? PlayerHealth { get => s_playerHealth.Value; set => s_playerHealth.Value = value; }

    public int _maxHP;

    /// <summary>Damage is dropped while any cause holds this on.</summary>
    public BoolToggle isInvincible = new(false);

    /// <summary>New HP after every change.</summary>
    public event Action<int>? onHealthChange;

    public event Action<int>? onMaxHealthChange;

    /// <summary>Player only: the applied (negative) change.</summary>
    public event Action<int>? onHurt;

    /// <summary>The applied (positive) heal.</summary>
    public event Action<int>? onHeal;

    public event Action? onDeath;
    public event Action? onDamagePrevented;

    /// <summary>Shake the camera briefly when this monster dies (bosses, exploders).</summary>
    public bool DeathShake;

    private static readonly Vector2 DeathShakeStrength = new(0.15f, 0.15f);

    /// <summary>Pool keys of the objects dropped where the monster died, in order.</summary>
    public string[] DeathSpawnObj = Array.Empty<string>();

    public int HP { get; set; }

    private AIComponent? _ai;
    private DamagePopupSpawner? _popups;
    private ISpriteFlasher? _flasher;
    private ISoundEffectPlayer? _sound;
    private Affix? _affix;
    private MoveComponent2D? _mover;

    // Whether the tweak pass and the death can reach an observer; most hits of a run have no tweak observer.
    private ListenMemo _tweakHeard, _deathHeard;

    /// <summary>The affixes of this object (bosses), found when it wakes; every hit asks for them.</summary>
    internal Affix? Affix
    {
        get => _affix is { IsDestroyed: false } a ? a : null;
        set => _affix = value;
    }

    /// <summary>This object's mover, found when it wakes; knockback asks for it on every hit.</summary>
    internal MoveComponent2D? Mover => _mover is { IsDestroyed: false } m ? m : _mover = GetComponent<MoveComponent2D>();

    public int maxHP
    {
        get => _maxHP;
        set
        {
            int old = _maxHP;
            _maxHP = value;
            onMaxHealthChange?.Invoke(value);
            if (value > old)
            {
                HP += value - old;
                onHealthChange?.Invoke(HP);
            }
            else
            {
                HP = Math.Clamp(HP, 0, Math.Max(0, _maxHP));
                onHealthChange?.Invoke(HP);
                if (_maxHP <= 0) onDeath?.Invoke();
            }
        }
    }

    public bool isDead => HP <= 0;

    public bool IsPlayer => PlayerHealth is not null && PlayerHealth == this;

    protected override void Awake()
    {
        _ai = GetComponent<AIComponent>();
        _popups = GetComponent<DamagePopupSpawner>();
        _flasher = GetComponentInChildren<ISpriteFlasher>(includeInactive: true);
        _sound = GetComponentInChildren<ISoundEffectPlayer>(includeInactive: true);
        _affix ??= GetComponent<Affix>();
        _mover = GetComponent<MoveComponent2D>();
    }

    protected override void OnEnable()
    {
        HP = _maxHP;
        onMaxHealthChange?.Invoke(_maxHP);
        onHealthChange?.Invoke(HP);
    }

    /// <summary>The single entry for damage (negative) and healing (positive). Re-entrant: an observer of the tweak
    /// pass may itself damage another health.</summary>
    public void HPChange(int change)
    {
        if (change < 0 && HP <= 0) return;
        if (change < 0 && isInvincible.Value)
        {
            onDamagePrevented?.Invoke();
            return;
        }
        var bus = NotificationCenter.instance;
        // Without observers the pass would fold no modifier: the change stands as it is.
        int applied = bus.MayDeliver(TweakDamageEvent, ref _tweakHeard) ? change.NotifyModifiers(TweakDamageEvent, this) : change;

        int old = HP;
        HP = Math.Clamp(old + applied, 0, Math.Max(0, _maxHP));
        onHealthChange?.Invoke(HP);

        if (change < 0) Hurt(applied);
        else if (change > 0) onHeal?.Invoke(applied);

        if (old != 0 && HP == 0) Death(true);
    }

    private void Hurt(int value)
    {
        if (IsPlayer)
        {
            CombatFeedback.Listener?.PlayerHurt(this, -value, DamageSource.Current, DamageSource.Position);
            onHurt?.Invoke(value);
            return;
        }
        _sound?.PlaySound();
        _flasher?.Flash();
        _popups?.OnDamageTaken(value);
        CombatFeedback.Listener?.MonsterHurt(this, -value, DamageSource.Current);
    }

    /// <summary>Kills a living health outright (suicide specials, execute, the end-of-run sweep, giving up).</summary>
    public void AutoKill(bool notify)
    {
        if (HP <= 0) return;
        HP = 0;
        Death(notify);
    }

    public void Death(bool notify)
    {
        if (IsPlayer) return;
        // Read before the release: the pool may move the object.
        Vector3 where = Transform.Position;
        CombatFeedback.Listener?.MonsterDied(this, where);
        if (notify)
        {
            var bus = NotificationCenter.instance;
            if (bus.MayDeliver(DeathEvent, ref _deathHeard)) bus.PostNotification(DeathEvent, this, null);
        }
        if (_ai is not null) _ai.PoolRelease();
        else
        {
            var pooler = ObjectPooler.SharedInstance;
            if (pooler) pooler!.Release(GameObject);
            else GameObject.SetActive(false);
        }
        _sound?.PlaySound();
        var drops = DeathSpawnObj;
        var pool = ObjectPooler.SharedInstance;
        if (pool && drops.Length > 0)
        {
            for (int i = 0; i < drops.Length; i++)
                if (!string.IsNullOrEmpty(drops[i])) pool!.GetPooledObject(drops[i], where);
        }
        if (DeathShake) CameraShake.Current?.ShakeShort2D(DeathShakeStrength, 0f);
    }

    /// <summary>The player's end, called by the player-dead state.</summary>
    public void FinalDeath() => onDeath?.Invoke();

    /// <summary>Back to full health (second life).</summary>
    public void Rebirth() => HPChange(maxHP);
}
