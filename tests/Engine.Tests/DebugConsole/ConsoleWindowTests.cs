/*
 * Drives the debug console as a user would: commands are registered by path, run from text or from
 * the drawn window, and judged by their result, the window state and the log. ConsoleWindow is
 * static, so each test opens its own EngineTestHost before touching it and disposes the host at
 * the end. The drawing tests queue clicks and typing on a recording backend, then step the host so
 * that a drawn pass consumes them. PingCommand, CountingView and RegisterSpeed supply the commands
 * and pages under test.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.DebugGui;
using Engine.Testing;
using Xunit;

namespace Engine.DebugConsole.Tests;

public enum SpeedMode { Slow, Fast }

[ConsoleCommand("Tests/Attributed/Ping", Description = "answers", HideConsoleAfterRun = false)]
[ConsoleCommand("Tests/Elsewhere/Ping", Description = "answers here too")]
public sealed class PingCommand : ConsoleCommand
{
    /// <summary>
    /// Static, because the tests never hold the command instance. It outlives a host, so a test
    /// must zero it before counting.
    /// </summary>
    public static int Runs;

    public override void Execute(CommandArguments arguments) => Runs++;
}

public class ConsoleWindowTests
{
    /// <summary>
    /// Holds the arguments of the latest run in declared order. Tests empty it before a run, so an
    /// empty list afterwards proves that the handler was not called.
    /// </summary>
    private static List<object?> ranWith = new();

    /// <summary>
    /// One required parameter followed by three optional ones of different types, so a single
    /// command covers conversion, defaults and the limit of four arguments.
    /// </summary>
    private static void RegisterSpeed() =>
        ConsoleWindow.Register("Tools/Set Speed", "sets the speed", a => ranWith = Enumerable.Range(0, a.Count).Select(i => a[i]).ToList(),
            CommandParameter.Of<int>("count"),
            CommandParameter.WithDefault("factor", 1f, "how much faster"),
            CommandParameter.WithDefault("loud", false),
            CommandParameter.WithDefault("mode", SpeedMode.Slow));

    /// <summary>
    /// Omitted arguments take their defaults: "3" alone gives 3, 1, False, Slow. Paths and enum
    /// names ignore case, repeated blanks count as one, and 0.5e1 reads as 5. An enum must be given
    /// by name, so "1" is refused, and a comma is not a decimal point. In failing rows the last
    /// value is a part of the message.
    /// </summary>
    [Theory]
    [InlineData("Tools/Set Speed 3", true, "3|1|False|Slow")]
    [InlineData("tools/set speed 3 2.5 on fast", true, "3|2.5|True|Fast")]
    [InlineData("Tools/Set Speed  -4   0.5e1 0 Slow", true, "-4|5|False|Slow")]
    [InlineData("Tools/Set Speed \"7\"", true, "7|1|False|Slow")]
    [InlineData("Tools/Set Speed", false, "'count' (int) is missing")]
    [InlineData("Tools/Set Speed x", false, "'x' is not a valid int for 'count'")]
    [InlineData("Tools/Set Speed 1 2,5", false, "'2,5' is not a valid float for 'factor'")]
    [InlineData("Tools/Set Speed 1 NaN", false, "'NaN' is not a valid float")]
    [InlineData("Tools/Set Speed 1 1 maybe", false, "'maybe' is not a valid bool")]
    [InlineData("Tools/Set Speed 1 1 1 Medium", false, "one of Slow, Fast")]
    [InlineData("Tools/Set Speed 1 1 1 1", false, "'1' is not a valid SpeedMode")]
    [InlineData("Tools/Set Speed 1 1 1 Fast extra", false, "at most 4 argument(s)")]
    [InlineData("Tools/Set Speed 1 \"open", false, "Unterminated quote")]
    [InlineData("Tools/Set Speeds 1", false, "No console command matches")]
    [InlineData("", false, "No command given")]
    public void ACommandLineIsParsedToTheDeclaredParameters(string line, bool ok, string expected)
    {
        using var host = new EngineTestHost();
        RegisterSpeed();
        ranWith = new();
        var result = ConsoleWindow.Run(line);
        Assert.Equal(ok, result.Success);
        // The invariant culture keeps 2.5 from printing as "2,5" on machines with other regional
        // settings.
        if (ok) Assert.Equal(expected, string.Join("|", ranWith.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture))));
        else
        {
            Assert.Contains(expected, result.Message);
            Assert.Empty(ranWith);
            // A refused line is also kept as the last result, not only returned.
            Assert.Equal(result, ConsoleWindow.LastResult);
        }
    }

    [Fact]
    public void TheLongestMatchingPathWinsAndQuotedArgumentsKeepBlanks()
    {
        using var host = new EngineTestHost();
        string? got = null;
        int shortRuns = 0;
        ConsoleWindow.Register("Tools/Force", "", _ => shortRuns++, CommandParameter.WithDefault("what", ""));
        ConsoleWindow.Register("Tools/Force LogError", "", a => got = a.Get<string>("text"), CommandParameter.Of<string>("text"));
        // Unescaped from C#, the argument typed is "a \"b\" c": the outer quotes hold the blanks
        // together and each backslash keeps an inner quote as text.
        Assert.True(ConsoleWindow.Run("Tools/Force LogError \"a \\\"b\\\" c\"").Success);
        Assert.Equal("a \"b\" c", got);
        Assert.True(ConsoleWindow.Run("Tools/Force LogErrorX").Success);   // not a word boundary: the shorter command with an argument
        Assert.Equal(1, shortRuns);
    }

    /// <summary>
    /// Each action runs only inside the test, after "A/B" is registered there; the messages about
    /// existing commands and folders depend on that. The lower-case row shows that paths clash
    /// regardless of case. Parameters are built inside the lambdas, so a throw from their
    /// constructor is caught as well.
    /// </summary>
    public static IEnumerable<object[]> BadRegistrations() => new[]
    {
        new object[] { (Action)(() => ConsoleWindow.Register("A/B", "", _ => { })), "already has a command" },
        new object[] { (Action)(() => ConsoleWindow.Register("a/b", "", _ => { })), "already has a command" },
        new object[] { (Action)(() => ConsoleWindow.Register("A/B/C", "", _ => { })), "inside the command" },
        new object[] { (Action)(() => ConsoleWindow.Register("A", "", _ => { })), "already a folder" },
        new object[] { (Action)(() => ConsoleWindow.Register("A//C", "", _ => { })), "empty segment" },
        new object[] { (Action)(() => ConsoleWindow.Register(" ", "", _ => { })), "needs a path" },
        new object[] { (Action)(() => ConsoleWindow.Register("X", "", _ => { }, CommandParameter.Of<int>("n"), CommandParameter.Of<int>("N"))), "two parameters" },
        new object[] { (Action)(() => ConsoleWindow.Register("X", "", _ => { }, CommandParameter.WithDefault("n", 1), CommandParameter.Of<int>("m"))), "follows an optional" },
        new object[] { (Action)(() => ConsoleWindow.Register("X", "", _ => { }, new CommandParameter("v", typeof(DateTime)))), "cannot be of type DateTime" },
        new object[] { (Action)(() => ConsoleWindow.Register("X", "", _ => { }, new CommandParameter("has blank", typeof(int)))), "not a parameter name" },
    };

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public void BadRegistrationsAreRefusedWithTheReason(Action register, string reason)
    {
        using var host = new EngineTestHost();
        ConsoleWindow.Register("A/B", "", _ => { });
        // ThrowsAny also accepts types derived from ArgumentException, so the message carries the
        // real check.
        var e = Assert.ThrowsAny<ArgumentException>(register);
        Assert.Contains(reason, e.Message);
        // A refused registration must leave nothing behind: only "A/B" remains.
        Assert.Single(ConsoleWindow.Commands);
    }

    [Fact]
    public void HelpListsUsageAndDescriptionsAndFoldersListTheirLevel()
    {
        using var host = new EngineTestHost();
        RegisterSpeed();
        ConsoleWindow.Register("Tools/CrashReport/Force LogError", "logs three lines", _ => { });
        ConsoleWindow.Register("Yamzo/FinishGame", "", _ => { });
        var help = ConsoleWindow.HelpText("Tools");
        // Angle brackets mark a required parameter and square brackets an optional one, each with
        // its type.
        Assert.Contains("Tools/Set Speed <count:int> [factor:float] [loud:bool] [mode:SpeedMode] - sets the speed", help);
        Assert.Contains("    factor: how much faster", help);
        Assert.Contains("Tools/CrashReport/Force LogError - logs three lines", help);
        Assert.DoesNotContain("Yamzo", help);
        var (folders, commands) = ConsoleWindow.ListFolder("Tools");
        // Only the next level is listed: the deeper command shows up as its folder, and titles
        // leave out the folder path.
        Assert.Equal(new[] { "CrashReport" }, folders);
        Assert.Equal(new[] { "Set Speed" }, commands.Select(c => c.Title));
        Assert.Equal(new[] { "Tools", "Yamzo" }, ConsoleWindow.ListFolder("").Folders);
        Assert.Throws<ArgumentException>(() => ConsoleWindow.OpenFolder("Nope"));
    }

    [Fact]
    public void TheLogViewKeepsTheNewestEngineLinesUpToItsCapacity()
    {
        using var host = new EngineTestHost();
        host.Step();
        ConsoleWindow.Log.Capacity = 3;
        EngineLog.Info("one");
        EngineLog.Warning("two");
        EngineLog.Error("three");
        EngineLog.Info("four");
        EngineLog.Exception(new InvalidOperationException("five"));
        var kept = ConsoleWindow.Log.Snapshot();
        Assert.Equal(new[] { "three", "four", "InvalidOperationException: five" }, kept.Select(e => e.Message));
        Assert.Equal(new[] { true, false, true }, kept.Select(e => e.IsError));
        // Total counts the dropped lines too: five were logged, three are kept.
        Assert.Equal(5, ConsoleWindow.Log.Total);
        // Lowering the capacity drops the oldest lines at once, without waiting for the next one.
        ConsoleWindow.Log.Capacity = 2;
        Assert.Equal(new[] { "four", "InvalidOperationException: five" }, ConsoleWindow.Log.Snapshot().Select(e => e.Message));
        Assert.Throws<ArgumentOutOfRangeException>(() => ConsoleWindow.Log.Capacity = 0);
    }

    [Fact]
    public void TheLogStillListensAfterTheEngineIsResetBetweenWorlds()
    {
        // The braces dispose the first host before the second is created, so the static console
        // goes through a reset between them.
        using (var first = new EngineTestHost()) { first.Step(); EngineLog.Info("old world"); }
        using var host = new EngineTestHost();
        Assert.Equal(0, ConsoleWindow.Log.Count);
        host.Step();
        EngineLog.Info("new world");
        Assert.Equal(new[] { "new world" }, ConsoleWindow.Log.Snapshot().Select(e => e.Message));
    }

    /// <summary>
    /// The console hides only when the flag is set, keep-open is off and the run succeeded.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]    // hides after the run
    [InlineData(true, true, false, true)]      // keep-open wins
    [InlineData(false, false, false, true)]    // the command asks to stay open
    [InlineData(true, false, true, true)]      // a failed run stays open to show the error
    public void KeepOpenAndTheCommandsFlagDecideWhetherTheConsoleHides(bool hideFlag, bool keepOpen, bool fails, bool openAfter)
    {
        using var host = new EngineTestHost();
        var c = ConsoleWindow.Register("Tools/Do", "", _ => { if (fails) throw new InvalidOperationException("broken"); });
        // The flag is set after registration, so the console must read it from the description
        // when the command runs.
        c.Description.HideConsoleAfterRun = hideFlag;
        ConsoleWindow.KeepOpen = keepOpen;
        ConsoleWindow.Show();
        // An exception in the handler comes back as a failed result instead of reaching the
        // caller, and its text must still reach the error log.
        var result = ConsoleWindow.Execute("Tools/Do");
        Assert.Equal(!fails, result.Success);
        Assert.Equal(openAfter, ConsoleWindow.IsOpen);
        if (fails) Assert.Contains(EngineLog.Errors, e => e.Contains("broken"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F1TogglesTheConsoleOnlyInDebugBuilds(bool debug)
    {
        using var host = new EngineTestHost();
        Application.IsDebugBuild = debug;
        host.Step();
        host.PressKey(KeyCode.F1);
        host.Step();
        Assert.Equal(debug, ConsoleWindow.IsOpen);
        host.Step(2);
        Assert.Equal(debug, ConsoleWindow.IsOpen);   // held or released, one press toggles once
        host.PressKey(KeyCode.F1);
        host.Step();
        // False in both cases: in a debug build the second press closes the console, otherwise it
        // was never open.
        Assert.False(ConsoleWindow.IsOpen);
    }

    /// <summary>
    /// A page that counts how often it is prepared and how often its button is pressed.
    /// </summary>
    private sealed class CountingView : ConsoleView
    {
        public int Prepared;
        public readonly ConsoleCategory Actions;
        public int Pressed;

        public CountingView() : base("Counting")
        {
            Actions = AddCategory("Actions");
            // The button closes the views and hides the console from its own handler, so the page
            // disappears while it is still being drawn, and the drawing code must cope with that.
            Actions.AddButton("FinishGame", _ => { Pressed++; ConsoleWindow.CloseAllViews(); ConsoleWindow.Hide(); }, "action");
        }

        public override void OnPrepareToShow() => Prepared++;
    }

    [Fact]
    public void APageCommandKeepsTheConsoleOpenAndItsButtonRunsFromTheDrawnPage()
    {
        using var host = new EngineTestHost();
        var view = new CountingView();
        var cmd = ConsoleWindow.Register("Yamzo/FinishGame", "", _ =>
        {
            // The flag is cleared from inside the running handler, and this same run must already
            // obey it.
            ConsoleWindow.Find("Yamzo/FinishGame")!.Description.HideConsoleAfterRun = false;
            ConsoleWindow.PushView(view);
        });
        ConsoleWindow.Show();
        Assert.True(ConsoleWindow.Run("Yamzo/FinishGame").Success);
        Assert.True(ConsoleWindow.IsOpen);
        Assert.Same(view, ConsoleWindow.CurrentView);
        Assert.Equal(1, view.Prepared);

        // The full name is needed because DebugGui alone would mean the namespace here, not the
        // class inside it.
        var gui = (RecordingDebugGui)Engine.DebugGui.DebugGui.Backend;
        host.Step();
        var texts = gui.Calls.Select(c => c.Kind + ":" + c.Text).ToList();
        Assert.Contains("Window:Debug Console", texts);
        Assert.Contains("Label:Counting", texts);
        Assert.Contains("Button:  [action] FinishGame", texts);
        // Only queues the click; the button reacts when the next step draws a button with exactly
        // this label, including its leading blanks.
        gui.Click("  [action] FinishGame");
        host.Step();
        Assert.Equal(1, view.Pressed);
        Assert.False(ConsoleWindow.IsOpen);
        Assert.Empty(ConsoleWindow.Views);
        int passes = gui.Frames;
        host.Step();
        Assert.Equal(passes, gui.Frames);   // closed: the console asks for no pass at all
    }

    [Fact]
    public void TheDrawnListRunsCommandsWithTypedArgumentsAndOpensFolders()
    {
        using var host = new EngineTestHost();
        RegisterSpeed();
        ConsoleWindow.KeepOpen = true;
        ConsoleWindow.Show();
        var gui = (RecordingDebugGui)Engine.DebugGui.DebugGui.Backend;
        gui.Click("Tools /");
        host.Step();
        Assert.Equal("Tools", ConsoleWindow.CurrentFolder);
        ranWith = new();
        // The argument field is addressed by "args:" and the command's full path, while the button
        // below uses only the title.
        gui.Type("args:Tools/Set Speed", "9 2");
        gui.Click("Set Speed");
        host.Step(2);
        // The values are compared as objects, so the types must match too: 9 as an int and 2
        // converted to a float. The last two are defaults.
        Assert.Equal(new object?[] { 9, 2f, false, SpeedMode.Slow }, ranWith);
        gui.Click("< Up");
        host.Step(2);
        Assert.Equal("", ConsoleWindow.CurrentFolder);
        // No click is left waiting, so each queued label was really found and pressed.
        Assert.Equal(0, gui.PendingClicks);
    }

    [Fact]
    public void PagesStackAndTheUncoveredPageIsPreparedAgain()
    {
        using var host = new EngineTestHost();
        var a = new CountingView();
        var b = new CountingView();
        ConsoleWindow.PushView(a);
        ConsoleWindow.PushView(b);
        Assert.True(ConsoleWindow.PopView());
        Assert.Same(a, ConsoleWindow.CurrentView);
        // Once when it was pushed and once more when popping b uncovered it.
        Assert.Equal(2, a.Prepared);
        var row = a.AddText("first\nsecond", resizable: true);
        Assert.True(row.Remove());
        Assert.False(row.Remove());
        // A category placed inside itself would nest without end when drawn.
        Assert.Throws<InvalidOperationException>(() => a.Actions.Add(a.Actions));
        ConsoleWindow.CloseAllViews();
        Assert.False(ConsoleWindow.PopView());
    }

    [Fact]
    public void AttributedCommandClassesAreFoundInAnAssembly()
    {
        using var host = new EngineTestHost();
        PingCommand.Runs = 0;
        // The count is of command classes, not paths: the one class carries two.
        Assert.Equal(1, ConsoleWindow.RegisterCommands(typeof(PingCommand).Assembly));
        var ping = ConsoleWindow.Find("Tests/Attributed/Ping")!;
        Assert.Equal("answers", ping.Description.Text);
        ConsoleWindow.Show();
        Assert.True(ConsoleWindow.Execute("Tests/Attributed/Ping").Success);
        Assert.Equal(1, PingCommand.Runs);
        // Still open because this path sets HideConsoleAfterRun to false.
        Assert.True(ConsoleWindow.IsOpen);
        Assert.Contains("takes no arguments", ConsoleWindow.Run("Tests/Attributed/Ping now").Message);
        // A second path: the same command, with that path's own description and flag.
        var elsewhere = ConsoleWindow.Find("Tests/Elsewhere/Ping")!;
        // That attribute leaves the flag out, so true is its default.
        Assert.Equal(("answers here too", true), (elsewhere.Description.Text, elsewhere.Description.HideConsoleAfterRun));
        Assert.Equal(("Tests/Attributed/Ping", false), (ping.Path, ping.Description.HideConsoleAfterRun));
        Assert.True(ConsoleWindow.Execute("Tests/Elsewhere/Ping").Success);
        // Two, not three: the call with the extra argument was refused before the command ran.
        Assert.Equal(2, PingCommand.Runs);
    }
}
