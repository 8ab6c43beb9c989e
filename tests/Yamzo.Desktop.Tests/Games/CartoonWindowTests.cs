using System;
using System.IO;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;
using static Yamzo.Desktop.Tests.SecondEditionWindowTests;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The scenario cartoon in the second edition's real window: the map fetches its bundle from the content folder
/// into the data folder; on the next visit of the map its icon (the foods on a stage) is there, dragged into view and
/// tapped; the cartoon's foods move, the toggle holds the picture and lets it move again, and the back button leads to
/// the map. Played again to its end, its picture keeps changing, the friends speak in the child's language over the
/// cartoon's tune, and the fanfares follow. Shots land in the run's cartoon folder (TestShots).</summary>
// Its one test plays a downloaded cartoon through, about two usual window tests' time.
[LongWindowTest(2)]
public class CartoonWindowTests
{
    private const int W = 960, H = 540;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static readonly string Shots = TestShots.Folder("cartoon");

    [WindowFact]
    public void TheDownloadedCartoonOpensFromItsIconMovesHoldsOnThePauseMovesAgainAndLeavesToTheMap()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        string Shot(string name) => Path.Combine(Shots, name + ".png");
        const string Icon = "Icons/CARTOON";
        try
        {
            MapWithButtons(program, "the map");
            Assert.Empty(program.Find(Icon));
            program.Until(() => Directory.EnumerateFiles(run.DataDir, "yamzocartoon", SearchOption.AllDirectories).Any(), Wait, "the cartoon's bundle in the data folder");

            // The next map has the cartoon: to the start screen and back.
            program.Tap(program.Find("NavigationButtonsManager(Clone)/Back/Art").Single().Centre);
            program.Until(() => program.ActiveScene == "StartScreen" && Uncovered(program) && ButtonShown(program, "Settings"), Wait, "the start screen");
            program.Tap(program.Find("Play").Single().Centre);
            MapWithButtons(program, "the map again");
            var icon = IntoView(program, Icon);
            using (var map = program.Picture(Shot("1-map")))
            {
                // The stage's red curtains inside the icon's tile.
                var r = icon.Rect!.Value;
                Assert.InRange(Share(map, (int)r.X0, H - (int)r.Y1, (int)r.X1, H - (int)r.Y0, c => Near(c, 0xD9, 0x44, 0x3A, 40)), 0.03, 1.0);
            }

            Open(program, icon);
            var pause = program.Until(() => program.Find("Toggle/Pause").SingleOrDefault(), Wait, "the pause sign");
            Assert.True(Moves(program, Shot("2-playing"), Shot("3-playing")), "the cartoon's foods do not move");

            program.Tap(pause.Centre);
            program.Until(() => program.Find("Toggle/Play").SingleOrDefault(), Wait, "the play sign of the paused cartoon");
            program.RunFor(0.3);
            Assert.False(Moves(program, Shot("4-paused"), Shot("5-paused")), "the paused cartoon still moves");

            program.Tap(program.Find("Toggle/Play").Single().Centre);
            program.Until(() => program.Find("Toggle/Pause").SingleOrDefault(), Wait, "the pause sign again");
            Assert.True(Moves(program, Shot("6-resumed"), Shot("7-resumed")), "the resumed cartoon does not move");

            SecondEditionBackWindowTests.HoldBack(program, "CARTOON");
            MapWithButtons(program, "the map after the cartoon");
            program.Picture(Shot("8-map")).Dispose();

            // Once more, to its end: a picture every few seconds differs from the one before, and the friends' lines and
            // the tune are heard.
            program.Clips();
            Open(program, IntoView(program, Icon));
            var clips = new System.Collections.Generic.List<StartedClip>(program.Clips());
            SKBitmap? last = null;
            int shots = 0, changes = 0;
            try
            {
                program.Until(() =>
                {
                    clips.AddRange(program.Clips());
                    var now = program.Picture(Shot($"9-story-{shots++:D2}"));
                    if (last is not null && Changed(last, now) > 0.005) changes++;
                    last?.Dispose();
                    last = now;
                    program.RunFor(4);
                    return Ended(program);
                }, TimeSpan.FromSeconds(110), "the cartoon's end");
            }
            finally
            {
                last?.Dispose();
            }
            clips.AddRange(program.Clips());
            Assert.True(shots >= 10 && changes >= shots - 3, $"the picture changed {changes} times in {shots} shots");
            var lines = clips.Where(c => c.Group == "voice_main" && (c.Path ?? "").Contains("/_CARTOON/", StringComparison.OrdinalIgnoreCase)).ToList();
            Assert.True(lines.Count >= 12 && lines.All(c => c.Path!.StartsWith("Sounds/EN/", StringComparison.OrdinalIgnoreCase)),
                "the friends said " + string.Join(", ", clips.Select(c => c.Path ?? c.Clip)));
            Assert.Contains(clips, c => c.Clip == "Tune");
        }
        catch (Exception e)
        {
            throw new Exception(e.Message + "\nshots in " + Shots + "\n" + program.Errors[^Math.Min(program.Errors.Length, 4000)..], e);
        }
    }

    /// <summary>Drags the map until the cartoon's icon stands inside the screen; the icon once the map has settled.</summary>
    private static ShownObject IntoView(ControlledProgram program, string icon)
    {
        program.Until(() =>
        {
            if (program.Find(icon).SingleOrDefault() is { } i && i.InsideScreen(W, H) && i.Centre.X < W * 0.8f) return true;
            program.Drag(new Vector2(W - 100, H / 2), new Vector2(W / 2, H / 2), 20);
            program.RunFor(0.3);
            return false;
        }, TimeSpan.FromSeconds(120), "the cartoon's icon dragged onto the screen");
        program.RunFor(1.2);
        return program.Find(icon).Single();
    }

    private static void Open(ControlledProgram program, ShownObject icon)
    {
        program.Tap(icon.Centre);
        program.Until(() => program.ActiveScene == "CARTOON" && Uncovered(program), Wait, "the cartoon opened");
    }

    /// <summary>The cartoon has ended: its scene's machine has gone on to the fanfares, or the scene is left.</summary>
    private static bool Ended(ControlledProgram program) =>
        program.ActiveScene != "CARTOON"
        || program.Ask("fsm Game").GetProperty("machines").EnumerateArray().Any(m => m.GetProperty("state").GetString() != "Play");

    private static void MapWithButtons(ControlledProgram program, string what) =>
        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered(program) && ButtonShown(program, "Back"), Wait, what);

    /// <summary>Whether the stage (the middle, where the foods are) changes within two seconds: pictures a third of a
    /// second apart are compared with the first (the cartoon has still moments between its moves).</summary>
    private static bool Moves(ControlledProgram program, string first, string later)
    {
        using var a = program.Picture(first);
        for (int i = 0; i < 6; i++)
        {
            program.RunFor(0.33);
            using var b = program.Picture(later);
            if (Changed(a, b) > 0.005) return true;
        }
        return false;
    }

    private static double Changed(SKBitmap a, SKBitmap b)
    {
        int changed = 0, all = 0;
        for (int y = H / 4; y < H * 3 / 4; y += 2)
            for (int x = W / 6; x < W * 5 / 6; x += 2)
            {
                all++;
                SKColor p = a.PixelAt(x, y), q = b.PixelAt(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 30) changed++;
            }
        return (double)changed / all;
    }
}
