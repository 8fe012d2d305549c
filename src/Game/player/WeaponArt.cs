/*
 * Turns a sprite name into a sprite for guns, bullets and effects, and plays named clips on
 * objects. Get asks the game's sprite set first, then the cache of painted sprites, and as a last
 * step lets Paint draw the shape and caches it. Paint handles bullets, effects and bars itself and
 * passes other names to PaintGun, so a name always ends in some picture. SpriteClipPlayer works
 * apart from that path: it takes its frames straight from GameSprites and has no painted fallback.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using Lanternfall.Game.UI.Art;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Player;

/// <summary>
/// Sprites of the guns, bullets and weapon effects by name, from the game's sprite set (a frame set answers with
/// its first frame); the few names it lacks (the aiming line) get a small shape painted here.
/// </summary>
public static class WeaponArt
{
    /// <summary>
    /// Holds painted sprites by exact, case-sensitive name. Sprites found in the game's set are not
    /// copied here, so Get looks those up again on each call.
    /// </summary>
    [ProcessConstant("weapon sprites painted by code, the same for every host")]
    private static readonly Dictionary<string, Sprite> s_painted = new(StringComparer.Ordinal);

    public static Sprite Get(string name)
    {
        // The second try finds the first frame of an animation: for "bullet_flame" it asks for
        // "bullet_flame_0".
        if (GameSprites.TryGet(name, out var s) || GameSprites.TryGet(name + "_0", out s)) return s;
        if (s_painted.TryGetValue(name, out var p)) return p;
        p = Paint(name);
        // Without this entry each further call for the name would paint again and create another
        // texture.
        s_painted[name] = p;
        return p;
    }

    private static Sprite Paint(string name)
    {
        PixelCanvas c;
        // The pivot is a fraction of the sprite's size, here its centre. Cases whose shape must
        // start at its anchor or turn about a grip replace it below.
        Vector2 pivot = new(0.5f, 0.5f);
        switch (name)
        {
            case "bullet_round":
                c = new PixelCanvas(6, 6);
                c.FillCircle(2.5f, 2.5f, 2.6f, new Color32(255, 226, 140));
                c.FillCircle(2.0f, 2.0f, 1.2f, Color32.White);
                break;
            case "bullet_pellet":
                c = new PixelCanvas(4, 4);
                c.FillCircle(1.5f, 1.5f, 1.8f, new Color32(255, 200, 120));
                break;
            case "bullet_bolt":
                c = new PixelCanvas(14, 4);
                c.FillRect(0, 1, 11, 2, new Color32(170, 120, 70));
                // The tip begins at x 10, one pixel inside the shaft that covers 0 to 10, so no
                // gap shows between them.
                c.FillPolygon(new[] { new Vector2(10, 0), new Vector2(14, 2), new Vector2(10, 4) }, new Color32(220, 230, 240));
                c.Set(0, 0, new Color32(230, 80, 80));
                c.Set(0, 3, new Color32(230, 80, 80));
                break;
            case "bullet_flame":
                c = new PixelCanvas(12, 12);
                // The widest circle is painted first and the smaller, brighter ones over it. In
                // the opposite order the wide one would cover the core.
                c.FillCircle(5.5f, 5.5f, 5.8f, new Color32(255, 110, 30, 170));
                c.FillCircle(5.5f, 5.5f, 3.6f, new Color32(255, 200, 60, 220));
                c.FillCircle(5.5f, 5.5f, 1.8f, new Color32(255, 250, 210));
                break;
            case "bullet_smg":
                c = new PixelCanvas(6, 3);
                c.FillRect(0, 0, 6, 3, new Color32(255, 235, 150));
                c.FillRect(3, 1, 3, 1, Color32.White);
                break;
            case "bullet_bat":
                c = new PixelCanvas(12, 8);
                // The wings mirror each other about x 6 and meet at (6, 4). The body circle then
                // covers the joint, and the eyes come last so that they stay visible on it.
                c.FillPolygon(new[] { new Vector2(0, 1), new Vector2(6, 4), new Vector2(0, 7) }, new Color32(70, 40, 100));
                c.FillPolygon(new[] { new Vector2(12, 1), new Vector2(6, 4), new Vector2(12, 7) }, new Color32(70, 40, 100));
                c.FillCircle(6f, 4f, 2.2f, new Color32(110, 70, 150));
                c.Set(5, 3, new Color32(255, 80, 80));
                c.Set(7, 3, new Color32(255, 80, 80));
                break;
            case "bullet_grenade":
                c = new PixelCanvas(8, 8);
                c.FillCircle(3.5f, 3.5f, 3.8f, new Color32(70, 90, 60));
                c.FillRect(3, 0, 2, 2, new Color32(200, 200, 200));
                c.Set(2, 2, new Color32(140, 170, 120));
                break;
            case "bullet_arrow":
                c = new PixelCanvas(14, 5);
                c.FillRect(0, 2, 11, 1, new Color32(150, 220, 255));
                c.FillPolygon(new[] { new Vector2(10, 0), new Vector2(14, 2.5f), new Vector2(10, 5) }, new Color32(200, 170, 255));
                c.Set(0, 1, new Color32(120, 255, 220));
                c.Set(0, 3, new Color32(120, 255, 220));
                break;
            case "fx_explosion":
                c = new PixelCanvas(32, 32);
                c.FillCircle(15.5f, 15.5f, 16f, new Color32(255, 120, 40, 150));
                c.FillCircle(15.5f, 15.5f, 11f, new Color32(255, 200, 80, 200));
                c.FillCircle(15.5f, 15.5f, 6f, new Color32(255, 250, 220, 230));
                break;
            case "fx_muzzle":
                c = new PixelCanvas(8, 8);
                c.FillPolygon(new[] { new Vector2(0, 2), new Vector2(8, 4), new Vector2(0, 6) }, new Color32(255, 240, 170, 220));
                // Anchored at the middle of its left edge, the flash extends forward from the
                // muzzle instead of being centred on it.
                pivot = new Vector2(0f, 0.5f);
                break;
            case "fx_aimline":
                c = new PixelCanvas(64, 1);
                // Sixteen dashes, two pixels wide with two-pixel gaps, fade along the line: alpha
                // is 200 at x 0, 100 at x 50 if a dash began there, and 80 for the last dash at x
                // 60.
                for (int x = 0; x < 64; x += 4) c.FillRect(x, 0, 2, 1, new Color32(255, 255, 255, (byte)(200 - x * 2)));
                pivot = new Vector2(0f, 0.5f);
                break;
            case "ui_bar_back":
            case "ui_bar_fill":
                c = new PixelCanvas(4, 4);
                // Both bar parts are plain filled squares that differ in colour alone, hence the
                // shared case.
                c.Clear(name == "ui_bar_back" ? new Color32(20, 20, 30, 200) : new Color32(250, 220, 120));
                break;
            // An unknown name does not fail; it is treated as a gun. The pivot then falls at x 4
            // of the 16-pixel canvas, near the grip, so the gun turns about that point and not
            // about its middle.
            default:
                c = PaintGun(name);
                pivot = new Vector2(0.25f, 0.5f);
                break;
        }
        // The size is read from the canvas because the cases above choose different ones.
        var tex = TextureStore.Create(c.Width, c.Height, c.Pixels, name);
        return Sprite.FromTexture(tex, pivot, name: name);
    }

    // A side view: barrel to +x, grip under the pivot.
    private static PixelCanvas PaintGun(string name)
    {
        var c = new PixelCanvas(16, 8);
        var metal = new Color32(150, 155, 170);
        var dark = new Color32(60, 60, 75);
        var wood = new Color32(140, 90, 50);
        switch (name)
        {
            case "gun_shotgun":
                c.FillRect(3, 2, 13, 2, metal);
                c.FillRect(0, 3, 6, 3, wood);
                break;
            case "gun_crossbow":
                c.FillRect(2, 3, 12, 2, wood);
                c.VLine(11, 0, 7, dark);
                c.VLine(12, 1, 6, metal);
                break;
            case "gun_flamecannon":
                c.FillRect(2, 1, 11, 5, new Color32(190, 70, 50));
                // The nozzle starts at x 13, where the body ends, and reaches the canvas edge at
                // 16.
                c.FillRect(13, 2, 3, 3, dark);
                break;
            case "gun_smg":
                c.FillRect(3, 2, 10, 3, dark);
                c.FillRect(5, 5, 2, 3, metal);
                break;
            case "gun_batgun":
                c.FillRect(3, 2, 10, 3, new Color32(90, 60, 120));
                c.FillCircle(13f, 3.5f, 2.5f, new Color32(160, 110, 200));
                break;
            case "gun_grenade":
                c.FillRect(2, 1, 12, 4, new Color32(80, 100, 70));
                c.FillRect(3, 5, 2, 3, dark);
                break;
            case "gun_magicbow":
                c.Ellipse(8f, 3.5f, 3f, 3.6f, new Color32(170, 140, 255));
                c.VLine(8, 0, 7, new Color32(230, 230, 255));
                break;
            // The plain pistol shape, for names without a case of their own.
            default:
                c.FillRect(4, 2, 10, 2, metal);
                c.FillRect(3, 4, 3, 3, wood);
                break;
        }
        return c;
    }
}

/// <summary>Plays one looping (or one-shot) clip of the game's sprite set on its object's renderer from every
/// enable, for animated bullets and effects.</summary>
public class SpriteClipPlayer : Lanternfall.Engine.Core.Component
{
    public string clip = "";
    public float frameRate = 12f;
    public bool loop = true;

    private Animator? _animator;
    private SpriteAnimation? _clip;

    /// <summary>
    /// The clip is built once from the three public fields as they stand now, so they must be set
    /// before this runs; later changes do not reach the built clip.
    /// </summary>
    protected override void Awake()
    {
        _animator = GetComponent<Animator>() ?? AddComponent<Animator>();
        // A renderer already assigned to the animator is kept; otherwise the one on this object is
        // used.
        _animator.Renderer ??= GetComponent<SpriteRenderer>();
        // A name without frames leaves the clip null. OnEnable then plays nothing and the renderer
        // keeps its still sprite.
        if (GameSprites.Frames(clip).Length > 0) _clip = GameSprites.Clip(clip, frameRate, loop);
    }

    protected override void OnEnable()
    {
        if (_clip is not null) _animator?.Play(_clip);
    }
}
