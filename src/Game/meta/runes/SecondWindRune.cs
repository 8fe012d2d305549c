/*
 * Listens for HP of exactly 1, then runs a single coroutine through the whole effect: invincible
 * and paused, push and particles, heal and speed bonus, unpause, and finally the bonus's expiry.
 * _holding and _fast record which of the invincibility flip and the speed bonus are still in
 * force, so OnDestroy undoes just those if the rune is removed midway.
 */
using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Meta;

/// <summary>
/// Once per run, the first time HP falls to exactly 1: a pause, a push around the player, some HP back and a burst
/// of speed for a while per level; then the rune removes itself.
/// </summary>
public class SecondWindRune : Rune
{
    public int amountHealed = 2;
    public float accSpeed = 0.3f;
    public float accDuration = 2f;
    public GameObject? knockbackObj;
    public GameObject? particleFX;
    public string? soundFX = "heart";

    private bool _watching = true;
    private bool _fast;
    private bool _holding;
    private float _endTime;
    private readonly Action<int> _onHealth;

    public SecondWindRune() => _onHealth = OnHealthChange;

    protected override void Init()
    {
        if (PlayerHealth is { } h) h.onHealthChange += _onHealth;
    }

    protected override void OnDestroy()
    {
        if (PlayerHealth is { } h)
        {
            h.onHealthChange -= _onHealth;
            if (_holding) h.isInvincible.UnFlip();
        }
        if (_fast) player?.stats[StatType.MoveSpeed].AddMultiplierBonus(-accSpeed);
        _fast = false;
        _holding = false;
    }

    private void OnHealthChange(int hp)
    {
        if (!_watching || hp != 1) return;
        // Cleared before the coroutine starts, so neither its own heal nor another drop to 1 HP
        // triggers it again.
        _watching = false;
        StartCoroutine(Wind());
    }

    private IEnumerator Wind()
    {
        var h = PlayerHealth;
        h?.isInvincible.Flip();
        _holding = true;
        var pause = PauseController.SharedInstance;
        pause?.Pause();
        // Counts real time, since the game has just been paused.
        yield return new WaitForSecondsRealtime(0.3f);
        Knockback(knockbackObj)?.SetActive(true);
        Play(soundFX);
        particleFX?.SetActive(true);
        while (particleFX is { ActiveInHierarchy: true }) yield return null;
        h?.HPChange(amountHealed);
        if (player is not null)
        {
            player.stats[StatType.MoveSpeed].AddMultiplierBonus(accSpeed);
            _fast = true;
        }
        // Level stretches the duration, not the bonus: level 3 with the default 2 gives 6 seconds
        // of the same accSpeed.
        _endTime = RunTime + accDuration * level;
        pause?.UnPause();
        // Invincibility outlasts the pause by a tenth of a second of game time, so play does not
        // resume with the player exposed at once.
        yield return new WaitForSeconds(0.1f);
        h?.isInvincible.UnFlip();
        _holding = false;
        while (RunTime < _endTime) yield return null;
        if (_fast) player?.stats[StatType.MoveSpeed].AddMultiplierBonus(-accSpeed);
        // Reset before Destroy so that OnDestroy does not subtract the bonus again.
        _fast = false;
        Destroy(GameObject);
    }

    private static float RunTime => GameTimer.SharedInstance?.timer ?? (float)Time.ElapsedTime;
}
