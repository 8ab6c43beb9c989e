// The message-bus names of the view life cycle, each sent with the view's mode, and the faded
// action the open and show buttons share.
using System;
using System.Collections;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Tiko.ToolKit.StandardMenus.Widgets.UIView;

public static class UIViewEvents
{
    public const string BeforeCreateUIView = "VorlinAppUIViewEvent.BeforeCreateUIView";
    public const string CancelCreateUIView = "VorlinAppUIViewEvent.CancelCreateUIView";
    public const string ShowUIView = "VorlinAppUIViewEvent.ShowUIView";
    public const string CloseUIView = "VorlinAppUIViewEvent.CloseUIView";
    public const string AfterCloseUIView = "VorlinAppUIViewEvent.AfterCloseUIView";
    public const string BreakCloseUIView = "VorlinAppUIViewEvent.breakCloseUIView";

    public static void Publish(string name, VorlinAppUIViewMode mode) => MessageBus.Publish(name, mode);

    internal static AppState? App => WidgetApp.State;

    internal static void SetBit(VorlinAppUIViewMode mode, bool on)
    {
        var app = App;
        if (app is null) return;
        app.uiViewMode = on ? app.uiViewMode | mode : app.uiViewMode & ~mode;
    }

    /// <summary>Any view shown or widgets locked: the open buttons refuse.</summary>
    internal static bool Blocked(bool checkViews)
    {
        var app = App;
        return app is not null && ((checkViews && app.isShowUIView) || app.lockWidgets);
    }

    /// <summary>The action now, or behind a fade on the button.</summary>
    internal static void Act(ButtonWidget button, bool fading, float fadingOutTime, float fadingInTime, Action action)
    {
        if (!fading) action();
        else button.StartRoutine(Faded(button, fadingOutTime, fadingInTime, action));
    }

    /// <summary>Fade out, the action behind the covered screen, fade in; the button takes no touch
    /// until the fade in has ended.</summary>
    internal static IEnumerator Faded(ButtonWidget button, float fadingOutTime, float fadingInTime, Action action)
    {
        button.Settings.canExecute = false;
        VrlScreenFaderController.Run(VorlinAppFadingMode.OutContinued, fadingOutTime);
        yield return new WaitForSeconds(fadingOutTime + AppConfig.TimeWaitFinishing);
        try { action(); }
        finally { VrlScreenFaderController.Run(VorlinAppFadingMode.In, fadingInTime); }
        yield return null;
        yield return new WaitForSeconds(fadingInTime);
        button.Settings.canExecute = true;
    }
}
