/*
 * Changes options in the middle of a battle and checks that the system behind each one follows,
 * without a reload. The constructor loads a seeded battle with a horde of eight and runs it until
 * combat begins. Most tests write a key through Settings and then read the live object: the camera
 * shake, the flash panel, a monster's outline, a bullet's opacity, the window or the aiming stick.
 * Three helpers at the end pick the monsters and bullets that are active in the scene. Two tests
 * change no option and check the reticle and the player's contact sound.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;
using Lanternfall.Game.Tests.Run;
using Lanternfall.Game.UI.Options;

namespace Lanternfall.Game.Tests.UI.Options;

/// <summary>Each stored option reaching the part of a running battle it controls, changed while the battle runs.</summary>
public sealed class OptionsReachTheGameTests : IDisposable
{
    private readonly BattleTestBed _bed;
    private readonly GameController _gc;

    /// <summary>
    /// The map is cleared before loading because it is static. The fixed seed keeps the random part
    /// of the battle the same from run to run.
    /// </summary>
    public OptionsReachTheGameTests()
    {
        SelectedMap.MapData = null;
        _bed = new BattleTestBed(seed: 3, autoplay: false, horde: 8);
        _gc = GameController.Instance!;
        _bed.Seconds(1.7);
        Assert.IsType<CombatState>(_gc.CurrentState);
    }

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(40, 0.4f)]
    [InlineData(0, 0f)]
    public void Shake_intensity_scales_every_new_shake_and_0_starts_none(int percent, float intensity)
    {
        Settings.SetInt(GameOptions.CameraShakeIntensityKey, percent);
        var shake = CameraShake.Current!;
        Assert.Equal(intensity, shake.Intensity, 3);
        // Shakes left over from the battle are stopped first, so ActiveCount counts only the one
        // started next.
        shake.StopAll();
        shake.ShakeExplosion2D(new Vector2(1, 1), 0);
        // At 0 percent no shake is started at all, instead of one with no strength.
        Assert.Equal(percent > 0 ? 1 : 0, shake.ActiveCount);
        Settings.SetInt(GameOptions.CameraShakeKey, 0);
        Assert.False(shake.Enabled);
    }

    /// <summary>
    /// Full intensity gives the panel an alpha of 110, so 50 percent gives 55. At 0 the panel stays
    /// inactive and its alpha reads 0.
    /// </summary>
    [Theory]
    [InlineData(100, 110, true)]
    [InlineData(50, 55, true)]
    [InlineData(0, 0, false)]
    public void Flash_intensity_scales_the_white_flash_and_0_shows_none(int percent, int alpha, bool shown)
    {
        Settings.SetInt(GameOptions.ScreenFlashIntensityKey, percent);
        var flash = _gc.screenFlash!;
        flash.Flash(1);
        Assert.Equal(shown, flash.flashPanel!.ActiveSelf);
        Assert.Equal(alpha, flash.flashPanel.GetComponent<Graphic>()!.Color.A);
    }

    [Fact]
    public void Damage_numbers_off_leaves_hits_without_numbers()
    {
        var monster = FirstMonster();
        // The popup pool is registered here, so that both counts below have a pool to read.
        ObjectPooler.SharedInstance!.AddObject(MonsterTemplates.DamagePopupKey, MonsterTemplates.DamagePopupTemplate(), max: 400);
        Settings.SetInt(GameOptions.DamageNumbersKey, 0);
        // Counting from this baseline keeps the test independent of popups already showing: the
        // hit with the option off must leave the count alone, the one with it on must add exactly
        // one.
        int before = ObjectPooler.SharedInstance!.GetPoolActiveCount(MonsterTemplates.DamagePopupKey);
        monster.GetComponent<DamagePopupSpawner>()!.OnDamageTaken(5);
        Assert.Equal(before, ObjectPooler.SharedInstance.GetPoolActiveCount(MonsterTemplates.DamagePopupKey));
        Settings.SetInt(GameOptions.DamageNumbersKey, 1);
        monster.GetComponent<DamagePopupSpawner>()!.OnDamageTaken(5);
        Assert.Equal(before + 1, ObjectPooler.SharedInstance.GetPoolActiveCount(MonsterTemplates.DamagePopupKey));
    }

    /// <summary>
    /// Monsters refer to one outline style, so a single alpha change reaches them all. The test
    /// proves it by reading the new alpha through a renderer it fetched before the option changed.
    /// </summary>
    [Fact]
    public void Monsters_share_the_outline_that_the_option_turns_off()
    {
        var sr = FirstMonster().GetComponentInChildren<SpriteRenderer>()!;
        Assert.Same(OutlineMaterial.Monsters.Style, sr.SharedOutline);
        Assert.Equal(255, sr.SharedOutline!.Color.A);
        Settings.SetInt(GameOptions.MonsterOutlineKey, 0);
        Assert.Equal(0, sr.SharedOutline.Color.A);
    }

    [Fact]
    public void Own_effects_opacity_fades_the_players_bullets()
    {
        Settings.SetInt(GameOptions.OwnEffectsOpacityKey, 30);
        InputSystem.Current!.Scripted!.PressMouse();
        // The bullet is created some frames after the press, so the battle runs until one is
        // active or the limit is reached.
        Assert.True(_bed.RunUntil(() => ActiveBullet() is not null, 5), "no bullet was fired");
        InputSystem.Current.Scripted.ReleaseMouse();
        var sr = ActiveBullet()!.GetComponent<SpriteRenderer>()!;
        // Being in the shared group matters as much as the value: it lets one write to the group's
        // alpha, 30 percent as 0.3, apply to its members.
        Assert.Same(OwnEffects.Group, sr.Opacity);
        Assert.Equal(0.3f, sr.Opacity!.Alpha, 3);
    }

    [Fact]
    public void Display_and_text_options_reach_the_window_the_cameras_and_the_labels()
    {
        Settings.SetInt(GameOptions.VSyncKey, 0);
        Settings.SetInt(GameOptions.FrameRateCapKey, 60);
        Settings.SetInt(GameOptions.PixelPerfectKey, 0);
        Settings.SetInt(GameOptions.TextSizeKey, 3);
        // A short run separates the writes from the reads, so these options may take effect on a
        // following frame.
        _bed.Seconds(0.05);
        Assert.False(Window.VSync);
        Assert.Equal(60, Window.TargetFps);
        Assert.False(Camera.Main!.PixelPerfect);
        // The stored text size is an index into TextScales, not a scale.
        Assert.Equal(GameOptions.TextScales[3], Label.TextScale);
    }

    [Fact]
    public void Auto_aim_at_the_nearest_ignores_the_mouse_and_by_hand_follows_it()
    {
        var stick = _gc.player!.GetComponent<PlayerController>()!.ShootJoystick!;
        var input = InputSystem.Current!.Scripted!;
        var cam = Camera.Main!;
        var playerPos = _gc.player!.Transform.Position2D;
        // Aim far to the left of the player with the mouse, fire held.
        input.MoveMouse(cam.WorldToScreen(playerPos + new Vector2(-6, 0)));
        input.PressMouse();
        _bed.Seconds(0.1);
        Assert.True(stick.Dir.X < 0, "by hand the mouse aims");

        Settings.SetInt(GameOptions.AimModeKey, (int)AimMode.AutoNearest);
        // No frame runs after the mode changes, so Dir must already reflect the new mode when it
        // is read. That also keeps the monsters where they were for the comparison.
        var dir = stick.Dir;
        var nearest = Nearest(playerPos);
        // For directions of length 1, a dot product above 0.98 means they lie within about 11
        // degrees of each other.
        Assert.True(Vector2.Dot(dir, Vector2.Normalize(nearest - playerPos)) > 0.98f, $"{dir} does not point at the nearest monster");
        input.ReleaseMouse();
    }

    [Fact]
    public void The_gamepad_reticle_shows_in_combat_and_hides_in_the_pause_menu()
    {
        Assert.True(ShootingCursor.Instance!.gamepadCursorVisible);
        _gc.ChangeState<PauseState>();
        Assert.False(ShootingCursor.Instance.gamepadCursorVisible);
        // Resume is called on the state component itself, the way out of the pause that should
        // bring the reticle back.
        _gc.GetComponent<PauseState>()!.Resume();
        Assert.True(ShootingCursor.Instance.gamepadCursorVisible);
    }

    /// <summary>
    /// Checks the wiring only: the tag the component reacts to, and a sound with at least one clip
    /// and semitone variation. No collision is played out.
    /// </summary>
    [Fact]
    public void The_player_thuds_when_a_monster_runs_into_it()
    {
        var bump = _gc.player!.GetComponentInChildren<PlaySFXOnContact>()!;
        Assert.Equal(Lanternfall.Game.Core.TagLayerUtil.EnemyTag, bump.hitTag);
        Assert.True(bump.soundFX is { useSemitones: true, clips.Count: > 0 });
    }

    [Fact]
    public void The_colour_blind_palette_recolours_monster_shots_and_blasts_as_they_appear_and_the_powerup_numbers()
    {
        PrefabCatalog.TryGet(MonsterAttackTemplates.MonsterExplosion, out var template);
        var first = EngineObject.Instantiate(template!);
        _bed.Seconds(0.02);
        var normal = first.GetComponent<SpriteRenderer>()!.Color;
        Settings.SetInt(GameOptions.ColorBlindPaletteKey, 1);
        // Colours are picked when an object is enabled, so the blast is switched off and on to
        // take up the new palette, as a pooled object would when used again.
        first.SetActive(false);
        first.SetActive(true);
        var shot = first.GetComponent<SpriteRenderer>()!.Color;
        Assert.NotEqual(normal, shot);
        Assert.True(shot.B > shot.R, "a colour-blind blast is blue, away from the player's yellow and orange");
        PrefabCatalog.TryGet(MonsterAttackTemplates.MonsterBullet, out var shotTemplate);
        var bullet = EngineObject.Instantiate(shotTemplate!);
        _bed.Seconds(0.02);
        // Monster bullets change to another sprite under this palette, where the blast changes its
        // colour.
        Assert.Equal("bullet_monster_cb", bullet.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Settings.SetInt(GameOptions.ColorBlindPaletteKey, 0);
        bullet.SetActive(false);
        bullet.SetActive(true);
        // The colour-blind name also begins with bullet_monster, so the prefix check alone would
        // pass on the wrong sprite; the next assertion rules that out.
        Assert.StartsWith("bullet_monster", bullet.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.NotEqual("bullet_monster_cb", bullet.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Settings.SetInt(GameOptions.ColorBlindPaletteKey, 1);
        // The opening tags for good and bad numbers follow the setting as soon as it is written.
        Assert.Equal("<color=#4DB8FF>", GamePalette.PositiveOpen);
        Assert.Equal("<color=#FFA02E>", GamePalette.NegativeOpen);
    }

    [Fact]
    public void Auto_aim_with_override_follows_a_moving_mouse_then_returns_to_the_nearest()
    {
        Settings.SetInt(GameOptions.AimModeKey, (int)AimMode.AutoWithOverride);
        var stick = _gc.player!.GetComponent<PlayerController>()!.ShootJoystick!;
        var input = InputSystem.Current!.Scripted!;
        var cam = Camera.Main!;
        var playerPos = _gc.player!.Transform.Position2D;
        // Unit direction to the nearest monster. It needs a monster that is not exactly on the
        // player, as a zero vector cannot be normalised.
        var nearest = Vector2.Normalize(Nearest(playerPos) - playerPos);
        // Aim away from the nearest monster by hand.
        input.MoveMouse(cam.WorldToScreen(playerPos - nearest * 6));
        input.PressMouse();
        _bed.Seconds(0.1);
        // The mouse was put six units away on the opposite side, so aiming by hand gives a
        // negative dot product.
        Assert.True(Vector2.Dot(Vector2.Normalize(stick.Dir), nearest) < 0, "a moving mouse aims by hand");
        // Waits a little longer than the time for which a mouse movement keeps the aim.
        _bed.Seconds(Lanternfall.Game.Player.Joystick.MouseOverrideSeconds + 0.2);
        // The battle has moved on during the wait, so the nearest monster and the player's
        // position are both read again.
        nearest = Vector2.Normalize(Nearest(_gc.player.Transform.Position2D) - _gc.player.Transform.Position2D);
        Assert.True(Vector2.Dot(stick.Dir, nearest) > 0.95f, "a still mouse hands the aim back to the nearest monster");
        input.ReleaseMouse();
    }

    /// <summary>
    /// Considers active monsters only. First throws if there are none, so the caller needs a living
    /// horde.
    /// </summary>
    private static Vector2 Nearest(Vector2 from)
    {
        var list = new List<AIComponent>();
        EngineObject.FindObjectsOfType(list);
        return list.Where(m => m.GameObject.ActiveInHierarchy).Select(m => m.Transform.Position2D).OrderBy(p => Vector2.Distance(p, from)).First();
    }

    private static GameObject FirstMonster()
    {
        var list = new List<AIComponent>();
        EngineObject.FindObjectsOfType(list);
        return list.First(m => m.GameObject.ActiveInHierarchy).GameObject;
    }

    /// <summary>
    /// Returns null while no projectile is active, which lets RunUntil poll it.
    /// </summary>
    private static Projectile? ActiveBullet()
    {
        var list = new List<Projectile>();
        EngineObject.FindObjectsOfType(list);
        return list.FirstOrDefault(p => p.GameObject.ActiveInHierarchy);
    }
}
