/*
 * Checks that SplashScreen counts as finished unless Begin has started one whose time still runs,
 * and that stopping it or resetting the engine finishes it.
 */
using System;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class SplashScreenTests : IDisposable
{
    /// <summary>
    /// Four frames of 0.25 s make exactly one second, so the one-second splash is still up after
    /// three steps and over after the fourth.
    /// </summary>
    private readonly EngineTestHost host = new(frameDelta: 0.25f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void WithoutASplashItIsFinishedFromTheFirstFrame()
    {
        Assert.True(SplashScreen.IsFinished);
        host.Step();
        Assert.True(SplashScreen.IsFinished);
    }

    [Fact]
    public void AShownSplashEndsAfterItsRealTimeEvenWithTimeStopped()
    {
        Time.TimeScale = 0f;
        SplashScreen.Begin(1f);
        host.Step(3);
        Assert.False(SplashScreen.IsFinished);
        host.Step();
        Assert.True(SplashScreen.IsFinished);
    }

    [Fact]
    public void StopEndsItAtOnceAndAResetForgetsIt()
    {
        SplashScreen.Begin(10f);
        SplashScreen.Stop();
        Assert.True(SplashScreen.IsFinished);
        SplashScreen.Begin(10f);
        using (new EngineTestHost()) Assert.True(SplashScreen.IsFinished);
    }

    /// <summary>
    /// The duration is checked before anything starts, so a refused call leaves no splash running.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ABadDurationIsRefused(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SplashScreen.Begin(seconds));
        Assert.True(SplashScreen.IsFinished);
    }
}
