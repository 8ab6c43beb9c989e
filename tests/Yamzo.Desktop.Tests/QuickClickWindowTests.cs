using System;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>A slow machine's program: a tap pressed and let go while the program waits between two frames still
/// opens the game under it.</summary>
public class QuickClickWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void AClickPressedAndLetGoBetweenTwoFramesOpensTheGameUnderIt()
    {
        const int w = 960, h = 540;
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        // Two frames a second: each frame ends waiting half a second, and the click's press and release both come in one
        // such wait.
        using var program = new ControlledProgram(run, display.DisplayName, w, h, 2, new[] { "--lang", "en" });
        using var window = new XWindowShots(display.DisplayName, "Yamzo", Wait);
        program.Until(() => program.ActiveScene == "ICONS" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0
            && program.Find("Strip/CurIconsHolder/*/0S").Count == 1, Wait, "the map uncovered");
        var tile = program.Find("Strip/CurIconsHolder/*/0S")[0];
        // The control channel's positions run up from the bottom, the window's down from the top.
        window.Click((int)tile.Centre.X, h - (int)tile.Centre.Y);
        program.Until(() => program.ActiveScene == ChildPlayer.Catalogue[0], Wait, "the first game opened by the click");
    }
}
