/*
 * Checks the sprite atlas builder in two stages. Pack is tested alone on lists of sizes, for fit,
 * spacing and failure; then whole atlases are built from small canvases and their texels read
 * back, to check the margin, the pivot and the flash, outline and baked-outline variants.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;

namespace Lanternfall.Engine.Tests.Rendering;

public class AtlasTests
{
    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void PackedRectanglesFitWithoutOverlapAndKeepTheirPadding(int seed)
    {
        var rng = new ArtRandom(seed);
        var sizes = new List<(int w, int h)>();
        for (int i = 0; i < 300; i++) sizes.Add((rng.Range(1, 40), rng.Range(1, 40)));
        // A large square and a thin strip come last, so the input is not sorted by size.
        sizes.Add((256, 256));
        sizes.Add((200, 3));
        var rects = SpriteAtlasBuilder.Pack(sizes, padding: 1, maxSize: 4096, out int w, out int h);

        var bounds = new RectInt(0, 0, w, h);
        for (int i = 0; i < rects.Length; i++)
        {
            // Pack must return its rectangles in the order of the input, unrotated, since callers
            // match them by index.
            Assert.Equal(sizes[i], (rects[i].Width, rects[i].Height));
            Assert.True(bounds.Contains(rects[i]), $"rect {i} {rects[i]} outside {w}x{h}");
            // Growing by the padding of one texel catches neighbours that sit too close: a
            // rectangle 10 wide at X 0 then takes texels 0 to 10, so one starting at X 10 fails
            // and one at 11 passes.
            var grown = new RectInt(rects[i].X, rects[i].Y, rects[i].Width + 1, rects[i].Height + 1);
            for (int j = 0; j < i; j++) Assert.False(grown.Overlaps(rects[j]) && rects[j].Overlaps(grown), $"rects {i} and {j} touch");
        }
    }

    /// <summary>
    /// Each square fits 512 alone, but two need 600 texels side by side or stacked.
    /// </summary>
    [Fact]
    public void PackingThatCannotFitSaysSo()
        => Assert.Throws<InvalidOperationException>(() => SpriteAtlasBuilder.Pack(new[] { (300, 300), (300, 300) }, 1, 512, out _, out _));

    [Fact]
    public void BuiltAtlasCopiesPixelsAndLinksVariantsWithTheSamePivotTexel()
    {
        var b = new SpriteAtlasBuilder();
        var c = new PixelCanvas(8, 6);
        c.FillRect(0, 0, 8, 6, new Color32(200, 10, 10));
        b.Add("box", c, pivot: new Vector2(0.5f, 0f), variants: true);
        var atlas = b.Build("test_atlas");

        var box = atlas.Get("box");
        Assert.Equal(10, box.Rect.Width); // one-texel margin for the outline
        Assert.Equal(8, box.Rect.Height);
        // Pivot at the bottom centre of the original picture: 5 of 10 across, 1 of 8 up.
        Assert.Equal(0.5f, box.Pivot.X, 4);
        Assert.Equal(1f / 8f, box.Pivot.Y, 4);
        // The picture starts one texel in from the sprite's corner; the corner itself belongs to
        // the clear margin.
        Assert.Equal(new Color32(200, 10, 10), atlas.Texture.GetPixel(box.Rect.X + 1, box.Rect.Y + 1));
        Assert.Equal(Color32.Clear, atlas.Texture.GetPixel(box.Rect.X, box.Rect.Y));

        var flash = box.FlashVariant!;
        var ring = box.OutlineVariant!;
        Assert.Equal(Color32.White, atlas.Texture.GetPixel(flash.Rect.X + 3, flash.Rect.Y + 3));
        Assert.Equal(Color32.White, atlas.Texture.GetPixel(ring.Rect.X, ring.Rect.Y));          // corner of the ring
        Assert.Equal(Color32.Clear, atlas.Texture.GetPixel(ring.Rect.X + 3, ring.Rect.Y + 3));  // inside stays empty
        Assert.Equal(box.Pivot, ring.Pivot);
        Assert.Equal(Color32.White, atlas.Texture.GetPixel(atlas.White.Rect.X, atlas.White.Rect.Y));
    }

    [Fact]
    public void A_baked_outline_is_the_picture_over_its_ring_in_the_given_colour_texel_for_texel()
    {
        var b = new SpriteAtlasBuilder();
        var c = new PixelCanvas(5, 4);
        // Only columns 1 to 3 of 5 are filled, so the ring also has clear texels inside the canvas
        // to run through.
        c.FillRect(1, 0, 3, 4, new Color32(200, 10, 10));
        c.Set(0, 2, new Color32(0, 90, 0, 128)); // a half-clear texel of the picture keeps its own colour
        var ringColour = new Color32(226, 196, 164, 210);
        b.Add("box", c, variants: true, outlined: ringColour);
        // The same canvas without a ring colour: it must get no baked variant.
        b.Add("plain", c, variants: true);
        var atlas = b.Build("test_atlas");

        var box = atlas.Get("box");
        var baked = box.OutlinedVariant!;
        Assert.Equal(ringColour, box.OutlinedColor);
        Assert.Equal(box.Pivot, baked.Pivot);
        // Equal size and pivot let the baked copy stand in for the sprite without shifting it, and
        // let the loop below compare all three at the same offsets.
        Assert.Equal((box.Rect.Width, box.Rect.Height), (baked.Rect.Width, baked.Rect.Height));
        Assert.Null(atlas.Get("plain").OutlinedVariant);
        var ring = box.OutlineVariant!;
        var t = atlas.Texture;
        for (int y = 0; y < box.Rect.Height; y++)
            for (int x = 0; x < box.Rect.Width; x++)
            {
                var body = t.GetPixel(box.Rect.X + x, box.Rect.Y + y);
                var r = t.GetPixel(ring.Rect.X + x, ring.Rect.Y + y);
                // The body wins wherever it has any alpha, and is not blended: the texel with
                // alpha 128 must come out as (0, 90, 0, 128), with no ring colour mixed in.
                var expected = body.A > 0 ? body : r.A > 0 ? ringColour : Color32.Clear;
                Assert.Equal(expected, t.GetPixel(baked.Rect.X + x, baked.Rect.Y + y));
            }
    }
}
