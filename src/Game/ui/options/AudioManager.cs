using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.UI.Options;

/// <summary>
/// The one audio service of a host, kept across scene changes: the music source with its volume and fades (on
/// unscaled time, so they run while the game is paused), the effect and interface volumes (the mixer's buses, so a
/// change reaches every sound at once), the master mute and the music's low-pass filter used while the game is paused.
/// The first instance becomes <see cref="Instance"/>; a later one destroys its own object. Volumes come from the stored
/// settings when it is created and follow them when they change (the options panel, <c>--set</c>).
/// </summary>
public class AudioManager : Component
{
    private static readonly HostLocal<AudioManager?> s_instance = new();

    public static AudioManager? Instance
    {
        get => s_instance.Value is { } m && m ? m : null;
        private set => s_instance.Value = value;
    }

    /// <summary>The music player (on the music bus, looping).</summary>
    public AudioSource? musicSource;

    private float _musicVolume = 1f, _sfxVolume = 1f;
    private bool _closed;
    private FadeKind _fade;
    private float _fadeSeconds;
    private Action<string>? _onSetting;

    private enum FadeKind { None, In, Out }

    /// <summary>The live manager, or a new one on its own object that outlives the scene.</summary>
    public static AudioManager GetOrCreate()
    {
        if (Instance is { } m) return m;
        var go = new GameObject("AudioManager");
        return go.AddComponent<AudioManager>();
    }

    /// <summary>Whether the music's low-pass filter is on.</summary>
    public bool musicLowPassFilter => AudioSystem.Current?.MusicLowPassEnabled ?? false;

    /// <summary>True while a fade runs (at most one at a time).</summary>
    public bool IsFading => _fade != FadeKind.None;

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Clamp01(value);
            if (!_closed && musicSource is not null) musicSource.Volume = _musicVolume;
        }
    }

    public float SFXVolume
    {
        get => _sfxVolume;
        set
        {
            _sfxVolume = Clamp01(value);
            if (AudioSystem.Current is { } a) a.EffectsVolume = _sfxVolume;
        }
    }

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        if (Transform.Parent is null) DontDestroyOnLoad(GameObject);
        musicSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        musicSource.Bus = AudioBus.Music;
        musicSource.Loop = true;
        MusicVolume = Settings.GetFloat(GameOptions.MusicVolumeKey, 1f);
        SFXVolume = Settings.GetFloat(GameOptions.SFXVolumeKey, 1f);
        ApplyBuses();
        _onSetting = OnSettingChanged;
        Settings.Changed += _onSetting;
    }

    protected override void OnDestroy()
    {
        if (_onSetting is not null) Settings.Changed -= _onSetting;
        if (ReferenceEquals(s_instance.Value, this)) Instance = null;
    }

    private void OnSettingChanged(string key)
    {
        switch (key)
        {
            case GameOptions.MusicVolumeKey: MusicVolume = GameOptions.MusicVolume; break;
            case GameOptions.SFXVolumeKey: SFXVolume = GameOptions.SFXVolume; break;
            case GameOptions.InterfaceVolumeKey:
            case GameOptions.MasterMuteKey:
                ApplyBuses();
                break;
            case "":
                MusicVolume = GameOptions.MusicVolume;
                SFXVolume = GameOptions.SFXVolume;
                ApplyBuses();
                break;
        }
    }

    /// <summary>The interface volume and the master mute, from the stored settings.</summary>
    private static void ApplyBuses()
    {
        if (AudioSystem.Current is not { } a) return;
        a.InterfaceVolume = GameOptions.InterfaceVolume;
        a.MasterVolume = GameOptions.MasterMute ? 0f : 1f;
        a.MusicVolume = 1f;
    }

    /// <summary>Replaces the clip and starts it at the source's current volume.</summary>
    public void PlayMusic(AudioClip? clip)
    {
        if (musicSource is null || clip is null) return;
        musicSource.Clip = clip;
        musicSource.Play();
    }

    public bool IsMusicPlaying => musicSource?.IsPlaying ?? false;

    public AudioClip? CurrentMusic => musicSource?.Clip;

    public void StopMusic()
    {
        StopFade();
        musicSource?.Stop();
    }

    /// <summary>From silence up to <see cref="MusicVolume"/> over <paramref name="seconds"/> of real time.</summary>
    public void FadeInMusic(float seconds)
    {
        StopFade();
        if (musicSource is null) return;
        musicSource.Volume = 0;
        _fadeSeconds = Math.Max(1e-4f, seconds);
        _fade = FadeKind.In;
        StepFade(0f);
    }

    /// <summary>Down to silence over <paramref name="seconds"/> of real time; then the music stops and the source is
    /// set back to <see cref="MusicVolume"/> for the next clip.</summary>
    public void FadeOutMusic(float seconds)
    {
        StopFade();
        if (musicSource is null) return;
        _fadeSeconds = Math.Max(1e-4f, seconds);
        _fade = FadeKind.Out;
        StepFade(0f);
    }

    public void SetLowPassFilter(bool isOn)
    {
        if (AudioSystem.Current is { } a) a.MusicLowPassEnabled = isOn;
    }

    /// <summary>Silences the music source without touching the stored volume.</summary>
    public void CloseMusicVolume()
    {
        _closed = true;
        if (musicSource is not null) musicSource.Volume = 0;
    }

    /// <summary>Puts the music source back to the stored volume.</summary>
    public void RrecoverMusicVolume()
    {
        _closed = false;
        if (musicSource is not null) musicSource.Volume = _musicVolume;
    }

    /// <summary>The low-pass filter through the manager when there is one, else on the mixer directly.</summary>
    public static void LowPass(bool isOn)
    {
        if (Instance is { } m) m.SetLowPassFilter(isOn);
        else if (AudioSystem.Current is { } a) a.MusicLowPassEnabled = isOn;
    }

    protected override void Update() => StepFade(Time.UnscaledDeltaTime);

    private void StepFade(float dt)
    {
        if (_fade == FadeKind.None || musicSource is null) return;
        float step = _musicVolume * dt / _fadeSeconds;
        if (_fade == FadeKind.In)
        {
            float v = musicSource.Volume + step;
            if (v >= _musicVolume)
            {
                _fade = FadeKind.None;
                v = _musicVolume;
            }
            musicSource.Volume = _closed ? 0 : v;
        }
        else
        {
            float v = musicSource.Volume - step;
            if (v > 0 && _musicVolume > 0)
            {
                musicSource.Volume = v;
                return;
            }
            _fade = FadeKind.None;
            musicSource.Stop();
            musicSource.Volume = _closed ? 0 : _musicVolume;
        }
    }

    /// <summary>A running fade stops and leaves the source at the stored volume.</summary>
    private void StopFade()
    {
        if (_fade == FadeKind.None) return;
        _fade = FadeKind.None;
        if (musicSource is not null) musicSource.Volume = _closed ? 0 : _musicVolume;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
