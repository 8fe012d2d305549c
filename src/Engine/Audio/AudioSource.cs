using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Audio;

/// <summary>
/// Plays a clip through the host's <see cref="AudioSystem"/>. Settings take effect at once on a playing clip.
/// Disabling or destroying the source stops it. Without an audio system nothing plays and
/// <see cref="IsPlaying"/> stays false.
/// </summary>
public sealed class AudioSource : Component
{
    private VoiceHandle _voice;
    private float _volume = 1f, _pitch = 1f, _pan;
    private bool _loop, _mute;
    private double _startTime;

    public AudioClip? Clip { get; set; }

    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Starts the clip whenever the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Mixer?.SetVolume(_voice, EffectiveVolume);
        }
    }

    /// <summary>Playback speed; 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            Mixer?.SetPitch(_voice, value);
        }
    }

    public float Pan
    {
        get => _pan;
        set
        {
            _pan = Math.Clamp(value, -1f, 1f);
            Mixer?.SetPan(_voice, _pan);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Mixer?.SetLoop(_voice, value);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Mixer?.SetVolume(_voice, EffectiveVolume);
        }
    }

    public bool IsPlaying => Mixer?.IsPlaying(_voice) ?? false;

    /// <summary>True when paused part-way (resumable with <see cref="UnPause"/>).</summary>
    public bool IsPaused => Mixer is { } m && m.IsAlive(_voice) && !m.IsPlaying(_voice);

    /// <summary>Seconds into the clip; setting it while stopped chooses where the next <see cref="Play"/> begins.</summary>
    public double Time
    {
        get => Mixer is { } m && m.IsAlive(_voice) ? m.GetTime(_voice) : _startTime;
        set
        {
            if (Mixer is { } m && m.IsAlive(_voice)) m.SetTime(_voice, value);
            else _startTime = Math.Max(0, value);
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (or from a <see cref="Time"/> set while stopped).</summary>
    public void Play()
    {
        var mixer = Mixer;
        if (mixer is null || Clip is null) return;
        mixer.Stop(_voice);
        _voice = mixer.Play(Clip, Bus, EffectiveVolume, _pitch, _pan, _loop, _startTime);
        _startTime = 0;
    }

    /// <summary>Plays another clip on this source's bus without touching the main clip.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (Mixer is { } m && !_mute) m.Play(clip, Bus, _volume * volumeScale, _pitch, _pan);
    }

    public void Stop()
    {
        Mixer?.Stop(_voice);
        _voice = VoiceHandle.None;
        _startTime = 0;
    }

    public void Pause() => Mixer?.SetPaused(_voice, true);

    public void UnPause() => Mixer?.SetPaused(_voice, false);

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private float EffectiveVolume => _mute ? 0f : _volume;

    private static AudioMixer? Mixer => AudioSystem.Current?.Mixer;
}
