using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>While enabled, pulses between its own scale and <see cref="scaleTo"/>; each half of the pulse takes
/// 1 / (<see cref="bouncePerSecond"/> × 0.5) seconds.</summary>
public class ScaleBounce : Component
{
    public Vector3 scaleTo = new(1.1f, 1.1f, 1f);
    public float bouncePerSecond = 2f;
    public bool unscaledTime = true;

    private Vector3 _initial;
    private bool _hasInitial;
    private TweenHandle _tween;

    public static float HalfPeriod(float bouncePerSecond) => 1f / Math.Max(0.01f, bouncePerSecond * 0.5f);

    protected override void OnEnable()
    {
        if (!_hasInitial)
        {
            _initial = Transform.LocalScale;
            _hasInitial = true;
        }
        Transform.LocalScale = _initial;
        _tween = Tween.Scale(Transform, scaleTo, HalfPeriod(bouncePerSecond)).SetEase(CustomCurveEase.sineInOut).SetLoops(-1, yoyo: true).SetUnscaled(unscaledTime);
    }

    protected override void OnDisable()
    {
        _tween.Kill();
        Transform.LocalScale = _initial;
    }
}

/// <summary>While enabled, bobs the element up by <see cref="bounceHeight"/> and back (anchored position for UI,
/// local position otherwise), with the half-period of <see cref="ScaleBounce"/>.</summary>
public class VerticleBounce : Component
{
    public float bounceHeight = 6f;
    public float bouncePerSecond = 2f;
    public bool unscaledTime = true;

    private TweenHandle _tween;
    private float _offset;
    private RectTransform? _rect;
    private Vector2 _base;

    protected override void OnEnable()
    {
        _rect = GetComponent<RectTransform>();
        _base = _rect is not null ? _rect.AnchoredPosition : Transform.LocalPosition.AsVector2();
        _offset = 0;
        _tween = Tween.To(() => _offset, SetOffset, bounceHeight, ScaleBounce.HalfPeriod(bouncePerSecond), this)
            .SetEase(CustomCurveEase.sineInOut).SetLoops(-1, yoyo: true).SetUnscaled(unscaledTime);
    }

    protected override void OnDisable()
    {
        _tween.Kill();
        SetOffset(0);
    }

    private void SetOffset(float y)
    {
        _offset = y;
        var p = _base + new Vector2(0, y);
        if (_rect is not null) _rect.AnchoredPosition = p;
        else Transform.LocalPosition = new Vector3(p, Transform.LocalPosition.Z);
    }
}

/// <summary>The same bob as <see cref="VerticleBounce"/> (kept as its own component for older layouts).</summary>
public class HorizontalBounce : VerticleBounce
{
}

/// <summary>Turns about the view axis by −<see cref="moveSpeed"/> degrees per second of game time; unless
/// <see cref="childRotate"/>, its children stay upright.</summary>
public class AutoRotate : Component
{
    public float moveSpeed = 50f;
    public bool childRotate;

    protected override void Update()
    {
        Transform.LocalRotation -= moveSpeed * Time.DeltaTime;
        if (childRotate) return;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Rotation = 0f;
    }
}

/// <summary>Spins: z in degrees per second about the view axis; x and y in degrees per frame about the screen's
/// axes, shown as the flattening a flat card gets when turned.</summary>
public class Spinning : Component
{
    public Vector3 spin = new(0, 0, 90);

    private float _x, _y;
    private Vector3 _initial;

    protected override void Start() => _initial = Transform.LocalScale;

    protected override void Update()
    {
        Transform.LocalRotation += spin.Z * Time.DeltaTime;
        if (spin.X == 0 && spin.Y == 0) return;
        _x = (_x + spin.X) % 360f;
        _y = (_y + spin.Y) % 360f;
        float rx = _x * MathF.PI / 180f, ry = _y * MathF.PI / 180f;
        Transform.LocalScale = new Vector3(_initial.X * MathF.Cos(ry), _initial.Y * MathF.Cos(rx), _initial.Z);
    }
}

internal static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
