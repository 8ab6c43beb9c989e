using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Parents;

/// <summary>
/// The parents' zone lies over the map's tiles. With the zone open, a grown-up's taps on its medals, its category rows and
/// the empty parts of its page are the zone's: no tile under it hears them, no game starts and nothing reports one. Its
/// "Privacy policy" asks the parental gate in front of the page: the gate's answer circles are drawn where a tap lands on
/// them (no piece of the page over them), and the right one takes the tap. Shots land in the run's parents-zone-taps folder (TestShots).
/// </summary>
public class ParentZoneTapsWindowTests
{
    private const int W = 1280, H = 720;
    private const string Zone = "ParentZonePrefab(Clone)";
    private const string Gate = "parentalGateUIView(Clone)";
    private static readonly string Shots = TestShots.Folder("parents-zone-taps");

    private static bool Saturated(SkiaSharp.SKColor c) => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 80;

    private static IReadOnlyList<string> Analytics(ProgramRun run) =>
        Directory.EnumerateFiles(run.DataDir, "analytics.jsonl", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).ToList();

    /// <summary>Answers the gate shown; returns the answer circle tapped.</summary>
    private static ShownObject AnswerGate(ControlledProgram program, bool right)
    {
        var question = program.Until(() => program.Find(Gate + "/questionBanner").FirstOrDefault(q => !string.IsNullOrEmpty(q.Text)),
            TimeSpan.FromSeconds(30), "the parental gate's question");
        var sum = Regex.Match(question.Text!, @"(\d+)\s*([+\-−])\s*(\d+)");
        Assert.True(sum.Success, $"the gate asks '{question.Text}'");
        int a = int.Parse(sum.Groups[1].Value, CultureInfo.InvariantCulture), b = int.Parse(sum.Groups[3].Value, CultureInfo.InvariantCulture);
        string truth = (sum.Groups[2].Value == "+" ? a + b : a - b).ToString(CultureInfo.InvariantCulture);
        var label = program.Find(Gate + "/buttons/*/label").First(l => (l.Text == truth) == right);
        var circle = program.Find(Gate + "/buttons/*").Single(c => c.Path == label.Path[..label.Path.LastIndexOf('/')]);
        program.Tap(circle.Centre);
        program.Until(() => program.Find(Gate + "/questionBanner").Count == 0, TimeSpan.FromSeconds(30), "the gate closed by its answer");
        return circle;
    }

    private static ControlledProgram OpenZone(ProgramRun run, XvfbSession display)
    {
        var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--lang", "en" });
        new ChildPlayer(program, Shots, 30).WaitForMap();
        var button = program.Until(() => program.Find("LeftBar/ParentZone").FirstOrDefault(), TimeSpan.FromSeconds(20), "the parents'-zone button");
        program.Tap(button.Centre);
        AnswerGate(program, right: true);
        // The page is in once its last row has counted up and the close button has grown in.
        program.Until(() => program.Find(Zone + "/Content/Page/Progress/CARTOONS/Fraction").FirstOrDefault(f => f.Text?.Contains('/') == true)
            is not null && program.Find(Zone + "/Content/Page/Close").FirstOrDefault(c => c.Width > 30) is not null, TimeSpan.FromSeconds(30), "the zone's page");
        ZonePageAtRest.Wait(program);
        return program;
    }

    [WindowFact]
    public void Taps_on_the_open_zone_reach_no_tile_under_it_and_its_privacy_gate_is_drawn_in_front_and_takes_its_answer()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        using var program = OpenZone(run, display);
        int reportsBefore = Analytics(run).Count;

        // The medals, the rows and the page's empty parts; and every tile of the map that the page covers.
        var page = program.Find(Zone + "/Content").Single().Rect!.Value;
        bool OnPage(Vector2 p) => p.X > page.X0 + 20 && p.X < page.X1 - 20 && p.Y > page.Y0 + 20 && p.Y < page.Y1 - 20;
        var taps = new List<(string What, Vector2 At)>
        {
            ("the Letters medal", program.Find(Zone + "/Content/Page/Shelf/LETTERS_GREY").Single().Centre),
            ("the Creation medal", program.Find(Zone + "/Content/Page/Shelf/CREATION_GREY").Single().Centre),
            ("the Numbers row", program.Find(Zone + "/Content/Page/Progress/NUMBERS/Bars/Track").Single().Centre),
            ("the Colors row's plate", program.Find(Zone + "/Content/Page/Progress/COLORS/COLORS").Single().Centre),
            ("the page between its columns", new Vector2(W * 0.5f, H * 0.45f)),
        };
        var tiles = program.Find("Strip/CurIconsHolder/*/*").Where(t => Regex.IsMatch(t.Path, @"/\d+S$") && OnPage(t.Centre)).ToList();
        Assert.NotEmpty(tiles);
        taps.AddRange(tiles.Select(t => ("the page over the tile " + t.Path, t.Centre)));
        foreach (var (what, at) in taps)
        {
            program.Tap(at);
            Assert.True(program.Find(Zone + "/Content/Page/Close").Count == 1 && program.ActiveScene == "ICONS" && program.Scenes.Count == 1,
                $"after a tap on {what}: the zone is still open over the map alone (scenes {string.Join(", ", program.Scenes)})");
        }

        // "Privacy policy" asks the gate in front of the page; by the time it has been answered, a game a tap had started
        // would have taken the screen.
        program.Tap(program.Find(Zone + "/Content/Page/Privacy").Single().Centre);
        program.Until(() => program.Find(Gate + "/buttons/answer2").FirstOrDefault(), TimeSpan.FromSeconds(30), "the privacy policy's gate");
        program.UntilInPlace(Gate + "/buttons/*", TimeSpan.FromSeconds(30), "the gate's answers");
        // The circles are read in the look that is the picture: a circle still growing or breathing is judged where it is drawn.
        var (shot, circles) = program.Look(Gate + "/buttons/*", Path.Combine(Shots, "zone-privacy-gate.png"));
        Assert.True(circles.Count >= 3 && circles.All(c => c.Rect is not null), $"the gate's answers in the look: {string.Join(", ", circles.Select(c => $"{c.Path} {c.Rect}"))}");
        foreach (var circle in circles)
        {
            // The circle's own colour at its middle and on either side of its label: nothing of the page over it.
            var (x0, y0, x1, y1) = circle.Rect!.Value;
            var colours = new[] { 0.25f, 0.5f, 0.75f }.Select(f => shot.PixelAt((int)(x0 + (x1 - x0) * f), H - (int)((y0 + y1) / 2 + (y1 - y0) * 0.3f))).ToList();
            Assert.True(colours.All(c => c == colours[0]) && Saturated(colours[0]),
                $"{circle.Path} is drawn bright and whole at its place (see zone-privacy-gate.png): {string.Join(", ", colours)}");
        }
        var closeX = program.Find(Gate + "/closeButton").Single();
        Assert.True(closeX.InsideScreen(W, H));
        AnswerGate(program, right: true);
        Assert.Single(program.Find(Zone + "/Content/Page/Close"));
        Assert.Equal(new[] { "ICONS" }, program.Scenes);
        var reports = Analytics(run).Skip(reportsBefore).ToList();
        var games = ChildPlayer.Catalogue;
        Assert.DoesNotContain(reports, r => games.Any(g => r.Contains("\"" + g + "\"", StringComparison.Ordinal)));
    }
}
