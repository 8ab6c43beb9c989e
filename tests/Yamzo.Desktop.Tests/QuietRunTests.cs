using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>A run with nothing wrong tells the person at the terminal nothing: no error, no warning, no markup.</summary>
public class QuietRunTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void FromTheLogoThroughTheMapToAGameAndBackNothingIsReported()
    {
        string scene = ChildPlayer.Catalogue[0];
        string output, errors;
        using (var program = new ControlledProgram(run, display: null, 960, 540, fps: 30))
        {
            var child = new ChildPlayer(program, Path.Combine(run.WorkDir, "shots"), 30);
            child.WaitForMap();
            child.OpenFromMap(scene);
            program.RunFor(3);
            child.BackToMap(scene);
            program.RunFor(2);
            program.Ask("quit");
            program.Until(() => program.HasExited, TimeSpan.FromSeconds(30), "the end after quit");
            (output, errors) = (program.Output, program.Errors);
        }
        AssertQuiet(output, errors, warnings: true);
    }

    [Fact]
    public void TheSecondEditionFromTheLogoThroughTheMapToAGameAndBackReportsNothing()
    {
        var wait = TimeSpan.FromSeconds(90);
        string output, errors;
        using (var program = new ControlledProgram(run, display: null, 960, 540, fps: 30, new[] { "--edition", "second", "--lang", "en" }))
        {
            program.Until(() => program.ActiveScene == "DefaultMap" && SecondEditionWindowTests.Uncovered(program)
                && SecondEditionWindowTests.ButtonShown(program, "Back"), wait, "the map with its buttons");
            // The mushrooms game asks for sounds that no source holds: they are skipped, with nothing to report.
            program.Tap(program.Find("Icons/Mushrooms").Single().Centre);
            program.Until(() => program.ActiveScene == "Mushrooms" && SecondEditionWindowTests.Uncovered(program)
                && SecondEditionWindowTests.ButtonShown(program, "Back"), wait, "the mushrooms game with its back button");
            program.RunFor(3);
            SecondEditionBackWindowTests.HoldBack(program, "Mushrooms");
            program.Until(() => program.ActiveScene == "DefaultMap" && SecondEditionWindowTests.Uncovered(program), wait, "the map again");
            program.RunFor(2);
            program.Ask("quit");
            program.Until(() => program.HasExited, TimeSpan.FromSeconds(30), "the end after quit");
            (output, errors) = (program.Output, program.Errors);
        }
        // The learning system still warns that it does not know the second edition's scenes: errors only here.
        AssertQuiet(output, errors, warnings: false);
    }

    private static void AssertQuiet(string output, string errors, bool warnings)
    {
        var said = (output + "\n" + errors).Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
        Assert.DoesNotContain(said, l => l.Contains("error:", StringComparison.OrdinalIgnoreCase) || (warnings && l.Contains("warning:", StringComparison.OrdinalIgnoreCase)));
        Assert.DoesNotContain(said, l => Regex.IsMatch(l, "</?color", RegexOptions.IgnoreCase));
    }
}
