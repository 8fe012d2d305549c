/*
 * Checks that BattleStats pairs its peak of live monsters with the simulation time of the very
 * frame that reached it. A scripted timer gives each frame its own cost, the test follows the peak
 * frame by frame beside the game, and the two results are then compared in the stats, in the
 * on-screen figures if there are any, and in the JSON report.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Run;

public sealed class BattleStatsTests
{
    /// <summary>Each frame's simulation costs what the script says: the host reads the timer once as the frame
    /// begins and once as its simulation ends.</summary>
    private sealed class ScriptedFrameTimer : IFrameTimer
    {
        private readonly Func<int, double> _costOfFrame;
        private int _reads;
        private double _now;

        public ScriptedFrameTimer(Func<int, double> costOfFrame) => _costOfFrame = costOfFrame;

        public double NowMs
        {
            get
            {
                // The second read of each pair moves the clock on, with frames counted from 1.
                // With a cost of 1 + f * 0.01 the reads give 0, 1.01, 1.01, 2.03: frame 1 costs
                // 1.01 ms and frame 2 costs 1.02. One more read per frame in the host would break
                // the pairing.
                if (_reads++ % 2 == 1) _now += _costOfFrame(_reads / 2);
                return _now;
            }
        }
    }

    [Fact]
    public void The_peak_of_live_monsters_carries_the_simulation_time_of_the_frame_that_reached_it()
    {
        // Every frame costs a different time, so reading a neighbouring frame's cost shows.
        using var bed = new BattleTestBed(seed: 4, autoplay: false, horde: 50, frameTimer: new ScriptedFrameTimer(f => 1.0 + f * 0.01));
        var stats = BattleStats.Instance!;
        int peak = 0;
        double costAtPeak = -1, previousFrameCost = -1, before = 0;
        for (int i = 0; i < 90; i++)
        {
            bed.Host.RunFrames(1);
            // Strictly greater, so a later frame that only equals the peak does not replace its
            // cost.
            if (stats.PeakLiveMonsters > peak)
            {
                peak = stats.PeakLiveMonsters;
                costAtPeak = bed.Host.LastSimulationMs;
                // Still the cost of the frame before, because it is updated at the end of the
                // loop.
                previousFrameCost = before;
            }
            before = bed.Host.LastSimulationMs;
        }

        Assert.Equal(50, peak);
        Assert.NotEqual(previousFrameCost, costAtPeak);
        Assert.Equal(costAtPeak, stats.SimMsAtPeak, 6);
        if (EngineObject.FindObjectOfType<RunFigures>() is { } figures) Assert.Equal(costAtPeak, figures.SimMsAtPeak, 6);
        // Emptied first, so the figure found below cannot be left over from an earlier report.
        RunReport.Clear();
        Assert.Contains($"\"simMsAtPeak\":{Math.Round(costAtPeak, 4).ToString(System.Globalization.CultureInfo.InvariantCulture)}", RunReport.ToJson());
    }
}
