// The privacy banner: shown on first use (Android, or the editor, and unless switched off
// remotely) until its accept button is pressed (the shell's own, or the banner template's, which
// stores the edition-prefixed "PrivacyBannerPass"); acceptance is stored under the shell's own key,
// and an older unprefixed "PrivacyBannerPass", or the edition-prefixed one, is honoured too. Each showing and the acceptance
// are reported as app_pu_terms with "open" or "agree". A missing template never blocks its
// caller: the banner then reports that it is finished.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;

namespace Common.Scripts.Modules.PrivacyBanner.Services
{
    public interface IButton
    {
        event Action? Clicked;
    }

    public interface IPrivacyBanner
    {
        event Action<SceneObject>? Showed;
        event Action? Finish;
        void Show();
        void ForceShow();
    }

    public interface IPrivacyBannerFactory
    {
        SceneObject? Create();
    }

    public enum PrivacyPolicyAnalyticsType
    {
        open = 0,
        agree = 1,
    }

    /// <summary>app_pu_terms with "action": open or agree.</summary>
    public sealed class PrivacyPolicyAnalyticsAgree : IAnalyticsEvent
    {
        public readonly PrivacyPolicyAnalyticsType type;

        public PrivacyPolicyAnalyticsAgree(PrivacyPolicyAnalyticsType type) => this.type = type;

        public AnalyticsKey Key { get; } = new AppAnalyticsKey("pu", "terms");

        public Dictionary<string, object?>? ToDictionary() => new() { ["action"] = type.ToString() };
    }

    public sealed class PrivacyBanner : IPrivacyBanner
    {
        public const string TemplatePath = "PrivacyBanner";
        public const string LegacyAcceptedKey = "PrivacyBannerPass";
        public static readonly AnalyticsKey EnableKey = new AppAnalyticsKey("pu", "enablePrivacyBanner");

        private readonly ILog log = LogFactory.CreateFor<PrivacyBanner>();
        private readonly IPrivacyBannerFactory factory;
        private readonly string bannerWasAcceptedPrefKey;
        private readonly Action hide;
        private SceneObject? banner;
        private IButton? acceptButton;

        public PrivacyBanner(IPrivacyBannerFactory factory, string bannerWasAcceptedPrefKey)
        {
            this.factory = factory;
            this.bannerWasAcceptedPrefKey = bannerWasAcceptedPrefKey;
            hide = Hide;
        }

        public event Action<SceneObject>? Showed;
        public event Action? Finish;

        /// <summary>Whether the banner is on screen now.</summary>
        public bool IsShown => banner.IsAlive();

        // The banner templates' own accept button stores "PrivacyBannerPass" behind the edition's prefix, which
        // differs from this service's key: an acceptance stored either way keeps the banner away.
        public bool Accepted =>
            (Zoriri.PlayerPrefs.HasKey(bannerWasAcceptedPrefKey) && Zoriri.PlayerPrefs.GetInt(bannerWasAcceptedPrefKey) == 1)
            || (PlayerPrefsStore.HasKey(LegacyAcceptedKey) && PlayerPrefsStore.GetInt(LegacyAcceptedKey) == 1)
            || PlayerPrefsStore.GetInt(Zoriri.PlayerPrefs.CreateNewKey(LegacyAcceptedKey)) == 1;

        public static bool Enabled =>
            (Application.Platform == RuntimePlatform.Android || Application.IsEditor) && RemoteConfig.GetBool(EnableKey, true, true);

        public void Show()
        {
            if (!Accepted && Enabled) ForceShow();
            else Finish?.Invoke();
        }

        public void ForceShow()
        {
            if (!banner.IsAlive())
            {
                banner = factory.Create();
                var button = banner.IsAlive() ? banner!.GetComponent<PrivacyBannerContainer>()?.AcceptButton : null;
                if (!button.IsAlive() || button is not IButton accept)
                {
                    // Without its template or accept button the banner could never close; the caller goes on.
                    log.Error("The privacy banner template \"{0}\" is missing or has no accept button; the banner is not shown.", TemplatePath);
                    if (banner.IsAlive()) EngineObject.Destroy(banner!);
                    banner = null;
                    Finish?.Invoke();
                    return;
                }
                acceptButton = button is AcceptButton own ? own.Construct(bannerWasAcceptedPrefKey) : accept;
            }
            acceptButton!.Clicked -= hide;
            acceptButton.Clicked += hide;
            banner!.SetActive(true);
            Showed?.Invoke(banner);
            AnalyticsService.TrackEvent(new PrivacyPolicyAnalyticsAgree(PrivacyPolicyAnalyticsType.open));
        }

        private void Hide()
        {
            // A banner's own accept button stores its own flag; the shell's key is kept as well.
            if (acceptButton is not AcceptButton)
            {
                Zoriri.PlayerPrefs.SetInt(bannerWasAcceptedPrefKey, 1);
                Zoriri.PlayerPrefs.Save();
            }
            if (acceptButton is not null) acceptButton.Clicked -= hide;
            if (banner.IsAlive()) EngineObject.Destroy(banner!);
            banner = null;
            acceptButton = null;
            Finish?.Invoke();
        }
    }

    /// <summary>The first shell's banner: a copy of the template where the template places it.</summary>
    public sealed class PrivacyBannerFactory : IPrivacyBannerFactory
    {
        private readonly IAssetProvider assets;

        public PrivacyBannerFactory(IAssetProvider assets) => this.assets = assets;

        public SceneObject? Create()
        {
            var template = assets.Load<SceneObject>(PrivacyBanner.TemplatePath);
            return template.IsAlive() ? EngineObject.Instantiate(template!) : null;
        }
    }

    /// <summary>The second shell's banner: 30 units in front of the main camera, unrotated.</summary>
    public sealed class PrivacyBannerOnMapFactory : IPrivacyBannerFactory
    {
        private readonly IAssetProvider assets;

        public PrivacyBannerOnMapFactory(IAssetProvider assets) => this.assets = assets;

        public SceneObject? Create()
        {
            var template = assets.Load<SceneObject>(PrivacyBanner.TemplatePath);
            if (!template.IsAlive()) return null;
            var camera = Camera.Main;
            var position = (camera.IsAlive() ? camera!.Transform.Position : Vector3.Zero) + new Vector3(0f, 0f, 30f);
            return EngineObject.Instantiate(template!, position, Quaternion.Identity);
        }
    }

    /// <summary>On the banner template's root: names its accept button (a component that is an <see cref="IButton"/>).</summary>
    public sealed class PrivacyBannerContainer : Behaviour
    {
        public Behaviour? AcceptButton;
    }

    public sealed class AcceptButton : Behaviour, IButton
    {
        public string bannerWasAcceptedPrefKey = "";

        public event Action? Clicked;

        public AcceptButton Construct(string bannerWasAcceptedPrefKey)
        {
            this.bannerWasAcceptedPrefKey = bannerWasAcceptedPrefKey;
            return this;
        }

        public void OnMouseDownMT()
        {
            Audio.PlayClick();
            Transform.LocalScale = new Vector3(1.1f);
        }

        public void OnMouseUpMT() => Transform.LocalScale = Vector3.One;

        public void OnMouseUpAsButtonMT()
        {
            Transform.LocalScale = Vector3.One;
            AnalyticsService.TrackEvent(new PrivacyPolicyAnalyticsAgree(PrivacyPolicyAnalyticsType.agree));
            Zoriri.PlayerPrefs.SetInt(bannerWasAcceptedPrefKey, 1);
            Zoriri.PlayerPrefs.Save();
            Clicked?.Invoke();
        }
    }
}
