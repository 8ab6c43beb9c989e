// Mouse, keys and touches of the current frame, read in the first step of each frame from
// the input source. Down and up are true for exactly one frame. On the desktop the mouse's
// left button also acts as finger 0, unless touches come from a touch screen. Gesture
// recognisers are fed right after the frame's touches are known.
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
    private static bool hooked;

    /// <summary>The source read each frame (the window's devices or a script); none: no input.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>When true (the desktop default) the left mouse button is reported as finger 0.</summary>
    public static bool SimulateTouchesWithMouse { get; set; } = true;

    public static bool MultiTouchEnabled { get; set; } = true;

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
        _ => throw new System.ArgumentException($"Input axis '{axis}' is not set up (known: Horizontal, Vertical, Submit, Cancel, Mouse ScrollWheel).", nameof(axis)),
    };

    public static float GetAxis(string axis) => GetAxisRaw(axis);

    public static bool GetButton(string name) => GetAxisRaw(name) != 0f;

    public static bool GetButtonDown(string name) => name switch
    {
        "Submit" => GetKeyDown(KeyCode.Return) || GetKeyDown(KeyCode.Space),
        "Cancel" => GetKeyDown(KeyCode.Escape),
        "Fire1" => GetMouseButtonDown(0),
        _ => false,
    };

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
        BuildTouches();
        GestureRecognizer.UpdateAll();
    }

    private static void BuildTouches()
    {
        touches.Clear();
        idsSeen.Clear();
        var fingers = now.Fingers;
        if (fingers.Count == 0 && SimulateTouchesWithMouse && (now.MouseButtons[0] || previous.MouseButtons[0]))
        {
            if (now.MouseButtons[0]) fingers.Add(new RawFinger(0, now.MousePosition));
        }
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
        SimulateTouchesWithMouse = true;
        MultiTouchEnabled = true;
        Enabled = true;
        GestureRecognizer.ResetAll();
        Screen.Reset();
    }
}
