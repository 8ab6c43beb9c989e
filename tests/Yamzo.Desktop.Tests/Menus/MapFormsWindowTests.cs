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
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>
/// The forms the map opens, met in the running program as a parent meets them: each is drawn in front of the map (its
/// panel's cream is on the screen, not hidden behind the camera), its answer buttons stand inside the panel, and each
/// button does its part: the share form copies the store address to the X clipboard, the contact form opens the
/// support mail behind the gate, the exit form stays or ends the program, the rate prompt comes back after five games
/// left unfinished. Shots of every form land in the run's map-forms folder (TestShots).
/// </summary>
public class MapFormsWindowTests
{
    private const int W = 1280, H = 720;
    private static readonly string Shots = TestShots.Folder("map-forms");

    /// <summary>The map in a window of its own; links the program opens are written down by a stand-in for xdg-open.</summary>
    private sealed class Map : IDisposable
    {
        private readonly XvfbSession display = new(W, H);
        private readonly ProgramRun run = new();
        private readonly string opened;

        public Map(params string[] extra)
        {
            Directory.CreateDirectory(Shots);
            var bin = Path.Combine(run.WorkDir, "bin");
            Directory.CreateDirectory(bin);
            opened = Path.Combine(run.WorkDir, "opened.txt");
            var opener = Path.Combine(bin, "xdg-open");
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var path = bin + ":" + Environment.GetEnvironmentVariable("PATH");
            Program = new ControlledProgram(run, display.DisplayName, W, H, 30, extra.Concat(new[] { "--lang", "en" }),
                new Dictionary<string, string> { ["PATH"] = path });
            Child = new ChildPlayer(Program, Shots, 30);
            Child.WaitForMap();
        }

        public ControlledProgram Program { get; }
        public ChildPlayer Child { get; }
        public string Display => display.DisplayName;
        public string WorkDir => run.WorkDir;

        public IReadOnlyList<string> Opened => File.Exists(opened) ? File.ReadAllLines(opened) : Array.Empty<string>();

        public ShownObject? Find(string path) => Program.Find(path).FirstOrDefault();

        public ShownObject WaitFor(string path, string what) => Program.Until(() => Find(path), TimeSpan.FromSeconds(30), what);

        public void WaitGone(string path, string what) =>
            Program.Until(() => Find(path) is null, TimeSpan.FromSeconds(30), what + " gone");

        public void Tap(ShownObject o) => Program.Tap(o.Centre);

        public void Tap(string path, string what) => Tap(WaitFor(path, what));

        /// <summary>Solves the arithmetic gate that stands open and taps its right answer.</summary>
        public void PassGate()
        {
            var question = WaitFor("parentalGateUIView(Clone)/questionBanner", "the parental gate");
            var sum = Regex.Match(question.Text ?? "", @"(\d+)\s*([+\-−])\s*(\d+)");
            Assert.True(sum.Success, $"the gate asks '{question.Text}'");
            int a = int.Parse(sum.Groups[1].Value, CultureInfo.InvariantCulture), b = int.Parse(sum.Groups[3].Value, CultureInfo.InvariantCulture);
            string answer = (sum.Groups[2].Value == "+" ? a + b : a - b).ToString(CultureInfo.InvariantCulture);
            var label = Program.Find("parentalGateUIView(Clone)/buttons/*/label").Single(l => l.Text == answer);
            Program.Tap(label.Centre);
            WaitGone("parentalGateUIView(Clone)/questionBanner", "the passed gate");
        }

        public const string AgeGate = "parentalGateAgeUIView(Clone)";

        /// <summary>Types the year of birth of someone <paramref name="age"/> years old on the age gate that stands open:
        /// each key once its digit shows in its place and the key has finished its squash.</summary>
        public void TypeAge(int age)
        {
            string year = (Tiko.ToolKit.StandardMenus.Gate.Dialogs.ParentalGateUserAge.GetCurrentYear() - age).ToString("0000", CultureInfo.InvariantCulture);
            for (int i = 0; i < year.Length; i++)
            {
                string key = $"{AgeGate}/card/pad/{year[i]}";
                Tap(key, $"the age gate's key {year[i]}");
                if (i < year.Length - 1)
                    Program.Until(() => Find($"{AgeGate}/card/places/place{i}")?.Text == year[i].ToString(), TimeSpan.FromSeconds(30), $"digit {i + 1} of {year} shown");
                Program.UntilAtRest(() => Program.Find(key), TimeSpan.FromSeconds(30), $"the key {year[i]} at rest");
            }
        }

        /// <summary>This frame's picture, read once the program has written it.</summary>
        public SKBitmap Shot(string name) => Program.Picture(Path.Combine(Shots, name + ".png"));

        public void Dispose()
        {
            Program.Dispose();
            run.Dispose();
            display.Dispose();
        }
    }

    private static bool Cream(SKColor c) => Near(c, 0xFF, 0xF4, 0xDC, 14);

    private static bool Dark(SKColor c) => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) < 70;

    /// <summary>The form's panel is on the screen, undimmed: a strip above its lower edge is the panel's own cream.</summary>
    private static ShownObject AssertDrawnInFront(Map map, string form, string shot)
    {
        map.WaitFor(form + "/Dialog", form);
        // The form grows in: its panel is read in the look that is the picture, once it stands still. A look's path holds
        // no space, as a form's name may: the panel is named from the dialog down.
        bool Ours(ShownObject o) => o.Path.EndsWith(form + "/Dialog", StringComparison.Ordinal) && o.Rect is not null;
        var (picture, shown) = map.Program.LookAtRest("Dialog", o => o.Any(Ours), form + "'s panel", Path.Combine(Shots, shot + ".png"), TimeSpan.FromSeconds(30));
        var dialog = shown.First(Ours);
        var (x0, y0, _, _) = dialog.Rect!.Value;
        int cx = (int)dialog.Centre.X, bottom = H - (int)y0;
        double cream = Share(picture, cx - 150, bottom - 60, cx + 150, bottom - 30, Cream);
        Assert.True(cream > 0.8, $"{form}: {cream:P0} of the strip above the panel's lower edge is the panel's cream (see {shot}.png)");
        Assert.True(x0 > 0 && dialog.Centre.X < W, $"{form}: the panel stands on the screen at {dialog.Rect}");
        return dialog;
    }

    /// <summary>A button lies inside the panel: the panel is even about its centre, and its left edge is the dialog's
    /// left edge (the close button sticks out only at the upper right); its outline is about ten pixels wide.</summary>
    private static void AssertInsidePanel(Map map, ShownObject dialog, string button)
    {
        var b = map.WaitFor(button, button);
        float left = dialog.Rect!.Value.X0, right = 2 * dialog.Centre.X - left, lower = dialog.Rect.Value.Y0;
        var (bx0, by0, bx1, _) = b.Rect!.Value;
        Assert.True(bx0 > left + 10 && bx1 < right - 10 && by0 > lower + 10,
            $"{button} spans x {bx0:0}..{bx1:0} from y {by0:0}; the panel's inside is x {left + 10:0}..{right - 10:0} from y {lower + 10:0}");
    }

    [WindowFact]
    public void The_share_form_behind_the_gate_is_drawn_in_front_and_its_close_backdrop_and_share_buttons_answer()
    {
        using var map = new Map();
        const string form = "shareUIView (share_panda)(Clone)";
        void Open()
        {
            map.Tap("RightBar/Share", "the map's share button");
            map.PassGate();
            map.TypeAge(30);
        }

        Open();
        var dialog = AssertDrawnInFront(map, form, "share");
        AssertInsidePanel(map, dialog, form + "/Dialog/Share");
        // The back key does not put the exit form over an open form.
        map.Program.Key("Escape");
        map.Program.RunFor(0.5);
        Assert.Null(map.Find("exitFormUIView(Clone)"));
        map.Tap(form + "/Dialog/Close", "the share form's close button");
        map.WaitGone(form, "the share form after its close button");

        Open();
        map.WaitFor(form + "/Dialog", "the share form again");
        map.Program.Tap(new System.Numerics.Vector2(30f, 30f));      // the dimmed map around the panel
        map.WaitGone(form, "the share form after a tap beside it");
        Assert.Null(XClipboard.Read(map.Display, TimeSpan.FromSeconds(2)));

        Open();
        map.Tap(form + "/Dialog/Share", "the share form's share button");
        map.WaitGone(form, "the share form after share");
        string? pasted = null;
        map.Program.Until(() => (pasted = XClipboard.Read(map.Display, TimeSpan.FromSeconds(5))) is not null, TimeSpan.FromSeconds(30), "text on the clipboard");
        Assert.Matches(@"^https://play\.google\.com/store/apps/details\?id=[A-Za-z0-9_.]+$", pasted);
        Assert.Empty(map.Opened);
    }

    /// <summary>Past the parental gate the share button asks a year of birth on the age gate, over the map: an impossible
    /// year keeps it for another try with its places emptied, a child's year shuts it with the share form unopened, and a
    /// grown-up's year opens the form.</summary>
    [WindowFact]
    public void The_share_button_asks_a_year_of_birth_that_holds_for_a_child_and_opens_for_a_grown_up()
    {
        using var map = new Map();
        const string form = "shareUIView (share_panda)(Clone)", gate = Map.AgeGate;
        map.Tap("RightBar/Share", "the map's share button");
        map.PassGate();
        var title = map.WaitFor(gate + "/card/title", "the age gate");
        Assert.Equal("Your year of birth", title.Text);
        map.WaitFor(gate + "/card/pad/5", "the age gate's pad");
        // The key is read in the look that is the picture, once the gate has grown in and stands still.
        var (gatePicture, keys) = map.Program.LookAtRest(gate + "/card/pad/5", o => o.Count == 1 && o[0].Rect is not null, "the age gate's key 5",
            Path.Combine(Shots, "age-gate.png"), TimeSpan.FromSeconds(30));
        var card = keys[0];
        Assert.True(card.InsideScreen(W, H), $"the pad's key 5 stands off the screen at {card.Rect}");
        using (var picture = gatePicture)
        {
            // The yellow key beside its digit, drawn over the map.
            int x = (int)card.Centre.X, y = H - (int)card.Centre.Y;
            double yellow = Share(picture, x + 8, y + 8, x + 16, y + 16, c => c.Red > 220 && c.Green > 170 && c.Blue < 120);
            Assert.True(yellow > 0.6, $"{yellow:P0} of the key 5's corner is its yellow (see age-gate.png)");
        }
        Assert.Null(map.Find(form));

        // A year to come: no age, so the gate stays with its places emptied for one more try.
        map.TypeAge(-5);
        map.Program.Until(() => map.Find(gate + "/card/places/place0")?.Text is "" or null, TimeSpan.FromSeconds(30), "the places emptied for another try");
        Assert.NotNull(map.Find(gate + "/card/title"));
        Assert.Null(map.Find(form));
        // A child's year: the gate shuts and the share form stays unopened.
        map.TypeAge(10);
        map.WaitGone(gate, "the age gate after a child's year");
        map.Program.RunFor(0.5);
        Assert.Null(map.Find(form));

        map.Tap("RightBar/Share", "the map's share button again");
        map.PassGate();
        map.TypeAge(30);
        map.WaitGone(gate, "the age gate after a grown-up's year");
        map.WaitFor(form + "/Dialog/Share", "the share form after a grown-up's year");
    }

    [WindowFact]
    public void Escape_on_the_map_opens_the_exit_form_in_front_whose_stay_and_escape_close_it_and_whose_leave_ends_the_program_but_not_over_the_parents_zone()
    {
        using var map = new Map();
        const string form = "exitFormUIView(Clone)";

        map.Program.Key("Escape");
        var dialog = AssertDrawnInFront(map, form, "exit");
        AssertInsidePanel(map, dialog, form + "/Dialog/Stay");
        AssertInsidePanel(map, dialog, form + "/Dialog/Leave");
        Assert.Single(map.Program.Find(form));
        map.Tap(form + "/Dialog/Stay", "the exit form's stay button");
        map.WaitGone(form, "the exit form after stay");

        map.Program.Key("Escape");
        map.WaitFor(form + "/Dialog", "the exit form again");
        map.Program.Key("Escape");
        map.WaitGone(form, "the exit form after a second Escape");
        Assert.Equal("ICONS", map.Program.ActiveScene);

        // The parents' zone behind its gate: its page covers the map, and its close button takes it away.
        const string zone = "ParentZonePrefab(Clone)";
        map.Tap("LeftBar/ParentZone", "the parents' zone button");
        map.PassGate();
        map.WaitFor(zone + "/Content/Page/CategoriesTitle", "the parents' zone");
        // The back key closes the zone, as its close button does, and asks nothing over it.
        map.Program.Key("Escape");
        map.WaitGone(zone, "the parents' zone after Escape");
        Assert.Null(map.Find(form));
        map.Tap("LeftBar/ParentZone", "the parents' zone button");
        map.PassGate();
        map.WaitFor(zone + "/Content/Page/CategoriesTitle", "the parents' zone again");
        // The close button grows in with the page's entrance: it is tapped once it stands at its size.
        map.Tap(map.Program.Until(() => map.Find(zone + "/Content/Page/Close") is { Width: > 30 } close ? close : null,
            TimeSpan.FromSeconds(30), "the parents' zone's close button at its size"));
        map.WaitGone(zone, "the parents' zone after its close button");
        map.Program.RunFor(0.5);
        Assert.Null(map.Find(form));

        map.Program.Key("Escape");
        // The program ends within the tap: its frames are not waited for.
        var leave = map.WaitFor(form + "/Dialog/Leave", "the exit form's leave button").Centre;
        map.Program.Ask(FormattableString.Invariant($"hold {leave.X} {leave.Y} 3"));
        map.Program.Until(() => map.Program.HasExited, TimeSpan.FromSeconds(30), "the end of the program after leave");
        Assert.Equal(0, map.Program.ExitCode);
    }

    [WindowFact]
    public void The_rate_prompt_comes_back_after_five_unfinished_games_and_its_not_yet_leads_to_the_support_mail_behind_the_gate()
    {
        // Remote values that show the first prompt at once (no finished game needed); the rest are the defaults.
        using var values = new TempFile(RemoteValuesWith("vtk_rw_rateUs", "{\"Periodicity\":{\"First\":0}}"));
        using var map = new Map("--set", "remoteConfig.cloud.file=" + values.Path);
        const string form = "rateUsUIView (yes_no_panda)(Clone)", contact = "contactUsUIView (contact_now_rabbit)(Clone)";

        var dialog = AssertDrawnInFront(map, form, "rate");
        AssertInsidePanel(map, dialog, form + "/Dialog/Yes");
        AssertInsidePanel(map, dialog, form + "/Dialog/No");
        map.Tap(form + "/Dialog/Close", "the rate prompt's close button");
        map.WaitGone(form, "the rate prompt after its close button");

        var games = ChildPlayer.MapOrder.Take(5).ToList();
        for (int i = 0; i < games.Count; i++)
        {
            map.Child.OpenFromMap(games[i]);
            map.Child.BackToMap(games[i]);
            if (i < games.Count - 1)
            {
                map.Program.RunFor(2);
                Assert.True(map.Find(form) is null, $"no rate prompt after {i + 1} unfinished game(s)");
            }
        }
        map.WaitFor(form + "/Dialog", "the rate prompt after five unfinished games");

        map.Tap(form + "/Dialog/No", "the rate prompt's not-yet button");
        var card = AssertDrawnInFront(map, contact, "contact");
        AssertInsidePanel(map, card, contact + "/Dialog/Write");
        map.Tap(contact + "/Dialog/Write", "the contact form's write button");
        map.WaitGone(contact, "the contact form after write");
        Assert.Empty(map.Opened);                                 // the gate first
        map.PassGate();
        map.Program.Until(() => map.Opened.Count > 0, TimeSpan.FromSeconds(30), "the support mail opened");
        Assert.StartsWith("mailto:", Assert.Single(map.Opened));
        Assert.Contains("subject=Support%20for", map.Opened[0]);
    }

    [WindowFact]
    public void With_debug_a_tap_on_the_debug_console_stays_there_and_the_same_tap_beside_it_reaches_the_map()
    {
        using var map = new Map("--debug");
        var tile = map.Program.Find("Strip/CurIconsHolder/*/0S").Single();
        map.Program.Key("F1");
        map.Program.RunFor(0.3);
        // The console stands at the upper left, 20 pixels in, up to 560 x 420: the first tile lies under it.
        Assert.True(tile.Centre.X < 560 && tile.Centre.Y > H - 420, $"the first tile at {tile.Centre} lies under the console");
        // Rows from the top: the console's dark face over the carrot tile.
        var open = map.Shot("console-open");
        Assert.True(Share(open, 380, 200, 540, 260, Dark) > 0.8, "the console is drawn over the map (see console-open.png)");

        map.Program.Tap(tile.Centre);
        map.Program.RunFor(2);
        Assert.Equal("ICONS", map.Program.ActiveScene);
        Assert.DoesNotContain(map.Program.Clips(), c => c.Clip == ChildPlayer.Catalogue[0]);

        // The console's own Close button (its top row, right of "Log" and "Keep open") takes the tap.
        map.Program.Tap(new System.Numerics.Vector2(180f, H - 56f));
        map.Program.RunFor(0.5);
        var closed = map.Shot("console-closed");
        Assert.True(Share(closed, 380, 200, 540, 260, Dark) < 0.2, "the map shows where the console stood (see console-closed.png)");

        map.Program.Tap(tile.Centre);
        map.Program.Until(() => map.Program.ActiveScene == ChildPlayer.Catalogue[0], TimeSpan.FromSeconds(60), "the first game after a tap on its tile");
    }

    /// <summary>The shipped remote values with one of them changed, as JSON.</summary>
    internal static string RemoteValuesWith(string key, string value)
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "RemoteConfig", "cloud.json"));
        var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(shipped)!;
        values[key] = JsonSerializer.SerializeToElement(value);
        return JsonSerializer.Serialize(values);
    }

    internal sealed class TempFile : IDisposable
    {
        public TempFile(string text)
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "yamzo-values-" + Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllText(Path, text);
        }

        public string Path { get; }

        public void Dispose() => File.Delete(Path);
    }
}
