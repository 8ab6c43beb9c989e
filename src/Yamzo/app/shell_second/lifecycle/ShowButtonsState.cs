using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.UI.NavigationButtons;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.State;
using IState = Zoriri.Infrastructure.StateMachine.IState;
using Zoriri.UI;
using Common.Scripts.Modules.PrivacyBanner.Services;

namespace LegacyScripts.StateMachine.States
{
    /// <summary>The start screen and the map: touches come back, the buttons show once no window is open.</summary>
    public abstract class ShowButtonsState : IState
    {
        private readonly AppState appState;
        private readonly IRoutineRunner runner;
        private readonly IUIBlockerService blocker;
        protected readonly INavigationButtonsService buttons;
        protected readonly ISceneInfo sceneInfo;
        private readonly List<Routine> routines = new();

        private readonly LegacyScripts.Meeting.IMeetingContainer meetings;
        private Action? onMeetingsFinished, onBannerFinished;

        // Every collaborator of the states is required: a binding lost from the installers stops the start with an
        // error naming it, instead of a step skipped without a word.
        protected ShowButtonsState(AppState appState, ISceneInfo sceneInfo, IRoutineRunner runner, IUIBlockerService blocker, INavigationButtonsService buttons,
            LegacyScripts.Meeting.IMeetingContainer meetings)
        {
            this.meetings = meetings;
            this.appState = appState;
            this.sceneInfo = sceneInfo;
            this.runner = runner;
            this.blocker = blocker;
            this.buttons = buttons;
        }

        /// <summary>The routines this state started and has not stopped yet.</summary>
        public int RunningRoutines => routines.Count;

        /// <summary>The privacy banner shown before the start-of-session windows.</summary>
        [Engine.Injection.Inject]
        public IPrivacyBanner PrivacyBanner { get; set; } = null!;

        public virtual void Enter()
        {
            blocker.Unlock();
            if (!IsReturn) buttons.SubscribeToEvents();
            if (IsReturn)
            {
                WhenNoWindow(Settled);
                return;
            }
            var banner = PrivacyBanner;
            // First arrival: the privacy banner (at once done when accepted before or switched off), then the windows.
            onBannerFinished = () =>
            {
                banner.Finish -= onBannerFinished;
                onBannerFinished = null;
                StartOfSession();
            };
            banner.Finish += onBannerFinished;
            banner.Show();
        }

        private void StartOfSession()
        {
            if (meetings.InFirstGameLaunch is not { } series)
            {
                WhenNoWindow(Settled);
                return;
            }
            // The start-of-session windows, then the buttons once every window has closed (the
            // settling unsubscribes this handler).
            onMeetingsFinished = () => WhenNoWindow(Settled);
            series.Finished += onMeetingsFinished;
            WhenNoWindow(series.ShowMeetingWindowsQueue);
        }

        /// <summary>A return skips the start-of-session path.</summary>
        protected abstract bool IsReturn { get; }

        /// <summary>The screen has settled: its start-of-session windows are done and no view is open.</summary>
        private void Settled()
        {
            buttons.ShowButton();
            OnSettled();
            if (onMeetingsFinished is not null && meetings.InFirstGameLaunch is { } series) series.Finished -= onMeetingsFinished;
            onMeetingsFinished = null;
        }

        protected virtual void OnSettled() { }

        protected void WhenNoWindow(Action then) => routines.Add(runner.StartRoutine(WaitNoWindow(then)));

        private IEnumerator WaitNoWindow(Action then)
        {
            while (appState.isShowUIView) yield return null;
            then();
        }

        public virtual void Exit()
        {
            if (onBannerFinished is not null) PrivacyBanner.Finish -= onBannerFinished;
            onBannerFinished = null;
            if (onMeetingsFinished is not null && meetings.InFirstGameLaunch is { } series) series.Finished -= onMeetingsFinished;
            onMeetingsFinished = null;
            buttons.StopButtonsCoroutine();
            foreach (var r in routines) runner.StopRoutine(r);
            routines.Clear();
            buttons.HideButtons();
        }
    }
}
