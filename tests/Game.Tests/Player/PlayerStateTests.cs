/*
 * Follows the player through its idle, shooting, reloading and disabled states by pressing the
 * stick or keys and stepping frames. Player builds a test gun with chosen cooldown, magazine and
 * reload time; Hold and Release then work a finger on the shooting stick. State gives the type of
 * the current state, and the waits are worked out from those times at 50 frames a second. The last
 * tests check how shooting and movement affect speed, facing and animation.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Tests.Player;

/// <summary>The weapon states driven through the shooting stick with scripted fingers (frames of 0.02 s).</summary>
public sealed class PlayerStateTests : IDisposable
{
    private readonly PlayerFixture _f = new();
    private PlayerController _pc = null!;
    private static readonly Vector2 OnShootStick = new(1000, 400);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The gun data is written out here and not loaded by name, so each test can choose its timing.
    /// The two frames at the end let the player reach its idle state before the test acts.
    /// </summary>
    private PlayerController Player(float cooldown = 0.3f, int maxAmmo = 10, float reload = 0.5f)
    {
        var data = new GunData
        {
            name = "TestGun", model = "RevolverModel", bullet = "RevolverBullet", damage = 5, projectileSpeed = 10,
            shotCooldown = cooldown, maxAmmo = maxAmmo, reloadDuration = reload,
        };
        _pc = PlayerRig.Create(Vector3.Zero, new PlayerRig.Options { Gun = data });
        _f.Camera.Target = _pc.Transform;
        _f.Step(2);
        return _pc;
    }

    /// <summary>
    /// Each finger lands 5 pixels further right than the one before. A landing is enough to hold
    /// the trigger; no slide is needed.
    /// </summary>
    private void Hold(int finger = 1) => _f.Device.TouchDown(finger, OnShootStick + new Vector2(finger * 5, 0));

    private void Release(int finger = 1) => _f.Device.TouchUp(finger);

    /// <summary>
    /// Compares the exact type, so ManualReloadState does not pass as ReloadState.
    /// </summary>
    private Type State => _pc.CurrentPlayerState!.GetType();

    [Fact]
    public void Holding_the_stick_shoots_at_once_and_releasing_waits_for_the_cooldown()
    {
        Player(cooldown: 0.3f);
        _pc.ammo!.infiniteAmmo.Flip(); // the magazine stays full
        Assert.Equal(typeof(IdleState), State);
        Hold();
        _f.Step(1);
        Assert.Equal(typeof(ShootingState), State);
        _f.Step(1);
        Assert.Equal(1, _f.Count(Shooter.BulletShotEvent));
        Release();
        // The shot left a cooldown of 0.3 s, or 15 frames. Three frames after the release the
        // state is still shooting but marked as leaving, and it gives way once the cooldown has
        // run out, without another shot.
        _f.Step(3);
        Assert.Equal(typeof(ShootingState), State);
        Assert.True(_pc.GetComponent<ShootingState>()!.IsLeaving);
        _f.Step(15);
        Assert.Equal(typeof(IdleState), State);
        Assert.Equal(1, _f.Count(Shooter.BulletShotEvent));
    }

    [Fact]
    public void Tapping_faster_than_the_cooldown_does_not_shoot_faster()
    {
        Player(cooldown: 0.3f);
        // With a full magazine a release leads back to idle and not into a reload, so the cooldown
        // is what limits the shots.
        _pc.ammo!.infiniteAmmo.Flip();
        // One tap takes four frames, two down and two up, so ten shots would come if each tap
        // fired.
        for (int i = 0; i < 10; i++)
        {
            Hold();
            _f.Step(2);
            Release();
            _f.Step(2);
        }
        // 0.8 s of tapping with a 0.3 s cooldown: shots at 0, 0.3 and 0.6 s at most.
        Assert.InRange(_f.Count(Shooter.BulletShotEvent), 2, 3);
    }

    [Fact]
    public void Holding_with_an_empty_magazine_reloads_instead_of_shooting()
    {
        Player();
        _pc.ammo!.amount = 0;
        Hold();
        _f.Step(1);
        Assert.Equal(typeof(ReloadState), State);
        // A reload from an empty magazine is forced, which means a held stick cannot break it off.
        Assert.True(_pc.GetComponent<ReloadState>()!.IsForce);
        Assert.Equal(0, _f.Count(Shooter.BulletShotEvent));
    }

    [Fact]
    public void Releasing_with_a_partial_magazine_reloads_and_a_new_touch_resumes_with_what_is_left()
    {
        Player(cooldown: 0.1f, maxAmmo: 10, reload: 1f);
        Hold();
        _f.Step(2);
        _pc.ammo!.amount = 3;
        Release();
        // Ten frames are enough for the 0.1 s cooldown to end but far less than the 1 s reload, so
        // the reload is still running when it is checked.
        _f.Step(10);
        Assert.Equal(typeof(ReloadState), State);
        Assert.False(_pc.GetComponent<ReloadState>()!.IsForce);
        Assert.True(_pc.reloadBar!.Transform.Parent!.GameObject.ActiveSelf);
        // A partial magazine allows the reload to be broken off. The bar's parent object is hidden
        // again at the same time.
        Hold(2);
        _f.Step(1);
        Assert.Equal(typeof(ShootingState), State);
        Assert.False(_pc.reloadBar.Transform.Parent!.GameObject.ActiveSelf);
        // The first shot may already have been fired in this frame, so both 2 and 3 rounds are
        // accepted.
        Assert.InRange(_pc.ammo.amount, 2, 3);
    }

    [Fact]
    public void A_forced_reload_cannot_be_cut_short_and_ends_shooting_when_the_stick_is_held()
    {
        Player(cooldown: 0.05f, maxAmmo: 3, reload: 0.5f);
        Hold();
        _f.Step(12); // three volleys empty the magazine
        Assert.Equal(typeof(ReloadState), State);
        Assert.True(_pc.GetComponent<ReloadState>()!.IsForce);
        // Letting go and touching again is what breaks off an unforced reload. Seven frames into a
        // reload of 25 it must have no effect here.
        Release();
        _f.Step(2);
        Hold(2);
        _f.Step(5);
        Assert.Equal(typeof(ReloadState), State);
        int reloads = 0;
        _pc.ammo!.OnReload += () => reloads++;
        // 25 frames are the full 0.5 s reload, so its end falls inside this stretch whatever part
        // had already passed.
        _f.Step(25);
        Assert.Equal(typeof(ShootingState), State);
        Assert.Equal(1, reloads); // the magazine was refilled, and shooting goes on from it
    }

    [Fact]
    public void A_finished_reload_without_the_stick_goes_idle_with_a_full_magazine()
    {
        Player(maxAmmo: 4, reload: 0.2f);
        // Emptying the magazine while idle is enough to start a reload; no touch is involved.
        _pc.ammo!.UseAmmo(4);
        _f.Step(1);
        Assert.Equal(typeof(ReloadState), State);
        // 15 frames are 0.3 s, more than the 0.2 s reload.
        _f.Step(15);
        Assert.Equal(typeof(IdleState), State);
        Assert.Equal(4, _pc.ammo.amount);
        Assert.Equal("reload_end", WeaponSounds.LastPlayed);
    }

    [Fact]
    public void The_reload_key_reloads_a_partial_magazine_from_idle_and_while_shooting()
    {
        Player(maxAmmo: 10, reload: 0.2f);
        _f.Device.Press(Engine.Input.Key.R);
        _f.Step(1);
        Assert.Equal(typeof(IdleState), State); // full: nothing to do
        _f.Device.Release(Engine.Input.Key.R);
        _pc.ammo!.amount = 5;
        // A frame with the key up has to pass, so that the next press counts as a new one.
        _f.Step(1);
        _f.Device.Press(Engine.Input.Key.R);
        _f.Step(1);
        Assert.Equal(typeof(ReloadState), State);
        _f.Device.Release(Engine.Input.Key.R);
        _f.Step(15);

        Hold();
        _f.Step(2);
        Assert.Equal(typeof(ShootingState), State);
        _f.Device.Press(Engine.Input.Key.R);
        _f.Step(1);
        // The same key leads to a different state when it interrupts shooting. The shot just fired
        // has left the magazine below full, so there is something to reload.
        Assert.Equal(typeof(ManualReloadState), State);
    }

    [Fact]
    public void Switching_actions_off_disables_the_weapon_until_every_cause_lets_go()
    {
        Player();
        Hold();
        _f.Step(2);
        // The switch counts its causes, so two flips need two undos. The state changes inside
        // these calls, with no frame stepped in between.
        _pc.disableAction.Flip();
        _pc.disableAction.Flip();
        Assert.Equal(typeof(DisabledState), State);
        Assert.False(_pc.gun!.isShooting);
        _pc.disableAction.UnFlip();
        Assert.Equal(typeof(DisabledState), State);
        _pc.disableAction.UnFlip();
        Assert.Equal(typeof(ShootingState), State); // the stick is still held
        Release();
        _f.Step(30);
        _pc.disableAction.Flip();
        _pc.ammo!.amount = 0;
        // The state after the lock is chosen from the present situation: a held stick gave
        // shooting above, and the magazine emptied during the lock gives a reload here.
        _pc.disableAction.UnFlip();
        Assert.Equal(typeof(ReloadState), State);
    }

    [Fact]
    public void Shooting_slows_the_walk_and_faces_the_aim()
    {
        var pc = Player();
        pc.loadedCharacter.ShootMoveSpeedMultiplier = 0.5f;
        // The touch is placed without Hold, whose sideways shift would change the deflection
        // worked out below.
        _f.Device.TouchDown(1, OnShootStick);
        _f.Step(1);
        // The offset is about 103 pixels long, which is enough to aim by hand. Its X decides the
        // facing: left flips the sprite, right does not.
        _f.Device.TouchMove(1, OnShootStick + new Vector2(-95, 40)); // by hand, down-left
        _f.Step(2);
        Assert.Equal(0.5f, pc.moveSpeedMultiplier);
        Assert.True(pc.faceMouse);
        Assert.True(pc.playerSprite!.FlipX);
        _f.Device.TouchMove(1, OnShootStick + new Vector2(95, 40)); // down-right
        _f.Step(1);
        Assert.False(pc.playerSprite.FlipX);
    }

    [Fact]
    public void The_character_runs_walks_while_shooting_and_idles_and_each_clip_plays_on()
    {
        var pc = Player();
        var anim = pc.playerAnimator!;
        Assert.NotNull(anim.Controller);
        _f.Device.Press(Engine.Input.Key.D);
        _f.Host.RunSeconds(0.5, 0.02);
        Assert.Equal("Run", anim.CurrentStateName);
        // A clip restarted on each frame would stay near zero, whereas 0.5 s of running brings it
        // past 0.4.
        Assert.True(anim.StateTime > 0.4f, "the run clip is not restarted every frame");
        Hold();
        _f.Step(2);
        // Shooting while moving swaps the run for the walk; the movement key is still down.
        Assert.Equal("Walk", anim.CurrentStateName);
        Release();
        _f.Device.Release(Engine.Input.Key.D);
        _f.Step(30);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void The_player_moves_with_the_keys_at_its_speed_and_stands_still_while_paused_or_knocked_back()
    {
        var pc = Player();
        pc.loadedCharacter.MoveSpeed = 5f;
        _f.Device.Press(Engine.Input.Key.D);
        _f.Host.RunSeconds(1.0, 0.02);
        // 5 units a second for one second gives 5. The range leaves room for a frame at the start
        // or end.
        Assert.InRange(pc.Transform.Position.X, 4.7f, 5.1f);
        // The movement key stays down throughout, so an unchanged X shows that the pause stops the
        // player. The flag is static and is cleared below before the movement lock is tested by
        // itself.
        Lanternfall.Game.Run.PauseController.isPaused = true;
        float x = pc.Transform.Position.X;
        _f.Step(10);
        Assert.Equal(x, pc.Transform.Position.X);
        Lanternfall.Game.Run.PauseController.isPaused = false;
        // The exact comparison shows that no part of a step gets through while the lock is held.
        pc.disableMove.Flip();
        _f.Step(10);
        Assert.Equal(x, pc.Transform.Position.X);
        pc.disableMove.UnFlip();
        _f.Device.Release(Engine.Input.Key.D);
        _f.Step(2);
        Assert.Equal(Vector3.Zero, pc.moveVec);
    }
}
