using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>The boxes that measure a promotion icon's visibility: the camera's view, objects following their transform, icon thresholds.</summary>
public sealed class PromoBoundsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private Camera Camera()
    {
        var camera = host.Create("Cam").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Aspect = 2f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1000f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    private static (float, float, float, float) Box(PromoBounds b) => (b.rect.XMin, b.rect.YMin, b.rect.Width, b.rect.Height);

    [Fact]
    public void The_camera_box_is_its_orthographic_view_less_its_margins()
    {
        var view = new PromoCameraBounds(Camera());
        Assert.Equal((-10f, -5f, 20f, 10f), Box(view));
        Assert.Equal(-8.2f, view.zMin, 4);
        Assert.Equal(990f, view.zMax, 4);
        Assert.False(view.Refresh(false));

        view.SetMargins(1f, 0f, 0f, 2f, 0f, 0f);
        Assert.Equal((-9f, -5f, 19f, 8f), Box(view));
    }

    [Theory]
    // Inside, partly out, touching the right edge only, behind the far plane.
    [InlineData(0f, 0f, 2f, true, 4f)]
    [InlineData(9.5f, 0f, 2f, true, 1.5f * 2f)]
    [InlineData(11f, 0f, 2f, false, 0f)]
    [InlineData(0f, 0f, 2000f, false, 0f)]
    public void An_icon_counts_inside_the_view_by_its_overlap(float x, float y, float z, bool contained, float area)
    {
        var view = new PromoCameraBounds(Camera());
        var icon = new PromoIconBounds(new Bounds(new Vector3(x, y, z), new Vector3(2f, 2f, 0.1f)), host.Create("Icon"), 0.5f, 0.5f);
        Assert.Equal(contained, view.Contains(icon, out var inView));
        Assert.Equal(area, inView, 4);
    }

    [Fact]
    public void A_bound_box_follows_its_object_and_a_gone_object_stops_it()
    {
        var obj = host.Create("Icon");
        obj.Transform.Position = new Vector3(1f, 1f, 0f);
        var icon = new PromoIconBounds(new Bounds(new Vector3(2f, 1f, 0f), new Vector3(2f, 2f, 2f)), obj, 0.2f, 0.2f);
        Assert.Equal((1f, 0f, 2f, 2f), Box(icon));
        // A full area of 4: to turn visible a fifth must be seen, to stay visible four fifths.
        Assert.Equal(0.8f, icon.GetAreaForNewState(true).minVisibleArea, 4);
        Assert.Equal(3.2f, icon.GetAreaForNewState(true).maxOverlappedArea, 4);
        Assert.Equal(3.2f, icon.GetAreaForNewState(false).minVisibleArea, 4);
        Assert.Equal(0.8f, icon.GetAreaForNewState(false).maxOverlappedArea, 4);

        // Doubled in scale, the box doubles round its scaled centre, and the areas follow.
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.True(icon.Refresh(false));
        Assert.Equal((1f, -1f, 4f, 4f), Box(icon));
        Assert.Equal(16f * 0.2f, icon.GetAreaForNewState(true).minVisibleArea, 4);

        // Something in front covers part of it; something wholly behind does not.
        var front = new PromoObjectBounds(new Bounds(new Vector3(4f, 1f, -1f), new Vector3(2f, 2f, 1f)));
        Assert.True(front.Overlaps(icon, out var covered));
        Assert.Equal(2f * 2f, covered, 4);
        Assert.False(new PromoObjectBounds(new Bounds(new Vector3(3f, 1f, 5f), new Vector3(2f, 2f, 1f))).Overlaps(icon, out _));

        obj.SetActive(false);
        Assert.True(icon.Stopped);
        Assert.False(icon.Refresh(true));
    }
}
