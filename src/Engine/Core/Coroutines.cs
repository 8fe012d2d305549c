using System.Collections;

namespace Lanternfall.Engine.Core;

/// <summary>Handle of a running routine. Stopping a finished or already stopped handle does nothing.</summary>
public sealed class Coroutine
{
    [ProcessConstant("a handle that is done from the start; nothing ever changes it")]
    internal static readonly Coroutine Finished = new() { IsDone = true };

    internal Component? Owner;
    // The routine being stepped, and the routines it was yielded from (made only when a routine yields another:
    // most never do, and a routine started per use then costs its handle and iterator only).
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _outer;

    internal int Depth => Top is null ? 0 : 1 + (_outer?.Count ?? 0);

    internal void Push(IEnumerator routine)
    {
        if (Top is not null) (_outer ??= new Stack<IEnumerator>(2)).Push(Top);
        Top = routine;
    }

    internal IEnumerator Pop()
    {
        var top = Top!;
        Top = _outer is { Count: > 0 } outer ? outer.Pop() : null;
        return top;
    }
    internal object? Wait;         // what the routine yielded last
    internal double WaitUntilTime; // for timed waits, on the clock the wait names
    internal int ResumeFrame;      // a plain yield resumes in a later frame than the one it was made in
    internal bool Stepping;        // inside its own MoveNext: disposal waits until the step returns

    public bool IsDone { get; internal set; }
}

/// <summary>Scaled-time wait: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Real-time wait: runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Base for custom waits: the routine resumes on the first frame where <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>
/// Steps routines on the main loop: plain yields and timed waits after Update, end-of-frame waits after rendering,
/// fixed-update waits after each physics step. A routine's first step runs inside StartCoroutine.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Coroutine> _afterFixed = new();
    private readonly List<Coroutine> _batch = new();

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        owner._routineCount++;
        owner.GameObject._routineCount++;
        co.Push(routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Ends a routine and disposes the iterators it drops, innermost first, so their <c>finally</c> blocks run (a
    /// flag flipped for the routine's length is put back). A routine stopped from inside its own step is disposed
    /// once that step returns.
    /// </summary>
    public void Stop(Coroutine? co)
    {
        if (co is null || co.IsDone) return;
        Finish(co);
        if (!co.Stepping) DisposeStack(co);
    }

    private static void DisposeStack(Coroutine co)
    {
        while (co.Depth > 0)
        {
            if (co.Pop() is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { EngineLog.Exception(e, "stopped coroutine"); }
        }
    }

    private static void Finish(Coroutine co)
    {
        co.IsDone = true;
        if (co.Owner is { } owner)
        {
            owner._routineCount--;
            owner.GameObject._routineCount--;
        }
        co.Owner = null;
    }

    public void StopAllOwnedBy(Component c)
    {
        if (c._routineCount == 0) return;
        // By index: a finally block run by a stop may start another routine.
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == c) Stop(_running[i]);
    }

    // Pooled objects are switched off by the hundred and rarely own routines: skip the scan when none do.
    public void StopAllOwnedBy(GameObject go)
    {
        if (go._routineCount == 0) return;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner is { } owner && owner.GameObject == go) Stop(_running[i]);
    }

    /// <summary>After Update: resume everything whose wait is over.</summary>
    public void RunFrame()
    {
        _batch.AddRange(_running);
        foreach (var co in _batch)
        {
            if (co.IsDone) continue;
            if (IsReady(co)) Advance(co);
        }
        _batch.Clear();
        _running.RemoveAll(static c => c.IsDone);
    }

    public void RunEndOfFrame() => RunQueue(_endOfFrame);

    public void RunAfterFixedStep() => RunQueue(_afterFixed);

    private void RunQueue(List<Coroutine> queue)
    {
        if (queue.Count == 0) return;
        _batch.AddRange(queue);
        queue.Clear();
        foreach (var co in _batch)
            if (!co.IsDone) Advance(co);
        _batch.Clear();
    }

    private static bool IsReady(Coroutine co)
    {
        switch (co.Wait)
        {
            case WaitForSeconds:
                return Time.ElapsedTime >= co.WaitUntilTime;
            case WaitForSecondsRealtime:
                return Time.RealtimeSinceStartup >= co.WaitUntilTime;
            case WaitForEndOfFrame:
            case WaitForFixedUpdate:
                return false; // resumed from their own queues
            case WaitUntil wu:
                return wu.Predicate();
            case WaitWhile ww:
                return !ww.Predicate();
            case Coroutine other:
                return other.IsDone;
            case CustomYieldInstruction cy:
                return !cy.KeepWaiting;
            default:
                return Time.FrameCount >= co.ResumeFrame;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (co.Owner is null || co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
            {
                Stop(co);
                return;
            }
            var top = co.Top!;
            bool more;
            co.Stepping = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                co.Stepping = false;
                EngineLog.Exception(e, co.Owner?.GameObject.Name ?? "coroutine");
                Stop(co);
                return;
            }
            co.Stepping = false;
            if (co.IsDone)
            {
                DisposeStack(co); // stopped from inside its own step
                return;
            }
            if (!more)
            {
                co.Pop();
                (top as IDisposable)?.Dispose();
                if (co.Depth == 0)
                {
                    Finish(co);
                    return;
                }
                continue; // the outer routine goes on at once
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                co.Push(nested);
                continue;
            }
            co.Wait = y;
            switch (y)
            {
                case WaitForSeconds w:
                    co.WaitUntilTime = Time.ElapsedTime + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    co.WaitUntilTime = Time.RealtimeSinceStartup + w.Seconds;
                    break;
                case WaitForEndOfFrame:
                    _endOfFrame.Add(co);
                    break;
                case WaitForFixedUpdate:
                    _afterFixed.Add(co);
                    break;
                default:
                    co.ResumeFrame = Time.FrameCount + 1;
                    break;
            }
            return;
        }
    }

    public void Clear()
    {
        foreach (var co in _running.ToArray()) Stop(co);
        _running.Clear();
        _endOfFrame.Clear();
        _afterFixed.Clear();
    }
}
