using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Tiko.ToolKit;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The bathroom played headless by taps on the rising bubbles at their screen positions: three baskets show
/// the letters and pictures of three foods; a popped bubble whose food has no basket is heard and seen and the food
/// drops back to its pool while the game goes on; every bubble of a basket's food fills that basket's next place, a
/// full basket closes, and the third closed basket brings the fanfares and the shell's end.</summary>
public sealed class BathroomPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("BATHROOM");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static SceneObject[] Baskets =>
        FsmVariables.Global.GetFsmArray("BRoom/Baskets").Values.OfType<SceneObject>().ToArray();

    private static SceneObject[] Bubbles =>
        FsmVariables.Global.GetFsmArray("BRoom/BubblesPool").Values.OfType<SceneObject>().ToArray();

    private static string Letter(SceneObject so) => so.GetComponentInChildren<FoodLangManager>(true)!.TranslitLetter;

    private static string BubbleState(SceneObject bubble) => bubble.GetComponent<FsmComponent>()!.ActiveStateName;

    private static SceneObject? FoodIn(SceneObject bubble) =>
        bubble.Transform.GetChild(0).ChildCount > 0 ? bubble.Transform.GetChild(0).GetChild(0).SceneObject : null;

    private static SceneObject[] Placed(SceneObject basket) =>
        basket.Transform.Children.Where(c => c.SceneObject.Name.StartsWith("Place", StringComparison.Ordinal) && c.ChildCount > 0)
            .Select(c => c.GetChild(0).SceneObject).ToArray();

    private static int Open => FsmVariables.Global.GetFsmInt("BRoom/BasketsCount").Value;

    /// <summary>A flying bubble well inside the view (clear of the bottom's baskets and the top's buttons), with no
    /// other bubble over it, whose food does (or does not) have a basket.</summary>
    private static SceneObject? FlyingBubble(bool withBasket)
    {
        var letters = Baskets.Select(Letter).ToHashSet();
        var flying = Bubbles.Where(b => b.ActiveInHierarchy && BubbleState(b) == "Fly").ToArray();
        bool Alone(SceneObject b) => flying.All(o => o == b || Vector3.Distance(o.Transform.Position, b.Transform.Position) > 400f);
        return flying.FirstOrDefault(b => FoodIn(b) is { } food && b.Transform.Position.Y is > -250f and < 450f
            && letters.Contains(Letter(food)) == withBasket && Alone(b));
    }

    private SceneObject WaitForBubble(bool withBasket)
    {
        SceneObject? found = null;
        Assert.True(world.Until(() => (found = FlyingBubble(withBasket)) is not null, 1800),
            $"a bubble {(withBasket ? "with" : "without")} a basket for its food rises into view");
        return found!;
    }

    private void WaitForPlay() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 300), $"the bubbles start (now {Game.ActiveStateName})");

    [Fact]
    public void PoppedBubblesFillTheirLettersBasketsAFoodWithoutABasketDropsAwayAndTheThirdClosedBasketEndsTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(4);
        world.Load();
        WaitForPlay();

        // Three baskets in a row, each with the letter and the picture of one of the first three foods loaded.
        var baskets = Baskets;
        Assert.Equal(3, baskets.Length);
        var dispenser = SceneManager.GetSceneByName("BATHROOM")!.GetRootObjects().Single(o => o.Name == "FoodDispenser");
        Assert.False(dispenser.ActiveSelf, "the loaded foods are out of play once copied");
        var foods = dispenser.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(5, foods.Length);
        Assert.Equal(5, foods.Select(Letter).Distinct().Count());
        for (int i = 0; i < 3; i++)
        {
            var shown = baskets[i].Transform.Find("Board/LetterTitle")!.GetComponent<TextMesh>()!.Text;
            Assert.Equal(foods[i].GetComponent<FoodLangManager>()!.OriginalLetter, shown);
            Assert.Equal(foods[i].Name, baskets[i].Transform.Find("Board/FruitIcon")!.GetChild(0).SceneObject.Name);
        }
        var xs = baskets.Select(b => b.Transform.Position.X).OrderBy(x => x).ToArray();
        Assert.True(xs[0] < -700f && xs[2] > 700f && MathF.Abs(xs[1]) < 1f, $"the baskets stand side by side ({string.Join(", ", xs)})");
        Assert.Equal(3, Open);

        // A bubble whose food has no basket: a buzz, the food shakes and drops, and nothing is placed.
        var wrong = WaitForBubble(withBasket: false);
        var wrongFood = FoodIn(wrong)!;
        world.TapAt(wrong.Transform.Position);
        Assert.True(world.Until(() => BubbleState(wrong) is "Wrong" or "Shake" or "Drop", 20), $"the popped bubble answers (now {BubbleState(wrong)})");
        world.Host.Step(2);
        Assert.True(GameSceneWorld.Playing("bad"), "a food without a basket is heard");
        Assert.False(wrong.Transform.Find("Picture")!.SceneObject.ActiveSelf, "the popped bubble is gone");
        float fallFrom = wrongFood.Transform.Position.Y;
        Assert.True(world.Until(() => BubbleState(wrong) == "Gone", 200), $"the food drops away (bubble {BubbleState(wrong)})");
        Assert.True(wrongFood.Transform.Position.Y < -900f && fallFrom > -300f, $"the food fell out of sight from {fallFrom} to {wrongFood.Transform.Position.Y}");
        // Back in its pool, and free: a spawner may already have put it into another bubble.
        var holder = wrongFood.Transform.Parent!;
        Assert.True(holder.SceneObject.Name == "WrongFoodPool(Clone)" || (holder.SceneObject.Name == "BUBBLE_FOOD" && holder.Parent!.SceneObject != wrong),
            $"the dropped food is back in its pool, not under {holder.SceneObject.Name}");
        Assert.All(baskets, b => Assert.Empty(Placed(b)));
        Assert.Equal("Play", Game.ActiveStateName);

        // Six bubbles of the baskets' foods: each food lands in its own basket's next place.
        for (int n = 0; n < 6; n++)
        {
            var bubble = WaitForBubble(withBasket: true);
            var food = FoodIn(bubble)!;
            var basket = baskets.Single(b => Letter(b) == Letter(food));
            int before = Placed(basket).Length;
            world.TapAt(bubble.Transform.Position);
            Assert.True(world.Until(() => Placed(basket).Contains(food), 20), $"the food of bubble {n} goes into the basket of its letter (bubble {BubbleState(bubble)}, food under {food.Transform.Parent?.SceneObject.Name}, placed {Placed(basket).Length})");
            Assert.Equal(before + 1, Placed(basket).Length);
            Assert.True(GameSceneWorld.Playing("good") || GameSceneWorld.Playing("close"), "a placed food is heard");
            world.Host.Step(30);
            Assert.Equal(Vector3.Zero, food.Transform.LocalPosition);
        }

        Assert.True(world.Until(() => Open == 0, 200), $"every full basket closes (open: {Open})");
        Assert.All(baskets, b => Assert.Equal(2, Placed(b).Length));
        Assert.All(baskets, b => Assert.Equal("Closed", b.GetComponent<FsmComponent>()!.ActiveStateName));
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), $"the fanfares start (now {Game.ActiveStateName})");
        world.FanfaresEndTheGame(() => ended);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandShowABubbleWhoseFoodHasABasket()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(9);
        world.Load();
        WaitForPlay();
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 900), "the hint hand shows itself");
        var shown = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value!;
        Assert.Contains(shown, Bubbles);
        Assert.Contains(Letter(FoodIn(shown)!), Baskets.Select(Letter));
    }

    /// <summary>A child who cannot read hears the instruction and then each basket's letter, in the child's language,
    /// one after the other and none over another.</summary>
    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.de)]
    public void TheInstructionIsFollowedByEachBasketsLetter(VorlinAppUILang lang)
    {
        Engine.Random.InitState(4);
        HeardVoices.Speaking(lang);
        using var voices = new VoiceTellings(lang);
        world.Load();
        Assert.True(world.Until(() => Baskets.Length == 3 && Baskets.All(b => Letter(b) != ""), 300), "the baskets have their letters");
        var told = new List<Func<string, bool>> { voices.Prompt(nameof(AudioClipNames.POP_THE_BUBBLES_OF_THE_BASKETS_LETTERS)) };
        told.AddRange(Baskets.Select(b => voices.Letter(Letter(b).ToUpperInvariant())));
        bool heard = false;
        Assert.True(world.Until(() => heard || (heard = voices.Told(told.ToArray())), 1800),
            $"the instruction, then the letters {string.Join(", ", Baskets.Select(Letter))}; heard [{voices.Said}]");
    }

    /// <summary>A child who cannot yet tell the letters and lets the bubbles rise past for a minute: at least every other
    /// bubble sent up carries a food of a basket's letter.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void AtLeastHalfOfTheBubblesSentUpCarryABasketsFood(int seed)
    {
        Engine.Random.InitState(seed);
        world.Load();
        WaitForPlay();
        var letters = Baskets.Select(Letter).ToHashSet();
        var carried = new Dictionary<SceneObject, SceneObject?>();
        int sent = 0, ofABasket = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            world.Host.Step();
            // A bubble sent up is one that has just been given a food.
            foreach (var b in Bubbles)
            {
                var food = FoodIn(b);
                if (food is not null && (!carried.TryGetValue(b, out var before) || before != food))
                {
                    sent++;
                    if (letters.Contains(Letter(food))) ofABasket++;
                }
                carried[b] = food;
            }
        }
        Assert.True(sent >= 30, $"bubbles keep coming: {sent} in a minute");
        Assert.True(2 * ofABasket >= sent, $"{ofABasket} of the {sent} bubbles sent up carried a basket's food");
    }

    /// <summary>Every letter of the child's alphabet, whatever its script, drawn on a basket's board: its ink lies inside
    /// the board's plate, left of the food's picture, and is centred on the letter's place (an Arabic letter's bowl or
    /// tail, drawn from another font, reaches far from the main font's line).</summary>
    [Theory]
    [InlineData(VorlinAppUILang.ar)]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void EveryLetterOfTheAlphabetIsDrawnInsideItsBoardsPlateLeftOfThePicture(VorlinAppUILang lang)
    {
        world.Language = lang;
        Engine.Random.InitState(4);
        world.Load();
        WaitForPlay();
        var basket = Baskets[0];
        var wicker = basket.Transform.Find("Front/Picture")!.GetComponent<SpriteRenderer>()!.Bounds;
        // The plate inside its rim, as the basket's picture (520 by 300) draws it: x 114 to 406, y 109 to 251 from the top.
        float X(float px) => wicker.Min.X + wicker.Size.X * px / 520f;
        float Y(float py) => wicker.Max.Y - wicker.Size.Y * py / 300f;
        float picture = basket.Transform.Find("Board/FruitIcon")!.SceneObject.GetComponentsInChildren<SpriteRenderer>().Min(r => r.Bounds.Min.X);
        var place = GameSceneWorld.Box(X(114), Y(251), MathF.Min(X(406), picture), Y(109));
        var text = basket.Transform.Find("Board/LetterTitle")!.GetComponent<TextMesh>()!;
        var outside = new List<string>();
        foreach (var letter in Zoriri.LearningSystem.LSController.lsSettings.charsRating[lang].Select(r => r.chr))
        {
            text.Text = letter;
            world.Host.Step(1);
            if (GameSceneWorld.InkOffPlace(text, place) is { } off) outside.Add(off);
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }
}
