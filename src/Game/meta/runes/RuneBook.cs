using Lanternfall.Game.Core;

namespace Lanternfall.Game.Meta;

/// <summary>One row of a rune tree: its runes, and the level sum it needs before the row below it opens.</summary>
public sealed class RuneRowData
{
    public int levelRequirement;
    public List<RuneData> runes = new();
}

/// <summary>A rune tree: a column of rows, top to bottom.</summary>
public sealed class RuneTreeData
{
    public string name = "";
    public UI.LocalizedString nameStringID;
    public List<RuneRowData> rows = new();
}

/// <summary>Every rune tree of the game ("runes/*.json", one tree per file, in file-name order).</summary>
public static class RuneBook
{
    public const string Folder = "runes";

    public static IReadOnlyList<RuneTreeData> Trees => GameContent.LoadFolder<RuneTreeData>(Folder).Select(t => t.Asset).ToList();

    /// <summary>Every rune of every tree, in tree and row order.</summary>
    public static IReadOnlyList<RuneData> All => Trees.SelectMany(t => t.rows).SelectMany(r => r.runes).ToList();

    public static RuneData? Find(int id)
    {
        foreach (var t in Trees)
            foreach (var r in t.rows)
                foreach (var rune in r.runes)
                    if (rune.ID == id) return rune;
        return null;
    }
}
