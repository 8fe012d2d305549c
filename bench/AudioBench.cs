/*
 * Times the building of the game's sound set through GameSounds.MeasureBuild, then the mixing of
 * crowded buffers, and sends each figure to BenchUtil.Report under "audio". The cold build has to
 * come first, since every later build in the run finds code and caches already warmed. The mixer
 * part then loads the set, raises the clips' voice limits, starts looping music and times one
 * local function, whose mixer, buffer and counter carry over between calls.
 */
using Lanternfall.Engine.Audio;
using Lanternfall.Game.UI.Sound;

namespace Lanternfall.Bench;

/// <summary>
/// Sound: how long the game's sound set takes to make (cold, as at start-up, and warm), and what the mixer costs per
/// device buffer with a crowd of voices.
/// </summary>
public static class AudioBench
{
    public static void Run(string[] args)
    {
        var cold = GameSounds.MeasureBuild();
        BenchUtil.Report("audio", "effects_cold_ms", cold.EffectsMs, "ms");
        BenchUtil.Report("audio", "music_cold_ms", cold.MusicMs, "ms");
        foreach (var (name, ms) in cold.PerEffectMs.OrderByDescending(kv => kv.Value).Take(5))
            BenchUtil.Report("audio", $"cold_{name}_ms", ms, "ms");
        foreach (var (name, ms) in cold.BackgroundMs.OrderByDescending(kv => kv.Value))
            BenchUtil.Report("audio", $"cold_{name}_ms", ms, "ms");
        BenchUtil.Report("audio", "one_core_total_cold_ms", cold.EffectsMs + cold.BackgroundMs.Values.Sum(), "ms");

        // Each sample builds the set anew and keeps one figure from it, so the three warm medians
        // come from separate builds.
        double effects = BenchUtil.Median(3, () => GameSounds.MeasureBuild().EffectsMs, warmups: 1);
        BenchUtil.Report("audio", "effects_warm_ms", effects, "ms");
        double music = BenchUtil.Median(3, () => GameSounds.MeasureBuild().MusicMs, warmups: 0);
        BenchUtil.Report("audio", "music_warm_ms", music, "ms");
        double total = BenchUtil.Median(3, () =>
        {
            var m = GameSounds.MeasureBuild();
            return m.EffectsMs + m.BackgroundMs.Values.Sum();
        }, warmups: 0);
        BenchUtil.Report("audio", "one_core_total_warm_ms", total, "ms");
        // Processor time is what the set costs whatever else the machine runs (wall times above grow under load).
        double cpu = BenchUtil.Median(3, () =>
        {
            var p = System.Diagnostics.Process.GetCurrentProcess();
            var t0 = p.TotalProcessorTime;
            GameSounds.MeasureBuild();
            // Refresh discards what the Process object has cached, so the second reading is not a
            // stale one.
            p.Refresh();
            return (p.TotalProcessorTime - t0).TotalMilliseconds;
        }, warmups: 0);
        BenchUtil.Report("audio", "cpu_total_warm_ms", cpu, "ms");

        // 64 voices of mixed clips, 1024-frame buffers (one device callback).
        var mixer = new AudioMixer();
        GameSounds.Load();
        var names = new[] { "shot_revolver", "hit", "enemy_death", "gem_pickup", "explosion", "footstep", "burn", "shot_dual_smg" };
        var clips = names.Select(GameSounds.Get).ToArray();
        // Eight clips at 8 voices each give the 64.
        foreach (var c in clips) c.MaxVoices = 8;
        mixer.Play(GameSounds.Get("music_battle"), AudioBus.Music, loop: true);
        mixer.MusicLowPassEnabled = true;
        var buffer = new float[1024 * 2];
        int k = 0;
        void Block()
        {
            // k rises before the pitch is worked out: the first voice takes clip 0 at 0.92, and
            // pitches run from 0.90 to 1.08. Eight starts over eight clips start each clip once
            // per block.
            for (int i = 0; i < 8; i++) mixer.Play(clips[k++ % clips.Length], volume: 0.8f, pitch: 0.9f + 0.02f * (k % 10), loop: false);
            mixer.Render(buffer, 1024);
        }
        double us = BenchUtil.Median(5, () => BenchUtil.MsPerCall(400, Block) * 1000.0);
        BenchUtil.Report("audio", "mix_1024_frames_us", us, "us");
        BenchUtil.Report("audio", "mix_voices", mixer.ActiveVoiceCount, "voices");
        // The divisor is the buffer's playing time in microseconds: at 48000 Hz it would be about
        // 21333, so 213 us gives 0.01.
        BenchUtil.Report("audio", "mix_realtime_share", us / (1024.0 / mixer.SampleRate * 1e6), "of one core");
        BenchUtil.Report("audio", "mix_alloc_bytes", BenchUtil.BytesPerCall(200, Block), "B/call");
    }
}
