namespace Lanternfall.Engine.Audio;

/// <summary>Where a voice is mixed: music goes through the switchable low-pass filter, effects do not.</summary>
public enum AudioBus
{
    Effects = 0,
    Music = 1,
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
