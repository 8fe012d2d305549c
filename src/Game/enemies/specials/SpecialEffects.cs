using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Enemies;

/// <summary>Templates the specials place in the world: the dash warning bar and the puff of an arriving minion.
/// Both are drawn above the ground and the crowd in warm, bright colours with a dark edge, so they read on every
/// map's ground.</summary>
public static class SpecialEffects
{
    /// <summary>Above the darkness outside the player's light: a threat is seen before it arrives.</summary>
    public const int AboveDarkness = SortingLayers.Light + 8;

    public static void BuildDashWarning(GameObject go)
    {
        var warn = go.AddComponent<BossRunDirWarn>();
        // The track shows the whole dash length at once; the fill grows inside it.
        var track = new GameObject("Track");
        track.Transform.SetParent(go.Transform, false);
        track.Transform.LocalRotation = 90f;
        track.Transform.LocalScale = new Vector3(warn.ProgressEndLength, 1.5f, 1f);
        var tr = track.AddComponent<SpriteRenderer>();
        tr.Sprite = WeaponArt.Get("fx_dash_track");
        tr.SortingLayer = AboveDarkness;
        tr.SortingOrder = -1;

        var fill = new GameObject("Progress");
        fill.Transform.SetParent(go.Transform, false);
        fill.Transform.LocalRotation = 90f;
        fill.Transform.LocalScale = new Vector3(warn.ProgressStartLen, 1.5f, 1f);
        var fr = fill.AddComponent<SpriteRenderer>();
        fr.Sprite = WeaponArt.Get("fx_dash_fill");
        fr.SortingLayer = AboveDarkness;
        warn.ProgressTrans = fr;

        var tip = new GameObject("Arrow");
        tip.Transform.SetParent(go.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0f, warn.ProgressEndLength / 2f + 0.3f, 0f);
        tip.Transform.LocalRotation = 90f;
        tip.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        var ar = tip.AddComponent<SpriteRenderer>();
        ar.Sprite = WeaponArt.Get("fx_dash_arrow");
        ar.SortingLayer = AboveDarkness;
    }

    public static void BuildArrivalPuff(GameObject go)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = WeaponArt.Get("fx_summon");
        sr.SortingLayer = AboveDarkness;
        go.AddComponent<TimeToLive>().lifetime = 0.45f;
        var clip = go.AddComponent<SpriteClipPlayer>();
        clip.clip = "fx_summon";
        clip.frameRate = 10f;
        clip.loop = false;
    }
}
