/*
 * Checks renderer settings by their effect: shadow modes on the draw list, skin quality on baked
 * vertices and a given local box on world bounds. Sprite() and TwoBoneSkin() build the subjects in
 * a scene whose camera the constructor sets up. Only the shadow test steps a frame; the others
 * read properties or bake directly. The project-wide skin weights are static, so the tests that
 * depend on them set them first.
 */
using System;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class RendererSettingsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(1080, 1080);

    public RendererSettingsTests()
    {
        Graphics.Device = device;
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => host.Dispose();

    private SpriteRenderer Sprite()
    {
        var r = host.Create("s").AddComponent<SpriteRenderer>();
        // The helper method is itself called Sprite, so the type needs its namespace in front.
        r.Sprite = Engine.Sprite.Create(new Texture2D(10, 10), new Vector2(0.5f, 0.5f), 10f);
        return r;
    }

    [Theory]
    [InlineData(ShadowCastingMode.Off, 1)]
    [InlineData(ShadowCastingMode.On, 1)]
    [InlineData(ShadowCastingMode.TwoSided, 1)]
    [InlineData(ShadowCastingMode.ShadowsOnly, 0)]
    public void OnlyShadowOnlyRenderersAreLeftOutOfTheDraw(ShadowCastingMode mode, int draws)
    {
        var r = Sprite();
        r.ShadowCastingMode = mode;
        host.Step();
        Assert.Equal(draws, device.Draws.Count);
        // A renderer left out of the draw also reports itself as not visible.
        Assert.Equal(draws == 1, r.IsVisible);
    }

    [Fact]
    public void SettingsKeepTheirValuesAndRefuseUnknownOnes()
    {
        var r = Sprite();
        Assert.Equal(ShadowCastingMode.On, r.ShadowCastingMode);
        Assert.True(r.ReceiveShadows);
        r.ReceiveShadows = false;
        r.LightProbeUsage = LightProbeUsage.Off;
        r.ReflectionProbeUsage = ReflectionProbeUsage.Simple;
        Assert.False(r.ReceiveShadows);
        Assert.Equal(LightProbeUsage.Off, r.LightProbeUsage);
        Assert.Equal(ReflectionProbeUsage.Simple, r.ReflectionProbeUsage);
        // The casts build values the enums do not define, which the setters must refuse.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.ShadowCastingMode = (ShadowCastingMode)9);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.LightProbeUsage = (LightProbeUsage)3);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.ReflectionProbeUsage = (ReflectionProbeUsage)7);
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SkinWeights = (SkinWeights)3);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Create("k").AddComponent<SkinnedMeshRenderer>().Quality = (SkinQuality)3);
    }

    // One vertex at the origin, half on a bone moved +2 in x and half on one moved +4 in y.
    private SkinnedMeshRenderer TwoBoneSkin()
    {
        // The second and third vertices only complete a triangle; the baking test reads vertex 0.
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, new Vector3(0.001f, 0f, 0f), new Vector3(0f, 0.001f, 0f) } };
        mesh.Triangles = new[] { 0, 1, 2 };
        // The weights are equal, so a limit of one bone has to settle a tie, and the tests expect
        // bone 0 to win.
        var w = new BoneWeight { BoneIndex0 = 0, Weight0 = 0.5f, BoneIndex1 = 1, Weight1 = 0.5f };
        mesh.BoneWeights = new[] { w, w, w };
        // With identity bind poses and the skin at the origin, the bones' own positions are the
        // whole movement of a vertex.
        mesh.BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.Identity };
        var a = host.Create("a").Transform;
        a.Position = new Vector3(2f, 0f, 0f);
        var b = host.Create("b").Transform;
        b.Position = new Vector3(0f, 4f, 0f);
        var skin = host.Create("skin").AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new[] { a, b };
        return skin;
    }

    [Theory]
    [InlineData(SkinQuality.Bone4, SkinWeights.OneBone, 1f, 2f)]
    [InlineData(SkinQuality.Bone2, SkinWeights.OneBone, 1f, 2f)]
    [InlineData(SkinQuality.Bone1, SkinWeights.FourBones, 2f, 0f)]
    [InlineData(SkinQuality.Auto, SkinWeights.OneBone, 2f, 0f)]
    [InlineData(SkinQuality.Auto, SkinWeights.TwoBones, 1f, 2f)]
    public void QualityLimitsTheBonesAVertexFollows(SkinQuality quality, SkinWeights project, float x, float y)
    {
        // An explicit Quality overrides this project setting, and Auto follows it. Two bones give
        // half of (2, 0) plus half of (0, 4), which is (1, 2). One bone gives the full (2, 0) and
        // not (1, 0), so the weight that is left counts as 1.
        QualitySettings.SkinWeights = project;
        var skin = TwoBoneSkin();
        skin.Quality = quality;
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal(x, baked.Vertices[0].X, 3);
        Assert.Equal(y, baked.Vertices[0].Y, 3);
    }

    [Fact]
    public void QualitySettingsResetWithTheEngine()
    {
        QualitySettings.SkinWeights = SkinWeights.OneBone;
        EngineState.Reset();
        Assert.Equal(SkinWeights.FourBones, QualitySettings.SkinWeights);
    }

    [Fact]
    public void AGivenLocalBoxIsTheBoundsUnlessUpdatedOffscreen()
    {
        var skin = TwoBoneSkin();
        var root = host.Create("root").Transform;
        root.Position = new Vector3(10f, 0f, 0f);
        skin.RootBone = root;
        // Until a box is assigned, the local bounds are those of the mesh.
        Assert.Equal(skin.SharedMesh!.Bounds, skin.LocalBounds);
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        // The given box follows the root bone at x 10, and its size of 2 gives extents of 1.
        Assert.Equal(new Vector3(10f, 0f, 0f), skin.Bounds.Center);
        Assert.Equal(new Vector3(1f, 1f, 1f), skin.Bounds.Extents);
        skin.UpdateWhenOffscreen = true;
        // The given box is now ignored. The tiny triangle puts the centre near 1.0005, hence only
        // two decimals.
        Assert.Equal(1f, skin.Bounds.Center.X, 2);   // the skinned vertex, halfway between the bones
    }
}
