using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>One screen element of the gallery fitted into pixel rectangles: the drawn arrow keeps its shape, its touch
/// area takes the whole rectangle.</summary>
public sealed class GalleryElementTests : IDisposable
{
    private readonly ShippedContent shipped = new();
    private readonly EngineTestHost host = new();

    public void Dispose()
    {
        host.Dispose();
        shipped.Dispose();
    }

    private static (BannerGalleryElement Element, BoxCollider2D Collider) Arrow(float edgeRadius)
    {
        var obj = new SceneObject("Arrow_Right");
        obj.AddComponent<SpriteRenderer>().Sprite = Resources.Load<Sprite>("Prefabs/CrossPromo/Arrow");
        var collider = obj.AddComponent<BoxCollider2D>();
        collider.EdgeRadius = edgeRadius;
        return (new BannerGalleryElement(obj), collider);
    }

    [Theory]
    // A tall rectangle, a narrow one; a radius larger than the narrow side is cut down to it.
    [InlineData(40f, 100f, 0.1f)]
    [InlineData(300f, 20f, 0.1f)]
    [InlineData(300f, 20f, 1000f)]
    public void The_touch_area_covers_the_whole_rectangle_not_only_the_drawn_arrow(float width, float height, float radius)
    {
        var (element, collider) = Arrow(radius);
        var rect = new Rect(500f, 200f, width, height);
        element.Display(rect, GalleryScaleMode.Fit);
        var t = element.SceneObject.Transform;
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var drawn = BannerGalleryElement.Place(element.Size, rect, GalleryScaleMode.Fit);
        Assert.True(drawn.Width < width - 1f || drawn.Height < height - 1f);

        var centre = new Vector2(t.LocalPosition.X, t.LocalPosition.Y) + collider.Offset * scale;
        Assert.Equal(rect.Center.X, centre.X, 2);
        Assert.Equal(rect.Center.Y, centre.Y, 2);
        float w = width / scale.X, h = height / scale.Y, q = MathF.Min(radius, MathF.Min(w, h));
        Assert.Equal(q, collider.EdgeRadius, 3);
        // The core and its rounded rim reach the rectangle's edges (and the rim half a radius beyond).
        Assert.Equal(MathF.Max(w - q, 0f), collider.Size.X, 3);
        Assert.Equal(MathF.Max(h - q, 0f), collider.Size.Y, 3);
        if (radius > w || radius > h) Assert.Equal(0f, MathF.Min(collider.Size.X, collider.Size.Y));
        Assert.True((collider.Size.X + 2f * q) * scale.X >= width - 0.01f && (collider.Size.Y + 2f * q) * scale.Y >= height - 0.01f);
    }
}
