namespace Lanternfall.Engine.Rendering;

/// <summary>A frame animation clip: sprites shown in turn at <see cref="FrameRate"/> frames per second.</summary>
public sealed class SpriteAnimation
{
    public SpriteAnimation(string name, IReadOnlyList<Sprite> frames, float frameRate = 8f, bool loop = true)
    {
        if (frames.Count == 0) throw new ArgumentException("a clip needs at least one frame", nameof(frames));
        Name = name;
        Frames = frames.ToArray();
        FrameRate = frameRate > 0 ? frameRate : 8f;
        Loop = loop;
    }

    public string Name { get; }

    public Sprite[] Frames { get; }

    public float FrameRate { get; }

    public bool Loop { get; }

    public float Duration => Frames.Length / FrameRate;

    /// <summary>The frame shown <paramref name="time"/> seconds after the start (held on the last one when not looping).</summary>
    public int FrameIndexAt(float time)
    {
        int i = (int)MathF.Floor(time * FrameRate);
        if (i < 0) return 0;
        return Loop ? i % Frames.Length : Math.Min(i, Frames.Length - 1);
    }

    public Sprite FrameAt(float time) => Frames[FrameIndexAt(time)];
}

/// <summary>
/// Shared animation graph: states (a clip each), bool rules that pick the resting state, and triggers that jump to
/// a state. A state whose clip does not loop plays once, then goes to its next state (or back to what the bools pick).
/// Bools move only between resting states (the default and those named by bool rules).
/// </summary>
public sealed class AnimatorController
{
    internal sealed class State
    {
        public required string Name;
        public required SpriteAnimation Clip;
        public string? Next;
        public float Speed = 1f;
        public bool Interruptible;
        // Named by a bool rule or the default: the bools may move away from it. Other looping states stay until a
        // trigger or Play (a "dead" pose reached after a one-shot).
        public bool Resting;
    }

    internal readonly Dictionary<string, State> States = new(StringComparer.Ordinal);
    internal readonly List<(int param, bool value, State state)> BoolRules = new();
    internal readonly Dictionary<string, State> TriggerRules = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, int> BoolParams = new(StringComparer.Ordinal);

    public string? DefaultState { get; private set; }

    /// <summary>Adds a state; the first one added is the default. <paramref name="interruptible"/> lets bool changes end a one-shot early.</summary>
    public AnimatorController AddState(string name, SpriteAnimation clip, string? next = null, float speed = 1f, bool interruptible = false)
    {
        States[name] = new State { Name = name, Clip = clip, Next = next, Speed = speed, Interruptible = interruptible };
        DefaultState ??= name;
        return this;
    }

    public AnimatorController SetDefault(string state)
    {
        Require(state);
        DefaultState = state;
        return this;
    }

    /// <summary>While bool <paramref name="param"/> equals <paramref name="value"/>, rest in <paramref name="state"/>; earlier rules win.</summary>
    public AnimatorController WhenBool(string param, bool value, string state)
    {
        var s = Require(state);
        s.Resting = true;
        BoolRules.Add((ParamIndex(param), value, s));
        return this;
    }

    /// <summary>Trigger <paramref name="trigger"/> starts <paramref name="state"/> from its first frame.</summary>
    public AnimatorController OnTrigger(string trigger, string state)
    {
        TriggerRules[trigger] = Require(state);
        return this;
    }

    public bool HasState(string name) => States.ContainsKey(name);

    internal int ParamIndex(string name)
    {
        if (!BoolParams.TryGetValue(name, out int i))
        {
            i = BoolParams.Count;
            BoolParams[name] = i;
        }
        return i;
    }

    private State Require(string state) => States.TryGetValue(state, out var s) ? s : throw new ArgumentException($"no state '{state}'", nameof(state));
}
