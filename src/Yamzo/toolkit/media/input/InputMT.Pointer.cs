// Reading the pointer. The engine's mouse is the pointer in the Engine mode, and whenever a
// mouse button is held with no touch on the screen; otherwise one finger is tracked, chosen
// by the tracking mode (Any: a finger already moving before one that just landed; First and
// Last: a finger that just landed), and in the Last mode a newly landed finger takes over
// under the switching condition. Touches drive button 0 only. The frame of a switch releases
// the old finger's press without moving the pointer; the next frame follows the new one.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.LegacyInput;

public sealed partial class InputMT
{
    private static readonly ILog Log = LogFactory.CreateFor<InputMT>();

    private static void RefreshMouseState()
    {
        Input.SimulateMouseWithTouches = true;
        resetTracking = false;
        mouseActivityDetected = false;
        bool mouseHeld = Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);
        if (tracking == TrackingMode.Engine || (mouseHeld && Input.TouchCount == 0)) ProcessMouse();
        else ProcessTouches();
        previousHeldButtonsCount = heldButtonsCount;
        heldButtonsCount = 0;
        for (int i = 0; i < mouseButtonStates.Length; i++) if (mouseButtonStates[i].IsHeld) heldButtonsCount++;
    }

    private static void ProcessMouse()
    {
        currentMousePosition = Input.MousePosition;
        mouseActivityDetected = true;
        for (int i = 0; i < mouseButtonStates.Length; i++) mouseButtonStates[i].Read(i);
        SetDefaultStylus();
        isTracking = false;
        trackingID = -1;
    }

    private static void ProcessTouches()
    {
        if (Input.TouchCount == 0)
        {
            isTracking = false;
            trackingID = -1;
        }
        else if (!isTracking) StartTracking();
        else if (tracking == TrackingMode.Last) TrackLastTouch();

        if (isTracking && !resetTracking) TrackTouches();
        if (resetTracking || !isTracking) ResetTrackingState();
        mouseButtonStates[1].Unpress();
        mouseButtonStates[2].Unpress();
    }

    private static void StartTracking()
    {
        var touches = Input.Touches;
        int old = -1, fresh = -1;
        for (int i = 0; i < touches.Count; i++)
        {
            var phase = touches[i].Phase;
            if (old < 0 && phase is TouchPhase.Moved or TouchPhase.Stationary) old = i;
            if (phase == TouchPhase.Began) fresh = i;
        }
        int chosen = tracking == TrackingMode.Any ? (old >= 0 ? old : fresh) : fresh;
        isTracking = chosen >= 0;
        trackingID = isTracking ? touches[chosen].FingerId : -1;
    }

    private static void TrackLastTouch()
    {
        if (switching == SwitchingCondition.NotWhileDrag && dragObject.IsAlive()) return;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase != TouchPhase.Began) continue;
            if (switching == SwitchingCondition.OnCollider && raycastUtility.Raycast(new Vector3(touch.Position, 0f)) is null) continue;
            isTracking = true;
            trackingID = touch.FingerId;
            resetTracking = true;
        }
    }

    private static void TrackTouches()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.FingerId != trackingID) continue;
            mouseActivityDetected = true;
            currentMousePosition = new Vector3(touch.Position, 0f);
            if (touch.Type == TouchType.Stylus)
            {
                currentTouchPressure = touch.Pressure;
                currentTouchAltitude = touch.AltitudeAngle;
                currentTouchAzimuth = touch.AzimuthAngle;
            }
            else SetDefaultStylus();
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                isTracking = false;
                trackingID = -1;
                break;
            }
        }
        if (isTracking) mouseButtonStates[0].Press();
    }

    private static void ResetTrackingState()
    {
        mouseButtonStates[0].Unpress();
        SetDefaultStylus();
    }

    private static void SetDefaultStylus()
    {
        currentTouchPressure = defaultTouchPressure;
        currentTouchAltitude = defaultTouchAltitude;
        currentTouchAzimuth = defaultTouchAzimuth;
    }

    /// <summary>On the desktop: the wheel with left Control changes the default pressure (0 to 2), with left Shift the
    /// default altitude (0 to π/2).</summary>
    public static void EmulatePressureAndAngle()
    {
        float wheel = Input.MouseScrollDelta.Y;
        if (wheel == 0f) return;
        if (Input.GetKey(KeyCode.LeftControl))
        {
            defaultTouchPressure = Math.Clamp(defaultTouchPressure + wheel * 0.1f, 0f, 2f);
            Log.Info("touchPressure = " + defaultTouchPressure.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (Input.GetKey(KeyCode.LeftShift))
        {
            defaultTouchAltitude = Math.Clamp(defaultTouchAltitude + wheel * 0.1f, 0f, Upright);
            Log.Info("touchAltitude = " + defaultTouchAltitude.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
