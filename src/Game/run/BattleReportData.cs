using Lanternfall.Game.Core;

namespace Lanternfall.Game.Run;

/// <summary>One contact hit on the player, kept for the debug panel of flagged builds.</summary>
public sealed class BattleReportData
{
    public string self = "";
    public string tagert = "";
    public int hit;
    public int lastHp;
}

/// <summary>The last <see cref="Capacity"/> contact hits on the player (flagged builds record them; the oldest
/// record is reused, so recording allocates nothing once the ring is full).</summary>
public static class BattleReport
{
    public const int Capacity = 100;

    private static readonly List<BattleReportData> s_records = new(Capacity);
    private static int s_next;
    private static int s_index;

    public static IReadOnlyList<BattleReportData> Records => s_records;

    public static void Clear()
    {
        s_records.Clear();
        s_next = 0;
        s_index = 0;
    }

    /// <summary>Records a hit when the build is flagged for development; a no-op otherwise.</summary>
    public static void Record(string self, string tagert, int hit, int lastHp)
    {
        if (!Log.IsGM) return;
        BattleReportData d;
        if (s_records.Count < Capacity)
        {
            d = new BattleReportData();
            s_records.Add(d);
        }
        else d = s_records[s_next];
        s_next = (s_next + 1) % Capacity;
        d.self = self;
        d.tagert = tagert;
        d.hit = hit;
        d.lastHp = lastHp;
        s_index++;
        Log.GameLog(s_index + "---[" + tagert + "] 对 [" + self + "] 造成了" + hit + "点伤害, 剩余血量=" + lastHp);
    }
}
