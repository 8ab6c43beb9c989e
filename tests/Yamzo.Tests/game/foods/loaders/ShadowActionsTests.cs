/*
 * Checks the actions that turn a food into a single-coloured silhouette, run on a scene with one
 * renderer that has a separate alpha texture and one that has none. The constructor writes the two
 * materials and their mask picture, kit.Run loads the Food objects with one action on Runner, and
 * the tests then look at the shaders, names and materials left on the renderers. Values shared
 * with the action go through global state machine variables, which must be added before the run
 * because the scene text refers to them by name.
 */
using System;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Tests;

public sealed class ShadowActionsTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    // Two meshes under a root: the first with a separate alpha texture, the second without; a
    // hat that the action may be told to remove.
    private const string Food = """
        - name: Food
          components:
            - { type: MeshRenderer, sharedMaterials: [{ asset: Looks/WithAlpha }] }
            - type: MeshFilter
          children:
            - name: Leaf
              components:
                - { type: MeshRenderer, sharedMaterials: [{ asset: Looks/Plain }] }
                - type: MeshFilter
            - name: HAT
              components:
                - { type: MeshRenderer, sharedMaterials: [{ asset: Looks/Plain }] }
                - type: MeshFilter
        """;

    public ShadowActionsTests()
    {
        kit.Content.Write("Resources/Looks/Mask.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect width=\"4\" height=\"4\" fill=\"#fff\"/></svg>");
        // The _MainTex_Alpha entry is what tells this material from Plain and decides which shader
        // variant is expected.
        kit.Content.Write("Resources/Looks/WithAlpha.mat.yaml", "shader: Sprites/Default\ntextures: { _MainTex_Alpha: { asset: Looks/Mask }, _MainTex: { asset: Looks/Mask } }\n");
        kit.Content.Write("Resources/Looks/Plain.mat.yaml", "shader: Sprites/Default\n");
    }

    public void Dispose() => kit.Dispose();

    private static MeshRenderer RendererOf(string path) => SceneObject.Find(path)!.GetComponent<MeshRenderer>()!;

    [Fact]
    public void SeriesOneSwitchesItsShaderNameToEachMaterialsAlphaAndWritesItBack()
    {
        // The name holds RGBA, the variant for a texture with its own alpha. Food has an alpha
        // texture and should get RGB+A, while Leaf should get the name unchanged.
        FsmVariables.Global.Add(new FsmString { Name = "T/Shader", Value = "TikoUber/RGBA/TC/Color: Silhouette Alpha" });
        kit.Run("""
            - { type: YZ1_QB_CreateShadowObject, obj: { ref: Food }, color: "#102030", sourceName: true, OptionallyShader: { global: "T/Shader" }, namesForDestroy: [HAT] }
            """, Food);

        Assert.Equal("TikoUber/RGB+A/TC/Color: Silhouette Alpha", RendererOf("Food").SharedMaterial!.Shader.Name);
        Assert.Equal("TikoUber/RGBA/TC/Color: Silhouette Alpha", RendererOf("Food/Leaf").SharedMaterial!.Shader.Name);
        // The variable must end with the value it started with, although Food needed a different
        // name on the way.
        Assert.Equal("TikoUber/RGBA/TC/Color: Silhouette Alpha", LoaderTestKit.Global<FsmString>("T/Shader")!.Value);
        Assert.Null(SceneObject.Find("Food/HAT"));
        var material = RendererOf("Food").SharedMaterial!;
        // The digits vary from run to run, so only the shape of the name is checked.
        Assert.Matches("^Food_ID[0-9]+_mat$", material.Name);
        // Each pair of hex digits is one channel out of 255, so 10 gives 16/255; a colour written
        // without alpha is opaque.
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f, 1f), material.Color);
        Assert.NotNull(material.GetTexture(CreateShadowObjectAction.AlphaTexture));
    }

    [Theory]
    [InlineData("YZ2_QB_CreateShadowObject")]
    [InlineData("YZ3_QB_CreateShadowObject")]
    [InlineData("QB_CreateShadowObject")]
    public void SilhouettesRenameTheirObjectsAndTakeTheSeparateAlphaShaderWhereAnAlphaTextureIs(string action)
    {
        kit.Run($$"""
            - { type: {{action}}, obj: { ref: Food }, color: "#000000", isRecursive: false }
            """, Food);

        // Without sourceName the root is found as SHADOW and no longer as Food, while Leaf below
        // keeps its name.
        var root = SceneObject.Find("SHADOW")!;
        Assert.Equal(CreateShadowObjectAction.SeparateAlphaShader, root.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
        Assert.Equal("Sprites/Default", RendererOf("SHADOW/Leaf").SharedMaterial!.Shader.Name); // not recursive
        // The silhouette's new material must still carry the source picture, since the shape comes
        // from it.
        Assert.NotNull(root.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
    }

    [Fact]
    public void AnEveryFrameSilhouetteKeepsOneMaterialPerRendererAndFollowsTheColour()
    {
        var colour = FsmVariables.Global.Add(new FsmColor { Name = "T/Colour", Value = new Color(0f, 0f, 1f, 1f) });
        kit.Run("""
            - { type: QB_CreateShadowObject, obj: { ref: Food }, color: { global: "T/Colour" }, everyFrame: true }
            """, Food, frames: 2);
        // Taken before the colour changes, so that the later comparison shows whether the same
        // material object was updated or a new one was made.
        var first = RendererOf("SHADOW").SharedMaterial!;
        colour.Value = new Color(1f, 0f, 0f, 1f);

        kit.Host.Step(30);

        Assert.Same(first, RendererOf("SHADOW").SharedMaterial);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), first.Color);
        // An action that runs every frame never finishes, so the machine is still in its starting
        // state after 30 more frames.
        Assert.Equal("Go", SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!.ActiveStateName);
    }
}
