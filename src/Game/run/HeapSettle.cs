using System.Runtime;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Run;

/// <summary>
/// Loading a battle leaves garbage behind (templates, pools warming up, content read, the code warm-up): it is
/// collected once, in the late update of the battle's first frame (every Start has run by then; a load frame, left out
/// of the spike figures), so that play begins with an empty young generation. The battle then runs in a region
/// without collections of <see cref="QuietBytes"/>: what a run still allocates (mostly the picks of its level-up
/// menus, ~8 MB in 20 minutes) would otherwise fill the young generation once in a long run and bring a collection
/// of ~30 ms into the middle of a fight. The region ends with the battle, or when a run allocates past it (then the
/// collector runs as usual).
/// </summary>
public sealed class HeapSettle : Component
{
    /// <summary>Bytes a battle may allocate after its load without any collection (the memory is set aside).</summary>
    public const long QuietBytes = 64L << 20;

    /// <summary>Collections made so far by this settling (diagnostics).</summary>
    public int Settled { get; private set; }

    /// <summary>The battle runs in the region without collections.</summary>
    public bool Quiet { get; private set; }

    protected override void LateUpdate()
    {
        if (Settled > 0) return;
        Settled++;
        EndQuiet();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        try
        {
            Quiet = GC.TryStartNoGCRegion(QuietBytes);
        }
        // Another battle of this process (a test host) holds the region, or the memory cannot be set aside.
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException) { }
        Enabled = false;
    }

    protected override void OnDestroy() => EndQuiet();

    private void EndQuiet()
    {
        if (!Quiet) return;
        Quiet = false;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        // The region ended by itself (allocated past, or a collection was asked for).
        catch (InvalidOperationException) { }
    }
}
