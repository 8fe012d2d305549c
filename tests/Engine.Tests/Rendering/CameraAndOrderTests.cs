/*
 * Checks how the camera, the viewport arithmetic and the render system turn sprites into draw
 * commands. Most tests build a world with NewWorld, place sprites, step the host once and then
 * read RenderFrame.World.Commands, whose order is the draw order. The window belongs to a null
 * backend, so results are judged from the commands and the visible and culled counts, not from
 * pixels. Sprites are told apart by texture id, source rectangle or tint.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Tests.Rendering;

public class CameraAndOrderTests
{
    /// <summary>
    /// The width is the reference height times the window's aspect, brought down to an even number:
    /// 2340×1080 gives 975 and becomes 974, and 1080×2340 gives 207.7 and becomes 206, not the
    /// nearer 208.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 450, 800)]
    [InlineData(2340, 1080, 450, 974)]
    [InlineData(1280, 720, 450, 800)]
    [InlineData(800, 600, 450, 600)]
    [InlineData(1080, 2340, 450, 206)]
    [InlineData(1366, 768, 360, 640)]
    public void ReferenceWidthFollowsTheAspectAndIsEven(int w, int h, int refH, int expected)
        => Assert.Equal(expected, PixelPerfect.ReferenceWidth(w, h, refH));

    /// <summary>
    /// Sets up the host with its render system, then a camera at its default settings. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static (GameHost host, NullBackend backend, Camera cam) NewWorld(int w = 1280, int h = 720)
    {
        var backend = new NullBackend(w, h);
        var host = new GameHost(new HostOptions { Backend = backend, Clock = new ManualClock(), Seed = 1 });
        host.AddSystem(new RenderSystem());
        var cam = new GameObject("Camera").AddComponent<Camera>();
        return (host, backend, cam);
    }

    /// <summary>
    /// Runs a delegate during Update, so a test can issue immediate draws inside a frame. With no
    /// delegate it draws nothing.
    /// </summary>
    private sealed class Submitter : Component
    {
        public Action? Draw;

        protected override void Update() => Draw?.Invoke();
    }

    /// <summary>
    /// Each sprite gets a texture of its own and covers it whole, so the texture id alone
    /// identifies the sprite in the command list.
    /// </summary>
    private static Sprite NewSprite(string name, int size = 16)
        => new(TextureStore.Create(size, size, name), new RectInt(0, 0, size, size), name: name);

    private static SpriteRenderer Place(Sprite s, Vector2 pos, int layer = SortingLayers.Default, int order = 0)
    {
        var go = new GameObject(s.Name);
        go.Transform.Position2D = pos;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = s;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Reads the draw order of the last frame. It expects each command to carry a texture, so use
    /// it only for frames made of sprites.
    /// </summary>
    private static List<int> DrawnTextureIds()
    {
        var ids = new List<int>();
        foreach (var c in RenderFrame.World.Commands) ids.Add(c.Texture!.Id);
        return ids;
    }

    [Fact]
    public void DrawOrderIsLayerThenOrderThenLowerYInFront()
    {
        var (host, _, _) = NewWorld();
        using var _h = host;
        var ground = NewSprite("ground");
        var high = NewSprite("high");
        var low = NewSprite("low");
        var topOrder = NewSprite("topOrder");
        var effect = NewSprite("effect");
        // Submitted in the opposite of the expected order.
        Place(effect, new Vector2(0, -5), SortingLayers.Effects);
        Place(topOrder, new Vector2(0, 5), SortingLayers.Default, order: 3);
        Place(low, new Vector2(1, -2));
        Place(high, new Vector2(1, 2));
        Place(ground, new Vector2(0, -8), SortingLayers.Ground, order: 100);
        host.Step(1 / 60.0);

        // Each neighbour tests one rule: ground comes first despite its order of 100, because the
        // layer decides before the order; high precedes low because it stands higher; topOrder has
        // the greatest height of its layer, yet order 3 puts it in front.
        Assert.Equal(new[] { ground.Texture.Id, high.Texture.Id, low.Texture.Id, topOrder.Texture.Id, effect.Texture.Id }, DrawnTextureIds());
    }

    // Layer/order pairs: one, a few, the most the narrowed keys take, and more than that.
    [Theory]
    [InlineData(1, 0, 10f)]
    [InlineData(3, 3, 10f)]
    [InlineData(3, 10, 10f)]
    [InlineData(3, 40, 10f)]
    public void ManyDrawsSortLikeAStableSortOnLayerOrderAndHeight(int layers, int orders, float heightSpan)
    {
        var (host, _, _) = NewWorld();
        using var _h = host;
        var tex = TextureStore.Create(8, 8, "dots");
        var rng = new Random(7);
        var expected = new List<(int layer, int order, float y, int seq)>();
        var s = new Sprite(tex, new RectInt(0, 0, 8, 8));
        for (int i = 0; i < 3000; i++)
        {
            // Three layers give -20, 0 and 20. Orders run from -orders to +orders inclusive, as
            // the upper bound of Next is exclusive: 40 gives 81 values.
            int layer = rng.Next(layers) * 20 - 20, order = rng.Next(-orders, orders + 1);
            // Quarter steps over ±10 leave only 81 possible heights for 3000 draws, so many draws
            // tie on all keys and an unstable sort would show.
            float y = MathF.Round((float)(rng.NextDouble() * 2 - 1) * heightSpan * 4) / 4; // many equal heights
            expected.Add((layer, order, y, i));
        }
        // The tint carries the sequence number so the drawn order can be read back.
        new GameObject("submitter").AddComponent<Submitter>().Draw = () =>
        {
            foreach (var (layer, order, y, i) in expected)
                WorldDraw.Sprite(s, new Vector2(0, y), 0, Vector2.One, new Color32((byte)(i & 255), (byte)(i >> 8), 0), layer, order);
        };
        host.Step(1 / 60.0);
        // LINQ's OrderBy and ThenBy are stable, so ties stay in submission order, which is what
        // the renderer must match.
        var want = expected.OrderBy(e => e.layer).ThenBy(e => e.order).ThenByDescending(e => e.y).Select(e => e.seq).ToList();
        var got = new List<int>();
        // Puts the number back together from two bytes: 2999 was drawn with R 183 and G 11, and
        // 183 + 11 × 256 is 2999.
        foreach (var c in RenderFrame.World.Commands) got.Add(c.Tint.R | (c.Tint.G << 8));
        Assert.Equal(want, got);
    }

    /// <summary>
    /// A 16-texel sprite is one unit wide, so it reaches half a unit to each side of its position.
    /// At 25.4 its left edge is at 24.9, inside the half width of 25; at 26 it is at 25.5 and out
    /// of view.
    /// </summary>
    [Fact]
    public void OffScreenRenderersAreCulledAndDisabledOnesLeave()
    {
        var (host, _, cam) = NewWorld();
        using var _h = host;
        var s = NewSprite("s");
        // 1280×720 at 450 texels high: 800×450 texels, 50×28.125 units; half width 25.
        var inside = Place(s, new Vector2(24.9f, 0));
        var edge = Place(s, new Vector2(25.4f, 0));      // half of it still shows
        var outside = Place(s, new Vector2(26f, 0));
        var far = Place(s, new Vector2(0, 30));
        host.Step(1 / 60.0);
        var sys = host.GetSystem<RenderSystem>()!;
        Assert.Equal(2, sys.LastVisibleCount);
        Assert.Equal(2, sys.LastCulledCount);

        // The view now spans heights 5.9 to 34.1, which takes in the sprite at 30 and drops those
        // at 0. The disabled one would be out of view as well.
        cam.Transform.Position2D = new Vector2(0, 20);
        inside.Enabled = false;
        host.Step(1 / 60.0);
        Assert.Equal(1, sys.LastVisibleCount); // only 'far' now
        _ = edge; _ = outside; _ = far;
    }

    [Fact]
    public void CameraFollowsItsTargetAfterLateUpdate()
    {
        var (host, _, cam) = NewWorld();
        using var _h = host;
        var player = new GameObject("Player");
        // The camera must land exactly on its target within a single step, with no easing.
        cam.Target = player.Transform;
        player.Transform.Position2D = new Vector2(10, -4);
        host.Step(1 / 60.0);
        Assert.Equal(new Vector2(10, -4), cam.Transform.Position2D);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    [InlineData(1000, 1000)]
    public void ScreenAndWorldConvertBothWays(int w, int h)
    {
        var (host, _, cam) = NewWorld(w, h);
        using var _h = host;
        cam.Transform.Position2D = new Vector2(3, 7);
        var vp = cam.Viewport;
        // The centre of the viewport is the camera; the top edge is half the view height above it.
        var centre = cam.ScreenToWorld(vp.Center);
        Assert.Equal(3f, centre.X, 3);
        Assert.Equal(7f, centre.Y, 3);
        var top = cam.ScreenToWorld(new Vector2(vp.Center.X, vp.Y));
        // 450 texels at 16 to the unit are 28.125 units, so the top edge lies 14.0625 above the
        // camera. Screen Y grows downwards and world Y upwards, hence the smaller screen Y for the
        // top.
        Assert.Equal(7f + 450f / 16f / 2f, top.Y, 3);
        // At 2340×1080 the first point falls in the narrow left bar, so the round trip also fails
        // if either conversion clamps to the viewport.
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(w - 1, h - 1), new Vector2(w * 0.3f, h * 0.8f) })
        {
            var back = cam.WorldToScreen(cam.ScreenToWorld(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    [Fact]
    public void LetterboxKeepsTheAspectAndCentres()
    {
        // 2340×1080: 974×450 texels scale by 1080/450 = 2.4 to 2337.6 wide: bars of about 1 px each side.
        var vp = PixelPerfect.Viewport(2340, 1080, 974, 450);
        Assert.Equal(1080f, vp.Height, 3);
        Assert.Equal(974 * 2.4f, vp.Width, 2);
        // The bar works out at (2340 - 2337.6) / 2 = 1.2, and the viewport starts on the whole
        // pixel.
        Assert.Equal(1f, vp.X);
        // A square window shows the 16:9-less target with bars above and below.
        var sq = PixelPerfect.Viewport(1000, 1000, 800, 450);
        Assert.Equal(0f, sq.X);
        // Here the width limits the scale: 1000 / 800 = 1.25, which makes the picture 562.5 high.
        Assert.Equal(1000f * 450 / 800, sq.Height, 2);
        Assert.True(sq.Y > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SpritesLandWhereWorldToScreenSaysInBothModes(bool pixelPerfect)
    {
        var (host, _, cam) = NewWorld(1280, 720);
        using var _h = host;
        cam.PixelPerfect = pixelPerfect;
        cam.Transform.Position2D = new Vector2(2, 1);
        var s = NewSprite("s");
        Place(s, new Vector2(5, -3));
        host.Step(1 / 60.0);
        var c = RenderFrame.World.Commands[0];
        Assert.Equal(pixelPerfect, RenderFrame.UseTarget);
        // In the world texture the sprite sits at texel coordinates; straight into the window, at window pixels.
        var screen = cam.WorldToScreen(new Vector2(5, -3));
        // The target is 800×450 with the camera at its centre. The sprite stands 3 units to the
        // right and 4 below, so it lands at (448, 289). Dest.X and Dest.Y are compared with the
        // sprite's position, not with a corner of its quad.
        var expected = pixelPerfect ? new Vector2(400 + 3 * 16, 225 + 4 * 16) : screen;
        Assert.Equal(expected.X, c.Dest.X, 1);
        Assert.Equal(expected.Y, c.Dest.Y, 1);
        // Straight into the window, a texel covers 720 / 450 = 1.6 pixels.
        Assert.Equal(pixelPerfect ? 16f : 16f * 1.6f, c.Dest.Width, 2);
    }

    [Fact]
    public void EachRendererDrawsWithItsOwnBlend()
    {
        var (host, _, _) = NewWorld();
        using var _h = host;
        var s = NewSprite("glow");
        // By height alone this sprite would be drawn first; order 1 moves it to index 1.
        var glow = Place(s, new Vector2(0, 1), order: 1);
        glow.Blend = DrawBlend.Additive;
        Place(s, new Vector2(0, 0));
        host.Step(1 / 60.0);
        var cmds = RenderFrame.World.Commands;
        Assert.Equal(DrawBlend.Alpha, cmds[0].Blend);
        Assert.Equal(DrawBlend.Additive, cmds[1].Blend);
    }

    [Fact]
    public void FlashAndOutlineMaterialsDrawTheBakedVariants()
    {
        var (host, _, _) = NewWorld();
        using var _h = host;
        // The three pictures share one texture, so Source.X tells them apart: 0 is the body, 16
        // the flash and 32 the ring.
        var tex = TextureStore.Create(48, 16, "atlas");
        var body = new Sprite(tex, new RectInt(0, 0, 16, 16), name: "body");
        var flash = new Sprite(tex, new RectInt(16, 0, 16, 16), name: "flash");
        var ring = new Sprite(tex, new RectInt(32, 0, 16, 16), name: "ring");
        body.SetVariants(flash, ring);
        var r = Place(body, Vector2.Zero);
        r.Material = SpriteMaterial.Outline;
        r.OutlineColor = new Color32(255, 0, 0);
        host.Step(1 / 60.0);
        var cmds = RenderFrame.World.Commands;
        // An outline takes two quads: the tinted ring first, then the body over it. The flash
        // below replaces the body and takes one.
        Assert.Equal(2, cmds.Length);
        Assert.Equal(32f, cmds[0].Source.X);
        Assert.Equal(new Color32(255, 0, 0), cmds[0].Tint);
        Assert.Equal(0f, cmds[1].Source.X);

        r.Material = SpriteMaterial.FlashWhite;
        host.Step(1 / 60.0);
        cmds = RenderFrame.World.Commands;
        Assert.Equal(1, cmds.Length);
        Assert.Equal(16f, cmds[0].Source.X);
    }

    [Fact]
    public void An_untinted_sprite_whose_ring_colour_was_baked_draws_the_baked_copy_as_one_quad()
    {
        var (host, _, _) = NewWorld();
        using var _h = host;
        var tex = TextureStore.Create(64, 16, "atlas");
        var body = new Sprite(tex, new RectInt(0, 0, 16, 16), name: "body");
        var ring = new Sprite(tex, new RectInt(32, 0, 16, 16), name: "ring");
        var baked = new Sprite(tex, new RectInt(48, 0, 16, 16), name: "baked");
        body.SetVariants(null, ring);
        body.SetOutlined(baked, new Color32(255, 0, 0));
        var r = Place(body, Vector2.Zero);
        // The renderer reads the style object anew each frame: the first change below edits only
        // this object's colour and must show at the next step.
        var shared = new OutlineStyle { Color = new Color32(255, 0, 0) };
        r.SharedOutline = shared;
        host.Step(1 / 60.0);
        var cmds = RenderFrame.World.Commands;
        Assert.Equal(1, cmds.Length);
        Assert.Equal(48f, cmds[0].Source.X);
        Assert.Equal(Color32.White, cmds[0].Tint);

        // Any other ring colour, or a tinted or fading sprite, still draws the ring apart, behind the sprite.
        foreach (var change in new Action[]
        {
            () => shared.Color = new Color32(0, 255, 0),
            () => { shared.Color = new Color32(255, 0, 0); r.Color = new Color32(255, 255, 255, 200); },
            () => r.Color = new Color32(90, 255, 255),
            () => { r.Color = Color32.White; r.SharedOutline = null; r.Material = SpriteMaterial.Outline; r.OutlineColor = new Color32(255, 0, 0, 128); },
        })
        {
            // The changes build on each other, so their order matters: the second restores the
            // ring colour before fading the sprite, and the last resets the tint and then differs
            // from the baked colour in alpha alone.
            change();
            host.Step(1 / 60.0);
            cmds = RenderFrame.World.Commands;
            Assert.Equal(2, cmds.Length);
            Assert.Equal(32f, cmds[0].Source.X);
            Assert.Equal(0f, cmds[1].Source.X);
        }

        // With the ring opaque again the colour matches the baked one, so the single quad returns,
        // this time through the renderer's own material and colour.
        r.OutlineColor = new Color32(255, 0, 0);
        host.Step(1 / 60.0);
        Assert.Equal(48f, Assert.Single(RenderFrame.World.Commands.ToArray()).Source.X);
    }
}
