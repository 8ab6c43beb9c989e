/*
 * Checks the TweenPath component: the points and lengths it works out from its waypoints, and the
 * motion it gives its object when played. NewPath builds a path in code, while one test loads the
 * same component from a template and plays an instantiated copy. Steps are a quarter of a second,
 * so positions along a path can be worked out by hand.
 */
using System;
using System.Numerics;
using Engine.Testing;
using Engine.Tweening;
using Xunit;

namespace Engine.Tweening.Tests;

public class TweenPathTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.25f);

    public void Dispose() => host.Dispose();

    private TweenPath NewPath(PathType type, Vector3 start, params Vector3[] points)
    {
        var so = new SceneObject("path");
        so.Transform.Position = start;
        var path = so.AddComponent<TweenPath>();
        // The start is taken once the object stands at its place, because the first segment is
        // measured from there and not from the first waypoint.
        path.ResetStart();
        path.PathType = type;
        path.SetWaypoints(points);
        return path;
    }

    [Fact]
    public void Linear_path_draws_its_waypoints_and_measures_segments_from_the_start()
    {
        var path = NewPath(PathType.Linear, new Vector3(0f, 0f, 0f), new Vector3(3f, 4f, 0f), new Vector3(3f, 6f, 0f));
        // The start is not among the draw points, yet it counts in the lengths: from (0, 0) to (3,
        // 4) is 5, and from there to (3, 6) is 2.
        Assert.Equal(new[] { new Vector3(3f, 4f, 0f), new Vector3(3f, 6f, 0f) }, path.GetDrawPoints());
        Assert.Equal(new[] { 5f, 2f }, path.GetWaypointSegmentLengths());
        Assert.Equal(7f, path.Length);
    }

    [Fact]
    public void Curved_path_draws_ten_points_per_segment_ending_on_each_waypoint()
    {
        var path = NewPath(PathType.CatmullRom, new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 0f));
        var pts = path.GetDrawPoints();
        Assert.Equal(20, pts.Length);
        // Ten points per segment put the end of the first segment at index 9 and that of the
        // second at 19, and the curve must pass through both waypoints.
        Assert.Equal(new Vector3(2f, 0f, 0f), pts[9]);
        Assert.Equal(new Vector3(2f, 2f, 0f), pts[19]);
        var lengths = path.GetWaypointSegmentLengths();
        Assert.True(lengths[1] > 2f, "a curve is longer than its chord");
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetDrawPoints(0));
    }

    [Fact]
    public void Auto_play_moves_the_object_along_its_path()
    {
        var path = NewPath(PathType.Linear, Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 0f));
        path.AutoPlay = true;
        path.Ease = Ease.Linear;
        host.Step();
        // The path is 4 units long and takes one second when no duration is set, so a linear ease
        // covers one unit per step.
        Assert.Equal(new Vector3(1f, 0f, 0f), path.Transform.Position);
        Assert.NotNull(path.Tween);
        host.Step(3);
        Assert.Equal(new Vector3(2f, 2f, 0f), path.Transform.Position);
        // The tween is let go once it has finished, so null here means that nothing is playing.
        Assert.Null(path.Tween);
    }

    [Fact]
    public void A_path_in_content_loads_and_plays_itself()
    {
        using var content = new Engine.Testing.ContentFolder();
        content.Use();
        // The template must be written before the load below, which looks it up by its path under
        // Resources without the extension.
        content.Write("Resources/Paths/Mover.template.yaml", """
            transform: { position: [1, 1, 0] }
            components:
              - type: TweenPath
                waypoints: [[3, 1, 0], [3, 3, 0]]
                pathType: CatmullRom
                duration: 2
                ease: Linear
                autoPlay: true
            """);
        var template = Resources.Load<SceneObject>("Paths/Mover");
        Assert.NotNull(template);
        var copy = EngineObject.Instantiate(template!);
        var path = copy.GetComponent<TweenPath>()!;
        // The copy's path starts from the position given in the template, with no call to
        // ResetStart here.
        Assert.Equal(new Vector3(1f, 1f, 0f), path.StartPosition);
        Assert.Equal(20, path.GetDrawPoints().Length);
        // Eight quarter-second steps make up the two seconds set in the template.
        host.Step(8);
        Assert.Equal(new Vector3(3f, 3f, 0f), copy.Transform.Position);
    }

    [Fact]
    public void Playing_an_empty_path_is_a_clear_error()
    {
        // Without further arguments the waypoint array is empty. Building such a path is allowed;
        // only playing it fails.
        var path = NewPath(PathType.Linear, Vector3.Zero);
        var e = Assert.Throws<InvalidOperationException>(() => path.Play());
        Assert.Contains("no waypoints", e.Message);
    }
}
