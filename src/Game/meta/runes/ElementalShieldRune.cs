/*
 * Burns and freezes feed one shared count; when it is full, a coroutine makes the player
 * invincible, waits, ends the effect and then sits out the cooldown. _counting closes the count
 * for that whole time, while _active covers only the shield itself. At level 2 the shield lasts 1
 * second and counting resumes after 9.
 */
using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Meta;

/// <summary>Every so many burns and freezes inflicted the player is untouchable for a few seconds per level (and
/// flashes); counting rests during it and a cooldown after it.</summary>
public class ElementalShieldRune : Rune
{
    public float secondsPerLevel = 0.5f;
    public float cooldown = 8f;
    public int inflictsToActivate = 40;
    public string? soundFX = "level_up";

    private int _count;
    private bool _counting = true;
    private bool _active;
    private readonly Action<object?, object?> _onInflict;

    public ElementalShieldRune() => _onInflict = OnInflict;

    public bool IsActive => _active;

    protected override void Init()
    {
        AddObserver(_onInflict, BurnSystem.InflictBurnEvent);
        AddObserver(_onInflict, FreezeSystem.InflictFreezeEvent);
    }

    protected override void OnDestroy()
    {
        RemoveObserver(_onInflict, BurnSystem.InflictBurnEvent);
        RemoveObserver(_onInflict, FreezeSystem.InflictFreezeEvent);
        // Destroyed in mid-shield, the rune must still give back the invincibility it switched on.
        if (_active) End();
    }

    private void OnInflict(object? sender, object? arg)
    {
        // While resting, the test stops before the increment, so those inflicts are not saved up.
        if (!_counting || ++_count < inflictsToActivate) return;
        _count = 0;
        StartCoroutine(Shield());
    }

    private IEnumerator Shield()
    {
        _counting = false;
        _active = true;
        PlayerHealth?.isInvincible.Flip();
        Flasher?.Flash();
        Play(soundFX);
        yield return new WaitForSeconds(secondsPerLevel * level);
        End();
        yield return new WaitForSeconds(cooldown);
        _counting = true;
    }

    private void End()
    {
        // Pairs each Flip with a single UnFlip, whether the coroutine or OnDestroy gets here
        // first.
        if (!_active) return;
        _active = false;
        PlayerHealth?.isInvincible.UnFlip();
        Flasher?.StopFlash();
    }
}
