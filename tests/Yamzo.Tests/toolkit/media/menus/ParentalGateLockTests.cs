/*
 * Checks the lock that shuts the gate after wrong answers, both alone and through the callers that
 * ask for a gate. The constructor makes one lock on the field "now" and installs it as the shared
 * lock, so that Pass moves time for the lock, the service, the notice and the badge together. Time
 * stands still unless a test calls Pass; host steps only let the scene catch up. The restart test
 * builds its own locks on a preferences key, because the count and the wait must survive in
 * storage.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

/// <summary>The wait after a wrong answer, on a clock the test moves: how long each wrong answer in a row
/// keeps the gate shut, when that is forgotten, and that no caller gets a gate while it runs.</summary>
public sealed class ParentalGateLockTests : IDisposable
{
    private const string Landscape = "UI/parentalGateUIView (CanvasUI)";
    private readonly GateWorld gate = new GateWorld().Template(Landscape);
    private DateTime now = new(2030, 5, 1, 9, 0, 0, DateTimeKind.Utc);
    private readonly ParentalGateLock gateLock;

    public ParentalGateLockTests()
    {
        // Built here because a field initialiser cannot read another instance field. The delegate
        // reads "now" on every call, so later changes reach the lock.
        gateLock = new ParentalGateLock(() => now);
        ParentalGateLock.Shared = gateLock;
    }

    public void Dispose() => gate.Dispose();

    private void Pass(double seconds) => now = now.AddSeconds(seconds);

    /// <summary>An answer comes a second after the previous wait ended, an "ask" (a tap on the lock) a second
    /// after the previous step, while the wait still runs; after each, the seconds the gate stays shut.</summary>
    [Theory]
    [InlineData("wrong", new[] { 5 })]
    [InlineData("wrong wrong wrong wrong wrong wrong wrong", new[] { 5, 10, 20, 40, 60, 60, 60 })]
    [InlineData("wrong wrong wrong right wrong", new[] { 5, 10, 20, 0, 5 })]
    [InlineData("right wrong right wrong wrong", new[] { 0, 5, 0, 5, 10 })]
    [InlineData("wrong wrong close wrong", new[] { 5, 10, 0, 20 })]
    [InlineData("wrong ask ask wrong", new[] { 5, 10, 20, 40 })]
    [InlineData("wrong ask right wrong", new[] { 5, 10, 0, 5 })]
    public void EachWrongAnswerInARowWaitsLongerAndARightOneStartsOver(string steps, int[] waits)
    {
        var seen = new List<int>();
        foreach (var step in steps.Split(' '))
        {
            // An ask during the wait is refused and counts as one more wrong answer, with its
            // longer wait running from that moment. In "wrong ask right wrong" the ask comes 1 s
            // into the 5 s wait and starts 10 s; the right answer then clears the count, so the
            // last wrong one waits 5 s again.
            if (step == "ask")
            {
                Pass(1);
                Assert.True(gateLock.IsLocked);
                Assert.False(ParentalGate.GateService.CreateUIView(_ => { }, _ => { }, _ => { }));
            }
            else
            {
                // Moves one second past the end of the wait, or just one second when none is
                // running.
                Pass(gateLock.SecondsLeft + 1);
                Assert.False(gateLock.IsLocked);
                Assert.True(ParentalGate.GateService.CreateUIView(_ => { }, _ => { }, _ => { }));
                gate.Host.Step();
                // Closing passes through unchanged: it starts no wait but keeps the count, which
                // is why "wrong wrong close wrong" ends at 20 and not at 5.
                GateWorld.Tap(GateWorld.Button(GateWorld.Shown()!, step == "right" ? "true" : step));
            }
            gate.Host.Step();
            Assert.Null(GateWorld.Shown());
            seen.Add(gateLock.WholeSecondsLeft);
        }
        Assert.Equal(waits, seen);
    }

    /// <summary>
    /// The limit itself already forgets: after 599 s the second failure is still the second in a
    /// row and waits 10 s, after 600 s it is a first one again and waits 5 s.
    /// </summary>
    [Theory]
    [InlineData(9 * 60 + 59, 10)]
    [InlineData(10 * 60, 5)]
    [InlineData(3 * 3600, 5)]
    public void TenMinutesWithoutAWrongAnswerForgetTheWrongOnesBefore(int secondsBetween, int expected)
    {
        gateLock.Failed();
        Pass(secondsBetween);
        gateLock.Failed();
        Assert.Equal(expected, gateLock.WholeSecondsLeft);
    }

    [Theory]
    [InlineData("widget")]
    [InlineData("menu design")]
    [InlineData("service")]
    public void WhileTheWaitRunsNoCallerGetsAGateAndTheWaitIsSaid(string caller)
    {
        ParentalGate.Install();
        gateLock.Failed();
        gateLock.Failed();                           // 10 s
        // Six of the ten seconds are left when the caller asks.
        Pass(4);
        var outcomes = new List<string>();
        bool shown = caller switch
        {
            "widget" => Ask(() => WidgetGate.Ask(() => outcomes.Add("success"), () => outcomes.Add("refused"))),
            "menu design" => new ParentalGate().Show("CanvasUI", _ => outcomes.Add("success"), _ => outcomes.Add("closed")),
            _ => ParentalGate.GateService.CreateUIView(_ => outcomes.Add("success"), _ => outcomes.Add("rejected")),
        };
        gate.Host.Step();

        Assert.False(shown);
        // Only the widget form has a callback for a refusal; the other two callers learn of it
        // from the false they get back.
        Assert.Equal(caller == "widget" ? new[] { "refused" } : Array.Empty<string>(), outcomes);
        Assert.Null(GateWorld.Shown());
        Assert.Empty(gate.Signals);                  // nothing loaded, nothing announced
        Assert.Equal((VorlinAppUIViewMode)0, gate.Bits);
        // The ask was one more wrong try: the third in a row waits 20 s.
        Assert.Equal("Try again in 20 s", ParentalGateWaitNotice.Current?.label?.Text);

        // The notice goes when the wait is over, and the next ask shows a gate.
        Pass(20);
        gate.Host.Step();
        Assert.Null(ParentalGateWaitNotice.Current);
        Assert.True(ParentalGate.GateService.CreateUIView(_ => { }));
        Assert.NotNull(GateWorld.Shown());
    }

    /// <summary>
    /// The widget form's answer arrives through callbacks, so whether a gate appeared is read from
    /// the scene.
    /// </summary>
    private static bool Ask(Action ask)
    {
        ask();
        return GateWorld.Shown() is not null;
    }

    /// <summary>
    /// Three seconds into a 20 s wait, 17 are left. A clock set back a day must not stretch the
    /// wait beyond its full 20 s, and one set forward ends it. Unreadable storage means a fresh
    /// start: no wait, and the next failure waits 5 s.
    /// </summary>
    [Theory]
    [InlineData("kept", 40, 17)]
    [InlineData("clock set back a day", 40, 20)]
    [InlineData("clock set forward a day", 0, 0)]
    [InlineData("garbage", 5, 0)]
    public void TheWaitOutlastsARestart(string how, int nextWait, int expectedLeft)
    {
        var first = new ParentalGateLock(() => now, prefsKey: ParentalGateLock.PrefsKey);
        first.Failed();
        first.Failed();
        first.Failed();                              // 20 s
        Pass(3);
        if (how == "garbage") PlayerPrefsStore.SetString(ParentalGateLock.PrefsKey, "3;20;x;y");
        if (how == "clock set back a day") Pass(-86400);
        if (how == "clock set forward a day") Pass(86400);

        // A second lock on the same key plays the restarted application, knowing only what was
        // stored.
        var restarted = new ParentalGateLock(() => now, prefsKey: ParentalGateLock.PrefsKey);
        Assert.Equal(expectedLeft, restarted.WholeSecondsLeft);
        if (how != "clock set forward a day")
        {
            // The count of wrong answers came along too: the next waits the step after.
            Pass(restarted.SecondsLeft + 1);
            restarted.Failed();
            Assert.Equal(nextWait, restarted.WholeSecondsLeft);
        }
    }

    [Fact]
    public void TheButtonThatAsksTheGateShowsTheSecondsLeft()
    {
        var button = new SceneObject("Lock");
        var wait = new SceneObject("GateWait");
        wait.Transform.SetParent(button.Transform, false);
        var label = new SceneObject("seconds").AddComponent<TextMesh>();
        label.Transform.SetParent(wait.Transform, false);
        wait.SetActive(false);
        var badge = button.AddComponent<ParentalGateWaitBadge>();
        badge.badge = wait;
        badge.label = label;
        gate.Host.Step();
        Assert.False(wait.ActiveSelf);

        var shown = new List<string>();
        gateLock.Failed();
        gateLock.Failed();                           // 10 s
        // Each round steps, reads and then moves the clock, so the first reading shows the full 10
        // s. The eleventh falls on the exact end of the wait, where the badge is hidden instead of
        // showing 0 s.
        for (int i = 0; i < 12; i++)
        {
            gate.Host.Step();
            shown.Add(wait.ActiveSelf ? label.Text : "-");
            Pass(1);
        }
        Assert.Equal(new[] { "10 s", "9 s", "8 s", "7 s", "6 s", "5 s", "4 s", "3 s", "2 s", "1 s", "-", "-" }, shown);
    }
}
