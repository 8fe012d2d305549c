using Lanternfall.Engine;
using Lanternfall.Engine.Audio;
using Lanternfall.Game.UI.Sound;

namespace Lanternfall.Game.UI;

/// <summary>
/// Menu sound effects by name from the game's sound set, played on the interface bus (its own volume). A name the set lacks is
/// reported once and then skipped; an empty name plays nothing.
/// </summary>
public static class UISound
{
    public const string Click = "ui_click";
    public const string Hover = "ui_hover";

    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>Raised for every sound a menu plays (analytics, tests).</summary>
    public static event Action<string>? Played;

    public static void Play(string? name, float volume = 1f)
    {
        if (string.IsNullOrEmpty(name)) return;
        Played?.Invoke(name);
        if (!GameSounds.TryGet(name, out var clip))
        {
            if (s_reported.Add(name)) EngineLog.Warning($"No menu sound named '{name}'");
            return;
        }
        AudioSystem.Current?.PlayOneShot(clip, volume, bus: AudioBus.Interface);
    }
}
