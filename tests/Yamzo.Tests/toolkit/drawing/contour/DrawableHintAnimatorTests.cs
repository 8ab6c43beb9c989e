/*
 * Checks which paint paths a DrawableHintAnimator follows, in which order and direction, and when
 * it shows the hand and presses the mouse. Rig builds a hand and a small zone whose metadata holds
 * the given paths, then enables drawing, which makes the hand take up the zone without a further
 * frame. Trace then advances the waypoints by direct calls, so the path tests don't depend on
 * timing. The last test steps the host instead and watches the emulated mouse.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class DrawableHintAnimatorTests
{
    private static PaintPath Open(params float[] xy) => new(Points(xy), false);
    private static PaintPath Loop(params float[] xy) => new(Points(xy), true);

    /// <summary>
    /// Pairs up a flat x, y list: four numbers give two points, and an odd last number would be
    /// dropped by the integer division.
    /// </summary>
    private static List<Vector2> Points(float[] xy) =>
        Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToList();

    /// <summary>
    /// The paths are given in 0..1 over a zone of 4 × 2 units centred on its origin, so (0.25, 0.5)
    /// lies at local (-1, 0). The hand is created and stepped before drawing is enabled, so it is
    /// already there when the zone announces itself.
    /// </summary>
    private static (ZoneRig rig, DrawableHintAnimator hand) Rig(EngineTestHost host, string? order, params PaintPath[] paths)
    {
        var hand = host.Create("Hand").AddComponent<DrawableHintAnimator>();
        var pic = new SceneObject("picture");
        pic.Transform.SetParent(hand.Transform);
        pic.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/TintedTextureShader"));
        var rig = new ZoneRig(host, 4f, 2f, metadata: new ContourMetadata { PaintPaths = paths.ToList() });
        // Must be set before DrawingEnabled, because the hand picks its first path at that moment.
        rig.Zone.PaintPath_Order = order;
        host.Step();
        rig.Zone.DrawingEnabled = true;
        return (rig, hand);
    }

    // The points the hand visits, as (path, point) pairs, until it heads for its rest position.
    private static List<(int path, int point)> Trace(DrawableHintAnimator hand)
    {
        var seen = new List<(int, int)>();
        // A negative path id ends the trace; the guard stops after 50 points if a faulty selection
        // never gets there.
        for (int guard = 0; guard < 50 && hand.current_path_id >= 0; guard++)
        {
            seen.Add((hand.current_path_id, hand.WrappedPointID()));
            hand.SelectNextWaypoint();
        }
        return seen;
    }

    /// <summary>
    /// The order counts paths from 1 and a minus sign reverses one. "2,-1" therefore gives path 1
    /// forwards, then path 0 from point 2 down to 0, and the unlisted third path is left out.
    /// </summary>
    [Fact]
    public void AnOrderedZoneTracesItsListedPathsInOrderAndDirection()
    {
        using var host = new EngineTestHost();
        var (rig, hand) = Rig(host, "2,-1", Open(0, 0, 0.1f, 0, 0.2f, 0), Open(0.5f, 0.5f, 0.6f, 0.5f), Open(1, 1, 0.9f, 1));
        Assert.Same(rig.Zone, hand.drawable);
        Assert.Equal(new[] { (1, 0), (1, 1), (0, 2), (0, 1), (0, 0) }, Trace(hand));
    }

    /// <summary>
    /// Each row holds the path, the expected entry point, the direction and the points visited. The
    /// hand waits at (1, 0) in path coordinates, so (0.9, 0.1), index 2 in both rows, is nearest;
    /// the loop then wraps from 3 to 0.
    /// </summary>
    public static TheoryData<PaintPath, int, int, int[]> Entries => new()
    {
        // An open path is entered at the end nearer to the hand.
        { Open(0.1f, 0.1f, 0.5f, 0.1f, 0.9f, 0.1f), 2, -1, new[] { 2, 1, 0 } },
        // A loop at its nearest point, going forwards.
        { Loop(0.1f, 0.9f, 0.9f, 0.9f, 0.9f, 0.1f, 0.1f, 0.1f), 2, 1, new[] { 2, 3, 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void WithoutOrderThePathIsEnteredWhereItIsNearestToTheHand(PaintPath path, int point, int direction, int[] visits)
    {
        using var host = new EngineTestHost();
        var (rig, hand) = Rig(host, null, path);
        hand.Transform.Position = rig.WorldOf(new Vector2(2f, -1f));   // the zone's lower right corner
        // Frees the only path again, so that the search can choose it anew from the hand's changed
        // position.
        hand.used_paths![0] = false;
        hand.FindNearestPath();
        Assert.Equal((0, point, direction), (hand.current_path_id, hand.point_id_offset, hand.point_direction));
        Assert.Equal(visits, Trace(hand).Select(t => t.point).ToArray());
    }

    /// <summary>
    /// The listener is added before the zone is enabled and must receive exactly one message, even
    /// though the hand keeps no drawable.
    /// </summary>
    [Fact]
    public void AZoneWithoutPathsBecomesNoCurrentZoneButIsReported()
    {
        using var host = new EngineTestHost();
        var reported = new List<SceneObject?>();
        MessageBus.AddListener<SceneObject?>(DrawableHintAnimator.EventPrefix + "SetDrawable", o => reported.Add(o));
        var hand = host.Create("Hand").AddComponent<DrawableHintAnimator>();
        var rig = new ZoneRig(host, 4f, 2f, metadata: new ContourMetadata());
        host.Step();
        rig.Zone.DrawingEnabled = true;
        Assert.Null(hand.drawable);
        Assert.Single(reported);
    }

    [Fact]
    public void AnEmptyPathIsNeverTraced()
    {
        using var host = new EngineTestHost();
        var (_, hand) = Rig(host, "1,2", new PaintPath(new List<Vector2>(), false), Open(0, 0, 1, 1));
        Assert.Equal(new[] { (1, 0), (1, 1) }, Trace(hand));
        // An empty loop has no count to wrap by, so the index must come back as 0 instead of
        // failing on a division by zero.
        Assert.Equal(0, hand.WrappedPointID(new PaintPath(new List<Vector2>(), true)));
    }

    [Fact]
    public void AfterTheInitialWaitTheHandAppearsAndDrivesTheMouseOnlyAlongThePath()
    {
        using var host = new EngineTestHost();
        var (rig, hand) = Rig(host, null, Open(0.25f, 0.5f, 0.75f, 0.5f));
        hand.DriveMouse = true;
        hand.UseFade = false;
        hand.wait_initial = 0.5f;
        hand.wait_period = 0.5f;
        // 0.3 seconds is short of the 0.5 second wait, so the hand must still be hidden.
        host.StepSeconds(0.3f);
        Assert.True(hand.hand_is_hidden, $"shown at {Time.Now}, hint at {hand.time_since_hint}, wait {hand.wait_period}");
        bool pressedOnTheWay = false, sawPress = false;
        for (int i = 0; i < 600 && !sawPress; i++)
        {
            host.Step();
            if (rig.Mouse.GetButton(0))
            {
                sawPress = true;
                var local = rig.Zone.Transform.InverseTransformPoint(rig.Mouse.GetPos());
                // The path from 0.25 to 0.75 at half height spans local x -1 to 1 at y 0; the
                // margin of 0.01 allows for rounding.
                pressedOnTheWay = MathF.Abs(local.Y) < 0.01f && local.X >= -1.01f && local.X <= 1.01f;
            }
        }
        Assert.True(sawPress, $"hidden {hand.hand_is_hidden} path {hand.current_path_id} drawable {hand.drawable} counter {hand.drawable_counter} pos {hand.Transform.Position} wait {hand.wait_period} hint {hand.time_since_hint} now {Time.Now}");
        Assert.False(hand.hand_is_hidden, $"path {hand.current_path_id} drawable {hand.drawable} counter {hand.drawable_counter} pos {hand.Transform.Position}");
        Assert.True(pressedOnTheWay);
    }
}
