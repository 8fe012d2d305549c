/*
 * Fills an atlas builder with pictures of monsters, bosses, guns, bullets, pickups, tiles, effects
 * and UI parts. GameSprites.Paint calls AddAll after adding the character frames, and the finished
 * builder then becomes the game atlas. The painter classes only return canvases; the name, pivot,
 * border and ring for those added here are chosen here. The names are a contract, since sprites
 * are found by string and GameSprites.Frames reads prefix_0, prefix_1 and so on until a number is
 * missing.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI.Art;

/// <summary>Adds every non-character sprite family to the atlas being built.</summary>
internal static class GameArt
{
    /// <summary>
    /// Pose numbers shared by the four-frame sets. The array is passed to AddFrames as it is, so
    /// changing an element would change all those sets at once.
    /// </summary>
    [ProcessConstant("a fixed table")]
    private static readonly int[] Four = { 0, 1, 2, 3 };

    /// <summary>
    /// Can run on a worker thread, because GameSprites.PaintInBackground starts the painting with
    /// Task.Run. Anything called from here must therefore work away from the main thread.
    /// </summary>
    public static void AddAll(SpriteAtlasBuilder b)
    {
        // Monsters stand on their feet: pivot near the bottom.
        foreach (var (kind, _, body, elite, paint) in MonsterPainter.Kinds)
        {
            // Painted only to learn the canvas height; AddFrames paints frame 0 again for the
            // atlas.
            var probe = paint(0, body, false);
            // The pivot is a fraction of the height, so 1.5 texels must be divided by it: a canvas
            // 24 high gives 0.0625. The elite frames reuse this value, so a different height there
            // would shift their feet.
            var feet = new Vector2(0.5f, 1.5f / probe.Height);
            // Monsters are the crowd: their ring is baked in, one quad per monster instead of two.
            var ring = Options.OutlineMaterial.RingColor;
            GameSprites.AddFrames(b, $"monster_{kind}_walk", Four, f => paint(f, body, false), feet, outlined: ring);
            GameSprites.AddFrames(b, $"monster_{kind}_elite_walk", Four, f => paint(f, elite, true), feet, outlined: ring);
        }
        foreach (var boss in MonsterPainter.Bosses)
        {
            // As with the monsters, frame 0 of the walk sets the pivot, and the attack frames
            // share it so that a boss keeps its footing when the clip changes.
            var probe = MonsterPainter.Boss(boss, 0, false);
            var feet = new Vector2(0.5f, 1.5f / probe.Height);
            GameSprites.AddFrames(b, $"boss_{boss}_walk", Four, f => MonsterPainter.Boss(boss, f, false), feet);
            // Names follow the position in the list, not the pose number: poses 0 and 2 are stored
            // as attack_0 and attack_1. That keeps the numbering free of gaps, which would end the
            // clip early.
            GameSprites.AddFrames(b, $"boss_{boss}_attack", new[] { 0, 2 }, f => MonsterPainter.Boss(boss, f, true), feet);
        }

        foreach (var (kind, paint, pivot) in GunPainter.Guns) b.Add($"gun_{kind}", paint(), pivot, variants: true);

        b.Add("bullet_round", ItemPainter.BulletRound());
        b.Add("bullet_pellet", ItemPainter.BulletPellet());
        b.Add("bullet_long", ItemPainter.BulletLong());
        b.Add("bullet_bolt", ItemPainter.Bolt());
        b.Add("bullet_grenade", ItemPainter.Grenade());
        b.Add("bullet_magic_arrow", ItemPainter.MagicArrow());
        b.Add("bullet_star", ItemPainter.Star());
        // AddFrames turns variants on unless told otherwise, so the bullet and effect sets have to
        // pass false.
        GameSprites.AddFrames(b, "bullet_flame", Four, ItemPainter.Flame, variants: false);
        GameSprites.AddFrames(b, "bullet_bat", new[] { 0, 1 }, ItemPainter.BatShot, variants: false);
        GameSprites.AddFrames(b, "bullet_enemy", new[] { 0, 1 }, ItemPainter.EnemyOrb, variants: false);

        // Shared by both chest pictures, whose canvases are the same size, so opening a chest does
        // not move it.
        var bottom = new Vector2(0.5f, 0.15f);
        var gemRing = Pickups.PickupTemplates.GemRing;
        b.Add("gem_small", ItemPainter.Gem(0), variants: true, outlined: gemRing);
        b.Add("gem_medium", ItemPainter.Gem(1), variants: true, outlined: gemRing);
        b.Add("gem_large", ItemPainter.Gem(2), variants: true, outlined: gemRing);
        b.Add("heart", ItemPainter.Heart(), variants: true);
        b.Add("chest_closed", ItemPainter.Chest(false), bottom, variants: true);
        b.Add("chest_open", ItemPainter.Chest(true), bottom, variants: true);
        GameSprites.AddFrames(b, "devil_altar", new[] { 0, 1 }, ItemPainter.DevilAltar, bottom);
        GameSprites.AddFrames(b, "halo", new[] { 0, 1, 2 }, ItemPainter.Halo);
        // The numbers here pick one of three different shards, not steps of an animation.
        GameSprites.AddFrames(b, "halo_piece", new[] { 0, 1, 2 }, ItemPainter.HaloPiece);

        foreach (var (name, paint) in TilePainter.Tiles) b.Add(name, paint());

        // The pivot sits near the left edge, so the flash extends to the right of the point where
        // it is placed.
        GameSprites.AddFrames(b, "fx_muzzle", new[] { 0, 1, 2 }, EffectPainter.MuzzleFlash, new Vector2(0.05f, 0.5f), variants: false);
        GameSprites.AddFrames(b, "fx_hitspark", Four, EffectPainter.HitSpark, variants: false);
        GameSprites.AddFrames(b, "fx_explosion", new[] { 0, 1, 2, 3, 4, 5 }, EffectPainter.Explosion, variants: false);
        GameSprites.AddFrames(b, "fx_burn", Four, EffectPainter.Burn, new Vector2(0.5f, 0.05f), variants: false);
        GameSprites.AddFrames(b, "fx_freeze", new[] { 0, 1 }, EffectPainter.Freeze, new Vector2(0.5f, 0.1f), variants: false);
        GameSprites.AddFrames(b, "fx_curse", Four, EffectPainter.Curse, variants: false);
        GameSprites.AddFrames(b, "fx_thunder", Four, EffectPainter.Thunder, new Vector2(0.5f, 0.02f), variants: false);
        StatusPainter.AddAll(b);
        GameSprites.AddFrames(b, "fx_knockback_ring", new[] { 0, 1, 2, 3, 4 }, EffectPainter.KnockbackRing, variants: false);
        GameSprites.AddFrames(b, "fx_death", Four, EffectPainter.DeathPuff, variants: false);
        SpecialPainter.AddAll(b);
        SummonPainter.AddAll(b);
        PalettePainter.AddAll(b);
        SkinPainter.AddAll(b);
        b.Add("shadow", EffectPainter.Shadow());
        b.Add("light_circle", EffectPainter.LightCircle(128));
        b.Add("vision_mask", EffectPainter.VisionMask(128));
        b.Add("ui_edge_glow", EffectPainter.EdgeGlow(192, 108));
        foreach (int d in new[] { 4, 8, 16, 32, 64 }) b.Add($"circle_{d}", EffectPainter.Circle(d));
        // The second argument grows with the size: 16, 32 and 64 give 1, 2 and 4. Math.Max keeps
        // it at 1 for sizes under 16, where the integer division would give 0.
        foreach (int d in new[] { 16, 32, 64 }) b.Add($"ring_{d}", EffectPainter.Ring(d, Math.Max(1, d / 16)));
        b.Add("particle_soft", EffectPainter.SoftDot(8));
        b.Add("particle_spark", EffectPainter.Spark());

        b.Add("ui_panel", UiPainter.Panel(Night, Grey), border: SpriteBorder.Uniform(6));
        b.Add("ui_panel_red", UiPainter.Panel(Red, Gold), border: SpriteBorder.Uniform(6));
        // The order must match the state numbers UiPainter.Button takes, since the index picks
        // both name and picture: 2 paints the button stored as ui_button_pressed.
        string[] states = { "normal", "hover", "pressed", "disabled" };
        for (int i = 0; i < 4; i++) b.Add($"ui_button_{states[i]}", UiPainter.Button(i), border: SpriteBorder.Uniform(4));
        b.Add("ui_frame", UiPainter.Frame(), border: SpriteBorder.Uniform(5));
        b.Add("ui_bar_back", UiPainter.BarBack(), border: SpriteBorder.Uniform(3));
        b.Add("ui_bar_fill", UiPainter.BarFill(), border: SpriteBorder.Uniform(2));
        b.Add("ui_slider_knob", UiPainter.SliderKnob());
        b.Add("ui_toggle_off", UiPainter.Toggle(false));
        b.Add("ui_toggle_on", UiPainter.Toggle(true));
        b.Add("ui_lock", UiPainter.Lock());
        b.Add("ui_coin", UiPainter.Coin());
        b.Add("ui_skull", UiPainter.Skull());
        b.Add("ui_star", UiPainter.StarIcon(true));
        b.Add("ui_star_empty", UiPainter.StarIcon(false));
        b.Add("ui_crosshair", UiPainter.Crosshair());
        b.Add("ui_arrow_left", UiPainter.Arrow(false));
        b.Add("ui_arrow_right", UiPainter.Arrow(true));
        b.Add("ui_joystick_base", UiPainter.JoystickBase());
        b.Add("ui_joystick_knob", UiPainter.JoystickKnob());
        b.Add("ui_pause", UiPainter.Pause());
        b.Add("ui_heart", UiPainter.HeartSmall(true));
        b.Add("ui_heart_empty", UiPainter.HeartSmall(false));
    }
}
