// The application state as the widgets reach it: absent (null) where no container made one, so
// that buttons and the fader work in scenes without the toolkit's start-up.
using System;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.Utilities.Gui.Effects;

internal static class WidgetApp
{
    public static AppState? State
    {
        get
        {
            try { return AppState.Instance; }
            catch (NullReferenceException) { return null; }
        }
    }
}
