// Interstitial and rewarded ads: a loaded ad shows once as a full-screen placeholder (the SDK's
// Showing property tells the render pass), raises opened and impression, and on Close (or after
// "ads.showSeconds") the reward for a rewarded ad, then closed. Showing an ad that is not ready
// (shown before, destroyed, or another ad on screen) raises the show-failed event.
using System;

namespace Engine.External.Ads;

public interface IFullScreenAd
{
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    bool CanShowAd();
    void Destroy();
    ResponseInfo GetResponseInfo();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    void Show(Action<Reward> userEarnedReward);
}

public sealed class FullScreenAd : IInterstitialAd, IRewardedAd
{
    private readonly DesktopMobileAds sdk;
    private Action<Reward>? rewardCallback;
    private bool shown;
    private bool openedRaised;

    internal FullScreenAd(DesktopMobileAds sdk, string unitId, bool rewarded)
    {
        this.sdk = sdk;
        UnitId = unitId;
        IsRewarded = rewarded;
    }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;

    public string UnitId { get; }
    public bool IsRewarded { get; }
    public bool Destroyed { get; private set; }

    /// <summary>On screen now.</summary>
    public bool IsOpen { get; private set; }

    public ResponseInfo GetResponseInfo() => DesktopMobileAds.Response(UnitId);

    public bool CanShowAd() => !shown && !Destroyed && sdk.Showing is null;

    public void Show()
    {
        if (IsRewarded) throw new InvalidOperationException("A rewarded ad is shown with a reward callback.");
        Open();
    }

    public void Show(Action<Reward> userEarnedReward)
    {
        if (!IsRewarded) throw new InvalidOperationException("An interstitial ad has no reward.");
        rewardCallback = userEarnedReward;
        Open();
    }

    private void Open()
    {
        if (!CanShowAd())
        {
            var error = shown
                ? new AdError(AdErrorCodes.AdReused, "The ad has already been shown.")
                : new AdError(AdErrorCodes.AdNotReady, Destroyed ? "The ad was destroyed." : "Another full-screen ad is showing.");
            EngineLog.Info($"[ads] show of '{UnitId}' failed: {error}");
            ExternalLoop.After(new Latency(1, 0f), () => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        shown = true;
        sdk.Showing = this;
        IsOpen = true;
        EngineLog.Info($"[ads] {(IsRewarded ? "rewarded" : "interstitial")} '{UnitId}' opened");
        ExternalLoop.After(new Latency(1, 0f), RaiseOpened);
        float seconds = DesktopSettings.GetFloat("ads.showSeconds");
        if (seconds > 0f) ExternalLoop.After(new Latency(2, seconds), Close);
    }

    private void RaiseOpened()
    {
        if (openedRaised) return;
        openedRaised = true;
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        long micros = DesktopSettings.GetLong("ads.paidMicros");
        if (micros > 0) OnAdPaid?.Invoke(new AdValue(micros, DesktopSettings.GetString("ads.currency", "USD"), AdValuePrecision.Estimated));
    }

    /// <summary>A click on the placeholder (the desktop backend calls it).</summary>
    public void Click()
    {
        if (!IsOpen) return;
        EngineLog.Info($"[ads] '{UnitId}' clicked");
        OnAdClicked?.Invoke();
    }

    /// <summary>The person closes the placeholder: the reward (rewarded ads), then closed.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        // Closed never comes before opened, even when closed within the frame it was shown.
        RaiseOpened();
        IsOpen = false;
        if (sdk.Showing == this) sdk.Showing = null;
        if (IsRewarded && rewardCallback is { } reward)
        {
            var r = new Reward(DesktopSettings.GetString("ads.rewardType", "coins"), DesktopSettings.GetFloat("ads.rewardAmount", 1f));
            EngineLog.Info($"[ads] reward {r.Amount} {r.Type}");
            reward(r);
        }
        EngineLog.Info($"[ads] '{UnitId}' closed");
        OnAdFullScreenContentClosed?.Invoke();
    }

    public void Destroy()
    {
        if (Destroyed) return;
        if (IsOpen) { IsOpen = false; if (sdk.Showing == this) sdk.Showing = null; }
        Destroyed = true;
        EngineLog.Info($"[ads] '{UnitId}' destroyed");
    }
}
