namespace Lanternfall.Engine.Core;

/// <summary>The 32 named object layers of the current host. The game names them as data; index 0 is always "Default".</summary>
public static class Layers
{
    public const int Count = 32;
    private static readonly HostLocal<string?[]> s_table = new(static () => Fresh());

    private static string?[] Names => s_table.Value;

    private static string?[] Fresh()
    {
        var names = new string?[Count];
        names[0] = "Default";
        return names;
    }

    public static void Reset() => s_table.Value = Fresh();

    /// <summary>Names the layers in order, starting after "Default"; existing names keep their numbers.</summary>
    public static void Define(params string[] names)
    {
        foreach (var name in names)
        {
            if (NameToLayer(name) >= 0) continue;
            int free = Array.IndexOf(Names, null);
            if (free < 0) throw new InvalidOperationException("All 32 layers are named");
            Names[free] = name;
        }
    }

    public static void Set(int layer, string name) => Names[layer] = name;

    /// <summary>-1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] ?? "" : "";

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
