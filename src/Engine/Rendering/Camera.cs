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
    private static readonly HostLocal<List<Camera>> s_enabled = new(static () => new());

    private static List<Camera> EnabledCameras => s_enabled.Value;
    private GameHost? _host;

    public static Camera? Main
    {
        get
        {
            var cameras = EnabledCameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i] && cameras[i].IsActiveAndEnabled && cameras[i]._host == GameHost.Current) return cameras[i];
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

    /// <summary>Extra displacement in world units (the camera-shake system writes it each frame it shakes).</summary>
    public Vector2 ExtraOffset { get; set; }

    /// <summary>Reference width for the current window.</summary>
    public int ReferenceWidth => Rendering.PixelPerfect.ReferenceWidth(ScreenWidth, ScreenHeight, ReferenceHeight);

    /// <summary>Visible world size in units.</summary>
    public Vector2 ViewSize => new(ReferenceWidth / PixelsPerUnit, ReferenceHeight / PixelsPerUnit);

    /// <summary>The point at the centre of the view this frame: position plus offsets, on whole texels.</summary>
    public Vector2 ViewCenter
    {
        get
        {
            var p = Transform.Position2D + ExtraOffset;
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

    /// <summary>A small kick (hits, shots), through the camera-shake system when it runs.</summary>
    public void ShakeShort() => Tweening.CameraShake.Current?.ShakeShort2D(new Vector2(0.15f, 0.15f), 0f);

    /// <summary>A heavy rumble (explosions, boss landings), through the camera-shake system when it runs.</summary>
    public void ShakeExplosion() => Tweening.CameraShake.Current?.ShakeExplosion2D(new Vector2(0.4f, 0.4f), 1f);

    /// <summary>Runs after every LateUpdate (and after the shake system has set its offset).</summary>
    internal void Advance(float dt)
    {
        if (Target is not null && Target.GameObject)
        {
            var goal = Target.Position2D + FollowOffset;
            var pos = Transform.Position2D;
            Transform.Position2D = FollowSharpness <= 0 ? goal : Vector2.Lerp(pos, goal, 1f - MathF.Exp(-FollowSharpness * dt));
        }
    }

    protected override void OnEnable()
    {
        _host = GameHost.Current;
        if (!EnabledCameras.Contains(this)) EnabledCameras.Add(this);
    }

    protected override void OnDisable() => EnabledCameras.Remove(this);
}
