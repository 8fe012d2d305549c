using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Player;

/// <summary>
/// A shooting range ("--scene Arsenal"): the real player with a gun, the sticks, the cursor and a ring of the
/// roster's monsters walking in. It fires on its own at the nearest monster until F hands the trigger back; keys
/// 1–8 switch between the eight guns; the gun's name and the magazine show at
/// the top. For trying the weapons and the controls without the rest of the battle.
/// </summary>
public static class ArsenalSampleScene
{
    public const string SceneName = "Arsenal";

    public static void Register() => SceneManager.Register(SceneName, _ => Create(120));

    public static void Create(int monsters)
    {
        var host = GameHost.Current!;
        if (host.GetSystem<RenderSystem>() is null) host.AddSystem(new RenderSystem());
        _ = GameSprites.Atlas;
        MonsterTemplates.Frames ??= GameSprites.Frames;
        // A range fires on its own (auto-aim at the nearest monster) until F hands the trigger back.
        Joystick.DebugAutoShoot = true;
        MonsterTemplates.IgnoreMonsterContacts();
        new GameObject("MoveSystem").AddComponent<MoveSystem2D>();
        // A run timer without a limit: the play clock that times hit flashes advances as in a battle.
        new GameObject("GameTimer").AddComponent<Lanternfall.Game.Run.GameTimer>().timeLimit = float.MaxValue;
        var pooler = ObjectPooler.GetOrCreate();

        var player = PlayerRig.Create(Vector3.Zero, new PlayerRig.Options
        {
            Gun = GunData.Load(GunData.AssetNames[0]),
            MaxHP = 99,
            Sprite = GameSprites.TryGet("char_shana_idle_0", out var s) ? s : null,
        });
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Target = player.Transform;
        var controller = new GameObject("AIController").AddComponent<AIController>();
        controller.followTransform = player.Transform;
        pooler.player = player.Transform;

        var range = new GameObject("Range").AddComponent<Range>();
        range.player = player;
        range.count = monsters;
    }

    private sealed class Range : Component
    {
        public PlayerController? player;
        public int count;
        private string[] _kinds = Array.Empty<string>();
        private int _next;

        protected override void Start()
        {
            var pooler = ObjectPooler.SharedInstance!;
            pooler.AddObject(MonsterTemplates.DamagePopupKey, MonsterTemplates.DamagePopupTemplate(), max: 400);
            var list = new List<string>();
            foreach (var monster in MonsterTemplates.Roster)
            {
                if (monster.boss) continue;
                pooler.AddObject(monster.name, MonsterTemplates.Create(monster));
                list.Add(monster.name);
            }
            _kinds = list.ToArray();
        }

        protected override void Update()
        {
            var input = InputSystem.Current;
            if (input is not null && player is not null)
            {
                if (input.WasKeyPressed(Key.F)) Joystick.DebugAutoShoot = !Joystick.DebugAutoShoot;
                for (int i = 0; i < GunData.AssetNames.Length; i++)
                {
                    if (!input.WasKeyPressed(Key.D1 + i)) continue;
                    player.gun!.LoadGun(GunData.Load(GunData.AssetNames[i]));
                    player.ammo!.Reload();
                }
            }
            var pooler = ObjectPooler.SharedInstance;
            if (pooler is null || player is null || _kinds.Length == 0) return;
            int live = AIController.SharedInstance?.aiCout ?? 0;
            for (int i = 0; i < 6 && live + i < count; i++)
            {
                float a = GameRandom.Range(0f, MathF.Tau);
                var p = player.Transform.Position2D + new Vector2(MathF.Cos(a), MathF.Sin(a)) * GameRandom.Range(12f, 15f);
                pooler.GetPooledObject(_kinds[(_next++ % 7 == 6) ? GameRandom.Range(0, _kinds.Length) : GameRandom.Range(0, Math.Min(5, _kinds.Length))], new Vector3(p, 0f));
            }
        }

        protected override void LateUpdate()
        {
            if (player?.gun?.gunData is not { } g || player.ammo is null) return;
            var (w, _) = Joystick.ScreenSize;
            Draw2D.Rect(new RectF(w * 0.5f - 90, 12, 180, 14), new Color32(0, 0, 0, 120));
            float k = player.ammo.maxAmmo > 0 ? (float)player.ammo.amount / player.ammo.maxAmmo : 0f;
            Draw2D.Rect(new RectF(w * 0.5f - 88, 14, 176 * k, 10), new Color32(250, 220, 120));
        }
    }
}
