using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>
/// The transfer menu obeys the child's tap: after a game's fanfares, a tap on a plate says that plate's game's name and
/// opens that game, and no other game comes before or after it, in both editions, not even when the child taps the next
/// button while the name is said. The tap comes early (as soon as the plates are in) or late (just before the second
/// edition's next game would start by itself, while the name is still being said when that moment comes). Each edition
/// is a class of its own, so that the two run side by side.
/// </summary>
public abstract class TransferMenuTapWindowTests(string edition)
{
    private const int W = 960, H = 540;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    // From the end-of-game layout's start to the second edition's automatic next game: the buttons' move to the middle
    // (0.5 s), the wait (7 s) and the simulated press of the next button (0.5 s). The menu comes in the same frame.
    private const double AutoNextAfter = 8.0;
    // The late tap: the icon acts about 0.4 s after the finger comes down (the press, then its bounce), so it acts some
    // 0.4 s before that moment, and the short name clips (about 0.6 to 0.9 s) are still playing then.
    private const double LateTap = AutoNextAfter - 0.8;

    public static TheoryData<int, bool> Taps()
    {
        var rows = new TheoryData<int, bool>();
        for (int plate = 0; plate < 3; plate++)
            foreach (bool late in new[] { false, true })
                rows.Add(plate, late);
        return rows;
    }

    [WindowTheory]
    [MemberData(nameof(Taps))]
    public void ATapOnAPlateSaysItsGamesNameAndOpensThatGameAndNoOther(int plate, bool late)
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var args = edition == "second" ? new[] { "--edition", "second", "--lang", "en", "--debug" } : new[] { "--debug" };
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, args);
        var shots = TestShots.Folder("transfer-menu-tap", $"{edition}-{plate}-{(late ? "late" : "early")}");
        var child = new ChildPlayer(program, shots, 60);

        string played = edition == "second" ? OpenOnTheSecondMap(program) : OpenOnTheFirstMap(child);
        double menuCame = EndTheGame(program, played);
        child.WaitForTransferMenu(played);
        // The program's frame interval, measured over the plates' coming to rest (for the late tap).
        var (t0, f0) = (Now(program), program.Frame);
        var games = PlatesAtRest(program);
        Assert.Equal(3, games.Count);
        Assert.DoesNotContain(played, games.Select(g => g.Game));
        var (tapped, icon) = games[plate];
        // The plate's place and the read-away of the sounds so far come before the moment, so that the tap follows it
        // with no question to the program between (each is a round trip, long on a busy machine).
        var plateAt = program.Find(icon).Single().Centre;
        // The program reports each sound it started once: what came before the tap is read away here.
        program.Clips();
        double tappedAt;
        int tapFrame;
        // The late tap is timed by the program's own clock (the round trips to a busy program would make it late), and
        // starts earlier by the frames a press takes beyond their time at 60 a second, long on a busy machine.
        if (late)
        {
            var (t1, f1) = (Now(program), program.Frame);
            double frame = f1 > f0 ? (t1 - t0) / (f1 - f0) : 0.1;
            (tappedAt, tapFrame) = program.TapAt(plateAt, menuCame + LateTap - 4 * Math.Max(0, frame - 1.0 / 60));
        }
        else
        {
            program.Tap(plateAt);
            (tappedAt, tapFrame) = (Now(program), program.Frame);
        }
        // The name is said once the icon has taken the tap; the child taps on, at the next button in the middle (the
        // second edition's), while it is said.
        var clips = new List<StartedClip>();
        string name = "Sounds/EN/_GAMES/" + NameClip(edition, tapped);
        program.Until(() =>
        {
            clips.AddRange(program.Clips());
            return clips.Any(c => c.Path == name);
        }, TimeSpan.FromSeconds(10), $"{name} said after the tap on plate {plate} ({tapped})");
        if (program.Find(NextButton).SingleOrDefault() is { } next) program.Tap(next.Centre);

        // Every game scene that becomes the active one from the tap on, until the tapped game is uncovered.
        var opened = new List<string>();
        program.Until(() =>
        {
            var active = program.ActiveScene;
            if (active != played && ChildPlayer.Catalogue.Contains(active) && (opened.Count == 0 || opened[^1] != active)) opened.Add(active);
            return opened.Count > 0 && active == opened[^1] && Covered(program, edition) == false && Now(program) > tappedAt + AutoNextAfter;
        }, Wait, $"a game after the tap on plate {plate} ({tapped})");
        // The interstitial that may come with a game from the menu is closed, as a child would, to see the game.
        program.Until(() => !child.CloseTheAd(), Wait, "the interstitial closed");
        program.RunFor(0.5);
        program.Picture(Path.Combine(shots, "opened.png")).Dispose();
        clips.AddRange(program.Clips());
        Assert.True(opened.SequenceEqual(new[] { tapped }), $"tapped {tapped} at {tappedAt - menuCame:0.00} s after the menu came (frame {tapFrame}); " +
            $"opened {string.Join(", ", opened)}; heard {string.Join(", ", clips.Select(c => $"{c.Path} ({c.Frame})"))}");
    }

    private const string NextButton = "NavigationButtonsManager(Clone)/NextGame/Art";

    private static double Now(ControlledProgram p) => p.Ask("state").GetProperty("time").GetDouble();

    private static string OpenOnTheSecondMap(ControlledProgram program)
    {
        program.Until(() => program.ActiveScene == "DefaultMap" && SecondEditionWindowTests.Uncovered(program) && SecondEditionWindowTests.ButtonShown(program, "Back"),
            Wait, "the map with its buttons");
        var icon = program.Until(() => program.Find("Icons/Mushrooms").FirstOrDefault(), Wait, "the mushrooms game's icon");
        program.Tap(icon.Centre);
        program.Until(() => program.ActiveScene == "Mushrooms" && SecondEditionWindowTests.Uncovered(program), Wait, "the mushrooms game uncovered");
        return "Mushrooms";
    }

    private static string OpenOnTheFirstMap(ChildPlayer child)
    {
        child.OpenFromMap("CAFE");
        return "CAFE";
    }

    /// <summary>Ends the game as it ends itself; the program time at which the menu came. (An end in the game's very
    /// first frames, before its machine listens, goes unheard: it is sent again when no menu comes.)</summary>
    private static double EndTheGame(ControlledProgram program, string played)
    {
        for (int attempt = 0; ; attempt++)
        {
            program.Finish();
            try
            {
                // The program's time just before the look that found the menu: on a busy machine the answer comes
                // long after the menu did.
                double lookedAt = 0;
                program.Until(() =>
                {
                    lookedAt = Now(program);
                    return program.Find("TransferMenu(Clone)").Count > 0;
                }, TimeSpan.FromSeconds(40), $"the transfer menu after {played}");
                return lookedAt;
            }
            catch (TimeoutException) when (attempt < 2) { }
        }
    }

    /// <summary>Each plate's game and its icon's path, once the plates have stopped moving.</summary>
    private static List<(string Game, string Icon)> PlatesAtRest(ControlledProgram program)
    {
        IReadOnlyList<ShownObject> Icons() => program.Find("TransferMenu(Clone)/Strip/Row/*/Holder/*")
            .Where(o => Regex.IsMatch(o.Path, @"/Slot\d/Holder/\d+S$")).OrderBy(o => o.Path, StringComparer.Ordinal).ToList();
        string before = "";
        program.Until(() =>
        {
            var now = string.Join(";", Icons().Select(i => $"{i.Path} {i.Centre.X:0} {i.Centre.Y:0}"));
            bool still = now == before && Icons().Count == 3;
            before = now;
            if (!still) program.RunFor(0.15);
            return still;
        }, Wait, "the plates at rest");
        return Icons().Select(i =>
        {
            var name = i.Path[(i.Path.LastIndexOf('/') + 1)..];
            return (ChildPlayer.Catalogue[int.Parse(name.TrimEnd('S'), System.Globalization.CultureInfo.InvariantCulture)], i.Path);
        }).ToList();
    }

    // The cover between scenes: the first edition's top fade, the second's fader.
    private static bool Covered(ControlledProgram p, string edition) => edition == "second"
        ? !SecondEditionWindowTests.Uncovered(p)
        : p.Find("TopUIFade(Clone)").Any(f => f.Width > p.Width * 2);

    // The few games whose name clip is called otherwise than the scene, in each edition.
    private static string NameClip(string edition, string scene) => scene switch
    {
        "BATHROOM" when edition == "second" => "FIND_AND_TAP",
        "COUNT_TO_5" => "COUNTING",
        "PICCA" => "ANGLES_PARTS_AND_WHOLES",
        "FORMS_COLORS" => "SHAPES_COLORS",
        "CREATION" => "CREATIVE",
        "HELICOPTERS" => "SIZES_2",
        _ => scene,
    };
}

public sealed class TransferMenuTapFirstEditionWindowTests() : TransferMenuTapWindowTests("first");

public sealed class TransferMenuTapSecondEditionWindowTests() : TransferMenuTapWindowTests("second");
