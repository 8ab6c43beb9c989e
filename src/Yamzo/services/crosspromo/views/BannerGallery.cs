// The full-screen gallery of the promoted applications: a large banner above a row of their
// icons, arrows on both sides, a close button and the store button under the banner. The row and
// the banners follow one scroll model (GalleryScroll): drag either, fling the row, swipe the
// banner to its neighbour, or step with the arrows and the icons. The store button asks the
// store proxy, which puts the parental gate before every way out. Everything is laid out every
// frame in screen pixels (GalleryLayout), so the gallery fits whatever shape the window has; the
// items grow into the row one after another as the gallery opens, and the close button, the
// glow and the arrows grow in with the first, second and third of them.
using System;
using System.Collections.Generic;
using System.Linq;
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
    /// arrows, a tap beside the banner closes it); the advertising mark; whether the close is reported; whether
    /// applications whose icon or banner is not downloaded yet join when they arrive.</summary>
    public sealed record GalleryOpening(string AnalyticsEvent, bool IsSingleBanner = false, bool ShowAdAlert = false, bool SendCloseAnalytics = false, bool CanAdd = false);

    /// <summary>Test aids of the gallery: at most <see cref="ItemsLimit"/> applications of the list (negative: all);
    /// each application's icon and banner join only after a random delay below <see cref="RandomLoadingDuration"/>
    /// seconds (0: at once); the three flags are ORed into every opening.</summary>
    public sealed class BannerGallerySettings
    {
        public int ItemsLimit { get; init; } = -1;
        public float RandomLoadingDuration { get; init; }
        public bool ForceSingleBanner { get; init; }
        public bool ForceShowAdMode { get; init; }
        public bool ForceSendCloseAnalytics { get; init; }
    }

    public sealed class BannerGallery : Behaviour
    {
        public const string TemplatePath = "Prefabs/CrossPromo/BannerGallery";
        public const string GalleryOptionsPath = "UI/CrossPromotion_Gallery_Options";
        public const Tiko.ToolKit.State.VorlinAppUIViewMode UIViewMode = Tiko.ToolKit.State.VorlinAppUIViewMode.CrossPromotionView;
        public const int IconSortingOrder = 206;

        /// <summary>The list wraps round: after the last program comes the first again.</summary>
        public bool UseInfiniteScroll = true;

        /// <summary>Extra inset of the device's safe area: x = left, y = bottom, width = right, height = top, as
        /// fractions of the safe area's width and height.</summary>
        public Rect SafeAreaMargins;

        /// <summary>Distance of the gallery's plane beyond the camera's near plane: 5 units from the camera with the
        /// default near plane, nearer than anything the maps put in front of themselves, so taps reach the gallery first.</summary>
        public float DepthOffset = 4.7f;

        public float DepthScale = 1f;

        private static readonly ILog Log = LogFactory.CreateFor<BannerGallery>("CrossPromoLog");

        private readonly List<GalleryItemView> items = new();
        private readonly Dictionary<string, BannerGalleryElement> elements = new(StringComparer.Ordinal);
        private readonly Dictionary<string, BannerGalleryElement> backdrops = new(StringComparer.Ordinal);
        private BannerGalleryElement? iconBackdrop;
        public const string BackdropsName = "Backdrops";
        public const string BackScrollName = "Back_Scroll";
        // Depths in front of the dimmed backdrop: icons (-2) before their backdrops before the row's touch area.
        private const float BackdropDepth = -1.5f, BackScrollDepth = -1f;
        private List<GalleryEntry> entries = new();
        private AppStoreProxy? proxy;
        private Transform? bannerRoot, iconRoot;
        private bool dragging;
        private float now, totalSize, zerothItemTime, firstItemTime, secondItemTime;
        private int totalProgress;

        public event Action? Closed;

        /// <summary>Raised when an opening had no application to show, then <see cref="OnFailedToOpen"/>.</summary>
        public static event Action? OnZeroItems;

        public static event Action? OnFailedToOpen;

        /// <summary>Raised as the gallery opens, with the first application it shows (null when none is in yet).</summary>
        public static event EventHandler<CrossAdEventArgs>? OnOpened;

        /// <summary>Raised when the child asks for the application in the middle, before the store is asked.</summary>
        public static event EventHandler<CrossAdEventArgs>? OnItemActivated;

        /// <summary>Raised after the gallery closed; it names no application.</summary>
        public static event EventHandler<CrossAdEventArgs>? OnClosed;

        // Applications of the list still waiting for their icon and banner, and how to find them once in.
        private readonly List<string> order = new();
        private readonly HashSet<string> pending = new(StringComparer.Ordinal);
        private Func<string, GalleryEntry?>? lookup;
        private Dictionary<string, float> loadTimes = new(StringComparer.Ordinal);

        /// <summary>Settings of every opening; nothing in the program changes them, so the defaults hold.</summary>
        public static BannerGallerySettings Settings { get; set; } = new();

        /// <summary>Raised when the gallery's template is missing, then <see cref="OnFailedToOpen"/>.</summary>
        public static event Action? OnFailedToInitialize;

        public BannerGalleryOptions Options { get; private set; } = BannerGalleryOptions.CreateInstance<BannerGalleryOptions>();

        public GalleryOpening Opening { get; private set; } = new("");

        public bool IsSingleBanner => Opening.IsSingleBanner;

        public bool IsAd => Opening.ShowAdAlert;

        public string AnalyticsEvent => Opening.AnalyticsEvent;

        /// <summary>The application the gallery was opened on; empty when none.</summary>
        public string StartingTag { get; private set; } = "";

        public GalleryScroll Scroll { get; private set; } = new(0);

        public IReadOnlyList<GalleryEntry> Entries => entries;

        public string CurrentTag => Scroll.Index >= 0 && Scroll.Index < entries.Count ? entries[Scroll.Index].Tag : "";

        /// <summary>The rectangles of the last layout, in screen pixels.</summary>
        public GalleryRects Rects { get; private set; }

        /// <summary>The items' appearance, 0 to 1 each, in item order.</summary>
        public IEnumerable<float> ItemProgress => items.Select(i => i.Progress);

        public SceneObject? CloseButton => SceneObject.FindChild("Close");
        public SceneObject? StoreButton => SceneObject.FindChild("Store");
        public SceneObject? LeftArrow => SceneObject.FindChild("Left");
        public SceneObject? RightArrow => SceneObject.FindChild("Right");
        public SceneObject? BackGlow => SceneObject.FindChild("Back_Glow");
        public SceneObject? Background => SceneObject.FindChild("Fade");
        public SceneObject? AdAlert => SceneObject.FindChild("AdAlert");
        public IReadOnlyList<SceneObject> IconObjects => items.Where(i => i.Icon is not null).Select(i => i.Icon!).ToList();

        /// <summary>Opens the gallery on <paramref name="entries"/>, or reports that there is nothing to show and gives
        /// null. With adding allowed, the applications of <paramref name="order"/> that are not in yet join as
        /// <paramref name="lookup"/> finds them, in the order's places.</summary>
        public static BannerGallery? TryOpen(List<GalleryEntry> entries, string? activeTag, AppStoreProxy proxy, GalleryOpening opening,
            IReadOnlyList<string>? order = null, Func<string, GalleryEntry?>? lookup = null)
        {
            UIViewEvents.Publish(UIViewEvents.BeforeCreateUIView, UIViewMode);
            var template = Resources.Load<SceneObject>(TemplatePath);
            if (!template.IsAlive())
            {
                Log.Error("The gallery's template \"{0}\" is missing: the gallery will not open.", TemplatePath);
                Engine.Messaging.MessageBus.Publish(UIViewEvents.ShowUIView, UIViewMode, false);
                OnFailedToInitialize?.Invoke();
                OnFailedToOpen?.Invoke();
                return null;
            }
            var settings = Settings;
            opening = opening with
            {
                IsSingleBanner = opening.IsSingleBanner || settings.ForceSingleBanner,
                ShowAdAlert = opening.ShowAdAlert || settings.ForceShowAdMode,
                SendCloseAnalytics = opening.SendCloseAnalytics || settings.ForceSendCloseAnalytics,
            };
            if (opening.IsSingleBanner) entries = CrossManager.FilterOneItem(entries, activeTag, null);
            IReadOnlyList<string> list = (order ?? entries.Select(e => e.Tag).ToList()).Distinct().ToList();
            if (settings.ItemsLimit >= 0)
            {
                list = list.Take(settings.ItemsLimit).ToList();
                entries = entries.Where(e => list.Contains(e.Tag)).ToList();
            }
            var loadTimes = new Dictionary<string, float>(StringComparer.Ordinal);
            if (settings.RandomLoadingDuration > 0f) entries = entries.Where(e => LoadDelayPassed(loadTimes, e.Tag)).ToList();
            bool canAdd = opening.CanAdd && !opening.IsSingleBanner && lookup is not null && list.Count > 0;
            if (entries.Count == 0 && !canAdd)
            {
                OnZeroItems?.Invoke();
                OnFailedToOpen?.Invoke();
                return null;
            }
            var root = EngineObject.Instantiate(template!);
            root.Name = "BannerGallery";
            var gallery = root.GetComponent<BannerGallery>() ?? root.AddComponent<BannerGallery>();
            gallery.Opening = opening with { CanAdd = canAdd };
            gallery.lookup = lookup;
            gallery.loadTimes = loadTimes;
            gallery.order.AddRange(list);
            if (canAdd)
                foreach (var tag in list)
                    if (entries.All(e => e.Tag != tag)) gallery.pending.Add(tag);
            gallery.Build(entries, activeTag, proxy);
            return gallery;
        }

        // A test aid: with a random loading time each application's icon and banner come in only after a random
        // delay, as from a slow network. The delay of an application is drawn the first time it is asked about.
        private static bool LoadDelayPassed(Dictionary<string, float> loadTimes, string tag)
        {
            float duration = Settings.RandomLoadingDuration;
            if (duration <= 0f) return true;
            if (!loadTimes.TryGetValue(tag, out var due))
            {
                // Icon and banner each arrive after their own delay; the application is in when the later has passed.
                due = Time.Now + MathF.Max(System.Random.Shared.NextSingle(), System.Random.Shared.NextSingle()) * duration;
                loadTimes[tag] = due;
            }
            return Time.Now >= due;
        }

        private void Build(List<GalleryEntry> list, string? activeTag, AppStoreProxy storeProxy)
        {
            Options = BannerGalleryOptions.Load(GalleryOptionsPath);
            UseInfiniteScroll &= Options.UseInfiniteScroll;
            entries = new List<GalleryEntry>();
            proxy = storeProxy;
            StartingTag = activeTag ?? "";
            // Measured before the gallery takes its place in front of the camera, in their own unscaled units.
            Transform.Position = Vector3.Zero;
            Transform.LocalScale = Vector3.One;
            foreach (var child in Transform.Children.ToList())
            {
                if (!child.IsAlive()) continue;
                if (child.SceneObject.Name != BackdropsName)
                {
                    elements[child.SceneObject.Name] = new BannerGalleryElement(child.SceneObject);
                    continue;
                }
                // The backdrops are patterns the items copy; the group itself never shows.
                foreach (var b in child.Children.ToList())
                    if (b.IsAlive()) backdrops[b.SceneObject.Name] = new BannerGalleryElement(b.SceneObject) { Enabled = false };
                child.SceneObject.SetActive(false);
            }
            // Catches touches on the row between the icons, so none falls through to what lies under the gallery.
            elements[BackScrollName] = new BannerGalleryElement(BackScrollName, Transform, BackScrollDepth);
            bannerRoot = new SceneObject("Banners").Transform;
            bannerRoot.SetParent(Transform, false);
            iconRoot = new SceneObject("Icons").Transform;
            iconRoot.SetParent(Transform, false);
            iconBackdrop = FindBackdrop();
            foreach (var entry in list) AddItem(entry, items.Count);
            int start = list.FindIndex(e => e.Tag == activeTag);
            MakeScroll(list.Count == 0 ? -1 : Math.Max(0, start));
            if (Options.StartLoadedItemsAtFullSize)
                foreach (var item in items) item.Progress = 1f;
            Wire("Close", Close);
            Wire("Left", () => Scroll.Step(-1));
            Wire("Right", () => Scroll.Step(+1));
            Wire("Store", OpenStore);
            bool arrows = Options.UseScrollArrows && !IsSingleBanner;
            LeftArrow?.SetActive(arrows);
            RightArrow?.SetActive(arrows);
            BackGlow?.SetActive(Options.UseIconBackGlow && !IsSingleBanner && Options.UseIcons);
            elements[BackScrollName].Enabled = Options.UseIcons && !IsSingleBanner;
            SetGlowOpacity(0f);
            if (IsSingleBanner) Wire("Fade", Close);
            AdAlert?.SetActive(IsAd);
            now = Math.Max(Time.Now, 1e-3f);
            Place();
            // The promotion view is open: map widgets and promotion icons take no taps meanwhile.
            if (CrossApp.State is { } app) app.UIViewMode |= UIViewMode;
            Engine.Messaging.MessageBus.Publish(UIViewEvents.ShowUIView, UIViewMode, true);
            OnOpened?.Invoke(this, new CrossAdEventArgs(entries.Count > 0 ? entries[0].Tag : null));
            Log.Info("gallery opened with {0} application(s), starting at {1}.", list.Count, CurrentTag);
        }

        private void AddItem(GalleryEntry entry, int at)
        {
            var item = new GalleryItemView(entry.Banner.GetCopy(bannerRoot!), entry.Banner);
            if (!Options.UseBannerAnimation) RestOnIdle(item.Banner);
            items.Insert(at, item);
            entries.Insert(at, entry);
            // One banner alone: no icon row.
            if (IsSingleBanner || !Options.UseIcons) return;
            var icon = EngineObject.Instantiate(entry.Icon.Content!, iconRoot);
            icon.Name = entry.Tag;
            icon.SetActive(true);
            // Drawn over the gallery's backdrop, not dimmed with the map.
            foreach (var r in icon.GetComponentsInChildren<SpriteRenderer>()) r.SortingOrder = IconSortingOrder;
            var touch = icon.FindChild(CrossConstants.IcoTouchCtrlObjName) ?? icon;
            // In the gallery a tap centres the icon; the map's promotion touch has no part here.
            foreach (var mapTouch in icon.GetComponentsInChildren<OpenUIViewPromo>(true)) Destroy(mapTouch);
            if (iconBackdrop is not null)
            {
                // The backdrop behind the icon takes its taps: the icon's own touch areas go.
                foreach (var c in icon.GetComponentsInChildren<Collider2D>(true)) Destroy(c);
                item.Backdrop = new BannerGalleryElement(iconBackdrop, iconRoot!) { Enabled = true };
                var plate = item.Backdrop.SceneObject;
                plate.Transform.LocalPosition = new Vector3(0f, 0f, BackdropDepth);
                touch = plate.GetComponentInChildren<ToolkitButton>(true)?.SceneObject ?? plate;
            }
            var button = touch.GetComponent<ToolkitButton>() ?? touch.AddComponent<ToolkitButton>();
            button.OnTouched += _ => Scroll.StepTo(items.IndexOf(item));
            item.SetIcon(icon);
            if (!Options.UseIconAnimation) RestOnIdle(icon);
        }

        private BannerGalleryElement? FindBackdrop()
        {
            var name = Options.IconBackdropName;
            if (string.IsNullOrEmpty(name)) return null;
            if (backdrops.TryGetValue(name, out var found)) return found;
            Log.Error("BannerGallery: Backdrop '{0}' was not found!", name);
            return null;
        }

        // Without animation in the gallery a copy rests on its idle frame.
        private static void RestOnIdle(SceneObject? copy)
        {
            if (copy?.GetComponent<PromoAnimationBehaviour>() is not { } animation) return;
            // A fresh copy finds its own animations before it is told what to do with them.
            animation.RefreshSettings();
            animation.StopAnimationSequence();
            animation.ResetToIdleAsync();
        }

        /// <summary>A scroll model over the present items, standing on <paramref name="index"/> (-1: none yet).</summary>
        private void MakeScroll(int index)
        {
            var o = Options;
            Scroll = new GalleryScroll(items.Count, Math.Max(index, 0))
            {
                InfiniteScroll = UseInfiniteScroll,
                BackGlowOpacityPower = o.BackGlowOpacityPower,
                ScrollDragThreshold = o.ScrollDragThreshold,
                ScrollDuration = o.ScrollDuration,
                SwipeSpeedSmoothing = o.SwipeSpeedSmoothing,
                SwipeSpeedLimit = o.SwipeSpeedLimit,
                SwipeSpeedThreshold = o.SwipeSpeedThreshold,
                SwipeDeceleration = o.SwipeDeceleration,
                SwipeShiftThreshold = o.SwipeShiftThreshold,
                ArrowsTriggerPeriod = o.ArrowsTriggerPeriod,
                AutoMovePeriod = o.AutoMovePeriod,
                AutoMoveDirection = o.AutoMoveDirection,
                RelaxationCurve = o.IconRelaxationCurve.Evaluate,
            };
            Scroll.RestartTimers();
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
        }

        /// <summary>Applications whose icon and banner came in since the opening take their places in the list and grow
        /// in; the one in the middle stays there. The first to come into an empty gallery is the one shown.</summary>
        private void AttachArrivals()
        {
            if (!Opening.CanAdd || pending.Count == 0 || lookup is null) return;
            bool added = false;
            int current = Scroll.Index;
            foreach (var tag in order)
            {
                if (!pending.Contains(tag) || !LoadDelayPassed(loadTimes, tag) || lookup(tag) is not { } entry) continue;
                pending.Remove(tag);
                int rank = order.IndexOf(tag);
                int at = entries.Count(e => order.IndexOf(e.Tag) < rank);
                AddItem(entry, at);
                if (current >= at) current++;
                added = true;
                Log.Info("gallery: {0} came in and joins at place {1}.", tag, at);
            }
            if (!added) return;
            if (current < 0)
            {
                int start = entries.FindIndex(e => e.Tag == StartingTag);
                current = start >= 0 ? start : UseInfiniteScroll ? 0 : entries.Count / 2;
            }
            MakeScroll(current);
        }

        private void Wire(string child, Action action)
        {
            if (SceneObject.FindChild(child) is not { } o) return;
            var button = o.GetComponent<ToolkitButton>() ?? o.AddComponent<ToolkitButton>();
            button.OnTouched += _ => action();
        }

        public void OpenStore()
        {
            if (CurrentTag.Length == 0) return;
            OnItemActivated?.Invoke(this, new CrossAdEventArgs(CurrentTag));
            proxy?.OpenApp(CurrentTag, AnalyticsEvent, IsSingleBanner ? null : StartingTag);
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
            OnClosed?.Invoke(this, new CrossAdEventArgs(null));
        }

        protected override void Update()
        {
            now += Time.DeltaTime;
            AttachArrivals();
            Distribute(Time.DeltaTime);
            if (!IsSingleBanner) HandlePointer();
            Scroll.Update(Time.DeltaTime);
            Place();
            if (Options.UseIconBackGlow)
                SetGlowOpacity(Scroll.GlowOpacity * GalleryLayout.AppearanceFactor(firstItemTime, now, Options.ElementAppearanceDuration, Options.AppearanceCurve));
        }

        private void SetGlowOpacity(float opacity)
        {
            if (elements.TryGetValue("Back_Glow", out var glow)) glow.Opacity = opacity;
        }

        /// <summary>The back glow's opacity as last set.</summary>
        public float GlowOpacity => elements.TryGetValue("Back_Glow", out var glow) ? glow.Opacity : 0f;

        public SceneObject? BackScroll => elements.TryGetValue(BackScrollName, out var e) ? e.SceneObject : null;

        /// <summary>The icons' backdrops, in item order (none without a backdrop in the options).</summary>
        public IReadOnlyList<SceneObject> IconBackdrops => items.Where(i => i.Backdrop is not null).Select(i => i.Backdrop!.SceneObject).ToList();

        /// <summary>The items grow in over the appearance time each; the row's cells follow their sizes.</summary>
        private void Distribute(float dt)
        {
            if (totalProgress == items.Count && zerothItemTime > 0f) return;
            totalProgress = 0;
            totalSize = 0f;
            foreach (var item in items)
            {
                item.Progress = Options.ItemAppearanceDuration > 0f ? Math.Clamp(item.Progress + dt / Options.ItemAppearanceDuration, 0f, 1f) : 1f;
                item.Scale = Options.AppearanceCurve.Evaluate(item.Progress);
                item.Position = totalSize;
                totalSize += item.Scale;
                if (item.Progress >= 1f) totalProgress++;
            }
            if (zerothItemTime <= 0f) zerothItemTime = now;
            if (firstItemTime <= 0f && items.Count >= 1) firstItemTime = now;
            if (secondItemTime <= 0f && items.Count >= 2) secondItemTime = now;
        }

        private Vector2 LocalPointer(Camera camera)
        {
            var world = camera.ScreenToWorldPoint(Input.MousePosition);
            var local = Transform.InverseTransformPoint(world);
            return new Vector2(local.X, local.Y);
        }

        private void HandlePointer()
        {
            if (Camera.Main is not { } camera) return;
            var p = LocalPointer(camera);
            var rects = Rects;
            if (Input.GetMouseButtonDown(0))
            {
                bool banner = p.Y >= rects.RowTop;
                // Buttons keep their taps: a touch on them starts no drag.
                if (banner && (p.X < rects.BannerArea.X || p.X > rects.BannerArea.XMax || rects.Close.Contains(p) || OnStoreButton(p))) return;
                float cw = camera.PixelRect.Width, h = rects.IconRow.Height;
                dragging = Scroll.PointerDown(p.X, banner ? 1f / cw : h > 0f ? 1f / h : 0f, banner);
            }
            else if (dragging && Input.GetMouseButton(0)) Scroll.PointerMove(p.X, Time.DeltaTime);
            else if (dragging && Input.GetMouseButtonUp(0))
            {
                dragging = false;
                Scroll.PointerUp();
            }
        }

        private bool OnStoreButton(Vector2 p)
        {
            if (StoreButton is not { } store) return false;
            var b = CrossUtils.GetVisibleBounds(store);
            var min = Transform.InverseTransformPoint(b.Min);
            var max = Transform.InverseTransformPoint(b.Max);
            return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
        }

        // A banner coming into view is reported; one going out is not.
        private void ReportShown(int index, bool shown)
        {
            var item = items[index];
            if (item.BannerShown == shown) return;
            item.BannerShown = shown;
            if (shown) proxy?.SendAnalytics(AnalyticsEvent, "show", entries[index].Tag, null, IsSingleBanner ? null : StartingTag);
        }

        private float Element(string name, Rect rect, GalleryScaleMode mode)
        {
            if (!elements.TryGetValue(name, out var e)) return 0f;
            e.Display(rect, mode);
            return e.Size.X > 0f ? e.Size.Y / e.Size.X : 1f;
        }

        /// <summary>Puts the gallery's plane over the camera's view, one local unit per screen pixel from the lower
        /// left corner, and lays out its parts for the screen's present shape.</summary>
        private void Place()
        {
            // Without a camera the gallery stays where it is and lays out for the whole screen.
            var camera = Camera.Main;
            var pixels = camera is not null ? camera.PixelRect : new Rect(0f, 0f, Screen.Width, Screen.Height);
            float cw = pixels.Width, ch = pixels.Height;
            if (!(cw > 0f) || !(ch > 0f)) return;
            if (camera is not null)
            {
                var ct = camera.Transform;
                float ortho = camera.OrthographicSize, aspect = camera.Aspect;
                Transform.Rotation = ct.Rotation;
                Transform.Position = ct.Position + ct.Forward * (camera.NearClipPlane + DepthOffset) - ct.Up * ortho - ct.Right * (ortho * aspect);
                Transform.LocalScale = new Vector3(2f * ortho * aspect / cw, 2f * ortho / ch, DepthScale);
            }
            var safe = Screen.SafeArea;
            safe = new Rect(safe.X - pixels.X, safe.Y - pixels.Y, safe.Width, safe.Height);
            var o = Options;
            float closeFactor = GalleryLayout.AppearanceFactor(zerothItemTime, now, o.ElementAppearanceDuration, o.AppearanceCurve);
            float arrowsFactor = GalleryLayout.AppearanceFactor(secondItemTime, now, o.ElementAppearanceDuration, o.AppearanceCurve);
            float alertAspect = elements.TryGetValue("AdAlert", out var alert) && alert.Size.X > 0f ? alert.Size.Y / alert.Size.X : 1f;
            var r = GalleryLayout.Compute(cw, ch, safe, SafeAreaMargins, o, IsSingleBanner, closeFactor, arrowsFactor, alertAspect);
            Rects = r;

            Element("Fade", new Rect(0f, 0f, cw, ch), GalleryScaleMode.Stretch);
            Element("Close", GalleryLayout.Inset(r.Close, o.CloseButtonMargins), GalleryScaleMode.Fit);
            Element("Left", GalleryLayout.Inset(r.LeftArrow, o.ArrowMargins), GalleryScaleMode.Fit);
            Element("Right", GalleryLayout.Inset(r.RightArrow, o.ArrowMargins), GalleryScaleMode.Fit);
            Element("Back_Glow", r.IconRow, GalleryScaleMode.Fit);
            Element(BackScrollName, r.IconRow, GalleryScaleMode.Fit);
            Element("AdAlert", r.AdAlert, GalleryScaleMode.Fit);
            if (elements.TryGetValue("Back_Line", out var line))
            {
                line.Display(r.BackLine(cw), GalleryScaleMode.Stretch);
                line.Enabled = o.UseIconBackLine && r.IconRow.Y < r.IconRow.Height * o.BackLineMaxGap;
            }
            if (Scroll.Index >= 0 && totalSize > 0f) PlaceItems(cw, ch, r);
            // The store button stands on the lower edge of the banner in the middle.
            var banner = Scroll.Index >= 0 && Scroll.Index < items.Count ? items[Scroll.Index].BannerRect : default;
            float y = banner.Height > 0f ? banner.Y : r.BannerArea.Y + StoreButtonHeight(cw, ch) / 2f;
            float sh = StoreButtonHeight(cw, ch);
            Element("Store", new Rect(cw / 2f - sh * 1.25f, y - sh / 2f, sh * 2.5f, sh), GalleryScaleMode.Fit);
        }

        private static float StoreButtonHeight(float cw, float ch) => MathF.Min(cw, ch) * 0.1f;

        // With the endless list each banner stands at its copy nearest the middle.
        private float Around(float dx)
        {
            int n = entries.Count;
            if (!Scroll.InfiniteScroll || n == 0) return dx;
            return dx - n * MathF.Round(dx / n, MidpointRounding.ToEven);
        }

        private void PlaceItems(float cw, float ch, GalleryRects r)
        {
            var o = Options;
            bool infinite = Scroll.InfiniteScroll;
            var current = items[Scroll.Index];
            float offset = GalleryLayout.ItemOffset(current.Center, Scroll.Offset, infinite, totalSize, items[0].Center, items[^1].Center);
            float x0 = cw / 2f, h = r.IconRow.Height;
            var margins = GalleryLayout.BannerSlotMargins(cw, ch, r.BannerArea, o.BannerMargins);
            // Room under the banner for the lower half of its store button.
            margins.Y += StoreButtonHeight(cw, ch) / 2f / ch;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Icon is not null && h > 0f)
                {
                    float s = h * item.Scale;
                    float x = GalleryLayout.NearestCopy(x0 - h * offset + h * item.Position, s, x0, h * totalSize, infinite);
                    var cell = new Rect(x, r.IconRow.Y + (h - s) / 2f, s, s);
                    var inner = GalleryLayout.Inset(cell, o.IconMargins);
                    item.Backdrop?.Display(inner, GalleryScaleMode.Stretch);
                    item.DisplayIcon(inner);
                }
                Rect slot;
                // Synchronized, the banners move with the row, one screen width per cell, and grow in with their
                // icons; otherwise each takes the whole screen, one screen width per item from the current position.
                if (o.SynchronizeBannersToIcons)
                {
                    float bx = GalleryLayout.NearestCopy(x0 - cw * offset + cw * item.Position, cw * item.Scale, x0, cw * totalSize, infinite);
                    slot = new Rect(bx, (ch - ch * item.Scale) / 2f, cw * item.Scale, ch * item.Scale);
                }
                else slot = new Rect(cw * Around(i - Scroll.Position), 0f, cw, ch);
                slot = GalleryLayout.Inset(slot, margins);
                bool visible = item.DisplayBanner(slot, new Vector2(0f, ch / 2f - slot.Center.Y), cw, ch);
                ReportShown(i, visible);
            }
        }
    }
}
