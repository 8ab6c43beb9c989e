using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.SuperheroGame;

namespace Yamzo.Games.Tests;

/// <summary>The superhero's shot as a child makes it, in the shipped scene at the real program's frame rates: every board
/// place is hit by some pull within reach, the hint hand's pull copied hits the board it is for, the path drawn while
/// aiming is the flight, and a hero that flies through a board answers there.</summary>
public sealed class SuperheroShotTests : IDisposable
{
    private readonly SuperheroWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Frame deltas: a steady 30 or 60 frames a second, or frames of every length from 1/100 s to 1/24 s.</summary>
    private static Func<float> Rate(string rate)
    {
        if (rate == "variable")
        {
            var random = new System.Random(7);
            return () => 1f / 100f + (float)random.NextDouble() * (1f / 24f - 1f / 100f);
        }
        float delta = 1f / int.Parse(rate);
        return () => delta;
    }

    public static IEnumerable<object[]> PlacesAndRates() =>
        from place in Enumerable.Range(0, 3) from rate in new[] { "30", "60", "variable" } select new object[] { place, rate };

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // The grip the child presses on around the hero, and a finger's width kept from the screen's edge (pixels).
    private const float Grip = 400f, EdgePixels = 20f;

    /// <summary>Whether a child can make the pull (hero minus pointer): within the grip and with the finger on the screen.</summary>
    private static bool Reachable(Vector2 pull)
    {
        var at = SuperheroWorld.PullPoint(pull);
        return pull.Length() < Grip && at.X >= EdgePixels && at.Y >= EdgePixels && at.X <= Engine.Screen.Width - EdgePixels && at.Y <= Engine.Screen.Height - EdgePixels;
    }

    /// <summary>The pulls a child can make, every 5 degrees and 15 units.</summary>
    private static IEnumerable<Vector2> ChildPulls()
    {
        for (float a = -10f; a <= 80f; a += 5f)
            for (float l = 120f; l < Grip; l += 15f)
            {
                var pull = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f)) * l;
                if (Reachable(pull)) yield return pull;
            }
    }

    [Theory]
    [MemberData(nameof(PlacesAndRates))]
    public void EveryBoardPlaceIsHitBySomePullAChildCanMakeAndTheHintsPullCopiedHitsIt(int place, string rate)
    {
        world.NextDelta = Rate(rate);
        world.Load();

        // The hint hand pulls from the hero to the hint's point; a child who does the same hits the right board.
        var right = world.NextAimWithRightBoardAt(place);
        var hint = SceneObject.Find("PullHint")!.Transform.Position;
        var hintPull = Flat(SuperheroWorld.HeroPosition - hint);
        Assert.True(Reachable(hintPull), $"the hint pulls within reach: {hintPull}");
        var from = world.Press();
        world.DragTo(from, SuperheroWorld.Screen(hint), 8, 2);
        Assert.Same(right.GetComponentInChildren<TextMesh>()!.SceneObject, SuperheroWorld.Control().markedLetter);
        world.LetGo();
        Assert.Equal("Good", world.Answer());

        // Next round, the right board at the same place: the pulls within reach that the path sends to it.
        right = world.NextAimWithRightBoardAt(place);
        var control = SuperheroWorld.Control();
        var hits = new List<Vector2>();
        var at = world.Press();
        foreach (var pull in ChildPulls())
        {
            at = world.DragTo(at, SuperheroWorld.PullPoint(pull), 1, 1);
            if (ReferenceEquals(control.board, SuperheroWorld.LetterOf(right)) && control.markedLetter is not null) hits.Add(pull);
        }
        Assert.NotEmpty(hits);
        // Let go on one of them: the hero flies into the board and it was the right one.
        var chosen = hits[hits.Count / 2];
        world.DragTo(at, SuperheroWorld.PullPoint(chosen), 3, 2);
        Assert.Same(SuperheroWorld.LetterOf(right), control.board);
        world.LetGo();
        Assert.Equal("Good", world.Answer());
        Assert.Equal("Right", SuperheroWorld.Answers(right).ActiveStateName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheDemonstrationAimsAsTheHintHandPullsAndShowsTheRightBoardWhereTheHandStops(int place)
    {
        world.Load();
        var right = world.NextAimWithRightBoardAt(place);
        var control = SuperheroWorld.Control();
        var hand = SuperheroWorld.Hand;
        // Before the first shot ever the demonstration comes after 3 s, and the hand with it.
        Assert.True(world.Until(() => control.handHelp && hand.Moving, 600), "the demonstration's hand pulls");
        Assert.True(world.Until(() => !hand.Moving, 300), "the hand stops");
        world.Step(2);
        Assert.True(control.handHelp, "the demonstration still shows");
        var hint = Flat(SceneObject.Find("PullHint")!.Transform.Position);
        Assert.True(Vector2.Distance(hint, Flat(SuperheroWorld.HandObject.Transform.Position)) < 1f, "the hand stopped at the hint's point");
        Assert.Same(SuperheroWorld.LetterOf(right), control.board);
        Assert.Same(right.GetComponentInChildren<TextMesh>()!.SceneObject, control.markedLetter);
    }

    public static IEnumerable<object[]> PullsAndRates() =>
        from pull in new[] { (5f, 300f), (30f, 330f), (50f, 270f), (70f, 150f), (-10f, 150f) }
        from rate in new[] { "30", "60", "variable" }
        select new object[] { pull.Item1, pull.Item2, rate };

    [Theory]
    [MemberData(nameof(PullsAndRates))]
    public void ThePathDrawnWhileAimingIsWhereTheHeroFliesAndEndsAtTheBoardThatAnswers(float angle, float pull, string rate)
    {
        world.NextDelta = Rate(rate);
        world.Load();
        world.WaitForAim();
        var control = SuperheroWorld.Control();
        world.Pull(angle, pull, 3);
        var dots = control.dots.Where(d => d!.ActiveSelf).Select(d => Flat(d!.Transform.Position)).ToList();
        var marked = control.markedLetter is null ? null : control.board;
        Assert.NotEmpty(dots);

        world.LetGo();
        var track = new List<Vector2> { Flat(SuperheroWorld.HeroPosition) };
        while (SuperheroWorld.Hero.ActiveStateName == "Aim" && track.Count < 900)
        {
            world.Step();
            track.Add(Flat(SuperheroWorld.HeroPosition));
        }
        string answer = world.Answer();

        // Every dot inside the playing area lies on the hero's track (within a couple of units).
        float worst = dots.Where(d => d.X < 2200f && d.Y > -1100f).Max(d => DistanceToTrack(d, track));
        Assert.True(worst < 2f, $"a dot lies {worst:0.0} units off the flight");
        // The board the path ended at is the board that answers; a path that met none lets the hero fly past all.
        if (marked is null) Assert.Equal("Missed", answer);
        else
        {
            bool right = marked.GetComponentInChildren<TextMesh>()!.Text == SuperheroWorld.TrueLetter;
            Assert.Equal(right ? "Good" : "Bad", answer);
            Assert.Equal(right ? "Right" : "Wrong", SuperheroWorld.Answers(marked).ActiveStateName);
        }
    }

    private static float DistanceToTrack(Vector2 p, List<Vector2> track)
    {
        float best = float.MaxValue;
        for (int i = 1; i < track.Count; i++)
        {
            var a = track[i - 1];
            var ab = track[i] - a;
            float t = ab == Vector2.Zero ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    [Theory]
    [InlineData(true, "Good", "Right")]
    [InlineData(false, "Bad", "Wrong")]
    public void AHeroThatFliesThroughABoardTheAimDidNotMeetAnswersThere(bool rightBoard, string answer, string boardAnswer)
    {
        world.Load();
        world.WaitForAim();
        var control = SuperheroWorld.Control();
        world.Pull(70f, 150f, 3); // steeply up, short: it meets no board
        Assert.Null(control.markedLetter);
        world.LetGo();
        world.Step(12);
        Assert.Equal("Aim", SuperheroWorld.Hero.ActiveStateName);

        // The board comes into the flight a little ahead of the hero, wholly in front of it: the letter's box, as wide as
        // its letter, is met by the hero's front and sides as it comes, not found around it.
        var body = SceneObject.Find("Hero")!.GetComponent<Rigidbody>()!;
        const float ahead = 0.4f;
        var board = SuperheroWorld.Boards().First(b => (b.GetComponentInChildren<TextMesh>()!.Text == SuperheroWorld.TrueLetter) == rightBoard);
        board.Transform.Position = SuperheroWorld.HeroPosition + body.Velocity * ahead + Physics.Gravity * (0.5f * ahead * ahead);
        board.Transform.Position = board.Transform.Position with { Z = 0f };
        Assert.Equal(answer, world.Answer());
        Assert.Equal(boardAnswer, SuperheroWorld.Answers(board).ActiveStateName);
        // It answered where it touched the board: the hero's middle is no farther than the board's half and its own size.
        var hero = Flat(SuperheroWorld.HeroPosition);
        var rest = Vector2.Abs(hero - Flat(board.Transform.Position));
        Assert.True(MathF.Max(rest.X, rest.Y) < 105f + control.foodSizeY + 50f, $"the hero stopped at {hero}, the board stands at {board.Transform.Position}");
    }
}
