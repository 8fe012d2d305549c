using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.UI.Art;

/// <summary>A colour ramp, darkest first: [0] shadow, [1] base shade, [2] base, [3] highlight.</summary>
public readonly record struct Ramp(Color32 D, Color32 S, Color32 B, Color32 L)
{
    public Color32 this[int i] => i switch { 0 => D, 1 => S, 2 => B, _ => L };

    public static Ramp Hex(uint d, uint s, uint b, uint l) => new(Color32.FromHex(d), Color32.FromHex(s), Color32.FromHex(b), Color32.FromHex(l));
}

/// <summary>
/// The one palette every sprite is painted from. The ground ramps are dark and low in contrast so the lit circle
/// around the player reads; creatures, pickups and effects use the saturated ramps and a near-black outline.
/// </summary>
public static class ArtPalette
{
    public static readonly Color32 Outline = Color32.FromHex(0x120e1a);
    public static readonly Color32 White = Color32.White;

    public static readonly Ramp Red = Ramp.Hex(0x5c1a2b, 0x9c2a3a, 0xd9453f, 0xff7a5c);
    public static readonly Ramp Orange = Ramp.Hex(0x6e2e1e, 0xb4522a, 0xf08a2c, 0xffc060);
    public static readonly Ramp Yellow = Ramp.Hex(0x7a5a1e, 0xc49a2a, 0xf5d142, 0xfff2a0);
    public static readonly Ramp Green = Ramp.Hex(0x1c3a2e, 0x2e6b3c, 0x4fa84a, 0x9be067);
    public static readonly Ramp Teal = Ramp.Hex(0x143a40, 0x1e6e6e, 0x36b0a0, 0x8ff0d0);
    public static readonly Ramp Blue = Ramp.Hex(0x1a2350, 0x2a4a9c, 0x3f86e0, 0x8cc8ff);
    public static readonly Ramp Ice = Ramp.Hex(0x2a4a7a, 0x5a8ac8, 0xa8dcff, 0xeefaff);
    public static readonly Ramp Purple = Ramp.Hex(0x2c1a4a, 0x5a2e8a, 0x9050d0, 0xd09cff);
    public static readonly Ramp Pink = Ramp.Hex(0x5a1e4a, 0xa03a7a, 0xe066a8, 0xffa8d8);
    public static readonly Ramp Skin = Ramp.Hex(0x7a4a3a, 0xb87a5a, 0xe8b08a, 0xffdcc0);
    public static readonly Ramp Brown = Ramp.Hex(0x3a2622, 0x5e3c2e, 0x8a5a3e, 0xb88a5e);
    public static readonly Ramp Grey = Ramp.Hex(0x2a2838, 0x4e4a66, 0x8a86a6, 0xc8c6dc);
    public static readonly Ramp Bone = Ramp.Hex(0x6a6258, 0xa89c88, 0xd8ceb8, 0xf8f2e4);
    public static readonly Ramp Steel = Ramp.Hex(0x2e3440, 0x566070, 0x8e9aaa, 0xd4dde8);
    public static readonly Ramp Gold = Ramp.Hex(0x6a3e14, 0xb87a1e, 0xf0c040, 0xfff0a0);
    public static readonly Ramp Night = Ramp.Hex(0x151222, 0x231d36, 0x33294c, 0x4a3c6a);

    // Ground: dark, desaturated, close in value.
    public static readonly Ramp Ground = Ramp.Hex(0x110f18, 0x18151f, 0x1f1b28, 0x282333);
    public static readonly Ramp Moss = Ramp.Hex(0x0f1512, 0x141d18, 0x1a261f, 0x223128);
    public static readonly Ramp Stone = Ramp.Hex(0x121219, 0x1a1a24, 0x23232f, 0x2d2d3b);
    public static readonly Ramp Ash = Ramp.Hex(0x16110f, 0x1f1814, 0x29201a, 0x342921);
}
