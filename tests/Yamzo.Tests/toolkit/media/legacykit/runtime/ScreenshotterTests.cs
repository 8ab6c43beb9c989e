/*
 * Checks the screen flash after Screenshotter grabs a frame, at 0.05 s per frame. Flash triggers
 * one grab and samples the overlay and the camera after each later frame, and the tests compare
 * the whole sequence.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public sealed class ScreenshotterTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.05f);

    public void Dispose() => host.Dispose();

    /// <summary>Per rendered frame after the grab: overlay amount and whether the scene was hidden.</summary>
    private List<(float Amount, bool Hidden)> Flash(int minFrames, int frames)
    {
        var camera = host.Add<Camera>("Camera");
        var shooter = camera.SceneObject.AddComponent<Screenshotter>();
        shooter.flash_min_frames = minFrames;
        host.Step();
        shooter.GrabFrame("shot.png", true);
        var seen = new List<(float, bool)>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // A far clip plane below 0.1 is how a hidden scene shows itself: the camera then draws
            // almost nothing.
            seen.Add((MathF.Round(shooter.OverlayAmount, 3), camera.FarClipPlane < 0.1f));
        }
        return seen;
    }

    [Fact]
    public void GrabGivesPlainFramesThenALinearFade()
    {
        var seen = Flash(2, 5);
        // The third frame shows 0.333, just as it does without plain frames: the fade's clock runs
        // from the grab, and plain frames cover its start instead of delaying it.
        Assert.Equal(new List<(float, bool)> { (1f, true), (1f, true), (0.333f, false), (0f, false), (0f, false) }, seen);
    }

    [Fact]
    public void WithoutPlainFramesOnlyTheFadeShows()
    {
        var seen = Flash(0, 4);
        // Each 0.05 s frame takes off a third, so the fade lasts 0.15 s.
        Assert.Equal(new List<(float, bool)> { (1f, false), (0.667f, false), (0.333f, false), (0f, false) }, seen);
    }

    [Fact]
    public void EncodingDoesNothing()
    {
        var shooter = host.Add<Screenshotter>("Camera");
        shooter.ScreenshotEncode();
        Assert.Equal(0, Screenshotter.ScreenshotEncodingState);
    }
}
