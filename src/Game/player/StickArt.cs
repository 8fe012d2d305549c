/*
 * Supplies the ring, disc and crosshair sprites and draws an on-screen stick from the first two.
 * Each property fills its static field on first use, preferring the game's own sprite to a painted
 * one, and later reads return that same sprite. DrawStick works in window pixels and takes the
 * handle offset from its caller.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using Lanternfall.Game.UI.Art;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Player;

/// <summary>Screen-space drawing of the on-screen sticks and the layout editors' handles, from two sprites made
/// once by code.</summary>
internal static class StickArt
{
    [ProcessConstant("stick sprites painted by code, the same for every host")]
    private static Sprite? s_ring, s_disc, s_cross;

    private static readonly Color32 RingIdle = new(255, 255, 255, 70);
    private static readonly Color32 RingActive = new(255, 255, 255, 120);
    private static readonly Color32 Knob = new(255, 236, 190, 160);

    public static Sprite Ring => s_ring ??= GameSprites.TryGet("ui_joystick_base", out var s) ? s : Make(64, ring: true);

    public static Sprite Disc => s_disc ??= GameSprites.TryGet("ui_joystick_knob", out var s) ? s : Make(32, ring: false);

    /// <summary>
    /// Without a crosshair sprite the disc is stored here too, so both fields then hold one sprite.
    /// </summary>
    public static Sprite Crosshair => s_cross ??= GameSprites.TryGet("ui_crosshair", out var s) ? s : Disc;

    public static void DrawStick(Vector2 center, Vector2 handleOffset, float radius, bool active)
    {
        // The handle offset is in stick orientation (y up); the screen is y down.
        Draw2D.Sprite(Ring, RectF.FromCenter(center, new Vector2(radius * 2f)), active ? RingActive : RingIdle);
        var knob = center + new Vector2(handleOffset.X, -handleOffset.Y);
        // Sizes are diameters: a radius of 50 gives a base 100 pixels wide and a knob of 40.
        Draw2D.Sprite(Disc, RectF.FromCenter(knob, new Vector2(radius * 0.8f)), Knob);
    }

    private static Sprite Make(int size, bool ring)
    {
        var c = new PixelCanvas(size, size);
        float r = size * 0.5f;
        // For size 64 the centre is 31.5, midway between pixels 0 and 63, and the ring runs from
        // radius 28 to 31, inside the canvas edge.
        if (ring) c.Ring(r - 0.5f, r - 0.5f, r - 4f, r - 1f, Color32.White, soft: 1f);
        else c.FillCircle(r - 0.5f, r - 0.5f, r - 1f, Color32.White);
        var tex = TextureStore.Create(size, size, c.Pixels, ring ? "stick_ring" : "stick_disc", TextureFilter.Bilinear);
        return Sprite.FromTexture(tex, name: ring ? "stick_ring" : "stick_disc");
    }
}
