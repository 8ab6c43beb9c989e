using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Tiko.ToolKit;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The space trip played headless by tilting: the scripted accelerometer steers the saucer toward a planet
/// in view. Three counts are asked; in the first the saucer is flown to a planet with another number of foods (heard,
/// seen, and the game goes on), then to planets with as many foods as windows; then the fanfares and the shell's end.
/// In the child's language the instruction comes first, then each count as its windows come, the number of foods
/// each planet visited gives and the praise for a right one, one after another.</summary>
public sealed class SpaceTripPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("SPACE_TRIP");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    /// <summary>How far from the middle the tilt has taken the saucer.</summary>
    private float farthest;

    private static Transform Saucer => SceneObject.Find("Saucer")!.Transform;

    private static int Count => Game.Fsm!.Variables.GetFsmInt("count").Value;

    private static int Round => Game.Fsm!.Variables.GetFsmInt("round").Value;

    private static Transform Windows => Saucer.Find("Tarelka/Windows")!;

    private static int ShownWindows => Windows.Children.Count(w => w.SceneObject.ActiveSelf);

    /// <summary>The planets now in their slots.</summary>
    private static List<Transform> ActivePlanets() =>
        FsmVariables.Global.GetFsmArray("QF/SPA/ActivePlanets").Values.OfType<Transform>().Where(t => t.IsAlive()).ToList();

    private static int FoodsOn(Transform planet) => planet.GetChild(0).GetChild(planet.GetChild(0).ChildCount - 1).ChildCount;

    private static bool InView(Transform t)
    {
        var cam = Camera.Main!;
        var p = t.Position;
        return MathF.Abs(p.X) < cam.OrthographicSize * cam.Aspect * 0.9f && MathF.Abs(p.Y) < cam.OrthographicSize * 0.9f;
    }

    private static bool UnderTheSaucer(Transform planet) =>
        Vector2.Distance(new Vector2(Saucer.Position.X, Saucer.Position.Y), new Vector2(planet.Position.X / Camera.Main!.Aspect, planet.Position.Y))
        < Zoriri.GameActions.Space.QF_SPA_ArrayDistanceCheck.Nearest;

    /// <summary>Tilts the device toward the planet for one frame.</summary>
    private void TiltToward(Vector3 at)
    {
        var d = Vector2.Normalize(new Vector2(at.X, at.Y) + new Vector2(1e-3f, 0f));
        world.Host.Script.Tilt(new Vector3(d.X, d.Y, -1f), world.Host.NextFrame);
        world.Host.Step();
        farthest = MathF.Max(farthest, new Vector2(Saucer.Position.X, Saucer.Position.Y).Length());
    }

    /// <summary>Flies until a planet is reached whose food count is right (or wrong, as asked); other planets reached
    /// on the way are answered as they come. Returns the reached planet's count.</summary>
    private int FlyToAPlanet(bool right, int frames = 6000)
    {
        for (int f = 0; f < frames; f++)
        {
            string state = Game.ActiveStateName;
            if (state is "Missed" or "Counted") return Game.Fsm!.Variables.GetFsmArray("snapshot").Length;
            if (state is not ("Search" or "Away"))
            {
                world.Host.Step();
                continue;
            }
            // A planet under the saucer is no visit (it is nearer than the flight's arrival ring): it is left alone.
            var wanted = ActivePlanets().Where(InView).Where(p => FoodsOn(p) > 0 && (FoodsOn(p) == Count) == right && !UnderTheSaucer(p))
                .OrderBy(p => p.Position.Length()).FirstOrDefault();
            // No planet of the kind in view: fly on one way until new planets come.
            TiltToward(wanted?.Position ?? new Vector3(1f, 0.2f, 0f));
        }
        throw new Xunit.Sdk.XunitException($"no planet reached in {frames} frames (state {Game.ActiveStateName}, round {Round}); saucer {Saucer.Position}; planets "
            + string.Join(", ", ActivePlanets().Select(p => $"{FoodsOn(p)} at {p.Position.X:0},{p.Position.Y:0}")));
    }

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void ThreeCountsAreFlownAWrongPlanetIsHeardAndSeenAndTheFanfaresEndTheGame(VorlinAppUILang lang)
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(7);
        var voices = HeardVoices.Speaking(lang);
        const string instruction = nameof(AudioClipNames.FLY_TO_THE_PLANET_WITH_AS_MANY_FOODS);
        var said = new List<string> { instruction };
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == "Search", 300), $"the flight begins (now {Game.ActiveStateName})");
        // Ten planets, four of them in their slots, each holding 1 to 10 foods.
        var planets = FsmVariables.Global.GetFsmArray("QF/SPA/Planets").Values.OfType<SceneObject>().ToList();
        Assert.Equal(10, planets.Count);
        Assert.All(planets, p => Assert.InRange(FoodsOn(p.Transform), 1, 10));
        Assert.Equal(4, ActivePlanets().Count);

        var counts = new List<int>();
        bool wrongSeen = false;
        int announced = -1;
        for (int visit = 0; visit < 40 && Round < 3; visit++)
        {
            Assert.True(world.Until(() => Game.ActiveStateName == "Search", 400), $"the saucer flies (now {Game.ActiveStateName})");
            int round = Round;
            Assert.Equal(Count, ShownWindows);
            Assert.InRange(Count, 2 * round + 1, 2 * round + 2);
            // A new count is said as its windows come; a visit after a wrong planet asks the same count.
            if (round != announced)
            {
                said.Add(Number(Count));
                announced = round;
            }
            // First a planet with another count, then planets with as many foods as windows; a planet that comes in
            // the way is answered as it is.
            int goods = voices.Times("good");
            int brought = FlyToAPlanet(right: wrongSeen);
            var visited = Game.Fsm!.Variables.GetFsmSceneObject("planet").Value!.Transform;
            float depth = visited.Position.Z;
            said.Add(Number(brought));
            if (brought != Count)
            {
                Assert.True(world.Until(() => Game.ActiveStateName is "Missed" or "Unshake", 10), $"a wrong planet answers (now {Game.ActiveStateName})");
                world.Host.Step(2);
                Assert.True(GameSceneWorld.Playing("bad"), "a wrong count is heard");
                Assert.NotEqual(0f, Saucer.Find("Body")!.LocalEulerAngles.Z);
                Assert.True(world.Until(() => Game.ActiveStateName == "Away", 120), "the foods go home");
                PutAwayBeyondTheView(visited, depth);
                Assert.Equal(0, Saucer.Find("Foods")!.ChildCount);
                Assert.Equal(round, Round);
                wrongSeen = true;
                continue;
            }
            Assert.True(world.Until(() => Game.ActiveStateName == "Shown", 60), $"the right planet answers (now {Game.ActiveStateName})");
            Assert.True(voices.Times("good") > goods, "the right count is heard");
            // Each window holds its frame and one food.
            Assert.All(Enumerable.Range(0, Count), i => Assert.Single(Windows.GetChild(i).Children, c => c.SceneObject.Name != "Frame"));
            counts.Add(Count);
            said.Add("praise");
            Assert.True(world.Until(() => Round > round, 300), "the next count comes");
            PutAwayBeyondTheView(visited, depth);
        }

        Assert.True(wrongSeen, "a wrong planet was visited");
        Assert.True(awayTo.Distinct().Count() > 1, "the planets visited wait out of sight in directions drawn anew: " + string.Join(", ", awayTo));
        Assert.InRange(farthest, 50f, 260f); // the saucer leans toward the tilt, up to its reach (and a frame past it)
        Assert.True(counts.Count == 3, $"three counts flown ({string.Join(",", counts)}; round {Round}, state {Game.ActiveStateName})");
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        // The hand says the instruction again whenever it shows a child who flies on without finding the planet.
        Assert.Equal(said, voices.Said(HeardVoices.Praises).Where((n, i) => i == 0 || n != instruction));
        voices.NothingSaidOverAnotherOrCutOff();
        world.FanfaresEndTheGame(() => ended);
    }

    /// <summary>The directions, in whole degrees from straight up, the planets visited were put away in.</summary>
    private readonly List<int> awayTo = new();

    /// <summary>A planet visited waits out of sight on the view's ellipse grown two and a half times round the view's
    /// middle, in a whole-degree direction (it may have drifted a step with its slot since), at the depth it had.</summary>
    private void PutAwayBeyondTheView(Transform planet, float depth)
    {
        var cam = Camera.Main!;
        float hy = cam.OrthographicSize, hx = hy * cam.Aspect;
        var p = planet.Position - cam.Transform.Position;
        Assert.Equal(depth, planet.Position.Z, 3);
        float across = MathF.Sqrt(p.X * p.X / (hx * hx) + p.Y * p.Y / (hy * hy));
        Assert.True(MathF.Abs(across - 2.5f) < 0.05f, $"{planet.SceneObject.Name} waits at {p}, {across:0.00} times the view's ellipse");
        float a = MathF.Atan2(p.X / hx, p.Y / hy) * 180f / MathF.PI;
        awayTo.Add(((int)MathF.Round(a) + 360) % 360);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the planet's picture and the foods standing on it lie wholly in the view, the picture clear of
    /// the back button's circle.</summary>
    private static bool OnScreen(Transform planet)
    {
        var cam = Camera.Main!;
        var body = planet.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
        float hy = cam.OrthographicSize, hx = hy * cam.Aspect;
        var back = SceneObject.Find("Buttons/Back")!;
        var button = back.GetComponent<CircleCollider2D>()!;
        float apart = Vector2.Distance(new Vector2(back.Transform.Position.X, back.Transform.Position.Y), new Vector2(body.Center.X, body.Center.Y));
        bool Inside(Bounds b) => b.Min.X >= -hx && b.Max.X <= hx && b.Min.Y >= -hy && b.Max.Y <= hy;
        return Inside(body) && planet.GetChild(0).SceneObject.GetComponentsInChildren<Renderer>().Where(r => r.Enabled).All(r => Inside(r.Bounds))
            && apart > body.Extents.X + button.Radius * back.Transform.LossyScale.X;
    }

    /// <summary>Whenever the saucer sets off, in every round and after a wrong planet, a planet with as many foods as
    /// windows stands wholly on the screen, clear of the back button, at 16:9 and at 4:3; and in every frame of the
    /// choosing, every planet that shows at all shows whole, with its foods, clear of the back button.</summary>
    [Theory]
    [InlineData(1280, 720, 7)]
    [InlineData(960, 720, 7)]
    [InlineData(960, 720, 11)]
    [InlineData(960, 540, 55)]
    [InlineData(960, 540, 75)]
    public void APlanetToReachIsOnTheScreenWhenTheSaucerSetsOff(int width, int height, int seed)
    {
        Graphics.Device = new NullGraphicsDevice(width, height) { RecordDraws = false };
        Engine.Random.InitState(seed);
        world.Load();
        // Every frame the child chooses, each planet that shows at all shows whole, foods and all.
        var cut = new List<string>();
        void Look()
        {
            if (SceneManager.GetActiveScene().Name != "SPACE_TRIP" || SceneObject.Find("Game") is null || Game.ActiveStateName != "Search") return;
            var cam = Camera.Main!;
            float hy = cam.OrthographicSize, hx = hy * cam.Aspect;
            foreach (var p in ActivePlanets())
                if (p.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Bounds is var b && b.Max.X > -hx && b.Min.X < hx && b.Max.Y > -hy && b.Min.Y < hy
                    && !OnScreen(p) && cut.Count < 10)
                    cut.Add($"frame {Time.FrameCount}, round {Round}: {p.SceneObject.Name} at {p.Position.X:0},{p.Position.Y:0}");
        }
        EngineLoop.AddHook(FramePhase.EndOfFrame, Look);
        try { FlyThreeCounts(); }
        finally { EngineLoop.RemoveHook(FramePhase.EndOfFrame, Look); }
        Assert.True(cut.Count == 0, "planets partly out of the view, or under the back button, while the child chooses: " + string.Join("; ", cut));
    }

    private void FlyThreeCounts()
    {
        bool wrongSeen = false;
        for (int visit = 0; visit < 20 && Round < 3; visit++)
        {
            Assert.True(world.Until(() => Game.ActiveStateName == "Search", 400), $"the saucer flies (now {Game.ActiveStateName})");
            var onScreen = ActivePlanets().Where(p => FoodsOn(p) == Count && OnScreen(p)).ToList();
            Assert.True(onScreen.Count > 0, $"round {Round}: a planet of {Count} foods on the screen; the planets hold "
                + string.Join(", ", ActivePlanets().Select(p => $"{FoodsOn(p)} at {p.Position.X:0},{p.Position.Y:0}")));
            int round = Round;
            if (FlyToAPlanet(right: wrongSeen) != Count) wrongSeen = true;
            else Assert.True(world.Until(() => Round > round, 600), "the next count comes");
        }
        Assert.Equal(3, Round);
    }

    /// <summary>When the saucer sets off, a planet that gave up its slot for one with the asked count leaves the view: the
    /// planets out of their slots do not drift, and one left where it stood would hang still on the screen (under the
    /// back button, as it happened) while the rest flies by.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(17)]
    public void NoPlanetOutOfItsSlotIsLeftInTheView(int seed)
    {
        Graphics.Device = new NullGraphicsDevice(960, 720) { RecordDraws = false };
        Engine.Random.InitState(seed);
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == "Search", 400), $"the saucer flies (now {Game.ActiveStateName})");
        var cam = Camera.Main!;
        float hy = cam.OrthographicSize, hx = hy * cam.Aspect;
        var slots = ActivePlanets();
        var seen = FsmVariables.Global.GetFsmArray("QF/SPA/Planets").Values.OfType<SceneObject>().Select(o => o.Transform)
            .Where(p => !slots.Contains(p))
            .Where(p => p.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Bounds is var b
                && b.Max.X > -hx && b.Min.X < hx && b.Max.Y > -hy && b.Min.Y < hy)
            .Select(p => $"{p.SceneObject.Name} at {p.Position.X:0},{p.Position.Y:0}").ToList();
        Assert.True(seen.Count == 0, "out of their slots but in the view: " + string.Join("; ", seen));
    }

    /// <summary>Planets stand still while the saucer rests. A child who does not steer visits none (seeds 94 and 3 once
    /// placed one within the saucer's reach at the start, heard as a wrong planet before any tilt), and after a visit
    /// the planets brought in at the view's edge keep their foods clear of the back button (seed 102 brought one under it), at 4:3 where its corner is
    /// nearest the play.</summary>
    [Theory]
    [InlineData(94)]
    [InlineData(3)]
    [InlineData(41)]
    [InlineData(102)]
    public void Resting_the_saucer_visits_no_planet_and_leaves_none_under_the_back_button(int seed)
    {
        Graphics.Device = new NullGraphicsDevice(960, 720) { RecordDraws = false };
        Engine.Random.InitState(seed);
        world.Load();
        var back = SceneObject.Find("Buttons/Back")!;
        var centre = new Vector2(back.Transform.Position.X, back.Transform.Position.Y);
        float radius = back.GetComponent<CircleCollider2D>()!.Radius * MathF.Abs(back.Transform.LossyScale.X);
        void Rest(string when)
        {
            for (int look = 0; look < 12; look++)
            {
                world.Host.Step(30);
                Assert.True(Game.ActiveStateName is not ("Missed" or "Counted" or "Arrived"), $"{when}: the resting saucer visited a planet ({Game.ActiveStateName})");
                foreach (var planet in ActivePlanets())
                    foreach (var c in planet.SceneObject.GetComponentsInChildren<Collider2D>(false).Where(c => c.Enabled))
                    {
                        var b = c.Bounds;
                        var nearest = Vector2.Clamp(centre, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
                        Assert.True(Vector2.Distance(nearest, centre) >= radius,
                            $"{when}, frame {30 * (look + 1)} ({Game.ActiveStateName}): {c.SceneObject.Name} of {planet.SceneObject.Name} at {planet.Position.X:0},{planet.Position.Y:0} lies under the back button");
                    }
            }
        }
        Rest("at the start");
        FlyToAPlanet(right: false);
        Assert.True(world.Until(() => Game.ActiveStateName == "Away", 600), $"the saucer leaves the planet (now {Game.ActiveStateName})");
        Rest("after a visit");
    }

    [Fact]
    public void TheBackButtonTakesAFingerEvenWithAPlanetAndItsFoodsDriftingUnderIt()
    {
        Engine.Random.InitState(7);
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == "Search", 400), $"the saucer flies (now {Game.ActiveStateName})");
        var back = SceneObject.Find("Buttons/Back")!;
        var planet = ActivePlanets().First(p => FoodsOn(p) > 0);
        var hold = back.GetComponent<Zoriri.Infrastructure.SceneInfo.BackButtonHold>()!;
        var cam = Camera.Main!;
        var at = cam.WorldToScreenPoint(back.Transform.Position);
        world.Host.Script.Hold(new Vector2(at.X, at.Y), world.Host.NextFrame, 20);
        for (int f = 0; f < 15; f++)
        {
            // The planet's foods lie right under the finger, as a drifting planet's may.
            var food = planet.GetChild(0).GetChild(planet.GetChild(0).ChildCount - 1).GetChild(0);
            planet.Position += back.Transform.Position with { Z = planet.Position.Z } - food.Position with { Z = planet.Position.Z };
            world.Host.Step();
        }
        Assert.True(hold.Progress > 0f, "the held finger fills the back button's ring");
    }

    /// <summary>A tap on a planet sets the saucer's course on it: another planet that drifts into the saucer's way (it
    /// stands in the arrival ring the whole flight) is flown past, and the visit is the tapped planet's.</summary>
    [Theory]
    [InlineData(7)]
    [InlineData(41)]
    public void TheTappedPlanetIsVisitedThoughAnotherDriftsIntoTheSaucersWay(int seed)
    {
        Engine.Random.InitState(seed);
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == "Search", 400), $"the saucer flies (now {Game.ActiveStateName})");
        Vector2 Seen(Transform planet) => new(planet.Position.X / Zoriri.GameActions.Space.SpaceGeometry.Aspect, planet.Position.Y);
        Vector2 SaucerAt() => new(Saucer.Position.X, Saucer.Position.Y);
        var planets = ActivePlanets().Where(p => Zoriri.GameActions.Space.QF_SPA_TruePlanetInView.WhollyInView(p) && FoodsOn(p) > 0).ToList();
        var target = planets.OrderByDescending(p => Vector2.Distance(Seen(p), SaucerAt())).First();
        var other = planets.First(p => p != target);
        int targetFoods = FoodsOn(target), otherFoods = FoodsOn(other);
        var at = Camera.Main!.WorldToScreenPoint(target.Position);
        world.Host.Script.Tap(new Vector2(at.X, at.Y), world.Host.NextFrame);
        var course = SceneObject.Find("Saucer")!.GetComponent<FsmComponent>()!.Fsm!.Variables.GetFsmSceneObject("course");
        Assert.True(world.Until(() => course.Value == target.SceneObject, 10), $"the tap holds the course on {target.SceneObject.Name}");
        for (int f = 0; f < 900 && Game.ActiveStateName == "Search"; f++)
        {
            // The other planet stands in the arrival ring, a little way ahead of the saucer on its way to the tapped one.
            var way = Vector2.Normalize(Seen(target) - SaucerAt() + new Vector2(1e-3f, 0f));
            var ahead = SaucerAt() + way * 330f;
            other.Position = new Vector3(ahead.X * Zoriri.GameActions.Space.SpaceGeometry.Aspect, ahead.Y, other.Position.Z);
            world.Host.Step();
        }
        Assert.True(world.Until(() => Game.ActiveStateName is "Missed" or "Counted", 600), $"a visit (now {Game.ActiveStateName})");
        Assert.True(FoodsOn(other) == otherFoods && FoodsOn(target) < targetFoods,
            $"the visit was the tapped planet's: its foods {targetFoods} -> {FoodsOn(target)}, the planet in the way's {otherFoods} -> {FoodsOn(other)}");
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandShowTheSaucerAndSteeringSendsItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(3);
        world.Load();
        Assert.True(world.Until(() => FsmVariables.Global.GetFsmBool("Roror/Hand/ActiveSwitch").Value, 300), "the flight begins");
        world.HandShowsAfterTheWaitAt(() => Saucer.Find("Body")!.Position);
        Assert.Equal("Search", Game.ActiveStateName);

        // Measured while tilting: a planet met on the way up brakes the saucer back toward the middle.
        float highest = 0f;
        for (int f = 0; f < 30; f++)
        {
            TiltToward(new Vector3(0f, 1f, 0f));
            highest = MathF.Max(highest, Saucer.Position.Y);
        }
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha == 0f, 60), "steering sends the hand away");
        Assert.True(highest > 20f, $"the saucer flies up (at most {highest:0}, now {Saucer.Position})");
    }
}
