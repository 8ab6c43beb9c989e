// The debug GUI's window contents on the immediate-mode GUI.
using System;
using System.Globalization;
using Engine;
using Engine.DebugGui;
using Engine.UI;
using Tiko.ToolKit.Utilities.Gui.Utilities;

namespace Tiko.Legacy.ToolKit;

public sealed partial class DebugGUI
{
    /// <summary>
    /// Built inside a drawing pass, on first need, because they copy the current skin's label
    /// style; then shared and kept.
    /// </summary>
    private static DebugGuiStyle? lineStyle, wrapStyle;
    /// <summary>
    /// Holds the entry itself, so the info box still has its colour and text after "Clear" empties
    /// the log.
    /// </summary>
    private Log? shownEntry;
    // Texts kept between passes, so that drawing a frame allocates nothing while they stay the same.
    private string shownText = "";
    /// <summary>
    /// NaN differs from any number, so the first pass always formats the text.
    /// </summary>
    private float fpsShown = float.NaN;
    private string fpsText = "";
    /// <summary>
    /// The slider never yields a negative level, so -1 forces the first text to be built.
    /// </summary>
    private int levelShown = -1;
    private string levelText = "";

    private void DrawWindows()
    {
        // Set before any window draws, so a press of "<" or ">" in the main window takes effect on
        // the next pass.
        GuiWindow.ScaleExponent = gui_scale_factor;
        wndMain?.Draw();
        wndLogs?.Draw();
        wndInfobox?.Draw();
        // Going by index lets a window add or remove extra windows while it draws; a foreach over
        // the list would then throw.
        for (int i = 0; i < extraWindows.Count; i++) extraWindows[i].Draw();
    }

    private void DrawMain(GuiWindow window)
    {
        DebugGui.BeginHorizontal();
        try
        {
            // Each press changes the exponent by 0.125, so eight presses halve the scale, down to
            // the limit of -1.
            if (DebugGui.Button("<")) gui_scale_factor = Math.Clamp(gui_scale_factor - ScaleStep, -1f, 1f);
            if (Time.TimeScale == 0f)
            {
                // Resuming sets the scale to 1, whatever it was before the pause.
                if (DebugGui.Button("Resume")) Time.TimeScale = 1f;
            }
            else if (DebugGui.Button("Pause")) Time.TimeScale = 0f;
            if (DebugGui.Button(">")) gui_scale_factor = Math.Clamp(gui_scale_factor + ScaleStep, -1f, 1f);
        }
        finally { DebugGui.EndHorizontal(); }

        // At 0 the rate is recomputed on each update in which real time has advanced.
        fps_update_delay = DebugGui.HorizontalSlider(fps_update_delay, 0f, 1f, "fps_update_delay");
        if (fps != fpsShown)
        {
            fpsShown = fps;
            fpsText = string.Format(CultureInfo.InvariantCulture, "{0,6:0.00}", fps);
        }
        DebugGui.Label(fpsText);
        // InitWindows makes the three windows together, so the logs window exists once the main
        // one draws.
        if (DebugGui.Button("Logs")) wndLogs!.Show();
        DebugGui.Button("Scene");
        DebugGui.Button("Object");
        for (int i = 0; i < extraWindows.Count; i++)
            if (DebugGui.Button(extraWindows[i].title)) extraWindows[i].Show();

        int last = SceneManager.SceneCountInBuildSettings - 1;
        // Without scenes in the build settings there is nothing to load, and the slider and its
        // button are left out.
        if (last < 0) return;
        // The field starts at -1, meaning "not set yet"; the slider then begins at the active
        // scene, or at 0 if that scene has a negative build index.
        if (sceneSlider < 0f) sceneSlider = Math.Max(SceneManager.GetActiveScene().BuildIndex, 0);
        sceneSlider = DebugGui.HorizontalSlider(Math.Min(sceneSlider, last), 0f, last, "scene");
        // Math.Round rounds halves to the even number.
        int level = (int)Math.Round(sceneSlider);
        if (level != levelShown)
        {
            levelShown = level;
            levelText = "Load level " + level.ToString(CultureInfo.InvariantCulture);
        }
        if (DebugGui.Button(levelText)) SceneManager.LoadScene(level, LoadSceneMode.Single);
    }

    private void DrawLogsToolbar(GuiWindow window)
    {
        if (DebugGui.Button("Clear")) logs.Clear();
        // This switch is dimmed while its filter is off, the other three while their kind is
        // hidden. Even when on, it leaves nothing out while filterTag is empty.
        if (Switch("#", TagFilterColor, !use_tag_filter)) use_tag_filter = !use_tag_filter;
        if (Switch(".", LogColor, hide_Logs)) hide_Logs = !hide_Logs;
        if (Switch("?", WarningColor, hide_Warnings)) hide_Warnings = !hide_Warnings;
        if (Switch("!", ErrorColor, hide_Errors)) hide_Errors = !hide_Errors;
    }

    /// <summary>A filter switch in its colour, at half opacity while it leaves entries out.</summary>
    private static bool Switch(string text, Color color, bool dimmed)
    {
        // The content colour is shared by whatever draws next, so it is put back even if the
        // button throws.
        var saved = DebugGui.ContentColor;
        DebugGui.ContentColor = dimmed ? new Color(color.R, color.G, color.B, color.A * 0.5f) : color;
        try { return DebugGui.Button(text); }
        finally { DebugGui.ContentColor = saved; }
    }

    private void DrawLogs(GuiWindow window)
    {
        var style = lineStyle ??= new DebugGuiStyle(DebugGui.Skin.Label) { Alignment = TextAnchor.UpperLeft };
        var saved = DebugGui.ContentColor;
        try
        {
            // The bound is read again on each turn, so a message logged while drawing can join the
            // list without breaking the loop.
            for (int i = 0; i < logs.Count; i++)
            {
                var entry = logs[i];
                if (!IsVisible(entry)) continue;
                DebugGui.ContentColor = entry.Color;
                if (DebugGui.Button(entry.logString, style)) ShowInfo(entry);
            }
        }
        finally { DebugGui.ContentColor = saved; }
    }

    private void ShowInfo(Log entry)
    {
        shownEntry = entry;
        // Joined once per click rather than on each pass, which keeps drawing free of new strings.
        shownText = entry.logString + "\n\n" + entry.stackTrace;
        wndInfobox!.Show();
    }

    private void DrawInfo(GuiWindow window)
    {
        // No entry has been chosen yet, so there is neither text nor colour to draw.
        if (shownEntry == null) return;
        var style = wrapStyle ??= new DebugGuiStyle(DebugGui.Skin.Label) { WordWrap = true, Alignment = TextAnchor.UpperLeft };
        var saved = DebugGui.ContentColor;
        DebugGui.ContentColor = shownEntry.Color;
        try
        {
            // The whole text is a button, and a click on it closes the box; the entry stays
            // chosen.
            if (DebugGui.Button(shownText, style)) window.Hide();
        }
        finally { DebugGui.ContentColor = saved; }
    }
}
