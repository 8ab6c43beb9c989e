// Mouse, keys and touches of the current frame, read in the first step of each frame from
// the input source. Down and up are true for exactly one frame. On the desktop the mouse's
// left button also acts as finger 0 (and with the right button held too, finger 1: see
// MouseFingers), unless touches come from a touch screen; the other way,
// when switched on, the first finger of a touch screen moves the mouse and holds its left
// button. Gesture
// recognisers are fed right after the frame's touches are known.
// ResetInputAxes makes everything held read as released until it is let go and pressed again,
// so a key held across a screen change does not act on the next screen. A press that lands on a
// debug window belongs to the debug GUI until every button is let go: the game sees none of it.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public static class Input
{
    private static RawInput now = new(), previous = new();
    private static readonly List<Touch> touches = new();
    private static readonly Dictionary<int, Vector2> lastFingerPositions = new();
    private static readonly List<int> idsSeen = new();
    private static readonly List<int> lifted = new();
    private static readonly HashSet<KeyCode> suppressedKeys = new();
    private static readonly bool[] suppressedButtons = new bool[3];
    private static int mouseFinger = NoFinger;
    private static bool mouseFromTouch, mouseWasFromTouch;
    private static bool hooked;
    // The buttons as the debug GUI reads them, last frame's raw buttons, and whether the GUI holds the press.
    private static readonly bool[] guiButtons = new bool[3], guiBefore = new bool[3];
    private static bool guiHolds;

    private const int NoFinger = -1;

    // Virtual buttons: the keys (and mouse button) behind each name.
    private static readonly Dictionary<string, KeyCode[]> buttons = new(StringComparer.Ordinal)
    {
        ["Submit"] = new[] { KeyCode.Return, KeyCode.Space },
        ["Cancel"] = new[] { KeyCode.Escape },
        ["Fire1"] = new[] { KeyCode.Mouse0 },
    };

    /// <summary>The source read each frame (the window's devices or a script); none: no input.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>When true (the desktop default) the left mouse button is reported as finger 0.</summary>
    public static bool SimulateTouchesWithMouse { get; set; } = true;

    /// <summary>When true (the default) the first finger of a touch screen moves the mouse and holds its left button
    /// until that finger lifts; <see cref="MouseFromTouch"/> tells such frames apart, so the canvas event system
    /// handles that finger once.</summary>
    public static bool SimulateMouseWithTouches { get; set; } = true;

    /// <summary>This frame's left mouse button (held, or released just now) and position come from a finger, so a
    /// reader of both touches and the mouse takes the touch alone.</summary>
    public static bool MouseFromTouch => mouseFromTouch;

    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The pointer's press of this frame belongs to the debug GUI (the game reads no button and no finger).</summary>
    public static bool PointerOnDebugGui => guiHolds;

    /// <summary>A mouse button as the debug GUI sees it: held, also while the press is hidden from the game.</summary>
    internal static bool DebugGuiButton(int button) => Valid(button) && guiButtons[button];

    internal static bool DebugGuiButtonDown(int button) => Valid(button) && guiButtons[button] && !guiBefore[button];

    internal static bool DebugGuiButtonUp(int button) => Valid(button) && !guiButtons[button] && guiBefore[button];

    /// <summary>Turns input off entirely (everything reads as released).</summary>
    public static bool Enabled { get; set; } = true;

    public static Vector3 MousePosition => new(now.MousePosition, 0f);
    public static bool MousePresent => now.MousePresent;
    public static Vector2 MouseScrollDelta => now.Scroll;

    public static bool GetMouseButton(int button) => Valid(button) && now.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => Valid(button) && now.MouseButtons[button] && !previous.MouseButtons[button];
    public static bool GetMouseButtonUp(int button) => Valid(button) && !now.MouseButtons[button] && previous.MouseButtons[button];

    public static bool GetKey(KeyCode key) => MouseKey(key, out int b) ? GetMouseButton(b) : now.KeysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => MouseKey(key, out int b) ? GetMouseButtonDown(b) : now.KeysHeld.Contains(key) && !previous.KeysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => MouseKey(key, out int b) ? GetMouseButtonUp(b) : !now.KeysHeld.Contains(key) && previous.KeysHeld.Contains(key);

    public static bool AnyKey => now.KeysHeld.Count > 0 || now.MouseButtons[0] || now.MouseButtons[1] || now.MouseButtons[2];

    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < 3; i++) if (GetMouseButtonDown(i)) return true;
            foreach (var k in now.KeysHeld) if (!previous.KeysHeld.Contains(k)) return true;
            return false;
        }
    }

    public static int TouchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];
    public static IReadOnlyList<Touch> Touches => touches;
    public static bool TouchSupported => true;

    /// <summary>The touch device reports pressure (otherwise touches read pressure 1).</summary>
    public static bool TouchPressureSupported => now.PressureSupported;

    /// <summary>Acceleration in g: the device's when it reports one; on the desktop the arrow keys tilt
    /// (x from left/right, y from up/down, z -1 as a device lying flat).</summary>
    public static Vector3 Acceleration => now.Acceleration ?? new Vector3(GetAxisRaw("Horizontal"), GetAxisRaw("Vertical"), -1f);

    /// <summary>The platform's back button (Escape on the desktop) went down this frame.</summary>
    public static bool BackRequested => now.BackRequested;

    /// <summary>-1, 0 or 1 from the arrow keys and A/D or W/S; "Submit" from Return or Space.</summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => (Held(KeyCode.RightArrow) || Held(KeyCode.D) ? 1f : 0f) - (Held(KeyCode.LeftArrow) || Held(KeyCode.A) ? 1f : 0f),
        "Vertical" => (Held(KeyCode.UpArrow) || Held(KeyCode.W) ? 1f : 0f) - (Held(KeyCode.DownArrow) || Held(KeyCode.S) ? 1f : 0f),
        "Submit" => Held(KeyCode.Return) || Held(KeyCode.Space) ? 1f : 0f,
        "Cancel" => Held(KeyCode.Escape) ? 1f : 0f,
        "Mouse ScrollWheel" => now.Scroll.Y,
        _ => throw new ArgumentException($"Input axis '{axis}' is not set up (known: Horizontal, Vertical, Submit, Cancel, Mouse ScrollWheel).", nameof(axis)),
    };

    public static float GetAxis(string axis) => GetAxisRaw(axis);

    /// <summary>A key of the button is held; other names read their axis (an unknown name is an error).</summary>
    public static bool GetButton(string name)
    {
        if (!buttons.TryGetValue(name, out var keys)) return GetAxisRaw(name) != 0f;
        foreach (var k in keys) if (GetKey(k)) return true;
        return false;
    }

    /// <summary>A key of the button went down this frame ("Submit", "Cancel", "Fire1"); false for other names.</summary>
    public static bool GetButtonDown(string name)
    {
        if (!buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys) if (GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>A key of the button was released this frame; false for names that are not buttons.</summary>
    public static bool GetButtonUp(string name)
    {
        if (!buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys) if (GetKeyUp(k)) return true;
        return false;
    }

    /// <summary>Everything held now (keys, mouse buttons, and so the axes) reads as released, without an up, until it is
    /// let go and pressed again; the wheel reads still for this frame.</summary>
    public static void ResetInputAxes()
    {
        foreach (var k in now.KeysHeld) suppressedKeys.Add(k);
        for (int i = 0; i < 3; i++) suppressedButtons[i] |= now.MouseButtons[i];
        Suppress(now);
        Suppress(previous);
        now.Scroll = Vector2.Zero;
    }

    private static void Suppress(RawInput state)
    {
        state.KeysHeld.ExceptWith(suppressedKeys);
        for (int i = 0; i < 3; i++) if (suppressedButtons[i]) state.MouseButtons[i] = false;
    }

    // A suppressed key stays suppressed while it is held; once let go it counts again.
    private static void ApplySuppression()
    {
        if (suppressedKeys.Count > 0)
        {
            suppressedKeys.IntersectWith(now.KeysHeld);
            now.KeysHeld.ExceptWith(suppressedKeys);
        }
        for (int i = 0; i < 3; i++)
        {
            if (!suppressedButtons[i]) continue;
            if (now.MouseButtons[i]) now.MouseButtons[i] = false;
            else suppressedButtons[i] = false;
        }
    }

    private static void TakePressForDebugGui()
    {
        bool held = false, pressed = false;
        for (int i = 0; i < 3; i++)
        {
            guiBefore[i] = guiButtons[i];
            guiButtons[i] = now.MouseButtons[i];
            held |= now.MouseButtons[i];
            pressed |= now.MouseButtons[i] && !guiBefore[i];
        }
        guiHolds = held && (guiHolds || (pressed && DebugGui.DebugGui.Covers(now.MousePosition)));
        if (!guiHolds) return;
        for (int i = 0; i < 3; i++) now.MouseButtons[i] = false;
        now.Fingers.Clear();
    }

    // The first finger to land on an empty screen drives the mouse until it lifts.
    private static void MouseFromFingers()
    {
        // The frame a driving finger lifts, the mouse's release is the finger's too.
        bool drove = mouseWasFromTouch;
        mouseWasFromTouch = DriveMouse();
        mouseFromTouch = mouseWasFromTouch || (drove && !now.MouseButtons[0]);
    }

    private static bool DriveMouse()
    {
        var fingers = now.Fingers;
        if (!SimulateMouseWithTouches || fingers.Count == 0) { mouseFinger = NoFinger; return false; }
        if (mouseFinger == NoFinger && previous.Fingers.Count == 0) mouseFinger = fingers[0].Id;
        foreach (var f in fingers)
        {
            if (f.Id != mouseFinger) continue;
            now.MousePosition = f.Position;
            now.MouseButtons[0] = true;
            return true;
        }
        mouseFinger = NoFinger;
        return false;
    }

    private static bool Held(KeyCode k) => now.KeysHeld.Contains(k);

    private static bool Valid(int button) => (uint)button < 3u;

    private static bool MouseKey(KeyCode key, out int button)
    {
        button = key - KeyCode.Mouse0;
        return key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2;
    }

    /// <summary>Installs the per-frame read (done on first use of the loop by the host or test host).</summary>
    public static void EnsureHooked()
    {
        if (hooked) return;
        hooked = true;
        EngineLoop.AddHook(FramePhase.Input, ReadFrame);
        EngineLoop.AddResetAction(Reset);
    }

    internal static void ReadFrame()
    {
        (previous, now) = (now, previous);
        now.Clear();
        now.MousePosition = previous.MousePosition;
        if (Enabled) Source?.Read(Time.FrameCount, now);
        MouseFromFingers();
        ApplySuppression();
        TakePressForDebugGui();
        BuildTouches();
        GestureRecognizer.UpdateAll();
        if (Acting()) FrameRate.NoteActivity();
    }

    // Anything the user did since the last frame: the loop keeps its full rate while they act.
    private static bool Acting()
    {
        if (now.Fingers.Count > 0 || previous.Fingers.Count > 0 || now.KeysHeld.Count > 0 || previous.KeysHeld.Count > 0) return true;
        if (now.BackRequested || now.Scroll != Vector2.Zero || now.MousePosition != previous.MousePosition) return true;
        for (int i = 0; i < now.MouseButtons.Length; i++)
            if (now.MouseButtons[i] || previous.MouseButtons[i]) return true;
        return false;
    }

    private static void BuildTouches()
    {
        touches.Clear();
        idsSeen.Clear();
        var fingers = now.Fingers;
        if (fingers.Count == 0 && SimulateTouchesWithMouse) MouseFingers.Add(now, fingers);
        foreach (var finger in fingers)
        {
            int id = finger.Id;
            var pos = finger.Position;
            if (!MultiTouchEnabled && touches.Count > 0) break;
            idsSeen.Add(id);
            bool had = lastFingerPositions.TryGetValue(id, out var last);
            var delta = had ? pos - last : Vector2.Zero;
            touches.Add(new Touch
            {
                FingerId = id,
                Position = pos,
                RawPosition = pos,
                DeltaPosition = delta,
                Phase = !had ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
                Pressure = finger.Pressure,
                MaximumPossiblePressure = now.PressureSupported ? 1f : 0f,
                Type = finger.Type,
                AltitudeAngle = finger.Altitude,
                AzimuthAngle = finger.Azimuth,
                TapCount = 1,
                DeltaTime = Time.UnscaledDeltaTime,
            });
            lastFingerPositions[id] = pos;
        }
        // Fingers lifted since the last frame end this frame.
        if (lastFingerPositions.Count > idsSeen.Count)
        {
            lifted.Clear();
            foreach (var kv in lastFingerPositions)
                if (!idsSeen.Contains(kv.Key)) lifted.Add(kv.Key);
            foreach (var id in lifted)
            {
                var pos = lastFingerPositions[id];
                touches.Add(new Touch { FingerId = id, Position = pos, RawPosition = pos, Phase = TouchPhase.Ended, TapCount = 1, DeltaTime = Time.UnscaledDeltaTime, AltitudeAngle = RawFinger.Upright });
                lastFingerPositions.Remove(id);
            }
        }
    }

    internal static void Reset()
    {
        now = new RawInput();
        previous = new RawInput();
        touches.Clear();
        lastFingerPositions.Clear();
        Source = null;
        suppressedKeys.Clear();
        Array.Clear(suppressedButtons);
        mouseFinger = NoFinger;
        mouseFromTouch = mouseWasFromTouch = false;
        guiHolds = false;
        Array.Clear(guiButtons);
        Array.Clear(guiBefore);
        SimulateTouchesWithMouse = true;
        SimulateMouseWithTouches = true;
        MultiTouchEnabled = true;
        Enabled = true;
        GestureRecognizer.ResetAll();
        Screen.Reset();
    }
}
