/*
 * Hooks the shadow clone passive's start and end callbacks. OnUse turns on invincibility and the
 * harm object; OnEnd turns the harm object off, triggers the knockback object and starts the
 * coroutine that lifts invincibility after a delay.
 */
using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>Makes the dash a strike: the player is invincible during it and its harm object hurts what it passes
/// (gun damage × <see cref="multiple"/>); at its end monsters around are pushed away and 0.1 s later the
/// invincibility ends.</summary>
public class DamageOnShadowCloneDash : Component
{
    public float multiple = 2f;
    public Harmful? harm;
    public GameObject? knockbackObj;
    public ShadowClonePassive? passive;

    private readonly Action _onUse, _onEnd;
    /// <summary>
    /// True while this component has a Flip on the player's invincibility that it still has to
    /// undo.
    /// </summary>
    private bool _invincible;

    public DamageOnShadowCloneDash()
    {
        _onUse = OnUse;
        _onEnd = OnEnd;
    }

    protected override void Start()
    {
        // A passive assigned beforehand is kept; otherwise it is looked up under the parent
        // player, inactive objects included.
        passive ??= GetComponentInParent<PlayerController>()?.GetComponentInChildren<ShadowClonePassive>(includeInactive: true);
        if (passive is null)
        {
            Log.GameWarning("DamageOnShadowCloneDash: the player has no shadow clone");
            return;
        }
        passive.onUse += _onUse;
        passive.onEnd += _onEnd;
        harm?.GameObject.SetActive(false);
        knockbackObj?.SetActive(false);
        if (harm is not null) Pickups.Summons.SummonStats.RegisterSource(harm.Name);
    }

    protected override void OnDestroy()
    {
        // Start subscribes only when it has a passive, so without one there is nothing to undo.
        if (passive is null) return;
        passive.onUse -= _onUse;
        passive.onEnd -= _onEnd;
    }

    private void OnUse()
    {
        var p = PlayerController.Instance;
        // The flag stops a second dash from flipping again while the first Flip stands, since only
        // one UnFlip follows.
        if (p?.playerHealth is { } h && !_invincible)
        {
            h.isInvincible.Flip();
            _invincible = true;
        }
        if (harm is not null && p?.gun is { } gun)
        {
            // Rounded down, so 7.3 damage × 2 gives 14; set before activation so the object starts
            // with the current value.
            harm.damageAmount = (int)MathF.Floor(gun.damage * multiple);
            harm.GameObject.SetActive(true);
        }
    }

    private void OnEnd()
    {
        harm?.GameObject.SetActive(false);
        if (knockbackObj is not null)
        {
            // Switching an already active object on would change nothing, so it goes off first to
            // be enabled afresh.
            if (knockbackObj.ActiveSelf) knockbackObj.SetActive(false);
            knockbackObj.SetActive(true);
        }
        StartCoroutine(EndInvincibility());
    }

    private IEnumerator EndInvincibility()
    {
        yield return new WaitForSeconds(0.1f);
        if (_invincible && PlayerController.Instance?.playerHealth is { } h) h.isInvincible.UnFlip();
        _invincible = false;
    }
}
