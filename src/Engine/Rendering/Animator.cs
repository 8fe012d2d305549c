using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// Plays frame animations on the <see cref="SpriteRenderer"/> of its object, chosen by an
/// <see cref="AnimatorController"/>'s named bools and triggers (or directly with <see cref="Play(SpriteAnimation)"/>).
/// Advances every Update on scaled time (unscaled with <see cref="UseUnscaledTime"/>) times <see cref="Speed"/>.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private AnimatorController.State? _state;
    private SpriteAnimation? _clip;
    private float _time;
    private bool[] _bools = Array.Empty<bool>();
    private readonly List<string> _triggers = new(2);
    private bool _finished;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bools = value is null ? Array.Empty<bool>() : new bool[Math.Max(8, value.BoolParams.Count)];
            _state = null;
            _clip = null;
            if (value?.DefaultState is { } d) EnterState(value.States[d]);
        }
    }

    /// <summary>Where frames go; defaults to the SpriteRenderer on the same object.</summary>
    public SpriteRenderer? Renderer { get; set; }

    /// <summary>Playback speed multiplier (0 freezes).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Keeps animating while the game is paused (menus).</summary>
    public bool UseUnscaledTime { get; set; }

    public string? CurrentStateName => _state?.Name ?? _clip?.Name;

    public SpriteAnimation? CurrentClip => _clip;

    /// <summary>Seconds into the current clip (already times the speed).</summary>
    public float StateTime => _time;

    /// <summary>0..1 through the current clip; above 1 once a one-shot has finished.</summary>
    public float NormalizedTime => _clip is null ? 0 : _time / _clip.Duration;

    /// <summary>Raised when a clip that does not loop reaches its end, with the state (or clip) name.</summary>
    public event Action<string>? ClipFinished;

    public bool IsInState(string name) => string.Equals(CurrentStateName, name, StringComparison.Ordinal);

    public void SetBool(string name, bool value)
    {
        if (_controller is null) return;
        int i = _controller.ParamIndex(name);
        if (i >= _bools.Length) Array.Resize(ref _bools, Math.Max(i + 1, _bools.Length * 2));
        _bools[i] = value;
    }

    public bool GetBool(string name)
        => _controller is not null && _controller.BoolParams.TryGetValue(name, out int i) && i < _bools.Length && _bools[i];

    /// <summary>Fires at the next Update; stays set until used.</summary>
    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name)) _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Jumps to a controller state by name, from its first frame.</summary>
    public void Play(string state)
    {
        if (_controller is not null && _controller.States.TryGetValue(state, out var s)) EnterState(s);
        else EngineLog.Warning($"Animator on '{Name}': no state '{state}'");
    }

    /// <summary>Plays a clip outside any controller (simple looping props, effects).</summary>
    public void Play(SpriteAnimation clip, float startTime = 0)
    {
        _state = null;
        _clip = clip;
        _time = startTime;
        _finished = false;
        Apply();
    }

    protected override void Awake() => Renderer ??= GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime) * Speed;
        Step(dt);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: triggers, then bools, then the frame.</summary>
    public void Step(float dt)
    {
        var c = _controller;
        if (c is not null)
        {
            for (int i = 0; i < _triggers.Count; i++)
            {
                if (c.TriggerRules.TryGetValue(_triggers[i], out var target))
                {
                    _triggers.RemoveAt(i);
                    // Re-triggering the looping state already playing keeps it going (callers set walk/run every frame).
                    if (target != _state || !target.Clip.Loop) EnterState(target);
                    break;
                }
            }
            bool mayLeave = _state is null || IsResting(_state) || (!_state.Clip.Loop && (_finished || _state.Interruptible));
            if (mayLeave)
            {
                var rest = RestingState(c);
                if (rest is not null && rest != _state) EnterState(rest);
            }
        }
        if (_clip is null) return;
        _time += dt * (_state?.Speed ?? 1f);
        if (!_clip.Loop && !_finished && _time >= _clip.Duration)
        {
            _finished = true;
            var name = CurrentStateName!;
            if (c is not null && _state?.Next is { } next && c.States.TryGetValue(next, out var ns)) EnterState(ns);
            else if (c is not null && RestingState(c) is { } rest && rest != _state) EnterState(rest);
            ClipFinished?.Invoke(name);
        }
        Apply();
    }

    private bool IsResting(AnimatorController.State s) => s.Resting || s.Name == _controller?.DefaultState;

    private AnimatorController.State? RestingState(AnimatorController c)
    {
        foreach (var (param, value, state) in c.BoolRules)
            if ((param < _bools.Length && _bools[param]) == value) return state;
        return c.DefaultState is { } d ? c.States[d] : null;
    }

    private void EnterState(AnimatorController.State s)
    {
        _state = s;
        _clip = s.Clip;
        _time = 0;
        _finished = false;
        Apply();
    }

    private void Apply()
    {
        if (_clip is null) return;
        var r = Renderer;
        if (r is not null) r.Sprite = _clip.FrameAt(_time);
    }
}
