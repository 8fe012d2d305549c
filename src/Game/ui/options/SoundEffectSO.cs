using Lanternfall.Engine;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI.Options;

public enum SoundClipPlayOrder
{
    random = 0,
    in_order = 1,
    reverse = 2,
}

/// <summary>A closed range of floats; a draw is uniform between the ends.</summary>
public struct FloatRange
{
    public float min, max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float Draw() => min == max ? min : GameRandom.Range(min, max);
}

/// <summary>A range of whole numbers; a draw is uniform from the lower end inclusive to the upper end exclusive (the
/// lower end when both are equal).</summary>
public struct IntRange
{
    public int min, max;

    public IntRange(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly int Draw() => max <= min ? min : GameRandom.Range(min, max);
}

/// <summary>
/// A sound effect asset: one of its clips (at random, in order or in reverse order) at a volume and pitch drawn
/// within authored ranges, the pitch optionally in whole semitones. Played on a source given by the caller or on a
/// pooled "Sound" object that returns to its pool when the clip has ended.
/// </summary>
public sealed class SoundEffectSO
{
    public const float SEMITONES_TO_PITCH_CONVERSION_UNIT = 1.05946f;

    /// <summary>Pool key of the objects effects play on.</summary>
    public const string SoundPoolKey = "Sound";

    public string name = "";
    public List<AudioClip> clips = new();
    public FloatRange volume = new(0.5f, 0.5f);
    public bool useSemitones;
    public IntRange semitones = new(0, 0);
    public FloatRange pitch = new(1f, 1f);
    public SoundClipPlayOrder playOrder;
    public int playIndex;

    /// <summary>The mixer bus the pooled source plays on (the menus' sounds go on the interface bus).</summary>
    public AudioBus bus = AudioBus.Effects;

    /// <summary>Plays on <paramref name="audioSourceParam"/> or, without one, on a pooled sound object; returns the
    /// source used, or null when there are no clips or the pool has no object to give.</summary>
    public AudioSource? Play(AudioSource? audioSourceParam = null)
    {
        if (clips.Count == 0)
        {
            EngineLog.Error("Missing sound clips for " + name);
            return null;
        }
        var source = audioSourceParam;
        SoundObject? pooled = null;
        if (source is null)
        {
            pooled = SoundObject.Take();
            if (pooled is null) return null;
            source = pooled.source;
            if (source is null) return null;
            source.Bus = bus;
        }
        var clip = NextClip();
        source.Clip = clip;
        source.Volume = volume.Draw();
        source.Pitch = DrawPitch();
        source.Play();
        pooled?.ReleaseAfter((int)MathF.Floor((float)(clip.Length * 1000.0 / source.Pitch)));
        return source;
    }

    /// <summary>The clip at <see cref="playIndex"/> (0 when out of range), then the index moves on by the order.</summary>
    public AudioClip NextClip()
    {
        int count = clips.Count;
        var clip = clips[(uint)playIndex < (uint)count ? playIndex : 0];
        playIndex = playOrder switch
        {
            SoundClipPlayOrder.in_order => (playIndex + 1) % count,
            SoundClipPlayOrder.reverse => ((playIndex - 1) % count + count) % count,
            _ => GameRandom.Range(0, count),
        };
        return clip;
    }

    public float DrawPitch() => useSemitones ? MathF.Pow(SEMITONES_TO_PITCH_CONVERSION_UNIT, semitones.Draw()) : pitch.Draw();

    /// <summary>Editor aid: keeps the pitch and semitone ranges describing the same thing.</summary>
    public void SyncPitchAndSemitones()
    {
        if (useSemitones)
        {
            pitch.min = MathF.Pow(SEMITONES_TO_PITCH_CONVERSION_UNIT, semitones.min);
            pitch.max = MathF.Pow(SEMITONES_TO_PITCH_CONVERSION_UNIT, semitones.max);
        }
        else
        {
            semitones.min = (int)MathF.Round(MathF.Log10(pitch.min) / MathF.Log10(SEMITONES_TO_PITCH_CONVERSION_UNIT));
            semitones.max = (int)MathF.Round(MathF.Log10(pitch.max) / MathF.Log10(SEMITONES_TO_PITCH_CONVERSION_UNIT));
        }
    }
}

/// <summary>
/// The pooled object a sound effect plays on. It goes back to the "Sound" pool after the clip's length of the run's
/// play clock (the pool's timed release); where no run clock runs (the title) it goes back after the same span of real
/// time, since that clock would never reach it.
/// </summary>
public sealed class SoundObject : Component
{
    public AudioSource? source;
    private double _releaseAt = double.PositiveInfinity;

    protected override void Awake() => source ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    protected override void OnEnable() => _releaseAt = double.PositiveInfinity;

    /// <summary>A sound object from the pool, registering the pool on first use.</summary>
    public static SoundObject? Take()
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null || !pool) return null;
        RegisterPool(pool);
        return pool.GetPooledObject(SoundEffectSO.SoundPoolKey)?.GetComponent<SoundObject>();
    }

    /// <summary>Registers the sound objects' pool with its copies (once): a battle does it while it loads, not at
    /// its first sound of the kind (the first hit on the player, 24 KB in the middle of a fight).</summary>
    public static void RegisterPool(ObjectPooler pool)
    {
        if (!pool.PoolMap.poolDic.ContainsKey(SoundEffectSO.SoundPoolKey)) pool.AddObject(SoundEffectSO.SoundPoolKey, Template, max: 64, initCount: 16);
    }

    private static Prefab Template => new(SoundEffectSO.SoundPoolKey, go => go.AddComponent<SoundObject>());

    public void ReleaseAfter(int milliseconds)
    {
        if (Run.GameTimer.SharedInstance is { IsPlaying: true } timer && timer)
        {
            ObjectPooler.SharedInstance?.TimeOutRelease(GameObject, milliseconds);
            return;
        }
        _releaseAt = Time.UnscaledTime + milliseconds / 1000.0;
    }

    protected override void Update()
    {
        if (Time.UnscaledTime < _releaseAt) return;
        _releaseAt = double.PositiveInfinity;
        ObjectPooler.SharedInstance?.Release(GameObject);
    }
}
