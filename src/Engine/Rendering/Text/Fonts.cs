using Lanternfall.Engine.Core;
namespace Lanternfall.Engine.Rendering.Text;

/// <summary>
/// The process's UI font, found on first use: the system's UI face with the CJK face as per-glyph fallback.
/// With no usable font file the built-in font is used and one warning is logged.
/// </summary>
public static class Fonts
{
    [ProcessConstant("the system font, parsed once from its files; its caches hold pure results")]
    private static readonly Lazy<Font> s_default = new(LoadSystemFont, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Font Default => s_default.Value;

    /// <summary>Finds and reads the system font on a worker (start-up), so the first text drawn finds it loaded or
    /// waits only for the rest of the read.</summary>
    public static void LoadInBackground() => Task.Run(() => _ = s_default.Value);

    /// <summary>Builds a font chain from files; unreadable files are skipped with a warning.</summary>
    public static Font FromFiles(params string?[] paths)
    {
        var faces = new List<FontFile>();
        foreach (var path in paths)
        {
            if (path is null || faces.Any(f => f.Name == Path.GetFileName(path))) continue;
            try
            {
                faces.Add(FontFile.Load(path));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"Font '{path}' could not be read: {e.Message}");
            }
        }
        return new Font(faces.ToArray());
    }

    private static Font LoadSystemFont() => Load(FontLocator.FindUiFont(), FontLocator.FindCjkFont());

    /// <summary>The UI font from a UI face and a CJK face (either may be missing), with the warnings a player's log needs.</summary>
    public static Font Load(string? ui, string? cjk)
    {
        var font = FromFiles(ui, cjk);
        if (font.IsBuiltin)
            EngineLog.Warning("No system font found; texts use the built-in font (Latin only)");
        else
        {
            EngineLog.Info($"UI font: {string.Join(" + ", font.Faces.Select(f => f.Name))}");
            // A face inside a collection is copied out (tens of MB for the CJK one) on its first glyph: do it now,
            // off the main thread, rather than in the middle of the first menu that needs it.
            foreach (var face in font.Faces)
                if (face.DirectoryOffset != 0) Task.Run(() => face.SingleFaceData());
            if (!font.Covers('中')) EngineLog.Warning("No CJK font found; Chinese and Japanese texts show '?'");
        }
        return font;
    }
}
