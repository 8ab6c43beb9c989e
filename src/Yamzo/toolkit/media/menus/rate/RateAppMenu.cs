// The rate menu ("UI/rateUsUIView (<design>)") and the base of its views: a view sets its bit and
// switches the gestures off from its first frame, leaves behind a pause listener that reports
// pauses to the flow after the view is gone (the store page pauses the program), and reports one
// answer (rate, reject, stars, or close) before its object is destroyed.
using System;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Widgets;

namespace Tiko.ToolKit.StandardMenus.RateApp;

public interface IRateAppUI
{
    event Action<bool>? Paused;
    event EventHandler<RateButtonEventArgs>? Closed;
    event EventHandler<RateButtonEventArgs>? Rated;
    void SetDesignType(string design);
}

public sealed class RateAppMenu : CustomizableMenu<IRateAppUI>
{
    public const string TemplateBasePath = "UI/rateUsUIView";

    protected override string BaseTemplatePath => TemplateBasePath;

    protected override void Initialize(string design, Action<MenuEventArgs>? success, Action<MenuEventArgs>? closed)
    {
        var view = View!;
        view.Paused += RateAppServiceLocator.RateApplicationLogic.ApplicationPaused;
        view.Closed += (_, e) => closed?.Invoke(e);
        view.Rated += (_, e) => success?.Invoke(e);
        view.SetDesignType(design);
    }
}

/// <summary>Reports the program's pauses and resumes; outlives the rate view that made it.</summary>
public sealed class RateMenuPauseListener : Behaviour
{
    public const string ObjectName = "RateMenuPauseListener";

    public event Action<bool>? Paused;

    protected override void OnApplicationPause(bool pause) => Paused?.Invoke(pause);
}

public abstract class RateAppUIView : Behaviour, IRateAppUI
{
    public const string SuccessNotification = "vrq_raSuccess";
    public const string SuccessEvent = "VRL_RA_SUCCESS";
    public const string CloseNotification = "vrl_raClose";
    public const string CloseEvent = "VRL_RA_CLOSE";

    public static RateMenuPauseListener? listener;

    private readonly List<Action<bool>> callbacks = new();
    public string menuType = "";

    public event EventHandler<RateButtonEventArgs>? Closed;
    public event EventHandler<RateButtonEventArgs>? Rated;

    public event Action<bool>? Paused
    {
        add { if (value is not null) callbacks.Add(value); }
        remove { if (value is not null) callbacks.Remove(value); }
    }

    public void SetDesignType(string design) => menuType = design;

    protected sealed override void Start()
    {
        MenuViewLife.Opened(VorlinAppUIViewMode.ReviewView, SceneObject);
        if (listener.IsAlive()) Destroy(listener!.SceneObject);
        listener = new SceneObject(RateMenuPauseListener.ObjectName).AddComponent<RateMenuPauseListener>();
        foreach (var callback in callbacks) listener.Paused += callback;
        DoStart();
    }

    protected sealed override void OnDestroy()
    {
        MenuViewLife.Closed(VorlinAppUIViewMode.ReviewView, CloseNotification, CloseEvent);
        DoDestroy();
    }

    protected virtual void DoStart() { }

    protected virtual void DoDestroy() { }

    public void Rate(ButtonWidget _)
    {
        MenuViewLife.Notify(SuccessNotification);
        Fsm.Broadcast(SuccessEvent);
        Answer(Rated, new RateButtonEventArgs { Rated = true });
    }

    public void Rejected(ButtonWidget _) => Answer(Rated, new RateButtonEventArgs { Rated = false });

    public void Close(ButtonWidget _) => Answer(Closed, new RateButtonEventArgs { Closed = true });

    public void RateWithStar(ButtonWidget? _, int star) => Answer(Rated, new RateButtonEventArgs { Stars = star });

    private void Answer(EventHandler<RateButtonEventArgs>? handler, RateButtonEventArgs args)
    {
        args.MenuType = menuType;
        try { handler?.Invoke(this, args); }
        finally { Destroy(SceneObject); }
    }
}
