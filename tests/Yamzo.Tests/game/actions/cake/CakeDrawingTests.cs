using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Xunit;
using Zoriri.Hints;
using Zoriri.Runtime.Tests;

namespace Zoriri.GameActions.Cake.Tests;

/// <summary>The cake stroke drawn by a scripted finger through a content machine: the press on the path object's
/// circle collider starts it, pieces follow the finger one spacing apart, and the stroke ends in one of its two
/// events; the resampling and the distance to the path on their own; the hand's container filled from sub-paths.</summary>
public sealed class CakeDrawingTests : MachineSceneTest
{
    private const float Spacing = 50f;

    // A straight stroke from (-300, 0) to (300, 0): one waypoint segment of 600, resampled 25 units apart.
    private const string Stroke = """
          - name: Main Camera
            tag: MainCamera
            transform: { position: [0, 0, -10] }
            components: [{ type: Camera, orthographic: true, orthographicSize: 768 }]
          - name: Input
            components: [{ type: InputMT }, { type: MouseEmulator }]
          - name: Piece
            active: false
          - name: CakeHand
            components: [{ type: QM_CAK_Hand_PathContainer }]
          - name: Path
            transform: { position: [-300, 0, 0] }
            components:
              - { type: TweenPath, waypoints: [[300, 0, 0]], pathType: Linear }
              - { type: CircleCollider2D, radius: 60 }
              - type: FsmComponent
                fsm:
                  start: Idle
                  events: [Left, Drawn]
                  variables: { z: { float: 0 } }
                  states:
                    - { name: Idle, transitions: { MouseMT/Down: Draw } }
                    - name: Draw
                      actions:
                        - type: QM_CAK_Drawing
                          SpawningObj: { ref: Piece }
                          Hand: { ref: CakeHand }
                          DistanceForSpawningObj: 50
                          DistanceForDrawingZone: 60
                          DistanceForSpawningZone: 60
                          PointMultiplier: 2
                          MaskLeaved: Left
                          DrawingFinished: Drawn
                          CurrZPosForObj: { var: z }
                          RotateAngle: 10
                      transitions: { Left: Oops, Drawn: Done }
                    - { name: Oops, actions: [{ type: CallStaticMethod, className: MachineHeard, methodName: Add, parameters: [{ string: Left }] }], transitions: { FINISHED: Idle } }
                    - { name: Done, actions: [{ type: CallStaticMethod, className: MachineHeard, methodName: Add, parameters: [{ string: Drawn }] }] }
        """;

    private static Transform PathObject => SceneObject.Find("Path")!.Transform;

    private static QM_CAK_Drawing Drawing =>
        (QM_CAK_Drawing)PathObject.SceneObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Draw")!.Actions[0];

    private static Vector2 Screen(float x, float y)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The finger pressed at the first point, moved through the others about 10 units a frame, lifted after the last.</summary>
    private void Draw(params (float X, float Y)[] points)
    {
        int frame = host.NextFrame;
        host.Script.Hold(Screen(points[0].X, points[0].Y), frame, 3);
        frame += 3;
        for (int i = 1; i < points.Length; i++)
        {
            int perSegment = (int)MathF.Ceiling(MathF.Sqrt(MathF.Pow(points[i].X - points[i - 1].X, 2) + MathF.Pow(points[i].Y - points[i - 1].Y, 2)) / 10f);
            for (int k = 1; k <= perSegment; k++, frame++)
            {
                float t = k / (float)perSegment;
                host.Script.Hold(Screen(points[i - 1].X + (points[i].X - points[i - 1].X) * t, points[i - 1].Y + (points[i].Y - points[i - 1].Y) * t), frame, 1);
            }
        }
        host.Step(frame - host.NextFrame + 4);
    }

    private static List<Transform> Pieces => Enumerable.Range(0, PathObject.ChildCount).Select(PathObject.GetChild).ToList();

    [Fact]
    public void DrawingAlongTheStrokePlacesPiecesASpacingApartEachInFrontAndTurnedOnAndFinishesAtTheEnd()
    {
        Load("Cake", Stroke);
        Draw((-300, 0), (-100, 4), (100, -4), (300, 0));

        Assert.Equal(new[] { "Drawn" }, MachineHeard.Events);
        var pieces = Pieces;
        // The first piece at the path object, then one for each spacing the finger went on.
        Assert.Equal(new Vector3(-300, 0, 0), pieces[0].Position);
        Assert.InRange(pieces.Count, 10, 13);
        for (int i = 0; i < pieces.Count; i++)
        {
            Assert.True(pieces[i].SceneObject.ActiveSelf);
            Assert.Equal(-0.1f * i, pieces[i].Position.Z, 3);
            Assert.Equal(((-10f * (i + 1)) % 360f + 360f) % 360f, pieces[i].EulerAngles.Z, 2);
            if (i > 0) Assert.True(Vector2.Distance(Flat(pieces[i].Position), Flat(pieces[i - 1].Position)) > Spacing, $"piece {i} is a spacing on");
        }
        // The collider waits at the last piece; the hand starts again from the stroke's beginning.
        var last = pieces[^1].Position - PathObject.Position;
        Assert.Equal(new Vector2(last.X, last.Y), PathObject.SceneObject.GetComponent<CircleCollider2D>()!.Offset);
        Assert.Equal(0, SceneObject.Find("CakeHand")!.GetComponent<QM_CAK_Hand_PathContainer>()!.Index);
    }

    [Fact]
    public void AFingerLiftedHalfWayLeavesAndTheNextPressOnTheLastPieceGoesOnFromIt()
    {
        Load("Cake", Stroke);
        Draw((-300, 0), (0, 0));
        Assert.Equal(new[] { "Left" }, MachineHeard.Events);
        int placed = PathObject.ChildCount;
        Assert.InRange(placed, 5, 7);
        var container = SceneObject.Find("CakeHand")!.GetComponent<QM_CAK_Hand_PathContainer>()!;
        Assert.Equal(Drawing.LastWaypointIndex, container.Index);
        Assert.InRange(container.Index, 8, 13);

        // Going back along the path from the last piece places nothing, and lifting there is another leave.
        float x = Pieces[^1].Position.X;
        Draw((x, 0), (x - 50, 0));
        Assert.Equal(new[] { "Left", "Left" }, MachineHeard.Events);
        Assert.Equal(placed, PathObject.ChildCount);

        Draw((x, 0), (300, 0));
        Assert.Equal(new[] { "Left", "Left", "Drawn" }, MachineHeard.Events);
        Assert.True(PathObject.ChildCount > placed + 3);
        // No second first piece: the stroke went on from where it stopped.
        Assert.Single(Pieces, p => p.Position.X == -300f);
    }

    [Theory]
    [InlineData(0f)]      // half way
    [InlineData(150f)]    // three quarters: the last piece lies past the first stretch the finger may be matched in
    [InlineData(200f)]    // a dot and a half short of the end
    public void AStrokeLiftedShortOfItsEndIsFinishedByGoingOnFromItsLastPiece(float liftAt)
    {
        // Four points a spacing: the finger is matched no more than 15 points (under four spacings) on.
        Load("Cake", Stroke.Replace("PointMultiplier: 2", "PointMultiplier: 4"));
        Draw((-300, 0), (liftAt, 0));
        Assert.Equal(new[] { "Left" }, MachineHeard.Events);
        int placed = PathObject.ChildCount;
        float x = Pieces[^1].Position.X;
        Assert.InRange(x, liftAt - Spacing - 1f, liftAt);

        Draw((x, 0), (300, 0));
        Assert.Equal(new[] { "Left", "Drawn" }, MachineHeard.Events);
        Assert.True(PathObject.ChildCount > placed, "the stroke went on from its last piece");
        Assert.InRange(Pieces[^1].Position.X, 300f - 1.5f * Spacing, 300f);
    }

    [Theory]
    [InlineData(200f, true)]    // the last piece (at 180) lies within 3 spacings of the end: complete
    [InlineData(150f, false)]   // the last piece (at 120) lies farther: a leave
    public void LiftingTheFingerNearTheEndCompletesTheStrokeAndShortOfItLeaves(float liftAt, bool complete)
    {
        Load("Cake", Stroke.Replace("RotateAngle: 10", "RotateAngle: 10\n                  FinishMouseUpDistance: 3"));
        Draw((-300, 0), (liftAt, 0));
        Assert.Equal(new[] { complete ? "Drawn" : "Left" }, MachineHeard.Events);
    }

    [Fact]
    public void InPerfectModeThePiecesSitOnThePathOneSpacingApart()
    {
        Load("Cake", Stroke.Replace("RotateAngle: 10", "RotateAngle: 10\n                  PerfectMode: true"));
        Draw((-300, 0), (-100, 30), (100, -30), (300, 0));
        Assert.Equal(new[] { "Drawn" }, MachineHeard.Events);
        var pieces = Pieces;
        for (int i = 1; i < pieces.Count; i++)
        {
            Assert.Equal(0f, pieces[i].Position.Y, 2);
            Assert.Equal(Spacing, pieces[i].Position.X - pieces[i - 1].Position.X, 1);
        }
    }

    public static TheoryData<float, Vector3[], float[]> Resamplings => new()
    {
        // Multiplier 2, spacing 1: a straight segment of 3 gives 6 points 0.5 apart, the last on its end.
        { 2f, new[] { new Vector3(3, 0, 0) }, new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f } },
        // A waypoint repeated is a segment of length 0: it adds no point.
        { 1f, new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 0), new Vector3(3.5f, 0, 0) }, new[] { 1f, 2f, 3f, 3.5f } },
    };

    [Theory]
    [MemberData(nameof(Resamplings))]
    public void ALinearPathIsResampledIntoEvenStepsEndingOnEachSegmentsEnd(float multiplier, Vector3[] waypoints, float[] xs)
    {
        var path = new SceneObject("P").AddComponent<TweenPath>();
        path.SetWaypoints(waypoints);
        path.ResetStart();
        var points = CakePathSampling.Resample(path, Vector3.Zero, 1f, multiplier);
        Assert.Equal(xs, points.Select(p => MathF.Round(p.X, 4)));
        Assert.All(points, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void ACurvedPathEndsOnItsLastWaypointAndAZeroSpacingGivesNoPoints()
    {
        var path = new SceneObject("P").AddComponent<TweenPath>();
        path.PathType = PathType.CatmullRom;
        path.SetWaypoints(new[] { new Vector3(100, 50, 0), new Vector3(200, 0, 0) });
        path.ResetStart();
        var points = CakePathSampling.Resample(path, Vector3.Zero, 10f, 1f);
        Assert.Equal(new Vector3(200, 0, 0), points[^1]);
        for (int i = 1; i < points.Length; i++) Assert.InRange(Vector3.Distance(points[i], points[i - 1]), 0.01f, 10.001f);
        Assert.Empty(CakePathSampling.Resample(path, Vector3.Zero, 0f, 1f));
    }

    public static TheoryData<Vector3[], Vector3, float> Distances => new()
    {
        // The finger 3 off a segment: the triangle's height.
        { new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0) }, new Vector3(4, 3, 0), 3f },
        // On the segment: no rounding below zero turns it into no number.
        { new[] { new Vector3(0, 0, 0), new Vector3(0.3f, 0.1f, 0), new Vector3(0.6f, 0.2f, 0) }, new Vector3(0.15f, 0.05f, 0), 0f },
        // Two matched points on one spot: the distance to that spot, not a division by zero.
        { new[] { new Vector3(5, 5, 0), new Vector3(5, 5, 0), new Vector3(30, 5, 0) }, new Vector3(5, 9, 0), 4f },
        // Farther than the zone from the matched points: twice the zone.
        { new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0) }, new Vector3(5, 40, 0), 20f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void TheDistanceToThePathIsTheHeightOverTheMatchedPointsAndAlwaysANumber(Vector3[] points, Vector3 finger, float expected)
    {
        var drawing = new QM_CAK_Drawing { fwps = points, d = 10f };
        float r = drawing.RangeTo(finger, out int index);
        Assert.False(float.IsNaN(r) || float.IsInfinity(r), $"distance {r}");
        Assert.Equal(expected, r, 3);
        Assert.InRange(index, 0, points.Length - 1);
    }

    [Fact]
    public void TheHandsContainerGetsTheSubPathsFromTheFirstPathChildOnWithTheirEndsAndLengths()
    {
        Load("Hand", """
              - name: CakeHand
                components: [{ type: QM_CAK_Hand_PathContainer, zPos: -5 }]
              - name: Paths
                components:
                  - type: FsmComponent
                    fsm:
                      start: Fill
                      states:
                        - name: Fill
                          actions: [{ type: QM_CAK_SetHandParams, DistanseBetweenPoint: 25, Hand: { ref: CakeHand } }]
                children:
                  - name: Cake
                  - name: Line
                    transform: { position: [0, 0, 0] }
                    components: [{ type: TweenPath, waypoints: [[100, 0, 0]] }]
                  - name: Rise
                    transform: { position: [0, 100, 0] }
                    components: [{ type: TweenPath, waypoints: [[0, 150, 0], [50, 150, 0]] }]
            """);
        var hand = SceneObject.Find("CakeHand")!.GetComponent<QM_CAK_Hand_PathContainer>()!;
        // 4 points on the line, then 2 up and 2 across: the child Cake is not a sub-path.
        Assert.Equal(new[] { 3, 7 }, hand.PathPointsIndexes);
        Assert.Equal(new Vector3(25, 0, -5), hand.PathPoints[0]);
        Assert.Equal(new Vector3(100, 0, -5), hand.PathPoints[3]);
        Assert.Equal(new Vector3(0, 125, -5), hand.PathPoints[4]);
        Assert.Equal(new Vector3(50, 150, -5), hand.PathPoints[7]);
        Assert.Equal(75f, hand.length[0], 3);
        Assert.Equal(75f, hand.length[4], 3);
        Assert.Equal(0f, hand.length[7]);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
