using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>
/// An entrance and exit animation of a panel's element. All run on real time (unscaled), so they play while the
/// game is paused; a new Show or Hide replaces the one still running.
/// </summary>
public abstract class UITweener : Component
{
    /// <summary>Seconds of real time.</summary>
    public float duration = 0.1f;

    protected TweenHandle _tween;

    public abstract void Show();

    public abstract void Hide();

    /// <summary>The hidden state, without animation where the tweener can (used when a panel starts).</summary>
    public abstract void SetOff();

    protected void StopTween() => _tween.Kill();

    protected override void OnDestroy() => _tween.Kill();
}

public enum Direction
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

/// <summary>Slides the element in from <see cref="entranceFrom"/>: shown at its authored place, hidden
/// <see cref="moveAmount"/> canvas units off towards that side.</summary>
public class MoveTween : UITweener
{
    public CustomCurveEase easeType = CustomCurveEase.cubicOut;
    public Direction entranceFrom = Direction.Down;
    public float moveAmount = 100f;

    private RectTransform? _rect;
    private bool _hasStart;
    private Vector2 _start, _from, _to;
    private Action<float>? _apply;

    /// <summary>The anchored position the element was authored at (read at first use).</summary>
    public Vector2 StartPosition
    {
        get
        {
            EnsureStart();
            return _start;
        }
    }

    public Vector2 Offset => entranceFrom switch
    {
        Direction.Up => new Vector2(0, moveAmount),
        Direction.Down => new Vector2(0, -moveAmount),
        Direction.Left => new Vector2(-moveAmount, 0),
        _ => new Vector2(moveAmount, 0),
    };

    public override void Show() => MoveTo(StartPosition, easeType);

    public override void Hide() => MoveTo(StartPosition + Offset, CustomCurveEase.linearNone);

    public override void SetOff()
    {
        StopTween();
        if (Rect is { } rt) rt.AnchoredPosition = StartPosition + Offset;
    }

    private RectTransform? Rect => _rect ??= GetComponent<RectTransform>();

    private void EnsureStart()
    {
        if (_hasStart || Rect is null) return;
        _start = Rect.AnchoredPosition;
        _hasStart = true;
    }

    private void MoveTo(Vector2 target, CustomCurveEase ease)
    {
        StopTween();
        var rt = Rect;
        if (rt is null) return;
        _from = rt.AnchoredPosition;
        _to = target;
        _apply ??= t => { if (_rect is not null) _rect.AnchoredPosition = _from + (_to - _from) * t; };
        _tween = Tween.To(static () => 0f, _apply, 1f, duration, this).From(0f).SetEase(ease).SetUnscaled();
    }
}

/// <summary>Grows the element from its start scale to full size on Show, shrinks it back on Hide.</summary>
public class ScaleTween : UITweener
{
    public CustomCurveEase easeType = CustomCurveEase.linearNone;
    public float startScaleX;
    public float startScaleY = 1f;

    /// <summary>Raised when a Show has finished growing.</summary>
    public UIEvent OnShowComplete { get; } = new();

    /// <summary>Raised as a Hide begins.</summary>
    public UIEvent OnHideStart { get; } = new();

    private Action? _showDone;

    public Vector3 StartScale => new(startScaleX, startScaleY, 1f);

    protected override void Awake() => Transform.LocalScale = StartScale;

    public override void Show()
    {
        StopTween();
        _showDone ??= () => OnShowComplete.Invoke();
        _tween = Tween.Scale(Transform, Vector3.One, duration).SetEase(easeType).SetUnscaled().OnComplete(_showDone);
    }

    public override void Hide()
    {
        StopTween();
        OnHideStart.Invoke();
        _tween = Tween.Scale(Transform, StartScale, duration).SetUnscaled();
    }

    public override void SetOff() => Hide();
}

/// <summary>Fades the element's canvas group in (activating the object) and out (deactivating it at the end).</summary>
public class AlphaTween : UITweener
{
    private CanvasGroup? _group;
    private Action? _setOff;

    public CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    public override void Show()
    {
        StopTween();
        GameObject.SetActive(true);
        var g = Group;
        _tween = Tween.To(() => g.Alpha, a => g.Alpha = a, 1f, duration, this).SetUnscaled();
    }

    public override void Hide()
    {
        StopTween();
        var g = Group;
        _setOff ??= SetOff;
        _tween = Tween.To(() => g.Alpha, a => g.Alpha = a, 0f, duration, this).SetUnscaled().OnComplete(_setOff);
    }

    public override void SetOff()
    {
        StopTween();
        Group.Alpha = 0f;
        GameObject.SetActive(false);
    }
}

/// <summary>No animation: the element is active exactly while shown.</summary>
public class NormalTween : UITweener
{
    public override void Show() => GameObject.SetActive(true);

    public override void Hide() => GameObject.SetActive(false);

    public override void SetOff() { }
}
