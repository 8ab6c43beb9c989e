/*
 * Tests the two answers to "is this application installed?": ApplicationInstallInfo, which asks
 * the system, and SimulatedApplicationInfo, which is told what to say. The last test checks that
 * the container binder can put either of them behind IApplicationInstallInfo.
 */
using System;
using Engine;
using Engine.External;
using Engine.External.Android;
using Engine.Injection;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.SystemInfo.Tests;

public sealed class ApplicationInstallInfoTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("", false)]
    [InlineData("com.nobody.app", false)]
    [InlineData("com.friend.app", true)]
    public void TheDeviceAnswersThroughTheSystemQueries(string applicationId, bool installed)
    {
        // Replaces the system's list of programs, so the result does not depend on the machine
        // running the test.
        DesktopSettings.Override("system.installedPrograms", new[] { "com.friend.app" });
        Assert.Equal(installed, new ApplicationInstallInfo().IsInstalled(applicationId));
    }

    [Fact]
    public void SimulatedAnswers()
    {
        // With everything installed even an empty identifier gets true, unlike the real query.
        // With no arguments nothing is installed.
        Assert.True(new SimulatedApplicationInfo(allApplicationsInstalled: true).IsInstalled(""));
        Assert.False(new SimulatedApplicationInfo().IsInstalled("a.b"));
        var some = new SimulatedApplicationInfo(new[] { "a.b" });
        Assert.True(some.IsInstalled("a.b"));
        Assert.False(some.IsInstalled("a.c"));
    }

    [Theory]
    [InlineData(false, typeof(ApplicationInstallInfo))]
    [InlineData(true, typeof(SimulatedApplicationInfo))]
    public void TheBinderPutsOneInstanceUnderItsInterfaceAndItself(bool simulated, Type expected)
    {
        var container = new DiContainer();
        var binder = container.DiApplicationInstallInfo();
        // The bind methods return their own binder, so calls can be chained.
        Assert.Same(binder, simulated ? binder.BindSimulatedApplicationInfo() : binder.BindInstalledInfo());
        var info = container.Resolve<IApplicationInstallInfo>();
        Assert.IsType(expected, info);
        // One shared instance: resolving by interface or by concrete type must not create a second
        // object.
        Assert.Same(info, container.Resolve(expected));
    }
}
