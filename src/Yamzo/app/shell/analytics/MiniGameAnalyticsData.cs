// What the mini-game analytics keeps: the persistent record (launches per game, and the game
// that was running when the program last lost focus), its built-in default asset, the play
// timer (seconds since the game's start less the time without focus) and the launch counter
// (all launches of a game, and its consecutive relaunches: 0 for a first launch).
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.Data;
using Engine;
using Engine.External;

namespace Common.Scripts.Modules.ApplicationData.MiniGameData
{
    [Serializable]
    public sealed class MiniGameAnalytics : IData
    {
        public MiniGameInfo? NotFinishedMiniGame;
        public List<MiniGameLaunch> MiniGameLaunchData = new();

        public event Action? Changed;

        [Serializable]
        public sealed class MiniGameInfo
        {
            public string Name = "";
            public int Time;
            public bool FanfaresStarted;
            public float FanfaresCount;
        }

        [Serializable]
        public sealed class MiniGameLaunch
        {
            public string Name = "";
            public int MiniGameLoadAll;
        }

        internal void RaiseChanged() => Changed?.Invoke();
    }

    /// <summary>The built-in default record ("StaticData/MiniGameAnalytics").</summary>
    public sealed class MiniGameAnalyticsData : SettingsAsset, IStaticData
    {
        public MiniGameAnalytics MiniGameAnalytics = new();

        public IData GetData() => MiniGameAnalytics;
    }

    public sealed class MiniGameTimer
    {
        private int timeInPause;
        private DateTime startData;
        private DateTime startPauseDate;

        public MiniGameTimer()
        {
            startData = DesktopClock.Now;
            startPauseDate = startData;
            Application.FocusChanged += OnFocus;
        }

        /// <summary>Whole seconds since the start, less the seconds spent without focus.</summary>
        public int Time => (int)(DesktopClock.Now - startData).TotalSeconds - timeInPause;

        public void StartTimer()
        {
            timeInPause = 0;
            startData = DesktopClock.Now;
        }

        private void OnFocus(bool focused)
        {
            if (!focused) startPauseDate = DesktopClock.Now;
            else timeInPause += (int)(DesktopClock.Now - startPauseDate).TotalSeconds;
        }
    }

    public sealed class MiniGamesAnalyticsDataService
    {
        private readonly IDataset dataset;
        private readonly MiniGameAnalytics record;
        private readonly MiniGameTimer timer;
        private int miniGameReload = -1;
        private string prevName = "";
        private MiniGameAnalytics.MiniGameLaunch? miniGameLaunch;

        public MiniGamesAnalyticsDataService(IDataset dataset, MiniGameTimer timer)
        {
            this.dataset = dataset ?? throw new ArgumentNullException(nameof(dataset));
            this.timer = timer ?? throw new ArgumentNullException(nameof(timer));
            record = dataset.GetData<MiniGameAnalytics>();
            record.MiniGameLaunchData ??= new List<MiniGameAnalytics.MiniGameLaunch>();
        }

        /// <summary>Starts the play timer and counts a launch (or a relaunch) of the scene.</summary>
        public void UpdateLaunchCount(string name)
        {
            timer.StartTimer();
            if (prevName.Length == 0 || prevName != name)
            {
                miniGameLaunch = null;
                miniGameReload = -1;
            }
            prevName = name;
            miniGameLaunch = record.MiniGameLaunchData.Find(l => l.Name == name);
            if (miniGameLaunch is null)
            {
                miniGameLaunch = new MiniGameAnalytics.MiniGameLaunch { Name = name };
                record.MiniGameLaunchData.Add(miniGameLaunch);
            }
            miniGameLaunch.MiniGameLoadAll++;
            miniGameReload++;
            dataset.SaveData<MiniGameAnalytics>();
            record.RaiseChanged();
        }

        /// <summary>Forgets the current game's entry; its next launch counts as a first launch.</summary>
        public void ResetReload()
        {
            miniGameLaunch = null;
            miniGameReload = -1;
        }

        /// <summary>(launches of the current game, its consecutive relaunches); after UpdateLaunchCount.</summary>
        public (int LoadCount, int ReloadCount) GetLoadCount() => (miniGameLaunch?.MiniGameLoadAll ?? 0, miniGameReload);
    }
}
