// What every standard menu view does while it lives: from its first frame it is drawn over what
// it opened over (WindowOrder), its view bit is set and the touch gestures are off; when it goes
// the bit is cleared, the gestures come back, and its close is announced on the message bus and
// to every state machine. The answer buttons of the view are its own, so their parental gate is
// switched off.
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;

namespace Tiko.ToolKit.StandardMenus.Shared;

internal static class MenuViewLife
{
    public static void Opened(VorlinAppUIViewMode bit, SceneObject view)
    {
        WindowOrder.BringToFront(view);
        UIViewEvents.SetBit(bit, true);
        GestureRecognizer.DisableAll();
    }

    public static void Closed(VorlinAppUIViewMode bit, string busName, string fsmEvent)
    {
        UIViewEvents.SetBit(bit, false);
        GestureRecognizer.EnableAll();
        Notify(busName);
        Fsm.Broadcast(fsmEvent);
    }

    /// <summary>A message-bus notification, sent only when someone listens.</summary>
    public static void Notify(string busName)
    {
        if (MessageBus.HasListener(busName)) MessageBus.Publish(busName);
    }

    public static void Ungate(params ButtonWidget?[] buttons)
    {
        foreach (var b in buttons)
            if (b.IsAlive()) b!.Settings.parentalGate = false;
    }

    public static void Subscribe(System.Action<ButtonWidget> handler, params ButtonWidget?[] buttons)
    {
        foreach (var b in buttons)
            if (b.IsAlive()) b!.Touched += handler;
    }

    public static void Unsubscribe(System.Action<ButtonWidget> handler, params ButtonWidget?[] buttons)
    {
        foreach (var b in buttons)
            if (b is not null) b.Touched -= handler;
    }
}

/// <summary>The standard view of the share and contact-us menus: one action button, a close
/// button and the backdrop; one answer, after which the view's object is destroyed.</summary>
/// <summary>The data of a standard menu's answer: what was done, in which design.</summary>
public class MenuActionEventArgs : MenuEventArgs
{
    public string? Action { get; set; }
    public string? MenuType { get; set; }
}

/// <summary>The view bit of a kind of menu and the names its close is announced under.</summary>
public readonly record struct MenuViewKind(VorlinAppUIViewMode Bit, string CloseNotification, string CloseEvent);

public abstract class StandardMenuUIView<TArgs> : Behaviour where TArgs : MenuActionEventArgs, new()
{
    public ButtonWidget? closeButton;
    public ButtonWidget? lockScreen;
    public string menuType = "";

    public event System.EventHandler<TArgs>? Closed;

    public void SetDesignType(string design) => menuType = design;

    protected abstract ButtonWidget? ActionButton { get; }

    protected abstract MenuViewKind Kind { get; }

    /// <summary>Reports the action's answer (handlers and notification, in the kind's order).</summary>
    protected abstract void ReportAction(TArgs args);

    protected override void Start()
    {
        MenuViewLife.Opened(Kind.Bit, SceneObject);
        MenuViewLife.Ungate(ActionButton, closeButton, lockScreen);
        MenuViewLife.Subscribe(OnAction, ActionButton);
        MenuViewLife.Subscribe(OnClose, closeButton, lockScreen);
    }

    protected override void OnDestroy()
    {
        MenuViewLife.Closed(Kind.Bit, Kind.CloseNotification, Kind.CloseEvent);
        MenuViewLife.Unsubscribe(OnAction, ActionButton);
        MenuViewLife.Unsubscribe(OnClose, closeButton, lockScreen);
    }

    private TArgs Answer(string action) => new() { Action = action, MenuType = menuType };

    private void OnAction(ButtonWidget _)
    {
        try { ReportAction(Answer("touch")); }
        finally { Destroy(SceneObject); }
    }

    private void OnClose(ButtonWidget _)
    {
        try { Closed?.Invoke(this, Answer("close")); }
        finally { Destroy(SceneObject); }
    }
}
