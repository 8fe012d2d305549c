namespace Lanternfall.Engine.Core;

/// <summary>An entry of <see cref="HandleSlots{TEntry}"/>: a hole once cleared, and the handle that names it.</summary>
internal interface IHandleEntry
{
    bool IsHole { get; }
    int Handle { get; set; }
}

/// <summary>
/// Entries in add order, each named by a handle its owner keeps. Removing leaves a hole (the order of the rest is
/// kept, a walk just skips it); squeezing the holes out moves entries and renames them in the handle table only, so
/// owners spread over the heap are never touched. Handles are reused.
/// </summary>
internal sealed class HandleSlots<TEntry>(int capacity) where TEntry : struct, IHandleEntry
{
    /// <summary>The entries; slots 0 to <see cref="Count"/> are in use (holes included). Read it again after a call
    /// that may add (it can grow).</summary>
    public TEntry[] Items = new TEntry[capacity];

    /// <summary>Slots in use, holes included: the bound of a walk.</summary>
    public int Count;

    public int Holes;

    // Handle → slot (−1 once removed), and the handles free for reuse.
    private int[] _slotOf = new int[capacity];
    private int[] _freeHandles = new int[capacity];
    private int _handleCount, _freeCount;

    public int Live => Count - Holes;

    /// <summary>Worth squeezing: a hole costs a walk next to nothing, a squeeze moves everything after the first hole.</summary>
    public bool ShouldSqueeze => Holes > 32 && Holes * 2 > Count;

    public void Reserve(int count)
    {
        if (Items.Length < count) Array.Resize(ref Items, count);
        if (_slotOf.Length < count) Array.Resize(ref _slotOf, count);
        if (_freeHandles.Length < count) Array.Resize(ref _freeHandles, count);
    }

    /// <summary>The slot of the live entry <paramref name="handle"/> names, or −1 (out of range, or removed).</summary>
    public int SlotOf(int handle) => (uint)handle < (uint)_handleCount ? _slotOf[handle] : -1;

    /// <summary>Adds an empty entry at the end and returns its slot; <paramref name="handle"/> names it. When full,
    /// holes are squeezed out first if <paramref name="maySqueeze"/> (not during a walk).</summary>
    public int Append(out int handle, bool maySqueeze)
    {
        if (Count == Items.Length && Holes > 0 && maySqueeze) Squeeze();
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        if (_freeCount > 0) handle = _freeHandles[--_freeCount];
        else
        {
            if (_handleCount == _slotOf.Length)
            {
                Array.Resize(ref _slotOf, _slotOf.Length * 2);
                Array.Resize(ref _freeHandles, _freeHandles.Length * 2);
            }
            handle = _handleCount++;
        }
        int slot = Count++;
        _slotOf[handle] = slot;
        Items[slot] = default;
        Items[slot].Handle = handle;
        return slot;
    }

    /// <summary>Clears the live entry <paramref name="handle"/> names (see <see cref="SlotOf"/>) to a hole.</summary>
    public void Remove(int handle)
    {
        Items[_slotOf[handle]] = default;
        _slotOf[handle] = -1;
        _freeHandles[_freeCount++] = handle;
        Holes++;
    }

    public void Squeeze()
    {
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            if (Items[r].IsHole) continue;
            if (w != r)
            {
                Items[w] = Items[r];
                _slotOf[Items[w].Handle] = w;
            }
            w++;
        }
        Array.Clear(Items, w, Count - w);
        Count = w;
        Holes = 0;
    }

    public void Clear()
    {
        Array.Clear(Items, 0, Count);
        Count = 0;
        Holes = 0;
        _handleCount = 0;
        _freeCount = 0;
    }
}
