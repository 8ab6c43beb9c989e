// Keeps the promoted applications of each language as items (an icon and a banner), arranges
// them in named queues and downloads them one at a time: once per frame the next item (icon
// before banner) is taken from the active, unpaused queue with the highest priority. What
// arrives is placed under the loader's object as an icon or banner original, unless its touch
// area reaches out of its own box: then it is refused with one warning and counts as failed (the
// bundle manager has already refused templates that hold more than a template may).
// Items that no queue lists any more are disposed.
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    /// <summary>
    /// The numeric order carries meaning: CrossItem takes the lower of its two part states as its
    /// own, and whatever lies above InProgress counts as finished. A new value must be placed with
    /// both rules in mind.
    /// </summary>
    public enum DownloadState
    {
        NotStarted = 0,
        InProgress = 1,
        Invalid = 2,
        Failed = 3,
        Succeeded = 4,
    }

    public sealed class CrossItem
    {
        private DownloadState iconState, bannerState;

        public CrossItem(AppBundleInfo info, VorlinAppUILang language)
        {
            BundleInfo = info;
            Language = language;
        }

        public AppBundleInfo BundleInfo { get; set; }
        public VorlinAppUILang Language { get; set; }
        public PromoIconOriginal? Icon { get; set; }
        public PromoBannerOriginal? Banner { get; set; }
        public bool IsDisposed { get; private set; }

        public DownloadState IconState
        {
            get
            {
                // Reading can change the state: a part that succeeded but whose object is no
                // longer alive falls back to NotStarted, so it can be downloaded again.
                // BannerState does the same.
                if (iconState == DownloadState.Succeeded && !Icon.IsAlive()) iconState = DownloadState.NotStarted;
                return iconState;
            }
            set => iconState = value;
        }

        public DownloadState BannerState
        {
            get
            {
                if (bannerState == DownloadState.Succeeded && !Banner.IsAlive()) bannerState = DownloadState.NotStarted;
                return bannerState;
            }
            set => bannerState = value;
        }

        /// <summary>
        /// The less advanced part decides. Icon Failed (3) with banner NotStarted (0) gives 0, so
        /// the banner is still tried; icon Succeeded (4) with banner Invalid (2) gives 2, which is
        /// finished but not ready.
        /// </summary>
        public DownloadState State => (DownloadState)Math.Min((int)IconState, (int)BannerState);
        public bool IsFinished => State > DownloadState.InProgress;
        public bool IsReady => State == DownloadState.Succeeded;
        public bool IsUsable => Icon.IsAlive() && Icon!.IsReady && Banner.IsAlive() && Banner!.IsReady;
        public string AppTag => BundleInfo.AppTag;
        public string IconBundleName => BundleInfo.GetIconAssetBundleName(Language);
        public string BannerBundleName => BundleInfo.GetBannerAssetBundleName(Language);

        /// <summary>
        /// This can run twice on one item: when no queue lists it any more, and again from Arrived
        /// if a part comes in after that. Each part is therefore checked for being alive first.
        /// </summary>
        public void Dispose()
        {
            if (Icon.IsAlive()) Icon!.Unload();
            if (Banner.IsAlive()) EngineObject.Destroy(Banner!.SceneObject);
            IsDisposed = true;
        }
    }

    public sealed class NamedQueue
    {
        private int maxPriority = 1;
        /// <summary>
        /// Zero means that nothing has been counted down yet, so Priority reads as the maximum.
        /// </summary>
        private int priority;

        public NamedQueue(string name) => Name = name;

        public string Name { get; }
        public float PauseUntilTime { get; set; }
        public bool IsActive { get; set; }
        public Dictionary<VorlinAppUILang, LanguageQueue> Queues { get; } = new();

        public int MaxPriority
        {
            get => maxPriority;
            // Zero is allowed: once its countdown has run out, such a queue stays at 0 and gives
            // way to any queue at 1 or more that has items left.
            set => maxPriority = Math.Max(0, value);
        }

        /// <summary>
        /// A countdown that wraps, so a queue with a high maximum gets more turns without holding
        /// the top place for good. With a maximum of 3, taking one off per turn reads 3, 2, 1, then
        /// 3 again. A changed maximum shows at once only while the stored value is below 1,
        /// otherwise at the next wrap.
        /// </summary>
        public int Priority
        {
            get => priority >= 1 ? priority : maxPriority;
            set => priority = value < 1 ? maxPriority : value;
        }

        public LanguageQueue For(VorlinAppUILang language)
        {
            if (!Queues.TryGetValue(language, out var q)) Queues[language] = q = new LanguageQueue(language);
            return q;
        }
    }

    public sealed class LanguageQueue
    {
        public LanguageQueue(VorlinAppUILang language) => Language = language;

        public VorlinAppUILang Language { get; }
        public List<CrossItem> Items { get; } = new();
        public int NextItemIndex { get; set; }
        public int DownloadedCount { get; set; }

        /// <summary>
        /// Moves the cursor past finished and disposed items and returns the first one with work
        /// left, or null at the end. The returned item is not passed, so it comes back for its
        /// banner after its icon. Successes are counted only as the cursor passes them.
        /// </summary>
        public CrossItem? Next()
        {
            while (NextItemIndex < Items.Count)
            {
                var item = Items[NextItemIndex];
                // The "or" belongs to the pattern, so the disposed test covers both states.
                if (!item.IsDisposed && item.State is DownloadState.NotStarted or DownloadState.InProgress) return item;
                if (!item.IsDisposed && item.State == DownloadState.Succeeded) DownloadedCount++;
                NextItemIndex++;
            }
            return null;
        }
    }

    public sealed class CrossItemLoader
    {
        private static readonly ILog Log = LogFactory.CreateFor<CrossItemLoader>();

        /// <summary>
        /// Language, then app tag, to the one item that the queues of that language share; a
        /// promotion listed in two queues is downloaded once.
        /// </summary>
        private readonly Dictionary<VorlinAppUILang, Dictionary<string, CrossItem>> languageItems = new();
        private readonly List<NamedQueue> queues = new();
        private readonly CrossBundleManager bundles;
        private readonly Func<VorlinAppUILang> currentLanguage;

        public CrossItemLoader(CrossBundleManager bundles, Transform? parent, Func<VorlinAppUILang> currentLanguage)
        {
            this.bundles = bundles;
            Parent = parent;
            // Both hang what they make under the promotion manager's object.
            bundles.Parent ??= parent;
            this.currentLanguage = currentLanguage;
        }

        public event Action<PromoIconOriginal>? OnIconDownloaded;
        public event Action<PromoBannerOriginal>? OnBannerDownloaded;

        public Transform? Parent { get; }
        public CrossItem? CurrentItem { get; private set; }

        /// <summary>
        /// Creates the queue when the name is new, so even GetPriority or GetPause adds one.
        /// IsDownloading and Enumerate search the list themselves and add nothing.
        /// </summary>
        private NamedQueue Queue(string name)
        {
            var q = queues.FirstOrDefault(q => q.Name == name);
            if (q is null) queues.Add(q = new NamedQueue(name));
            return q;
        }

        public void SetBundleInfos(string name, VorlinAppUILang language, IEnumerable<AppBundleInfo?> infos, bool startDownloading)
        {
            var list = Queue(name).For(language);
            if (!languageItems.TryGetValue(language, out var items)) languageItems[language] = items = new Dictionary<string, CrossItem>(StringComparer.Ordinal);
            // The walk starts again from the first item. Items that are kept also keep their
            // states: succeeded ones are counted anew, failed or invalid ones are passed over
            // without another try.
            list.NextItemIndex = 0;
            list.DownloadedCount = 0;
            list.Items.Clear();
            foreach (var info in infos)
            {
                if (info is null || info.AppTag.Length == 0) continue;
                if (!items.TryGetValue(info.AppTag, out var item)) items[info.AppTag] = item = new CrossItem(info, language);
                // The newest info wins while the first position stays: tags a, b, a give the list
                // a, b, with a holding the info that came last.
                item.BundleInfo = info;
                item.Language = language;
                if (!list.Items.Contains(item)) list.Items.Add(item);
            }
            // Must follow the refill: while the list is empty, items that are about to be listed
            // again would look abandoned and be disposed.
            CollectGarbage(language);
            // Without the flag the queue's activity is left as it was, so a queue that is already
            // active goes on loading from the new list.
            if (!startDownloading) return;
            Queue(name).IsActive = true;
            Log.Debug("Loading sequence for " + name + " queue, " + language + " language:" + string.Concat(list.Items.Select(i => "\n     * " + i.AppTag)));
        }

        private void CollectGarbage(VorlinAppUILang language)
        {
            if (!languageItems.TryGetValue(language, out var items)) return;
            // Loops over a copy, since entries are removed on the way.
            foreach (var (tag, item) in items.ToList())
            {
                if (queues.Any(q => q.Queues.TryGetValue(language, out var l) && l.Items.Contains(item))) continue;
                item.Dispose();
                items.Remove(tag);
            }
        }

        public void Remove(string name)
        {
            if (queues.RemoveAll(q => q.Name == name) == 0) return;
            foreach (var lang in languageItems.Keys.ToList()) CollectGarbage(lang);
        }

        public int GetPriority(string name) => Queue(name).MaxPriority;
        public void SetPriority(string name, int priority) => Queue(name).MaxPriority = priority;
        /// <summary>
        /// Seconds left; zero or less means the queue is not paused.
        /// </summary>
        public float GetPause(string name) => Queue(name).PauseUntilTime - Time.Now;
        public void SetPause(string name, float seconds) => Queue(name).PauseUntilTime = Time.Now + seconds;

        public bool IsDownloading(string name, VorlinAppUILang language)
        {
            var q = queues.FirstOrDefault(q => q.Name == name);
            // True while work is left from the cursor on, even if the queue is paused or no
            // request is running at the moment.
            return q is { IsActive: true } && q.Queues.TryGetValue(language, out var l) && l.Items.Skip(l.NextItemIndex).Any(i => !i.IsDisposed && !i.IsFinished);
        }

        public IEnumerable<CrossItem> Enumerate(string name, VorlinAppUILang language)
        {
            var q = queues.FirstOrDefault(q => q.Name == name);
            if (q is null || !q.Queues.TryGetValue(language, out var l)) return Enumerable.Empty<CrossItem>();
            // A copy, so the caller may change the queues while going through it. AllItems, in
            // contrast, reads the dictionaries as it is enumerated.
            return l.Items.Where(i => !i.IsDisposed).ToList();
        }

        public IEnumerable<CrossItem> AllItems => languageItems.Values.SelectMany(d => d.Values);

        public List<PromoIconOriginal> EnumerateIcons(string name, VorlinAppUILang language) =>
            Enumerate(name, language).Where(i => i.IsUsable).Select(i => i.Icon!).ToList();

        public List<PromoBannerOriginal> EnumerateBanners(string name, VorlinAppUILang language) =>
            Enumerate(name, language).Where(i => i.IsUsable).Select(i => i.Banner!).ToList();

        /// <summary>Starts the next download when none runs; called once per frame.</summary>
        public void Tick()
        {
            // Waits while either part of the current item is on its way. A disposed item does not
            // hold up the others; Arrived cleans up what still comes in for it.
            if (CurrentItem is { IsDisposed: false } running && running.State is DownloadState.NotStarted or DownloadState.InProgress
                && (running.IconState == DownloadState.InProgress || running.BannerState == DownloadState.InProgress)) return;
            // A banner marked Invalid starts no request, so another item can be tried in the same
            // frame. The limit bounds that work to 64 choices; the rest waits for the next frame.
            for (int guard = 0; guard < 64; guard++)
            {
                var (queue, item) = Choose();
                CurrentItem = item;
                if (queue is null || item is null) return;
                // Each choice costs the queue one step, so an icon and its banner take two, and
                // another queue may get a turn between them.
                queue.Priority -= 1;
                if (item.IconState == DownloadState.NotStarted)
                {
                    LoadIcon(item);
                    return;
                }
                if (LoadBanner(item)) return;
            }
        }

        private (NamedQueue?, CrossItem?) Choose()
        {
            // Asked anew for each choice, so after a language change the next download comes from
            // the new language's lists.
            var lang = currentLanguage();
            NamedQueue? best = null;
            CrossItem? chosen = null;
            int bestPriority = int.MinValue;
            foreach (var q in queues)
            {
                if (!q.IsActive || Time.Now < q.PauseUntilTime || !q.Queues.TryGetValue(lang, out var list)) continue;
                // Next runs before the priorities are compared, so the cursor of each eligible
                // queue moves on even if another queue wins. On equal priority the queue later in
                // the list wins.
                if (list.Next() is not { } item || q.Priority < bestPriority) continue;
                best = q;
                chosen = item;
                bestPriority = q.Priority;
            }
            return (best, chosen);
        }

        private void LoadIcon(CrossItem item)
        {
            // Set before the request: Failed acts only on a part in progress, and a callback that
            // ran at once would otherwise have its result overwritten.
            item.IconState = DownloadState.InProgress;
            bundles.GetTemplateAsync(item.IconBundleName, e => Arrived(item, e.BundleName, e.Object!, icon: true), _ => Failed(item, icon: true));
        }

        private bool LoadBanner(CrossItem item)
        {
            var name = item.BannerBundleName;
            // A banner without a name or with an unsupported revision is settled without a
            // request. Invalid counts as finished, so Next moves past the item once its icon is
            // settled too.
            if (name.Length == 0 || !PromoBundleRevisions.IsRevisionSupported(StringUtils.GetBundleRevisionFromBundleName(name)))
            {
                item.BannerState = DownloadState.Invalid;
                return false;
            }
            item.BannerState = DownloadState.InProgress;
            bundles.GetTemplateAsync(name, e => Arrived(item, e.BundleName, e.Object!, icon: false), _ => Failed(item, icon: false));
            return true;
        }

        private void Failed(CrossItem item, bool icon)
        {
            // Only a part in progress can fail, so a failure reported late does not undo a
            // success.
            if (icon) { if (item.IconState == DownloadState.InProgress) item.IconState = DownloadState.Failed; }
            else if (item.BannerState == DownloadState.InProgress) item.BannerState = DownloadState.Failed;
            if (ReferenceEquals(CurrentItem, item)) CurrentItem = null;
        }

        // A late success (after the first failure was reported) is still taken: the item becomes usable then.
        private void Arrived(CrossItem item, string bundleName, SceneObject content, bool icon)
        {
            // Tag and language are taken from the delivered bundle's name, not from the item.
            var tag = StringUtils.GetAppTag(bundleName);
            var lang = StringUtils.GetLangFromBundleName(bundleName);
            var holderName = StringUtils.GetTemplateObjName(tag, lang, icon ? CrossConstants.DefaultIcoBundleName : CrossConstants.DefaultBannerBundleName);
            var holder = new SceneObject(holderName);
            if (Parent.IsAlive()) holder.Transform.SetParent(Parent, false);
            content.Transform.SetParent(holder.Transform, false);
            content.Name = holderName;
            int revision = StringUtils.GetBundleRevisionFromBundleName(bundleName);
            if (icon)
            {
                var original = holder.AddComponent<PromoIconOriginal>();
                original.Init(tag, lang, revision);
                original.Prepare();
                // Once fitted to the common size, the touch area included: nothing may take taps or be drawn beside the icon.
                if (PromoTemplateRules.OutsideIcon(holder, new System.Numerics.Vector2(CrossConstants.IcoBaseSize.X, CrossConstants.IcoBaseSize.Y)) is { } outside)
                {
                    Refuse(item, bundleName, outside, icon, holder);
                    return;
                }
                // Do not read IconState between this line and the next: while Icon is not alive
                // yet, the getter would turn Succeeded back into NotStarted. The banner branch has
                // the same order.
                item.IconState = DownloadState.Succeeded;
                item.Icon = original;
                // Whichever part arrives second makes the link: here the icon finds its banner,
                // below the banner finds its icon.
                if (item.Banner.IsAlive()) original.AssignLoadedBanner(item.Banner);
            }
            else
            {
                // A banner has no fixed size, so its colliders are measured against its own
                // visible bounds, and before the banner component is added.
                if (PromoTemplateRules.ColliderOutside(content, CrossUtils.GetVisibleBounds(content)) is { } outside)
                {
                    Refuse(item, bundleName, outside, icon, holder);
                    return;
                }
                var original = holder.AddComponent<PromoBannerOriginal>();
                original.appTag = tag;
                original.language = lang;
                original.revision = revision;
                original.Prepare();
                item.BannerState = DownloadState.Succeeded;
                item.Banner = original;
                if (item.Icon.IsAlive()) item.Icon!.AssignLoadedBanner(original);
            }
            if (ReferenceEquals(CurrentItem, item)) CurrentItem = null;
            // The item was dropped while this part was loading. Disposing it again releases what
            // was just made, and no event is raised for it.
            if (item.IsDisposed)
            {
                item.Dispose();
                return;
            }
            if (icon) OnIconDownloaded?.Invoke(item.Icon!);
            else OnBannerDownloaded?.Invoke(item.Banner!);
        }

        // A refused template is a failed part: nothing of it is shown, and the rest of the promotion goes on.
        private void Refuse(CrossItem item, string bundleName, string why, bool icon, SceneObject made)
        {
            Log.Warning("The promotion bundle {0} is refused: {1}; its {2} is not shown.", bundleName, why, icon ? "icon" : "banner");
            // Destroys the holder, under which the delivered content already hangs.
            EngineObject.Destroy(made);
            // This also clears CurrentItem, so the next Tick can go on. After a refused icon the
            // item still has its banner to load, but it does not become usable without a live
            // icon.
            Failed(item, icon);
        }
    }
}
