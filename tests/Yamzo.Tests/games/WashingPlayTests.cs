using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri;
using Zoriri.Hints;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The washing game played headless with the shipped content: for each of the three foods the child takes the
/// sponge and rubs the mud off, the food shows its colour, a basket of another colour shakes and buzzes and the game goes
/// on, a food dropped beside the baskets goes back, the basket of the food's colour (tapped or dropped on) takes it into a slot, and after the last food the fanfares fly and end in the shell.
/// A child who waits sees the hint hand carry the sponge to the dirty food.</summary>
public sealed class WashingPlayTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "WASHING");
    private readonly string previousContent = Application.ContentPath;
    private readonly HeldFinger finger = new();
    private int fanfaresDone;

    public WashingPlayTests()
    {
        Graphics.Device = new NullGraphicsDevice(1024, 768) { RecordDraws = false };
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
        ProjectContext.InstallerNames = new() { nameof(Zoriri.Tests.FanfaresInstaller) };
        _ = InputMT.Instance;
        host.Script.Inner = finger;
        FanfaresDoneListener.OnFanfaresDone += CountFanfaresDone;
    }

    public void Dispose()
    {
        FanfaresDoneListener.OnFanfaresDone -= CountFanfaresDone;
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private void CountFanfaresDone() => fanfaresDone++;

    /// <summary>A finger the test puts down, moves and lifts frame by frame.</summary>
    private sealed class HeldFinger : IInputSource
    {
        public Vector2 Position;
        public bool Down;

        public void Read(int frame, RawInput state)
        {
            state.MousePosition = Position;
            state.MouseButtons[0] = Down;
        }
    }

    private static FsmComponent Game => SceneObject.Find("Game")!.GetComponent<FsmComponent>()!;

    private static Vector2 Screen(SceneObject o)
    {
        var p = Camera.Main!.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static SceneObject Food(string name) => SceneObject.Find("Root/Foods/" + name)!;

    private static int MudLeft(SceneObject food) =>
        food.Transform.GetChild(0).GetChild(0).Children.Count(t => t.SceneObject.Name.Contains("_GRYAZ") && t.SceneObject.IsAlive());

    private static SceneObject Basket(string code) => SceneObject.Find($"Root/Colours/{code}/Basket")!;

    /// <summary>The finger goes down at <paramref name="from"/> and, still down, slides to <paramref name="to"/> in <paramref name="frames"/> frames.</summary>
    private void Press(Vector2 from, Vector2 to, int frames)
    {
        finger.Position = from;
        finger.Down = true;
        host.Step(3);
        for (int i = 1; i <= frames; i++)
        {
            finger.Position = Vector2.Lerp(from, to, i / (float)frames);
            host.Step();
        }
    }

    /// <summary>The finger takes the sponge, carries it onto the food and rubs to and fro until <paramref name="until"/> holds,
    /// then lets go; the sponge flies home. Returns the frames rubbed.</summary>
    private int Rub(SceneObject food, Func<bool> until, int maxFrames = 1200)
    {
        var to = Screen(food);
        Press(Screen(SceneObject.Find("Root/Sponge")!), to, 20);
        int frames = 0;
        while (!until() && frames < maxFrames)
        {
            finger.Position = to + new Vector2(MathF.Sin(frames * 0.25f) * 50f, MathF.Cos(frames * 0.4f) * 25f);
            host.Step();
            frames++;
        }
        finger.Down = false;
        host.Step(2);
        return frames;
    }

    /// <summary>The finger takes the food and carries it to <paramref name="to"/> (a screen point), then lets go.</summary>
    private void Carry(SceneObject food, Vector2 to)
    {
        Press(Screen(food), to, 24);
        host.Step(3);
        finger.Down = false;
        host.Step(2);
    }

    private void Tap(SceneObject o)
    {
        host.Script.Hold(Screen(o), host.NextFrame, 3);
        host.Step(5);
    }

    private static string[] PlayingClips() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.Clip.IsAlive() && s.IsPlaying).Select(s => s.Clip!.Name).ToArray();

    private static SceneObject HandObject => SceneObject.Find("Root/HelpHand/HAND")!;

    private static QC_HelpHandControl Hand => (QC_HelpHandControl)HandObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];

    private static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    private void Open()
    {
        Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.en);
        SceneManager.LoadScene("WASHING");
        host.Step(3);
    }

    [Fact]
    public void EveryFoodIsRubbedCleanShowsItsColourAndGoesToItsBasketPastAWrongOneAndTheFanfaresEndTheGame()
    {
        Open();
        var rounds = new[] { ("Tomato", "RED"), ("Banana", "YEL"), ("Pear", "GRE") };
        for (int round = 0; round < rounds.Length; round++)
        {
            var (name, code) = rounds[round];
            Assert.True(host.StepUntil(() => Game.ActiveStateName == "Wash", 600) < 600, $"round {round}: the food comes in");
            var food = Food(name);
            Assert.Equal(code, food.Tag);
            Assert.Equal(3, MudLeft(food));
            var skin = food.Transform.Find("PERS/GOLOVA/Skin/Body")!.SceneObject.GetComponent<Renderer>()!.Material;
            Assert.Equal(Zoriri.GameActions.Washing.QF_WSH_colorChecker.Shifts[code].H, skin.GetFloat("_H"));

            // Rubbing beside the food washes nothing.
            if (round == 0)
            {
                var sponge = SceneObject.Find("Root/Sponge")!;
                finger.Position = Screen(sponge);
                finger.Down = true;
                host.Step(3);
                finger.Position += new Vector2(0, -60);
                host.Step(60);
                Assert.Equal(3, MudLeft(food));
                finger.Down = false;
                host.Step(40);
            }

            // On the food the mud comes off spot by spot, the outermost first, to the scrubbing sound.
            bool heardScrub = false;
            int rubbed = Rub(food, () =>
            {
                heardScrub |= PlayingClips().Contains("scrub");
                return Game.ActiveStateName is "Sort" or "Shine" or "ShineBack";
            });
            Assert.True(rubbed < 1200, $"round {round}: the food comes clean");
            // Each spot takes about 40 frames of the foam's hits before it comes off while it still shows.
            Assert.True(rubbed > 100, $"round {round}: three spots take a while to rub off, not {rubbed} frames");
            Assert.True(heardScrub, "the sponge scrubs audibly");
            Assert.Equal(0, MudLeft(food));
            host.StepUntil(() => Game.ActiveStateName == "Sort", 120);

            var home = food.Transform.Position;
            var basket = Basket(code);
            // A waiting child's hint now goes from the clean food to the basket of its colour.
            Assert.Same(food, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value);
            Assert.Same(basket, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value);
            var other = Basket(rounds[(round + 1) % rounds.Length].Item2);
            // A basket of another colour, tapped (first food) or with the food dropped on it (second), buzzes and
            // shakes, and the food waits at its place; the third food, dropped beside every basket, goes back there.
            if (round < 2)
            {
                if (round == 0) Tap(other); else Carry(food, Screen(other));
                Assert.Contains(other.GetComponent<FsmComponent>()!.ActiveStateName, new[] { "Wrong", "WrongOther", "WrongBack" });
                Assert.Contains("wrong", PlayingClips());
            }
            else
            {
                Carry(food, new Vector2(Screen(basket).X, Screen(food).Y + 200f));
                Assert.Equal("Landing", Game.ActiveStateName);
            }
            host.StepUntil(() => Game.ActiveStateName == "Sort", 120);
            host.Step(30);
            Assert.Equal("Sort", Game.ActiveStateName);
            Assert.Equal("Foods", food.Transform.Parent!.SceneObject.Name);
            Assert.True(Vector3.Distance(home, food.Transform.Position) < 0.01f, $"round {round}: the food is back at {food.Transform.Position}");

            // Its own basket takes it into a slot, where it shrinks to fit: tapped for the first food, dropped on the others.
            if (round == 0) Tap(basket); else Carry(food, Screen(basket));
            host.StepUntil(() => Game.ActiveStateName is "Settled" or "Next" or "Pick" or "Won" or "Fanfares", 600);
            Assert.Same(basket.Transform.Find("Slots"), food.Transform.Parent!.Parent);
            Assert.True(2f * food.GetComponent<Renderer>()!.Bounds.Extents.X < 1.6f, "the food fits its slot");
        }

        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Fanfares", 300) < 300, "the fanfares fly");
        Assert.False(Hand._moveInProcess, "no hint over the fanfares");
        host.StepUntil(() => fanfaresDone == 1, 3000);
        Assert.Equal("Done", Game.ActiveStateName);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandCarryTheSpongeToTheDirtyFoodAndTakingTheSpongeStopsIt()
    {
        Open();
        host.StepUntil(() => Game.ActiveStateName == "Wash", 600);
        Assert.Same(SceneObject.Find("Root/Sponge"), FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value);
        Assert.Same(Food("Tomato"), FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value);
        Assert.True(host.StepUntil(() => HandAlpha > 0f, 600) < 600, "the hint hand shows a waiting child the way");
        Assert.True(host.StepUntil(() => Hand.Moving, 240) < 240, "the hand sets off");
        host.StepUntil(() => !Hand.Moving, 400);
        var foodAt = Food("Tomato").Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(foodAt.X, foodAt.Y), new Vector2(HandObject.Transform.Position.X, HandObject.Transform.Position.Y)) < 0.5f,
            $"the hand ends at {HandObject.Transform.Position}, the food is at {foodAt}");

        finger.Position = Screen(SceneObject.Find("Root/Sponge")!);
        finger.Down = true;
        host.Step(3);
        Assert.Equal("Rubbing", Game.ActiveStateName);
        host.StepUntil(() => HandAlpha == 0f, 60);
        Assert.Equal(0f, HandAlpha);
    }

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Washes the first food (the tomato, red) until it waits for its basket.</summary>
    private SceneObject WashTheTomato()
    {
        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Wash", 600) < 600, "the tomato comes in");
        var food = Food("Tomato");
        Rub(food, () => Game.ActiveStateName is "Sort" or "Shine" or "ShineBack");
        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Sort", 120) < 120, "the tomato is clean");
        return food;
    }

    /// <summary>The finger takes the food <paramref name="grab"/> above its middle and lays it down with its middle at
    /// <paramref name="middle"/>.</summary>
    private void Lay(SceneObject food, Vector3 middle, float grab)
    {
        var up = new Vector3(0f, grab, 0f);
        Press(Screen(food.Transform.Position + up), Screen(middle + up), 24);
        host.Step(3);
        Assert.True(Vector2.Distance(new Vector2(middle.X, middle.Y), new Vector2(food.Transform.Position.X, food.Transform.Position.Y)) < 0.05f,
            $"the food is carried to {middle}, it is at {food.Transform.Position}");
        finger.Down = false;
        host.Step(2);
    }

    // The basket's picture is 2.2 high, drawn at the group's scale 0.85: its top edge 0.93 above its middle.
    private const float TopEdge = 1.1f * 0.85f;

    [Theory]
    [InlineData("RED", 0f, 0f)]              // its middle on the basket's middle, held by its middle
    [InlineData("RED", TopEdge, 0f)]         // on the basket's top edge
    [InlineData("RED", 0f, 0.95f)]           // where the hint's copy ends, held by its top: the finger is above the basket
    [InlineData("RED", TopEdge, -0.95f)]     // on the top edge, held by its bottom
    [InlineData("YEL", TopEdge, 0f)]         // another colour's top edge
    [InlineData("GRE", 0f, 0.95f)]
    public void AFoodLaidOnABasketAnywhereItsTopIncludedIsTakenByItsColourAndHeardAndSentBackByAnother(string code, float onBasket, float grab)
    {
        Engine.Random.InitState(1);
        Open();
        var food = WashTheTomato();
        var home = food.Transform.Position;
        var basket = Basket(code);
        Lay(food, basket.Transform.Position + new Vector3(0f, onBasket, 0f), grab);

        if (code == "RED")
        {
            Assert.True(host.StepUntil(() => Game.ActiveStateName == "Settled", 300) < 300, $"the basket takes the food (now {Game.ActiveStateName})");
            Assert.Same(basket.Transform.Find("Slots"), food.Transform.Parent!.Parent);
            Assert.Contains("right", PlayingClips());
            return;
        }
        // Another colour: the basket buzzes and shakes, the food goes back to its place and waits there.
        Assert.Contains(basket.GetComponent<FsmComponent>()!.ActiveStateName, new[] { "Wrong", "WrongOther", "WrongBack" });
        Assert.Contains("wrong", PlayingClips());
        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Sort", 120) < 120, $"the game waits again (now {Game.ActiveStateName})");
        Assert.Equal("Foods", food.Transform.Parent!.SceneObject.Name);
        Assert.True(Vector3.Distance(home, food.Transform.Position) < 0.01f, $"the food is back at {food.Transform.Position}");
    }

    [Fact]
    public void AChildWhoLaysTheFoodWhereTheHintHandEndsPutsItIntoItsBasket()
    {
        Engine.Random.InitState(2);
        Open();
        var food = WashTheTomato();
        Assert.True(host.StepUntil(() => Hand.Moving, 1200) < 1200, "the hand shows the way to the basket");
        host.StepUntil(() => !Hand.Moving, 400);
        var end = HandObject.Transform.Position with { Z = 0f };
        Assert.True(host.StepUntil(() => HandAlpha == 0f, 200) < 200, "the hand is gone");

        Lay(food, end, 0.9f);
        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Settled", 300) < 300, $"the basket takes the food (now {Game.ActiveStateName})");
        Assert.Same(Basket("RED").Transform.Find("Slots"), food.Transform.Parent!.Parent);
    }

    /// <summary>Whether the sprite of <paramref name="r"/> is opaque at the world point (x and y).</summary>
    private static bool OpaqueAt(SpriteRenderer r, Vector3 world)
    {
        var sprite = r.Sprite!;
        var local = r.Transform.InverseTransformPoint(world);
        int x = (int)MathF.Floor(sprite.Rect.X + sprite.Pivot.X + local.X * sprite.PixelsPerUnit);
        int y = (int)MathF.Floor(sprite.Rect.Y + sprite.Pivot.Y + local.Y * sprite.PixelsPerUnit);
        if (x < sprite.Rect.X || y < sprite.Rect.Y || x >= sprite.Rect.X + sprite.Rect.Width || y >= sprite.Rect.Y + sprite.Rect.Height) return false;
        return sprite.Texture.GetPixel32(x, y).A > 128;
    }

    [Theory]
    [InlineData("Tomato")]
    [InlineData("Banana")]
    [InlineData("Pear")]
    public void TheMudLiesOnTheFoodWithinItsOutline(string name)
    {
        Open();
        // Found under their parent: the foods still waiting their turn are inactive.
        var food = SceneObject.Find("Root/Foods")!.Transform.Find(name)!.SceneObject;
        var body = food.Transform.Find("PERS/GOLOVA/Skin/Body")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var spots = food.Transform.Find("PERS/GOLOVA")!.Children.Where(t => t.SceneObject.Name.EndsWith("_GRYAZ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, spots.Count);
        var hanging = new System.Collections.Generic.List<string>();
        foreach (var spot in spots)
        {
            var mud = spot.SceneObject.GetComponent<SpriteRenderer>()!;
            var sprite = mud.Sprite!;
            int drawn = 0, off = 0;
            for (int y = 0; y < sprite.Rect.Height; y += 2)
                for (int x = 0; x < sprite.Rect.Width; x += 2)
                {
                    if (sprite.Texture.GetPixel32((int)sprite.Rect.X + x, (int)sprite.Rect.Y + y).A <= 128) continue;
                    drawn++;
                    var world = mud.Transform.TransformPoint(new Vector3((x - sprite.Pivot.X) / sprite.PixelsPerUnit, (y - sprite.Pivot.Y) / sprite.PixelsPerUnit, 0f));
                    if (!OpaqueAt(body, world)) off++;
                }
            Assert.True(drawn > 100, $"{spot.SceneObject.Name} is drawn");
            if (off > 0) hanging.Add($"{off} of {drawn} points of {spot.SceneObject.Name}");
        }
        Assert.True(hanging.Count == 0, $"{name}: the mud hangs off the food: " + string.Join(", ", hanging));
    }
}
