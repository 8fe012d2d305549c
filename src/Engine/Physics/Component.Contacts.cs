using System.Collections.Concurrent;
using System.Reflection;
using Lanternfall.Engine.Physics;

namespace Lanternfall.Engine.Core;

/// <summary>
/// Contact callbacks, raised by the physics system after each fixed step (after FixedUpdate) on every component of
/// both objects of a pair: trigger callbacks when either collider is a trigger, collision callbacks otherwise.
/// Enter comes on the first step a pair touches, Stay on each later step, Exit on the first step it no longer does —
/// or at once when a collider is disabled, its object deactivated (a pooled object being released) or destroyed.
/// A component receives them while it is enabled and not destroyed; a deactivated object's components still get the
/// Exit of its own contacts, so pooled objects can clean up, while an object queued for destruction hears nothing more.
/// In collision callbacks the normal points from the other collider toward the receiver. Only overridden callbacks
/// cost anything.
/// </summary>
public abstract partial class Component
{
    private ContactCallbacks _contactCallbacks;
    private bool _contactCallbacksKnown;

    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    internal ContactCallbacks ContactCallbackMask
    {
        get
        {
            if (!_contactCallbacksKnown)
            {
                _contactCallbacks = ContactCallbackTable.For(GetType());
                _contactCallbacksKnown = true;
            }
            return _contactCallbacks;
        }
    }

    internal void CallTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallTriggerStay2D(Collider2D other) => OnTriggerStay2D(other);
    internal void CallTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);
    internal void CallCollisionEnter2D(in Collision2D collision) => OnCollisionEnter2D(collision);
    internal void CallCollisionStay2D(in Collision2D collision) => OnCollisionStay2D(collision);
    internal void CallCollisionExit2D(in Collision2D collision) => OnCollisionExit2D(collision);
}

[Flags]
internal enum ContactCallbacks : byte
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
}

/// <summary>Which contact callbacks a component type overrides, found once per type.</summary>
internal static class ContactCallbackTable
{
    [ProcessConstant("which contact handlers a component type declares: a cache of pure results of reflection")]
    private static readonly ConcurrentDictionary<Type, ContactCallbacks> s_cache = new();

    public static ContactCallbacks For(Type t) => s_cache.GetOrAdd(t, static x => Find(x));

    private static ContactCallbacks Find(Type t)
    {
        var mask = ContactCallbacks.None;
        if (Overrides(t, "OnTriggerEnter2D", typeof(Collider2D))) mask |= ContactCallbacks.TriggerEnter;
        if (Overrides(t, "OnTriggerStay2D", typeof(Collider2D))) mask |= ContactCallbacks.TriggerStay;
        if (Overrides(t, "OnTriggerExit2D", typeof(Collider2D))) mask |= ContactCallbacks.TriggerExit;
        if (Overrides(t, "OnCollisionEnter2D", typeof(Collision2D))) mask |= ContactCallbacks.CollisionEnter;
        if (Overrides(t, "OnCollisionStay2D", typeof(Collision2D))) mask |= ContactCallbacks.CollisionStay;
        if (Overrides(t, "OnCollisionExit2D", typeof(Collision2D))) mask |= ContactCallbacks.CollisionExit;
        return mask;
    }

    private static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
