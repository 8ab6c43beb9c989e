/*
 * Runs the two series' LoadFoodByLang actions inside a small scene and checks which foods they
 * hang under the object Loaded. The constructor writes five food prefabs and the series alphabets
 * into the test kit's content, Run then writes a scene around the requested loader parameters and
 * steps it, and the tests read the children of Loaded, their components and the log. xUnit builds
 * a new instance for each test case, so the constructor's content and Dispose belong to one case
 * only. The last test leaves that content alone and compares the real alphabets on disk.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Xunit;
using Zoriri.Runtime;

namespace Zoriri.Tests;

public sealed class SeriesFoodLoadersTests : IDisposable
{
    /// <summary>
    /// The order matters: the loaders run with NoRandom, so expected names follow this list. The
    /// two apples share a base name, which makes the second one skippable.
    /// </summary>
    private static readonly string[] Foods = { "APPLE_GREEN", "APPLE_YELLOW", "BANANA", "KIWI", "YOGURT" };
    private readonly LoaderTestKit kit = new();

    public SeriesFoodLoadersTests()
    {
        // The outline runs from -1 to 1 on both axes, so the food measures 2 by 2; the collider
        // sizes expected further down come from that. GOLOVA gets its own box so that a test can
        // see it removed.
        foreach (var id in Foods)
            kit.Resource("Prefabs/" + id, $"name: {id}\ncomponents:\n  - {{ type: PolygonCollider2D, paths: [[[-1, -1], [1, -1], [1, 1], [-1, 1]]] }}\nchildren:\n  - name: PERS\n    children:\n      - name: GOLOVA\n        components: [{{ type: BoxCollider }}]\n");
        // Gives four files, en and all for both series, because the language parameter and the
        // loader type together pick the alphabet.
        foreach (var series in new[] { "YZ1", "YZ2" })
            foreach (var lang in new[] { "en", "all" })
                kit.Content.Write($"StreamingAssets/{lang}_FoodAlphabet{series}.json", "{\"Letters\":[" + string.Join(",", Foods.Select(f =>
                    $"{{\"LetterName\":\"{f[0]}\",\"LetterTranslit\":\"{char.ToLowerInvariant(f[0])}\",\"FoodName\":\"{f}\",\"FoodLangName\":\"{f.ToLowerInvariant()}\"}}")) + "]}");
    }

    public void Dispose() => kit.Dispose();

    // The etalon sits in a holder (the series-1 wrapper's model) and carries a disabled 3D box, a machine and a relay.
    private const string Scene = """
        - name: HOLDER
          components: [{ type: BoxCollider }]
          children:
            - name: ETALON
              components:
                - { type: BoxCollider, enabled: false }
                - type: FsmComponent
                  fsm: { name: Tap, states: [{ name: Idle }] }
                - { type: QJ_TriggerEventComponent, collideTag: Mouth }
              children:
                - name: BODY
                  children:
                    - name: HEAD
        - name: Loaded
        """;

    // The loader in a state that can be entered again by the event "Back".
    private FsmComponent Run(string loader, string parameters)
    {
        // Each scene line is indented by two spaces to sit under the objects key beside Runner.
        // The literal starts with an empty line, which ends the last scene line before Runner
        // begins. With two dollar signs only doubled braces are filled in, so single ones stay
        // YAML.
        kit.Content.Write("Scenes/Series.scene.yaml", "objects:\n" + string.Join("\n", Scene.Split('\n').Select(l => "  " + l)) + $$"""

              - name: Runner
                components:
                  - type: FsmComponent
                    fsm:
                      start: Go
                      events: [Back]
                      states:
                        - name: Go
                          actions:
                            - { type: {{loader}}, foodParentGO: { ref: Loaded }, FsmEtalon: { ref: HOLDER/ETALON }, NoRandom: true, {{parameters}} }
                          transitions: { FINISHED: Rest }
                        - name: Rest
                          transitions: { Back: Go }
            """);
        SceneManager.LoadScene("Series");
        // The action runs and its FINISHED event has led to Rest by the time Run returns, so a
        // caller can send Back at once.
        kit.Host.Step(2);
        return SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!;
    }

    /// <summary>
    /// The names come in child order, so the comparisons check the loading order as well as the
    /// selection.
    /// </summary>
    private static string Loaded => LoaderTestKit.Names(SceneObject.Find("Loaded")!);

    [Theory]
    [InlineData("YZ1_QC_LoadFoodByLang")]
    [InlineData("YZ2_QC_LoadFoodByLang")]
    public void OneFoodPerBaseNameAndASecondEntryLoadsNoneOfTheBaseNamesTheFirstLoaded(string loader)
    {
        // APPLE_YELLOW comes second in the alphabet but shares its base name with APPLE_GREEN, so
        // the second of the two foods is BANANA.
        var fsm = Run(loader, "GameLang: en, loadFoodCount: 2");
        Assert.Equal("APPLE_GREEN,BANANA", Loaded);
        var apple = SceneObject.Find("Loaded")!.Transform.GetChild(0).SceneObject;
        // The letters come from the alphabet entry, while the language name is expected empty
        // although the entry holds apple_green.
        Assert.Equal(("A", "a", ""), (apple.GetComponent<FoodLangManager>()!.OriginalLetter, apple.GetComponent<FoodLangManager>()!.TranslitLetter, apple.GetComponent<FoodLangManager>()!.FoodLangName));
        // The machine and the relay come from the etalon, as the food prefab has neither.
        Assert.Equal(new[] { "Tap" }, apple.GetComponents<FsmComponent>().Select(f => f.FsmName));
        Assert.Equal("Mouth", apple.GetComponent<QJ_TriggerEventComponent>()!.collideTag);

        fsm.SendEvent("Back");
        kit.Host.Step(2);
        // The foods of the first entry stay under the parent, and the base names used then are
        // still remembered: both apples and the banana are passed over, which leaves exactly KIWI
        // and YOGURT.
        Assert.Equal("APPLE_GREEN,BANANA,KIWI,YOGURT", Loaded);
        Assert.False(kit.Logged(LogLevel.Warning, "Cannot load"), "the target was met by the alphabet's last entry");
    }

    [Theory]
    [InlineData("YZ1_QC_LoadFoodByLang", "Cannot load food with target exceptions. Reduce exceptions amount and try again", "APPLE_GREEN,BANANA,KIWI,YOGURT")]
    [InlineData("YZ2_QC_LoadFoodByLang", "Cannot load target amount of food with selected list of exceptions. Try reduce exceptions amount", "APPLE_GREEN,KIWI,YOGURT")]
    public void ExceptionsThatLeaveTooFewFoodsGiveTheSeriesWarning(string loader, string warning, string expected)
    {
        // Only series 2 counts the banana as high.
        Run(loader, "loadFoodCount: 5, SizeExceptions: [High], noFoodDifferentColor: false, NameExceptions: [APPLE_YELLOW]");

        Assert.Equal(expected, Loaded);
        Assert.True(kit.Logged(LogLevel.Warning, warning));
        Assert.Null(SceneObject.Find("Loaded")!.Transform.GetChild(0).SceneObject.GetComponent<FoodLangManager>()); // "all" alphabet, no language
    }

    [Theory]
    [InlineData("YZ1_QC_LoadFoodByLang", "BANAN_PERS_CONTROL,YOGURT_PERS_CONTROL")]
    [InlineData("YZ2_QC_LoadFoodByLang", "BANAN_PERS_CONTROL,JOGURT_PERS_CONTROL")]
    public void OldNamesSkipFoodsTheSeriesLacksAndNameAndTagTheOthers(string loader, string expected)
    {
        // The green apple is excluded by name, so of five foods only the banana and the yogurt are
        // left. The two series spell the yogurt's old name differently.
        Run(loader, "loadFoodCount: 5, OldNames: true, setTag: true, NameExceptions: [APPLE_GREEN]");

        Assert.Equal(expected, Loaded); // the yellow apple and the kiwi have no old object
        Assert.Equal("YEL", SceneObject.Find("Loaded")!.Transform.GetChild(0).SceneObject.Tag);
    }

    [Fact]
    public void LoadByNameLoadsExactlyTheNamedFoodsAsOftenAsNamed()
    {
        // The list overrides both other settings: three foods load although the count is 1, and
        // KIWI loads twice although it is also an exception.
        Run("YZ2_QC_LoadFoodByLang", "loadFoodCount: 1, LoadByName: [KIWI, KIWI, APPLE_YELLOW], NameExceptions: [KIWI]");

        Assert.Equal("KIWI,KIWI,APPLE_YELLOW", Loaded);
    }

    [Theory]
    [InlineData("YZ1_QC_LoadFoodByLang", false)]
    [InlineData("YZ2_QC_LoadFoodByLang", true)]
    public void OnlySeriesOneTakesTheEtalonsColliderStateAndTheHeadBoxCanGo(string loader, bool enabled)
    {
        // The etalon's own box is disabled, so a disabled sphere shows that its state was copied
        // and an enabled one that it was not.
        Run(loader, "loadFoodCount: 1, loadCollider: Sphere3D, colliderOnHead: true");

        var food = SceneObject.Find("Loaded")!.Transform.GetChild(0).SceneObject;
        var sphere = food.GetComponent<SphereCollider>()!;
        // The radius equals a full side of the 2 by 2 outline, not half of it.
        Assert.Equal(2f, sphere.Radius);
        Assert.Equal(enabled, sphere.Enabled);
        // The requested collider replaces the prefab's polygon, and with colliderOnHead true the
        // box on GOLOVA is gone too.
        Assert.Null(food.GetComponent<PolygonCollider2D>());
        Assert.Null(food.Transform.Find("PERS/GOLOVA")!.SceneObject.GetComponent<BoxCollider>());
    }

    [Fact]
    public void TheLargeHierarchyWrapsEachFoodInACopyOfTheEtalonsHolder()
    {
        Run("YZ1_QC_LoadFoodByLang", "loadFoodCount: 1, largeHierarhy: true, loadCollider: Box3D");

        var wrapper = SceneObject.Find("Loaded")!.Transform.GetChild(0).SceneObject;
        Assert.Equal("Untagged", wrapper.Tag);
        // The copied holder must not bring its ETALON child along; the food is its only child.
        Assert.Equal(new[] { "APPLE_GREEN" }, wrapper.Transform.Children.Select(c => c.SceneObject.Name));
        var box = wrapper.GetComponent<BoxCollider>()!;
        // The depth of 1 is added to the flat 2 by 2 outline. One box in total means the holder's
        // own collider did not survive beside the new one.
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), box.Size); // the food's box, not the holder's own
        Assert.Single(wrapper.GetComponents<BoxCollider>());
    }

    [Fact]
    public void AMissingAlphabetIsAnErrorAndTheActionFinishesWithoutFoods()
    {
        // The constructor has already written this file, so it has to go before Run starts the
        // loader.
        File.Delete(Path.Combine(kit.Content.Dir, "StreamingAssets", "en_FoodAlphabetYZ1.json"));
        var fsm = Run("YZ1_QC_LoadFoodByLang", "GameLang: en, loadFoodCount: 2");

        Assert.Equal("", Loaded);
        Assert.True(kit.Logged(LogLevel.Error, "en_FoodAlphabetYZ1.json cannot be read"));
        // Reaching Rest proves that FINISHED was still sent; otherwise a scene with a missing
        // alphabet would hang in Go.
        Assert.Equal("Rest", fsm.ActiveStateName);
    }

    [Fact]
    public void EveryShippedAlphabetHasItsSeriesAlphabetsWithTheSameLetters()
    {
        // Climbs five folders from the test binaries to reach the program's content folder.
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "StreamingAssets"));
        // The pattern needs the dot right after FoodAlphabet, so the series files don't match it
        // and are only reached through the Replace below. The NotEmpty check keeps the loop from
        // passing over nothing.
        var alphabets = Directory.GetFiles(root, "*_FoodAlphabet.json");
        Assert.NotEmpty(alphabets);
        foreach (var file in alphabets)
        {
            var letters = Letters(file);
            foreach (var series in new[] { "YZ1", "YZ2" })
                Assert.Equal(letters, Letters(file.Replace("_FoodAlphabet.json", "_FoodAlphabet" + series + ".json", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// One string per entry, in file order, so entries that are merely reordered count as a
    /// difference.
    /// </summary>
    private static string[] Letters(string file) =>
        LetterContainer.Load(file).Letters.Select(l => l.LetterName + l.LetterTranslit + l.FoodName + l.FoodLangName).ToArray();
}
