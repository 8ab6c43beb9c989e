/*
 * Covers two actions of the pizza game. The level tests load a small scene whose machine runs
 * QB_PICCA_LEVEL_MANAGMENT once, and then read the numbers it wrote to the machine's variables.
 * The cutter test needs no scene: it sets two points and a mouse position on Pizza_FollowMouse and
 * calls its geometry method directly.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;

namespace Zoriri.GameActions.Pizza.Tests;

public sealed class PizzaActionsTests : MachineSceneTest
{
    /// <summary>
    /// The variables start with values that no tested level writes to them, such as "none" and -1,
    /// so an unwritten one is recognisable. Done must be reached even for an unknown level, so the
    /// action has to finish there as well.
    /// </summary>
    private Fsm Level(int level)
    {
        Load("Levels", $$"""
              - name: Main Camera
                tag: MainCamera
                components: [ { type: Camera, orthographic: true } ]
              - name: Game
                components:
                  - type: FsmComponent
                    fsm:
                      start: Set
                      variables: { label: { string: "none" }, pieces: { int: -1 }, extra: { int: 99 }, angle: { float: -5 }, add: { float: 0 }, total: { int: 0 } }
                      states:
                        - name: Set
                          actions:
                            - { type: QB_PICCA_LEVEL_MANAGMENT, LEVEL: {{level}}, LevelValue: { var: label }, PiecesCount: { var: pieces }, UnnecessaryFood: { var: extra }, StartAngle: { var: angle }, AddAngle: { var: add }, TotalFoodCount: { var: total } }
                          transitions: { FINISHED: Done }
                        - name: Done
            """);
        var fsm = SceneObject.Find("Game")!.GetComponent<FsmComponent>()!.Fsm!;
        Assert.Equal("Done", fsm.ActiveStateName);
        return fsm;
    }

    /// <summary>
    /// An expected extra of 99 is the starting value, meaning that the level leaves it alone. An
    /// angle of -1 is a mark for a random one, while -5 is again the untouched start.
    /// </summary>
    [Theory]
    [InlineData(1, "1", 2, 99, 0f, 5)]
    [InlineData(3, "3", 6, 99, 315f, 15)]
    [InlineData(10, "10", 6, 3, -1f, 15)]
    [InlineData(13, "13", 6, 12, -1f, 12)]
    [InlineData(15, "15", 6, 20, -1f, 15)]
    [InlineData(16, "none", -1, 99, -5f, 0)]
    [InlineData(-1, "none", -1, 99, -5f, 0)]
    public void LevelsSetTheirNumbersAndOthersWriteNothing(int level, string label, int pieces, int extra, float angle, int total)
    {
        var v = Level(level).Variables;
        Assert.Equal(label, v.GetFsmString("label").Value);
        Assert.Equal(pieces, v.GetFsmInt("pieces").Value);
        Assert.Equal(extra, v.GetFsmInt("extra").Value);
        if (angle == -1f) Assert.InRange(v.GetFsmFloat("angle").Value, 0f, 359f);
        else Assert.Equal(angle, v.GetFsmFloat("angle").Value);
        Assert.Equal(total, v.GetFsmInt("total").Value);
    }

    [Fact]
    public void TheRandomLevelIsOneOfItsFiveVariants()
    {
        for (int i = 0; i < 10; i++)
        {
            var v = Level(0).Variables;
            Assert.Equal("1", v.GetFsmString("label").Value);
            Assert.Equal(2, v.GetFsmInt("pieces").Value);
            Assert.InRange(v.GetFsmFloat("angle").Value, 20f, 64f);
            // Angle and total are compared as a pair, so 72 with 10 fails though both numbers
            // occur. Each total divides evenly among the 360 / angle steps: 180 gives 2 steps of
            // 5, 72 gives 5 steps of 3.
            Assert.Contains((v.GetFsmFloat("add").Value, v.GetFsmInt("total").Value), new[] { (180f, 10), (120f, 15), (120f, 12), (72f, 15), (90f, 12) });
            Assert.Equal(99, v.GetFsmInt("extra").Value);
        }
    }

    [Theory]
    // A vertical line has its foot straight across from the finger, as any other.
    [InlineData(0f, -100f, 0f, 100f, 30f, 40f, 0f, 40f)]
    [InlineData(-100f, 0f, 100f, 0f, 30f, 40f, 30f, 0f)]
    [InlineData(-100f, -100f, 100f, 100f, 0f, 40f, 20f, 20f)]
    public void TheCutterStandsOnTheFootOfThePerpendicular(float ax, float ay, float bx, float by, float mx, float my, float fx, float fy)
    {
        // For the slanted line through (-100, -100) and (100, 100), the mouse at (0, 40) projects
        // to (0 + 40) / 2 = 20 on both axes.
        var cutter = new Pizza_FollowMouse { mouseX = mx, mouseY = my };
        cutter.point1.Value = new Vector3(ax, ay, 0f);
        cutter.point2.Value = new Vector3(bx, by, 0f);
        Assert.True(cutter.UrovnenieIndex(out var x, out var y));
        Assert.Equal(fx, x, 3);
        Assert.Equal(fy, y, 3);
        // Two equal points give no direction and so no foot; the method reports this by returning
        // false.
        cutter.point2.Value = cutter.point1.Value;
        Assert.False(cutter.UrovnenieIndex(out _, out _));
    }
}
