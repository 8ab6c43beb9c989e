using System;
using System.IO;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Android.Tests;

public sealed class SharedStorageTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    private void RunAs(string identifier) => Application.PersistentDataPath = Path.Combine(world.Host.DataDir, identifier);

    [Fact]
    public void TwoProgramsOfTheMakerSeeEachOthersValues()
    {
        RunAs("com.maker.first");
        var first = new DesktopSharedStorage();
        Assert.Null(first.GetData("vtk_sa_userId"));
        first.SetData("vtk_sa_userId", "guid-1");

        RunAs("com.maker.second");
        var second = new DesktopSharedStorage();
        Assert.Equal("guid-1", second.GetData("vtk_sa_userId"));
        second.SetData("debug", "on");
        Assert.Equal("guid-1", second.DeleteKey("vtk_sa_userId"));
        Assert.Equal("", second.DeleteKey("vtk_sa_userId"));

        RunAs("com.maker.first");
        Assert.Null(first.GetData("vtk_sa_userId"));
        Assert.Equal("on", first.GetData("debug"));
        Assert.Equal(Path.Combine(world.Host.DataDir, DesktopSharedStorage.FileName), DesktopSharedStorage.FilePath);
    }

    [Fact]
    public void ADamagedFileIsKeptAsideReportedAndStartsEmpty()
    {
        RunAs("com.maker.first");
        File.WriteAllText(DesktopSharedStorage.FilePath, "{ not json");
        var storage = new DesktopSharedStorage();
        Assert.Null(storage.GetData("k"));
        Assert.Contains(world.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        Assert.True(File.Exists(DesktopSharedStorage.FilePath + ".corrupt"));
        storage.SetData("k", "v");
        Assert.Equal("v", new DesktopSharedStorage().GetData("k"));
    }
}
