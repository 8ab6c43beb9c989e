using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>The map in a real window, with the one pointer a child has on the desktop: while the games are dragged under the
/// finger the category cards stand still, and the guard on the games lifts with the finger: a pull of the cards at once
/// after it takes the cards along and brings in another category.</summary>
public class MapGamesDragGuardWindowTests
{
    private const int W = 960, H = 540, Fps = 30;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void TheCardsStandStillUnderAGamesDragAndFollowAPullAtOnceAfterIt()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, Fps);
        Play(program);
    }

    private static void Play(ControlledProgram program)
    {
        program.Until(() => program.ActiveScene == "ICONS" && Tiles(program).Count > 0 && Tiles(program).All(t => t.InsideScreen(W, H)),
            TimeSpan.FromSeconds(120), "map with its tiles on screen");
        // The strip changes categories only after a first release.
        program.Tap(new Vector2(900, 30));
        AtRest(program, "the map at rest");

        string row = RowName(program);
        var cards = Cards(program);
        // A slow, short drag of the games (a second for 100 pixels, well short of another category), then let go.
        int release = Schedule(program, $"path {Fps} 420 210 520 210");
        var held = new List<IReadOnlyList<ShownObject>>();
        while (program.Frame <= release) held.Add(Cards(program));
        Assert.True(!held.Any(now => Moved(cards, now)),
            $"the cards moved under the games' drag:\nbefore {Describe(cards)}\n{string.Join("\n", held.Select(Describe).Distinct())}");
        Assert.Equal(row, RowName(program));

        // At once after the finger lifts, a pull along the cards takes them along: while it runs, and after it as they
        // slide on to the next category. A look on a busy machine can take longer than the pull's twelve frames, so the
        // cards are looked at until they stand elsewhere; under a guard that stayed they never would.
        var (from, to) = Pull(cards);
        Schedule(program, $"path 12 {F(from.X)} {F(from.Y)} {F(to.X)} {F(to.Y)}");
        var seen = new List<IReadOnlyList<ShownObject>>();
        program.Until(() => { var now = Cards(program); seen.Add(now); return Moved(cards, now); }, Wait,
            () => $"the cards following the pull after the games' drag:\nbefore {Describe(cards)}\n{string.Join("\n", seen.Select(Describe).Distinct())}");
        program.Until(() => RowName(program) != row ? "" : null, Wait, $"another category than {row} after the pull of the cards");
    }

    /// <summary>Sends a gesture and returns its last frame.</summary>
    private static int Schedule(ControlledProgram program, string command) => program.Ask(command).GetProperty("until").GetInt32();

    // From the card beside the current category's (which stands under its big sign), a long pull to the left along the cards.
    private static (Vector2 From, Vector2 To) Pull(IReadOnlyList<ShownObject> cards)
    {
        var middle = cards.Where(c => c.InsideScreen(W, H) && c.Width > 10).OrderBy(c => Math.Abs(c.Centre.X - W / 2f)).First().Centre;
        return (middle, middle - new Vector2(W * 0.35f, 0));
    }

    // A card seen in both reads stands elsewhere (a card at the row's ends may be hidden in one of them).
    private static bool Moved(IReadOnlyList<ShownObject> before, IReadOnlyList<ShownObject> now) =>
        now.Any(n => before.FirstOrDefault(b => b.Path == n.Path) is { } b && b.Rect != n.Rect);

    private static string F(float v) => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private static IReadOnlyList<ShownObject> Tiles(ControlledProgram program) =>
        program.Find("Strip/CurIconsHolder/*/*").Where(o => Regex.IsMatch(o.Path, @"/CurIconsHolder/\w+/\d+S$")).ToList();

    private static IReadOnlyList<ShownObject> Cards(ControlledProgram program) =>
        program.Find("Pagination/Row/Row/*").Where(o => Regex.IsMatch(o.Path, @"/Row/Row/[A-Z_]+$") && o.Rect is not null).ToList();

    private static string RowName(ControlledProgram program) =>
        string.Join("+", Tiles(program).Select(t => t.Path.Split('/')[^2]).Distinct().OrderBy(n => n, StringComparer.Ordinal));

    private static string Describe(IEnumerable<ShownObject> objects) =>
        string.Join(" ", objects.Select(o => $"{o.Path.Split('/')[^1]}@{o.Rect}"));

    /// <summary>Waits until the games and the cards stand still (two reads alike).</summary>
    private static void AtRest(ControlledProgram program, string what)
    {
        string last = "";
        program.Until(() =>
        {
            string now = Describe(Tiles(program)) + "|" + Describe(Cards(program));
            bool still = now == last;
            last = now;
            return still && Tiles(program).Count > 0;
        }, Wait, what);
    }
}
