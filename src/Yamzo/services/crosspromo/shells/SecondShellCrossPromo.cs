// The second shell's promotion places: a remote switch says from which launch on promotions are
// loaded; the loader sets sixteen promotions for every language, queues the current one and
// starts again after a language change in the settings window; the spawner fills the map's
// places (the direct children of one parent) with icon copies by a fixed pattern, so a few icons
// repeat over many places; places without an icon stay hidden. While a promotion is open the
// screen's buttons are hidden and its touches blocked; each placed icon takes its turn in the
// map's idle animations. A swipe of the map over an icon is no tap: the icon's widget refuses a
// release that moved from its press.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Injection;
using Newtonsoft.Json;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Remote;
using Zoriri;

namespace Tiko.CrossPromotion
{
    public sealed class CrossPromoRemoteValue
    {
        public int Session;
        public bool Minigame;
    }

    /// <summary>The switch's document used when remote configuration has none.</summary>
    public sealed class CrossPromoDefault : SettingsAsset
    {
        public const string ResourcePath = "CrossPromoDefaultData";

        public string defaultData = CrossPromoRemote.DefaultData;
    }

    public interface ICrossPromoRemote
    {
        CrossPromoRemoteValue? RemoteValue { get; }

        void DownloadRemoteKey();
    }

    public sealed class CrossPromoRemote : ICrossPromoRemote
    {
        public const string DefaultData = "{\"Session\":1,\"Minigame\":false}";
        private static readonly ILog Log = LogFactory.CreateFor<CrossPromoRemote>();
        private readonly string defaultValue;

        public CrossPromoRemote() : this(Resources.Load<CrossPromoDefault>(CrossPromoDefault.ResourcePath)?.defaultData ?? DefaultData) { }

        public CrossPromoRemote(string defaultValue) => this.defaultValue = defaultValue;

        public static AnalyticsKey Key => new VtkAnalyticsKey(CPRemoteSettings.Topic, "showAtSession");

        public CrossPromoRemoteValue? RemoteValue { get; private set; }

        public void DownloadRemoteKey() => RemoteValue = Parse(RemoteConfig.GetString(Key, defaultValue));

        /// <summary>The parsed switch; null (logged) when the text does not read.</summary>
        public static CrossPromoRemoteValue? Parse(string? text)
        {
            try { return JsonConvert.DeserializeObject<CrossPromoRemoteValue>(text ?? ""); }
            catch (JsonException e)
            {
                Log.Error("the promotion switch \"{0}\" does not read: {1}", text ?? "", e.Message);
                return null;
            }
        }

        /// <summary>Promotions run from launch Session on; 0, or an unreadable switch, keeps them off.</summary>
        public static bool IsOn(CrossPromoRemoteValue? value, int launchCount) => value is { Session: > 0 } v && launchCount >= v.Session;
    }

    public interface ICrossPromoLoader
    {
        void ConfigureAndDownloadCrossPromoIcon();

        void Destroy();
    }

    public sealed class CrossPromoLoader : ICrossPromoLoader
    {
        public const int NumberOfPromos = 16;
        private readonly ICrossPromoIconSpawner spawner;
        private readonly CrossManager manager;
        private bool listening;

        public CrossPromoLoader(ICrossPromoIconSpawner spawner, CrossManager manager)
        {
            this.spawner = spawner;
            this.manager = manager;
        }

        public void ConfigureAndDownloadCrossPromoIcon()
        {
            if (!listening) Pivra.UI.Settings.SettingsManager.SettingsClosedAfterChangeLanguage += OnLanguageChanged;
            listening = true;
            manager.EnableMultipleIconCopies(true);
            foreach (var lang in Enum.GetValues<VorlinAppUILang>()) manager.SetNumberOfPromosForLanguage(lang, NumberOfPromos);
            manager.LoadPromoForCurrentLanguage();
        }

        internal void OnLanguageChanged()
        {
            manager.RemoveAllActiveIcons(true);
            manager.LoadPromoForCurrentLanguage();
            spawner.DisableAllPlaces();
            manager.SetNumberOfPromosForLanguage(CrossEnvironment.Current.CurrentLanguage, NumberOfPromos);
        }

        public void Destroy()
        {
            if (listening) Pivra.UI.Settings.SettingsManager.SettingsClosedAfterChangeLanguage -= OnLanguageChanged;
            listening = false;
        }
    }

    /// <summary>Lets the loader run only when the remote switch allows it for this launch.</summary>
    public sealed class CrossPromoLoaderNBOAndRemotes : ICrossPromoLoader
    {
        public const string OffLine = "Cross Promo dont started";
        private static readonly ILog Log = LogFactory.CreateFor<CrossPromoLoaderNBOAndRemotes>();
        private readonly ICrossPromoLoader loader;
        private readonly ICrossPromoRemote remote;
        private readonly Func<int> launchCount;

        public CrossPromoLoaderNBOAndRemotes(ICrossPromoLoader loader, ICrossPromoRemote remote, Func<int>? launchCount = null)
        {
            this.loader = loader;
            this.remote = remote;
            this.launchCount = launchCount ?? (static () => Tiko.ToolKit.Analytics.VtkSomeAnalytics.Instance?.GameLaunchCount ?? 0);
        }

        private bool IsOff => !CrossPromoRemote.IsOn(remote.RemoteValue, launchCount());

        public void ConfigureAndDownloadCrossPromoIcon()
        {
            remote.DownloadRemoteKey();
            if (IsOff)
            {
                Log.Debug(OffLine);
                return;
            }
            loader.ConfigureAndDownloadCrossPromoIcon();
        }

        public void Destroy()
        {
            if (IsOff)
            {
                Log.Debug(OffLine);
                return;
            }
            loader.Destroy();
        }
    }

    public interface ICrossPromoIconsFactory
    {
        bool Create(IReadOnlyList<SceneObject> parentForIcons, int crossPromoCount);
    }

    public sealed class CrossPromoIconsFactory : ICrossPromoIconsFactory
    {
        public const string IconPlace = "IconPlace";
        public const string TouchCtrl = "TOUCH_CTRL";
        public const float LocalPositionByZForIcons = -20f;
        private readonly Func<CrossManager?> manager;

        public CrossPromoIconsFactory() : this(static () => CrossManager.Instance) { }

        internal CrossPromoIconsFactory(Func<CrossManager?> manager) => this.manager = manager;

        /// <summary>The icon a place shows with <paramref name="n"/> icons; null when it stays empty.</summary>
        public static int? IconForPlace(int place, int n)
        {
            if (n <= 0 || place < 0) return null;
            if (n >= 4) return place % n;
            if (place < n) return place;
            if (place < 4) return null;
            if (n == 3) return (place - 1) % 3;
            int k = place - 4;
            return k % 3 < n ? k % 3 : null;
        }

        public bool Create(IReadOnlyList<SceneObject> parentForIcons, int crossPromoCount)
        {
            if (crossPromoCount <= 0 || manager() is not { } promotions) return false;
            for (int p = 0; p < parentForIcons.Count; p++)
            {
                var place = parentForIcons[p];
                if (IconForPlace(p, crossPromoCount) is not { } icon)
                {
                    place.SetActive(false);
                    continue;
                }
                var copy = promotions.GetIconCopyByIndex(icon);
                if (copy is null)
                {
                    place.SetActive(false);
                    continue;
                }
                copy.PositionForAnalytics = icon + 1;
                var holder = place.GetChildByName(IconPlace) ?? place;
                copy.SetParent(holder.Transform, Vector3.Zero, Vector3.One);
                copy.Transform.LocalPosition = new Vector3(0f, 0f, LocalPositionByZForIcons);
                place.SetActive(true);
            }
            return true;
        }
    }

    public interface ICrossPromoIconSpawner
    {
        Transform? ParentForCrossPromoIcons { get; set; }

        int CountIconsForCurrentLanguage { get; }

        bool CreateCrossPromo();

        void DisableAllPlaces();
    }

    public sealed class CrossPromoIconSpawner : ICrossPromoIconSpawner
    {
        private static readonly ILog Log = LogFactory.CreateFor<CrossPromoIconSpawner>();
        private readonly ICrossPromoIconsFactory factory;
        private readonly Func<CrossManager?> manager;

        public CrossPromoIconSpawner(ICrossPromoIconsFactory factory) : this(factory, static () => CrossManager.Instance) { }

        internal CrossPromoIconSpawner(ICrossPromoIconsFactory factory, Func<CrossManager?> manager)
        {
            this.factory = factory;
            this.manager = manager;
        }

        public Transform? ParentForCrossPromoIcons { get; set; }

        public int CountIconsForCurrentLanguage => manager() is { } m && m.IsAlive() ? m.CountIconsForCurrentLanguage() : 0;

        public void DisableAllPlaces()
        {
            if (ParentForCrossPromoIcons is not { } parent || !parent.SceneObject.IsAlive()) return;
            for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).SceneObject.SetActive(false);
        }

        /// <summary>Hides every place, then fills them; false when there is no icon or no place.</summary>
        public bool CreateCrossPromo()
        {
            DisableAllPlaces();
            if (ParentForCrossPromoIcons is not { } parent || !parent.SceneObject.IsAlive()) return false;
            var places = new List<SceneObject>();
            for (int i = 0; i < parent.ChildCount; i++) places.Add(parent.GetChild(i).SceneObject);
            int n = CountIconsForCurrentLanguage;
            Log.Debug("{0} promotion icon(s) for {1} place(s).", n, places.Count);
            if (n == 0 || places.Count == 0) return false;
            return factory.Create(places, n);
        }
    }

    /// <summary>On the parent of a scene's promotion places: hands its object to the spawner.</summary>
    public sealed class CrossPromoParentInitialize : Behaviour
    {
        private ICrossPromoIconSpawner? spawner;

        public void Construct(ICrossPromoIconSpawner spawner) => this.spawner = spawner;

        public void Initialize()
        {
            if (spawner is not null) spawner.ParentForCrossPromoIcons = Transform;
        }
    }

    /// <summary>On each promotion place: after a return from a pause, a place whose icon has gone is hidden.</summary>
    public sealed class CrossPromoIconContainer : Behaviour
    {
        public const int CheckFrames = 5;

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused) StartRoutine(CheckIcon());
        }

        private IEnumerator CheckIcon()
        {
            yield return new WaitFrames(CheckFrames);
            if (SceneObject.GetChildByName(CrossPromoIconsFactory.IconPlace) is { } holder && holder.Transform.ChildCount == 0) SceneObject.SetActive(false);
        }
    }

    public interface IUIReactionForCrossPromoState
    {
        void Subscribe();

        void Destroy();
    }

    /// <summary>A promotion opened hides the screen's buttons and blocks touches; its banner closed brings them back once no view is open.</summary>
    public sealed class UIReactionForCrossPromoState : IUIReactionForCrossPromoState
    {
        public const float UnlockSeconds = 1f;
        private readonly IRoutineRunner runner;
        private readonly Zoriri.UI.IUIBlockerService blocker;
        private readonly LegacyScripts.UI.NavigationButtons.INavigationButtonsState buttons;
        private bool subscribed;

        public UIReactionForCrossPromoState(IRoutineRunner runner, Zoriri.UI.IUIBlockerService blocker, LegacyScripts.UI.NavigationButtons.INavigationButtonsState buttons)
        {
            this.runner = runner;
            this.blocker = blocker;
            this.buttons = buttons;
        }

        public void Subscribe()
        {
            if (subscribed) return;
            subscribed = true;
            CrossManager.IconClicked += OnIconClicked;
            CrossManager.BannerClosed += OnBannerClosed;
        }

        public void Destroy()
        {
            if (!subscribed) return;
            subscribed = false;
            CrossManager.IconClicked -= OnIconClicked;
            CrossManager.BannerClosed -= OnBannerClosed;
        }

        private void OnIconClicked(string tag)
        {
            blocker.Lock();
            buttons.HideButtons();
            runner.StartRoutine(UnlockAfter());
        }

        private IEnumerator UnlockAfter()
        {
            yield return new WaitForSeconds(UnlockSeconds);
            blocker.Unlock();
        }

        private void OnBannerClosed() => runner.StartRoutine(ShowWhenNoViewIsOpen());

        private IEnumerator ShowWhenNoViewIsOpen()
        {
            while (CrossApp.State is { } app && app.isShowUIView) yield return null;
            blocker.Unlock();
            buttons.ShowButton();
        }
    }

    /// <summary>A placed promotion icon in the map's idle animations: its background clip, while it is on screen.</summary>
    public sealed class CrossIconAnimation : Behaviour, Pivra.Animation.IAnimation
    {
        private static readonly ILog Log = LogFactory.CreateFor<CrossIconAnimation>();
        private Renderer? iconBackgroundRenderer;
        private PromoAnimationBehaviour? promoAnimationController;

        public bool IsAnimate { get; private set; }

        public bool IsVisible
        {
            get
            {
                if (iconBackgroundRenderer.IsAlive()) return iconBackgroundRenderer!.IsVisible && iconBackgroundRenderer.SceneObject.ActiveInHierarchy;
                Log.Debug("CrossIconAnimation : " + SceneObject.Name + "iconBackgroundRenderer == null");
                return false;
            }
        }

        /// <summary>The icon is looked up when the map starts its animations, after the places were filled.</summary>
        public void SetDependencies()
        {
            iconBackgroundRenderer = Transform.ChildCount > 1 && Transform.GetChild(1).ChildCount > 0
                ? Transform.GetChild(1).GetChild(0).SceneObject.GetComponentInChildren<Renderer>(true)
                : null;
            promoAnimationController = SceneObject.GetComponentInChildren<PromoAnimationBehaviour>(true);
        }

        public void Animate()
        {
            if (!promoAnimationController.IsAlive())
            {
                Log.Debug("CrossIconAnimation : " + SceneObject.Name + "promoAnimationController == null");
                return;
            }
            IsAnimate = true;
            promoAnimationController!.PlayBackgroundClipAsync(() => IsAnimate = false);
        }
    }

    public static class SecondShellCrossPromoInject
    {
        /// <summary>The second shell's promotion services, over the manager that the toolkit's installer binds for both shells.</summary>
        public static DiContainer BindSecondShellCrossPromo(this DiContainer container)
        {
            ArgumentNullException.ThrowIfNull(container);
            container.Bind<ICrossPromoRemote>().FromMethod(_ => new CrossPromoRemote()).AsSingle();
            container.Bind<ICrossPromoIconsFactory>().To<CrossPromoIconsFactory>().AsSingle();
            container.Bind<ICrossPromoIconSpawner>().To<CrossPromoIconSpawner>().AsSingle();
            container.Bind<ICrossPromoLoader>().FromMethod(c => new CrossPromoLoaderNBOAndRemotes(
                new CrossPromoLoader(c.Container.Resolve<ICrossPromoIconSpawner>(), c.Container.Resolve<CrossManager>()), c.Container.Resolve<ICrossPromoRemote>())).AsSingle();
            container.Bind<IUIReactionForCrossPromoState>().To<UIReactionForCrossPromoState>().AsSingle();
            return container;
        }
    }
}
