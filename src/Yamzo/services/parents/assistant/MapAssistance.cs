// The map assistant of the second edition: once the map state signals the start, the character
// comes into view with its sound, greets the child (first launch, a later launch, back from a
// game), chatters after 15 s without a touch, giggles when touched and falls silent when a game
// is tapped. The remote settings switch it on or off; the character drawn is the kind the
// settings name (a carrot or a cat), the same kind the analytics report.
using System;
using System.Collections;
using System.Numerics;
using Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code;
using Engine;
using Engine.Injection;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.KidsAssistanceMap.Code.Analytics;
using LegacyScripts.Map.Services;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.State;
using AssistanceSender = Common.Scripts.Modules.KidsAssistance.Code.Analytics.AnalyticsSender;
using RemoteAssistanceType = Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code.Enums.AssistanceType;

namespace LegacyScripts.KidsAssistanceMap.Code
{
    /// <summary>Map events; a lower value is more urgent.</summary>
    public enum MapEvent
    {
        /// <summary>
        /// EventReaction.PlayAnimationForEvent compares these numbers, so their order decides what
        /// is heard. A touch (14) cuts idle chatter (16) short but is dropped while a greeting (2,
        /// 6 or 10) plays. A new event needs a number that fits its urgency and a table in
        /// EventReaction, or nothing plays for it.
        /// </summary>
        TapOnMiniGame = 1,
        FirstLaunch = 2,
        NextLaunch = 6,
        BackToMapAfterGame = 10,
        AssistanceTouch = 14,
        Idle = 16,
        /// <summary>
        /// The largest int, so each real event is more urgent than it. It marks that nothing plays
        /// and has no reaction table.
        /// </summary>
        None = int.MaxValue,
    }

    public interface IMapKidsAssistanceService
    {
        void Initialize();
    }

    public interface IKidAssistanceMapFeatureStart
    {
        event Action? FeatureStart;
        void DispatchFeatureStart();
    }

    public interface IKidsAssistanceGameLoadObserver
    {
        event Action? GameTouched;
        void Subscribe();
    }

    public interface IFeatureIdleTimer
    {
        event Action? TimerFinish;
        /// <summary>
        /// CallMapEvent turns this off when an event is raised, and EventReaction turns it on again
        /// when a reaction has ended, so silence is not counted while the character talks.
        /// </summary>
        bool Enable { get; set; }
        void RefreshTimer();
        /// <summary>
        /// Raised by a touch while the timer is not counting; EventReaction answers it by ending
        /// idle chatter.
        /// </summary>
        event Action? TimerForceReset;
    }

    public interface IFeatureState
    {
        bool EnableFeature { get; }
    }

    public interface IInputService
    {
        bool HasTouch();
    }

    public interface IVoiceActing
    {
        /// <summary>
        /// Returns the clip's length in seconds, which the caller uses as its waiting time, or 0
        /// when there is nothing to play.
        /// </summary>
        float LocalizedPlay(string clipName);
        float Play(string clipName);
        void Stop();
    }

    public interface IAssistanceFactory
    {
        SceneObject InstantiateAssistance(SceneObject container, RemoteAssistanceType mapDataAssistanceType, Vector3 assistanceLocalPosition);
        SceneObject InstantiateAssistanceContainer();
    }

    public sealed class KidAssistanceMapFeatureStart : IKidAssistanceMapFeatureStart
    {
        public event Action? FeatureStart;

        /// <summary>
        /// The signal is not remembered: a dispatch before MapKidsAssistanceService.Initialize has
        /// attached its handler starts nothing.
        /// </summary>
        public void DispatchFeatureStart() => FeatureStart?.Invoke();
    }

    /// <summary>Creates the character on the map when the assistant is on, and starts it on the map state's signal.</summary>
    public sealed class MapKidsAssistanceService : IMapKidsAssistanceService, IDisposable
    {
        public const string Appearance = "cat_appearance_full";
        public static readonly Vector3 AssistanceLocalPosition = new(263f, 654f, -101f);

        private readonly IAssistanceFactory assistanceFactory;
        private readonly AssistanceRemote assistanceRemote;
        private readonly MapKidsAssistanceEvents assistanceEvents;
        private readonly IRoutineRunner routineRunner;
        private readonly IVoiceActing voiceActing;
        private readonly IKidAssistanceMapFeatureStart kidAssistanceMapFeatureStart;
        private readonly IFeatureIdleTimer featureIdleTimer;
        private SceneObject? assistance;
        private KidsAssistanceMapAnimator? animator;
        private EventReaction? eventReaction;
        private bool subscribed;

        public MapKidsAssistanceService(IAssistanceFactory assistanceFactory, AssistanceRemote assistanceRemote, MapKidsAssistanceEvents assistanceEvents,
            IRoutineRunner routineRunner, IVoiceActing voiceActing, IKidAssistanceMapFeatureStart kidAssistanceMapFeatureStart, IFeatureIdleTimer featureIdleTimer)
        {
            this.assistanceFactory = assistanceFactory;
            this.assistanceRemote = assistanceRemote;
            this.assistanceEvents = assistanceEvents;
            this.routineRunner = routineRunner;
            this.voiceActing = voiceActing;
            this.kidAssistanceMapFeatureStart = kidAssistanceMapFeatureStart;
            this.featureIdleTimer = featureIdleTimer;
        }

        public bool IsAssistanceEnable => assistanceRemote.MapData.EnableAssistant;

        public SceneObject? Assistance => assistance;

        public EventReaction? EventReaction => eventReaction;

        /// <summary>
        /// Must run before the start signal is dispatched. It does nothing when the settings switch
        /// the assistant off or when it has already run, so Assistance and EventReaction stay null
        /// in the first case and no second character is made in the other.
        /// </summary>
        public void Initialize()
        {
            if (!IsAssistanceEnable || subscribed) return;
            var container = assistanceFactory.InstantiateAssistanceContainer();
            assistance = assistanceFactory.InstantiateAssistance(container, assistanceRemote.MapData.AssistantType, AssistanceLocalPosition);
            animator = assistance.GetComponent<KidsAssistanceMapAnimator>();
            // Built by hand, not by the injection container, because it needs the animator of the
            // character made just above.
            eventReaction = new EventReaction(assistanceEvents, animator, routineRunner, voiceActing, featureIdleTimer);
            kidAssistanceMapFeatureStart.FeatureStart += OnFeatureStart;
            subscribed = true;
        }

        private void OnFeatureStart() => routineRunner.StartRoutine(CreateFeature());

        /// <summary>
        /// The order of steps matters here: the event sources are attached first, then the
        /// character appears with its sound, and only after that do reactions, greeting and idle
        /// timer begin.
        /// </summary>
        private IEnumerator CreateFeature()
        {
            assistanceEvents.SubscribeToEvents();
            // Started as a routine of its own, not yielded, so that the appearance sound begins
            // alongside the animation and does not wait for it.
            if (animator.IsAlive()) routineRunner.StartRoutine(animator!.PlayAppear());
            // The cast drops the fraction: a clip of 2.7 s delays the greeting by 2 s, while one
            // shorter than a second, or a missing clip with length 0, does not delay it at all.
            int wait = (int)voiceActing.Play(Appearance);
            if (wait > 0) yield return new WaitForSeconds(wait);
            // Reactions listen only from here, so a tap during the wait above plays nothing. It
            // has to come before Initialize, which raises the greeting at once: without a listener
            // the greeting would be counted as a launch but not heard.
            eventReaction?.Subscribe();
            assistanceEvents.Initialize();
            // Comes last because raising the greeting passes through CallMapEvent, which switches
            // the timer off. If the timer runs out during a greeting, the idle event is dropped as
            // less urgent.
            featureIdleTimer.Enable = true;
        }

        public void Dispose()
        {
            if (subscribed) kidAssistanceMapFeatureStart.FeatureStart -= OnFeatureStart;
            subscribed = false;
        }
    }

    /// <summary>Tells the assistant when the child taps a game icon (only while the assistant is on).</summary>
    public sealed class KidsAssistanceGameLoadObserver : IKidsAssistanceGameLoadObserver
    {
        private readonly AssistanceRemote assistanceRemote;
        private readonly MapIconsContainer mapIconsContainer;

        public KidsAssistanceGameLoadObserver(AssistanceRemote assistanceRemote, MapIconsContainer mapIconsContainer)
        {
            this.assistanceRemote = assistanceRemote;
            this.mapIconsContainer = mapIconsContainer;
        }

        public event Action? GameTouched;

        /// <summary>
        /// Covers the icons present at the time of the call, and skips those that are gone or have
        /// no touch button. Call it once for a container, since each call attaches the handler
        /// again.
        /// </summary>
        public void Subscribe()
        {
            if (!assistanceRemote.MapData.EnableAssistant || !mapIconsContainer.IsAlive()) return;
            foreach (var icon in mapIconsContainer.IconContainers)
                if (icon.IsAlive() && icon.ButtonTouch is { } touch) touch.Touched += OnGameLoad;
        }

        private void OnGameLoad() => GameTouched?.Invoke();
    }

    /// <summary>The assistant may talk while no view is open, the settings are shut and no promotion banner shows.</summary>
    public sealed class FeatureState : IFeatureState, IDisposable
    {
        private readonly AppState appState;
        /// <summary>
        /// One flag serves both the settings and the banners and holds whatever the latest signal
        /// said.
        /// </summary>
        private bool enable = true;

        public FeatureState(AppState appState)
        {
            this.appState = appState;
            // These events are static and outlive the map scene, so each handler attached here
            // needs its counterpart in Dispose; otherwise the publishers would keep this object
            // alive and go on calling it.
            global::Pivra.UI.Settings.SettingsManager.SettingsOpened += Disable;
            global::Pivra.UI.Settings.SettingsManager.SettingsClosed += Enable;
            Tiko.CrossPromotion.CrossManager.BannerOpened += DisableByBanner;
            Tiko.CrossPromotion.CrossManager.BannerClosed += Enable;
        }

        public bool EnableFeature => EnableByAppState && enable;

        public bool EnableByAppState
        {
            get
            {
                // Each child of the UI container counts as an open view. When the app state or its
                // container does not exist, nothing can be open and the answer is true.
                var ui = appState.IsAlive() ? appState.uiContainer : null;
                return !ui.IsAlive() || ui!.Transform.ChildCount == 0;
            }
        }

        private void Disable() => enable = false;

        private void DisableByBanner(string _) => enable = false;

        private void Enable() => enable = true;

        public void Dispose()
        {
            global::Pivra.UI.Settings.SettingsManager.SettingsOpened -= Disable;
            global::Pivra.UI.Settings.SettingsManager.SettingsClosed -= Enable;
            Tiko.CrossPromotion.CrossManager.BannerOpened -= DisableByBanner;
            Tiko.CrossPromotion.CrossManager.BannerClosed -= Enable;
        }
    }

    /// <summary>Counts 15 s without a touch while enabled and the feature may run; a touch otherwise asks to force a reset.</summary>
    public sealed class FeatureIdleTimer : IFeatureIdleTimer, ITickable
    {
        public const float FullTimer = 15f;

        private readonly IFeatureState featureState;
        private readonly IInputService inputService;
        private float timer = FullTimer;

        public FeatureIdleTimer(IFeatureState featureState, IInputService inputService)
        {
            this.featureState = featureState;
            this.inputService = inputService;
        }

        public event Action? TimerFinish;
        public event Action? TimerForceReset;

        public bool Enable { get; set; }

        public float Remaining => timer;

        public void RefreshTimer() => timer = FullTimer;

        public void Tick() => Tick(Time.DeltaTime);

        /// <summary>
        /// Works in two modes. While the timer is enabled and the feature may run, it counts down
        /// silence; otherwise the remaining time stands still and a touch is passed on as
        /// TimerForceReset, which is how a tap during idle chatter silences it.
        /// </summary>
        public void Tick(float deltaTime)
        {
            if (featureState.EnableFeature && Enable)
            {
                if (inputService.HasTouch())
                {
                    timer = FullTimer;
                    return;
                }
                // With frames of 0.5 s the 30th one without a touch brings 15 to 0 and fires. A
                // single long frame of 20 s fires once too, and the 5 s beyond zero are dropped.
                timer -= deltaTime;
                if (timer > 0f) return;
                // Refilled before the event goes out, so that handlers already see a full timer
                // and the next countdown does not start from a spent one.
                timer = FullTimer;
                TimerFinish?.Invoke();
                return;
            }
            if (!inputService.HasTouch()) return;
            timer = FullTimer;
            TimerForceReset?.Invoke();
        }
    }

    /// <summary>A finger on the screen (the desktop's mouse counts as one).</summary>
    public sealed class MobileInput : IInputService
    {
        /// <summary>
        /// True in each frame for as long as a finger stays down, so holding the screen keeps the
        /// idle timer full.
        /// </summary>
        public bool HasTouch() => Input.TouchCount > 0;
    }

    /// <summary>Inside the authoring environment a mouse press in this frame is a touch too.</summary>
    public sealed class InputDecorator : IInputService
    {
        private readonly IInputService inner;

        public InputDecorator(IInputService inner) => this.inner = inner;

        /// <summary>
        /// In the editor the inner input is not asked at all, and only the frame of the press
        /// counts: a button held down does not keep the idle timer full as a resting finger does.
        /// </summary>
        public bool HasTouch() => Application.IsEditor
            ? Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)
            : inner.HasTouch();
    }

    /// <summary>Plays the map assistant's clips; the localized ones from the interface language's folder.</summary>
    public sealed class VoiceActing : IVoiceActing
    {
        private readonly AppState appState;
        /// <summary>
        /// Set by LocalizedPlay alone, so Stop ends a spoken phrase but leaves the appearance
        /// sound, started through Play, running.
        /// </summary>
        private AudioClip? audioClip;

        public VoiceActing(AppState appState) => this.appState = appState;

        private string Language => appState.currentLangStr ?? "";

        public float LocalizedPlay(string clipName)
        {
            // The path is the language string, a slash and the clip name. An empty name stores
            // null, which also makes a following Stop do nothing.
            audioClip = string.IsNullOrEmpty(clipName) ? null : Zoriri.SoundLoader.SoundLoader.GetAudioClip(Language + "/" + clipName);
            return PlayClip(audioClip);
        }

        public float Play(string clipName) => PlayClip(string.IsNullOrEmpty(clipName) ? null : Zoriri.SoundLoader.SoundLoader.GetAudioClip(clipName));

        private static float PlayClip(AudioClip? clip)
        {
            // Length 0 tells the callers that nothing sounds: CreateFeature then skips its wait,
            // and a reaction skips its animation.
            if (clip is null) return 0f;
            Audio.PlaySound(clip, 1f, 1f, false, false, 0f, Audio.GroupNameSound);
            return clip.Length;
        }

        public void Stop()
        {
            // The clip is kept after it has finished, so the lookup may find no playing sound;
            // then there is nothing to end.
            if (audioClip is not null && Audio.FindSound(audioClip) is { } sound) sound.Destroy(0f);
        }
    }

    /// <summary>Makes the map's assistant container and the character of the kind the settings name.</summary>
    public sealed class AssistanceFactory : IAssistanceFactory
    {
        /// <summary>
        /// Also the fallback of PrefabPathOf when the settings hold a number that is no member of
        /// the enum: its text would be the bare number, and a path such as "99AssistanceControl"
        /// would lead to no template.
        /// </summary>
        public const string AssistancePrefabPath = "CarrotAssistanceControl";
        public const string ContainerPrefabPath = "MapAssistanceContainer";
        /// <summary>
        /// The path is built from the enum member's name plus this suffix, so renaming a member
        /// means renaming its template as well.
        /// </summary>
        public const string PrefabSuffix = "AssistanceControl";

        private readonly IAssetProvider assetProvider;
        private readonly DiContainer container;

        public AssistanceFactory(IAssetProvider assetProvider, DiContainer container)
        {
            this.assetProvider = assetProvider;
            this.container = container;
        }

        /// <summary>The template of a kind: "CarrotAssistanceControl" or "CatAssistanceControl".</summary>
        public static string PrefabPathOf(RemoteAssistanceType kind) => Enum.IsDefined(kind) ? kind + PrefabSuffix : AssistancePrefabPath;

        public SceneObject InstantiateAssistance(SceneObject container, RemoteAssistanceType mapDataAssistanceType, Vector3 assistanceLocalPosition)
        {
            string path = PrefabPathOf(mapDataAssistanceType);
            // A missing template stops the setup here with its name in the message, before a null
            // could reach the instantiation.
            var template = assetProvider.Load<SceneObject>(path) ?? throw new InvalidOperationException($"The template \"{path}\" is missing.");
            var made = this.container.InstantiatePrefab(template, container.Transform);
            // Set after the character has its parent, because the position is relative to the
            // container. The qualified name above is needed since the scene object parameter hides
            // the injection container's field.
            made.Transform.LocalPosition = assistanceLocalPosition;
            return made;
        }

        public SceneObject InstantiateAssistanceContainer()
        {
            var template = assetProvider.Load<SceneObject>(ContainerPrefabPath)
                ?? throw new InvalidOperationException($"The template \"{ContainerPrefabPath}\" is missing.");
            return container.InstantiatePrefab(template);
        }
    }

    /// <summary>On the character: a tap tells the dispatcher.</summary>
    public sealed class KidsAssistanceTouchChecker : Behaviour
    {
        private MapKidsAssistanceEvents? events;

        public void Construct(MapKidsAssistanceEvents events) => this.events = events;

        /// <summary>
        /// Until Construct has handed over the dispatcher, a tap is ignored.
        /// </summary>
        public void OnMouseUpAsButtonMT() => events?.OnTapToAssistance();
    }

    /// <summary>Raises the map events: the launch greeting once a map scene, touches, game taps and the idle timer.</summary>
    public sealed class MapKidsAssistanceEvents
    {
        /// <summary>
        /// The key under which the count is stored on the device. Changing its text, spelling
        /// included, would reset the count to 0 and greet returning children as on a first launch.
        /// </summary>
        public const string FirsLaunch = "MapKidsAssistanceEvents.FirsLaunch";

        private readonly ISceneInfo sceneInfo;
        private readonly IFeatureIdleTimer featureIdleTimer;
        private readonly IKidsAssistanceGameLoadObserver kidsAssistanceGameLoadObserver;
        private readonly AnalyticsService analyticsService;
        private bool initialized;
        private bool subscribed;

        public MapKidsAssistanceEvents(ISceneInfo sceneInfo, IFeatureIdleTimer featureIdleTimer, IKidsAssistanceGameLoadObserver kidsAssistanceGameLoadObserver,
            AnalyticsService analyticsService)
        {
            this.sceneInfo = sceneInfo;
            this.featureIdleTimer = featureIdleTimer;
            this.kidsAssistanceGameLoadObserver = kidsAssistanceGameLoadObserver;
            this.analyticsService = analyticsService;
        }

        public event Action<MapEvent>? MapEvent;

        public int AssistanceLaunches
        {
            get => Zoriri.PlayerPrefs.GetInt(FirsLaunch, 0);
            set
            {
                // Saved at once, so the count survives even if the app is closed right after the
                // greeting.
                Zoriri.PlayerPrefs.SetInt(FirsLaunch, value);
                Zoriri.PlayerPrefs.Save();
            }
        }

        public void SubscribeToEvents()
        {
            // Keeps a second start signal from attaching the handlers twice, which would raise
            // each idle and game tap event double.
            if (subscribed) return;
            subscribed = true;
            featureIdleTimer.TimerFinish += FeatureIdleTimerOnTimerFinish;
            kidsAssistanceGameLoadObserver.GameTouched += OnGameTouched;
        }

        public void Initialize()
        {
            // The greeting, the launch count and the "shown" report happen once for each instance,
            // however often this is called.
            if (initialized) return;
            CallLunchEvent();
            analyticsService.SendCharacterShow();
            initialized = true;
        }

        public void CallMapEvent(MapEvent mapEvent)
        {
            // Switched off before the event is raised: a listener may end its reaction at once and
            // turn the timer on again, and switching it off afterwards would undo that. An event
            // that is dropped leaves the timer off until the running reaction ends.
            featureIdleTimer.Enable = false;
            MapEvent?.Invoke(mapEvent);
        }

        public void CallLunchEvent()
        {
            // Coming back from a game is checked first and wins whatever the count. With a stored
            // 0 and no game before, the result is FirstLaunch and 1 is stored; the next start
            // gives NextLaunch and stores 2. The enum is written as Code.MapEvent because the
            // event of the same name hides it here.
            var launch = IsPreviousSceneGame() ? Code.MapEvent.BackToMapAfterGame
                : AssistanceLaunches != 0 ? Code.MapEvent.NextLaunch
                : Code.MapEvent.FirstLaunch;
            CallMapEvent(launch);
            // Raised only after the choice above, which needs the old value: counting first would
            // make FirstLaunch unreachable. Returns from a game are counted too.
            AssistanceLaunches += 1;
        }

        public void OnTapToAssistance()
        {
            CallMapEvent(Code.MapEvent.AssistanceTouch);
            // Reported for each tap on the character, even when a more urgent reaction is playing
            // and the giggle is dropped.
            analyticsService.SendAnimation();
        }

        public void OnTouchAssistance() => OnTapToAssistance();

        public void OnGameTouched() => CallMapEvent(Code.MapEvent.TapOnMiniGame);

        public void FeatureIdleTimerOnTimerFinish() => CallMapEvent(Code.MapEvent.Idle);

        public bool IsPreviousSceneGame() => sceneInfo.IsPreviouslySceneGame;
    }

    /// <summary>The map module, built anew with each map scene's container.</summary>
    public sealed class MapKidsAssistanceInstaller : ComponentInstaller
    {
        public override void InstallBindings()
        {
            // Single instances matter: the service, the dispatcher and EventReaction must share
            // one idle timer and one dispatcher, or switching the timer off in one would not reach
            // the others.
            Container.BindInterfacesAndSelfTo<MapKidsAssistanceService>().AsSingle();
            Container.Bind<IAssistanceFactory>().To<AssistanceFactory>().AsSingle();
            Container.BindInterfacesAndSelfTo<MapKidsAssistanceEvents>().AsSingle();
            Container.BindInterfacesAndSelfTo<AnalyticsService>().AsSingle();
            Container.Bind<IVoiceActing>().To<VoiceActing>().AsSingle();
            Container.Bind<IInputService>().To<MobileInput>().AsSingle();
            // Wraps the binding made just above, so it has to stay after it.
            Container.Decorate<IInputService>().With<InputDecorator>();
            // Binding the interfaces as well exposes ITickable, through which the timer gets its
            // frames; in the same way FeatureState is exposed as IDisposable.
            Container.BindInterfacesAndSelfTo<FeatureIdleTimer>().AsSingle();
            Container.BindInterfacesAndSelfTo<FeatureState>().AsSingle();
            Container.Bind<AssistanceSender>().AsSingle();
            // An observer bound beforehand is kept, so another installer can supply its own.
            if (!Container.HasBinding<IKidsAssistanceGameLoadObserver>())
                Container.Bind<IKidsAssistanceGameLoadObserver>().To<KidsAssistanceGameLoadObserver>().AsSingle();
        }
    }
}

namespace LegacyScripts.KidsAssistanceMap.Code.Analytics
{
    /// <summary>The map assistant's analytics: shown on the map, and touched.</summary>
    public sealed class AnalyticsService
    {
        public const string MapSource = "Map";
        public const string ActionAnimation = "Animation";

        private readonly AssistanceSender analyticsSender;
        private readonly AssistanceRemote assistanceRemote;

        public AnalyticsService(AssistanceSender analyticsSender, AssistanceRemote assistanceRemote)
        {
            this.analyticsSender = analyticsSender;
            this.assistanceRemote = assistanceRemote;
        }

        /// <summary>
        /// Read from the settings at each report, as the enum member's name.
        /// </summary>
        private string Kind => assistanceRemote.MapData.AssistantType.ToString();

        public void SendCharacterShow() => analyticsSender.OnAssistanceOpened(MapSource, Kind);

        public void SendAnimation() => analyticsSender.OnAssistanceClickedOnMap(MapSource, Kind, ActionAnimation);
    }
}
