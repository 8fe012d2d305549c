using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering.Art;

namespace Lanternfall.Engine.Rendering;

public enum ParticleShape : byte
{
    /// <summary>From the centre, in any direction (or within <see cref="ParticleSystem.SpreadAngle"/> of the object's right).</summary>
    Point,
    /// <summary>From anywhere inside a circle of <see cref="ParticleSystem.ShapeRadius"/>, outward.</summary>
    Circle,
    /// <summary>From the rim of a circle of <see cref="ParticleSystem.ShapeRadius"/>, outward.</summary>
    Ring,
}

/// <summary>
/// A small particle system for sparks, embers, smoke and bursts: rate and burst emission, a lifetime, start speed,
/// size and rotation ranges, gravity and drag, colour and size over life. Particles are structs in a fixed array
/// simulated in Update on scaled time (unscaled with <see cref="UseUnscaledTime"/>); they live in world space, so
/// moving the emitter leaves them behind. Circles are sprites: set <see cref="Sprite"/> to the atlas's dot.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, Spin;
        public Color32 Tint;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitAccumulator, _playTime;
    private int _nextBurst;
    private ArtRandom _rng;
    private bool _playing;

    public Sprite? Sprite { get; set; }

    public int MaxParticles { get; set; } = 256;

    public bool PlayOnEnable { get; set; } = true;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of one emission cycle (bursts repeat each cycle when looping).</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<(float time, int count)> Bursts { get; } = new();

    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 3f;

    /// <summary>Start size in world units (the sprite's larger side).</summary>
    public float SizeMin { get; set; } = 0.25f;
    public float SizeMax { get; set; } = 0.5f;

    public float RotationMin { get; set; }
    public float RotationMax { get; set; }

    /// <summary>Degrees per second.</summary>
    public float SpinMin { get; set; }
    public float SpinMax { get; set; }

    public ParticleShape Shape { get; set; }

    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Full cone width in degrees around the object's right (360: all around).</summary>
    public float SpreadAngle { get; set; } = 360f;

    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Multiplies each particle's start tint (random between <see cref="StartColor"/> and <see cref="StartColor2"/>).</summary>
    public Gradient ColorOverLife { get; set; } = new(Color32.White, Color32.White.WithAlpha(0));

    public Color32 StartColor { get; set; } = Color32.White;

    public Color32 StartColor2 { get; set; } = Color32.White;

    public float SizeOverLifeStart { get; set; } = 1f;

    public float SizeOverLifeEnd { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => _playing;

    public int ParticleCount => _count;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    public void Play()
    {
        _playing = true;
        _playTime = 0;
        _nextBurst = 0;
        _emitAccumulator = 0;
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position2D;
        float baseAngle = Transform.Rotation;
        for (int i = 0; i < count; i++) Spawn(origin, baseAngle);
    }

    protected override void Awake() => _rng = new ArtRandom(GameRandom.Range(int.MinValue, int.MaxValue));

    protected override void OnEnable()
    {
        base.OnEnable();
        _count = 0;
        if (PlayOnEnable) Play();
        else _playing = false;
    }

    protected override void Update() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (_playing)
        {
            var origin = Transform.Position2D;
            float baseAngle = Transform.Rotation;
            _playTime += dt;
            for (; _nextBurst < Bursts.Count && Bursts[_nextBurst].time <= _playTime; _nextBurst++)
                for (int k = 0; k < Bursts[_nextBurst].count; k++) Spawn(origin, baseAngle);
            _emitAccumulator += EmissionRate * dt;
            while (_emitAccumulator >= 1f)
            {
                _emitAccumulator -= 1f;
                Spawn(origin, baseAngle);
            }
            if (_playTime >= Duration)
            {
                if (Looping)
                {
                    _playTime -= Duration;
                    _nextBurst = 0;
                }
                else _playing = false;
            }
        }
        float drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        var g = Gravity * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void Spawn(Vector2 origin, float baseAngle)
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        float angle = (SpreadAngle >= 360f ? _rng.Range(0f, 360f) : baseAngle + _rng.Range(-SpreadAngle * 0.5f, SpreadAngle * 0.5f)) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var pos = origin;
        if (Shape == ParticleShape.Circle) pos += dir * (ShapeRadius * MathF.Sqrt(_rng.NextFloat()));
        else if (Shape == ParticleShape.Ring) pos += dir * ShapeRadius;
        ref var p = ref _particles[_count++];
        p.Position = pos;
        p.Velocity = dir * _rng.Range(SpeedMin, SpeedMax);
        p.Age = 0;
        p.Lifetime = MathF.Max(0.01f, _rng.Range(LifetimeMin, LifetimeMax));
        p.Size = _rng.Range(SizeMin, SizeMax);
        p.Rotation = _rng.Range(RotationMin, RotationMax);
        p.Spin = _rng.Range(SpinMin, SpinMax);
        p.Tint = Color32.Lerp(StartColor, StartColor2, _rng.NextFloat());
    }

    protected internal override void Collect(WorldQueue queue)
    {
        if (_count == 0) return;
        var sprite = Sprite ?? queue.White;
        var ws = sprite.WorldSize;
        float baseScale = 1f / MathF.Max(ws.X, ws.Y);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            float size = p.Size * (SizeOverLifeStart + (SizeOverLifeEnd - SizeOverLifeStart) * t);
            if (size <= 0) continue;
            if (!queue.IsVisible(p.Position, new Vector2(size))) continue;
            var tint = p.Tint * ColorOverLife.Evaluate(t);
            if (tint.A == 0) continue;
            float s = size * baseScale;
            queue.Sprite(sprite, p.Position, p.Rotation, new Vector2(s, s), tint, false, false, SortingLayer, SortingOrder, p.Position.Y);
        }
    }
}
