using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.Legacy.ToolKit;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>Both editions' logo scenes hold the logo back, with time stopped, while the system's splash screen shows.</summary>
public sealed class LogoSplashWaitTests
{
    private const float SplashSeconds = 3f;

    /// <summary>The edition's rig as the program starts it (the host is made first and resets the engine).</summary>
    private static (IDisposable Rig, EngineTestHost Host, Action Start) Edition(string edition)
    {
        if (edition == "first")
        {
            var first = new Zoriri.Infrastructure.Flow.Tests.ShellFlowRig();
            return (first, first.Host, first.Start);
        }
        var second = new SecondShellRig();
        return (second, second.Host, second.Start);
    }

    private static string Active => SceneManager.GetActiveScene().Name;

    [Theory]
    [InlineData("first", "ZUVLogo", "Bootstrap")]
    [InlineData("second", "VorlinLogo", "InitializeScene")]
    public void TheLogoWaitsWhileTheSplashShowsThenPlaysInFullAndLeadsToTheMainScene(string edition, string logoScene, string mainScene)
    {
        var (rig, host, start) = Edition(edition);
        using var _ = rig;
        SplashScreen.Begin(SplashSeconds);
        start();
        host.StepUntil(() => Active == logoScene && SceneObjects.Any<WaitForSplashScreen>() is not null);
        var logo = SceneObjects.Any<WaitForSplashScreen>()!.objects.Single()!;
        Assert.Equal("Logo", logo.Name);

        // Well past the logo's own length had it started at once: still held back, time stopped.
        // The splash runs on the real clock: waited for in real time, however many frames that takes.
        host.WaitFor(() => Time.RealtimeSinceStartup >= SplashSeconds - 0.3f, 60);
        Assert.Equal(logoScene, Active);
        Assert.False(logo.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        host.WaitFor(() => SplashScreen.IsFinished && logo.ActiveSelf, 60);
        Assert.Equal(1f, Time.TimeScale);
        float shownAt = Time.RealtimeSinceStartup;
        // The main scene's file is read on a worker thread while the frames step: on a busy machine that outlasts any
        // count of fast frames, so it is waited for on the wall clock.
        host.WaitFor(() => Active == mainScene, 60);
        // The logo's clip (and the first edition's hidden second) and the start delay all ran after the splash.
        Assert.True(Time.RealtimeSinceStartup - shownAt >= 2f, $"the main scene came {Time.RealtimeSinceStartup - shownAt} s after the logo showed");
    }
}
