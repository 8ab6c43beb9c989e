// The application's analytics controller: it owns the trackers (made anew at every
// initialisation, the saved ones restored from "qk_an/<name>"), forwards every notification to
// them in order, ticks them once per real-time second, tells them of focus loss and gain, and
// sends the events they produce to the analytics service. It initialises at once when a
// remote-settings fill ever completed on the device, else at the first fill, and again after
// every later fill; until the first initialisation notifications and events are dropped.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Singletons;
using Zoriri.Infrastructure.RemoteSettings;

namespace Zoriri.Infrastructure.Analytics
{
    /// <summary>A tracker: turns notifications into one kind of analytics event.</summary>
    public interface IQkAnalyticsData
    {
        string JsonString { get; }
        bool IsSaved { get; }
        string Name { get; }
        void LoadFromJson(string jsonString);
        void Notify(QK_AnalyticsController.ActionTypes action);
        void Notify<T>(QK_AnalyticsController.ActionTypes action, T arg);
        void Notify<T>(QK_AnalyticsController.ActionTypes action, T arg1, T arg2);
    }

    public sealed class QK_AnalyticsController : GlobalSingletonBehaviour<QK_AnalyticsController>
    {
        public const string KeyPrefix = "qk_an/";
        public const string EmptyParameterKey = "value";

        /// <summary>The trackers this build has, in the controller's fixed order.</summary>
        private static readonly Func<IQkAnalyticsData>[] BuiltInTrackers =
        {
            static () => new QK_SharedData(), static () => new QK_ScOpenInfo(), static () => new QK_ScCloseInfo(),
            static () => new ScOpenMedal(), static () => new ScCloseMedal(), static () => new ScOpenParentZone(),
            static () => new ScCloseParentZone(), static () => new PhOpenGame(), static () => new ScMenu(),
            static () => new ScPagination(), static () => new ScOpenCategory(), static () => new ScCloseCategory(),
            static () => new GpCartoonStart(), static () => new GpCartoonFinish(), static () => new ScOpenNewPack(),
            static () => new ScClickNewPack(), static () => new ScCloseNewPack(),
            static () => new GpOpenTransferMenu(), static () => new GpClickTransferMenu(), static () => new GpCloseTransferMenu(),
            static () => new IaClickTransferCarrot(),
            static () => new ScСategoryChange(),
        };

        /// <summary>What each initialisation makes, in order (tests add theirs; a reset restores the built-in list).</summary>
        internal static readonly List<Func<IQkAnalyticsData>> TrackerFactories = new(BuiltInTrackers);

        static QK_AnalyticsController() => EngineLoop.AddResetAction(static () =>
        {
            TrackerFactories.Clear();
            TrackerFactories.AddRange(BuiltInTrackers);
        });

        private readonly Action onFill;
        private bool initCompleted;
        private List<IQkAnalyticsData> dataList = new();

        public QK_AnalyticsController() => onFill = Init;

        public enum ActionTypes
        {
            AppStarted = 0, AppSuspended = 1, AppResumed = 2, SessionStarted = 3, SessionWillEnd = 4, SecondPassed = 5,
            ObsoleteMiniGameRestarted = 8, CategoryTapped = 10, CategoriesButtonTapped = 11, CategoryChangedByScrolling = 12,
            CrossPromoTapped = 15, SettingsButtonTapped = 16, MusicChanged = 18, HintsChanged = 19, LanguageChanged = 20,
            RateAppButtonTapped = 21, SupportButtonTapped = 22, WebsiteButtonTapped = 23, SettingsWindowClosed = 25,
            TermsOfUseTapped = 26, PrivacyPolicyTapped = 27, ObsoleteParentalGateOpened = 29, ObsoleteParentalGateSuccess = 30,
            ObsoleteParentalGateReject = 31, ObsoleteParentalGateClosed = 32, ObsoleteMiniGamePlayNext = 38,
            CategoryInsideCategoriesMenuTapped = 57, ParentalGateOpened = 68, ParentalGateSuccess = 69, ParentalGateReject = 70,
            ParentalGateClosed = 71, CrossPromoTumblerTapped = 72, CategoryChangedByScrollingCategories = 75, MedalOpen = 76,
            MedalClose = 77, ParentZoneOpen = 78, ParentZoneClose = 79, ParentZoneTapUP = 80, ParentZoneTapStatus = 81,
            ParentZoneTapFavourite = 82, LocalPushesDelivered = 83, OpenLogo = 84, CloseLogo = 85, MapLoaded = 86,
            MapBobunButtonClicked = 87, CategoriesMenuClosed = 88, NewCategoryPopupOpened = 91, NewCategoryPopupAccepted = 92,
            NewCategoryPopupClosed = 93, BobunCartoonStarted = 95, BobunCartoonPaused = 96, BobunCartoonResumed = 97,
            BobunCartoonFinished = 98, BobunSceneRestarted = 99, BobunSceneNextCartoonTransition = 100,
            MapToBobunSceneTransition = 101, BobunSceneToMapTransition = 102, BobunStartLoad = 104, BobunFinishLoad = 105,
            BobunFailedLoad = 106, OpenTransfer = 115, ClickTransfer = 116, CloseTransfer = 117, TransferMenuTapCarrot = 123,
            OpenCategoryScrollBar = 124,
        }

        public bool InitCompleted => initCompleted;

        /// <summary>The shared session record: the first tracker.</summary>
        public QK_SharedData? SharedData => dataList.Count > 0 ? dataList[0] as QK_SharedData : null;

        /// <summary>The current trackers, in order.</summary>
        public IReadOnlyList<IQkAnalyticsData> Trackers => dataList;

        protected override void DoAwake()
        {
            if (RemoteSettingsFill.RemoteSettingsAreAvailable) Init();
            RemoteSettingsFill.OnRemoteSettingsAvaiable += onFill;
        }

        protected override void DoDestroy() => RemoteSettingsFill.OnRemoteSettingsAvaiable -= onFill;

        /// <summary>Runs the initialisation (for scene events).</summary>
        public void Initializer() => Init();

        public void Notify(ActionTypes action)
        {
            if (!initCompleted) return;
            foreach (var tracker in dataList) tracker.Notify(action);
        }

        public void Notify<T>(ActionTypes action, T arg)
        {
            if (!initCompleted) return;
            foreach (var tracker in dataList) tracker.Notify(action, arg);
        }

        public void Notify<T>(ActionTypes action, T arg1, T arg2)
        {
            if (!initCompleted) return;
            foreach (var tracker in dataList) tracker.Notify(action, arg1, arg2);
        }

        /// <summary>Sends one finished event; an empty or missing dictionary becomes { "value": null }, the form of an
        /// event without data (the transfer menu's carrot tap), sent without the service's warning.</summary>
        public void TrackEvent(string eventName, Dictionary<string, object?>? parameters)
        {
            if (!initCompleted) return;
            if (parameters is null || parameters.Count == 0) AnalyticsService.TrackEventWithoutData(eventName);
            else AnalyticsService.TrackEvent(eventName, parameters);
        }

        protected override void OnApplicationFocus(bool focused)
        {
            if (!initCompleted) return;
            if (focused)
            {
                Notify(ActionTypes.AppResumed);
                return;
            }
            Notify(ActionTypes.AppSuspended);
            SaveTrackers();
        }

        private void Init()
        {
            if (initCompleted && dataList.Count > 0) SaveTrackers();
            foreach (var old in dataList) (old as IDisposable)?.Dispose();
            var list = new List<IQkAnalyticsData>(TrackerFactories.Count);
            foreach (var make in TrackerFactories) list.Add(make());
            dataList = list;
            foreach (var tracker in dataList)
                if (tracker.IsSaved && Zoriri.PlayerPrefs.HasKey(KeyPrefix + tracker.Name))
                    tracker.LoadFromJson(Zoriri.PlayerPrefs.GetString(KeyPrefix + tracker.Name));
            if (initCompleted) return;
            initCompleted = true;
            StartRoutine(Tick());
            Notify(ActionTypes.AppStarted);
        }

        private void SaveTrackers()
        {
            foreach (var tracker in dataList)
                if (tracker.IsSaved) Zoriri.PlayerPrefs.SetString(KeyPrefix + tracker.Name, tracker.JsonString);
            Zoriri.PlayerPrefs.Save();
        }

        private IEnumerator Tick()
        {
            var second = new WaitForSecondsRealtime(1f);
            while (true)
            {
                yield return second;
                Notify(ActionTypes.SecondPassed);
            }
        }
    }
}
