/*
 * Runs the three slicer actions on a food picture and checks the wedges they leave under
 * Food/WParent and the silhouettes under Food/WSiluette_Parent. Each test writes a scene from a
 * text that describes the action, runs it with Go() and reads the result back from the scene or
 * from the action itself. The tests of the first series check the geometry: coverage, names,
 * colliders and the choice of points. Those of the second and third check movement, materials,
 * machines and the arrival event.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Behaviours;

namespace Zoriri.Cutting.Tests;

public sealed class SlicerTests : CuttingScene
{
    /// <summary>
    /// Spaces n points evenly along the outline of length 4, starting at offset: n = 4 and offset 0
    /// give the four corners, clockwise from (0,0). The invariant culture keeps the decimal point,
    /// since a decimal comma would split a number in the list.
    /// </summary>
    private static string Points(int n, float offset)
    {
        var list = Enumerable.Range(0, n).Select(i => CutSquare.P(offset + 4f * i / n))
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"[{p.X}, {p.Y}]"));
        return "[" + string.Join(", ", list) + "]";
    }

    /// <summary>
    /// POINTS is a placeholder. Tests replace it with a list, or replace "points: POINTS" as a
    /// whole to pass an empty list and a completedVersion, which then chooses the layout.
    /// </summary>
    private const string First = "{ type: YZ1_Marlo_MeshSliser, fromSceneObject: { ref: Food }, GOWithFSMTemplate: { ref: Holder }, "
        + "center: [0.5, 0.5], NameStartForGO: W, varName: silhouette, NewPosKoef: 1, NewPosKoefSiluet: 0.9, points: POINTS }";

    /// <summary>
    /// Child order is kept, so index i is the wedge named W(i + 1).
    /// </summary>
    private List<SceneObject> Wedges(string container = "Food/WParent") =>
        Enumerable.Range(0, SceneObject.Find(container)!.Transform.ChildCount).Select(i => SceneObject.Find(container)!.Transform.GetChild(i).SceneObject).ToList();

    public static TheoryData<int, float> Counts()
    {
        var d = new TheoryData<int, float>();
        // The offsets 0, 0.3, 0.6 and 0.9 take turns, so cuts fall both on corners and between
        // them.
        for (int n = 2; n <= 12; n++) d.Add(n, n % 4 * 0.3f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Counts))]
    public void TheWedgesCoverTheFoodExactlyOnceAndTheirSilhouettesStayWhereTheyLay(int n, float offset)
    {
        // The food is neither square nor at the origin, so swapped axes or a forgotten position
        // would show.
        Scene(First.Replace("POINTS", Points(n, offset)), size: new Vector2(512f, 384f), at: new Vector3(40f, -20f, 5f));
        Go();
        var wedges = Wedges();
        Assert.Equal(n, wedges.Count);
        float vertices = 0f, uv = 0f;
        var names = new HashSet<string>();
        for (int i = 0; i < n; i++)
        {
            var wedge = wedges[i];
            Assert.Equal("W" + (i + 1), wedge.Name);
            var mesh = wedge.GetComponent<MeshFilter>()!.SharedMesh!;
            // Wedges are separate meshes and need separate names, while a wedge and its silhouette
            // share one mesh, as checked below.
            Assert.True(names.Add(mesh.Name), $"two wedges share the mesh name '{mesh.Name}'");
            var (v, u) = Areas.Of(mesh);
            vertices += v;
            uv += u;
            // The silhouette shows the wedge's part of the food where it lay.
            var silhouette = SceneObject.Find($"Food/WSiluette_Parent/W{i + 1}_siluette")!;
            Assert.Same(mesh, silhouette.GetComponent<MeshFilter>()!.SharedMesh);
            // The wedge's machine finds its silhouette through the variable that varName names.
            Assert.Same(silhouette, wedge.GetComponent<FsmComponent>()!.Fsm!.Variables.Get<FsmSceneObject>("silhouette")!.Value);
            var p = silhouette.Transform.Position;
            var first = mesh.Vertices[1];
            // A vertex plus its object's position must give the place its texture coordinate has
            // in the whole food: the coordinate is mapped between the food's lower left and upper
            // right corners, then moved by the food's position. Only x and y are compared.
            var expected = WedgeCut.Vert(new Vector2(-256f, -192f), new Vector2(256f, 192f), mesh.UV[1]) + new Vector3(40f, -20f, 0f);
            Assert.Equal(expected.X, p.X + first.X, 2);
            Assert.Equal(expected.Y, p.Y + first.Y, 2);
            var outline = wedge.GetComponent<PolygonCollider2D>()!.Points;
            // The collider's outline may have fewer points than the mesh has vertices, but at
            // least three, and each must be one of those vertices.
            Assert.InRange(outline.Length, 3, mesh.VertexCount);
            Assert.All(outline, p => Assert.Contains(mesh.Vertices, v => Vector2.Distance(new Vector2(v.X, v.Y), p) < 1e-3f));
        }
        // Areas.Of has already failed on any reversed triangle, so no negative area can hide an
        // overlap in this sum.
        Assert.Equal(512f * 384f, vertices, 1f);
        Assert.Equal(1f, uv, 1e-4f);
        Assert.False(Food.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Theory]
    // Corners and centre: four triangles (the passed corner is the wedge's own end); edge midpoints: four quadrilaterals.
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void FixedLayoutsGiveFourWedges(int version, int corners)
    {
        Scene(First.Replace("points: POINTS", $"points: [], completedVersion: {version}"));
        Go();
        var wedges = Wedges();
        Assert.Equal(4, wedges.Count);
        // Counted by distinct texture coordinates, so a corner that several triangles repeat as
        // separate vertices counts once.
        Assert.All(wedges, w => Assert.Equal(corners, w.GetComponent<MeshFilter>()!.SharedMesh!.UV.Distinct().Count()));
    }

    [Fact]
    public void GivenPointsOffAnEdgeComeOntoTheNearestEdgeInClockwiseOrder()
    {
        // Their perimeter positions are 3.5, 2.7 (after x moves from 0.999 to 1) and 0.5, so
        // clockwise order turns the list round.
        Scene(First.Replace("POINTS", "[[0.5, 0], [0.999, 0.3], [0, 0.5]]"));
        Go();
        // The action keeps the corrected points in its own Points, so they are read from it after
        // the run.
        var cut = (YZ1_Marlo_MeshSliser)Machine.GetState("Work")!.Actions[0];
        var expected = new[] { new Vector2(0f, 0.5f), new Vector2(1f, 0.3f), new Vector2(0.5f, 0f) };
        Assert.Equal(3, cut.Points.Count);
        for (int i = 0; i < 3; i++) Assert.True(Vector2.Distance(expected[i], cut.Points[i]) < 1e-5f, $"{cut.Points[i]}");
        var (_, uv) = Wedges().Select(w => Areas.Of(w.GetComponent<MeshFilter>()!.SharedMesh!)).Aggregate((a, b) => (a.vertices + b.vertices, a.uv + b.uv));
        Assert.Equal(1f, uv, 1e-4f);
    }

    [Fact]
    public void RandomWedgesStepBetweenTheirBoundsAndCoverTheFood()
    {
        Scene(First.Replace("points: POINTS", "points: [], completedVersion: -1"));
        // One random draw could fall within the bounds by luck, so the cut is repeated in the same
        // scene.
        for (int round = 0; round < 20; round++)
        {
            Go();
            var cut = (YZ1_Marlo_MeshSliser)Machine.GetState("Work")!.Actions[0];
            var t = cut.Points.Select(CutSquare.F).ToArray();
            Assert.Equal(4, t.Length);
            // Both the first position and each step from one point to the next stay between 0.65
            // and 1.2 of a side; the margin of 1e-4 covers the rounding from position to point and
            // back.
            Assert.InRange(t[0], 0.65f - 1e-4f, 1.2f + 1e-4f);
            for (int i = 1; i < 4; i++) Assert.InRange(t[i] - t[i - 1], 0.65f - 1e-4f, 1.2f + 1e-4f);
        }
    }

    [Fact]
    public void SecondSeriesWedgesTravelOutwardsAndPizzaSilhouettesHaveNoMaterial()
    {
        Scene("{ type: YZ2_Marlo_MeshSliser, fromSceneObject: { ref: Food }, GOWithFSMTemplate: { ref: Holder }, "
            + "center: [0.5, 0.5], NameStartForGO: W, varName: silhouette, NewPosKoef: 100, NewPosKoefSiluet: 0.9, Speed: 1000, "
            + "ForPicca: true, points: [], completedVersion: 2 }");
        Go();
        var wedges = Wedges();
        var movers = wedges.Select(w => w.GetComponent<YZ2_QL_MoveToBySpeed>()!).ToArray();
        Assert.All(movers, m => Assert.NotNull(m));
        // Read before time passes, because the mover is gone from the wedge once it has arrived.
        var destinations = movers.Select(m => m.destinationPosition).ToArray();
        // At speed 1000, two seconds are ample for the trip.
        host.StepSeconds(2f);
        for (int i = 0; i < wedges.Count; i++)
        {
            Assert.Null(wedges[i].GetComponent<YZ2_QL_MoveToBySpeed>());
            Assert.Equal(destinations[i].X, wedges[i].Transform.LocalPosition.X, 2);
            // The renderer itself must still be there; only its material is empty.
            Assert.Null(SceneObject.Find($"Food/WSiluette_Parent/W{i + 1}_siluette")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        }
    }

    /// <summary>
    /// The move parameter is passed as createCollider, and it decides whether the wedges travel:
    /// with true each of the four announces its arrival, with false they stay and nothing is sent.
    /// </summary>
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void ThirdSeriesWedgesCarryThreeMachinesAndSayWhenTheyArrive(bool move, int arrivals)
    {
        // Written before the scene, whose action names this template twice.
        content.Write("Resources/Fsm/Two.fsm.yaml", "start: Idle\nstates:\n  - name: Idle\n");
        // The Ear object counts the global event: each one moves it from Idle to Count, which adds
        // 1 and returns to Idle through FINISHED, ready for the next.
        Scene("{ type: YZ3_Marlo_MeshSliser, fromSceneObject: { ref: Food }, template1: Fsm/Two, template2: Fsm/Two, template3: Fsm/Wedge, "
            + $"center: [0.5, 0.5], NameStartForGO: W, varName: silhouette, NewPosKoef: 100, Speed: 1000, createCollider: {(move ? "true" : "false")}, "
            + "NotchSize: 10, points: [], completedVersion: 1 }",
            extraObjects: """
              - name: Ear
                components:
                  - type: FsmComponent
                    fsm:
                      start: Idle
                      variables: { heard: { int: 0 } }
                      events: [{ name: QF/COO/CanTouch, global: true }]
                      states:
                        - name: Idle
                          transitions: { QF/COO/CanTouch: Count }
                        - name: Count
                          actions: [ { type: IntAdd, intVariable: { var: heard }, add: 1 } ]
                          transitions: { FINISHED: Idle }
            """);
        Go();
        var wedges = Wedges();
        Assert.Equal(4, wedges.Count);
        // Taken before time passes, to prove later that wedges which must not move kept their
        // exact positions.
        var built = wedges.Select(w => w.Transform.LocalPosition).ToArray();
        host.StepSeconds(2f);
        Assert.All(wedges, w =>
        {
            var machines = w.GetComponents<FsmComponent>();
            Assert.Equal(new[] { "FSM1", "Idle", "FSM3" }.Length, machines.Count);
            Assert.False(machines[0].Enabled);
            Assert.Equal("FSM3", machines[2].FsmName);
            Assert.Equal(12, w.Layer);
            // One collider in both cases, so createCollider set to false does not leave a wedge
            // without one.
            Assert.Single(w.GetComponents<PolygonCollider2D>());
        });
        Assert.Equal(arrivals, SceneObject.Find("Ear")!.GetComponent<FsmComponent>()!.Fsm!.Variables.GetFsmInt("heard").Value);
        if (!move) Assert.Equal(built, wedges.Select(w => w.Transform.LocalPosition).ToArray());
        // The notch opens a gap: the wedges together cover less than the food.
        var uv = wedges.Sum(w => Areas.Of(w.GetComponent<MeshFilter>()!.SharedMesh!).uv);
        // The upper bound proves that the notch took something away, the lower one that it took
        // only a narrow strip.
        Assert.InRange(uv, 0.8f, 0.999f);
    }
}
