using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The space trip in the real program, mid-flight: the right arrow key (the desktop's tilt) holds the saucer
/// on course, and one screenshot shows the night sky, the saucer with its lit windows in the middle band and coloured
/// planets around it.</summary>
public class SpaceTripWindowTests
{
    [WindowFact]
    public void MidFlightTheSkyTheSaucerItsWindowsAndThePlanetsAreDrawn()
    {
        // Once the saucer may fly, the right arrow key is held down; the picture is taken while the saucer flies steered
        // on its search, gone out to the right as far as it goes and held there, and a planet (scattered at random,
        // drifting) stands wholly in view. Every check holds on that one picture.
        using var game = new GameWindow("SPACE_TRIP");
        var program = game.Program;
        game.UntilState("Game", "Trip", "Search");
        program.Ask($"key RightArrow {SteerFrames}");
        // The saucer's place and the planets are judged in the look that is the picture; "still" against the look before.
        Vector2? before = null;
        bool Steered(IReadOnlyList<ShownObject> look)
        {
            var saucer = look.FirstOrDefault(o => o.Path == "Saucer")?.Screen;
            bool still = saucer is { } at && before is { } was && Vector2.Distance(at, was) < 1f;
            before = saucer;
            return saucer is { X: > W / 2 + 40 } && still
                && look.Any(p => p.Path.StartsWith("Planets/", StringComparison.Ordinal) && p.Rect is not null && p.InsideScreen(W, H));
        }
        var (b, shown) = game.LookWhen("Saucer|Planets/*", Steered, () => game.InState("Saucer", "Flight", "Flying") && game.InState("Game", "Trip", "Search"),
            "the saucer steered on its search, a planet in view");
        using var _ = b;
        if (Environment.GetEnvironmentVariable("SPACE_TRIP_SHOT") is { Length: > 0 } keep)
            File.WriteAllBytes(keep, b.Encode(SKEncodedImageFormat.Png, 100).ToArray());
        if (Problem(b) is { } failure)
            Assert.Fail($"{failure}; planets {string.Join(", ", shown.Where(p => p.Path.StartsWith("Planets/", StringComparison.Ordinal)).Select(p => $"{p.Path} {p.Rect}"))}");
    }

    // The key stays held longer than any wait for the moment of the picture can take.
    private const int SteerFrames = 60 * 600;

    /// <summary>A child who taps the planet with the asked count instead of steering the saucer there: the hint shows the
    /// saucer carried to that planet, the tap sets the course on it, the saucer flies there without a held finger (no
    /// other planet on the way stops it) and counts its foods, and the three rounds lead to the fanfares and the
    /// transfer menu.</summary>
    [WindowTheory]
    [InlineData(60, "en")]
    [InlineData(30, "ar")]
    public void ATapOnThePlanetFliesTheSaucerThere(int fps, string lang)
    {
        using var play = ChildFromTheTile.InLanguage("SPACE_TRIP", fps, lang);
        int tapped = 0, counted = 0;
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                ShownObject? Saucer() => play.Child.HintIsOn && play.InState("Game", "Trip", "Search") ? play.Program.GlobalObject("Roror/Hand/OriginalObject") : null;
                ShownObject? Planet() => play.Program.GlobalObject("Roror/Hand/TargetObject") is { } p && p.InsideScreen(play.Program.Width, play.Program.Height) ? p : null;
                var saucer = Saucer();
                var planet = saucer is null ? null : Planet();
                if (saucer is null || planet is null)
                {
                    play.UntilTurnOrFanfares(() => Saucer() is not null && Planet() is not null, "the search's turn, the hint on a planet in sight");
                    return;
                }
                // The hint carries the saucer to the planet, it does not tap the saucer.
                Assert.NotEqual(saucer.Path, planet.Path);
                Assert.Contains("Planet", planet.Path);
                var foods = FoodsOn(play.Program, planet.Path);
                Assert.NotEmpty(foods);
                long mark = Trip(play.Program).Entered;
                play.Child.Note($"tap the planet {planet.Path} at {planet.Centre}, holding {string.Join(", ", foods)}");
                play.Program.Tap(planet.Centre);
                tapped++;
                var flight = FlightTo(play, planet.Path, foods, mark, tapped);
                // The visit takes the planet's foods aboard, and a right count keeps them: none is on it again.
                Assert.True(flight.Visited, $"the saucer came to another planet than the tapped {planet.Path} (tap {tapped}): it still holds "
                    + $"{string.Join(", ", FoodsOn(play.Program, planet.Path))}\n{play.Report()}");
                TheSaucerFliesToIt(flight.Looks, planet.Path, tapped, play);
                using var shot = play.Picture($"arrived-{tapped}");
                play.Program.Until(() => play.InState("Game", "Trip", "Shown", "Fly", "Search") || play.FanfaresStarted, System.TimeSpan.FromSeconds(30),
                    "the count answered");
                if (play.InState("Game", "Trip", "Shown") && CountedFoodsShowInTheirWindows(play, tapped)) counted++;
                play.Program.Until(() => play.InState("Game", "Trip", "Fly", "Search") || play.FanfaresStarted, System.TimeSpan.FromSeconds(30),
                    "the next flight");
            });
        }
        catch (System.Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new System.Exception(e.Message + "\n" + play.Report(), e);
        }
        // Each round's tap took the saucer to a planet with the asked count: one tap a round.
        Assert.Equal(3, tapped);
        Assert.True(counted >= 1, $"no round's counted foods were seen in their windows\n{play.Report()}");
    }

    /// <summary>One look during a flight: the trip's state, where the saucer and the tapped planet stand (screen pixels).</summary>
    private sealed record FlightLook(string? State, Vector2? Saucer, Vector2? Planet);

    /// <summary>Looks at the flight after the tap on <paramref name="planet"/> until the trip has visited a planet: the
    /// tapped one's foods are all gone from it (they are aboard, then in the windows), or the trip is searching again
    /// after a visit (entered a state since <paramref name="mark"/>), or the fanfares sound. Whether the tapped planet was
    /// the one visited, and the looks taken while the saucer was on its way.</summary>
    private static (bool Visited, List<FlightLook> Looks) FlightTo(ChildFromTheTile play, string planet, IReadOnlyList<string> foods, long mark, int tap)
    {
        var program = play.Program;
        var looks = new List<FlightLook>();
        bool visited = false;
        play.Until(() =>
        {
            var (state, entered) = Trip(program);
            var saucer = program.Find("Saucer").FirstOrDefault(o => o.Path == "Saucer")?.Screen;
            var at = program.Find(planet).FirstOrDefault(o => o.Path == planet)?.Screen;
            visited = !FoodsOn(program, planet).Intersect(foods).Any();
            if (state == "Search" && !visited) looks.Add(new FlightLook(state, saucer, at));
            return visited || (state == "Search" && entered > mark) || play.FanfaresStarted;
        }, $"the saucer's visit after the tap {tap} on {planet}");
        return (visited, looks);
    }

    /// <summary>The saucer does not jump: in every look on its way it stands within its reach round the view's middle,
    /// on the side of the planet it flies to, and the planet (which the flight drifts toward the middle) never moves away.</summary>
    private static void TheSaucerFliesToIt(List<FlightLook> looks, string planet, int tap, ChildFromTheTile play)
    {
        var middle = new Vector2(ChildFromTheTile.W / 2f, ChildFromTheTile.H / 2f);
        // Scene units to pixels: the camera shows 1536 units of height.
        const float Unit = ChildFromTheTile.H / 1536f, Reach = 250 * Unit;
        float? last = null;
        string Where() => $"tap {tap} on {planet}; looks {string.Join(" ", looks.Select(l => $"[{l.Saucer} {l.Planet}]"))}\n{play.Child.Log}";
        foreach (var look in looks)
        {
            Assert.True(look.Saucer is not null && look.Planet is not null, "the saucer and the planet shown on the way: " + Where());
            var s = look.Saucer!.Value - middle;
            var p = look.Planet!.Value - middle;
            Assert.True(s.Length() <= Reach + 6, $"the saucer within its reach of the middle ({s.Length():0} px): " + Where());
            if (s.Length() > 12)
            {
                float angle = MathF.Acos(Math.Clamp(Vector2.Dot(s, p) / (s.Length() * p.Length()), -1f, 1f)) * 180f / MathF.PI;
                Assert.True(angle <= 45, $"the saucer heads for the planet ({angle:0} degrees off it): " + Where());
            }
            Assert.True(last is null || p.Length() <= last + 3, "the planet comes toward the saucer: " + Where());
            last = p.Length();
        }
    }

    /// <summary>The foods standing on the planet at <paramref name="planet"/> (their paths).</summary>
    private static List<string> FoodsOn(ControlledProgram program, string planet) =>
        program.Find(planet + "/Body/Foods/*").Where(f => f.Path.StartsWith(planet + "/", StringComparison.Ordinal)).Select(f => f.Path).ToList();

    /// <summary>The trip's state and how many states it has entered, from one look.</summary>
    private static (string? State, long Entered) Trip(ControlledProgram program)
    {
        foreach (var m in program.Ask("fsm Game").GetProperty("machines").EnumerateArray())
            if (m.GetProperty("name").GetString() == "Trip") return (m.GetProperty("state").GetString(), m.GetProperty("entered").GetInt64());
        return (null, -1);
    }

    /// <summary>The praise after a right count: each food stands in its window, covering the window's glass there. The
    /// windows are read in the look that pictures them (the saucer shrinks back after the praise, and the windows with
    /// it). False when the windows were already emptied and hidden in that look, on a machine slower than the praise.</summary>
    private static bool CountedFoodsShowInTheirWindows(ChildFromTheTile play, int tapped)
    {
        var (picture, windows) = play.Look("Saucer/Tarelka/Windows/*", $"counted-{tapped}");
        using var shot = picture;
        if (windows.Count == 0)
        {
            play.Child.Note($"the windows of count {tapped} were put away before the look");
            return false;
        }
        // A window's glass seen from a few pixels round its middle, where its food stands.
        foreach (var w in windows)
        {
            double glass = ChildFromTheTile.ShareAround(shot, w.Centre, 6, 6, c => Near(c, Window, 10));
            Assert.True(glass < 0.5, $"the food in {w.Path} at {w.Centre} is drawn over its glass ({glass:0.00} of the glass shows; counted-{tapped})");
        }
        return true;
    }

    private static string? Problem(SKBitmap b)
    {
        if (Share(b, 0, 0, W, H, c => Near(c, Night, 10)) < 0.3) return "the night sky is not drawn";
        // The saucer flies within 260 units of the middle: its grey disc lies in the band around it.
        var (x0, y0) = Pixel(-700, 160);
        var (x1, y1) = Pixel(700, -160);
        double disc = Share(b, x0, y0, x1, y1, c => Near(c, Disc, 14) || Near(c, DiscShade, 14));
        if (disc <= 0.08) return $"the saucer's disc is drawn ({disc:0.000})";
        if (Share(b, x0, y0, x1, y1, c => Near(c, Window, 10)) <= 0.002) return "the saucer's windows are lit";
        // Planets: bright, coloured pixels (the sky is dark blue, the saucer grey) anywhere in the view.
        double planets = Share(b, 0, 0, W, H, c => Saturated(c) && !Near(c, Night, 40));
        if (planets <= 0.03) return $"coloured planets are drawn ({planets:0.000})";
        return null;
    }

    private static bool Saturated(SKColor c)
    {
        int max = Math.Max(c.Red, Math.Max(c.Green, c.Blue)), min = Math.Min(c.Red, Math.Min(c.Green, c.Blue));
        return max > 120 && max - min > 70;
    }

    private static readonly SKColor Night = new(0x2B, 0x26, 0x60), Disc = new(0x9A, 0xA7, 0xB8), DiscShade = new(0x7E, 0x8A, 0x9C),
        Window = new(0xFF, 0xF6, 0xD8);
}
