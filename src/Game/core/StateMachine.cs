using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core;

/// <summary>
/// A finite-state machine whose states are components on its own object, created on first use and kept (with their
/// fields) for the rest of the scene. A change requested while a transition runs — from inside Enter or Exit, or a
/// handler they trigger — is dropped, not queued: states that move on at once do so from a later frame.
/// </summary>
public class StateMachine : Component
{
    protected State? _currentState;
    protected bool _inTransition;

    public virtual State? CurrentState
    {
        get => _currentState;
        set => Transition(value);
    }

    public virtual T GetState<T>() where T : State, new()
    {
        var target = GetComponent<T>();
        if (target is null) target = AddComponent<T>();
        return target;
    }

    public virtual void ChangeState<T>() where T : State, new() => CurrentState = GetState<T>();

    protected virtual void Transition(State? value)
    {
        if (ReferenceEquals(_currentState, value) || _inTransition) return;
        _inTransition = true;
        try
        {
            if (_currentState is not null) _currentState.Exit();
            _currentState = value;
            if (value is not null) value.Enter();
        }
        finally
        {
            // A throwing state must not leave the machine deaf to every later request.
            _inTransition = false;
        }
    }
}

/// <summary>A state of a <see cref="StateMachine"/>: Enter subscribes (AddListeners), Exit and destruction unsubscribe.</summary>
public abstract class State : Component
{
    public virtual void Enter() => AddListeners();

    public virtual void Exit() => RemoveListeners();

    protected override void OnDestroy() => RemoveListeners();

    protected virtual void AddListeners() { }

    protected virtual void RemoveListeners() { }
}
