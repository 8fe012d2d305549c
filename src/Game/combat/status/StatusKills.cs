using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Monsters killed by each status in this battle, for the run summary's "statusKills": burn ticks, curse blows and
/// thunder strikes count their own kills; a freeze deals no damage of its own, so a freeze kill is a monster that dies
/// while frozen or by one of the frost effects' damage.
/// </summary>
public class StatusKills : Component
{
    private static readonly HostLocal<StatusKills?> s_instance = new();

    public static StatusKills? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public readonly int[] Counts = new int[4];

    public int this[StatusKind kind] => Counts[(int)kind];

    /// <summary>Counts a kill for <paramref name="kind"/> in the current battle (no battle: nothing).</summary>
    public static void Count(StatusKind kind)
    {
        var k = Instance;
        if (k is not null && k) k.Counts[(int)kind]++;
    }

    protected override void Awake()
    {
        Instance = this;
        RunReport.Collecting += Collect;
    }

    protected override void OnDestroy()
    {
        RunReport.Collecting -= Collect;
        if (Instance == this) Instance = null;
    }

    private void Collect() => RunReport.Set("statusKills", new JsonObject
    {
        ["burn"] = Counts[(int)StatusKind.Burn],
        ["freeze"] = Counts[(int)StatusKind.Freeze],
        ["curse"] = Counts[(int)StatusKind.Curse],
        ["thunder"] = Counts[(int)StatusKind.Thunder],
    });
}
