// Buttons around rate-the-app: a close button that closes its view half a second (real time)
// after the touch, and the open button of menus that sends the parent straight to the store
// page behind the parental gate, marking the application as rated. The flow's controller asks
// the gate when the remote switch "pg" says so; the open button, a link, always asks it.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Widgets.Standard;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;

namespace Tiko.ToolKit.StandardMenus.RateApp;

public class CloseUIViewWithDelay : CloseUIView
{
    public float delay = 0.5f;

    protected override void OnAction() => StartRoutine(CloseLater());

    private IEnumerator CloseLater()
    {
        yield return new WaitForSecondsRealtime(delay);
        base.OnAction();
    }
}

public sealed class RateAppRequestedEventArgs : EventArgs
{
    public RateAppRequestedEventArgs(bool isRateAppMenuRequested) => IsRateAppMenuRequested = isRateAppMenuRequested;

    public bool IsRateAppMenuRequested { get; }
}

public sealed class RateAppRequestController
{
    private readonly string design;
    private bool isSuccessful;
    private int parentalGateAttempts;

    public RateAppRequestController(string design) => this.design = design ?? "";

    /// <summary>Ask the gate whatever the remote switch says (a link button's controller).</summary>
    public bool GateAlways { get; init; }

    public event EventHandler<RateAppRequestedEventArgs>? OnRateAppRequested;

    public bool IsSuccessful => isSuccessful;

    public int ParentalGateAttempts => parentalGateAttempts;

    public void RequestRateApp()
    {
        bool gate = GateAlways || ReviewSettingManager.IsParentalGateEnabled;
        if (gate)
        {
            parentalGateAttempts++;
            ((IMenuDesign)new ParentalGate()).Show(design, _ => RateApp(), _ =>
            {
                Fsm.Broadcast(ParentalGateEvents.FsmClose);
                MenuViewLife.Notify(ParentalGateEvents.Close);
            });
        }
        else
        {
            RateApp();
        }
        AnalyticsService.TrackEvent(ReviewSettingManager.CreateStringAnalyticsKey("rateAppButton"), new Dictionary<string, object?>
        {
            ["result"] = isSuccessful,
            ["attempts"] = parentalGateAttempts,
            ["pg"] = gate,
        });
        OnRateAppRequested?.Invoke(this, new RateAppRequestedEventArgs(isSuccessful));
    }

    private void RateApp()
    {
        isSuccessful = true;
        Fsm.Broadcast(RateAppUIView.SuccessEvent);
        MenuViewLife.Notify(RateAppUIView.SuccessNotification);
        ReviewRequestProxy.OpenStore();
        RateAppEngine.MarkAsRated();
    }
}

public class RateAppOpenButton : BaseOpenUrlButton
{
    public const string Design = "CanvasUI";

    public RateAppRequestController? RateAppRequestController { get; private set; }

    protected override void DoAwake() => RateAppRequestController = new RateAppRequestController(Design) { GateAlways = true };

    protected override void DoTouch() => RateAppRequestController?.RequestRateApp();
}
