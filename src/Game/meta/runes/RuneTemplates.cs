using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>The objects runes place, in the template catalogue under the names the rune content uses: the light's
/// damage-boost aura and the blast of an emptied magazine.</summary>
public static class RuneTemplates
{
    public const string VisionDamageBoost = "VisionDamageBoost";
    public const string RuneBlast = "RuneBlast";

    /// <summary>Radius of the aura at a vision-range stat of 1 (the light's own radius).</summary>
    public const float VisionRadius = 2f;

    public static void RegisterAll()
    {
        if (PrefabCatalog.TryGet(VisionDamageBoost, out _)) return;
        PrefabCatalog.Register(VisionDamageBoost, go =>
        {
            go.Layer = TagLayerUtil.BulletLayer;
            var col = go.AddComponent<CircleCollider2D>();
            col.Radius = VisionRadius;
            col.IsTrigger = true;
            go.AddComponent<DamageBoostInRange>();
        });
        PrefabCatalog.Register(RuneBlast, go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogBulletLayer;
            go.Tag = TagLayerUtil.BulletTag;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get("fx_explosion");
            sr.SortingLayer = SortingLayers.Effects;
            go.AddComponent<Harmful>().hitTag = TagLayerUtil.EnemyTag;
            go.AddComponent<Knockback>();
            go.AddComponent<AreaStrike>().radius = 3f;
            var c = go.AddComponent<SpriteClipPlayer>();
            c.clip = "fx_explosion";
            c.frameRate = 18f;
            c.loop = false;
        });
    }
}
