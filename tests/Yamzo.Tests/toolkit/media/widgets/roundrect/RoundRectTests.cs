/*
 * Checks how a RoundRect turns its settings into a generated material, a quad rectangle and a
 * mesh, and how the mesh and canvas components use the results. The first class points the static
 * content root at the shipped content, then calls RoundRect directly through Fill or drives
 * RoundRectMesh objects by hand or with host steps. The second class puts RoundRectGraphic objects
 * under a canvas and lets the host run them. In both, a shape with a shadow object hands its
 * shadow colour over and draws none itself. Expected numbers are worked out from the sizes given
 * in each test.
 */
using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.Gui.UI.Tests;

public sealed class RoundRectTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// shipped content replaces it. Dispose needs it to put the static setting back.
    /// </summary>
    private readonly string previousContent = Application.ContentPath;
    private readonly EngineTestHost host = new();

    public RoundRectTests()
    {
        // Both the application path and the resource root are switched, because they are set
        // separately. The first test insists that the shader found by name is not a fallback.
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
    }

    public void Dispose()
    {
        // The host goes first, while its content root is still in place. Both paths are static and
        // would otherwise carry over into later tests.
        host.Dispose();
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(previousContent);
    }

    private static Material Fill(RoundRect shape, Material? src = null, Vector2? size = null)
    {
        // Starting from null makes every call produce a fresh material, so two results can be
        // compared without one overwriting the other. The size is a local copy, so growth written
        // back through the ref is lost here; ADisplacedEdgeGrowsTheQuad calls UpdateMaterial
        // itself for that reason.
        Material? mat = null;
        var s = size ?? new Vector2(100f, 50f);
        shape.UpdateMaterial(ref mat, src, ref s);
        return mat!;
    }

    [Fact]
    public void TheGeneratedMaterialIsNamedFlaggedAndOnTheShader()
    {
        var mat = Fill(new RoundRect());
        Assert.Equal(RoundRect.InstanceName, mat.Name);
        Assert.Equal((HideFlags)62, mat.HideFlags);
        Assert.True(RoundRect.Dependent(mat));
        // Sharing the shader is not enough to count as a generated material: a plain one made on
        // it must be told apart.
        Assert.False(RoundRect.Dependent(new Material(Shader.Find(RoundRect.ShaderName))));
        Assert.Equal(RoundRect.ShaderName, mat.Shader.Name);
        Assert.False(mat.Shader.IsFallback);
        Assert.Equal(new Vector4(0f, 0f, 100f, 50f), mat.Properties.GetVector("_QuadXYWH"));
    }

    /// <summary>
    /// The kind picks which keyword may be set, and the colours decide whether it is set at all.
    /// White to white gives neither keyword for both kinds.
    /// </summary>
    [Theory]
    [InlineData(RoundRect.GradientType.Linear, true, true, false)]
    [InlineData(RoundRect.GradientType.Radial, true, false, true)]
    [InlineData(RoundRect.GradientType.Linear, false, false, false)]  // equal colours: no gradient
    [InlineData(RoundRect.GradientType.Radial, false, false, false)]
    public void TheGradientKeywordNeedsTwoDifferentColours(RoundRect.GradientType kind, bool differ, bool linear, bool radial)
    {
        var shape = new RoundRect { gradientType = kind, gradientColor0 = Color.White, gradientColor1 = differ ? Color.Black : Color.White };
        var mat = Fill(shape);
        Assert.Equal(linear, mat.IsKeywordEnabled(RoundRect.GradientLinear));
        Assert.Equal(radial, mat.IsKeywordEnabled(RoundRect.GradientRadial));
    }

    [Fact]
    public void ValuesComeFromTheSourceUnlessTheirBitIsSetAndPackedVectorsStartFresh()
    {
        var src = new Material(Shader.Find(RoundRect.ShaderName));
        src.SetFloat("_BorderRadius", 7f);
        src.SetVector("_GradientXYWH", new Vector4(3f, 4f, 5f, 6f));
        var shape = new RoundRect { borderRadius = 20f, gradientPosition = new Vector2(0.25f, 0.5f) };

        // With a source and no override bits, the component's radius of 20 loses to the source's
        // 7.
        var inherited = Fill(shape, src);
        Assert.Equal(7f, inherited.GetFloat("_BorderRadius"));
        Assert.Equal(new Vector4(3f, 4f, 5f, 6f), inherited.Properties.GetVector("_GradientXYWH"));

        // Two bits now take the component's values. The gradient vector packs position and size
        // together, so setting the position bit alone also replaces the source's size of (5, 6).
        shape.overrides = RoundRect.Overrides.borderRadius | RoundRect.Overrides.gradientPosition;
        var own = Fill(shape, src);
        Assert.Equal(20f, own.GetFloat("_BorderRadius"));
        Assert.Equal(new Vector4(0.25f, 0.5f, 1f, 1f), own.Properties.GetVector("_GradientXYWH")); // size (1, 1), not the source's

        var withoutSource = Fill(shape);  // every value from the component
        Assert.Equal(20f, withoutSource.GetFloat("_BorderRadius"));

        // The texture bit brings the texture's offset and scale along.
        src.SetTextureScale("_MainTex", new Vector2(2f, 3f));
        shape.texturePosition = new Vector2(0.1f, 0.2f);
        Assert.Equal(new Vector2(2f, 3f), Fill(shape, src).GetTextureScale("_MainTex"));
        // Until this bit is set the source's scale of (2, 3) wins. Afterwards the offset comes
        // from texturePosition and the scale from the component, which is (1, 1) here.
        shape.overrides |= RoundRect.Overrides.texture;
        var placed = Fill(shape, src);
        Assert.Equal(new Vector2(1f, 1f), placed.GetTextureScale("_MainTex"));
        Assert.Equal(new Vector2(0.1f, 0.2f), placed.GetTextureOffset("_MainTex"));
    }

    /// <summary>
    /// The first row works out as 2 × max(0, 0.5) = 1, added to both width and height. A factor of
    /// zero adds nothing and leaves the keyword off.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f, true)]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0.5f, -1f, 2f, true)]    // 2 × max(-c f, (1 - c) f) = 2 × 1
    public void ADisplacedEdgeGrowsTheQuad(float factor, float constant, float growth, bool keyword)
    {
        var size = new Vector2(100f, 50f);
        Material? mat = null;
        new RoundRect { displaceFactor = factor, displaceConst = constant }.UpdateMaterial(ref mat, null, ref size);
        Assert.Equal(new Vector2(100f + growth, 50f + growth), size);
        Assert.Equal(keyword, mat!.IsKeywordEnabled(RoundRect.UseDisplace));
    }

    [Fact]
    public void TheQuadCoversTheShadowAndRebuildsOnlyWhenItChanged()
    {
        var mat = Fill(new RoundRect { shadowPosition = new Vector2(10f, -10f), shadowDeltaSize = 0.5f, shadowColor = Color.Black });
        var expand = Vector2.Zero;
        var total = new Rect();
        // The expand and total variables carry the last result from call to call. Passing them
        // back unchanged is what lets the second call report false.
        Assert.True(RoundRect.UpdateRect(Vector2.Zero, new Vector2(100f, 50f), mat, Color.White, ref expand, ref total, false));
        // The shadow is 1.5 times the shape, so x runs 10 ± 75 and y runs -10 ± 37.5. The shape's
        // own -50 to 50 by -25 to 25 lies inside that, so the union is the shadow's rectangle.
        Assert.Equal(Rect.MinMaxRect(-65f, -47.5f, 85f, 27.5f), total); // the shadow 150 × 75 around (10, -10)
        Assert.False(RoundRect.UpdateRect(Vector2.Zero, new Vector2(100f, 50f), mat, Color.White, ref expand, ref total, false));

        // A transparent colour makes the shadow transparent too: the quad is the shape.
        Assert.True(RoundRect.UpdateRect(Vector2.Zero, new Vector2(100f, 50f), mat, new Color(1f, 1f, 1f, 0f), ref expand, ref total, false));
        Assert.Equal(new Rect(-50f, -25f, 100f, 50f), total);
        // The call also writes to the material: the black shadow's alpha is multiplied down to
        // zero there.
        Assert.Equal(0f, mat.GetColor("_ShadowColor").A);
    }

    [Fact]
    public void TheQuadsTextureCoordinatesReachBeyondTheShapeOnAnExpandedQuad()
    {
        Mesh? mesh = null;
        RoundRect.PopulateMesh(ref mesh, new Vector2(0.5f, 0.5f), new Vector2(100f, 50f), new Vector2(200f, 100f), new Rect(-100f, -50f, 200f, 100f), Color.White);
        // The last two vertices repeat corners 0 and 2. No triangle refers to them, and the alpha
        // check below shows that vertex 4 is transparent.
        Assert.Equal(new[] { new Vector3(-100f, -50f, 0f), new Vector3(-100f, 50f, 0f), new Vector3(100f, 50f, 0f), new Vector3(100f, -50f, 0f), new Vector3(-100f, -50f, 0f), new Vector3(100f, 50f, 0f) }, mesh!.Vertices);
        // The expected values match position divided by shape size: -100 / 100 and -50 / 50 give
        // (-1, -1). The quad is twice the shape, so the range is -1 to 1 instead of -0.5 to 0.5.
        Assert.Equal(new Vector2(-1f, -1f), mesh.UV[0]);
        Assert.Equal(new Vector2(1f, 1f), mesh.UV[2]);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, mesh.Triangles);
        Assert.Equal(0f, mesh.Colors[4].A);
        Assert.Equal(RoundRect.InstanceName, mesh.Name);
    }

    [Fact]
    public void AMeshWithAShadowObjectDrawsNoShadowOfItsOwnWhileTheShadowKeepsTheColour()
    {
        var shadow = new SceneObject("Shadow").AddComponent<RoundRectMesh>();
        var main = new SceneObject("Main").AddComponent<RoundRectMesh>();
        main.roundRect = new RoundRect { shadowColor = new Color(0f, 0f, 0f, 0.5f), borderRadius = 10f };
        main.shadowObject = shadow;
        // The test updates the main mesh alone, so the colour, size and disabled collider found on
        // the shadow are pushed there by the main one.
        main.UpdateFrame();
        main.UpdateFrame();
        Assert.Equal(0f, main.MaterialForRendering.GetColor("_ShadowColor").A);
        Assert.True(shadow.isShadow);
        Assert.Equal(0.5f, shadow.MaterialForRendering.GetColor("_ShadowColor").A);
        Assert.False(shadow.Collider!.Enabled);
        Assert.Equal(main.size, shadow.size);
    }

    [Fact]
    public void ARenderedMeshRefreshesItsMaterialAndKeepsItsEdgeAtLeastAPixelSoft()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3f;              // 6 units over 600 pixels: a pixel is 0.01
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var shape = new SceneObject("Shape").AddComponent<RoundRectMesh>();
        shape.size = new Vector2(2f, 1f);
        shape.roundRect = new RoundRect { borderRadius = 0.2f };
        host.Step(2);
        // No blur is set on the shape, so the value comes from the pixel size: 2 × 3 units / 600
        // pixels = 0.01.
        Assert.Equal(0.01f, shape.MaterialForRendering.GetFloat("_BorderBlur"), 4);
        // Changing the shape in place must be enough; no refresh is requested before the next
        // frame.
        shape.roundRect.borderRadius = 0.4f;
        host.Step();
        Assert.Equal(0.4f, shape.MaterialForRendering.GetFloat("_BorderRadius"));
    }

    /// <summary>
    /// The box loses the radius on each side, 100 - 2 × 10 = 80, and the edge radius adds it back
    /// outside. For 10 - 2 × 40 = -70 the size stops at 1 while the edge radius stays 40.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 10f, 80f, 80f)]
    [InlineData(10f, 10f, 40f, 1f, 1f)]   // never below 1 × 1
    public void TheColliderLeavesRoomForTheRoundedEdge(float w, float h, float radius, float cw, float ch)
    {
        var shape = new SceneObject("Shape").AddComponent<RoundRectMesh>();
        shape.size = new Vector2(w, h);
        shape.roundRect = new RoundRect { borderRadius = radius };
        shape.UpdateFrame();
        shape.UpdateFrame();
        Assert.Equal(new Vector2(cw, ch), shape.Collider!.Size);
        Assert.Equal(radius, shape.Collider.EdgeRadius);
    }
}

public sealed class RoundRectGraphicTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ACanvasShapeDrawsWithItsGeneratedMaterialAndFeedsItsShadow()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Engine.UI.Canvas>();
        var source = new Material(Shader.Find(RoundRect.ShaderName));
        source.SetFloat("_BorderRadius", 12f);
        var shadowObject = new SceneObject("Shadow");
        shadowObject.Transform.SetParent(canvasObject.Transform, false);
        var shadow = shadowObject.AddComponent<RoundRectGraphic>();
        var shapeObject = new SceneObject("Shape");
        shapeObject.Transform.SetParent(canvasObject.Transform, false);
        // The object stays inactive until its material, shape and shadow are all assigned, so that
        // it is first enabled with its full setup.
        shapeObject.SetActive(false);
        var shape = shapeObject.AddComponent<RoundRectGraphic>();
        shape.Material = source;
        shape.roundRect = new RoundRect { shadowColor = new Color(0f, 0f, 0f, 0.4f), overrides = RoundRect.Overrides.shadowColor };
        shape.shadowObject = shadow;
        shapeObject.SetActive(true);
        // Resizing after activation checks that the material's quad follows the rectangle at the
        // next steps.
        shape.RectTransform.SizeDelta = new Vector2(200f, 80f);

        host.Step(2);
        var drawn = shape.MaterialForRendering;
        // The Material property now returns the generated material, and the one assigned above has
        // moved to sourceMaterial.
        Assert.Same(drawn, shape.Material);
        Assert.Same(source, shape.sourceMaterial);
        Assert.Equal(12f, drawn.GetFloat("_BorderRadius"));   // from the source: no override bit
        Assert.Equal(new Vector4(0f, 0f, 200f, 80f), drawn.Properties.GetVector("_QuadXYWH"));
        Assert.Equal(0f, drawn.GetColor("_ShadowColor").A);    // the shadow object draws it
        Assert.True(shadow.isShadow);
        Assert.Equal(0.4f, shadow.Material!.GetColor("_ShadowColor").A, 4);
        Assert.Equal(new Vector2(200f, 80f), shadow.RectTransform.SizeDelta);
        Assert.False(shadow.RaycastTarget);
    }
}
