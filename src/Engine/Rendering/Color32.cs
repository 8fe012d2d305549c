/*
 * Packs a colour into four bytes and builds it from hex, floats or HSV, with blending, tinting and
 * scaling on top. Float results pass through ToByte, which rounds and clamps, so out-of-range
 * input saturates instead of wrapping. The tint operator stays in integers, adding 127 before
 * dividing by 255 to round to nearest.
 */
using System.Runtime.InteropServices;

namespace Lanternfall.Engine.Rendering;

/// <summary>An RGBA colour with byte channels; laid out as R, G, B, A bytes so pixel arrays upload as they are.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// An integer literal binds here, not to the float overload: WithAlpha(1) gives alpha 1 of 255,
    /// while WithAlpha(1f) gives 255.
    /// </summary>
    public Color32 WithAlpha(byte a) => this with { A = a };

    /// <summary>Alpha from 0..1.</summary>
    public Color32 WithAlpha(float a) => this with { A = ToByte(a * 255f) };

    public static Color32 FromHex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public static Color32 FromFloats(float r, float g, float b, float a = 1f) => new(ToByte(r * 255f), ToByte(g * 255f), ToByte(b * 255f), ToByte(a * 255f));

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            ToByte(a.R + (b.R - a.R) * t),
            ToByte(a.G + (b.G - a.G) * t),
            ToByte(a.B + (b.B - a.B) * t),
            ToByte(a.A + (b.A - a.A) * t));
    }

    /// <summary>Channel-wise product, as a tint applies to a texel.</summary>
    public static Color32 operator *(Color32 a, Color32 b)
        => new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    /// <summary>Brighter (f &gt; 1) or darker (f &lt; 1), alpha kept.</summary>
    public Color32 Scaled(float f) => new(ToByte(R * f), ToByte(G * f), ToByte(B * f), A);

    public static Color32 FromHsv(float hueDegrees, float saturation, float value, byte a = 255)
    {
        // The second modulo brings negative hues into range: -30 becomes 330, so h is 5.5, the
        // last sector applies and x is half of c.
        float h = ((hueDegrees % 360f) + 360f) % 360f / 60f;
        float c = value * saturation;
        float x = c * (1 - MathF.Abs(h % 2 - 1));
        float m = value - c;
        (float r, float g, float b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return FromFloats(r + m, g + m, b + m, a / 255f);
    }

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    /// <summary>
    /// Midpoints round to the even integer: 127.5 becomes 128, but 0.5 becomes 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
