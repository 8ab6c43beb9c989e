using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Newtonsoft.Json.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>The second edition's settings window in a real window: music, hints and language changed, the program killed
/// with SIGKILL right after the last change, and each choice there again in the stored file and in the next run's window.</summary>
public class SecondEditionSettingsWindowTests
{
    private const int W = 1280, H = 720;
    private const string Main = "SettingsMenu(Clone)/Tabs/Main";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    // The system's locale names another language: the stored choice must win over it at the second start.
    private static readonly Dictionary<string, string> German = new() { ["LC_ALL"] = "de_DE.UTF-8", ["LANG"] = "de_DE.UTF-8" };

    [WindowFact]
    public void MusicHintsAndLanguageChosenInTheSettingsSurviveAKillRightAfterTheChange()
    {
        using var display = new XvfbSession(1920, 1080);
        using var run = new ProgramRun();
        string shots = TestShots.Folder("second-edition-settings");
        Directory.CreateDirectory(shots);

        using (var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" }, German))
        {
            OpenSettings(program);
            float knob = X(program, Main + "/Music/Knob");
            program.Tap(program.Find(Main + "/Music").Single().Centre);
            program.Until(() => X(program, Main + "/Music/Knob") < knob - 20, Wait, "the music switched off");
            Assert.Single(program.Find(Main + "/HintsLabel/On"));
            program.Tap(program.Find(Main + "/Hints").Single().Centre);
            program.Until(() => program.Find(Main + "/HintsLabel/Off").Count == 1, Wait, "the hints switched off");
            program.Tap(program.Find(Main + "/LanguageTab").Single().Centre);
            program.Until(() => X(program, "SettingsMenu(Clone)/Tabs/Languages/Form/ru/Text") > W / 2 + 120, Wait, "the language list out");
            // The last choice's press, not waited for: the program dies in the frame after the language is in use.
            var ru = program.Find("SettingsMenu(Clone)/Tabs/Languages/Form/ru").Single().Centre;
            program.Ask(FormattableString.Invariant($"hold {ru.X} {ru.Y} 3"));
            program.Until(() => program.Language == "ru", Wait, "Russian chosen");
            KillHard(run.DataDir);
            program.Until(() => program.HasExited, Wait, "the killed program gone");
            Assert.Equal(137, program.ExitCode);
        }

        // The stored file holds each choice, in the forms the shell and the games read.
        var prefs = JObject.Parse(File.ReadAllText(Path.Combine(run.DataDir, "config", "prefs.json")));
        string? Stored(string key, string kind) => prefs[key]?[kind]?.ToString();
        Assert.Equal(("ru", "ru"), (Stored("second/ApplicationLanguage", "string"), Stored("YZ2/GameLang", "string")));
        Assert.Equal(("False", "0"), (Stored("second/ApplicationSound", "string"), Stored("Roror/musicEnabled", "int")));
        Assert.Equal(("False", "0"), (Stored("second/HelpHandEnable", "string"), Stored("second/Roror/HelpHand", "int")));

        // Started again on the same data, without a language asked for: Russian, the music and the hints off.
        using (var again = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second" }, German))
        {
            OpenSettings(again);
            Assert.Equal("ru", again.Language);
            again.Until(() => X(again, Main + "/Music/Knob") < X(again, Main + "/Music") - 20, Wait, "the music's knob on its off side");
            again.Until(() => X(again, Main + "/Hints/Knob") < X(again, Main + "/Hints") - 20, Wait, "the hints' knob on its off side");
            Assert.Single(again.Find(Main + "/HintsLabel/Off"));
            Assert.Empty(again.Find(Main + "/HintsLabel/On"));
            again.Tap(again.Find(Main + "/LanguageTab").Single().Centre);
            again.Until(() => X(again, "SettingsMenu(Clone)/Tabs/Languages/Form/ru/Text") > W / 2 + 120, Wait, "the language list out");
            // The names are read in the look that is the picture, once the list has slid out and stands still.
            var (list, names) = again.LookAtRest("SettingsMenu(Clone)/Tabs/Languages/Form/ru/Text|SettingsMenu(Clone)/Tabs/Languages/Form/en/Text",
                o => o.Count == 2, "the names of Russian and English", Path.Combine(shots, "settings-after-kill.png"), Wait);
            using var _ = list;
            // The chosen language's name is lit yellow, English's is white again.
            Assert.InRange(Lit(list, names[0]), 0.05, 1.0);
            Assert.InRange(Lit(list, names[1]), 0.0, 0.01);
        }
    }

    [WindowTheory]
    [InlineData("ar", "ar")]
    [InlineData("zh-CN", "zh")]
    public void TheLanguageListShowsEveryLanguageOnItsPanelWithTheCurrentOneLitAndHidesWhileItWaits(string code, string entry)
    {
        using var display = new XvfbSession(1920, 1080);
        using var run = new ProgramRun();
        string shots = TestShots.Folder("second-edition-settings");
        Directory.CreateDirectory(shots);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", code });
        OpenSettings(program);
        var main = program.Find(Main + "/Panel").Single().Rect!.Value;
        // The list, taller than the main panel, waits unseen: above the main panel is the map's sky, not the list's blue.
        using (var waiting = program.Picture(Path.Combine(shots, "waiting-" + code + ".png")))
        {
            int cx = (int)((main.X0 + main.X1) / 2), top = H - (int)main.Y1;
            Assert.InRange(Share(waiting, cx - 150, top - 30, cx + 150, top - 10, PanelBlue), 0.0, 0.05);
        }

        program.Tap(program.Find(Main + "/LanguageTab").Single().Centre);
        const string Form = "SettingsMenu(Clone)/Tabs/Languages/Form";
        program.Until(() => program.Find(Form + "/*/Text").Count > 20 && X(program, Form + "/" + entry + "/Text") > W / 2 + 40, Wait, "the language list out");
        // The names and the panel are read in the look that is the picture, once the list has slid out and stands still.
        var (list, shown) = program.LookAtRest(Form + "/*/Text|" + Main + "/Panel", o => o.Count(t => t.Path.EndsWith("/Text", StringComparison.Ordinal)) > 20
            && o.Count(p => p.Path.EndsWith(Main + "/Panel", StringComparison.Ordinal)) == 1, "the language list", Path.Combine(shots, "languages-" + code + ".png"), Wait);
        using var _ = list;
        var texts = shown.Where(t => t.Path.EndsWith("/Text", StringComparison.Ordinal)).ToList();
        main = shown.Single(p => p.Path.EndsWith(Main + "/Panel", StringComparison.Ordinal)).Rect!.Value;
        // Each name stands whole on the screen, clear of the main panel, with the list's blue on both sides of it.
        foreach (var t in texts)
        {
            var (x0, y0, x1, y1) = t.Rect!.Value;
            int row = H - (int)((y0 + y1) / 2);
            Assert.True(t.InsideScreen(W, H) && x0 > main.X1, $"{t.Path} at {t.Rect} stands on the screen right of the main panel ({main.X1})");
            Assert.True(Share(list, (int)x0 - 10, row - 2, (int)x0 - 4, row + 2, PanelBlue) > 0.6 && Share(list, (int)x1 + 4, row - 2, (int)x1 + 10, row + 2, PanelBlue) > 0.6,
                $"{t.Path} at {t.Rect} has the list's panel on both sides (see languages-{code}.png)");
        }
        string lit = "/" + entry + "/Text";
        Assert.InRange(Lit(list, texts.Single(t => t.Path.EndsWith(lit, StringComparison.Ordinal))), 0.05, 1.0);
        Assert.All(texts.Where(t => !t.Path.EndsWith(lit, StringComparison.Ordinal)), t => Assert.InRange(Lit(list, t), 0.0, 0.01));
    }

    [WindowFact]
    public void AClickOnAGameIconBesideTheOpenSettingsWindowStartsNoGameAndOnceItIsClosedTheIconOpensTheGame()
    {
        using var display = new XvfbSession(1920, 1080);
        using var run = new ProgramRun();
        string shots = TestShots.Folder("second-edition-settings");
        Directory.CreateDirectory(shots);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        OpenSettings(program);
        var panel = program.Find(Main + "/Panel").Single().Rect!.Value;
        // An icon wholly on the screen, clear of the window's panel.
        var icon = program.Find("Icons/*").FirstOrDefault(o => !o.Path.EndsWith("/Connectors", StringComparison.Ordinal) && o.InsideScreen(W, H)
            && o.Rect is { } r && (r.X1 < panel.X0 || r.X0 > panel.X1));
        Assert.True(icon is not null, $"an icon beside the panel {panel}: {string.Join(", ", program.Find("Icons/*").Select(o => o.Path + " " + o.Rect))}");
        program.Picture(Path.Combine(shots, "icon-beside-settings.png")).Dispose();
        using var window = new XWindowShots(display.DisplayName, "Yamzo", TimeSpan.FromSeconds(30));
        window.Click((int)icon!.Centre.X, H - (int)icon.Centre.Y);
        // Long enough for the game's name to be spoken and its scene to load, had the click launched it.
        program.RunFor(3);
        Assert.Equal("DefaultMap", program.ActiveScene);
        Assert.Equal(new[] { "DefaultMap" }, program.Scenes.Where(s => s != "DontDestroyOnLoad"));
        Assert.Single(program.Find(Main + "/Close"));

        var close = program.Find(Main + "/Close").Single().Centre;
        window.Click((int)close.X, H - (int)close.Y);
        program.Until(() => program.Find("NavigationButtonsManager(Clone)/Settings/Art").SingleOrDefault() is { } b && b.InsideScreen(W, H), Wait, "the settings window closed");
        icon = program.Find(icon.Path).Single();
        window.Click((int)icon.Centre.X, H - (int)icon.Centre.Y);
        program.Until(() => program.ActiveScene != "DefaultMap", Wait, "the game opened from its icon");
    }

    private static bool PanelBlue(SkiaSharp.SKColor c) => Near(c, 0x4F, 0xB3, 0xD9, 24);

    private static float X(ControlledProgram p, string path) => p.Find(path).Single().Centre.X;

    private static double Lit(SkiaSharp.SKBitmap picture, ShownObject text)
    {
        var r = text.Rect!.Value;
        return Share(picture, (int)r.X0, H - (int)r.Y1, (int)r.X1, H - (int)r.Y0, c => Near(c, 0xFF, 0xEB, 0x04, 40));
    }

    private static void OpenSettings(ControlledProgram program)
    {
        const string Button = "NavigationButtonsManager(Clone)/Settings/Art";
        program.Until(() => program.ActiveScene == "DefaultMap" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0
            && program.Find(Button).SingleOrDefault() is { } b && b.InsideScreen(W, H), Wait, "the map with its settings button");
        program.Tap(program.Find(Button).Single().Centre);
        program.Until(() => program.Find(Main + "/Close").Count == 1, Wait, "the settings window");
        // The window grows in.
        program.RunFor(0.6);
    }

    /// <summary>SIGKILL to the program that runs on this data folder (the test's own child, found by its command line).</summary>
    private static void KillHard(string dataDir)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string command;
            try { command = File.ReadAllText(Path.Combine(dir, "cmdline")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            if (!command.Contains("Yamzo.Desktop.dll", StringComparison.Ordinal) || !command.Split('\0').Contains(dataDir)) continue;
            using var process = Process.GetProcessById(pid);
            // On Linux Kill sends SIGKILL: nothing of the program runs after it.
            process.Kill();
            return;
        }
        throw new InvalidOperationException("No program runs on " + dataDir);
    }
}
