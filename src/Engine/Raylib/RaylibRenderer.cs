/*
 * Plays the recorded world and screen draw lists back through raylib and keeps the GPU copies of
 * textures in step with their CPU pixels. ExecuteFrame frees released textures, draws the world
 * list, then the screen list over it, and publishes the batch and quad counts. Both lists run
 * through Execute, which gets a quad's texture from Resolve; that uploads missing or outdated
 * pixels and remembers the last texture used. The code needs raylib's live graphics context,
 * Dispose included.
 */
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
    private RenderTexture2D _target;
    private bool _hasTarget;
    /// <summary>
    /// Resolve's one-entry cache: _lastRl is valid only while both the texture reference and its
    /// version still match.
    /// </summary>
    private Texture? _lastTexture;
    private int _lastVersion;
    private RlTexture _lastRl;
    private int _batches, _quads;

    public void ExecuteFrame(int screenWidth, int screenHeight)
    {
        FreeReleased();
        _batches = 0;
        _quads = 0;
        // Resolve tests this cache before IsDisposed, so an entry kept from the last frame could
        // return the handle of a texture freed since.
        _lastTexture = null;

        if (RenderFrame.HasWorld)
        {
            var clear = ToRl(RenderFrame.ClearColor);
            if (RenderFrame.UseTarget)
            {
                EnsureTarget(RenderFrame.TargetWidth, RenderFrame.TargetHeight);
                BeginTextureMode(_target);
                ClearBackground(clear);
                Execute(RenderFrame.World.Commands, RenderFrame.TargetHeight);
                EndTextureMode();
                // Drawing the target below binds another texture, so the next quad has to count as
                // a new batch.
                _lastTexture = null;
                var vp = RenderFrame.Viewport;
                // Render textures are stored upside down: a negative source height flips them back.
                DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height),
                    new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Vector2.Zero, 0, Color.White);
                _batches++;
            }
            else
            {
                var vp = RenderFrame.Viewport;
                DrawRectangleRec(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), clear);
                // Keeps world quads that reach past the viewport from painting the rest of the
                // window.
                BeginScissorMode((int)vp.X, (int)vp.Y, (int)vp.Width, (int)vp.Height);
                Execute(RenderFrame.World.Commands, screenHeight);
                EndScissorMode();
            }
        }
        else
        {
            ClearBackground(ToRl(RenderFrame.ClearColor));
        }

        _lastTexture = null;
        Execute(Draw2D.Commands, screenHeight);
        // A clip still open when the list ends would otherwise carry over into later drawing. This
        // must be read before Clear.
        if (Draw2D.CurrentClip is not null) EndScissorMode();
        Draw2D.Clear();

        RenderFrame.LastBatchCount = _batches;
        RenderFrame.LastQuadCount = _quads;
    }

    private void Execute(ReadOnlySpan<DrawCommand> commands, int targetHeight)
    {
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                {
                    var tex = Resolve(c.Texture);
                    // Id 0 marks a disposed texture; the break leaves only the switch, so the quad
                    // is skipped and not counted.
                    if (tex.Id == 0) break;
                    DrawTexturePro(tex,
                        new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height),
                        new Rectangle(c.Dest.X, c.Dest.Y, c.Dest.Width, c.Dest.Height),
                        c.Origin, c.Rotation, ToRl(c.Tint));
                    _quads++;
                    break;
                }
                case DrawKind.Quad4:
                    DrawQuad4(in c);
                    _quads++;
                    break;
                case DrawKind.Clip:
                {
                    var r = c.Dest;
                    // Position rounds down and size rounds up, each on its own: x 10.6 with width
                    // 20.2 becomes 10 and 21.
                    BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    _batches++;
                    // Makes the next quad count a batch even when it uses the same texture as
                    // before the clip.
                    _lastTexture = null;
                    break;
                }
                case DrawKind.NoClip:
                    EndScissorMode();
                    _batches++;
                    _lastTexture = null;
                    break;
            }
        }
    }

    /// <summary>
    /// Draws a quad with four free corners and a colour for each, which DrawTexturePro cannot do,
    /// by sending the vertices itself.
    /// </summary>
    private void DrawQuad4(in DrawCommand c)
    {
        var tex = Resolve(c.Texture);
        if (tex.Id == 0) return;
        // Texture coordinates run from 0 to 1: in a 64 pixel wide texture, a source at x 32 with
        // width 16 gives u0 = 0.5 and u1 = 0.75.
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        float u0 = c.Source.X * iw, v0 = c.Source.Y * ih;
        float u1 = (c.Source.X + c.Source.Width) * iw, v1 = (c.Source.Y + c.Source.Height) * ih;
        // Flushes the batch if four more vertices would not fit; it has to come before Begin, so
        // that the quad is not split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        // Corners go top-left, bottom-left, bottom-right, top-right of the source; P0 to P3 and
        // their colours must keep this order.
        Vertex(c.P0, u0, v0, c.C0);
        Vertex(c.P1, u0, v1, c.C1);
        Vertex(c.P2, u1, v1, c.C2);
        Vertex(c.P3, u1, v0, c.C3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v, Color32 col)
    {
        // Colour and texture coordinate are current state that Vertex2f picks up, so they must be
        // set first.
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The raylib handle of a texture, uploading or refreshing it first when its pixels are new.</summary>
    private RlTexture Resolve(Texture? texture)
    {
        // With no texture given, the quad is drawn with the white one, leaving just its tint.
        texture ??= TextureStore.White;
        if (ReferenceEquals(texture, _lastTexture) && texture.Version == _lastVersion) return _lastRl;
        if (texture.IsDisposed) return default;
        if (texture.GpuId == 0 || texture.GpuVersion != texture.Version) Upload(texture);
        _batches++;
        _lastTexture = texture;
        _lastVersion = texture.Version;
        _lastRl = new RlTexture { Id = texture.GpuId, Width = texture.GpuWidth, Height = texture.GpuHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return _lastRl;
    }

    private static unsafe void Upload(Texture t)
    {
        // Pending quads may use the old pixels; draw them before the texture changes under them.
        Rlgl.DrawRenderBatchActive();
        fixed (Color32* p = t.Pixels)
        {
            // An unchanged size lets the pixels be replaced in place under the same id; a new size
            // needs a new GPU texture.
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
                // Filter and wrap belong to the GPU texture, so they are set when one is created
                // and survive in-place updates.
                SetTextureFilter(rl, t.Filter == Rendering.TextureFilter.Bilinear ? RlFilter.Bilinear : RlFilter.Point);
                SetTextureWrap(rl, TextureWrap.Clamp);
            }
        }
        // Resolve compares these versions, so the texture is not uploaded again until its version
        // changes.
        t.GpuVersion = t.Version;
    }

    private void EnsureTarget(int w, int h)
    {
        // The target is kept from frame to frame and rebuilt only when the wanted size changes.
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
        // Empties the list after its ids are unloaded, so that none is unloaded twice.
        released.Clear();
    }

    private static Color ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        FreeReleased();
        foreach (var t in TextureStore.Live)
        {
            if (t.GpuId != 0) Rlgl.UnloadTexture(t.GpuId);
            // A zero id makes Resolve upload the texture afresh if it is drawn again, rather than
            // use a freed handle.
            t.GpuId = 0;
            t.GpuVersion = 0;
        }
        if (_hasTarget) UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
