/*
 * Checks which messages the pointer sends to objects under it, and in what order, for taps, drags,
 * captures, UI cover and several fingers. Each test places touchable objects by world position,
 * scripts the input from the next frame on, steps the host past the release and compares the log
 * of each object. ButtonProbe covers the other side, the button state that polling code reads
 * inside a frame. The modes under test are static members of InputMT, so they are set before the
 * fingers land.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.LegacyInput.Tests;

/// <summary>Records what the pointer reports inside each frame.</summary>
public sealed class ButtonProbe : Behaviour
{
    /// <summary>
    /// Static, so entries outlive a test; the InputMTTests constructor clears the list, and tests
    /// clear it again after their warm-up frame.
    /// </summary>
    public static readonly List<string> Frames = new();

    protected internal override void Update()
    {
        // Gives one letter each for down, held and up, so "DH-" is the frame of the press and
        // "--U" that of the release.
        string Flags(int b) => (InputMT.GetMouseButtonDown(b) ? "D" : "-") + (InputMT.GetMouseButton(b) ? "H" : "-") + (InputMT.GetMouseButtonUp(b) ? "U" : "-");
        // Asks the same question twice within the frame; if the answers differ, the added word
        // makes the comparison in the test fail.
        Frames.Add(Flags(0) + " " + Flags(1) + (InputMT.GetMouseButtonDown(0) == InputMT.GetMouseButtonDown(0) ? "" : " unstable"));
    }
}

public sealed class InputMTTests : IDisposable
{
    private readonly PointerWorld world = new();

    public InputMTTests() => ButtonProbe.Frames.Clear();

    public void Dispose() => world.Dispose();

    private Engine.Testing.EngineTestHost Host => world.Host;

    [Fact]
    public void ATapSendsDownDragThenTapAndUpAsMessagesAndMachineEvents()
    {
        world.Touchable("Apple", 0f, machine: true);
        Host.Step();
        // Held for two frames: the first brings enter, down and drag, the second another drag, and
        // the frame after them tap and then up.
        Host.Script.Hold(PointerWorld.Screen(0f), Host.NextFrame, 2);
        Host.Step(4);

        Assert.Equal(new[]
        {
            "Apple enter", "Apple down", "Apple fsm Down", "Apple drag", "Apple fsm Drag",
            "Apple drag", "Apple fsm Drag",
            "Apple tap", "Apple fsm UpAsButton", "Apple up", "Apple fsm Up",
        }, world.LogOf("Apple"));
        // Over every frame from the press on, also after the finger lifted.
        Assert.Equal(4, world.LogOf("Apple", withOver: true).FindAll(e => e == "Apple over").Count);
    }

    [Fact]
    public void ADragOffTheObjectEndsWithUpAndNoTapWhileTheOtherObjectOnlyHearsEnterAndOver()
    {
        world.Touchable("Apple", 0f);
        world.Touchable("Pear", 2f);
        Host.Step();
        // Apple keeps the press after the finger leaves it, so it goes on hearing drag and finally
        // up. The finger lifts elsewhere, so there is no tap.
        Host.Script.Drag(PointerWorld.Screen(0f), PointerWorld.Screen(2f), Host.NextFrame, 2);
        Host.Step(5);

        var apple = world.LogOf("Apple");
        Assert.Equal(new[] { "Apple enter", "Apple down", "Apple drag", "Apple exit", "Apple drag", "Apple drag", "Apple up" }, apple);
        Assert.Equal(new[] { "Pear enter" }, world.LogOf("Pear"));
        Assert.Contains("Pear over", world.LogOf("Pear", withOver: true));
    }

    /// <summary>A card made before the scene's buttons (a full-screen ad kept for the run) takes the taps while it
    /// captures the pointer, and the buttons under it have theirs again once it lets go.</summary>
    [Fact]
    public void WhileAnObjectCapturesThePointerATapOnAButtonUnderItReachesOnlyTheCapture()
    {
        var card = world.Touchable("Card", 3f);
        world.Touchable("Share", 0f);
        // The capture is set before the tap and lies away from it, so Card receives the tap
        // without being under the finger.
        InputMT.CaptureObject = card;
        Host.Step();

        Host.Tap(PointerWorld.Screen(0f));
        Host.Step(3);
        Assert.Empty(world.LogOf("Share"));
        Assert.Contains("Card tap", world.LogOf("Card"));

        InputMT.CaptureObject = null;
        Host.Tap(PointerWorld.Screen(0f));
        Host.Step(3);
        Assert.Contains("Share tap", world.LogOf("Share"));
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "Apple enter", "Apple down", "Apple drag", "Apple tap", "Apple up" })]
    public void WithCheckTouchOverUINothingReachesAnObjectUnderABlockingCanvasElement(bool check, string[] expected)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("Events").AddComponent<EventSystem>();
        var panel = new SceneObject("Panel");
        var rt = (RectTransform)panel.AddComponent(typeof(RectTransform));
        rt.SetParent(canvas.Transform, false);
        // With anchors and pivot at the corner, the position set below is the panel's lower left
        // corner, and it reaches 200 units right and up from there.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200f, 200f);
        rt.AnchoredPosition = new Vector2(300f, 200f); // covers the screen's centre
        panel.AddComponent<Image>();
        // Made after the panel, as a window opened over it: the panel does not cover it; only the switch refuses it.
        world.Touchable("Apple", 0f);
        InputMT.IsCheckTouchOverUI = check;
        Host.Step();

        Host.Tap(PointerWorld.Screen(0f));
        Host.Step(3);
        Assert.Equal(expected, world.LogOf("Apple"));
    }

    [Fact]
    public void APressIsDownInOneFrameAndEveryQueryOfAFrameAgrees()
    {
        new SceneObject("Probe").AddComponent<ButtonProbe>();
        Host.Step();
        // Drops the entry of the warm-up frame, so index 0 is the frame of the press.
        ButtonProbe.Frames.Clear();
        Host.Script.Hold(PointerWorld.Screen(1f), Host.NextFrame, 3);
        Host.Step(5);
        // Three held frames give one down and three held; up comes in the fourth frame, when the
        // button no longer counts as held.
        Assert.Equal(new[] { "DH- ---", "-H- ---", "-H- ---", "--U ---", "--- ---" }, ButtonProbe.Frames);
    }

    [Theory]
    // The right button alone is the mouse's own button; with the left one held it is a second
    // finger, and touches drive button 0 only.
    [InlineData(false, true, "--- DH-", 0)]
    [InlineData(true, true, "DH- ---", 2)]
    [InlineData(true, false, "DH- ---", 1)]
    public void TheRightMouseButtonIsItsOwnButtonAloneAndASecondFingerWithTheLeft(bool left, bool right, string firstFrame, int touches)
    {
        new SceneObject("Probe").AddComponent<ButtonProbe>();
        Host.Step();
        ButtonProbe.Frames.Clear();
        // Read once so that both buttons go down in the same frame.
        int frame = Host.NextFrame;
        if (left) Host.Script.Hold(PointerWorld.Screen(1f), frame, 2, button: 0);
        if (right) Host.Script.Hold(PointerWorld.Screen(1f), frame, 2, button: 1);
        Host.Step();
        Assert.Equal(firstFrame, ButtonProbe.Frames[0]);
        Assert.Equal(touches, Input.TouchCount);
    }

    /// <summary>
    /// Each row holds the condition, then what Apple hears, then what Pear hears. Counting from the
    /// first press, finger 1 holds Apple in frames 0 to 7, finger 2 touches empty space in 1 and 2,
    /// and finger 3 holds Pear in 4 and 5. Under OnCollider frame 4 goes to releasing Apple, so
    /// Pear has one drag; under Always Apple was released in frame 1, so Pear has two.
    /// </summary>
    public static TheoryData<InputMT.SwitchingCondition, string[], string[]> Switching => new()
    {
        // A finger on empty space is ignored; the one on Pear takes over: Apple is released without a tap.
        { InputMT.SwitchingCondition.OnCollider,
            new[] { "Apple enter", "Apple down", "Apple drag", "Apple drag", "Apple drag", "Apple drag", "Apple up", "Apple exit" },
            new[] { "Pear enter", "Pear down", "Pear drag", "Pear tap", "Pear up" } },
        // Any landing finger takes over, the one on empty space too; Pear's finger then starts afresh.
        { InputMT.SwitchingCondition.Always,
            new[] { "Apple enter", "Apple down", "Apple drag", "Apple up", "Apple exit" },
            new[] { "Pear enter", "Pear down", "Pear drag", "Pear drag", "Pear tap", "Pear up" } },
        // No switch while Apple holds the press.
        { InputMT.SwitchingCondition.NotWhileDrag,
            new[] { "Apple enter", "Apple down", "Apple drag", "Apple drag", "Apple drag", "Apple drag", "Apple drag", "Apple drag", "Apple drag", "Apple drag", "Apple tap", "Apple up" },
            new string[0] },
    };

    [Theory]
    [MemberData(nameof(Switching))]
    public void InTheLastModeANewFingerTakesOverUnderTheSwitchingCondition(InputMT.SwitchingCondition condition, string[] apple, string[] pear)
    {
        InputMT.switchingCondition = condition;
        world.Touchable("Apple", 0f);
        world.Touchable("Pear", 2f);
        Host.Step();
        int start = Host.NextFrame;
        Host.Script.Finger(1, PointerWorld.Screen(0f), PointerWorld.Screen(0f), start, 8);
        Host.Script.Finger(2, PointerWorld.Screen(-2f), PointerWorld.Screen(-2f), start + 1, 2); // on empty space
        Host.Script.Finger(3, PointerWorld.Screen(2f), PointerWorld.Screen(2f), start + 4, 2);   // on Pear
        // Ten frames cover the eight of the longest finger and its release.
        Host.Step(10);

        // Finger 1 is still on Apple after finger 3 lifts, yet Apple hears no second down: a
        // finger that lost the pointer does not get it back here.
        Assert.Equal(apple, world.LogOf("Apple"));
        Assert.Equal(pear, world.LogOf("Pear"));
    }

    [Theory]
    // When the tracked finger lifts while another stays down, Any takes that one; First waits for a new finger.
    [InlineData(InputMT.TrackingMode.Any, new[] { "Pear enter", "Pear down", "Pear drag", "Pear drag", "Pear tap", "Pear up" })]
    [InlineData(InputMT.TrackingMode.First, new string[0])]
    public void AFingerAlreadyDownIsTakenOnlyInTheAnyMode(InputMT.TrackingMode mode, string[] pear)
    {
        InputMT.trackingMode = mode;
        world.Touchable("Apple", 0f);
        world.Touchable("Pear", 2f);
        Host.Step();
        int start = Host.NextFrame;
        Host.Script.Finger(1, PointerWorld.Screen(0f), PointerWorld.Screen(0f), start, 3);
        // Finger 2 is down in frames 1 to 5 and finger 1 in 0 to 2. In the Any mode Pear hears two
        // drags, not three, because the first frame after finger 1 lifts goes to the release of
        // Apple.
        Host.Script.Finger(2, PointerWorld.Screen(2f), PointerWorld.Screen(2f), start + 1, 5); // lands later, outlives finger 1
        Host.Step(8);
        // Only the first seven entries are compared, so whatever Apple hears after its up is left
        // open.
        Assert.Equal(new[] { "Apple enter", "Apple down", "Apple drag", "Apple drag", "Apple drag", "Apple tap", "Apple up" }, world.LogOf("Apple").GetRange(0, 7));
        Assert.Equal(pear, world.LogOf("Pear"));
    }

    [Fact]
    public void ADestroyedDragObjectHearsNoUpAndTheNextPressStartsFresh()
    {
        var apple = world.Touchable("Apple", 0f);
        world.Touchable("Pear", 2f);
        Host.Step();
        Host.Script.Hold(PointerWorld.Screen(0f), Host.NextFrame, 2);
        Host.Step();
        // Destroyed while the finger is still down, so the release has no object left to go to.
        Engine.EngineObject.Destroy(apple);
        Host.Step(3);
        Assert.DoesNotContain("Apple up", world.LogOf("Apple"));
        // The drag object must be let go as well, or the next press would not begin with a clean
        // enter and down.
        Assert.Null(InputMT.DragObject);

        Host.Tap(PointerWorld.Screen(2f));
        Host.Step(3);
        Assert.Equal(new[] { "Pear enter", "Pear down", "Pear drag", "Pear tap", "Pear up" }, world.LogOf("Pear"));
    }
}

/// <summary>
/// Checks that the pointer component is created by the application state and only once, however
/// often the start is asked for.
/// </summary>
public sealed class InputMTStartTests : IDisposable
{
    /// <summary>
    /// A bare host is used because the test needs a scene with no InputMT in it yet.
    /// </summary>
    private readonly Engine.Testing.EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheApplicationStatesPointerStartCreatesTheComponentOnce()
    {
        InputMT.AddToInitialization();
        InputMT.AddToInitialization();
        // Registering, even twice, creates nothing by itself; the component appears only when the
        // state runs InitInputMT.
        Assert.Empty(EngineObject.FindObjectsOfType<InputMT>());
        var state = new SceneObject("State").AddComponent<AppState>();
        state.InitInputMT();
        state.InitInputMT();
        Assert.Single(EngineObject.FindObjectsOfType<InputMT>());
        Assert.False(Input.MultiTouchEnabled); // switched on one frame later
    }
}
