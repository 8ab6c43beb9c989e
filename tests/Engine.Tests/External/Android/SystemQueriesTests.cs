/*
 * Checks the desktop answers to system questions: installed programs, screen density, locale tags
 * and the install referrer. The tests write settings first and then build the object they ask;
 * only the referrer needs frames to pass.
 */
using System;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Android.Tests;

public sealed class SystemQueriesTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The setting is a comma-separated list, and "*" stands for any name except the empty one.
    /// OpenApp follows the same answer, and only a successful opening is added to Launched.
    /// </summary>
    [Theory]
    [InlineData("com.a,com.b", "com.b", true)]
    [InlineData("com.a,com.b", "com.c", false)]
    [InlineData("*", "com.any", true)]
    [InlineData("*", "", false)]
    public void InstalledProgramsComeFromTheSettings(string installed, string package, bool expected)
    {
        ExternalTestWorld.Set(("system.installedPrograms", installed));
        var system = new DesktopSystemQueries();
        Assert.Equal(expected, system.AppIsInstalled(package));
        Assert.Equal(expected, system.OpenApp(package));
        Assert.Equal(expected ? 1 : 0, system.Launched.Count);
    }

    /// <summary>
    /// A setting of 0 or empty text falls back to the screen's 120, and 300 overrides it. The value
    /// 0.5 is neither used nor replaced by the screen's density: the answer is then 160.
    /// </summary>
    [Theory]
    [InlineData("0", 120f, 120f)]
    [InlineData("", 120f, 120f)]
    [InlineData("300", 120f, 300f)]
    [InlineData("0.5", 120f, 160f)]
    public void TheDensityIsTheSettingOrTheScreens(string setting, float screenDpi, float expected)
    {
        ExternalTestWorld.Set(("system.dpi", setting));
        Screen.Dpi = screenDpi;
        Assert.Equal(expected, new DesktopSystemQueries().Dpi);
    }

    [Theory]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("sr_RS@latin", "sr-Latn-RS")]
    [InlineData("de", "de")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    public void PosixLocalesBecomeLanguageTags(string posix, string tag) =>
        Assert.Equal(tag, DesktopSystemQueries.FromPosixLocale(posix));

    /// <summary>
    /// IsDone stays false for two of the three frames. An empty FailReason marks success, and the
    /// link comes back whole, with its separators.
    /// </summary>
    [Fact]
    public void InstallReferrerIsDoneAfterItsLatencyWithTheConfiguredLink()
    {
        ExternalTestWorld.Set(("installReferrer.latencyFrames", "3"), ("installReferrer.link", "utm_source=a&utm_campaign=b"), ("installReferrer.clickTime", "1700000000"));
        var referrer = new DesktopInstallReferrer();
        referrer.ConnectToService();
        world.Step(2);
        Assert.False(referrer.IsDone);
        world.Step();
        Assert.True(referrer.IsDone);
        Assert.Equal("", referrer.FailReason);
        Assert.Equal("utm_source=a&utm_campaign=b", referrer.ReferrerLink);
        Assert.Equal(1700000000L, referrer.ReferrerClickTime);
    }
}
