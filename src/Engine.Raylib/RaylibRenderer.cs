using System.Numerics;
using Lanternfall.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;
using RlFilter = Raylib_cs.TextureFilter;

namespace Lanternfall.Engine.RaylibBackend;

/// <summary>
/// Executes a frame's recorded drawing through raylib's batch: the world list into the off-screen world texture
/// (or the window), that texture scaled into the window, then the screen list. Consecutive quads of one texture stay
/// in one batch; every texture switch or clip change is a draw call.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly SpriteBatch _batch = new();
    private readonly TransparentMargins _margins = new();

    /// <summary>Cut the clear edges off sprite quads (on by default; off only to measure what it saves).</summary>
    public bool TrimClearEdges { get; set; } = true;

    /// <summary>Draw the world's solid sprites first, nearest first, with a depth test, so that a software rasterizer
    /// skips what they hide; everything that blends follows from back to front (on by default; off to measure).</summary>
    public bool HideCovered { get; set; } = true;

    public bool KeepWorldList { get; set; }

    // Per position in the world's draw order: left for the back-to-front pass.
    private bool[] _blendsLater = new bool[1024];
    private RenderTexture2D _target;
    private bool _hasTarget;
    private Texture? _lastTexture;
    private int _lastVersion;
    private RlTexture _lastRl;
    private int _batches, _quads;

    public void ExecuteFrame(int screenWidth, int screenHeight)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        FreeReleased();
        _batches = 0;
        _quads = 0;
        _lastTexture = null;

        if (RenderFrame.HasWorld)
        {
            if (KeepWorldList) _ = RenderFrame.World; // copied now, stays valid until the next collection
            var clear = ToRl(RenderFrame.ClearColor);
            if (RenderFrame.UseTarget)
            {
                EnsureTarget(RenderFrame.TargetWidth, RenderFrame.TargetHeight);
                var vp = RenderFrame.Viewport;
                // Letterbox bars stay black; when the world fills the window there is nothing to clear.
                if (vp.X > 0 || vp.Y > 0 || vp.Width < screenWidth || vp.Height < screenHeight) ClearBackground(Color.Black);
                BeginTextureMode(_target);
                ClearBackground(clear); // colour and depth
                if (HideCovered) ExecuteWorld(RenderFrame.WorldItems, RenderFrame.WorldOrder);
                else Execute(RenderFrame.WorldItems, RenderFrame.WorldOrder);
                EndTextureMode();
                _lastTexture = null;
                // Render textures are stored upside down: a negative source height flips them back. The world is
                // opaque, so the scale-up skips blending (a full-window read-modify-write saved every frame).
                DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height),
                    new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Vector2.Zero, 0, Color.White);
                Rlgl.DisableColorBlend();
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                _batches++;
            }
            else
            {
                var vp = RenderFrame.Viewport;
                ClearBackground(Color.Black);
                DrawRectangleRec(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), clear);
                BeginScissorMode((int)vp.X, (int)vp.Y, (int)vp.Width, (int)vp.Height);
                Execute(RenderFrame.WorldItems, RenderFrame.WorldOrder);
                EndScissorMode();
            }
        }
        else
        {
            ClearBackground(ToRl(RenderFrame.ClearColor));
        }

        _lastTexture = null;
        Execute(Draw2D.Commands);
        if (Draw2D.CurrentClip is not null) EndScissorMode();
        Draw2D.Clear();

        RenderFrame.LastBatchCount = _batches;
        RenderFrame.LastQuadCount = _quads;
        // Consumed: a frame without a render system must not draw this world again.
        RenderFrame.HasWorld = false;
        RenderFrame.LastSubmitMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private void Execute(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<int> order = default)
    {
        _batch.Begin();
        _batch.DrawCalls = 0;
        bool ordered = order.Length == commands.Length && commands.Length > 0;
        var blend = DrawBlend.Alpha;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[ordered ? order[i] : i];
            if (c.Blend != blend)
            {
                _batch.Flush();
                blend = c.Blend;
                Rlgl.SetBlendMode(ToRl(blend));
            }
            switch (c.Kind)
            {
                case DrawKind.Quad:
                {
                    var tex = Resolve(c.Texture);
                    if (tex.Id == 0) break;
                    var src = c.Source;
                    var dest = c.Dest;
                    var origin = c.Origin;
                    // A multiplying blend darkens the target even where a texel is clear: only the others are cut.
                    if (TrimClearEdges && c.Blend != DrawBlend.Multiply && c.Texture is { } t && !_margins.Trim(t, ref src, ref dest, ref origin)) break;
                    _batch.Quad(tex.Id, tex.Width, tex.Height, src, dest, origin, c.Rotation, Pack(c.Tint));
                    break;
                }
                case DrawKind.Quad4:
                {
                    var tex = Resolve(c.Texture);
                    if (tex.Id == 0) break;
                    _batch.Quad4(tex.Id, tex.Width, tex.Height, c.Source, c.P0, c.P1, c.P2, c.P3, Pack(c.C0), Pack(c.C1), Pack(c.C2), Pack(c.C3));
                    break;
                }
                case DrawKind.Clip:
                {
                    _batch.Flush();
                    var r = c.Dest;
                    BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    break;
                }
                case DrawKind.NoClip:
                    _batch.Flush();
                    EndScissorMode();
                    break;
            }
        }
        _quads += commands.Length;
        _batch.Flush();
        if (blend != DrawBlend.Alpha) Rlgl.SetBlendMode(BlendMode.Alpha);
        _batches += _batch.DrawCalls;
    }

    /// <summary>
    /// The world in two passes over its draw order. First, from the front to the back, every sprite whose texels are
    /// each fully clear or fully opaque (alpha blend, opaque tint), with a depth per position in the order, depth
    /// writes and the cut-out shader: a pixel already covered by a nearer solid sprite fails the depth test before
    /// it is shaded. Then, from the back to the front, everything else (partly transparent texels, other blends,
    /// strips) with the depth test but no depth writes: it blends over what lies behind it and stays under the solid
    /// sprites in front of it. Each pixel ends up as the one-pass, back-to-front drawing makes it.
    /// </summary>
    private void ExecuteWorld(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<int> order)
    {
        int n = commands.Length;
        if (n == 0 || order.Length != n || HasClip(commands))
        {
            Execute(commands, order);
            return;
        }
        if (_blendsLater.Length < n) _blendsLater = new bool[Math.Max(n, _blendsLater.Length * 2)];
        _batch.Begin();
        _batch.DrawCalls = 0;
        float step = 1f / (n + 2);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The texels drawn in this pass are opaque: blending would give the same colour at the cost of a read.
        Rlgl.DisableColorBlend();
        _batch.Cutout = true;
        for (int i = n - 1; i >= 0; i--)
        {
            ref readonly var c = ref commands[order[i]];
            _blendsLater[i] = true;
            if (c.Kind != DrawKind.Quad || c.Blend != DrawBlend.Alpha || c.Tint.A != 255 || c.Texture is not { } t) continue;
            var src = c.Source;
            var dest = c.Dest;
            var origin = c.Origin;
            bool visible = TrimClearEdges
                ? _margins.Trim(t, ref src, ref dest, ref origin, out bool solid)
                : MeasureOnly(t, c, out solid);
            if (!visible)
            {
                _blendsLater[i] = false;
                continue;
            }
            if (!solid) continue;
            var tex = Resolve(t);
            _blendsLater[i] = false;
            if (tex.Id == 0) continue;
            // raylib's 2D projection maps z 0 to the nearest depth and −1 to the farthest; later in the order is nearer.
            _batch.Depth = -(1f - (i + 1) * step);
            _batch.Quad(tex.Id, tex.Width, tex.Height, src, dest, origin, c.Rotation, Pack(c.Tint));
        }
        _batch.Cutout = false;
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();

        var blend = DrawBlend.Alpha;
        for (int i = 0; i < n; i++)
        {
            if (!_blendsLater[i]) continue;
            ref readonly var c = ref commands[order[i]];
            if (c.Blend != blend)
            {
                _batch.Flush();
                blend = c.Blend;
                Rlgl.SetBlendMode(ToRl(blend));
            }
            _batch.Depth = -(1f - (i + 1) * step);
            var tex = Resolve(c.Texture);
            if (tex.Id == 0) continue;
            if (c.Kind == DrawKind.Quad)
            {
                var src = c.Source;
                var dest = c.Dest;
                var origin = c.Origin;
                if (TrimClearEdges && c.Blend != DrawBlend.Multiply && c.Texture is { } t && !_margins.Trim(t, ref src, ref dest, ref origin)) continue;
                _batch.Quad(tex.Id, tex.Width, tex.Height, src, dest, origin, c.Rotation, Pack(c.Tint));
            }
            else if (c.Kind == DrawKind.Quad4)
            {
                _batch.Quad4(tex.Id, tex.Width, tex.Height, c.Source, c.P0, c.P1, c.P2, c.P3, Pack(c.C0), Pack(c.C1), Pack(c.C2), Pack(c.C3));
            }
        }
        _batch.Flush();
        _batch.Depth = 0;
        if (blend != DrawBlend.Alpha) Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        _quads += n;
        _batches += _batch.DrawCalls;
    }

    // Whether a quad shows anything and is solid, leaving it whole (the cut switched off).
    private bool MeasureOnly(Texture t, in DrawCommand c, out bool solid)
    {
        var (src, dest, origin) = (c.Source, c.Dest, c.Origin);
        return _margins.Trim(t, ref src, ref dest, ref origin, out solid);
    }

    private static bool HasClip(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
            if (c.Kind is DrawKind.Clip or DrawKind.NoClip) return true;
        return false;
    }

    private static BlendMode ToRl(DrawBlend b) => b switch
    {
        DrawBlend.Additive => BlendMode.Additive,
        DrawBlend.Multiply => BlendMode.Multiplied,
        _ => BlendMode.Alpha,
    };

    private static uint Pack(Color32 c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    /// <summary>The raylib handle of a texture, uploading or refreshing it first when its pixels are new.</summary>
    private RlTexture Resolve(Texture? texture)
    {
        texture ??= TextureStore.White;
        if (ReferenceEquals(texture, _lastTexture) && texture.Version == _lastVersion) return _lastRl;
        if (texture.IsDisposed) return default;
        if (texture.GpuId == 0 || texture.GpuVersion != texture.Version)
        {
            // Quads already batched may use the old pixels: draw them before the texture changes under them.
            _batch.Flush();
            Upload(texture);
        }
        _lastTexture = texture;
        _lastVersion = texture.Version;
        _lastRl = new RlTexture { Id = texture.GpuId, Width = texture.GpuWidth, Height = texture.GpuHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return _lastRl;
    }

    private static unsafe void Upload(Texture t)
    {
        fixed (Color32* p = t.Pixels)
        {
            if (t.GpuId != 0 && t.GpuWidth == t.Width && t.GpuHeight == t.Height)
            {
                Rlgl.UpdateTexture(t.GpuId, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                if (t.GpuId != 0) Rlgl.UnloadTexture(t.GpuId);
                t.GpuId = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                t.GpuWidth = t.Width;
                t.GpuHeight = t.Height;
                var rl = new RlTexture { Id = t.GpuId, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                SetTextureFilter(rl, t.Filter == Rendering.TextureFilter.Bilinear ? RlFilter.Bilinear : RlFilter.Point);
                SetTextureWrap(rl, TextureWrap.Clamp);
            }
        }
        t.GpuVersion = t.Version;
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(w, h);
        SetTextureFilter(_target.Texture, RlFilter.Point);
        _hasTarget = true;
    }

    private static void FreeReleased()
    {
        var released = TextureStore.TakeReleased();
        if (released.Count == 0) return;
        foreach (var (gpu, _, _) in released) Rlgl.UnloadTexture(gpu);
        released.Clear();
    }

    private static Color ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        FreeReleased();
        foreach (var t in TextureStore.Live)
        {
            if (t.GpuId != 0) Rlgl.UnloadTexture(t.GpuId);
            t.GpuId = 0;
            t.GpuVersion = 0;
        }
        if (_hasTarget) UnloadRenderTexture(_target);
        _hasTarget = false;
        _batch.Dispose();
    }
}
