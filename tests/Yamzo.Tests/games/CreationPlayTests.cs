using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The dress-up scene played headless by a finger on the shelves at the items' screen positions: a vertical
/// swipe scrolls the endless shelves and takes nothing; a hat, eyebrows, glasses, a moustache and a boot are dragged
/// sideways onto the orange, the boot coming with its mirrored partner as a pair; a second hat is turned down (heard,
/// seen, and the game goes on), an item let go away from the orange flies back; then the fanfares and the shell's end.</summary>
public sealed class CreationPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("CREATION");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static int Worn => Game.Fsm!.Variables.GetFsmInt("worn").Value;

    private static Transform Item(string name) => SceneObject.Find("Shelves")!.Transform.GetComponentsInChildren<Transform>(true).First(t => t.SceneObject.Name == name);

    private static Transform Place(string slot) => SceneObject.Find($"Pers/Body/Parts/Slots/{slot}/Place")!.Transform;

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void WaitForTurn() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 300), $"the child's turn comes (now {Game.ActiveStateName})");

    /// <summary>Holds the finger on the screen points, one a frame, and lifts it after the last.</summary>
    private void Finger(Vector2[] points)
    {
        int f = world.Host.NextFrame;
        for (int i = 0; i < points.Length; i++) world.Host.Script.Hold(points[i], f + i, 1);
        world.Host.Step(points.Length + 2);
    }

    /// <summary>Takes the item with a short sideways move, then carries it so that it is let go at the scene point.</summary>
    private void Carry(Transform item, Vector3 to)
    {
        var start = Screen(item.Position);
        int f = world.Host.NextFrame;
        for (int i = 0; i < 12; i++) world.Host.Script.Hold(start + new Vector2(6 * i, 0), f + i, 1);
        world.Host.Step(12);
        Assert.Equal("Drag", Game.ActiveStateName);
        // The item keeps its offset from the finger: the finger goes where the item is to land, plus that offset.
        var grip = start + new Vector2(66, 0) - Screen(item.Position);
        var end = Screen(to) + grip;
        var path = Enumerable.Range(1, 20).Select(i => Vector2.Lerp(start + new Vector2(66, 0), end, i / 20f)).ToArray();
        Finger(path);
    }

    private void Wear(string item, string slot, int wornBefore)
    {
        WaitForTurn();
        Carry(Item(item), Place(slot).Position);
        Assert.True(world.Until(() => Worn == wornBefore + 1, 60), $"{item} is put on (the game {Game.ActiveStateName})");
        world.Host.Step(2);
        Assert.True(GameSceneWorld.Playing("good"), $"{item} put on is heard");
    }

    [Fact]
    public void AScrollTakesNothingFiveKindsAreWornASecondHatIsTurnedDownAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        world.Load();
        WaitForTurn();

        // A vertical swipe that starts on an item scrolls the shelves: the top shelf goes round to the bottom.
        var column = SceneObject.Find("Shelves")!.Transform;
        var from = Screen(Item("OCH_ROUND").Position);
        Finger(Enumerable.Range(0, 30).Select(i => from + new Vector2(0, 8 * i)).ToArray());
        world.Host.Step(5);
        Assert.True(column.LocalPosition.Y > 300f, $"the shelves followed the finger up (they are at {column.LocalPosition.Y})");
        var scroll = column.SceneObject.GetComponent<FsmComponent>()!;
        Assert.Equal("S1", scroll.Fsm!.Variables.GetFsmSceneObject("top").Value!.Name);
        Assert.True(column.GetChild(0).Position.Y < column.GetChild(5).Position.Y, "the hats' shelf went round below the others");
        Assert.Equal("Idle", scroll.ActiveStateName);
        Assert.Equal(("Play", 0), (Game.ActiveStateName, Worn));
        Assert.Equal("P0", Item("OCH_ROUND").Parent!.SceneObject.Name);
        // Swiped back down, the hats' shelf comes round to the top again.
        from = Screen(Item("OCH_ROUND").Position);
        Finger(Enumerable.Range(0, 30).Select(i => from - new Vector2(0, 8 * i)).ToArray());
        world.Host.Step(5);
        Assert.True(column.LocalPosition.Y < 150f, $"the shelves followed the finger down (they are at {column.LocalPosition.Y})");
        Assert.Equal("S0", scroll.Fsm!.Variables.GetFsmSceneObject("top").Value!.Name);
        Assert.True(column.GetChild(0).Position.Y > column.GetChild(1).Position.Y, "the hats' shelf is on top again");
        Assert.Equal(("Play", 0), (Game.ActiveStateName, Worn));

        // A tap lifted before the finger has moved puts the item on, as a carry onto the orange does.
        world.TapAt(Item("SHL_RED").Position);
        Assert.True(world.Until(() => Worn == 1, 60), $"the tapped red hat is put on (the game {Game.ActiveStateName})");
        world.Host.Step(2);
        Assert.True(GameSceneWorld.Playing("good"), "the tapped red hat put on is heard");
        WaitForTurn();
        Assert.Same(Place("SHLYAPI"), Item0("SHLYAPI").Parent);
        Assert.Equal(Vector3.One, Item0("SHLYAPI").LocalScale);

        // A second hat: the orange shakes its head, the wobble is heard, the hat flies back to its place on the shelf.
        WaitForTurn();
        var blue = Item("SHL_BLUE");
        var home = blue.Position;
        Carry(blue, Place("SHLYAPI").Position);
        Assert.True(world.Until(() => Game.ActiveStateName == "Refuse", 30), $"a second hat is turned down (now {Game.ActiveStateName})");
        world.Host.Step(3);
        Assert.True(GameSceneWorld.Playing("bad"), "a second hat is heard");
        Assert.NotEqual(0f, SceneObject.Find("Pers/Body")!.Transform.LocalEulerAngles.Z);
        WaitForTurn();
        Assert.Equal(1, Worn);
        Assert.Equal("P1", blue.Parent!.SceneObject.Name);
        Assert.True(Vector3.Distance(home, blue.Position) < 1f, "the hat is back on its shelf");
        Assert.Equal(0f, SceneObject.Find("Pers/Body")!.Transform.LocalEulerAngles.Z, 1);

        // Let go far from the orange, the eyebrows fly back and nothing is worn.
        var brows = Item("BRO_BLACK");
        var browsHome = brows.Position;
        Carry(brows, new Vector3(-100, 500, 0));
        Assert.True(world.Until(() => Game.ActiveStateName == "Away", 30), $"the eyebrows fly back (now {Game.ActiveStateName})");
        world.Host.Step(2);
        Assert.True(GameSceneWorld.Playing("back"), "an item let go away flies back with a whoosh");
        WaitForTurn();
        Assert.True(Vector3.Distance(browsHome, brows.Position) < 1f, "the eyebrows are back on their shelf");
        Assert.Equal(1, Worn);

        Wear("BRO_BLACK", "BROVI", 1);
        Wear("OCH_SQUARE", "OCHKI", 2);
        // Worn, the eyebrows are drawn over the glasses, and the glasses' lenses let the eyes behind them show.
        var browsArt = Item0("BROVI").GetComponentInChildren<SpriteRenderer>()!;
        var glassesArt = Item0("OCHKI").GetComponentInChildren<SpriteRenderer>()!;
        Assert.True(browsArt.SortingOrder > glassesArt.SortingOrder, $"the eyebrows ({browsArt.SortingOrder}) are drawn over the glasses ({glassesArt.SortingOrder})");
        Wear("USI_CURL", "USI", 3);
        Wear("BOOT02_boot", "OBUV", 4);
        // The boot came with its mirrored partner: a pair on the shoe place, the partner first and mirrored.
        var pair = Item0("OBUV");
        Assert.Equal("bootsBOOT02R", pair.SceneObject.Name);
        Assert.Equal(("BOOT02R", "BOOT02_boot"), (pair.GetChild(0).SceneObject.Name, pair.GetChild(1).SceneObject.Name));
        Assert.Equal(-1f, pair.GetChild(0).LocalScale.X);
        Assert.True(pair.GetChild(0).SceneObject.ActiveInHierarchy && pair.GetChild(1).SceneObject.ActiveInHierarchy);
        Assert.True(pair.GetChild(0).Position.X > pair.GetChild(1).Position.X, "the partner stands on the right");

        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 120), $"the fanfares start (now {Game.ActiveStateName})");
        Assert.All(new[] { "SHLYAPI", "BROVI", "OCHKI", "USI", "OBUV" }, s => Assert.Equal(1, Place(s).ChildCount));
        world.FanfaresEndTheGame(() => ended);
    }

    private static Transform Item0(string slot) => Place(slot).GetChild(0);

    /// <summary>No item of the wardrobe lies under the back button, at 16:9 and at 4:3, wherever the scrolling shelves
    /// bring it (an item's column is checked at every height).</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void NoItemLiesUnderTheBackButton(int width, int height)
    {
        Graphics.Device = new NullGraphicsDevice(width, height) { RecordDraws = false };
        world.Load();
        var back = SceneObject.Find("Buttons/Back")!;
        var centre = new Vector2(back.Transform.Position.X, back.Transform.Position.Y);
        float radius = back.GetComponent<CircleCollider2D>()!.Radius * back.Transform.LossyScale.X;
        foreach (var item in SceneObject.Find("Shelves")!.GetComponentsInChildren<BoxCollider>(false).Where(b => b.SceneObject.Name != "Shelves"))
        {
            var b = item.Bounds;
            float across = Math.Max(0f, Math.Max(b.Min.X - centre.X, centre.X - b.Max.X));
            Assert.True(across >= radius, $"{item.SceneObject.Name} ({b.Min.X:0}..{b.Max.X:0}) passes under the back button at {centre.X:0} (r {radius:0})");
        }
    }

    /// <summary>Every pair of glasses has see-through lenses: the middle of each lens is mostly transparent.</summary>
    [Theory]
    [InlineData("OCH_ROUND")]
    [InlineData("OCH_SQUARE")]
    [InlineData("OCH_SUN")]
    [InlineData("OCH_PINK")]
    public void TheGlassesLensesLetTheEyesShow(string glasses)
    {
        world.Load();
        var texture = Item(glasses).GetComponentInChildren<SpriteRenderer>()!.Sprite!.Texture;
        // The lenses' middles: a quarter and three quarters across, halfway up the picture.
        foreach (float u in new[] { 74f / 256f, 182f / 256f })
        {
            var c = texture.GetPixelBilinear(u, 0.5f);
            Assert.True(c.A < 0.6f, $"{glasses}: the lens at {u:0.00} has alpha {c.A:0.00}");
        }
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandCarryAnItemOfAKindNotWornYetOntoItsPlace()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        world.Load();
        WaitForTurn();
        var readyAt = DesktopClock.Now;
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 600), "the hint hand shows itself");
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 3.9, 4.2);
        // Nothing is worn yet: the hand starts at the middle hat and carries it to the hat's place.
        var hat = Item("SHL_BLUE").Position;
        var hand = GameSceneWorld.HandObject.Transform;
        Assert.True(Vector2.Distance(new Vector2(hat.X, hat.Y), new Vector2(hand.Position.X, hand.Position.Y)) < 1f, $"the hand starts at the hat, it is at {hand.Position}");
        Assert.True(world.Until(() => GameSceneWorld.Hand.Moving, 240), "the hand sets off");
        world.Until(() => !GameSceneWorld.Hand.Moving, 600);
        var place = Place("SHLYAPI").Position;
        Assert.True(Vector2.Distance(new Vector2(place.X, place.Y), new Vector2(hand.Position.X, hand.Position.Y)) < 60f, $"the hand went to the hat's place, it is at {hand.Position}");

        // The child puts a hat on: the hand goes, and the next hint is of another kind.
        Wear("SHL_RED", "SHLYAPI", 0);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
        WaitForTurn();
        Assert.Equal("BRO_BLACK", FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value!.Name);
    }
}
