/*
 * Checks that AspectAdaptation and its two canvas variants lay an object out by the first ratio
 * range that holds the camera's aspect. The constructor makes an orthographic camera tagged as the
 * main one; each test sets an aspect, attaches layouts and lets the host step or the object wake.
 * AspectAdaptation follows later changes of the aspect, while the RectTransform variant stays with
 * the layout it woke with. Layouts must be in place before the component first adapts, which
 * decides the order of the setup.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class AspectAdaptationTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Camera camera;

    public AspectAdaptationTests()
    {
        camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The ranges overlap from 1.4 to 1.5, so an aspect of 1.45 lies in both and the list order
    /// decides. Positions, scales and sizes differ, so any of them tells which layout was applied.
    /// </summary>
    private static List<AspectAdaptation.Aspect> Layouts() => new()
    {
        new(new Vector2(1.3f, 1.5f)) { position = new Vector3(1f, 0f, 0f), scale = Vector3.One, orthographicSize = 4f },
        new(new Vector2(1.4f, 2.0f)) { position = new Vector3(2f, 0f, 0f), rotation = new Vector3(0f, 0f, 90f), scale = new Vector3(2f, 2f, 1f), orthographicSize = 6f },
    };

    [Theory]
    [InlineData(1.45f, 1f)]
    [InlineData(1.5f, 2f)]  // a bound matches neither neighbour: the second range takes it
    [InlineData(1.3f, 9f)]  // no range: nothing moves
    public void TheFirstOpenRangeHoldingTheAspectWins(float aspect, float x)
    {
        camera.Aspect = aspect;
        var obj = new SceneObject("Board");
        // Neither layout uses 9, so finding it afterwards means that no layout was applied.
        obj.Transform.LocalPosition = new Vector3(9f, 0f, 0f);
        var adaptation = obj.AddComponent<AspectAdaptation>();
        adaptation.aspects = Layouts();
        int adapted = 0;
        // Subscribed after AddComponent but before the step, so the expected count of one requires
        // the first adaptation to happen in the step.
        adaptation.Adapted += () => adapted++;
        host.Step();
        Assert.Equal(x, obj.Transform.LocalPosition.X);
        Assert.Equal(1, adapted); // also raised when no layout matched
    }

    [Fact]
    public void ARotatedScreenAdaptsAgainInTheSameFrameButTheCanvasVariantsKeepTheirFirstLayout()
    {
        camera.Aspect = 1.45f;
        var followed = new SceneObject("UI Camera");
        var ownCamera = followed.AddComponent<Camera>();
        // Differs from the 4 and 6 of the layouts, so the checks below can tell that a size was
        // written to this camera.
        ownCamera.OrthographicSize = 5f;
        var adaptation = followed.AddComponent<AspectAdaptation>();
        adaptation.aspects = Layouts();
        // The aspect is read from this camera, while the layout's orthographic size goes to the
        // camera on the adapted object itself.
        adaptation.mainCamera = camera;
        var canvasElement = new SceneObject("Panel", typeof(RectTransform));
        // Inactive while it is built, since the variant picks its layout on waking and would
        // otherwise find no ranges.
        canvasElement.SetActive(false);
        var rect = canvasElement.AddComponent<AspectAdaptationRectTransform>();
        rect.Reset();
        rect.aspects.Add(new() { ratio = new Vector2(1.3f, 1.5f), sizeDelta = new Vector2(100f, 50f), scale = Vector3.One, anchorMax = Vector2.One });
        // This range holds the later aspect of 1.8, so a variant that adapted again would show a
        // width of 300 instead of 100.
        rect.aspects.Add(new() { ratio = new Vector2(1.5f, 3f), sizeDelta = new Vector2(300f, 50f), scale = Vector3.One, anchorMax = Vector2.One });
        canvasElement.SetActive(true); // wakes with its layouts in place
        host.Step();
        Assert.Equal(4f, ownCamera.OrthographicSize);
        Assert.Equal(new Vector2(100f, 50f), ((RectTransform)canvasElement.Transform).SizeDelta);

        int adapted = 0;
        adaptation.Adapted += () => adapted++;
        camera.Aspect = 1.8f;
        host.Step();
        Assert.Equal(1, adapted);
        // 1.8 lies outside 1.3 to 1.5 and inside 1.4 to 2.0, so the second layout with size 6
        // applies after a single step.
        Assert.Equal(6f, ownCamera.OrthographicSize);
        Assert.Equal(90f, followed.Transform.EulerAngles.Z, 1e-3f);
        Assert.Equal(new Vector3(2f, 2f, 1f), followed.Transform.LocalScale);
        Assert.Equal(new Vector2(100f, 50f), ((RectTransform)canvasElement.Transform).SizeDelta);
        host.Step();
        Assert.Equal(1, adapted); // unchanged aspect: no adaptation
    }

    [Fact]
    public void AnObjectWithoutACameraKeepsTheMainCamerasSize()
    {
        camera.Aspect = 1.45f;
        camera.OrthographicSize = 5f;
        var obj = new SceneObject("Board");
        obj.AddComponent<AspectAdaptation>().aspects = Layouts();
        host.Step();
        // The matching layout asks for size 4, but the object has no camera of its own, so only
        // its transform changes and the main camera stays at 5.
        Assert.Equal(5f, camera.OrthographicSize);
        Assert.Equal(new Vector3(1f, 0f, 0f), obj.Transform.LocalPosition);
    }

    [Fact]
    public void ACameraThatAppearsLaterIsFollowedOnceItExists()
    {
        // Removes the camera made by the constructor before the component exists, so its first
        // step finds none.
        EngineObject.DestroyImmediate(camera.SceneObject);
        var obj = new SceneObject("Board");
        var adaptation = obj.AddComponent<AspectAdaptation>();
        adaptation.aspects = Layouts();
        host.Step();
        Assert.True(adaptation.isMainCameraNull);
        var late = new SceneObject("Late Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        late.Aspect = 1.45f;
        host.Step(2);
        Assert.Equal(new Vector3(1f, 0f, 0f), obj.Transform.LocalPosition);
    }

    [Fact]
    public void TheEdgeOffsetVariantSetsAnchorsAndOffsets()
    {
        camera.Aspect = 1.6f;
        var element = new SceneObject("Bar", typeof(RectTransform));
        element.SetActive(false);
        var lft = element.AddComponent<AspectAdaptationRectTransformLft>();
        lft.aspects.Add(new() { ratio = new Vector2(1.5f, 2f), scale = Vector3.One, anchorMin = Vector2.Zero, anchorMax = Vector2.One, left = 10f, bottom = 20f, right = -30f, top = -40f });
        // Waking alone applies the layout: the offsets are checked without a host step. Left and
        // bottom become OffsetMin, right and top OffsetMax, with their signs unchanged.
        element.SetActive(true);
        var rect = (RectTransform)element.Transform;
        Assert.Equal(new Vector2(10f, 20f), rect.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rect.OffsetMax);
    }
}
