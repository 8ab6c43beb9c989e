/*
 * Checks the paths that three help hands follow: a cake hand over several sub-paths, a picture
 * hand along a dotted line, and a letter hand that hands on points of a stroke. The first two are
 * placed in a PipeWorld, given points and speed, and stepped through time, so that the position
 * can be compared with the duration they report. The letter action is called directly, without a
 * state machine, and its result is caught through a static event.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.GameSystems.WaterWriting.Tests;
using Xunit;

namespace Zoriri.Hints.Tests;

public sealed class HandPathsTests : IDisposable
{
    private readonly PipeWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheCakeHandWalksEachSubPathToItsLastPointInTheTimeItReports()
    {
        var hand = new SceneObject("CakeHand").AddComponent<QM_CAK_Hand_PathContainer>();
        var points = new List<Vector3>();
        for (int i = 0; i < 5; i++) points.Add(new Vector3(i, 0, 3));
        for (int i = 0; i < 5; i++) points.Add(new Vector3(10 + i, 0, 3));
        hand.PathPoints = points.ToArray();
        // On input these are the first indexes of the sub-paths; MathLength replaces them with the
        // last ones, 4 and 9.
        hand.PathPointsIndexes = new List<int> { 0, 5 };
        hand.zPos = -2f;
        hand.speed = 1f;
        hand.appearTime = 0.5f;
        hand.MathLength();
        Assert.Equal(new[] { 4, 9 }, hand.PathPointsIndexes);
        // For each point, the distance left to the end of its own sub-path, so the count starts
        // again at the second one.
        Assert.Equal(new[] { 4f, 3f, 2f, 1f, 0f, 4f, 3f, 2f, 1f, 0f }, hand.length);
        Assert.All(hand.PathPoints, p => Assert.Equal(-2f, p.Z));

        hand.Index = 2;
        hand.PathNum = 0;
        float total = hand.StartMove();
        // At speed 1, from point 2 there are 2 units left, then 4 on the second sub-path, and each
        // walk adds a fade in and a fade out of 0.5: 8 seconds in all.
        Assert.Equal(2f + 1f + 4f + 1f, total, 4);
        // The fade in, the walk of 2 units and a little slack. The hand waits at the last point
        // while it fades out, so the position is exact.
        world.Host.StepSeconds(0.5f + 2f + 0.1f);
        Assert.Equal(new Vector3(4, 0, -2), hand.Transform.Position);
        // The rest of the fade, the next fade in, the walk of 4 units and slack bring the time to
        // 7.7 of 8 seconds, still inside the last fade.
        world.Host.StepSeconds(0.5f + 0.5f + 4f + 0.1f);
        Assert.Equal(new Vector3(14, 0, -2), hand.Transform.Position);
        // Showing until its last fade is over; a stop ends a showing at once.
        Assert.True(hand.Showing, "the hand still fades out");
        world.Host.StepSeconds(0.5f);
        Assert.False(hand.Showing, "the walk is over");
        hand.StartMove();
        world.Host.Step(2);
        Assert.True(hand.Showing);
        hand.Stop();
        Assert.False(hand.Showing, "a stopped hand shows nothing");
    }

    [Fact]
    public void PastTheLastSubPathTheCakeHandHasNothingToShow()
    {
        var hand = new SceneObject("CakeHand").AddComponent<QM_CAK_Hand_PathContainer>();
        hand.PathPoints = new[] { Vector3.Zero, Vector3.UnitX };
        hand.PathPointsIndexes = new List<int> { 0 };
        hand.MathLength();
        // There is only sub-path 0, so index 1 is past the end and must give a duration of 0
        // instead of failing.
        hand.PathNum = 1;
        Assert.Equal(0f, hand.StartMove());
    }

    [Fact]
    public void ThePictureHandRunsFromTheDottedLinesFarEndToItsOrigin()
    {
        var line = new SceneObject("Dots");
        line.Transform.Position = new Vector3(2, 1, 0);
        line.Transform.EulerAngles = new Vector3(0, 0, 90);
        // The far end is (3, 0, 0). Turned by 90 degrees it becomes (0, 3, 0), and with the line's
        // position added it is (2, 4), the expected p2.
        var mesh = new Mesh { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(3, 0, 0) } };
        line.AddComponent<MeshFilter>().Mesh = mesh;
        var hand = new SceneObject("PicHand").AddComponent<QM_PIC_Hand>();
        hand.DotLine = line;
        hand.speed = 3f;
        hand.appearTime = 0.25f;
        hand.zPos = -1f;
        float duration = hand.math();
        Assert.Equal(2f, hand.p2.X, 4);
        Assert.Equal(4f, hand.p2.Y, 4);
        // Three units at speed 3 take 1 second, plus two fades of 0.25.
        Assert.Equal(1.5f, duration, 4);
        hand.go();
        world.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(2, 4, -1), hand.Transform.Position) < 1e-4f);
        world.Host.StepSeconds(duration);
        Assert.True(Vector3.Distance(new Vector3(2, 1, -1), hand.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void TheLetterHandHandsOnThePointsFromTheHeadToTheStrokesEnd()
    {
        var tube = PipeWorld.Tube<YZ4_Pipe>("tube", 20f, new Vector2(0, 0), new Vector2(100, 0));
        var stroke = PipeWorld.System<YZ4_PipeSystem, YZ4_Pipe>(tube);
        stroke.activated = true;
        world.Host.Step();
        // The length is only about 100, so it is checked as a range and the expected points below
        // are computed from the real value.
        Assert.InRange(stroke.TotalLength, 90f, 110f);
        stroke.PipeProgress = 0f;

        var action = new QG_GAS_LetterHelpHand();
        action.Reset();
        action.pipes.Add(stroke);
        action.childCount = 1;
        FsmArray? handed = null;
        void Listen(FsmArray a) => handed = a;
        // The event is static, so the listener must be removed in the finally block or it would
        // stay for later tests.
        QG_Set_Help_Array.ChangArray += Listen;
        try
        {
            var hint = new FsmArray { ElementKind = VariableKind.Vector3 };
            action.Scan(hint, 20f);
            Assert.True(action.Success.Value);
            Assert.Equal(0, action.indexOld);
            // The first scan only finds the stroke; the points are handed on by the second.
            Assert.Null(handed);

            action.Scan(hint, 20f);
            Assert.Same(hint, handed);
            // Points every 20 from the head, the last one moved to the stroke's end (about 100 long: 0, 20, 40, end).
            int n = (int)(stroke.TotalLength / 20f) - 1;
            var expected = new object?[n];
            for (int i = 0; i < n - 1; i++) expected[i] = stroke.PointAtProgress(i * 20f);
            expected[n - 1] = stroke.PointAtProgress(stroke.TotalLength);
            Assert.Equal(expected, hint.Values);
            // A length from 90 to 110 gives 3 or 4 points, so the list holds points in between as
            // well as the two ends.
            Assert.True(n >= 3);
            Assert.Equal((Vector3)expected[0]!, action.OriginPos.Value);

            // The same head: nothing is handed on again.
            handed = null;
            action.Scan(hint, 20f);
            Assert.Null(handed);
        }
        finally
        {
            QG_Set_Help_Array.ChangArray -= Listen;
        }
    }
}
