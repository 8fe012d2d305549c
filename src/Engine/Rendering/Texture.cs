using Lanternfall.Engine.Core;
namespace Lanternfall.Engine.Rendering;

public enum TextureFilter : byte
{
    /// <summary>Nearest texel: crisp pixel art.</summary>
    Point,
    /// <summary>Linear: smooth scaling (text rendered at a different size, photographs).</summary>
    Bilinear,
}

/// <summary>
/// An image the renderer can draw, made from CPU pixels (row 0 at the top). The pixels stay on the CPU side as the
/// master copy: a windowed backend uploads them on first use and again after <see cref="MarkDirty"/>; headless runs
/// never upload. Create through <see cref="TextureStore"/>.
/// </summary>
public sealed class Texture
{
    internal Texture(int id, string name, int width, int height, Color32[] pixels, TextureFilter filter)
    {
        Id = id;
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Filter = filter;
    }

    /// <summary>Unique per process; textures with the same id batch together.</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFilter Filter { get; }

    /// <summary>Row-major RGBA, Width × Height. Change it in place, then call <see cref="MarkDirty"/>.</summary>
    public Color32[] Pixels { get; private set; }

    /// <summary>Grows when the pixels change; the backend re-uploads when it sees a new value.</summary>
    public int Version { get; private set; } = 1;

    public bool IsDisposed { get; private set; }

    // Backend state: GPU handle and the version it holds (0 = never uploaded).
    internal uint GpuId;
    internal int GpuVersion;
    internal int GpuWidth, GpuHeight;

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    /// <summary>Tells the backend that <see cref="Pixels"/> changed.</summary>
    public void MarkDirty() => Version++;

    /// <summary>Replaces the image, possibly with a new size (glyph atlases that grow).</summary>
    public void SetPixels(int width, int height, Color32[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count must be width × height", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Version++;
    }

    /// <summary>Frees the GPU copy at the next frame; drawing a disposed texture draws nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        TextureStore.Release(this);
    }

    public override string ToString() => $"Texture {Name} {Width}x{Height}";
}

/// <summary>
/// Creates textures and keeps the current host's list, which its backend frees on shutdown. A texture made under an
/// earlier host is still drawable: its backend copy is gone, so the next backend uploads it again.
/// </summary>
public static class TextureStore
{
    private sealed class State
    {
        public readonly List<Texture> Live = new();
        public readonly List<(uint gpu, int w, int h)> Released = new();
        public Texture? White;
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    [ProcessConstant("ids only need to be unique; one counter for every host never hands out an id twice")]
    private static int s_nextId;

    public static IReadOnlyList<Texture> Live => s_state.Value.Live;

    public static Texture Create(int width, int height, Color32[] pixels, string name = "texture", TextureFilter filter = TextureFilter.Point)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (pixels.Length != width * height) throw new ArgumentException("pixel count must be width × height", nameof(pixels));
        var t = new Texture(Interlocked.Increment(ref s_nextId), name, width, height, pixels, filter);
        s_state.Value.Live.Add(t);
        return t;
    }

    /// <summary>A blank texture to paint into (transparent black).</summary>
    public static Texture Create(int width, int height, string name = "texture", TextureFilter filter = TextureFilter.Point)
        => Create(width, height, new Color32[width * height], name, filter);

    /// <summary>A 1×1 opaque white texture: solid fills when no atlas white texel is at hand.</summary>
    public static Texture White
        => s_state.Value.White is { IsDisposed: false } white ? white : s_state.Value.White = Create(1, 1, new[] { Color32.White }, "white");

    internal static void Release(Texture t)
    {
        var s = s_state.Value;
        s.Live.Remove(t);
        if (t.GpuId != 0) s.Released.Add((t.GpuId, t.GpuWidth, t.GpuHeight));
        t.GpuId = 0;
    }

    /// <summary>GPU handles of disposed textures, for the backend to free on the main thread.</summary>
    internal static List<(uint gpu, int w, int h)> TakeReleased() => s_state.Value.Released;
}
