/*
 * Checks the logging action QD_DebugLogger and the on-screen TestDropdown. The logger tests run
 * one action and search the captured log lines by type and text. The drop-down test reads the draw
 * calls that a recording GUI backend collected during the run, so it depends on their order.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.DebugGui;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Runtime.Actions.Tests;

public sealed class DebugActionsTests : ActionSceneTest
{
    /// <summary>
    /// An error level is written as a warning too, so the log must hold no line of type Error.
    /// </summary>
    [Theory]
    [InlineData("info", LogType.Log)]
    [InlineData("warning", LogType.Warning)]
    [InlineData("error", LogType.Warning)]
    public void TheMessageIsLoggedWithTheActionNameInRed(string level, LogType type)
    {
        var fsm = Run("", $"- {{ type: QD_DebugLogger, LogMassage: Hello, logType: {level} }}\n");
        Assert.Contains(logs.Lines, l => l.Type == type && l.Text.Contains("<color=red>QD_DebugLogger</color> : Hello"));
        Assert.DoesNotContain(logs.Lines, l => l.Type == LogType.Error);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void AnEmptyMessageLogsNothing()
    {
        var fsm = Run("", "- { type: QD_DebugLogger, LogMassage: '', logType: warning }\n");
        Assert.False(Logged("QD_DebugLogger</color>"));
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void TheDropDownIsDrawnOnceAtTheBottomRightWithItsCaption()
    {
        // Set before Run, because the expected position is derived from this size: 800 - 250 - 10
        // = 540 across and 600 - 28 - 2 = 570 down.
        Screen.SetResolution(800, 600, false);
        var fsm = Run("  - { name: Buffer, children: [{ name: Apple }, { name: Pear }] }\n",
            "- { type: TestDropdown, FoodBuffer: { ref: Buffer }, foodName: { var: food } }\n", "{ food: { string: '' } }");
        var gui = (RecordingDebugGui)DebugGui.Backend;
        Assert.Equal(TestDropdown.Placeholder, Var<FsmString>(fsm, "food").Value);
        var calls = gui.Calls.ToList();
        int box = calls.FindIndex(c => c.Kind == "Box");
        Assert.Equal(TestDropdown.Placeholder, calls[box].Text);
        Assert.Equal(new Vector2(250, 28), calls[box].Rect.Size);
        // The call just before the box carries its position, so a draw call put between the two
        // would break this check.
        Assert.Equal(new Vector2(540, 570), calls[box - 1].Rect.Position); // the cursor placed for it
        Assert.Contains(gui.Calls, c => c.Kind == "Button" && c.Text == ">>");
        // One more frame must leave no drawer registered, or the list would go on being drawn
        // after the action is done.
        host.Step();
        Assert.Equal(0, DebugGui.DrawerCount);
    }
}
