using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A sandbox of the monster side of a fight ("--scene Horde"): a stand-in hero walks a slow circle with a damaging
/// aura and a knockback pulse, and a ring spawner keeps a horde of the roster's monsters coming. Shows steering,
/// separation, knockback, damage numbers and deaths without the player and gun code.
/// </summary>
public static class HordeSampleScene
{
    public const string SceneName = "Horde";

    public static void Register() => SceneManager.Register(SceneName, _ => Create(300));

    public static void Create(int monsters)
    {
        var host = GameHost.Current!;
        if (host.GetSystem<RenderSystem>() is null) host.AddSystem(new RenderSystem());
        MonsterTemplates.IgnoreMonsterContacts();

        new GameObject("MoveSystem").AddComponent<MoveSystem2D>();
        // A run timer without a limit: the play clock that times hit flashes advances as in a battle.
        new GameObject("GameTimer").AddComponent<Lanternfall.Game.Run.GameTimer>().timeLimit = float.MaxValue;

        var hero = new GameObject("Hero");
        hero.Layer = TagLayerUtil.PlayerLayer;
        var heroSprite = hero.AddComponent<SpriteRenderer>();
        heroSprite.Sprite = Sprite.FromTexture(TextureStore.White);
        heroSprite.Color = new Color32(255, 214, 120);
        hero.Transform.LocalScale = new Vector3(10f, 10f, 1f);
        hero.AddComponent<HeroWalk>();

        var aura = new GameObject("Aura");
        aura.Layer = TagLayerUtil.BulletLayer;
        var auraBody = aura.AddComponent<CircleCollider2D>();
        auraBody.Radius = 1.6f;
        auraBody.IsTrigger = true;
        var harm = aura.AddComponent<PersistentHarm>();
        harm.damageAmount = 1;
        harm.secondsPerTick = 0.3f;
        aura.AddComponent<FollowTarget>().target = hero.Transform;
        aura.AddComponent<Pulse>();

        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Target = hero.Transform;

        var controller = new GameObject("AIController").AddComponent<AIController>();
        controller.followTransform = hero.Transform;

        if (ObjectPooler.SharedInstance is null) ObjectPooler.Create();
        var spawner = new GameObject("RingSpawner").AddComponent<RingSpawner>();
        spawner.target = hero.Transform;
        spawner.count = monsters;
    }

    /// <summary>Walks a wide, slow circle so the horde has to follow.</summary>
    private sealed class HeroWalk : Component
    {
        protected override void Update()
        {
            float t = (float)Time.ElapsedTime * 0.25f;
            Transform.Position = new Vector3(MathF.Cos(t) * 6f, MathF.Sin(t) * 6f, 0f);
        }
    }

    private sealed class FollowTarget : Component
    {
        public Transform? target;

        protected override void FixedUpdate()
        {
            if (target is not null) Transform.Position = target.Position;
        }
    }

    /// <summary>Every 1.5 s a knockback pulse from the aura throws the nearest monsters back.</summary>
    private sealed class Pulse : Component
    {
        private float _timer;
        private readonly Collider2D?[] _hits = new Collider2D?[64];
        private Knockback? _kb;

        protected override void Start()
        {
            _kb = AddComponent<Knockback>();
            _kb.knockbackForce = 7f;
            _kb.Enabled = false;
        }

        protected override void Update()
        {
            _timer += Time.DeltaTime;
            if (_timer < 1.5f) return;
            _timer = 0f;
            int n = Physics2D.OverlapCircleAll(Transform.Position2D, 2.4f, _hits, Layers.GetMask("Monster", "VisibleInFogMonster"));
            for (int i = 0; i < n; i++)
            {
                var go = _hits[i]!.GameObject;
                _kb!.OnTargetHit(go, null);
                go.GetComponent<Health>()?.HPChange(-2);
            }
        }
    }

    /// <summary>Keeps <see cref="count"/> monsters alive, entering on a ring just outside the view.</summary>
    private sealed class RingSpawner : Component
    {
        public string[] kinds = Array.Empty<string>();
        private string[] _common = Array.Empty<string>();
        public Transform? target;
        public int count;
        private int _next;

        // Templates are registered once the scene is built (the pooler takes its own list on creation).
        protected override void Start()
        {
            var pooler = ObjectPooler.SharedInstance!;
            pooler.player = target;
            pooler.AddObject(MonsterTemplates.DamagePopupKey, MonsterTemplates.DamagePopupTemplate(), max: 400, initCount: 401);
            foreach (var data in MonsterTemplates.Roster)
                if (!data.boss) pooler.AddObject(data.name, MonsterTemplates.Create(data));
            kinds = MonsterTemplates.Roster.Where(s => !s.boss).Select(s => s.name).ToArray();
            _common = new[] { "Slime", "Bat", "Skeleton", "Spider", "Ghost" };
        }

        protected override void Update()
        {
            var pooler = ObjectPooler.SharedInstance;
            if (pooler is null || target is null || kinds.Length == 0) return;
            var controller = AIController.SharedInstance;
            int live = controller?.aiCout ?? 0;
            // A few per frame, so the ring fills over a second or two.
            for (int i = 0; i < 12 && live + i < count; i++)
            {
                float a = GameRandom.Range(0f, MathF.Tau);
                var p = target.Position2D + new Vector2(MathF.Cos(a), MathF.Sin(a)) * GameRandom.Range(11f, 14f);
                // Mostly the small kinds; elites and tanks now and then.
                string key = _next++ % 7 == 6 ? kinds[GameRandom.Range(0, kinds.Length)] : _common[GameRandom.Range(0, _common.Length)];
                pooler.GetPooledObject(key, new Vector3(p, 0f));
            }
        }
    }
}
