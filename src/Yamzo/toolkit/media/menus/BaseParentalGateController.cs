// The contract of every gate view: it ends once, with success, rejection or close; each ending
// clears the gate's view bit, calls its listeners, tells the message bus (when listened) and
// every state machine, and destroys the view. The back key closes the gate. A verdict (DoAction)
// tells the shared lock; a rejection from outside (CloseUIView) or a close is no wrong answer.
using System;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Tiko.ToolKit.StandardMenus.Gate;

public static class ParentalGateEvents
{
    public const string ShowUIView = "vrl_pgShowUIView";
    public const string Success = "vrl_pgSuccess";
    public const string Reject = "vrl_pgReject";
    public const string Close = "vrl_pgClose";
    public const string FsmOpenUIView = "VRL_PG_OPEN_UIVIEW";
    public const string FsmSuccess = "VRL_PG_SUCCESS";
    public const string FsmReject = "VRL_PG_REJECT";
    public const string FsmClose = "VRL_PG_CLOSE";

    /// <summary>Sets or clears the gate's view bit; nothing without an application state.</summary>
    internal static void SetGateBit(bool on)
    {
        var app = WidgetApp.State;
        if (app is null) return;
        app.uiViewMode = on ? app.uiViewMode | VorlinAppUIViewMode.ParentalGateView : app.uiViewMode & ~VorlinAppUIViewMode.ParentalGateView;
    }

    internal static bool GateShown => WidgetApp.State?.isShowParentalGate ?? false;

    internal static void Announce(string busName, string fsmEvent)
    {
        if (MessageBus.HasListener(busName)) MessageBus.Publish(busName);
        Fsm.Broadcast(fsmEvent);
    }
}

public class BaseParentalGateController : Behaviour
{
    public event Action<BaseParentalGateController>? parentalGateSuccessEvent;
    public event Action<BaseParentalGateController>? parentalGateRejectEvent;
    public event Action<BaseParentalGateController>? parentalGateCloseEvent;

    /// <summary>Kept for derived views; the gate itself does not use it.</summary>
    public CloseUIView? _closeUIView;

    private bool _isDestroying;

    public bool IsDestroying => _isDestroying;

    /// <summary>Ends the gate with success (true) or rejection (false): the task's verdict, which ends or starts the lock's wait.</summary>
    public void DoAction(bool passParentalGate)
    {
        ParentalGateEvents.SetGateBit(false);
        if (passParentalGate)
        {
            ParentalGateLock.Shared.Passed();
            OnParentalGateSuccess(this);
        }
        else
        {
            ParentalGateLock.Shared.Failed();
            Audio.Audio.PlayClick();
            OnParentalGateReject(this);
        }
        End();
    }

    public void RejectParentalGate()
    {
        if (_isDestroying) return;
        ParentalGateEvents.SetGateBit(false);
        OnParentalGateReject(this);
        End(click: true);
    }

    public void CloseParentalGate()
    {
        if (_isDestroying) return;
        ParentalGateEvents.SetGateBit(false);
        OnParentalGateClose(this);
        End(click: true);
    }

    /// <summary>Marks the gate as ending and removes its view.</summary>
    protected void End(bool click = false)
    {
        _isDestroying = true;
        if (click) Audio.Audio.PlayClick();
        Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (_isDestroying || !Input.GetKeyUp(KeyCode.Escape)) return;
        Input.ResetInputAxes();
        CloseParentalGate();
    }

    protected void OnParentalGateSuccess(BaseParentalGateController sender)
    {
        parentalGateSuccessEvent?.Invoke(sender);
        ParentalGateEvents.Announce(ParentalGateEvents.Success, ParentalGateEvents.FsmSuccess);
    }

    protected void OnParentalGateReject(BaseParentalGateController sender)
    {
        parentalGateRejectEvent?.Invoke(this);
        ParentalGateEvents.Announce(ParentalGateEvents.Reject, ParentalGateEvents.FsmReject);
    }

    protected void OnParentalGateClose(BaseParentalGateController sender)
    {
        parentalGateCloseEvent?.Invoke(this);
        ParentalGateEvents.Announce(ParentalGateEvents.Close, ParentalGateEvents.FsmClose);
    }
}
