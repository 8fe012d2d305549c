using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>
/// The skill that empties the magazine: the player stops, hides the gun and sprays random volleys from the passive's
/// own muzzle, one per shot cooldown × <see cref="shotCDMultiplier"/>, until one round is left, then fires that last
/// one with the gun back in hand. The skill button shows the spray plus a reload as its cooldown.
/// </summary>
public class DumpAmmoPassive : SkillPassive, IDumpAmmoPassive
{
    public float shotCDMultiplier { get; set; } = 0.4f;
    public Shooter? shooter;
    public Ammo? ammo;
    public Gun? gun;
    public bool _isSpraying;

    private readonly ProjectileRecipe _recipe = new();

    protected override void Init()
    {
        base.Init();
        ammo ??= player?.ammo;
        gun ??= player?.gun;
    }

    public override void PerformSkill()
    {
        if (ammo is null || gun is null || player is null) return;
        if (ammo.outOfAmmo || _isSpraying || player.playerHealth is { isDead: true }) return;
        Button?.SetCd((int)MathF.Floor((gun.shotCooldown * (ammo.amount - 1) * shotCDMultiplier + gun.reloadDuration) * 1000f));
        StartCoroutine(Spray());
    }

    private IEnumerator Spray()
    {
        var p = player!;
        _isSpraying = true;
        p.disableAction.Flip();
        p.disableAnimation.Flip();
        gun!.gunObj?.SetActive(false);
        var anim = p.playerAnimator;
        anim?.ResetTrigger("Idle");
        anim?.ResetTrigger("Run");
        anim?.ResetTrigger("Walk");
        anim?.SetTrigger("Special");
        // Bounded by the rounds at the start: with infinite ammo the magazine never drains.
        int left = ammo!.amount;
        while (ammo.amount > 1 && --left > 0 && !(p.playerHealth is { isDead: true }))
        {
            RandomVolley();
            yield return new WaitForSeconds(gun.shotCooldown * shotCDMultiplier);
        }
        p.disableAnimation.UnFlip();
        anim?.ResetTrigger("Special");
        anim?.SetTrigger("Idle");
        gun.gunObj?.SetActive(true);
        _isSpraying = false;
        p.disableAction.UnFlip();
        RandomVolley();
    }

    /// <summary>As many shots as the gun has muzzles, fanned 10° apart around a random direction.</summary>
    public void RandomVolley()
    {
        if (gun is null || shooter is null) return;
        Vector2 dir;
        do dir = new Vector2(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
        while (dir == Vector2.Zero);
        int shots = Math.Max(1, gun.shooters.Count);
        for (int i = 0; i < shots; i++)
        {
            gun.FillProjectileRecipe(_recipe);
            shooter.Shoot(_recipe, Projectile.Rotate(dir, i * 10f), gun.numOfProjectiles, gun.spread, 0f);
        }
        WeaponSounds.Play(gun.gunData?.gunshotSFX);
        for (int i = 0; i < shots; i++) gun.RaiseShotEvent();
    }
}
