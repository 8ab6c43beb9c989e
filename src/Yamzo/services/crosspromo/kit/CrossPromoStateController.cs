// The promotion documents' upkeep: the state controller runs the updaters of the state and
// bundles documents for the whole run and relays each new version; the state provider holds
// the current documents (the saved ones until a new version arrives), so every reader sees the
// same ones. The controller also answers, per language, the applications to load.
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    /// <summary>The current state and bundles documents.</summary>
    public static class StateProvider
    {
        private static State? state;
        private static Bundles? bundles;
        private static bool subscribed;

        static StateProvider() => EngineLoop.AddResetAction(static () =>
        {
            state = null;
            bundles = null;
            subscribed = false;
            Changed = null;
        });

        /// <summary>Raised after either document was replaced.</summary>
        public static event Action? Changed;

        /// <summary>The current state document; the saved one until a new version arrives.</summary>
        public static State State
        {
            get
            {
                Subscribe();
                return state ??= State.CreateInstanceFromSavedData();
            }
        }

        public static Bundles Bundles
        {
            get
            {
                Subscribe();
                return bundles ??= Bundles.CreateInstanceFromSavedData();
            }
        }

        public static void Use(State document)
        {
            Subscribe();
            state = document ?? throw new ArgumentNullException(nameof(document));
            Changed?.Invoke();
        }

        public static void Use(Bundles document)
        {
            Subscribe();
            bundles = document ?? throw new ArgumentNullException(nameof(document));
            Changed?.Invoke();
        }

        // Made on first use, so a reset (which clears the controller's events) is followed by a new subscription.
        private static void Subscribe()
        {
            if (subscribed) return;
            subscribed = true;
            CrossPromoStateController.CrossPromoStateUpdated += Use;
            CrossPromoStateController.CrossPromoBundlesUpdated += Use;
        }
    }

    public sealed class CrossPromoStateController : Behaviour
    {
        public const string ObjectName = "_autoGlobal_" + nameof(CrossPromoStateController);
        private static readonly ILog Log = LogFactory.Create(typeof(CrossPromoStateController), "CrossPromoStateLog");

        private Dictionary<VorlinAppUILang, List<AppBundleInfo>>? requestedPromoTags;
        private static bool sentUsedVersionAnalytics;

        static CrossPromoStateController() => EngineLoop.AddResetAction(static () =>
        {
            Instance = null;
            sentUsedVersionAnalytics = false;
            CrossPromoStateUpdated = null;
            CrossPromoBundlesUpdated = null;
        });

        public static CrossPromoStateController? Instance { get; private set; }

        public static event Action<State>? CrossPromoStateUpdated;
        public static event Action<Bundles>? CrossPromoBundlesUpdated;

        public StateUpdater StateUpdater { get; private set; } = null!;
        public BundlesUpdater BundlesUpdater { get; private set; } = null!;

        /// <summary>The running controller, made (on its own object, surviving scene loads) when there is none.</summary>
        public static CrossPromoStateController Run()
        {
            if (Instance.IsAlive()) return Instance!;
            var holder = new SceneObject(ObjectName);
            DontDestroyOnLoad(holder);
            return holder.AddComponent<CrossPromoStateController>();
        }

        /// <summary>At the toolkit's promotion start-up stage: the controller starts, then the manager the container made.</summary>
        public static void AddToInitialization()
        {
            Tiko.ToolKit.State.AppState.CrossPromoInitialization -= RunController;
            Tiko.ToolKit.State.AppState.CrossPromoInitialization += RunController;
            Tiko.ToolKit.State.AppState.CrossPromoInitialization -= LookUpManager;
            Tiko.ToolKit.State.AppState.CrossPromoInitialization += LookUpManager;
        }

        private static void RunController() => Run();

        private static void LookUpManager()
        {
            if (!CrossManager.Instance.IsAlive()) Log.Warning("the promotion manager was not made by the container.");
        }

        protected override void Awake()
        {
            Instance = this;
            StateUpdater = new StateUpdater(() => StateProvider.State.codeVersion);
            StateUpdater.SendConfigVersionAnalytics("configSavedVersion", StateProvider.State.codeVersion);
            StateUpdater.Updated += s => CrossPromoStateUpdated?.Invoke(s);
            StateUpdater.Run();
            BundlesUpdater = new BundlesUpdater(() => StateProvider.Bundles.codeVersion);
            BundlesUpdater.Updated += b => CrossPromoBundlesUpdated?.Invoke(b);
            BundlesUpdater.Run();
        }

        protected override void Update()
        {
            StateUpdater.Tick();
            BundlesUpdater.Tick();
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(Instance, this)) Instance = null;
        }

        /// <summary>The applications to load for <paramref name="lang"/>: the list the state document had at the first
        /// request (only those offered in this country), less those installed since, each application once.</summary>
        public List<AppBundleInfo> GetPromoAppList(VorlinAppUILang lang)
        {
            requestedPromoTags ??= new Dictionary<VorlinAppUILang, List<AppBundleInfo>>();
            if (!requestedPromoTags.TryGetValue(lang, out var stored))
            {
                var lists = CrossManager.Instance.IsAlive() ? CrossManager.Instance!.Lists
                    : new PromoLists(StateProvider.State, StateProvider.Bundles, CPRemoteSettings.GetChangeListAlgorithm(), static () => 0);
                stored = lists.GetPromoTagsListForLanguage(lang).Where(b => b.IsAvailableInCurrentCountry && !b.IsInstalled).DistinctBy(b => b.AppTag).ToList();
                requestedPromoTags[lang] = stored;
                int version = StateProvider.State.codeVersion;
                Log.Info("using v {0} in bundle loading.", version);
                if (!sentUsedVersionAnalytics)
                {
                    sentUsedVersionAnalytics = true;
                    StateUpdater.SendConfigVersionAnalytics("configUsedVersion", version);
                }
                return new List<AppBundleInfo>(stored);
            }
            return stored.Where(b => !b.IsInstalled).DistinctBy(b => b.AppTag).ToList();
        }

        /// <summary>The banner bundle of an application in a language, as the current bundles document names it.</summary>
        public string GetBannerBundleName(string appTag, VorlinAppUILang lang) => StateProvider.Bundles.GetBannerBundleName(appTag, lang);
    }
}
