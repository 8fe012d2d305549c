using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core;

/// <summary>
/// A millisecond cool-down: it begins <see cref="start"/> ms after <see cref="creat"/> and lasts <see cref="len"/> ms
/// (a negative length never completes). Measured against <see cref="time"/>, the play clock, which only the run
/// timer advances (one floor(step × 1000) per physics step while a run plays): it stands still outside runs and
/// while paused. Subclasses swap the clock.
/// </summary>
public class CDData : IEquatable<CDData>
{
    private static readonly HostLocal<int> s_time = new();

    /// <summary>The play clock in milliseconds.</summary>
    public static int time { get => s_time.Value; set => s_time.Value = value; }

    public int start;
    public int len;
    public int creat;

    public CDData() { }

    public CDData(int len, int start = 0)
    {
        this.len = len;
        this.start = start;
    }

    public static CDData One => new(1);

    public static CDData Zero => new(0);

    public static CDData Min => new(-1);

    public int runTime => creat + start;

    public int endTime => creat + start + len;

    /// <summary>Milliseconds since it began (negative during the start delay).</summary>
    public int curLength => gettime() - creat - start;

    public int remindTime => endTime - gettime();

    /// <summary>0 to 1; 1 once the length has elapsed (so always 1 for a negative length).</summary>
    public float progress
    {
        get
        {
            int elapsed = curLength;
            if (elapsed >= len) return 1f;
            // Still in the start delay: not begun rather than a negative fraction.
            if (elapsed <= 0) return 0f;
            return (float)elapsed / len;
        }
    }

    public bool IsRuning => gettime() >= runTime;

    public bool IsComplete => len >= 0 && gettime() >= endTime;

    public override string ToString() => $"({start},{len},{curLength},{IsComplete})";

    /// <summary>The clock read when setting (<see cref="creat"/>).</summary>
    public virtual int curtime() => time;

    /// <summary>The clock read when asking how far it has got.</summary>
    public virtual int gettime() => time;

    /// <summary>Completes it now.</summary>
    public virtual void Clear() => creat = curtime() - start - len;

    public void Set(int len, int start = 0)
    {
        this.len = len;
        this.start = start;
        creat = curtime();
    }

    /// <summary>Seconds, rounded to milliseconds.</summary>
    public void SetF(float len, float start = 0f) => Set(ToMs(len), ToMs(start));

    public void SetLenOnly(int len) => this.len = len;

    public void SetLenOnly(float lenSeconds) => len = ToMs(lenSeconds);

    public void SetCDData(CDData other)
    {
        start = other.start;
        len = other.len;
        creat = other.creat;
    }

    public void AddLen(int l) => len += l;

    public void Reset(int off = 0) => creat = curtime() + off;

    /// <summary>Moves on to the next period of a repeating cool-down.</summary>
    public void AddRunLength() => creat += len;

    public virtual bool Equals(CDData? other)
        => other is not null && other.GetType() == GetType() && start == other.start && len == other.len && creat == other.creat;

    public override bool Equals(object? obj) => Equals(obj as CDData);

    public override int GetHashCode() => HashCode.Combine(start, len, creat);

    public CDData Clone() => (CDData)MemberwiseClone();

    private static int ToMs(float seconds) => (int)Math.Round(seconds * 1000.0);
}

/// <summary>A cool-down on real time since start-up, for effects that must run while the game is paused.</summary>
public class CDDataRender : CDData
{
    public CDDataRender() { }

    public CDDataRender(int len, int start = 0) : base(len, start) { }

    public static int RealtimeMs => (int)Math.Round(Time.RealtimeSinceStartup * 1000.0);

    public override int curtime() => RealtimeMs;

    public override int gettime() => RealtimeMs;
}

/// <summary>A cool-down on the play clock whose elapsed time runs at <see cref="scale"/> / 1000 of it.</summary>
public class CDDataScale : CDData
{
    public int scale = 1000;

    public CDDataScale() { }

    public CDDataScale(int len, int start = 0, int scale = 1000) : base(len, start) => this.scale = scale;

    public override int gettime()
    {
        int clock = time;
        // Math.Round rounds halves to even; the quotient of two integers is exact at the halves.
        return clock + (int)Math.Round((scale - 1000) * (double)(clock - creat) / 1000.0);
    }

    public override bool Equals(CDData? other) => base.Equals(other) && ((CDDataScale)other!).scale == scale;

    public override bool Equals(object? obj) => Equals(obj as CDData);

    public override int GetHashCode() => HashCode.Combine(base.GetHashCode(), scale);
}

/// <summary>A value that moves from <see cref="start"/> to <see cref="end"/> with a cool-down's progress.</summary>
public class CDSlider
{
    public float start;
    public float end;
    public CDData cd;

    public CDSlider() : this(0f, 1f, new CDData()) { }

    public CDSlider(float start, float end, CDData cd)
    {
        this.start = start;
        this.end = end;
        this.cd = cd;
    }

    public float value => start + (end - start) * cd.progress;
}
