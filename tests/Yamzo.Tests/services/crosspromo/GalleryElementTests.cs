/*
 * Checks how a BannerGalleryElement places itself in a pixel rectangle and how its opacity is read
 * and written. Arrow and Faded build small scene objects from the shipped sprites, and the tests
 * compare the resulting transform, collider and property blocks with values worked out by hand.
 * Opacity reads as the mean over the element's renderers, while a write goes to their property
 * blocks, so shared materials keep their values.
 */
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

    /// <summary>
    /// The reverse of the order of creation: the host ends while the content it loads from is still
    /// there.
    /// </summary>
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
        // Guards the case itself: the drawn arrow must fall short of the rectangle by more than a
        // pixel in some direction, or a touch area that merely followed the drawing would pass
        // too.
        Assert.True(drawn.Width < width - 1f || drawn.Height < height - 1f);

        // The collider's offset is in the object's own units, so it is scaled to pixels before it
        // is added to the position.
        var centre = new Vector2(t.LocalPosition.X, t.LocalPosition.Y) + collider.Offset * scale;
        Assert.Equal(rect.Center.X, centre.X, 2);
        Assert.Equal(rect.Center.Y, centre.Y, 2);
        // The rectangle's sides and the capped radius in the object's own units. For 300 by 20
        // with a radius of 1000, q becomes h, so the core is w - h wide and 0 high. The rim alone
        // then gives the height: 2h, which is 40 pixels over a rectangle of 20.
        float w = width / scale.X, h = height / scale.Y, q = MathF.Min(radius, MathF.Min(w, h));
        Assert.Equal(q, collider.EdgeRadius, 3);
        // The core and its rounded rim reach the rectangle's edges (and the rim half a radius beyond).
        Assert.Equal(MathF.Max(w - q, 0f), collider.Size.X, 3);
        Assert.Equal(MathF.Max(h - q, 0f), collider.Size.Y, 3);
        if (radius > w || radius > h) Assert.Equal(0f, MathF.Min(collider.Size.X, collider.Size.Y));
        Assert.True((collider.Size.X + 2f * q) * scale.X >= width - 0.01f && (collider.Size.Y + 2f * q) * scale.Y >= height - 0.01f);
    }

    // Two renderers: one whose material carries "_Alpha", one that only has the sprite's "_Color".
    private static (BannerGalleryElement Element, SpriteRenderer Alpha, SpriteRenderer Tinted, Material Shared) Faded()
    {
        var obj = new SceneObject("Back_Glow");
        var alpha = obj.AddComponent<SpriteRenderer>();
        alpha.Sprite = Resources.Load<Sprite>("Prefabs/CrossPromo/BackGlow");
        var withAlpha = new Material(Shader.Find(Shader.SpriteDefaultName));
        withAlpha.SetFloat("_Alpha", 0.6f);
        alpha.SharedMaterial = withAlpha;
        var child = new SceneObject("Ring");
        child.Transform.SetParent(obj.Transform, false);
        var tinted = child.AddComponent<SpriteRenderer>();
        tinted.Sprite = alpha.Sprite;
        var shared = new Material(Shader.Find(Shader.SpriteDefaultName)) { Color = new Color(1f, 0.5f, 0.25f, 0.2f) };
        tinted.SharedMaterial = shared;
        return (new BannerGalleryElement(obj), alpha, tinted, shared);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Fading_an_element_changes_only_the_alpha_of_each_renderer_and_never_the_shared_material(float opacity)
    {
        var (element, alpha, tinted, shared) = Faded();
        // Read from the materials before any write: the mean of 0.6 and 0.2.
        Assert.Equal(0.4f, element.Opacity, 4);
        element.Opacity = opacity;
        Assert.Equal(opacity, element.Opacity, 4);
        var block = new MaterialPropertyBlock();
        alpha.GetPropertyBlock(block);
        Assert.Equal(opacity, block.GetFloat("_Alpha"), 4);
        tinted.GetPropertyBlock(block);
        var c = block.GetColor("_Color");
        // Red, green and blue must come through from the shared material's colour; only the alpha
        // is replaced.
        Assert.Equal((1f, 0.5f, 0.25f, opacity), (c.R, c.G, c.B, c.A));
        Assert.Equal(0.2f, shared.Color.A, 4);
        Assert.Equal(0.6f, alpha.SharedMaterial!.GetFloat("_Alpha"), 4);
    }

    [Fact]
    public void A_removed_renderer_counts_as_transparent_and_is_left_out_of_a_write()
    {
        var (element, _, tinted, _) = Faded();
        element.Opacity = 1f;
        EngineObject.DestroyImmediate(tinted.SceneObject);
        // The divisor stays at two after the removal: (1 + 0) / 2 = 0.5, and after writing 0.25 it
        // is (0.25 + 0) / 2 = 0.125.
        Assert.Equal(0.5f, element.Opacity, 4);
        element.Opacity = 0.25f;
        Assert.Equal(0.125f, element.Opacity, 4);
    }
}
