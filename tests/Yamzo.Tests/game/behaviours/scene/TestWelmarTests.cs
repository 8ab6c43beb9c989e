using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class TestWelmarTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheLayoutDumpGivesEachObjectsPlacementInAFileNamedForTheAspect()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var dump = new SceneObject("Dump").AddComponent<TestWelmar>();
        dump.objects = new SceneObject?[] { child, null, parent };
        dump.folder = Path.Combine(host.DataDir, "layout");

        var path = dump.Dump();

        Assert.Equal(Path.Combine(dump.folder, "0.txt"), path);
        var lines = File.ReadAllLines(path);
        Assert.Equal(new[] { "Child", "local position <1, 0, 0>", "position <2, 0, 0>" }, lines[..3]);
        Assert.Equal("Parent", lines[7]);
        Assert.Null(typeof(QG_TEF_AplicationPause).Assembly.GetType(typeof(TestWelmar).FullName!.Replace(".Tests", "", StringComparison.Ordinal)));
    }
}
