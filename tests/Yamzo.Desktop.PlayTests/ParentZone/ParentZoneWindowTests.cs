using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.RegularExpressions;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;
using Yamzo.Desktop.Tests.Games.Play.Plays;
using Yamzo.Desktop.Tests.Parents;
using static Yamzo.Desktop.Tests.ParentZone.ParentZoneWindowTests;

namespace Yamzo.Desktop.Tests.ParentZone;

/// <summary>
/// A child plays the games of one category until its goal (2 here, set through the remote settings): after the second
/// game's fanfares the child is back on the map and the category's medal shows, drawn gold; it is collected. What the
/// zone behind the gate shows of it is <see cref="ParentZoneBehindTheGateWindowTests"/>'s. Shots land in
/// the run's parents-zone folder (TestShots).
/// </summary>
// Two games played to their fanfares, the medal on the map and the zone.
[LongWindowTest(10)]
public class ParentZoneWindowTests
{
    internal const int W = 1280, H = 720;
    internal const string Category = "MATH";
    private const string Medal = "PARENT_ZONE_WINDOW_CONTROL/Medal";
    internal static readonly string Shots = TestShots.Folder("parents-zone");

    /// <summary>The shipped remote values with the zone's goals replaced (MATH 2, the others 5 unless given).</summary>
    internal static string RemoteValues(IReadOnlyDictionary<string, int>? goalsGiven = null)
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "RemoteConfig", "cloud.json"));
        var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(shipped)!;
        var goals = new Dictionary<string, int> { ["LETTERS"] = 5, ["NUMBERS"] = 5, ["COUNTING"] = 5, [Category] = 2, ["COLORS"] = 5 };
        foreach (var (category, goal) in goalsGiven ?? new Dictionary<string, int>()) goals[category] = goal;
        values["app_sc_parentZone"] = JsonSerializer.SerializeToElement(JsonSerializer.Serialize(new { Categories = new { NumberOfGamesForMedal = goals } }));
        var file = Path.Combine(Path.GetTempPath(), "yamzo-zone-values-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, JsonSerializer.Serialize(values));
        return file;
    }

    /// <summary>The program in a window of its own at 30 frames a second with the zone's goals of
    /// <see cref="RemoteValues"/>, on its map, with a child beside it; the values' file goes with it.</summary>
    internal sealed class ZoneProgram : IDisposable
    {
        private readonly string values;
        private readonly XvfbSession display;

        public ZoneProgram(string shots, IReadOnlyDictionary<string, int>? goals = null, int width = W, int height = H)
        {
            values = RemoteValues(goals);
            display = new XvfbSession(1280, 720);
            Run = new ProgramRun();
            Program = new ControlledProgram(Run, display.DisplayName, width, height, 30,
                new[] { "--lang", "en", "--debug", "--set", "remoteConfig.cloud.file=" + values });
            Child = new ChildPlayer(Program, shots, 30);
            Child.WaitForMap();
        }

        public ProgramRun Run { get; }
        public ControlledProgram Program { get; }
        public ChildPlayer Child { get; }

        public void Dispose()
        {
            try { Program.Dispose(); }
            finally
            {
                Run.Dispose();
                display.Dispose();
                File.Delete(values);
            }
        }
    }

    internal static string GateAnswer(ControlledProgram program, bool right)
    {
        var question = program.Until(() => program.Find("parentalGateUIView(Clone)/questionBanner").FirstOrDefault(), TimeSpan.FromSeconds(30), "the parental gate");
        var sum = Regex.Match(question.Text ?? "", @"(\d+)\s*([+\-−])\s*(\d+)");
        Assert.True(sum.Success, $"the gate asks '{question.Text}'");
        int a = int.Parse(sum.Groups[1].Value, CultureInfo.InvariantCulture), b = int.Parse(sum.Groups[3].Value, CultureInfo.InvariantCulture);
        int truth = sum.Groups[2].Value == "+" ? a + b : a - b;
        var labels = program.Find("parentalGateUIView(Clone)/buttons/*/label");
        var label = labels.First(l => (l.Text == truth.ToString(CultureInfo.InvariantCulture)) == right);
        program.Tap(label.Centre);
        program.Until(() => program.Find("parentalGateUIView(Clone)/questionBanner").Count == 0, TimeSpan.FromSeconds(30), "the gate closed");
        return label.Text!;
    }

    internal static double Share(SKBitmap picture, ShownObject o, Func<SKColor, bool> test)
    {
        var (x0, y0, x1, y1) = o.Rect!.Value;
        int n = 0, hit = 0;
        for (int y = (int)(H - y1) + 1; y < (int)(H - y0) - 1; y += 2)
            for (int x = (int)x0 + 1; x < (int)x1 - 1; x += 2)
            {
                if (x < 0 || y < 0 || x >= picture.Width || y >= picture.Height) continue;
                n++;
                if (test(picture.PixelAt(x, y))) hit++;
            }
        return n == 0 ? 0 : (double)hit / n;
    }

    /// <summary>The zone's stored records as the preferences file holds them, for a failure's message.</summary>
    internal static string StoredZone(ProgramRun run) => string.Join(" | ",
        Directory.EnumerateFiles(run.DataDir, "*", SearchOption.AllDirectories)
            .Select(f => { try { return File.ReadAllText(f); } catch (IOException) { return ""; } })
            .SelectMany(t => Regex.Matches(t, "\"first/(parentZone/\\w+|Roror/curCategory|sc_parentZone)\"\\s*:\\s*\\{[^}]*\\}").Select(m => m.Value)));

    internal static bool Golden(SKColor c) => c.Red > 200 && c.Green > 150 && c.Blue < 120;

    [WindowFact]
    public void Games_of_one_category_up_to_its_goal_earn_its_medal_on_the_map()
    {
        using var zone = new ZoneProgram(Shots);
        var (run, program, child) = (zone.Run, zone.Program, zone.Child);
        // The category's quickest play (half the scales' time), so that the two games end within a couple of minutes.
        var play = new PiccaPlay();

        // The first game counts but earns nothing yet: the transfer menu follows its fanfares.
        child.PlayWhole(play);
        Assert.Empty(program.Find(Medal));

        // The second reaches the goal: after the fanfares the child is on the map with the medal.
        child.OpenFromMap(play.Scene);
        child.PlayUntilTheFanfares(play);
        ShownObject medal;
        try
        {
            medal = program.Until(() =>
            {
                // After the second finished game the rate prompt may come first: the parent beside the child closes it.
                if (program.Find("Dialog/Close").FirstOrDefault(c => c.Rect is not null && c.InsideScreen(W, H)) is { } close) program.Tap(close.Centre);
                return program.Find(Medal + "/Art").FirstOrDefault(m => m.Scene == "ICONS" && m.InsideScreen(W, H));
            }, TimeSpan.FromSeconds(60), "the medal on the map after the fanfares");
        }
        catch (TimeoutException e)
        {
            var log = program.Errors.Split('\n').Where(l => l.Contains("Zone", StringComparison.Ordinal) || l.Contains("xception", StringComparison.Ordinal)).Take(20);
            throw new TimeoutException(e.Message + "\nstored: " + StoredZone(run) + "\nlog:\n" + string.Join("\n", log), e);
        }
        Assert.Equal("ICONS", program.ActiveScene);
        // Pictured once its window has come up, the medal read in the look that is the picture.
        var (shot, arts) = program.LookAtRest(Medal + "/Art", o => o.Any(m => m.Scene == "ICONS" && m.Rect is not null), "the medal",
            Path.Combine(Shots, "medal.png"), TimeSpan.FromSeconds(30));
        var art = arts.First(m => m.Scene == "ICONS" && m.Rect is not null).Rect!.Value;
        // The medal's disc, not the whole picture (ribbons and margins): a square about the disc's middle, which lies
        // halfway across the picture and about three eighths up from its foot.
        float w = art.X1 - art.X0, cx = (art.X0 + art.X1) / 2, cy = art.Y0 + 0.37f * (art.Y1 - art.Y0), half = 0.15f * w;
        var disc = medal with { Rect = (cx - half, cy - half, cx + half, cy + half) };
        Assert.True(Share(shot, disc, Golden) > 0.3, $"the medal's disc is drawn gold ({Share(shot, disc, Golden):0.00}; see medal.png)");
        Assert.Equal("Math", program.Find(Medal + "/Category").Single().Text);
        Assert.Equal("Achiever", program.Find(Medal + "/Status").Single().Text);
        program.Tap(program.Find(Medal + "/Collect").Single().Centre);
        program.Until(() => program.Find(Medal).Count == 0, TimeSpan.FromSeconds(30), "the medal collected");
    }
}

/// <summary>
/// A grown-up opens the parents' zone from the map's lock button once the child's first game of a category reached its
/// goal (1 here) and the medal was collected: a wrong answer at the gate keeps it shut, the right one opens it, and the
/// zone shows the category's row with its progress and gold medal, the favourite game, the survey behind the child's
/// picture, and the favourite starts its game. Shots land in the run's parents-zone folder (TestShots).
/// </summary>
// A game played to its fanfares, the gate and its wait, the zone, the survey and the favourite game.
[LongWindowTest(10)]
public class ParentZoneBehindTheGateWindowTests
{
    private const string Zone = "ParentZonePrefab(Clone)";

    [WindowFact]
    public void The_zone_behind_the_gate_shows_the_category_that_reached_its_goal()
    {
        using var zone = new ZoneProgram(Shots, new Dictionary<string, int> { [Category] = 1 });
        var (run, program, child) = (zone.Run, zone.Program, zone.Child);
        var play = new ComparingPlay();

        // The game reaches the goal: the child collects the medal on the map after its fanfares.
        child.OpenFromMap(play.Scene);
        child.PlayUntilTheFanfares(play);
        Assert.Empty(child.WaitForTransferMenu(play.Scene));
        program.Until(() => program.Find(ChildPlayer.Medal).Count == 0, TimeSpan.FromSeconds(30), "the medal collected");
        child.WaitForMap();

        // A wrong answer at the gate keeps the zone shut.
        var button = program.Until(() => program.Find("LeftBar/ParentZone").FirstOrDefault(), TimeSpan.FromSeconds(20), "the parents'-zone button");
        program.Tap(button.Centre);
        GateAnswer(program, right: false);
        program.RunFor(1.5);
        Assert.Empty(program.Find(Zone));
        // A wrong answer shuts the gate for a while, the seconds left on the lock: the parent waits them out.
        Assert.NotEmpty(program.Find("LeftBar/ParentZone/GateWait"));
        program.Until(() => program.Find("LeftBar/ParentZone/GateWait").Count == 0 ? "open" : null, TimeSpan.FromSeconds(30), "the lock's wait over");

        program.Tap(button.Centre);
        GateAnswer(program, right: true);
        var row = program.Until(() => program.Find(Zone + "/Content/Page/Progress/" + Category + "/Fraction").FirstOrDefault(f => f.Text == "1/4"),
            TimeSpan.FromSeconds(30), "the category's row counted up to one game of four");
        ZonePageAtRest.Wait(program);
        var percent = program.Find(Zone + "/Content/Page/Progress/" + Category + "/Bars/Percent").Single();
        Assert.Equal("100%", percent.Text);
        Assert.Single(program.Find(Zone + "/Content/Page/Progress/" + Category + "/Medal/Gold"));
        Assert.Empty(program.Find(Zone + "/Content/Page/Progress/" + Category + "/Medal/Grey"));
        Assert.Equal("Achiever", program.Find(Zone + "/Content/Page/Status/Group/Titles/*").Single().Text);
        Assert.Single(program.Find(Zone + "/Content/Page/Progress/LETTERS/Medal/Grey"));
        // The two medals are read in the look that is the picture, where they came to rest.
        const string Gold = Zone + "/Content/Page/Progress/" + Category + "/Medal/Gold", Grey = Zone + "/Content/Page/Progress/LETTERS/Medal/Grey";
        var (zoneShot, medals) = program.LookAtRest(Gold + "|" + Grey, o => o.Count == 2 && o.All(m => m.Rect is not null), "the zone's medals",
            Path.Combine(Shots, "zone.png"), TimeSpan.FromSeconds(30));
        var (gold, grey) = (medals[0], medals[1]);
        double goldShare = Share(zoneShot, gold, Golden), greyShare = Share(zoneShot, grey, Golden);
        Assert.True(goldShare > 0.1 && greyShare < 0.02, $"the category's medal is gold ({goldShare:P0}), a category short of its goal grey ({greyShare:P0}) (see zone.png)");

        // The only favourite stands alone in the middle of its row, as its map icon with its name; the other places are empty.
        var slot = program.Find(Zone + "/Content/Page/Favourites/Row/Slot1").Single();
        Assert.Empty(program.Find(Zone + "/Content/Page/Favourites/Row/Slot2"));
        Assert.Empty(program.Find(Zone + "/Content/Page/Favourites/Row/Slot3"));
        Assert.Equal("Scales", program.Find(Zone + "/Content/Page/Favourites/Row/Slot1/Caption").Single().Text);
        var icon = program.Find(Zone + "/Content/Page/Favourites/Row/Slot1/*").Where(o => o.Path.EndsWith("S", StringComparison.Ordinal) && o.Rect is not null).ToList();
        Assert.True(icon.Count == 1 && icon[0].InsideScreen(W, H) && icon[0].Width > 40, $"the favourite's icon is shown on the page: {string.Join(", ", icon)}");

        // The child's picture opens the parents' survey over the zone; skipped from its first page, the zone is back.
        Assert.Equal("Take the survey", program.Find(Zone + "/Content/Page/Gender/Child/Caption").Single().Text);
        Assert.Single(program.Find(Zone + "/Content/Page/Gender/Child/Default"));
        program.Tap(program.Find(Zone + "/Content/Page/Gender/Child/Default").Single().Centre);
        const string Survey = "BaseSurvey(Clone)";
        program.Until(() => program.Find(Survey + "/START_PAGE/Skip").FirstOrDefault(s => s.InsideScreen(W, H)), TimeSpan.FromSeconds(30), "the survey's first page");
        // A tap once the page has settled in its place (its entrance slides it in).
        program.UntilInPlace(Survey + "/START_PAGE/Skip", TimeSpan.FromSeconds(30), "the survey's skip button");
        program.Picture(Path.Combine(Shots, "zone-survey.png"));
        program.Tap(program.Find(Survey + "/START_PAGE/Skip").First().Centre);
        program.Until(() => program.Find(Survey).Count == 0, TimeSpan.FromSeconds(30), "the survey closed by its skip button");
        program.Until(() => program.Find(Zone + "/Content/Page/Favourites/Row/Slot1").FirstOrDefault(), TimeSpan.FromSeconds(30), "the zone again after the survey");
        program.UntilInPlace(Zone + "/Content/Page/Favourites/Row/Slot1", TimeSpan.FromSeconds(30), "the favourite");

        // The favourite starts its game from the zone, on the category it was played in.
        program.Tap(program.Find(Zone + "/Content/Page/Favourites/Row/Slot1").Single().Centre);
        program.Until(() => program.ActiveScene == play.Scene ? play.Scene : null, TimeSpan.FromSeconds(60), "the favourite game loaded from the zone");
        Assert.Contains("\"first/Roror/curCategory\"", StoredZone(run), StringComparison.Ordinal);
        Assert.Contains(Category, StoredZone(run), StringComparison.Ordinal);
    }
}
