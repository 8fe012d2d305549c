/*
 * Turns codepoints into coverage bitmaps, one byte per pixel, for text drawing. Rasterize appends
 * one GlyphBitmap per codepoint, in input order, and leaves earlier entries of the list alone. A
 * font file goes through raylib's loader using table data cached per face, while a null face goes
 * to RasterizeBuiltin, which reads the default font's atlas images. Each result carries the em it
 * was really made at, which can differ from the em asked for.
 */
using Lanternfall.Engine.Rendering.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanternfall.Engine.RaylibBackend;

/// <summary>
/// Glyph rasterization through raylib's CPU font loader (no window needed). Faces inside collections are handed
/// over with their table directory moved to the front, since the loader only reads the face at offset 0. The
/// built-in font needs a window; without one its glyphs come out blank (nothing is drawn headless anyway).
/// </summary>
public sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer
{
    private readonly Dictionary<FontFile, byte[]> _faceData = new();

    public void Rasterize(FontFile? face, float em, ReadOnlySpan<int> codepoints, List<GlyphBitmap> results)
    {
        if (face is null)
        {
            RasterizeBuiltin(em, codepoints, results);
            return;
        }
        // Each face's bytes are built once and kept as long as this rasterizer lives.
        if (!_faceData.TryGetValue(face, out var data)) _faceData[face] = data = face.SingleFaceData();
        // raylib sizes a face by ascender-to-descender height in pixels.
        int pixelHeight = Math.Max(1, (int)MathF.Round(em * face.Height / face.UnitsPerEm));
        // Rounding to whole pixels shifts the size, so the em is worked back from it: em 16,
        // height 1200 and 1000 units per em give 19.2, so 19 pixels and a real em of about 15.83.
        float scale = (float)pixelHeight / face.Height;
        float realEm = face.UnitsPerEm * scale;
        int ascentPx = (int)(face.Ascender * scale);
        int count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            glyphs = LoadFontData(bytes, data.Length, pixelHeight, cps, count, FontType.Default);
        }
        // A failed load still yields one empty glyph per codepoint, so results stay in step with
        // the input.
        if (glyphs == null)
        {
            for (int i = 0; i < count; i++) results.Add(new GlyphBitmap { Codepoint = codepoints[i], Em = realEm, Coverage = Array.Empty<byte>() });
            return;
        }
        try
        {
            for (int i = 0; i < count; i++)
            {
                var g = glyphs[i];
                var img = g.Image;
                byte[] coverage = Array.Empty<byte>();
                if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale)
                {
                    // Copied because the finally block frees raylib's pixels.
                    coverage = new byte[img.Width * img.Height];
                    new ReadOnlySpan<byte>(img.Data, coverage.Length).CopyTo(coverage);
                }
                results.Add(new GlyphBitmap
                {
                    Codepoint = codepoints[i],
                    Width = img.Width,
                    Height = img.Height,
                    BearingX = g.OffsetX,
                    Top = g.OffsetY - ascentPx,
                    Em = realEm,
                    Coverage = coverage,
                });
            }
        }
        finally
        {
            UnloadFontData(glyphs, count);
        }
    }

    private static void RasterizeBuiltin(float em, ReadOnlySpan<int> codepoints, List<GlyphBitmap> results)
    {
        bool ready = IsWindowReady();
        var font = ready ? GetFontDefault() : default;
        foreach (int cp in codepoints)
        {
            var bmp = new GlyphBitmap { Codepoint = cp, Em = ready ? font.BaseSize : em, Coverage = Array.Empty<byte>() };
            if (ready)
            {
                int index = GetGlyphIndex(font, cp);
                var img = font.Glyphs[index].Image;
                if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayAlpha)
                {
                    var coverage = new byte[img.Width * img.Height];
                    var src = new ReadOnlySpan<byte>(img.Data, coverage.Length * 2);
                    // Pixels are gray and alpha byte pairs; the odd byte, alpha, is the coverage.
                    for (int i = 0; i < coverage.Length; i++) coverage[i] = src[2 * i + 1];
                    bmp.Width = img.Width;
                    bmp.Height = img.Height;
                    bmp.Coverage = coverage;
                    bmp.BearingX = font.Glyphs[index].OffsetX;
                    // Moves the offset from the line's top to the baseline, so glyph tops above
                    // the baseline come out negative.
                    bmp.Top = font.Glyphs[index].OffsetY - Lanternfall.Engine.Rendering.Text.Font.BuiltinAscent * font.BaseSize;
                }
            }
            results.Add(bmp);
        }
    }
}
