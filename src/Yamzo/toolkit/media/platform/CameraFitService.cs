// Keeps the game from drawing under a bottom banner: while banner mode is on, the scene's main
// camera keeps the upper part of the screen and a banner camera of the service's own covers the
// bottom strip (its share of the height comes from the stored preference the settings write);
// very wide screens are narrowed to 90 % of their width meanwhile. Once per frame, after the
// other updates, the split is applied; banner mode off gives the main camera the whole screen.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.CameraFit;

public interface ICameraFitServiceSettings
{
    /// <summary>The banner's share of the screen height, 0 to 1.</summary>
    float BannerSize { get; }

    /// <summary>Width over height above which the resolution is narrowed while the banner shows.</summary>
    float MaxAspectRatio { get; }

    /// <summary>Raised when the values change.</summary>
    event Action? Updated;
}

public sealed class DefaultCameraFitServiceSettings : ICameraFitServiceSettings
{
    public float BannerSize => 0.18f;

    public float MaxAspectRatio => 2f;

    // Fixed values: nothing ever changes.
    public event Action? Updated { add { } remove { } }
}

[SceneSingleton(AutoCreate = true, SurviveSceneLoads = true)]
public sealed class CameraFitService : SceneSingleton<CameraFitService>
{
    /// <summary>The engine preference (not prefixed) that holds the banner's share.</summary>
    public const string BannerPercentSizePrefsKey = "CameraFitService_BannerPercentSize";

    /// <summary>The built-in template of the banner camera object.</summary>
    public const string CameraTemplatePath = "CameraFitService_BannerCamera";

    /// <summary>The share read while no settings have been stored.</summary>
    public const float DefaultBannerShare = 0.15f;

    private static readonly Vector3 BannerCameraPosition = new(100000f, 100000f, -100f);

    private bool _work;
    private bool bannerCameraReported;

    /// <summary>The main camera's aspect when the service was made (the screen's when there was none).</summary>
    public float Aspect { get; private set; }

    public float ScreenWidth { get; private set; }

    public ICameraFitServiceSettings? Settings { get; private set; }

    public Camera? BannerCamera { get; private set; }

    public Camera? MainCamera => Camera.Main;

    /// <summary>Banner mode; setting it narrows or restores the resolution first.</summary>
    public bool Work
    {
        get => _work;
        set
        {
            FitResolution(value);
            _work = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ScreenWidth = Screen.Width;
        var main = Camera.Main;
        Aspect = main.IsAlive() ? main!.Aspect : Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        var template = Resources.Load<SceneObject>(CameraTemplatePath);
        if (template is null)
        {
            EngineLog.Error($"CameraFitService: the banner camera template '{CameraTemplatePath}' is not in the resources; the banner strip is left to the scene.");
            return;
        }
        var copy = Instantiate(template, Transform);
        BannerCamera = copy.GetComponent<Camera>();
        if (BannerCamera is null)
            EngineLog.Error($"CameraFitService: the template '{CameraTemplatePath}' has no Camera on its root; the banner strip is left to the scene.");
    }

    public void Configure(ICameraFitServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (Settings is not null) Settings.Updated -= StoreBannerSize;
        Settings = settings;
        StoreBannerSize();
        settings.Updated += StoreBannerSize;
    }

    public void StartResizingForBanner() => Work = true;

    public void StopResizingForBanner() => Work = false;

    protected override void OnDestroy()
    {
        if (Settings is not null) Settings.Updated -= StoreBannerSize;
    }

    protected override void LateUpdate()
    {
        float share = 0f;
        if (_work)
        {
            if (BannerCamera.IsAlive()) BannerCamera!.Transform.Position = BannerCameraPosition;
            share = PlayerPrefsStore.GetFloat(BannerPercentSizePrefsKey, DefaultBannerShare);
        }
        Apply(share);
    }

    private void StoreBannerSize()
    {
        if (Settings is not null) PlayerPrefsStore.SetFloat(BannerPercentSizePrefsKey, Settings.BannerSize);
    }

    // Only screens wider than the settings allow are narrowed, to 90 % of the width kept at creation. A phone is
    // always full screen; a desktop window keeps its mode (it is not made full screen behind the user's back).
    private void FitResolution(bool on)
    {
        if (Settings is null || !(Aspect > Settings.MaxAspectRatio)) return;
        Screen.SetResolution((int)(ScreenWidth * (on ? 0.9f : 1f)), Screen.Height, Screen.FullScreen);
    }

    private void Apply(float share)
    {
        var main = Camera.Main;
        if (!main.IsAlive()) return;
        main!.Rect = new Rect(0f, share, 1f, 1f - share);
        var banner = BannerCamera;
        if (!banner.IsAlive())
        {
            if (share > 0.01f && !bannerCameraReported)
            {
                bannerCameraReported = true;
                EngineLog.Warning("CameraFitService: banner mode is on without a banner camera.");
            }
            return;
        }
        banner!.SceneObject.SetActive(share > 0.01f);
        banner.OrthographicSize = main.OrthographicSize * share;
        banner.Transform.LocalScale = new Vector3(1f, share, 1f);
        banner.Rect = new Rect(0f, 0f, 1f, share);
    }
}

public static class CameraFitServiceBootstrap
{
    /// <summary>Configures the service (made on first use) with the settings, or with the defaults.</summary>
    public static void Configure(ICameraFitServiceSettings? settings = null)
    {
        var service = CameraFitService.Instance
            ?? throw new InvalidOperationException("CameraFitService cannot be created while the application is not playing.");
        service.Configure(settings ?? new DefaultCameraFitServiceSettings());
    }
}
