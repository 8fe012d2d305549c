using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Tweening;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.UI.Effects;

/// <summary>The explosion shake (0.5 s) with this component's strengths; nothing when the player turned shakes off.</summary>
public class ExplosionShake2D : Component
{
    public Vector2 positionStrength = new(0.25f, 0.25f);
    public float rotationStrength = 1.5f;

    public int Count { get; private set; }

    public void Shake()
    {
        if (!FeedbackSettings.Shakes) return;
        Count++;
        CameraShake.Current?.ShakeExplosion2D(positionStrength, rotationStrength, CameraShake.ExplosionDuration);
    }
}

/// <summary>The short shake (frequency 25, 5 bounces) with this component's strengths; nothing when shakes are off.</summary>
public class ShortShake2D : Component
{
    public Vector2 positionStrength = new(0.12f, 0.12f);
    public float rotationStrength = 0.6f;

    public int Count { get; private set; }

    public void Shake()
    {
        if (!FeedbackSettings.Shakes) return;
        Count++;
        CameraShake.Current?.ShakeShort2D(positionStrength, rotationStrength, CameraShake.ShortFrequency, CameraShake.ShortBounces);
    }
}

/// <summary>Turns the object about the view axis to face the player when enabled.</summary>
public class RotatorTowardsPlayerWhenEnabled : Component
{
    protected override void OnEnable()
    {
        var player = PlayerController.Instance;
        if (player is null) return;
        var d = player.Transform.Position2D - Transform.Position2D;
        if (d.LengthSquared() < 1e-8f) return;
        Transform.Rotation = AngleOf(d);
    }

    /// <summary>The angle of <paramref name="offset"/> in degrees (atan2, counter-clockwise from +x).</summary>
    public static float AngleOf(Vector2 offset) => MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI;
}

/// <summary>Copies a target's rotation when enabled.</summary>
public class SetRotationWhenEnabled : Component
{
    public Transform? target;

    protected override void OnEnable()
    {
        if (target is not null) Transform.Rotation = target.Rotation;
    }
}

/// <summary>Switches <see cref="target"/> on every <see cref="timeBetweenActivations"/> seconds of game time,
/// the first time one interval after it is enabled.</summary>
public class PeriodicActivator : Component
{
    public GameObject? target;
    public float timeBetweenActivations = 1f;

    private float _timer;

    public int Activations { get; private set; }

    protected override void OnEnable() => _timer = 0f;

    protected override void Update()
    {
        if (target is null || timeBetweenActivations <= 0f) return;
        _timer += Time.DeltaTime;
        if (_timer < timeBetweenActivations) return;
        _timer -= timeBetweenActivations;
        target.SetActive(true);
        Activations++;
    }
}
