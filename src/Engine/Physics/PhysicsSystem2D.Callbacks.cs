/*
 * Buffers contact events and delivers them to the components on both objects of a pair. Drain
 * walks the queue in order, Dispatch drops or adjusts each event against the pair's current state,
 * and Deliver calls the components of one side. Callbacks run in the middle of this and may queue
 * further events, so the queue can grow or be reallocated while it is being read. An event's Gen
 * must match its pair's, which tells a reused pair slot from the contact the event was made for.
 */
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Physics;

// Delivering Enter, Stay and Exit to the components of both objects of a pair.
public sealed partial class PhysicsSystem2D
{
    private enum EventKind : byte { Enter, Stay, Exit }

    private struct ContactEvent
    {
        public EventKind Kind;
        public bool Trigger;
        public int Pair, Gen;
        public Collider2D A, B;
    }

    private ContactEvent[] _events = new ContactEvent[256];
    private int _eventCount;
    private ContactEvent[] _found = new ContactEvent[256];
    private int _foundCount;
    private bool _dispatching;

    /// <summary>
    /// Writes to a buffer that Drain does not read, so an event added here is not delivered by this
    /// call alone.
    /// </summary>
    private void AddFound(EventKind kind, bool trigger, int pair, int gen, int a, int b)
    {
        if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
        ref var e = ref _found[_foundCount++];
        e.Kind = kind;
        e.Trigger = trigger;
        e.Pair = pair;
        e.Gen = gen;
        e.A = _colliders[a]!;
        e.B = _colliders[b]!;
    }

    private void QueueEvent(EventKind kind, bool trigger, int pair, int gen, int a, int b)
    {
        EnsureEventCapacity(_eventCount + 1);
        ref var e = ref _events[_eventCount++];
        e.Kind = kind;
        e.Trigger = trigger;
        e.Pair = pair;
        e.Gen = gen;
        // Ids are resolved to colliders now, so delivery does not depend on what these slots hold
        // later.
        e.A = _colliders[a]!;
        e.B = _colliders[b]!;
    }

    private void EnsureEventCapacity(int n)
    {
        // Doubling keeps repeated appends cheap: a full 256 grows to 512, or straight to n if that
        // is larger.
        if (_events.Length < n) Array.Resize(ref _events, Math.Max(n, _events.Length * 2));
    }

    /// <summary>Delivers queued callbacks; callbacks that end contacts append more, delivered in the same pass.</summary>
    private void Drain()
    {
        // A Drain called from inside a callback returns here; the outer loop reaches the new
        // events because it rereads _eventCount on each turn.
        if (_dispatching || _eventCount == 0) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _eventCount; i++) Dispatch(_events[i]);
        }
        finally
        {
            // Drops the collider references, so the buffer does not keep removed colliders alive.
            Array.Clear(_events, 0, _eventCount);
            _eventCount = 0;
            _dispatching = false;
        }
    }

    /// <summary>
    /// Takes the event by value because a callback may queue more and replace the _events array
    /// during delivery.
    /// </summary>
    private void Dispatch(ContactEvent e)
    {
        var kind = e.Kind;
        if (kind != EventKind.Exit)
        {
            ref var pair = ref _pairs[e.Pair];
            if (!pair.Alive || pair.Gen != e.Gen) return;   // ended since it was found
            if (IsGoing(e.A) || IsGoing(e.B)) return;
            // The first event that gets this far is delivered as Enter even if it was queued as
            // Stay, so listeners never see Stay before Enter.
            if (!pair.Delivered) kind = EventKind.Enter;
            // Set before any callback runs, so code that ends the contact from inside Enter
            // already finds it marked as delivered.
            pair.Delivered = true;
        }
        var m = default(Manifold);
        // Exit claims to have a manifold already, which skips the computation and leaves the
        // default one with no points.
        bool haveManifold = kind == EventKind.Exit;
        Deliver(e.A, e.B, kind, e.Trigger, ref m, ref haveManifold, flip: true);
        Deliver(e.B, e.A, kind, e.Trigger, ref m, ref haveManifold, flip: false);
    }

    /// <summary>What the components of the collider's object listen to; recomputed only when they change.</summary>
    private static ContactCallbacks ListenersOf(Collider2D c)
    {
        var go = c.GameObject;
        // Versions start at -1 on the collider, and a change of the object's component version
        // forces the mask to be rebuilt.
        if (c._listenersVersion == go.ComponentsVersion) return c._listeners;
        var mask = ContactCallbacks.None;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++) mask |= components[i].ContactCallbackMask;
        c._listeners = mask;
        c._listenersVersion = go.ComponentsVersion;
        return mask;
    }

    private static bool IsGoing(Collider2D c) => c._destroyQueued || c.IsDestroyed || c.GameObject._destroyQueued || c.GameObject.IsDestroyed;

    private static void Deliver(Collider2D self, Collider2D other, EventKind kind, bool trigger, ref Manifold m, ref bool haveManifold, bool flip)
    {
        var go = self.GameObject;
        if (go.IsDestroyed || go._destroyQueued) return;
        ContactCallbacks need = (trigger, kind) switch
        {
            (true, EventKind.Enter) => ContactCallbacks.TriggerEnter,
            (true, EventKind.Stay) => ContactCallbacks.TriggerStay,
            (true, _) => ContactCallbacks.TriggerExit,
            (false, EventKind.Enter) => ContactCallbacks.CollisionEnter,
            (false, EventKind.Stay) => ContactCallbacks.CollisionStay,
            _ => ContactCallbacks.CollisionExit,
        };
        // Skips the component loop when nothing on this object overrides the needed callback.
        if ((ListenersOf(self) & need) == 0) return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            // Checked for each component just before its call, since an earlier callback in this
            // loop may have disabled or destroyed it.
            if ((comp.ContactCallbackMask & need) == 0 || comp.IsDestroyed || comp._destroyQueued || !comp.Enabled) continue;
            try
            {
                if (trigger)
                {
                    if (kind == EventKind.Enter) comp.CallTriggerEnter2D(other);
                    else if (kind == EventKind.Stay) comp.CallTriggerStay2D(other);
                    else comp.CallTriggerExit2D(other);
                    continue;
                }
                if (!haveManifold)
                {
                    // Computed once per pair and step, from the first collider's side.
                    ComputeManifold(flip ? self : other, flip ? other : self, out m);
                    haveManifold = true;
                }
                // The stored normal points from A toward B, which suits B as receiver; A gets it
                // negated.
                var n = flip ? -m.Normal : m.Normal;
                var collision = new Collision2D(other, self, m.Count, m.P0, m.P1, n, m.Separation);
                if (kind == EventKind.Enter) comp.CallCollisionEnter2D(collision);
                else if (kind == EventKind.Stay) comp.CallCollisionStay2D(collision);
                else comp.CallCollisionExit2D(collision);
            }
            catch (Exception ex)
            {
                // Caught per component, so one failing handler does not keep the event from the
                // rest.
                EngineLog.Exception(ex, go.Name);
            }
        }
    }
}
