using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Raylib_cs;
using Xunit;
using Yamzo.Desktop.Tests;

namespace Engine.Backend.Tests;

[Collection(InProcessEngine.Name)]
public class RaylibInputTests
{
    // Each poll's events, P a press and R a release, one poll a frame; what the frames read as held (1) or not (0).
    [Theory]
    [InlineData("PR,,", "100")]                // pressed and let go within one poll: held one frame, let go the next
    [InlineData("P,,R,", "1100")]              // held across frames
    [InlineData("PRPR,,,,", "10100")]          // two quick clicks in one poll: two taps over four frames
    [InlineData("PR,P,,R", "1010")]            // a press in the frame its quick tap is let go waits for that release
    [InlineData("R,,P", "001")]                // a release of a press never seen
    [InlineData("P,RP,,", "1011")]             // let go and pressed again within one poll: up one frame between
    public void EveryPressIsHeldForAFrameAndEveryReleaseLetGoForOne(string polls, string held)
    {
        var queue = new PressQueue();
        var read = new List<char>();
        bool was = false;
        foreach (var poll in polls.Split(','))
        {
            foreach (char e in poll) queue.Add((int)MouseButton.Left, e == 'P');
            queue.Advance();
            bool now = queue.IsHeld((int)MouseButton.Left);
            Assert.Equal(now && !was, queue.WentDown((int)MouseButton.Left));
            read.Add(now ? '1' : '0');
            was = now;
        }
        Assert.Equal(held, new string(read.ToArray()));
    }

    [Fact]
    public void ButtonsPressedInOnePollAreHeldTogetherAndANewWindowHoldsNothing()
    {
        var queue = new PressQueue();
        foreach (var button in new[] { 0, 2, (int)KeyboardKey.Escape }) { queue.Add(button, true); queue.Add(button, false); }
        queue.Advance();
        Assert.True(queue.IsHeld(0) && queue.IsHeld(2) && queue.IsHeld((int)KeyboardKey.Escape) && !queue.IsHeld(1));
        queue.Add(1, true);
        queue.Clear();
        queue.Advance();
        Assert.False(queue.IsHeld(0) || queue.IsHeld(1) || queue.WentDown(1));
    }

    [WindowFact]
    public void AClickLetGoBeforeTheWindowPolledIsHeldForOneFrame()
    {
        const int w = 160, h = 120;
        WindowWorld.Run("click test", w, h, (host, window, display) =>
        {
            var input = new RaylibInput();
            var state = new RawInput();
            using var shots = new XWindowShots(display, "click test", TimeSpan.FromSeconds(30));
            Until(() => { WindowWorld.Frame(host, window); Read(input, state); return shots.Shot(w, h) is not null; }, "the window shown");
            // Sent while no frame polls: both events wait for the next poll together.
            shots.Click(80, 60);
            var held = new List<bool>();
            Until(() =>
            {
                WindowWorld.Frame(host, window);
                held.Add(Read(input, state).MouseButtons[0]);
                return held[^1];
            }, "the click");
            // The poll that brought the press brought its release too: Raylib's own state never held the button.
            Assert.False(Raylib.IsMouseButtonDown(MouseButton.Left), "the release came in the same poll as the press");
            Assert.Equal((80f, h - 60f), (state.MousePosition.X, state.MousePosition.Y));
            WindowWorld.Frame(host, window);
            Assert.False(Read(input, state).MouseButtons[0], "the button is let go in the frame after");
        });
    }

    private static RawInput Read(RaylibInput input, RawInput state)
    {
        state.Clear();
        input.Read(0, state);
        return state;
    }

    private static void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Waited 30 s for {what} in vain.");
    }
}
