using System.Numerics;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// The world drawing of one frame as renderers hand it in: culled against the camera's view, turned into pixels of
/// the world target and given a sort key (layer, order, then lower y in front; ties keep submission order). The render
/// system sorts it into <see cref="RenderFrame.World"/>. World space is y-up in units; targets are y-down in pixels.
/// </summary>
public sealed class WorldQueue
{
    private const int YBits = 20, OrderBits = 16;
    private const int MaxItems = 1 << 20;

    private DrawCommand[] _items = new DrawCommand[4096];
    private long[] _keys = new long[4096];
    private int _count;
    private Vector2 _center;
    private float _ppu = 16f, _scale = 1f;
    private Vector2 _targetHalf, _targetOffset;

    /// <summary>This frame's solid-colour source (<see cref="RenderSystem.WhiteSprite"/> or its fallback), looked up
    /// once per frame rather than per line or trail.</summary>
    internal Sprite White
    {
        get => _white ??= RenderSystem.White;
        set => _white = value;
    }

    private Sprite? _white;

    /// <summary>Visible world rectangle (min corner, y-up) with a margin.</summary>
    public RectF View { get; private set; }

    public float PixelsPerUnit => _ppu;

    /// <summary>Blend of everything added from now on; the render system resets it to alpha for each renderer.</summary>
    public DrawBlend Blend { get; set; }

    public int Count => _count;

    /// <summary>Items refused by culling this frame.</summary>
    public int Culled { get; private set; }

    /// <summary>Starts a frame. <paramref name="center"/> is the camera's world position (already snapped),
    /// <paramref name="scale"/> the window pixels per target texel when drawing straight into the window.</summary>
    internal void Begin(Vector2 center, Vector2 viewSize, float pixelsPerUnit, int targetWidth, int targetHeight, float scale, Vector2 offset)
    {
        _count = 0;
        Culled = 0;
        Blend = DrawBlend.Alpha;
        _center = center;
        _ppu = pixelsPerUnit;
        _scale = scale;
        _targetHalf = new Vector2(targetWidth * 0.5f, targetHeight * 0.5f);
        _targetOffset = offset;
        View = RectF.FromCenter(center, viewSize);
        _unitTexels = scale == 1f && offset == Vector2.Zero;
        _kPpu = float.NaN;
        _white = null;
    }

    // Target pixels per sprite texel for the last sprite density seen (almost every sprite shares one).
    private float _k, _kPpu = float.NaN;
    private bool _unitTexels;

    /// <summary>Whether a box around <paramref name="center"/> (half size in units) touches the view.</summary>
    public bool IsVisible(Vector2 center, Vector2 halfExtents)
    {
        var v = View;
        bool visible = center.X + halfExtents.X >= v.X && center.X - halfExtents.X <= v.XMax
                       && center.Y + halfExtents.Y >= v.Y && center.Y - halfExtents.Y <= v.YMax;
        if (!visible) Culled++;
        return visible;
    }

    /// <summary>World point to target pixel.</summary>
    public Vector2 ToTarget(Vector2 world)
        => new(((world.X - _center.X) * _ppu + _targetHalf.X) * _scale + _targetOffset.X,
               (_targetHalf.Y - (world.Y - _center.Y) * _ppu) * _scale + _targetOffset.Y);

    /// <summary>
    /// A sprite with its pivot on <paramref name="position"/>, turned <paramref name="rotation"/> degrees
    /// counter-clockwise and scaled (negative scale mirrors). No culling here: callers test <see cref="IsVisible"/>.
    /// </summary>
    public void Sprite(Sprite sprite, Vector2 position, float rotation, Vector2 scale, Color32 tint, bool flipX, bool flipY, int layer, int order, float sortY)
        => SpriteKeyed(sprite, position, rotation, scale, tint, flipX, flipY, LayerOrderKey(layer, order), sortY, null, default);

    /// <summary>
    /// <see cref="Sprite(Rendering.Sprite, Vector2, float, Vector2, Color32, bool, bool, int, int, float)"/> with the
    /// layer and order already packed; <paramref name="under"/> (a variant of the same size and pivot, such as an
    /// outline) is queued first with the same placement and <paramref name="underTint"/>, so it draws behind.
    /// </summary>
    internal void SpriteKeyed(Sprite sprite, Vector2 position, float rotation, Vector2 scale, Color32 tint, bool flipX, bool flipY, long layerOrderKey, float sortY, Sprite? under, Color32 underTint)
    {
        if (sprite.Texture.IsDisposed) return;
        if (scale.X < 0) { flipX = !flipX; scale.X = -scale.X; }
        if (scale.Y < 0) { flipY = !flipY; scale.Y = -scale.Y; }
        var r = sprite.Rect;
        float spritePpu = sprite.PixelsPerUnit;
        if (spritePpu != _kPpu)
        {
            _k = _ppu / spritePpu * _scale;
            _kPpu = spritePpu;
        }
        float k = _k;
        float w = r.Width * k * scale.X, h = r.Height * k * scale.Y;
        var pivot = sprite.Pivot;
        float ox = pivot.X * w, oy = (1f - pivot.Y) * h;
        if (flipX) ox = w - ox;
        if (flipY) oy = h - oy;
        var p = ToTarget(position);
        if (rotation == 0)
        {
            // Unrotated sprites sit on whole texels so nothing shimmers as the camera moves.
            if (_unitTexels)
            {
                // Into the world texture: a texel is a pixel (the same result as below, without the divisions).
                p.X = MathF.Round(p.X - ox) + ox;
                p.Y = MathF.Round(p.Y - oy) + oy;
            }
            else
            {
                float step = _scale;
                p.X = MathF.Round((p.X - ox - _targetOffset.X) / step) * step + ox + _targetOffset.X;
                p.Y = MathF.Round((p.Y - oy - _targetOffset.Y) / step) * step + oy + _targetOffset.Y;
            }
        }
        long key = layerOrderKey | YKey(sortY);
        var dest = new RectF(p.X, p.Y, w, h);
        var origin = new Vector2(ox, oy);
        if (under is not null && !under.Texture.IsDisposed)
        {
            var ur = under.Rect;
            ref var u = ref Add(key);
            u.Kind = DrawKind.Quad;
            u.Texture = under.Texture;
            u.Source = new RectF(ur.X, ur.Y, flipX ? -ur.Width : ur.Width, flipY ? -ur.Height : ur.Height);
            u.Dest = dest;
            u.Origin = origin;
            u.Rotation = -rotation;
            u.Tint = underTint;
        }
        ref var c = ref Add(key);
        c.Kind = DrawKind.Quad;
        c.Texture = sprite.Texture;
        c.Source = new RectF(r.X, r.Y, flipX ? -r.Width : r.Width, flipY ? -r.Height : r.Height);
        c.Dest = dest;
        c.Origin = origin;
        c.Rotation = -rotation;
        c.Tint = tint;
    }

    /// <summary>An unrotated textured rectangle given by its world top-left corner and size (tiles, partial tiles).</summary>
    public void Region(Texture texture, RectF source, Vector2 worldTopLeft, Vector2 worldSize, Color32 tint, int layer, int order, float sortY)
    {
        if (texture.IsDisposed) return;
        var p = ToTarget(worldTopLeft);
        float w = worldSize.X * _ppu * _scale, h = worldSize.Y * _ppu * _scale;
        ref var c = ref Add(layer, order, sortY);
        c.Kind = DrawKind.Quad;
        c.Texture = texture;
        c.Source = source;
        c.Dest = new RectF(MathF.Round(p.X), MathF.Round(p.Y), w, h);
        c.Origin = Vector2.Zero;
        c.Rotation = 0;
        c.Tint = tint;
    }

    /// <summary>Four world corners (matching the source's top-left, bottom-left, bottom-right, top-right) with a colour each.</summary>
    public void Quad(Texture texture, RectF source, Vector2 w0, Vector2 w1, Vector2 w2, Vector2 w3, Color32 c0, Color32 c1, Color32 c2, Color32 c3, int layer, int order, float sortY)
    {
        if (texture.IsDisposed) return;
        ref var c = ref Add(layer, order, sortY);
        c.Kind = DrawKind.Quad4;
        c.Texture = texture;
        c.Source = source;
        c.P0 = ToTarget(w0); c.P1 = ToTarget(w1); c.P2 = ToTarget(w2); c.P3 = ToTarget(w3);
        c.C0 = c0; c.C1 = c1; c.C2 = c2; c.C3 = c3;
        c.Tint = Color32.White;
    }

    /// <summary>The layer and order bits of a sort key; the height bits are added per draw.</summary>
    internal static long LayerOrderKey(int layer, int order)
    {
        long lk = Math.Clamp(layer, SortingLayers.Min, SortingLayers.Max) - SortingLayers.Min;
        long ok = Math.Clamp(order, short.MinValue, short.MaxValue) - short.MinValue;
        return (lk << (OrderBits + YBits)) | (ok << YBits);
    }

    // Lower y draws later (in front); measured from the camera so an endless world never runs out of bits.
    private long YKey(float sortY) => Math.Clamp((long)MathF.Round((_center.Y - sortY) * 16f) + (1L << (YBits - 1)), 0, (1L << YBits) - 1);

    /// <summary>The height bits of a sort key, to go with <see cref="LayerOrderKey"/>.</summary>
    internal long HeightKey(float sortY) => YKey(sortY);

    /// <summary>The full sort key of a draw (layer, order, height).</summary>
    internal long SortKey(int layer, int order, float sortY) => LayerOrderKey(layer, order) | YKey(sortY);

    /// <summary>A four-corner quad already in target pixels, with its sort key (strips: every quad of one strip
    /// shares it). The texture is the caller's to check.</summary>
    internal void QuadTarget(Texture texture, RectF source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color32 c0, Color32 c1, Color32 c2, Color32 c3, long key)
    {
        ref var c = ref Add(key);
        c.Kind = DrawKind.Quad4;
        c.Texture = texture;
        c.Source = source;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.C0 = c0; c.C1 = c1; c.C2 = c2; c.C3 = c3;
        c.Tint = Color32.White;
    }

    private ref DrawCommand Add(int layer, int order, float sortY) => ref Add(LayerOrderKey(layer, order) | YKey(sortY));

    private ref DrawCommand Add(long key)
    {
        if (_count == _items.Length)
        {
            int n = Math.Min(_items.Length * 2, MaxItems);
            if (n == _count) throw new InvalidOperationException("too many world draws in one frame");
            Array.Resize(ref _items, n);
            Array.Resize(ref _keys, n);
        }
        _keys[_count] = key;
        // Not cleared: every caller sets all the fields its kind uses.
        ref var c = ref _items[_count++];
        c.Blend = Blend;
        return ref c;
    }

    private long[] _tmpKeys = new long[4096];
    private int[] _order = new int[4096], _tmpOrder = new int[4096];
    private uint[] _narrow = new uint[4096], _tmpNarrow = new uint[4096];
    private readonly int[] _histogram = new int[1 << MaxDigitBits];
    private const int MaxDigitBits = 14, MaxGroups = 64;
    private readonly long[] _groups = new long[MaxGroups];
    private readonly uint[] _groupRank = new uint[MaxGroups];

    internal DrawCommand[] Items => _items;

    internal int[] Order => _order;

    /// <summary>
    /// Puts the items in drawing order (into <see cref="Order"/>) with a stable radix sort, so equal keys keep their
    /// submission order. A frame has only a few layer/order pairs and a view's span of heights, so the keys are first
    /// narrowed to 32 bits (the pair's rank among this frame's pairs, then the height above the lowest) and sorted
    /// over the bits that remain: one or two passes instead of five.
    /// </summary>
    internal void Sort()
    {
        int n = _count;
        // All buffers match the item buffer's size (the key buffers swap roles every pass).
        int cap = _items.Length;
        if (_order.Length != cap) _order = new int[cap];
        if (_tmpOrder.Length != cap) _tmpOrder = new int[cap];
        if (_tmpKeys.Length != cap) _tmpKeys = new long[cap];
        if (_narrow.Length != cap) _narrow = new uint[cap];
        if (_tmpNarrow.Length != cap) _tmpNarrow = new uint[cap];
        if (_keys.Length != cap) Array.Resize(ref _keys, cap);
        if (n == 0) return;
        if (!SortNarrow(n)) SortWide(n);
    }

    private bool SortNarrow(int n)
    {
        const long yMask = (1L << YBits) - 1;
        var keys = _keys;
        var narrow = _narrow;
        var groups = _groups;
        int groupCount = 0, last = -1;
        long lastHigh = long.MinValue, yMin = yMask, yMax = 0;
        for (int i = 0; i < n; i++)
        {
            long k = keys[i];
            long high = k >> YBits, y = k & yMask;
            if (y < yMin) yMin = y;
            if (y > yMax) yMax = y;
            if (high != lastHigh)
            {
                int g = 0;
                while (g < groupCount && groups[g] != high) g++;
                if (g == groupCount)
                {
                    if (groupCount == MaxGroups) return false;
                    groups[groupCount++] = high;
                }
                last = g;
                lastHigh = high;
            }
            narrow[i] = (uint)last;
        }
        int yBits = 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)(yMax - yMin));
        int rankBits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(groupCount - 1));
        int bits = yBits + rankBits;
        if (bits > 31) return false;
        // Rank of each pair by value (few pairs: a selection count is enough).
        for (int g = 0; g < groupCount; g++)
        {
            uint rank = 0;
            for (int h = 0; h < groupCount; h++) if (groups[h] < groups[g]) rank++;
            _groupRank[g] = rank << yBits;
        }
        var order = _order;
        for (int i = 0; i < n; i++)
        {
            narrow[i] = _groupRank[narrow[i]] | (uint)((keys[i] & yMask) - yMin);
            order[i] = i;
        }
        int passes = (bits + MaxDigitBits - 1) / MaxDigitBits;
        if (passes == 0) return true;
        int digit = (bits + passes - 1) / passes;
        uint digitMask = (1u << digit) - 1;
        var srcK = narrow;
        var dstK = _tmpNarrow;
        var srcO = order;
        var dstO = _tmpOrder;
        var histogram = _histogram;
        for (int shift = 0; shift < bits; shift += digit)
        {
            Array.Clear(histogram, 0, 1 << digit);
            for (int i = 0; i < n; i++) histogram[(int)((srcK[i] >> shift) & digitMask)]++;
            int sum = 0;
            for (int b = 0; b <= (int)digitMask; b++)
            {
                int c = histogram[b];
                histogram[b] = sum;
                sum += c;
            }
            for (int i = 0; i < n; i++)
            {
                uint key = srcK[i];
                int at = histogram[(int)((key >> shift) & digitMask)]++;
                dstK[at] = key;
                dstO[at] = srcO[i];
            }
            (srcK, dstK) = (dstK, srcK);
            (srcO, dstO) = (dstO, srcO);
        }
        _narrow = srcK;
        _tmpNarrow = dstK;
        _order = srcO;
        _tmpOrder = dstO;
        return true;
    }

    /// <summary>The general case (many layer/order pairs, heights far apart): 8 bits a pass over the bits that differ.</summary>
    private void SortWide(int n)
    {
        var keys = _keys;
        long first = keys[0], diff = 0;
        for (int i = 0; i < n; i++)
        {
            diff |= keys[i] ^ first;
            _order[i] = i;
        }
        int bits = 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)diff);
        var srcK = keys;
        var dstK = _tmpKeys;
        var srcO = _order;
        var dstO = _tmpOrder;
        for (int shift = 0; shift < bits; shift += 8)
        {
            // A byte every key shares would only copy the lists.
            if (((diff >> shift) & 0xFF) == 0) continue;
            Array.Clear(_histogram, 0, 256);
            for (int i = 0; i < n; i++) _histogram[(int)((srcK[i] >> shift) & 0xFF)]++;
            int sum = 0;
            for (int b = 0; b < 256; b++)
            {
                int c = _histogram[b];
                _histogram[b] = sum;
                sum += c;
            }
            for (int i = 0; i < n; i++)
            {
                int at = _histogram[(int)((srcK[i] >> shift) & 0xFF)]++;
                dstK[at] = srcK[i];
                dstO[at] = srcO[i];
            }
            (srcK, dstK) = (dstK, srcK);
            (srcO, dstO) = (dstO, srcO);
        }
        _keys = srcK;
        _tmpKeys = dstK;
        _order = srcO;
        _tmpOrder = dstO;
    }

    /// <summary>Copies the sorted commands into <paramref name="output"/> (inspection and tests; the backend reads the order directly).</summary>
    internal void CopySorted(DrawList output)
    {
        output.Clear();
        for (int i = 0; i < _count; i++) output.Add() = _items[_order[i]];
    }
}
