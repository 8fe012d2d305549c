/*
 * Turns the content's JSON into a flat list of names and marks which of them the code can supply.
 * Scan parses each file and hands it to Collect, which picks members according to the folder and
 * passes powerups and runes on to CollectPowerup. A name that only makes sense in context carries
 * it in its text, as in "Type.member" or "X in A+B", and Resolves takes that text apart again, so
 * both sides must keep the same format. A new kind needs a constant, a place in Kinds, a
 * collecting step and a case in Resolves, which throws on a kind it does not know.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Tests.Content;

/// <summary>One name the content uses: what kind of thing it names, the name, and the file that uses it.</summary>
internal readonly record struct ContentName(string Kind, string Name, string File)
{
    /// <summary>
    /// Leaves the file out, so the same name used in two files has one key.
    /// </summary>
    public string Key => Kind + " " + Name;
}

/// <summary>
/// Reads every JSON file of the content folder as raw JSON and lists the names it uses, each with the rule that
/// resolves it against the code (templates, components, powerup classes, specials, summons, sprites...). Needs a
/// host with the game's templates registered.
/// </summary>
internal static class ContentNames
{
    /// <summary>
    /// These strings are the first part of each key, so changing one also breaks the known-gap
    /// entries written with it.
    /// </summary>
    public const string PowerupClass = "powerup-class";
    public const string Component = "component";
    public const string Field = "field";
    public const string Action = "action";
    public const string ComponentRef = "component-ref";
    public const string Param = "param";
    public const string Powerup = "powerup";
    public const string Passive = "passive";
    public const string Special = "special";
    public const string Monster = "monster";
    public const string Template = "template";
    public const string Summon = "summon";
    public const string Sprite = "sprite";
    public const string Frames = "frames";
    public const string DifficultyModifier = "difficulty-modifier";
    public const string Service = "service";

    /// <summary>The content folders the scan reads names from; a new folder must be added here (with its names).</summary>
    public static readonly string[] Folders = { "characters", "difficulty", "edition", "guns", "localization", "maps", "monsters", "powerups", "runes" };

    /// <summary>
    /// The per-kind test takes its rows from this list; names of a kind missing here would be
    /// collected but never checked.
    /// </summary>
    public static readonly string[] Kinds =
        { PowerupClass, Component, Field, Action, ComponentRef, Param, Powerup, Passive, Special, Monster, Template, Summon, Sprite, Frames, DifficultyModifier, Service };

    /// <summary>Every name used in the content, with whether it resolves today.</summary>
    public static List<(ContentName Name, bool Resolves)> Scan()
    {
        var names = new List<ContentName>();
        // Ordinal order keeps the list, and so the failure messages, the same on every machine.
        foreach (var path in GameContent.Paths().Where(p => p.EndsWith(".json", StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal))
        {
            // The elements are only valid until the document is disposed; Collect keeps nothing
            // but strings, so the names outlive it.
            using var doc = JsonDocument.Parse(GameContent.ReadText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Collect(path, doc.RootElement, names);
        }
        // Built once for the whole scan, since it instantiates every registered template.
        var summons = KnownSummonIds();
        // Distinct compares the file too: repeats within one file merge, while the same name in
        // two files stays as two entries.
        return names.Distinct().Select(n => (n, Resolves(n, summons))).ToList();
    }

    private static void Collect(string path, JsonElement root, List<ContentName> names)
    {
        // Drops null and blank names, which lets callers pass optional members unchecked, and
        // trims, so the list "a, b" yields "a" and "b".
        void Add(string kind, string? name)
        {
            if (!string.IsNullOrWhiteSpace(name)) names.Add(new ContentName(kind, name.Trim(), path));
        }

        // A file at the content root gets an empty folder name, matches no case below, and is
        // searched only for summon kinds.
        string folder = path.Contains('/') ? path[..path.IndexOf('/')] : "";
        // Pool files hold only powerup names. They are tested first because a path that also lay
        // in the powerup folder would otherwise be read as powerup objects.
        if (path.StartsWith(PowerupCatalog.PoolFolder + "/", StringComparison.Ordinal))
        {
            foreach (var n in Strings(root, "powerupPool")) Add(Powerup, n);
        }
        else if (folder == PowerupCatalog.Folder)
        {
            foreach (var p in PowerupObjects(root)) CollectPowerup(p, Add);
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("tree", out var tree))
                foreach (var member in new[] { "startingPowerup", "leftPowerup", "rightPowerup", "finalPowerup" })
                    Add(Powerup, String(tree, member));
        }
        switch (folder)
        {
            case "characters":
                Add(Passive, String(root, "passiveTemplate"));
                foreach (var n in Strings(root, "exclusivePowerups")) Add(Powerup, n);
                Add(Sprite, String(root, "portrait"));
                Add(Sprite, String(root, "icon"));
                break;
            case "guns":
                Add(Template, String(root, "model"));
                Add(Template, String(root, "bullet"));
                Add(Sprite, String(root, "icon"));
                break;
            case "monsters":
                Add(Special, String(root, "specialName"));
                Add(Frames, String(root, "walkFrames"));
                Add(Frames, String(root, "specialFrames"));
                foreach (var n in Strings(root, "deathDrops")) Add(Template, n);
                break;
            case "maps":
                // One tag may list several monsters separated by commas. A missing tag becomes a
                // single empty piece, which Add drops.
                foreach (var s in Array(root, "spawnSessions"))
                    foreach (var n in (String(s, "objectPoolTag") ?? "").Split(',')) Add(Monster, n);
                foreach (var b in Array(root, "bossSpawns")) Add(Monster, String(b, "boss"));
                // TryGetProperty throws on anything but an object, unlike the String and Array
                // helpers, so a map file must have an object at its root.
                if (root.TryGetProperty("endLessBossSpawn", out var endless))
                    foreach (var n in (String(endless, "objectPoolTag") ?? "").Split(',')) Add(Monster, n);
                if (root.TryGetProperty("drops", out var drops))
                {
                    foreach (var list in new[] { "normal", "strong", "elite", "boss" })
                        foreach (var n in Strings(drops, list)) Add(Template, n);
                    Add(Template, String(drops, "heart"));
                }
                Add(Sprite, String(root, "groundTile"));
                break;
            case "runes":
                // Each rune's object: its components, their fields, templates and actions; a blessing names a powerup.
                foreach (var row in Array(root, "rows"))
                    foreach (var rune in Array(row, "runes"))
                    {
                        CollectPowerup(rune, Add);
                        // Searches the whole rune, because the blessing may sit at any depth
                        // inside it.
                        Walk(rune, e =>
                        {
                            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("holyShieldPowerup", out var p) && p.ValueKind == JsonValueKind.String)
                                Add(Powerup, p.GetString());
                        });
                    }
                break;
            case "difficulty":
                foreach (var m in Array(root, "mods")) Add(DifficultyModifier, String(m, "type"));
                break;
            case "edition" when path.EndsWith("SDKStyle.json", StringComparison.Ordinal):
                // The components the start-up scene creates for the web helper and the SDK layer.
                Add(Service, String(root, "httpTool"));
                Add(Service, String(root, "sdkManager"));
                break;
        }
        // Summon kinds may appear in any asset (powerups, effect fields, runes).
        Walk(root, e =>
        {
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("SummonTypeID", out var id) && id.ValueKind == JsonValueKind.String)
                Add(Summon, id.GetString());
        });
    }

    /// <summary>
    /// Handles a powerup or a rune, which share the same members. Its own class, prerequisites and
    /// added powerups come first, then the templates nested in it, and last the references and
    /// parameters that depend on the main template.
    /// </summary>
    private static void CollectPowerup(JsonElement p, Action<string, string?> add)
    {
        string? cls = String(p, "type");
        add(PowerupClass, cls);
        foreach (var n in Strings(p, "prereqs")) add(Powerup, n);
        foreach (var n in Strings(p, "powerupsToAdd")) add(Powerup, n);
        var attached = String(p, "templateName");
        if (!string.IsNullOrEmpty(attached)) add(Template, attached);

        // Every effect template in the powerup (the main one, the halo manager...): components, their fields, actions.
        var templateComponents = new List<string>();
        // The early return skips only the current object; Walk still goes on into its children, so
        // nested templates are found too.
        Walk(p, e =>
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("components", out var comps) || comps.ValueKind != JsonValueKind.Array) return;
            // All component types of this one template, kept because an action may only name a
            // component beside it. "A.Run" in a template of A and B is stored as "A.Run in A+B".
            var here = comps.EnumerateArray().Select(c => String(c, "type") ?? "").ToList();
            foreach (var c in comps.EnumerateArray())
            {
                string type = String(c, "type") ?? "";
                add(Component, type);
                if (c.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object)
                    foreach (var f in fields.EnumerateObject())
                    {
                        add(Field, type + "." + f.Name);
                        if (f.Value.ValueKind == JsonValueKind.String && NamesTemplate(type, f.Name)) add(Template, f.Value.GetString());
                    }
                foreach (var a in Strings(c, "actions"))
                    add(Action, a + " in " + string.Join("+", here));
            }
        });
        // Only the main template counts for the component references below; components of nested
        // templates are not included.
        if (p.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.Object)
            templateComponents.AddRange(Array(t, "components").Select(c => String(c, "type") ?? ""));

        string? paramTarget = null;
        foreach (var member in new[] { "componetname", "statEffectCom" })
        {
            var name = String(p, member);
            // "this" names no component, so paramTarget stays null and the parameters are checked
            // against the powerup's own class.
            if (string.IsNullOrEmpty(name) || name == "this") continue;
            // Without a main template the placeholder text matches no component name, so the
            // reference is reported as unresolved.
            add(ComponentRef, name + " in " + (templateComponents.Count == 0 ? "(no template)" : string.Join("+", templateComponents)));
            if (member == "componetname") paramTarget = name;
        }
        // The component in componetname owns the parameters if there is one, otherwise the class
        // does: key "k" becomes "C.k" for component C, or "P.k" for class P. statEffectCom adds a
        // reference but never changes the owner.
        foreach (var d in Array(p, "PowerupParamDatas"))
            add(Param, (paramTarget ?? cls ?? "?") + "." + String(d, "key"));
    }

    /// <summary>A component field that takes a template, or a pool key of one (…OPTag, …PoolTag), by name.</summary>
    private static bool NamesTemplate(string component, string field)
    {
        // The suffix alone decides here, even for a component type that is unknown; other fields
        // count only if their declared type is Prefab.
        if (field.EndsWith("OPTag", StringComparison.Ordinal) || field.EndsWith("PoolTag", StringComparison.Ordinal)) return true;
        return EffectTemplate.ComponentType(component) is { } t && FieldRegistry.For(t).TryGetField(field, out var f)
               && f.FieldType == typeof(Lanternfall.Engine.Core.Prefab);
    }

    private static bool Resolves(ContentName n, HashSet<string> summons)
    {
        switch (n.Kind)
        {
            case PowerupClass: return PowerupClassNames.Contains(n.Name);
            case Component:
            case Service: return EffectTemplate.ComponentType(n.Name) is not null;
            case Field:
            {
                var (type, member) = Split(n.Name);
                return EffectTemplate.ComponentType(type) is { } t && FieldRegistry.For(t).TryGetField(member, out _);
            }
            case Action:
            {
                // "Component.Method in A+B+C": the component is one of the template's and has the operation.
                int at = n.Name.IndexOf(" in ", StringComparison.Ordinal);
                // For "A.Run in A+B" the marker starts at 5, so the part before it is "A.Run", and
                // skipping its 4 characters leaves "A+B".
                var (type, method) = Split(n.Name[..at]);
                var here = n.Name[(at + 4)..].Split('+');
                // The method must be public, take no arguments and return void; an inherited one
                // counts as well.
                return here.Contains(type) && EffectTemplate.ComponentType(type) is { } t
                       && t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is { ReturnType: var r } && r == typeof(void);
            }
            case ComponentRef:
            {
                int at = n.Name.IndexOf(" in ", StringComparison.Ordinal);
                return n.Name[(at + 4)..].Split('+').Contains(n.Name[..at]) && EffectTemplate.ComponentType(n.Name[..at]) is not null;
            }
            case Param:
            {
                var (type, member) = Split(n.Name);
                // A parameter's owner may be a component or a powerup class. Components are tried
                // first, and the member must be numeric, not merely exist.
                var t = EffectTemplate.ComponentType(type) ?? PowerupClassType(type);
                return t is not null && FieldRegistry.For(t).IsNumeric(member, out _);
            }
            case Powerup: return PowerupCatalog.Get(n.Name) is not null;
            case Passive:
            case Template: return PrefabCatalog.TryGet(n.Name, out _);
            case Special: return SpecialCatalog.TryGet(n.Name, out _);
            case Monster: return MonsterTemplates.Roster.Any(m => m.name == n.Name);
            case Summon: return summons.Contains(n.Name);
            case Sprite: return GameSprites.TryGet(n.Name, out _);
            // A frame set that exists under the name but holds no frames counts as unresolved.
            case Frames: return GameSprites.Frames(n.Name).Length > 0;
            case DifficultyModifier: return DifficultyModifierType(n.Name) is not null;
            default: throw new ArgumentException("unknown kind " + n.Kind);
        }
    }

    /// <summary>Summon kinds the game can make: those on the registered templates and on the powerups' effect
    /// objects, built once in the current host.</summary>
    private static HashSet<string> KnownSummonIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // With no summon provider present the set stays empty, and every summon name in the
        // content then counts as unresolved.
        if (!GameSeams.All.First(s => s.Type == typeof(ISummon)).IsPresent) return ids;
        // Built inactive: nothing wakes, but the builders have set each summon's kind.
        var holder = new GameObject("SummonProbe");
        holder.SetActive(false);
        var found = new List<ISummon>();
        // The names are copied first, so a builder that registers another template while it runs
        // cannot break the loop.
        foreach (var name in PrefabCatalog.Names.ToList())
        {
            PrefabCatalog.Get(name).Instantiate(default, 0f, holder.Transform, worldSpace: false).GetComponentsInChildren(found, includeInactive: true);
        }
        foreach (var p in PowerupCatalog.All.Values)
            p.template?.Instantiate(holder.Transform, default).GetComponentsInChildren(found, includeInactive: true);
        foreach (var s in found) ids.Add(s.SummonTypeID);
        // All the probe copies are children of the holder and go with it.
        EngineObject.Destroy(holder);
        return ids;
    }

    /// <summary>
    /// Read from the attributes that tell the JSON serializer which type names map to which Powerup
    /// subclass, so a class without such an attribute does not resolve.
    /// </summary>
    private static readonly HashSet<string> PowerupClassNames = typeof(Lanternfall.Game.Powerups.Powerup)
        .GetCustomAttributes<JsonDerivedTypeAttribute>().Select(a => a.TypeDiscriminator as string ?? "").ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Gives the class behind a type name so that its fields can be checked, or null if no
    /// attribute carries that name.
    /// </summary>
    private static Type? PowerupClassType(string name) => typeof(Lanternfall.Game.Powerups.Powerup)
        .GetCustomAttributes<JsonDerivedTypeAttribute>().FirstOrDefault(a => a.TypeDiscriminator as string == name)?.DerivedType;

    /// <summary>A modifier kind is its class: the base itself (the level that adds nothing) or a subclass.</summary>
    private static Type? DifficultyModifierType(string name) => typeof(Lanternfall.Game.Meta.DifficultyModifier).Assembly.GetTypes()
        .FirstOrDefault(t => t.Name == name && typeof(Lanternfall.Game.Meta.DifficultyModifier).IsAssignableFrom(t));

    /// <summary>
    /// Cuts at the first dot: "A.b.c" gives "A" and "b.c". Without a dot the member is empty.
    /// </summary>
    private static (string, string) Split(string dotted)
    {
        int dot = dotted.IndexOf('.');
        return dot < 0 ? (dotted, "") : (dotted[..dot], dotted[(dot + 1)..]);
    }

    /// <summary>
    /// Accepts three layouts: a bare array, an object with a "powerups" array, or an object that is
    /// itself one powerup. Any other root yields nothing.
    /// </summary>
    private static IEnumerable<JsonElement> PowerupObjects(JsonElement root) => root.ValueKind switch
    {
        JsonValueKind.Array => root.EnumerateArray(),
        JsonValueKind.Object when root.TryGetProperty("powerups", out var list) => list.EnumerateArray(),
        JsonValueKind.Object => new[] { root },
        _ => System.Array.Empty<JsonElement>(),
    };

    /// <summary>
    /// Visits the element itself before its children, down to plain values, so each visitor must
    /// test the kind first. The parser's depth limit also bounds this recursion.
    /// </summary>
    private static void Walk(JsonElement e, Action<JsonElement> visit)
    {
        visit(e);
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject()) Walk(p.Value, visit);
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var c in e.EnumerateArray()) Walk(c, visit);
    }

    /// <summary>
    /// Gives null for a missing member, a value that is not a string, or a parent that is not an
    /// object, so all three read as "no name here".
    /// </summary>
    private static string? String(JsonElement e, string member)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Elements that are not strings are skipped, not converted.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e, string member)
        => Array(e, member).Where(v => v.ValueKind == JsonValueKind.String).Select(v => v.GetString()!);

    /// <summary>
    /// Inside this class the name Array means this method, which is why the empty result has to be
    /// written as System.Array.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string member)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : System.Array.Empty<JsonElement>();
}
