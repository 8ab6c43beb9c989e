// A game icon's launch on the second edition's map: the press grows the icon, a tap (the map not
// dragged under the finger) locks touches, hides the buttons, speaks the game's name and then
// opens the game, or leaves a game whose content is missing to the wait-for-download pop-up.
// One icon is held at a time. Launches are reported to the application-wide icon events. While a
// window is open over the map (the settings, a survey) the icons take no press: the map holds still
// until it closes.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Injection;
using LegacyScripts.UI.NavigationButtons;
using global::Pivra.Orvel;
using Tiko.CrossPromotion;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.UI;
using IApplicationSceneLoad = Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad;

namespace LegacyScripts.Map.Services
{
    /// <summary>A game's voice clip name by its scene name.</summary>
    public static class GetIconSoundClipName
    {
        public static string ByIconName(string sceneName) => sceneName switch
        {
            "COUNT_TO_5" => "COUNTING",
            "BATHROOM" => "FIND_AND_TAP",
            "AMBAR_LEVELS_SC" => "HIDE_AND_SEEK",
            "PICCA" or "PICCA_LEVELS" => "ANGLES_PARTS_AND_WHOLES",
            "FORMS_COLORS" => "SHAPES_COLORS",
            "PICKUPS" => "SORTING_1",
            "CREATION" => "CREATIVE",
            "HELICOPTERS" => "SIZES_2",
            _ => sceneName,
        };

        public const string GamesFolder = "/_GAMES/";

        /// <summary>The sound loader's path of a game's name in a language.</summary>
        public static string VoicePath(string language, string sceneName) => language.ToUpperInvariant() + GamesFolder + ByIconName(sceneName);
    }

    public sealed class LoadLevelButton : global::Pivra.UI.UIButton, IGameLoad, IButtonTouch
    {
        /// <summary>A finger that moved the map this far between press and release only scrolled it.</summary>
        public const float DragLimit = 100f;
        public const float NoVoiceWait = 1f;

        private static bool touchedUI;

        public event Action<string, GameLoadSource>? GameLoad;
        public event Action? Touched;

        public int CurrentId;
        public string levelName = string.Empty;
        public string soundName = string.Empty;

        private IUIBlockerService? blocker;
        private Tiko.ToolKit.State.AppState? appState;
        private IGameRangeCollections? games;
        private IApplicationSceneLoad? sceneLoad;
        private INavigationButtonsState? buttons;
        private IAdditionalContentDownload? content;
        private WaitForDownloadPopUpFactory? popUpFactory;
        private Vector3 pressPosition;

        static LoadLevelButton() => EngineLoop.AddResetAction(static () => touchedUI = false);

        public static bool IconHeld => touchedUI;

        [Inject]
        public void Construct(IUIBlockerService blocker, IGameRangeCollections games, IApplicationSceneLoad sceneLoad, INavigationButtonsState buttons,
            Tiko.ToolKit.State.AppState appState, IAdditionalContentDownload content, WaitForDownloadPopUpFactory popUpFactory)
        {
            this.blocker = blocker;
            this.appState = appState;
            this.games = games;
            this.sceneLoad = sceneLoad;
            this.buttons = buttons;
            this.content = content;
            this.popUpFactory = popUpFactory;
        }

        public void SetName(string name)
        {
            levelName = name;
            soundName = name;
        }

        public static void ReturnValues() => touchedUI = false;

        public override void DoStart()
        {
            base.DoStart();
            BounceModificator = -0.05f;
            touchedUI = false;
        }

        protected override void Update()
        {
            var s = Transform.LocalScale;
            if (s.Z != 1f) Transform.LocalScale = s with { Z = 1f };
        }

        private bool WindowOpen => appState is { isShowUIView: true };

        public override void OnMouseDownUI()
        {
            if (touchedUI || WindowOpen) return;
            touchedUI = true;
            base.OnMouseDownUI();
            pressPosition = Transform.Position;
        }

        public override void OnMouseUpUI()
        {
            if (!touchedUI) return;
            base.OnMouseUpUI();
            touchedUI = false;
        }

        public override void OnTouch()
        {
            if (!WindowOpen && Vector3.Distance(Transform.Position, pressPosition) < DragLimit) LaunchGame(GameLoadSource.gameMenu);
        }

        public void LaunchGame(GameLoadSource source)
        {
            blocker?.Lock();
            buttons?.HideButtons();
            Touched?.Invoke();
            var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(GetIconSoundClipName.VoicePath(ApplicationData.CurrentLanguage, soundName));
            float wait = NoVoiceWait;
            if (clip is not null)
            {
                Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f, 1f);
                wait = clip.Length;
            }
            StartRoutine(Launch(wait, source));
            base.OnMouseUpUI();
        }

        private IEnumerator Launch(float wait, GameLoadSource source)
        {
            if (content?.IsGameReadyToLoad(levelName) ?? true)
            {
                yield return new WaitForSeconds(wait);
                if (games is not null) games.CurrentSceneId = CurrentId;
                sceneLoad?.LoadSceneBy(levelName);
                GameLoad?.Invoke(levelName, source);
                yield return new WaitFrames(2);
                touchedUI = false;
                yield break;
            }
            popUpFactory?.Create(levelName, ContentDownloadSource.gameMenu);
            buttons?.ShowButton();
            blocker?.Unlock();
            touchedUI = false;
        }
    }

    /// <summary>The application's icon events: the map's launches are reported here.</summary>
    public sealed class GameIconsClickObserver : IGameIconsEvents
    {
        public event Action<string>? OnIconTouched { add { } remove { } }
        public event Action<string, GameLoadSource>? OnGameLaunch;

        public void GameLaunched(string sceneName, GameLoadSource source) => OnGameLaunch?.Invoke(sceneName, source);
    }

    public interface IGameIconsClickObserver
    {
        void Subscribe();
    }

    /// <summary>Passes each map icon's launch on to the application's icon events, for as long as the map lives.</summary>
    public sealed class MapIconEventDispatch : IGameIconsClickObserver, ILateDisposable
    {
        private readonly MapIconsContainer icons;
        private readonly GameIconsClickObserver observer;
        private readonly Action<string, GameLoadSource> dispatch;

        public MapIconEventDispatch(MapIconsContainer icons, GameIconsClickObserver observer)
        {
            this.icons = icons;
            this.observer = observer;
            dispatch = observer.GameLaunched;
        }

        public void Subscribe()
        {
            foreach (var c in icons.IconContainers)
                if (c.GameLoad is not null) c.GameLoad.GameLoad += dispatch;
        }

        // The map's container ends with the scene: the icons' launches are let go then.
        public void LateDispose()
        {
            foreach (var c in icons.IconContainers)
                if (c.GameLoad is not null) c.GameLoad.GameLoad -= dispatch;
        }
    }

    /// <summary>A game scene's state machine says the game is ready to be uncovered.</summary>
    public sealed class SceneManagerGameLoaded : Zoriri.Runtime.FsmInjectAction
    {
        [Inject] public Common.Scripts.Modules.MiniGameLoading.IMiniGameLoading? Loading;

        public override void OnEnter()
        {
            if (Loading is not null) Loading.GameLoaded = true;
            Finish();
        }
    }
}
