using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>
/// A child at the map's parents' lock in the running program: it taps the lock, taps a wrong answer of the gate,
/// and the lock then carries the seconds of the wait; tapping the lock again brings no gate but a notice of the
/// wait. Shots land in the run's gate-wait folder (TestShots).
/// </summary>
public class ParentalGateWaitWindowTests
{
    private const int W = 1280, H = 720;
    private const string Gate = "parentalGateUIView(Clone)";
    private static readonly string Shots = TestShots.Folder("gate-wait");

    private static bool Cream(SKColor c) => Near(c, 0xFF, 0xF4, 0xDC, 14);

    private static bool Brown(SKColor c) => Near(c, 0x5A, 0x3A, 0x2E, 24);

    private static int Seconds(string? text, string pattern)
    {
        var m = Regex.Match(text ?? "", pattern);
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
    }

    [WindowFact]
    public void AWrongAnswerPutsTheWaitOnTheLockAndTheLockThenSaysSoInsteadOfOpening()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--lang", "en" });
        new ChildPlayer(program, Shots, 30).WaitForMap();
        var parentsLock = program.Until(() => program.Find("LeftBar/ParentZone").FirstOrDefault(), TimeSpan.FromSeconds(30), "the parents' lock");
        Assert.Empty(program.Find("LeftBar/ParentZone/GateWait"));

        program.Tap(parentsLock.Centre);
        var question = program.Until(() => program.Find(Gate + "/questionBanner").FirstOrDefault(), TimeSpan.FromSeconds(30), "the gate");
        var sum = Regex.Match(question.Text ?? "", @"(\d+)([+-])(\d+)");
        Assert.True(sum.Success, $"the gate asks '{question.Text}'");
        int a = int.Parse(sum.Groups[1].Value, CultureInfo.InvariantCulture), b = int.Parse(sum.Groups[3].Value, CultureInfo.InvariantCulture);
        string right = (sum.Groups[2].Value == "+" ? a + b : a - b).ToString(CultureInfo.InvariantCulture);
        var wrong = program.Find(Gate + "/buttons/*/label").First(l => l.Text != right);
        program.Tap(wrong.Centre);
        program.Until(() => program.Find(Gate).Count == 0, TimeSpan.FromSeconds(30), "the gate gone after the wrong answer");

        // The lock carries the seconds left, over the lock's own picture.
        var seconds = program.Until(() => program.Find("LeftBar/ParentZone/GateWait/seconds").FirstOrDefault(s => Seconds(s.Text, @"^(\d+) s$") > 0),
            TimeSpan.FromSeconds(30), "the wait on the lock");
        Assert.InRange(Seconds(seconds.Text, @"^(\d+) s$"), 1, 5);
        // The badge and the card are read in the looks that are their pictures: either may still be growing in.
        var (shot, badges) = program.Look("LeftBar/ParentZone/GateWait", Path.Combine(Shots, "lock-waits.png"));
        var badge = Assert.Single(badges);
        var (x0, y0, x1, y1) = badge.Rect!.Value;
        double brown = Share(shot, (int)x0 + 6, H - (int)y1 + 6, (int)x1 - 6, H - (int)y0 - 6, c => Brown(c) || c.Red > 235 && c.Green > 235 && c.Blue > 235);
        Assert.True(brown > 0.8, $"{brown:P0} of the badge at {badge.Rect} is its dark pill or its white seconds (see lock-waits.png)");

        // A tap on the lock now: no gate, a notice of the wait in the middle of the screen, and a longer wait.
        program.Tap(parentsLock.Centre);
        var notice = program.Until(() => program.Find("parentalGateWaitNotice(Clone)/text").FirstOrDefault(), TimeSpan.FromSeconds(30), "the notice of the wait");
        Assert.InRange(Seconds(notice.Text, @"^Try again in (\d+) s$"), 6, 10);
        shot.Dispose();
        (shot, var cards) = program.Look("parentalGateWaitNotice(Clone)/card", Path.Combine(Shots, "lock-refuses.png"));
        var card = Assert.Single(cards);
        Assert.Empty(program.Find(Gate));
        var (cx0, cy0, cx1, cy1) = card.Rect!.Value;
        Assert.True(cx0 > 0 && cx1 < W && cy0 > 0 && cy1 < H, $"the notice's card stands on the screen at {card.Rect}");
        double cream = Share(shot, (int)cx0 + 20, H - (int)cy1 + 20, (int)(cx0 + cx1) / 2 - 60, H - (int)cy0 - 20, Cream);
        Assert.True(cream > 0.3, $"{cream:P0} of the notice's left half is its cream card (see lock-refuses.png)");
        Assert.InRange(Seconds(program.Find("LeftBar/ParentZone/GateWait/seconds").Single().Text, @"^(\d+) s$"), 6, 10);
    }
}
