using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using Yamzo.Desktop.Tests.Games.Play.Plays;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The gas station in a real window, read by pixels while the first car waits for its fuel: the six fuel tanks,
/// the supply pipes, the red pump with its letter of pipes, the car with its food driver and the bubble of its wish are
/// drawn; and played by a child, whose fuel fills the letter while the bar and the stars go with the water, and whose
/// full letters the rating file shows raised.</summary>
public class GasStationWindowTests
{
    private const int W = 1024, H = 768;                      // one unit a pixel: the camera's size is 384

    private static bool Near(SKColor c, byte r, byte g, byte b, int tolerance = 25) => PixelShare.Near(c, r, g, b, tolerance);

    private static bool Cream(SKColor c) => Near(c, 0xFF, 0xF7, 0xE8, 13);
    private static bool PumpRed(SKColor c) => Near(c, 0xE8, 0x55, 0x3E);
    private static bool CarYellow(SKColor c) => Near(c, 0xF2, 0xB5, 0x3A);
    private static bool Glass(SKColor c) => c.Red > 215 && c.Green > 220 && c.Blue > 225;
    private static bool Window(SKColor c) => Near(c, 0x3C, 0x4A, 0x5C);
    private static bool White(SKColor c) => c.Red > 245 && c.Green > 245 && c.Blue > 245;
    private static bool Sky(SKColor c) => Near(c, 0xCD, 0xEB, 0xFA, 9);

    [WindowFact]
    public void TheTanksThePumpWithItsGlassTheCarWithItsDriverAndItsWishAreDrawn()
    {
        using var game = new GameWindow("GAS_STATION", W, H);
        // The first car has driven in and stopped by the pump, its wish is shown, and the game waits for the child.
        using var bitmap = game.ShotWhen(() => game.InState("Game", "Game", "Play"), "the first car waiting by the pump");
        // Scene units to image pixels, rows counted from the top: on this 4:3 screen the camera looks from (-80, 56) and
        // shows 880 units of height, so that the first tank clears the back button in the corner.
        const float cx = -80f, cy = 56f, scale = H / 880f;
        int Px(float x) => (int)(W / 2f + (x - cx) * scale);
        int Py(float y) => H - 1 - (int)(H / 2f + (y - cy) * scale);
        SKColor At(float x, float y) => bitmap.PixelAt(Px(x), Py(y));
        double Share(float x, float y, int half, Func<SKColor, bool> test) =>
            PixelShare.Share(bitmap, Px(x) - half, Py(y) - half, Px(x) + half + 1, Py(y) + half + 1, test);

        // Each tank is a cream disc around its fuel's picture, and its supply pipe hangs under it; the back button in the
        // corner covers none of them.
        for (int i = 0; i < 6; i++)
        {
            float x = -450 + 112 * i;
            Assert.True(Share(x - 36f, 270f, 5, Cream) > 0.6, $"no disc of tank {i}: {At(x - 36f, 270f)}");
            Assert.True(Share(x, 190f, 3, Glass) > 0.6, $"no supply pipe under tank {i}: {At(x, 190f)}");
        }
        Assert.True(Share(-200f, 150f, 4, Glass) > 0.6, $"no collector: {At(-200f, 150f)}");
        Assert.True(Share(42f, -66f, 4, PumpRed) > 0.6, $"no pump: {At(42f, -66f)}");
        // The letter of pipes stands out of the dark window: its tubes along every stroke, and the dark around them.
        string letter = Assert.Single(game.Program.Find("Root/Letters/*")).Path.Split('/')[^1];
        var line = LetterLine(letter);
        double tube = line.Average(p => Glass(At(p.X, p.Y)) ? 1.0 : 0.0);
        Assert.True(tube > 0.8, $"the letter {letter} is not drawn along its strokes: {tube:P0} of its line");
        Assert.True(Share(120f, -52f, 60, Window) > 0.3, $"no pump window around the letter: {At(120f, -52f)}");
        // The car stands by the pump; its driver fills its window with something that is not the window's glass (the
        // driver is a random food, and a yellow one has the car's own colour).
        Assert.True(Share(250f, -210f, 8, CarYellow) > 0.6, $"no car: {At(250f, -210f)}");
        Assert.True(Share(350f, -140f, 14, c => !Sky(c) && !Near(c, 0xCF, 0xEF, 0xFF, 10)) > 0.4,
            $"no driver: {At(350f, -140f)}");
        // Its wish: the white bubble above the car.
        Assert.True(Share(300f, -10f, 6, White) > 0.6, $"no wish bubble: {At(300f, -10f)}");
    }

    /// <summary>A child who taps the tank the hint shows, car after car, to the fanfares: once a car
    /// is full its wish is granted and its bubble goes; no empty bubble drives away with the car.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void AFullCarDrivesAwayWithoutItsBubble(int fps)
    {
        using var play = new ChildFromTheTile("GAS_STATION", fps);
        Vector2? offset = null;
        int leaving = 0;
        bool thisCarSeen = false;
        // A car drives away in a second and a half: it is watched for beside the child's taps, not between them.
        string? Look()
        {
            string? state = play.State("Game", "Game");
            // The bubble's place on the car is read once: a search of the scene at every look slows the game.
            if (state == "Play" && offset is null && play.Program.Find("Root/Bubble").FirstOrDefault(b => b.Rect is not null) is { } bubble
                && play.Program.GlobalObject("GSS/Car") is { } car)
                offset ??= bubble.Centre - car.Centre;
            if (state != "Leave")
            {
                thisCarSeen = false;
                return null;
            }
            if (thisCarSeen || offset is not { } o) return null;
            thisCarSeen = true;
            // The driving car is read in the look that is the picture: it moves on every frame.
            if (play.Program.GlobalObject("GSS/Car") is not { } leavingCar) return null;
            var (shot, cars) = play.Look(leavingCar.Path, $"leaving-{++leaving}");
            using var _ = shot;
            var driving = cars.FirstOrDefault(c => c.Path == leavingCar.Path);
            return driving is not null && driving.InsideScreen(ChildFromTheTile.W, ChildFromTheTile.H)
                && ChildFromTheTile.ShareAround(shot, driving.Centre + o, 16, 16, White) >= 0.3
                ? $"the bubble drives away with the car at {driving.Centre}" : null;
        }
        List<string> problems;
        // To the fanfares: the way on to the transfer menu is the game's play test's.
        try { problems = play.PlayWatching(new GasStationPlay(), Look); }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + play.Report());
        Assert.True(leaving >= 1, "no car was seen driving away\n" + play.Report());
    }

    /// <summary>Where the letter stands: the scene puts the letters in the pump's window.</summary>
    private static readonly Vector2 LetterAt = new(120, -52);

    // How far from their emitter the fuel's stars reach on the 960x540 picture: 90 units a second for 0.7 s, and their size.
    private const float StarsReach = 70f;

    // How far from the water's head the bar may stand, as a share of the letter: the glass of a full tube shows through
    // an empty one where strokes cross, and a tube fills its closed end last.
    private const float BarSlack = 0.1f;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The centre line of the letter's strokes in filling order, in scene units, a point every few units: read
    /// from the letter's template, which the scene names for it.</summary>
    private static List<Vector2> LetterLine(string letter) => LetterLine(letter, out _, out _);

    /// <summary>The centre line, and for each point whether it lies inside its stroke: away from the stroke's ends (the
    /// water fills a tube's end last) and from every other stroke (where glass tubes cross, the empty one shows through
    /// the full one); and for each point how far along the whole letter it lies, as a share of the letter's length (the
    /// pipes' lengths, which the bar sums).</summary>
    private static List<Vector2> LetterLine(string letter, out List<bool> inner, out List<float> along)
    {
        var scene = File.ReadAllText(Path.Combine(Content, "Scenes", "GAS_STATION.scene.yaml"));
        var m = Regex.Match(scene, "name: \"" + Regex.Escape(letter) + "\", instance: (GAMES/GAS_STATION/Letters/[^,]+),");
        Assert.True(m.Success, $"the scene has no letter {letter}");
        var template = File.ReadAllText(Path.Combine(Content, "Resources", m.Groups[1].Value + ".template.yaml"));
        static float F(string v) => float.Parse(v, CultureInfo.InvariantCulture);
        var strokes = Regex.Matches(template, @"points: \[(.*)\]")
            .Select(stroke => Regex.Matches(stroke.Groups[1].Value, @"\[(-?[\d.]+), (-?[\d.]+)\]")
                .Select(q => new Vector2(F(q.Groups[1].Value), F(q.Groups[2].Value)) + LetterAt).ToList())
            .ToList();
        static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(p, a + t * ab);
        }
        bool NearOther(Vector2 q, int own) => strokes.Where((_, j) => j != own)
            .Any(o => o.Zip(o.Skip(1)).Any(s => ToSegment(q, s.First, s.Second) < 18f));
        var line = new List<Vector2>();
        inner = new List<bool>();
        along = new List<float>();
        float total = strokes.Sum(p => p.Zip(p.Skip(1)).Sum(s => Vector2.Distance(s.First, s.Second))), before = 0f;
        for (int si = 0; si < strokes.Count; si++)
        {
            var p = strokes[si];
            float length = 0f, walked = 0f;
            for (int i = 1; i < p.Count; i++) length += Vector2.Distance(p[i - 1], p[i]);
            for (int i = 1; i < p.Count; i++)
            {
                float d = Vector2.Distance(p[i - 1], p[i]);
                int n = Math.Max(1, (int)(d / 4));
                for (int k = 0; k < n; k++)
                {
                    var q = Vector2.Lerp(p[i - 1], p[i], k / (float)n);
                    float at = walked + d * k / n;
                    line.Add(q);
                    inner.Add(at >= 16f && at <= length - 16f && !NearOther(q, si));
                    along.Add((before + at) / total);
                }
                walked += d;
            }
            line.Add(p[^1]);
            inner.Add(false);
            before += length;
            along.Add(before / total);
        }
        return line;
    }

    /// <summary>One language's entries in a document of the learning data (its letter groups, its start ratings).</summary>
    private static string[] Learning(string document, string lang)
    {
        var text = File.ReadAllText(Path.Combine(Content, "Resources", "LSDataStorage.asset.yaml"));
        int at = text.IndexOf(document + ": |", StringComparison.Ordinal);
        var m = new Regex("^\\s+\"" + lang + "\": \\[(.*)\\],?$", RegexOptions.Multiline).Match(text, at);
        return Regex.Matches(m.Groups[1].Value, "\"([^\"]*)\"").Select(e => e.Groups[1].Value).ToArray();
    }

    private static bool Green(SKColor c) => Near(c, 0x4F, 0xC2, 0x4F, 40);

    private static int Distance(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    private static bool Changed(SKColor a, SKColor b) => Distance(a, b) > 60;


    /// <summary>A child plays the game in the language: each car's letter is one of that language's, built of pipes;
    /// while the fuel fills it, each look shows the bar as long as the water has run along the letter and the stars at
    /// the water's head; and when the game is over the rating file has each filled letter raised by one a time it was
    /// filled, and no other letter moved.</summary>
    [WindowTheory]
    [InlineData("en")]
    [InlineData("de")]
    public void TheFuelFillsTheLetterWithTheBarAndTheStarsAndTheFullLetterIsRated(string lang)
    {
        ProgramRun? run = null;
        // The full letter shows while the hose pumps (3.2 s), which a look still busy with the last picture of the
        // filling can step over on a busy machine: the test's copy pumps three times as long.
        using var play = ChildFromTheTile.OnTheMap($"gas-station-letters-{lang}", 30, r =>
        {
            run = r;
            var content = r.CopyContent();
            const string Pumps = "countAnim: 2\n                  timeOneAnim: 1.6";
            ProgramRun.ReplaceInScene(content, "GAS_STATION", Pumps, Pumps.Replace("countAnim: 2", "countAnim: 6"));
            return new[] { "--lang", lang, "--content", content };
        });
        const int w = 960, h = 540;
        const float scale = h / 768f;                // the camera shows 768 units of height on a wide screen
        Vector2 Px(Vector2 p) => new(w / 2f + p.X * scale, h / 2f - p.Y * scale);
        SKColor At(SKBitmap b, Vector2 p) { var q = Px(p); return b.PixelAt((int)q.X, (int)q.Y); }

        var filled = new List<string>();
        var looks = new List<string>();
        string? letter = null;
        List<Vector2>? line = null;
        List<bool>? inner = null;
        List<float>? along = null;
        SKBitmap? empty = null;
        var fills = new List<(SKBitmap Shot, Vector2 Stars)>();
        int shot = 0;
        // Where the water has run in a look, as shares of the letter's length: the points read are those inside the
        // strokes that the full letter shows changed from the empty one, away from the stars (they fly out from the head
        // some 60 px and change the colour of a stroke nearby whatever the water does). The water fills the strokes in
        // writing order, so its head lies where the points read turn from wet to dry: a split after k of them, which
        // the dry points before it and the wet ones after it contradict. The split the fewest contradict spans from the
        // last wet point to the first dry one (the picture cannot tell apart where in that span); and the fewest points
        // that contradict a split as far along as the bar (within the bar's slack) say whether the picture agrees with
        // the bar. A share of the points would not do: the stars' reach can hide a whole full stroke (the T's bar) and
        // leave only dry ones.
        (float From, float To, int Fewest, int AtBar, int Read) Water(SKBitmap b, SKBitmap full, Vector2 stars, float bar)
        {
            var read = Enumerable.Range(0, line!.Count).Where(i => inner![i] && Changed(At(full, line[i]), At(empty!, line[i]))
                && Vector2.Distance(stars, Px(line[i])) > StarsReach).ToList();
            var wet = read.Select(i => Changed(At(b, line[i]), At(empty!, line[i]))).ToList();
            float From(int k) => k > 0 ? along![read[k - 1]] : 0f;
            float To(int k) => k < read.Count ? along![read[k]] : 1f;
            int best = 0, wrong = wet.Count(x => x), fewest = wrong, atBar = int.MaxValue;
            for (int k = 0; k <= read.Count; k++)
            {
                if (k > 0) wrong += wet[k - 1] ? -1 : 1;
                if (wrong < fewest) (fewest, best) = (wrong, k);
                if (From(k) <= bar + BarSlack && To(k) >= bar - BarSlack) atBar = Math.Min(atBar, wrong);
            }
            return (From(best), To(best), fewest, atBar, read.Count);
        }
        float Bar(SKBitmap b)
        {
            float end = 45f;
            for (float x = 45f; x <= 196f; x += 1f) if (Green(At(b, new Vector2(x, -178f)))) end = x;
            return (end - 45f) / 150f;
        }
        string? Look()
        {
            string? state = play.State("Game", "Game");
            // The empty letter is pictured while its car comes and waits (a quick child may leave the turn at once).
            if (state is "DriveIn" or "Arrived" or "Wish" or "Play" && empty is null)
            {
                var shown = play.Program.Find("Root/Letters/*");
                if (shown.Count != 1) return $"the pump shows {shown.Count} letters";
                letter = shown[0].Path.Split('/')[^1];
                line = LetterLine(letter, out inner, out along);
                empty = play.Picture($"{++shot}-{letter}-empty");
            }
            // The looks begin with the bar: the fuel first runs down to the pump, where the letter waits for it.
            else if (state == "Fill" && empty is not null && fills.Count < 10)
            {
                // The stars are read in the look that pictures them.
                var (b, stars) = play.Look("Root/Stars", $"{++shot}-{letter}-filling");
                var at = stars.Single().Screen!.Value;
                if (Bar(b) > 0.02f) fills.Add((b, new Vector2(at.X, h - at.Y)));
                else b.Dispose();
            }
            else if (state is "Pump" or "Full" && empty is not null)
            {
                using var full = play.Picture($"{++shot}-{letter}-full");
                filled.Add(letter!);
                double coloured = line!.Average(p => Changed(At(full, p), At(empty, p)) ? 1.0 : 0.0);
                string? problem = coloured < 0.8 ? $"the full {letter} is coloured along {coloured:P0} of its line only" : null;
                // The pictures show the water's share only roughly (stars fly over the tubes, glass shows through glass where
                // strokes meet); the stars keep to the head, as far along the letter as the bar, and follow it a frame
                // later when it moves on to the next stroke.
                int away = 0;
                foreach (var (b, stars) in fills)
                {
                    float bar = Bar(b);
                    var (from, to, fewest, atBar, read) = Water(b, full, stars, bar);
                    var head = line![Enumerable.Range(0, line!.Count).MinBy(i => Math.Abs(along![i] - bar))];
                    float off = Vector2.Distance(stars, Px(head));
                    looks.Add($"{letter}: water {from:F2}-{to:F2} bar {bar:F2} (of {read} points, {fewest} against the water's head, "
                        + $"{atBar} against the bar's) stars {off:F0} px off the bar's head");
                    // A few points may be lit by stars that flew out before the head moved on to the next stroke: they
                    // linger 0.7 s where the last stroke ended, over a stroke that starts there (the E's lower bar at
                    // the foot of its stem).
                    if (atBar > fewest + Math.Max(5, read / 4))
                        problem ??= $"{letter}: the water has run {from:P0}-{to:P0} of the letter, the bar shows {bar:P0}";
                    if (bar is > 0.1f and < 0.9f && off > 50f) away++;
                    b.Dispose();
                }
                if (away > fills.Count / 3) problem ??= $"{letter}: the stars are far from the water's head as the bar places it in {away} of {fills.Count} looks";
                fills.Clear();
                empty.Dispose();
                empty = null;
                return problem;
            }
            return null;
        }
        List<string> problems;
        try { problems = play.PlayWatching(new GasStationPlay(), Look); }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        string report = string.Join("\n", looks) + "\n" + play.Report();
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + report);
        Assert.True(filled.Count == 3, $"letters seen filled: {string.Join(" ", filled)}\n{report}");
        Assert.True(looks.Count(l => Regex.IsMatch(l, @"bar 0\.[1-8]")) >= 3, "too few looks while the letters filled\n" + report);
        var alphabet = string.Concat(Learning("langCharGroups", lang)).Replace(" ", "");
        Assert.All(filled, l => Assert.Contains(l, alphabet));

        // The rating file holds each filled letter raised by one a filling; the others are as they started.
        var start = Learning("charsRating", lang).Select(e => e.Split(':')).ToDictionary(e => e[0], e => float.Parse(e[1], CultureInfo.InvariantCulture));
        var ratings = JObject.Parse(File.ReadAllText(Path.Combine(run!.DataDir, "data", "LSCharRating.json")))[lang]!
            .ToDictionary(r => (string)r["chr"]!, r => (float)r["rating"]!);
        foreach (var (chr, rating) in start)
            Assert.True(Math.Abs(start[chr] + filled.Count(l => l == chr) - ratings[chr]) < 1e-3,
                $"{chr} is rated {ratings[chr]}, having started at {rating} and been filled {filled.Count(l => l == chr)} times");
    }
}
