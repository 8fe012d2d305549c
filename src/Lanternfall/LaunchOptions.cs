/*
 * Turns the command line into one options object, read from left to right in a single pass. Parse
 * handles the executable's own options in a switch and looks others up in ExtraOptions, which must
 * be filled before the call; those end up as text in Extra for the game to interpret. The first
 * bad option ends parsing through Fail, so a caller gets either a complete object or null with an
 * error text. Numbers go through TryInt and TryDouble, which read them the same way under any
 * system language.
 */
using System.Globalization;
using Lanternfall.Engine.Core;

namespace Lanternfall;

/// <summary>Command-line options of the executable.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null in this and the other nullable options means that the option was not given, which is
    /// different from 0.
    /// </summary>
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public int? Seed { get; private set; }
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Has a value even without --at, so it can't tell whether a screenshot was asked for;
    /// ScreenshotPath does that.
    /// </summary>
    public double ScreenshotAt { get; private set; } = 1.0;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>True when --size was given (the stored window options then do not resize the window at start).</summary>
    public bool SizeGiven { get; private set; }
    public string? ExportSoundsDir { get; private set; }

    /// <summary>Stored settings to write before the game starts, as KEY=VALUE, in order (repeatable --set).</summary>
    public List<string> Sets { get; } = new();

    /// <summary>Options that later parts of the game read (autoplay, loadout); kept by name.</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Kept by hand: a new option needs a line here as well as a case in Parse or an entry in
    /// ExtraOptions. The indentation of the closing quotes is cut from each line, so the text
    /// prints flush left.
    /// </summary>
    public const string Usage = """
        usage: Lanternfall [options]
          --headless            run without a window (fixed 1/60 s frames, as fast as possible)
          --frames N            stop after N frames
          --seconds S           stop after S seconds of game time
          --seed N              seed the random source (default: from the time)
          --scene NAME          start in scene NAME (default: Loading, then the title)
          --data-dir DIR        keep settings, profile and logs in DIR instead of the user's folders
          --screenshot FILE     save a PNG of the window ...
          --at S                ... at S seconds of game time (default 1), then exit
          --size WxH            window size (default 1280x720)
          --export-sounds DIR   write every game sound as a WAV file into DIR, then exit
          --demo-page PAGE      page the demo scene opens on: atlas, ui or sounds
          --fixed-step          a window on fixed 1/60 s frames, drawn as fast as possible
          --autoplay            a bot plays the battle (and stops the program when the run has ended)
          --gun NAME            gun asset of the battle (e.g. ShotgunData)
          --character NAME      character of the battle (e.g. Shana)
          --map NAME            map of the battle (asset name or map type)
          --runs N              with --autoplay: play N runs, pressing retry and quit in turn on the end screen
          --time-limit S        shorten every timed map to at most S seconds (its bosses come at the same share of it)
          --boss-at S           bring every map's first boss forward to S seconds of run time
          --simulate N          balance simulator: N seeded bot runs per configuration in child processes, then a table
                                and a JSON line (--map, --character, --gun, --darkness take comma-separated lists)
          --jobs J              with --simulate: runs at a time (default: the number of cores)
          --darkness D          play at Darkness D (0-15; endless and temple maps stay at 0)
          --replay FILE         play back a battle's replay (headless: print its run summary)
          --replay-speed N      with --replay in the window: 1, 2, 4 or 8 times as fast
          --resume              with --replay: re-play a suspended battle, then hand it over paused
          --boss NAME           the first scheduled boss is NAME (Reaper, Treant, Maw, Gazer, Broodmother, Colossus)
          --open-menu NAME      open a battle screen once combat begins: levelup, chest, devil, halo, pause, synergies, sticks, skillbtn, options
          --stand-still S       with --autoplay: the bot stops moving after S run seconds (to see a defeat)
          --end-page PAGE       the end screen opens on its scores (default) or its report page
          --title-screen NAME   open achievements, runes, powerups, powerups:TAB (1-4), themes, skins, support, agreement or history once the title's main menu is up
          --theme NAME          use the menu theme NAME (Normal, CrimsonMonth, Cyberpunk, Hallowmas), owned or not
          --colliders           draw the outlines of the physics shapes over the scene
          --print-profile       print the saved profile (of --data-dir) as JSON, then exit
          --dev                 a development build: frame-rate readout, game log, missing systems reported as errors
          --set KEY=VALUE       store a setting before starting (e.g. MusicVolume=0.5, TextSize=2); repeatable
          --help                show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and an error text.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        // Stays null on success; an out parameter has to be set before the local function and the
        // early returns.
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the following argument and moves i past it, so the loop doesn't read the value
            // as an option. Returns null at the end of the list. The argument is taken as it
            // stands, so "--seed -5" gives a negative seed.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            // Names match exactly, case included. When an option is repeated the last value wins,
            // except for --set, which collects them.
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    // The limit is MaxSeconds at 60 frames a second, 36,288,000 frames. A missing
                    // value reaches TryInt as null, fails there and gives the same message as a
                    // bad number.
                    if (!TryInt(Next(), out var f) || f < 0 || f > MaxSeconds * 60) return Fail(out error, $"--frames needs a whole number from 0 to {MaxSeconds * 60}");
                    o.Frames = f;
                    break;
                case "--seconds":
                    // IsFinite is needed besides the range test: "NaN" parses as a number, and
                    // both s < 0 and s > MaxSeconds are false for it.
                    if (!TryDouble(Next(), out var s) || !double.IsFinite(s) || s < 0 || s > MaxSeconds)
                        return Fail(out error, $"--seconds needs a number of seconds from 0 to {MaxSeconds}");
                    o.Seconds = s;
                    break;
                case "--seed":
                    if (!TryInt(Next(), out var seed)) return Fail(out error, "--seed needs a whole number");
                    o.Seed = seed;
                    break;
                case "--scene":
                    o.Scene = Next();
                    // The property is already set at this point, but the half-filled object is
                    // dropped with the null result.
                    if (o.Scene is null) return Fail(out error, "--scene needs a name");
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (o.DataDir is null) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (o.ScreenshotPath is null) return Fail(out error, "--screenshot needs a file name");
                    break;
                case "--at":
                    // The same NaN guard and limits as for --seconds.
                    if (!TryDouble(Next(), out var at) || !double.IsFinite(at) || at < 0 || at > MaxSeconds)
                        return Fail(out error, $"--at needs a number of seconds from 0 to {MaxSeconds}");
                    o.ScreenshotAt = at;
                    break;
                case "--size":
                    var size = Next()?.Split('x');
                    // Exactly two parts are required, so a missing value, "1280" and "1x2x3" all
                    // fail here, and so does "1280X720", as only a small x splits. Width and
                    // height are stored together, after both have passed.
                    if (size is not { Length: 2 } || !TryInt(size[0], out var w) || !TryInt(size[1], out var h) || w < 64 || h < 64 || w > MaxSide || h > MaxSide)
                        return Fail(out error, $"--size needs WIDTHxHEIGHT, each from 64 to {MaxSide}");
                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                case "--export-sounds":
                    o.ExportSoundsDir = Next();
                    if (o.ExportSoundsDir is null) return Fail(out error, "--export-sounds needs a folder");
                    break;
                case "--set":
                    var assignment = Next();
                    // Only the presence of "=" is checked, so "KEY=" passes with an empty value;
                    // whether the key exists is not decided here.
                    if (assignment is null || !assignment.Contains('=')) return Fail(out error, "--set needs KEY=VALUE");
                    o.Sets.Add(assignment);
                    break;
                case "--help":
                case "-h":
                    // Help leaves through the failure path with an empty error text, which is how
                    // a caller tells it from a bad option, whose text is never empty. Parsing
                    // stops at once and options read before it are dropped.
                    return Fail(out error, "");
                default:
                    // Keys in ExtraOptions carry their leading dashes, as they are compared with
                    // the argument itself.
                    if (a.StartsWith("--", StringComparison.Ordinal) && ExtraOptions.TryGetValue(a, out bool takesValue))
                    {
                        if (takesValue)
                        {
                            var v = Next();
                            if (v is null) return Fail(out error, $"{a} needs a value");
                            // The two dashes are cut off for the stored name: with "--gun"
                            // registered as taking a value, "--gun ShotgunData" is stored as "gun"
                            // with "ShotgunData". Readers must look it up without dashes.
                            o.Extra[a[2..]] = v;
                        }
                        else o.Extra[a[2..]] = "true";
                        // Leaves the switch and goes on with the next argument; without it a known
                        // option would run into the error below.
                        break;
                    }
                    // Also reached by a bare word without dashes, such as a value too many after
                    // an option.
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        return o;
    }

    /// <summary>Longest run a time option may ask for: a week of game time.</summary>
    public const double MaxSeconds = 604800;

    /// <summary>Largest window or frame side: beyond it no graphics driver makes a frame buffer.</summary>
    public const int MaxSide = 8192;

    /// <summary>Options the game defines (name → takes a value); registered before parsing.</summary>
    [ProcessConstant("the executable's own options, the same on every run")]
    public static readonly Dictionary<string, bool> ExtraOptions = new(StringComparer.Ordinal);

    /// <summary>
    /// Sets the error and returns null in one expression, so that a case in Parse can leave with a
    /// single return.
    /// </summary>
    private static LaunchOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// The invariant culture keeps parsing independent of the machine's language. Null, text that
    /// is no number and values beyond the int range return false.
    /// </summary>
    private static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// Takes a point as the decimal sign and allows exponents, so "0.5" and "1e3" work, while
    /// "1,000" fails because thousands separators are not allowed.
    /// </summary>
    private static bool TryDouble(string? s, out double v) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
