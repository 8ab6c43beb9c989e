using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child counts the saucer's windows, finds a planet in view with as many foods, and steers to it with a
/// finger held on it (moved after it as it drifts) until the saucer gets there. Such a planet is in view soon after
/// the windows light: a child cannot steer to a planet it cannot see.</summary>
public sealed class SpaceTripPlay : GamePlay
{
    public override string Scene => "SPACE_TRIP";

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        double since = program.Ask("state").GetProperty("time").GetDouble();
        while (true)
        {
            int windows = program.Find("Saucer/Tarelka/Windows/*").Count;
            var saucer = program.Find("Saucer/Body").FirstOrDefault();
            if (windows == 0 || saucer is null)
            {
                program.RunFor(0.3);
                return;
            }
            if (RightPlanet(child, windows, saucer.Centre) is { } planet)
            {
                // Half a second on the planet where it is now; the next look follows it.
                child.Note($"{windows} windows: steer to {planet.Path} at {planet.Centre}");
                program.Drag(planet.Centre, planet.Centre, System.Math.Max(3, child.Fps / 2));
                return;
            }
            if (program.Ask("state").GetProperty("time").GetDouble() > since + 12)
            {
                child.Keep(Scene + "-no-planet");
                Assert.Fail($"no planet with {windows} foods came into view within 12 s of the windows lighting (game in {GameState(program)}, "
                    + $"saucer in {SaucerState(program)}); the planets: {Planets(child)}");
            }
            program.RunFor(0.3);
        }
    }

    private static string? GameState(ControlledProgram program) => StateOf(program, "Game");

    private static string? SaucerState(ControlledProgram program) => StateOf(program, "Saucer");

    private static string? StateOf(ControlledProgram program, string path) =>
        program.Ask("fsm " + path).GetProperty("machines").EnumerateArray().Select(m => m.GetProperty("state").GetString()).FirstOrDefault();

    /// <summary>Every planet with its count of foods and its screen box, for a failure's report.</summary>
    private static string Planets(ChildPlayer child)
    {
        var program = child.Program;
        var counts = program.Find("Body/Foods/*").GroupBy(f => f.Path[..f.Path.LastIndexOf('/')]).ToDictionary(g => g.Key, g => g.Count());
        return string.Join("; ", program.Find("Planets/*/Body").Select(b =>
            $"{b.Path} {counts.GetValueOrDefault(b.Path + "/Foods")} foods {(b.InsideScreen(program.Width, program.Height) ? "in view" : "out")} {b.Rect}"));
    }

    private static ShownObject? RightPlanet(ChildPlayer child, int windows, Vector2 saucer)
    {
        var program = child.Program;
        var counts = program.Find("Body/Foods/*").GroupBy(f => f.Path[..f.Path.LastIndexOf('/')]).ToDictionary(g => g.Key, g => g.Count());
        return program.Find("Planets/*/Body")
            .Where(b => b.InsideScreen(program.Width, program.Height) && counts.GetValueOrDefault(b.Path + "/Foods") == windows)
            .OrderBy(b => Vector2.Distance(b.Centre, saucer))
            .FirstOrDefault();
    }
}
