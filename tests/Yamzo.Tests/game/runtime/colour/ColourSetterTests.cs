/*
 * Runs the shader, colour, alpha, outline and material-copy actions on small scene trees and
 * checks the materials their renderers end up with. The constructor writes the shaders and
 * materials, then LoadTree or Load builds the scene, in which a state machine on one of the
 * objects runs the action; one test calls the setter from code instead. Most of these machines
 * start in the acting state, so the action has already run when Load returns and the checks follow
 * without a further step. Results are read back by scene path through MaterialOf and StateOf.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.Runtime.Tests;

/// <summary>The shader-and-colour, alpha, outline and material-copy setters, each run by a small content machine.</summary>
public class ColourSetterTests : MachineSceneTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the content is in place before any scene
    /// refers to Mats/Tinted or Mats/Plain by path.
    /// </summary>
    public ColourSetterTests() => Write(content);


    /// <summary>
    /// Builds Root, Child and Grand, one below the other. The plain Child between two tinted
    /// objects shows whether a walk changes it, skips it or stops at it. An empty rootMaterial
    /// leaves Root without a renderer.
    /// </summary>
    private void LoadTree(string rootComponents, string rootMaterial = "Tinted") =>
        Load("Colour", Obj("Root", (rootMaterial.Length > 0 ? Mesh(rootMaterial) : "") + rootComponents,
            Obj("Child", Mesh("Plain"), Obj("Grand", Mesh("Tinted")))));

    [Theory]
    [InlineData("QB_SetShaderAndColor", true)]
    [InlineData("YZ2_QB_SetShaderAndColor", true)]
    [InlineData("YZ3_QB_SetShaderAndColor", false)]
    [InlineData("QH_SetShaderAndColor", true)]
    public void ShaderAndColourAreClampedWrittenBackAndSetOnOwnMaterials(string action, bool recursive)
    {
        // Red 1.5 and alpha -0.2 lie outside 0 to 1 and come from variables, so the clamped values
        // can be read back from the machine. The flag is lowered because C# writes a bool as
        // "True".
        LoadTree(Machine($"{{ type: {action}, shaderName: {{ var: shader }}, R: {{ var: red }}, G: 0.5, B: 0.25, A: {{ var: alpha }}, isRecursive: {recursive.ToString().ToLowerInvariant()} }}",
            "{ shader: { string: \"TikoUber/RGBA/TC/Blend: Alpha\" }, red: { float: 1.5 }, alpha: { float: -0.2 } }"));
        var vars = SceneObject.Find("Root")!.GetComponent<FsmComponent>()!.Fsm!.Variables;
        // The variable went in as "TikoUber/RGBA/TC/Blend: Alpha"; the action replaces that name
        // with the "RGB+A" one and stores it in the variable too.
        Assert.Equal("TikoUber/RGB+A/TC/Blend: Alpha", ((FsmString)vars.Find("shader")!).Value);
        Assert.Equal(1f, ((FsmFloat)vars.Find("red")!).Value);
        Assert.Equal(0f, ((FsmFloat)vars.Find("alpha")!).Value);
        Assert.Equal("Done", StateOf("Root"));

        // Red comes down from 1.5 to 1 and alpha up from -0.2 to 0, while green and blue were in
        // range and stay as given.
        var set = new Color(1f, 0.5f, 0.25f, 0f);
        var root = MaterialOf("Root");
        Assert.Equal(set, root.Color);
        Assert.Equal("TikoUber/RGB+A/TC/Blend: Alpha", root.Shader.Name);
        Assert.EndsWith("(Instance)", root.Name);
        Assert.Equal(Orange, Resources.Load<Material>("Mats/Tinted")!.Color);   // the shared material is left alone

        var child = MaterialOf("Root/Child");
        var grand = MaterialOf("Root/Child/Grand");
        // Without recursion only Root changes: the child keeps its shader and the grandchild its
        // orange.
        if (!recursive)
        {
            Assert.Equal(Plain, child.Shader.Name);
            Assert.Equal(Orange, grand.Color);
            return;
        }
        // The "_Color"-only member leaves the plain child as it was and goes on to its child.
        bool skipsPlain = action == "QH_SetShaderAndColor";
        Assert.Equal(skipsPlain ? Plain : "TikoUber/RGB+A/TC/Blend: Alpha", child.Shader.Name);
        Assert.Equal(skipsPlain ? Color.White : set, child.Color);
        Assert.Equal(set, grand.Color);
    }

    [Fact]
    public void EveryFrameSetsTheColourAgainEachFrameWithoutFinishing()
    {
        LoadTree(Machine("{ type: QB_SetShaderAndColor, R: 0.2, G: 0.2, B: 0.2, A: 1, everyFrame: true }"));
        // White can only turn back into 0.2 grey if the action runs again in the next step. Using
        // the grandchild shows that the repeat covers the whole tree.
        MaterialOf("Root/Child/Grand").Color = Color.White;
        host.Step();
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), MaterialOf("Root/Child/Grand").Color);
        Assert.Equal("Run", StateOf("Root"));
    }

    [Fact]
    public void QB_SetAlphaGivesPlainMaterialsTheFirstAlphaShaderAndKeepsTheirColour()
    {
        LoadTree(Machine("{ type: QB_SetAlpha, alpha: 0.3 }"));
        var child = MaterialOf("Root/Child");
        Assert.Equal(QB_SetAlpha.FirstFallbackShader, child.Shader.Name);
        // The plain child reads as white, so only its alpha differs after the shader is swapped.
        Assert.Equal(new Color(1f, 1f, 1f, 0.3f), child.Color);
        Assert.Equal(new Color(Orange.R, Orange.G, Orange.B, 0.3f), MaterialOf("Root").Color);
        Assert.Equal(Tinted, MaterialOf("Root").Shader.Name);
        Assert.Equal("Done", StateOf("Root"));
    }

    [Fact]
    public void QB_SetAlphaTakesTheSecondAlphaShaderWhenTheFirstHasNoMainColour()
    {
        // Writes the content again before the scene loads, this time declaring the first fallback
        // shader without TINT and so without "_Color".
        Write(content, firstAlphaFallbackTinted: false);
        LoadTree(Machine("{ type: QB_SetAlpha, alpha: 2 }"));
        Assert.Equal(QB_SetAlpha.SecondFallbackShader, MaterialOf("Root/Child").Shader.Name);
        // The alpha of 2 is clamped to 1.
        Assert.Equal(1f, MaterialOf("Root/Child").Color.A);
    }

    [Fact]
    public void QH_SetAlphaFromCodeSkipsWhatHasNoMainColourAndUsesTheAlphaUnclamped()
    {
        // No machine here: the setter is called directly on the Hand, which has no renderer
        // itself, and must still reach Palm, Finger and Nail below it.
        Load("Colour", Obj("Hand", "", Obj("Palm", Mesh("Tinted"), Obj("Finger", Mesh("Tinted"))) + Obj("Nail", Mesh("Plain"))));
        var setter = new QH_SetAlpha { alpha = 1.5f };
        setter.RecursiveSetAlpha(SceneObject.Find("Hand")!.Transform);
        // 1.5 is kept as it is, whereas the same value run by a machine is clamped to 1.
        Assert.Equal(1.5f, MaterialOf("Hand/Palm").Color.A);
        Assert.Equal(1.5f, MaterialOf("Hand/Palm/Finger").Color.A);
        Assert.Equal(Plain, MaterialOf("Hand/Nail").Shader.Name);
        Assert.Equal(Color.White, MaterialOf("Hand/Nail").Color);
    }

    [Fact]
    public void QH_SetAlphaInAMachineClampsAndFinishesAtOnceWithoutATarget()
    {
        // Root takes an alpha of 1.5 from a variable; Lost has an owner variable holding null and
        // must still reach Done instead of staying in Run.
        Load("Colour", Obj("Root", Mesh("Tinted") + Machine("{ type: QH_SetAlpha, alpha: { var: a }, isRecursive: false }", "{ a: { float: 1.5 } }"))
            + Obj("Lost", Machine("{ type: QH_SetAlpha, owner: { var: nobody } }", "{ nobody: { sceneObject: null } }")));
        Assert.Equal(1f, MaterialOf("Root").Color.A);
        Assert.Equal("Done", StateOf("Root"));
        Assert.Equal("Done", StateOf("Lost"));
    }

    [Fact]
    public void OutlineEveryFrameReachesDescendantsOnlyFromTheNextFrame()
    {
        LoadTree(Machine("{ type: SetOutlineShaderParameters, objs: [{ ref: Root }], A: 1, R: 2, G: 0, B: 0, OutlineSize: 3, TextureInfluence: 0.5, OutlineR: 0, OutlineG: 1, OutlineB: -1, OutlineA: 1, everyFrame: true, recursive: false }"));
        var root = MaterialOf("Root");
        // Red 2 is clamped to 1, and in the same way the outline's blue of -1 becomes 0 below.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), root.Color);
        Assert.Equal(3f, root.GetFloat(OutlineSetterAction.OutlineSizeProperty));
        Assert.Equal(0.5f, root.GetFloat(OutlineSetterAction.TexInfluence));
        Assert.Equal(new Vector4(0f, 1f, 0f, 1f), root.GetVector(OutlineSetterAction.OutlineColour));
        // Load stepped two frames: the update of the second already took the whole tree.
        Assert.Equal(3f, MaterialOf("Root/Child/Grand").GetFloat(OutlineSetterAction.OutlineSizeProperty));
    }

    [Fact]
    public void OutlineOnEntryAloneLeavesTheDescendants()
    {
        // Root and Child are both listed but Grand is not, and without everyFrame the action runs
        // only on entry.
        LoadTree(Machine("{ type: QB_SetOutlineShaderParameters, objs: [{ ref: Root }, { ref: Root/Child }], A: 1, R: 1, G: 1, B: 1, OutlineSize: 3, TextureInfluence: 0.5, OutlineR: 1, OutlineG: 1, OutlineB: { none: true }, OutlineA: 1 }"));
        Assert.Equal(3f, MaterialOf("Root/Child").GetFloat(OutlineSetterAction.OutlineSizeProperty));
        Assert.Equal(0f, MaterialOf("Root/Child/Grand").GetFloat(OutlineSetterAction.OutlineSizeProperty));
        // A group with a component marked none is left alone while the others are set.
        Assert.False(MaterialOf("Root").Properties.HasValue(OutlineSetterAction.OutlineColour));
        // The main colour has all four components, so it replaces the orange with white even
        // though the outline colour is skipped.
        Assert.Equal(Color.White, MaterialOf("Root").Color);
        Assert.Equal("Done", StateOf("Root"));
    }

    [Fact]
    public void OutlineColourModeSetsOnlyWhatIsInUseAndClampsNothing()
    {
        // MainColor and TextureInfluence are none, so the orange stays and no influence value is
        // stored. The outline's red of 2 arrives unclamped.
        LoadTree(Machine("{ type: QB_SetOutlineShaderParametersColorMode, objs: [{ ref: Root }], MainColor: { none: true }, OutlineSize: 2, TextureInfluence: { none: true }, OutlineColor: [2, 0, 0, 1] }"));
        var root = MaterialOf("Root");
        Assert.Equal(Orange, root.Color);
        Assert.Equal(2f, root.GetFloat(OutlineSetterAction.OutlineSizeProperty));
        Assert.False(root.Properties.HasValue(OutlineSetterAction.TexInfluence));
        Assert.Equal(new Vector4(2f, 0f, 0f, 1f), root.GetVector(OutlineSetterAction.OutlineColour));
    }

    [Fact]
    public void MatSetterCopiesByNameThenByChildIndexAndSharesTheSourceInstance()
    {
        // The two trees share only the name Apple. The receiving Apple has no renderer, so its
        // child Body takes the source Apple's mesh and material, and Top takes Leaf's by position
        // although their names differ.
        var source = Obj("Atlas", "", Obj("Apple", Mesh("Tinted"), Obj("Leaf", Mesh("Tinted"))) + Obj("Pear", Mesh("Tinted")));
        var receiver = Obj("Food", "", Obj("Box", "", Obj("Apple", "", Obj("Body", Mesh("Plain"), Obj("Top", Mesh("Plain"))))));
        // The machine waits in Idle so that the source mesh can be assigned before the copy runs
        // on Go.
        Load("Colour", source + receiver + Obj("Runner", Machine("{ type: MatSetter, Atlases: { ref: Atlas }, To: { ref: Food } }", start: "Idle")));
        var mesh = new Mesh { Name = "apple" };
        SceneObject.Find("Atlas/Apple")!.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!.SendEvent("Go");
        host.Step();

        Assert.Same(mesh, SceneObject.Find("Food/Box/Apple/Body")!.GetComponent<MeshFilter>()!.SharedMesh);
        // Both renderers hold one material object, so a later change to it shows on both.
        Assert.Same(MaterialOf("Atlas/Apple"), MaterialOf("Food/Box/Apple/Body"));
        Assert.Same(MaterialOf("Atlas/Apple/Leaf"), MaterialOf("Food/Box/Apple/Body/Top"));
        Assert.EndsWith("(Instance)", MaterialOf("Atlas/Apple").Name);
        Assert.Equal("Done", StateOf("Runner"));
    }
}
