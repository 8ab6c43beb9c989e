/*
 * Checks what the static Input and Screen report, frame by frame, when presses, fingers and tilts
 * are scripted. A test schedules its events on host.Script (or swaps Input.Source), adds a probe
 * behaviour where the history matters, and then calls host.Step to run the frames. Input is read
 * inside the probe's OnUpdate or after the last step. Frames count from 1, and something held for
 * n frames from frame f is down on f, held through f+n-1 and up on f+n.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class InputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so frame numbers start over with
    /// this host.
    /// </summary>
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Per frame: "D" down, "H" held, "U" up, "-" nothing, as an Update sees it.</summary>
    private string Record(Func<(bool down, bool held, bool up)> read, int frames)
    {
        var seen = new List<string>();
        // The probe samples during each Update while Step runs, because a down or up flag read
        // after Step would show just the last frame.
        host.Add<ActionBehaviour>("probe").OnUpdate = () =>
        {
            var (d, h, u) = read();
            // Concatenation binds tighter than the is pattern, so the pattern tests the joined
            // string: (true, true, false) gives DH, and three falses give a zero-length string
            // that becomes a dash.
            seen.Add((d ? "D" : "") + (h ? "H" : "") + (u ? "U" : "") is { Length: > 0 } x ? x : "-");
        };
        host.Step(frames);
        return string.Join(" ", seen);
    }

    private static (bool, bool, bool) Finger(int id)
    {
        // Began counts as down and held together, which is the DH of the expected strings. A
        // canceled touch gives three falses, the same as a finger that is absent.
        foreach (var t in Input.Touches)
            if (t.FingerId == id) return (t.Phase == TouchPhase.Began, t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled), t.Phase == TouchPhase.Ended);
        return (false, false, false);
    }

    [Theory]
    [InlineData("right mouse button")]
    [InlineData("key")]
    [InlineData("touch finger")]
    [InlineData("mouse as finger 0")]
    public void DownAndUpLastExactlyOneFrameEach(string what)
    {
        // Each case schedules the same span, 3 frames from frame 2, so one expected string serves
        // four devices: held on 2, 3 and 4, up on 5, nothing on 1 and 6.
        Func<(bool, bool, bool)> read;
        switch (what)
        {
            case "right mouse button":
                host.Script.Hold(new Vector2(5, 5), frame: 2, frames: 3, button: 1);
                read = () => (Input.GetMouseButtonDown(1), Input.GetMouseButton(1), Input.GetMouseButtonUp(1));
                break;
            case "key":
                host.Script.Key(KeyCode.W, frame: 2, frames: 3);
                read = () => (Input.GetKeyDown(KeyCode.W), Input.GetKey(KeyCode.W), Input.GetKeyUp(KeyCode.W));
                break;
            case "touch finger":
                host.Script.Finger(3, new Vector2(5, 5), new Vector2(50, 5), frame: 2, frames: 3);
                read = () => Finger(3);
                break;
            default:
                // The left button is scripted but read back as a touch: the mouse shows up in
                // Input.Touches as finger 0.
                host.Script.Hold(new Vector2(5, 5), frame: 2, frames: 3);
                read = () => Finger(0);
                break;
        }
        Assert.Equal("- DH H H U -", Record(read, 6));
    }

    [Fact]
    public void AScriptedTapReachesItsFrameAtItsPoint()
    {
        var at = new List<string>();
        host.Add<ActionBehaviour>("probe").OnUpdate = () =>
        {
            // Entries carry the frame number, so the comparison also proves that down and Began
            // occur once in the nine frames.
            if (Input.GetMouseButtonDown(0)) at.Add($"{Time.FrameCount}:{Input.MousePosition.X},{Input.MousePosition.Y}");
            foreach (var t in Input.Touches) if (t.Phase == TouchPhase.Began) at.Add($"touch {Time.FrameCount}:{t.Position.X},{t.Position.Y}");
        };
        host.Tap(new Vector2(321, 123), frame: 7);
        host.Step(9);
        Assert.Equal(new[] { "7:321,123", "touch 7:321,123" }, at);
    }

    [Fact]
    public void TouchesCarryStylusValuesAndFingersAreTheirOwn()
    {
        // Off, so that the GetMouseButton check below sees fingers that leave the mouse alone.
        Input.SimulateMouseWithTouches = false;
        host.Script.Finger(1, new Vector2(0, 0), new Vector2(0, 30), frame: 1, frames: 4, pressure: 0.4f, type: TouchType.Stylus, altitude: 0.5f, azimuth: 1f);
        host.Script.Finger(2, new Vector2(100, 0), new Vector2(100, 0), frame: 2, frames: 1);
        host.Step(2);
        Assert.Equal(2, Input.TouchCount);
        var pen = Input.GetTouch(0);
        Assert.Equal((1, TouchType.Stylus, 0.4f, 0.5f, 1f), (pen.FingerId, pen.Type, pen.Pressure, pen.AltitudeAngle, pen.AzimuthAngle));
        Assert.Equal(TouchPhase.Moved, pen.Phase);
        // Finger 1 covers 30 pixels in 4 frames, that is 3 moves of 10: y is 0 on frame 1 and 10
        // on frame 2, the last one stepped.
        Assert.Equal(new Vector2(0, 10), pen.DeltaPosition);
        Assert.True(Input.TouchPressureSupported);
        Assert.False(Input.GetMouseButton(0)); // touches from a screen do not press the mouse unless asked to
        Input.MultiTouchEnabled = false;
        host.Step(2); // finger 2 lifts, then only the first finger is reported
        Assert.Equal(1, Input.TouchCount);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 1f, 0f)]
    [InlineData(KeyCode.LeftArrow, -1f, 0f)]
    [InlineData(KeyCode.UpArrow, 0f, 1f)]
    [InlineData(KeyCode.None, 0f, 0f)]
    public void TheArrowKeysTiltTheDesktopAccelerometer(KeyCode key, float x, float y)
    {
        // The None row presses nothing and shows the resting value (0, 0, -1); an arrow sets x or
        // y to 1 or -1 and leaves z alone.
        if (key != KeyCode.None) host.Script.Key(key, frame: 1);
        host.Step();
        Assert.Equal(new Vector3(x, y, -1f), Input.Acceleration);
    }

    [Fact]
    public void AScriptedTiltAndTouchesComeFromTheScriptFile()
    {
        var script = ScriptedInput.Parse("- { frame: 1, tilt: [0.5, 0, -1], frames: 2 }\n- { frame: 1, touch: { id: 4, from: [10, 10], to: [10, 40], frames: 4, pressure: 0.25, type: stylus } }\n");
        Input.Source = script;
        host.Step(2);
        Assert.Equal(new Vector3(0.5f, 0, -1), Input.Acceleration);
        var t = Input.GetTouch(0);
        // The touch goes from y = 10 to 40 in 3 moves, so y is 20 on frame 2, which is also the
        // last frame of the tilt.
        Assert.Equal((4, 20f, 0.25f, TouchType.Stylus), (t.FingerId, t.Position.Y, t.Pressure, t.Type));
        // A bad entry fails in Parse itself, and the message names the source given as second
        // argument and the line of the entry.
        var e = Assert.Throws<System.IO.InvalidDataException>(() => ScriptedInput.Parse("- { frame: 1, touch: { from: [1, 1], type: Pencil } }\n", "s.yaml"));
        Assert.Contains("s.yaml:1", e.Message);
    }

    [Theory]
    [InlineData("Submit", KeyCode.Return)]
    [InlineData("Submit", KeyCode.Space)]
    [InlineData("Cancel", KeyCode.Escape)]
    [InlineData("Fire1", KeyCode.Mouse0)]
    public void VirtualButtonsGoDownHoldAndComeUp(string button, KeyCode key)
    {
        // Fire1 answers to the left mouse button, which is scripted with Hold; the other rows go
        // through Key.
        if (key == KeyCode.Mouse0) host.Script.Hold(new Vector2(5, 5), frame: 2, frames: 3);
        else host.Script.Key(key, frame: 2, frames: 3);
        Assert.Equal("- DH H H U -", Record(() => (Input.GetButtonDown(button), Input.GetButton(button), Input.GetButtonUp(button)), 6));
    }

    [Fact]
    public void ButtonsThatAreNotSetUpNeverGoDownOrUp()
    {
        host.Script.Key(KeyCode.J, frame: 1, frames: 1);
        // The held slot is a constant false because GetButton throws for a name that is not set
        // up, unlike the Down and Up queries, and would break the probe.
        Assert.Equal("- - -", Record(() => (Input.GetButtonDown("Jump"), false, Input.GetButtonUp("Jump")), 3));
        Assert.Throws<ArgumentException>(() => Input.GetButton("Jump"));
    }

    [Fact]
    public void ResetInputAxesReleasesWhatIsHeldUntilItIsPressedAgain()
    {
        host.Script.Key(KeyCode.RightArrow, frame: 1, frames: 4);
        host.Script.Hold(new Vector2(5, 5), frame: 1, frames: 4, button: 1);
        host.Script.Key(KeyCode.RightArrow, frame: 7, frames: 2); // pressed again
        var seen = new List<string>();
        host.Add<ActionBehaviour>("probe").OnUpdate = () =>
        {
            // The call falls inside the scripted hold (frames 1 to 4) and ahead of the reads, so
            // frame 2 itself must already read as released.
            if (Time.FrameCount == 2) Input.ResetInputAxes();
            seen.Add($"{Input.GetAxisRaw("Horizontal")}{(Input.GetKeyDown(KeyCode.RightArrow) ? "D" : "")}{(Input.GetKeyUp(KeyCode.RightArrow) ? "U" : "")}"
                + $"/{(Input.GetMouseButton(1) ? "H" : "")}{(Input.GetMouseButtonUp(1) ? "U" : "")}");
        };
        host.Step(9);
        // Frame 2 reads released right after the call; frames 3-4 still held but ignored; no up at 5; 7 is a new press.
        Assert.Equal(new[] { "1D/H", "0/", "0/", "0/", "0/", "0/", "1D/", "1/", "0U/" }, seen);
    }

    [Fact]
    public void TheFirstFingerDrivesTheMouseUntilItLifts()
    {
        Input.SimulateMouseWithTouches = true;
        host.Script.Finger(4, new Vector2(10, 10), new Vector2(10, 40), frame: 2, frames: 4);   // frames 2-5
        host.Script.Finger(5, new Vector2(300, 300), new Vector2(300, 300), frame: 3, frames: 5); // frames 3-7
        var seen = new List<string>();
        host.Add<ActionBehaviour>("probe").OnUpdate = () =>
            seen.Add($"{(Input.GetMouseButtonDown(0) ? "D" : "")}{(Input.GetMouseButton(0) ? "H" : "")}{(Input.GetMouseButtonUp(0) ? "U" : "")}"
                + $"{(Input.MouseFromTouch ? "t" : "")}@{Input.MousePosition.Y:0}");
        host.Step(8);
        // The second finger never takes over the mouse, even after the first lifts.
        Assert.Equal(new[] { "@0", "DHt@10", "Ht@20", "Ht@30", "Ht@40", "Ut@40", "@40", "@40" }, seen);

        // Turning the simulation off leaves the mouse where the first finger left it, at y = 40.
        // Finger 6 is down on frames 10 and 11 and the steps end on 11, so it counts as a touch
        // but presses nothing.
        Input.SimulateMouseWithTouches = false;
        host.Script.Finger(6, new Vector2(50, 50), new Vector2(50, 50), frame: 10, frames: 2);
        host.Step(3);
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(40f, Input.MousePosition.Y);
        Assert.Equal(1, Input.TouchCount);
    }

    [Theory]
    [InlineData(96f, 2.54f, 96f)]
    [InlineData(96f, 1f, 37.7953f)]
    [InlineData(326f, 0.5f, 64.1732f)]
    public void CentimetresBecomePixelsThroughTheDpi(float dpi, float cm, float pixels)
    {
        Screen.Dpi = dpi;
        // Pixels are cm * dpi / 2.54, so 1 cm at 96 dpi is about 37.795. The last argument is the
        // number of decimals compared.
        Assert.Equal(pixels, Screen.CentimetresToPixels(cm), 2);
        Assert.Equal(cm, Screen.PixelsToCentimetres(pixels), 3);
    }

    [Fact]
    public void TheDpiDefaultsToTheDesktopsAndRejectsNonsense()
    {
        Assert.Equal(96f, Screen.Dpi);
        // Zero has to be refused, since turning pixels into centimetres means dividing by the dpi.
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.Dpi = 0f);
        Assert.Equal(Graphics.Device.ScreenWidth, Screen.Width);
    }
}
