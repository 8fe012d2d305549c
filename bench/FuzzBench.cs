/*
 * Feeds generated text to the game's readers and records the distinct ways they fail. Run picks
 * one target or all and gives Fuzz a share of the time; Fuzz opens the target, builds its
 * generator and samples it until the time is up, restarting after a finding. A check returns when
 * an input was handled as expected and throws when it was not, and the failure's signature decides
 * whether it is new. The profile and settings checks use static game state and one temporary
 * folder, so inputs run one at a time and those checks first clear what the last input left.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using CsCheck;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Bench;

/// <summary>
/// Fuzzing of every reader of text from outside: "fuzz NAME SECONDS" with NAME one of bittext, profile, settings,
/// bindings, localization, content (or all, the seconds then shared). Inputs are shipped or typical files edited
/// at random (bytes cut, doubled, replaced, JSON tokens and key names put in) and plain random text; a reader that
/// throws what its callers do not handle, breaks its own round trip, or takes longer than a second is a finding. Each
/// finding is shrunk to a small input, printed as a C# literal and written under "fuzz-found/" for a test case;
/// the search then goes on for different findings until the time is up. Exit code 1 when anything was found.
/// </summary>
public static class FuzzBench
{
    /// <summary>
    /// Input is a function so that the corpus is built only after Open has run, and only for the
    /// targets chosen.
    /// </summary>
    private sealed record Target(string Name, Func<Gen<string>> Input, Action<string> Check, Action Open, Action Close);

    /// <summary>A finding: the reader failed in a way its callers do not expect.</summary>
    private sealed class Finding(string signature, string message, Exception? inner = null) : Exception(message, inner)
    {
        /// <summary>
        /// Key by which Fuzz recognises a repeat; two findings with the same signature count as
        /// one, whatever their messages say.
        /// </summary>
        public string Signature { get; } = signature;
    }

    /// <summary>
    /// The process id in the name keeps two runs at the same time out of each other's files.
    /// </summary>
    private static readonly string s_dir = Path.Combine(Path.GetTempPath(), $"lf-fuzz-{Environment.ProcessId}");
    private static GameHost? s_host;

    public static void Run(string[] args)
    {
        var targets = Targets().ToDictionary(t => t.Name, StringComparer.OrdinalIgnoreCase);
        if (args.Length < 1 || (args[0] != "all" && !targets.ContainsKey(args[0])))
        {
            Console.Error.WriteLine($"usage: bench fuzz NAME SECONDS   (NAME: {string.Join(", ", targets.Keys)}, all)");
            Environment.Exit(2);
        }
        // A missing, non-numeric, zero or negative time falls back to 60 seconds.
        int seconds = args.Length >= 2 && int.TryParse(args[1], out int s) && s > 0 ? s : 60;
        var chosen = args[0] == "all" ? targets.Values.ToList() : new List<Target> { targets[args[0]] };
        int found = 0;
        // Whole-number division shares the time: 60 seconds over six targets is 10 each, while 4
        // over six would be 0 and is raised to 1.
        foreach (var t in chosen) found += Fuzz(t, Math.Max(1, seconds / chosen.Count));
        Environment.Exit(found > 0 ? 1 : 0);
    }

    private static int Fuzz(Target target, int seconds)
    {
        EngineLog.ToConsole = false;
        // Created for each target, because with "all" the CloseHost of the target before may have
        // deleted it.
        Directory.CreateDirectory(s_dir);
        target.Open();
        // Lives outside the loop, so signatures found in one round of sampling are passed over in
        // the next ones.
        var known = new HashSet<string>(StringComparer.Ordinal);
        var watch = Stopwatch.StartNew();
        long runs = 0;
        string outDir = Path.Combine(AppContext.BaseDirectory, "fuzz-found");
        try
        {
            var gen = target.Input();
            // A round ends in one of two ways: Sample uses up its time without a new failure, or
            // it throws and the loop starts another round with the seconds left, for example 18
            // when 12.7 of 30 have passed.
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                int left = Math.Max(1, seconds - (int)watch.Elapsed.TotalSeconds);
                try
                {
                    // One thread only: the counter, the set of known signatures and the state
                    // behind the checks are shared without locks.
                    gen.Sample(input =>
                    {
                        runs++;
                        var one = Stopwatch.StartNew();
                        try
                        {
                            target.Check(input);
                        }
                        catch (Finding f) when (known.Contains(f.Signature)) { return; }
                        catch (Finding) { throw; }
                        catch (Exception e)
                        {
                            // An exception the check did not expect becomes a Finding with a
                            // signature taken from its stack. A signature already known returns as
                            // a pass, or the search would stop at the same failure again and
                            // again.
                            string sig = Signature(e);
                            if (known.Contains(sig)) return;
                            throw new Finding(sig, $"{e.GetType().Name}: {e.Message}", e);
                        }
                        // Reached only when the check returned normally. After the first slow
                        // input "slow" is a known signature, so later ones are not reported.
                        if (one.Elapsed.TotalSeconds > 1 && !known.Contains("slow"))
                            throw new Finding("slow", $"one input took {one.Elapsed.TotalSeconds:0.0} s");
                    }, time: left, threads: 1, print: Literal);
                    // Sample returned without throwing, so its time is spent and nothing new
                    // turned up.
                    break;
                }
                catch (CsCheckException e)
                {
                    // The library wraps what the sampled function threw. If the inner exception is
                    // not a Finding, the signature is worked out from it, or from the wrapper
                    // itself when there is none.
                    var finding = e.InnerException as Finding;
                    string sig = finding?.Signature ?? Signature(e.InnerException ?? e);
                    known.Add(sig);
                    Directory.CreateDirectory(outDir);
                    // The number is the count of known signatures, so it starts at 1 in each run
                    // and a file of the same name from an earlier run is overwritten.
                    string file = Path.Combine(outDir, $"{target.Name}-{known.Count}.txt");
                    // The wrapper's message carries the input as printed by Literal; the stack
                    // after it is the reader's own exception where there is one, otherwise the
                    // Finding's.
                    File.WriteAllText(file, e.Message + "\n\n" + (finding?.InnerException ?? finding)?.ToString());
                    Console.WriteLine($"fuzz {target.Name}: FOUND {finding?.Message ?? e.InnerException?.Message} — kept in {file}");
                    Console.WriteLine("  " + FirstLines(e.Message, 3));
                }
            }
        }
        finally
        {
            target.Close();
        }
        Console.WriteLine($"fuzz {target.Name}: {runs:N0} inputs in {watch.Elapsed.TotalSeconds:0} s, {known.Count} distinct findings");
        return known.Count;
    }

    private static string FirstLines(string s, int n) => string.Join("\n  ", s.Split('\n').Take(n)).Trim();

    private static string Signature(Exception e)
    {
        var frame = new StackTrace(e, false).GetFrames().FirstOrDefault(f => f.GetMethod()?.DeclaringType?.Namespace?.StartsWith("Lanternfall", StringComparison.Ordinal) == true);
        return $"{e.GetType().Name}@{frame?.GetMethod()?.DeclaringType?.Name}.{frame?.GetMethod()?.Name}";
    }

    /// <summary>A C# string literal of the input, for pasting into a test.</summary>
    private static string Literal(string s)
    {
        var b = new StringBuilder("\"");
        foreach (char c in s.Length > 4000 ? s[..4000] : s)
        {
            if (c == '"') b.Append("\\\"");
            else if (c == '\\') b.Append("\\\\");
            else if (c < ' ' || c > '~') b.Append($"\\u{(int)c:X4}");
            else b.Append(c);
        }
        // The note on a cut input goes after the closing quote, so it is not part of the literal.
        return b.Append('"').Append(s.Length > 4000 ? $" (first 4000 of {s.Length})" : "").ToString();
    }

    // ---- inputs -------------------------------------------------------------------------------------------------

    private static readonly string[] s_jsonTokens =
    {
        "{", "}", "[", "]", ",", ":", "\"", "\\", "\\u0000", "\\ud800", "null", "true", "false", "-", "0", "-1", "1e400",
        "2147483648", "-2147483649", "9999999999999999999999", "1.5", "NaN", "Infinity", "\"\"", "{}", "[]", "/*", "*/", "//",
        "\n", "\r\n", "\t", "\u00e9", "\U0001F600", "\uFEFF", " ", "\"points\":", "\"AssetsUnlocks\":", "\"SaveRuneDatas\":",
        "\"GHDiffClearDatas\":", "\"RuneOnSelect\":", "\"achieveFinish\":", "\"DeviceId\":", "\"LsatUseGun\":", "\"ints\":",
        "\"floats\":", "\"strings\":", "\"characterUnlocks\":", "\"unlocks\":", "\"type\":", "\"name\":", "\"ID\":",
        "[null]", "[[[[[[[[", "]]]]]]]]", "{\"a\":{\"a\":{\"a\":", "\"AssetsId\":", "\"Lv\":", "\"DiffLv\":",
    };

    /// <summary>
    /// Pieces of the binding syntax, both whole paths and fragments that leave a bracket open or a
    /// separator doubled.
    /// </summary>
    private static readonly string[] s_bindingTokens =
    {
        ";", ",", "(", ")", "/", " ", "Keyboard/", "Mouse/", "Gamepad/", "2DVector(", "W", "Space", "AnyKey", "LeftButton",
        "LeftStick", "RightTrigger", "South", "Any", "Delta", "Position", "Scroll", "0", "-1", "99999", "\u00e9", "\0", "None",
        "2DVector(Keyboard/W,Keyboard/S,Keyboard/A,Keyboard/D)", "2DVector(2DVector(", "Keyboard/W;", ";;", "\t",
    };

    private static readonly string[] s_csvTokens =
    {
        "\"", ",", "\",\"", "\n", "\r", "\r\n", "key", "en", "jp", "fr", "\"\"", "\"key\",\"en\"", " ", "\u00e9", "\0", ",,,,",
        "\"\"\"", "\"a,b\"",
    };

    /// <summary>
    /// One corpus entry with up to twelve edits; each edit is (kind, where, length, token, char). Shrinking drops
    /// edits and shortens them, so a finding comes out as a few edits of a real file.
    /// </summary>
    private static Gen<string> Edited(string[] corpus, string[] tokens)
    {
        // Both ends of the integer ranges are included, hence Length - 1 for the token index and
        // seven edit kinds from 0 to 6. The position is a fraction, so an edit fits a text of any
        // length.
        var edit = Gen.Select(Gen.Int[0, 6], Gen.Double[0, 1], Gen.Int[0, 64], Gen.Int[0, tokens.Length - 1], Gen.Char);
        return Gen.Select(Gen.Int[0, corpus.Length - 1], edit.Array[0, 12], (i, edits) =>
        {
            var s = new StringBuilder(corpus[i]);
            // Edits apply in order, each to the result of the ones before it.
            foreach (var (kind, where, len, token, ch) in edits)
            {
                // A fraction of 0.5 in 200 characters gives position 100. The position may equal
                // the length, so the cases that touch an existing character test for that.
                int at = Math.Min(s.Length, (int)(where * s.Length));
                // Cuts the run at the end of the text: position 190 of 200 with length 64 leaves
                // 10, and at the very end 0, which makes removing or doubling do nothing.
                int n = Math.Min(len, s.Length - at);
                switch (kind)
                {
                    case 0: s.Remove(at, n); break;
                    case 1: s.Insert(at, tokens[token]); break;
                    case 2: if (at < s.Length) s[at] = ch; else s.Append(ch); break;
                    case 3: s.Insert(at, s.ToString(at, n)); break;
                    case 4: s.Length = at; break;
                    // Flips one of the low eight bits. With length 8 that is bit 0, which turns
                    // '0' into '1'; at the end of the text nothing happens.
                    case 5: if (at < s.Length) s[at] = (char)(s[at] ^ (1 << (len % 8))); break;
                    default: s.Insert(at, ch); break;
                }
            }
            return s.ToString();
        });
    }

    /// <summary>
    /// Text with no corpus behind it: two parts in five are arbitrary strings, three are up to 40
    /// tokens joined, which can also give the empty string.
    /// </summary>
    private static Gen<string> Random(string[] tokens)
        => Gen.Frequency(
            (2, Gen.String),
            (3, Gen.Int[0, tokens.Length - 1].Array[0, 40].Select(ix => string.Concat(ix.Select(i => tokens[i])))));

    /// <summary>
    /// Five inputs in six are edited corpus entries, since mostly valid text gets further into a
    /// reader than noise does.
    /// </summary>
    private static Gen<string> Mix(string[] corpus, string[] tokens)
        => Gen.Frequency((5, Edited(corpus, tokens)), (1, Random(tokens)));

    // ---- targets ------------------------------------------------------------------------------------------------

    private static IEnumerable<Target> Targets()
    {
        yield return new Target("bittext", () => Gen.Frequency(
                (3, Edited(ProfileCorpus().Select(BitText.Encode).ToArray(), new[] { "0", "1", "01010101", "0101", "\n", " ", "2", "00000000" })),
                (1, Gen.Char["01"].Array[0, 400].Select(c => new string(c))),
                (1, Gen.String)),
            CheckBitText, () => { }, () => { });
        // The second group damages the JSON first and encodes it afterwards, so the digits are
        // well formed and the damage reaches the JSON reader behind them.
        yield return new Target("profile", () => Gen.Frequency(
                (3, Mix(ProfileCorpus(), s_jsonTokens)),
                (3, Mix(ProfileCorpus(), s_jsonTokens).Select(BitText.Encode)),
                (1, Mix(LegacyCorpus(), s_jsonTokens))),
            CheckProfile, OpenHost, CloseHost);
        yield return new Target("settings", () => Mix(SettingsCorpus(), s_jsonTokens), CheckSettings, OpenHost, CloseHost);
        yield return new Target("bindings", () => Mix(BindingCorpus(), s_bindingTokens), CheckBindings, () => { }, () => { });
        yield return new Target("localization", () => Mix(CsvCorpus(), s_csvTokens), CheckCsv, OpenHost, CloseHost);
        yield return new Target("content", () => Mix(ContentCorpus().Select(c => c.Type.Name + "\u0001" + c.Text).ToArray(), s_jsonTokens), CheckContent, () => { }, () => { });
    }

    /// <summary>
    /// The app's paths are pointed at the temporary folder because CheckProfile empties that folder
    /// and writes to SaveSystem.ProfilePath.
    /// </summary>
    private static void OpenHost()
    {
        s_host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        AppPaths.UseSingleFolder(s_dir);
        Lanternfall.Game.Meta.GameStaticData.Create();
    }

    private static void CloseHost()
    {
        s_host?.Dispose();
        s_host = null;
        // Clean-up is best effort: a file still in use leaves the folder behind without ending the
        // run.
        try { Directory.Delete(s_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// One profile with its lists filled, so edits can land inside their entries, one with
    /// defaults, and one with a single key, where the rest must be filled in by the reader. The "ä"
    /// puts a multi-byte character through the encoder.
    /// </summary>
    private static string[] ProfileCorpus()
    {
        var rich = new GameSaveData { points = 611, difficultyUnlocked = 3, achieveFinish = new[] { 1, 4 }, DeviceId = "device-ä" };
        rich.AssetsUnlocks.AddRange(new[] { 201, 206, 101, 106, 105 });
        rich.RuneOnSelect.Add(301);
        rich.SaveRuneDatas.Add(new SaveRuneData(301, 2));
        rich.GHDiffClearDatas.Add(new DiffClearData(105, 4));
        return new[] { SaveJson.ToJson(rich), SaveJson.ToJson(new GameSaveData()), "{\"points\":20}" };
    }

    /// <summary>
    /// Here unlocks are arrays by position inside nested objects, unlike the lists that
    /// ProfileCorpus fills.
    /// </summary>
    private static string[] LegacyCorpus() => new[]
    {
        """{"points":120,"characterUnlocks":{"unlocks":[true,false,true]},"gunUnlocks":{"unlocks":[false,true]},"runeUnlocks":{"unlocks":[3,1]},"difficultyUnlocked":3,"characterHighestClear":[1,1,4,0,0,7,6,9],"gunHighestClear":[3,2,5],"achieveFinish":[4,8]}""",
    };

    private static string[] SettingsCorpus() => new[]
    {
        """{"ints":{"TextSize":2,"Fullscreen":1,"Language":3},"floats":{"MusicVolume":0.5,"SFXVolume":1},"strings":{"Input.PlayerMap.Fire":"Keyboard/F;Gamepad/RightTrigger","Input.PlayerMap.Move":"2DVector(Keyboard/W,Keyboard/S,Keyboard/A,Keyboard/D)"}}""",
        "{}",
    };

    private static string[] BindingCorpus() => new[]
    {
        "2DVector(Keyboard/W,Keyboard/S,Keyboard/A,Keyboard/D);2DVector(Keyboard/Up,Keyboard/Down,Keyboard/Left,Keyboard/Right);Gamepad/LeftStick",
        "Mouse/LeftButton;Gamepad/RightTrigger", "Keyboard/AnyKey;Mouse/Delta", "Keyboard/Escape;Keyboard/P;Gamepad/Start",
    };

    private static string[] CsvCorpus()
    {
        var shipped = ReadContent("localization.csv");
        var lines = shipped.Split('\n');
        // Only the first 30 lines of the large table are used, which keeps inputs short and lets a
        // dozen edits matter.
        return new[] { string.Join('\n', lines.Take(30)), ReadContent("localization/save.csv") };
    }

    private static string ReadContent(string path) => GameContent.ReadText(path);

    /// <summary>
    /// The first part is matched as a path prefix, so "edition/SDK" picks files by the start of
    /// their name. CheckContent finds the type again by its short name, so those names must stay
    /// different from each other.
    /// </summary>
    private static readonly (string Folder, Type Type)[] s_contentKinds =
    {
        ("guns/", typeof(Lanternfall.Game.Player.GunData)),
        ("characters/", typeof(Lanternfall.Game.Meta.CharacterData)),
        ("maps/", typeof(Lanternfall.Game.Enemies.MapData)),
        ("monsters/", typeof(Lanternfall.Game.Enemies.MonsterData)),
        ("difficulty/", typeof(Lanternfall.Game.Meta.DifficultyModList)),
        ("edition/SDK", typeof(Lanternfall.Game.Services.SDKStyle)),
        ("edition/Version", typeof(Lanternfall.Game.Services.VersionStyle)),
        ("powerups/", typeof(Lanternfall.Game.Powerups.Powerup)),
    };

    /// <summary>
    /// Takes at most three files per kind, 24 in all for the eight kinds. Paths containing
    /// "/pools/" are left out, so they are not read as the type listed for their folder.
    /// </summary>
    private static List<(Type Type, string Text)> ContentCorpus()
    {
        var list = new List<(Type, string)>();
        foreach (var (folder, type) in s_contentKinds)
            foreach (var path in GameContent.Paths().Where(p => p.StartsWith(folder, StringComparison.Ordinal) && p.EndsWith(".json", StringComparison.Ordinal)
                                                             && !p.Contains("/pools/", StringComparison.Ordinal)).Take(3))
                list.Add((type, ReadContent(path)));
        return list;
    }

    // ---- checks -------------------------------------------------------------------------------------------------

    private static void CheckBitText(string text)
    {
        // Text that is not recognised as bit text is no case for this check.
        if (!BitText.IsBitText(text)) return;
        string json = BitText.Decode(text);
        // What was decoded encodes back to the same digits (up to the first run of whole groups, an odd byte aside).
        string again = BitText.Encode(json);
        // A replacement character means bytes were lost in decoding, so the digits cannot be
        // expected to come back; text with surrogates is passed over as well.
        if (json.Contains('\uFFFD') || json.Any(char.IsSurrogate)) return;
        // The first four characters are dropped here and from the new encoding below, so only the
        // digits are compared.
        string digits = text[4..];
        int start = 0;
        while (start < digits.Length && digits[start] != '0' && digits[start] != '1') start++;
        // A prefix test, not equality, so unread digits may follow: "01000001010" passes against
        // "01000001".
        if (!digits.AsSpan(start).StartsWith(again.AsSpan(4)))
            throw new Finding("bittext-roundtrip", "decoded text does not encode back to its digits");
    }

    private static int s_profileRuns;

    private static void CheckProfile(string text)
    {
        // Removes whatever the previous input left, so that this profile is judged alone; only
        // entries ending in "logs" stay.
        foreach (var f in Directory.EnumerateFileSystemEntries(s_dir)) if (!f.EndsWith("logs", StringComparison.Ordinal)) DeleteEntry(f);
        File.WriteAllBytes(SaveSystem.ProfilePath, Encoding.UTF8.GetBytes(text));
        // Drops the profile held in memory, so that the next use of data has to read the file just
        // written.
        SaveSystem.Unload();
        var d = SaveSystem.data;
        if (d.points < 0 || d.points > SaveSystem.PointsCap) throw new Finding("points-range", $"points {d.points} after load");
        SaveSystem.Save();
        if (SaveSystem.SavesRefused is not null || SaveSystem.LastSaveFailed) throw new Finding("save-refused", $"a readable folder refused the save: {SaveSystem.SavesRefused}");
        // Taken after Save, so changes Save itself makes to the object are part of what must read
        // back.
        string saved = SaveJson.ToJson(d);
        SaveSystem.Unload();
        string reread = SaveJson.ToJson(SaveSystem.data);
        if (reread != saved) throw new Finding("profile-roundtrip", "the saved profile reads back different");
        s_profileRuns++;
    }

    private static void DeleteEntry(string path)
    {
        // Only a real directory is deleted with its contents; a link to one is handed to
        // File.Delete like a plain file.
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Delete(path, true);
        else File.Delete(path);
    }

    private static void CheckSettings(string text)
    {
        string path = Path.Combine(s_dir, Settings.FileName);
        // The trailing wildcard also removes files whose names merely begin with the settings
        // name, which a load could otherwise find from the last input.
        foreach (var f in Directory.EnumerateFiles(s_dir, Settings.FileName + "*")) File.Delete(f);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        Settings.Load(path);
        Lanternfall.Game.UI.Options.GameOptions.EnsureDefaults();
        Settings.Save();
        string written = File.Exists(path) ? File.ReadAllText(path) : "";
        Settings.Load(path);
        // Only the second load has to be free of problems. The first one reads damaged input and
        // may report it; after defaults are filled in and saved, the file must be readable.
        if (Settings.LoadProblem is { } problem) throw new Finding("settings-roundtrip", $"what was saved does not read back: {problem}\n{written}");
    }

    private static void CheckBindings(string text)
    {
        // The same text can be valid for one action type and refused for another, so each type is
        // tried.
        foreach (var type in Enum.GetValues<InputActionType>())
        {
            var list = new List<InputBinding>();
            if (!InputBinding.TryParseFor(type, text, list, out _)) continue;
            var again = new List<InputBinding>();
            string joined = string.Join(";", list.Select(b => b.Path));
            // Refusing the input is fine, but what was accepted must survive being joined from its
            // paths: two bindings such as "Mouse/LeftButton;Gamepad/RightTrigger" must parse again
            // as two. The number of bindings is compared, not their contents.
            if (!InputBinding.TryParseFor(type, joined, again, out var error) || again.Count != list.Count)
                throw new Finding("binding-roundtrip", $"accepted bindings do not parse again: {error}");
        }
    }

    private static void CheckCsv(string text)
    {
        var loader = new CSVLoader { csvFile = text };
        // There is no round trip here, so only an exception or a slow input counts. Besides
        // languages, the codes include "key", which the tokens use as a header cell, and "zz",
        // which no token contains.
        foreach (var code in new[] { "en", "jp", "fr", "key", "zz" }) loader.GetDictionaryValues(code);
    }

    /// <summary>
    /// Looked up on the first powerup input and kept, to spare a reflection search per input.
    /// </summary>
    private static MethodInfo? s_readPowerups;

    private static void CheckContent(string tagged)
    {
        int cut = tagged.IndexOf('\u0001');
        if (cut < 0) return;
        // Content comes from files: through UTF-8, as the loaders read it (no lone surrogates survive that).
        string typeName = tagged[..cut], text = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(tagged[(cut + 1)..]));
        var type = s_contentKinds.Select(k => k.Type).FirstOrDefault(t => t.Name == typeName);
        if (type is null) return;
        try
        {
            if (type == typeof(Lanternfall.Game.Powerups.Powerup))
            {
                // Found by name and exact parameter types, so renaming the method or changing its
                // parameters makes this null and shows up as the "no-reader" finding.
                s_readPowerups ??= typeof(Lanternfall.Game.Powerups.PowerupCatalog).GetMethod("ReadPowerups", BindingFlags.NonPublic | BindingFlags.Static, new[] { typeof(string), typeof(string), typeof(Lanternfall.Game.Powerups.PowerupTreePoolProfile) });
                if (s_readPowerups is null) throw new Finding("no-reader", "the powerup reader is gone");
                try
                {
                    var read = s_readPowerups.Invoke(null, new object[] { text, "Fuzz", new Lanternfall.Game.Powerups.PowerupTreePoolProfile() });
                    // If the reader returns a lazy sequence, its work and its exceptions only
                    // happen while it is walked, so the items are enumerated and dropped.
                    if (read is System.Collections.IEnumerable items) foreach (var _ in items) { }
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    // Invoke wraps what the reader throws. Rethrowing the inner exception with its
                    // stack lets the JsonException handler below see it, and lets Signature name
                    // the reader's own method.
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }
            }
            else JsonSerializer.Deserialize(text, type, GameContent.JsonOptions);
        }
        catch (JsonException)
        {
            // The loaders report unreadable content as such.
        }
    }
}
