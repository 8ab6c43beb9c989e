// The press test of the widget reactions: the widget is under the pointer and the emulated
// button 0 went down on it in this frame, or is held while the pointer arrived on it.
using Engine;
using Tiko.ToolKit.LegacyInput;

namespace Tiko.ToolKit.LegacyDrawing.GUI;

internal static class WidgetReactions
{
    /// <summary>
    /// With <paramref name="clickOnly"/> a held button counts only when the press began on the widget;
    /// without it, also when the pressed pointer slid onto the widget in this frame.
    /// </summary>
    public static bool Pressed(SpriteGUIWidget widget, bool clickOnly)
    {
        var controller = SpriteGUIController.Instance;
        if (!controller.IsAlive() || controller!.WidgetUnderMouse != widget) return false;
        var emulator = MouseEmulator.Instance;
        if (!emulator.IsAlive()) return false;
        if (emulator!.GetButtonDown(0)) return true;
        if (!emulator.GetButton(0)) return false;
        return clickOnly ? controller.ClickedWidget == widget : controller.PrevWidgetUnderMouse != widget;
    }
}
