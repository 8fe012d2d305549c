using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// Named draw layers, back to front. The number is what renderers store; draw order compares layers first, then the
/// order within the layer, then height (lower y in front). Values run from -64 to 63.
/// </summary>
public static class SortingLayers
{
    public const int Ground = -40;
    public const int GroundDecal = -30;
    public const int Shadow = -20;
    public const int Default = 0;
    public const int Effects = 20;
    public const int Overhead = 40;
    public const int Light = 50;

    public const int Min = -64, Max = 63;

    // Per host, since the game may define more.
    private static readonly HostLocal<Dictionary<string, int>> s_table = new(static () => new(StringComparer.Ordinal)
    {
        ["Ground"] = Ground,
        ["GroundDecal"] = GroundDecal,
        ["Shadow"] = Shadow,
        ["Default"] = Default,
        ["Effects"] = Effects,
        ["Overhead"] = Overhead,
        ["Light"] = Light,
    });

    private static Dictionary<string, int> ByName => s_table.Value;

    /// <summary>Adds or moves a named layer.</summary>
    public static void Define(string name, int value) => ByName[name] = Math.Clamp(value, Min, Max);

    /// <summary>The layer's value; unknown names log an error and give <see cref="Default"/>.</summary>
    public static int Get(string name)
    {
        if (ByName.TryGetValue(name, out int v)) return v;
        EngineLog.Error($"Unknown sorting layer '{name}'");
        return Default;
    }

    public static string NameOf(int value)
    {
        foreach (var (k, v) in ByName)
            if (v == value) return k;
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
