using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// Base of everything the world camera draws. A renderer joins the render system's list when it is enabled and
/// leaves it when disabled, so the frame walks only live renderers and allocates nothing.
/// </summary>
public abstract class Renderer : Component
{
    internal int _renderSlot = -1;
    internal GameHost? _renderHost;

    /// <summary>See <see cref="SortingLayers"/>.</summary>
    public int SortingLayer { get; set; } = SortingLayers.Default;

    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.Get(value);
    }

    /// <summary>How it combines with what is below (additive for glows and lamps). Each change between
    /// neighbouring draws costs a draw call, so keep additive things together in a layer or order.</summary>
    public DrawBlend Blend { get; set; }

    /// <summary>Order within the layer; higher draws in front.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A fade shared by many renderers (the player's own effects): multiplies the drawn alpha.</summary>
    public AlphaGroup? Opacity { get; set; }

    /// <summary><paramref name="c"/> with the group's fade applied.</summary>
    protected Color32 Faded(Color32 c) => Opacity is { } g && g.Alpha < 1f ? c.WithAlpha((byte)(c.A * g.Alpha)) : c;

    /// <summary>Hands this frame's drawing to the queue; cull with <see cref="WorldQueue.IsVisible"/>.</summary>
    protected internal abstract void Collect(WorldQueue queue);

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>The live renderers, in a list with swap-removal.</summary>
internal static class RenderRegistry
{
    private static readonly HostLocal<List<Renderer>> s_live = new(static () => new());

    public static List<Renderer> Items => s_live.Value;

    public static void Add(Renderer r)
    {
        if (r._renderSlot >= 0) return;
        var items = Items;
        r._renderSlot = items.Count;
        r._renderHost = GameHost.Current;
        items.Add(r);
    }

    public static void Remove(Renderer r)
    {
        int i = r._renderSlot;
        var items = Items;
        if (i < 0 || i >= items.Count || items[i] != r)
        {
            r._renderSlot = -1; // a slot in an earlier host's list
            return;
        }
        int last = items.Count - 1;
        var moved = items[last];
        items[i] = moved;
        moved._renderSlot = i;
        items.RemoveAt(last);
        r._renderSlot = -1;
    }

    /// <summary>Drops renderers left over from an earlier host (tests create many).</summary>
    public static void DropOtherHosts(GameHost host)
    {
        var items = Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i]._renderHost != host) Remove(items[i]);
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
