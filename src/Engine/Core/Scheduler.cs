namespace Lanternfall.Engine.Core;

/// <summary>
/// Per-phase lists of live components. Removal leaves a hole, so the order of the others never changes and a
/// component switched off mid-phase is simply skipped; holes are compacted after a phase once they are a good share
/// of the list, so a crowd that loses a few members every frame is not moved every frame.
/// Components switched on during a phase are appended and first run in the next pass of that phase.
/// </summary>
internal sealed class Scheduler
{
    private readonly PhaseList _update = new(0), _fixed = new(1), _late = new(2);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();

    public int UpdateCount => _update.Count;

    /// <summary>While set, the bytes each component type allocates in its phase methods are added up here
    /// (diagnostics: finding what allocates per frame).</summary>
    public Dictionary<string, long>? AllocationsByType;

    public void Register(Component c)
    {
        var info = c._typeInfo;
        if (info.HasUpdate) _update.Add(c, ref c._updateSlot);
        if (info.HasFixedUpdate) _fixed.Add(c, ref c._fixedSlot);
        if (info.HasLateUpdate) _late.Add(c, ref c._lateSlot);
    }

    public void Unregister(Component c)
    {
        _update.Remove(c, ref c._updateSlot);
        _fixed.Remove(c, ref c._fixedSlot);
        _late.Remove(c, ref c._lateSlot);
    }

    public void QueueStart(Component c)
    {
        c._startQueued = true;
        _startQueue.Add(c);
    }

    /// <summary>Runs Start for everything queued so far (and for what those Starts enable in turn).</summary>
    public void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                if (c.IsDestroyed) { c._startQueued = false; continue; }
                c.RunStart();
                // Disabled before Start: it waits for the next OnEnable.
            }
            _startBatch.Clear();
        }
    }

    /// <summary>Room for <paramref name="count"/> components in each phase, so a crowd joining in the middle of a
    /// pass (bullets fired from an update) does not grow the lists in play.</summary>
    public void Reserve(int count)
    {
        _update.Reserve(count);
        _fixed.Reserve(count);
        _late.Reserve(count);
    }

    public void RunFixedUpdate() => _fixed.Run(AllocationsByType);

    public void RunUpdate() => _update.Run(AllocationsByType);

    public void RunLateUpdate() => _late.Run(AllocationsByType);

    public void Clear()
    {
        _update.Clear();
        _fixed.Clear();
        _late.Clear();
        _startQueue.Clear();
    }

    private sealed class PhaseList(int phase)
    {
        // Entries wrap the reference so stores skip the covariant array check.
        private struct Entry
        {
            public Component? C;
        }

        private const int PrefetchDistance = 8;

        private Entry[] _items = new Entry[256];
        private int _count;
        private int _holes;
        private int _running;

        private void SetSlot(Component c, int i)
        {
            switch (phase)
            {
                case 0: c._updateSlot = i; break;
                case 1: c._fixedSlot = i; break;
                default: c._lateSlot = i; break;
            }
        }

        private void Call(Component c)
        {
            switch (phase)
            {
                case 0: c.CallUpdate(); break;
                case 1: c.CallFixedUpdate(); break;
                default: c.CallLateUpdate(); break;
            }
        }

        public int Count => _count - _holes;

        public void Reserve(int count)
        {
            if (_items.Length < count) Array.Resize(ref _items, count);
        }

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0 && slot < _count && ReferenceEquals(_items[slot].C, c)) return;
            // Objects switched off and on again between passes leave holes: reuse them before growing.
            if (_count == _items.Length && _holes > 0 && _running == 0) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            slot = _count;
            _items[_count++].C = c;
        }

        public void Remove(Component c, ref int slot)
        {
            if (slot < 0) return;
            // Only ever clear our own entry: a component registered with an earlier world carries a slot that
            // means nothing here and must not knock out whoever holds that slot now.
            if (slot < _count && ReferenceEquals(_items[slot].C, c))
            {
                _items[slot].C = null;
                _holes++;
            }
            slot = -1;
        }

        public void Run(Dictionary<string, long>? allocations)
        {
            _running++;
            try
            {
                int n = _count;
                for (int i = 0; i < n; i++)
                {
                    var items = _items; // a call may have grown it
                    // The components lie all over the heap: start loading one a few entries ahead, so its call
                    // does not wait on memory (the loop's own cost in a crowd was that wait).
                    if (i + PrefetchDistance < n) Prefetch.Object(items[i + PrefetchDistance].C);
                    var c = items[i].C;
                    if (c is null) continue;
                    if (!c._started)
                    {
                        // Enabled since the start queue last ran (e.g. during this phase): Start first.
                        c.RunStart();
                        if (_items[i].C != c) continue;
                    }
                    try
                    {
                        if (allocations is null) Call(c);
                        else
                        {
                            long a0 = GC.GetAllocatedBytesForCurrentThread();
                            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                            Call(c);
                            long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                            string? key = null;
                            if (bytes > 0)
                            {
                                key = c.GetType().Name + (phase == 0 ? ".Update" : phase == 1 ? ".FixedUpdate" : ".LateUpdate");
                                allocations[key] = allocations.GetValueOrDefault(key) + bytes;
                            }
                            // Calls over 2 ms are kept by name as well, with their frame: what a slow frame spent.
                            if (ticks * 500 > System.Diagnostics.Stopwatch.Frequency)
                            {
                                key ??= c.GetType().Name + (phase == 0 ? ".Update" : phase == 1 ? ".FixedUpdate" : ".LateUpdate");
                                allocations[$"slow call {key} at frame {Time.FrameCount}: {ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:0.0} ms"] = 0;
                            }
                        }
                    }
                    catch (Exception e)
                    {
                        EngineLog.Exception(e, c.GameObject.Name);
                    }
                }
            }
            finally
            {
                _running--;
            }
            if (_running == 0 && _holes > 32 && _holes * 8 > _count) Compact();
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r].C;
                if (c is null) continue;
                if (w != r)
                {
                    _items[w].C = c;
                    SetSlot(c, w);
                }
                w++;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }

        public void Clear()
        {
            Array.Clear(_items, 0, _count);
            _count = 0;
            _holes = 0;
        }
    }
}
