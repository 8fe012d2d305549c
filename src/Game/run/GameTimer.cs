using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Run;

/// <summary>
/// The run timer: seconds of play, advanced in physics steps (so it stands still while the game is paused), and the
/// millisecond play clock of the cool-down records with it. Reaching <see cref="timeLimit"/> posts
/// <see cref="TimeLimitNotification"/> on every step until the run's end stops the timer.
/// </summary>
public class GameTimer : Component
{
    private static readonly HostLocal<GameTimer?> s_sharedInstance = new();

    public static GameTimer? SharedInstance { get => s_sharedInstance.Value; set => s_sharedInstance.Value = value; }

    public const string TimeLimitNotification = "GameTimer.TimeLimitNotification";

    /// <summary>Seconds; float.MaxValue for maps without a limit. Set by the map initializer.</summary>
    public float timeLimit = -1f;

    /// <summary>Seconds of run time elapsed.</summary>
    public float timer;

    public bool _isPlaying = true;

    public bool IsPlaying => _isPlaying;

    protected override void Awake() => SharedInstance = this;

    protected override void OnDestroy()
    {
        if (SharedInstance == this) SharedInstance = null;
    }

    protected override void Start() => _isPlaying = true;

    public void Stop() => _isPlaying = false;

    protected override void FixedUpdate()
    {
        if (!_isPlaying) return;
        float step = Time.FixedDeltaTime;
        CDData.time += (int)MathF.Floor(step * 1000f);
        timer += step;
        if (timer >= timeLimit)
        {
            // Clamped before the post: the end state awards the score on entry, and it must be the score it shows.
            timer = timeLimit;
            NotificationCenter.instance.PostNotification(TimeLimitNotification, this, null);
        }
    }

    /// <summary>Debug panel: jump ahead, stopping at the limit.</summary>
    public void FastForward(float t)
    {
        if (timer + t >= timeLimit)
        {
            timer = timeLimit;
            NotificationCenter.instance.PostNotification(TimeLimitNotification, this, null);
        }
        else timer += t;
    }

    public string TimeToString()
    {
        int m = (int)MathF.Floor(timer / 60f), s = (int)MathF.Floor(timer % 60f);
        return $"{m:00}:{s:00}";
    }

    /// <summary>Time left, or the time survived on maps without a limit.</summary>
    public string TimeRemainingToString()
    {
        int a = timeLimit < float.MaxValue ? (int)MathF.Floor(timeLimit - timer) : (int)MathF.Floor(timer);
        Span<char> text = stackalloc char[16];
        return new string(text[..FormatClock(a, text)]);
    }

    /// <summary>Writes <paramref name="a"/> seconds as "mm:ss" (or "hh:mm:ss" from an hour) into <paramref name="into"/>
    /// (16 characters are enough); returns the length.</summary>
    public static int FormatClock(int a, Span<char> into)
    {
        int hours = a / 3600, minutes = (a - hours * 3600) / 60, seconds = a % 60;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int n = 0, w;
        if (hours > 0)
        {
            hours.TryFormat(into, out w, "00", inv);
            n = w;
            into[n++] = ':';
        }
        minutes.TryFormat(into[n..], out w, "00", inv);
        n += w;
        into[n++] = ':';
        seconds.TryFormat(into[n..], out w, "00", inv);
        return n + w;
    }
}
