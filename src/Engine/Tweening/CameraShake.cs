using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Tweening;

/// <summary>
/// Screen shakes, summed into one offset (world units) and roll (degrees) per frame that the world camera adds to
/// its view. Runs after LateUpdate, before the camera settles, on real frame time by default so a shake that meets
/// a pause still dies away. Off while the global switch is off (the stored "CameraShake" option, 1 = on).
/// The wobble comes from the system's own seeded generator, so a seeded run shakes the same way every time and
/// never draws from the game's random source.
/// </summary>
public sealed class CameraShake : EngineSystem
{
    public const string SettingKey = "CameraShake";
    public const float ExplosionDuration = 0.5f;
    public const float ShortFrequency = 25f;
    public const int ShortBounces = 5;
    private const int MaxShakes = 8;

    private struct Shake
    {
        public bool Explosion;
        public float Elapsed, Duration, Frequency;
        public Vector2 Strength, Direction;
        public float RotationStrength;
        public Vector3 PhaseA, PhaseB; // x, y, roll
        public Vector3 FreqA, FreqB;
    }

    private readonly Shake[] _shakes = new Shake[MaxShakes];
    private int _count;
    private bool _enabled;
    private uint _rng;
    private bool _cameraDisplaced;

    public CameraShake(int? seed = null)
    {
        SetSeed(seed ?? GameRandom.Seed);
        _enabled = Settings.GetInt(SettingKey, 1) == 1;
        Settings.Changed += OnSettingChanged;
    }

    private static readonly HostLocal<CameraShake?> s_current = new();

    public static CameraShake? Current { get => s_current.Value; private set => s_current.Value = value; }

    public override int Order => 900;

    /// <summary>The global switch. Turning it off stops running shakes at once; it does not store the option.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) StopAll();
        }
    }

    /// <summary>0..1: multiplies the strength of every shake started from now on (the player's shake intensity).</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float _intensity = 1f;

    /// <summary>Shakes run on unscaled frame time unless this is false.</summary>
    public bool UseUnscaledTime { get; set; } = true;

    /// <summary>Writes the offset into the main camera's extra offset while shaking (and zero once when it ends).</summary>
    public bool DriveMainCamera { get; set; } = true;

    public Vector2 Offset { get; private set; }

    /// <summary>Roll in degrees, for a camera that can rotate its view.</summary>
    public float Rotation { get; private set; }

    public int ActiveCount => _count;

    public void SetSeed(int seed) => _rng = (uint)seed * 2654435761u | 1u;

    /// <summary>A 0.5 s burst that fades out: a wobble of up to <paramref name="positionStrength"/> on each axis and
    /// <paramref name="rotationStrength"/> degrees of roll.</summary>
    public void ShakeExplosion2D(Vector2 positionStrength, float rotationStrength, float duration = ExplosionDuration)
    {
        if (!_enabled || duration <= 0 || _intensity <= 0) return;
        ref var s = ref Add();
        s.Explosion = true;
        s.Duration = duration;
        s.Strength = positionStrength * _intensity;
        s.RotationStrength = rotationStrength * _intensity;
        s.PhaseA = new Vector3(NextFloat(), NextFloat(), NextFloat()) * MathF.Tau;
        s.PhaseB = new Vector3(NextFloat(), NextFloat(), NextFloat()) * MathF.Tau;
        s.FreqA = new Vector3(17f + 6f * NextFloat(), 17f + 6f * NextFloat(), 17f + 6f * NextFloat());
        s.FreqB = new Vector3(29f + 8f * NextFloat(), 29f + 8f * NextFloat(), 29f + 8f * NextFloat());
    }

    /// <summary>A quick damped swing along a random direction: <paramref name="bounces"/> swings at
    /// <paramref name="frequency"/> per second (0.2 s by default), starting and ending at rest.</summary>
    public void ShakeShort2D(Vector2 positionStrength, float rotationStrength, float frequency = ShortFrequency, int bounces = ShortBounces)
    {
        if (!_enabled || frequency <= 0 || bounces <= 0 || _intensity <= 0) return;
        ref var s = ref Add();
        s.Explosion = false;
        s.Duration = bounces / frequency;
        s.Frequency = frequency;
        s.Strength = positionStrength * _intensity;
        s.RotationStrength = rotationStrength * _intensity;
        float a = NextFloat() * MathF.Tau;
        s.Direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    public void StopAll()
    {
        _count = 0;
        Offset = Vector2.Zero;
        Rotation = 0;
    }

    protected internal override void OnAttached(GameHost host) => Current = this;

    protected internal override void OnShutdown()
    {
        Settings.Changed -= OnSettingChanged;
        if (Current == this) Current = null;
    }

    protected internal override void OnLateUpdate()
    {
        Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime);
        if (!DriveMainCamera || (_count == 0 && !_cameraDisplaced) || Camera.Main is not { } cam) return;
        cam.ExtraOffset = Offset;
        _cameraDisplaced = _count > 0;
    }

    /// <summary>Moves every shake on by <paramref name="dt"/> seconds and sums them.</summary>
    internal void Advance(float dt)
    {
        var offset = Vector2.Zero;
        float roll = 0;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _shakes[i];
            s.Elapsed += dt;
            if (s.Elapsed >= s.Duration) continue;
            float t = s.Elapsed, left = 1f - t / s.Duration;
            if (s.Explosion)
            {
                float fade = left * left;
                var wave = Wobble(s, t);
                offset += new Vector2(wave.X * s.Strength.X, wave.Y * s.Strength.Y) * fade;
                roll += wave.Z * s.RotationStrength * fade;
            }
            else
            {
                float swing = MathF.Sin(MathF.Tau * s.Frequency * t) * left;
                offset += s.Direction * s.Strength * swing;
                roll += s.RotationStrength * swing;
            }
            _shakes[w++] = s;
        }
        _count = w;
        Offset = offset;
        Rotation = roll;
    }

    // Two sines per channel with random phases and rates: irregular, but within ±1.
    private static Vector3 Wobble(in Shake s, float t)
    {
        return new Vector3(
            0.6f * MathF.Sin(MathF.Tau * s.FreqA.X * t + s.PhaseA.X) + 0.4f * MathF.Sin(MathF.Tau * s.FreqB.X * t + s.PhaseB.X),
            0.6f * MathF.Sin(MathF.Tau * s.FreqA.Y * t + s.PhaseA.Y) + 0.4f * MathF.Sin(MathF.Tau * s.FreqB.Y * t + s.PhaseB.Y),
            0.6f * MathF.Sin(MathF.Tau * s.FreqA.Z * t + s.PhaseA.Z) + 0.4f * MathF.Sin(MathF.Tau * s.FreqB.Z * t + s.PhaseB.Z));
    }

    // With every slot busy the oldest shake makes room.
    private ref Shake Add()
    {
        if (_count == MaxShakes)
        {
            Array.Copy(_shakes, 1, _shakes, 0, MaxShakes - 1);
            _count--;
        }
        _shakes[_count] = default;
        return ref _shakes[_count++];
    }

    private float NextFloat()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / (1 << 24));
    }

    private void OnSettingChanged(string key)
    {
        if (key.Length == 0 || key == SettingKey) Enabled = Settings.GetInt(SettingKey, 1) == 1;
    }
}
