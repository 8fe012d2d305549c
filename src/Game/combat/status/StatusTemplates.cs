/*
 * Fills the template catalogue with the looks and the strike that the status components spawn.
 * RegisterAll is the way in: it registers the overlays through one shared helper and builds the
 * thunder strike by itself, since only that one carries damage. The name constants are the keys
 * under which StatusSystems fetches the templates again.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Combat;

/// <summary>
/// The status effects' templates in the template catalogue: the overlays on affected monsters (flames, ice shell,
/// curse wisps) and the thunder strike, whose damage sits on a child so the generator can scale its reach.
/// </summary>
public static class StatusTemplates
{
    public const string BurnFX = "BurnFX";
    public const string FreezeFX = "FreezeFX";
    public const string LargeFreezeFX = "LargeFreezeFX";
    public const string CurseFX = "CurseFX";
    public const string Thunder = "Thunder";

    /// <summary>Reach of a strike at size 1, world units.</summary>
    public const float ThunderRadius = 0.9f;

    public static void RegisterAll()
    {
        // Thunder is registered last, so finding it means the overlays are in too and a repeated
        // call changes nothing.
        if (PrefabCatalog.TryGet(Thunder, out _)) return;
        Overlay(BurnFX, "fx_burn", 1.1f, 10f, Vector2.Zero);
        Overlay(FreezeFX, "fx_freeze", 1.3f, 2f, Vector2.Zero);
        // Same clip as the normal freeze, drawn at 3.2 instead of 1.3, about two and a half times
        // as large.
        Overlay(LargeFreezeFX, "fx_freeze", 3.2f, 2f, Vector2.Zero);
        Overlay(CurseFX, "fx_curse", 1f, 8f, new Vector2(0f, 0.9f));
        PrefabCatalog.Register(Thunder, go =>
        {
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get("fx_thunder");
            sr.SortingLayer = SortingLayers.Effects;
            var clip = go.AddComponent<SpriteClipPlayer>();
            clip.clip = "fx_thunder";
            clip.frameRate = 16f;
            clip.loop = false;
            // A quarter of a second at 16 frames per second leaves time for four frames of the
            // unlooped clip.
            go.AddComponent<TimeToLive>().lifetime = 0.25f;
            var strike = new GameObject("Strike");
            strike.Transform.SetParent(go.Transform, false);
            strike.Layer = TagLayerUtil.VisibleInFogBulletLayer;
            strike.AddComponent<StatusHarmful>().status = StatusKind.Thunder;
            strike.AddComponent<AreaStrike>().radius = ThunderRadius;
        });
    }

    /// <summary>
    /// The sprite sits on a child, so its offset and scale stay relative to the root, which can be
    /// placed on a monster without disturbing them.
    /// </summary>
    private static void Overlay(string name, string clipName, float scale, float frameRate, Vector2 offset)
    {
        PrefabCatalog.Register(name, go =>
        {
            var look = new GameObject("Sprite");
            look.Transform.SetParent(go.Transform, false);
            look.Transform.LocalPosition = new Vector3(offset, 0f);
            look.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var sr = look.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get(clipName);
            sr.SortingLayer = SortingLayers.Effects;
            look.AddComponent<SpriteClipPlayer>().clip = clipName;
            look.GetComponent<SpriteClipPlayer>()!.frameRate = frameRate;
        });
    }
}
