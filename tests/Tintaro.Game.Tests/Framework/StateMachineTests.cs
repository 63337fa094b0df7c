/*
 * Checks how FSM moves between named states: the current one ends before the next begins, the
 * previous one is kept for switching back, and update runs once per host step. Make builds states
 * whose callbacks write to the shared _calls list, so order is compared as text. Clearing that
 * list after the set-up leaves only the calls under test.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class StateMachineTests : FrameworkTest
{
    private readonly List<string> _calls = new();

    private State Make(string name, bool withUpdate = true) => new(name,
        () => _calls.Add(name + ".begin"),
        withUpdate ? () => _calls.Add(name + ".update") : null,
        () => _calls.Add(name + ".end"));

    [Fact]
    public void ANewMachineIsEmptyAndCannotSwitchBack()
    {
        using var host = new HeadlessHost();
        var fsm = new GameObject("session").AddComponent<FSM>();

        Assert.Equal("Empty", fsm.GetCurrentState().StateName);
        Assert.True(fsm.IsCurrentState(State.EmptyState()));
        Assert.False(fsm.SwitchBack(false));
        // No assertion follows: the empty state only has to get through two frames without an
        // exception.
        host.Step(2);
    }

    [Fact]
    public void SwitchingEndsThenBeginsAndSwitchBackForgetsUnlessReversible()
    {
        using var host = new HeadlessHost();
        var fsm = new GameObject("session").AddComponent<FSM>();
        State a = Make("A"), b = Make("B");

        fsm.SwitchState(a);
        fsm.SwitchState(b);
        _calls.Clear();

        // Passing false returns to A and forgets B. Empty is then the previous state, so another
        // call reports false.
        Assert.True(fsm.SwitchBack(false));
        Assert.Equal(new[] { "B.end", "A.begin" }, _calls);
        Assert.True(fsm.IsCurrentState(a));
        Assert.Equal("Empty", fsm.PreviousState.StateName);
        Assert.False(fsm.SwitchBack(false));

        fsm.SwitchState(b);
        // Passing true keeps the state just left as the previous one, so two calls go from B to A
        // and back to B.
        Assert.True(fsm.SwitchBack(true));
        Assert.True(fsm.SwitchBack(true));
        Assert.True(fsm.IsCurrentState(b));
    }

    [Fact]
    public void StatesAreTheSameByNameAndTheCurrentOneUpdatesEveryFrame()
    {
        using var host = new HeadlessHost();
        var fsm = new GameObject("session").AddComponent<FSM>();
        fsm.SwitchState(Make("Gaming"));
        _calls.Clear();

        host.Step(3);

        Assert.Equal(new[] { "Gaming.update", "Gaming.update", "Gaming.update" }, _calls);
        Assert.True(fsm.IsCurrentState(new State("Gaming")));
        Assert.True(new State("Gaming") == new State("Gaming"));
        Assert.False(new State("Gaming").Equals(null));

        fsm.SwitchState(Make("Quit", withUpdate: false));
        _calls.Clear();
        host.Step(2);
        Assert.Empty(_calls);

        // Switching to the state that is already current is not skipped: it ends and begins again.
        fsm.SwitchState(fsm.GetCurrentState());
        Assert.Equal(new[] { "Quit.end", "Quit.begin" }, _calls);
    }
}
