// The full-screen gallery of the promoted applications: a large banner above a row of their
// icons, arrows on both sides, a close button and the store button under the banner. The row and
// the banners follow one scroll model (GalleryScroll): drag either, fling the row, swipe the
// banner to its neighbour, or step with the arrows and the icons. The store button asks the
// store proxy, which puts the parental gate before every way out.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Common.Scripts.Modules.UiTools;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;

namespace Tiko.CrossPromotion
{
    public sealed record GalleryEntry(string Tag, PromoBannerOriginal Banner, PromoIconOriginal Icon);

    /// <summary>How the gallery is opened: the event its analytics go under; one banner alone (no icon row, no
    /// arrows, a tap beside the banner closes it); the advertising mark; whether the close is reported.</summary>
    public sealed record GalleryOpening(string AnalyticsEvent, bool IsSingleBanner = false, bool ShowAdAlert = false, bool SendCloseAnalytics = false);

    public sealed class BannerGallery : Behaviour
    {
        public const string TemplatePath = "Prefabs/CrossPromo/BannerGallery";
        public const Tiko.ToolKit.State.VorlinAppUIViewMode UIViewMode = Tiko.ToolKit.State.VorlinAppUIViewMode.CrossPromotionView;
        public const float BannerY = 90f;
        public const float RowY = -370f;
        public const float RowTop = -250f;
        public const float GalleryDepth = 5f;
        public const int IconSortingOrder = 206;
        public const float IconSpacing = 280f;
        public const float IconSize = 230f;

        /// <summary>The list wraps round: after the last program comes the first again.</summary>
        public bool UseInfiniteScroll = true;
        private static readonly ILog Log = LogFactory.CreateFor<BannerGallery>("CrossPromoLog");

        private readonly List<SceneObject> banners = new();
        private readonly List<SceneObject> icons = new();
        private List<GalleryEntry> entries = new();
        private AppStoreProxy? proxy;
        private Transform? bannerRoot, iconRoot;
        private bool dragging;
        private float halfWidth = 960f;
        private float iconSpacing = IconSpacing;

        public event Action? Closed;

        public GalleryOpening Opening { get; private set; } = new("");

        public bool IsSingleBanner => Opening.IsSingleBanner;

        public bool IsAd => Opening.ShowAdAlert;

        public string AnalyticsEvent => Opening.AnalyticsEvent;

        /// <summary>The application the gallery was opened on; empty when none.</summary>
        public string StartingTag { get; private set; } = "";

        private readonly List<bool> bannerShown = new();

        public GalleryScroll Scroll { get; private set; } = new(0);

        public IReadOnlyList<GalleryEntry> Entries => entries;

        public string CurrentTag => Scroll.Index >= 0 && Scroll.Index < entries.Count ? entries[Scroll.Index].Tag : "";

        public SceneObject? CloseButton => SceneObject.FindChild("Close");
        public SceneObject? StoreButton => SceneObject.FindChild("Store");
        public SceneObject? LeftArrow => SceneObject.FindChild("Left");
        public SceneObject? RightArrow => SceneObject.FindChild("Right");
        public SceneObject? BackGlow => SceneObject.FindChild("Back_Glow");
        public SceneObject? Background => SceneObject.FindChild("Fade");
        public SceneObject? AdAlert => SceneObject.FindChild("AdAlert");
        public IReadOnlyList<SceneObject> IconObjects => icons;

        /// <summary>The icon row's height snapped so that an even number of whole cells spans the width
        /// (cells counted to the nearest whole number, halves to even; at least one pair); 0 stays 0.</summary>
        public static float SnapRowHeight(float width, float rawHeight)
        {
            if (rawHeight <= 0f || width <= 0f) return 0f;
            double k = Math.Max(1, Math.Round(width / (2.0 * rawHeight), MidpointRounding.ToEven));
            return (float)(width / (2.0 * k));
        }

        public static BannerGallery Open(List<GalleryEntry> entries, string? activeTag, AppStoreProxy proxy, GalleryOpening? opening = null)
        {
            var template = Resources.Load<SceneObject>(TemplatePath);
            var root = template.IsAlive() ? EngineObject.Instantiate(template!) : new SceneObject("BannerGallery");
            root.Name = "BannerGallery";
            var gallery = root.GetComponent<BannerGallery>() ?? root.AddComponent<BannerGallery>();
            gallery.Opening = opening ?? new GalleryOpening(CPAnalytics.BannerScrollEvent);
            gallery.Build(entries, activeTag, proxy);
            return gallery;
        }

        private void Build(List<GalleryEntry> list, string? activeTag, AppStoreProxy storeProxy)
        {
            UIViewEvents.Publish(UIViewEvents.BeforeCreateUIView, UIViewMode);
            entries = list;
            proxy = storeProxy;
            StartingTag = activeTag ?? "";
            int start = Math.Max(0, list.FindIndex(e => e.Tag == activeTag));
            Scroll = new GalleryScroll(list.Count, start) { InfiniteScroll = UseInfiniteScroll };
            // The arrows bounce for attention; the automatic move touches one as the child would.
            Scroll.ArrowsAttention += () =>
            {
                foreach (var arrow in new[] { LeftArrow, RightArrow })
                    if (arrow?.GetComponent<ToolkitButton>() is { } b) b.TriggerReaction();
            };
            Scroll.AutoMove += direction =>
            {
                if ((direction < 0 ? LeftArrow : RightArrow)?.GetComponent<ToolkitButton>() is { } b) b.TriggerTouch();
            };
            if (Camera.Main is { } camera)
            {
                var p = camera.Transform.Position;
                // Nearer to the camera than anything of the map, so taps reach the gallery first.
                Transform.Position = new Vector3(p.X, p.Y, p.Z + GalleryDepth);
                halfWidth = camera.OrthographicSize * camera.Aspect;
                iconSpacing = SnapRowHeight(2f * halfWidth, IconSpacing);
            }
            bannerRoot = new SceneObject("Banners").Transform;
            bannerRoot.SetParent(Transform, false);
            iconRoot = new SceneObject("Icons").Transform;
            iconRoot.SetParent(Transform, false);
            for (int i = 0; i < list.Count; i++)
            {
                var banner = list[i].Banner.GetCopy(bannerRoot);
                if (banner is not null) banners.Add(banner);
                bannerShown.Add(false);
                // One banner alone: no icon row.
                if (IsSingleBanner) continue;
                var icon = EngineObject.Instantiate(list[i].Icon.Content!, iconRoot);
                icon.Name = list[i].Tag;
                icon.SetActive(true);
                // Drawn over the gallery's backdrop, not dimmed with the map.
                foreach (var r in icon.GetComponentsInChildren<SpriteRenderer>()) r.SortingOrder = IconSortingOrder;
                int index = i;
                var touch = icon.FindChild(CrossConstants.IcoTouchCtrlObjName) ?? icon;
                // In the gallery a tap centres the icon; the map's promotion touch has no part here.
                if (touch.GetComponent<OpenUIViewPromo>() is { } mapTouch) Destroy(mapTouch);
                var button = touch.GetComponent<ToolkitButton>() ?? touch.AddComponent<ToolkitButton>();
                button.OnTouched += _ => Scroll.StepTo(index);
                icons.Add(icon);
            }
            Wire("Close", Close);
            Wire("Left", () => Scroll.Step(-1));
            Wire("Right", () => Scroll.Step(+1));
            Wire("Store", OpenStore);
            if (IsSingleBanner)
            {
                foreach (var o in new[] { LeftArrow, RightArrow, BackGlow }) o?.SetActive(false);
                Wire("Fade", Close);
            }
            AdAlert?.SetActive(IsAd);
            Place();
            // The promotion view is open: map widgets and promotion icons take no taps meanwhile.
            if (CrossApp.State is { } app) app.UIViewMode |= UIViewMode;
            Engine.Messaging.MessageBus.Publish(UIViewEvents.ShowUIView, UIViewMode, true);
            Log.Info("gallery opened with {0} application(s), starting at {1}.", list.Count, CurrentTag);
        }

        private void Wire(string child, Action action)
        {
            if (SceneObject.FindChild(child) is not { } o) return;
            var button = o.GetComponent<ToolkitButton>() ?? o.AddComponent<ToolkitButton>();
            button.OnTouched += _ => action();
        }

        public void OpenStore()
        {
            if (CurrentTag.Length > 0) proxy?.OpenApp(CurrentTag, AnalyticsEvent, IsSingleBanner ? null : StartingTag);
        }

        public void Close()
        {
            if (!SceneObject.IsAlive()) return;
            Destroy(SceneObject);
        }

        protected override void OnDestroy()
        {
            if (Opening.SendCloseAnalytics) proxy?.SendAnalytics(AnalyticsEvent, "close", null, null, null);
            UIViewEvents.Publish(UIViewEvents.CloseUIView, UIViewMode);
            if (CrossApp.State is { } app) app.UIViewMode &= ~UIViewMode;
            UIViewEvents.Publish(UIViewEvents.AfterCloseUIView, UIViewMode);
            Closed?.Invoke();
        }

        protected override void Update()
        {
            if (!IsSingleBanner) HandlePointer();
            Scroll.Update(Time.DeltaTime);
            Place();
            if (BackGlow?.GetComponent<SpriteRenderer>() is { } glow)
            {
                var c = glow.Color;
                glow.Color = new Color(c.R, c.G, c.B, Scroll.GlowOpacity);
            }
        }

        private void HandlePointer()
        {
            if (Camera.Main is not { } camera) return;
            var world = camera.ScreenToWorldPoint(Input.MousePosition);
            float localY = world.Y - Transform.Position.Y;
            if (Input.GetMouseButtonDown(0))
            {
                bool banner = localY >= RowTop;
                // Buttons keep their taps: a touch on them starts no drag.
                if (banner && Math.Abs(world.X - Transform.Position.X) > halfWidth - 220f) return;
                dragging = Scroll.PointerDown(world.X, banner ? 1f / (2f * halfWidth) : 1f / iconSpacing, banner);
            }
            else if (dragging && Input.GetMouseButton(0)) Scroll.PointerMove(world.X, Time.DeltaTime);
            else if (dragging && Input.GetMouseButtonUp(0))
            {
                dragging = false;
                Scroll.PointerUp();
            }
        }

        // A banner coming into view is reported; one going out is not.
        private void ReportShown(int index, bool shown)
        {
            if (index >= bannerShown.Count || bannerShown[index] == shown) return;
            bannerShown[index] = shown;
            if (shown) proxy?.SendAnalytics(AnalyticsEvent, "show", entries[index].Tag, null, IsSingleBanner ? null : StartingTag);
        }

        // With the endless list each item stands at its copy nearest the middle.
        private float Around(float dx)
        {
            int n = entries.Count;
            if (!Scroll.InfiniteScroll || n == 0) return dx;
            return dx - n * MathF.Round(dx / n, MidpointRounding.ToEven);
        }

        private void Place()
        {
            float position = Scroll.Position;
            for (int i = 0; i < banners.Count; i++)
            {
                float dx = Around(i - position);
                banners[i].Transform.LocalPosition = new Vector3(dx * 2f * halfWidth, BannerY, -1f);
                banners[i].SetActive(MathF.Abs(dx) < 1.5f);
                ReportShown(i, MathF.Abs(dx) < 1f);
            }
            for (int i = 0; i < icons.Count; i++)
            {
                float dx = Around(i - position);
                float near = MathF.Max(0f, 1f - MathF.Abs(dx));
                float s = IconSize / CrossConstants.IcoBaseSize.X * (0.8f + 0.3f * near);
                icons[i].Transform.LocalPosition = new Vector3(dx * iconSpacing, RowY, -2f);
                icons[i].Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }
}
