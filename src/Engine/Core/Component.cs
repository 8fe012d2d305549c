using System.Collections;

namespace Lanternfall.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, on the main thread:
/// Awake (once, the first time the object is active; after a template's builder has finished) →
/// OnEnable (each time the component becomes enabled and its object active in the hierarchy) →
/// Start (once, before the first FixedUpdate/Update/LateUpdate it receives) →
/// FixedUpdate (every 0.02 s physics step of scaled time) / Update / LateUpdate (every frame) →
/// OnDisable (each real transition back to inactive) → OnDestroy (once, at the deferred destroy, if it was awoken).
/// OnEnable and OnDisable only fire on real transitions, never twice in a row.
/// Only overridden phase methods cost anything: a component is scheduled for the phases its type overrides.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;
    private Transform? _transform;     // the object's, kept here: movers and renderers read it every frame

    internal bool _awoken;
    internal bool _started;
    internal bool _live;          // OnEnable has run and OnDisable has not
    internal bool _startQueued;
    internal int _routineCount;   // running routines owned by this component
    internal int _updateSlot = -1, _fixedSlot = -1, _lateSlot = -1; // handles to the phase lists' entries
    internal readonly ComponentTypeInfo _typeInfo;
    // The type's phases, kept here: switching on and off a pooled object's components need not read the type's info,
    // and a component with no phase method skips the scheduler altogether.
    internal readonly bool _scheduled;

    protected Component()
    {
        _typeInfo = ComponentTypeInfo.For(GetType());
        _scheduled = _typeInfo.HasUpdate || _typeInfo.HasFixedUpdate || _typeInfo.HasLateUpdate;
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");

    public Transform Transform => _transform ?? throw new InvalidOperationException("Component is not attached");

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !World.IsDeferred(this)) RefreshActivation();
        }
    }

    public bool IsActiveAndEnabled => _live;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The engine's entry points into the protected lifecycle.
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then on the main loop. Stops when the object
    /// is deactivated or destroyed (disabling only the component does not stop it).</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"Coroutine couldn't be started because the game object '{Name}' is inactive");
            return Coroutine.Finished;
        }
        return World.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? handle) => World.Coroutines.Stop(handle);

    public void StopAllCoroutines() => World.Coroutines.StopAllOwnedBy(this);

    internal void Bind(GameObject go)
    {
        _gameObject = go;
        _transform = go.Transform;
    }

    /// <summary>Brings the lifecycle flags in line with "object active, component enabled, not destroyed".</summary>
    internal void RefreshActivation()
    {
        var go = _gameObject!;
        if (IsDestroyed) return;
        if (!_awoken && go.ActiveInHierarchy)
        {
            _awoken = true;
            Awake();
            if (IsDestroyed) return;
        }
        bool want = _awoken && _enabled && go.ActiveInHierarchy && !_destroyQueued;
        if (want && !_live)
        {
            _live = true;
            OnEnable();
            // OnEnable may have switched us off again; only schedule if still wanted.
            if (_live && (_scheduled || !_started))
            {
                var scheduler = World.Scheduler;
                if (_scheduled) scheduler.Register(this);
                if (!_started && !_startQueued) scheduler.QueueStart(this);
            }
        }
        else if (!want && _live)
        {
            _live = false;
            if (_scheduled) World.Scheduler.Unregister(this);
            OnDisable();
        }
    }

    internal void RunStart()
    {
        _startQueued = false;
        if (_started || !_live) return;
        _started = true;
        Start();
    }
}
