// The pieces of the older review view and the standard review button: the view's root marks
// the view open while it lives; its rate button sends the parent to the store behind the
// parental gate (remote switch "pg") and, when the view goes, reports whether the parent rated;
// the review button makes a forced review request.
using System;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.Standard;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Tiko.ToolKit.StandardMenus.Review;

public class RateUsControllerUni : Behaviour
{
    public const string TitleName = "titleBanner";
    public const float KoreanLineSpacing = -8.5f;

    protected override void Awake()
    {
        MenuViewLife.Opened(VorlinAppUIViewMode.ReviewView, SceneObject);
        AnalyticsService.TrackEvent(ReviewSettingManager.CreateStringAnalyticsKey("request"), new Dictionary<string, object?> { ["action"] = "open" });
    }

    protected override void Start()
    {
        if (WidgetApp.State?.currentLang != VorlinAppUILang.ko) return;
        var title = SceneObject.Name == TitleName ? SceneObject : SceneObject.FindChild(TitleName);
        if (title.IsAlive() && title!.GetComponent<TextMesh>() is { } text) text.LineSpacing = KoreanLineSpacing;
    }

    protected override void OnDestroy() =>
        MenuViewLife.Closed(VorlinAppUIViewMode.ReviewView, RateAppUIView.CloseNotification, RateAppUIView.CloseEvent);
}

public class RateUsOpenUrlButton : BaseOpenUrlButton
{
    public SceneObject? UIView;

    private bool isRated;
    private string analyticsEvent = "";
    private int parentalGateAttempts;

    public event Action<bool>? Callback;

    public bool IsRated => isRated;

    public int ParentalGateAttempts => parentalGateAttempts;

    protected override void DoAwake()
    {
        analyticsEvent = ReviewSettingManager.CreateStringAnalyticsKey("btn");
        // A link to the store is always behind the gate, whatever the remote switch says.
        Settings.parentalGate = true;
    }

    protected override void DoTouch()
    {
        if (!Settings.parentalGate)
        {
            Rate();
            return;
        }
        parentalGateAttempts++;
        ParentalGate.GateService.CreateUIView(
            _ => Rate(),
            _ =>
            {
                Fsm.Broadcast(ParentalGateEvents.FsmReject);
                MenuViewLife.Notify(ParentalGateEvents.Reject);
            },
            _ =>
            {
                Fsm.Broadcast(ParentalGateEvents.FsmClose);
                MenuViewLife.Notify(ParentalGateEvents.Close);
            });
    }

    private void Rate()
    {
        isRated = true;
        Fsm.Broadcast(RateAppUIView.SuccessEvent);
        MenuViewLife.Notify(RateAppUIView.SuccessNotification);
        ReviewRequestProxy.OpenReview();
        if (UIView.IsAlive()) Destroy(UIView);
    }

    protected override void DoDestroy()
    {
        AnalyticsService.TrackEvent(analyticsEvent, new Dictionary<string, object?>
        {
            ["result"] = isRated,
            ["attempts"] = parentalGateAttempts,
            ["pg"] = Settings.parentalGate,
        });
        Callback?.Invoke(isRated);
    }
}

public class ReviewButton : BaseOpenUrlButton
{
    protected override void DoTouch()
    {
        OpenBehindGate(RequestReview);
    }

    /// <summary>A forced review request; a rated or store-opened outcome marks the application rated.</summary>
    public static void RequestReview()
    {
        var controller = ReviewRequestController.Instance
            ?? throw new InvalidOperationException("No review request controller could be found or made.");
        var result = controller.RequestReview(null, true);
        switch (result)
        {
            case RequestResult.IsRated:
            case RequestResult.StoreOpened:
                RateAppEngine.MarkAsRated();
                break;
            case RequestResult.Showed:
            case RequestResult.TooManyCalls:
            case RequestResult.NoTemplate:
            case RequestResult.NoConnection:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(result), result, "Unknown review request result.");
        }
    }
}
