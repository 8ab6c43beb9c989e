using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.GameActions.Hues.Tests;

/// <summary>The hue and tag actions of the shapes-and-colours game, each run by a machine of a small scene.</summary>
public sealed class HueActionsTests : ActionSceneTest
{
    // A mesh-drawn picture whose material starts at the hue given.
    private string Picture(string name, float hue, string tag = "Untagged", string indent = "  ", bool active = true)
    {
        content.Write($"Resources/Hue{name}.mat.yaml", $"shader: \"{Zoriri.GameActions.Hues.HueMaterial.HueShader}\"\nfloats: {{ _H: {hue.ToString(System.Globalization.CultureInfo.InvariantCulture)} }}\n");
        return $"{indent}- name: {name}\n{indent}  tag: {tag}\n{indent}  active: {(active ? "true" : "false")}\n{indent}  components:\n"
            + $"{indent}    - {{ type: MeshRenderer, sharedMaterials: [{{ asset: Hue{name} }}] }}\n";
    }

    private static Material MaterialOf(string path) => Obj(path).GetComponent<MeshRenderer>()!.Material;

    [Theory]
    [InlineData(0.201f, "0.2", "GRE")]
    [InlineData(0.85f, "0.85", "RED")]
    [InlineData(0f, "0", "YEL")]
    [InlineData(0.951f, "0.95", "ORA")]
    [InlineData(0.3f, "0.3", "Old")]
    [InlineData(0.5049f, "0.5", "BLU")]
    public void TheHueIsCopiedAndItsTwoDecimalTextNamesTheColourCode(float hue, string text, string tag)
    {
        Run(Picture("From", hue) + Picture("To", 0.7f, "Old"),
            "- { type: QL_FOCOL_GetSetHSV, from: { ref: From }, to: { ref: To } }\n");

        Assert.Equal(hue, MaterialOf("To").GetFloat("_H"));
        Assert.Equal(text, MaterialOf("To").GetTag("color", false));
        Assert.Equal(tag, Obj("To").Tag);
    }

    [Fact]
    public void AnObjectWithoutAMeshRendererIsLoggedAndTheStateFinishes()
    {
        var fsm = Run(Picture("From", 0.2f) + "  - name: Bare\n",
            "- { type: QL_FOCOL_GetSetHSV, from: { ref: From }, to: { ref: Bare } }\n");

        Assert.True(Logged("has no mesh renderer"));
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Theory]
    [InlineData("PEN", "DIAMOND")]
    [InlineData("SQU", "KVADRAT")]
    [InlineData("HEA", "SERDCE")]
    [InlineData("pen", "pen")]
    [InlineData("KRUG", "KRUG")]
    [InlineData("", "")]
    public void AShapeCodeBecomesItsNameAndAnythingElseStays(string code, string name)
    {
        var fsm = Run("", "- { type: QL_VOD_TagConvertor, tag: { var: shape } }\n", $"{{ shape: {{ string: \"{code}\" }} }}");

        Assert.Equal(name, Var<FsmString>(fsm, "shape").Value);
    }

    [Theory]
    [InlineData("en", "HE")]
    [InlineData("de", "RU")]
    [InlineData("uk", "RU")]
    [InlineData("DE", "HE")]
    [InlineData("", "HE")]
    public void LanguagesWithoutTheirOwnColourNamesGetTheSharedTagAndTheStateKeepsRunning(string language, string tag)
    {
        var fsm = Run("", "- { type: QL_FOCOL_ColorNameLang, tag: { var: tag }, language: { var: lang } }\n",
            $"{{ tag: {{ string: RU }}, lang: {{ string: \"{language}\" }} }}");
        host.Step(3);

        Assert.Equal(tag, Var<FsmString>(fsm, "tag").Value);
        Assert.Equal("Run", fsm.ActiveStateName);
    }

    [Theory]
    [InlineData(0.5f, 0.501f, "Same")]
    [InlineData(0.5f, 0.65f, "Other")]
    public void TwoPicturesMatchWhenTheirColourTagsAreTheSameText(float first, float second, string heard)
    {
        // The colour tags are written by the hue copy; the compare reads them back.
        var fsm = Run(Picture("A", first) + Picture("B", second) + Picture("TagA", 0f) + Picture("TagB", 0f),
            "- { type: QL_FOCOL_GetSetHSV, from: { ref: A }, to: { ref: TagA } }\n"
            + "- { type: QL_FOCOL_GetSetHSV, from: { ref: B }, to: { ref: TagB } }\n"
            + "- { type: QL_FOCOL_CompareMaterialTag, firstObject: { ref: TagA }, secondObject: { ref: TagB }, equal: Same, noEqual: Other }\n",
            "{}", "Same", "Other");

        Assert.Equal(heard, fsm.ActiveStateName);
    }

    // The tree: Root (tagged), an inactive tagged child, a tagged child without a renderer, an untagged one, and a
    // tagged grandchild under an active child.
    private string Tree() => "  - name: Root\n    tag: Paint\n    components:\n      - { type: MeshRenderer }\n    children:\n"
        + Picture("Off", 0f, "Paint", "      ", active: false)
        + "      - name: NoRenderer\n        tag: Paint\n"
        + Picture("Plain", 0f, "Untagged", "      ")
        + "      - name: Branch\n        children:\n"
        + Picture("Leaf", 0f, "Paint", "          ");

    [Fact]
    public void TheActiveTaggedMeshPicturesOfTheTreeGetTheHueShaderAndTheHueInTreeOrder()
    {
        var fsm = Run(Tree(),
            "- { type: QA_PUS_HSVFromArray, ownerObject: { ref: Root }, H: { var: h }, tag: { var: tag }, objectWithTexture: { var: found } }\n",
            "{ h: { float: 0.4 }, tag: { string: Paint }, found: { array: [], of: sceneObject } }");

        var found = Var<FsmArray>(fsm, "found").Values.Cast<SceneObject>().Select(o => o.Name).ToArray();
        Assert.Equal(new[] { "Root", "Leaf" }, found);
        foreach (var name in new[] { "Root", "Root/Branch/Leaf" })
        {
            Assert.Equal(HueMaterial.HueShader, MaterialOf(name).Shader.Name);
            Assert.Equal(0.4f, MaterialOf(name).GetFloat("_H"));
        }
        Assert.Equal(0f, MaterialOf("Root/Plain").GetFloat("_H"));
    }

    [Fact]
    public void AnEmptyTagMeansUntagged()
    {
        var fsm = Run(Tree(),
            "- { type: QA_PUS_HSVFromArray, ownerObject: { ref: Root }, H: { var: h }, tag: { var: tag }, objectWithTexture: { var: found } }\n",
            "{ h: { float: 0.4 }, tag: { string: \"\" }, found: { array: [], of: sceneObject } }");

        Assert.Equal("Untagged", Var<FsmString>(fsm, "tag").Value);
        Assert.Equal(new[] { "Plain" }, Var<FsmArray>(fsm, "found").Values.Cast<SceneObject>().Select(o => o.Name));
    }

    [Fact]
    public void EveryObjectDrawsItsOwnRandomHueAndHEndsWithTheLastOne()
    {
        Engine.Random.InitState(7);
        var fsm = Run(Tree(),
            "- { type: QA_PUS_HSVFromArray, ownerObject: { ref: Root }, randomHSV: true, minHSV: 0.2, maxHSV: 0.3, H: { var: h }, tag: Paint, objectWithTexture: { var: found } }\n",
            "{ h: { float: 0 }, found: { array: [], of: sceneObject } }");

        float root = MaterialOf("Root").GetFloat("_H"), leaf = MaterialOf("Root/Branch/Leaf").GetFloat("_H");
        Assert.InRange(root, 0.2f, 0.3f);
        Assert.InRange(leaf, 0.2f, 0.3f);
        Assert.NotEqual(root, leaf);
        Assert.Equal(leaf, Var<FsmFloat>(fsm, "h").Value);
    }

    [Fact]
    public void AMissingOwnerIsLoggedAndTheStateFinishes()
    {
        var fsm = Run("", "- { type: QA_PUS_HSVFromArray, ownerObject: { var: nobody }, H: 0.1, tag: Paint, objectWithTexture: { var: found } }\n",
            "{ nobody: { sceneObject: { none: true } }, found: { array: [], of: sceneObject } }");

        Assert.True(Logged("QA_PUS_HSVFromArray"));
        Assert.Equal("Done", fsm.ActiveStateName);
    }
}
