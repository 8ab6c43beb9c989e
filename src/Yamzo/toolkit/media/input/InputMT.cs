// The application's one pointer: the engine's mouse or one tracked finger, as a screen
// position, three buttons (held, down and up in this refresh) and the stylus values. It
// refreshes at most once per frame: the first query of a frame, or the component's own
// per-frame and per-physics-step hooks, read the pointer, run the menu navigation, find the
// object under the pointer and send it the pointer messages. All state is process-wide; the
// component (found or created on first use, kept across scene loads) carries the hooks and
// counts frames at their end. An overlay that takes every tap while it shows (a full-screen ad)
// names its object as the capture: while that object is active it is the object under the
// pointer, whatever colliders, cameras or windows lie below.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput.Internal;
using Tiko.ToolKit.Singletons;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.LegacyInput;

[SceneSingleton(OnlyActive = true, AutoCreate = true, SurviveSceneLoads = true)]
public sealed partial class InputMT : SceneSingleton<InputMT>
{
    public enum TrackingMode
    {
        Engine = 0,
        Any = 1,
        First = 2,
        Last = 3,
    }

    public enum SwitchingCondition
    {
        Always = 0,
        NotWhileDrag = 1,
        OnCollider = 2,
    }

    public enum RaycastPreference
    {
        Closest = 0,
        Collider2D = 1,
        Collider3D = 2,
    }

    public const string MouseEnterName = "OnMouseEnterMT";
    public const string MouseExitName = "OnMouseExitMT";
    public const string MouseOverName = "OnMouseOverMT";
    public const string MouseDownName = "OnMouseDownMT";
    public const string MouseDragName = "OnMouseDragMT";
    public const string MouseUpAsButtonName = "OnMouseUpAsButtonMT";
    public const string MouseUpName = "OnMouseUpMT";
    public const string MouseNavigateLeftName = "OnMouseNavigateLeftMT";
    public const string MouseNavigateRightName = "OnMouseNavigateRightMT";
    public const string MouseNavigateDownName = "OnMouseNavigateDownMT";
    public const string MouseNavigateUpName = "OnMouseNavigateUpMT";
    public const string HighlightChangeNameOld = "OnHightlightChange";
    public const string HighlightChangeName = "OnHighlightChange";

    private const float Upright = MathF.PI / 2f;

    private static int frameCount;
    private static int lastFrame = -1;
    private static bool isTracking;
    private static int trackingID = -1;
    private static SceneObject? previousHitObject;
    private static SceneObject? dragObject;
    private static SceneObject? captureObject;
    private static Vector3 currentMousePosition;
    private static readonly MouseButtonState[] mouseButtonStates = { new("Left"), new("Right"), new("Middle") };
    private static float currentTouchPressure = 1f, currentTouchAltitude = Upright, currentTouchAzimuth;
    private static int heldButtonsCount, previousHeldButtonsCount;
    private static bool resetTracking, mouseActivityDetected;
    private static readonly RaycastUtility raycastUtility = new();
    private static readonly MenuNavigator menuNavigator = new();
    private static bool isInitialized;
    private static TrackingMode tracking = TrackingMode.Last;
    private static SwitchingCondition switching = SwitchingCondition.OnCollider;

    public static float defaultTouchPressure = 1f;
    public static float defaultTouchAltitude = Upright;
    public static float defaultTouchAzimuth;

    static InputMT() => EngineLoop.AddResetAction(ResetState);

    // Queries.

    public static Vector3 mousePosition { get { RefreshThroughInstance(); return currentMousePosition; } }
    public static float touchPressure { get { RefreshThroughInstance(); return currentTouchPressure; } }
    public static float touchAltitude { get { RefreshThroughInstance(); return currentTouchAltitude; } }
    public static float touchAzimuth { get { RefreshThroughInstance(); return currentTouchAzimuth; } }

    public static SceneObject? DragObject { get => dragObject; set => dragObject = value; }

    /// <summary>The object that takes every pointer message while it is active (null: none).</summary>
    public static SceneObject? CaptureObject { get => captureObject; set => captureObject = value; }
    public static TrackingMode trackingMode { get => tracking; set => tracking = value; }
    public static SwitchingCondition switchingCondition { get => switching; set => switching = value; }
    public static RaycastPreference raycastPreference { get => raycastUtility.Preference; set => raycastUtility.Preference = value; }
    public static bool IsCheckTouchOverUI { get => raycastUtility.CheckTouchOverUI; set => raycastUtility.CheckTouchOverUI = value; }

    public static bool GetMouseButton(int buttonIndex) => ButtonOf(buttonIndex)?.IsHeld ?? false;
    public static bool GetMouseButtonDown(int buttonIndex) => ButtonOf(buttonIndex)?.IsDown ?? false;
    public static bool GetMouseButtonUp(int buttonIndex) => ButtonOf(buttonIndex)?.IsUp ?? false;

    /// <summary>Any button held.</summary>
    public static bool GetMouseButton(bool update)
    {
        if (update) RefreshThroughInstance();
        for (int i = 0; i < mouseButtonStates.Length; i++) if (mouseButtonStates[i].IsHeld) return true;
        return false;
    }

    /// <summary>A button went down while none was held in the refresh before.</summary>
    public static bool GetMouseButtonDown(bool update)
    {
        if (update) RefreshThroughInstance();
        if (previousHeldButtonsCount != 0) return false;
        for (int i = 0; i < mouseButtonStates.Length; i++) if (mouseButtonStates[i].IsDown) return true;
        return false;
    }

    /// <summary>A button came up and none is held any more.</summary>
    public static bool GetMouseButtonUp(bool update)
    {
        if (update) RefreshThroughInstance();
        if (GetMouseButton(false)) return false;
        for (int i = 0; i < mouseButtonStates.Length; i++) if (mouseButtonStates[i].IsUp) return true;
        return false;
    }

    public static bool _GetMouseButton() => GetMouseButton(false);
    public static bool _GetMouseButtonDown() => GetMouseButtonDown(false);
    public static bool _GetMouseButtonUp() => GetMouseButtonUp(false);

    public static void AddMenu(InputMTMenu menu)
    {
        RefreshThroughInstance();
        menuNavigator.AddMenu(menu);
    }

    public static void RemoveMenu(InputMTMenu menu) => menuNavigator.RemoveMenu(menu);

    private static MouseButtonState? ButtonOf(int index)
    {
        if ((uint)index > 2u) return null;
        RefreshThroughInstance();
        return mouseButtonStates[index];
    }

    // Life cycle.

    [OnApplicationLoad]
    internal static void AddToInitialization()
    {
        AppState.InputMTInitialization -= EnsureInstance;
        AppState.InputMTInitialization += EnsureInstance;
    }

    private static void EnsureInstance() => _ = Instance;

    protected override void Start()
    {
        if (IsRegistered) StartRoutine(CountFrames());
        currentMousePosition = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        menuNavigator.TakeAnyKeyState();
    }

    protected override void Update()
    {
        if (IsRegistered) Refresh();
    }

    protected override void FixedUpdate()
    {
        if (IsRegistered) Refresh();
    }

    private bool IsRegistered => ReferenceEquals(Instance, this);

    private static IEnumerator CountFrames()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            frameCount++;
        }
    }

    private static void RefreshThroughInstance()
    {
        _ = Instance;
        Refresh();
    }

    /// <summary>Reads the pointer, runs the menu navigation and sends the pointer messages; once per frame.</summary>
    public static void Refresh()
    {
        if (frameCount == lastFrame) return;
        lastFrame = frameCount;
        Initialize();
        RefreshMouseState();
        var menu = menuNavigator.FindMenu();
        menuNavigator.RefreshMenu(menu, dragObject);
        SceneObject? hit;
        if (captureObject.IsAlive() && captureObject!.ActiveInHierarchy) hit = captureObject;
        else if (mouseActivityDetected) hit = raycastUtility.Raycast(currentMousePosition);
        else if (menu.IsAlive()) hit = menu!.Selected;
        else hit = previousHitObject;
        if (menu.IsAlive()) menu!.Selected = hit;
        RefreshMouseEvents(hit);
    }

    private static void Initialize()
    {
        if (isInitialized) return;
        isInitialized = true;
        menuNavigator.OnInteraction += OnMenuInteraction;
        menuNavigator.OnNavigation += OnMenuNavigation;
    }

    private static void ResetState()
    {
        frameCount = 0;
        lastFrame = -1;
        isTracking = false;
        trackingID = -1;
        previousHitObject = dragObject = captureObject = null;
        currentMousePosition = Vector3.Zero;
        foreach (var b in mouseButtonStates) b.Clear();
        defaultTouchPressure = currentTouchPressure = 1f;
        defaultTouchAltitude = currentTouchAltitude = Upright;
        defaultTouchAzimuth = currentTouchAzimuth = 0f;
        heldButtonsCount = previousHeldButtonsCount = 0;
        resetTracking = mouseActivityDetected = false;
        raycastUtility.CheckTouchOverUI = false;
        raycastUtility.Preference = RaycastPreference.Closest;
        menuNavigator.Clear();
        tracking = TrackingMode.Last;
        switching = SwitchingCondition.OnCollider;
    }
}
