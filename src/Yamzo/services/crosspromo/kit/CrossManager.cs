// The entry point of the promotion of the maker's other applications. The maps set how many
// promotion places a language has, queue the promotions of the current language, count the
// ready icons and take copies of them. The manager reads the documents (state, bundles) from
// the state provider, starts their controller, and owns the bundle and item loaders, the store
// proxy and the gallery. Downloads and retry waits advance in its per-frame update.
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using System.Numerics;
using Engine.Injection;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    public sealed class CrossManager : Behaviour
    {
        public const string ObjectName = "_autoGlobal_CrossManager";
        public const string CrossPromoQueue = "CrossPromo";
        public const int DefaultLoadNewLangDelay = 60;

        /// <summary>Where the manager's object sits: far outside every scene's play area, so nothing parented under
        /// it (the downloaded originals) is ever seen.</summary>
        public static readonly Vector3 OutOfViewPosition = new(-10000f, -10000f, 10000f);

        private static readonly ILog Log = LogFactory.CreateFor<CrossManager>("CrossPromoLog");

        // The cache-deletion flag is a test aid of debug builds only.
#if DEBUG
        private const bool DebugBuild = true;
#else
        private const bool DebugBuild = false;
#endif

        private readonly Dictionary<VorlinAppUILang, int> promosCount = new();
        private readonly Dictionary<VorlinAppUILang, int> placesCount = new();
        private bool started;
        private readonly HashSet<OpenUIViewPromo> iconSubscriptions = new();
        private List<PromoIconOriginal> iconOriginals = new();
        private List<AppBundleInfo>? tagListForIcons;
        private PromoLists? lists;
        private VorlinAppUILang? fallbackLanguage;
        private Action<IReadOnlyList<PromoIconOriginal>>? clearTagsOnReturn;

        static CrossManager() => EngineLoop.AddResetAction(static () =>
        {
            Instance = null;
            IconClicked = null;
            BannerOpened = null;
            BannerClosed = null;
        });

        public static CrossManager? Instance { get; private set; }

        public static event Action<string>? IconClicked;
        public static event Action<string>? BannerOpened;
        public static event Action? BannerClosed;

        public event Action<IReadOnlyList<PromoIconOriginal>>? IconsReturned;

        public bool Initialized { get; private set; }

        /// <summary>The settings asset the delays came from.</summary>
        public PromoSettings? Settings { get; private set; }
        public int LoadNewLangDelay { get; set; } = DefaultLoadNewLangDelay;

        /// <summary>Seconds an icon nobody uses stays loaded.</summary>
        public float UnloadUnusedPromoDelay { get; set; } = PromoIconOriginal.DefaultUnloadDelay;
        public Bundles BundlesDocument => StateProvider.Bundles;
        public State StateDocument => StateProvider.State;
        public StateUpdater? StateUpdater => CrossPromoStateController.Instance.IsAlive() ? CrossPromoStateController.Instance!.StateUpdater : null;
        public BundlesUpdater? BundlesUpdater => CrossPromoStateController.Instance.IsAlive() ? CrossPromoStateController.Instance!.BundlesUpdater : null;
        public AppsCountriesUpdater? AppsCountriesUpdater { get; private set; }
        public CrossBundleManager BundleManager { get; private set; } = null!;
        public CrossItemLoader ItemLoader { get; private set; } = null!;
        public AppStoreProxy StoreProxy { get; } = new();
        public BannerGallery? Gallery { get; private set; }
        public int Algorithm { get; set; } = -1;

        /// <summary>The current language, or English while a language without a list falls back.</summary>
        public VorlinAppUILang CurrentLanguage => fallbackLanguage ?? CrossEnvironment.Current.CurrentLanguage;

        public PromoLists Lists => lists ??= MakeLists();

        public IReadOnlyList<PromoIconOriginal> IconOriginals => iconOriginals;

        /// <summary>Makes the manager's object (surviving scene loads) and starts it, with the given settings asset or
        /// else the project's.</summary>
        public static CrossManager Create(PromoSettings? settings = null)
        {
            if (Instance.IsAlive()) return Instance!;
            var holder = new SceneObject(ObjectName);
            DontDestroyOnLoad(holder);
            var manager = holder.AddComponent<CrossManager>();
            manager.Init(settings ?? PromoSettings.Resolve());
            return manager;
        }

        /// <summary>Takes the settings asset and its delays; the remote "langLoadingDelays" may override them at start.</summary>
        public void Init(PromoSettings promoSettings)
        {
            ArgumentNullException.ThrowIfNull(promoSettings);
            Settings = promoSettings;
            LoadNewLangDelay = promoSettings.loadNewLangDelay;
            UnloadUnusedPromoDelay = promoSettings.unloadUnusedPromoDelay;
        }

        protected override void Awake()
        {
            Instance = this;
            Transform.Position = OutOfViewPosition;
            Transform.Rotation = Quaternion.Identity;
            Transform.LocalScale = Vector3.One;
            BundleManager = new CrossBundleManager(name => BundlesDocument.HashOf(name));
            ItemLoader = new CrossItemLoader(BundleManager, Transform, () => CurrentLanguage);
            StateProvider.Changed += OnDocumentsChanged;
            StoreProxy.StoreOpened += OnStoreOpened;
            CPRemoteSettings.Watch();
        }

        protected override void Start()
        {
            // The documents' upkeep; nothing else of this program starts it at the toolkit's promotion stage.
            CrossPromoStateController.Run();
            AppsCountriesUpdater = new AppsCountriesUpdater(() => AppsCountriesController.State.codeVersion);
            AppsCountriesUpdater.Updated += a => AppsCountriesController.State = a;
            AppsCountriesUpdater.Run();
            started = true;
            StartRoutine(StartUp());
        }

        /// <summary>Gives a reachable network a moment to settle, then takes the remote delays, reports the previous
        /// run's bundle loading and looks after the bundle cache. The icon operations do not wait for it.</summary>
        private System.Collections.IEnumerator StartUp()
        {
            if (Application.InternetReachability != NetworkReachability.NotReachable) yield return new WaitForSecondsRealtime(1f);
            (LoadNewLangDelay, var unload) = CPRemoteSettings.LangLoadingDelays(CPRemoteSettings.GetLangLoadingDelaysValue(), LoadNewLangDelay, (int)UnloadUnusedPromoDelay);
            if (unload != (int)UnloadUnusedPromoDelay) UnloadUnusedPromoDelay = unload;
            CPBundleLoadingAnalytics.SendAnalyticsFromPreviousSession();
            CrossBundleManager.PrepareCache(DebugBuild, RemoteConfig.GetBool(CPRemoteSettings.DeleteCachedBundlesKey, false));
            Initialized = true;
            Log.Info("CrossManager is initialized");
        }

        protected override void OnDestroy()
        {
            StateProvider.Changed -= OnDocumentsChanged;
            if (ReferenceEquals(Instance, this)) Instance = null;
        }

        private void OnDocumentsChanged() => lists = null;

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused) StoreProxy.OnResumed();
        }

        protected override void Update()
        {
            AppsCountriesUpdater?.Tick();
            BundleManager.Tick();
            if (started) ItemLoader.Tick();
        }

        /// <summary>Installs documents directly (a debug command, or a test).</summary>
        public void Install(State state, Bundles bundles)
        {
            StateProvider.Use(state);
            StateProvider.Use(bundles);
            lists = null;
        }

        private PromoLists MakeLists()
        {
            int algorithm = Algorithm >= 0 ? Algorithm : CPRemoteSettings.GetChangeListAlgorithm();
            var made = new PromoLists(StateDocument, BundlesDocument, algorithm, GetPromosCountForCurrentLanguage, null, CPRemoteSettings.GetShiftingValue());
            // One handler, for the lists of now: the lists of earlier rebuilds are dropped, not cleared for ever.
            if (clearTagsOnReturn is not null) IconsReturned -= clearTagsOnReturn;
            clearTagsOnReturn = _ => made.ClearTags();
            IconsReturned += clearTagsOnReturn;
            return made;
        }

        public void EnableMultipleIconCopies(bool enable) => PromoIconOriginal.EnableMultipleCopiesForAll = enable;

        /// <summary>Sets how many icon places <paramref name="lang"/> shows, and notes how many applications the
        /// promotion list has for it.</summary>
        public void SetNumberOfPromosForLanguage(VorlinAppUILang lang, int numberOfPromos)
        {
            if (lang == VorlinAppUILang.none) lang = CrossEnvironment.Current.CurrentLanguage;
            promosCount[lang] = Lists.GetPromoTagsListForLanguage(lang).Count;
            placesCount[lang] = Math.Max(0, numberOfPromos);
            Log.Info("set number of promos to place for {0} lang: {1}", lang, numberOfPromos);
        }

        /// <summary>How many applications the promotion list had for the current language when its places were set;
        /// 0 when never set, so no opened application counts as shown.</summary>
        public int GetPromosCountForCurrentLanguage() => promosCount.TryGetValue(CurrentLanguage, out var n) ? n : 0;

        public int GetPlacesCountForCurrentLanguage(int fallback) => placesCount.TryGetValue(CurrentLanguage, out var n) ? n : fallback;

        public void LoadPromoForCurrentLanguage() => LoadPromoForLanguage(CrossEnvironment.Current.CurrentLanguage);

        public void LoadPromoForLanguage(VorlinAppUILang lang)
        {
            fallbackLanguage = null;
            var list = Lists;
            if (list.CurrentIconsPriorityEntry?.tags is not { Count: > 0 } && lang != VorlinAppUILang.en)
            {
                Log.Info("no promotion list for {0}; the English list is loaded.", lang);
                fallbackLanguage = VorlinAppUILang.en;
            }
            var records = list.GetPromoTagsListForLanguage(CurrentLanguage);
            ItemLoader.SetBundleInfos(CrossPromoQueue, CurrentLanguage, records, true);
        }

        /// <summary>Counts the ready icons of the current language (at most the places), in pick order.</summary>
        public int CountIconsForCurrentLanguage()
        {
            iconOriginals = TakeReadyIcons();
            // A hand-out makes the next pick fresh.
            IconsReturned?.Invoke(iconOriginals);
            return iconOriginals.Count;
        }

        private List<PromoIconOriginal> TakeReadyIcons()
        {
            var lang = CurrentLanguage;
            tagListForIcons = Lists.Tags(Lists.AvailableIconsCount);
            var order = tagListForIcons.Select(b => b.AppTag).ToList();
            ItemLoader.SetBundleInfos(CrossPromoQueue, lang, tagListForIcons.Concat(Lists.GetPromoTagsListForLanguage(lang)).DistinctBy(b => b.AppTag), false);
            int places = GetPlacesCountForCurrentLanguage(int.MaxValue);
            var ready = ItemLoader.Enumerate(CrossPromoQueue, lang).Where(i => i.IsUsable && order.Contains(i.AppTag))
                .OrderBy(i => order.IndexOf(i.AppTag)).Select(i => i.Icon!).ToList();
            return ready.Take(places).ToList();
        }

        public List<PromoIconCopy> GetIconCopiesForCurrentLanguage()
        {
            var picked = TakeReadyIcons();
            var copies = new List<PromoIconCopy>();
            foreach (var original in picked) if (RequestCopy(original) is { } c) copies.Add(c);
            IconsReturned?.Invoke(picked);
            return copies;
        }

        public PromoIconCopy? GetIconCopyByIndex(int index)
        {
            if (index < 0)
            {
                Log.Error("request icon #{0}: wrong index!", index);
                return null;
            }
            if (iconOriginals.Count == 0) CountIconsForCurrentLanguage();
            if (iconOriginals.Count == 0)
            {
                Log.Info("request icon #{0}: no icons available!", index);
                return null;
            }
            if (index >= iconOriginals.Count)
            {
                Log.Warning("request icon #{0}: can't get it, because there are {1} icons available.", index, iconOriginals.Count);
                return null;
            }
            var copy = RequestCopy(iconOriginals[index]);
            if (copy is null) Log.Warning("request icon #{0}: icon is unavailable.", index);
            else Log.Info("request icon #{0}: successful delivery! App = {1}.", index, copy.appTag);
            return copy;
        }

        private PromoIconCopy? RequestCopy(PromoIconOriginal original)
        {
            var copy = original.RequestCopy();
            if (copy?.Widget is { } widget && iconSubscriptions.Add(widget))
                widget.Destroyed += w => iconSubscriptions.Remove(w);
            return copy;
        }

        /// <summary>Removes every placed copy; with <paramref name="markOthersUnused"/> other languages' icons are marked unused.</summary>
        public void RemoveAllActiveIcons(bool markOthersUnused)
        {
            foreach (var item in ItemLoader.AllItems.ToList())
            {
                if (item.Icon is not { } icon || !icon.IsAlive()) continue;
                foreach (var c in icon.LiveCopies.ToList()) Destroy(c.SceneObject);
                if (markOthersUnused && item.Language != CurrentLanguage) icon.MarkAsUnused();
            }
        }

        public void ChangedLanguage()
        {
            Log.Info("language change (to {0}) registered. Waiting {1} to load promo for new language.", CrossEnvironment.Current.CurrentLanguage, LoadNewLangDelay);
            foreach (var icon in ItemLoader.EnumerateIcons(CrossPromoQueue, CurrentLanguage)) icon.MarkAsUnused();
            fallbackLanguage = null;
            ItemLoader.SetPause(CrossPromoQueue, LoadNewLangDelay);
            LoadPromoForLanguage(CrossEnvironment.Current.CurrentLanguage);
            foreach (var icon in ItemLoader.EnumerateIcons(CrossPromoQueue, CurrentLanguage)) icon.UnmarkAsUnused();
        }

        internal void OnIconTapped(OpenUIViewPromo widget)
        {
            var tag = widget.AppTag;
            IconClicked?.Invoke(tag);
            if (OpenUIViewPromo.IsGalleryEnabled && ShowCrossPromoGallery(tag, CurrentLanguage, widget.IsSingleBanner)) return;
            StoreProxy.OpenApp(tag, CPAnalytics.BannerCustomEvent);
        }

        /// <summary>Opens the gallery of the current language on the running manager; false without one or when it did not open.</summary>
        public static bool ShowInAppGallery(string? activeTag, bool isSingleBanner) =>
            Instance.IsAlive() && Instance!.ShowCrossPromoGallery(activeTag, Instance.CurrentLanguage, isSingleBanner);

        /// <summary>The applications whose icon and banner are in for <paramref name="language"/>, in the order of the
        /// promotion list, leaving out the installed ones and those not offered in this country.</summary>
        private List<GalleryEntry> ReadyEntries(IEnumerable<string> order, VorlinAppUILang language)
        {
            var banners = ItemLoader.EnumerateBanners(CrossPromoQueue, language);
            var icons = ItemLoader.EnumerateIcons(CrossPromoQueue, language);
            var env = CrossEnvironment.Current;
            return order.Distinct().Where(t => t.Length > 0 && !env.IsInstalled(t) && env.IsAvailableInCountry(t))
                .Select(t => (Tag: t, Banner: banners.FirstOrDefault(b => b.appTag == t), Icon: icons.FirstOrDefault(i => i.appTag == t)))
                .Where(p => p.Banner is not null && p.Icon is not null).Select(p => new GalleryEntry(p.Tag, p.Banner!, p.Icon!)).ToList();
        }

        /// <summary>Opens the banner gallery on the promotion list, starting at <paramref name="activeTag"/>; as one
        /// banner alone ("bannerCustom") or scrolling through the list ("bannerScroll").</summary>
        public bool ShowCrossPromoGallery(string? activeTag, VorlinAppUILang language, bool isSingleBanner = false)
        {
            if (Gallery.IsAlive()) return false;
            var order = (tagListForIcons ?? Lists.GetPromoTagsListForLanguage(language)).Select(b => b.AppTag).ToList();
            var items = ReadyEntries(order, language);
            if (isSingleBanner) items = FilterOneItem(items, activeTag, null);
            var eventName = isSingleBanner ? CPAnalytics.BannerCustomEvent : CPAnalytics.BannerScrollEvent;
            // The list's programs whose icon or banner is still on its way join the gallery when they arrive.
            var env = CrossEnvironment.Current;
            var waiting = order.Where(t => t.Length > 0 && !env.IsInstalled(t) && env.IsAvailableInCountry(t)).ToList();
            return Open(items, activeTag, new GalleryOpening(eventName, isSingleBanner, CanAdd: !isSingleBanner), waiting,
                tag => ReadyEntries(new[] { tag }, language).FirstOrDefault());
        }

        /// <summary>Shows one promoted application as an advertisement: the one of <paramref name="activeTag"/>, or
        /// else the next one not shown this way yet in this run (starting over once every one was).</summary>
        public bool ShowCrossPromoAd(string? activeTag) => ShowCrossPromoAd(activeTag, CurrentLanguage);

        public bool ShowCrossPromoAd(string? activeTag, VorlinAppUILang language)
        {
            if (Gallery.IsAlive()) return false;
            var order = Lists.GetPromoTagsListForLanguage(language).Select(b => b.AppTag).ToList();
            var items = FilterOneItem(ReadyEntries(order, language), activeTag, shownAdTags);
            return Open(items, activeTag, new GalleryOpening(CPAnalytics.BannerAdsEvent, IsSingleBanner: true, ShowAdAlert: true, SendCloseAnalytics: true));
        }

        private readonly HashSet<string> shownAdTags = new(StringComparer.Ordinal);

        private bool Open(List<GalleryEntry> items, string? activeTag, GalleryOpening opening,
            IReadOnlyList<string>? order = null, Func<string, GalleryEntry?>? lookup = null)
        {
            Gallery = BannerGallery.TryOpen(items, activeTag, StoreProxy, opening, order, lookup);
            if (Gallery is null) return false;
            Gallery.Closed += () => BannerClosed?.Invoke();
            BannerOpened?.Invoke(activeTag ?? "");
            return true;
        }

        /// <summary>One application of the list: the entries of <paramref name="tag"/>, or without a tag one not in
        /// <paramref name="shownApps"/> (see <see cref="FindAnyAvailableItem"/>).</summary>
        public static List<GalleryEntry> FilterOneItem(IReadOnlyList<GalleryEntry> entries, string? tag, HashSet<string>? shownApps)
        {
            if (!string.IsNullOrEmpty(tag)) return entries.Where(e => e.Tag == tag).Take(1).ToList();
            return FindAnyAvailableItem(entries, shownApps) is { } one ? new List<GalleryEntry> { one } : new List<GalleryEntry>();
        }

        /// <summary>The first entry not in <paramref name="shownApps"/>, which is then added to it; once every entry was
        /// shown the set starts over with the first. Without a set, the first entry.</summary>
        public static GalleryEntry? FindAnyAvailableItem(IReadOnlyList<GalleryEntry> entries, HashSet<string>? shownApps)
        {
            if (entries.Count == 0) return null;
            if (shownApps is null) return entries[0];
            foreach (var e in entries)
                if (shownApps.Add(e.Tag)) return e;
            shownApps.Clear();
            shownApps.Add(entries[0].Tag);
            return entries[0];
        }

        private void OnStoreOpened(string tag) => Lists.ChangeCrossPromos(tag);
    }

    /// <summary>Makes the promotion settings for the container: this program's own, as no settings file for them
    /// ships with it.</summary>
    public sealed class PromosettingsFactory : IFactory<PromoSettings>
    {
        public PromoSettings Create() => PromoSettings.ForThisProgram();
    }

    /// <summary>Binds the promotion's single instances, each made when the container starts: the settings first
    /// asked for by the manager, then the manager on its own object.</summary>
    public sealed class CrossPromotionInject
    {
        public CrossPromotionInject(DiContainer container) => Container = container ?? throw new ArgumentNullException(nameof(container));

        public DiContainer Container { get; }

        public CrossPromotionInject BindCrossPromotion()
        {
            Container.Bind<CrossManager>().FromMethod(c => CrossManager.Create(c.Container.Resolve<PromoSettings>())).AsSingle().NonLazy();
            Container.Bind<PromoSettings>().FromFactory<PromosettingsFactory>().AsSingle().NonLazy();
            return this;
        }
    }

    public static class CrossPromotionInjectExtension
    {
        public static CrossPromotionInject DiCrossPromotion(this DiContainer container) => new(container);
    }
}
