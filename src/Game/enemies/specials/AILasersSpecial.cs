/*
 * Runs a laser attack in two halves that meet only through child tags. While a template is being
 * built, Equip hangs a warning rig and a firing rig under the monster, both switched off. In play,
 * Use looks the two objects up by tag and starts Fire on the monster's runner, which shows the
 * first, waits, then shows the second. Fire switches neither off again; Equip passes their
 * lifetimes to the LaserFan on each rig.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Lasers: the monster's wind-up object (thin warning lines where the beams will start) shows for
/// <see cref="windupTime"/> seconds, then its laser object fires. Both are children found by tag; the laser object
/// carries its own damage, line colliders and switching off. <see cref="Equip"/> builds them on a template as a fan
/// of <see cref="beams"/> beams that sweeps <see cref="sweepDeg"/> degrees over <see cref="duration"/> seconds.
/// </summary>
public sealed class AILasersSpecial : AISpecial
{
    /// <summary>
    /// Used twice: Fire waits this long, and Equip copies it into the warning rig's lifetime.
    /// Changing it after Equip alters only the wait.
    /// </summary>
    public float windupTime = 1f;
    public string windupTag = TagLayerUtil.LasersWindupTag;
    public string laserTag = TagLayerUtil.LasersTag;
    public string laserSFX = "";
    public string windupSFX = "";

    // The rig Equip builds.
    public int beams = 3;
    public float spreadDeg = 30f;
    public float length = 11f;
    public float width = 0.3f;
    /// <summary>
    /// Reaches only the rig built by Equip; Fire does not wait for it.
    /// </summary>
    public float duration = 1.5f;
    public float sweepDeg;

    /// <summary>Beams fan out around the line to the player; false keeps their angles fixed (a cross, a star).</summary>
    public bool aimAtPlayer = true;

    public override void Use(AIComponent ai, Transform target)
    {
        ReportUse(ai);
        GameObject? windup = null, laser = null;
        // Looked up on each use because this asset is shared between monsters, so a rig kept in a
        // field would belong to just one of them.
        FindTagged(ai.Transform, ref windup, ref laser);
        Runner(ai).Run(Fire(ai, windup, laser));
    }

    /// <summary>
    /// Walks all descendants depth first without checking whether they are active, so switched-off
    /// rigs are found. If several carry the same tag, the last one visited wins; with no match the
    /// reference stays null.
    /// </summary>
    private void FindTagged(Transform t, ref GameObject? windup, ref GameObject? laser)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.CompareTag(windupTag)) windup = child.GameObject;
            if (child.GameObject.CompareTag(laserTag)) laser = child.GameObject;
            FindTagged(child, ref windup, ref laser);
        }
    }

    /// <summary>
    /// Either object may be null: the animations, the sounds and the wait still happen, only the
    /// missing part is not shown.
    /// </summary>
    private System.Collections.IEnumerator Fire(AIComponent ai, GameObject? windup, GameObject? laser)
    {
        windup?.SetActive(true);
        ai.ani?.Play(AniType.Windup);
        if (windupSFX.Length > 0) WeaponSounds.Play(windupSFX);
        yield return Wait.For(windupTime);
        laser?.SetActive(true);
        ai.ani?.Play(AniType.Special);
        if (laserSFX.Length > 0) WeaponSounds.Play(laserSFX);
    }

    public override void Equip(GameObject monster)
    {
        // A direct child with the laser tag means a rig is already there, so nothing is built. Of
        // two laser specials sharing the tag on one monster, the second therefore fires the first
        // one's rig.
        for (int i = 0; i < monster.Transform.ChildCount; i++)
            if (monster.Transform.GetChild(i).GameObject.CompareTag(laserTag)) return;
        var warn = Rig(monster, windupTag, warning: true);
        var fire = Rig(monster, laserTag, warning: false);
        warn.lifetime = windupTime;
        // Turns the warning back by half the sweep: a sweepDeg of 60 gives -30.
        warn.angleOffset = -sweepDeg / 2f;
        fire.lifetime = duration;
        // The firing fan holds a reference to the warning fan, so the warning has to be built
        // first.
        fire.aimFrom = warn;
    }

    /// <summary>
    /// Builds one fan with its beams; the warning flag decides whether they are thin marker lines
    /// or harmful beams.
    /// </summary>
    private LaserFan Rig(GameObject monster, string tag, bool warning)
    {
        var root = new GameObject(warning ? "LaserWindup_" + name : "Laser_" + name) { Tag = tag };
        root.Transform.SetParent(monster.Transform, false);
        var fan = root.AddComponent<LaserFan>();
        fan.spreadDeg = spreadDeg;
        fan.length = length;
        // The warning stands still; only the firing fan is given the sweep.
        fan.sweepDeg = warning ? 0f : sweepDeg;
        fan.aimAtPlayer = aimAtPlayer;
        fan.pulse = warning;
        // These four arrays run in parallel: index i is the same beam in each.
        fan.starts = new Transform[beams];
        fan.ends = new Transform[beams];
        fan.lines = new LineRenderer[beams];
        fan.controllers = new LineController[beams];
        for (int i = 0; i < beams; i++)
        {
            var beam = new GameObject("Beam" + i);
            beam.Transform.SetParent(root.Transform, false);
            var ends = new GameObject[2];
            for (int k = 0; k < 2; k++)
            {
                ends[k] = new GameObject(k == 0 ? "Start" : "End");
                ends[k].Transform.SetParent(beam.Transform, false);
                // Both ends lie on the beam's local X axis, measured from the rig's centre. With
                // length 11 the End sits 11 units out, and the visible beam is shorter by
                // innerRadius.
                ends[k].Transform.LocalPosition = new Vector3(k == 0 ? fan.innerRadius : length, 0f, 0f);
            }
            fan.starts[i] = ends[0].Transform;
            fan.ends[i] = ends[1].Transform;
            var line = beam.AddComponent<LineRenderer>();
            line.SortingLayer = SpecialEffects.AboveDarkness;
            fan.lines[i] = line;
            var controller = beam.AddComponent<LineController>();
            controller.targets = ends;
            fan.controllers[i] = controller;
            if (warning)
            {
                line.StartWidth = line.EndWidth = 0.07f;
                line.StartColor = LaserWarningColor;
                line.EndColor = LaserWarningColor.WithAlpha(90);
                // Warning beams stop here, so they get no collider and no harmful tag.
                continue;
            }
            // The collider reaches the start width to each side, so the band is drawn at twice that.
            line.StartWidth = line.EndWidth = width;
            // With width 0.3 the band is drawn 0.6 across.
            line.WidthMultiplier = 2f;
            line.StartColor = new Color32(255, 240, 200);
            line.EndColor = new Color32(255, 150, 90, 210);
            line.TextureMode = LineTextureMode.Tile;
            beam.Layer = TagLayerUtil.VisibleInFogExplodeMonsterLayer;
            beam.Tag = TagLayerUtil.HarmfulToPlayerTag;
            beam.AddComponent<PolygonCollider2D>().IsTrigger = true;
            beam.AddComponent<LineCollider>();
            var frames = LaserFrames();
            // Without frames no animator is added, and the line keeps the plain colours set above.
            if (frames.Length > 0)
            {
                var anim = beam.AddComponent<LineAnimator>();
                anim.textures = frames;
                anim.secPerFrame = 0.06f;
            }
        }
        // Stays off until Fire activates it.
        root.SetActive(false);
        return fan;
    }

    public static readonly Color32 LaserWarningColor = new(255, 60, 60, 230);

    /// <summary>
    /// Gives an empty array, not null, when no frame source is set or it returns null, so callers
    /// can test Length directly.
    /// </summary>
    private static Sprite[] LaserFrames() => MonsterTemplates.Frames?.Invoke("fx_laser") ?? Array.Empty<Sprite>();
}
