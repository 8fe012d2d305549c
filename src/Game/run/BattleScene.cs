using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Run;

/// <summary>
/// Builds the "Battle" scene: the controller with its pause, music and flash; the movement and steering systems;
/// the camera; the player with the chosen gun and its circle of light; the HUD; and the horde.
/// </summary>
public static class BattleScene
{
    public const string Name = "Battle";

    private static readonly HostLocal<Func<string, Sprite?>> s_spriteSource = new(() => static name => GameSprites.TryGet(name, out var s) ? s : null);

    /// <summary>The game's art: the darkness mask and a solid white region of the atlas (set where the art is built).</summary>
    public static Func<string, Sprite?> SpriteSource { get => s_spriteSource.Value; set => s_spriteSource.Value = value; }

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // The battle needs the game's code compiled: a warm-up still under way is given a moment of the load (a
        // frame left out of the run's spike figures) rather than the first seconds of play.
        Lanternfall.Engine.Platform.CodeWarmup.Wait(3000);
        VictoryRewards.Prepare();
        Replays.ReplaySystem.BeginBattle();
        MonsterTemplates.IgnoreMonsterContacts();
        MonsterAttackTemplates.IgnoreCrowdContacts();
        Pickups.Summons.SummonTemplates.SetUpLayers();
        NotificationCenter.instance.Clear();
        RunOutcome.Reset();
        var pooler = ObjectPooler.GetOrCreate();

        new GameObject("MoveSystem2D").AddComponent<MoveSystem2D>();
        StatusSystems.Create();
        var ai = new GameObject("AIController").AddComponent<AIController>();

        var camGo = new GameObject("MainCamera");
        var cam = camGo.AddComponent<Camera>();

        var root = new GameObject("GameController");
        var pause = root.AddComponent<PauseController>();
        root.AddComponent<BattleMusic>();
        var gc = root.AddComponent<GameController>();
        root.AddComponent<BattleStats>();
        root.AddComponent<ChoiceGlyphWarmup>();
        root.AddComponent<HeapSettle>();
        root.AddComponent<Pickups.Summons.SummonReport>();
        gc.pauseController = pause;
        gc.PixelPerfectCameras.Add(cam);

        var hud = BattleHud.Create(out var flash);
        gc.hud = hud.GameObject;
        gc.screenFlash = flash;
        hud.GameObject.SetActive(false);

        // A battle started directly (tests, --scene Battle) still reads the profile with the static data in place.
        GameStaticData.Create();
        LoadoutInitializer.ResolveSelection(null, null);
        var character = Loadout.CharacterSelection!;
        var look = character.look ?? character.name.ToLowerInvariant();
        var player = PlayerRig.Create(Vector3.Zero, new PlayerRig.Options
        {
            Gun = Loadout.GunSelection,
            Character = character.ToBaseValues(),
            MaxHP = character.startHP,
            Look = look,
            DamageFlash = flash,
            Sprite = SpriteSource($"char_{look}_idle_0"),
        });
        var playerGo = player.GameObject;
        var loadout = root.AddComponent<LoadoutInitializer>();
        loadout.player = player;
        loadout.playerAnimator = player.playerAnimator;
        loadout.playerHealth = player.playerHealth;
        loadout.gun = player.gun;
        pooler.player = playerGo.Transform;
        ai.followTransform = playerGo.Transform;
        cam.Target = playerGo.Transform;
        Health.PlayerHealth = player.playerHealth;

        // The vision-range stat scales this parent; the run states tween the fog revealer's own scale inside it.
        var vision = new GameObject("PlayerVision") { Tag = Lanternfall.Game.Powerups.StatChangeRule.PlayerVisionTag };
        vision.Transform.SetParent(playerGo.Transform, worldPositionStays: false);
        var fog = new GameObject("FogRevealer");
        fog.Transform.SetParent(vision.Transform, worldPositionStays: false);
        fog.Transform.LocalScale = new Vector3(0, 0, 1);
        var dark = fog.AddComponent<VisionDarkness>();
        dark.mask = SpriteSource("vision_mask");
        dark.solid = SpriteSource("white") ?? RenderSystem.WhiteSprite;

        gc.player = playerGo;
        gc.playerHealth = player.playerHealth;
        gc.playerFogRevealer = fog;
        gc.playerCameraRig = playerGo.AddComponent<CameraRig>();
        hud.Bind(player);
        gc.mouseAmmoUI = hud.CreateMouseAmmo();
        root.AddComponent<Lanternfall.Game.UI.Effects.BattleEffects>();
        gc.powerupGenerator = new GameObject("PowerupGenerator").AddComponent<Lanternfall.Game.Powerups.PowerupGenerator>();
        loadout.powerupGenerator = gc.powerupGenerator;
        loadout.Initialize();

        // Before the map initialiser starts: it attaches the equipped runes through this.
        root.AddComponent<RuneApplier>();
        if (EventSystem.Current is null) UIFactory.EventSystem();
        if (BattleSetup.UseTrainingHorde)
        {
            // No field: the stand-in horde, and a run that lasts until the player falls.
            var timer = new GameObject("GameTimer").AddComponent<GameTimer>();
            timer.timeLimit = float.MaxValue;
            gc.gameTimer = timer;
            var horde = new GameObject("TrainingHorde").AddComponent<TrainingHorde>();
            horde.target = BattleSetup.TrainingHordeSize;
        }
        else
        {
            if (BattleSetup.MapName.Length > 0)
            {
                var map = MapCatalog.Find(BattleSetup.MapName);
                if (map is null) Lanternfall.Engine.EngineLog.Warning($"No map named '{BattleSetup.MapName}'; playing {MapCatalog.DefaultMapName}");
                SelectedMap.MapData = map ?? SelectedMap.MapData;
            }
            var world = BattleWorld.Build(playerGo);
            loadout.mapBgRenderers.AddRange(world.groundTiles);
            if (world.mapInitializer is { } mapInit) mapInit.MapLoaded += loadout.ApplyMapBackground;
            gc.gameTimer = world.gameTimer;
            var darkness = world.GameObject.AddComponent<DifficultyInitializer>();
            darkness.hordeSpawner = world.hordeSpawner;
            darkness.bossSpawner = world.bossSpawner;
            darkness.gameController = gc;
            darkness.playerXP = world.playerXP;
            darkness.gameTimer = world.gameTimer;
            darkness.mapInitializer = world.mapInitializer;
            BossHud.Create(world.bossSpawner, world.gameTimer);
            gc.playerXP = playerGo.GetComponent<PlayerXP>();
            hud.BindXP(gc.playerXP);
            gc.ApplyCameraRule();
        }
        var score = root.AddComponent<ScoreCalculator>();
        score.gameTimer = gc.gameTimer;
        score.playerXP = gc.playerXP;
        root.AddComponent<HitlessDetector>().playerHealth = player.playerHealth;
        var recorder = root.AddComponent<RunRecorder>();
        recorder.gameTimer = gc.gameTimer;
        recorder.playerHealth = player.playerHealth;
        recorder.playerXP = gc.playerXP;
        root.GetComponent<Lanternfall.Game.UI.Effects.BattleEffects>()!.forward = recorder;
        gc.endScreen = EndScreenUIC.Create();
        gc.rebirthPanel = RebirthPanel.Create();
        player.OnKnockback ??= KnockbackBurst.Create(playerGo.Transform);
        CombatFeedback.ReportHit = BattleReport.Record;

        BattleMenus.Create(gc);
        Services.TandemSDK.Ensure();
        Services.GiftPanel.Create();
        Services.GMEvent.CreateIfFlagged();
        gc.haloPowerup ??= Powerups.Passives.HaloOffer.Powerup();
        if (BattleSetup.Autoplay && Replays.ReplaySystem.Current?.Playback is null) root.AddComponent<AutoplayBot>();
        if (StatusShowcase.Kind.Length > 0) root.AddComponent<StatusShowcase>();
        SeamCheck.Create(SeamScope.Battle, SeamScope.Component).contentCheck = BattleContentCheck.ForCurrentBattle;
    }
}
