using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanternfall.Engine.RaylibBackend;

/// <summary>
/// The sound device through raylib: one float stereo stream whose callback (on raylib's audio thread) asks our mixer
/// for the next frames. raylib's own sounds are not used: the mix needs per-clip voice caps, a music low-pass that
/// fades in and out and a limiter on the sum, and one stream gives all of them in one place.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    [ProcessConstant("raylib's stream callback carries no user pointer: the one sound device of the process feeds from here; cleared when the output closes")]
    private static AudioMixer? s_mixer;
    private AudioStream _stream;
    private AudioMixer? _mixer;
    private bool _open, _deviceOwned;

    /// <summary>Frames per device buffer: 1024 at 44.1 kHz is about 23 ms.</summary>
    public int BufferFrames { get; init; } = 1024;

    public bool Start(AudioMixer mixer)
    {
        if (!IsAudioDeviceReady())
        {
            InitAudioDevice();
            _deviceOwned = true;
        }
        if (!IsAudioDeviceReady())
        {
            EngineLog.Warning("Audio device could not be opened; the game runs without sound");
            return false;
        }
        SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!IsAudioStreamValid(_stream))
        {
            EngineLog.Warning("Audio stream could not be created; the game runs without sound");
            Close();
            return false;
        }
        s_mixer = mixer;
        _mixer = mixer;
        SetAudioStreamCallback(_stream, &Fill);
        PlayAudioStream(_stream);
        _open = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (s_mixer is { } m) m.Render(span, (int)frames);
            else span.Clear();
        }
        catch (Exception)
        {
            // Never let an exception unwind into the audio thread.
            span.Clear();
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        if (_open)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            _open = false;
            s_mixer = null;
            EngineLog.Info($"Audio device closed after {_mixer?.FramesRendered ?? 0} frames");
        }
        if (_deviceOwned && IsAudioDeviceReady()) CloseAudioDevice();
        _deviceOwned = false;
    }
}
