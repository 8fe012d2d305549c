using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Run;

/// <summary>
/// Loading a battle leaves garbage behind (templates, pools warming up, content read, the code warm-up): it is
/// collected once, in the late update of the battle's first frame (every Start has run by then; a load frame, left out
/// of the spike figures), so that play begins with an empty young generation and the little it allocates later does
/// not bring a collection in the middle of a fight.
/// </summary>
public sealed class HeapSettle : Component
{
    /// <summary>Collections made so far by this settling (diagnostics).</summary>
    public int Settled { get; private set; }

    protected override void LateUpdate()
    {
        if (Settled > 0) return;
        Settled++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Enabled = false;
    }
}
