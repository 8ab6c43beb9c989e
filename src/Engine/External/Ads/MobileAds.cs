// The mobile advertising SDK as the ad adapter calls it: main-thread events, request
// configuration, initialisation with per-adapter status, banner views, and interstitial and
// rewarded ads loaded by unit id. Desktop stand-in: every load answers on the main loop after
// "ads.latencyFrames"/"ads.latencySeconds"; "ads.noFillRate" (0..1, drawn from a generator
// seeded by "ads.seed") makes loads fail with the SDK's no-fill error; "ads.adapterReady" false
// reports the adapter not ready; "ads.showSeconds" closes a full-screen placeholder by itself
// (0: it stays until Close). Banners are strips whose rectangle the render pass may draw.
using System;
using System.Collections.Generic;

namespace Engine.External.Ads;

public interface IMobileAds
{
    bool RaiseAdEventsOnMainThread { get; set; }
    RequestConfiguration RequestConfiguration { get; }
    void SetRequestConfiguration(RequestConfiguration configuration);
    void Initialize(Action<InitializationStatus> completed);
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> completed);
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> completed);
}

public sealed class DesktopMobileAds : IMobileAds
{
    public const string AdapterName = "DesktopAdapter";
    private System.Random? noFillDraw;
    private readonly List<BannerView> banners = new();

    public bool RaiseAdEventsOnMainThread { get; set; }

    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    public bool Initialized { get; private set; }

    /// <summary>The full-screen ad on screen now, or null (the render pass draws its placeholder).</summary>
    public FullScreenAd? Showing { get; internal set; }

    /// <summary>Banners made and not destroyed (the render pass draws the visible ones).</summary>
    public IReadOnlyList<BannerView> Banners => banners;

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        if (!Enum.IsDefined(configuration.MaxAdContentRating) || !Enum.IsDefined(configuration.TagForChildDirectedTreatment) || !Enum.IsDefined(configuration.TagForUnderAgeOfConsent))
            throw new ArgumentOutOfRangeException(nameof(configuration), configuration.ToString(), "The request configuration holds a value the SDK does not know.");
        if ((configuration.TagForChildDirectedTreatment == TagForChildDirectedTreatment.True || configuration.TagForUnderAgeOfConsent == TagForUnderAgeOfConsent.True)
            && configuration.MaxAdContentRating is MaxAdContentRating.T or MaxAdContentRating.MA)
            EngineLog.Warning($"[ads] child-directed or under-age requests with the maximum rating {configuration.MaxAdContentRating}: children's apps ask for G or PG.");
        RequestConfiguration = new RequestConfiguration
        {
            TagForChildDirectedTreatment = configuration.TagForChildDirectedTreatment,
            TagForUnderAgeOfConsent = configuration.TagForUnderAgeOfConsent,
            MaxAdContentRating = configuration.MaxAdContentRating,
            TestDeviceIds = new List<string>(configuration.TestDeviceIds),
        };
        EngineLog.Info($"[ads] request configuration: {RequestConfiguration}");
    }

    public void Initialize(Action<InitializationStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        EngineLog.Info("[ads] initialise");
        ExternalLoop.After(Latency, () =>
        {
            bool ready = DesktopSettings.GetBool("ads.adapterReady", true);
            Initialized = true;
            var status = new InitializationStatus(new Dictionary<string, AdapterStatus>
            {
                [AdapterName] = new(ready ? AdapterState.Ready : AdapterState.NotReady, ready ? "Desktop placeholders ready." : "Desktop adapter switched off (ads.adapterReady).", Latency.Frames),
            });
            EngineLog.Info($"[ads] initialised; {AdapterName} {(ready ? "ready" : "not ready")}");
            completed(status);
        });
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        if (!Enum.IsDefined(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "Unknown banner position.");
        var b = new BannerView(this, adUnitId ?? "", size, position);
        banners.Add(b);
        EngineLog.Info($"[ads] banner view for '{adUnitId}' {size.Width}x{size.Height} at {position}");
        return b;
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Load(adUnitId, "interstitial", error => completed(error is null ? new FullScreenAd(this, adUnitId, false) : null, error));
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Load(adUnitId, "rewarded", error => completed(error is null ? new FullScreenAd(this, adUnitId, true) : null, error));
    }

    internal Latency Latency => Latency.FromSettings("ads");

    internal static ResponseInfo Response(string unit) => new("desktop-" + unit, AdapterName);

    /// <summary>Decides a load: null when it fills, else the SDK's error, answered after the latency.</summary>
    internal void Load(string adUnitId, string kind, Action<LoadAdError?> answer)
    {
        EngineLog.Info($"[ads] load {kind} '{adUnitId}'");
        LoadAdError? error = null;
        if (string.IsNullOrWhiteSpace(adUnitId)) error = new LoadAdError(AdErrorCodes.InvalidRequest, "Invalid request: the ad unit id is empty.");
        else if (DrawNoFill()) error = new LoadAdError(AdErrorCodes.NoFill, "No fill.", new ResponseInfo("", ""));
        ExternalLoop.After(Latency, () =>
        {
            if (error is null) EngineLog.Info($"[ads] {kind} '{adUnitId}' loaded");
            else EngineLog.Info($"[ads] {kind} '{adUnitId}' failed to load: {error}");
            answer(error);
        });
    }

    private bool DrawNoFill()
    {
        float rate = DesktopSettings.GetFloat("ads.noFillRate");
        if (rate <= 0f) return false;
        if (rate >= 1f) return true;
        noFillDraw ??= new System.Random(DesktopSettings.GetInt("ads.seed", 1));
        return noFillDraw.NextDouble() < rate;
    }

    internal void Forget(BannerView b) => banners.Remove(b);
}
