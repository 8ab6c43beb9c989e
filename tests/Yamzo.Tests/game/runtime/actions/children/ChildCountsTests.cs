/*
 * Checks the actions that pick a child by index, take the last child, measure the rightmost child
 * and compare the child count. Each test runs one state through the inherited Run, which loads a
 * scene and returns the machine, then reads the machine's variables, its active state or the
 * captured log. Run adds a state named after each listed event, so the active state name tells
 * which event was sent.
 */
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Runtime.Actions.Tests;

public sealed class ChildCountsTests : ActionSceneTest
{
    /// <summary>
    /// B lies furthest right but is neither first nor last, so position and order cannot be
    /// confused.
    /// </summary>
    private const string Row = "  - name: Row\n    children: [{ name: A, transform: { position: [-10, 0, 0] } }, { name: B, transform: { position: [30, 0, 0] } }, { name: C, transform: { position: [20, 0, 0] } }]\n  - name: Empty\n";

    /// <summary>
    /// With three children the index is taken modulo 3: 4 gives 1 (B), 2 stays 2 (C) and -3 gives 0
    /// (A).
    /// </summary>
    [Theory]
    [InlineData(4, "B")]
    [InlineData(2, "C")]
    [InlineData(-3, "A")]
    public void TheChildIndexWrapsRound(int index, string expected)
    {
        var fsm = Run(Row, $$"""
            - { type: QB_GetChildNum, gameObject: { ref: Row }, childIndex: {{index}}, store: { var: found } }
            """, "{ found: { sceneObject: null } }");
        Assert.Equal(expected, Var<FsmSceneObject>(fsm, "found").Value!.Name);
    }

    /// <summary>
    /// In C# -1 % 3 is -1, which is no valid index. The store starts as Empty, so an overwrite
    /// would show.
    /// </summary>
    [Fact]
    public void ANegativeRemainderIsAWarningAndKeepsTheStore()
    {
        var fsm = Run(Row, """
            - { type: QB_GetChildNum, gameObject: { ref: Row }, childIndex: -1, store: { var: found } }
            """, "{ found: { sceneObject: { ref: Empty } } }");
        Assert.Equal("Empty", Var<FsmSceneObject>(fsm, "found").Value!.Name);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Warning && l.Text.Contains("negative remainder"));
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    /// <summary>
    /// The store starts as Row to show that it is cleared, unlike with QD_GetLastChild below, which
    /// leaves its store alone.
    /// </summary>
    [Fact]
    public void NoChildrenSendsItsEventAndEmptiesTheStore()
    {
        var fsm = Run(Row, """
            - { type: QB_GetChildNum, gameObject: { ref: Empty }, NoChildren: None, store: { var: found } }
            """, "{ found: { sceneObject: { ref: Row } } }", "None");
        Assert.Equal("None", fsm.ActiveStateName);
        Assert.Null(Var<FsmSceneObject>(fsm, "found").Value);
    }

    [Fact]
    public void TheLastChildIsStoredAndAnEmptyObjectStoresNothing()
    {
        var fsm = Run(Row, """
            - { type: QD_GetLastChild, gameObject: { ref: Row }, store: { var: last } }
            - { type: QD_GetLastChild, gameObject: { ref: Empty }, store: { var: none } }
            """, "{ last: { sceneObject: null }, none: { sceneObject: { ref: Row } } }");
        Assert.Equal("C", Var<FsmSceneObject>(fsm, "last").Value!.Name);
        Assert.Equal("Row", Var<FsmSceneObject>(fsm, "none").Value!.Name);
    }

    [Fact]
    public void TheRightmostXGrowsFromItsLastValue()
    {
        var fsm = Run(Row, """
            - { type: QD_GetMoostRightChildPosX, gameObject: { ref: Row }, mooustRightX: { var: x } }
            """, "{ x: { float: 0 } }");
        Assert.Equal(280f, Var<FsmFloat>(fsm, "x").Value);
        // Entering Run again starts from the stored 280, not from B's 30: the first result is 30 +
        // 250 and the second 280 + 250.
        fsm.SetState("Run");
        Assert.Equal(530f, Var<FsmFloat>(fsm, "x").Value);
    }

    /// <summary>
    /// Two classes share the short name and differ in parameter names; the full name selects the
    /// second. The child count is the left side: 3 against 4 is Less, 3 against 2 is Greater.
    /// </summary>
    [Theory]
    [InlineData("QD_CompareChildCount", "SceneObject", "childCount", 4, "Less")]
    [InlineData("QD_CompareChildCount", "SceneObject", "childCount", 3, "Equal")]
    [InlineData("Zoriri.Runtime.Actions.QD_CompareChildCount", "gameObject", "integer2", 2, "Greater")]
    [InlineData("Zoriri.Runtime.Actions.QD_CompareChildCount", "gameObject", "integer2", 3, "Equal")]
    public void BothCompareClassesSendTheEventOfTheComparison(string action, string obj, string number, int count, string heard)
    {
        var fsm = Run(Row, $$"""
            - { type: {{action}}, {{obj}}: { ref: Row }, {{number}}: {{count}}, equal: Equal, lessThan: Less, greaterThan: Greater }
            """, "{}", "Equal", "Less", "Greater");
        Assert.Equal(heard, fsm.ActiveStateName);
    }

    [Fact]
    public void ACompareWithoutEventsIsReported()
    {
        Run(Row, "- { type: QD_CompareChildCount, SceneObject: { ref: Row }, childCount: 1 }\n");
        Assert.True(Logged("Action sends no events!"));
    }
}
