using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Audio;

/// <summary>
/// The engine's sound service: owns the mixer and the device that plays it. With a device, the device's thread pulls
/// the mixer; without one (headless, or the device failed to open) the mixer's voices are advanced silently by the
/// unscaled frame time in <see cref="OnUpdate"/>, so playing, looping and ending behave the same and nothing fails.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly IAudioOutput _output;
    private double _silentFrames;
    private bool _started;

    public AudioSystem(IAudioOutput? output = null, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        _output = output ?? new NullAudioOutput();
        Mixer = new AudioMixer(sampleRate);
    }

    /// <summary>The system of the running host, if it has one.</summary>
    public static AudioSystem? Current => GameHost.Current?.GetSystem<AudioSystem>();

    public override int Order => 200;

    public AudioMixer Mixer { get; }

    /// <summary>True when a sound device plays the mix.</summary>
    public bool HasDevice { get; private set; }

    public float MasterVolume { get => Mixer.MasterVolume; set => Mixer.MasterVolume = value; }

    public float MusicVolume { get => Mixer.MusicVolume; set => Mixer.MusicVolume = value; }

    public float EffectsVolume { get => Mixer.EffectsVolume; set => Mixer.EffectsVolume = value; }

    public float InterfaceVolume { get => Mixer.InterfaceVolume; set => Mixer.InterfaceVolume = value; }

    public bool MusicLowPassEnabled { get => Mixer.MusicLowPassEnabled; set => Mixer.MusicLowPassEnabled = value; }

    public float MusicLowPassCutoff { get => Mixer.MusicLowPassCutoff; set => Mixer.MusicLowPassCutoff = value; }

    /// <summary>Fire-and-forget playback, not tied to a source; copies started within the mixer's merge window sound as one.</summary>
    public VoiceHandle PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f, float pan = 0f, AudioBus bus = AudioBus.Effects)
        => Mixer.PlayMerged(clip, bus, volume, pitch, pan);

    protected internal override void OnAttached(GameHost host)
    {
        if (_started) return;
        _started = true;
        try
        {
            HasDevice = _output.Start(Mixer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or IOException)
        {
            HasDevice = false;
            EngineLog.Warning($"Audio device could not be opened ({e.Message}); the game runs without sound");
        }
    }

    protected internal override void OnUpdate()
    {
        if (HasDevice) return;
        _silentFrames += Time.UnscaledDeltaTime * (double)Mixer.SampleRate;
        long whole = (long)_silentFrames;
        if (whole <= 0) return;
        _silentFrames -= whole;
        Mixer.Skip(whole);
    }

    protected internal override void OnShutdown()
    {
        Mixer.StopAll();
        _output.Dispose();
        HasDevice = false;
    }
}
