using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Tweening;

/// <summary>
/// A running tween, for configuring it right after creation and for stopping it later. Once the tween has finished
/// or been killed the handle goes stale and every call on it does nothing (reused slots cannot be hit by mistake).
/// Settings made after the tween has started apply from the next frame.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenSystem? _system;
    private readonly int _index, _generation;

    internal TweenHandle(TweenSystem system, int index, int generation)
    {
        _system = system;
        _index = index;
        _generation = generation;
    }

    private TweenSlot? Slot => _system?.Get(_index, _generation);

    internal TweenSlot SlotForSetup => Slot!;

    /// <summary>Running or waiting on its delay (paused counts).</summary>
    public bool IsActive => Slot is not null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Slot is { Paused: false };

    /// <summary>Unique for the host's lifetime; kill by it with <see cref="Tween.Kill(int, bool)"/>. 0 once stale.</summary>
    public int Id => Slot?.Id ?? 0;

    public TweenHandle SetEase(CustomCurveEase ease)
    {
        if (Slot is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Seconds before it starts, on the tween's own clock; the start value is read when it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Slot is { } s) s.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Run on real frame time, ignoring the time scale (menus while the game is paused).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (Slot is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is killed with completion); not when killed plainly
    /// or when its target is destroyed.</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (Slot is { } s) s.Completed += action;
        return this;
    }

    /// <summary>Repeats <paramref name="loops"/> more times (−1: for ever); <paramref name="yoyo"/> runs every other
    /// leg backwards.</summary>
    public TweenHandle SetLoops(int loops, bool yoyo = false)
    {
        if (Slot is { } s)
        {
            s.LoopsLeft = loops < 0 ? -1 : loops;
            s.Yoyo = yoyo;
        }
        return this;
    }

    public TweenHandle From(float value) => SetFrom(new Vector4(value, 0, 0, 0));

    public TweenHandle From(Vector3 value) => SetFrom(new Vector4(value, 0));

    public TweenHandle From(Color32 value) => SetFrom(TweenSystem.ToVector(value));

    public void Pause()
    {
        if (Slot is { } s) s.Paused = true;
    }

    public void Play()
    {
        if (Slot is { } s) s.Paused = false;
    }

    /// <summary>Stops now; with <paramref name="complete"/> it first jumps to the end value and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Slot is { } s) _system!.Kill(s, complete);
    }

    public void Complete() => Kill(complete: true);

    /// <summary>For routines: <c>yield return handle.WaitForCompletion();</c> resumes once the tween is no longer active.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenWait(this);

    private TweenHandle SetFrom(Vector4 v)
    {
        if (Slot is { } s)
        {
            s.From = v;
            s.FromSet = true;
        }
        return this;
    }

    public bool Equals(TweenHandle other) => _system == other._system && _index == other._index && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_index, _generation);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);

    private sealed class TweenWait(TweenHandle handle) : CustomYieldInstruction
    {
        public override bool KeepWaiting => handle.IsActive;
    }
}

/// <summary>
/// Starting tweens: each call returns a <see cref="TweenHandle"/> to configure fluently, e.g.
/// <c>Tween.Scale(t, new Vector3(0.5f, 0.5f, 1), 0.5f).SetEase(CustomCurveEase.backOut).SetUnscaled()</c>.
/// The end value is fixed now; the start value is read when the tween starts (after its delay). Unless set
/// otherwise a tween is linear and runs on scaled time. Pass the owning object as the target of getter/setter
/// tweens so they stop when it is destroyed (transform and renderer tweens do this by themselves).
/// </summary>
public static class Tween
{
    /// <summary>Any float through a getter and a setter; stops if <paramref name="target"/> is destroyed.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float to, float duration, EngineObject? target = null)
    {
        var h = TweenSystem.Require().Create(TweenKind.Float, duration, target);
        var s = Slot(h);
        s.GetFloat = getter;
        s.SetFloat = setter;
        s.To = new Vector4(to, 0, 0, 0);
        return h;
    }

    /// <summary>World position.</summary>
    public static TweenHandle Move(Transform transform, Vector3 to, float duration) => OnTransform(TweenKind.Position, transform, to, duration);

    /// <summary>World position in the plane; depth is kept.</summary>
    public static TweenHandle Move(Transform transform, Vector2 to, float duration)
        => OnTransform(TweenKind.Position, transform, new Vector3(to, transform.Position.Z), duration);

    public static TweenHandle MoveLocal(Transform transform, Vector3 to, float duration) => OnTransform(TweenKind.LocalPosition, transform, to, duration);

    /// <summary>Local scale.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 to, float duration) => OnTransform(TweenKind.LocalScale, transform, to, duration);

    public static TweenHandle Color(Func<Color32> getter, Action<Color32> setter, Color32 to, float duration, EngineObject? target = null)
    {
        var h = TweenSystem.Require().Create(TweenKind.Color, duration, target);
        var s = Slot(h);
        s.GetColor = getter;
        s.SetColor = setter;
        s.To = TweenSystem.ToVector(to);
        return h;
    }

    public static TweenHandle Color(SpriteRenderer renderer, Color32 to, float duration)
        => Color(() => renderer.Color, c => renderer.Color = c, to, duration, renderer);

    /// <summary>Only the alpha channel (0…1) of a colour; the other channels are read fresh each frame, so a colour
    /// tween or a tint set elsewhere at the same time is kept.</summary>
    public static TweenHandle Alpha(Func<Color32> getter, Action<Color32> setter, float to, float duration, EngineObject? target = null)
    {
        var h = TweenSystem.Require().Create(TweenKind.Alpha, duration, target);
        var s = Slot(h);
        s.GetColor = getter;
        s.SetColor = setter;
        s.To = new Vector4(Math.Clamp(to, 0f, 1f), 0, 0, 0);
        return h;
    }

    public static TweenHandle Alpha(SpriteRenderer renderer, float to, float duration)
        => Alpha(() => renderer.Color, c => renderer.Color = c, to, duration, renderer);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (scaled unless made unscaled).</summary>
    public static TweenHandle Delay(float seconds, Action action, EngineObject? target = null)
        => TweenSystem.Require().Create(TweenKind.Call, seconds, target).OnComplete(action);

    public static bool Kill(int id, bool complete = false) => TweenSystem.Current?.Kill(id, complete) ?? false;

    public static int KillAll(EngineObject target, bool complete = false) => TweenSystem.Current?.KillAll(target, complete) ?? 0;

    public static bool IsPlaying(int id) => TweenSystem.Current?.IsPlaying(id) ?? false;

    private static TweenHandle OnTransform(TweenKind kind, Transform transform, Vector3 to, float duration)
    {
        var h = TweenSystem.Require().Create(kind, duration, transform.GameObject);
        var s = Slot(h);
        s.Transform = transform;
        s.To = new Vector4(to, 0);
        return h;
    }

    private static TweenSlot Slot(TweenHandle h) => h.SlotForSetup;
}
