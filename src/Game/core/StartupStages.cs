using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core;

/// <summary>
/// Milliseconds from the start of the process to each stage of the start-up (the launcher's steps, the loading
/// scene, the title), the first time each is reached; the run summary carries them as "startupStages".
/// </summary>
public static class StartupStages
{
    // The process's age is the system's time, not the game's clock (which a test may set).
#pragma warning disable RS0030
    [ProcessConstant("the process's age when this class was first used, read once")]
    private static readonly double s_baseMs = (DateTime.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
#pragma warning restore RS0030

    [ProcessConstant("a monotonic time stamp taken beside the process's age")]
    private static readonly long s_baseStamp = System.Diagnostics.Stopwatch.GetTimestamp();

    private static readonly HostLocal<List<KeyValuePair<string, double>>> s_marks = new(static () => new());

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart => s_baseMs + System.Diagnostics.Stopwatch.GetElapsedTime(s_baseStamp).TotalMilliseconds;

    /// <summary>Notes that <paramref name="stage"/> was reached now; only its first time counts.</summary>
    public static void Mark(string stage)
    {
        var marks = s_marks.Value;
        foreach (var m in marks)
            if (m.Key == stage) return;
        marks.Add(new(stage, Math.Round(SinceProcessStart, 1)));
    }

    /// <summary>The stages reached so far, in the order they were reached.</summary>
    public static IReadOnlyList<KeyValuePair<string, double>> Marks => s_marks.Value;

    public static JsonObject ToJson()
    {
        var o = new JsonObject();
        foreach (var (stage, ms) in s_marks.Value) o[stage] = ms;
        return o;
    }
}
