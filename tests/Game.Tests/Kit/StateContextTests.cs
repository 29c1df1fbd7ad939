/*
 * Checks the StateContext state machine, mainly through the order in which its callbacks write to
 * a shared trace. The constructor builds states A, B and C with the events go and back and starts
 * in A; tests then fire events by name with UpdataState. States have to exist before an event or
 * the start refers to them.
 */
using OrvikMethod;

namespace Game.Tests.Kit;

public class StateContextTests
{
    private readonly List<string> trace = new();
    private readonly StateContext machine = new();

    public StateContextTests()
    {
        // The exit callback comes before the enter callback in the argument list; swapping them
        // would still compile.
        machine.CreateState("A", () => trace.Add("exit A"), () => trace.Add("enter A"));
        machine.CreateState("B", () => trace.Add("exit B"), () => trace.Add("enter B"));
        machine.CreateState("C", null, null);
        machine.CreateEvent("go", "A", "B", () => trace.Add("go"));
        machine.CreateEvent("back", "B", "A", () => trace.Add("back"));
        // Choosing the start state does not run its enter callback, so the trace is still empty
        // when a test begins.
        machine.SetStartState("A");
    }

    [Fact]
    public void TransitionsRunExitActionEnterInOrder()
    {
        machine.UpdataState("go");
        machine.UpdataState("back");
        machine.UpdataState("go");

        Assert.Equal(new[]
        {
            "exit A", "go", "enter B",
            "exit B", "back", "enter A",
            "exit A", "go", "enter B",
        }, trace);
        Assert.Equal("B", machine.StateName);
    }

    [Fact]
    public void OnlyTheCurrentStatesFirstMatchingEventIsTaken()
    {
        machine.CreateEvent("go", "A", "C", () => trace.Add("second go"));
        // back leaves from B only, so in state A it is ignored without an exception.
        machine.UpdataState("back");
        Assert.Empty(trace);
        Assert.Equal("A", machine.StateName);

        machine.UpdataState("go");
        Assert.Equal("B", machine.StateName);
        Assert.DoesNotContain("second go", trace);
        // The second go is kept in the list although the earlier one wins.
        Assert.Equal(3, machine.events.Count);
    }

    [Fact]
    public void SelfTransitionRunsExitAndEnter()
    {
        machine.CreateEvent("again", "A", "A");
        machine.UpdataState("again");
        Assert.Equal(new[] { "exit A", "enter A" }, trace);
    }

    [Fact]
    public void AnEventFiredOnEnteringStartsFromTheNewState()
    {
        var chain = new StateContext();
        chain.CreateState("A", null, null);
        // The enter callback fires an event while go is still being handled. B must already be the
        // current state by then, or next would find no match and the machine would end in B.
        chain.CreateState("B", null, () => chain.UpdataState("next"));
        chain.CreateState("C", null, null);
        chain.CreateEvent("go", "A", "B");
        chain.CreateEvent("next", "B", "C");
        chain.SetStartState("A");

        chain.UpdataState("go");
        Assert.Equal("C", chain.StateName);
    }

    [Fact]
    public void UnknownStatesAndAMissingStartAreReported()
    {
        Assert.Throws<ArgumentException>(() => machine.CreateEvent("x", "A", "Nowhere"));
        Assert.Throws<ArgumentException>(() => machine.SetStartState("Nowhere"));
        // The refused event x was not linked behind go in A's own chain.
        Assert.Null(machine.states[0].First!.next);

        var fresh = new StateContext();
        fresh.CreateState("A", null, null);
        Assert.Throws<InvalidOperationException>(() => fresh.UpdataState("go"));
    }
}
