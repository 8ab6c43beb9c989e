// The second edition's boot: one routine in four stages, ten frames apart, that brings the
// shell's services up in a fixed order without waiting for remote configuration (each service
// reads what is there when it starts) and then asks for the map. Stage 1 counts the launch.
using System.Collections;
using Engine;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.Map.Services;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.Fader;
using LegacyScripts.UI.Fanfares;
using LegacyScripts.UI.NavigationButtons;
using LegacyScripts.UI.RateUs;
using global::Pivra.Orvel;
using Pivra.Orvel.GetterSetter;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using IGameStateMachine = Zoriri.Infrastructure.StateMachine.IGameStateMachine;
using Zoriri.UI;

namespace Pivra.Orvel.Services
{
    /// <summary>Plays the silent start sound once, so that the audio output is awake before the first real one.</summary>
    public sealed class AudioInitializer
    {
        public const string SoundName = "CvetokChast";

        public AudioInitializer()
        {
            if (Zoriri.SoundLoader.SoundLoader.GetAudioClip(SoundName) is { } clip)
                Tiko.ToolKit.Audio.Audio.PlaySound(clip, 0f, 1f, loop: false, groupName: "sfx");
        }
    }
}

namespace GameServicesInitializer
{
    public sealed class ServicesInitializer
    {
        public const string FirstScene = ApplicationConstants.DefaultMap;
        public const int StageFrames = 10;

        private readonly IRoutineRunner runner;
        private readonly IGameStateMachine stateMachine;
        private readonly ISceneInfo sceneInfo;
        private readonly IGameRangeCollections games;
        private readonly IMiniGameState miniGameState;
        private readonly IFaderService fader;
        private readonly IApplicationRateUsController rateUs;
        private readonly IUIFactory uiFactory;
        private readonly INavigationButtonsService buttons;
        private readonly IUIEvents uiEvents;
        private readonly IFanfareFactory fanfareFactory;
        private readonly IFanfareFader fanfareFader;
        private readonly Tiko.CrossPromotion.IAdditionalContentDownload additionalContent;
        private readonly LegacyScripts.Meeting.IMeetingContainer meetings;
        private readonly global::Analytics.IApplicationAnalytics applicationAnalytics;
        private readonly LegacyScripts.TransferMenu.Analytics.OrvelTransferAnalyticSender transferAnalytics;
        private readonly Zoriri.Infrastructure.Debriefing.ReadRemote readRemote;

        public ServicesInitializer(IRoutineRunner runner, IGameStateMachine stateMachine, ISceneInfo sceneInfo, IGameRangeCollections games,
            IMiniGameState miniGameState, IFaderService fader, IApplicationRateUsController rateUs, IUIFactory uiFactory,
            INavigationButtonsService buttons, IUIEvents uiEvents, IFanfareFactory fanfareFactory, IFanfareFader fanfareFader,
            LegacyScripts.Meeting.IMeetingContainer meetings, global::Analytics.IApplicationAnalytics applicationAnalytics,
            LegacyScripts.TransferMenu.Analytics.OrvelTransferAnalyticSender transferAnalytics,
            [Engine.Injection.Inject(Id = Zoriri.Infrastructure.Debriefing.DebriefingService.ReaderId)] Zoriri.Infrastructure.Debriefing.ReadRemote readRemote,
            Tiko.CrossPromotion.IAdditionalContentDownload additionalContent)
        {
            this.additionalContent = additionalContent;
            this.meetings = meetings;
            this.applicationAnalytics = applicationAnalytics;
            this.transferAnalytics = transferAnalytics;
            this.readRemote = readRemote;
            this.fanfareFactory = fanfareFactory;
            this.fanfareFader = fanfareFader;
            this.runner = runner;
            this.stateMachine = stateMachine;
            this.sceneInfo = sceneInfo;
            this.games = games;
            this.miniGameState = miniGameState;
            this.fader = fader;
            this.rateUs = rateUs;
            this.uiFactory = uiFactory;
            this.buttons = buttons;
            this.uiEvents = uiEvents;
        }

        // Every collaborator is required: a binding lost from the installers stops the start with an error naming it,
        // instead of a boot step skipped without a word.

        /// <summary>A game's start and finish analytics.</summary>
        [Engine.Injection.Inject]
        public Zoriri.Infrastructure.Analytics.MiniGameStartAnalyticsSender StartAnalytics { get; set; } = null!;

        [Engine.Injection.Inject]
        public Zoriri.Infrastructure.Analytics.MiniGameFinishAnalyticsSender FinishAnalytics { get; set; } = null!;

        /// <summary>The spoken prompts.</summary>
        [Engine.Injection.Inject]
        public Common.Scripts.Modules.VoicePrompts.Scripts.IVoicePrompt VoicePrompt { get; set; } = null!;

        /// <summary>The ad rules.</summary>
        [Engine.Injection.Inject]
        public LegacyScripts.Advertisement.Inject.AdvertisementStartup Advertisement { get; set; } = null!;

        /// <summary>The promotion of the maker's other applications.</summary>
        [Engine.Injection.Inject]
        public Tiko.CrossPromotion.ICrossPromoLoader CrossPromoLoader { get; set; } = null!;

        [Engine.Injection.Inject]
        public Tiko.CrossPromotion.IUIReactionForCrossPromoState CrossPromoReaction { get; set; } = null!;

        /// <summary>The remote documents with their defaults, the catalogue's map document and the game names.</summary>
        [Engine.Injection.Inject]
        public Zoriri.Infrastructure.RemoteDocuments.RemoteDataInitialize RemoteDataInitialize { get; set; } = null!;

        [Engine.Injection.Inject]
        public Zoriri.Infrastructure.RemoteDocuments.IRedefinedRemoteData RedefinedRemoteData { get; set; } = null!;

        [Engine.Injection.Inject]
        public IGameCollectionSettingsReader GameCollectionSettings { get; set; } = null!;

        [Engine.Injection.Inject]
        public Common.Scripts.Modules.SceneInfo.GameInfo.IGameInfoBootstrap GameInfo { get; set; } = null!;

        /// <summary>The stage the boot has reached (0 before it starts, 4 once it asked for the map).</summary>
        public int Stage { get; private set; }

        // A boot step that throws (a shell template damaged) would leave the start screen up for ever: the program ends
        // with the reason instead.
        public void Initialize() => runner.StartRoutine(GuardedRoutine.Run(InitializeModule(), static e =>
        {
            Tiko.ToolKit.Logging.Core.LogFactory.CreateFor<ServicesInitializer>().Error("The shell cannot start; the program ends: {0}", e.Message);
            Application.Quit(1);
        }));

        public IEnumerator Wait()
        {
            yield return new WaitFrames(StageFrames);
        }

        public static void IncrementApplicationLaunchCount() => ApplicationData.ApplicationLaunches = ApplicationData.ApplicationLaunches + 1;

        public static void InitializeHelpHand() => HelpHandState.Set(HelpHandState.Get());

        private IEnumerator InitializeModule()
        {
            Stage = 1;
            IncrementApplicationLaunchCount();
            yield return Wait();

            Stage = 2;
            RemoteDataInitialize.Initialize();
            Common.Scripts.Independent.Helpers.GamesHelper.InitializeRemoteData(RedefinedRemoteData);
            GameCollectionSettings.Initialize();
            games.Initialize();
            GameInfo.Configure();
            meetings.Initialize();
            Advertisement.Configure();
            CrossPromoReaction.Subscribe();
            sceneInfo.Initialize();
            fader.Configure();
            fanfareFactory.Create();
            fanfareFader.Configure();
            miniGameState.Configure();
            rateUs.Configure();
            applicationAnalytics.Configure();
            InitializeHelpHand();
            ApplicationSound.SetApplicationSoundStateToStateMachineGlobals(ApplicationSound.Get());
            ApplicationLanguage.SetLanguageToStateMachineGlobals(ApplicationLanguage.Get());
            // Started early so the icons have the most time to arrive before the first scene with places.
            CrossPromoLoader.ConfigureAndDownloadCrossPromoIcon();
            yield return Wait();

            Stage = 3;
            _ = new Pivra.Orvel.Services.AudioInitializer();
            Zoriri.SoundLoader.AudioAssetBundlePivra.Initialize();
            uiFactory.Configure();
            yield return buttons.Configure();

            Stage = 4;
            uiFactory.CreateSettingsMenu();
            uiEvents.Configure();
            readRemote.ReadTransferMenuSettings();
            transferAnalytics.Initialize();
            VoicePrompt.Initialize();
            additionalContent.Initialize();
            StartAnalytics.Subscribe();
            // First the finish of a game a kill left unfinished in the last run, then the listening.
            FinishAnalytics.Initialize();
            stateMachine.Enter<SceneLoaderState, string>(ApplicationData.CurrentMapName);
        }
    }
}
