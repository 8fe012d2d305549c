namespace Lanternfall.Engine.Core;

/// <summary>
/// The 32 named object layers. The game names them as data; index 0 is always "Default". The names are the
/// process's: the game's code fixes them (and the layer numbers it keeps), so every host sees the same table; what
/// layers collide is the host's (the physics layer matrix).
/// </summary>
public static class Layers
{
    public const int Count = 32;

    [ProcessConstant("layer names fixed by the game's code; numbers derived from them are kept process-wide")]
    private static readonly string?[] s_names = new string?[Count];

    static Layers() => Reset();

    public static void Reset()
    {
        Array.Clear(s_names);
        s_names[0] = "Default";
    }

    /// <summary>Names the layers in order, starting after "Default"; existing names keep their numbers.</summary>
    public static void Define(params string[] names)
    {
        foreach (var name in names)
        {
            if (NameToLayer(name) >= 0) continue;
            int free = Array.IndexOf(s_names, null);
            if (free < 0) throw new InvalidOperationException("All 32 layers are named");
            s_names[free] = name;
        }
    }

    public static void Set(int layer, string name) => s_names[layer] = name;

    /// <summary>-1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] ?? "" : "";

    /// <summary>Bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
