using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Cutting;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The wedge-cutting game played headless by a scripted finger: a pie with one dotted line, an orange and a
/// watermelon with two, one after the other. A swipe along the line, either way, cuts it; the last line's cut makes the
/// food fall apart into its wedges at once, each pushed out from the middle beside the pale silhouette of where it lay.
/// A swipe that misses the line (across it, beside the food, or a tap) is heard and seen and the line waits again.</summary>
public sealed class PartsAndWholesPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("PARTS_AND_WHOLES");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static FsmVariables Vars => Game.Fsm!.Variables;

    private static SceneObject Food => Vars.GetFsmSceneObject("food").Value!;

    private static Vector3 Middle => Food.GetComponent<MeshRenderer>()!.Bounds.Center with { Z = 0f };

    private void WaitForTheSwipe() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Swipe", 600), $"the game waits for a swipe (now {Game.ActiveStateName})");

    /// <summary>The line's ends where it enters and leaves the food (the hint hand's way), drawn a little in from the rim.</summary>
    private static (Vector3 from, Vector3 to) Line()
    {
        Vector3 a = Vars.GetFsmVector3("g1").Value with { Z = 0f }, b = Vars.GetFsmVector3("g2").Value with { Z = 0f };
        return (Vector3.Lerp(a, b, 0.08f), Vector3.Lerp(a, b, 0.92f));
    }

    /// <summary>Swipes and reports which of the two sounds came.</summary>
    private (bool cut, bool wrong) Swipe(List<Vector3> points)
    {
        Assert.True(world.Until(() => !GameSceneWorld.Playing("cut") && !GameSceneWorld.Playing("wrong"), 300), "the last sound is over");
        bool cut = false, wrong = false;
        void Listen() { cut |= GameSceneWorld.Playing("cut"); wrong |= GameSceneWorld.Playing("wrong"); }
        if (points.Count == 1) world.TapAt(points[0]);
        else world.Finger(points, 14f, Listen);
        world.Until(() => { Listen(); return cut || wrong; }, 60);
        return (cut, wrong);
    }

    public enum Way { Along, Backwards }

    [Theory]
    [InlineData(Way.Along)]
    [InlineData(Way.Backwards)]
    public void EachFoodIsCutAlongItsLinesIntoWedgesBesideTheirSilhouettesThenTheFanfares(Way way)
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        world.Load();
        var expected = new[] { ("Pie", 2), ("Orange", 4), ("Melon", 4) };
        foreach (var (name, wedges) in expected)
        {
            WaitForTheSwipe();
            Assert.Equal(name, Food.Name);
            var middle = Middle;
            for (int line = 0; line < wedges / 2; line++)
            {
                WaitForTheSwipe();
                var (from, to) = Line();
                var (cut, wrong) = Swipe(way == Way.Along ? new() { from, to } : new() { to, from });
                Assert.True(cut && !wrong, $"{name}'s line {line} is cut ({Game.ActiveStateName}, swipe {Vars.GetFsmFloat("inX").Value},{Vars.GetFsmFloat("inY").Value} -> {Vars.GetFsmFloat("outX").Value},{Vars.GetFsmFloat("outY").Value}, line {Vars.GetFsmVector2("p1").Value} {Vars.GetFsmVector2("p2").Value})");
            }
            Assert.True(world.Until(() => Game.ActiveStateName == "Apart", 120), $"{name} falls apart (now {Game.ActiveStateName})");
            Assert.False(Food.GetComponent<MeshRenderer>()!.Enabled, $"{name} itself is no longer drawn");
            var pieces = Food.Transform.Find("PieceParent")!;
            var marks = Food.Transform.Find("PieceSiluette_Parent")!;
            Assert.Equal(wedges, pieces.ChildCount);
            Assert.Equal(wedges, marks.ChildCount);
            // Let the silhouettes' fade run, then compare every wedge with the silhouette its machine was handed.
            world.Until(() => false, 30);
            float whole = Food.GetComponent<MeshRenderer>()!.Bounds.Extents.X;
            for (int i = 0; i < wedges; i++)
            {
                var piece = pieces.GetChild(i).SceneObject;
                var mark = piece.GetComponent<FsmComponent>()!.Fsm!.Variables.GetFsmSceneObject("silhouette").Value!;
                Assert.Same(marks.GetChild(i).SceneObject, mark);
                var p = piece.GetComponent<MeshRenderer>()!.Bounds;
                var s = mark.GetComponent<MeshRenderer>()!.Bounds;
                // The silhouette lies where the wedge lay: inside the whole food, its middle off the food's middle.
                Assert.InRange(Vector2.Distance(Flat(s.Center), Flat(middle)), whole * 0.2f, whole * 0.8f);
                Assert.True(Flat(s.Extents).Length() > whole * 0.3f, $"{piece.Name}'s silhouette is the wedge's size ({s.Extents})");
                // The wedge stands further out than its silhouette, along the way from the middle to it, drawn in front.
                var outward = Flat(p.Center) - Flat(s.Center);
                Assert.True(outward.Length() > 40f, $"{piece.Name} at {p.Center} is pushed off its silhouette at {s.Center}");
                Assert.True(Vector2.Dot(outward, Flat(s.Center) - Flat(middle)) > 0f, $"{piece.Name} at {p.Center} moved away from the middle {middle}");
                Assert.True(mark.GetComponent<MeshRenderer>()!.Material.Color.A < 0.5f, $"{piece.Name}'s silhouette is pale");
                Assert.True(piece.GetComponent<MeshRenderer>()!.SortingOrder > mark.GetComponent<MeshRenderer>()!.SortingOrder, $"{piece.Name} is drawn over the silhouettes");
            }
            // No two wedges overlap: the cut parts them.
            for (int i = 0; i < wedges; i++)
                for (int j = i + 1; j < wedges; j++)
                    Assert.False(Overlap(pieces.GetChild(i).SceneObject, pieces.GetChild(j).SceneObject), $"{name}'s wedges {i + 1} and {j + 1} stand apart");
        }
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 600), $"the fanfares start (now {Game.ActiveStateName})");
        world.FanfaresEndTheGame(() => ended);
    }

    public enum Miss { Across, BesideTheFood, Tap, HalfwayOff }

    /// <summary>A miss, however it misses: heard, the food shakes, nothing is cut, and the same line waits; a swipe
    /// along it then cuts.</summary>
    [Theory]
    [InlineData(Miss.Across)]
    [InlineData(Miss.BesideTheFood)]
    [InlineData(Miss.Tap)]
    [InlineData(Miss.HalfwayOff)]
    public void ASwipeThatMissesTheLineIsHeardAndSeenAndTheLineWaitsAgain(Miss miss)
    {
        world.Load();
        WaitForTheSwipe();
        var (from, to) = Line();
        var middle = Middle;
        float r = Vector3.Distance(from, to) / 2f;
        var along = Vector3.Normalize(to - from);
        var across = new Vector3(-along.Y, along.X, 0f);
        List<Vector3> stroke = miss switch
        {
            Miss.Across => new() { middle + across * r, middle - across * r },
            Miss.BesideTheFood => new() { from + across * r * 1.6f, to + across * r * 1.6f },
            Miss.Tap => new() { middle + across * r * 0.4f },
            _ => new() { from + across * r * 0.5f, to - across * r * 0.5f },
        };
        for (int time = 0; time < 3; time++)
        {
            bool shook = false;
            var (cut, wrong) = Swipe(stroke);
            shook = world.Until(() => MathF.Abs(Food.Transform.LocalEulerAngles.Z) > 1f && MathF.Abs(Food.Transform.LocalEulerAngles.Z) < 359f, 30);
            Assert.True(wrong && !cut, $"miss {time + 1} is heard and cuts nothing (cut {cut}, wrong {wrong}, now {Game.ActiveStateName})");
            Assert.True(shook, "the food shakes");
            WaitForTheSwipe();
            Assert.Equal("Pie", Food.Name);
            Assert.True(Food.GetComponent<MeshRenderer>()!.Enabled, "the pie is whole");
            Assert.Null(Food.Transform.Find("PieceParent"));
        }
        var (c, w) = Swipe(new() { from, to });
        Assert.True(c && !w, "the line waits and a swipe along it cuts");
    }

    /// <summary>A child who waits sees the hand swipe along the line from where it enters the food to where it leaves;
    /// the hand goes at the cut, and after the orange's first cut it shows the second line.</summary>
    [Fact]
    public void AChildWhoWaitsSeesTheHandSwipeAlongTheLineAndAfterACutAlongTheNext()
    {
        world.Load();
        WaitForTheSwipe();
        HandSwipesAlongTheLine("the pie's line");
        var (from, to) = Line();
        Assert.True(Swipe(new() { from, to }).cut, "the pie is cut");
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha == 0f, 120), "the hand goes at the cut");
        Assert.True(world.Until(() => Food.Name == "Orange" && Game.ActiveStateName == "Swipe", 600), "the orange's first line waits");
        var (a, b) = Line();
        Assert.True(Swipe(new() { a, b }).cut, "the orange's first line is cut");
        WaitForTheSwipe();
        Assert.True(Vector2.Distance(Flat(Vars.GetFsmVector3("g1").Value), Flat(a)) > 100f, "the second line starts elsewhere");
        HandSwipesAlongTheLine("the orange's second line");
    }

    private void HandSwipesAlongTheLine(string what)
    {
        Vector3 from = Vars.GetFsmVector3("g1").Value, to = Vars.GetFsmVector3("g2").Value;
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 900), $"the hint hand shows {what}");
        var hand = GameSceneWorld.HandObject.Transform;
        Assert.True(Vector2.Distance(Flat(hand.Position), Flat(from)) < 5f, $"the hand starts where {what} enters the food {from}, it is at {hand.Position}");
        Assert.True(world.Until(() => Vector2.Distance(Flat(hand.Position), Flat(to)) < 5f, 600), $"the hand swipes to where {what} leaves the food {to}, it is at {hand.Position}");
    }

    /// <summary>The shipped room cuts with the first series' slicers only: the pie's halves with the twin, the quarters
    /// with the other copy.</summary>
    [Fact]
    public void TheShippedRoomCutsWithTheFirstSeriesSlicers()
    {
        world.Load();
        var slicers = Game.Fsm!.States.SelectMany(s => s.Actions.Select(a => (s.Name, a))).Where(p => p.a is FirstSeriesSliser or LaterSeriesSliser).ToList();
        Assert.Equal(new[] { ("Halves", typeof(YZ1_Marlo_MeshSliserRefactoring)), ("Quarters", typeof(YZ1_Marlo_MeshSliser)) },
            slicers.Select(p => (p.Name, p.a.GetType())).OrderBy(p => p.Name).ToArray());
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Whether two wedges' outlines (their colliders, in the scene) cross: a corner of one inside the other.</summary>
    private static bool Overlap(SceneObject a, SceneObject b)
    {
        static List<Vector2> Outline(SceneObject o)
        {
            var m = o.Transform.LocalToWorldMatrix;
            return o.GetComponent<PolygonCollider2D>()!.Points.Select(p => { var w = Vector3.Transform(new Vector3(p, 0f), m); return new Vector2(w.X, w.Y); }).ToList();
        }
        static bool Inside(Vector2 p, List<Vector2> poly)
        {
            bool inside = false;
            for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
                if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                    inside = !inside;
            return inside;
        }
        var oa = Outline(a);
        var ob = Outline(b);
        // Shrunk a little toward each middle, so that touching edges do not count.
        Vector2 ca = oa.Aggregate(Vector2.Zero, (s, p) => s + p) / oa.Count, cb = ob.Aggregate(Vector2.Zero, (s, p) => s + p) / ob.Count;
        return oa.Any(p => Inside(Vector2.Lerp(p, ca, 0.05f), ob)) || ob.Any(p => Inside(Vector2.Lerp(p, cb, 0.05f), oa));
    }
}
