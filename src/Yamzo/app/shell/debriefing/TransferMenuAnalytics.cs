// Turns what happens around a shown transfer menu into notifications of the analytics
// controller: the games offered when it opens, the game tapped, and how it was left (the in-game
// buttons or an icon). It listens to the buttons and icons from the moment a transfer menu is
// shown until the active scene next changes. ClickOnCarrot reports a tap on the carrot.
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.ApplicationData;
using Engine;
using System.Numerics;
using Engine.Tweening;
using Tiko.ToolKit.Audio;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.SceneInfo;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;
using CloseAction = Zoriri.Infrastructure.Analytics.GpCloseTransferMenu.CloseAction;

namespace Zoriri.Infrastructure.Debriefing.Analytics
{
    public interface IAnalyticSender
    {
        void Initialize();

        /// <summary>
        /// Ends the listening to one shown menu. The subscription made by Initialize stays, so the
        /// next transfer menu starts the listening again.
        /// </summary>
        void Destroy();
    }

    public sealed class AnalyticSender : IAnalyticSender
    {
        private readonly IGameIconsEvents gameIconClickObserver;
        /// <summary>
        /// The handlers are kept in fields because -= removes only a delegate equal to the one
        /// added: a lambda written anew in Destroy would leave the first one subscribed.
        /// </summary>
        private readonly Action<IDebriefingType, List<string>?> onDebriefingShow;
        private readonly Action<Scene, Scene> onSceneChanged;
        private readonly Action<string> onIconTouched;
        private readonly Action onBack, onNext, onNextAuto, onReload, onReloadAuto;
        /// <summary>
        /// Replaced at each shown menu and left as it is by Destroy; OnIconTouched looks the tapped
        /// scene name up here.
        /// </summary>
        private List<MiniGameRating.MiniGame> gameIconsInfo = new();
        private bool initialized;
        private bool listening;

        /// <summary>
        /// The cast needs an observer that also implements IGameIconsEvents, otherwise it throws
        /// InvalidCastException. A null passes the cast and is refused by the other constructor.
        /// </summary>
        [Engine.Injection.Inject]
        public AnalyticSender(IDebriefingService debriefingService, IGameIconClickObserver gameIconClickObserver)
            : this(debriefingService, (IGameIconsEvents)gameIconClickObserver) { }

        public AnalyticSender(IDebriefingService debriefingService, IGameIconsEvents gameIconClickObserver)
        {
            DebriefingService = debriefingService ?? throw new ArgumentNullException(nameof(debriefingService));
            this.gameIconClickObserver = gameIconClickObserver ?? throw new ArgumentNullException(nameof(gameIconClickObserver));
            onDebriefingShow = OnDebriefingShow;
            onSceneChanged = (_, _) => Destroy();
            onIconTouched = OnIconTouched;
            onBack = () => Close(CloseAction.close);
            onNext = () => Close(CloseAction.next);
            onNextAuto = () => Close(CloseAction.autoNext);
            onReload = () => Close(CloseAction.restart);
            onReloadAuto = () => Close(CloseAction.autoRestart);
        }

        public IDebriefingService DebriefingService { get; }

        public void Initialize()
        {
            // A second subscription would run OnDebriefingShow twice for one menu and report its
            // opening twice.
            if (initialized) return;
            initialized = true;
            DebriefingService.OnDebriefingShow += onDebriefingShow;
        }

        /// <summary>
        /// May run when nothing is subscribed, or twice in a row, since removing an absent handler
        /// does nothing. Every event added in OnDebriefingShow needs its removal here, or its
        /// handler outlives the scene.
        /// </summary>
        public void Destroy()
        {
            listening = false;
            SceneManager.ActiveSceneChanged -= onSceneChanged;
            ButtonClickListener.OnBackClicked -= onBack;
            ButtonClickListener.OnNextClicked -= onNext;
            ButtonClickListener.OnNextAutoClicked -= onNextAuto;
            ButtonClickListener.OnReloadClicked -= onReload;
            ButtonClickListener.OnReloadAutoClicked -= onReloadAuto;
            gameIconClickObserver.OnIconTouched -= onIconTouched;
        }

        private void OnDebriefingShow(IDebriefingType kind, List<string>? games)
        {
            if (kind is not DebriefingTransferMenu menu) return;
            gameIconsInfo = menu.GameIconsInfo;
            // The games go out together with their count: three offered games give the list and 3.
            Notify(Actions.OpenTransfer, (gameIconsInfo, gameIconsInfo.Count));
            // A second menu before the scene changed must not double the reports.
            if (listening) Destroy();
            listening = true;
            SceneManager.ActiveSceneChanged += onSceneChanged;
            ButtonClickListener.OnBackClicked += onBack;
            ButtonClickListener.OnNextClicked += onNext;
            ButtonClickListener.OnNextAutoClicked += onNextAuto;
            ButtonClickListener.OnReloadClicked += onReload;
            ButtonClickListener.OnReloadAutoClicked += onReloadAuto;
            gameIconClickObserver.OnIconTouched += onIconTouched;
        }

        /// <summary>
        /// One tap sends two reports in this order: the game tapped, then the close by icon. A
        /// scene name that is not among the offered games still sends both, the first with null.
        /// </summary>
        private void OnIconTouched(string sceneName)
        {
            MiniGameRating.MiniGame? tapped = null;
            foreach (var info in gameIconsInfo)
                if (info.minigame == sceneName) { tapped = info; break; }
            Notify(Actions.ClickTransfer, tapped);
            Close(CloseAction.clickOpenGame);
        }

        /// <summary>
        /// Reporting a close does not end the listening; the handlers stay until Destroy runs.
        /// </summary>
        private static void Close(CloseAction how) => Notify(Actions.CloseTransfer, how);

        /// <summary>
        /// Without a controller instance the report is dropped silently.
        /// </summary>
        private static void Notify<T>(Actions action, T argument) => QK_AnalyticsController.Instance?.Notify(action, argument);
    }

    /// <summary>Reports a completed tap on the transfer menu's carrot.</summary>
    /// <summary>A tap on the carrot: it is counted, and the carrot answers the child with a wave, a bounce and its giggle.</summary>
    public sealed class ClickOnCarrot : Behaviour
    {
        public const float BounceSeconds = 0.5f;

        /// <summary>The sound of its answer (content).</summary>
        public AudioClip? giggle;

        /// <summary>
        /// Kept so that a new tap can see whether the last bounce still runs, and so that OnDestroy
        /// can end it.
        /// </summary>
        private Tween? bounce;

        /// <summary>
        /// The tap is reported first, whatever parts the carrot has to answer with.
        /// </summary>
        public void OnMouseUpAsButtonMT()
        {
            QK_AnalyticsController.Instance?.Notify(Actions.TransferMenuTapCarrot);
            Answer();
        }

        /// <summary>
        /// Body, head and sound are each checked on their own, so a missing one leaves out only its
        /// part of the answer.
        /// </summary>
        private void Answer()
        {
            var body = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
            // A tap during a running bounce starts no second one, but still waves and giggles.
            if (body is not null && !(bounce?.IsPlaying ?? false))
            {
                body.LocalScale = Vector3.One;
                // At its widest the punch adds about 0.15 to the width and 0.2 to the height of
                // the scale of one set above. The body may be gone when the tween completes, hence
                // the check before the scale is put back.
                bounce = body.PunchScale(new Vector3(0.15f, 0.2f, 0f), BounceSeconds, 6, 0.5f).OnComplete(() => { if (body.IsAlive()) body.LocalScale = Vector3.One; });
            }
            // The head is the first child of the body, the same layout FindParts in
            // TransferMenuCarrotBase relies on.
            var head = body is not null && body.ChildCount > 0 ? body.GetChild(0).SceneObject.GetComponent<Animator>() : null;
            if (head.IsAlive()) head!.Play(TransferMenuCarrotBase.WaveClip);
            if (giggle.IsAlive()) Audio.PlaySound(giggle!, 1f, 1f, false, false, null, "sfx");
        }

        /// <summary>
        /// The tween is ended with its component; it is null when the carrot was never tapped.
        /// </summary>
        protected override void OnDestroy() => bounce?.Kill();
    }
}
