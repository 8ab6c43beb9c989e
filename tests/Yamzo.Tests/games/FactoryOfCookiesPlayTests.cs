using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The cookie scene played headless by taps on the bowls at their screen positions: three cookies slide onto the
/// plate one after another, each asking by pale marks for one kind of decoration; in the first round the child taps a
/// wrong bowl (heard, seen, and the game goes on); each right bowl decorates the cookie where the marks were; then the
/// fanfares and the shell's end. A bowl carried to the cookie, as the hint hand shows, counts as its tap; let go elsewhere it
/// only goes back.</summary>
public sealed class FactoryOfCookiesPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("FACTORY_OF_COOKIES");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static string Right => FsmVariables.Global.GetFsmString("QD/FOC/Right").Value;

    private static Transform Strip => SceneObject.Find("Belt/Strip")!.Transform;

    private static Transform Bowl(string name) => SceneObject.Find("Bowls/" + name)!.Transform;

    private static Transform CookieOf(int piece) => Strip.GetChild(piece).GetChild(0);

    private static float DoughAlpha(int piece) => CookieOf(piece).SceneObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static readonly string[] Bowls = { "Hearts", "Stars", "Candies" };

    private static readonly (string Cookie, int Parts)[] Cookies = { ("ROUND", 5), ("FLOWER", 7), ("SQUARE", 4) };

    private void WaitForTurn() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 900), $"the child's turn comes (now {Game.ActiveStateName})");

    /// <summary>The sprites under the cookie's parts holder, by picture name.</summary>
    private static string[] PartPictures(Transform cookie) =>
        Enumerable.Range(0, cookie.GetChild(3).ChildCount)
            .Select(i => cookie.GetChild(3).GetChild(i))
            .Where(t => t.SceneObject.ActiveInHierarchy)
            .Select(t => t.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Name).ToArray();

    [Fact]
    public void ThreeCookiesAreDecoratedAWrongBowlIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(7);
        world.Load();
        string? lastRight = null;

        for (int round = 0; round < 3; round++)
        {
            WaitForTurn();
            var cookie = CookieOf(round);
            var (name, parts) = Cookies[round];
            Assert.Equal(name, cookie.SceneObject.Name);
            // The cookie of this round lies on the plate, shown; the other two wait off the screen, hidden.
            Assert.Equal(new Vector2(0, 170), new Vector2(cookie.Position.X, cookie.Position.Y));
            for (int p = 0; p < 3; p++)
            {
                Assert.Equal(p == round ? 1f : 0f, DoughAlpha(p));
                if (p != round) Assert.True(MathF.Abs(CookieOf(p).Position.X) >= 1900f, $"piece {p} waits off the screen");
            }
            Assert.Contains(Right, Bowls);
            Assert.NotEqual(lastRight, Right);
            lastRight = Right;
            string part = Right switch { "Hearts" => "Heart", "Stars" => "Star", _ => "Candy" };
            // The pale marks show where the decorations go, one per stored place.
            Assert.Equal(Enumerable.Repeat(part + "Ghost", parts), PartPictures(cookie));

            if (round == 0)
            {
                // A wrong bowl: it shakes and the wrong sound plays; the cookie keeps its marks and waits.
                var wrong = Bowl(Bowls.First(b => b != Right));
                world.TapAt(wrong.Position);
                Assert.True(world.Until(() => GameSceneWorld.Playing("bad"), 10), "a wrong bowl is heard");
                Assert.True(world.Until(() => MathF.Abs(MathF.Sin(wrong.LocalEulerAngles.Z * MathF.PI / 180f)) > 0.15f, 30), "the wrong bowl shakes");
                WaitForTurn();
                Assert.Equal(0f, wrong.LocalEulerAngles.Z, 1);
                Assert.Equal(0, Game.Fsm!.Variables.GetFsmInt("round").Value);
                Assert.Equal(Enumerable.Repeat(part + "Ghost", parts), PartPictures(cookie));
            }

            world.TapAt(Bowl(Right).Position);
            Assert.True(world.Until(() => GameSceneWorld.Playing("good"), 30), "the right bowl is heard");
            Assert.False(GameSceneWorld.Playing("bad"));
            // Each mark now carries its decoration, and the finished cookie sparkles.
            var pictures = PartPictures(cookie);
            Assert.Equal(parts, pictures.Count(p => p == part));
            Assert.Equal(parts, pictures.Count(p => p == part + "Ghost"));
            Assert.True(cookie.GetChild(1).SceneObject.ActiveInHierarchy, "the finished cookie sparkles");
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        // The last cookie stays on the plate for the fanfares.
        Assert.Equal(170f, CookieOf(2).Position.Y, 1);
        world.FanfaresEndTheGame(() => ended);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTakeTheRightBowlToTheCookieAndATapTakesItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(3);
        world.Load();
        WaitForTurn();
        var readyAt = DesktopClock.Now;

        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 600), "the hint hand shows itself");
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 3.9, 4.2);
        var bowl = Bowl(Right).Position;
        Assert.Equal(new Vector2(bowl.X, bowl.Y), new Vector2(GameSceneWorld.HandObject.Transform.Position.X, GameSceneWorld.HandObject.Transform.Position.Y));
        Assert.True(world.Until(() => GameSceneWorld.Hand.Moving, 240), "the hand sets off");
        world.Until(() => !GameSceneWorld.Hand.Moving, 600);
        var hand = GameSceneWorld.HandObject.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(hand.X, hand.Y), new Vector2(0, 170)) < 60f, $"the hand went to the cookie, it is at {hand}");

        world.TapAt(Bowl(Right).Position);
        world.Host.Step(2);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
        Assert.False(GameSceneWorld.Hand._moveInProcess);
    }

    [Fact]
    public void TheBowlTheHintCarriesDecoratesTheCookieWhenCarriedThereAndAWrongBowlOrOneLetGoElsewhereGoesBack()
    {
        Engine.Random.InitState(7);
        world.Load();
        WaitForTurn();
        var right = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value!.Transform;
        var cookie = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value!.Transform.Position;
        Assert.Same(Bowl(Right), right);
        var wrong = Bowl(Bowls.First(b => b != Right));
        var wrongHome = wrong.Position;

        // Another bowl carried to the cookie is answered as its tap is: it goes back to its place, shakes and boings.
        world.Finger(new[] { wrongHome, cookie }, 30f);
        Assert.True(world.Until(() => GameSceneWorld.Playing("bad"), 30), "a wrong bowl is heard");
        WaitForTurn();
        Assert.True(Vector3.Distance(wrongHome, wrong.Position) < 1f, $"the wrong bowl is back in its place: {wrong.Position}");

        // The right bowl let go beside the table goes back and decorates nothing.
        var home = right.Position;
        world.Finger(new[] { home, new Vector3(800f, 100f, 0f) }, 30f);
        Assert.True(world.Until(() => Vector3.Distance(home, right.Position) < 1f, 60), $"the bowl goes back, it is at {right.Position}");
        Assert.Equal("Play", Game.ActiveStateName);
        Assert.False(GameSceneWorld.Playing("good"));

        // Carried as the hint hand shows it, from the bowl to the cookie: the cookie is decorated, the bowl is back in its place.
        world.Finger(new[] { home, cookie }, 30f);
        Assert.True(world.Until(() => GameSceneWorld.Playing("good"), 60), "the right bowl is heard");
        Assert.True(CookieOf(0).GetChild(1).SceneObject.ActiveInHierarchy, "the finished cookie sparkles");
        Assert.True(Vector3.Distance(home, right.Position) < 1f, $"the bowl stands in its place: {right.Position}");
    }
}
