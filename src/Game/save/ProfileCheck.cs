using System.Text.Json;

namespace Lanternfall.Game.Save;

/// <summary>
/// Read-only look at the profile file for checks ("--print-profile"): prints the decoded JSON, or says why the file
/// cannot be read. Never changes, moves or migrates anything.
/// </summary>
public static class ProfileCheck
{
    /// <summary>0 when the file is missing (a new player) or readable, 1 when it is not.</summary>
    public static int Print(TextWriter output, TextWriter errors)
    {
        string path = SaveSystem.ProfilePath;
        var info = new FileInfo(path);
        if (!info.Exists && info.LinkTarget is null && !Directory.Exists(path))
        {
            output.WriteLine($"profile: none at {path} (a new profile starts on the next run)");
            return 0;
        }
        string text;
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            if (!info.Exists) throw new IOException($"it links to '{info.LinkTarget}', which does not exist");
            var bytes = SaveSystem.ReadFileOverride is { } read ? read(path) : Lanternfall.Engine.Platform.AtomicFile.ReadAllBytesCapped(path, SaveSystem.MaxProfileBytes);
            text = System.Text.Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            errors.WriteLine($"profile: {path} cannot be read: {e.Message}");
            return 1;
        }
        if (!BitText.IsBitText(text))
        {
            errors.WriteLine($"profile: {path} is not in the current form ({text.Length} characters); the game will migrate it or keep it aside");
            return 1;
        }
        string json = BitText.Decode(text);
        try
        {
            var profile = SaveJson.Parse<GameSaveData>(json) ?? throw new JsonException("null profile");
            output.WriteLine(json);
            output.WriteLine($"profile: {path} ok, {profile.points} points, {profile.AssetsUnlocks?.Count ?? 0} owned, difficulty {profile.difficultyUnlocked}");
            output.WriteLine("runes: " + RuneLevels(profile));
            output.WriteLine("runes equipped: " + string.Join(", ", (profile.RuneOnSelect ?? new List<int>()).Select(RuneName)));
            output.WriteLine($"worth: {Worth(profile)}");
            return 0;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            errors.WriteLine($"profile: {path} does not parse: {e.Message}");
            return 1;
        }
    }

    /// <summary>Every learned rune as "Name level/max (id)", in the profile's order; "none" when nothing is learned.</summary>
    private static string RuneLevels(GameSaveData profile)
    {
        var parts = new List<string>();
        foreach (var r in profile.SaveRuneDatas ?? new List<SaveRuneData>())
        {
            if (r is null || r.Lv <= 0) continue;
            var data = Meta.RuneBook.Find(r.AssetsId);
            parts.Add($"{data?.name ?? "?"} {r.Lv}/{data?.maxLevel ?? 0} ({r.AssetsId})");
        }
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    /// <summary>
    /// What the profile holds in points: the balance, the first price of every owned gun, character and skin, and the
    /// price of every learned rune level. A purchase moves points into an item and leaves it as it was; only earning
    /// raises it (the kill-during-save check watches it never fall).
    /// </summary>
    public static long Worth(GameSaveData profile)
    {
        var owned = new HashSet<int>(profile.AssetsUnlocks ?? new List<int>());
        long worth = profile.points;
        var statics = new StaticDataManager { GunStaticDatas = Player.GunData.LoadAll().ToArray<BaseStaticData>() };
        Meta.SkinCatalog.Author(statics);
        var priced = statics.GunStaticDatas.Concat(Meta.CharacterPoolProfile.Default.characterPool)
            .Concat(statics.ThemeStaticDatas).Concat(statics.GunSkinStaticDatas).Concat(statics.WingsSkinStaticDatas).Concat(statics.MapBgSkinStaticDatas);
        foreach (var item in priced.DistinctBy(i => i.ID))
            if (owned.Contains(item.ID)) worth += item.FirstPrice;
        foreach (var r in profile.SaveRuneDatas ?? new List<SaveRuneData>())
        {
            if (r is null || Meta.RuneBook.Find(r.AssetsId) is not { } rune) continue;
            for (int i = 0; i < Math.Min(r.Lv, Math.Min(rune.maxLevel, rune.UnlockPrice.Length)); i++) worth += rune.UnlockPrice[i];
        }
        return worth;
    }

    private static string RuneName(int id) => $"{Meta.RuneBook.Find(id)?.name ?? "?"} ({id})";
}
