/*
 * Checks that the cloud dependency check reports the status named in the settings, through a
 * callback two frames later.
 */
using System;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Cloud.Tests;

public sealed class CloudAppTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Null leaves the setting unwritten and tests the default, Available. The text must match the
    /// enum member's spelling exactly as it stands there. An unknown word such as "sometimes" gives
    /// UnavailableOther and also logs an error.
    /// </summary>
    [Theory]
    [InlineData(null, DependencyStatus.Available, false)]
    [InlineData("UnavilableMissing", DependencyStatus.UnavilableMissing, false)]
    [InlineData("sometimes", DependencyStatus.UnavailableOther, true)]
    public void DependencyCheckAnswersTheConfiguredStatusOnALaterFrame(string? setting, DependencyStatus expected, bool reportsError)
    {
        if (setting is not null) ExternalTestWorld.Set(("cloud.dependencyStatus", setting));
        ExternalTestWorld.Set(("cloud.latencyFrames", "2"));
        DependencyStatus? status = null;
        new DesktopCloudApp().CheckAndFixDependencies(s => status = s);
        world.Step();
        Assert.Null(status);
        world.Step();
        Assert.Equal(expected, status);
        Assert.Equal(reportsError, world.Errors.Count > 0);
    }
}
