using System;
using System.IO;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using Yamzo.Desktop.Tests.Games.Play.Plays;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>The second edition in a real window, played as a child would: the map of game icons, a game played to its
/// fanfares, the next game starting by itself, back to the map, the settings window, and back to the start screen.</summary>
public class SecondEditionWindowTests
{
    private const int W = 960, H = 540;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void FromTheMapThroughAGameAndItsFanfaresToTheNextGameThenBackTheSettingsAndTheStartScreen()
    {
        using var second = new SecondEdition();
        var program = second.Program;
        string shots = second.Shots;
        var child = new ChildPlayer(program, shots, 60);
        string Shot(string name) => Path.Combine(shots, name + ".png");

        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered(program) && ButtonShown(program, "Back"), Wait, "the map with its buttons");
        using (var map = program.Picture(Shot("map")))
        {
            // The map's sky at the top (the banner's band takes the bottom), with the back button's orange at the top left.
            Assert.InRange(Share(map, 200, 120, 760, 160, c => Near(c, 0xCD, 0xEB, 0xF7, 16)), 0.5, 1.0);
            Assert.InRange(Share(map, 0, 0, 90, 90, c => Near(c, 0xF2, 0xA5, 0x41, 30)), 0.15, 1.0);
        }

        var icon = program.Until(() => program.Find("Icons/SUPERHERO").FirstOrDefault(), Wait, "the hero game's icon");
        program.Tap(icon.Centre);
        program.Until(() => program.ActiveScene == "SUPERHERO" && Uncovered(program), Wait, "the hero game uncovered");
        // One back button in the game: the shell's, not also the game's own under it.
        program.Until(() => ButtonShown(program, "Back"), Wait, "the game's back button");
        Assert.Single(program.Find("Back"));
        double sky;
        using (var game = program.Picture(Shot("game")))
            sky = Luma(game, 300, 120, 660, 280);
        child.PlayUntilTheFanfares(new SuperheroPlay());
        // The fanfares dim the game's sky half way towards dark brown; the balloons stay bright in front.
        program.Until(() =>
        {
            using var fanfares = program.Picture(Shot("fanfares"));
            return Luma(fanfares, 300, 120, 660, 280) < sky * 0.75;
        }, Wait, "the game dimmed behind the fanfares");

        // The replay and next buttons come towards the middle as blue and green discs (above the transfer menu when it
        // shows); the next game starts by itself.
        var next = program.Until(() => program.Find("NavigationButtonsManager(Clone)/NextGame/Art").SingleOrDefault(a =>
            Math.Abs(a.Centre.Y - H / 2f) < H / 3f && a.Centre.X > W / 2f && a.Centre.X < W * 0.75f), Wait, "the next button towards the middle");
        // Where the move ends.
        program.RunFor(0.6);
        // The banner's band went with the fanfares: the back button stays in its corner, on the screen.
        Assert.True(ButtonShown(program, "Back"), "the back button is off the screen at the end of the game");
        // The disc is read in the look that is the picture: it may still be on its way.
        var (layout, discs) = program.Look("NavigationButtonsManager(Clone)/NextGame/Art", Shot("end-of-game"));
        next = Assert.Single(discs);
        using (layout)
        {
            // The top of each disc, above its mark (the menu may cover the discs' lower halves).
            int x = (int)next.Centre.X, y = H - (int)next.Centre.Y, rx = W - x;
            Assert.InRange(Share(layout, x - 35, y - 50, x + 35, y - 20, c => Near(c, 0x6C, 0xBF, 0x4B, 50) || Near(c, 0xA6, 0xDC, 0x8E, 50)), 0.3, 1.0);
            Assert.InRange(Share(layout, rx - 35, y - 50, rx + 35, y - 20, c => Near(c, 0x4F, 0xA3, 0xD9, 50) || Near(c, 0x95, 0xC9, 0xEC, 50)), 0.3, 1.0);
        }
        program.Until(() => program.ActiveScene == "Mushrooms" && Uncovered(program), Wait, "the next game by itself");
        program.Until(() => ButtonShown(program, "Back"), Wait, "the next game's back button");
        Assert.Single(program.Find("Back"));
        program.Picture(Shot("next-game")).Dispose();
        // A game's back button is held, not tapped.
        SecondEditionBackWindowTests.HoldBack(program, "Mushrooms");
        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered(program) && ButtonShown(program, "Settings"), Wait, "the map again");

        program.Tap(program.Find("NavigationButtonsManager(Clone)/Settings/Art").Single().Centre);
        program.Until(() => program.Find("SettingsMenu(Clone)/Tabs/Main/Close").Count == 1, Wait, "the settings window");
        program.RunFor(0.6);
        using (var settings = program.Picture(Shot("settings")))
            // The window's sky-blue panel covers the middle of the map.
            Assert.InRange(Share(settings, 300, 200, 660, 340, c => Near(c, 0x4F, 0xB3, 0xD9, 24)), 0.5, 1.0);
        // Music starts on: its knob on the right; a tap switches it off and the knob slides to the left.
        float knob = program.Find("SettingsMenu(Clone)/Tabs/Main/Music/Knob").Single().Centre.X;
        program.Tap(program.Find("SettingsMenu(Clone)/Tabs/Main/Music").Single().Centre);
        program.Until(() => program.Find("SettingsMenu(Clone)/Tabs/Main/Music/Knob").Single().Centre.X < knob - 20, TimeSpan.FromSeconds(10), "the music switched off");
        // The language list slides out beside the main tab, which moves to the left.
        program.Tap(program.Find("SettingsMenu(Clone)/Tabs/Main/LanguageTab").Single().Centre);
        program.Until(() => program.Find("SettingsMenu(Clone)/Tabs/Languages/Panel").Single().Centre.X > W / 2 + 120, TimeSpan.FromSeconds(10), "the language list out");
        program.RunFor(0.4);
        using (var languages = program.Picture(Shot("settings-languages")))
            // The list's panel shows right of the main tab: sky blue right of the middle (the banner's band narrows
            // the map's camera, and the window with it).
            Assert.InRange(Share(languages, 560, 170, 680, 200, c => Near(c, 0x4F, 0xB3, 0xD9, 24)), 0.5, 1.0);
        program.Tap(program.Find("SettingsMenu(Clone)/Tabs/Main/Close").Single().Centre);
        program.Until(() => ButtonShown(program, "Back"), Wait, "the map's buttons after the settings");

        program.Tap(program.Find("NavigationButtonsManager(Clone)/Back/Art").Single().Centre);
        program.Until(() => program.ActiveScene == "StartScreen" && Uncovered(program), Wait, "the start screen");
        using (var start = program.Picture(Shot("start")))
            // The play button's green in the middle above the banner's band.
            Assert.InRange(Share(start, 420, 200, 540, 320, c => Near(c, 0x6C, 0xC3, 0x6A, 30)), 0.3, 1.0);
        // No error of the shell (a game's sound that no bundle holds is reported by the sound loader, and is no fault here).
        var errors = program.Errors.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal) && !l.Contains("couldn't open assetbundle", StringComparison.Ordinal));
        Assert.Empty(errors);
    }

    [WindowFact]
    public void EscapeOnTheMapOpensTheExitFormWhoseStayBringsTheButtonsBackAndWhoseLeaveEndsTheProgramButNotOnTheStartScreen()
    {
        using var second = new SecondEdition();
        var program = second.Program;
        string shots = second.Shots;
        string Shot(string name) => Path.Combine(shots, name + ".png");
        const string form = "exitForm(Clone)";

        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered(program) && ButtonShown(program, "Back"), Wait, "the map with its buttons");
        program.Key("Escape");
        var stay = program.Until(() => program.Find(form + "/Dialog/Stay").SingleOrDefault(), Wait, "the exit form's stay button");
        program.Until(() => !ButtonShown(program, "Back"), Wait, "the map's buttons out of the way");
        program.RunFor(0.5);
        using (var shown = program.Picture(Shot("exit-form")))
        {
            // The dialog's cream panel in the middle, over the dimmed map; no navigation button in the top corners.
            Assert.InRange(Share(shown, 330, 200, 630, 260, c => Near(c, 0xFF, 0xF4, 0xDC, 40)), 0.4, 1.0);
            Assert.InRange(Share(shown, 0, 0, 90, 90, c => Near(c, 0xF2, 0xA5, 0x41, 30)), 0.0, 0.05);
        }
        Assert.Single(program.Find(form));
        program.Tap(stay.Centre);
        program.Until(() => program.Find(form).Count == 0, Wait, "the exit form gone after stay");
        program.Until(() => ButtonShown(program, "Back") && ButtonShown(program, "Settings"), Wait, "the map's buttons back after stay");
        Assert.Equal("DefaultMap", program.ActiveScene);

        // On the start screen the back key opens nothing.
        program.Tap(program.Find("NavigationButtonsManager(Clone)/Back/Art").Single().Centre);
        program.Until(() => program.ActiveScene == "StartScreen" && Uncovered(program) && ButtonShown(program, "Settings"), Wait, "the start screen");
        program.Key("Escape");
        program.RunFor(0.5);
        Assert.Empty(program.Find(form));

        program.Tap(program.Find("Play").Single().Centre);
        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered(program) && ButtonShown(program, "Back"), Wait, "the map again");
        program.Key("Escape");
        // The program ends within the tap: its frames are not waited for.
        var leave = program.Until(() => program.Find(form + "/Dialog/Leave").SingleOrDefault(), Wait, "the exit form's leave button").Centre;
        program.Ask(FormattableString.Invariant($"hold {leave.X} {leave.Y} 3"));
        program.Until(() => program.HasExited, TimeSpan.FromSeconds(30), "the end of the program after leave");
        Assert.Equal(0, program.ExitCode);
    }

    /// <summary>The second edition in English in its own display; the screenshots go to one folder.</summary>
    private sealed class SecondEdition : IDisposable
    {
        private readonly XvfbSession display = new(1280, 720);
        private readonly ProgramRun run = new();

        public SecondEdition()
        {
            Directory.CreateDirectory(Shots);
            Program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        }

        public string Shots { get; } = TestShots.Folder("second-edition");

        public ControlledProgram Program { get; }

        public void Dispose()
        {
            Program.Dispose();
            run.Dispose();
            display.Dispose();
        }
    }

    private static double Luma(SkiaSharp.SKBitmap b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = b.PixelAt(x, y);
                sum += 0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue;
            }
        return sum / ((x1 - x0) * (y1 - y0));
    }

    internal static bool Uncovered(ControlledProgram p) => p.Find("Fader(Clone)/Canvas/Cover").Count == 0;

    // A shown button hangs inside the top of the screen.
    internal static bool ButtonShown(ControlledProgram p, string name) =>
        p.Find($"NavigationButtonsManager(Clone)/{name}/Art").SingleOrDefault() is { } b && b.InsideScreen(p.Width, p.Height);
}
