using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// What monsters fire and leave: the monster bullet (a mover on the monster-bullet layer that the player's collider
/// answers), the blast of an exploding monster, and the dash warning and the puff of an arriving minion (the special attacks themselves are in SpecialCatalog).
/// </summary>
public static class MonsterAttackTemplates
{
    public const string MonsterBullet = "MonsterBullet";
    public const string MonsterExplosion = "MonsterExplosion";

    private static readonly HostLocal<bool> s_done = new();

    public static void RegisterAll()
    {
        if (s_done.Value) return;
        s_done.Value = true;

        PrefabCatalog.Register(MonsterBullet, go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogMonsterBulletLayer;
            go.Tag = TagLayerUtil.EProjectileTag;
            var body = go.AddComponent<CircleCollider2D>();
            body.Radius = 0.18f;
            body.IsTrigger = true;
            var move = go.AddComponent<MoveComponent2D>();
            move.knockbackImmune = true;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get("bullet_monster");
            sr.SortingLayer = SpecialEffects.AboveDarkness;
            var tint = go.AddComponent<UI.Options.DangerTint>();
            tint.target = sr;
            tint.blast = false;
            go.AddComponent<TimeToLive>().lifetime = 4f;
        });

        PrefabCatalog.Register(MonsterExplosion, go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogExplodeMonsterLayer;
            go.Tag = TagLayerUtil.HarmfulToPlayerTag;
            var body = go.AddComponent<CircleCollider2D>();
            body.Radius = 1.5f;
            body.IsTrigger = true;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get("fx_explosion");
            sr.Color = UI.Options.GamePalette.EnemyBlast;
            sr.SortingLayer = SortingLayers.Effects;
            var tint = go.AddComponent<UI.Options.DangerTint>();
            tint.target = sr;
            tint.blast = true;
            go.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
            go.AddComponent<TimeToLive>().lifetime = 0.3f;
            var clip = go.AddComponent<SpriteClipPlayer>();
            clip.clip = "fx_explosion";
            clip.frameRate = 20f;
            clip.loop = false;
        });

        PrefabCatalog.Register(AIRunAtSpecial.WarningPoolKey, SpecialEffects.BuildDashWarning);
        PrefabCatalog.Register(AISpawnMinionNearPlayer.ArrivalPuff, SpecialEffects.BuildArrivalPuff);
    }

    /// <summary>Monster bullets and blasts touch only the player: no contact pairs with the crowd.</summary>
    public static void IgnoreCrowdContacts()
    {
        int[] crowd = { TagLayerUtil.MonsterLayer, TagLayerUtil.VisibleInFogMonsterLayer, TagLayerUtil.VisibleInFogExplodeMonsterLayer, TagLayerUtil.VisibleInFogMonsterBulletLayer };
        foreach (int a in new[] { TagLayerUtil.VisibleInFogMonsterBulletLayer, TagLayerUtil.VisibleInFogExplodeMonsterLayer })
            foreach (int b in crowd)
                Physics2D.IgnoreLayerCollision(a, b);
    }

    /// <summary>Registers the pool of <paramref name="tag"/> (once), with <paramref name="warm"/> copies made now.</summary>
    public static void EnsurePool(ObjectPooler pool, string tag, int warm = 0)
    {
        if (pool.GetPoolActiveCount(tag) == int.MinValue && PrefabCatalog.TryGet(tag, out var template))
            pool.AddObject(tag, template, -1, 99999, warm);
    }
}
