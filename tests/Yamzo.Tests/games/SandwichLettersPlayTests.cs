using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri;
using Zoriri.GameActions.Sandwich;
using Zoriri.Hints;
using Zoriri.LearningSystem;
using Tiko.ToolKit;

namespace Yamzo.Games.Tests;

/// <summary>The sandwich letters game played headless with the shipped content, in English and Russian: each round a
/// letter lands on the bread and the child taps, among the foods on the plates, the one that begins with it. A wrong
/// food buzzes, shakes and lowers the taught letter's rating; the right one raises its letter's rating and the bread is
/// decorated. Every round brings the learning system's next letter with three foods drawn anew. After the three rounds
/// the fanfares fly and their end reaches the shell.</summary>
public sealed class SandwichLettersPlayTests : ShippedGameTest
{
    public SandwichLettersPlayTests() : base("SANDWICH_LETTERS")
    {
        // The letter bag and the used decorations live for the whole run: every test starts a fresh run.
        QE_SDW_CreateLetter.letters.Clear();
        QE_SDW_ManageDecoration.used.Clear();
    }

    private static SceneObject Letter => FsmVariables.Global.GetFsmSceneObject("QE/SDW/Letter").Value!;

    private static SceneObject[] Foods() =>
        SceneObject.Find("FOODS")!.Transform.Children.Select(t => t.SceneObject).Where(o => o.ActiveInHierarchy).ToArray();

    private static string LetterOf(SceneObject food) => food.GetComponent<FoodLangManager>()!.OriginalLetter;

    private static float Rating(VorlinAppUILang lang, string letter) =>
        Array.Find(LSController.lsSettings.charsRating[lang], r => r.chr == letter)!.rating;

    private void Tap(SceneObject food)
    {
        var p = Camera.Main!.WorldToScreenPoint(food.Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 4);
        host.Step(6);
    }

    private void OpenAtFirstTurn(VorlinAppUILang lang)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        SceneManager.LoadScene("SANDWICH_LETTERS");
        host.Step(3);
        WaitForPlay();
    }

    private void WaitForPlay() => Assert.True(host.StepUntil(() => Game.ActiveStateName == "Play", 900) < 900, $"no turn: {Game.ActiveStateName}");

    private static SceneObject HandObject => SceneObject.Find("Root/HelpHand/HAND")!;

    private static QC_HelpHandControl Hand => (QC_HelpHandControl)HandObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];

    private static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void EveryFoodsLetterIsMadeIntoASandwichAfterAWrongFoodBuzzesAndTheFanfaresEndTheGame(VorlinAppUILang lang)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        SceneManager.LoadScene("SANDWICH_LETTERS");
        host.Step(3);
        var rounds = new System.Collections.Generic.List<string[]>();
        SceneObject[] earlier = Array.Empty<SceneObject>();
        for (int round = 0; round < 3; round++)
        {
            WaitForPlay();
            // Each round the learning system's letter and two others: three foods drawn anew, the old ones gone.
            string taught = Game.Fsm!.Variables.GetFsmString("trueChar").Value;
            var foods = Foods();
            Assert.Equal(3, foods.Length);
            Assert.Empty(foods.Intersect(earlier));
            Assert.Equal(3, SceneObject.Find("FOODS")!.Transform.ChildCount);
            earlier = foods;
            var foodLetters = foods.Select(LetterOf).ToArray();
            rounds.Add(foodLetters);
            Assert.Equal(3, foodLetters.Distinct().Count());
            Assert.Contains(taught, foodLetters);
            // The slice starts bare: its decorations come only with the right answer.
            foreach (var spot in SceneObject.Find("Root/Sandwich/Toppings")!.Transform.Children)
                Assert.DoesNotContain(spot.Children, c => c.SceneObject.ActiveInHierarchy);
            // One letter on the bread, and it is one of the foods' letters.
            var onBread = SceneObject.Find("Root/Sandwich/LetterSpot")!.Transform;
            Assert.Equal(1, onBread.ChildCount);
            Assert.Same(Letter, onBread.GetChild(0).SceneObject);
            string letter = Letter.GetComponent<TextMesh>()!.Text;
            Assert.Equal(taught, letter, ignoreCase: true);
            var right = Assert.Single(foods, f => string.Equals(LetterOf(f), letter, StringComparison.OrdinalIgnoreCase));
            // The foods lie on the plates, one each.
            var plates = SceneObject.Find("Root/Plates")!.Transform.Children.Select(t => t.SceneObject).ToArray();
            foreach (var food in foods)
                Assert.Single(plates, p => Vector2.Distance(new(p.Transform.Position.X, p.Transform.Position.Y), new(food.Transform.Position.X, food.Transform.Position.Y)) < 1f);

            if (round == 0)
            {
                // The child waits first: the hint hand comes and taps the right food, the way the child picks it; it
                // carries nothing from elsewhere.
                Assert.True(host.StepUntil(() => HandAlpha > 0f, 900) < 900, "the hint hand shows a waiting child the way");
                Assert.Same(right, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value);
                var trail = HintHandTrail.Follow(host, HandObject);
                Assert.True(HintHandTrail.FarthestFrom(trail, right) < 60f,
                    $"the hand went {HintHandTrail.FarthestFrom(trail, right):0} units from the food it shows: {string.Join(" ", trail.Select(p => $"{p.X:0},{p.Y:0}"))}");
                float before = Rating(lang, taught);
                var wrong = foods.First(f => f != right);
                Tap(wrong);
                // Heard and seen: the wrong food buzzes and shakes its head; the game goes on.
                Assert.Contains(wrong.GetComponent<FsmComponent>()!.ActiveStateName, new[] { "Wrong", "WrongBack", "WrongEnd" });
                Assert.Contains(PlayingClips(), s => s == "wrong");
                Assert.Equal("Play", Game.ActiveStateName);
                Assert.Equal(before - 0.1f, Rating(lang, taught), 4);
            }

            float was = Rating(lang, letter);
            Tap(right);
            Assert.Contains(Game.ActiveStateName, new[] { "Right", "Decorated" });
            Assert.Equal(was + 1f, Rating(lang, letter), 4);
            // Heard: the food says its name where the language has the voice.
            var say = (Zoriri.Runtime.YZ1_QB_PlayFoodName)right.Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Say")!.Actions[0];
            Assert.False(string.IsNullOrEmpty(say.TakenName), "the picked food was asked to say its name");
            if (File.Exists(Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, "Resources", "Sounds", lang.ToString().ToUpperInvariant(), say.TakenName + ".ogg")))
                Assert.Contains(PlayingClips(), s => s == say.TakenName);
            Assert.False(Hand._moveInProcess, "the hand is gone once the child picked");
            // The bread is decorated: every topping place holds one decoration.
            host.Step(2);
            foreach (var spot in SceneObject.Find("Root/Sandwich/Toppings")!.Transform.Children)
                Assert.Single(spot.Children, c => c.SceneObject.ActiveInHierarchy);
            host.StepUntil(() => Game.ActiveStateName is "Play" or "Fanfares", 900);
            // The finished sandwich, with its letter, joins the row of those made.
            var made = Assert.Single(SceneObject.Find($"Root/Made/M{round}")!.Transform.Children);
            Assert.Equal(letter, made.SceneObject.GetComponentsInChildren<TextMesh>(false).Single().Text);
        }

        // The rounds did not all show the same foods.
        Assert.True(rounds.Select(r => string.Join(",", r.OrderBy(s => s))).Distinct().Count() > 1, "every round showed the same foods");
        Assert.Equal("Fanfares", Game.ActiveStateName);
        Assert.True(File.Exists(LSController.PersistentDataPath()));
        host.StepUntil(() => fanfaresDone == 1, 3000);
        Assert.Equal(1, fanfaresDone);
        Assert.Equal("Done", Game.ActiveStateName);
    }

    [Fact]
    public void WhileTheBreadIsDecoratedATapOnAnotherFoodIsNoPick()
    {
        OpenAtFirstTurn(VorlinAppUILang.en);
        string taught = Game.Fsm!.Variables.GetFsmString("trueChar").Value;
        string letter = Letter.GetComponent<TextMesh>()!.Text;
        var right = Foods().Single(f => string.Equals(LetterOf(f), letter, StringComparison.OrdinalIgnoreCase));
        Tap(right);
        Assert.Contains(Game.ActiveStateName, new[] { "Right", "Decorated" });
        float was = Rating(VorlinAppUILang.en, taught);
        var other = Foods().First(f => f != right);
        Tap(other);
        Assert.Equal("Idle", other.GetComponent<FsmComponent>()!.ActiveStateName);
        Assert.DoesNotContain(PlayingClips(), s => s == "wrong");
        Assert.Equal(was, Rating(VorlinAppUILang.en, taught));
        WaitForPlay();
    }

    [Theory]
    [InlineData(VorlinAppUILang.ar)]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    [InlineData(VorlinAppUILang.hi)]
    [InlineData(VorlinAppUILang.ko)]
    public void EveryLetterOfTheAlphabetIsDrawnInsideTheBread(VorlinAppUILang lang)
    {
        // A letter with a long tail or descender (Arabic, Cyrillic) is written smaller rather than past the crust.
        OpenAtFirstTurn(lang);
        var bread = SceneObject.Find("Root/Sandwich")!.GetComponent<SpriteRenderer>()!.Bounds;
        var text = Letter.GetComponent<TextMesh>()!;
        var outside = new System.Collections.Generic.List<string>();
        foreach (var letter in LSController.lsSettings.charsRating[lang].Select(r => r.chr))
        {
            text.Text = letter;
            host.Step(1);
            var box = text.Bounds;
            if (box.Min.X < bread.Min.X || box.Max.X > bread.Max.X || box.Min.Y < bread.Min.Y || box.Max.Y > bread.Max.Y)
                outside.Add($"{letter} x {box.Min.X:0}..{box.Max.X:0} y {box.Min.Y:0}..{box.Max.Y:0}");
        }
        Assert.True(outside.Count == 0, $"past the bread ({bread.Min.X:0}..{bread.Max.X:0}, {bread.Min.Y:0}..{bread.Max.Y:0}): {string.Join("; ", outside)}");
    }

    private static string[] PlayingClips() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.Clip.IsAlive()).Select(s => s.Clip!.Name).ToArray();
}
