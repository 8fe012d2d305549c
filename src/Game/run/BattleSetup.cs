using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Run;

/// <summary>
/// The command line's and the tests' way to the next battle's loadout by asset names (gun and character write
/// through to the loadout, which the title flow fills itself); the defaults make a playable run on their own.
/// </summary>
public static class BattleSetup
{
    /// <summary>The chosen gun's asset name; setting a known name chooses that gun for the next battle.</summary>
    public static string GunName
    {
        get => Loadout.GunSelection?.name ?? GunData.AssetNames[0];
        set => Loadout.GunSelection = GunData.Load(value) ?? Loadout.GunSelection;
    }

    /// <summary>The chosen character's asset name; setting a known name chooses that character.</summary>
    public static string CharacterName
    {
        get => Loadout.CharacterSelection?.name ?? "Shana";
        set => Loadout.CharacterSelection = CharacterPoolProfile.Default.Find(value) ?? Loadout.CharacterSelection;
    }
    private static readonly HostLocal<string> s_mapName = new(() => "");

    public static string MapName { get => s_mapName.Value; set => s_mapName.Value = value; }

    private static readonly HostLocal<bool> s_autoplay = new();

    /// <summary>Autoplay drives the player (and later the menus) through the scripted input device.</summary>
    public static bool Autoplay { get => s_autoplay.Value; set => s_autoplay.Value = value; }

    private static readonly HostLocal<bool> s_useTrainingHorde = new();

    /// <summary>A plain ring of monsters instead of the map's spawners, pickups and timer (tests, benchmarks).</summary>
    public static bool UseTrainingHorde { get => s_useTrainingHorde.Value; set => s_useTrainingHorde.Value = value; }

    private static readonly HostLocal<int> s_runs = new(() => 1);

    /// <summary>Runs the bot plays in one process: after each end screen but the last it presses retry (first,
    /// third, ...) or quit (second, fourth, ...); quitting with no title scene reloads the battle.</summary>
    public static int Runs { get => s_runs.Value; set => s_runs.Value = value; }

    private static readonly HostLocal<bool> s_autoplayTakesSecondLife = new(() => true);

    /// <summary>Whether the bot takes the second life when offered (it declines otherwise).</summary>
    public static bool AutoplayTakesSecondLife { get => s_autoplayTakesSecondLife.Value; set => s_autoplayTakesSecondLife.Value = value; }

    private static readonly HostLocal<int> s_trainingHordeSize = new(() => 50);

    /// <summary>When above zero, caps the time limit of every timed map this host plays (autoplayed loops, checks);
    /// the map assets themselves are shared and keep their own.</summary>
    public static float TimeLimit { get => s_timeLimit.Value; set => s_timeLimit.Value = value; }

    private static readonly HostLocal<float> s_timeLimit = new();

    /// <summary>Powerups the bot takes whenever one is offered (names of powerups, or of trees for all four of their
    /// nodes); empty: it picks at random.</summary>
    public static HashSet<string> BotPrefers => s_botPrefers.Value;

    private static readonly HostLocal<HashSet<string>> s_botPrefers = new(() => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>Fills <see cref="BotPrefers"/> from a comma-separated list; returns the names that are neither a
    /// powerup nor a tree (they are left out).</summary>
    public static List<string> SetBotPreferences(string list)
    {
        BotPrefers.Clear();
        var unknown = new List<string>();
        foreach (var raw in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var tree = Powerups.PowerupCatalog.Trees.treePool.Find(t => t.name == raw);
            if (tree is not null)
            {
                foreach (var node in tree.Nodes)
                    if (node is not null) BotPrefers.Add(node.name);
            }
            else if (Powerups.PowerupCatalog.Get(raw) is not null) BotPrefers.Add(raw);
            else unknown.Add(raw);
        }
        return unknown;
    }

    /// <summary>Live monsters the stand-in horde keeps around the player while the map has no spawners.</summary>
    public static int TrainingHordeSize { get => s_trainingHordeSize.Value; set => s_trainingHordeSize.Value = value; }

    /// <summary>With autoplay: run seconds after which the bot stops moving (a defeat to look at); −1 never.</summary>
    public static float AutoplayStandsStillAfter { get => s_standStill.Value; set => s_standStill.Value = value; }

    private static readonly HostLocal<float> s_standStill = new(() => -1f);

    private static readonly HostLocal<int> s_darkness = new(() => -1);

    /// <summary>The darkness level every battle of this process is played at (command line), −1 = the chosen one.</summary>
    public static int Darkness { get => s_darkness.Value; set => s_darkness.Value = value; }
}
