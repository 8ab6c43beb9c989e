// The desktop ad network's faces. The network itself is the engine's desktop ad SDK (latency,
// no-fill and show time from content/desktop.yaml "ads.*"); this view gives its ads the house
// look: an open interstitial becomes a full-screen card with a close button, a visible banner a
// strip card at its place at the bottom. A tap on the close button closes the interstitial; a
// tap on a card is a click on the ad and goes through the parental gate first, as every way out
// of the children's part does. The cards are hidden while the gate is asked. While an ad is open
// its blocker is the pointer's capture: every press and release goes to it, whatever the scene's
// cameras and windows put in front of a collider, and it keeps them through the frame after the
// close, so the release that closed the ad reaches nothing below.
using System;
using Engine;
using Engine.External;
using Engine.External.Ads;
using Engine.UI;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.StandardMenus.Widgets;

namespace Tiko.ToolKit.AdvertisementService.House
{
    public sealed class HouseAdsView : Behaviour
    {
        public const string TemplatePath = "Ads/HouseAds";

        /// <summary>The close button's corner of the screen, as shares of its width and height.</summary>
        public static readonly Rect CloseArea = new(0.86f, 0.8f, 0.1f, 0.16f);

        private static readonly ILog Log = LogFactory.CreateFor<HouseAdsView>();
        private static HouseAdsView? instance;

        private SceneObject? interstitialCard;
        private SceneObject? bannerCard;
        private RectTransform? bannerRect;
        private SceneObject? blocker;
        private bool asking;
        private bool pressOnCard;
        private int blockThroughFrame = -1;

        static HouseAdsView() => EngineLoop.AddResetAction(static () => instance = null);

        /// <summary>The view of this run, made from its template on first use.</summary>
        public static HouseAdsView? Ensure()
        {
            if (instance.IsAlive()) return instance;
            var template = Resources.Load<SceneObject>(TemplatePath);
            if (template is null)
            {
                Log.Error("The house ads template {0} is missing; ads are not drawn.", TemplatePath);
                return null;
            }
            var copy = Instantiate(template);
            copy.Name = "HouseAds";
            return copy.GetComponent<HouseAdsView>();
        }

        public static DesktopMobileAds? Sdk => DesktopServices.MobileAds as DesktopMobileAds;

        public bool InterstitialShown => interstitialCard.IsAlive() && interstitialCard!.ActiveSelf;

        public bool BannerShown => bannerCard.IsAlive() && bannerCard!.ActiveSelf;

        /// <summary>Whether the parental gate for a tap on an ad is being asked.</summary>
        public bool Asking => asking;

        protected override void Awake()
        {
            if (instance.IsAlive() && instance != this)
            {
                Destroy(SceneObject);
                return;
            }
            instance = this;
            DontDestroyOnLoad(SceneObject);
            interstitialCard = Transform.Find("Canvas/Interstitial")?.SceneObject;
            bannerCard = Transform.Find("Canvas/Banner")?.SceneObject;
            bannerRect = bannerCard?.GetComponent<RectTransform>();
            blocker = Transform.Find("Blocker")?.SceneObject;
        }

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
            if (blocker.IsAlive() && ReferenceEquals(InputMT.CaptureObject, blocker)) InputMT.CaptureObject = null;
        }

        protected override void Update()
        {
            var sdk = Sdk;
            var open = sdk?.Showing is { IsOpen: true } ad ? ad : null;
            var banner = VisibleBanner(sdk);
            // Only a press that began on a card is a tap on it: the release of the touch that opened
            // the ad (a held back button, a tapped tile) must not count as a click on the ad.
            if (Input.GetMouseButtonDown(0)) pressOnCard = !asking && (open is not null || OnBanner(banner, Input.MousePosition));
            if (pressOnCard && Input.GetMouseButtonUp(0))
            {
                pressOnCard = false;
                Tap(open, banner, Input.MousePosition);
            }
            Present(open, banner);
        }

        private static BannerView? VisibleBanner(DesktopMobileAds? sdk)
        {
            if (sdk is null) return null;
            foreach (var b in sdk.Banners)
                if (b.Visible) return b;
            return null;
        }

        private void Present(FullScreenAd? open, BannerView? banner)
        {
            bool showInterstitial = open is not null && !asking;
            if (interstitialCard.IsAlive() && interstitialCard!.ActiveSelf != showInterstitial) interstitialCard.SetActive(showInterstitial);
            if (blocker.IsAlive())
            {
                // Not while the gate is asked: its own buttons take the taps then.
                bool block = showInterstitial || Time.FrameCount <= blockThroughFrame;
                if (blocker!.ActiveSelf != block) blocker.SetActive(block);
                if (block) InputMT.CaptureObject = blocker;
                else if (ReferenceEquals(InputMT.CaptureObject, blocker)) InputMT.CaptureObject = null;
            }
            bool showBanner = banner is not null && open is null && !asking;
            if (bannerCard.IsAlive() && bannerCard!.ActiveSelf != showBanner) bannerCard.SetActive(showBanner);
            if (showBanner && bannerRect.IsAlive() && Screen.Width > 0 && Screen.Height > 0)
            {
                var r = banner!.PixelRect;
                bannerRect!.AnchorMin = new System.Numerics.Vector2(r.X / Screen.Width, r.Y / Screen.Height);
                bannerRect.AnchorMax = new System.Numerics.Vector2((r.X + r.Width) / Screen.Width, (r.Y + r.Height) / Screen.Height);
            }
        }

        /// <summary>A tap at a screen position (pixels from the lower-left corner).</summary>
        public void Tap(FullScreenAd? open, BannerView? banner, System.Numerics.Vector3 position)
        {
            if (open is not null)
            {
                if (InCloseArea(position))
                {
                    open.Close();
                    blockThroughFrame = Time.FrameCount + 1;
                    return;
                }
                Ask(open.Click);
                return;
            }
            if (OnBanner(banner, position)) Ask(banner!.Click);
        }

        private static bool OnBanner(BannerView? banner, System.Numerics.Vector3 position) =>
            banner is not null && banner.PixelRect.Contains(new System.Numerics.Vector2(position.X, position.Y));

        public static bool InCloseArea(System.Numerics.Vector3 position)
        {
            if (Screen.Width <= 0 || Screen.Height <= 0) return false;
            float x = position.X / Screen.Width, y = position.Y / Screen.Height;
            return x >= CloseArea.X && x <= CloseArea.X + CloseArea.Width && y >= CloseArea.Y && y <= CloseArea.Y + CloseArea.Height;
        }

        /// <summary>The centre of the close button in screen pixels.</summary>
        public static System.Numerics.Vector2 CloseButtonCentre =>
            new((CloseArea.X + CloseArea.Width / 2f) * Screen.Width, (CloseArea.Y + CloseArea.Height / 2f) * Screen.Height);

        private void Ask(Action click)
        {
            asking = true;
            // The release that asked reaches nothing below either.
            blockThroughFrame = Time.FrameCount + 1;
            WidgetGate.Ask(() =>
            {
                asking = false;
                click();
                Log.Info("A grown-up opened the house ad.");
            }, () => asking = false);
        }
    }
}
