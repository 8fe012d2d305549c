/*
 * Checks the order of calls when a StateMachine changes state, and which requests it refuses. The
 * nested states append their names and steps to the shared Calls list, and the tests compare that
 * list with the expected sequence. Two of the states ask for another change from inside Enter or
 * Exit, to show that a request made during a change is dropped. States are components on the
 * machine's object, so the host must exist before NewMachine is called.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Core;

public sealed class StateMachineTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    /// <summary>
    /// Static because the machine creates the states itself from a type argument, so no list can be
    /// handed to them. The constructor clears it, since the test framework makes a new instance of
    /// the class for each test.
    /// </summary>
    private static readonly List<string> Calls = new();

    public StateMachineTests() => Calls.Clear();

    public void Dispose() => _host.Dispose();

    private class RecordingState : State
    {
        public override void Enter()
        {
            // Logged before the base call, which is what triggers AddListeners, so the list shows
            // Enter ahead of Add.
            Calls.Add(GetType().Name + ".Enter");
            base.Enter();
        }

        public override void Exit()
        {
            Calls.Add(GetType().Name + ".Exit");
            base.Exit();
        }

        protected override void AddListeners() => Calls.Add(GetType().Name + ".Add");

        protected override void RemoveListeners() => Calls.Add(GetType().Name + ".Remove");
    }

    private sealed class IdleState : RecordingState { }

    private sealed class RunState : RecordingState { }

    /// <summary>Tries to move on at once from its Enter: the request must be dropped.</summary>
    private sealed class EagerState : RecordingState
    {
        public override void Enter()
        {
            base.Enter();
            GetComponent<StateMachine>()!.ChangeState<IdleState>();
        }
    }

    /// <summary>
    /// Asks for EagerState while it is being left. If the request were honoured, it would compete
    /// with the state the machine is already moving to.
    /// </summary>
    private sealed class ClingyState : RecordingState
    {
        public override void Exit()
        {
            base.Exit();
            GetComponent<StateMachine>()!.ChangeState<EagerState>();
        }
    }

    private static StateMachine NewMachine() => new GameObject("machine").AddComponent<StateMachine>();

    [Fact]
    public void The_first_change_only_enters_and_later_changes_exit_then_enter()
    {
        var m = NewMachine();
        m.ChangeState<IdleState>();
        Assert.Equal(new[] { "IdleState.Enter", "IdleState.Add" }, Calls);
        Calls.Clear();
        m.ChangeState<RunState>();
        Assert.Equal(new[] { "IdleState.Exit", "IdleState.Remove", "RunState.Enter", "RunState.Add" }, Calls);
        Assert.IsType<RunState>(m.CurrentState);
    }

    [Fact]
    public void Changing_to_the_current_state_does_nothing()
    {
        var m = NewMachine();
        m.ChangeState<IdleState>();
        Calls.Clear();
        m.ChangeState<IdleState>();
        // Assigning the property with the state already current must be ignored just as
        // ChangeState is.
        m.CurrentState = m.GetState<IdleState>();
        Assert.Empty(Calls);
    }

    [Fact]
    public void A_change_from_inside_Enter_or_Exit_is_dropped()
    {
        var m = NewMachine();
        m.ChangeState<EagerState>();
        // EagerState asked for IdleState during its own Enter, yet it stays current and IdleState
        // was never entered.
        Assert.IsType<EagerState>(m.CurrentState);
        Assert.DoesNotContain("IdleState.Enter", Calls);

        m.ChangeState<ClingyState>();
        Calls.Clear();
        m.ChangeState<RunState>();
        Assert.IsType<RunState>(m.CurrentState);
        // The list holds only the outer change from ClingyState to RunState; the request for
        // EagerState left no trace.
        Assert.Equal(new[] { "ClingyState.Exit", "ClingyState.Remove", "RunState.Enter", "RunState.Add" }, Calls);

        // The machine still takes requests after the dropped ones.
        m.ChangeState<IdleState>();
        Assert.IsType<IdleState>(m.CurrentState);
    }

    [Fact]
    public void States_are_created_once_on_the_machine_object_and_keep_existing()
    {
        var m = NewMachine();
        // States are not added in advance; the first GetState creates the component and later
        // calls return the same one.
        Assert.Null(m.GetComponent<IdleState>());
        var first = m.GetState<IdleState>();
        Assert.Same(first, m.GetState<IdleState>());
        Assert.Same(m.GameObject, first.GameObject);
        m.ChangeState<IdleState>();
        m.ChangeState<RunState>();
        m.ChangeState<IdleState>();
        // Leaving a state does not destroy it, so coming back after RunState finds the same
        // component.
        Assert.Same(first, m.CurrentState);
    }

    [Fact]
    public void Setting_no_state_exits_the_current_one()
    {
        var m = NewMachine();
        m.ChangeState<IdleState>();
        Calls.Clear();
        // Null is a valid target: the current state is exited as usual and nothing is entered.
        m.CurrentState = null;
        Assert.Null(m.CurrentState);
        Assert.Equal(new[] { "IdleState.Exit", "IdleState.Remove" }, Calls);
    }

    [Fact]
    public void Destroying_a_state_removes_its_listeners()
    {
        var m = NewMachine();
        var s = m.GetState<IdleState>();
        Calls.Clear();
        EngineObject.Destroy(s);
        _host.Step(0.01);
        // The state was never entered, so there is no Exit entry; the listeners are removed by the
        // destruction itself, which the step above carries out.
        Assert.Equal(new[] { "IdleState.Remove" }, Calls);
    }
}
