/*
 * Checks text layout and the glyph atlas without opening a window. Most layout tests call Lay,
 * which runs one Update on a fresh TextLayout, and then read its lines, glyphs and size. The
 * caching and allocation tests instead keep one TextLayout and watch what Update returns: true
 * when it laid the text out, false when it kept the earlier result. The atlas tests go a step
 * further and turn resolved glyphs into slots on texture pages, once with the real rasterizer and
 * once with a counting fake that makes page filling predictable. Both classes measure with
 * Fonts.Default, so they need suitable fonts on the machine.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.RaylibBackend;

namespace Lanternfall.Engine.Tests.UI;

/// <summary>Text layout measured headless with the system's fonts (UI face plus CJK fallback).</summary>
public class TextLayoutTests
{
    private static readonly Font s_font = Fonts.Default;

    /// <summary>
    /// Starts from a new TextLayout each time, so no result can come from an earlier Update.
    /// Without settings the size is 20, which the width sums in the tests rely on.
    /// </summary>
    private static TextLayout Lay(string text, Vector2 box, TextSettings? settings = null)
    {
        var layout = new TextLayout();
        layout.Update(s_font, text, settings ?? new TextSettings { FontSize = 20 }, box);
        return layout;
    }

    private static string[] Lines(TextLayout l) => Enumerable.Range(0, l.LineCount).Select(l.LineText).ToArray();

    [Fact]
    public void SystemFontsCoverEveryScriptOfTheGame()
    {
        Assert.False(s_font.IsBuiltin);
        // English, Portuguese, French, German, Spanish, Italian, Polish, Turkish, Russian, Chinese (both), Japanese.
        foreach (char c in "AzãçéêßñòŁłąęśźżŞşğİıÖЖяЁё中文語體ひらカナー")
            Assert.True(s_font.Covers(c), $"no glyph for {c}");
        // Face tells which font file supplies the glyph: 0 is the UI face and 1 the CJK fallback.
        // Cyrillic must come from the first, so that it matches the Latin letters beside it.
        Assert.Equal(0, s_font.Resolve('Ж').Face);
        Assert.Equal(1, s_font.Resolve('中').Face);
    }

    [Fact]
    public void WrapsBetweenWordsAndKeepsEveryLineInsideTheBox()
    {
        const string text = "Survive the night and light every lantern before dawn";
        float oneLine = TextLayout.Measure(s_font, text, new TextSettings { FontSize = 20 }).X;
        // At 0.4 of the one-line width the text needs 1 / 0.4 = 2.5 lines, so at least three.
        // Deriving the box from the measured width keeps this true whatever font the system
        // supplies.
        float width = oneLine * 0.4f;
        var l = Lay(text, new Vector2(width, 500));
        var lines = Lines(l);
        Assert.True(lines.Length >= 3, string.Join("|", lines));
        Assert.Equal(text, string.Join(" ", lines));               // breaks only at spaces, which are dropped
        foreach (var line in l.Lines) Assert.True(line.Width <= width + 0.01f, $"{line.Width} > {width}");
        // A word longer than the box is broken inside itself rather than overflowing.
        var narrow = Lay("Antidisestablishmentarianism", new Vector2(60, 500));
        Assert.True(narrow.LineCount > 1);
        Assert.All(narrow.Lines.ToArray(), ln => Assert.True(ln.Width <= 60.01f));
    }

    [Theory]
    [InlineData("line one\nline two", 2)]
    [InlineData("line one<br>line two<br/>three", 3)]
    [InlineData("trailing<br>", 2)]
    [InlineData("", 0)]
    public void HardBreaksStartNewLines(string text, int lines)
    {
        // The box is far wider than these texts, so a new line can only come from a break in the
        // text. A trailing break still opens an empty second line, while empty text has no line at
        // all.
        var l = Lay(text, new Vector2(1000, 500));
        Assert.Equal(lines, l.LineCount);
        if (lines > 1) Assert.True(l.Lines[1].Baseline > l.Lines[0].Baseline);
    }

    [Fact]
    public void ColorTagsColourTheirGlyphsAndLeaveNoTraceInTheText()
    {
        var l = Lay("a <color=#FF8000>hot</color> b <color=#00FF0080>half</color>", new Vector2(1000, 100));
        Assert.Equal("a hot b half", l.LineText(0));
        var glyphs = l.Glyphs.ToArray();
        // Spaces take part in the line text but make no glyph: 12 characters give 9 glyphs. Hence
        // the indexes below: a is 0, hot is 1 to 3, b is 4 and half is 5 to 8.
        Assert.Equal("ahotbhalf", new string(glyphs.Select(g => (char)g.Codepoint).ToArray()));
        Assert.False(glyphs[0].HasTagColor);
        Assert.All(glyphs[1..4], g => Assert.Equal(new Color32(255, 128, 0), g.TagColor));
        Assert.False(glyphs[4].HasTagColor);
        // Eight hex digits carry alpha last: 80 is 128, about half opaque.
        Assert.All(glyphs[5..], g => Assert.Equal(new Color32(0, 255, 0, 128), g.TagColor));
    }

    [Theory]
    [InlineData("<b>bold</b>", "<b>bold</b>")]                  // tags the game does not use stay literal
    [InlineData("<color=red>x</color>", "<color=red>x")]         // a colour must be #RRGGBB; a stray close is dropped
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#112233>nested <color=#445566>in</color> out</color>", "nested in out")]
    public void UnknownOrBrokenTagsStayAsText(string text, string shown)
    {
        Assert.Equal(shown, Lay(text, new Vector2(2000, 100)).LineText(0));
    }

    [Fact]
    public void RichTextOffShowsTagsVerbatim()
    {
        var l = Lay("<color=#FF0000>x</color>", new Vector2(2000, 100), new TextSettings { FontSize = 20, RichText = false });
        Assert.Equal("<color=#FF0000>x</color>", l.LineText(0));
    }

    [Fact]
    public void ChineseWrapsBetweenAnyCharactersButNeverStartsALineWithClosingPunctuation()
    {
        const string text = "熬过黑夜，点亮每一盏灯笼。怪物会在黑暗中出现，收集经验升级吧！";
        float charWidth = s_font.AdvancePerSize('中') * 20;
        // Room for five and a half ideographs means five to a line at most. A mark that would open
        // a line has to take a character with it from the line before, which only makes that line
        // shorter.
        var l = Lay(text, new Vector2(charWidth * 5.5f, 500));
        var lines = Lines(l);
        // The text has 31 characters, so at five to a line it needs at least seven lines.
        Assert.True(lines.Length >= 6, string.Join("|", lines));
        Assert.Equal(text, string.Concat(lines));                   // nothing lost, no spaces needed
        foreach (var line in lines)
        {
            Assert.DoesNotContain(line[0], "，。！、");
            Assert.True(line.Length <= 5, line);
        }
    }

    [Fact]
    public void MixedScriptsShareOneBaseline()
    {
        var l = Lay("Жизнь 生命 life", new Vector2(1000, 100));
        Assert.Equal(1, l.LineCount);
        // Distinct compares the floats exactly, so glyphs from both faces must take the same
        // baseline value and not merely a close one.
        Assert.Single(l.Glyphs.ToArray().Select(g => g.Baseline).Distinct());
        Assert.Contains(l.Glyphs.ToArray(), g => g.Source.Face == 1);
    }

    [Fact]
    public void ShrinkToFitLowersTheSizeUntilTheTextFits()
    {
        var settings = new TextSettings { FontSize = 40, ShrinkToFit = true, MinFontSize = 8 };
        var box = new Vector2(200, 60);
        var l = Lay("A long description of a powerup that will never fit at forty", box, settings);
        Assert.True(l.FontSize < 40 && l.FontSize >= 8, $"size {l.FontSize}");
        Assert.True(l.Size.Y <= box.Y + 0.01f && l.Size.X <= box.X + 0.01f, $"{l.Size}");
        // The next size up would not have fitted.
        var bigger = Lay("A long description of a powerup that will never fit at forty", box, settings with { FontSize = l.FontSize + 1, ShrinkToFit = false });
        // Shrinking is off for this second layout, or it would come back down to the size already
        // found. Height is the side to check, since wrapping goes on holding the width.
        Assert.True(bigger.Size.Y > box.Y);

        var fits = Lay("Short", box, settings);
        Assert.Equal(40, fits.FontSize);
        // One word that is too wide shrinks rather than breaking inside itself.
        var word = Lay("Unbreakable", new Vector2(80, 200), settings);
        // The box is 200 high, so a broken word would fit at size 40. One line proves that
        // shrinking is tried before breaking inside a word.
        Assert.Equal(1, word.LineCount);
        Assert.True(word.Size.X <= 80.01f);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f, 1f)]
    [InlineData(TextAlignment.UpperRight, 1f, 0f)]
    public void AlignmentPlacesTheTextInTheBox(TextAlignment alignment, float fx, float fy)
    {
        var box = new Vector2(400, 200);
        var l = Lay("Options", box, new TextSettings { FontSize = 20, Alignment = alignment });
        var line = l.Lines[0];
        Assert.Equal((box.X - line.Width) * fx, line.X, 2);
        Assert.Equal((box.Y - l.Size.Y) * fy, l.Top, 2);
    }

    [Fact]
    public void UnchangedInputsReuseTheLayoutWithoutAllocating()
    {
        var l = new TextLayout();
        var s = new TextSettings { FontSize = 20 };
        string text = "Уровень <color=#FFCC00>5</color> 等级";
        Assert.True(l.Update(s_font, text, s, new Vector2(300, 100)));
        l.Update(s_font, text, s, new Vector2(300, 100));   // first comparison warms up
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Nothing else may be put between the two readings, not even an assertion, as it could
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool again = l.Update(s_font, text, s, new Vector2(300, 100));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(again);
        Assert.True(l.Update(s_font, text, s, new Vector2(200, 100)));    // a new box lays out again
        Assert.True(l.Update(s_font, text + "!", s, new Vector2(200, 100)));
    }

    /// <summary>Text given as characters (counters) lays out exactly as the same string, and a counter that changes
    /// every frame lays out again without allocating.</summary>
    [Theory]
    [InlineData("Lv.<color=#FFCC00>12</color> 等级")]
    [InlineData("12:34")]
    [InlineData("")]
    public void TextGivenAsCharactersLaysOutLikeTheStringAndCountsWithoutAllocating(string text)
    {
        var s = new TextSettings { FontSize = 20, RichText = true };
        var fromString = Lay(text, new Vector2(300, 100), s);
        var fromChars = new TextLayout();
        // AsSpan picks the overload for characters. The first Update has to return true even for
        // the empty sample, where there is nothing to place.
        Assert.True(fromChars.Update(s_font, text.AsSpan(), s, new Vector2(300, 100)));
        Assert.Equal(fromString.Size, fromChars.Size);
        Assert.Equal(fromString.Glyphs.ToArray().Select(g => (g.Codepoint, g.X, g.Baseline, g.TagColor)), fromChars.Glyphs.ToArray().Select(g => (g.Codepoint, g.X, g.Baseline, g.TagColor)));
        // A new array with equal contents is no change: characters are compared by value, not by
        // where they are stored.
        Assert.False(fromChars.Update(s_font, text.ToCharArray(), s, new Vector2(300, 100)));
        // The same characters as a string count as a change of source: laid out again, same result.
        Assert.True(fromChars.Update(s_font, text, s, new Vector2(300, 100)));
        Assert.Equal(fromString.Size, fromChars.Size);

        Span<char> buf = stackalloc char[16];
        // Count writes the digits into buf and returns their number before the slice is taken, so
        // each Update sees the new number. These 50 rounds warm up the layout before allocations
        // are counted.
        for (int i = 0; i < 50; i++) fromChars.Update(s_font, buf[..Count(i, buf)], s, new Vector2(300, 100));
        long before = GC.GetAllocatedBytesForCurrentThread();
        int changes = 0;
        for (int i = 50; i < 5000; i++)
            if (fromChars.Update(s_font, buf[..Count(i, buf)], s, new Vector2(300, 100))) changes++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Counts 50 to 4999 make 4950 different texts, and each must be laid out again. A missed
        // change would show here even though nothing was allocated.
        Assert.Equal(4950, changes);
        Assert.Equal("4999", fromChars.LineText(0));

        static int Count(int i, Span<char> into)
        {
            // Sixteen characters hold any int (the longest has 11), so the result of TryFormat
            // needs no check.
            i.TryFormat(into, out int n);
            return n;
        }
    }

    [Fact]
    public void WithoutAnyFontTheBuiltInFontMeasuresAndOneWarningIsLogged()
    {
        var warnings = new List<string>();
        void Listen(LogLevel level, string m)
        {
            if (level == LogLevel.Warning) warnings.Add(m);
        }
        // The event is static and outlives the test, so the handler is taken off again in the
        // finally block even when an assertion fails.
        EngineLog.Message += Listen;
        try
        {
            var font = Fonts.Load(null, null);
            Assert.True(font.IsBuiltin);
            Assert.Single(warnings);
            var l = new TextLayout();
            l.Update(font, "Hello 中", new TextSettings { FontSize = 10 }, new Vector2(1000, 100));
            // Seven characters, the space included, advance 6 units each at size 10, which makes
            // 42.
            Assert.Equal(7 * 6f, l.Size.X, 2);    // fixed advance; the ideograph becomes '?'
            Assert.Equal('?', l.Glyphs[^1].Source.Codepoint);
        }
        finally
        {
            EngineLog.Message -= Listen;
        }
    }

    [Fact]
    public void FontFilesAreFoundAtRunTime()
    {
        var ui = FontLocator.FindUiFont();
        var cjk = FontLocator.FindCjkFont();
        Assert.NotNull(ui);
        Assert.NotNull(cjk);
        Assert.True(FontFile.Load(ui!).HasGlyph('Ж'));
        Assert.True(FontFile.Load(cjk!).HasGlyph('語'));
    }
}

/// <summary>The glyph atlas fills pages on demand and grows by pages.</summary>
public class GlyphAtlasTests
{
    private static readonly Font s_font = Fonts.Default;

    [Fact]
    public void RasterizesLatinAndCjkGlyphsWithoutAWindow()
    {
        var atlas = new GlyphAtlas(new RaylibGlyphRasterizer());
        // A slot belongs to a glyph and a size bucket together, so the same bucket must be passed
        // again below to find the same slot.
        int bucket = GlyphAtlas.BucketFor(24);
        var a = atlas.Slot(atlas.GetSlot(s_font, s_font.Resolve('A'), bucket));
        var zh = atlas.Slot(atlas.GetSlot(s_font, s_font.Resolve('中'), bucket));
        Assert.True(a.Width > 5 && a.Height > 10, $"A is {a.Width}x{a.Height}");
        Assert.True(zh.Width > 10 && zh.Height > 10, $"中 is {zh.Width}x{zh.Height}");
        // Top is measured from the baseline with up as negative, so a capital at this size starts
        // 10 to 30 pixels above it.
        Assert.InRange(a.Top, -30, -10);    // a capital sits above the baseline
        Assert.Contains(atlas.Pages[0].Texture.Pixels, p => p.A != 0);
        // Asking again costs nothing new.
        int slots = atlas.SlotCount;
        atlas.GetSlot(s_font, s_font.Resolve('A'), bucket);
        Assert.Equal(slots, atlas.SlotCount);
    }

    /// <summary>
    /// Returns a 100 by 100 box for each codepoint and counts the calls, so that page filling
    /// depends on plain sums and not on a font. The coverage stays zero because only the sizes
    /// matter here.
    /// </summary>
    private sealed class BoxRasterizer : IGlyphRasterizer
    {
        public int Calls;

        public void Rasterize(FontFile? face, float em, ReadOnlySpan<int> codepoints, List<GlyphBitmap> results)
        {
            Calls++;
            foreach (int cp in codepoints)
                results.Add(new GlyphBitmap { Codepoint = cp, Width = 100, Height = 100, Em = em, Top = -80, Coverage = new byte[100 * 100] });
        }
    }

    [Fact]
    public void NewCodepointsAreAddedInOneBatchAndFullPagesOpenNewOnes()
    {
        var raster = new BoxRasterizer();
        var atlas = new GlyphAtlas(raster);
        var layout = new TextLayout();
        string text = new(Enumerable.Range(0, 120).Select(i => (char)('一' + i)).ToArray());
        // The huge width keeps all 120 characters in one line, so that a single Prepare receives
        // them all.
        layout.Update(s_font, text, new TextSettings { FontSize = 20 }, new Vector2(100000, 100));
        atlas.Prepare(s_font, layout.Glyphs, 3);
        Assert.Equal(1, raster.Calls);
        // 100 px glyphs: nine rows of ten fit a 1024 page, the rest go to a second page.
        Assert.Equal(2, atlas.Pages.Count);
        // Ten boxes fit across 1024 pixels and nine rows make 90, so the other 30 go to the page
        // with index 1. The last character must be among them.
        Assert.Equal(1, atlas.Slot(atlas.GetSlot(s_font, s_font.Resolve(text[^1]), 3)).Page);
        int version = atlas.Version;
        atlas.Prepare(s_font, layout.Glyphs, 3);
        // An unchanged version shows that preparing glyphs already in the atlas leaves it as it
        // was.
        Assert.Equal(version, atlas.Version);
    }
}
