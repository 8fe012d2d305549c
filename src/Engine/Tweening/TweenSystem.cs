using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Tweening;

internal enum TweenKind : byte { Float, Position, LocalPosition, LocalScale, Color, Alpha, Call }

/// <summary>One tween's state; slots are reused, so everything outside refers to them through a generation check.</summary>
internal sealed class TweenSlot
{
    public int Generation;
    public int Id;
    public bool Active;
    public bool Paused;
    public bool Started;
    public bool FromSet;
    public bool Unscaled;
    public bool Yoyo;
    public TweenKind Kind;
    public CustomCurveEase Ease;
    public int LoopsLeft;
    public float Duration, Delay, Elapsed;
    public Vector4 From, To;
    public EngineObject? Target;
    public Transform? Transform;
    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Color32>? GetColor;
    public Action<Color32>? SetColor;
    public Action? Completed;

    public void Clear()
    {
        Active = Paused = Started = FromSet = Unscaled = Yoyo = false;
        Ease = CustomCurveEase.linearNone;
        LoopsLeft = 0;
        Duration = Delay = Elapsed = 0;
        From = To = Vector4.Zero;
        Target = null;
        Transform = null;
        GetFloat = null;
        SetFloat = null;
        GetColor = null;
        SetColor = null;
        Completed = null;
    }
}

/// <summary>
/// Runs every tween once per frame after Update (before routines resume, so a routine waiting for a tween sees it
/// finished in the frame it finished). Scaled tweens stand still at time scale 0; unscaled ones run on real frame
/// time (menus, pause screens). A tween whose target has been destroyed stops silently. Stepping allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<TweenSlot> _slots = new();
    private readonly Stack<int> _free = new();
    private readonly List<int> _active = new();
    private GameHost? _host;
    private int _nextId = 1;

    private static readonly HostLocal<TweenSystem?> s_current = new();

    public static TweenSystem? Current { get => s_current.Value; private set => s_current.Value = value; }

    public override int Order => 100;

    /// <summary>Tweens running or waiting on their delay.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (int i in _active) if (_slots[i].Active) n++;
            return n;
        }
    }

    protected internal override void OnAttached(GameHost host)
    {
        _host = host;
        Current = this;
    }

    protected internal override void OnShutdown()
    {
        if (Current == this) Current = null;
    }

    /// <summary>The system of the running host; added to it on first use if the host has none.</summary>
    internal static TweenSystem Require()
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("Tweens need a running GameHost");
        if (Current is { } cur && cur._host == host) return cur;
        return host.GetSystem<TweenSystem>() ?? host.AddSystem(new TweenSystem());
    }

    internal TweenHandle Create(TweenKind kind, float duration, EngineObject? target)
    {
        int index;
        if (_free.Count > 0) index = _free.Pop();
        else
        {
            index = _slots.Count;
            _slots.Add(new TweenSlot());
        }
        var s = _slots[index];
        s.Clear();
        s.Active = true;
        s.Kind = kind;
        s.Duration = Math.Max(0f, duration);
        s.Target = target;
        s.Id = _nextId++;
        _active.Add(index);
        return new TweenHandle(this, index, s.Generation);
    }

    internal TweenSlot? Get(int index, int generation)
        => (uint)index < (uint)_slots.Count && _slots[index].Generation == generation && _slots[index].Active ? _slots[index] : null;

    /// <summary>Stops the tween with <paramref name="id"/>; with <paramref name="complete"/> it first jumps to its end
    /// and runs its completion callback. False when no such tween is running.</summary>
    public bool Kill(int id, bool complete = false)
    {
        foreach (int i in _active)
        {
            var s = _slots[i];
            if (s.Active && s.Id == id)
            {
                Kill(s, complete);
                return true;
            }
        }
        return false;
    }

    /// <summary>Stops every tween on <paramref name="target"/> (the object given when it was made); returns how many.</summary>
    public int KillAll(EngineObject target, bool complete = false)
    {
        int n = 0;
        for (int k = 0; k < _active.Count; k++)
        {
            var s = _slots[_active[k]];
            if (!s.Active || !ReferenceEquals(s.Target, target)) continue;
            Kill(s, complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        for (int k = 0; k < _active.Count; k++)
            if (_slots[_active[k]].Active) Kill(_slots[_active[k]], complete);
    }

    public bool IsPlaying(int id)
    {
        foreach (int i in _active)
            if (_slots[i].Active && _slots[i].Id == id) return !_slots[i].Paused;
        return false;
    }

    internal void Kill(TweenSlot s, bool complete)
    {
        if (!s.Active) return;
        if (complete)
        {
            if (!s.Started) Begin(s);
            Apply(s, 1f);
        }
        var done = complete ? s.Completed : null;
        Retire(s);
        done?.Invoke();
    }

    private static void Retire(TweenSlot s)
    {
        s.Active = false;
        s.Generation++;
        s.Completed = null;
    }

    protected internal override void OnUpdate()
    {
        int n = _active.Count, w = 0;
        for (int k = 0; k < n; k++)
        {
            int index = _active[k];
            var s = _slots[index];
            if (s.Active) Step(s);
            if (s.Active) _active[w++] = index;
            else
            {
                s.Clear();
                _free.Push(index);
            }
        }
        // Tweens made by callbacks during this pass start next frame; keep them after the survivors.
        for (int k = n; k < _active.Count; k++) _active[w++] = _active[k];
        _active.RemoveRange(w, _active.Count - w);
    }

    private void Step(TweenSlot s)
    {
        if (s.Target is not null && !s.Target)
        {
            Retire(s);
            return;
        }
        if (s.Paused) return;
        float dt = s.Unscaled ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        if (s.Delay > 0)
        {
            s.Delay -= dt;
            if (s.Delay > 0) return;
            dt = -s.Delay;
            s.Delay = 0;
        }
        if (!s.Started) Begin(s);
        s.Elapsed += dt;
        while (s.Elapsed >= s.Duration)
        {
            if (s.LoopsLeft == 0)
            {
                Apply(s, 1f);
                var done = s.Completed;
                Retire(s);
                done?.Invoke();
                return;
            }
            if (s.LoopsLeft > 0) s.LoopsLeft--;
            if (s.Duration <= 0)
            {
                s.Elapsed = 0;
                if (s.LoopsLeft < 0) break; // an endless zero-length loop would spin forever
            }
            else s.Elapsed -= s.Duration;
            if (s.Yoyo) (s.From, s.To) = (s.To, s.From);
        }
        Apply(s, s.Duration <= 0 ? 1f : Easing.Evaluate(s.Ease, s.Elapsed, 0f, 1f, s.Duration));
    }

    private static void Begin(TweenSlot s)
    {
        s.Started = true;
        if (s.FromSet) return;
        s.From = s.Kind switch
        {
            TweenKind.Float => new Vector4(s.GetFloat!(), 0, 0, 0),
            TweenKind.Position => new Vector4(s.Transform!.Position, 0),
            TweenKind.LocalPosition => new Vector4(s.Transform!.LocalPosition, 0),
            TweenKind.LocalScale => new Vector4(s.Transform!.LocalScale, 0),
            TweenKind.Color => ToVector(s.GetColor!()),
            TweenKind.Alpha => new Vector4(s.GetColor!().A / 255f, 0, 0, 0),
            _ => Vector4.Zero,
        };
    }

    // The eased fraction may leave 0…1 (back, elastic): values overshoot, colours clamp per channel.
    private static void Apply(TweenSlot s, float e)
    {
        var v = s.From + (s.To - s.From) * e;
        switch (s.Kind)
        {
            case TweenKind.Float: s.SetFloat!(v.X); break;
            case TweenKind.Position: s.Transform!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: s.Transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalScale: s.Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Color: s.SetColor!(Color32.FromFloats(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Alpha: s.SetColor!(s.GetColor!().WithAlpha(Math.Clamp(v.X, 0f, 1f))); break;
        }
    }

    internal static Vector4 ToVector(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
