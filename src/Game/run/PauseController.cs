using System.Collections;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Run;

/// <summary>
/// Owner of the time scale. Every choice and pause state pauses on entry and unpauses on leaving; the player, the
/// gun, the aim pointer and the skill button read <see cref="isPaused"/> to stand still while a menu is open.
/// </summary>
public class PauseController : Component
{
    private static readonly HostLocal<PauseController?> s_sharedInstance = new();

    public static PauseController? SharedInstance { get => s_sharedInstance.Value; set => s_sharedInstance.Value = value; }
    private static readonly HostLocal<bool> s_isPaused = new();

    public static bool isPaused { get => s_isPaused.Value; set => s_isPaused.Value = value; }

    private Coroutine? _timedPause;

    /// <summary>True while a menu holds the pause (not a short hit-stop freeze).</summary>
    public static bool MenuOpen => isPaused && SharedInstance is { _timedPause: null };

    protected override void Awake()
    {
        isPaused = false;
        SharedInstance = this;
    }

    protected override void OnDestroy()
    {
        if (SharedInstance == this) SharedInstance = null;
    }

    public void Pause()
    {
        Time.TimeScale = 0;
        isPaused = true;
    }

    public void UnPause()
    {
        Time.TimeScale = 1;
        isPaused = false;
    }

    /// <summary>Pauses for <paramref name="duration"/> seconds of real time; a new call replaces a running one.</summary>
    public void Pause(float duration)
    {
        if (_timedPause is not null) StopCoroutine(_timedPause);
        _timedPause = StartCoroutine(TimedPause(duration));
    }

    private IEnumerator TimedPause(float duration)
    {
        Pause();
        yield return new WaitForSecondsRealtime(duration);
        UnPause();
        _timedPause = null;
    }
}

/// <summary>A short freeze for event wiring in templates (hit-stop).</summary>
public class Minipause : Component
{
    public void Pause(float duration) => PauseController.SharedInstance?.Pause(duration);
}
