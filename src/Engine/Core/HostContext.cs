using System.Runtime.CompilerServices;

namespace Lanternfall.Engine.Core;

/// <summary>
/// Everything a run of the loop owns that would otherwise be process-wide. A <see cref="GameHost"/> claims one when
/// it is created and closes it when disposed; the next host (or code that runs with no host at all) starts from a
/// fresh one, so nothing outlives a host. Set-up done before the first host exists (settings loaded, scenes
/// registered, options applied by the executable) lands in a context no host owns yet, and the next host claims it;
/// a context already owned by another host is closed instead, never shared. Class-wide accessors (the
/// <c>Instance</c> holders, the clocks, the bus) are views of <see cref="Current"/>, stored in
/// <see cref="HostLocal{T}"/> slots; the clocks and the object world, read thousands of times a frame, have fields.
/// </summary>
public sealed class HostContext
{
    [ProcessConstant("the registry of contexts itself: replaced, never shared, when a host opens or closes")]
    private static HostContext? s_current;

    [ProcessConstant("slot numbers of HostLocal fields; a numbering of code, not of state")]
    private static int s_slotCount;

    private object?[] _slots = new object?[Math.Max(64, Volatile.Read(ref s_slotCount))];
    private readonly List<Action> _teardown = new();
    private bool _closed;

    internal readonly TimeState Time = new();
    internal readonly WorldState World = new();
    internal Action<LogLevel, string>? LogListeners;

    private HostContext() { }

    /// <summary>The context of the live host, or a fresh one when none is open.</summary>
    public static HostContext Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => s_current ?? StartFresh();
    }

    /// <summary>The current context if there is one; never makes one (other threads, the log).</summary>
    internal static HostContext? Peek => Volatile.Read(ref s_current);

    // Two threads that find no context agree on one (the loop is single-threaded; this only keeps a stray read on
    // another thread from splitting the state in two).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static HostContext StartFresh()
    {
        var fresh = new HostContext();
        return Interlocked.CompareExchange(ref s_current, fresh, null) ?? fresh;
    }

    /// <summary>The host that owns this context; null while only set-up code has run.</summary>
    public GameHost? Host { get; private set; }

    /// <summary>Closes the current context and makes a fresh one current.</summary>
    public static HostContext Open()
    {
        s_current?.Close();
        return s_current = new HostContext();
    }

    /// <summary>
    /// Closes the current context when no host owns it: what code ran without a host (a test without one, set-up
    /// that never started a host) is forgotten. A host's own context closes only with the host.
    /// </summary>
    public static void CloseUnowned()
    {
        if (Peek is { Host: null } ambient) ambient.Close();
    }

    /// <summary>Gives <paramref name="host"/> the current context when no host owns it, else a fresh one.</summary>
    internal static HostContext Claim(GameHost host)
    {
        var context = s_current is { Host: null } ambient ? ambient : Open();
        context.Host = host;
        return context;
    }

    /// <summary>Runs teardown hooks (last registered first) and forgets every slot; the next read sees a fresh context.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        // Hooks may still read host state (a scene torn down reads its clocks), so the slots go last.
        for (int i = _teardown.Count - 1; i >= 0; i--)
        {
            try { _teardown[i](); }
            catch (Exception e) { EngineLog.Exception(e, "host teardown"); }
        }
        _teardown.Clear();
        if (ReferenceEquals(s_current, this)) s_current = null;
        Array.Clear(_slots);
        Host = null;
    }

    public bool IsClosed => _closed;

    /// <summary>Registers work to run when this context closes (a scene torn down, a bus cleared).</summary>
    public void OnClose(Action teardown) => _teardown.Add(teardown);

    internal static int AllocateSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    // Each slot number belongs to one HostLocal<T>, so what sits in it is always that one's box: no type test.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal HostLocal<T>.Box Slot<T>(int id, Func<T>? factory)
    {
        var slots = _slots;
        return (uint)id < (uint)slots.Length && slots[id] is { } box ? Unsafe.As<HostLocal<T>.Box>(box) : NewSlot(id, factory);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private HostLocal<T>.Box NewSlot<T>(int id, Func<T>? factory)
    {
        if (id >= _slots.Length) Array.Resize(ref _slots, Math.Max(id + 1, _slots.Length * 2));
        var box = new HostLocal<T>.Box(factory is null ? default! : factory());
        // The factory may itself have filled this slot (through a view of the same value): keep the first.
        if (_slots[id] is { } made) return Unsafe.As<HostLocal<T>.Box>(made);
        _slots[id] = box;
        return box;
    }
}

/// <summary>
/// A class-wide value that belongs to the current host: declare it <c>static readonly</c> and read or write
/// <see cref="Value"/>. Each host starts from the factory's value (or default); writes never allocate.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly int _id;
    private readonly Func<T>? _factory;

    public HostLocal(Func<T>? factory = null)
    {
        _id = HostContext.AllocateSlot();
        _factory = factory;
    }

    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => HostContext.Current.Slot(_id, _factory).Value;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set => HostContext.Current.Slot(_id, _factory).Value = value;
    }

    /// <summary>The storage cell, for hot paths that read or write many times per frame.</summary>
    public ref T Ref => ref HostContext.Current.Slot(_id, _factory).Value;

    internal sealed class Box
    {
        public T Value;

        public Box(T value) => Value = value;
    }
}

/// <summary>
/// Marks a static field or settable property that may outlive a host because it holds no per-run state (a cache of
/// pure results, a table built once from code). The reason is required and is read by reviewers and by the test
/// that guards against new process-wide state.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ProcessConstantAttribute : Attribute
{
    public ProcessConstantAttribute(string reason) => Reason = reason;

    public string Reason { get; }
}
