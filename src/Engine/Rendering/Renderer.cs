using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// Base of everything the world camera draws. A renderer joins its host's render registry when it is enabled and
/// leaves it when disabled, so the frame walks only live renderers and allocates nothing. Its drawing state is
/// mirrored into the registry's slot by the property setters: plain sprites are drawn straight from the slots, the
/// others through <see cref="Collect"/>.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Makes room for <paramref name="renderers"/> live at once in the host's registry (a battle's crowd,
    /// pooled while it loads), so the registry does not grow the first time the crowd reaches a new size in play.</summary>
    public static void Reserve(int renderers) => RenderRegistry.Current.Reserve(renderers);

    internal int _renderSlot = -1;
    internal RenderRegistry? _registry;
    private int _sortingLayer = SortingLayers.Default;
    private int _sortingOrder;
    private DrawBlend _blend;
    private AlphaGroup? _opacity;

    /// <summary>See <see cref="SortingLayers"/>.</summary>
    public int SortingLayer
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value;
            if (_renderSlot >= 0) _registry!.SetSortKey(_renderSlot, value, _sortingOrder);
        }
    }

    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.Get(value);
    }

    /// <summary>How it combines with what is below (additive for glows and lamps). Each change between
    /// neighbouring draws costs a draw call, so keep additive things together in a layer or order.</summary>
    public DrawBlend Blend
    {
        get => _blend;
        set
        {
            _blend = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].Blend = value;
        }
    }

    /// <summary>Order within the layer; higher draws in front.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (_renderSlot >= 0) _registry!.SetSortKey(_renderSlot, _sortingLayer, value);
        }
    }

    /// <summary>A fade shared by many renderers (the player's own effects): multiplies the drawn alpha.</summary>
    public AlphaGroup? Opacity
    {
        get => _opacity;
        set
        {
            _opacity = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].Opacity = value;
        }
    }

    /// <summary><paramref name="c"/> with the group's fade applied.</summary>
    protected Color32 Faded(Color32 c) => _opacity is { } g && g.Alpha < 1f ? c.WithAlpha((byte)(c.A * g.Alpha)) : c;

    /// <summary>Hands this frame's drawing to the queue; cull with <see cref="WorldQueue.IsVisible"/>.</summary>
    protected internal abstract void Collect(WorldQueue queue);

    /// <summary>Fills the slot's kind-specific part when the renderer joins the registry (and whenever that part
    /// changes); renderers that leave <see cref="RenderSlot.Inline"/> off are drawn through <see cref="Collect"/>.</summary>
    internal virtual void FillSlot(ref RenderSlot slot) { }

    /// <summary>Re-copies the kind-specific part of the slot after a property changed.</summary>
    internal void RefreshSlot()
    {
        if (_renderSlot >= 0) FillSlot(ref _registry!.Slots[_renderSlot]);
    }

    protected override void OnEnable() => RenderRegistry.Current.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>
/// A live renderer's drawing state, kept contiguous in the registry so the frame walks the plain sprites without a
/// call per renderer or a visit to the renderer object.
/// </summary>
internal struct RenderSlot
{
    public Renderer Renderer;
    public Transform Transform;
    /// <summary>The transform's parent when the renderer joined (a hint for fetching ahead: the world pose of a
    /// child is recomputed from it; stale after a re-parenting, which costs only a wasted fetch).</summary>
    public Transform? Above;
    public GameHost? Host;
    public AlphaGroup? Opacity;
    public Sprite? Sprite;
    public OutlineStyle? SharedOutline;
    /// <summary>Kind-specific data the walk touches (a trail's points): fetched ahead like the transform.</summary>
    public object? Data;
    /// <summary>Layer and order bits of the sort key (<see cref="WorldQueue.LayerOrderKey"/>).</summary>
    public long SortKey;
    public float SortOffsetY;
    public Color32 Color, FlashColor, OutlineColor;
    public DrawBlend Blend;
    public SpriteMaterial Material;
    public bool FlipX, FlipY;
    /// <summary>Drawn from the slot (a plain sprite in simple mode); otherwise by the renderer's Collect.</summary>
    public bool Inline;
    /// <summary>A trail: drawn from <see cref="RenderRegistry.TrailData"/> at the same index.</summary>
    public bool Trail;
}

/// <summary>The live renderers of a host, in slots with swap-removal.</summary>
internal sealed class RenderRegistry
{
    private static readonly HostLocal<RenderRegistry> s_current = new(static () => new RenderRegistry());

    public static RenderRegistry Current => s_current.Value;

    public RenderSlot[] Slots = new RenderSlot[1024];

    /// <summary>The trails' points and settings, at their render slots' indices (sampled and drawn by the render
    /// system); <see cref="IsTrail"/> marks the entries in use, so the sampling walk reads a byte per slot.</summary>
    public TrailSlot[] TrailData = new TrailSlot[1024];

    public bool[] IsTrail = new bool[1024];

    public int Count { get; private set; }

    public void Reserve(int renderers)
    {
        int n = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(renderers, 1024, 1 << 20));
        if (Slots.Length < n) Resize(n);
    }

    private void Resize(int n)
    {
        Array.Resize(ref Slots, n);
        Array.Resize(ref TrailData, n);
        Array.Resize(ref IsTrail, n);
    }

    public void Add(Renderer r)
    {
        if (r._renderSlot >= 0) return;
        if (Count == Slots.Length) Resize(Slots.Length * 2);
        int i = Count++;
        ref var s = ref Slots[i];
        s = default;
        s.Renderer = r;
        s.Transform = r.Transform;
        s.Above = r.Transform.Parent;
        s.Host = GameHost.Current;
        s.Opacity = r.Opacity;
        s.Blend = r.Blend;
        s.SortKey = WorldQueue.LayerOrderKey(r.SortingLayer, r.SortingOrder);
        r.FillSlot(ref s);
        r._renderSlot = i;
        r._registry = this;
        if (s.Trail)
        {
            IsTrail[i] = true;
            ref var t = ref TrailData[i];
            t = default;
            ((TrailRenderer)r).FillTrail(ref t);
        }
    }

    public static void Remove(Renderer r)
    {
        int i = r._renderSlot;
        var reg = r._registry;
        r._renderSlot = -1;
        r._registry = null;
        if (reg is null || i < 0 || i >= reg.Count || reg.Slots[i].Renderer != r) return;
        if (reg.IsTrail[i]) ((TrailRenderer)r).LeaveTrail(ref reg.TrailData[i]);
        int last = reg.Count - 1;
        if (i != last)
        {
            reg.Slots[i] = reg.Slots[last];
            reg.Slots[i].Renderer._renderSlot = i;
            bool trail = reg.IsTrail[i] = reg.IsTrail[last];
            if (trail) reg.TrailData[i] = reg.TrailData[last];
        }
        reg.Slots[last] = default;
        if (reg.IsTrail[last]) reg.TrailData[last] = default;
        reg.IsTrail[last] = false;
        reg.Count = last;
    }

    public void SetSortKey(int slot, int layer, int order) => Slots[slot].SortKey = WorldQueue.LayerOrderKey(layer, order);

    /// <summary>Drops renderers left over from an earlier host (tests create many).</summary>
    public void DropOtherHosts(GameHost host)
    {
        for (int i = Count - 1; i >= 0; i--)
        {
            if (Slots[i].Host != host) Remove(Slots[i].Renderer);
        }
    }
}

/// <summary>An opacity several renderers share, so one change reaches all of them at their next draw.</summary>
public sealed class AlphaGroup
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}
