using Lanternfall.Game.Core;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Meta;

/// <summary>
/// The characters of this edition in ID order, as authored in "characters/"; the loadout list and the
/// encyclopedia show them from here. Each record is read once and shared for the whole process.
/// </summary>
public sealed class CharacterPoolProfile
{
    public const string Folder = "characters";

    public List<CharacterData> characterPool = new();


    [ProcessConstant("the authored character assets, read once and shared like the content cache they come from")]
    private static CharacterPoolProfile? s_default;

    public static CharacterPoolProfile Default => s_default ??= Load();

    public static CharacterPoolProfile Load()
    {
        var profile = new CharacterPoolProfile();
        foreach (var (name, data) in GameContent.LoadFolder<CharacterData>(Folder))
        {
            if (string.IsNullOrEmpty(data.name)) data.name = name;
            profile.characterPool.Add(data);
        }
        profile.characterPool.Sort((a, b) => a.ID.CompareTo(b.ID));
        return profile;
    }

    /// <summary>A character by asset name (any case) or ID text; none when nothing matches.</summary>
    public CharacterData? Find(string? nameOrId)
    {
        if (string.IsNullOrWhiteSpace(nameOrId)) return null;
        foreach (var c in characterPool)
            if (string.Equals(c.name, nameOrId, StringComparison.OrdinalIgnoreCase)) return c;
        if (int.TryParse(nameOrId, out int id)) return Get(id);
        return null;
    }

    public CharacterData? Get(int id)
    {
        foreach (var c in characterPool)
            if (c.ID == id) return c;
        return null;
    }
}
