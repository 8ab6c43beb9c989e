using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.UI;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Tests;

public sealed class LetterFoodActionsTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    public void Dispose() => kit.Dispose();

    // A machine whose start state runs the action and goes to "Done" when it finishes or to "Missed" on its event.
    private FsmComponent Run(string action, string objects = "", string variables = "{}")
    {
        kit.Content.Write("Scenes/Letters.scene.yaml", $$"""
            objects:
            {{objects}}
              - name: Runner
                components:
                  - type: FsmComponent
                    fsm:
                      start: Go
                      variables: {{variables}}
                      events: [Missed]
                      states:
                        - name: Go
                          actions:
                            - {{action}}
                          transitions: { FINISHED: Done, Missed: Missed }
                        - name: Done
                        - name: Missed
            """);
        SceneManager.LoadScene("Letters");
        kit.Host.Step(2);
        return SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!;
    }

    private static string[] Slots(FsmComponent fsm) => fsm.Fsm!.Variables.Get<FsmArray>("slots")!.Values.Select(v => v as string ?? "").ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryLetterOfTheNameTakesOneSlotAndTheOthersAreDistinctLettersOfThePool(int seed)
    {
        Random.InitState(seed);
        var fsm = Run("{ type: QG_TEF_LATTERRANDOM, nameFood: \"AB AB\", countRandomLatter: 4, langueLatterArray: { var: pool }, arrayRandomLatter: { var: slots }, numTrueLatter: { var: last } }",
            variables: "{ pool: { array: [A, B, C, D, E], of: string }, slots: { array: [], of: string }, last: { int: -1 } }");

        var slots = Slots(fsm);
        Assert.Equal(4, slots.Length);
        Assert.Equal(4, slots.Distinct().Count());
        Assert.Contains("A", slots);
        Assert.All(slots, s => Assert.Contains(s, new[] { "A", "B", "C", "D", "E" }));
        Assert.Equal(Array.IndexOf(slots, "B"), fsm.Fsm!.Variables.Get<FsmInt>("last")!.Value);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void WithoutAPoolTheSlotsTakeCapitalsFromAToZ()
    {
        var fsm = Run("{ type: QG_TEF_LATTERRANDOM, nameFood: \"\", countRandomLatter: 26, arrayRandomLatter: { var: slots } }",
            variables: "{ slots: { array: [], of: string } }");

        Assert.Equal(Enumerable.Range('A', 26).Select(c => ((char)c).ToString()), Slots(fsm).OrderBy(s => s, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("ABCDE", 3, "[A, B]", "more letters than the 3 slots")]        // the name does not fit
    [InlineData("A", 4, "[A, B, C]", "Too few distinct letters to fill the 4 slots")] // the pool runs out
    public void AnImpossibleDrawStopsWithAnErrorInsteadOfDrawingForever(string name, int count, string pool, string error)
    {
        var fsm = Run($"{{ type: QG_TEF_LATTERRANDOM, nameFood: \"{name}\", countRandomLatter: {count}, langueLatterArray: {{ var: pool }}, arrayRandomLatter: {{ var: slots }} }}",
            variables: $"{{ pool: {{ array: {pool}, of: string }}, slots: {{ array: [], of: string }} }}");

        Assert.True(kit.Logged(LogLevel.Error, error), string.Join("\n", kit.Lines));
        Assert.Equal(count, Slots(fsm).Length);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Theory]
    [InlineData("QG_TEF_LATTERRANDOM", "")]
    [InlineData("QG_PHONE_LATTERRANDOM", "K")]   // the phone game keeps what its slots held
    public void ANegativeCountSendsItsEventAndTheGamesDifferInWhatTheSlotsKeep(string action, string kept)
    {
        var fsm = Run($"{{ type: {action}, countRandomLatter: -1, arrayRandomLatter: {{ var: slots }}, sizeOutOfRangeEvent: Missed }}",
            variables: "{ slots: { array: [K], of: string } }");

        Assert.Equal("Missed", fsm.ActiveStateName);
        Assert.True(kit.Logged(LogLevel.Error, "Size out of range: -1"));
        Assert.Equal(kept, string.Concat(Slots(fsm)));

        var phone = Run("{ type: QG_PHONE_LATTERRANDOM, nameFood: K, countRandomLatter: 2, arrayRandomLatter: { var: slots }, langueLatterArray: { var: pool } }",
            variables: "{ slots: { array: [K], of: string }, pool: { array: [K, L], of: string } }");
        Assert.Equal(new[] { "K", "L" }, Slots(phone));
    }

    private const string Shelf = """
          - name: Shelf
            children:
              - name: kiwi
              - name: KETCHUP
              - name: Lemon
        """;

    [Theory]
    [InlineData("k", "Done", "kiwi")]
    [InlineData("L", "Done", "Lemon")]
    [InlineData("M", "Missed", "")]
    [InlineData("", "Missed", "")]
    public void TheFirstChildBeginningWithTheLetterInEitherCaseIsFound(string letter, string state, string found)
    {
        var fsm = Run($"{{ type: QG_TEF_LoadFoodByName, firstLatterFood: \"{letter}\", parenPrefs: {{ ref: Shelf }}, foodPref: {{ var: food }}, indexOutOfRange: Missed }}", Shelf,
            "{ food: { sceneObject: { none: true } } }");

        Assert.Equal(state, fsm.ActiveStateName);
        Assert.Equal(found, fsm.Fsm!.Variables.Get<FsmSceneObject>("food")!.Value?.Name ?? "");
    }

    [Fact]
    public void FoodsAndLettersStandInTwoColumnsOfRowsAndTheContentGrowsToFit()
    {
        Graphics.Device = new NullGraphicsDevice(1081, 600);
        var fsm = Run("{ type: QG_SET_FOOD_IN_SCROLL, foodParent: { ref: Foods }, letterParent: { ref: Letters }, parent: { ref: Content } }", """
              - name: Main Camera
                tag: MainCamera
                components: [{ type: Camera }]
              - name: Foods
                children: [{ name: F0 }, { name: F1 }, { name: F2 }]
              - name: Letters
                children: [{ name: L0 }, { name: L1 }, { name: L2 }]
              - name: Content
                components: [{ type: RectTransform }]
            """);

        var content = SceneObject.Find("Content")!.Transform;
        Assert.Equal(6, content.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector3(615, -75 - 150 * i, 0), SceneObject.Find("F" + i)!.Transform.LocalPosition);
            Assert.Equal(new Vector3(465, -75 - 150 * i, 0), SceneObject.Find("L" + i)!.Transform.LocalPosition);
        }
        Assert.Equal(new Vector2(0, 450), ((RectTransform)content).SizeDelta);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void UnequalFoodsAndLettersMoveNothing()
    {
        Run("{ type: QG_SET_FOOD_IN_SCROLL, foodParent: { ref: Foods }, letterParent: { ref: Letters }, parent: { ref: Content } }", """
              - name: Foods
                children: [{ name: F0 }, { name: F1 }]
              - name: Letters
                children: [{ name: L0 }]
              - name: Content
            """);

        Assert.Equal(0, SceneObject.Find("Content")!.Transform.ChildCount);
    }

    [Fact]
    public void ThePlacesNestedNameFindsTheLastFoodOfTheStackWithThatLetterInEitherCase()
    {
        var fsm = Run("{ type: QE_SDW_SearchFood, place: { ref: Cake }, levelNestingCake: 1, stack: { ref: Stack }, levelNestingFood: 1, countFood: 3, storeSceneObject: { var: found } }", """
              - name: Cake
                children: [{ name: x }, { name: b }]
              - name: Stack
                children:
                  - { name: S0, children: [{ name: BANANA, components: [{ type: FoodLangManager, OriginalLetter: B }] }] }
                  - { name: S1, children: [{ name: APPLE, components: [{ type: FoodLangManager, OriginalLetter: A }] }] }
                  - { name: S2, children: [{ name: BEAN, components: [{ type: FoodLangManager, OriginalLetter: b }] }] }
            """, "{ found: { sceneObject: { none: true } } }");

        Assert.Equal("BEAN", fsm.Fsm!.Variables.Get<FsmSceneObject>("found")!.Value!.Name);
    }

    [Theory]
    [InlineData("fr", "e", "LETTER_E_FR")]
    [InlineData("zh", "e", "LETTER_E")]  // a language outside the eight searches English
    public void TheLetterSettingsTranslateBetweenTransliterationsAndTemplateNames(string lang, string translit, string template)
    {
        FoodsTestApp.Start(kit.Host, VorlinAppUILang.en);
        QA_LoadFoodByLang.foodCollection = new LetterContainer
        {
            Letters = new[] { new Letter { LetterName = "É", LetterTranslit = "e_fr" }, new Letter { LetterName = "E", LetterTranslit = "e" } },
        };
        kit.Content.Write("Resources/Letters3D.asset.yaml", """
            type: QA_LetterContainer
            letterProps:
              - { language: en, languages: [{ templateName: LETTER_E, letterTranslit: e }] }
              - { language: fr, languages: [{ templateName: LETTER_X, letterTranslit: e }, { templateName: LETTER_E_FR, letterTranslit: e }] }
            """);
        var fsm = Run($"{{ type: QA_LoadTemplateNameFromTranslit, language: {lang}, Translit: {translit}, letterSettings: {{ asset: Letters3D }}, storeTemplateName: {{ var: template }} }}",
            variables: "{ template: { string: kept }, translit: { string: kept }, origin: { string: kept } }");
        Assert.Equal(template, fsm.Fsm!.Variables.Get<FsmString>("template")!.Value); // the last match stays

        fsm = Run($"{{ type: QA_LoadTranslitFromTemplateName, language: {lang}, templateName: {template}, letterSettings: {{ asset: Letters3D }}, storeTranslit: {{ var: translit }}, storeOrigin: {{ var: origin }} }}",
            variables: "{ template: { string: kept }, translit: { string: kept }, origin: { string: kept } }");
        Assert.Equal("e", fsm.Fsm!.Variables.Get<FsmString>("translit")!.Value);
        Assert.Equal("E", fsm.Fsm!.Variables.Get<FsmString>("origin")!.Value); // the letter whose transliteration is "e"
    }

    [Theory]
    [InlineData(50, 50, 1.6f)]    // small both ways: grows to 0.8 of the tighter side
    [InlineData(250, 50, 0.8f)]   // too wide: shrinks into the place
    [InlineData(180, 90, 1f)]     // fits: stays
    public void AFoodIsFittedIntoItsPlace(float width, float height, float factor)
    {
        var fsm = Run("{ type: QA_SetFoodScale, currentFood: { ref: Food }, multip: 0.8, currentPlace: { ref: Place } }", $$"""
              - name: Food
                transform: { scale: [1, 1, 3] }
                components: [{ type: BoxCollider, size: [{{width}}, {{height}}, 1] }]
              - name: Place
                components: [{ type: BoxCollider2D, size: [200, 100] }]
            """);

        Assert.Equal(new Vector3(factor, factor, 3f), SceneObject.Find("Food")!.Transform.LocalScale);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void AFoodLowerThanItsPlaceMovesDownByHalfTheDifference()
    {
        Run("{ type: QA_SetFoodScale, currentFood: { ref: Food }, multip: 0.5, currentPlace: { ref: Place }, fixYPos: true }", """
              - name: Food
                transform: { position: [1, 2, 3] }
                components: [{ type: PolygonCollider2D, paths: [[[-1, -0.25], [1, -0.25], [1, 0.25], [-1, 0.25]]] }]
              - name: Place
                components: [{ type: BoxCollider2D, size: [2, 1] }]
            """);

        Assert.Equal(new Vector3(1f, 1.75f, 0f), SceneObject.Find("Food")!.Transform.LocalPosition);
    }
}
