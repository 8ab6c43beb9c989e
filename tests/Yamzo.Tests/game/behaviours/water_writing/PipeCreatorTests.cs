/*
 * Checks how PipeCreator turns the named children of its object into key points with weights,
 * edges, distances and drop directions. Each test hangs children under a creator and calls
 * GatherKeypoints, which reads them as they stand, so no frame has to be stepped. Children are
 * added in the order in which the points are expected along the line.
 */
using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.GameSystems.WaterWriting.Tests;

public sealed class PipeCreatorTests : IDisposable
{
    private readonly PipeWorld world = new();

    public void Dispose() => world.Dispose();

    private static Transform Child(SceneObject parent, string name, Vector3 position, Vector3? scale = null)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent.Transform, false);
        t.LocalPosition = position;
        t.LocalScale = scale ?? Vector3.One;
        return t;
    }

    /// <summary>
    /// A plain number is the weight, a negative one counts back from the end (1 - 0.25 = 0.75), and
    /// 2 is cut to 1. Without a number the weight is -1. Stray blanks and underscores are ignored,
    /// and "!" marks a bone.
    /// </summary>
    [Theory]
    [InlineData("_0.5!", 0.5f, true)]
    [InlineData("_-0.25", 0.75f, false)]
    [InlineData("_2", 1f, false)]
    [InlineData("_", -1f, false)]
    [InlineData("_ 0.3 _", 0.3f, false)]
    public void AKeyPointsNameCarriesItsWeightAndBoneMark(string name, float weight, bool bone)
    {
        var so = new SceneObject("creator");
        var creator = so.AddComponent<PipeCreator>();
        Child(so, "_first", Vector3.Zero);
        Child(so, name, new Vector3(10, 0, 0));
        Child(so, "_last", new Vector3(20, 0, 0));
        // The middle point is read because the first and last are bones whatever their names say.
        var k = creator.GatherKeypoints()[1];
        Assert.Equal(weight, k.weight, 5);
        Assert.Equal(bone, k.isBone);
    }

    [Fact]
    public void KeyPointsAreTheUnderscoreChildrenWithTheirEdgesDistancesAndDirections()
    {
        var so = new SceneObject("creator");
        var creator = so.AddComponent<PipeCreator>();
        creator.Thickness = 10f;
        creator.Inflation = 2f;
        Child(so, "_a", Vector3.Zero, new Vector3(1, 0.5f, 1));
        Child(so, "other", new Vector3(5, 5, 0));
        Child(so, "_b", new Vector3(0, 30, 0), new Vector3(1, 1, 0));   // no inflation: 0.01
        Child(so, "_c", new Vector3(0, 70, 0));
        var keys = creator.GatherKeypoints();
        Assert.Equal(3, keys.Count);
        Assert.Equal(new[] { 0f, 30f, 70f }, new[] { keys[0].distance, keys[1].distance, keys[2].distance });
        Assert.True(keys[0].isFirst && keys[2].isLast && keys[0].isBone && keys[2].isBone && !keys[1].isBone);
        var a = keys[0];
        // Half of thickness 10 plus inflation 2 gives 7 to either side. kL is the inflation's
        // share of that, 2 / 7. The remaining 5 / 7 times the child's y scale of 0.5 gives
        // dropScaleK, and 14 times that makes a drop size of 5.
        Assert.Equal(new Vector3(-7, 0, 0), a.pL);
        Assert.Equal(new Vector3(7, 0, 0), a.pR);
        Assert.Equal(2f / 7f, a.kL, 5);
        Assert.Equal((1f - 2f / 7f) * 0.5f, a.dropScaleK, 5);
        Assert.Equal(14f * a.dropScaleK, a.dropSize, 4);
        Assert.Equal(new Vector3(-5.01f, 30, 0), keys[1].pL);
        Assert.Equal(new Vector3(0, -1, 0), a.dropDir);    // away from the next key point, across the width
        Assert.Equal(Vector3.Zero, keys[1].dropDir);
        Assert.Equal(new Vector3(0, 1, 0), keys[2].dropDir);
        Assert.Empty(new SceneObject("empty").AddComponent<PipeCreator>().GatherKeypoints());
    }

    [Fact]
    public void ABalloonCreatorLaysItsEdgesAcrossTheLine()
    {
        var so = new SceneObject("creator");
        var creator = so.AddComponent<PipeCreator>();
        creator.isBallon = true;
        Child(so, "_a", Vector3.Zero);
        Child(so, "_b", new Vector3(0, 20, 0));
        var k = creator.GatherKeypoints()[0];
        // For a balloon this is the full step to the next point, 20 long, not a unit vector, and
        // pL lies on the +x side where a tube has pR.
        Assert.Equal(new Vector3(0, 20, 0), k.dropDir);
        Assert.True(Vector3.Distance(new Vector3(5.01f, 0, 0), k.pL) < 1e-4f, $"{k.pL}");
        Assert.True(Vector3.Distance(new Vector3(-5.01f, 0, 0), k.pR) < 1e-4f, $"{k.pR}");
    }
}
