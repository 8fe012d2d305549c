using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Lays out a monster's beams (or their warning lines) as a fan from the monster: each beam's two line targets are
/// placed in world space, so the fan ignores the monster's mirroring. Aims when enabled — at the player, or where
/// its <see cref="aimFrom"/> warning pointed — sweeps over its life on game time and then switches itself off.
/// </summary>
public class LaserFan : Component
{
    public Transform[] starts = Array.Empty<Transform>();
    public Transform[] ends = Array.Empty<Transform>();
    public LineRenderer[] lines = Array.Empty<LineRenderer>();

    /// <summary>The beams' line controllers, refreshed right after the targets move so no frame shows old ends.</summary>
    public Lanternfall.Game.Combat.LineController[] controllers = Array.Empty<Lanternfall.Game.Combat.LineController>();

    public float spreadDeg = 30f;
    public float innerRadius = 0.7f;
    public float length = 11f;

    /// <summary>Degrees turned over the whole life, centred on the aim.</summary>
    public float sweepDeg;

    /// <summary>Degrees added to the aim when it is taken (a warning shows where a sweep starts).</summary>
    public float angleOffset;
    public float lifetime = 1f;
    public bool aimAtPlayer = true;

    /// <summary>The warning fan whose last aim this one keeps, so beams fire where they were shown.</summary>
    public LaserFan? aimFrom;

    /// <summary>Warning lines blink while they show.</summary>
    public bool pulse;

    /// <summary>Base angle in degrees, taken when enabled.</summary>
    public float aimDeg;

    private float _age;

    protected override void OnEnable()
    {
        _age = 0f;
        if (aimFrom is not null) aimDeg = aimFrom.aimDeg;
        else aimDeg = aimAtPlayer ? AngleToPlayer() : 0f;
        Place();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= lifetime)
        {
            GameObject.SetActive(false);
            return;
        }
        Place();
    }

    private float AngleToPlayer()
    {
        var player = AIController.SharedInstance?.followTransform ?? ObjectPooler.SharedInstance?.player;
        if (player is null || player.GameObject.IsDestroyed) return 0f;
        var d = player.Position2D - Transform.Position2D;
        return d.LengthSquared() > 1e-8f ? MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) : 0f;
    }

    private void Place()
    {
        int n = Math.Min(starts.Length, ends.Length);
        var origin = Transform.Position2D;
        float k = lifetime > 0f ? Math.Clamp(_age / lifetime, 0f, 1f) : 0f;
        float baseDeg = aimDeg + angleOffset + sweepDeg * (k - 0.5f);
        for (int i = 0; i < n; i++)
        {
            float a = (baseDeg + (i - (n - 1) * 0.5f) * spreadDeg) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            starts[i].Position = new Vector3(origin + dir * innerRadius, 0f);
            ends[i].Position = new Vector3(origin + dir * length, 0f);
        }
        for (int i = 0; i < controllers.Length; i++) controllers[i].GetPositions();
        if (!pulse) return;
        // Four blinks over the warning, brightening toward the shot.
        float blink = 0.55f + 0.45f * MathF.Abs(MathF.Sin(k * MathF.PI * 4f));
        byte alpha = (byte)(Math.Clamp(blink * (0.6f + 0.4f * k), 0f, 1f) * 255f);
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i].StartColor = AILasersSpecial.LaserWarningColor.WithAlpha(alpha);
            lines[i].WidthMultiplier = 1f + k;
        }
    }
}
