using Lanternfall.Engine.Audio;
using Lanternfall.Game.UI.Sound;

namespace Lanternfall.Game.Pickups;

/// <summary>Plays one of the game's sound effects by name; nothing when the name is empty or there is no audio.</summary>
internal static class PickupSound
{
    public static void Play(string? name, float volume = 1f)
    {
        if (string.IsNullOrEmpty(name)) return;
        var audio = AudioSystem.Current;
        if (audio is null) return;
        if (GameSounds.TryGet(name, out var clip)) audio.PlayOneShot(clip, volume);
    }
}
