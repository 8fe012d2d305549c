/*
 * Listens to the player's health event and, at HP 1, runs one coroutine that flips invincibility
 * on, starts the flash and undoes both after a timed wait. _holding marks the flip as outstanding,
 * so OnDestroy can undo it if the rune goes away mid-wait.
 */
using System.Collections;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Meta;

/// <summary>The first time HP falls to exactly 1 the player is untouchable for a moment per level (flashing, with a
/// push around it); once per run.</summary>
public class LastStandRune : Rune
{
    public float invulnDurationPerLevel = 0.5f;
    public GameObject? knockbackObj;
    public string? soundFX = "level_up";

    private bool _used;
    private bool _holding;
    private readonly Action<int> _onHealth;

    public LastStandRune() => _onHealth = OnHealthChange;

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
        if (_holding) Flasher?.StopFlash();
        _holding = false;
    }

    private void OnHealthChange(int hp)
    {
        if (_used || hp != 1) return;
        // Set before the coroutine starts, so a later return to 1 HP cannot start a second one.
        _used = true;
        StartCoroutine(Stand());
    }

    private IEnumerator Stand()
    {
        PlayerHealth?.isInvincible.Flip();
        Flasher?.Flash();
        _holding = true;
        Knockback(knockbackObj)?.SetActive(true);
        Play(soundFX);
        // At level 3 the default 0.5 gives 1.5 seconds.
        yield return new WaitForSeconds(invulnDurationPerLevel * level);
        PlayerHealth?.isInvincible.UnFlip();
        Flasher?.StopFlash();
        // Cleared before Destroy, or OnDestroy would unflip a second time.
        _holding = false;
        Destroy(GameObject);
    }
}
