namespace Lanternfall.Game.Tests.Launcher;

public sealed class FrameStatsTests
{
    // Each frame: (simulation ms, main-thread CPU ms spent in the frame, a scene was built in it).
    private static global::Lanternfall.FrameStats Play(params (double sim, double cpu, bool load)[] frames)
    {
        double clock = 100;
        var stats = new global::Lanternfall.FrameStats { CpuClock = () => clock };
        stats.Add(0.1, 0); // the first reading only sets the start
        foreach (var (sim, cpu, load) in frames)
        {
            clock += cpu;
            if (load) stats.SceneLoaded();
            stats.Add(sim, 0);
        }
        return stats;
    }

    [Fact]
    public void Frames_over_the_budget_are_told_apart_by_the_main_threads_own_time()
    {
        var stats = Play(
            (0.2, 0.3, false),
            (12.0, 1.0, false), // put aside on a busy core: slow, but no work
            (9.0, 9.5, false), // real work
            (40.0, 40.0, true), // a scene build: left out of both
            (0.2, 0.3, false), // the frames after it are not charged with the build's time
            (0.2, 0.3, false),
            (0.2, 0.3, false));
        Assert.Equal(2, stats.FramesOverSpike);
        Assert.Equal(1, stats.FramesOverSpikeCpu);
    }

    [Fact]
    public void Without_a_readable_thread_clock_the_cpu_figure_is_absent()
    {
        var stats = new global::Lanternfall.FrameStats { CpuClock = () => 0 };
        for (int i = 0; i < 5; i++) stats.Add(9, 0);
        Assert.Equal(-1, stats.FramesOverSpikeCpu);
        Assert.Equal(5, stats.FramesOverSpike);
    }
}
