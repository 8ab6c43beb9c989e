// Starts the shell's services once, in a fixed order, after the stored remote settings have
// been filled, and then enters the scene-loader state with the map. It waits for the next
// completed fill; when a fill of this run completed before it was asked (every report already
// gone), it starts at once, so the shell never stays in the bootstrap state.
using System.Collections;
using Common.Scripts.Independent.Helpers;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Zoriri.Ads.Banner;
using Zoriri.Ads.Interstitial;
using Tiko.CrossPromotion;
using Tiko.ToolKit.StandardMenus.RateApp;
using Zoriri.Fade;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Infrastructure.LocalNotification;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Infrastructure.RemoteSettings;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.SoundLoader;
using Zoriri.UI;

namespace Zoriri.Infrastructure.StateMachine
{
    /// <summary>
    /// Initialize leads to StartServices along one of two ways, the fill event or the direct call,
    /// and both pass through the guard in OnRemoteSettingsAvailable. The services themselves run
    /// later, in a routine on the AsyncProcessor.
    /// </summary>
    public sealed class ServicesInitializer
    {
        private readonly CrossPromotionController crossPromotion;
        private readonly IAdditionalContentDownload additionalContent;
        private readonly RemoteDataInitialize remoteData;
        private readonly NotificationManager notifications;
        private readonly FadeBootstrap fade;
        private readonly IOrderableFormsController forms;
        private readonly ActionsControllerAfterFanfare afterFanfare;
        private readonly IBannerAdsBootstrap banners;
        private readonly Zoriri.Infrastructure.Debriefing.Analytics.IAnalyticSender debriefingAnalytics;
        private readonly IVoicePrompt voicePrompt;
        private readonly IInterstitialShowConditions interstitials;
        private readonly IRedefinedRemoteData redefinedRemoteData;
        private readonly IUIEvents uiEvents;
        private readonly MiniGameStartAnalyticsSender startAnalytics;
        private readonly MiniGameFinishAnalyticsSender finishAnalytics;
        private readonly AsyncProcessor asyncProcessor;
        private readonly IGameStateMachine stateMachine;
        /// <summary>
        /// Keeps a repeated Initialize from attaching the handler to the static event twice.
        /// </summary>
        private bool subscribed;
        /// <summary>
        /// Set when the start is scheduled, not when it is done: IsInitialized already reads true
        /// while StartServices still waits for the end of the frame.
        /// </summary>
        private bool isInitialized;

        public ServicesInitializer(CrossPromotionController crossPromotion, IAdditionalContentDownload additionalContent,
            RemoteDataInitialize remoteData, NotificationManager notifications, FadeBootstrap fade,
            IOrderableFormsController forms, ActionsControllerAfterFanfare afterFanfare, IBannerAdsBootstrap banners,
            Zoriri.Infrastructure.Debriefing.Analytics.IAnalyticSender debriefingAnalytics, IVoicePrompt voicePrompt, IInterstitialShowConditions interstitials,
            IRedefinedRemoteData redefinedRemoteData, IUIEvents uiEvents, MiniGameStartAnalyticsSender startAnalytics, MiniGameFinishAnalyticsSender finishAnalytics,
            AsyncProcessor asyncProcessor, IGameStateMachine stateMachine)
        {
            this.crossPromotion = crossPromotion;
            this.additionalContent = additionalContent;
            this.remoteData = remoteData;
            this.notifications = notifications;
            this.fade = fade;
            this.forms = forms;
            this.afterFanfare = afterFanfare;
            this.banners = banners;
            this.debriefingAnalytics = debriefingAnalytics;
            this.voicePrompt = voicePrompt;
            this.interstitials = interstitials;
            this.redefinedRemoteData = redefinedRemoteData;
            this.uiEvents = uiEvents;
            this.startAnalytics = startAnalytics;
            this.finishAnalytics = finishAnalytics;
            this.asyncProcessor = asyncProcessor;
            this.stateMachine = stateMachine;
        }

        public bool IsInitialized => isInitialized;

        public void Initialize()
        {
            // The handler is attached before FilledThisRun is read, so a fill that ended earlier
            // is caught by the check below and a later one by the event.
            if (!subscribed)
            {
                subscribed = true;
                RemoteSettingsFill.OnRemoteSettingsAvaiable += OnRemoteSettingsAvailable;
            }
            if (RemoteSettingsFill.FilledThisRun) OnRemoteSettingsAvailable();
        }

        private void OnRemoteSettingsAvailable()
        {
            // The handler stays attached after the first report, so later fills of the same run
            // arrive here too and are turned away. The flag is set before the routine starts,
            // which also stops a second call in the same frame.
            if (isInitialized) return;
            isInitialized = true;
            asyncProcessor.StartRoutine(StartServices());
        }

        /// <summary>
        /// The calls run one after another in a single step, with no wait between them. An
        /// exception from one ends the routine, so the services after it and the change to the
        /// loader state would not be reached; a new service belongs above the last line.
        /// </summary>
        private IEnumerator StartServices()
        {
            yield return new WaitForEndOfFrame();
            crossPromotion.Initialize();
            additionalContent.Initialize();
            remoteData.Initialize();
            notifications.Initialize();
            // The fade is set up before the map can be entered, because the first entry of
            // MapSceneState calls FadeDispatcher.Unfade.
            fade.Initialize();
            forms.Initialize();
            // Rate-the-app takes its standard menus before the chain can first ask for it: the map's own
            // rate-the-app controller configures it as well, but only where a map carries one.
            RateAppBootstrap.Configure();
            afterFanfare.Initialize();
            banners.Initialize();
            debriefingAnalytics.Initialize();
            voicePrompt.Initialize();
            interstitials.Initialize();
            GamesHelper.InitializeRemoteData(redefinedRemoteData);
            AudioAssetBundlePivra.Initialize();
            uiEvents.Configure();
            // MiniGameSceneState sends its start and finish reports through senders of these two
            // types, so both are readied before any scene is loaded from here.
            startAnalytics.Subscribe();
            finishAnalytics.Initialize();
            // Must stay last: it leaves BootstrapState, and the loader state then asks for the map
            // on the next frame, when the calls above have all returned.
            stateMachine.Enter<SceneLoaderState, string>(SceneLoaderState.MapSceneName);
        }
    }
}
