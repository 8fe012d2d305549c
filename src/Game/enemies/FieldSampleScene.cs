using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A sandbox of a whole field ("--scene Field", map from "--map"): the chosen map's horde and bosses, the wrapping
/// ground, gems, hearts, chests and their markers around a stand-in hero who walks a wide loop with a damaging
/// aura. Exercises spawning, despawning, pickups and experience without the player and gun code.
/// </summary>
public static class FieldSampleScene
{
    public const string SceneName = "Field";

    public static void Register() => SceneManager.Register(SceneName, _ => Create());

    public static BattleWorld Create()
    {
        MonsterTemplates.IgnoreMonsterContacts();
        new GameObject("MoveSystem").AddComponent<MoveSystem2D>();

        var hero = new GameObject("Hero") { Tag = "Player", Layer = TagLayerUtil.PlayerLayer };
        var sr = hero.AddComponent<SpriteRenderer>();
        sr.Sprite = PickupArt.Get("char_shana_walk_0") ?? PickupArt.Get("circle_16");
        var body = hero.AddComponent<CircleCollider2D>();
        body.Radius = 0.35f;
        body.IsTrigger = true;
        var health = hero.AddComponent<Health>();
        health.maxHP = 5;
        Health.PlayerHealth = health;
        hero.AddComponent<HeroLoop>();

        var aura = new GameObject("Aura") { Layer = TagLayerUtil.BulletLayer };
        aura.Transform.SetParent(hero.Transform, worldPositionStays: false);
        var auraBody = aura.AddComponent<CircleCollider2D>();
        auraBody.Radius = 3.2f;
        auraBody.IsTrigger = true;
        var harm = aura.AddComponent<PersistentHarm>();
        harm.damageAmount = 6;
        harm.secondsPerTick = 0.25f;

        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Target = hero.Transform;
        // No game controller here: the half view it would keep, for the chest markers.
        Run.GameController.ScreenToWorldWidth = (int)(camera.ViewSize.X / 2f);
        Run.GameController.ScreenToWorldHeight = (int)(camera.ViewSize.Y / 2f);

        var controller = new GameObject("AIController").AddComponent<AIController>();
        controller.followTransform = hero.Transform;

        var world = BattleWorld.Build(hero);
        world.GameObject.AddComponent<StartingLoot>();
        return world;
    }

    /// <summary>A chest and a devil deal just outside the first view, so their markers show from the start.</summary>
    private sealed class StartingLoot : Component
    {
        protected override void Start()
        {
            var pool = ObjectPooler.SharedInstance;
            pool?.GetPooledObject(PickupTemplates.Chest, new Vector3(34f, 9f, 0f));
            pool?.GetPooledObject(PickupTemplates.DevilDeal, new Vector3(-12f, -24f, 0f));
        }
    }

    /// <summary>Walks a wide loop so the horde follows, the ground scrolls and chests fall out of view.</summary>
    private sealed class HeroLoop : Component
    {
        protected override void FixedUpdate()
        {
            float t = (float)Time.FixedTime * 0.08f;
            var to = new Vector3(MathF.Cos(t) * 40f + t * 6f, MathF.Sin(2f * t) * 18f, 0f);
            var d = to - Transform.Position;
            float step = 3.4f * Time.FixedDeltaTime;
            Transform.Position += d.Length() > step ? Vector3.Normalize(d) * step : d;
        }
    }
}
