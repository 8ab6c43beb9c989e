using System.IO;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio.Tests;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.GameActions.Washing.Tests;

/// <summary>The washing game's actions, each run by a machine of a small scene.</summary>
public sealed class WashingActionsTests : ActionSceneTest
{
    private const string Box = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"100\"><rect width=\"200\" height=\"100\" fill=\"#8cf\"/></svg>";

    // A food whose picture lies at child 0 → child 0 → child 1 → child 0, with the dirt spots beside it on the head.
    private string Food(string name, params string[] headParts)
    {
        content.Write("Resources/Box.svg", Box);
        var parts = string.Concat(System.Array.ConvertAll(headParts, p => $"              - name: \"{p}\"\n"));
        return $$"""
              - name: {{name}}
                children:
                  - name: PERS
                    children:
                      - name: GOLOVA
                        children:
                          - name: Face
                          - name: Skin
                            children:
                              - name: Body
                                components:
                                  - { type: SpriteRenderer, sprite: { asset: Box } }
            """ + "\n" + parts;
    }

    private static Material BodyMaterial(string food) => Obj(food + "/PERS/GOLOVA/Skin/Body").GetComponent<Renderer>()!.Material;

    [Theory]
    [InlineData("RED", 1.42f, 0.5f, -0.15f)]
    [InlineData("BRO", -0.52f, 0.45f, -0.5f)]
    [InlineData("BLU", 0.05f, 0.25f, 0.05f)]
    [InlineData("PINK", 0f, 0f, 0f)]
    [InlineData("WHI", 0f, 0f, 0f)]
    [InlineData("red", 0f, 0f, 0f)]
    public void TheChosenColourShiftsTheBodyAndTagsTheFoodAndAnUnknownCodeIsOnlyWarnedAbout(string code, float h, float s, float v)
    {
        content.Write("Resources/Box.svg", Box);
        var fsm = Run(Food("Tomato") + $"  - name: \"{code}\"\n",
            $"- {{ type: QF_WSH_colorChecker, ownerObject: {{ ref: Tomato }}, color: {{ ref: \"{code}\" }} }}\n");

        var m = BodyMaterial("Tomato");
        Assert.Equal((h, s, v), (m.GetFloat("_H"), m.GetFloat("_S"), m.GetFloat("_V")));
        Assert.Equal(code, Obj("Tomato").Tag);
        Assert.Equal(!QF_WSH_colorChecker.Shifts.ContainsKey(code), Logged(QF_WSH_colorChecker.UnknownColourWarning));
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void AFoodWithoutItsPictureIsLoggedAsAnErrorAndStillTaggedAndTheStateFinishes()
    {
        var fsm = Run("  - name: Bare\n    children:\n      - name: PERS\n  - name: YEL\n",
            "- { type: QF_WSH_colorChecker, ownerObject: { ref: Bare }, color: { ref: YEL } }\n");

        Assert.True(Logged("has no child 0"));
        Assert.Equal("YEL", Obj("Bare").Tag);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Theory]
    [InlineData(new[] { "Mud_GRYAZ" }, "Dirty")]
    [InlineData(new[] { "Spot", "Mud2_GRYAZ_big", "Eye" }, "Dirty")]
    [InlineData(new[] { "Mud", "gryaz", "_GRYA" }, "Clean")]
    [InlineData(new string[0], "Clean")]
    public void TheHeadIsDirtyWhileAChildNamedWithTheDirtMarkIsLeft(string[] spots, string heard)
    {
        // The head's own parts (face, skin) always stand there; only the listed spots differ.
        var fsm = Run(Food("Pear", spots),
            "- { type: QF_WSH_nameComparator, owner: { ref: Pear }, hasGryaz: Dirty, withoutGryaz: Clean }\n",
            "{}", "Dirty", "Clean");

        Assert.Equal(heard, fsm.ActiveStateName);
    }

    [Theory]
    [InlineData(1f, 2.5f, "Less")]
    [InlineData(1f, 2f, "Greater")]   // equal to the width is not less
    [InlineData(0.5f, 1.5f, "Less")]
    [InlineData(2f, 3f, "Greater")]
    public void TheWidthOfTheRendererBoundsIsComparedWithTheLimit(float scaleX, float maxSize, string heard)
    {
        content.Write("Resources/Box.svg", Box);
        var fsm = Run($"  - name: Thing\n    transform: {{ scale: [{scaleX}, 1, 1] }}\n    components:\n      - {{ type: SpriteRenderer, sprite: {{ asset: Box }} }}\n",
            $"- {{ type: QF_WSH_sizeChecker, owner: {{ ref: Thing }}, maxSize: {maxSize}, lessSize: Less, greaterSize: Greater }}\n",
            "{}", "Less", "Greater");

        Assert.Equal(heard, fsm.ActiveStateName);
    }

    private static string Slots(bool free) => """
          - name: Shelf
            children:
              - name: Taken
                children:
                  - name: Plum
              - name: Hidden
                active: false

        """ + (free ? "      - name: Free\n        transform: { position: [5, 0, 0] }\n      - name: Last\n" : "")
        + "  - name: Lemon\n    transform: { position: [1, 2, 0] }\n";

    [Fact]
    public void TheFoodGoesIntoTheFirstEmptyActiveSlotAndKeepsItsPlace()
    {
        Run(Slots(true), "- { type: QF_WSH_getRandomChild, newParent: { ref: Shelf }, changeParentGO: { ref: Lemon } }\n");

        var lemon = Obj("Shelf/Free/Lemon");
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), lemon.Transform.Position);
        Assert.Equal(0, Obj("Shelf/Last").Transform.ChildCount);
    }

    [Fact]
    public void WithoutAFreeSlotOrAHolderTheFoodStaysWhereItIs()
    {
        var fsm = Run(Slots(false), "- { type: QF_WSH_getRandomChild, newParent: { ref: Shelf }, changeParentGO: { ref: Lemon } }\n"
            + "- { type: QF_WSH_getRandomChild, changeParentGO: { ref: Lemon } }\n");

        Assert.Null(Obj("Lemon").Transform.Parent);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void EveryChoiceIsTaggedWithItsGroupsColourCode()
    {
        Run("""
              - name: Colours
                children:
                  - name: RED
                    children:
                      - name: Basket
                      - name: Towel
                  - name: GRE
                    children:
                      - name: Basket
            """ + "\n", "- { type: QF_WSH_SetColorTag, obj: { ref: Colours } }\n");

        var groups = Obj("Colours").Transform;
        Assert.Equal(new[] { "RED", "RED" }, new[] { groups.GetChild(0).GetChild(0).SceneObject.Tag, groups.GetChild(0).GetChild(1).SceneObject.Tag });
        Assert.Equal("GRE", groups.GetChild(1).GetChild(0).SceneObject.Tag);
        Assert.NotEqual("RED", Obj("Colours/RED").Tag);
    }

    [Fact]
    public void TheSwappedClipPlaysAtOnceOnASourceThatPlaysWhenEnabled()
    {
        Directory.CreateDirectory(Path.Combine(content.Dir, "Resources"));
        File.WriteAllBytes(Path.Combine(content.Dir, "Resources/Scrub.wav"), SoundWorld.WavBytes(0.5f));
        File.WriteAllBytes(Path.Combine(content.Dir, "Resources/Drip.wav"), SoundWorld.WavBytes(0.5f));
        Run("  - name: Water\n    components:\n      - { type: AudioSource, clip: { asset: Drip }, loop: true }\n",
            "- { type: QF_WSH_changeAudioClip, owner: { ref: Water }, clip: { asset: Scrub } }\n");

        var source = Obj("Water").GetComponent<AudioSource>()!;
        Assert.Equal("Scrub", source.Clip!.Name);
        Assert.True(source.Enabled);
        Assert.True(source.IsPlaying);
    }
}
