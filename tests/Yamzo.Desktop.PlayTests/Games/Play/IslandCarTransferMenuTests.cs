using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play.Plays;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>
/// The island car played by a child to its fanfares, where the car rolls to its stop, and on to the transfer menu: each
/// menu that opens is reported once, with the edition's own event. In the second edition the game is played twice (the
/// menu's replay), so the second time the rate-us question comes between the fanfares and the menu; in the languages
/// the second edition was played in.
/// </summary>
// Two or three games played to their fanfares in each.
[LongWindowTest(3)]
public class IslandCarTransferMenuTests
{
    private const int W = 1280, H = 720;
    private const string Game = "ISLAND_CAR";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [WindowTheory]
    [InlineData("en")]
    [InlineData("ar")]
    [InlineData("de")]
    public void InTheSecondEditionEachMenuAfterTheFanfaresIsReportedWithOrWithoutTheRateUsQuestion(string lang)
    {
        using var display = new XvfbSession(1920, 1080);
        using var run = new ProgramRun();
        string shots = TestShots.Folder("island-car-transfer-menu", "second-" + lang);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", lang });
        var child = new ChildPlayer(program, shots, 60);
        OpenOnTheSecondMap(program, Game);
        PlayTwice(program, run, child, new IslandCarPlay());
        Assert.True(Count(run) == 2, string.Join("\n", Events(run)));
    }

    /// <summary>As the games were played one after another: the game before the island car on the map is played twice,
    /// the rate-us question closes over its second end, and the menu's own next game brings the island car.</summary>
    [WindowTheory]
    [InlineData("en")]
    [InlineData("ar")]
    public void InTheSecondEditionTheMenuAfterTheIslandCarThatFollowedTheRateUsQuestionIsReported(string lang)
    {
        string before = new JellyRopePlay().Scene;
        using var display = new XvfbSession(1920, 1080);
        using var run = new ProgramRun();
        string shots = TestShots.Folder("island-car-transfer-menu", "after-rate-us-" + lang);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", lang });
        var child = new ChildPlayer(program, shots, 60);
        OpenOnTheSecondMap(program, before);
        PlayTwice(program, run, child, new JellyRopePlay());

        // The menu's next game comes by itself.
        child.PlayFromItsStart(Game);
        child.PlayUntilTheFanfares(new IslandCarPlay());
        Assert.NotEmpty(child.WaitForTransferMenu(Game));
        WaitForReports(program, run, 3, Game);
        Assert.True(Count(run) == 3, string.Join("\n", Events(run)));
    }

    [WindowFact]
    public void InTheFirstEditionTheMenuAfterTheFanfaresIsReported()
    {
        using var display = new XvfbSession(1920, 1080);
        using var run = new ProgramRun();
        string shots = TestShots.Folder("island-car-transfer-menu", "first");
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--lang", "en" });
        var child = new ChildPlayer(program, shots, 60);
        child.WaitForMap();
        child.OpenFromMap(Game);
        child.PlayUntilTheFanfares(new IslandCarPlay());
        Assert.NotEmpty(child.WaitForTransferMenu(Game));
        program.Until(() => Count(run, "app_gp_openTransferMenu") >= 1, TimeSpan.FromSeconds(10), "report of the opened menu");
        program.RunFor(1);
        Assert.True(Count(run, "app_gp_openTransferMenu") == 1, string.Join("\n", Events(run)));
    }

    /// <summary>The second edition's map pulled along until the game's icon rests on the screen, and a tap on it.</summary>
    private static void OpenOnTheSecondMap(ControlledProgram program, string game)
    {
        string icon = "Icons/" + game;
        program.Until(() => program.ActiveScene == "DefaultMap" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0
            && program.Find("NavigationButtonsManager(Clone)/Back/Art").SingleOrDefault() is { } back && back.InsideScreen(W, H)
            && program.Find(icon).Count == 1, Wait, "the map with its icons and buttons");
        program.Until(() =>
        {
            if (program.Find(icon).Single().InsideScreen(W, H)) return true;
            program.Drag(new Vector2(W - 200, H / 2), new Vector2(200, H / 2), 20);
            return false;
        }, TimeSpan.FromSeconds(120), $"the icon of {game} on the screen");
        program.UntilInPlace(icon, Wait, $"the icon of {game} at rest");
        program.Tap(program.Find(icon).Single().Centre);
    }

    /// <summary>The game played to its menu, replayed from there and played to its menu again: the second finished game
    /// asks for a rating first, which the child's parent closes. Each menu is reported as it opens.</summary>
    private static void PlayTwice(ControlledProgram program, ProgramRun run, ChildPlayer child, GamePlay play)
    {
        for (int round = 1; round <= 2; round++)
        {
            child.PlayFromItsStart(play.Scene);
            child.PlayUntilTheFanfares(play);
            Assert.NotEmpty(child.WaitForTransferMenu(play.Scene));
            WaitForReports(program, run, round, $"{play.Scene} round {round}");
            if (round == 1) Replay(program);
        }
        Assert.True(child.Log.Contains("Dialog/Close", StringComparison.Ordinal), "no rate-us question came before the second menu:\n" + child.Log);
    }

    /// <summary>The menu's replay, before its next game comes by itself; then the same game again.</summary>
    private static void Replay(ControlledProgram program)
    {
        const string replay = "NavigationButtonsManager(Clone)/Reload";
        program.UntilInPlace(replay + "/Art", Wait, "the replay button in the end-of-game layout");
        var game = program.ActiveScene;
        program.Tap(program.Find(replay).Single().Centre);
        program.Until(() => program.ActiveScene == game && program.Find("TransferMenu(Clone)").Count == 0, Wait, $"{game} again");
    }

    private static void WaitForReports(ControlledProgram program, ProgramRun run, int count, string after) =>
        program.Until(() => Count(run) >= count, TimeSpan.FromSeconds(10), $"report of the opened menu after {after} (reports: {Count(run)} of {count})");

    private static int Count(ProgramRun run) => Count(run, "app_ia_OpenTransfer");

    /// <summary>The run's analytics lines so far (read beside the program, which appends to them).</summary>
    private static List<string> Events(ProgramRun run)
    {
        var lines = new List<string>();
        foreach (var file in Directory.EnumerateFiles(run.DataDir, "analytics.jsonl", SearchOption.AllDirectories))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line) lines.Add(line);
        }
        return lines;
    }

    private static int Count(ProgramRun run, string name) => Events(run).Count(l => l.Contains("\"" + name + "\"", StringComparison.Ordinal));
}
