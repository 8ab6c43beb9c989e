using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>The second edition's map in a 16:9 window with the carrot on, as it ships: dragged to its far end, its last
/// icon, the picnic pairs room, stands whole on the screen and opens at a tap.</summary>
public class SecondEditionScrollWindowTests
{
    private const int W = 1280, H = 720;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void DraggedToItsEndTheMapShowsItsLastIconWholeAndATapOnItOpensThePicnicRoom()
    {
        using var display = new XvfbSession(1920, 1080);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        string shots = TestShots.Folder("second-edition-scroll");
        Directory.CreateDirectory(shots);
        const string Last = "Icons/PairsPicnic", First = "Icons/Sandwich";
        ShownObject Icon(string path) => program.Find(path).Single();

        program.Until(() => program.ActiveScene == "DefaultMap" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0
            && program.Find("NavigationButtonsManager(Clone)/Back/Art").SingleOrDefault() is { } b && b.InsideScreen(W, H)
            && program.Find(Last).Count == 1, Wait, "the map with its icons and buttons");
        Assert.True(Icon(First).InsideScreen(W, H), "the first icon is off the screen at the start");
        Assert.False(Icon(Last).InsideScreen(W, H));

        // Long pulls to the left until the last icon is in; the map would stop short of it before.
        program.Until(() =>
        {
            if (Icon(Last).InsideScreen(W, H)) return true;
            program.Drag(new Vector2(W - 100, H / 2), new Vector2(100, H / 2), 20);
            return false;
        }, TimeSpan.FromSeconds(120), "the last icon dragged onto the screen");
        // One more pull: the map is at its end and the icon stays whole on the screen.
        float at = Icon(Last).Centre.X;
        program.Drag(new Vector2(W - 100, H / 2), new Vector2(100, H / 2), 20);
        program.RunFor(0.2);
        // The icon is read in the look that is the picture: the map may still spring at its end.
        var (end, icons) = program.Look(Last, Path.Combine(shots, "map-end.png"));
        var last = Assert.Single(icons);
        Assert.True(last.InsideScreen(W, H), $"the last icon left the screen at the end of the map: {last.Rect}");
        Assert.InRange(last.Centre.X, at - 2, at + 2);
        using (end)
        {
            // The icon's picnic picture (its meadow green) inside its tile, where the control channel says it is.
            var r = last.Rect!.Value;
            Assert.InRange(Share(end, (int)r.X0, H - (int)r.Y1, (int)r.X1, H - (int)r.Y0, c => Near(c, 0x8F, 0xCB, 0x5A, 40)), 0.1, 1.0);
        }

        program.Tap(last.Centre);
        program.Until(() => program.ActiveScene == "PairsPicnic" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0, Wait, "the picnic room opened");
    }
}
