namespace Lanternfall.Engine.Audio;

/// <summary>Where a voice is mixed: music goes through the switchable low-pass filter, effects and the menus' own
/// sounds do not; each bus has its own volume.</summary>
public enum AudioBus
{
    Effects = 0,
    Music = 1,
    Interface = 2,
}

/// <summary>
/// A playing voice in the mixer. The generation changes whenever the slot is reused, so a handle kept after its
/// sound ended (or was stolen) controls nothing.
/// </summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    public static readonly VoiceHandle None = default;

    public bool IsNone => Generation == 0;
}
