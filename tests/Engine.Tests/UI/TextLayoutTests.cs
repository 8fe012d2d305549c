using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.RaylibBackend;
using Lanternfall.Engine.Rendering.Text;

namespace Lanternfall.Engine.Tests.UI;

/// <summary>Text layout measured headless with the system's fonts.</summary>
public class TextLayoutTests
{
    private static readonly Font s_font = Fonts.Default;
    private static readonly TextSettings s_settings = new() { FontSize = 20 };

    [Fact]
    public void SystemFontsCoverEveryScriptOfTheGame()
    {
        Assert.False(s_font.IsBuiltin);
        foreach (char c in "AzŁşğÇãéÖßЖя中文語ひらカナ")
            Assert.True(s_font.Covers(c), $"no glyph for {c}");
        // Latin and Cyrillic come from the UI face, ideographs from the fallback.
        Assert.Equal(0, s_font.Resolve('Ж').Face);
        Assert.Equal(1, s_font.Resolve('中').Face);
    }

    [Fact]
    public void RasterizesLatinAndCjkGlyphsWithoutAWindow()
    {
        var atlas = new GlyphAtlas(new RaylibGlyphRasterizer());
        int bucket = GlyphAtlas.BucketFor(24);
        var a = atlas.Slot(atlas.GetSlot(s_font, s_font.Resolve('A'), bucket));
        var zh = atlas.Slot(atlas.GetSlot(s_font, s_font.Resolve('中'), bucket));
        Assert.True(a.Width > 5 && a.Height > 10, $"A is {a.Width}x{a.Height}");
        Assert.True(zh.Width > 10 && zh.Height > 10, $"中 is {zh.Width}x{zh.Height}");
        Assert.InRange(a.Top, -30, -10);   // capital above the baseline
        Assert.True(atlas.Pages[0].Texture.Pixels.Any(p => p.A != 0), "coverage was written");
    }
}
