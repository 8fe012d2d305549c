using Lanternfall.Engine.Audio.Synth;

namespace Lanternfall.Engine.Audio;

/// <summary>
/// The one software mixer: a fixed table of voices resampled (pitch) and panned into a music, an effects and an
/// interface bus;
/// the music bus passes a low-pass filter that fades in and out when switched; both buses, scaled by their volumes and
/// the master volume, are summed and pass a soft-knee peak limiter, so the output stays below <see cref="LimiterCeiling"/>.
/// Every public member takes one lock: the main thread starts and steers voices while the audio device's thread calls
/// <see cref="Render"/>. Rendering allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Frames mixed per block; volume, pan and stop ramps run over one block (about 6 ms).</summary>
    public const int BlockFrames = 256;

    /// <summary>The sum is left alone up to the knee; above it the limiter bends the level smoothly towards the
    /// ceiling, which it never reaches.</summary>
    public const float LimiterKnee = 0.85f;

    public const float LimiterCeiling = 0.98f;

    private readonly object _gate = new();
    private readonly Voice[] _voices;
    private readonly float[] _musicL = new float[BlockFrames], _musicR = new float[BlockFrames];
    private readonly float[] _fxL = new float[BlockFrames], _fxR = new float[BlockFrames];
    private readonly float[] _uiL = new float[BlockFrames], _uiR = new float[BlockFrames];
    private long _order, _framesRendered;

    private float _master = 1f, _musicVolume = 1f, _effectsVolume = 1f, _interfaceVolume = 1f;
    private float _masterGain = 1f, _musicGain = 1f, _effectsGain = 1f, _interfaceGain = 1f;
    private int _mergeFrames;

    private Biquad _lowPassL, _lowPassR;
    private float _lowPassCutoff = 900f;
    private bool _lowPassOn;
    private float _lowPassMix;
    private readonly float _lowPassMixStep;

    private float _limiterEnvelope;
    private readonly float _limiterRelease;

    public AudioMixer(int sampleRate = DefaultSampleRate, int maxVoices = 128)
    {
        SampleRate = sampleRate;
        _voices = new Voice[maxVoices];
        for (int i = 0; i < _voices.Length; i++) _voices[i].Generation = 1;
        _lowPassL = Biquad.LowPass(_lowPassCutoff, 0.707f, sampleRate);
        _lowPassR = _lowPassL;
        _lowPassMixStep = 1f / (0.08f * sampleRate);
        _limiterRelease = MathF.Exp(-1f / (0.15f * sampleRate));
        _mergeFrames = (int)(DefaultMergeSeconds * sampleRate);
    }

    /// <summary>One-shots of a clip started this close together sound as one (the louder of the two).</summary>
    public const float DefaultMergeSeconds = 0.025f;

    /// <summary>Window in seconds within which <see cref="PlayMerged"/> joins a new copy to one just started; 0 never merges.</summary>
    public float MergeSeconds
    {
        get { lock (_gate) return _mergeFrames / (float)SampleRate; }
        set { lock (_gate) _mergeFrames = float.IsFinite(value) ? (int)(Math.Clamp(value, 0f, 1f) * SampleRate) : 0; }
    }

    public int SampleRate { get; }

    /// <summary>Copies of one clip that may sound at once when the clip does not say.</summary>
    public int DefaultVoicesPerClip { get; set; } = 6;

    public int MaxVoices => _voices.Length;

    /// <summary>Frames produced by <see cref="Render"/> since creation (how much the device has pulled).</summary>
    public long FramesRendered
    {
        get { lock (_gate) return _framesRendered; }
    }

    public float MasterVolume
    {
        get { lock (_gate) return _master; }
        set { lock (_gate) _master = Clamp01(value); }
    }

    public float MusicVolume
    {
        get { lock (_gate) return _musicVolume; }
        set { lock (_gate) _musicVolume = Clamp01(value); }
    }

    public float EffectsVolume
    {
        get { lock (_gate) return _effectsVolume; }
        set { lock (_gate) _effectsVolume = Clamp01(value); }
    }

    /// <summary>Volume of the menus' own sounds (<see cref="AudioBus.Interface"/>).</summary>
    public float InterfaceVolume
    {
        get { lock (_gate) return _interfaceVolume; }
        set { lock (_gate) _interfaceVolume = Clamp01(value); }
    }

    /// <summary>The music low-pass; switching fades between dry and filtered music over 80 ms (no click).</summary>
    public bool MusicLowPassEnabled
    {
        get { lock (_gate) return _lowPassOn; }
        set { lock (_gate) _lowPassOn = value; }
    }

    public float MusicLowPassCutoff
    {
        get { lock (_gate) return _lowPassCutoff; }
        set
        {
            lock (_gate)
            {
                float hz = Math.Clamp(value, 20f, SampleRate * 0.45f);
                if (hz == _lowPassCutoff) return;
                _lowPassCutoff = hz;
                _lowPassL.SetLowPass(hz, 0.707f, SampleRate);
                _lowPassR.SetLowPass(hz, 0.707f, SampleRate);
            }
        }
    }

    /// <summary>Voices sounding or paused (a voice fading out after a stop or a steal counts until it is silent).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (ref readonly var v in _voices.AsSpan())
                    if (v.Active) n++;
                return n;
            }
        }
    }

    /// <summary>Copies of <paramref name="clip"/> that are sounding and not on their way out.</summary>
    public int CountVoices(AudioClip clip)
    {
        lock (_gate) return CountLiveVoices(clip);
    }

    /// <summary>Starts <paramref name="clip"/>. When the clip already has its allowed number of copies sounding, the
    /// oldest copy fades out; when the whole table is full, the oldest effect voice is cut.</summary>
    public VoiceHandle Play(AudioClip clip, AudioBus bus = AudioBus.Effects, float volume = 1f, float pitch = 1f,
        float pan = 0f, bool loop = false, double startSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            int cap = clip.MaxVoices > 0 ? clip.MaxVoices : DefaultVoicesPerClip;
            while (CountLiveVoices(clip) >= cap) FadeOutOldest(clip);

            int slot = FindFreeSlot();
            ref var v = ref _voices[slot];
            v.Clip = clip;
            v.Data = clip.RawSamples;
            v.Channels = clip.Channels;
            v.Frames = clip.Frames;
            v.Bus = bus;
            v.Volume = Math.Max(0, volume);
            v.Pan = Math.Clamp(pan, -1f, 1f);
            v.Pitch = ClampPitch(pitch);
            v.Step = v.Pitch * clip.SampleRate / (double)SampleRate;
            v.Loop = loop;
            v.Paused = false;
            v.Stopping = false;
            v.Active = true;
            v.Order = ++_order;
            v.Position = Math.Clamp(startSeconds * clip.SampleRate, 0, Math.Max(0, v.Frames - 1));
            TargetGains(in v, out v.GainL, out v.GainR);
            if (v.Frames == 0) v.Active = false;
            return new VoiceHandle(slot, v.Generation);
        }
    }

    /// <summary>A fire-and-forget copy of <paramref name="clip"/>: when a copy started less than <see cref="MergeSeconds"/>
    /// ago (of its own playback) is still sounding, the two merge into that voice at the louder volume instead of
    /// adding up, so a crowd of hits in one frame cannot pile into a clipped blare.</summary>
    public VoiceHandle PlayMerged(AudioClip clip, AudioBus bus = AudioBus.Effects, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            if (_mergeFrames > 0)
            {
                for (int i = 0; i < _voices.Length; i++)
                {
                    ref var v = ref _voices[i];
                    if (!v.Active || v.Stopping || v.Loop || v.Bus != bus || !ReferenceEquals(v.Clip, clip)) continue;
                    if (v.Position / v.Step > _mergeFrames) continue;
                    v.Volume = Math.Max(v.Volume, Math.Max(0, volume));
                    Merged++;
                    return new VoiceHandle(i, v.Generation);
                }
            }
            return Play(clip, bus, volume, pitch, pan);
        }
    }

    /// <summary>One-shots joined to a copy already sounding since creation (diagnostics, run summary).</summary>
    public long Merged { get; private set; }

    /// <summary>Stops with a ramp of one block to avoid a click.</summary>
    public void Stop(VoiceHandle h)
    {
        lock (_gate)
        {
            if (TryGet(h, out int i)) _voices[i].Stopping = true;
        }
    }

    public void StopAll(AudioBus? bus = null)
    {
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Active && (bus is null || _voices[i].Bus == bus)) _voices[i].Stopping = true;
        }
    }

    public void SetPaused(VoiceHandle h, bool paused)
    {
        lock (_gate)
        {
            if (TryGet(h, out int i)) _voices[i].Paused = paused;
        }
    }

    public void SetVolume(VoiceHandle h, float volume)
    {
        lock (_gate)
        {
            if (TryGet(h, out int i)) _voices[i].Volume = Math.Max(0, volume);
        }
    }

    public void SetPitch(VoiceHandle h, float pitch)
    {
        lock (_gate)
        {
            if (!TryGet(h, out int i)) return;
            ref var v = ref _voices[i];
            v.Pitch = ClampPitch(pitch);
            v.Step = v.Pitch * v.Clip!.SampleRate / (double)SampleRate;
        }
    }

    public void SetPan(VoiceHandle h, float pan)
    {
        lock (_gate)
        {
            if (TryGet(h, out int i)) _voices[i].Pan = Math.Clamp(pan, -1f, 1f);
        }
    }

    public void SetLoop(VoiceHandle h, bool loop)
    {
        lock (_gate)
        {
            if (TryGet(h, out int i)) _voices[i].Loop = loop;
        }
    }

    /// <summary>True while the voice sounds (not paused, not stopping).</summary>
    public bool IsPlaying(VoiceHandle h)
    {
        lock (_gate) return TryGet(h, out int i) && !_voices[i].Paused && !_voices[i].Stopping;
    }

    /// <summary>True while the voice exists, sounding or paused.</summary>
    public bool IsAlive(VoiceHandle h)
    {
        lock (_gate) return TryGet(h, out int i) && !_voices[i].Stopping;
    }

    /// <summary>Position in the clip in seconds of the clip (not of the pitched playback); 0 for a dead handle.</summary>
    public double GetTime(VoiceHandle h)
    {
        lock (_gate) return TryGet(h, out int i) ? _voices[i].Position / _voices[i].Clip!.SampleRate : 0;
    }

    public void SetTime(VoiceHandle h, double seconds)
    {
        lock (_gate)
        {
            if (!TryGet(h, out int i)) return;
            ref var v = ref _voices[i];
            v.Position = Math.Clamp(seconds * v.Clip!.SampleRate, 0, Math.Max(0, v.Frames - 1));
        }
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames into <paramref name="interleavedStereo"/> (overwritten).
    /// Called by the device's thread, or by tests and tools for offline rendering.</summary>
    public void Render(Span<float> interleavedStereo, int frames)
    {
        if (interleavedStereo.Length < frames * 2) throw new ArgumentException("buffer too small for the frames asked");
        lock (_gate)
        {
            int done = 0;
            while (done < frames)
            {
                int n = Math.Min(BlockFrames, frames - done);
                RenderBlock(interleavedStereo.Slice(done * 2, n * 2), n);
                done += n;
            }
            _framesRendered += frames;
        }
    }

    /// <summary>Advances every voice by <paramref name="frames"/> without mixing: keeps time, loops and ends right
    /// when there is no device to pull the sound.</summary>
    public void Skip(long frames)
    {
        if (frames <= 0) return;
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (!v.Active) continue;
                if (v.Stopping) { Free(ref v); continue; }
                if (v.Paused) continue;
                v.Position += v.Step * frames;
                if (v.Position >= v.Frames)
                {
                    if (v.Loop) v.Position %= v.Frames;
                    else Free(ref v);
                }
            }
        }
    }

    private void RenderBlock(Span<float> output, int n)
    {
        Array.Clear(_musicL, 0, n);
        Array.Clear(_musicR, 0, n);
        Array.Clear(_fxL, 0, n);
        Array.Clear(_fxR, 0, n);
        Array.Clear(_uiL, 0, n);
        Array.Clear(_uiR, 0, n);

        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active || v.Paused) continue;
            if (v.Bus == AudioBus.Music) MixVoice(ref v, _musicL, _musicR, n);
            else if (v.Bus == AudioBus.Interface) MixVoice(ref v, _uiL, _uiR, n);
            else MixVoice(ref v, _fxL, _fxR, n);
        }

        float inv = 1f / n;
        float master0 = _masterGain, musicG0 = _musicGain * master0, fxG0 = _effectsGain * master0, uiG0 = _interfaceGain * master0;
        float musicG1 = _musicVolume * _master, fxG1 = _effectsVolume * _master, uiG1 = _interfaceVolume * _master;
        float dMusic = (musicG1 - musicG0) * inv, dFx = (fxG1 - fxG0) * inv, dUi = (uiG1 - uiG0) * inv;
        _masterGain = _master;
        _musicGain = _musicVolume;
        _effectsGain = _effectsVolume;
        _interfaceGain = _interfaceVolume;

        float mixTarget = _lowPassOn ? 1f : 0f;
        for (int k = 0; k < n; k++)
        {
            float ml = _musicL[k], mr = _musicR[k];
            // The filter always runs so switching it on finds a warm state.
            float fl = _lowPassL.Process(ml), fr = _lowPassR.Process(mr);
            if (_lowPassMix != mixTarget)
                _lowPassMix = mixTarget > _lowPassMix ? Math.Min(mixTarget, _lowPassMix + _lowPassMixStep) : Math.Max(mixTarget, _lowPassMix - _lowPassMixStep);
            ml += (fl - ml) * _lowPassMix;
            mr += (fr - mr) * _lowPassMix;

            float gm = musicG0 + dMusic * k, gf = fxG0 + dFx * k, gu = uiG0 + dUi * k;
            float l = ml * gm + _fxL[k] * gf + _uiL[k] * gu;
            float r = mr * gm + _fxR[k] * gf + _uiR[k] * gu;

            // Peak limiter with instant attack: the gain follows the loudest recent peak, so the output stays under
            // the ceiling however many voices pile up; it recovers over about 150 ms. Above the knee the output level
            // bends exponentially towards the ceiling (slope 1 at the knee, so the onset is soft).
            float peak = Math.Max(Math.Abs(l), Math.Abs(r));
            if (float.IsNaN(peak)) { l = r = peak = 0; }
            _limiterEnvelope = Math.Max(peak, _limiterEnvelope * _limiterRelease);
            if (_limiterEnvelope > LimiterKnee)
            {
                const float width = LimiterCeiling - LimiterKnee;
                float level = LimiterKnee + width * (1f - MathF.Exp(-(_limiterEnvelope - LimiterKnee) / width));
                float g = level / _limiterEnvelope;
                l *= g;
                r *= g;
            }
            output[2 * k] = l;
            output[2 * k + 1] = r;
        }
    }

    private void MixVoice(ref Voice v, float[] busL, float[] busR, int n)
    {
        TargetGains(in v, out float tl, out float tr);
        if (v.Stopping) tl = tr = 0;
        float gl = v.GainL, gr = v.GainR;
        float dl = (tl - gl) / n, dr = (tr - gr) / n;
        float[] data = v.Data!;
        int frames = v.Frames;
        double pos = v.Position, step = v.Step;
        bool stereo = v.Channels == 2;
        bool ended = false;
        int k = 0;
        for (; k < n; k++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            bool hasNext = true;
            if (i1 >= frames)
            {
                if (v.Loop) i1 -= frames;
                else hasNext = false;
            }
            gl += dl;
            gr += dr;
            if (stereo)
            {
                float a = data[2 * i0], b = hasNext ? data[2 * i1] : 0f;
                float c = data[2 * i0 + 1], d = hasNext ? data[2 * i1 + 1] : 0f;
                busL[k] += (a + (b - a) * frac) * gl;
                busR[k] += (c + (d - c) * frac) * gr;
            }
            else
            {
                float a = data[i0], b = hasNext ? data[i1] : 0f;
                float s = a + (b - a) * frac;
                busL[k] += s * gl;
                busR[k] += s * gr;
            }
            pos += step;
            if (pos >= frames)
            {
                if (v.Loop) pos %= frames;
                else { ended = true; break; }
            }
        }
        v.Position = pos;
        v.GainL = tl;
        v.GainR = tr;
        if (ended || v.Stopping) Free(ref v);
    }

    private static void TargetGains(in Voice v, out float left, out float right)
    {
        // Balance law: centre plays the clip at full level on both sides; panning turns the far side down.
        left = v.Volume * Math.Min(1f, 1f - v.Pan);
        right = v.Volume * Math.Min(1f, 1f + v.Pan);
    }

    private int CountLiveVoices(AudioClip clip)
    {
        int n = 0;
        foreach (ref readonly var v in _voices.AsSpan())
            if (v.Active && !v.Stopping && ReferenceEquals(v.Clip, clip)) n++;
        return n;
    }

    private void FadeOutOldest(AudioClip clip)
    {
        int oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref readonly var v = ref _voices[i];
            if (v.Active && !v.Stopping && ReferenceEquals(v.Clip, clip) && (oldest < 0 || v.Order < _voices[oldest].Order)) oldest = i;
        }
        if (oldest >= 0) _voices[oldest].Stopping = true;
    }

    private int FindFreeSlot()
    {
        int best = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active) return i;
            // Prefer cutting what is already fading out, then the oldest effect, and music last.
            if (best < 0 || Rank(in _voices[i]).CompareTo(Rank(in _voices[best])) < 0) best = i;
        }
        Free(ref _voices[best]);
        return best;

        static (int, long) Rank(in Voice v) => (v.Stopping ? 0 : v.Bus == AudioBus.Effects ? 1 : 2, v.Order);
    }

    private bool TryGet(VoiceHandle h, out int index)
    {
        index = h.Index;
        return h.Generation != 0 && (uint)index < (uint)_voices.Length && _voices[index].Active && _voices[index].Generation == h.Generation;
    }

    private static void Free(ref Voice v)
    {
        v.Active = false;
        v.Stopping = false;
        v.Clip = null;
        v.Data = null;
        v.Generation++;
        if (v.Generation == 0) v.Generation = 1;
    }

    private static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 8f) : 1f;

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private struct Voice
    {
        public AudioClip? Clip;
        public float[]? Data;
        public int Channels, Frames, Generation;
        public double Position, Step;
        public float Volume, Pitch, Pan, GainL, GainR;
        public bool Active, Paused, Stopping, Loop;
        public AudioBus Bus;
        public long Order;
    }
}
