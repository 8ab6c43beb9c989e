using System;
using System.IO;
using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>The second edition's ends of games in a real window: the menu's automatic next game after a game ended
/// with no window, and after the rate-us question a child closes; each finished game's analytics are sent.</summary>
public class SecondEditionEndOfGameWindowTests
{
    private const int W = 1280, H = 720;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void EveryFinishedGameIsReportedWithItsWayOutWhetherOrNotTheRateUsQuestionClosedBeforeTheMenu()
    {
        using var display = new XvfbSession(1920, 1080);
        using var run = new ProgramRun();
        string shots = TestShots.Folder("second-edition-end-of-game");
        Directory.CreateDirectory(shots);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        bool Covered() => program.Find("Fader(Clone)/Canvas/Cover").Count > 0;
        program.Until(() => program.ActiveScene == "DefaultMap" && !Covered() && program.Find("Icons/Sandwich").SingleOrDefault() is { } i
            && i.InsideScreen(W, H), Wait, "the map with the sandwich's icon");
        program.Tap(program.Find("Icons/Sandwich").Single().Centre);

        // The first game ends as it ends itself; the menu's automatic next game follows.
        program.Until(() => program.ActiveScene == "Sandwich" && !Covered(), Wait, "the sandwich uncovered");
        program.UntilInPlace("NavigationButtonsManager(Clone)/Back/Art", Wait, "the game's back button");
        program.Finish();
        // The hero game follows on the map's track; a child plays it to its fanfares.
        const string second = "SUPERHERO";
        var child = new ChildPlayer(program, shots, 60);
        child.PlayFromItsStart(second);
        child.PlayUntilTheFanfares(new Games.Play.Plays.SuperheroPlay());

        // The second finished game asks the parent to rate the program; a child closes the question.
        var close = program.Until(() => program.Find("Dialog/Close").FirstOrDefault(o => o.Rect is not null), Wait, "the rate-us question");
        program.Picture(Path.Combine(shots, "rate-us.png")).Dispose();
        using (var window = new XWindowShots(display.DisplayName, "Yamzo", TimeSpan.FromSeconds(30)))
            window.Click((int)close.Centre.X, H - (int)close.Centre.Y);
        program.Until(() => program.Find("Dialog/Close").Count == 0, Wait, "the rate-us question closed");
        program.Until(() => program.ActiveScene != second, Wait, "the game after " + second);

        // Each finished game is reported once, with the menu's automatic next game as its way out, and each menu once.
        var analytics = Directory.EnumerateFiles(run.DataDir, "analytics.jsonl", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).ToList();
        var finished = analytics.Where(l => l.Contains("\"app_gp_miniGameFinish\"", StringComparison.Ordinal)).ToList();
        Assert.True(finished.Count == 2, string.Join("\n", analytics));
        Assert.Contains("\"minigame\":\"Sandwich\"", finished[0], StringComparison.Ordinal);
        Assert.Contains("\"minigame\":\"" + second + "\"", finished[1], StringComparison.Ordinal);
        Assert.All(finished, l => Assert.Contains("\"action\":\"autoNext\"", l, StringComparison.Ordinal));
        Assert.Equal(2, analytics.Count(l => l.Contains("\"app_ia_OpenTransfer\"", StringComparison.Ordinal)));
    }
}
