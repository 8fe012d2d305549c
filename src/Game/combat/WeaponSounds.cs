using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.UI.Sound;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Plays a named game sound for weapons, explosions and the player: one of the sound's takes, through the running
/// audio system. Unknown names and loops still being made are skipped. <see cref="Player"/> replaces the playing
/// (the options' sound manager, tests); <see cref="LastPlayed"/> and <see cref="PlayCount"/> help tests.
/// </summary>
public static class WeaponSounds
{
    private static readonly HostLocal<Action<string>?> s_player = new();

    public static Action<string>? Player { get => s_player.Value; set => s_player.Value = value; }

    private static readonly HostLocal<string?> s_lastPlayed = new();

    public static string? LastPlayed { get => s_lastPlayed.Value; private set => s_lastPlayed.Value = value; }

    private static readonly HostLocal<int> s_playCount = new();

    public static int PlayCount { get => s_playCount.Value; private set => s_playCount.Value = value; }

    public static void Play(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        LastPlayed = name;
        PlayCount++;
        if (Player is not null) Player(name);
        else PlayThroughMixer(name);
    }

    private static void PlayThroughMixer(string name)
    {
        var audio = AudioSystem.Current;
        if (audio is null || !GameSounds.TryGet(name, out var first)) return;
        var takes = GameSounds.GetVariants(name);
        var clip = takes.Count > 1 ? takes[GameRandom.Range(0, takes.Count)] : first;
        audio.PlayOneShot(clip);
    }
}
