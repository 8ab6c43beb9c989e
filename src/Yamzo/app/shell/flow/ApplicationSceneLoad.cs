// The navigation vocabulary for leaving a scene: each operation but LoadSceneBy first asks for an
// interstitial for the scene being left (the active scene) with the reason, then enters the
// scene-loader state with the target in the same call. The next game comes from the next-game
// service; when its content is not downloaded yet the wait-for-download pop-up opens instead and
// the child stays in the finished game.
using System;
using Engine;
using Zoriri.Ads.Interstitial;
using Zoriri.Modules.Advertisement.Interstitial.Enums;
using Tiko.CrossPromotion;
using Zoriri.Infrastructure.MiniGameLaucnh;

namespace Zoriri.Infrastructure.StateMachine
{
    public interface IApplicationSceneLoad
    {
        void LoadMap();
        void LoadNextGame();
        void ReloadGame();
        void LoadStartScene();
        void LoadSceneBy(string sceneName);
    }

    public sealed class ApplicationSceneLoad : IApplicationSceneLoad
    {
        public const string CartoonPlayerScene = "BOBUN_CARTOON_PLAYER";

        private readonly IGameStateMachine stateMachine;
        private readonly NextGameService nextGameService;
        private readonly IInterstitialAdsService interstitialAds;
        private readonly IAdditionalContentDownload additionalContent;
        private readonly WaitForDownloadPopUpFactory popUpFactory;

        public ApplicationSceneLoad(IGameStateMachine stateMachine, NextGameService nextGameService, IInterstitialAdsService interstitialAds,
            IAdditionalContentDownload additionalContent, WaitForDownloadPopUpFactory popUpFactory)
        {
            this.stateMachine = stateMachine;
            this.nextGameService = nextGameService;
            this.interstitialAds = interstitialAds;
            this.additionalContent = additionalContent;
            this.popUpFactory = popUpFactory;
        }

        private static string ActiveScene => SceneManager.GetActiveScene().Name;

        public void LoadMap() => Leave(Source.gameFinish, SceneLoaderState.MapSceneName);

        public void ReloadGame() => Leave(Source.gameRestart, ActiveScene);

        public void LoadStartScene() => Leave(Source.gameFinish, SceneLoaderState.MapSceneName);

        public void LoadSceneBy(string sceneName) => stateMachine.Enter<SceneLoaderState, string>(sceneName ?? throw new ArgumentNullException(nameof(sceneName)));

        public void LoadNextGame()
        {
            var next = nextGameService.GetNextGame();
            interstitialAds.RequestAds(Source.gameNext, ActiveScene);
            if (next == SceneLoaderState.MapSceneName || next == CartoonPlayerScene || additionalContent.IsGameReadyToLoad(next))
                stateMachine.Enter<SceneLoaderState, string>(next);
            else
                popUpFactory.Create(next, ContentDownloadSource.gameNext);
        }

        private void Leave(Source source, string target)
        {
            interstitialAds.RequestAds(source, ActiveScene);
            stateMachine.Enter<SceneLoaderState, string>(target);
        }
    }
}
