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
        _reserved = Math.Max(_reserved, count);
        _update.Reserve(count);
        _fixed.Reserve(count);
        _late.Reserve(count);
    }

    // The room asked for so far: the phase loops (of pooled crowds) get it too, also those made later.
    private int _reserved;

    public void RunFixedUpdate() => _fixed.Run(AllocationsByType);

    public void RunUpdate() => _update.Run(AllocationsByType);

    public void RunLateUpdate() => _late.Run(AllocationsByType);

    /// <summary>Passes of <paramref name="phase"/> begun so far (the one running counts).</summary>
    public int PassesBegun(Phase phase) => List(phase).Passes;

    public void AddLoop(PhaseLoop loop)
    {
        loop.Reserve(_reserved);
        List(loop.Phase).Loops.Add(loop);
    }

    private PhaseList List(Phase phase) => phase switch
    {
        Phase.FixedUpdate => _fixed,
        Phase.Update => _update,
        _ => _late,
    };

    public void Clear()
    {
        _update.Clear();
        _fixed.Clear();
        _late.Clear();
        _startQueue.Clear();
        _reserved = 0;
    }

    private sealed class PhaseList(int phase)
    {
        // Entries wrap the reference so stores skip the covariant array check.
        private struct Entry : IHandleEntry
        {
            public Component? C;
            public int Handle { get; set; }
            public readonly bool IsHole => C is null;
        }

        private const int PrefetchDistance = 8;

        // A component holds a handle to its entry (its _updateSlot, _fixedSlot or _lateSlot), and the list keeps the
        // handle's place: squeezing holes out moves entries without touching the components, which lie all over
        // the heap (a pooled crowd's trails: thousands of misses every few frames).
        private readonly HandleSlots<Entry> _slots = new(256);
        private int _running;

        private void Call(Component c)
        {
            switch (phase)
            {
                case 0: c.CallUpdate(); break;
                case 1: c.CallFixedUpdate(); break;
                default: c.CallLateUpdate(); break;
            }
        }

        public int Count => _slots.Live;

        public void Reserve(int count)
        {
            foreach (var loop in Loops) loop.Reserve(count);
            _slots.Reserve(count);
        }

        private bool Holds(Component c, int handle)
            => _slots.SlotOf(handle) is >= 0 and var slot && ReferenceEquals(_slots.Items[slot].C, c);

        public void Add(Component c, ref int handle)
        {
            if (Holds(c, handle)) return;
            // Objects switched off and on again between passes leave holes: reuse them before growing.
            int slot = _slots.Append(out handle, maySqueeze: _running == 0);
            _slots.Items[slot].C = c;
        }

        public void Remove(Component c, ref int handle)
        {
            if (handle < 0) return;
            // Only ever clear our own entry: a component registered with an earlier world carries a handle that
            // means nothing here and must not knock out whoever holds that handle now.
            if (Holds(c, handle)) _slots.Remove(handle);
            handle = -1;
        }

        /// <summary>The system loops of this phase, run after its components in every pass.</summary>
        public readonly List<PhaseLoop> Loops = new();

        public int Passes;

        public void Run(Dictionary<string, long>? allocations)
        {
            Passes++;
            _running++;
            try
            {
                // One loop per phase, so the call is direct and the loop carries no probe test.
                if (allocations is not null) RunProbed(allocations);
                else if (phase == 0) RunPlain<UpdateCall>();
                else if (phase == 1) RunPlain<FixedCall>();
                else RunPlain<LateCall>();
                RunLoops(allocations);
            }
            finally
            {
                _running--;
            }
            // A hole costs the walk next to nothing; squeezing moves every entry after the first hole.
            if (_running == 0 && _slots.ShouldSqueeze) _slots.Squeeze();
        }

        private interface IPhaseCall
        {
            void Call(Component c);
        }

        private struct UpdateCall : IPhaseCall
        {
            public void Call(Component c) => c.CallUpdate();
        }

        private struct FixedCall : IPhaseCall
        {
            public void Call(Component c) => c.CallFixedUpdate();
        }

        private struct LateCall : IPhaseCall
        {
            public void Call(Component c) => c.CallLateUpdate();
        }

        private void RunPlain<T>() where T : struct, IPhaseCall
        {
            int n = _slots.Count;
            for (int i = 0; i < n; i++)
            {
                var items = _slots.Items; // a call may have grown it
                // The components lie all over the heap: start loading one a few entries ahead, so its call
                // does not wait on memory.
                if (i + PrefetchDistance < n) Prefetch.Object(items[i + PrefetchDistance].C);
                var c = items[i].C;
                if (c is null) continue;
                if (!c._started)
                {
                    // Enabled since the start queue last ran (e.g. during this phase): Start first.
                    c.RunStart();
                    if (_slots.Items[i].C != c) continue;
                }
                try
                {
                    default(T).Call(c);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, c.GameObject.Name);
                }
            }
        }

        private void RunLoops(Dictionary<string, long>? allocations)
        {
            var loops = Loops;
            for (int i = 0; i < loops.Count; i++)
            {
                var loop = loops[i];
                long a0 = allocations is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    loop.RunPass(Passes);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, loop.GetType().Name);
                }
                if (allocations is not null)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                    if (bytes > 0)
                    {
                        string key = loop.GetType().Name + " (loop)";
                        allocations[key] = allocations.GetValueOrDefault(key) + bytes;
                    }
                }
            }
        }

        private void RunProbed(Dictionary<string, long> allocations)
        {
            int n = _slots.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _slots.Items[i].C;
                if (c is null) continue;
                if (!c._started)
                {
                    c.RunStart();
                    if (_slots.Items[i].C != c) continue;
                }
                try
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
                catch (Exception e)
                {
                    EngineLog.Exception(e, c.GameObject.Name);
                }
            }
        }

        public void Clear()
        {
            _slots.Clear();
            Loops.Clear();
        }
    }
}
