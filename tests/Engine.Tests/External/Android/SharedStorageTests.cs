/*
 * Checks that two programs of one maker share a storage file, by switching the world's identity
 * with RunAs before each program's calls.
 */
using System;
using System.IO;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Android.Tests;

public sealed class SharedStorageTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TwoProgramsOfTheMakerSeeEachOthersValues()
    {
        world.RunAs("com.maker.first");
        var first = new DesktopSharedStorage();
        Assert.Null(first.GetData("vtk_sa_userId"));
        first.SetData("vtk_sa_userId", "guid-1");

        world.RunAs("com.maker.second");
        var second = new DesktopSharedStorage();
        Assert.Equal("guid-1", second.GetData("vtk_sa_userId"));
        second.SetData("debug", "on");
        Assert.Equal("guid-1", second.DeleteKey("vtk_sa_userId"));
        // Deleting a key that is gone returns an empty string, whereas GetData returns null for a
        // missing key.
        Assert.Equal("", second.DeleteKey("vtk_sa_userId"));

        world.RunAs("com.maker.first");
        // The first object was built before the second program's changes and must still see them,
        // so it can't answer from values it read earlier.
        Assert.Null(first.GetData("vtk_sa_userId"));
        Assert.Equal("on", first.GetData("debug"));
        Assert.Equal(Path.Combine(world.Host.DataDir, DataFiles.MakerFolder, DesktopSharedStorage.FileName), DesktopSharedStorage.FilePath);
    }
}
