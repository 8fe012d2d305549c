using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// Moves the main camera after every LateUpdate, then in OnRender collects the live renderers and the frame's
/// <see cref="WorldDraw"/> calls, culls them against the view, sorts them (layer, order, lower y in front) and hands
/// the list to the backend through <see cref="RenderFrame"/>. Allocation-free once the buffers have grown.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly WorldQueue _queue = new();
    private GameHost? _host;

    public override int Order => 1000;

    // Slots between fetching a renderer's scattered data and drawing it: enough to cover a miss to memory.
    private const int PrefetchAhead = 8;

    /// <summary>Solid-colour source for lines and trails; the game sets its atlas's white region so they batch with sprites.</summary>
    public static Sprite? WhiteSprite { get => s_white.Value.Chosen; set => s_white.Value.Chosen = value; }

    internal static Sprite White
    {
        get
        {
            var w = s_white.Value;
            return w.Chosen is { Texture.IsDisposed: false } chosen ? chosen
                : w.Fallback is { Texture.IsDisposed: false } fallback ? fallback
                : w.Fallback = Rendering.Sprite.FromTexture(TextureStore.White);
        }
    }

    private sealed class WhiteSprites
    {
        public Sprite? Chosen, Fallback;
    }

    private static readonly HostLocal<WhiteSprites> s_white = new(static () => new WhiteSprites());

    public int LastVisibleCount { get; private set; }

    public int LastCulledCount { get; private set; }

    /// <summary>Milliseconds of the last collection spent sorting (part of <see cref="RenderFrame.LastCollectMs"/>).</summary>
    public double LastSortMs { get; private set; }

    /// <summary>Enabled renderers of this host (drawn or culled).</summary>
    public int LiveRendererCount => RenderRegistry.Current.Count;

    public WorldQueue Queue => _queue;

    protected internal override void OnAttached(GameHost host)
    {
        _host = host;
        RenderRegistry.Current.DropOtherHosts(host);
    }

    /// <summary>Samples every trail (after the late update, so each records where its object ended the frame), then
    /// moves the camera.</summary>
    protected internal override void OnLateUpdate()
    {
        TrailTable.Sample(RenderRegistry.Current, _host!, Time.FrameDeltaTime);
        Camera.Main?.Advance(Time.FrameDeltaTime);
    }

    protected internal override void OnRender()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect();
        RenderFrame.LastCollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchLines<T>(ref T at, int lines)
    {
        if (!System.Runtime.Intrinsics.X86.Sse.IsSupported) return;
        byte* p = (byte*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref at);
        for (int i = 0; i < lines; i++) System.Runtime.Intrinsics.X86.Sse.Prefetch0(p + i * 64);
    }

    // Bytes from an object reference to fetch ahead (a transform's world pose sits at 64..112, its local pose and
    // parent link at 8..140): fetching what is read and no more keeps the crowd's memory traffic down.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchSpan(object o, int from, int to)
    {
        if (!System.Runtime.Intrinsics.X86.Sse.IsSupported) return;
        byte* p = (byte*)System.Runtime.CompilerServices.Unsafe.As<object, nint>(ref o);
        System.Runtime.Intrinsics.X86.Sse.Prefetch0(p + from);
        System.Runtime.Intrinsics.X86.Sse.Prefetch0(p + (from + to) / 2);
        System.Runtime.Intrinsics.X86.Sse.Prefetch0(p + to - 1);
    }

    private void Collect()
    {
        RenderFrame.BeginWorld(_queue);
        var cam = Camera.Main;
        if (cam is null)
        {
            LastVisibleCount = LastCulledCount = 0;
            return;
        }
        var backend = _host!.Backend;
        int sw = backend.ScreenWidth, sh = backend.ScreenHeight;
        int th = Math.Max(2, cam.ReferenceHeight);
        int tw = PixelPerfect.ReferenceWidth(sw, sh, th);
        var viewport = PixelPerfect.Viewport(sw, sh, tw, th);
        float ppu = cam.PixelsPerUnit;
        // A margin of two texels keeps sprites that straddle the edge.
        var viewSize = new Vector2(tw / ppu, th / ppu) + new Vector2(4f / ppu);
        if (cam.PixelPerfect) _queue.Begin(cam.ViewCenter, viewSize, ppu, tw, th, 1f, Vector2.Zero);
        else _queue.Begin(cam.ViewCenter, viewSize, ppu, tw, th, viewport.Height / th, viewport.Position);
        _queue.White = White;

        // Plain sprites and trails are drawn from their slots in place; the others through their own Collect.
        var registry = RenderRegistry.Current;
        var queue = _queue;
        var host = _host;
        var slots = registry.Slots;
        var trails = registry.TrailData;
        for (int i = 0; i < registry.Count; i++)
        {
            if (i + PrefetchAhead < registry.Count)
            {
                ref var ahead = ref slots[i + PrefetchAhead];
                if (ahead.Inline)
                {
                    PrefetchSpan(ahead.Transform, 8, 140);
                    // A child moving with its parent (a monster's sprite) has its pose recomputed from the parent's.
                    if (ahead.Above is { } above) PrefetchSpan(above, 64, 112);
                }
                else if (ahead.Trail) PrefetchLines(ref trails[i + PrefetchAhead], 4);
                else
                {
                    Prefetch.Lines(ahead.Renderer, 3);
                    Prefetch.Lines(ahead.Data, 4);
                }
            }
            ref var slot = ref slots[i];
            if (slot.Host != host) continue;
            queue.Blend = slot.Blend;
            if (slot.Inline) SpriteRenderer.CollectSimple(ref slot, queue);
            else if (slot.Trail) TrailTable.Collect(ref trails[i], slot.SortKey, slot.Opacity, queue);
            else slot.Renderer.Collect(queue);
        }
        queue.Blend = DrawBlend.Alpha;
        WorldDraw.Flush(_queue, White);
        long s0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _queue.Sort();
        LastSortMs = System.Diagnostics.Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
        LastVisibleCount = _queue.Count;
        LastCulledCount = _queue.Culled;
        RenderFrame.HasWorld = true;
        RenderFrame.UseTarget = cam.PixelPerfect;
        RenderFrame.TargetWidth = tw;
        RenderFrame.TargetHeight = th;
        RenderFrame.Viewport = viewport;
        RenderFrame.ClearColor = cam.Background;
    }
}
