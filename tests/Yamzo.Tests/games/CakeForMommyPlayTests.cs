using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Engine.Tweening;
using Xunit;
using Zoriri.Hints;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The cake scene played headless by a scripted finger along the dotted trails at their screen positions:
/// three decorations (cream, strawberries, candy drops), one at a time from the ring where each begins; in the first
/// the finger wanders off the trail (heard, seen, the ring waits at the last piece, the game goes on) and the child
/// goes on from there; then the fanfares and the shell's end. A child who waits is shown the stroke by the cake hand.</summary>
public sealed class CakeForMommyPlayTests : IDisposable
{
    private const float Spacing = 70f;

    private readonly GameSceneWorld world = new("CAKE_FOR_MOMMY");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static Transform Stroke(int i) => SceneObject.Find($"Cake/Strokes/Lane{i}/Stroke{i}")!.Transform;

    private static SceneObject HandObject => SceneObject.Find("CakeHand")!;

    private static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static readonly string[] Pieces = { "Cream", "Berry", "Candy" };

    /// <summary>The trail of a stroke as the child sees it: its start and the path's drawing points.</summary>
    private static List<Vector3> Trail(int i)
    {
        var path = Stroke(i).SceneObject.GetComponent<TweenPath>()!;
        var points = new List<Vector3> { Stroke(i).Position };
        points.AddRange(path.GetDrawPoints(10));
        return points;
    }

    private void WaitForTurn() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Turn", 900), $"the child's turn comes (now {Game.ActiveStateName})");

    private static Vector2 Screen(Vector3 p)
    {
        var s = Camera.Main!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The finger pressed at the first point for a few frames, moved through the rest about 12 units a frame,
    /// lifted after the last; <paramref name="eachFrame"/> looks at every frame.</summary>
    private void Finger(IReadOnlyList<Vector3> points, Action? eachFrame = null)
    {
        var script = world.Host.Script;
        int frame = world.Host.NextFrame;
        script.Hold(Screen(points[0]), frame, 3);
        frame += 3;
        for (int i = 1; i < points.Count; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(points[i - 1], points[i]) / 12f));
            for (int k = 1; k <= steps; k++, frame++) script.Hold(Screen(Vector3.Lerp(points[i - 1], points[i], k / (float)steps)), frame, 1);
        }
        for (int n = frame - world.Host.NextFrame + 3; n > 0; n--)
        {
            world.Host.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>The trail from the point of it nearest <paramref name="from"/> to its end.</summary>
    private static List<Vector3> TrailFrom(int i, Vector3 from) => TrailBetween(i, Along(i, from), float.MaxValue);

    /// <summary>The trail's points from <paramref name="start"/> to <paramref name="end"/> units along it.</summary>
    private static List<Vector3> TrailBetween(int i, float start, float end)
    {
        var trail = Trail(i);
        var cut = new List<Vector3>();
        float at = 0f;
        for (int k = 1; k < trail.Count; k++)
        {
            float l = Vector3.Distance(trail[k - 1], trail[k]);
            if (cut.Count == 0 && at + l >= start) cut.Add(Vector3.Lerp(trail[k - 1], trail[k], (start - at) / l));
            if (cut.Count > 0) cut.Add(at + l <= end ? trail[k] : Vector3.Lerp(trail[k - 1], trail[k], (end - at) / l));
            at += l;
            if (at >= end) break;
        }
        return cut;
    }

    private static float Length(int i)
    {
        var trail = Trail(i);
        return Enumerable.Range(1, trail.Count - 1).Sum(k => Vector3.Distance(trail[k - 1], trail[k]));
    }

    /// <summary>How far along the trail the point nearest <paramref name="p"/> (in the x-y plane) lies, and how far
    /// <paramref name="p"/> is from it.</summary>
    private static float Along(int i, Vector3 p) => Nearest(i, p).Along;

    private static float OffTrail(int i, Vector3 p) => Nearest(i, p).Off;

    private static (float Along, float Off) Nearest(int i, Vector3 p)
    {
        var trail = Trail(i);
        var q = Flat(p);
        (float Along, float Off) best = (0f, float.MaxValue);
        float at = 0f;
        for (int k = 1; k < trail.Count; k++)
        {
            Vector2 a = Flat(trail[k - 1]), ab = Flat(trail[k]) - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            float off = Vector2.Distance(q, a + ab * t);
            if (off < best.Off) best = (at + ab.Length() * t, off);
            at += ab.Length();
        }
        return best;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Transform LastPiece(int i) => Stroke(i).GetChild(Stroke(i).ChildCount - 1);

    [Fact]
    public void ThreeDecorationsAreDrawnAFingerOffTheTrailIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(5);
        world.Load();

        for (int round = 0; round < 3; round++)
        {
            WaitForTurn();
            var stroke = Stroke(round);
            Assert.Equal(0, stroke.ChildCount);
            // The ring shows where this decoration begins; the trails of the others wait.
            var ring = SceneObject.Find($"Cake/Starts/Start{round}/Ring")!;
            Assert.True(ring.ActiveInHierarchy, "the ring of this decoration shows");
            Assert.Equal(Flat(stroke.Position), Flat(ring.Transform.Position));
            var trail = Trail(round);
            var guide = SceneObject.Find($"Cake/Guides/Guide{round}")!;
            Assert.True(guide.ActiveSelf, "the trail of this decoration shows");

            if (round == 0)
            {
                // Half the trail, then off it: "uh-oh" is heard, the decoration shakes, and the game waits on.
                var off = trail.Take(trail.Count / 2).ToList();
                off.Add(off[^1] + new Vector3(0, 300, 0));
                bool shook = false, heard = false;
                void Look()
                {
                    shook |= MathF.Abs(MathF.Sin(stroke.LocalEulerAngles.Z * MathF.PI / 180f)) > 0.02f;
                    heard |= GameSceneWorld.Playing("oops");
                }
                Finger(off, Look);
                Assert.True(world.Until(() => { Look(); return Game.ActiveStateName == "Turn" && shook; }, 120),
                    $"the decoration shakes and the turn comes back (now {Game.ActiveStateName})");
                Assert.True(heard, "the finger off the trail is heard");
                Assert.Equal(0f, MathF.Sin(stroke.LocalEulerAngles.Z * MathF.PI / 180f), 3);
                int kept = stroke.ChildCount;
                Assert.InRange(kept, 4, 12);
                Assert.Equal(0, Game.Fsm!.Variables.GetFsmInt("round").Value);
                // The ring now waits at the last piece, where the child goes on.
                Assert.True(ring.ActiveInHierarchy);
                Assert.True(Vector2.Distance(Flat(LastPiece(0).Position), Flat(ring.Transform.Position)) < 1f, "the ring moved to the last piece");
                Finger(TrailFrom(0, LastPiece(0).Position));
                Assert.True(stroke.ChildCount > kept, "the decoration went on from its last piece");
            }
            else Finger(trail);

            Assert.True(world.Until(() => GameSceneWorld.Playing("good"), 30), $"the finished decoration is heard (now {Game.ActiveStateName})");
            Assert.False(GameSceneWorld.Playing("oops"));
            // The decoration covers its trail from end to end, one piece a spacing or a little more apart.
            var pieces = Enumerable.Range(0, stroke.ChildCount).Select(k => stroke.GetChild(k)).ToList();
            Assert.All(pieces, p => Assert.StartsWith(Pieces[round], p.SceneObject.Name, StringComparison.Ordinal));
            Assert.True(Vector2.Distance(Flat(stroke.Position), Flat(pieces[0].Position)) < 0.5f, "the first piece lies at the ring");
            Assert.True(Vector2.Distance(Flat(pieces[^1].Position), Flat(trail[^1])) < 4 * Spacing, $"the decoration reaches the trail's end, its last piece is at {pieces[^1].Position}");
            float length = Length(round);
            Assert.InRange(pieces.Count, (int)(length / (Spacing * 1.6f)), (int)(length / Spacing) + 2);
            if (round == 0) TheCreamIsOneBandThroughItsPieces(pieces);
            Assert.True(world.Until(() => !guide.ActiveSelf, 10), "the finished trail goes");
            Assert.False(stroke.SceneObject.GetComponent<CircleCollider2D>()!.Enabled);
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        world.FanfaresEndTheGame(() => ended);
        // The three decorations stay on the cake.
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Stroke(i).ChildCount > 5));
    }

    /// <summary>The wave of cream is drawn as one ribbon, not a row of blobs: a cross-row of the band at every piece
    /// (through the stop and the going on), the same width all along, and nothing drawn by the pieces themselves.</summary>
    private static void TheCreamIsOneBandThroughItsPieces(System.Collections.Generic.List<Transform> pieces)
    {
        var ribbon = SceneObject.Find("Cake/CreamRibbon");
        Assert.True(ribbon is not null, "the cake has its cream ribbon");
        var mesh = ribbon!.GetComponent<MeshFilter>()!.SharedMesh;
        Assert.NotNull(mesh);
        Assert.True(ribbon.GetComponent<MeshRenderer>()!.Enabled, "the cream ribbon is drawn");
        const int across = 3;
        var v = mesh!.Vertices;
        Assert.Equal(pieces.Count, v.Length / across);
        for (int k = 0; k < pieces.Count; k++)
        {
            var a = ribbon.Transform.TransformPoint(v[k * across]);
            var b = ribbon.Transform.TransformPoint(v[k * across + across - 1]);
            Assert.True(Vector2.Distance(Flat((a + b) / 2f), Flat(pieces[k].Position)) < 1f, $"the band's row {k} lies at its piece {pieces[k].Position}");
            Assert.InRange(Vector2.Distance(Flat(a), Flat(b)), 80f, 110f);
        }
        Assert.All(pieces, p => Assert.Empty(p.SceneObject.GetComponentsInChildren<Renderer>()));
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandDrawTheTrailFromWhereTheFingerStoppedAndAPressTakesItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(3);
        world.Load();
        WaitForTurn();
        Assert.Equal(0f, HandAlpha);
        float readyAt = Time.TimeSinceLevelLoad;

        // After four seconds the hand comes in at the first trail's start and walks along it.
        Assert.True(world.Until(() => HandAlpha > 0f, 300), "the hand shows itself");
        Assert.InRange(Time.TimeSinceLevelLoad - readyAt, 3.9f, 4.3f);
        var trail = Trail(0);
        Assert.True(Vector2.Distance(Flat(HandObject.Transform.Position), Flat(trail[0])) < Spacing, $"the hand starts at the trail, it is at {HandObject.Transform.Position}");
        world.Host.StepSeconds(1.2f);
        var walking = HandObject.Transform.Position;
        Assert.True(walking.X > trail[0].X + 200f, $"the hand walks along the trail, it is at {walking}");
        Assert.True(trail.Min(p => Vector2.Distance(Flat(p), Flat(walking))) < 60f, "the hand stays on the trail");

        // The child presses at the ring: the hand goes at once.
        Finger(trail.Take(trail.Count / 3).ToList());
        Assert.True(world.Until(() => HandAlpha == 0f, 10), "a press takes the hand away");
        var container = HandObject.GetComponent<QM_CAK_Hand_PathContainer>()!;
        Assert.True(container.Index > 0, "the stroke told the hand where the finger stopped");

        // Left short, the turn comes back; waiting again, the hand starts where the decoration stopped.
        WaitForTurn();
        Assert.True(world.Until(() => HandAlpha > 0f, 300), "the hand shows itself again");
        Assert.True(Vector2.Distance(Flat(HandObject.Transform.Position), Flat(LastPiece(0).Position)) < Spacing,
            $"the hand starts at the last piece {LastPiece(0).Position}, it is at {HandObject.Transform.Position}");
    }

    [Theory]
    // Short by more than a finger's width: a lift within one finishes the trail.
    [InlineData(0, 3f)]
    [InlineData(1, 3f)]
    [InlineData(2, 3f)]
    [InlineData(0, 2.5f)]
    [InlineData(2, 4f)]
    public void ATrailLiftedShortOfItsEndIsFinishedFromWhereItStoppedAndTheHandShowsOnlyItsRest(int lifted, float dotsShort)
    {
        Engine.Random.InitState(7);
        world.Load();
        for (int round = 0; round < lifted; round++)
        {
            WaitForTurn();
            Finger(Trail(round));
            Assert.True(world.Until(() => Game.ActiveStateName == "Turn" && Game.Fsm!.Variables.GetFsmInt("round").Value == round + 1, 300),
                $"decoration {round} is done (now {Game.ActiveStateName})");
        }
        WaitForTurn();
        var stroke = Stroke(lifted);

        // Lifted a dot or more before the end: "uh-oh", and the ring waits at the last piece.
        bool heard = false;
        Finger(TrailBetween(lifted, 0f, Length(lifted) - dotsShort * Spacing), () => heard |= GameSceneWorld.Playing("oops"));
        Assert.True(world.Until(() => { heard |= GameSceneWorld.Playing("oops"); return Game.ActiveStateName == "Turn"; }, 120), $"the turn comes back (now {Game.ActiveStateName})");
        Assert.True(heard, "the early lift is heard");
        int kept = stroke.ChildCount;
        Assert.True(kept > 3, $"the decoration was drawn up to the lift ({kept} pieces)");
        var ring = SceneObject.Find($"Cake/Starts/Start{lifted}/Ring")!;
        Assert.True(Vector2.Distance(Flat(LastPiece(lifted).Position), Flat(ring.Transform.Position)) < 1f, "the ring waits at the last piece");

        // The child waits: the hand starts at the last piece and walks the rest of this trail only, to its end.
        Assert.True(world.Until(() => HandAlpha > 0f, 600), "the hand shows itself");
        Assert.True(Vector2.Distance(Flat(HandObject.Transform.Position), Flat(LastPiece(lifted).Position)) < Spacing,
            $"the hand starts at the last piece {LastPiece(lifted).Position}, it is at {HandObject.Transform.Position}");
        float farthest = 0f;
        var reached = HandObject.Transform.Position;
        for (int frame = 0; frame < 300 && HandAlpha > 0f; frame++)
        {
            world.Host.Step();
            farthest = MathF.Max(farthest, OffTrail(lifted, HandObject.Transform.Position));
            if (HandAlpha > 0f) reached = HandObject.Transform.Position;
        }
        Assert.True(HandAlpha == 0f, "the hand's showing ends");
        Assert.True(farthest < 20f, $"the hand stays on the trail whose turn it is (once {farthest} off it)");
        Assert.True(Vector2.Distance(Flat(reached), Flat(Trail(lifted)[^1])) < Spacing, $"the hand walks to the trail's end, it got to {reached}");

        // Going on from the last piece finishes the decoration: no "uh-oh", the chime, the next turn.
        Finger(TrailFrom(lifted, LastPiece(lifted).Position));
        Assert.True(world.Until(() => GameSceneWorld.Playing("good"), 30), $"the finished decoration is heard (now {Game.ActiveStateName})");
        Assert.False(GameSceneWorld.Playing("oops"));
        Assert.True(stroke.ChildCount > kept, "the decoration went on from its last piece");
        Assert.True(Vector2.Distance(Flat(LastPiece(lifted).Position), Flat(Trail(lifted)[^1])) < 1.5f * Spacing, "the decoration reaches the trail's end");
        Assert.True(world.Until(() => Game.ActiveStateName is "Turn" or "Cheer" && Game.Fsm!.Variables.GetFsmInt("round").Value == lifted + 1, 300),
            $"the game goes on (now {Game.ActiveStateName})");
    }

    /// <summary>A child who starts each decoration while the cake hand shows it, as the hand fades in at the ring or
    /// as it walks the trail: the hand goes at once (seen in no frame of the stroke after the press is taken), and from
    /// the last decoration's end to the end of the fanfares it is seen in no frame, nor does it move.</summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.0f)]
    public void AHandThePressInterruptsGoesAtOnceAndNeitherShowsNorMovesAfterTheWin(float pressAfter)
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(5);
        world.Load();
        var seen = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            WaitForTurn();
            Assert.True(world.Until(() => HandAlpha > 0f, 600), $"the hand shows trail {round}");
            world.Host.StepSeconds(pressAfter);
            // The press is taken in its first frames (the stroke's machine hears it, then the game).
            int frame = 0;
            Finger(Trail(round), () =>
            {
                if (++frame > 3 && HandAlpha > 0f && seen.Count < 10) seen.Add($"trail {round}, frame {frame} of the stroke: alpha {HandAlpha:0.00}");
            });
        }
        Assert.True(world.Until(() => Game.ActiveStateName is "Won" or "Cheer", 300), $"the cake is done (now {Game.ActiveStateName})");
        var at = HandObject.Transform.Position;
        Assert.True(world.Until(() =>
        {
            if ((HandAlpha > 0f || Vector3.Distance(at, HandObject.Transform.Position) > 0.01f) && seen.Count < 20)
                seen.Add($"after the win, {Game.ActiveStateName}: alpha {HandAlpha:0.00} at {HandObject.Transform.Position}");
            return ended > 0;
        }, 2400), "the fanfares end");
        Assert.True(seen.Count == 0, "the cake hand was seen:\n" + string.Join("\n", seen));
    }
}
