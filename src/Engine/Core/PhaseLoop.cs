using System.Runtime.CompilerServices;

namespace Lanternfall.Engine.Core;

/// <summary>The three per-frame phases of the component lifecycle.</summary>
public enum Phase
{
    FixedUpdate,
    Update,
    LateUpdate,
}

/// <summary>
/// A system's own loop over its own data, run once in every pass of <see cref="Phase"/>, right after that pass's
/// components (and before the host's engine systems). For crowds: a thousand pooled objects that each need a little
/// per-frame work cost one walk over a packed array instead of a thousand calls into objects spread over the heap.
/// One instance per host and type, from <see cref="PhaseLoops.Get{T}"/>; loops of a phase run in the order they were
/// first asked for.
/// </summary>
public abstract class PhaseLoop
{
    internal WorldState? _world;
    internal int _generation;

    public abstract Phase Phase { get; }

    /// <summary>The number of the pass of <see cref="Phase"/> being run (or last run); grows by one per pass.</summary>
    protected int CurrentPass { get; private set; }

    internal void RunPass(int pass)
    {
        CurrentPass = pass;
        Run();
    }

    /// <summary>One pass. Exceptions thrown out of it end this loop's pass and are logged.</summary>
    protected abstract void Run();

    /// <summary>Room for <paramref name="count"/> entries, made at load so a crowd does not grow the loop in play.</summary>
    internal virtual void Reserve(int count) { }

    /// <summary>The pass count of this loop's phase in its world: data added now joins from the next pass.</summary>
    protected int PassesBegun => _world?.Scheduler.PassesBegun(Phase) ?? 0;
}

/// <summary>
/// A <see cref="PhaseLoop"/> over entries kept in the order they were added: removal leaves a hole (so the order of
/// the rest never changes, and an entry removed mid-walk is simply skipped), and holes are squeezed out between walks
/// once they are half the list. An owner holds a handle to its entry that compaction does not change (the loop keeps
/// the handle's slot in its own table), so squeezing never touches the owners. An entry added during a pass of the
/// phase has <see cref="Entry.Pass"/> equal to that pass and must be left for the next one: the same rule as a
/// component switched on mid-phase.
/// </summary>
public abstract class PhaseLoop<TOwner, TData> : PhaseLoop where TOwner : class where TData : struct
{
    public struct Entry : IHandleEntry
    {
        public TOwner? Owner;
        /// <summary>The pass of the phase running (or last run) when the entry was added.</summary>
        public int Pass;
        public TData Data;

        int IHandleEntry.Handle { readonly get => _handle; set => _handle = value; }
        readonly bool IHandleEntry.IsHole => Owner is null;
        private int _handle;
    }

    private readonly HandleSlots<Entry> _slots = new(64);
    private int _walking;

    /// <summary>Live entries.</summary>
    public int Count => _slots.Live;

    /// <summary>Slots in use, holes included: the bound of a walk.</summary>
    protected int Length => _slots.Count;

    /// <summary>The entry at <paramref name="slot"/> (0 to <see cref="Length"/>). The reference is good until the next
    /// call that may add an entry (the array can grow): read it again after calling out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected ref Entry At(int slot) => ref _slots.Items[slot];

    /// <summary>The data of the entry <paramref name="handle"/> names (which must be held: see <see cref="Holds"/>).</summary>
    public ref TData Data(int handle) => ref _slots.Items[_slots.SlotOf(handle)].Data;

    /// <summary>Whether <paramref name="handle"/> names <paramref name="owner"/>'s live entry here.</summary>
    public bool Holds(TOwner owner, int handle)
        => _slots.SlotOf(handle) is >= 0 and var slot && ReferenceEquals(_slots.Items[slot].Owner, owner);

    internal override void Reserve(int count) => _slots.Reserve(count);

    /// <summary>Adds an entry at the end; returns its handle.</summary>
    public int Add(TOwner owner, in TData data)
    {
        int slot = _slots.Append(out int handle, maySqueeze: _walking == 0);
        ref var e = ref _slots.Items[slot];
        e.Owner = owner;
        e.Pass = PassesBegun;
        e.Data = data;
        return handle;
    }

    /// <summary>Removes <paramref name="owner"/>'s entry if <paramref name="handle"/> names it, and sets the handle to −1.</summary>
    public void Remove(TOwner owner, ref int handle)
    {
        if (Holds(owner, handle)) _slots.Remove(handle);
        handle = -1;
    }

    /// <summary>The walk of one pass (see <see cref="Length"/>, <see cref="At"/>, <see cref="PhaseLoop.CurrentPass"/>).</summary>
    protected abstract void Walk();

    protected sealed override void Run()
    {
        _walking++;
        try
        {
            Walk();
        }
        finally
        {
            _walking--;
        }
        // A hole costs the walk next to nothing; squeezing moves every entry after the first hole.
        if (_walking == 0 && _slots.ShouldSqueeze) _slots.Squeeze();
    }
}

/// <summary>The current host's phase loops.</summary>
public static class PhaseLoops
{
    private static class Holder<T> where T : PhaseLoop, new()
    {
        public static readonly HostLocal<T?> Slot = new();
    }

    /// <summary>This host's loop of type <typeparamref name="T"/>, made and scheduled the first time it is asked for.</summary>
    public static T Get<T>() where T : PhaseLoop, new()
    {
        ref var slot = ref Holder<T>.Slot.Ref;
        var world = HostContext.Current.World;
        var loop = slot;
        if (loop is not null && ReferenceEquals(loop._world, world) && loop._generation == world.Generation) return loop;
        loop = new T();
        loop._world = world;
        loop._generation = world.Generation;
        world.Scheduler.AddLoop(loop);
        slot = loop;
        return loop;
    }
}
