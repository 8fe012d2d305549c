namespace Lanternfall.Engine.Audio;

/// <summary>
/// A sound device that pulls stereo frames from the mixer on its own thread. <see cref="Start"/> false means there
/// is no device: the audio system then keeps the mixer's clock running silently.
/// </summary>
public interface IAudioOutput : IDisposable
{
    bool Start(AudioMixer mixer);
}

/// <summary>No device: headless runs and tests.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public bool Start(AudioMixer mixer) => false;

    public void Dispose() { }
}
