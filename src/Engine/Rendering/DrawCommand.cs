using System.Numerics;

namespace Lanternfall.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A textured rectangle, optionally rotated about <see cref="DrawCommand.Origin"/>.</summary>
    Quad,
    /// <summary>Four free corners with a colour each (lines, trails, gradients).</summary>
    Quad4,
    /// <summary>From here on, clip to <see cref="DrawCommand.Dest"/> (already intersected with outer clips).</summary>
    Clip,
    /// <summary>From here on, no clipping.</summary>
    NoClip,
}

/// <summary>How a quad's colour combines with what is under it.</summary>
public enum DrawBlend : byte
{
    /// <summary>Normal painting by alpha.</summary>
    Alpha,
    /// <summary>Adds light: glows, flashes, lamps (black adds nothing).</summary>
    Additive,
    /// <summary>Darkens by the colour: shadows and tinted gloom.</summary>
    Multiply,
}

/// <summary>
/// One recorded drawing operation, in the pixels of its target (window for screen space, the world texture for
/// world space; y down). For <see cref="DrawKind.Quad"/>: the rectangle of size Dest.Width × Dest.Height is placed so
/// that its point <see cref="Origin"/> (measured from its top-left corner) lands on (Dest.X, Dest.Y), then rotated
/// there by <see cref="Rotation"/> degrees clockwise. A negative source width or height mirrors the image.
/// A quad's placement (<see cref="Dest"/>, <see cref="Origin"/>, <see cref="Rotation"/>) and a four-corner quad's
/// corners share their bytes: read only the fields of the command's kind. Eighty bytes instead of 112, and a
/// crowded frame writes tens of thousands of them.
/// </summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Explicit, Size = 80)]
public struct DrawCommand
{
    /// <summary>Null draws solid colour.</summary>
    [System.Runtime.InteropServices.FieldOffset(0)] public Texture? Texture;
    /// <summary>Region of the texture in texels.</summary>
    [System.Runtime.InteropServices.FieldOffset(8)] public RectF Source;
    [System.Runtime.InteropServices.FieldOffset(24)] public RectF Dest;
    [System.Runtime.InteropServices.FieldOffset(40)] public Vector2 Origin;
    [System.Runtime.InteropServices.FieldOffset(48)] public float Rotation;
    // Quad4 corners in order top-left, bottom-left, bottom-right, top-right (matching the source corners).
    [System.Runtime.InteropServices.FieldOffset(24)] public Vector2 P0;
    [System.Runtime.InteropServices.FieldOffset(32)] public Vector2 P1;
    [System.Runtime.InteropServices.FieldOffset(40)] public Vector2 P2;
    [System.Runtime.InteropServices.FieldOffset(48)] public Vector2 P3;
    [System.Runtime.InteropServices.FieldOffset(56)] public Color32 Tint;
    [System.Runtime.InteropServices.FieldOffset(60)] public Color32 C0;
    [System.Runtime.InteropServices.FieldOffset(64)] public Color32 C1;
    [System.Runtime.InteropServices.FieldOffset(68)] public Color32 C2;
    [System.Runtime.InteropServices.FieldOffset(72)] public Color32 C3;
    [System.Runtime.InteropServices.FieldOffset(76)] public DrawKind Kind;
    [System.Runtime.InteropServices.FieldOffset(77)] public DrawBlend Blend;
}

/// <summary>A growable buffer of commands reused frame after frame; grows only when a frame draws more than ever before.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items;
    private int _count;

    public DrawList(int capacity = 1024) => _items = new DrawCommand[Math.Max(16, capacity)];

    public int Count => _count;

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, _count);

    public ref DrawCommand this[int index] => ref _items[index];

    public void Clear() => _count = 0;

    public ref DrawCommand Add()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[_count++];
        c = default;
        return ref c;
    }
}
