// The second edition's one set of navigation buttons (settings, back, next game, replay), made
// once at start-up under the application object and kept in front of whichever main camera is
// on (positions in units of a 1364-high screen). The service shows the set of the current scene
// kind, hides it while windows are open, turns presses into scene changes and plays the
// end-of-game layout: replay and next move to the middle and grow, and after the delay the next
// button taps itself (the next game starts without the child's help). One press locks the set, and so
// does a game chosen in the transfer menu, which also cancels the automatic next game.
// The button set comes from the platform's container asset; the desktop has its own.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Tweening;
using LegacyScripts.Infrastructure.AssetProvider;
using LegacyScripts.Infrastructure.SceneInfo.Enums;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.Infrastructure.SceneLoader.Services;
using LegacyScripts.Lifecycle;
using LegacyScripts.Map.Services;
using global::Pivra.UI;
using global::Pivra.UI.Settings;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.Gui.UI;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Debriefing;
using BackButtonHold = Zoriri.Infrastructure.SceneInfo.BackButtonHold;
using Zoriri.Infrastructure.MiniGameLaucnh;
using IApplicationSceneLoad = Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad;
using Zoriri.UI;

namespace LegacyScripts.UI.NavigationButtons
{
    public enum NavigationButtonType { Settings = 0, Back = 1, NextGame = 2, Reload = 3, Exit = 5 }

    public sealed class NavigationButtonContainer : SettingsAsset
    {
        public List<NavigationButtonType> StartButtons = new();
        public List<NavigationButtonType> MapButtons = new();
        public List<NavigationButtonType> GameButtons = new();
    }

    public sealed class UIPrefabs : SettingsAsset
    {
        public SceneObject? NavigationButtonsManager;
        public SceneObject? SettingsMenu;
    }

    /// <summary>Keeps a persistent interface object in front of the main camera, scaled with its size (682 is scale 1).</summary>
    public sealed class FollowMainCamera : Behaviour
    {
        public float depth = 10f;

        protected override void LateUpdate()
        {
            var camera = Camera.Main;
            if (!camera.IsAlive()) return;
            float s = camera!.OrthographicSize / NavigationButtons.BaseCameraSize;
            Transform.Position = camera.Transform.Position + new Vector3(0f, 0f, depth);
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>On the navigation-buttons object: every button by its kind, kept in front of the main camera.</summary>
    public sealed class NavigationButtons : Behaviour
    {
        public const float BaseCameraSize = 682f;
        public List<NavigationButton> List = new();
        private readonly Dictionary<NavigationButtonType, NavigationButton> buttons = new();
        private static NavigationButtons? current;

        static NavigationButtons() => EngineLoop.AddResetAction(static () => current = null);

        /// <summary>The shell's one set of navigation buttons while it exists.</summary>
        public static NavigationButtons? Current => current.IsAlive() ? current : null;

        protected override void Awake() => current = this;

        protected override void OnDestroy()
        {
            if (ReferenceEquals(current, this)) current = null;
        }

        public IReadOnlyDictionary<NavigationButtonType, NavigationButton> Buttons
        {
            get
            {
                if (buttons.Count != List.Count)
                    foreach (var b in List)
                        if (b.IsAlive()) buttons[b.kind] = b;
                return buttons;
            }
        }

    }

    /// <summary>
    /// On a game's own end buttons (back, replay, next): where the shell's navigation buttons stand in
    /// their place, these go when the scene wakes, so the child sees one back button and the back key
    /// leaves the game once.
    /// </summary>
    public sealed class YieldToNavigationButtons : Behaviour
    {
        public List<SceneObject?> objects = new();

        protected override void Awake()
        {
            if (NavigationButtons.Current is null) return;
            foreach (var o in objects)
                if (o.IsAlive())
                {
                    // Off at once (no tap reaches it this frame), gone at the frame's end.
                    o!.SetActive(false);
                    Destroy(o);
                }
            objects.Clear();
        }
    }

    public class NavigationButton : global::Pivra.UI.UIButton
    {
        public const float AnimationDuration = 0.3f;
        public const float HiddenY = 250f;
        public const float ShownY = -45f;
        public const string UiButtonPressedEvent = "Roror/UiButtonPressed";

        public NavigationButtonType kind;
        /// <summary>The anchored position: x from the left edge when positive, from the right edge when negative; y from the top.</summary>
        public Vector2 anchoredPosition = new(100f, HiddenY);

        public static float Aspect => Camera.Main is { } c && c.IsAlive() ? c.Aspect : 16f / 9f;

        public static float CalculateIPhoneAwarePositionX() => Aspect > 2f ? 200f : 100f;

        public static float GetFloatSign(float x) => x >= 0f ? 1f : -1f;

        /// <summary>The local position of an anchored position in the set's space.</summary>
        public static Vector3 Place(Vector2 anchored)
        {
            float half = NavigationButtons.BaseCameraSize;
            float halfWidth = half * Aspect;
            float x = anchored.X >= 0f ? -halfWidth + anchored.X : halfWidth + anchored.X;
            return new Vector3(x, half + anchored.Y, 0f);
        }

        private bool anchored = true;
        private float placedAspect;

        public Vector2 AnchoredPosition
        {
            get => anchoredPosition;
            set
            {
                anchoredPosition = value;
                anchored = true;
                placedAspect = Aspect;
                Transform.LocalPosition = Place(value);
            }
        }

        /// <summary>The button is moved by its local position (to the middle), no longer from the screen's edges.</summary>
        protected void LeaveAnchor() => anchored = false;

        // The screen's shape changes under a shown button (the banner's band comes or goes with the camera's view):
        // it keeps its place from the edges rather than drifting off the screen.
        protected override void LateUpdate()
        {
            if (anchored && Aspect != placedAspect) AnchoredPosition = anchoredPosition;
        }

        protected void Kill()
        {
            YamzoOneExtension.DoKillAllTweens(SceneObject);
            Engine.Tweening.Tween.Kill(Transform);
        }

        private Tween SlideTo(float y) => Engine.Tweening.Tween.To(this, static b => b.anchoredPosition.Y,
            static (b, v) => b.AnchoredPosition = new Vector2(b.anchoredPosition.X, v), y, AnimationDuration).SetTarget(Transform);

        public override void DoShow()
        {
            Kill();
            SetStartPosition();
            SlideTo(ShownY);
        }

        public override void DoHide()
        {
            Kill();
            SlideTo(HiddenY);
        }

        public virtual void SetStartPosition() =>
            AnchoredPosition = new Vector2(GetFloatSign(anchoredPosition.X) * CalculateIPhoneAwarePositionX(), HiddenY);
    }

    /// <summary>
    /// Back: on the map a tap leads to the start screen; in a game the button must be held while its ring fills (the
    /// first edition's hold), so a small child's chance tap does not end the game. The back key leaves a game at once.
    /// </summary>
    public sealed class NavigationButtonBack : NavigationButton
    {
        private INavigationButtonsService? service;
        private ISceneInfo? sceneInfo;
        private BackButtonHold? hold;
        private bool pressBeganInGame;

        public void Construct(INavigationButtonsService service, ISceneInfo sceneInfo)
        {
            this.service = service;
            this.sceneInfo = sceneInfo;
        }

        private bool InGame => sceneInfo is { IsGameScene: true };

        public override void DoAwake()
        {
            hold = GetComponent<BackButtonHold>();
            if (hold is null) return;
            hold.leave = Leave;
            hold.canHold = () => InGame && !ButtonTouched;
            // This button's own frame watches the key, with the lock and the scene kind.
            hold.backKey = false;
        }

        /// <summary>How full the hold's ring is, 0 to 1.</summary>
        public float HoldProgress => hold?.Progress ?? 0f;

        public override void OnTouch()
        {
            // Without the hold on the button a tap is all there is. A press begun in a game is the hold's alone: the
            // finger still on the button when the map has come must not lift into a tap that leaves the map too.
            if (hold is null || (!InGame && !pressBeganInGame)) Leave();
        }

        private void Leave()
        {
            service?.OnBackButtonPressed();
            FsmComponent.BroadcastEvent(UiButtonPressedEvent);
        }

        // The back button bounces from its first scale, even while another tween moves it.
        public override void OnMouseDownUI()
        {
            pressBeganInGame = InGame;
            Engine.Tweening.Tween.To(Transform, TweenProperties.LocalScale, InitialScale - new Vector3(BounceModificator), AnimationDuration).SetTarget(SceneObject);
        }

        public override void OnMouseUpUI() =>
            Engine.Tweening.Tween.To(Transform, TweenProperties.LocalScale, InitialScale, AnimationDuration).SetTarget(SceneObject);

        protected override void Update()
        {
            if (Input.GetKeyUp(KeyCode.Escape) && !ButtonTouched && InGame) Leave();
        }
    }

    public sealed class NavigationButtonSettings : NavigationButton
    {
        private INavigationButtonsService? service;

        public void Construct(INavigationButtonsService service) => this.service = service;

        public override void DoAwake() => DoHide();

        public override void OnTouch() => service?.OnSettingsButtonPressed();
    }

    /// <summary>The next-game and replay buttons: they grow and move to the middle at the end of a game.</summary>
    public abstract class NavigationButtonEndGame : NavigationButton
    {
        public Vector3 positionEndGame;
        public Vector3 positionEndGameTransferMenu;
        protected INavigationButtonsService? service;
        protected Vector3 smallScale;
        protected Vector3 bigScale;
        private Action<Scene, LoadSceneMode>? onLoaded;

        public void Construct(INavigationButtonsService service)
        {
            this.service = service;
            onLoaded ??= (_, _) => bigScale = Vector3.Zero;
            SceneManager.SceneLoaded -= onLoaded;
            SceneManager.SceneLoaded += onLoaded;
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (onLoaded is not null) SceneManager.SceneLoaded -= onLoaded;
        }

        public override void DoStart()
        {
            base.DoStart();
            smallScale = OriginalScale;
        }

        public override void OnMouseDownUI()
        {
            OriginalScale = Same(bigScale, Vector3.Zero) ? smallScale : bigScale;
            base.OnMouseDownUI();
        }

        public override void DoHide()
        {
            base.DoHide();
            MorphOvalShape();
        }

        /// <summary>The tab that hangs from the top edge.</summary>
        public static readonly Vector2 OvalSize = new(180f, 280f), OvalPivot = new(0.5f, 0.5f);
        /// <summary>The disc of the end-of-game layout, its middle a little below the button's origin.</summary>
        public static readonly Vector2 RoundSize = new(180f, 180f), RoundPivot = new(0.5f, 0.65f);
        public const float RoundScale = 1.6f;

        public void MorphOvalShape()
        {
            YamzoOneExtension.DoKillAllTweens(SceneObject);
            Engine.Tweening.Tween.To(Transform, TweenProperties.LocalScale, InitialScale, AnimationDuration).SetTarget(SceneObject);
            // The shapes' own tweens go too, or a round morph still running would fight this one.
            MorphShapes(OvalSize, OvalPivot, killRunning: true);
        }

        public void MorphRoundShape()
        {
            Engine.Tweening.Tween.To(Transform, TweenProperties.LocalScale, new Vector3(RoundScale), AnimationDuration).SetTarget(SceneObject);
            MorphShapes(RoundSize, RoundPivot, killRunning: false);
        }

        private void MorphShapes(Vector2 size, Vector2 pivot, bool killRunning)
        {
            foreach (var mesh in SceneObject.GetComponentsInChildren<RoundRectMesh>())
            {
                if (killRunning) Engine.Tweening.Tween.Kill(mesh);
                Engine.Tweening.Tween.To(mesh, static m => m.size, static (m, v) => m.size = v, size, AnimationDuration);
                Engine.Tweening.Tween.To(mesh, static m => m.pivot, static (m, v) => m.pivot = v, pivot, AnimationDuration);
            }
        }

        protected IEnumerator MoveToCenter(Vector3 target)
        {
            MorphRoundShape();
            LeaveAnchor();
            var move = Engine.Tweening.Tween.To(Transform, TweenProperties.LocalPosition, target, 0.5f);
            while (move.IsPlaying) yield return null;
            if (Same(bigScale, Vector3.Zero))
            {
                base.DoStart();
                bigScale = OriginalScale;
            }
        }
    }

    public sealed class NavigationButtonNextGame : NavigationButtonEndGame
    {
        public bool autoLoad;

        public NavigationButtonNextGame()
        {
            positionEndGame = new Vector3(175f, 0f, 0f);
            positionEndGameTransferMenu = new Vector3(175f, 250f, 0f);
        }

        public IEnumerator EndGameReloadAnimation() => EndGame(positionEndGame, 3f);

        public IEnumerator EndGameReloadAnimationTransferMenu(float timeBeforeSimulateTouch) => EndGame(positionEndGameTransferMenu, timeBeforeSimulateTouch);

        private IEnumerator EndGame(Vector3 target, float wait)
        {
            yield return MoveToCenter(target);
            yield return new WaitForSeconds(wait);
            autoLoad = true;
            yield return SimulateTouch();
        }

        public override void OnTouch()
        {
            service?.OnNextGameButtonPressed(autoLoad);
            FsmComponent.BroadcastEvent(UiButtonPressedEvent);
            autoLoad = false;
        }

        public override void SetStartPosition()
        {
            base.SetStartPosition();
            MorphOvalShape();
        }
    }

    public sealed class NavigationButtonReload : NavigationButtonEndGame
    {
        public NavigationButtonReload()
        {
            positionEndGame = new Vector3(-175f, 0f, 0f);
            positionEndGameTransferMenu = new Vector3(-175f, 250f, 0f);
        }

        public IEnumerator EndGameReloadAnimation() => MoveToCenter(positionEndGame);

        public IEnumerator EndGameReloadAnimationTransferMenu() => MoveToCenter(positionEndGameTransferMenu);

        public override void OnTouch()
        {
            service?.OnReloadButtonPressed();
            FsmComponent.BroadcastEvent(UiButtonPressedEvent);
        }

        public override void SetStartPosition()
        {
            base.SetStartPosition();
            AnchoredPosition = new Vector2(Aspect > 2f ? -370f : -270f, 200f);
            MorphOvalShape();
        }
    }

    /// <summary>The start screen's way to the map (not one of the set).</summary>
    public sealed class LoadMapButton : global::Pivra.UI.UIButton
    {
        private INavigationButtonsService? service;

        public void Construct(INavigationButtonsService service) => this.service = service;

        public override void OnTouch() => service?.OnMapButtonPressed();

        public override void PlayTouchSound()
        {
            if (Zoriri.SoundLoader.SoundLoader.GetAudioClip(global::Pivra.Orvel.Services.AudioInitializer.SoundName) is { } clip)
                Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f, 1f, groupName: "sfx");
        }
    }

    public interface INavigationButtonsState
    {
        void HideButtons();
        void ShowButton();
    }

    public interface INavigationButtonsService : INavigationButtonsState
    {
        event Action? BackButtonPressed;
        event Action? ExitFromGame;
        event Action? ReloadButtonPressed;
        event Action? NextGameButtonPressed;
        event Action? NextGameButtonPressedAuto;
        event Action? ButtonsShown;
        event Action? ButtonsHidden;
        void SubscribeToEvents();
        void OnDestroy();
        void OnSettingsButtonPressed();
        void OnBackButtonPressed();
        void OnNextGameButtonPressed(bool autoLoad);
        void PlayEndGameReloadAnimation();
        void OnMapButtonPressed();
        void OnReloadButtonPressed();
        IEnumerator Configure();
        void StopButtonsCoroutine();
        void SetButtonsStartPosition();
    }

    public interface INavigationButtonContainerFactory
    {
        NavigationButtonContainer? CreateButtonContainer();
    }

    public sealed class NavigationButtonContainerFactory : INavigationButtonContainerFactory
    {
        public const string Folder = "ConfigFiles/NavigationButtonContainer/NavigationButtonContainer";
        private readonly ILog log = LogFactory.CreateFor<NavigationButtonContainerFactory>();
        private readonly IAssetProvider assetProvider;

        public NavigationButtonContainerFactory(IAssetProvider assetProvider) => this.assetProvider = assetProvider;

        /// <summary>The container asset of a platform; every platform has one (the desktop its own).</summary>
        public static string PathFor(RuntimePlatform platform, bool debug) => Folder + platform switch
        {
            RuntimePlatform.IPhonePlayer => debug ? "IosDev" : "IosRelease",
            RuntimePlatform.Android => debug ? "AndroidDev" : "AndroidRelease",
            RuntimePlatform.LinuxEditor => "Editor",
            _ => "Desktop",
        };

        public NavigationButtonContainer? CreateButtonContainer()
        {
            var path = PathFor(Application.Platform, Application.IsDebugBuild);
            log.Info("Downloaded config for Button by path: " + path);
            var container = assetProvider.Load<NavigationButtonContainer>(path);
            if (!container.IsAlive()) log.Error("No navigation button container at {0}: no buttons are shown.", path);
            return container;
        }
    }

    public interface IUIFactory
    {
        void Configure();
        NavigationButtons CreateNavigationButtons();
        SceneObject CreateSettingsMenu();
    }

    public sealed class UIFactory : IUIFactory
    {
        private readonly IAssetProvider assetProvider;
        private readonly IApplicationLifecycle lifecycle;
        private readonly DiContainer container;
        private UIPrefabs? prefabs;

        public UIFactory(IAssetProvider assetProvider, IApplicationLifecycle lifecycle, DiContainer container)
        {
            this.assetProvider = assetProvider;
            this.lifecycle = lifecycle;
            this.container = container;
        }

        public void Configure() => prefabs = assetProvider.Load<UIPrefabs>(AssetPath.ConfigFiles.UIPrefabs)
            ?? throw new InvalidOperationException($"The interface templates \"{AssetPath.ConfigFiles.UIPrefabs}\" are missing from the resources.");

        private SceneObject Template(SceneObject? t, string what) =>
            t.IsAlive() ? t! : throw new InvalidOperationException($"\"{AssetPath.ConfigFiles.UIPrefabs}\" names no {what} template.");

        public NavigationButtons CreateNavigationButtons()
        {
            var made = container.InstantiatePrefab(Template(prefabs?.NavigationButtonsManager, "navigation buttons"));
            made.Transform.SetParent(lifecycle.Parent, true);
            return made.GetComponent<NavigationButtons>() ?? throw new InvalidOperationException("The navigation buttons template has no NavigationButtons component.");
        }

        public SceneObject CreateSettingsMenu()
        {
            var made = container.InstantiatePrefab(Template(prefabs?.SettingsMenu, "settings menu"));
            made.Transform.SetParent(lifecycle.Parent, false);
            return made;
        }
    }

    public sealed class NavigationButtonsService : INavigationButtonsService
    {
        public const float HideDuration = 0.3f;
        public const string NextButtonEvent = "Roror/NextButton";
        public const string ReloadButtonEvent = "Roror/ReloadButton";
        public const string BackButtonEvent = "Roror/BackButton";
        public const float EndGameDelay = 7f;
        public const float TransferMenuEndGameDelay = 3f;

        private readonly AppState appState;
        private readonly ISceneInfo sceneInfo;
        private readonly ISceneLoader sceneLoader;
        private readonly IRoutineRunner runner;
        private readonly INavigationButtonContainerFactory containerFactory;
        private readonly IUIFactory uiFactory;
        private readonly IApplicationSceneLoad sceneLoad;
        private readonly IGameRangeCollections games;
        private readonly IAdditionalContentDownload additionalContent;
        private readonly WaitForDownloadPopUpFactory popUpFactory;
        private readonly Func<bool> transferMenuEnabled;
        private readonly List<Routine> selfCoroutines = new();
        private readonly Action onGate;
        private readonly Action<string> onIconTouched;
        private IGameIconsEvents? iconEvents;
        private NavigationButtonContainer? buttonContainer;
        private NavigationButtons? navigationButtons;
        // Resolved when first needed: the debriefing and the menu's tap observer reach the states, which reach these buttons.
        private readonly DiContainer? container;

        public NavigationButtonsService(AppState appState, ISceneInfo sceneInfo, ISceneLoader sceneLoader, IRoutineRunner runner,
            INavigationButtonContainerFactory containerFactory, IUIFactory uiFactory, IApplicationSceneLoad sceneLoad,
            IGameRangeCollections games, IAdditionalContentDownload additionalContent, WaitForDownloadPopUpFactory popUpFactory,
            [Inject(Id = DebriefingService.ReaderId, Optional = true)] ReadRemote? readRemote = null,
            [Inject(Optional = true)] DiContainer? container = null)
        {
            this.container = container;
            this.games = games;
            this.additionalContent = additionalContent;
            this.popUpFactory = popUpFactory;
            this.appState = appState;
            this.sceneInfo = sceneInfo;
            this.sceneLoader = sceneLoader;
            this.runner = runner;
            this.containerFactory = containerFactory;
            this.uiFactory = uiFactory;
            this.sceneLoad = sceneLoad;
            transferMenuEnabled = () => readRemote?.TransferMenuSettings?.Enable ?? false;
            onGate = ShowCurrentSet;
            onIconTouched = OnIconTouched;
        }

        public event Action? BackButtonPressed;
        public event Action? ExitFromGame;
        public event Action? ReloadButtonPressed;
        public event Action? NextGameButtonPressed;
        public event Action? NextGameButtonPressedAuto;
        public event Action? ButtonsShown;
        public event Action? ButtonsHidden;

        public NavigationButtons? Buttons => navigationButtons;

        private IReadOnlyDictionary<NavigationButtonType, NavigationButton> All =>
            navigationButtons.IsAlive() ? navigationButtons!.Buttons : new Dictionary<NavigationButtonType, NavigationButton>();

        private List<NavigationButtonType> Set(SceneType type) => buttonContainer is null ? new() : type switch
        {
            SceneType.Start => buttonContainer.StartButtons,
            SceneType.Map => buttonContainer.MapButtons,
            SceneType.Game => buttonContainer.GameButtons,
            _ => new(),
        };

        public IEnumerator Configure()
        {
            buttonContainer = containerFactory.CreateButtonContainer();
            navigationButtons = uiFactory.CreateNavigationButtons();
            HideButtons();
            yield return new WaitForSeconds(HideDuration);
        }

        public void HideButtons()
        {
            foreach (var b in All.Values) b.Hide();
            ButtonsHidden?.Invoke();
        }

        public void ShowButton()
        {
            foreach (var b in All.Values) b.ButtonTouched = false;
            ShowCurrentSet();
        }

        private void ShowCurrentSet()
        {
            if (appState.isShowUIView) return;
            var type = sceneInfo.SceneType;
            if (type == SceneType.Nothing) return;
            foreach (var kind in Set(type))
                if (All.TryGetValue(kind, out var b)) b.Show();
            // Shown again over the transfer menu (a window closed over it): replay and next go back to the middle.
            if (type == SceneType.Game && Resolve<IDebriefingService>().IsTransferMenuShow) MoveButtonsToCenter(TransferMenuEndGameDelay);
            ButtonsShown?.Invoke();
        }

        private void MarkTouched(List<NavigationButtonType> set)
        {
            foreach (var kind in set)
                if (All.TryGetValue(kind, out var b)) b.ButtonTouched = true;
        }

        public void SubscribeToEvents()
        {
            OnDestroy();
            Engine.Messaging.MessageBus.AddListener("vrl_pgSuccess", onGate);
            Engine.Messaging.MessageBus.AddListener("vrl_pgClose", onGate);
            Engine.Messaging.MessageBus.AddListener("vrl_pgReject", onGate);
            iconEvents = Resolve<IGameIconClickObserver>();
            iconEvents.OnIconTouched += onIconTouched;
        }

        public void OnDestroy()
        {
            Engine.Messaging.MessageBus.RemoveListener("vrl_pgSuccess", onGate);
            Engine.Messaging.MessageBus.RemoveListener("vrl_pgClose", onGate);
            Engine.Messaging.MessageBus.RemoveListener("vrl_pgReject", onGate);
            if (iconEvents is not null) iconEvents.OnIconTouched -= onIconTouched;
            iconEvents = null;
        }

        // A game chosen in the transfer menu wins over the automatic next game, and the buttons take no more taps.
        private void OnIconTouched(string sceneName)
        {
            StopButtonsCoroutine();
            MarkTouched(Set(SceneType.Game));
        }

        private T Resolve<T>() where T : class =>
            (container ?? throw new InvalidOperationException("The navigation buttons were made without the project container.")).Resolve<T>();

        public void OnSettingsButtonPressed()
        {
            sceneLoader.FreezeSceneManagement(0.3f);
            if (SettingsManager.Instance.IsAlive()) SettingsManager.Instance!.Show();
        }

        public void OnBackButtonPressed()
        {
            if (appState.isShowUIView) return;
            switch (sceneInfo.SceneType)
            {
                case SceneType.Game:
                    FsmComponent.BroadcastEvent(BackButtonEvent);
                    MarkTouched(Set(SceneType.Game));
                    ExitFromGame?.Invoke();
                    sceneLoad.LoadMap();
                    break;
                case SceneType.Map:
                    MarkTouched(Set(SceneType.Map));
                    sceneLoad.LoadStartScene();
                    break;
            }
            BackButtonPressed?.Invoke();
        }

        public void OnReloadButtonPressed()
        {
            FsmComponent.BroadcastEvent(ReloadButtonEvent);
            MarkTouched(Set(SceneType.Game));
            ReloadButtonPressed?.Invoke();
            sceneLoad.ReloadGame();
        }

        public void OnNextGameButtonPressed(bool autoLoad)
        {
            // The menu's icons stop first: nothing that hears the press can still launch one of them.
            Resolve<IGameIconClickObserver>().DisableTouch();
            FsmComponent.BroadcastEvent(NextButtonEvent);
            MarkTouched(Set(SceneType.Game));
            // A game whose content is not downloaded yet is left to the wait-for-download pop-up.
            var next = games.GetNextGameData().Name;
            if (additionalContent.IsGameReadyToLoad(next)) sceneLoad.LoadNextGame();
            else popUpFactory.Create(next, ContentDownloadSource.gameNext);
            if (autoLoad) NextGameButtonPressedAuto?.Invoke();
            else NextGameButtonPressed?.Invoke();
        }

        public void OnMapButtonPressed()
        {
            MarkTouched(Set(SceneType.Start));
            sceneLoad.LoadMap();
        }

        public void PlayEndGameReloadAnimation()
        {
            if (!sceneInfo.IsGameScene) return;
            MoveButtonsToCenter(EndGameDelay);
            // The buttons-only kind asks the scene's own end buttons in; in this edition they have made way for these.
            Resolve<IDebriefingService>().DebriefingShow();
        }

        public void MoveButtonsToCenter(float timeBeforeSimulateTouch)
        {
            if (!All.TryGetValue(NavigationButtonType.Reload, out var r) || r is not NavigationButtonReload reload
                || !All.TryGetValue(NavigationButtonType.NextGame, out var n) || n is not NavigationButtonNextGame next) return;
            // One layout at a time: a new one replaces the wait of the last, so only one automatic next runs.
            StopButtonsCoroutine();
            bool transfer = transferMenuEnabled();
            selfCoroutines.Add(runner.StartRoutine(transfer ? reload.EndGameReloadAnimationTransferMenu() : reload.EndGameReloadAnimation()));
            selfCoroutines.Add(runner.StartRoutine(transfer ? next.EndGameReloadAnimationTransferMenu(timeBeforeSimulateTouch) : next.EndGameReloadAnimation()));
            foreach (var b in All.Values) b.ButtonTouched = false;
        }

        public void StopButtonsCoroutine()
        {
            foreach (var r in selfCoroutines) runner.StopRoutine(r);
            selfCoroutines.Clear();
        }

        public void SetButtonsStartPosition()
        {
            foreach (var b in All.Values) b.SetStartPosition();
        }
    }

    /// <summary>The shared in-game navigation events, from the navigation buttons.</summary>
    public sealed class UIEvents : IUIEvents
    {
        private readonly INavigationButtonsService service;

        public UIEvents(INavigationButtonsService service) => this.service = service;

        public event Action? ReloadGame;
        public event Action? ExitToMap;
        public event Action? NextGame;
        public event Action? AutoNextGame;
        public event Action? AutoReloadGame;

        public void Configure()
        {
            Destroy();
            service.ReloadButtonPressed += RaiseReload;
            service.ExitFromGame += RaiseExit;
            service.NextGameButtonPressed += RaiseNext;
            service.NextGameButtonPressedAuto += RaiseAutoNext;
        }

        public void Destroy()
        {
            service.ReloadButtonPressed -= RaiseReload;
            service.ExitFromGame -= RaiseExit;
            service.NextGameButtonPressed -= RaiseNext;
            service.NextGameButtonPressedAuto -= RaiseAutoNext;
        }

        private void RaiseReload() => ReloadGame?.Invoke();
        private void RaiseExit() => ExitToMap?.Invoke();
        private void RaiseNext() => NextGame?.Invoke();
        private void RaiseAutoNext() => AutoNextGame?.Invoke();
        internal void RaiseAutoReload() => AutoReloadGame?.Invoke();
    }
}
