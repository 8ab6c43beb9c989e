// The developers' on-screen debug GUI: a main window (GUI scale, pause, frame rate, scene loads,
// further windows), a window of the captured engine log with kind and tag filters, and an info
// box with a chosen entry's text and stack trace. Hidden at start; three taps open it: the second
// far from the first and the third back near the first, each within the time window.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.DebugGui;
using Tiko.ToolKit.Singletons;
using Tiko.ToolKit.Utilities.Gui.Utilities;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.Legacy.ToolKit;

[SceneSingleton]
public sealed partial class DebugGUI : SceneSingleton<DebugGUI>
{
    public const float ScaleStep = 0.125f;
    private const int WindowSize = 200;
    private const int GestureTaps = 3;

    public static readonly Color ErrorColor = new(1f, 0f, 0f, 1f);
    public static readonly Color WarningColor = new(1f, 0.922f, 0.016f, 1f);
    public static readonly Color LogColor = new(1f, 1f, 1f, 1f);
    public static readonly Color TagFilterColor = new(0f, 1f, 0f, 1f);

    public sealed class Log
    {
        public string logString = "";
        public string stackTrace = "";
        public LogType logType;
        public string tag = "";

        public Color Color => logType switch
        {
            LogType.Warning => WarningColor,
            LogType.Log => LogColor,
            _ => ErrorColor,
        };
    }

    public sealed class Clicks
    {
        public readonly List<Vector2> positions = new(GestureTaps + 1);
        public float lastTime = float.NegativeInfinity;
    }

    public bool StartHidden = true;
    public float clickTimeWindow = 1f;
    public float thresholdNear = 20f;
    public float thresholdFar = 40f;
    public readonly Clicks clicks = new();
    public GuiWindow? wndMain, wndLogs, wndInfobox;
    public readonly List<GuiWindow> extraWindows = new();

    public static string LogTag = "";
    public static readonly List<Log> logs = new();
    public static bool LoggingEnabled = true;
    public static float gui_scale_factor;
    public static float fps;
    public static int fps_frames;
    public static float fps_last_update;
    public static float fps_update_delay = 0.1f;

    public bool hide_Logs, hide_Warnings, hide_Errors;
    public bool use_tag_filter = true;
    public string filterTag = "";

    private float sceneSlider = -1f;
    private Action? drawer;
    private Action<LogType, string, string>? onLog;
    [ThreadStatic] private static bool ninja;

    static DebugGUI()
    {
        EngineLoop.AddResetAction(static () =>
        {
            LogTag = "";
            logs.Clear();
            LoggingEnabled = true;
            gui_scale_factor = 0f;
            fps = 0f;
            fps_frames = 0;
            fps_last_update = 0f;
            fps_update_delay = 0.1f;
        });
    }

    /// <summary>The GUI's pixels per GUI unit: pixels per cm × 0.5 / 20 × 2^factor, the factor kept within −1 … 1.</summary>
    public static float GUIScaleFactor
    {
        get
        {
            gui_scale_factor = Math.Clamp(gui_scale_factor, -1f, 1f);
            return PlatformUtils.PixelsPerCm * 0.5f / 20f * MathF.Pow(2f, gui_scale_factor);
        }
    }

    /// <summary>Makes the missing windows; with <paramref name="force_show"/> also wakes the component and shows the main window.</summary>
    public void InitWindows(bool force_show)
    {
        wndMain ??= new GuiWindow(DrawMain, null) { title = "Debug", windowRect = new Rect(0f, 0f, WindowSize, WindowSize) };
        if (wndLogs == null)
        {
            wndLogs = new LogsWindow(DrawLogs, DrawLogsToolbar) { title = "Logs", windowRect = new Rect(0f, 0f, WindowSize, WindowSize) };
            wndLogs.Center();
        }
        if (wndInfobox == null)
        {
            wndInfobox = new GuiWindow(DrawInfo, null) { title = "Info", windowRect = new Rect(0f, 0f, WindowSize, WindowSize) };
            wndInfobox.Center();
        }
        if (force_show)
        {
            SceneObject.SetActive(true);
            Enabled = true;
            StartHidden = false;
        }
        if (!StartHidden) wndMain.Show();
    }

    public void AddExtraWindow(GuiWindow window) => extraWindows.Add(window ?? throw new ArgumentNullException(nameof(window)));

    public GuiWindow? FindExtraWindow(string title) => extraWindows.Find(w => w.title == title);

    public void RemoveExtraWindow(string title) => extraWindows.RemoveAll(w => w.title == title);

    /// <summary>Removes that window; one that is not in the list is ignored.</summary>
    public void RemoveExtraWindow(GuiWindow window) => extraWindows.Remove(window);

    /// <summary>Writes to the engine console in debug builds, without the message entering the captured log.</summary>
    public static void NinjaLog(string message, EngineObject? context = null)
    {
        if (!Application.IsDebugBuild) return;
        ninja = true;
        try { EngineLog.LogFormat(LogType.Log, context, "{0}", message); }
        finally { ninja = false; }
    }

    protected override void OnEnable()
    {
        InitWindows(false);
        onLog ??= OnLogMessage;
        EngineLog.MessageLogged += onLog;
        drawer ??= DrawWindows;
        DebugGui.AddDrawer(drawer);
    }

    protected override void OnDisable()
    {
        if (onLog != null) EngineLog.MessageLogged -= onLog;
        if (drawer != null) DebugGui.RemoveDrawer(drawer);
    }

    private static void OnLogMessage(LogType type, string message, string stackTrace)
    {
        if (LoggingEnabled && !ninja) logs.Add(new Log { logString = message, stackTrace = stackTrace, logType = type, tag = LogTag });
        LogTag = "";
    }

    protected override void Update()
    {
        fps_frames++;
        float now = Time.RealtimeSinceStartup;
        float elapsed = now - fps_last_update;
        if (elapsed > fps_update_delay)
        {
            fps = fps_frames / elapsed;
            fps_frames = 0;
            fps_last_update = now;
        }
        if (Input.GetMouseButtonDown(0)) Tap(new Vector2(Input.MousePosition.X, Input.MousePosition.Y), now);
    }

    /// <summary>One press of the opening gesture at a screen point and a real time.</summary>
    public void Tap(Vector2 position, float time)
    {
        var taps = clicks.positions;
        if (time - clicks.lastTime > clickTimeWindow) taps.Clear();
        taps.Add(position);
        if (taps.Count > GestureTaps) taps.RemoveAt(0);
        if (taps.Count == GestureTaps
            && Vector2.Distance(taps[1], taps[0]) > thresholdFar
            && Vector2.Distance(taps[2], taps[0]) <= thresholdNear)
        {
            InitWindows(false);
            wndMain!.Show();
        }
        clicks.lastTime = time;
    }

    /// <summary>Whether the logs window lists this entry under the current filters.</summary>
    public bool IsVisible(Log entry)
    {
        bool hidden = entry.logType switch
        {
            LogType.Log => hide_Logs,
            LogType.Warning => hide_Warnings,
            _ => hide_Errors,
        };
        if (hidden) return false;
        return !use_tag_filter || string.IsNullOrEmpty(filterTag) || entry.tag == filterTag;
    }

    /// <summary>A window whose smallest width is 128, for the log lines.</summary>
    private sealed class LogsWindow : GuiWindow
    {
        public LogsWindow(Action<GuiWindow> body, Action<GuiWindow> toolbar) : base(body, toolbar) => minWindowSize = new Vector2(128f, minWindowSize.Y);
    }
}
