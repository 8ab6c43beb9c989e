// The older review request that scene actions and the review button still use: it counts
// requests, shows the view "UI/rateUsUIView" from time to time and refuses once the application
// is rated, after the remote maximum of shows, or offline; a forced request goes to the store at
// once. Counts and the rated flag live unprefixed in the engine's preference store.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Singletons;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Tiko.ToolKit.StandardMenus.Review;

/// <summary>
/// Decides whether a review view may appear and records the outcome. DoAwake loads the stored
/// counts and rated flag, which RequestReview then checks and updates. Nearly all of its exits pass
/// through EndRequest, which stores the counts and tracks the result. The rated flag arrives later,
/// when the view's button is destroyed and calls ReviewResultCallback, or at once on a forced
/// request made online.
/// </summary>
public enum RequestResult
{
    Showed = 0,
    TooManyCalls = 1,
    NoTemplate = 2,
    NoConnection = 3,
    IsRated = 4,
    StoreOpened = 5,
}

public sealed class ReviewRequestController : GlobalSingletonBehaviour<ReviewRequestController>
{
    public const string ViewTemplatePath = "UI/rateUsUIView";
    public static readonly Vector3 ViewLocalPosition = new(0f, 0f, -2f);

    private string showsKey = "";
    private string requestsKey = "";
    private string ratedKey = "";
    private string analyticsKey = "";

    public int ShowsCount { get; set; }
    public int RequestCount { get; set; }
    public bool IsRated { get; set; }

    protected override void DoAwake()
    {
        // The keys must be built before the reads below and before any SaveData; this one becomes
        // "vtk/rw/ShowsCount".
        showsKey = ReviewSettingManager.CreateLocalPrefsKey("ShowsCount");
        requestsKey = ReviewSettingManager.CreateLocalPrefsKey("RequestCount");
        ratedKey = ReviewSettingManager.CreateLocalPrefsKey("IsRated");
        analyticsKey = ReviewSettingManager.CreateStringAnalyticsKey("request");
        ShowsCount = PlayerPrefsStore.GetInt(showsKey, ShowsCount);
        RequestCount = PlayerPrefsStore.GetInt(requestsKey, RequestCount);
        IsRated = PlayerPrefsStore.GetInt(ratedKey, 0) == 1;
    }

    protected override void DoDestroy() => SaveData();

    public RequestResult RequestReview(Action<bool>? reviewWindowCallback = null, bool force = false)
    {
        // Counted before any check, so refused and forced requests raise it too.
        RequestCount++;
        if (force)
        {
            RateInTheAppStore();
            return EndRequest(RequestResult.StoreOpened, true);
        }
        // In the editor the three refusals are skipped, so the view can be shown again however
        // often it was shown or rated.
        if (!Application.IsEditor)
        {
            if (IsRated) return EndRequest(RequestResult.IsRated, false);
            // With a maximum of 2, counts 0 and 1 pass and 2 is refused; forced requests made
            // online use up shows as well.
            if (ShowsCount >= ReviewSettingManager.MaxShowCount) return EndRequest(RequestResult.TooManyCalls, false);
            if (Application.InternetReachability == NetworkReachability.NotReachable) return EndRequest(RequestResult.NoConnection, false);
        }
        if (!ShowRateView(reviewWindowCallback)) return EndRequest(RequestResult.NoTemplate, false);
        // Raised only after the view was really created, so a missing template or container costs
        // no show.
        ShowsCount++;
        return EndRequest(RequestResult.Showed, false);
    }

    /// <summary>
    /// Writes the two counts only; the rated flag is stored by ReviewResultCallback when it
    /// changes.
    /// </summary>
    public void SaveData()
    {
        PlayerPrefsStore.SetInt(showsKey, ShowsCount);
        PlayerPrefsStore.SetInt(requestsKey, RequestCount);
        PlayerPrefsStore.Save();
    }

    /// <summary>Marks the application rated when the view's outcome says so.</summary>
    public void ReviewResultCallback(bool result)
    {
        // The flag only goes from false to true here: a later false outcome cannot clear it, and a
        // repeated true writes nothing.
        if (IsRated || !result) return;
        IsRated = true;
        PlayerPrefsStore.SetInt(ratedKey, 1);
        PlayerPrefsStore.Save();
    }

    private RequestResult EndRequest(RequestResult result, bool forced)
    {
        SaveData();
        AnalyticsService.TrackEvent(analyticsKey, new Dictionary<string, object?>
        {
            ["result"] = result.ToString(),
            ["shows"] = ShowsCount,
            ["requests"] = RequestCount,
            ["max"] = ReviewSettingManager.MaxShowCount,
            ["isRated"] = IsRated,
            ["forced"] = forced,
        });
        return result;
    }

    private void RateInTheAppStore()
    {
        // Offline, neither the show count nor the rated flag changes, but the store is still
        // opened and the caller still gets StoreOpened.
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            ShowsCount++;
            ReviewResultCallback(true);
        }
        SaveData();
        ReviewRequestProxy.OpenStore();
    }

    private bool ShowRateView(Action<bool>? callback)
    {
        var template = Resources.Load<SceneObject>(ViewTemplatePath);
        if (!template.IsAlive()) return false;
        var container = WidgetApp.State?.uiContainer;
        if (!container.IsAlive())
        {
            EngineLog.Warning($"ReviewRequestController: no interface container to show '{ViewTemplatePath}' in.");
            return false;
        }
        var copy = EngineObject.Instantiate(template!, container!.Transform);
        copy.Transform.LocalPosition = ViewLocalPosition;
        copy.Transform.LocalScale = Vector3.One;
        var button = copy.GetComponentInChildren<RateUsOpenUrlButton>(true);
        // A view without this button still counts as shown, but no outcome will ever reach the
        // callback.
        if (button is null) return true;
        button.UIView = copy;
        // Subscribed before the caller's callback, so IsRated is already updated and stored when
        // that callback runs.
        button.Callback += ReviewResultCallback;
        if (callback is not null) button.Callback += callback;
        return true;
    }
}
