/*
 * Loads powerup assets, trees and pool profiles from the content folder on first access and serves
 * them by name for the rest of that host's life. Loading has two passes: each JSON file is read
 * with references held as PowerupRef objects carrying just a name, then those are swapped for the
 * loaded assets, so a file can name a powerup from a file read later. The two JSON converters
 * create these references, and EnsureLoaded drives both passes. Public lookups call it first
 * because the backing tables are null until then.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Every powerup asset of the content folder "powerups", loaded once per host and shared by its runs. A file
/// holds one powerup, a list, or a tree (<c>{"tree": {...}, "powerups": [...]}</c>); the pool profiles live in
/// "powerups/pools". Assets name each other (prerequisites, tree nodes, pool members) by their <c>name</c>.
/// </summary>
public static class PowerupCatalog
{
    public const string Folder = "powerups";
    public const string PoolFolder = "powerups/pools";
    public const string MainPoolName = "MainPool";
    public const string DevilPoolName = "DevilDealPool";
    public const string SynergyPoolName = "SynergyPool";
    public const string TreePoolName = "TreePool";

    // Read again by each host: a powerup asset carries its level in the running battle.
    private sealed class Loaded
    {
        public Dictionary<string, Powerup>? ByName;
        public Dictionary<string, PowerupPoolProfile>? Pools;
        public PowerupTreePoolProfile? Trees;
    }

    /// <summary>
    /// Each host gets its own Loaded through the factory, so powerup levels changed in one host do
    /// not show in another's assets.
    /// </summary>
    private static readonly HostLocal<Loaded> s_loaded = new(() => new Loaded());

    private static Dictionary<string, Powerup>? s_byName => s_loaded.Value.ByName;
    private static Dictionary<string, PowerupPoolProfile>? s_pools => s_loaded.Value.Pools;
    private static PowerupTreePoolProfile? s_trees => s_loaded.Value.Trees;

    private sealed class PowerupFile
    {
        public PowerupTreeUIData? tree = null;
        public List<Powerup> powerups = new();
    }

    /// <summary>
    /// Hands out the live table rather than a copy; keys compare ordinally, so lookups are
    /// case-sensitive.
    /// </summary>
    public static IReadOnlyDictionary<string, Powerup> All
    {
        get
        {
            EnsureLoaded();
            return s_byName!;
        }
    }

    /// <summary>
    /// Null means that no loaded asset has this name, which is also the result for an asset whose
    /// file was rejected.
    /// </summary>
    public static Powerup? Get(string name)
    {
        EnsureLoaded();
        return s_byName!.TryGetValue(name, out var p) ? p : null;
    }

    /// <summary>
    /// Returns the catalog's own profile, shared by later runs in the host. PowerupGenerator
    /// therefore copies powerupPool before adding or removing entries; a caller that edits this
    /// list changes it for the next run too.
    /// </summary>
    public static PowerupPoolProfile? Pool(string name)
    {
        EnsureLoaded();
        return s_pools!.TryGetValue(name, out var p) ? p : null;
    }

    /// <summary>
    /// The fallback for a missing pool is empty and is not stored, so each access builds another
    /// one and changes to it are not seen by the next access.
    /// </summary>
    public static PowerupPoolProfile MainPool => Pool(MainPoolName) ?? new PowerupPoolProfile { name = MainPoolName };
    public static PowerupPoolProfile DevilPool => Pool(DevilPoolName) ?? new PowerupPoolProfile { name = DevilPoolName };
    public static PowerupPoolProfile SynergyPool => Pool(SynergyPoolName) ?? new PowerupPoolProfile { name = SynergyPoolName };

    public static PowerupTreePoolProfile Trees
    {
        get
        {
            EnsureLoaded();
            return s_trees!;
        }
    }

    private static void EnsureLoaded()
    {
        // ByName doubles as the loaded flag, which is why it is assigned last, below.
        if (s_byName is not null) return;
        var byName = new Dictionary<string, Powerup>(StringComparer.Ordinal);
        var trees = new PowerupTreePoolProfile();
        var pools = new Dictionary<string, PowerupPoolProfile>(StringComparer.Ordinal);
        // Ordinal path order makes loading repeatable: it decides which of two powerups with the
        // same name is kept and in what order pool lists are joined. The prefix also matches the
        // pool folder, so the loop body has to tell pool files apart first.
        foreach (var path in GameContent.Paths().Where(p => p.StartsWith(Folder + "/", StringComparison.Ordinal) && p.EndsWith(".json", StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal))
        {
            string text = GameContent.ReadText(path);
            string stem = Path.GetFileNameWithoutExtension(path);
            try
            {
                if (path.StartsWith(PoolFolder + "/", StringComparison.Ordinal))
                {
                    var pool = JsonSerializer.Deserialize<PowerupPoolProfile>(text, GameContent.JsonOptions)!;
                    // The name must be settled before the merge below. For example, Area.json
                    // naming MainPool with [A] is read before MainPool.json with [M]; the second
                    // file's stem equals the pool name, so its entries go in front and the result
                    // is [M, A].
                    if (string.IsNullOrEmpty(pool.name)) pool.name = stem;
                    // Files naming the same pool add to it, so each content area keeps its own list; the file named
                    // after the pool leads.
                    if (!pools.TryGetValue(pool.name, out var earlier)) pools[pool.name] = pool;
                    else if (stem == pool.name) earlier.powerupPool.InsertRange(0, pool.powerupPool);
                    else earlier.powerupPool.AddRange(pool.powerupPool);
                    continue;
                }
                // ReadPowerups returns a finished list, not a lazy sequence, so a file that fails
                // to parse throws before any of its powerups is added.
                foreach (var p in ReadPowerups(text, stem, trees)) AddUnique(byName, p, path);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                // Only this file is given up and the loop goes on. Other exception types leave the
                // method before anything is published, so the next access starts loading again.
                EngineLog.Error($"Powerup content '{path}' is unreadable: {e.Message}");
            }
        }
        // Must wait until all files are read, since a reference may point to an asset from a later
        // path.
        foreach (var p in byName.Values) ResolveAll(p, byName);
        foreach (var t in trees.treePool)
        {
            t.startingPowerup = Resolve(t.startingPowerup, byName);
            t.leftPowerup = Resolve(t.leftPowerup, byName);
            t.rightPowerup = Resolve(t.rightPowerup, byName);
            t.finalPowerup = Resolve(t.finalPowerup, byName);
            // Runs after the four nodes are resolved, so the back link lands on the real asset and
            // not on a PowerupRef. A powerup used in several trees keeps the last one.
            foreach (var node in t.Nodes)
                if (node is not null) node.powerupTreeUIData = t;
        }
        // Repeated names survive merging and resolving; PowerupGenerator draws by index, so a
        // powerup listed twice is picked more often.
        foreach (var pool in pools.Values) ResolveList(pool.powerupPool, byName);
        var loaded = s_loaded.Value;
        loaded.Trees = trees;
        loaded.Pools = pools;
        // Published last, so that a non-null ByName guarantees that Trees and Pools are set as
        // well.
        loaded.ByName = byName;
    }

    /// <summary>The powerups of one content file; a file of the wrong shape (no type named, not a list or an object)
    /// is a <see cref="JsonException"/>, reported like any unreadable content.</summary>
    internal static IEnumerable<Powerup> ReadPowerups(string text, string stem, PowerupTreePoolProfile trees)
    {
        // This parse only finds the file's shape; the text is deserialized again afterwards. The
        // document is disposed on return, so the overload taking root must finish its work before
        // returning and cannot become an iterator.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        try
        {
            return ReadPowerups(text, stem, trees, root);
        }
        catch (NotSupportedException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    private static IEnumerable<Powerup> ReadPowerups(string text, string stem, PowerupTreePoolProfile trees, JsonElement root)
    {
        if (root.ValueKind == JsonValueKind.Array)
        {
            var list = JsonSerializer.Deserialize<List<Powerup>>(text, GameContent.JsonOptions)!;
            if (list.Any(p => p is null)) throw new JsonException("a null entry in a powerup list");
            return list;
        }
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"a powerup file holds a list or an object, not {root.ValueKind}");
        // A top-level "type" property marks a single powerup, so a file holding a tree or a
        // "powerups" list must not have one.
        if (root.TryGetProperty("type", out _))
        {
            var one = JsonSerializer.Deserialize<Powerup>(text, GameContent.JsonOptions)!;
            if (string.IsNullOrEmpty(one.name)) one.name = stem;
            return new[] { one };
        }
        // With "powerups" left out, the field keeps its empty list, so a file with just a tree is
        // valid; an explicit null is rejected below.
        var file = JsonSerializer.Deserialize<PowerupFile>(text, GameContent.JsonOptions)!;
        if (file.tree is not null)
        {
            if (string.IsNullOrEmpty(file.tree.name)) file.tree.name = stem;
            trees.treePool.Add(file.tree);
        }
        if (file.powerups is null || file.powerups.Any(p => p is null)) throw new JsonException("a null entry in a powerup list");
        return file.powerups;
    }

    private static void AddUnique(Dictionary<string, Powerup> byName, Powerup p, string path)
    {
        // Entries of a list have no file stem to fall back on, so the key of their display name
        // serves as the name.
        if (string.IsNullOrEmpty(p.name)) p.name = p.nameStringID.key;
        if (!byName.TryAdd(p.name, p)) EngineLog.Error($"Powerup '{p.name}' in '{path}' is defined twice; the first is kept");
    }

    /// <summary>
    /// Any further Powerup subclass that stores references needs a line here, or it keeps
    /// PowerupRef entries, whose Apply does nothing.
    /// </summary>
    private static void ResolveAll(Powerup p, Dictionary<string, Powerup> byName)
    {
        ResolveList(p.prereqs, byName);
        if (p is AddToPUPoolPowerup add) ResolveList(add.powerupsToAdd, byName);
    }

    private static void ResolveList(List<Powerup> list, Dictionary<string, Powerup> byName)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited: [A,
        // unknown, C] keeps C, drops index 1, then keeps A, giving [A, C].
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = Resolve(list[i], byName);
            if (r is null) list.RemoveAt(i);
            else list[i] = r;
        }
    }

    private static Powerup? Resolve(Powerup? p, Dictionary<string, Powerup> byName)
    {
        // Null and already resolved assets pass through unchanged, so resolving the same list
        // twice does no harm.
        if (p is not PowerupRef r) return p;
        if (byName.TryGetValue(r.refName, out var found)) return found;
        EngineLog.Error($"No powerup named '{r.refName}'");
        return null;
    }
}

/// <summary>A name read where a powerup is referenced, replaced by the asset once all are loaded.</summary>
internal sealed class PowerupRef : Powerup
{
    public readonly string refName;

    public PowerupRef(string refName) => this.refName = refName;

    protected override void Apply(GameObject target) { }
}

/// <summary>
/// Reads a tree node as a bare name, because the asset it means may not be loaded yet; EnsureLoaded
/// replaces it later.
/// </summary>
public sealed class PowerupRefConverter : JsonConverter<Powerup?>
{
    public override Powerup? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        => reader.TokenType == JsonTokenType.Null ? null : new PowerupRef(reader.GetString() ?? "");

    public override void Write(Utf8JsonWriter writer, Powerup? value, JsonSerializerOptions options)
    {
        if (value is null) writer.WriteNullValue();
        else writer.WriteStringValue(value.name);
    }
}

public sealed class PowerupRefListConverter : JsonConverter<List<Powerup>>
{
    public override List<Powerup> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var list = new List<Powerup>();
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A powerup list must be an array of names");
        // Leaves the reader on the closing bracket, where System.Text.Json requires a converter to
        // stop. Order and repeats are kept as written.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add(new PowerupRef(reader.GetString() ?? ""));
        return list;
    }

    /// <summary>
    /// Writes names instead of whole assets, the same form that Read accepts.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, List<Powerup> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var p in value) writer.WriteStringValue(p.name);
        writer.WriteEndArray();
    }
}
