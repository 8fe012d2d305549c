using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>The map assets of "maps/", by asset name; each is read once and shared, as the asset would be.</summary>
public static class MapCatalog
{
    public const string Folder = "maps";

    /// <summary>Played when no map was chosen.</summary>
    public const string DefaultMapName = "TenMode";

    public static IReadOnlyList<MapData> All
    {
        get
        {
            var list = new List<MapData>();
            foreach (var (name, map) in GameContent.LoadFolder<MapData>(Folder))
            {
                map.name = name;
                list.Add(map);
            }
            return list;
        }
    }

    public static MapData Default => Find(DefaultMapName) ?? throw new InvalidOperationException("The default map asset is missing");

    /// <summary>A map by its asset name or by its <see cref="MapType"/> name (either case); none when neither matches.</summary>
    public static MapData? Find(string? nameOrType)
    {
        if (string.IsNullOrWhiteSpace(nameOrType)) return null;
        var all = All;
        foreach (var m in all)
            if (string.Equals(m.name, nameOrType, StringComparison.OrdinalIgnoreCase)) return m;
        if (Enum.TryParse<MapType>(nameOrType, ignoreCase: true, out var type) && Enum.IsDefined(type) && !int.TryParse(nameOrType, out _))
        {
            foreach (var m in all)
                if (m.nMapType == type) return m;
        }
        return null;
    }

    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var m in All) yield return m.name;
        }
    }
}
