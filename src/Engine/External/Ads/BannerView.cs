// A banner strip: load, show, hide, move, destroy, and its loaded / failed / clicked / paid
// events. It draws nothing itself: Visible and PixelRect tell the render pass what to draw.
// "ads.bannerRefreshSeconds" > 0 reloads a loaded banner on that period, as the SDK refreshes.
using System;

namespace Engine.External.Ads;

public interface IBannerView
{
    event Action? OnBannerAdLoaded;
    event Action<LoadAdError>? OnBannerAdLoadFailed;
    event Action? OnAdClicked;
    event Action<AdValue>? OnAdPaid;
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    void SetPosition(AdPosition position);
    void SetPosition(int x, int y);
    float GetHeightInPixels();
    float GetWidthInPixels();
    ResponseInfo? GetResponseInfo();
}

public sealed class BannerView : IBannerView
{
    private readonly DesktopMobileAds sdk;
    private int loadGeneration;
    private (int x, int y)? custom;

    internal BannerView(DesktopMobileAds sdk, string unitId, AdSize size, AdPosition position)
    {
        this.sdk = sdk;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdClicked;
    public event Action<AdValue>? OnAdPaid;

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    public bool Loaded { get; private set; }
    public bool Hidden { get; private set; }
    public bool Destroyed { get; private set; }
    public int LoadCount { get; private set; }

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool Visible => Loaded && !Hidden && !Destroyed;

    private ResponseInfo? response;

    public ResponseInfo? GetResponseInfo() => response;

    /// <summary>The strip in screen pixels from the lower-left corner.</summary>
    public Rect PixelRect
    {
        get
        {
            float w = GetWidthInPixels(), h = GetHeightInPixels();
            float sw = Screen.Width, sh = Screen.Height;
            if (custom is { } c) return new Rect(c.x, sh - c.y - h, w, h);
            float x = Position switch
            {
                AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
                AdPosition.TopRight or AdPosition.BottomRight => sw - w,
                _ => (sw - w) / 2f,
            };
            float y = Position switch
            {
                AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => sh - h,
                AdPosition.Center => (sh - h) / 2f,
                _ => 0f,
            };
            return new Rect(x, y, w, h);
        }
    }

    private static float Density => Screen.Dpi / 160f;

    public float GetWidthInPixels() => Size.Width == AdSize.FullWidth ? Screen.Width : Size.Width * Density;

    public float GetHeightInPixels()
    {
        if (!Size.Adaptive) return Size.Height * Density;
        // Anchored adaptive: about a sixth of the width in dp, kept between 50 and 90 dp.
        float widthDp = GetWidthInPixels() / Density;
        return Math.Clamp(MathF.Round(widthDp * 0.15f), 50f, 90f) * Density;
    }

    public void LoadAd(AdRequest request)
    {
        if (Destroyed) { EngineLog.Warning($"[ads] load of destroyed banner '{UnitId}' ignored."); return; }
        int gen = ++loadGeneration;
        sdk.Load(UnitId, "banner", error =>
        {
            if (Destroyed || gen != loadGeneration) return;
            if (error is not null) { Loaded = false; OnBannerAdLoadFailed?.Invoke(error); return; }
            Loaded = true;
            LoadCount++;
            response = DesktopMobileAds.Response(UnitId);
            OnBannerAdLoaded?.Invoke();
            PaidImpression();
            ScheduleRefresh(gen);
        });
    }

    private void ScheduleRefresh(int gen)
    {
        float refresh = DesktopSettings.GetFloat("ads.bannerRefreshSeconds");
        if (refresh <= 0f) return;
        ExternalLoop.After(new Latency(1, refresh), () =>
        {
            if (!Destroyed && gen == loadGeneration) LoadAd(new AdRequest());
        });
    }

    // A configured revenue ("ads.paidMicros") is reported per impression, as the SDK's paid event.
    private void PaidImpression()
    {
        long micros = DesktopSettings.GetLong("ads.paidMicros");
        if (micros > 0) OnAdPaid?.Invoke(new AdValue(micros, DesktopSettings.GetString("ads.currency", "USD"), AdValuePrecision.Estimated));
    }

    public void Show()
    {
        Hidden = false;
        EngineLog.Info($"[ads] banner '{UnitId}' shown");
    }

    public void Hide()
    {
        Hidden = true;
        EngineLog.Info($"[ads] banner '{UnitId}' hidden");
    }

    public void SetPosition(AdPosition position)
    {
        if (!Enum.IsDefined(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "Unknown banner position.");
        Position = position;
        custom = null;
    }

    /// <summary>Top-left corner in pixels from the screen's top-left, as the SDK takes it.</summary>
    public void SetPosition(int x, int y) => custom = (x, y);

    /// <summary>A click on the strip (the desktop backend calls it for a click inside PixelRect).</summary>
    public void Click()
    {
        if (!Visible) return;
        EngineLog.Info($"[ads] banner '{UnitId}' clicked");
        OnAdClicked?.Invoke();
    }

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        Loaded = false;
        loadGeneration++;
        sdk.Forget(this);
        EngineLog.Info($"[ads] banner '{UnitId}' destroyed");
    }
}
