using System;
using System.IO;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Parents;

/// <summary>
/// The start of a session that the stored counters name, in each edition: the program starts on a data folder whose
/// counters say two starts have gone by, and the parents' survey comes in front of the screen before the child can
/// play; put off, it goes and the screen is the child's again. Shots land in the run's start-of-session folder (TestShots).
/// </summary>
public class StartOfSessionSurveyWindowTests
{
    private const int W = 1280, H = 720;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static readonly string Shots = TestShots.Folder("start-of-session");

    /// <summary>The preference file after two starts, as each edition stores its counters.</summary>
    private const string FirstAfterTwoStarts =
        "{\"first/Roror/MeetingFormsCounters\":{\"string\":\"{\\\"Game\\\":{\\\"Requests\\\":0,\\\"Shows\\\":0},\\\"Start\\\":{\\\"Requests\\\":2,\\\"Shows\\\":0}}\"},"
        + "\"first/Roror/MeetingShownAtLeastOnce\":{\"int\":1}}";

    private const string SecondAfterTwoStarts =
        "{\"second/ApplicationLaunches\":{\"int\":2},\"second/MeetingFirstFirstShow\":{\"int\":1},\"second/MeetingFirstShow\":{\"int\":-1},"
        + "\"second/MeetingNextShow\":{\"int\":5},\"second/MeetingMaxShow\":{\"int\":2}}";

    private static bool Cream(SKColor c) => Near(c, 0xFF, 0xF4, 0xDC, 14);

    private static bool StartGreen(SKColor c) => Near(c, 0x6C, 0xC0, 0x4A, 40);

    private static bool Sky(SKColor c) => Near(c, 0xDF, 0xF1, 0xFB, 14);

    [WindowTheory]
    [InlineData("first", FirstAfterTwoStarts, "ICONS")]
    [InlineData("second", SecondAfterTwoStarts, "DefaultMap")]
    public void TheThirdStartShowsTheParentsSurveyOverTheMapUntilItIsPutOff(string edition, string prefs, string map)
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        Directory.CreateDirectory(Path.Combine(run.DataDir, "config"));
        File.WriteAllText(Path.Combine(run.DataDir, "config", "prefs.json"), prefs);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--edition", edition, "--lang", "en" });

        var start = program.Until(() => program.Find("BaseSurvey(Clone)/START_PAGE/Continue").FirstOrDefault(), Wait, "the survey's welcome");
        Assert.Equal(map, program.ActiveScene);
        start = program.UntilInPlace("BaseSurvey(Clone)/START_PAGE/Continue", Wait, "the survey's start button").Single();
        Assert.True(start.InsideScreen(W, H), "the start button is on the screen");
        // The button is read in the look that is the picture: it breathes in its place.
        var (welcome, buttons) = program.Look("BaseSurvey(Clone)/START_PAGE/Continue", Path.Combine(Shots, edition + "-welcome.png"));
        start = Assert.Single(buttons);
        using (welcome)
        {
            // The welcome's cream panel across the middle of the screen, the green start button on it, and the survey's
            // sky over the map at the top, between the corners.
            double cream = Share(welcome, W / 2 - 300, H / 2 - 120, W / 2 + 300, H / 2 - 100, Cream);
            Assert.True(cream > 0.6, $"the welcome panel's cream covers {cream:P0} of a strip in the middle (see {edition}-welcome.png)");
            double button = Share(welcome, (int)start.Centre.X - 40, H - (int)start.Centre.Y - 10, (int)start.Centre.X + 40, H - (int)start.Centre.Y + 10, StartGreen);
            Assert.True(button > 0.6, $"the start button is green over {button:P0} (see {edition}-welcome.png)");
            double sky = Share(welcome, 200, 10, W - 200, 40, Sky);
            Assert.True(sky > 0.6, $"the survey's sky covers {sky:P0} of the top band (see {edition}-welcome.png)");
        }
        if (edition == "second") Assert.False(SecondEditionWindowTests.ButtonShown(program, "Settings"), "the child's buttons wait for the survey");

        // Put off by the parent: the window goes and the map is the child's.
        program.Tap(program.Find("BaseSurvey(Clone)/START_PAGE/Skip/Picture").Single().Centre);
        program.Until(() => program.Find("BaseSurvey(Clone)").Count == 0, Wait, "the survey gone");
        if (edition == "second") program.Until(() => SecondEditionWindowTests.ButtonShown(program, "Settings"), Wait, "the child's buttons");
        program.RunFor(1.0);
        using var after = program.Picture(Path.Combine(Shots, edition + "-after.png"));
        double green = Share(after, (int)start.Centre.X - 40, H - (int)start.Centre.Y - 10, (int)start.Centre.X + 40, H - (int)start.Centre.Y + 10, StartGreen);
        Assert.True(green < 0.3, $"the start button's green is gone ({green:P0} left, see {edition}-after.png)");
    }
}
