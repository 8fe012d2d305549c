/*
 * Counts death events until the threshold, then a coroutine turns on infinite ammo for the level's
 * duration. There is no cooldown: counting starts again from zero as soon as the effect ends.
 */
using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Meta;

/// <summary>Every so many kills (counted while it rests) the magazine never empties for a few seconds per level.</summary>
public class EtherealRune : Rune
{
    public float durationPerLevel = 1f;
    public int killsToActivate = 50;

    private int _count;
    private bool _active;
    private readonly Action<object?, object?> _onDeath;

    public EtherealRune() => _onDeath = OnDeath;

    public bool IsActive => _active;

    protected override void Init() => AddObserver(_onDeath, Health.DeathEvent);

    protected override void OnDestroy()
    {
        RemoveObserver(_onDeath, Health.DeathEvent);
        if (_active) player?.ammo?.infiniteAmmo.UnFlip();
        _active = false;
    }

    private void OnDeath(object? sender, object? arg)
    {
        // Kills made during the effect are not counted, since _active stops the test before the
        // increment.
        if (_active || ++_count < killsToActivate) return;
        _count = 0;
        StartCoroutine(Ethereal());
    }

    private IEnumerator Ethereal()
    {
        if (player?.ammo is not { } ammo) yield break;
        _active = true;
        ammo.infiniteAmmo.Flip();
        yield return new WaitForSeconds(durationPerLevel * level);
        // OnDestroy clears _active after its own UnFlip, so the flag keeps this from undoing the
        // same Flip twice.
        if (_active) ammo.infiniteAmmo.UnFlip();
        _active = false;
    }
}
