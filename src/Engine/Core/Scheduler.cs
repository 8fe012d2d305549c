namespace Lanternfall.Engine.Core;

/// <summary>
/// Per-phase lists of live components. Removal leaves a hole that is compacted after the phase, so the order of
/// the others never changes and a component switched off mid-phase is simply skipped.
/// Components switched on during a phase are appended and first run in the next pass of that phase.
/// </summary>
internal sealed class Scheduler
{
    private readonly PhaseList _update = new(0), _fixed = new(1), _late = new(2);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();

    public int UpdateCount => _update.Count;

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

    public void RunFixedUpdate() => _fixed.Run();

    public void RunUpdate() => _update.Run();

    public void RunLateUpdate() => _late.Run();

    public void Clear()
    {
        _update.Clear();
        _fixed.Clear();
        _late.Clear();
        _startQueue.Clear();
    }

    private sealed class PhaseList(int phase)
    {
        private Component?[] _items = new Component?[256];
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

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0 && slot < _count && ReferenceEquals(_items[slot], c)) return;
            // Objects switched off and on again between passes leave holes: reuse them before growing.
            if (_count == _items.Length && _holes > 0 && _running == 0) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            slot = _count;
            _items[_count++] = c;
        }

        public void Remove(Component c, ref int slot)
        {
            if (slot < 0) return;
            // Only ever clear our own entry: a component registered with an earlier world carries a slot that
            // means nothing here and must not knock out whoever holds that slot now.
            if (slot < _count && ReferenceEquals(_items[slot], c))
            {
                _items[slot] = null;
                _holes++;
            }
            slot = -1;
        }

        public void Run()
        {
            _running++;
            try
            {
                int n = _count;
                for (int i = 0; i < n; i++)
                {
                    var c = _items[i];
                    if (c is null) continue;
                    if (!c._started)
                    {
                        // Enabled since the start queue last ran (e.g. during this phase): Start first.
                        c.RunStart();
                        if (_items[i] != c) continue;
                    }
                    try
                    {
                        Call(c);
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
            if (_running == 0 && _holes > 0) Compact();
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                if (w != r)
                {
                    _items[w] = c;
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
