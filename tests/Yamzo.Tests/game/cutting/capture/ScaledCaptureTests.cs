using System.Numerics;
using Engine;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Cutting.Capture.Tests;

/// <summary>Captures shown on the captured object itself (its snapshot, its silhouette) cover exactly the captured box
/// on the screen, however the object is scaled: the foods are unit pictures scaled up by the games.</summary>
public sealed class ScaledCaptureTests : ActionSceneTest
{
    /// <summary>A food scaled by <paramref name="scale"/> at (300, 40) with a picture of 0.8 x 0.6 of its units to its
    /// upper right: the box covers the picture and the food's own place.</summary>
    private SceneObject Food(string name, float scale)
    {
        var food = host.Create(name);
        food.Transform.Position = new Vector3(300f, 40f, 0f);
        food.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var part = host.Create("Part", typeof(MeshFilter), typeof(MeshRenderer));
        part.GetComponent<MeshFilter>()!.SharedMesh = RenderCapture.Quad("Part", 0.8f, 0.6f, Vector3.Zero);
        part.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName));
        part.Transform.SetParent(food.Transform, false);
        part.Transform.LocalPosition = new Vector3(0.4f, 0.3f, 0f);
        return food;
    }

    private static (Vector2 Min, Vector2 Max) Shown(SceneObject holder)
    {
        var b = holder.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        var min = holder.Transform.TransformPoint(b.Min);
        var max = holder.Transform.TransformPoint(b.Max);
        return (new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
    }

    private static void AssertCovers(float scale, (Vector2 Min, Vector2 Max) shown)
    {
        // The picture runs from the food's place to 0.8 x 0.6 of its units up and right.
        Assert.Equal(300f, shown.Min.X, 2);
        Assert.Equal(40f, shown.Min.Y, 2);
        Assert.Equal(300f + 0.8f * scale, shown.Max.X, 2);
        Assert.Equal(40f + 0.6f * scale, shown.Max.Y, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(100f)]
    public void TheSilhouetteCoversTheTree(float scale)
    {
        var food = Food("Food", scale);
        food.AddComponent<YZ1_QH_RenderTexture>();
        host.Step();
        AssertCovers(scale, Shown(food.Transform.GetChild(1).SceneObject));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(100f)]
    public void TheSnapshotCoversTheTree(float scale)
    {
        var food = Food("Face", scale);
        food.SetActive(false);
        food.AddComponent<YZ1_QB_RenderTexture>();
        food.SetActive(true);
        host.Step();
        AssertCovers(scale, Shown(food));
    }
}
