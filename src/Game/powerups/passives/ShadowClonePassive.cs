using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>
/// The dash skill: the player rushes at <see cref="dashSpeedMulti"/> times its speed for <see cref="dashDuration"/>
/// seconds leaving a trail (actions off meanwhile), and a shooting clone appears where the dash began for its
/// lifetime. A standing player dashes toward the aim (else the way it faces), so the skill always moves. <see cref="onUse"/> and <see cref="onEnd"/> let other components extend the dash.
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

    /// <summary>The aim, the last aim, or the way the sprite faces, as a unit direction.</summary>
    public static Vector3 StandingDirection(Player.PlayerController p)
    {
        var d = p.ShootJoystick is not null ? p.ShootJoystick.Dir : Vector2.Zero;
        if (d == Vector2.Zero) d = p.LastShootDir;
        if (d == Vector2.Zero) d = p.playerSprite is { FlipX: true } ? -Vector2.UnitX : Vector2.UnitX;
        d = Vector2.Normalize(d);
        return new Vector3(d.X, d.Y, 0f);
    }

    private IEnumerator Dash()
    {
        var p = player!;
        Dashing = true;
        p.disableAction.Flip();
        float was = p.moveSpeedMultiplier;
        p.moveSpeedMultiplier = was * dashSpeedMulti;
        p.standingDash = StandingDirection(p);
        if (spriteTrail is not null)
        {
            spriteTrail.Clear();
            spriteTrail.Emitting = true;
        }
        yield return new WaitForSeconds(dashDuration);
        p.moveSpeedMultiplier = was;
        p.standingDash = Vector3.Zero;
        if (spriteTrail is not null) spriteTrail.Emitting = false;
        p.disableAction.UnFlip();
        Dashing = false;
        onEnd?.Invoke();
    }
}
