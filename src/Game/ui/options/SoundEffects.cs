using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Game.UI.Sound;

namespace Lanternfall.Game.UI.Options;

/// <summary>
/// The game's sound effect assets by name, made from the sound set: every take of a sound is a clip of its asset,
/// picked at random with a slight pitch spread so repeats do not sound mechanical. One set per host (the assets keep
/// their next-clip index).
/// </summary>
public static class SoundEffects
{
    private static readonly HostLocal<Dictionary<string, SoundEffectSO>?> s_assets = new();

    /// <summary>The asset of a game sound, or null for an unknown name or a loop still being made.</summary>
    public static SoundEffectSO? Get(string name)
    {
        var assets = s_assets.Value ??= new Dictionary<string, SoundEffectSO>(StringComparer.Ordinal);
        if (assets.TryGetValue(name, out var so)) return so;
        if (!GameSounds.TryGet(name, out _)) return null;
        var takes = GameSounds.GetVariants(name);
        so = new SoundEffectSO
        {
            name = name,
            clips = new List<AudioClip>(takes),
            volume = new FloatRange(1f, 1f),
            pitch = takes.Count > 1 ? new FloatRange(0.97f, 1.03f) : new FloatRange(1f, 1f),
            playOrder = SoundClipPlayOrder.random,
            bus = name.StartsWith("ui_", StringComparison.Ordinal) ? AudioBus.Interface : AudioBus.Effects,
        };
        assets[name] = so;
        return so;
    }

    /// <summary>The thud of a monster running into the player: the hit sound, lower and quieter, in semitones. Made
    /// once while the player is built and kept for the battle, so it waits for the effects if they are still being
    /// made on the start-up worker rather than leaving the battle without a thud.</summary>
    public static SoundEffectSO? Bump()
    {
        if (!GameSounds.Has("hit")) return null;
        return new SoundEffectSO
        {
            name = "bump",
            clips = new List<AudioClip>(GameSounds.GetVariants("hit")),
            volume = new FloatRange(0.45f, 0.6f),
            useSemitones = true,
            semitones = new IntRange(-6, -3),
            playOrder = SoundClipPlayOrder.in_order,
        };
    }
}
