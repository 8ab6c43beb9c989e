// How the widgets ask the parental gate: the gate service installs Show (success and refusal
// callbacks; true when a gate was shown). Until one is installed, or when no gate could be
// shown, the request counts as refused, so adult content never opens ungated.
using System;
using Engine;

namespace Tiko.ToolKit.StandardMenus.Widgets;

public static class WidgetGate
{
    private static bool reportedMissing;

    static WidgetGate()
    {
        EngineLoop.AddResetAction(static () =>
        {
            Show = null;
            reportedMissing = false;
        });
    }

    public static Func<Action, Action, bool>? Show { get; set; }

    public static void Ask(Action success, Action refused)
    {
        var show = Show;
        if (show is null)
        {
            if (!reportedMissing) EngineLog.Warning("WidgetGate: no parental gate is installed; gated actions are refused.");
            reportedMissing = true;
            refused();
            return;
        }
        if (!show(success, refused)) refused();
    }
}
