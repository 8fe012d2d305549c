using Lanternfall.Engine;
using Lanternfall.Engine.Audio;
using Lanternfall.Game.UI.Sound;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI;

/// <summary>
/// Menu sound effects by name from the game's sound set, played through their sound effect assets on the interface
/// bus (its own volume). A name the set lacks is reported once and then skipped; an empty name plays nothing.
/// </summary>
public static class UISound
{
    public const string Click = "ui_click";
    public const string Hover = "ui_hover";

    // Each missing name is reported once per host.
    private static readonly HostLocal<HashSet<string>> s_reported = new(() => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>Raised for every sound a menu plays (analytics, tests).</summary>
    public static event Action<string>? Played { add => s_played.Value += value; remove => s_played.Value -= value; }

    private static readonly HostLocal<Action<string>?> s_played = new();

    public static void Play(string? name, float volume = 1f)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (Options.SoundEffects.Get(name) is not { } effect)
        {
            s_played.Value?.Invoke(name);
            // While the start-up worker is still making the effects, a click goes unheard but is not a missing sound.
            if (GameSounds.EffectsMade && s_reported.Value.Add(name)) EngineLog.Warning($"No menu sound named '{name}'");
            return;
        }
        Play(effect, volume);
    }

    /// <summary>Plays a menu sound asset on a pooled sound object; straight through the mixer when no pool is there
    /// (scenes without one).</summary>
    public static void Play(Options.SoundEffectSO effect, float volume = 1f)
    {
        s_played.Value?.Invoke(effect.name);
        if (effect.Play() is { } source)
        {
            if (volume != 1f) source.Volume *= volume;
            return;
        }
        if (effect.clips.Count > 0) AudioSystem.Current?.PlayOneShot(effect.NextClip(), volume * effect.volume.Draw(), effect.DrawPitch(), bus: effect.bus);
    }
}
