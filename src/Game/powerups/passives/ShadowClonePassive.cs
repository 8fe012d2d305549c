using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>
/// The dash skill: the player rushes at <see cref="dashSpeedMulti"/> times its speed for <see cref="dashDuration"/>
/// seconds leaving a trail (actions off meanwhile), and a shooting clone appears where the dash began for its
/// lifetime. <see cref="onUse"/> and <see cref="onEnd"/> let other components extend the dash.
/// </summary>
public class ShadowClonePassive : SkillPassive, IShadowClonePassive
{
    public float dashSpeedMulti = 3f;
    public float dashDuration = 0.25f;
    public GameObject? shadowClone { get; set; }
    public TimeToLive? shadowCloneLifetime;
    public TrailRenderer? spriteTrail;

    public event Action? onUse;
    public event Action? onEnd;

    public bool Dashing { get; private set; }

    protected override void Init()
    {
        base.Init();
        if (spriteTrail is not null && player?.playerSprite is { } sprite)
        {
            spriteTrail.Transform.SetParent(sprite.Transform, worldPositionStays: false);
            spriteTrail.Emitting = false;
        }
        shadowClone?.SetActive(false);
    }

    public override void PerformSkill()
    {
        if (player is null || player.playerHealth is { isDead: true }) return;
        Button?.SetCd((int)MathF.Floor(cooldown * 1000f));
        StartCoroutine(Dash());
        if (shadowClone is not null)
        {
            shadowClone.Transform.Position = player.Transform.Position;
            if (shadowClone.ActiveSelf) shadowClone.SetActive(false);
            shadowClone.SetActive(true);
            shadowCloneLifetime?.Refresh();
        }
        onUse?.Invoke();
    }

    private IEnumerator Dash()
    {
        var p = player!;
        Dashing = true;
        p.disableAction.Flip();
        float was = p.moveSpeedMultiplier;
        p.moveSpeedMultiplier = was * dashSpeedMulti;
        if (spriteTrail is not null)
        {
            spriteTrail.Clear();
            spriteTrail.Emitting = true;
        }
        yield return new WaitForSeconds(dashDuration);
        p.moveSpeedMultiplier = was;
        if (spriteTrail is not null) spriteTrail.Emitting = false;
        p.disableAction.UnFlip();
        Dashing = false;
        onEnd?.Invoke();
    }
}
