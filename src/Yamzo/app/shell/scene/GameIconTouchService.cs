// One game-icon press per scene load: the service starts blocked, every completed scene load
// (single or additive) lets the next press through, and an accepted press blocks again before
// it is reported by the game's scene name, so a child hammering icons starts one game only.
// Icons that carry GameIconTouch report the release of a press on them.
using System;
using Engine;

namespace Modules.GameIconsService
{
    public interface IGameIconTouchService
    {
        event Action<string>? GameIconPressed;
        void IconPressed(string gameName);
    }

    public sealed class GameIconTouchService : IGameIconTouchService, IDisposable
    {
        private bool canPress;

        public GameIconTouchService() => SceneManager.SceneLoaded += EnableGameIconCanPress;

        public event Action<string>? GameIconPressed;

        public bool CanPress => canPress;

        public void IconPressed(string gameName)
        {
            if (!canPress) return;
            canPress = false;
            GameIconPressed?.Invoke(gameName);
        }

        public void EnableGameIconCanPress(Scene scene, LoadSceneMode mode) => canPress = true;

        public void DisableGameIconCanPress() => canPress = false;

        public void Dispose() => SceneManager.SceneLoaded -= EnableGameIconCanPress;
    }

    public sealed class GameIconTouch : Behaviour
    {
        public string gameName = "";
        private IGameIconTouchService? gameIconTouchService;

        public void Construct(IGameIconTouchService gameIconTouchService) => this.gameIconTouchService = gameIconTouchService;

        public void SetGameName(string gameName) => this.gameName = gameName;

        // The pointer layer's release of a press that began on this icon.
        private void OnMouseUpMT() => gameIconTouchService?.IconPressed(gameName);
    }
}

namespace Common.Scripts.Modules.MiniGameLoading
{
    /// <summary>Raised by a mini-game once its scene is ready to play; the second shell's loader waits for it.</summary>
    public interface IMiniGameLoading
    {
        bool GameLoaded { get; set; }
    }

    public sealed class MiniGameLoading : IMiniGameLoading
    {
        public bool GameLoaded { get; set; }
    }
}
