using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>A run with nothing wrong tells the person at the terminal nothing: no line on standard error and none on
/// standard output besides the control channel's answers, from the logo through games and the parents' side to the
/// end (the counts of repeated lines written at the end included). With --debug the developer notes are there.</summary>
public class QuietRunTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);
    private const string Zone = "ParentZonePrefab(Clone)";
    private const string Settings = "SettingsMenu(Clone)/Tabs/Main";

    // Letter games among them: the learning system types each scene it teaches in. In the order of the map's cards
    // from the first one shown, so that the child's way to them does not pass the cartoons' card (no game tiles).
    private static readonly string[] FirstEditionGames = { "PIZZA", "Letters", "SANDWICH_LETTERS" };
    private static readonly string[] SecondEditionGames = { "Sandwich", "SUPERHERO", "Mushrooms" };

    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void TheFirstEditionFromTheLogoThroughThreeGamesAndTheParentsZoneSaysNothing()
    {
        var (output, errors) = FirstEditionRun(debug: false);
        AssertSilent(output, errors);
    }

    [Fact]
    public void TheSecondEditionFromTheLogoThroughThreeGamesAndTheSettingsSaysNothing()
    {
        var program = new ControlledProgram(run, display: null, 960, 540, fps: 30, new[] { "--edition", "second", "--lang", "en" });
        using (program)
        {
            foreach (var game in SecondEditionGames)
            {
                WaitForSecondMap(program);
                program.Tap(program.Until(() => program.Find("Icons/" + game).SingleOrDefault(i => i.InsideScreen(program.Width, program.Height)),
                    Wait, $"the {game} icon on screen").Centre);
                program.Until(() => program.ActiveScene == game && SecondEditionWindowTests.Uncovered(program)
                    && SecondEditionWindowTests.ButtonShown(program, "Back"), Wait, $"{game} with its back button");
                program.RunFor(3);
                SecondEditionBackWindowTests.HoldBack(program, game);
            }

            // The parents' side of this edition: its settings window, opened from the map and closed again.
            WaitForSecondMap(program);
            program.Tap(program.Until(() => program.Find("NavigationButtonsManager(Clone)/Settings/Art").SingleOrDefault(), Wait, "the settings button").Centre);
            program.Until(() => program.Find(Settings + "/Close").SingleOrDefault(c => c.Width > 10), Wait, "the settings window");
            program.RunFor(1);
            program.Tap(program.Find(Settings + "/Close").Single().Centre);
            program.Until(() => program.Find(Settings + "/Close").Count == 0, Wait, "the settings window closed");
            WaitForSecondMap(program);
            Quit(program);
        }
        AssertSilent(program.Output, program.Errors);
    }

    [Fact]
    public void WithDebugTheDeveloperNotesAreShown()
    {
        var (_, errors) = FirstEditionRun(debug: true);
        // A note only a developer can act on: the analytics service starts before its clients are registered.
        Assert.Contains("There are no analytics clients", errors, StringComparison.Ordinal);
    }

    private (string Output, string Errors) FirstEditionRun(bool debug)
    {
        var extra = debug ? new[] { "--lang", "en", "--debug" } : new[] { "--lang", "en" };
        var program = new ControlledProgram(run, display: null, 960, 540, fps: 30, extra);
        using (program) FirstEditionPlay(program);
        return (program.Output, program.Errors);
    }

    private void FirstEditionPlay(ControlledProgram program)
    {
        var child = new ChildPlayer(program, Path.Combine(run.WorkDir, "shots"), 30);
        child.WaitForMap();
        foreach (var game in FirstEditionGames)
        {
            child.StartAnotherGame();
            child.OpenFromMap(game);
            program.RunFor(3);
            child.BackToMap(game);
        }

        // The parents' zone through its gate, and closed again.
        program.Tap(program.Until(() => program.Find("LeftBar/ParentZone").FirstOrDefault(), Wait, "the parents' zone button").Centre);
        PassGate(program);
        program.Until(() => program.Find(Zone + "/Content/Page/Close").FirstOrDefault(c => c.Width > 30), Wait, "the zone's page");
        program.RunFor(1.5);
        program.Tap(program.Find(Zone + "/Content/Page/Close").Single().Centre);
        program.Until(() => program.Find(Zone + "/Content/Page/Close").Count == 0, Wait, "the zone closed");
        child.WaitForMap();
        Quit(program);
    }

    private static void WaitForSecondMap(ControlledProgram program) =>
        program.Until(() => program.ActiveScene == "DefaultMap" && SecondEditionWindowTests.Uncovered(program)
            && SecondEditionWindowTests.ButtonShown(program, "Back"), Wait, "the map with its buttons");

    private static void PassGate(ControlledProgram program)
    {
        var question = program.Until(() => program.Find("parentalGateUIView(Clone)/questionBanner").FirstOrDefault(q => !string.IsNullOrEmpty(q.Text)),
            Wait, "the parental gate");
        var sum = Regex.Match(question.Text!, @"(\d+)\s*([+\-−])\s*(\d+)");
        Assert.True(sum.Success, $"the gate asks '{question.Text}'");
        int a = int.Parse(sum.Groups[1].Value, CultureInfo.InvariantCulture), b = int.Parse(sum.Groups[3].Value, CultureInfo.InvariantCulture);
        var answer = (sum.Groups[2].Value == "+" ? a + b : a - b).ToString(CultureInfo.InvariantCulture);
        program.Tap(program.Find("parentalGateUIView(Clone)/buttons/*/label").Single(l => l.Text == answer).Centre);
        program.Until(() => program.Find("parentalGateUIView(Clone)/questionBanner").Count == 0, Wait, "the passed gate");
    }

    /// <summary>Ends the program; what it printed, the end's counts of repeated lines included, is read once it is
    /// disposed (which waits for its last output).</summary>
    private static void Quit(ControlledProgram program)
    {
        program.Ask("quit");
        program.Until(() => program.HasExited, TimeSpan.FromSeconds(30), "the end after quit");
        Assert.Equal(0, program.ExitCode);
    }

    private static void AssertSilent(string output, string errors)
    {
        static string[] Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();
        Assert.True(Lines(errors).Length == 0, "standard error:\n" + errors);
        Assert.True(Lines(output).Length == 0, "standard output:\n" + output);
    }
}
