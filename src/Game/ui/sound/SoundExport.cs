using System.Globalization;
using Lanternfall.Engine.Audio;

namespace Lanternfall.Game.UI.Sound;

/// <summary>Writes every take of every sound as a 16-bit WAV file, for listening and for checks.</summary>
public static class SoundExport
{
    /// <summary>Returns the files written; prints one line per file (name, seconds, peak, RMS) to <paramref name="log"/>.</summary>
    public static IReadOnlyList<string> WriteAll(string directory, TextWriter? log = null)
    {
        GameSounds.Load();
        GameSounds.WaitForMusic();
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (var name in GameSounds.Names)
        {
            foreach (var clip in GameSounds.GetVariants(name))
            {
                string path = Path.Combine(directory, clip.Name + ".wav");
                WavWriter.Write(path, clip);
                written.Add(path);
                log?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{clip.Name,-26} {clip.Length,7:0.000} s  {clip.Channels} ch  peak {clip.Peak():0.000}  rms {clip.Rms():0.000}"));
            }
        }
        foreach (var (n, ms) in GameSounds.EffectBuildMilliseconds) log?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"built {n}: {ms:0.0} ms"));
        log?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{written.Count} files in {Path.GetFullPath(directory)}; effects made in {GameSounds.EffectsMilliseconds:0} ms, music in {GameSounds.MusicMilliseconds:0} ms (background)"));
        return written;
    }
}
