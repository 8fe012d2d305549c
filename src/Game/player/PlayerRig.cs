using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Run;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Player;

/// <summary>
/// Builds the player of a battle in code: the "PlayerController" object with its health, weapon states, magazine,
/// flashers and shot detector; children "Sprite" (renderer and animator), "Collider" (the contact circle with
/// <see cref="PlayerCollider"/>), "GunPivot" (<see cref="PointAtMouse"/> and the <see cref="Gun"/> with its model)
/// and "ReloadBar"; and the two sticks and the aim cursor as their own objects. The projectile factory is created
/// when the scene has none.
/// </summary>
public static class PlayerRig
{
    public sealed class Options
    {
        public GunData? Gun;
        public PlayerBaseValues Character = new();
        public int MaxHP = 5;
        public Sprite? Sprite;

        /// <summary>The character's look in the game's sprite set (frames char_LOOK_idle/_walk/_run): the animator
        /// plays them on the "Idle", "Walk" and "Run" triggers. None, or a look without frames, keeps
        /// <see cref="Sprite"/> still.</summary>
        public string? Look = "shana";
        public float ColliderRadius = 0.35f;
        public ScreenFlash? DamageFlash;
    }

    public static PlayerController Create(Vector3 position, Options? options = null)
    {
        options ??= new Options();
        WeaponTemplates.RegisterAll();
        ObjectPooler.GetOrCreate();
        if (ProjectileFactory.SharedInstance is null || !ProjectileFactory.SharedInstance)
            new GameObject("ProjectileFactory").AddComponent<ProjectileFactory>();

        var sticks = new GameObject("Joysticks");
        var moveStick = new GameObject("MoveJoystick");
        moveStick.Transform.SetParent(sticks.Transform, false);
        var left = moveStick.AddComponent<Joystick>();
        left.joystickType = JoystickType.left;
        var shootStick = new GameObject("ShootJoystick");
        shootStick.Transform.SetParent(sticks.Transform, false);
        var right = shootStick.AddComponent<Joystick>();
        right.joystickType = JoystickType.right;

        // The skill button sits with the sticks; hidden until a skill passive initialises it.
        var skillBtn = new GameObject("SkillBtn").AddComponent<SkillBtn>();
        skillBtn.Transform.SetParent(sticks.Transform, false);

        var cursor = ShootingCursor.Instance is { } existing && existing ? existing : new GameObject("ShootingCursor").AddComponent<ShootingCursor>();

        var template = new Prefab(PlayerController.ObjectName, go =>
        {
            go.Layer = TagLayerUtil.PlayerLayer;
            go.Tag = "Player";
            var health = go.AddComponent<Health>();
            health._maxHP = options.MaxHP;
            health.HP = options.MaxHP;

            var spriteGo = Child(go, "Sprite");
            var sr = spriteGo.AddComponent<SpriteRenderer>();
            sr.Sprite = options.Sprite;
            sr.SortOffsetY = -0.5f;
            var anim = spriteGo.AddComponent<Animator>();
            anim.Renderer = sr;
            if (CharacterAnimations(options.Look) is { } looks)
            {
                anim.Controller = looks;
                sr.Sprite ??= GameSprites.Frames($"char_{options.Look}_idle")[0];
            }
            var flash = spriteGo.AddComponent<HitFlash>();
            flash.target = sr;

            var colGo = Child(go, "Collider");
            colGo.Layer = TagLayerUtil.PlayerLayer;
            colGo.AddComponent<CircleCollider2D>().Radius = options.ColliderRadius;
            var pcol = colGo.AddComponent<PlayerCollider>();
            pcol.health = health;
            pcol.spriteRenderer = sr;
            pcol.flasher = flash;
            pcol.damageScreenFlash = options.DamageFlash;
            // A dull thud, a few semitones under the monsters' own hit, when a monster runs into the player.
            var bump = colGo.AddComponent<UI.Options.PlaySFXOnContact>();
            bump.hitTag = TagLayerUtil.EnemyTag;
            bump.soundFX = UI.Options.SoundEffects.Bump();

            var pivot = Child(go, "GunPivot");
            pivot.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
            var aim = pivot.AddComponent<PointAtMouse>();
            aim.shootJoystick = right;
            var gun = pivot.AddComponent<Gun>();
            gun.defaultGun = options.Gun;

            var barRoot = Child(go, "ReloadBar");
            barRoot.Transform.LocalPosition = new Vector3(0f, 1.9f, 0f);
            var back = Child(barRoot, "Back");
            var backSr = back.AddComponent<SpriteRenderer>();
            backSr.Sprite = WeaponArt.Get("ui_bar_back");
            backSr.SortingLayer = SortingLayers.Overhead;
            back.Transform.LocalScale = new Vector3(1.1f * 4f, 0.35f * 4f, 1f);
            var fill = Child(barRoot, "Fill");
            var fillSr = fill.AddComponent<SpriteRenderer>();
            fillSr.Sprite = WeaponArt.Get("ui_bar_fill");
            fillSr.SortingLayer = SortingLayers.Overhead;
            fillSr.SortingOrder = 1;
            fill.Transform.LocalScale = new Vector3(0f, 0.2f * 4f, 1f);
            // The reload states show and hide the bar's parent, so the bar component sits one level below it.
            var bar = Child(barRoot, "Bar").AddComponent<ReloadBar>();
            bar.fill = fillSr;
            bar.width = 4f;
            barRoot.SetActive(false);

            var ammo = go.AddComponent<Ammo>();
            ammo.gun = gun;
            var pc = go.AddComponent<PlayerController>();
            pc.playerSprite = sr;
            pc.playerAnimator = anim;
            pc.playerHealth = health;
            pc.gun = gun;
            pc.ammo = ammo;
            pc.reloadBar = bar;
            pc.loadedCharacter = options.Character;
            pc.MoveJoystick = left;
            pc.ShootJoystick = right;
            pc.SelfSkillBtn = skillBtn;
            right.skillBtn = skillBtn;
            pc.playerCollider = pcol;
            pc.SC = cursor;
            pc.reloadStartSFX = "reload_start";
            pc.reloadEndSFX = "reload_end";
            pc.footstepSFX = "footstep";
            gun.player = pc;
            pcol.playerController = pc;
            go.AddComponent<PlayerFlasher>().flasher = flash;
            go.AddComponent<ShootDetector>().playerGun = gun;
        });

        var player = template.Instantiate(position, 0f, null);
        player.Name = PlayerController.ObjectName;
        var controller = player.GetComponent<PlayerController>()!;
        controller.gun!.LoadGun(options.Gun);
        return controller;
    }

    [ProcessConstant("animator controllers over the process-wide atlas, one per look")]

    private static readonly Dictionary<string, AnimatorController> s_looks = new(StringComparer.Ordinal);

    /// <summary>The idle, walk and run clips of a look as trigger states, or none when the sprite set lacks them.</summary>
    public static AnimatorController? CharacterAnimations(string? look)
    {
        if (string.IsNullOrEmpty(look)) return null;
        if (s_looks.TryGetValue(look, out var c)) return c;
        string prefix = $"char_{look}";
        if (GameSprites.Frames(prefix + "_idle").Length == 0) return null;
        c = new AnimatorController()
            .AddState("Idle", GameSprites.Clip(prefix + "_idle", 6f))
            .AddState("Walk", GameSprites.Clip(prefix + "_walk", 8f))
            .AddState("Run", GameSprites.Clip(prefix + "_run", 12f))
            .OnTrigger("Idle", "Idle")
            .OnTrigger("Walk", "Walk")
            .OnTrigger("Run", "Run");
        s_looks[look] = c;
        return c;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
