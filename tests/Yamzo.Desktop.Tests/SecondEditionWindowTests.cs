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
        var shots = Path.Combine(Path.GetTempPath(), "yamzo-shots", "second-edition");
        Directory.CreateDirectory(shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        var child = new ChildPlayer(program, shots, 60);
        string Shot(string name) => Path.Combine(shots, name + ".png");

        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered(program) && ButtonShown(program, "Back"), Wait, "the map with its buttons");
        using (var map = program.Picture(Shot("map")))
        {
            // Mostly the map's green, with the icons' dark outlines and the back button's orange at the top left.
            Assert.InRange(Share(map, 0, 500, W, H, c => Near(c, 0xDD, 0xF3, 0xD0, 16)), 0.5, 1.0);
            Assert.InRange(Share(map, 0, 0, 90, 90, c => Near(c, 0xF2, 0xA5, 0x41, 30)), 0.15, 1.0);
        }

        var icon = program.Until(() => program.Find("Icons/COUNT_TO_5").FirstOrDefault(), Wait, "the counting game's icon");
        program.Tap(icon.Screen!.Value);
        program.Until(() => program.ActiveScene == "COUNT_TO_5" && Uncovered(program), Wait, "the counting game uncovered");
        child.PlayUntilTheFanfares(new CountTo5Play());
        program.Picture(Shot("fanfares")).Dispose();

        // The replay and next buttons come to the middle; the next game starts by itself.
        program.Until(() => program.ActiveScene == "FACTORY" && Uncovered(program), Wait, "the next game by itself");
        program.Until(() => ButtonShown(program, "Back"), Wait, "the game's back button");
        program.Picture(Shot("next-game")).Dispose();
        program.Tap(program.Find("NavigationButtonsManager(Clone)/Back/Art").Single().Centre);
        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered(program) && ButtonShown(program, "Settings"), Wait, "the map again");

        program.Tap(program.Find("NavigationButtonsManager(Clone)/Settings/Art").Single().Centre);
        program.Until(() => program.Find("SettingsMenu(Clone)/Tabs/Close").Count == 1, Wait, "the settings window");
        program.RunFor(0.6);
        using (var settings = program.Picture(Shot("settings")))
            // The window's sky-blue panel covers the middle of the map.
            Assert.InRange(Share(settings, 300, 200, 660, 340, c => Near(c, 0x4F, 0xB3, 0xD9, 24)), 0.5, 1.0);
        // Music starts on: its knob on the right; a tap switches it off and the knob slides to the left.
        float knob = program.Find("SettingsMenu(Clone)/Tabs/Music/Knob").Single().Centre.X;
        program.Tap(program.Find("SettingsMenu(Clone)/Tabs/Music").Single().Centre);
        program.Until(() => program.Find("SettingsMenu(Clone)/Tabs/Music/Knob").Single().Centre.X < knob - 20, TimeSpan.FromSeconds(10), "the music switched off");
        program.Tap(program.Find("SettingsMenu(Clone)/Tabs/Close").Single().Centre);
        program.Until(() => ButtonShown(program, "Back"), Wait, "the map's buttons after the settings");

        program.Tap(program.Find("NavigationButtonsManager(Clone)/Back/Art").Single().Centre);
        program.Until(() => program.ActiveScene == "StartScreen" && Uncovered(program), Wait, "the start screen");
        using (var start = program.Picture(Shot("start")))
            Assert.InRange(Share(start, 400, 300, 560, 420, c => Near(c, 0x6C, 0xC3, 0x6A, 30)), 0.3, 1.0);
        // No error of the shell (a game's sound that no bundle holds is reported by the sound loader, and is no fault here).
        var errors = program.Errors.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal) && !l.Contains("couldn't open assetbundle", StringComparison.Ordinal));
        Assert.Empty(errors);
    }

    private static bool Uncovered(ControlledProgram p) => p.Find("Fader(Clone)/Canvas/Cover").Count == 0;

    // A shown button hangs inside the top of the screen.
    private static bool ButtonShown(ControlledProgram p, string name) =>
        p.Find($"NavigationButtonsManager(Clone)/{name}/Art").SingleOrDefault() is { } b && b.InsideScreen(p.Width, p.Height);
}
