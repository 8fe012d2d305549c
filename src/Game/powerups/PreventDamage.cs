using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// The holy shield: while up, the player's health is invincible and each absorbed hit uses one charge. When the
/// last charge goes, a knockback burst clears the air and, half a second later, the shield drops until the run
/// timer passes the recharge time. The cooldown never falls below 10 s, however much reduction is stacked.
/// </summary>
public class PreventDamage : Component
{
    public const float MinCooldown = 10f;

    public float cooldownTime = 30f;
    public float reduceTime;
    public int PreventDamageCount = 1;

    public event Action? OnDamagePrevented;
    public event Action? OnCooldownDone;

    private bool _isActive;
    private int _remaining = 1;
    private float _nextRecharge = -1f;
    private Coroutine? _cooldown;
    private Health? _health;
    private PlayerController? _player;

    public bool isActive => _isActive;

    /// <summary>Hits the current charge can still absorb.</summary>
    public int Remaining => _remaining;

    /// <summary>Run-timer seconds of the next recharge; −1 when none is pending.</summary>
    public float NextRecharge => _nextRecharge;

    public float RealCooldown => Math.Max(MinCooldown, cooldownTime - reduceTime);

    private GameTimer? _runTimer;

    /// <summary>The run timer's seconds (game time while the scene has no run timer).</summary>
    public float RunTime => _runTimer is { } t && t ? t.timer : (float)Time.ElapsedTime;

    /// <summary>The battle's run timer, looked up in the scene (a class-wide one may belong to an old scene).</summary>
    public static GameTimer? FindRunTimer() => FindObjectOfType<GameTimer>();

    protected override void Start()
    {
        _runTimer = FindRunTimer();
        _player = GetComponentInParent<PlayerController>() ?? PlayerController.Instance;
        _health = _player?.playerHealth;
        if (_health is null)
        {
            Log.GameWarning("Holy shield without a player health");
            return;
        }
        _health.onDamagePrevented += OnPrevented;
        Raise();
    }

    protected override void OnDestroy()
    {
        if (_health is not null) _health.onDamagePrevented -= OnPrevented;
        if (_isActive) _health?.isInvincible.UnFlip();
    }

    private void Raise()
    {
        _isActive = true;
        _nextRecharge = -1f;
        _health?.isInvincible.Flip();
        OnCooldownDone?.Invoke();
        _remaining = PreventDamageCount;
    }

    private void OnPrevented()
    {
        // Hits dropped by other invincibility (after a hurt) are not the shield's.
        if (!_isActive) return;
        _remaining -= 1;
        if (_remaining > 0 || _cooldown is not null) return;
        _cooldown = StartCoroutine(Cooldown());
    }

    private IEnumerator Cooldown()
    {
        OnDamagePrevented?.Invoke();
        var burst = _player?.OnKnockback;
        if (burst is not null)
        {
            burst.SetActive(false);
            burst.SetActive(true);
        }
        yield return new WaitForSeconds(0.5f);
        _isActive = false;
        _health?.isInvincible.UnFlip();
        _nextRecharge = RunTime + RealCooldown;
        Log.GameLog($"Holy shield recharges at {_nextRecharge:0.0} s");
        _cooldown = null;
    }

    protected override void Update()
    {
        if (_nextRecharge > 0 && RunTime >= _nextRecharge) Raise();
    }

    /// <summary>Brings a pending recharge closer, never earlier than one second from now.</summary>
    public void ReduceApplyTime(float seconds)
    {
        if (_nextRecharge <= 0) return;
        _nextRecharge -= seconds;
        float now = RunTime;
        if (_nextRecharge < now) _nextRecharge = now + 1f;
    }

    public void ReduceCD(float seconds)
    {
        ReduceApplyTime(seconds);
        reduceTime += seconds;
    }

    public void UpdatePreventDamageCount(int count)
    {
        PreventDamageCount = count;
        if (_isActive) _remaining = count;
    }
}
