using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Moves every registered <see cref="MoveComponent2D"/> once per physics step: exponential drag, direct position
/// write, optional facing; then calls the movers that asked for per-step logic. One loop over a struct array of
/// movers (velocity, drag, flags and transform side by side, in registration order) for thousands of movers,
/// allocation-free. The lists belong to the host and are re-created empty when the battle scene's system object is
/// created, so movers of an earlier scene are never stepped.
/// </summary>
public class MoveSystem2D : Component
{
    private const float Rad2Deg = 57.29578f;

    // How many movers ahead the passes ask for the next transform or callback object: thousands of them lie
    // scattered over the heap, and each would otherwise be a wait on memory.
    private const int PrefetchAhead = 8;
    private static readonly Vector3 FacingLeftScale = new(1f, -1f, 1f);

    // This host's movers; re-created empty when the battle scene's system object is created.
    // A mover holds a handle; DenseOf maps it to its slot, so squeezing the holes out of the arrays rewrites that
    // small table instead of reaching into thousands of components.
    internal sealed class Lists
    {
        public MoverSlot[] Slots = new MoverSlot[1024];
        public int Count;
        public UpdateEntry[] Update = new UpdateEntry[1024];
        public int UpdateCount;
        public int[] DenseOf = new int[1024];
        public int[] FreeHandles = new int[1024];
        public int FreeCount, HandleCount;
        public readonly List<MoveComponent2D> Joining = new(1024);
        public int MoveHoles, UpdateHoles;
        public bool Stepping;

        public Lists()
        {
            MoveView = new View(this, false);
            UpdateView = new View(this, true);
        }

        public readonly View MoveView, UpdateView;

        public ref MoverSlot SlotOf(int handle) => ref Slots[DenseOf[handle]];

        public int NewHandle()
        {
            if (FreeCount > 0) return FreeHandles[--FreeCount];
            if (HandleCount == DenseOf.Length) Array.Resize(ref DenseOf, DenseOf.Length * 2);
            return HandleCount++;
        }

        public void FreeHandle(int handle)
        {
            if (FreeCount == FreeHandles.Length) Array.Resize(ref FreeHandles, FreeHandles.Length * 2);
            FreeHandles[FreeCount++] = handle;
        }
    }

    /// <summary>A mover's per-step callback as it was registered; a null callback is an empty entry.</summary>
    internal struct UpdateEntry
    {
        public IMoveUpdate? Callback;
        public IMoveUpdateAt? At;
        public MoveComponent2D? Owner;
        public int Handle;
    }

    /// <summary>A mover list in registration order; removed movers read as null until the next compaction.</summary>
    public sealed class View : IReadOnlyList<MoveComponent2D?>
    {
        private readonly Lists _lists;
        private readonly bool _update;

        internal View(Lists lists, bool update)
        {
            _lists = lists;
            _update = update;
        }

        public int Count => _update ? _lists.UpdateCount : _lists.Count;

        public MoveComponent2D? this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return _update ? _lists.Update[index].Owner : _lists.Slots[index].Owner;
            }
        }

        public IEnumerator<MoveComponent2D?> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private static readonly HostLocal<Lists> s_lists = new(() => new Lists());

    /// <summary>Every registered mover in registration order; removed movers leave a null until the next compaction.</summary>
    public static IReadOnlyList<MoveComponent2D?> moveComponents => s_lists.Value.MoveView;

    /// <summary>The registered movers whose <c>on_update</c> was set when they registered.</summary>
    public static IReadOnlyList<MoveComponent2D?> updateComponents => s_lists.Value.UpdateView;

    public static int Count
    {
        get
        {
            var s = s_lists.Value;
            return s.Count - s.MoveHoles;
        }
    }

    protected override void Awake()
    {
        ResetLists();
    }

    internal static void ResetLists()
    {
        var old = s_lists.Value;
        var fresh = new Lists();
        s_lists.Value = fresh;
        fresh.Joining.AddRange(old.Joining);
        // Movers still enabled join the new lists at the next late update.
        for (int i = 0; i < old.Count; i++)
        {
            var m = old.Slots[i].Owner;
            if (m is null) continue;
            Detach(old, m);
            if (m.IsActiveAndEnabled) QueueJoin(m);
        }
    }

    /// <summary>Queues an enabled mover to register at the system's next late update.</summary>
    internal static void QueueJoin(MoveComponent2D m)
    {
        if (m._joinQueued) return;
        m._joinQueued = true;
        s_lists.Value.Joining.Add(m);
    }

    // Once per frame: the movers enabled since the last one join, in the order they were enabled.
    protected override void LateUpdate()
    {
        var joining = s_lists.Value.Joining;
        for (int i = 0; i < joining.Count; i++)
        {
            var m = joining[i];
            if (!m._joinQueued) continue;
            m._joinQueued = false;
            if (!m.IsActiveAndEnabled) continue;
            m.IsInit = true;
            Register(m);
        }
        joining.Clear();
    }

    /// <summary>Appends an active mover (and, when its <c>on_update</c> is set, its callback). An inactive one is
    /// refused: nothing would take it out again, and the pass steps only live movers.</summary>
    public static void Register(MoveComponent2D m)
    {
        if (!m.IsActiveAndEnabled) return;
        var s = s_lists.Value;
        if (m._lists is not null && m._lists != s) Detach(m._lists, m);
        if (m._lists is null)
        {
            if (s.Count == s.Slots.Length) Array.Resize(ref s.Slots, s.Slots.Length * 2);
            int h = s.NewHandle();
            s.DenseOf[h] = s.Count;
            s.Slots[s.Count++] = new MoverSlot { State = m._own, Transform = m.Transform, Owner = m, Handle = h, UpdateIndex = -1 };
            m._handle = h;
            m._lists = s;
        }
        ref var slot = ref s.SlotOf(m._handle);
        if (m.on_update is { } callback && slot.UpdateIndex < 0)
        {
            if (s.UpdateCount == s.Update.Length) Array.Resize(ref s.Update, s.Update.Length * 2);
            var at = callback as IMoveUpdateAt;
            slot.UpdateIndex = s.UpdateCount;
            s.Update[s.UpdateCount++] = new UpdateEntry { Callback = callback, At = at, Owner = m, Handle = m._handle };
            slot.State.WantsPosition = at is not null;
        }
    }

    /// <summary>A registered mover's callback changed: its entry calls the new one (none, when cleared).</summary>
    internal static void CallbackChanged(MoveComponent2D m)
    {
        if (m._lists is not { } s) return;
        ref var slot = ref s.SlotOf(m._handle);
        if (slot.UpdateIndex < 0) return;
        ref var e = ref s.Update[slot.UpdateIndex];
        e.Callback = m.on_update;
        e.At = e.Callback as IMoveUpdateAt;
        slot.State.WantsPosition = e.At is not null;
    }

    /// <summary>Takes the mover out of both lists. Its slot stays empty until the next step, so a pass walking
    /// the list never skips or repeats an entry when something is removed during it.</summary>
    public static void RemoveRegister(MoveComponent2D m)
    {
        if (m._lists is { } lists) Detach(lists, m);
    }

    // The mover's state goes back into the component; its slots become holes.
    private static void Detach(Lists s, MoveComponent2D m)
    {
        ref var slot = ref s.SlotOf(m._handle);
        if (slot.Owner == m)
        {
            int u = slot.UpdateIndex;
            if (u >= 0)
            {
                s.Update[u] = default;
                s.UpdateHoles++;
            }
            m._own = slot.State;
            m._own.WantsPosition = false;
            slot = default;
            s.MoveHoles++;
        }
        s.FreeHandle(m._handle);
        m._lists = null;
        m._handle = -1;
    }

    protected override void FixedUpdate() => Step(Time.DeltaTime);

    /// <summary>One physics step of length <paramref name="dt"/> for every registered mover.</summary>
    public static void Step(float dt)
    {
        var s = s_lists.Value;
        if (s.Stepping) return;
        s.Stepping = true;
        try
        {
            Compact(s);
            MovePass(s, dt);
            UpdatePass(s, dt);
        }
        finally
        {
            s.Stepping = false;
        }
    }

    // Every mover in the array is live: movers join only while active and enabled and leave when disabled.
    private static void MovePass(Lists s, float dt)
    {
        var slots = s.Slots;
        for (int i = s.Count - 1; i >= 0; i--)
        {
            if (i >= PrefetchAhead) Prefetch.Lines(slots[i - PrefetchAhead].Transform, 3);
            // What the move writes besides the transform (its children, its colliders' records) in two stages:
            // the transform's own fields must have arrived to find them.
            if (i >= PrefetchAhead / 2) slots[i - PrefetchAhead / 2].Transform?.PrefetchMoveTargets();
            if (i >= PrefetchAhead / 4) slots[i - PrefetchAhead / 4].Transform?.PrefetchChildren();
            ref var e = ref slots[i];
            var t = e.Transform;
            if (t is null) continue;
            ref var st = ref e.State;

            // Scaling by e^(−dt·drag) is the same as normalising and re-applying the dragged speed, and keeps zero at zero.
            if (st.DragStep != dt)
            {
                st.DragFactor = MathF.Exp(-dt * st.Drag);
                st.DragStep = dt;
            }
            var v = st.Vector * st.DragFactor;
            st.LastFrame = st.Vector;
            st.Vector = v;

            // Pooled movers sit under holders that neither turn nor scale: there the world step is a local step.
            bool moved = v.X != 0f || v.Y != 0f;
            if (moved) t.Translate2D(new Vector2(dt * v.X, dt * v.Y));
            if (st.RotateTowardsMove)
            {
                // atan2(0, 0) = 0: a mover at rest faces +x.
                t.Rotation = MathF.Atan2(v.Y, v.X) * Rad2Deg;
                var scale = v.X < 0f ? FacingLeftScale : Vector3.One;
                if (t.LocalScale != scale) t.LocalScale = scale;
                moved = true;
            }
            // While the transform is at hand: its world pose and its colliders' shapes are made now, not fetched again.
            if (moved)
            {
                var position = t.Settle();
                if (st.WantsPosition) st.Position = position;
            }
            else if (st.WantsPosition) st.Position = t.Position2D;
        }
    }

    // The callback and the mover's handle are read from the entry, so a bullet's component is not touched here.
    private static void UpdatePass(Lists s, float dt)
    {
        var list = s.Update;
        for (int i = s.UpdateCount - 1; i >= 0; i--)
        {
            if (i >= PrefetchAhead && list[i - PrefetchAhead].Callback is { } ahead) Prefetch.Object2(ahead);
            ref var e = ref list[i];
            var callback = e.Callback;
            if (callback is null) continue;
            ref var st = ref s.SlotOf(e.Handle).State;
            if (e.At is { } at) at.UpdateLogic(dt, st.Vector, st.Position);
            else callback.UpdateLogic(dt, st.Vector);
        }
    }

    // Between steps only, never while a pass walks the lists.
    // Holes are skipped by the passes: compacting once they are a good share keeps a crowd that loses a few movers
    // every step from being shifted every step. A hole costs a pass one read of its slot, a squeeze a copy of every
    // slot: with a churning crowd (hundreds of deaths and releases a step) a quarter paid better than an eighth.
    private static bool WorthCompacting(int holes, int count) => holes > 32 && holes * 4 > count;

    private static void Compact(Lists s)
    {
        if (WorthCompacting(s.MoveHoles, s.Count))
        {
            var slots = s.Slots;
            int w = 0;
            for (int r = 0; r < s.Count; r++)
            {
                if (slots[r].Owner is null) continue;
                if (w != r)
                {
                    slots[w] = slots[r];
                    s.DenseOf[slots[w].Handle] = w;
                }
                w++;
            }
            Array.Clear(slots, w, s.Count - w);
            s.Count = w;
            s.MoveHoles = 0;
        }
        if (WorthCompacting(s.UpdateHoles, s.UpdateCount))
        {
            var list = s.Update;
            int w = 0;
            for (int r = 0; r < s.UpdateCount; r++)
            {
                if (list[r].Owner is null) continue;
                if (w != r)
                {
                    list[w] = list[r];
                    s.SlotOf(list[w].Handle).UpdateIndex = w;
                }
                w++;
            }
            Array.Clear(list, w, s.UpdateCount - w);
            s.UpdateCount = w;
            s.UpdateHoles = 0;
        }
    }
}
