using System;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>The idle rate in a real window: the map left alone slows its loop to the idle rate (or to half of it while
/// only slow motion is drawn), a real pointer press from the window system brings the full rate back, and once the
/// child stops the loop slows again.</summary>
public class IdleRateWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static int Fps(ControlledProgram program) => program.Ask("state").GetProperty("fps").GetInt32();

    private static bool Idle(ControlledProgram program) => Fps(program) is 30 or 15;

    [WindowFact]
    public void TheIdleMapSlowsAndAPressFromTheWindowSystemBringsTheFullRateBack()
    {
        const int w = 960, h = 540;
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, w, h, 60, new[] { "--lang", "en", "--idle-fps", "30" });
        using var window = new XWindowShots(display.DisplayName, "Yamzo", Wait);
        program.Until(() => program.ActiveScene == "ICONS" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0, TimeSpan.FromSeconds(120), "the map");
        program.Until(() => Idle(program), Wait, "the map left alone at the idle rate");

        // A press on the grass below the tiles, where it starts nothing: the loop hears it from the X server.
        program.Until(() =>
        {
            window.Click(w / 2, h - 12);
            return Fps(program) == 60;
        }, Wait, "the full rate after a press");

        program.Until(() => Idle(program), Wait, "the idle rate again once nobody touches the map");
        Assert.Equal("ICONS", program.ActiveScene);
    }
}
