/*
 * Checks the OnMouse messages that objects with colliders receive as a pointer moves, presses and
 * releases over them. Frame sets the shared Pointer, clears the static log, steps the host once
 * and returns what the PointerLog behaviours wrote in that step, so the expected strings fix both
 * the messages and their order. Within a frame Exit comes first, then Enter and Over, then Down or
 * Drag, then Up and UpAsButton. Hover and press carry over from one Frame call to the next, so the
 * order of calls in a test matters.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Pointer messages on colliders, seen through the cameras.</summary>
public class MouseEventsTests : IDisposable
{
    /// <summary>
    /// Static so that the nested behaviours can write to it without a reference to the test. xUnit
    /// runs the tests of one class one after another, so their entries do not mix.
    /// </summary>
    private static readonly List<string> log = new();

    /// <summary>
    /// Nothing here calls these private methods: the engine finds them by name. An entry is the
    /// object's name and the message, such as A:Enter.
    /// </summary>
    private class PointerLog : Behaviour
    {
        private void OnMouseEnter() => log.Add(Name + ":Enter");
        private void OnMouseOver() => log.Add(Name + ":Over");
        private void OnMouseExit() => log.Add(Name + ":Exit");
        private void OnMouseDown() => log.Add(Name + ":Down");
        private void OnMouseDrag() => log.Add(Name + ":Drag");
        private void OnMouseUp() => log.Add(Name + ":Up");
        private void OnMouseUpAsButton() => log.Add(Name + ":UpAsButton");
    }

    /// <summary>
    /// The message methods stay private in the base class, so this type also shows that inherited
    /// handlers are reached.
    /// </summary>
    private sealed class PointerAndUpdateLog : PointerLog
    {
        protected internal override void Update() => log.Add(Name + ":Update");
    }

    // What the pointer does this frame: the mouse, or finger 0 of a touch screen.
    private sealed class Pointer : IInputSource
    {
        public Vector2 Position;
        public bool Held, Finger;

        public void Read(int frame, RawInput state)
        {
            // In finger mode the mouse is parked far outside the 800 x 600 screen, so a hover can
            // come from the finger alone. A lift is told by leaving finger 0 out of the frame.
            if (Finger)
            {
                state.MousePosition = new Vector2(-1000f, -1000f);
                if (Held) state.Fingers.Add(new RawFinger(0, Position));
            }
            else
            {
                state.MousePosition = Position;
                state.MouseButtons[0] = Held;
            }
        }
    }

    private readonly EngineTestHost host = new();
    private readonly Pointer pointer = new();
    private readonly Camera cam;

    // 800 x 600 pixels; the main camera at z = -10 sees 10 units of height: 60 pixels per unit,
    // the world origin at the screen's centre (400, 300).
    public MouseEventsTests()
    {
        log.Clear();
        Graphics.Device = new NullGraphicsDevice(800, 600);
        // Each Step now reads this pointer through the script; the tests just change its fields
        // between steps.
        host.Script.Inner = pointer;
        cam = AddCamera("Main Camera", 0f);
        cam.SceneObject.Tag = Camera.MainCameraTag;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A camera with a larger depth is asked first for what lies under the pointer, as the top
    /// camera test relies on.
    /// </summary>
    private Camera AddCamera(string name, float depth)
    {
        var so = host.Create(name);
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        var c = so.AddComponent<Camera>();
        c.OrthographicSize = 5f;
        c.Depth = depth;
        return c;
    }

    /// <summary>
    /// Goes from world to pixels as the main camera does: (3, 0) becomes (580, 300). The constants
    /// are tied to the device size, to OrthographicSize and to the camera position in AddCamera, so
    /// a change to one of those must be made here too. Inside this class the name hides the
    /// engine's Screen.
    /// </summary>
    private static Vector2 Screen(float worldX, float worldY) => new(400f + worldX * 60f, 300f + worldY * 60f);

    /// <summary>
    /// The size reaches half to either side of the position: a box of 2 at the origin covers x
    /// pixels 340 to 460.
    /// </summary>
    private BoxCollider2D Box2D(string name, Vector3 at, float size = 2f)
    {
        var so = host.Create(name);
        so.Transform.Position = at;
        var box = so.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        so.AddComponent<PointerLog>();
        return box;
    }

    /// <summary>
    /// Unlike the flat box this one has depth, so its near face is half the size closer to the
    /// camera than its position.
    /// </summary>
    private BoxCollider Box3D(string name, Vector3 at, float size = 2f)
    {
        var so = host.Create(name);
        so.Transform.Position = at;
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, size, size);
        so.AddComponent<PointerLog>();
        return box;
    }

    /// <summary>
    /// Clearing just before the step drops what setup or an earlier step logged, so the result
    /// holds exactly one frame.
    /// </summary>
    private string Frame(Vector2 at, bool held)
    {
        pointer.Position = at;
        pointer.Held = held;
        log.Clear();
        host.Step();
        return string.Join(" ", log);
    }

    // A: a flat box at the origin; B: a solid box at x = 3; "-": nowhere. A star holds the button.
    private static readonly Dictionary<string, Vector2> places = new()
    {
        ["A"] = Screen(0f, 0f),
        ["B"] = Screen(3f, 0f),
        ["-"] = Screen(-5f, -4f),
    };

    /// <summary>
    /// Columns are a label for the failure text, where the pointer is in each frame, and the
    /// messages due in that frame. The rows pin three rules: Drag and Up go to the collider that
    /// took the Down, wherever the pointer is by then; UpAsButton also needs the release to be over
    /// that collider; and a press that began on nothing gives no Down when it slides onto A.
    /// </summary>
    public static IEnumerable<object[]> Paths() => new[]
    {
        new object[] { "hover in and out", new[] { "-", "A", "A", "-" }, new[] { "", "A:Enter A:Over", "A:Over", "A:Exit" } },
        new object[] { "click", new[] { "A", "A*", "A*", "A" },
            new[] { "A:Enter A:Over", "A:Over A:Down", "A:Over A:Drag", "A:Over A:Up A:UpAsButton" } },
        new object[] { "press and drag off", new[] { "A*", "-*", "-" },
            new[] { "A:Enter A:Over A:Down", "A:Exit A:Drag", "A:Up" } },
        new object[] { "press on nothing, release on A", new[] { "-*", "A*", "A" }, new[] { "", "A:Enter A:Over", "A:Over" } },
        new object[] { "slide from the flat box to the solid one", new[] { "A", "B" }, new[] { "A:Enter A:Over", "A:Exit B:Enter B:Over" } },
        new object[] { "press A, release over B", new[] { "A*", "B*", "B" },
            new[] { "A:Enter A:Over A:Down", "A:Exit B:Enter B:Over A:Drag", "B:Over A:Up" } },
        new object[] { "click the solid box", new[] { "B*", "B" }, new[] { "B:Enter B:Over B:Down", "B:Over B:Up B:UpAsButton" } },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void MessagesFollowThePointerAndTheButton(string path, string[] steps, string[] expected)
    {
        Box2D("A", Vector3.Zero);
        Box3D("B", new Vector3(3f, 0f, 0f));
        var heard = new List<string>();
        // The star is stripped for the lookup and read separately as the button, so A* means place
        // A with the button held.
        foreach (var step in steps)
            heard.Add(Frame(places[step.TrimEnd('*')], step.EndsWith('*')));
        // One check over the joined frames, so that a failure prints the whole path and not just
        // the first frame that differs.
        Assert.True(expected.Length == heard.Count && string.Join("|", expected) == string.Join("|", heard),
            $"{path}: expected [{string.Join(" | ", expected)}], heard [{string.Join(" | ", heard)}]");
    }

    [Theory]
    [InlineData(-2f, "solid")]   // the solid box stands in front of the flat one
    [InlineData(2f, "flat")]     // behind it
    [InlineData(-12f, "flat")]   // behind the camera
    public void TheNearestColliderAlongTheRayWins(float solidZ, string expected)
    {
        // The camera stands at z = -10, so the flat box is 10 units away. The solid box is 2 deep:
        // its near face is 7 away for z = -2 and 11 away for z = 2.
        Box2D("flat", Vector3.Zero);
        Box3D("solid", new Vector3(0f, 0f, solidZ));
        Assert.Equal($"{expected}:Enter {expected}:Over", Frame(Screen(0f, 0f), false));
    }

    public static IEnumerable<object[]> Filters() => new[]
    {
        new object[] { "plain", "A:Enter A:Over" },
        new object[] { "ignore raycast layer", "" },
        new object[] { "culled by the camera", "" },
        new object[] { "trigger", "A:Enter A:Over" },
        new object[] { "trigger, queries miss triggers", "" },
        new object[] { "collider disabled", "" },
        new object[] { "object inactive", "" },
        new object[] { "receiver disabled", "A:Enter A:Over" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void WhatTheRaySees(string situation, string expected)
    {
        var a = Box2D("A", Vector3.Zero);
        // QueriesHitTriggers is static, so the finally block puts it back for later tests even
        // when the assert throws.
        try
        {
            switch (situation)
            {
                case "plain": break;
                // Layer 2 is skipped by the pointer's ray without a change to the camera's mask.
                case "ignore raycast layer": a.SceneObject.Layer = 2; break;
                case "culled by the camera":
                    a.SceneObject.Layer = 9;
                    cam.CullingMask = ~(1 << 9);
                    break;
                case "trigger": a.IsTrigger = true; break;
                case "trigger, queries miss triggers":
                    a.IsTrigger = true;
                    Physics2D.QueriesHitTriggers = false;
                    break;
                case "collider disabled": a.Enabled = false; break;
                case "object inactive": a.SceneObject.SetActive(false); break;
                // Disabling the listening behaviour does not stop its messages: this row expects
                // the same as the plain one.
                case "receiver disabled": a.GetComponent<PointerLog>()!.Enabled = false; break;
                // A row whose label has no case fails here instead of passing as if it were plain.
                default: throw new ArgumentException(situation);
            }
            Assert.Equal(expected, Frame(Screen(0f, 0f), false));
        }
        finally { Physics2D.QueriesHitTriggers = true; }
    }

    [Fact]
    public void TheTopCameraThatHitsSomethingDecides()
    {
        // A second camera drawn over the main one, seeing only layer 8, looking 20 units to the right.
        var top = AddCamera("Top", 1f);
        top.CullingMask = 1 << 8;
        top.Transform.Position = new Vector3(20f, 0f, -10f);
        Box2D("A", Vector3.Zero);
        // Wide enough that a ray the top camera cast from outside its viewport would find it too.
        var right = Box2D("R", new Vector3(20f, 0f, 0f), 30f);
        Assert.Equal("A:Enter A:Over", Frame(Screen(0f, 0f), false));   // the top camera sees nothing there
        // R moves to the one layer the top camera draws, in the centre of its view, so that camera
        // now answers and the main one is not asked.
        right.SceneObject.Layer = 8;
        Assert.Equal("A:Exit R:Enter R:Over", Frame(Screen(0f, 0f), false));

        // A camera drawing into a texture is not on the screen; nor is a point outside a camera's viewport.
        top.TargetTexture = new RenderTexture(800, 600);
        Assert.Equal("R:Exit A:Enter A:Over", Frame(Screen(0f, 0f), false));
        top.TargetTexture = null;
        // The viewport is now the right quarter, x pixels 600 to 800. The pointer at 400 is
        // outside it, and A stays hovered without a new Enter.
        top.Rect = new Rect(0.75f, 0f, 0.25f, 1f);
        Assert.Equal("A:Over", Frame(Screen(0f, 0f), false));
    }

    [Fact]
    public void APerspectiveCameraCastsThroughThePointer()
    {
        cam.Orthographic = false;
        cam.FieldOfView = 60f;
        var target = new Vector3(4f, 2f, 10f);
        Box2D("far", target, 1f);
        // The fixed scale of the Screen helper does not hold in perspective, so the camera itself
        // gives the pixel.
        var at = cam.WorldToScreenPoint(target);
        Assert.Equal("far:Enter far:Over", Frame(new Vector2(at.X, at.Y), false));
        // Straight ahead of the camera (the screen's centre) there is nothing.
        Assert.Equal("far:Exit", Frame(new Vector2(400f, 300f), false));
    }

    [Fact]
    public void FingerZeroOfATouchScreenActsAsThePointer()
    {
        Box2D("A", Vector3.Zero);
        pointer.Finger = true;
        // There is no hover before a touch, so the finger's first frame brings Enter, Over and
        // Down together.
        Assert.Equal("A:Enter A:Over A:Down", Frame(Screen(0f, 0f), true));
        Assert.Equal("A:Over A:Drag", Frame(Screen(0.5f, 0f), true));
        // The lifted finger ends where it was; then the pointer is gone from the box.
        Assert.Equal("A:Over A:Up A:UpAsButton", Frame(Screen(0.5f, 0f), false));
        Assert.Equal("A:Exit", Frame(Screen(0.5f, 0f), false));
    }

    [Fact]
    public void MessagesComeBeforeUpdateOncePerFrame()
    {
        var so = host.Create("U");
        so.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        so.AddComponent<PointerAndUpdateLog>();
        // Passes one frame with the pointer released at pixel (0, 0), off the box, so that Enter,
        // Down and Update all fall into the next one.
        host.Step();
        Assert.Equal("U:Enter U:Over U:Down U:Update", Frame(Screen(0f, 0f), true));
    }

    [Fact]
    public void AColliderThatGoesAwayEndsItsMessagesAndARemovedObjectHearsNothing()
    {
        var a = Box2D("A", Vector3.Zero);
        Frame(Screen(0f, 0f), true);
        a.Enabled = false;
        Assert.Equal("A:Exit A:Drag", Frame(Screen(0f, 0f), true));   // still the pressed one
        a.Enabled = true;
        // The button was held throughout, so coming back gives Enter but no second Down.
        Assert.Equal("A:Enter A:Over A:Drag", Frame(Screen(0f, 0f), true));
        EngineObject.Destroy(a);   // the collider alone: its object is still told
        // The frame right after Destroy still reports Over, and Exit follows one frame later. The
        // release then gives Up without UpAsButton, as the collider is no longer under the
        // pointer.
        Assert.Equal("A:Over A:Drag", Frame(Screen(0f, 0f), true));
        Assert.Equal("A:Exit A:Up", Frame(Screen(0f, 0f), false));

        var b = Box2D("B", Vector3.Zero);
        // This is a new press on B, possible because the frame above released the button.
        Frame(Screen(0f, 0f), true);
        EngineObject.Destroy(b.SceneObject);
        // The result is dropped because the frame after it is the one checked: the release finds
        // no object to tell and must log no error.
        Frame(Screen(0f, 0f), true);
        Assert.Equal("", Frame(Screen(0f, 0f), false));
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void WithoutListenersNothingIsTrackedAndALateListenerStartsClean()
    {
        var so = host.Create("quiet");
        so.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        Frame(Screen(0f, 0f), true);
        // A collider whose object has no handler for these messages is not recorded as hovered or
        // pressed, even with the button held on it.
        Assert.Null(MouseEvents.Hovered);
        Assert.Null(MouseEvents.Pressed);

        // A listener that arrives while the button is held did not see the press: no drag, no up.
        so.AddComponent<PointerLog>();
        Assert.Equal("quiet:Enter quiet:Over", Frame(Screen(0f, 0f), true));
        Assert.Equal("quiet:Over", Frame(Screen(0f, 0f), false));
        // Once there is a listener, Hovered holds the collider, not the object or the listener.
        Assert.Equal(so.GetComponent<BoxCollider2D>(), MouseEvents.Hovered);
    }
}
