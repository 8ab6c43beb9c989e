// Developer actions: a message from a machine into the application log (errors go out as
// warnings, the action's name coloured red for the log viewer), and a test drop-down of the
// names of an object's children, drawn once on the debug GUI.
using System;
using System.Collections.Generic;
using Engine;
using Engine.DebugGui;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime.Actions;

/// <summary>Logs a machine's message at info or warning level.</summary>
public sealed class QD_DebugLogger : FsmStateAction
{
    public enum TypeLog { info = 0, warning = 1, error = 2 }

    public const string Format = "<color=red>QD_DebugLogger</color> : {0}";
    private readonly ILog log = LogFactory.CreateFor<QD_DebugLogger>();
    public FsmString LogMassage = new();
    public TypeLog logType;

    public override void OnEnter()
    {
        var message = LogMassage?.Value;
        if (!string.IsNullOrEmpty(message))
        {
            if (logType == TypeLog.info) log.Info(Format, message);
            else log.Warning(Format, message);
        }
        Finish();
    }
}

/// <summary>Shows the names of FoodBuffer's children in a drop-down at the screen's bottom-right for one debug GUI pass.</summary>
public sealed class TestDropdown : FsmStateAction
{
    public const string Placeholder = "Select an item...";
    public const float Width = 250f, Height = 28f, FromRight = 260f, FromBottom = 30f;
    public SceneObject? FoodBuffer;
    public FsmString foodName = new();
    private readonly List<string> names = new();
    private string caption = Placeholder;
    private bool open;
    private Action? drawer;

    public override void OnEnter()
    {
        names.Clear();
        if (FoodBuffer) foreach (var child in FoodBuffer!.Transform.Children) names.Add(child.SceneObject.Name);
        if (drawer is null) DebugGui.AddDrawer(drawer = DrawOnce);
        foodName.Value = caption;
        Finish();
    }

    private void DrawOnce()
    {
        var rect = new Rect(Screen.Width - FromRight, Screen.Height - FromBottom, Width, Height);
        DebugGui.Box(rect, caption);
        if (DebugGui.Button(new Rect(rect.X + Width - Height, rect.Y, Height, Height), open ? "<<" : ">>")) open = !open;
        if (open)
            for (int i = 0; i < names.Count; i++)
                if (DebugGui.Button(new Rect(rect.X, rect.Y - (i + 1) * Height, Width - Height, Height), names[i]))
                {
                    caption = names[i];
                    open = false;
                }
        DebugGui.RemoveDrawer(drawer!);
        drawer = null;
    }
}
