/*
 * Runs captures, which draw an object and its children through a camera into a texture and show
 * the result on a quad, in the test scene the base class supplies as host. State machine actions
 * are driven directly through OnEnter or Capture; components are added to an object and do their
 * work as host.Step() advances the scene. Destruction is given a step to finish before a test
 * looks at what remains. Leaks are found by comparing EngineObject.LiveCount with a baseline,
 * which is taken once shared shader defaults are loaded so that they don't pass for a leak.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Cutting.Capture.Tests;

public sealed class RenderCaptureTests : ActionSceneTest
{
    /// <summary>
    /// RenderCapture.Quad takes full sides, so the half extents are doubled: Quad(50, 20) is 100
    /// wide and 40 high, centred on its object.
    /// </summary>
    private static Mesh Quad(float hx, float hy) => RenderCapture.Quad("q", 2f * hx, 2f * hy, Vector3.Zero);

    private SceneObject Picture(string name, float hx, float hy, Vector3 at, Transform? parent = null)
    {
        var o = host.Create(name, typeof(MeshFilter), typeof(MeshRenderer));
        o.GetComponent<MeshFilter>()!.SharedMesh = Quad(hx, hy);
        o.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName));
        // The local position is set after the parent, so that it is an offset from the parent; the
        // food's z of 5 then carries over to its pictures.
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        o.Layer = RenderTextureAction.CaptureLayer;
        return o;
    }

    /// <summary>A food of two pictures right of its own position, 200 units to the right in all.</summary>
    private SceneObject Food(float height = 100f)
    {
        // With a height of 100, Body spans x 50 to 150 and y -50 to 50, and Hat spans x 100 to 200
        // and y 30 to 70.
        var food = host.Create("Food");
        food.Transform.Position = new Vector3(0f, 0f, 5f);
        food.Layer = RenderTextureAction.CaptureLayer;
        Picture("Body", 50f, height / 2f, new Vector3(100f, 0f, 0f), food.Transform);
        Picture("Hat", 50f, 20f, new Vector3(150f, height / 2f, 0f), food.Transform);
        return food;
    }

    private static T Action<T>(SceneObject food, SceneObject parent) where T : RenderTextureAction, new()
    {
        var a = new T();
        // Reset runs before the fields are set, so the defaults it writes can't replace the food
        // and the parent.
        a.Reset();
        a.sceneObject = FsmOwnerDefault.Of(new FsmSceneObject { Value = food });
        a.TexParent = new FsmSceneObject { Value = parent };
        return a;
    }

    /// <summary>
    /// The leftmost picture begins at x 50, so the box's left edge at 0 comes from the food's own
    /// place. The bottom comes from Body and the top from Hat. Both corners keep z 5, the depth of
    /// the food.
    /// </summary>
    [Fact]
    public void TheBoxCoversTheTreeAndTheObjectsOwnPlaceButNeverGrowsInDepth()
    {
        var food = Food();
        var box = RenderCapture.TreeBounds(food, food.Transform.Position);
        Assert.Equal(new Vector3(0f, -50f, 5f), box.Min);
        Assert.Equal(new Vector3(200f, 70f, 5f), box.Max);
    }

    [Theory]
    [InlineData(100f)]
    // Taller than 1170: the camera still sees exactly the box, the texture's rows match it.
    [InlineData(2000f)]
    public void AnEntryShowsTheTreeOnAQuadUnderTheParentSeenByACameraThatRenderedOnce(float height)
    {
        var main = host.Create("Main Camera", typeof(Camera));
        main.Tag = "MainCamera";
        var food = Food(height);
        var shelf = host.Create("Shelf");
        // Remembered to show that the capture, which draws into a texture of its own, puts the
        // active one back.
        var active = RenderTexture.Active;
        var quad = Action<YZ2_QB_RenderTexture>(food, shelf).Capture()!;
        // Body reaches height / 2 down and Hat ends 20 above height / 2: 120 in all for a height
        // of 100, 2020 for 2000.
        float w = 200f, h = height / 2f + 20f + height / 2f;

        Assert.Equal("Food_REND", quad.Name);
        Assert.Same(shelf.Transform, quad.Transform.Parent);
        var rt = Assert.IsType<RenderTexture>(quad.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_MainTex"));
        // One texel for each unit of the box, in both directions.
        Assert.Equal(((int)w, (int)h), (rt.Width, rt.Height));
        Assert.StartsWith("NewRenTexFood", rt.Name);
        Assert.Equal(RenderCapture.BlendShader, quad.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
        var mesh = quad.GetComponent<MeshFilter>()!.SharedMesh!;
        // The corners are measured from the food's own place, not from the middle of the box:
        // vertex 0 is the lower left and vertex 2 the upper right.
        Assert.Equal(new Vector3(0f, -height / 2f, 0f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(w, height / 2f + 20f, 0f), mesh.Vertices[2]);
        // The capture's camera hangs below the main one and is switched off after its render, so
        // the search includes inactive objects and leaves out the main camera itself.
        var cam = Assert.Single(main.Transform.GetComponentsInChildren<Camera>(includeInactive: true), c => c.SceneObject != main);
        Assert.StartsWith("rendCamForFood", cam.SceneObject.Name);
        // An orthographic size is half the height seen: 60 for the box 120 high.
        Assert.Equal(h / 2f, cam.OrthographicSize);
        // 1024 is 1 << 10, a mask with a single layer in it.
        Assert.Equal(1024, cam.CullingMask);
        Assert.False(cam.SceneObject.ActiveSelf);
        Assert.Same(active, RenderTexture.Active);
    }

    [Fact]
    public void AHundredCapturesLeaveNothingBehindOnceTheirQuadsOrTheirParentGo()
    {
        host.Create("Main Camera", typeof(Camera)).Tag = "MainCamera";
        var food = Food();
        var shelf = host.Create("Shelf");
        var capture = Action<QB_RenderTexture>(food, shelf);
        // The first capture loads what every later one shares (the shader's defaults).
        capture.OnEnter();
        // The shelf holds nothing but the quad, so child 0 is the capture just made. Destroying it
        // has to take its camera, texture, material and mesh along.
        EngineObject.Destroy(shelf.Transform.GetChild(0).SceneObject);
        host.Step();
        // The order matters below: index 0 is SceneObject and index 2 is RenderTexture.
        var kinds = new[] { typeof(SceneObject), typeof(Camera), typeof(RenderTexture), typeof(Texture), typeof(Material), typeof(Mesh) };
        int[] before = kinds.Select(EngineObject.LiveCount).ToArray();
        for (int i = 0; i < 100; i++)
        {
            capture.OnEnter();
            EngineObject.Destroy(shelf.Transform.GetChild(0).SceneObject);
            host.Step();
        }
        // Exact counts, so a single object left by each capture would show as 100 too many.
        Assert.Equal(before, kinds.Select(EngineObject.LiveCount));
        // Captures left standing go with their parent (as with their scene).
        for (int i = 0; i < 5; i++) capture.OnEnter();
        // Shows that the five captures really hold their textures before the parent goes;
        // otherwise the last check would prove nothing about them.
        Assert.True(EngineObject.LiveCount(typeof(RenderTexture)) >= before[2] + 5);
        EngineObject.Destroy(shelf);
        host.Step();
        // Scene objects end one below the baseline because the shelf, now destroyed, was counted
        // in it.
        Assert.Equal(before.Select((n, k) => k == 0 ? n - 1 : n), kinds.Select(EngineObject.LiveCount));
    }

    /// <summary>
    /// Wires the action up but leaves OnEnter to the test, which can take a part away first. With
    /// withRenderer the receiver already has a mesh and a material; without it, it is a bare
    /// object. The camera's size is a fraction so that the truncation in the quad's side can be
    /// seen.
    /// </summary>
    private (QD_GetRenderTexture Action, SceneObject Receiver, Camera Camera) Getter(bool withRenderer, int w = 8, int h = 8)
    {
        var camObject = host.Create("Shooter", typeof(Camera));
        var cam = camObject.GetComponent<Camera>()!;
        cam.Orthographic = true;
        cam.OrthographicSize = 2.7f;
        var receiver = withRenderer ? Picture("Board", 1f, 1f, Vector3.Zero) : host.Create("Board");
        var a = new QD_GetRenderTexture();
        a.Reset();
        a.Receiving = FsmOwnerDefault.Of(new FsmSceneObject { Value = receiver });
        a.CameraRender = new FsmSceneObject { Value = camObject };
        a.WidthTexture = w;
        a.HeightTexture = h;
        a.TextureName = "_MainTex";
        a.ShaderName = RenderCapture.BlendShader;
        return (a, receiver, cam);
    }

    /// <summary>
    /// What stays on the receiver is a Texture2D. A render texture used on the way must be gone
    /// after the step, and none may remain active.
    /// </summary>
    [Fact]
    public void ThePictureGetterGivesAnObjectWithoutARendererOneWithASquareTheSizeOfTheView()
    {
        var (a, receiver, _) = Getter(withRenderer: false);
        int rts = EngineObject.LiveCount(typeof(RenderTexture));
        a.OnEnter();
        host.Step();
        var renderer = receiver.GetComponent<MeshRenderer>()!;
        var tex = Assert.IsType<Texture2D>(renderer.SharedMaterial!.GetTexture("_MainTex"));
        Assert.Equal((8, 8), (tex.Width, tex.Height));
        // Orthographic size 2.7: a quad of 2 x trunc(2.7) = 4 a side.
        var mesh = receiver.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(new Vector3(4f, 4f, 0f), mesh.Bounds.Size);
        Assert.Equal(rts, EngineObject.LiveCount(typeof(RenderTexture)));
        Assert.Null(RenderTexture.Active);
    }

    [Fact]
    public void AnObjectWithARendererKeepsItsMeshAndGetsTheNewPictureInstead()
    {
        var (a, receiver, _) = Getter(withRenderer: true);
        var mesh = receiver.GetComponent<MeshFilter>()!.SharedMesh;
        a.OnEnter();
        var first = receiver.GetComponent<MeshRenderer>()!.Material.GetTexture("_MainTex");
        // The second entry meets the picture of the first as the one to replace. The step after it
        // lets the destruction finish before the test asks whether the old picture is alive.
        a.OnEnter();
        host.Step();
        Assert.Same(mesh, receiver.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.IsType<Texture2D>(receiver.GetComponent<MeshRenderer>()!.Material.GetTexture("_MainTex"));
        Assert.False(first.IsAlive(), "the picture it replaced is freed");
    }

    /// <summary>
    /// Each case spoils one part and leaves the others whole. The size case sets only the width to
    /// 0 while the height stays 8, so one zero is enough to stop it. The receiver starts without a
    /// renderer, so finding none afterwards shows that the action stopped before it added one.
    /// </summary>
    [Theory]
    [InlineData("receiver", "Receiving is empty")]
    [InlineData("camera", "Camera is empty")]
    [InlineData("size", "Width or height is 0")]
    public void APictureGetterMissingAPartSaysWhichAndChangesNothing(string missing, string warning)
    {
        var (a, receiver, _) = Getter(withRenderer: false, w: missing == "size" ? 0 : 8);
        if (missing == "receiver") a.Receiving = FsmOwnerDefault.Of(new FsmSceneObject());
        if (missing == "camera") a.CameraRender = new FsmSceneObject();
        a.OnEnter();
        Assert.True(Logged(warning));
        Assert.Null(receiver.GetComponent<MeshRenderer>());
    }
}

/// <summary>
/// Components that capture the object they sit on, started by being added or enabled instead of by
/// a state's entry. They differ in where the picture goes: onto the object itself, onto a child, or
/// onto a target given to them.
/// </summary>
public sealed class SnapshotComponentTests : ActionSceneTest
{
    /// <summary>
    /// Takes full sides, unlike the helper of the same name above, which takes half extents.
    /// </summary>
    private SceneObject Picture(string name, float w, float h, Vector3 at, Transform? parent = null)
    {
        var o = host.Create(name, typeof(MeshFilter), typeof(MeshRenderer));
        o.GetComponent<MeshFilter>()!.SharedMesh = RenderCapture.Quad(name, w, h, Vector3.Zero);
        o.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName));
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// Part is 80 x 60 with its centre at (40, 30), so its lower left corner lies on the object's
    /// own place and the box is exactly 80 x 60, the size expected of the picture.
    /// </summary>
    [Theory]
    [InlineData("Face", 1)]
    // The head's parts become its picture.
    [InlineData("GOLOVA", 0)]
    public void AnObjectCapturesItselfIntoItsOwnPictureAndPutsEverythingBack(string name, int childrenAfter)
    {
        var obj = host.Create(name);
        obj.Transform.Position = new Vector3(300f, 40f, 0f);
        Picture("Part", 80f, 60f, new Vector3(40f, 30f, 0f), obj.Transform);
        // Switched off before the component is added, so the capture waits for SetActive(true) and
        // the counts below are taken without it.
        obj.SetActive(false);
        var snap = obj.AddComponent<YZ1_QB_RenderTexture>();
        host.Step();
        int cameras = EngineObject.LiveCount(typeof(Camera)), textures = EngineObject.LiveCount(typeof(Texture));
        var active = RenderTexture.Active;

        obj.SetActive(true);
        host.Step();
        var picture = Assert.IsType<Texture2D>(obj.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal((80, 60), (picture.Width, picture.Height));
        Assert.Equal(new Vector3(300f, 40f, 0f), obj.Transform.Position);
        Assert.Equal(childrenAfter, obj.Transform.ChildCount);
        Assert.Same(active, RenderTexture.Active);
        // The camera used for the capture is gone again, and of the textures just the finished
        // picture remains.
        Assert.Equal(cameras, EngineObject.LiveCount(typeof(Camera)));
        Assert.Equal(textures + 1, EngineObject.LiveCount(typeof(Texture)));

        // Enabled again it captures again; the picture before is freed.
        obj.SetActive(false);
        obj.SetActive(true);
        host.Step();
        Assert.False(picture.IsAlive());
        Assert.Equal(textures + 1, EngineObject.LiveCount(typeof(Texture)));
        // The picture belongs to the component's object and must go with it, which brings the
        // count back to the baseline.
        EngineObject.Destroy(obj);
        host.Step();
        Assert.Equal(textures, EngineObject.LiveCount(typeof(Texture)));
        _ = snap;
    }

    /// <summary>
    /// The camera has to see half of 2000, so its size is 1000, and the target's mesh takes the
    /// full 300 x 2000 box.
    /// </summary>
    [Fact]
    public void ThePreparedObjectsCaptureSeesAllOfATallBox()
    {
        var holder = host.Create("Pizza");
        var obj = Picture("Slice", 300f, 2000f, Vector3.Zero, holder.Transform);
        var target = host.Create("Target", typeof(MeshFilter), typeof(MeshRenderer));
        target.SetActive(false);
        var parent = host.Create("Parent");
        var capture = obj.AddComponent<YZ2_QH_RenderTexture>();
        capture.goWithTex = target;
        capture.TexParent = parent;
        host.Step();
        var cam = capture.cameraObject!.GetComponent<Camera>()!;
        Assert.Equal(1000f, cam.OrthographicSize);
        // The name comes from the captured object's parent, Pizza, not from Slice. The target
        // began switched off and without a parent, so the capture both shows it and moves it.
        Assert.Equal("Pizza_PICCA", target.Name);
        Assert.True(target.ActiveSelf);
        Assert.Same(parent.Transform, target.Transform.Parent);
        Assert.Equal(new Vector3(300f, 2000f, 0f), target.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size);
    }
    [Fact]
    public void TheSilhouetteCameraRendersForFiftyFramesThenGoesWithItsComponentAndTheCapturedObjectTakesTheRestAlong()
    {
        var holder = host.Create("Hero");
        var obj = host.Create("Body");
        obj.Transform.SetParent(holder.Transform, false);
        Picture("Part", 100f, 60f, Vector3.Zero, obj.Transform);
        // The silhouette shader's defaults load with its first material; every silhouette shares them.
        EngineObject.Destroy(new Material(Shader.Find(YZ1_QH_RenderTexture.SilhouetteShader)));
        host.Step();
        int textures = EngineObject.LiveCount(typeof(Texture));
        var dark = obj.AddComponent<YZ1_QH_RenderTexture>();
        host.Step();
        // Looked up as a direct child of the captured object, under the name of that object's
        // parent followed by _DARK.
        var silhouette = obj.Transform.Find("Hero_DARK")!.SceneObject;
        Assert.False(silhouette.ActiveSelf);
        var material = silhouette.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(new Color(0f, 0f, 0f, 1f), material.Color);
        Assert.Equal(YZ1_QH_RenderTexture.SilhouetteShader, material.Shader.Name);
        var cam = dark.cameraObject!;
        // One step has already run since the component was added, so this brings the total to
        // Frames - 1. The three steps after it end at Frames + 2, past the limit and with room for
        // the destruction to finish.
        host.Step(YZ1_QH_RenderTexture.Frames - 2);
        Assert.True(cam.IsAlive() && cam.GetComponent<Camera>()!.Enabled, "the camera still renders");
        host.Step(3);
        Assert.False(cam.IsAlive());
        Assert.Null(obj.GetComponent<YZ1_QH_RenderTexture>());
        // The component and its camera are gone by now, so the silhouette's texture has to be
        // freed through the captured object, which goes with its holder.
        EngineObject.Destroy(holder);
        host.Step();
        Assert.Equal(textures, EngineObject.LiveCount(typeof(Texture)));
    }

    [Fact]
    public void ALayerCaptureNamesItsFoodsByTheirPlaceAndItsPicturesGoWhenASceneIsUnloaded()
    {
        var parent = host.Create("Menu");
        // The list is static, so pictures left in it by another test would spoil the count of
        // three.
        YZ3_QH_RenderTexture.texture2Ds.Clear();
        var made = new System.Collections.Generic.List<SceneObject>();
        for (int k = 0; k < 3; k++)
        {
            var obj = Picture("Cake" + k, 40f, 40f, new Vector3(k * 100f, 0f, 0f));
            obj.Layer = 8;
            var target = host.Create("Shown", typeof(MeshFilter), typeof(MeshRenderer));
            var c = obj.AddComponent<YZ3_QH_RenderTexture>();
            c.TexParent = parent;
            c.goWithTex = target;
            c.LayerIndex = 8;
            // The first step makes the capture and the second sees the component removed, so each
            // food is finished before the next one starts and the names follow the order of the
            // loop.
            host.Step();
            Assert.Equal("SLICE", c.layerName);
            made.Add(target);
            host.Step();
            Assert.Null(obj.GetComponent<YZ3_QH_RenderTexture>());
        }
        // The first two targets are named after the captured object; the third keeps its own name,
        // Shown, and gets _End.
        Assert.Equal(new[] { "Cake0_FOOD", "Cake1_FOOD", "Shown_End" }, made.Select(t => t.Name));
        // Copied first, because the handler empties the list and the pictures still have to be
        // checked.
        var pictures = YZ3_QH_RenderTexture.texture2Ds.ToArray();
        Assert.Equal(3, pictures.Length);
        YZ3_QH_RenderTexture.SceneUnloadedHandler(SceneManager.GetActiveScene());
        host.Step();
        Assert.All(pictures, p => Assert.False(p.IsAlive()));
        Assert.Empty(YZ3_QH_RenderTexture.texture2Ds);
    }
}
