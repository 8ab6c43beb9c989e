/*
 * Checks how events travel from a sending action to other machines, and which event
 * QD_Multiplicity picks for two numbers. The scenes hold listener machines that write "name:event"
 * into the shared list MachineHeard.Events, and the tests compare that list in order. Tree gives
 * the senders a root with two children and one grandchild to walk through. Extra names passed to
 * Run are declared as events, and where an action raises one on its own machine, the state of the
 * same name shows it.
 */
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.SceneMachines;

namespace Zoriri.Runtime.Actions.Tests;

public sealed class EventSendingTests : ActionSceneTest
{
    // Start -> (C0, C1 -> (G0)), each with a machine that records "Ping".
    private static readonly string Tree =
        Listener("Start", "", "Ping").TrimEnd('\n') + "\n    children:\n"
        + Indent(Listener("C0", "", "Ping"), 4)
        + Indent(Listener("C1", "", "Ping").TrimEnd('\n') + "\n    children:\n" + Indent(Listener("G0", "", "Ping"), 4), 4);

    /// <summary>
    /// The path is read from gameObject downwards: [1, 0] goes from Start to its child 1, C1, and
    /// on to that one's child 0, G0. Without recursive only the end of the path hears the event,
    /// with it the objects passed on the way do too, but not Start. A bad first index of a longer
    /// path, [7, 0], leaves the event with Start, while [3] alone or an empty path sends nothing.
    /// </summary>
    [Theory]
    [InlineData("QB_SendEventToChild", "[1, 0]", false, new[] { "G0:Ping" })]
    [InlineData("QB_SendEventToChild", "[1, 0]", true, new[] { "C1:Ping", "G0:Ping" })]
    [InlineData("YZ2_QB_SendEventToChild", "[1, 5]", true, new[] { "C1:Ping" })]
    [InlineData("QB_SendEventToChild", "[7, 0]", true, new[] { "Start:Ping" })]
    [InlineData("QB_SendEventToChild", "[1]", false, new[] { "C1:Ping" })]
    [InlineData("QB_SendEventToChild", "[3]", false, new string[0])]
    [InlineData("QB_SendEventToChild", "[]", false, new string[0])]
    public void TheEventFollowsThePathOfChildIndices(string action, string path, bool recursive, string[] heard)
    {
        Run(Tree, $$"""
            - { type: {{action}}, gameObject: { ref: Start }, sendEvent: Ping, childLevel: {{path}}, recursive: {{recursive.ToString().ToLowerInvariant()}} }
            """, "{}", "Ping");
        Assert.Equal(heard, MachineHeard.Events);
    }

    /// <summary>
    /// The number in the warning is the place in the path, not the child index. In [1, 0, 4] the
    /// walk reaches G0, which has no child 4, so place 2 is reported. The two actions word the
    /// warning differently by one comma.
    /// </summary>
    [Theory]
    [InlineData("QB_SendEventToChild", "[1, 0, 4]", "No child level, index 2")]
    [InlineData("YZ2_QB_SendEventToChild", "[0, 0]", "No child level, index, 1")]
    public void AnIndexOutsideTheChildrenEndsTheWalkWithAWarning(string action, string path, string warning)
    {
        Run(Tree, $$"""
            - { type: {{action}}, gameObject: { ref: Start }, sendEvent: Ping, childLevel: {{path}} }
            """, "{}", "Ping");
        Assert.True(Logged(warning), warning);
        // The failed walk still delivers the event to exactly one object.
        Assert.Single(MachineHeard.Events);
    }

    [Theory]
    [InlineData("CustomSendEvent", false, "Done")]
    [InlineData("QB_CustomSendEvent", true, "Run")]
    public void ADelayedEventFinishesTheActionOnceSentUnlessEveryFrame(string action, bool everyFrame, string state)
    {
        var fsm = Run(Listener("Far", "", "Ping"), $$"""
            - { type: {{action}}, eventTarget: { target: object, object: { ref: Far } }, sendEvent: Ping, delay: 0.5, everyFrame: {{everyFrame.ToString().ToLowerInvariant()}} }
            """, "{}", "Ping");
        // The two steps add up to 0.4 and then 0.6 seconds, on either side of the 0.5 second delay
        // and far enough from it not to depend on rounding.
        host.StepSeconds(0.4f);
        Assert.Empty(MachineHeard.Events);
        Assert.Equal("Run", fsm.ActiveStateName);
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "Far:Ping" }, MachineHeard.Events);
        // Extra frames give the machine time to leave Run, so the everyFrame case shows that it
        // really stays there.
        host.Step(2);
        Assert.Equal(state, fsm.ActiveStateName);
    }

    /// <summary>
    /// The order matters here: the parent or child hears the event before the target C1 does. The
    /// last row names no relative, so only the target is reached.
    /// </summary>
    [Theory]
    [InlineData("SendToParent: true", new[] { "Start:Ping", "C1:Ping" })]
    [InlineData("SendToChildNum: 0", new[] { "G0:Ping", "C1:Ping" })]
    [InlineData("SendToChildName: G0", new[] { "G0:Ping", "C1:Ping" })]
    [InlineData("delay: 0", new[] { "C1:Ping" })]
    public void AtOnceTheRelativeObjectOfTheTargetHearsTheEventToo(string option, string[] heard)
    {
        var fsm = Run(Tree, $$"""
            - { type: CustomSendEvent, eventTarget: { target: object, object: { ref: Start/C1 } }, sendEvent: Ping, {{option}} }
            """, "{}", "Ping");
        Assert.Equal(heard, MachineHeard.Events);
        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.False(Logged(CustomSendEventAction.OneRelativeOption));
    }

    [Fact]
    public void TheOwnerAsTargetObjectHasRelativesToo()
    {
        // The sender has to sit inside Box to have a parent, so the whole scene is loaded by hand
        // instead of through Run. Sender itself records nothing, which is why only Box appears in
        // the list.
        Load("ACTIONS", Listener("Box", "", "Ping").TrimEnd('\n') + "\n    children:\n" + Indent("""
              - name: Sender
                components:
                  - type: FsmComponent
                    fsm:
                      events: [Ping]
                      states:
                        - name: Run
                          actions:
                            - { type: CustomSendEvent, eventTarget: { target: object, object: owner }, sendEvent: Ping, SendToParent: true }
            """, 2));
        Assert.Equal(new[] { "Box:Ping" }, MachineHeard.Events);
    }

    [Fact]
    public void TwoRelativeOptionsAreWarnedOf()
    {
        Run(Tree, """
            - { type: CustomSendEvent, eventTarget: { target: object, object: { ref: Start/C1 } }, sendEvent: Ping, SendToParent: true, SendToChildNum: 0 }
            """, "{}", "Ping");
        Assert.True(Logged(CustomSendEventAction.OneRelativeOption));
    }

    /// <summary>
    /// Zero counts as not divisible although 0 % 5 is 0, and a divisor of zero gives No instead of
    /// an exception. The int.MinValue row is there because its remainder by -1 can overflow in
    /// .NET.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "No")]
    [InlineData(10, 5, "Yes")]
    [InlineData(-10, 5, "Yes")]
    [InlineData(10, -5, "Yes")]
    [InlineData(10, 0, "No")]
    [InlineData(7, 5, "No")]
    [InlineData(int.MinValue, -1, "Yes")]
    public void DivisibilityPicksTheEvent(int a, int b, string state)
    {
        var fsm = Run("", $$"""
            - { type: QD_Multiplicity, int1: {{a}}, int2: {{b}}, multiplicity: Yes, notMultiplicity: No }
            """, "{}", "Yes", "No");
        Assert.Equal(state, fsm.ActiveStateName);
    }
}
