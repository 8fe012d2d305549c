namespace Lanternfall.Engine.Core;

/// <summary>
/// An engine service driven by the host loop (input, physics, tweens, audio, rendering). Hooks run in
/// <see cref="Order"/> within each phase; all on the main thread.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAttached(GameHost host) { }

    /// <summary>Start of the frame, after the platform's events were polled: read input here.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>After every component's FixedUpdate in a physics step: contacts.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>After every component's Update, before routines resume.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>After every component's LateUpdate.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Between the backend's begin and end of drawing.</summary>
    protected internal virtual void OnRender() { }

    /// <summary>After end-of-frame routines and deferred destroys.</summary>
    protected internal virtual void OnFrameEnd() { }

    protected internal virtual void OnShutdown() { }
}
