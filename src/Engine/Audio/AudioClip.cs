namespace Lanternfall.Engine.Audio;

/// <summary>
/// Immutable PCM sound in memory: interleaved float samples in [-1, 1] (16-bit data is converted on load).
/// Clips are made by the synthesizer at start-up or read from WAV files; once built they may be shared between
/// threads (the mixer reads them on the audio thread).
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] interleavedSamples, int sampleRate, int channels)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (interleavedSamples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames");
        Name = name;
        _samples = interleavedSamples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int sampleRate, int channels)
    {
        var f = new float[interleaved.Length];
        for (int i = 0; i < f.Length; i++) f[i] = interleaved[i] / 32768f;
        return new AudioClip(name, f, sampleRate, channels);
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => _samples.Length / Channels;

    public double Length => (double)Frames / SampleRate;

    /// <summary>Copies of this clip the mixer lets sound at once; 0 takes the mixer's default. The oldest copy is
    /// faded out when one more starts, so a crowd of identical shots stays a crowd, not a wall of noise.</summary>
    public int MaxVoices { get; set; }

    public ReadOnlySpan<float> Samples => _samples;

    internal float[] RawSamples => _samples;

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (float s in _samples) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>Root mean square over all samples.</summary>
    public float Rms()
    {
        double sum = 0;
        foreach (float s in _samples) sum += (double)s * s;
        return _samples.Length == 0 ? 0 : (float)Math.Sqrt(sum / _samples.Length);
    }

    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = FloatToPcm16(_samples[i]);
        return pcm;
    }

    internal static short FloatToPcm16(float s)
    {
        float v = Math.Clamp(s, -1f, 1f) * 32767f;
        return (short)MathF.Round(v);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
