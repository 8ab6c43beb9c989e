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
        var said = (output + "\n" + errors).Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
        Assert.DoesNotContain(said, l => l.Contains("error:", StringComparison.OrdinalIgnoreCase) || l.Contains("warning:", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(said, l => Regex.IsMatch(l, "</?color", RegexOptions.IgnoreCase));
    }
}
