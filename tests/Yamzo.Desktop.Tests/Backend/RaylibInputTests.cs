using System;
using System.Collections.Generic;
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

    private const int W = 160, H = 120;

    [WindowFact]
    public void AClickLetGoBeforeTheWindowPolledIsHeldForOneFrame()
    {
        Shown("click test", (shots, _, frame) =>
        {
            // Sent while no frame polls: both events wait for the next poll together.
            shots.Click(80, 60);
            RawInput state = null!;
            Until(() => (state = frame()).MouseButtons[0], "the click");
            // The poll that brought the press brought its release too: Raylib's own state never held the button.
            Assert.False(Raylib.IsMouseButtonDown(MouseButton.Left), "the release came in the same poll as the press");
            Assert.Equal((80f, H - 60f), (state.MousePosition.X, state.MousePosition.Y));
            Assert.False(frame().MouseButtons[0], "the button is let go in the frame after");
        });
    }

    [WindowFact]
    public void AKeyLetGoBeforeTheWindowPolledIsHeldForOneFrameAndEscapeAsksBackThere()
    {
        Shown("key test", (shots, display, frame) =>
        {
            // Without a window manager the keys go to the window under the pointer.
            new XMouse(display, shots.Window).Move(80, 60);
            Until(() => frame().MousePosition == new System.Numerics.Vector2(80, H - 60), "the pointer over the window");
            shots.Key("Escape");
            RawInput state = null!;
            Until(() => (state = frame()).KeysHeld.Contains(KeyCode.Escape), "the key");
            Assert.False(Raylib.IsKeyDown(KeyboardKey.Escape), "the release came in the same poll as the press");
            Assert.True(state.BackRequested, "the key asks back in the frame it is held");
            state = frame();
            Assert.False(state.KeysHeld.Contains(KeyCode.Escape) || state.BackRequested, "the key is let go in the frame after, asking nothing");
        });
    }

    // A window of this process, shown on its own display and read by the window's input source; the test's frame()
    // runs a frame (its end polls the window's events) and reads the next frame's input as the engine would.
    private static void Shown(string title, Action<XWindowShots, string, Func<RawInput>> test)
    {
        WindowWorld.Run(title, W, H, (host, window, display) =>
        {
            var input = new RaylibInput();
            var state = new RawInput();
            RawInput Frame()
            {
                WindowWorld.Frame(host, window);
                state.Clear();
                input.Read(0, state);
                return state;
            }
            using var shots = new XWindowShots(display, title, TimeSpan.FromSeconds(30));
            Until(() => { Frame(); return shots.Shot(W, H) is not null; }, "the window shown");
            test(shots, display, Frame);
        });
    }

    private static void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Waited 30 s for {what} in vain.");
    }
}
