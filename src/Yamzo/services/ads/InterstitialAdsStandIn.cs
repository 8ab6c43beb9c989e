// Stand-in for the interstitial service until advertising is built: every request reports at
// once that the interstitial is closed (its event and the global event "Roror/ADS/FinishADS"),
// and the requests are kept in order so that the launch and end-of-game roads can be seen.
using System;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;

namespace Tiko.Ads.StandIns
{
    /// <summary>Why an interstitial is asked for.</summary>
    [Flags]
    public enum Source
    {
        none = 0,
        gameStart = 1,
        gameFinish = 2,
        gameRestart = 4,
        gameNext = 8,
        all = 15,
    }

    public interface IInterstitialAdsService
    {
        event Action? OnInterstitialClosed;

        void RequestAds(Source source, string gameName);
    }

    public sealed class InterstitialAdsServiceStandIn : IInterstitialAdsService
    {
        public const string FinishAdsEvent = "Roror/ADS/FinishADS";

        private readonly List<(Source Source, string GameName)> requests = new();

        public event Action? OnInterstitialClosed;

        public IReadOnlyList<(Source Source, string GameName)> Requests => requests;

        public void RequestAds(Source source, string gameName)
        {
            requests.Add((source, gameName));
            OnInterstitialClosed?.Invoke();
            Fsm.Broadcast(FinishAdsEvent);
        }
    }
}
