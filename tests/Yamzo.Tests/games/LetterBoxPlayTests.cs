using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit;
using Xunit;
using Zoriri;
using Zoriri.Hints;
using Zoriri.LearningSystem;

namespace Yamzo.Games.Tests;

/// <summary>The letter box game played headless with the shipped content, in English and Russian: in each of three rows
/// the child fills the glowing places from the left by tapping the tile with their letter; a wrong tile blushes, boings
/// and stays, and while the taught letter's place glows it lowers that letter's rating; the right one flies in, turns
/// upright and takes the place's colour, and the taught letter put in place raises its rating. After the third row the
/// fanfares fly and their end reaches the shell. A child who waits sees the hint hand at the tile to take, and carrying
/// that tile to the lit place as the hand shows puts it there.</summary>
public sealed class LetterBoxPlayTests : ShippedGameTest
{
    public LetterBoxPlayTests() : base("LETTER_BOX") { }

    private static string Global(string name) => FsmVariables.Global.Find(name)!.RawValue as string ?? "";

    private static SceneObject Find(string path) => SceneObject.Find(path)!;

    private static SceneObject[] Tiles() => Find("Root/Tiles").Transform.Children.Select(t => t.SceneObject).ToArray();

    private static string Letter(SceneObject o, string label) => o.Transform.Find(label)!.SceneObject.GetComponent<TextMesh>()!.Text;

    private static Color TileColour(SceneObject tile) => tile.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Color;

    private static float Rating(VorlinAppUILang lang, string letter) => Array.Find(LSController.lsSettings.charsRating[lang], r => r.chr == letter)!.rating;

    private static SceneObject HandObject => Find("HelpHand/HAND");

    private static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static QC_HelpHandControl Hand => (QC_HelpHandControl)HandObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];

    private static string TileState(SceneObject tile) => tile.GetComponent<FsmComponent>()!.ActiveStateName;

    private void Tap(SceneObject tile)
    {
        var p = Camera.Main!.WorldToScreenPoint(tile.Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 4);
        host.Step(5);
    }

    private static readonly Color[] PlaceColours = { Color.FromHex("#E8553E"), Color.FromHex("#3CB44B"), Color.FromHex("#3C8DE0") };

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void EveryPlaceOfThreeRowsIsFilledAfterAWrongTileBoingsAndTheFanfaresEndTheGame(VorlinAppUILang lang)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        SceneManager.LoadScene("LETTER_BOX");
        host.Step(3);
        for (int round = 0; round < 3; round++)
        {
            host.StepUntil(() => Game.ActiveStateName == "Play", 900);
            string taught = Global("QA/CSF/TrueChar");
            var places = Enumerable.Range(0, 3).Select(i => Find($"Root/Places/S{i}")).ToArray();
            var row = places.Select(s => Letter(s, "Label")).ToArray();
            // The row holds the taught letter and two others, and the tiles carry the same three, each named by its letter.
            Assert.Contains(taught, row);
            Assert.Equal(3, row.Distinct().Count());
            Assert.Equal(row.OrderBy(c => c, StringComparer.Ordinal), Tiles().Select(t => Letter(t, "Body/Label")).OrderBy(c => c, StringComparer.Ordinal));
            Assert.All(Tiles(), t => Assert.Equal(Letter(t, "Body/Label"), t.Name));
            // The taught letter's food sits above the box.
            var food = Find("Root/FOODS").Transform.Children.Select(t => t.SceneObject).Last(o => o.ActiveSelf);
            Assert.Equal(taught, food.GetComponent<FoodLangManager>()!.OriginalLetter);
            // The box fits three tiles of 180 and two gaps of 40 to its measured width of 500 (its picture is wider, so
            // that the places' rings stay on its front), the places stand a tile and a gap apart.
            var box = Find("Root/Box").Transform;
            Assert.Equal(620f / 500f, box.LocalScale.X, 3);
            for (int i = 0; i < 3; i++) Assert.Equal(box.Position.X + (i - 1) * 220f, places[i].Transform.Position.X, 2);

            for (int i = 0; i < 3; i++)
            {
                host.StepUntil(() => Game.ActiveStateName == "Play", 600);
                string wanted = Global("QA/CSF/Wanted");
                Assert.Equal(row[i], wanted);
                Assert.True(places[i].Transform.Find("Glow")!.SceneObject.ActiveSelf, "the place to fill glows");
                var right = Assert.Single(Tiles(), t => t.Name == wanted);
                float before = Rating(lang, taught);

                if (round == 0 && i == 0)
                {
                    // The child waits first: the hand shows the tile to take and the place it goes to.
                    Assert.True(host.StepUntil(() => HandAlpha > 0f, 600) < 600, "the hint hand shows a waiting child the way");
                    Assert.Same(right, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value);
                    Assert.Same(places[i], FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value);
                    // The show carries a copy of the tile over the others: the child taps once it is done.
                    host.StepUntil(() => !Hand._moveInProcess, 600);
                }

                // A wrong tile at the first place of the first row (the other two still lie below): it lowers the taught
                // letter's rating only while the taught letter's place glows.
                if (round == 0 && i == 0)
                {
                    var wrong = Tiles().First(t => t != right && TileState(t) == "Idle");
                    var at = wrong.Transform.Position;
                    Tap(wrong);
                    // Heard and seen: the boing, the tile blushing red and shrinking; it stays where it was.
                    Assert.Contains(TileState(wrong), new[] { "Wrong", "WrongBack" });
                    Assert.True(GameSceneWorld.Playing("wrong"), "the wrong clip plays");
                    host.StepUntil(() => TileColour(wrong).G < 0.6f, 30);
                    Assert.True(TileColour(wrong).R > 0.9f && TileColour(wrong).G < 0.6f, $"the wrong tile blushes: {TileColour(wrong)}");
                    host.StepUntil(() => TileState(wrong) == "Idle", 120);
                    Assert.Equal(at, wrong.Transform.Position);
                    Assert.Equal("Play", Game.ActiveStateName);
                    float lowered = wanted == taught ? before - 0.1f : before;
                    Assert.Equal(lowered, Rating(lang, taught), 4);
                    before = lowered;
                }

                Tap(right);
                Assert.Equal(0f, HandAlpha);
                host.StepUntil(() => TileState(right) == "Placed", 300);
                Assert.True(Vector2.Distance(new Vector2(right.Transform.Position.X, right.Transform.Position.Y),
                    new Vector2(places[i].Transform.Position.X, places[i].Transform.Position.Y)) < 1f, "the tile sits in its place");
                float z = right.Transform.Find("Body")!.LocalEulerAngles.Z;
                Assert.True(z < 0.6f || z > 359.4f, $"the tile stands upright ({z})");
                Assert.True(Near(PlaceColours[i], TileColour(right)), $"the tile takes its place's colour: {TileColour(right)}");
                Assert.Equal(wanted == taught ? before + 1f : before, Rating(lang, taught), 4);
            }
            host.StepUntil(() => Game.ActiveStateName is "Play" or "Fanfares", 900);
        }

        Assert.Equal("Fanfares", Game.ActiveStateName);
        Assert.False(Hand._moveInProcess, "no hint over the fanfares");
        Assert.True(File.Exists(LSController.PersistentDataPath()));
        host.StepUntil(() => fanfaresDone == 1, 3000);
        Assert.Equal("Done", Game.ActiveStateName);
    }

    private static Vector2 Screen(Vector3 world) { var p = Camera.Main!.WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }

    /// <summary>A finger pressed on <paramref name="from"/>, moved to <paramref name="to"/> over 30 frames and lifted.</summary>
    private void Carry(Vector3 from, Vector3 to)
    {
        host.Script.Drag(Screen(from), Screen(to), host.NextFrame, 30);
        host.Step(33);
    }

    [Fact]
    public void TheTileTheHintCarriesFillsTheLitPlaceWhenCarriedThereAndAWrongTileOrOneLetGoElsewhereGoesBack()
    {
        Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.en);
        SceneManager.LoadScene("LETTER_BOX");
        host.Step(3);
        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Play", 900) < 900, "the child's turn");
        var right = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value!;
        var place = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value!;
        var wrong = Tiles().First(t => t != right);
        var wrongHome = wrong.Transform.Position;

        // Another tile carried to the lit place is answered as its tap is: a boing, and it goes back to where it lay.
        Carry(wrongHome, place.Transform.Position);
        Assert.Contains(TileState(wrong), new[] { "Wrong", "WrongBack" });
        Assert.True(GameSceneWorld.Playing("wrong"), "the wrong clip plays");
        Assert.True(host.StepUntil(() => TileState(wrong) == "Idle", 120) < 120, "the wrong tile settles");
        Assert.True(Vector3.Distance(wrongHome, wrong.Transform.Position) < 1f, $"the wrong tile lies where it lay: {wrong.Transform.Position}");

        // The right tile let go far from the place goes back and is not chosen.
        var home = right.Transform.Position;
        Carry(home, new Vector3(-900f, 300f, 0f));
        Assert.True(host.StepUntil(() => TileState(right) == "Idle" && Vector3.Distance(home, right.Transform.Position) < 1f, 120) < 120,
            $"the tile goes back to where it lay, it is at {right.Transform.Position}");
        Assert.Equal("Play", Game.ActiveStateName);

        // Let go over the next place, not yet lit, it goes back too.
        Carry(home, place.Transform.Position + new Vector3(220f, 0f, 0f));
        Assert.True(host.StepUntil(() => TileState(right) == "Idle" && Vector3.Distance(home, right.Transform.Position) < 1f, 120) < 120,
            $"the tile let go over the next place goes back, it is at {right.Transform.Position}");

        // Carried as the hint hand shows it, from the tile to the lit place, and let go a little off its middle as a
        // child's finger may: it is put in its place.
        Carry(home, place.Transform.Position + new Vector3(60f, -70f, 0f));
        Assert.True(host.StepUntil(() => TileState(right) == "Placed", 300) < 300, $"the tile is placed, it is {TileState(right)}");
        Assert.True(Vector3.Distance(place.Transform.Position with { Z = 0f }, right.Transform.Position with { Z = 0f }) < 1f, "the tile sits in its place");
    }
}
