using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// The world camera: shows the world around its object's position, following <see cref="Target"/> after every
/// LateUpdate. In pixel-perfect mode the world is drawn into a texture <see cref="ReferenceHeight"/> texels high and
/// as wide as the window's aspect allows (even), at <see cref="PixelsPerUnit"/> texels per unit, then scaled into the
/// window with nearest-neighbour filtering and letterboxing. The first enabled camera is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_cameras = new();
    private float _shakeTime, _shakeDuration, _shakeAmplitude, _shakeFrequency;
    private Vector2 _shake;
    private float _shakeSeed;
    private GameHost? _host;

    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < s_cameras.Count; i++)
                if (s_cameras[i] && s_cameras[i].IsActiveAndEnabled && s_cameras[i]._host == GameHost.Current) return s_cameras[i];
            return null;
        }
    }

    /// <summary>What the camera follows; none keeps it where it is.</summary>
    public Transform? Target { get; set; }

    /// <summary>Added to the target's position.</summary>
    public Vector2 FollowOffset { get; set; }

    /// <summary>0 snaps to the target every frame; otherwise how fast it catches up (per second, exponential).</summary>
    public float FollowSharpness { get; set; }

    public bool PixelPerfect { get; set; } = true;

    public int ReferenceHeight { get; set; } = Rendering.PixelPerfect.DefaultReferenceHeight;

    public float PixelsPerUnit { get; set; } = Sprite.DefaultPixelsPerUnit;

    public Color32 Background { get; set; } = new(12, 10, 18);

    /// <summary>Extra displacement in world units for this frame (set by shakes or effects each frame).</summary>
    public Vector2 ExtraOffset { get; set; }

    /// <summary>The shake's current displacement in world units.</summary>
    public Vector2 ShakeOffset => _shake;

    /// <summary>Reference width for the current window.</summary>
    public int ReferenceWidth => Rendering.PixelPerfect.ReferenceWidth(ScreenWidth, ScreenHeight, ReferenceHeight);

    /// <summary>Visible world size in units.</summary>
    public Vector2 ViewSize => new(ReferenceWidth / PixelsPerUnit, ReferenceHeight / PixelsPerUnit);

    /// <summary>The point at the centre of the view this frame: position plus offsets, on whole texels.</summary>
    public Vector2 ViewCenter
    {
        get
        {
            var p = Transform.Position2D + _shake + ExtraOffset;
            return new Vector2(MathF.Round(p.X * PixelsPerUnit) / PixelsPerUnit, MathF.Round(p.Y * PixelsPerUnit) / PixelsPerUnit);
        }
    }

    /// <summary>Visible world rectangle (min corner, y-up).</summary>
    public RectF ViewRect => RectF.FromCenter(ViewCenter, ViewSize);

    /// <summary>The window rectangle the world fills.</summary>
    public RectF Viewport => Rendering.PixelPerfect.Viewport(ScreenWidth, ScreenHeight, ReferenceWidth, ReferenceHeight);

    private static int ScreenWidth => GameHost.Current?.Backend.ScreenWidth ?? 1280;

    private static int ScreenHeight => GameHost.Current?.Backend.ScreenHeight ?? 720;

    /// <summary>Window pixel (y down) to world point (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var vp = Viewport;
        float texelsPerPixel = ReferenceHeight / vp.Height;
        float tx = (screen.X - vp.X) * texelsPerPixel, ty = (screen.Y - vp.Y) * texelsPerPixel;
        var c = ViewCenter;
        return new Vector2(c.X + (tx - ReferenceWidth * 0.5f) / PixelsPerUnit, c.Y - (ty - ReferenceHeight * 0.5f) / PixelsPerUnit);
    }

    /// <summary>World point (y up) to window pixel (y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var vp = Viewport;
        float pixelsPerTexel = vp.Height / ReferenceHeight;
        var c = ViewCenter;
        float tx = (world.X - c.X) * PixelsPerUnit + ReferenceWidth * 0.5f;
        float ty = ReferenceHeight * 0.5f - (world.Y - c.Y) * PixelsPerUnit;
        return new Vector2(vp.X + tx * pixelsPerTexel, vp.Y + ty * pixelsPerTexel);
    }

    /// <summary>Shakes for <paramref name="duration"/> seconds of game time, fading out; a stronger shake replaces a weaker one.</summary>
    public void Shake(float duration, float amplitude, float frequency = 30f)
    {
        float remaining = _shakeDuration > 0 ? _shakeAmplitude * (1 - _shakeTime / _shakeDuration) : 0;
        if (amplitude < remaining) return;
        _shakeDuration = Math.Max(0.01f, duration);
        _shakeAmplitude = amplitude;
        _shakeFrequency = frequency;
        _shakeTime = 0;
        _shakeSeed += 17.3f;
    }

    /// <summary>A small kick: hits, shots.</summary>
    public void ShakeShort() => Shake(0.12f, 0.15f);

    /// <summary>A heavy rumble: explosions, boss landings.</summary>
    public void ShakeExplosion() => Shake(0.4f, 0.45f, 24f);

    /// <summary>Runs after every LateUpdate: follow, then advance the shake.</summary>
    internal void Advance(float dt)
    {
        if (Target is not null && Target.GameObject)
        {
            var goal = Target.Position2D + FollowOffset;
            var pos = Transform.Position2D;
            Transform.Position2D = FollowSharpness <= 0 ? goal : Vector2.Lerp(pos, goal, 1f - MathF.Exp(-FollowSharpness * dt));
        }
        if (_shakeDuration > 0)
        {
            _shakeTime += dt;
            if (_shakeTime >= _shakeDuration)
            {
                _shakeDuration = 0;
                _shake = Vector2.Zero;
            }
            else
            {
                float fade = 1f - _shakeTime / _shakeDuration;
                float t = _shakeTime * _shakeFrequency + _shakeSeed;
                _shake = new Vector2(MathF.Sin(t * 1.7f) + MathF.Sin(t * 3.1f) * 0.5f, MathF.Cos(t * 1.3f) + MathF.Sin(t * 2.7f) * 0.5f) * (_shakeAmplitude * fade / 1.5f);
            }
        }
    }

    protected override void OnEnable()
    {
        _host = GameHost.Current;
        if (!s_cameras.Contains(this)) s_cameras.Add(this);
    }

    protected override void OnDisable() => s_cameras.Remove(this);
}
