// The road from a tap on a map icon to the start of the game's load. GameIconButton is the
// tappable icon: it reads its game index from its layout, takes one tap a second across all
// icons (none while the map's forms queue has entries) and hands the tap to the observer.
// GameIconClickObserver decides: it speaks the game's name with the map blocked ("SCREEN_FADE"),
// asks for an interstitial, enters the scene-loader state and broadcasts "Roror/ADS/ShowADS";
// for content not yet downloaded it speaks the name and opens the wait-for-download pop-up.
using System;
using System.Collections;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Zoriri.Ads.Interstitial;
using Zoriri.Modules.Advertisement.Interstitial.Enums;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.State;
using Zoriri.Data;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.MiniGameLaucnh
{
    public enum GameLoadSource
    {
        none = 0,
        gameMenuAuto = 1,
        gameMenu = 2,
        transferMenuGames = 3,
        parentZoneFavorites = 5,
    }

    public interface IGameLoad
    {
        event Action<string, GameLoadSource>? GameLoad;

        void LaunchGame(GameLoadSource source);
    }

    public interface IGameIconsEvents
    {
        event Action<string>? OnIconTouched;
        event Action<string, GameLoadSource>? OnGameLaunch;
    }

    /// <summary>The shell's game-icon tap handler, with the tap and launch events.</summary>
    public interface IGameIconClickObserver : IGameIconsEvents
    {
        void OnTouch(SceneObject iconObject, int indexOfGame, Action<string, GameLoadSource>? gameLoad, GameLoadSource source);

        void DisableTouch();
    }

    public sealed class GameIconButton : ButtonWidget, IGameLoad
    {
        private static readonly ILog Log = LogFactory.CreateFor<GameIconButton>();
        private static bool clickable = true;

        private IFavouriteGames? favouriteGames;
        private IGameIconClickObserver? observer;
        private IOrderableFormsController? formsController;
        private IDebriefingService? debriefing;

        /// <summary>How a resting game's tile is drawn: faded and greyed, so it reads as asleep, not as broken.</summary>
        public static readonly Color RestingTint = new(0.55f, 0.55f, 0.55f, 0.5f);

        private readonly System.Collections.Generic.List<(SpriteRenderer Renderer, Color Colour)> awake = new();

        static GameIconButton() => EngineLoop.AddResetAction(static () => clickable = true);

        /// <summary>The icon's game rests this run (it failed to start): drawn dimmed, its taps refused.</summary>
        public bool Resting => Zoriri.Infrastructure.SceneLoader.RestingGames.IsResting(SceneNameOf(SceneObject));

        public static bool Clickable => clickable;

        public event Action<string, GameLoadSource>? GameLoad;

        public void Construct(IFavouriteGames favouriteGames, IGameIconClickObserver observer,
            IOrderableFormsController formsController, IDebriefingService debriefing)
        {
            this.favouriteGames = favouriteGames;
            this.observer = observer;
            this.formsController = formsController;
            this.debriefing = debriefing;
        }

        protected override void DoStart()
        {
            var container = ProjectContext.Instance.Container;
            container.Inject(this);
            ShowDownloadState(container);
            if (formsController is null || formsController.Queue.Count > 0)
            {
                clickable = false;
                if (formsController is not null) formsController.OnOrderFinished += () => clickable = true;
            }
        }

        protected override void DoTouch()
        {
            if (clickable)
            {
                clickable = false;
                RoutineHelper.StartRoutine(ClickableAgain());
                Notify(debriefing?.IsTransferMenuShow == true ? GameLoadSource.transferMenuGames : GameLoadSource.gameMenu);
            }
            base.DoTouch();
        }

        // While the map's forms are up (a medal flying off, a window closing) a touch belongs to them, not to the
        // icon under them: refused when it starts, since the action itself runs only after the press's bounce. The
        // medal's own blocker counts too: its collect button flies off over the tiles after its shade has gone. The
        // transfer menu's icons are shown over a game, where the map's queue does not reach.
        protected override bool DoBreakTouch() =>
            base.DoBreakTouch() || Resting || Common.Scripts.Modules.ParentZone.QE_ParentZoneMedalBlockUIContainer.BlockUIContainer is not null
            || (debriefing?.IsTransferMenuShow != true && formsController is { Queue.Count: > 0 });

        public void LaunchGame(GameLoadSource source) => Notify(source);

        // A pooled icon may be given another game: its look follows the game it shows now.
        protected override void LateUpdate()
        {
            base.LateUpdate();
            bool resting = Zoriri.Infrastructure.SceneLoader.RestingGames.Any && Resting;
            if (resting == awake.Count > 0) return;
            if (resting)
                foreach (var r in SceneObject.GetComponentsInChildren<SpriteRenderer>(true))
                {
                    awake.Add((r, r.Color));
                    r.Color = new Color(r.Color.R * RestingTint.R, r.Color.G * RestingTint.G, r.Color.B * RestingTint.B, r.Color.A * RestingTint.A);
                }
            else
            {
                foreach (var (r, colour) in awake)
                    if (r.IsAlive()) r.Color = colour;
                awake.Clear();
            }
        }

        private static string? SceneNameOf(SceneObject icon) => IndexOf(icon) is >= 0 and var index ? GameIconHelper.GamesOrder.NameAt(index) : null;

        /// <summary>Covers the icon with the rising waves while its game's content is not on the device yet.</summary>
        private void ShowDownloadState(DiContainer container)
        {
            int index = IndexOf(SceneObject);
            if (index < 0 || GameIconHelper.GamesOrder.NameAt(index) is not { Length: > 0 } sceneName) return;
            if (SceneObject.GetComponentInChildren<Total_MaskSettingsTool>(true) is not { } mask) return;
            container.Resolve<IGameLoadingProgressFactory>().Create(sceneName, mask, addButton: false);
        }

        private static IEnumerator ClickableAgain()
        {
            yield return new WaitForSecondsRealtime(1f);
            clickable = true;
        }

        /// <summary>The icon's entry: the name of the last child of its first child (for example 12S); null without one.</summary>
        public static string? EntryOf(SceneObject icon)
        {
            var t = icon.Transform;
            if (t.ChildCount == 0) return null;
            var holder = t.GetChild(0);
            return holder.ChildCount == 0 ? null : holder.GetChild(holder.ChildCount - 1).SceneObject.Name;
        }

        /// <summary>The game index: the leading digits of the icon's entry.</summary>
        public static int IndexOf(SceneObject icon)
        {
            var name = EntryOf(icon);
            if (name is null) return -1;
            int digits = 0;
            while (digits < name.Length && char.IsAsciiDigit(name[digits])) digits++;
            return digits > 0 && int.TryParse(name.AsSpan(0, digits), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var index) ? index : -1;
        }

        private void Notify(GameLoadSource source)
        {
            int index = IndexOf(SceneObject);
            if (index < 0)
            {
                Log.Warning("The icon \"{0}\" names no game index; the tap launches nothing.", SceneObject.Name);
                return;
            }
            observer?.OnTouch(SceneObject, index, GameLoad, source);
            favouriteGames?.IncrementGame(index);
        }
    }

    public sealed class GameIconClickObserver : IGameIconClickObserver, IGameIconsEvents
    {
        public const string ScreenFadeName = "SCREEN_FADE";
        public const string ShowAdsEvent = "Roror/ADS/ShowADS";
        public const string GamesFolder = "/_GAMES/";

        private static readonly ILog Log = LogFactory.CreateFor<GameIconClickObserver>();

        private readonly IGameStateMachine stateMachine;
        private readonly IInterstitialAdsService interstitialAds;
        private readonly AppState appState;
        private readonly IAdditionalContentDownload additionalContent;
        private readonly WaitForDownloadPopUpFactory popUpFactory;
        private int indexOfGame;
        private Collider2D? screenFadeCollider;

        public GameIconClickObserver(IGameStateMachine stateMachine, IInterstitialAdsService interstitialAds, AppState appState,
            IAdditionalContentDownload additionalContent, WaitForDownloadPopUpFactory popUpFactory)
        {
            this.stateMachine = stateMachine;
            this.interstitialAds = interstitialAds;
            this.appState = appState;
            this.additionalContent = additionalContent;
            this.popUpFactory = popUpFactory;
        }

        public event Action<string>? OnIconTouched;
        public event Action<string, GameLoadSource>? OnGameLaunch;

        public void OnTouch(SceneObject iconObject, int indexOfGame, Action<string, GameLoadSource>? gameLoad, GameLoadSource source)
        {
            this.indexOfGame = indexOfGame;
            var sceneName = SceneName;
            // A game that failed this run is not started again (the transfer menu's and the favourites' taps too).
            if (Zoriri.Infrastructure.SceneLoader.RestingGames.IsResting(sceneName)) return;
            OnIconTouched?.Invoke(sceneName);
            if (!additionalContent.IsGameReadyToLoad(sceneName))
            {
                RoutineHelper.StartRoutine(DownloadWait());
                return;
            }
            RoutineHelper.StartRoutine(Launch(source, OpenedEntry(iconObject, indexOfGame)));
            gameLoad?.Invoke(sceneName, source);
        }

        public void DisableTouch() { }

        private string SceneName => GameIconHelper.GamesOrder.NameAt(indexOfGame) ?? "";

        private Collider2D? ScreenFade
        {
            get
            {
                if (!screenFadeCollider.IsAlive()) screenFadeCollider = SceneObject.Find(ScreenFadeName)?.GetComponent<Collider2D>();
                return screenFadeCollider.IsAlive() ? screenFadeCollider : null;
            }
        }

        /// <summary>The entry the map's badges know the game by: the icon's own (12S) when it names this game, else the index.</summary>
        private static string OpenedEntry(SceneObject icon, int index)
        {
            var number = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var entry = GameIconButton.EntryOf(icon);
            return entry is not null && entry.TrimEnd(GameIconHelper.IconTypeChars) == number ? entry : number;
        }

        private IEnumerator Launch(GameLoadSource source, string openedEntry)
        {
            var blocker = ScreenFade;
            // The map's cover blocks only while the map is shown: under a game (the transfer menu's icons) the map is
            // hidden and the cover the map launch left on stops nothing.
            if (blocker is not null && blocker.Enabled && blocker.SceneObject.ActiveInHierarchy) yield break;
            var sceneName = SceneName;
            if (blocker is not null) blocker.Enabled = true;
            yield return SpeakName(sceneName);
            interstitialAds.RequestAds(Source.gameStart, sceneName);
            OnGameLaunch?.Invoke(sceneName, source);
            NewIconController1.MarkOpened(openedEntry);
            stateMachine.Enter<SceneLoaderState, string>(sceneName);
            Fsm.Broadcast(ShowAdsEvent);
        }

        private IEnumerator DownloadWait()
        {
            var sceneName = SceneName;
            var blocker = ScreenFade;
            if (blocker is not null) blocker.Enabled = true;
            yield return SpeakName(sceneName);
            if (blocker.IsAlive()) blocker!.Enabled = false;
            var onMap = string.Equals(SceneManager.GetActiveScene().Name, SceneLoaderState.MapSceneName, StringComparison.Ordinal);
            popUpFactory.Create(sceneName, onMap ? ContentDownloadSource.gameMenu : ContentDownloadSource.transferMenu);
        }

        /// <summary>Plays the game's name clip and waits its length; without a clip it ends at once.</summary>
        private IEnumerator SpeakName(string sceneName)
        {
            var clipName = appState.currentLangStr.ToUpperInvariant() + GamesFolder + Zoriri.Map.Actions.QB_GameNameConverter.ConvertName(sceneName);
            var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(clipName);
            if (clip is null)
            {
                Log.Debug("No name clip \"{0}\": the game starts without its name.", clipName);
                yield break;
            }
            Log.Debug("Saying the game's name \"{0}\".", clipName);
            Audio.PlaySound(clip, 1f, 1f, false, false, 0f, "sfx");
            yield return new WaitForSecondsRealtime(clip.Length);
            yield return new WaitForFixedUpdate();
        }
    }
}
