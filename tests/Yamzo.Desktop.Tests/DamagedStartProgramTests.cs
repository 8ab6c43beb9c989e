using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using System.Threading;
using System.Threading.Tasks;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>Every file of the shell that an edition's start reads on its way to the map, damaged in turn: the child
/// reaches a map that opens a game at a tap, or the program ends with exit 1 and one error line naming the file; never
/// a logo or a map left for ever. Headless runs of the built program on linked content with the one file changed.</summary>
// Each row starts a program for every file of its edition: about two usual window tests' time a row.
[LongWindowTest(8)]
public class DamagedStartProgramTests
{
    private const int W = 960, H = 540;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    // The scenes and templates each edition's start reads before its map takes taps. Of the map's game icons, which
    // are all alike, three stand for the rest.
    private static readonly Dictionary<string, string[]> StartFiles = new()
    {
        ["first"] = new[]
        {
            "Scenes/ZUVLogo.scene.yaml", "Scenes/Bootstrap.scene.yaml", "Scenes/ICONS.scene.yaml",
            "Resources/Prefabs/Shell/LogoArt.template.yaml", "Resources/Prefabs/TopUIFade.template.yaml",
            "Resources/Prefabs/RemoteDefaultInitializeAndroid.template.yaml", "Resources/Prefabs/ShadowWave.template.yaml",
            "Resources/Prefabs/WaitForDownloadPopUp.template.yaml", "Resources/Prefabs/ParentZone/ListenerFinishGame.template.yaml",
            "Resources/Prefabs/MAP/Cartoon Icon.template.yaml", "Resources/Prefabs/MAP/PLACES_CONTAINER/S.template.yaml",
            "Resources/Prefabs/MAP/PLACES_CONTAINER/VS.template.yaml", "Resources/Prefabs/MAP/Pagination.template.yaml",
            "Resources/Prefabs/MAP/UI_BAR.template.yaml", "Resources/Prefabs/MAP/ICONS_CONTAINER/S/0.template.yaml",
            "Resources/Prefabs/MAP/ICONS_CONTAINER/S/17.template.yaml", "Resources/Prefabs/MAP/ICONS_CONTAINER/S/41.template.yaml",
            "Resources/Prefabs/Survey/OnePageSurvey.template.yaml", "Resources/Prefabs/Survey/BaseSurvey.template.yaml",
            "Resources/Prefabs/Survey/Parts/Answer.template.yaml", "Resources/UICamera.template.yaml",
            "Resources/UIKidsAssistanceContainer.template.yaml", "Resources/CameraFitService_BannerCamera.template.yaml",
            "Resources/Ads/HouseAds.template.yaml",
        },
        ["second"] = new[]
        {
            "Scenes/VorlinLogo.scene.yaml", "Scenes/InitializeScene.scene.yaml", "Scenes/StartScreen.scene.yaml", "Scenes/DefaultMap.scene.yaml",
            "Resources/Prefabs/Shell/LogoArt.template.yaml", "Resources/Prefabs/Shell2/ApplicationManager.template.yaml",
            "Resources/Prefabs/Shell2/Fader.template.yaml", "Resources/Prefabs/Shell2/LanguageEntry.template.yaml",
            "Resources/Prefabs/Shell2/NavigationButtonsManager.template.yaml", "Resources/Prefabs/Shell2/RemoteDefaultInitializeAndroid.template.yaml",
            "Resources/Prefabs/Shell2/SettingsMenu.template.yaml", "Resources/Prefabs/ButtonSystemExit.template.yaml",
            "Resources/Prefabs/MAP/Connector.template.yaml", "Resources/Prefabs/MAP/ICONS_CONTAINER/S/0.template.yaml",
            "Resources/Prefabs/MAP/ICONS_CONTAINER/S/17.template.yaml", "Resources/Prefabs/MAP/ICONS_CONTAINER/S/40.template.yaml",
            "Resources/Prefabs/Survey/OnePageSurvey.template.yaml", "Resources/Prefabs/WaitForDownloadPopUp.template.yaml",
            "Resources/MapAssistanceContainer.template.yaml", "Resources/CarrotAssistanceControl.template.yaml",
            "Resources/CrossPromotion/CrosIcon.template.yaml", "Resources/Fanfare.template.yaml", "Resources/FanfareFader.template.yaml",
            "Resources/UIBlocker.template.yaml", "Resources/UICamera.template.yaml", "Resources/Ads/HouseAds.template.yaml",
        },
    };

    private static readonly HashSet<string> ShellScenes = new(StringComparer.Ordinal)
    {
        "ZUVLogo", "Bootstrap", "ICONS", "VorlinLogo", "InitializeScene", "StartScreen", "DefaultMap", "DontDestroyOnLoad",
    };

    private static readonly Dictionary<string, Func<string, string>> Damages = new()
    {
        // What is left reads, and holds nothing.
        ["only its comments"] = text => string.Concat(text.Split('\n').Where(l => l.TrimStart().StartsWith('#')).Select(l => l + "\n")),
        // Cut on a line's end half-way down.
        ["cut at half its lines"] = text => string.Concat(text.Split('\n').Take(text.Split('\n').Length / 2).Select(l => l + "\n")),
        // The first key said twice.
        ["a duplicate key"] = text => new Regex(@"^(\w+: .*)$", RegexOptions.Multiline).Replace(text, "$1\n$1", 1),
        // A number too large for the engine.
        ["a number out of range"] = text => new Regex(@"\[0\.17, 46\]").Replace(text, "[0.17, -1e308]", 1),
    };

    public static TheoryData<string, string> EveryFile => new()
    {
        { "first", "only its comments" },
        { "first", "cut at half its lines" },
        { "second", "only its comments" },
        { "second", "cut at half its lines" },
    };

    public static TheoryData<string, string, string> OneFile => new()
    {
        { "second", "Resources/KidsAssistance/Clips/Appear.anim.yaml", "a duplicate key" },
        { "second", "Resources/KidsAssistance/MapAssistant.controller.yaml", "cut at half its lines" },
        { "first", "Resources/Animations/Map/Icons/W_2.anim.yaml", "a number out of range" },
        { "second", "Resources/Animations/Map/Icons/W_2.anim.yaml", "a number out of range" },
        { "first", "Resources/Animations/Logo/ZUVLogo.controller.yaml", "cut at half its lines" },
    };

    [Theory]
    [MemberData(nameof(EveryFile))]
    public void EveryStartFileDamagedGivesAUsableMapOrOneError(string edition, string damage)
    {
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(StartFiles[edition], new ParallelOptions { MaxDegreeOfParallelism = 4 }, file =>
        {
            try { StartsOrSaysWhy(edition, file, damage); }
            catch (Exception e) { failures.Add($"{file}: {e.Message}"); }
        });
        Assert.True(failures.IsEmpty, $"{edition} edition, {damage}:\n" + string.Join("\n\n", failures.OrderBy(f => f, StringComparer.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(OneFile))]
    public void ADamagedClipOfTheStartGivesAUsableMapOrOneError(string edition, string file, string damage) => StartsOrSaysWhy(edition, file, damage);

    private static void StartsOrSaysWhy(string edition, string file, string damage)
    {
        using var run = new ProgramRun();
        var content = FailedGameProgramTests.LinkedContent(run, file, text =>
        {
            var changed = Damages[damage](text);
            Assert.True(changed != text, $"{damage} left {file} as it was");
            return changed;
        });
        using var program = new ControlledProgram(run, display: null, W, H, fps: 30, new[] { "--content", content, "--lang", "en", "--edition", edition });
        var clock = Stopwatch.StartNew();
        for (int look = 0; clock.Elapsed < Limit; look++)
        {
            if (program.HasExited) break;
            try
            {
                if (OpensAGame(program, edition, look)) return;
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException && Ended(program)) { break; }
        }
        if (!program.HasExited) throw new TimeoutException($"no map that opens a game within {Limit.TotalSeconds} s, and no end (active {Safe(() => program.ActiveScene)})\n{Tail(program.Errors)}");
        int code = program.ExitCode;
        var errors = program.Errors.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(code == 1 && errors.Count == 1 && errors[0].Contains(file, StringComparison.Ordinal),
            $"ended with exit {code} and not one error naming {file}:\n{Tail(program.Errors)}");
    }

    /// <summary>One look at the map: a tile on screen is tapped, and true once a game opened from it. A tap on a strip
    /// still settling, or under a cover about to lift, opens nothing, and neither does a tile left empty by the damage:
    /// the next look taps the next tile.</summary>
    private static bool OpensAGame(ControlledProgram program, string edition, int look)
    {
        var map = edition == "first" ? "ICONS" : "DefaultMap";
        if (program.ActiveScene != map)
        {
            Thread.Sleep(200);
            return false;
        }
        var tiles = edition == "first"
            ? program.Find("Strip/CurIconsHolder/*/*").Where(o => Regex.IsMatch(o.Path, @"/CurIconsHolder/\w+/\d+S$"))
            : program.Find("Icons/*").Where(o => !o.Path.EndsWith("/Connectors", StringComparison.Ordinal));
        // An interstitial over the map is closed as a child closes it.
        if (program.Find("HouseAds/Canvas/Interstitial/Close").FirstOrDefault(c => c.Rect is not null) is { } close) program.Tap(close.Centre);
        else if (tiles.Where(t => t.Rect is not null && t.InsideScreen(W, H)).ToList() is { Count: > 0 } shown) program.Tap(shown[look % shown.Count].Centre);
        var tapped = Stopwatch.StartNew();
        while (tapped.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (program.Scenes.Any(s => !ShellScenes.Contains(s))) return true;
            Thread.Sleep(200);
        }
        return false;
    }

    // A program that ends as the test speaks to it breaks the pipe a moment before it is seen to have ended.
    private static bool Ended(ControlledProgram program)
    {
        var waited = Stopwatch.StartNew();
        while (!program.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(100);
        return program.HasExited;
    }

    private static string Safe(Func<string> read)
    {
        try { return read(); }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException) { return "unknown"; }
    }

    private static string Tail(string text) => text.Length <= 3000 ? text : "..." + text[^3000..];
}
