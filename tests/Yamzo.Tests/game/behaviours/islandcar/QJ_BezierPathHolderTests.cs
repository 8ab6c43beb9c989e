/*
 * Checks that the path holder hands out its points first in, first out, and that asking an empty
 * one throws an error naming its object.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.IslandCar.Tests;

public sealed class QJ_BezierPathHolderTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void PointsComeOutInTheOrderTheyWentInAndAnEmptyQueueIsAClearError()
    {
        var holder = new SceneObject("path").AddComponent<QJ_BezierPathHolder>();
        holder.AddPoint(new Vector3(1, 0, 0));
        holder.AddPoint(new Vector3(2, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), holder.GetNextPoint());
        Assert.Equal(new Vector3(2, 0, 0), holder.GetNextPoint());
        // Taking a point also removes it, so after two reads the holder is empty.
        var e = Assert.Throws<InvalidOperationException>(() => holder.GetNextPoint());
        Assert.Contains("'path'", e.Message);
        // A fresh point goes in first, so that ClearAll has something to remove and the error
        // after it is due to the clearing.
        holder.AddPoint(new Vector3(3, 0, 0));
        holder.ClearAll();
        Assert.Throws<InvalidOperationException>(() => holder.GetNextPoint());
        Assert.Empty(holder.points);
    }
}
