using Lanternfall.Game.Core;
using Lanternfall.Engine.Core;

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

    private sealed class Ring
    {
        public readonly List<BattleReportData> Records = new(Capacity);
        public int Next, Index;
    }

    private static readonly HostLocal<Ring> s_ring = new(() => new Ring());

    public static IReadOnlyList<BattleReportData> Records => s_ring.Value.Records;

    public static void Clear()
    {
        var r = s_ring.Value;
        r.Records.Clear();
        r.Next = 0;
        r.Index = 0;
    }

    /// <summary>Records a hit when the build is flagged for development; a no-op otherwise.</summary>
    public static void Record(string self, string tagert, int hit, int lastHp)
    {
        if (!Log.IsGM) return;
        var r = s_ring.Value;
        BattleReportData d;
        if (r.Records.Count < Capacity)
        {
            d = new BattleReportData();
            r.Records.Add(d);
        }
        else d = r.Records[r.Next];
        r.Next = (r.Next + 1) % Capacity;
        d.self = self;
        d.tagert = tagert;
        d.hit = hit;
        d.lastHp = lastHp;
        r.Index++;
        Log.GameLog(r.Index + "---[" + tagert + "] 对 [" + self + "] 造成了" + hit + "点伤害, 剩余血量=" + lastHp);
    }
}
