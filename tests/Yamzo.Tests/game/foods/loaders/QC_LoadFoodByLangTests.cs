/*
 * Drives the food loader with a four-letter alphabet and checks which foods arrive under "Loaded",
 * in which order and with which parts. `Scene` builds a pool of ready foods, an etalon and the
 * target; `Loader` builds the action's yaml around the parameters a test gives; `kit.Run` loads
 * both and steps the frames. The alphabet lives in the static `QA_LoadFoodByLang.foodCollection`,
 * which the loader can reorder, so the constructor sets it anew for each case. With `NoRandom`
 * foods come in alphabet order, which lets the tests name exact results.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Xunit;
using Zoriri.Runtime;

namespace Zoriri.Tests;

public sealed class QC_LoadFoodByLangTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    public QC_LoadFoodByLangTests()
    {
        FoodsTestApp.Start(kit.Host, VorlinAppUILang.en);
        Alphabet(("A", "APPLE", "Apple"), ("B", "BANANA", "Banana"), ("C", "CARROT", "Carrot"), ("D", "DONUT", "Donut"));
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Replaces the static collection as a whole, so no order or content from an earlier test
    /// remains. The translit is the letter in lower case, which lets a test tell the two fields
    /// apart ("A" and "a").
    /// </summary>
    private static void Alphabet(params (string Letter, string Food, string Name)[] letters) =>
        QA_LoadFoodByLang.foodCollection = new LetterContainer
        {
            Letters = letters.Select(l => new Letter { LetterName = l.Letter, LetterTranslit = l.Letter.ToLowerInvariant(), FoodName = l.Food, FoodLangName = l.Name }).ToArray(),
        };

    /// <summary>
    /// Read anew from the live collection at each use, so it shows a shuffle or its undoing.
    /// </summary>
    private static string Order => string.Join(",", QA_LoadFoodByLang.foodCollection.Letters.Select(l => l.LetterName));

    // A ready food of the pool: a polygon collider 2 x 1 units at the root, two more levels below.
    private static string PoolFood(string id) => $$"""
        - name: {{id}}
          components:
            - { type: PolygonCollider2D, paths: [[[-1, -0.5], [1, -0.5], [1, 0.5], [-1, 0.5]]] }
          children:
            - name: PERS
              children:
                - name: GOLOVA
        """;

    // The etalon: a machine and a kinematic body at the root, a trigger relay on the second level, clips on the third.
    private const string Etalon = """
        - name: ETALON
          active: false
          transform: { scale: [0.5, 0.5, 1] }
          components:
            - { type: Rigidbody2D, bodyType: Kinematic }
            - type: FsmComponent
              fsm: { name: Tap, states: [{ name: Idle }] }
          children:
            - name: BODY
              components:
                - { type: QJ_TriggerEventComponent, collideTag: Mouth }
              children:
                - name: HEAD
        """;

    /// <summary>
    /// Each line of a pool food is moved in by eight spaces to become an item of the inactive Foods
    /// node's children. The etalon and "Loaded" stay at the outer level.
    /// </summary>
    private static string Scene(params string[] poolFoods) =>
        "- name: FOOD_POOL\n  children:\n    - name: Foods\n      active: false\n      children:\n"
        + string.Join("\n", poolFoods.Select(f => string.Join("\n", f.Split('\n').Select(l => "        " + l))))
        + "\n" + Etalon + "\n- name: Loaded\n  transform: { position: [0, -3, 0] }";

    /// <summary>
    /// Holds a food for each letter of the alphabet, so tests using it never need a template.
    /// </summary>
    private static readonly string AllPool = Scene(PoolFood("APPLE"), PoolFood("BANANA"), PoolFood("CARROT"), PoolFood("DONUT"));

    /// <summary>
    /// The parameters are pasted inside a yaml flow mapping: comma-separated pairs, without a
    /// leading or closing comma. The etalon is part of every call, so the test that goes without
    /// one writes its own yaml.
    /// </summary>
    private static string Loader(string parameters) =>
        "- { type: QC_LoadFoodByLang, foodParentGO: { ref: Loaded }, FsmEtalon: { ref: ETALON }, forceSetActiveAllSpawnedFood: true, " + parameters + " }";

    private static SceneObject Loaded => SceneObject.Find("Loaded")!;

    [Fact]
    public void NormalModeLoadsTheCountPastTheExceptionsAndCompletesEachFoodFromTheEtalon()
    {
        // Skipped foods must not use up the count: banana and carrot are passed over, and the walk
        // goes on to the donut to reach two.
        kit.Run(Loader("NoRandom: true, GameLang: en, loadFoodCount: 2, ColorExceptions: [Yellow], NameExceptions: [CARROT]"), AllPool);

        Assert.Equal("APPLE,DONUT", LoaderTestKit.Names(Loaded)); // the banana is yellow, the carrot named
        var apple = Loaded.Transform.GetChild(0).SceneObject;
        // The etalon is inactive, so its state must not be carried over to the food along with its
        // scale and parts.
        Assert.True(apple.ActiveSelf);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), apple.Transform.LocalScale);
        Assert.Equal(new[] { "Tap" }, apple.GetComponents<FsmComponent>().Select(f => f.FsmName));
        Assert.Equal(RigidbodyType2D.Kinematic, apple.GetComponent<Rigidbody2D>()!.BodyType);
        // The relay sits on the etalon's BODY while the food's second level is called PERS, so
        // parts are matched by level and not by name.
        var body = apple.Transform.GetChild(0).SceneObject;
        Assert.Equal("Mouth", body.GetComponent<QJ_TriggerEventComponent>()!.collideTag);
        var letter = apple.GetComponent<FoodLangManager>()!;
        Assert.Equal(("A", "a", "Apple"), (letter.OriginalLetter, letter.TranslitLetter, letter.FoodLangName));
        Assert.Equal(4, SceneObject.Find("FOOD_POOL")!.Transform.GetChild(0).ChildCount); // the pool keeps its foods
        Assert.False(kit.Logged(LogLevel.Warning, "Cannot load target amount"));
    }

    [Fact]
    public void ACountAboveTheAlphabetIsLoweredAndExhaustionWarnsOnce()
    {
        // The count is passed through a global so that the lowered value can be read back: 9
        // becomes 4, the size of the alphabet.
        FsmVariables.Global.Add(new FsmInt { Name = "T/Count", Value = 9 });
        kit.Run(Loader("NoRandom: true, loadFoodCount: { global: \"T/Count\" }, ColorExceptions: [Red, Orange]"), AllPool);

        Assert.Equal(4, LoaderTestKit.Global<FsmInt>("T/Count")!.Value);
        // Of the four only the carrot falls to the two colours. Three foods for a lowered count of
        // four means the alphabet runs out, hence the warning, and `Single` rejects a repeat of it
        // on the second frame.
        Assert.Equal("APPLE,BANANA,DONUT", LoaderTestKit.Names(Loaded));
        Assert.Single(kit.Lines, l => l.Message == "Cannot load target amount of food. Reduce list of exceptions");
        Assert.Null(Loaded.Transform.GetChild(0).SceneObject.GetComponent<FoodLangManager>()); // no language, no letter data
    }

    /// <summary>
    /// Apple and Donut have five letters, Banana and Carrot six. Both limits are strict: more than
    /// 5 keeps the sixes, less than 6 keeps the fives, and None ignores the length.
    /// </summary>
    [Theory]
    [InlineData("LoadMore", 5, "BANANA,CARROT")]   // six letters pass, five do not
    [InlineData("LoadLess", 6, "APPLE,DONUT")]
    [InlineData("None", 0, "APPLE,BANANA,CARROT,DONUT")]
    public void TheLengthFilterComparesTheNameInTheLanguage(string mode, int length, string expected)
    {
        // Two of the rows find only two foods for a count of four; the last parameter is what
        // keeps the warning away.
        kit.Run(Loader($"NoRandom: true, loadFoodCount: 4, LoadByLenghtMode: {mode}, foodNameLengh: {length}, DoNotUseCountExceptionError: true"), AllPool);

        Assert.Equal(expected, LoaderTestKit.Names(Loaded));
        Assert.False(kit.Logged(LogLevel.Warning, "Cannot load"));
    }

    [Fact]
    public void LearningModeLoadsTheTrueAndWrongLettersIgnoringCaseAndHandsThemBack()
    {
        FsmVariables.Global.Add(new FsmArray { Name = "T/Wrong", ElementKind = VariableKind.SceneObject });
        // The true letter "c" and the wrong letter "a" are in lower case while the alphabet's are
        // capitals, so matching has to ignore case.
        kit.Run(Loader("UseLearningSystemMechanism: true, NoRandom: true, trueChar: c, falseChars: [a, D], "
            + "StoreTrueCharGO: { global: \"T/True\" }, StoreFalseCharsGOArray: { global: \"T/Wrong\" }"), AllPool);

        // Loading follows the alphabet, so the true food stands between the wrong ones and not
        // first.
        Assert.Equal("APPLE,CARROT,DONUT", LoaderTestKit.Names(Loaded));
        Assert.Equal("CARROT", LoaderTestKit.GlobalObject("T/True")!.Name);
        Assert.Equal(new[] { "APPLE", "DONUT" }, LoaderTestKit.Global<FsmArray>("T/Wrong")!.Values.Select(v => ((SceneObject)v!).Name));
        Assert.False(kit.Logged(LogLevel.Warning, "Food Loader LS out of range"));
    }

    [Fact]
    public void ASkippedTrueFoodIsNeverLoadedAndThePassWarnsAtTheAlphabetsEnd()
    {
        // The true letter is B, but its food is on the skip list. The pass goes on looking for it
        // past the donut, reaches the end of the alphabet and warns, with the true food's global
        // left empty.
        kit.Run(Loader("UseLearningSystemMechanism: true, NoRandom: true, trueChar: B, falseChars: [D], SkipLoadingChars: [BANANA], "
            + "StoreTrueCharGO: { global: \"T/True\" }"), AllPool);

        Assert.Equal("DONUT", LoaderTestKit.Names(Loaded));
        Assert.Null(LoaderTestKit.GlobalObject("T/True"));
        Assert.True(kit.Logged(LogLevel.Warning, "Food Loader LS out of range"));
    }

    [Fact]
    public void OneFoodEverySecondPassAndTheActionFinishesOnThePassAfterTheLast()
    {
        var fsm = kit.Run(Loader("NoRandom: true, loadFoodCount: 3, LoadOneFoodPerFrame: true"), AllPool, frames: 1);
        // A pass runs every frame from the entering one: the k-th food comes on pass 2k, the finish on pass 8.
        var seen = new string[8];
        seen[0] = Loaded.Transform.ChildCount + fsm.ActiveStateName;
        for (int pass = 1; pass < 8; pass++)
        {
            kit.Host.Step(1);
            seen[pass] = Loaded.Transform.ChildCount + fsm.ActiveStateName;
        }
        // Entry k is the state after pass k + 1: foods appear on passes 2, 4 and 6, pass 7 changes
        // nothing, and pass 8 leaves the state.
        Assert.Equal(new[] { "0Go", "1Go", "1Go", "2Go", "2Go", "3Go", "3Go", "3Done" }, seen);
    }

    [Theory]
    [InlineData("Box2D")]
    [InlineData("Box3D")]
    public void TheFoodEndsWithABoxAsLargeAsItsPolygon(string kind)
    {
        // The pool food's polygon runs from -1 to 1 across and from -0.5 to 0.5 upwards, which
        // gives the 2 x 1 box. The 3D box adds a depth of 1 and a centre at z = -30.
        kit.Run(Loader($"NoRandom: true, loadFoodCount: 1, loadCollider: {kind}"), AllPool);

        var apple = Loaded.Transform.GetChild(0).SceneObject;
        Assert.Null(apple.GetComponent<PolygonCollider2D>());
        if (kind == "Box2D") Assert.Equal(new Vector2(2f, 1f), apple.GetComponent<BoxCollider2D>()!.Size);
        else Assert.Equal((new Vector3(2f, 1f, 1f), -30f), (apple.GetComponent<BoxCollider>()!.Size, apple.GetComponent<BoxCollider>()!.Center.Z));
    }

    [Fact]
    public void AFoodOutsideThePoolComesFromItsTemplateAndAMissingOneIsLoggedButCounted()
    {
        kit.Resource("Prefabs/FOOD4/BANANA", "name: BANANA\ncomponents:\n  - { type: PolygonCollider2D, paths: [[[0, 0], [1, 0], [1, 1]]] }\nchildren:\n  - name: PERS\n");
        // Only the apple is pooled; the banana has a template and the carrot has neither. The
        // failed carrot still counts as the third food, so the donut is not tried and no shortage
        // is reported.
        kit.Run(Loader("NoRandom: true, loadFoodCount: 3"), Scene(PoolFood("APPLE")));

        Assert.Equal("APPLE,BANANA", LoaderTestKit.Names(Loaded));
        Assert.True(kit.Logged(LogLevel.Error, "Cannot load prefab CARROT"));
        Assert.False(kit.Logged(LogLevel.Warning, "Cannot load target amount"));
    }

    [Fact]
    public void WithoutAnEtalonTheFoodIsMadeButNeitherPlacedNorStored()
    {
        kit.Run("- { type: QC_LoadFoodByLang, foodParentGO: { ref: Loaded }, NoRandom: true, loadFoodCount: 1, GameLang: en }", AllPool);

        Assert.Equal(0, Loaded.Transform.ChildCount);
        // The food keeps its clone name and stands at the top of the scene, yet the letter data is
        // attached, as a language is given.
        var made = SceneObject.Find("APPLE(Clone)")!;
        Assert.Null(made.Transform.Parent);
        Assert.Equal("A", made.GetComponent<FoodLangManager>()!.OriginalLetter);
    }

    [Fact]
    public void TheShuffledAlphabetHoldsForItsSceneAndReturnsToTheFileOrderWhenTheSceneGoes()
    {
        // Seeded before `Run`, because the shuffle happens while the scene is running.
        Random.InitState(7);
        kit.Run(Loader("loadFoodCount: 4"), AllPool);
        var inScene = Order;
        // Each food begins with its own letter, so the first characters of the loaded names spell
        // the order in which the alphabet was walked.
        Assert.Equal(inScene, string.Join(",", Loaded.Transform.Children.Select(c => c.SceneObject.Name[0].ToString())));
        Assert.NotEqual("A,B,C,D", inScene); // this seed moves the letters

        // An empty scene is enough: loading it removes the one the shuffle belonged to, and the
        // steps let that take effect.
        kit.Content.Write("Scenes/Next.scene.yaml", "objects: []\n");
        SceneManager.LoadScene("Next");
        kit.Host.Step(2);

        Assert.Equal("A,B,C,D", Order);
    }
}
