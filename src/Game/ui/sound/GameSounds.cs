using System.Diagnostics;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI.Sound;

/// <summary>
/// Every sound of the game by name, made by code. <see cref="Load"/> builds the effects at once (tens of
/// milliseconds) and starts the music loops on background threads; asking for a loop before it is finished waits for
/// it. Clips are immutable once handed out, so the hand-over from the worker thread needs no further care.
/// </summary>
public static class GameSounds
{
    private static readonly object s_lock = new();
    [ProcessConstant("the sound set is made once from code; every host plays the same clips")]
    private static volatile SoundRegistry? s_registry;

    /// <summary>Every registered name (effects and music), in registration order.</summary>
    public static IReadOnlyList<string> Names => Registry.Names;

    public static IReadOnlyList<string> MusicNames => Registry.MusicNames;

    /// <summary>Wall-clock milliseconds spent building the effects in <see cref="Load"/>.</summary>
    public static double EffectsMilliseconds => Registry.EffectsMilliseconds;

    /// <summary>Milliseconds the slowest background sound (a loop or a sting) took on its worker (0 until all are done).</summary>
    public static double MusicMilliseconds => Registry.MusicMilliseconds;

    /// <summary>Builds the effects now and starts the music; later calls do nothing.</summary>
    public static void Load() => _ = Registry;

    /// <summary>Builds the set on a worker thread (start-up: the title need not wait for it); the first use waits
    /// for it if it is not done yet, and <see cref="TryGet"/> answers false until it is.</summary>
    public static Task LoadInBackground() => Task.Run(() => _ = Registry);

    /// <summary>Milliseconds each effect took to build (all its takes), for the benchmark.</summary>
    public static IReadOnlyDictionary<string, double> EffectBuildMilliseconds => Registry.BuildMs;

    public static bool Has(string name) => Registry.Has(name);

    /// <summary>The first take of <paramref name="name"/>; waits for a music loop still being made.</summary>
    public static AudioClip Get(string name) => GetVariants(name)[0];

    /// <summary>All takes of <paramref name="name"/> (one for most sounds, several for shots, hits and steps).</summary>
    public static IReadOnlyList<AudioClip> GetVariants(string name) => Registry.Get(name);

    /// <summary>Never waits: false for an unknown name or a loop not finished yet.</summary>
    public static bool TryGet(string name, out AudioClip clip)
    {
        if (s_registry is { } r) return r.TryGet(name, out clip);
        clip = null!;
        return false;
    }

    public static bool IsReady(string name) => TryGet(name, out _);

    /// <summary>The effects are made (false while the start-up worker is still making them).</summary>
    public static bool EffectsMade => s_registry is not null;

    /// <summary>Blocks until every sound made in the background (loops, stings) is done (tools and tests).</summary>
    public static void WaitForMusic()
    {
        foreach (var n in Names) GetVariants(n);
    }

    /// <summary>Makes the whole set again without replacing the loaded one and reports how long it took: effects on
    /// this thread, music until the last worker finished (benchmarks).</summary>
    public static (double EffectsMs, double MusicMs, IReadOnlyDictionary<string, double> PerEffectMs, IReadOnlyDictionary<string, double> BackgroundMs) MeasureBuild()
    {
        var reg = Build();
        foreach (var n in reg.Names) reg.Get(n);
        return (reg.EffectsMilliseconds, reg.MusicMilliseconds, reg.BuildMs, reg.BackgroundMs);
    }

    private static SoundRegistry Registry
    {
        get
        {
            if (s_registry is { } r) return r;
            lock (s_lock)
            {
                s_registry ??= Build();
                return s_registry;
            }
        }
    }

    private static SoundRegistry Build()
    {
        var reg = new SoundRegistry();
        var sw = Stopwatch.StartNew();
        // Background work first, so the workers run while the effects are made here.
        Music.Register(reg);
        Stings.Register(reg);
        GunSounds.Register(reg);
        CombatSounds.Register(reg);
        PassiveSounds.Register(reg);
        BossSounds.Register(reg);
        PickupSounds.Register(reg);
        InterfaceSounds.Register(reg);
        reg.EffectsMilliseconds = sw.Elapsed.TotalMilliseconds;
        return reg;
    }
}

/// <summary>Names to clips. Effects are built as they are added; music is built on a worker thread.</summary>
internal sealed class SoundRegistry
{
    private readonly Dictionary<string, AudioClip[]> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<AudioClip[]>> _music = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _musicMs = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly List<string> _musicNames = new();

    public IReadOnlyList<string> Names => _names;

    public IReadOnlyList<string> MusicNames => _musicNames;

    public double EffectsMilliseconds { get; set; }

    public IReadOnlyDictionary<string, double> BackgroundMs
    {
        get
        {
            lock (_musicMs) return new Dictionary<string, double>(_musicMs);
        }
    }

    public double MusicMilliseconds
    {
        get
        {
            lock (_musicMs) return _musicMs.Count < _music.Count ? 0 : _musicMs.Values.DefaultIfEmpty(0).Max();
        }
    }

    public Dictionary<string, double> BuildMs { get; } = new(StringComparer.Ordinal);

    public void Add(string name, int takes, Func<string, int, AudioClip> build)
    {
        var sw = Stopwatch.StartNew();
        var clips = new AudioClip[takes];
        for (int t = 0; t < takes; t++) clips[t] = build(t == 0 ? name : $"{name}_{t + 1}", t);
        _effects.Add(name, clips);
        _names.Add(name);
        BuildMs[name] = sw.Elapsed.TotalMilliseconds;
    }

    public void AddMusic(string name, Func<string, AudioClip> build)
    {
        _musicNames.Add(name);
        AddInBackground(name, 1, (n, _) => build(n));
    }

    /// <summary>Long sounds that are not needed in the first seconds (loops, stings) are made on a worker.</summary>
    public void AddInBackground(string name, int takes, Func<string, int, AudioClip> build)
    {
        _names.Add(name);
        _music.Add(name, Task.Run(() =>
        {
            var sw = Stopwatch.StartNew();
            var clips = new AudioClip[takes];
            for (int t = 0; t < takes; t++) clips[t] = build(t == 0 ? name : $"{name}_{t + 1}", t);
            lock (_musicMs) _musicMs[name] = sw.Elapsed.TotalMilliseconds;
            return clips;
        }));
    }

    public bool Has(string name) => _effects.ContainsKey(name) || _music.ContainsKey(name);

    public IReadOnlyList<AudioClip> Get(string name)
    {
        if (_effects.TryGetValue(name, out var clips)) return clips;
        if (_music.TryGetValue(name, out var task)) return task.GetAwaiter().GetResult();
        throw new KeyNotFoundException($"No sound named '{name}'");
    }

    public bool TryGet(string name, out AudioClip clip)
    {
        if (_effects.TryGetValue(name, out var clips))
        {
            clip = clips[0];
            return true;
        }
        if (_music.TryGetValue(name, out var task) && task.IsCompletedSuccessfully)
        {
            clip = task.Result[0];
            return true;
        }
        clip = null!;
        return false;
    }
}
