/*
 * Checks the render pass by what it leaves on a recording device: which sprites are drawn, in what
 * order, where their corners land and what is cleared. The constructor installs a 1920 x 1080
 * NullGraphicsDevice and an orthographic camera at z -10. Tests build sprites with AddSprite, run
 * a frame with host.Step() and then read device.Draws and device.Clears, which hold the latest
 * frame only. AddSprite gives each renderer its own tint and DrawnNames turns tints back into
 * names, so a draw order can be compared as a list of strings.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class RenderPassTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(1920, 1080);
    private readonly Texture2D texture = new(100, 100) { Name = "white" };
    private readonly Sprite sprite;
    private readonly Camera cam;
    /// <summary>
    /// Counts the sprites made so far and becomes the red channel of the next tint: 0.01, 0.02 and
    /// so on. Tints must stay distinct, or DrawnNames cannot tell two renderers apart.
    /// </summary>
    private int tints;

    public RenderPassTests()
    {
        Graphics.Device = device;
        sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), 100f);   // one unit square, centred
        var so = host.Create("Main Camera");
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        cam = so.AddComponent<Camera>();
        // The size is half the view height: 10 units over 1080 pixels. Half the width is then 5 x
        // 1920 / 1080, about 8.89 units, which the culling cases below rely on.
        cam.OrthographicSize = 5f;   // 108 pixels per unit
    }

    /// <summary>
    /// A field initialiser runs before the test body, so this holds the value from before a test
    /// switches the check on.
    /// </summary>
    private readonly bool checkedOrder = RenderPass.CheckOrder;

    public void Dispose()
    {
        // The switch is static and would otherwise stay on for tests that run later.
        RenderPass.CheckOrder = checkedOrder;
        host.Dispose();
    }

    /// <summary>
    /// The position is local to the parent, and is the world position when there is none.
    /// </summary>
    private SpriteRenderer AddSprite(string name, Vector3 position, Transform? parent = null)
    {
        var so = host.Create(name);
        // Passing false lets the child take on the parent's rotation instead of holding its world
        // pose. The quad corner test depends on that.
        if (parent is not null) so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = position;
        var r = so.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        // A tint per renderer tells the draws apart.
        r.Color = new Color(++tints / 100f, 0.5f, 0.5f, 1f);
        return r;
    }

    /// <summary>
    /// Single throws when a tint matches no renderer or more than one, so callers must pass every
    /// renderer that may have been drawn.
    /// </summary>
    private string[] DrawnNames(params SpriteRenderer[] renderers) =>
        device.Draws.Select(d => renderers.Single(r => r.Color == d.Tint).Name).ToArray();

    /// <summary>
    /// Corners go through float projection and rotation, so they are compared to within a hundredth
    /// of a pixel.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    [Fact]
    public void DrawOrderIsSortingLayerThenOrderThenFarFirstThenCreation()
    {
        SortingLayers.SetLayers(new[] { "Back", "Default", "Front" });
        var a = AddSprite("a", new Vector3(0f, 0f, 0f));
        var b = AddSprite("b", new Vector3(0.1f, 0f, 0f));
        // c is 15 units from the camera and a and b are 10, so c comes first of the three. a and b
        // tie on depth and fall back to creation order.
        var c = AddSprite("c", new Vector3(0.2f, 0f, 5f));
        var d = AddSprite("d", new Vector3(0.3f, 0f, -3f));
        // Order outranks depth: d is nearer than c, yet is drawn before it.
        d.SortingOrder = -1;
        var e = AddSprite("e", new Vector3(0.4f, 0f, -5f));
        e.SortingLayerName = "Back";
        // Layer outranks order: e stays first in spite of its 100, and f below stays last in spite
        // of its -100.
        e.SortingOrder = 100;
        var f = AddSprite("f", new Vector3(0.5f, 0f, 50f));
        f.SortingLayerName = "Front";
        f.SortingOrder = -100;
        var all = new[] { a, b, c, d, e, f };

        host.Step();
        Assert.Equal(new[] { "e", "d", "c", "a", "b", "f" }, DrawnNames(all));

        // Order 1 moves d behind a and b, and swapping the outer layers sends f to the front and e
        // to the end. A stale layer value or order kept from the first frame would show here.
        d.SortingOrder = 1;
        SortingLayers.SetLayers(new[] { "Front", "Default", "Back" });
        host.Step();
        Assert.Equal(new[] { "f", "c", "a", "b", "d", "e" }, DrawnNames(all));
        Assert.All(all, r => Assert.True(r.IsVisible));
        Assert.Equal(1, device.TextureCount);                          // one shared texture, sent once
        Assert.Equal(1, device.GetTexture(texture.DeviceHandle)!.Uploads);
    }

    [Theory]
    [InlineData("disabled", false)]
    [InlineData("inactive object", false)]
    [InlineData("inactive parent", false)]
    [InlineData("layer culled", false)]
    [InlineData("off screen", false)]
    [InlineData("behind the camera", false)]
    [InlineData("beyond the far plane", false)]
    [InlineData("no sprite", false)]
    [InlineData("partly on screen", true)]
    [InlineData("other layer in mask", true)]
    public void OnlyEnabledActiveRenderersInTheMaskAndViewAreDrawn(string change, bool drawn)
    {
        var parent = host.Create("parent").Transform;
        var target = AddSprite("target", new Vector3(1f, 1f, 0f), parent);
        // The control stays in view in every case, so a missing target cannot be explained by a
        // pass that drew nothing.
        var control = AddSprite("control", Vector3.Zero);
        host.Step();
        // Both sprites are drawn before the change, so a later absence is due to the change alone.
        // Names are sorted because order does not matter here.
        Assert.Equal(new[] { "target", "control" }.OrderBy(n => n), DrawnNames(target, control).OrderBy(n => n));

        switch (change)
        {
            case "disabled": target.Enabled = false; break;
            case "inactive object": target.SceneObject.SetActive(false); break;
            case "inactive parent": parent.SceneObject.SetActive(false); break;
            // The mask has every bit but bit 3, so the control on its default layer is still
            // drawn.
            case "layer culled": target.SceneObject.Layer = 3; cam.CullingMask = ~(1 << 3); break;
            // The sprite is one unit wide, so its left edge is at 9.0, just past the view.
            case "off screen": target.Transform.LocalPosition = new Vector3(9.5f, 0f, 0f); break;   // view edge at 8.89
            case "behind the camera": target.Transform.LocalPosition = new Vector3(0f, 0f, -20f); break;
            // With the camera at z -10 a far plane of 9 ends the view at z -1. The target at 0 is
            // beyond it, and the control moves to -5 to stay inside.
            case "beyond the far plane": cam.FarClipPlane = 9f; control.Transform.Position = new Vector3(0f, 0f, -5f); break;
            case "no sprite": target.Sprite = null; break;
            // The near corner is at (8.8, 4.9), just inside the edges at 8.89 and 5, so a sliver
            // still shows.
            case "partly on screen": target.Transform.LocalPosition = new Vector3(9.3f, 5.4f, 0f); break;
            // Shift binds tighter than or, so the mask is 9: bit 3 for the target and bit 0 for
            // the control.
            case "other layer in mask": target.SceneObject.Layer = 3; cam.CullingMask = 1 << 3 | 1; break;
        }
        host.Step();

        Assert.Contains("control", DrawnNames(target, control));
        Assert.Equal(drawn, DrawnNames(target, control).Contains("target"));
        Assert.Equal(drawn, target.IsVisible);
        // Switched off renderers leave the draw list itself, not only the drawing.
        bool switchedOff = change is "disabled" or "inactive object" or "inactive parent";
        Assert.Equal(!switchedOff, Renderer.Active.Contains(target));
        if (change == "disabled")
        {
            // A renderer that left the draw list has to join it again when it is switched back on.
            target.Enabled = true;
            host.Step();
            Assert.Contains("target", DrawnNames(target, control));
        }
    }

    // The draw order is kept from pass to pass and brought up to date: after each change it must be the order a whole
    // sort of every renderer's keys gives (worked out here from the renderers themselves), and the pass's own check
    // against its whole sort must have found nothing.
    [Theory]
    [InlineData("nothing")]
    [InlineData("one moved nearer")]
    [InlineData("order changed")]
    [InlineData("layer changed")]
    [InlineData("layers reordered")]
    [InlineData("queue changed")]
    [InlineData("added")]
    [InlineData("removed")]
    [InlineData("disabled")]
    [InlineData("disabled and enabled again")]
    [InlineData("moved out of view and back")]
    [InlineData("all reversed")]
    public void TheKeptDrawOrderIsTheWholeSortsAfterEveryChange(string change)
    {
        RenderPass.CheckOrder = true;
        SortingLayers.SetLayers(new[] { "Back", "Default", "Front" });
        var all = new List<SpriteRenderer>();
        // Forty sprites with mixed layers, orders and depths, all in view: x runs from -8 to 7.6.
        // Some tie on every key but creation; sprites 1 and 34 are both in Default with order 1 at
        // z 7.
        for (int i = 0; i < 40; i++)
        {
            var r = AddSprite("s" + i, new Vector3(-8f + 0.4f * i, (i % 5) - 2f, (i * 7) % 11));
            r.SortingOrder = i % 3;
            if (i % 4 == 0) r.SortingLayerName = "Back";
            all.Add(r);
        }
        host.Step();
        // Both counters keep running across frames, so the test looks at how far they move from
        // here and not at their absolute values.
        long kept = RenderPass.OrdersFromKept, mismatches = RenderPass.OrderMismatches;
        host.Step();
        Assert.True(RenderPass.OrdersFromKept > kept, "an unchanged scene orders its draws from the kept order");
        Assert.Equal(WholeSort(all), DrawnNames(all.ToArray()));

        var first = all[10];
        switch (change)
        {
            // At z -5 it is the nearest sprite of all, so it becomes the last one of its own layer
            // and order.
            case "one moved nearer": first.Transform.Position = new Vector3(first.Transform.Position.X, 0f, -5f); break;
            // Both sprites are in Default: -7 takes one to the start of that layer and 9 takes the
            // other to its end.
            case "order changed": all[3].SortingOrder = -7; all[30].SortingOrder = 9; break;
            // Sprite 12 started in Back because 12 is a multiple of 4, so one sprite leaves Back
            // while another leaves Default.
            case "layer changed": first.SortingLayerName = "Front"; all[12].SortingLayerName = "Default"; break;
            case "layers reordered": SortingLayers.SetLayers(new[] { "Front", "Default", "Back" }); break;
            // Queue ranks below layer and order. WholeSort reads it through SharedMaterial, so the
            // new value has to be visible there too.
            case "queue changed": first.Material.RenderQueue = 3500; break;
            case "added": all.Add(AddSprite("new", new Vector3(0.1f, 0.1f, 3f))); break;
            // The list mirrors the scene: a sprite left in it would be expected by WholeSort but
            // not drawn.
            case "removed": EngineObject.Destroy(first.SceneObject); all.Remove(first); break;
            case "disabled": first.Enabled = false; all.Remove(first); break;
            case "disabled and enabled again":
                first.Enabled = false;
                // This frame runs without the sprite, so the pass has to take it back into an
                // order that was kept without it.
                host.Step();
                first.Enabled = true;
                break;
            case "moved out of view and back":
                // x 50 is far outside the view. The sprite misses one frame and then returns at a
                // depth it did not have before.
                first.Transform.Position = new Vector3(50f, 0f, 0f);
                host.Step();
                first.Transform.Position = new Vector3(0f, 0f, 1f);
                break;
            case "all reversed":
                // z 0 to 10 becomes 10 to 0, which turns the far-first order round within every
                // layer and order. Ties on depth still go by creation.
                foreach (var r in all) r.Transform.Position = new Vector3(r.Transform.Position.X, 0f, 10f - r.Transform.Position.Z);
                break;
        }
        host.Step();
        host.Step();   // a removal leaves the list at the end of the frame it was asked in

        Assert.Equal(WholeSort(all), DrawnNames(all.ToArray()));
        Assert.Equal(mismatches, RenderPass.OrderMismatches);
    }

    // Sorting layer, order, queue, farthest first, then creation: the order written out from the renderers' own keys.
    private string[] WholeSort(IEnumerable<SpriteRenderer> renderers) => renderers
        .OrderBy(r => SortingLayers.ValueOf(r.SortingLayerName)).ThenBy(r => r.SortingOrder).ThenBy(r => r.SharedMaterial?.RenderQueue ?? Material.DefaultSprite.RenderQueue)
        .ThenByDescending(r => Vector3.Dot(r.Transform.Position - cam.Transform.Position, cam.Transform.Forward)).ThenBy(r => r.InstanceId)
        .Select(r => r.Name).ToArray();

    [Fact]
    public void DestroyedRenderersLeaveTheDrawListAtTheEndOfTheFrame()
    {
        var r = AddSprite("r", Vector3.Zero);
        var onObject = AddSprite("o", new Vector3(1f, 0f, 0f));
        Assert.Contains(r, Renderer.Active);
        // One renderer is destroyed by itself and the other through its object; both ways must
        // empty the list.
        EngineObject.Destroy(r);
        EngineObject.Destroy(onObject.SceneObject);
        Assert.Contains(r, Renderer.Active);          // alive until the frame ends
        host.Step();
        Assert.DoesNotContain(r, Renderer.Active);
        Assert.DoesNotContain(onObject, Renderer.Active);
        // The first step ended the frame in which they were still alive, so a second one is needed
        // to see a frame without them.
        host.Step();
        Assert.Empty(device.Draws);
        Assert.Empty(Renderer.Active);
    }

    [Fact]
    public void QuadCornersFollowPivotPixelsPerUnitParentRotationAndFlip()
    {
        // A 100x50 picture with its pivot at the lower-left, 100 pixels per unit: 1 x 0.5 units.
        var half = Sprite.Create(texture, new Rect(0f, 50f, 100f, 50f), Vector2.Zero, 100f);
        var parent = host.Create("parent").Transform;
        parent.Position = new Vector3(1f, 0f, 0f);
        parent.EulerAngles = new Vector3(0f, 0f, 90f);
        var r = AddSprite("r", new Vector3(1f, 0f, 0f), parent);   // world (1, 1): +X of the parent is world +Y
        r.Sprite = half;
        r.Color = new Color(1f, 0.5f, 0.25f, 0.75f);

        // World to pixels with y upwards and the view centre at (960, 540). World (0.5, 1) becomes
        // (1014, 648).
        Vector2 Screen(float wx, float wy) => new(960f + wx * 108f, 540f + wy * 108f);

        host.Step();
        var draw = Assert.Single(device.Draws);
        Assert.Equal(texture.DeviceHandle, draw.Texture);
        Assert.Equal(new Rect(0f, 50f, 100f, 50f), draw.Source);
        Assert.Equal(r.Color, draw.Tint);
        Near(Screen(1f, 1f), draw.Corners.BottomLeft);       // the pivot
        Near(Screen(0.5f, 1f), draw.Corners.TopLeft);        // local up (0.5) turned to world -X
        Near(Screen(0.5f, 2f), draw.Corners.TopRight);
        Near(Screen(1f, 2f), draw.Corners.BottomRight);      // local right (1) turned to world +Y
        // The turned quad covers x 0.5 to 1 and y 1 to 2, which gives this centre and a size with
        // width and height swapped.
        Assert.True(Vector3.Distance(new Vector3(0.75f, 1.5f, 0f), r.Bounds.Center) < 1e-4f, $"centre {r.Bounds.Center}");
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 0f), r.Bounds.Size) < 1e-4f, $"size {r.Bounds.Size}");

        r.FlipX = true;   // mirrored around the pivot: the picture's right edge now lies on local -X
        host.Step();
        draw = Assert.Single(device.Draws);
        Near(Screen(1f, 1f), draw.Corners.BottomLeft);
        // Corners are named after the picture, not after their place on screen. Local (-1, 0)
        // turned by 90 degrees is (0, -1), and from the pivot at (1, 1) that is (1, 0).
        Near(Screen(1f, 0f), draw.Corners.BottomRight);
        Near(Screen(0.5f, 0f), draw.Corners.TopRight);
    }

    [Fact]
    public void CamerasRenderInDepthOrderEachClearingAsItsFlagsSay()
    {
        AddSprite("s", Vector3.Zero);
        cam.Depth = 1f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Red;
        var left = host.Create("left").AddComponent<Camera>();
        left.Transform.Position = new Vector3(0f, 0f, -10f);
        left.Depth = -1f;
        left.ClearFlags = CameraClearFlags.Depth;
        left.Rect = new Rect(0f, 0f, 0.5f, 1f);
        // Its depth is left at the default, which has to fall between the -1 of left and the 1 of
        // the main camera.
        var overlay = host.Create("overlay").AddComponent<Camera>();
        overlay.Transform.Position = new Vector3(0f, 0f, -10f);
        overlay.ClearFlags = CameraClearFlags.Nothing;
        overlay.Rect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        var sky = host.Create("sky").AddComponent<Camera>();
        sky.Transform.Position = new Vector3(0f, 0f, -10f);
        sky.Depth = 5f;
        sky.ClearFlags = CameraClearFlags.Skybox;
        // Disabled for the first frame, so it must not appear among the hooks or clears until it
        // is switched on at the end.
        sky.Enabled = false;

        var seen = new List<string>();
        // The name of Camera.Current is logged beside the argument to show it is already set when
        // culling starts.
        Camera.OnPreCull += c => seen.Add($"cull {c.Name} {Camera.Current?.Name}");
        Camera.OnPreRender += c => seen.Add($"pre {c.Name}");
        Camera.OnPostRender += c => seen.Add($"post {c.Name}");
        host.Step();

        Assert.Equal(new[]
        {
            "cull left left", "pre left", "post left",
            "cull overlay overlay", "pre overlay", "post overlay",
            "cull Main Camera Main Camera", "pre Main Camera", "post Main Camera",
        }, seen);
        Assert.Null(Camera.Current);

        // Three cameras render but only two clear, since the overlay's flag is Nothing.
        Assert.Equal(2, device.Clears.Count);
        var depthOnly = device.Clears[0];
        Assert.Equal((false, true, new Rect(0f, 0f, 960f, 1080f)), (depthOnly.ClearColor, depthOnly.ClearDepth, depthOnly.Viewport));
        var solid = device.Clears[1];
        Assert.Equal((true, true, Color.Red, new Rect(0f, 0f, 1920f, 1080f)), (solid.ClearColor, solid.ClearDepth, solid.Color, solid.Viewport));

        // left: clear, draw; overlay: draw; main: clear, draw.
        Assert.Equal(3, device.Draws.Count);
        // Clears and draws share one running number: left clears at 0 and draws at 1, overlay
        // draws at 2, main clears at 3 and draws at 4.
        Assert.Equal(new[] { 1, 2, 4 }, device.Draws.Select(d => d.Sequence));
        Assert.Equal(3, solid.Sequence);
        Near(new Vector2(480f, 540f), (device.Draws[0].Corners.BottomLeft + device.Draws[0].Corners.TopRight) / 2f);   // centre of the left half
        // The overlay's viewport covers x 480 to 1440 and y 540 to 1080, so a sprite at the view
        // centre lands at (960, 810).
        Near(new Vector2(960f, 810f), (device.Draws[1].Corners.BottomLeft + device.Draws[1].Corners.TopRight) / 2f);

        sky.Enabled = true;   // last by depth; a sky clears like a solid colour
        host.Step();
        Assert.True(device.Clears[^1].ClearColor);
        Assert.Equal(sky.BackgroundColor, device.Clears[^1].Color);
    }

    [Fact]
    public void WithoutCamerasTheScreenIsClearedBlack()
    {
        AddSprite("s", Vector3.Zero);
        // The sprite stays active, so the empty draw list comes from the lack of a camera.
        cam.SceneObject.SetActive(false);
        host.Step();
        var clear = Assert.Single(device.Clears);
        Assert.Equal((true, Color.Black, new Rect(0f, 0f, 1920f, 1080f)), (clear.ClearColor, clear.Color, clear.Viewport));
        Assert.Empty(device.Draws);
        Assert.False(device.InFrame);
    }

    [Fact]
    public void AFailingHookIsReportedAndTheFrameStillEnds()
    {
        AddSprite("s", Vector3.Zero);
        Camera.OnPreRender += _ => throw new InvalidOperationException("hook broke");
        host.Step();
        Assert.Contains(EngineLog.Errors, m => m.Contains("hook broke"));
        // The hook throws before the camera draws, yet the sprite must still be drawn and the
        // frame closed.
        Assert.Single(device.Draws);
        Assert.False(device.InFrame);
    }

    [Fact]
    public void SortingLayerNamesAndIdsAreChecked()
    {
        var r = AddSprite("r", Vector3.Zero);
        Assert.Throws<ArgumentException>(() => r.SortingLayerName = "Nowhere");
        // A layer list has to contain Default, and the next line shows that it may not repeat a
        // name.
        Assert.Throws<ArgumentException>(() => SortingLayers.SetLayers(new[] { "Back", "Front" }));
        Assert.Throws<ArgumentException>(() => SortingLayers.SetLayers(new[] { "Default", "Back", "Back" }));

        SortingLayers.SetLayers(new[] { "Back", "Default" });
        r.SortingLayerName = "Back";
        int back = r.SortingLayerID;
        SortingLayers.SetLayers(new[] { "Default", "Back" });   // reordered: the id stays
        Assert.Equal(back, r.SortingLayerID);
        // Default has id 0 and an id is not a place in the list, so assigning 0 below selects
        // Default by its id.
        Assert.Equal(0, SortingLayers.NameToId("Default"));
        r.SortingLayerID = 0;
        Assert.Equal("Default", r.SortingLayerName);
        Assert.Throws<ArgumentException>(() => r.SortingLayerID = 99);
    }

    /// <summary>Draws that cannot change a pixel are left out (and counted); anything that might show is drawn.</summary>
    [Theory]
    [InlineData("alpha", "true", 0f, 1f, false)]      // clear by its vertex colour
    [InlineData("alpha", "true", 1f, 0f, false)]      // clear by its material's colour
    [InlineData("over", "true", 0f, 1f, false)]
    [InlineData("alpha", "true", 0.01f, 1f, true)]    // faint is not clear
    [InlineData("alpha", "vertex", 0f, 1f, false)]    // a shader whose alpha follows the vertex colour alone
    [InlineData("alpha", "vertex", 1f, 0f, true)]     // ... does not read _Color
    [InlineData("alpha", null, 0f, 1f, true)]         // the shader does not say its alpha follows the tint
    [InlineData("additive", "true", 0f, 1f, true)]    // a zero alpha may still add light
    [InlineData("premultiplied", "true", 0f, 1f, true)]
    public void ADrawTintedClearIsLeftOutOnlyWhereItCannotShow(string blend, string? tag, float vertexAlpha, float materialAlpha, bool drawn)
    {
        // With a null tag the whole #tag line is left out, so the shader says nothing about its
        // alpha.
        var shader = Shader.FromSource($"#shader \"Test/Clear\"\n#blend {blend}\n" + (tag is null ? "" : $"#tag AlphaFollowsTint {tag}\n")
            + "#vertex sprite\n#fragment\nvoid main() {}\n");
        var r = AddSprite("s", Vector3.Zero);
        r.SharedMaterial = new Material(shader) { Color = new Color(1f, 1f, 1f, materialAlpha) };
        // Only the alpha changes; the tint from AddSprite keeps its other channels.
        r.Color = r.Color with { A = vertexAlpha };
        host.Step();
        Assert.Equal(drawn ? 1 : 0, device.Draws.Count);
        // Each case has one sprite, so it is either drawn or counted as clear, never both. With
        // tag "true" either zero alpha leaves it out; with "vertex" only the vertex alpha does.
        Assert.Equal(drawn ? 0 : 1, Graphics.Stats.Clear);
    }
}
