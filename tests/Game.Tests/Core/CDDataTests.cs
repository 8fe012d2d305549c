/*
 * Checks the cool-down types, whose timing is worked out from a creation time, a delay and a
 * length, all in milliseconds. The tests move the play clock by assigning the static CDData.time
 * and then read state back, so nothing has to tick between the two. Real time is separate and
 * advances with the host, as the CDDataRender case shows. Scaled clocks, copying and the slider
 * built on a cool-down are covered as well.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Core;

public sealed class CDDataTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    /// <summary>
    /// The field initialiser has already made the host when this runs. Starting at 10,000 gives the
    /// absolute times expected below, such as 10,200, a known base.
    /// </summary>
    public CDDataTests() => CDData.time = 10_000;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_cool_down_runs_after_its_delay_and_completes_at_its_end()
    {
        var cd = new CDData();
        // The length comes first, then the delay: running starts at 10,000 + 200 = 10,200 and ends
        // at 10,200 + 1000 = 11,200.
        cd.Set(1000, 200);
        Assert.Equal(10_000, cd.creat);
        Assert.Equal(10_200, cd.runTime);
        Assert.Equal(11_200, cd.endTime);
        Assert.False(cd.IsRuning);
        Assert.Equal(0f, cd.progress);

        CDData.time = 10_700;
        Assert.True(cd.IsRuning);
        Assert.False(cd.IsComplete);
        Assert.Equal(500, cd.curLength);
        Assert.Equal(500, cd.remindTime);
        Assert.Equal(0.5f, cd.progress);
        Assert.Equal("(200,1000,500,False)", cd.ToString());

        // The end is inclusive: at exactly 11,200 the cool-down is already complete.
        CDData.time = 11_200;
        Assert.True(cd.IsComplete);
        Assert.Equal(1f, cd.progress);
    }

    [Fact]
    public void A_negative_length_never_completes_while_its_progress_reads_one()
    {
        var cd = new CDData();
        cd.Set(-1);
        CDData.time += 1_000_000;
        Assert.False(cd.IsComplete);
        Assert.Equal(1f, cd.progress);
        Assert.False(CDData.Min.IsComplete);
        Assert.True(CDData.Zero.IsComplete);
    }

    [Fact]
    public void The_play_clock_stands_still_while_real_time_goes_on()
    {
        var game = new CDData();
        var real = new CDDataRender();
        game.Set(500);
        real.Set(500);
        // The host's manual clock moves 1000 ms, enough for the 500 ms real-time cool-down, while
        // CDData.time keeps its value.
        _host.RunSeconds(1.0);   // paused run: nothing advances the play clock
        Assert.False(game.IsComplete);
        Assert.True(real.IsComplete);
        CDData.time += 500;      // the run resumes
        Assert.True(game.IsComplete);
    }

    [Fact]
    public void Clear_completes_now_and_AddRunLength_starts_the_next_period()
    {
        var cd = new CDData();
        cd.Set(300, 100);
        cd.Clear();
        Assert.True(cd.IsComplete);
        Assert.Equal(CDData.time, cd.endTime);

        cd.Set(300);
        CDData.time += 350;
        Assert.True(cd.IsComplete);
        // The period moves on by its own length rather than restarting at the present: 350 elapsed
        // less 300 leaves 50 already spent.
        cd.AddRunLength();
        Assert.False(cd.IsComplete);
        Assert.Equal(50, cd.curLength);

        // Reset places the creation time 100 ms ahead of the clock, so the cool-down is not yet
        // running.
        cd.Reset(100);
        Assert.Equal(CDData.time + 100, cd.creat);
        Assert.False(cd.IsRuning);
    }

    [Theory]
    [InlineData(0.25f, 0.1f, 250, 100)]
    [InlineData(0.0004f, 0f, 0, 0)]
    [InlineData(1.0006f, 0f, 1001, 0)]
    [InlineData(0.1f, 0.3f, 100, 300)]
    public void SetF_takes_seconds_rounded_to_milliseconds(float len, float start, int lenMs, int startMs)
    {
        var cd = new CDData();
        cd.SetF(len, start);
        Assert.Equal(lenMs, cd.len);
        Assert.Equal(startMs, cd.start);
        Assert.Equal(CDData.time, cd.creat);
        // The float overload takes seconds and the int overload takes milliseconds, so 2.5f gives
        // 2500 but 7 stays 7. Neither moves the creation time.
        cd.SetLenOnly(2.5f);
        Assert.Equal(2500, cd.len);
        cd.SetLenOnly(7);
        cd.AddLen(3);
        Assert.Equal(10, cd.len);
        Assert.Equal(CDData.time, cd.creat);
    }

    [Theory]
    [InlineData(1500, 1, 0)]    // +0.5 rounds to the even 0
    [InlineData(1500, 3, 2)]    // +1.5 rounds to 2
    [InlineData(1500, 5, 2)]    // +2.5 rounds to 2
    [InlineData(2000, 400, 400)]
    [InlineData(500, 401, -200)] // -200.5 rounds to -200
    [InlineData(1000, 400, 0)]
    public void A_scaled_cool_down_scales_elapsed_time_rounding_halves_to_even(int scale, int elapsed, int extra)
    {
        // A scale of 1000 is normal speed. The extra is elapsed * (scale - 1000) / 1000, so scale
        // 500 after 401 ms gives -200.5, rounded to -200.
        var cd = new CDDataScale { scale = scale };
        cd.Set(100_000);
        CDData.time += elapsed;
        Assert.Equal(CDData.time + extra, cd.gettime());
        Assert.Equal(elapsed + extra, cd.curLength);
    }

    [Fact]
    public void Copies_compare_equal_and_keep_their_kind()
    {
        var cd = new CDDataScale { scale = 2000 };
        cd.Set(400, 20);
        var clone = cd.Clone();
        Assert.IsType<CDDataScale>(clone);
        Assert.Equal(cd, clone);
        Assert.NotSame(cd, clone);

        var plain = new CDData();
        // Only the timing values are carried over; the target stays a plain CDData, hence the
        // inequality below.
        plain.SetCDData(cd);
        Assert.Equal((cd.start, cd.len, cd.creat), (plain.start, plain.len, plain.creat));
        Assert.False(plain.Equals(cd)); // a different clock is a different cool-down
        clone.AddLen(1);
        Assert.NotEqual(cd, clone);
    }

    [Fact]
    public void A_slider_follows_its_cool_down()
    {
        var slider = new CDSlider(10f, 20f, new CDData());
        slider.cd.Set(1000);
        Assert.Equal(10f, slider.value);
        CDData.time += 250;
        // A quarter of the way from 10 to 20 is 12.5; past the end, progress stays at 1 and the
        // value at 20.
        Assert.Equal(12.5f, slider.value);
        CDData.time += 5000;
        Assert.Equal(20f, slider.value);
    }
}
