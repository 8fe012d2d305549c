/*
 * Checks order, laziness and overwriting in RunReport by counting the calls of a live figure's
 * callback while the variable it captures changes.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Core;

/// <summary>Live figures of the run summary: made only when read or written, fixed by a later set, gone with a clear.</summary>
public sealed class RunReportTests
{
    [Fact]
    public void A_live_figure_is_made_when_read_keeps_its_place_and_a_later_set_fixes_it()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        int calls = 0, value = 1;
        RunReport.Set("first", 1L);
        RunReport.SetLive("count", () =>
        {
            calls++;
            return JsonValue.Create(value);
        });
        RunReport.Set("last", 2L);
        value = 5;
        // Neither SetLive nor the later Set may run the callback.
        Assert.Equal(0, calls);
        Assert.Equal(5, (int)RunReport.Get("count")!);
        value = 7;
        Assert.Equal("{\"first\":1,\"count\":7,\"last\":2}", RunReport.ToJson());
        // One call for Get, which saw 5, and one for ToJson, which saw 7: no result is kept
        // between reads.
        Assert.Equal(2, calls);

        RunReport.Set("count", 9L);
        value = 11;
        Assert.Equal(9L, (long)RunReport.Get("count")!);
        Assert.Contains("\"count\":9", RunReport.ToJson());
        // Still two: the fixed 9 has replaced the callback, so changing value to 11 has no effect.
        Assert.Equal(2, calls);

        RunReport.SetLive("again", () => JsonValue.Create(value));
        RunReport.Clear();
        Assert.Equal("{}", RunReport.ToJson());
    }
}
