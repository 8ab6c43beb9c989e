/*
 * Loads the washing scene, switches on one food and checks after a frame that its three mud spots
 * are masked by that food's body. It then moves and enlarges the food, steps one more frame and
 * repeats the check. Expected values come from the body's bounds at the moment of each check, so a
 * mask left at the old place fails the second one.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;
using MaskEffect = Common.Scripts.Independent.MiniGames.MaskEffect.MaskEffect;

namespace Yamzo.Games.Tests;

/// <summary>The washing game's mud stays inside each food's outline: every spot is drawn masked by its own food's body,
/// whose place and picture reach the spot each frame, wherever the food goes.</summary>
public sealed class WashingMudMaskEffectTests
{
    private static readonly int Rect = Shader.PropertyToID("_MaskRect"), Tex = Shader.PropertyToID("_MaskTex");

    /// <summary>
    /// Reads the values set on this renderer through its property block, not those of the shared
    /// material.
    /// </summary>
    private static (Vector4 Rectangle, Texture? Texture) Applied(Renderer r)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return (block.GetVector(Rect), block.GetTexture(Tex));
    }

    private static void AssertMaskedByBody(SceneObject food)
    {
        var body = food.Transform.Find("PERS/GOLOVA/Skin/Body")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var b = body.Bounds;
        // Packed as left, bottom, width, height: a body from (1, 2) to (4, 6) gives (1, 2, 3, 4).
        var expected = new Vector4(b.Min.X, b.Min.Y, b.Size.X, b.Size.Y);
        var head = food.Transform.Find("PERS/GOLOVA")!;
        var spots = Enumerable.Range(0, head.ChildCount).Select(head.GetChild).Where(t => t.SceneObject.Name.EndsWith("_GRYAZ")).ToList();
        Assert.Equal(3, spots.Count);
        foreach (var spot in spots)
        {
            var mask = spot.SceneObject.GetComponent<MaskEffect>();
            Assert.NotNull(mask);
            Assert.Same(body.SceneObject, mask!.Mask);
            var renderer = spot.SceneObject.GetComponent<SpriteRenderer>()!;
            Assert.Equal("Sprites/Masked", renderer.SharedMaterial!.Shader.Name);
            var (rectangle, texture) = Applied(renderer);
            // The distance spans all four components, so a wrong size fails just as a wrong place
            // does.
            Assert.True(Vector4.Distance(expected, rectangle) < 1e-3f, $"{spot.SceneObject.Name} of {food.Name}: {rectangle}, the body is at {expected}");
            Assert.Same(body.Sprite!.Texture, texture);
        }
    }

    [Theory]
    [InlineData("Tomato")]
    [InlineData("Banana")]
    [InlineData("Pear")]
    public void EveryMudSpotIsMaskedByItsOwnFoodsBodyWhereverTheFoodGoes(string name)
    {
        using var world = new GameSceneWorld("WASHING");
        world.Load();
        // Looked up through the parent, since a food still waiting its turn is inactive.
        var food = SceneObject.Find("Root/Foods")!.Transform.Find(name)!.SceneObject;
        food.SetActive(true);
        world.Host.Step();
        AssertMaskedByBody(food);

        // Carried by the finger (grown a little) to another place: the mask follows the next frame.
        food.Transform.Position += new Vector3(-2.5f, -1.5f, 0f);
        food.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        world.Host.Step();
        AssertMaskedByBody(food);
    }
}
