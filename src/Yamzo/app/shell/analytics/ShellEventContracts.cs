// The shell events the mini-game analytics listens to, as their owners offer them: how a game
// was launched, the end-of-game buttons, the transfer menu being shown, the fanfares started and
// burst, and a favourite launched from the parents' zone. Only the members the analytics uses.
using System;
using Engine;

namespace Zoriri.Infrastructure
{
    /// <summary>Where a game launch came from.</summary>
    public enum GameLoadSource
    {
        none = 0,
        gameMenuAuto = 1,
        gameMenu = 2,
        transferMenuGames = 3,
        parentZoneFavorites = 5,
    }

    /// <summary>The icon-tap events: a touch, and a launch with its source.</summary>
    public interface IGameIconsEvents
    {
        event Action<string>? OnIconTouched;
        event Action<string, GameLoadSource>? OnGameLaunch;
    }

    /// <summary>The map's icon taps; raises the launch of a game with its source.</summary>
    public interface IGameIconClickObserver
    {
        event Action<string, GameLoadSource>? OnGameLaunch;
    }

    /// <summary>The end-of-game entry points as events.</summary>
    public interface IUIEvents
    {
        event Action? ReloadGame;
        event Action? ExitToMap;
        event Action? NextGame;
        event Action? AutoNextGame;
        event Action? AutoReloadGame;
        void Destroy();
        void Configure();
    }

    /// <summary>UI events that never happen, where none are bound.</summary>
    public sealed class UIEventsDefault : IUIEvents
    {
        public static readonly UIEventsDefault Instance = new();

        public event Action? ReloadGame { add { } remove { } }
        public event Action? ExitToMap { add { } remove { } }
        public event Action? NextGame { add { } remove { } }
        public event Action? AutoNextGame { add { } remove { } }
        public event Action? AutoReloadGame { add { } remove { } }

        public void Destroy() { }

        public void Configure() { }
    }

    /// <summary>The end-of-game debriefing: whether the transfer menu of suggested games is shown.</summary>
    public interface IDebriefingService
    {
        bool IsTransferMenuShow { get; }
    }

    /// <summary>One fanfare object burst by the child.</summary>
    public static class FanfareBursts
    {
        static FanfareBursts() => EngineLoop.AddResetAction(static () => Exploded = null);

        public static event Action? Exploded;

        public static void Raise() => Exploded?.Invoke();
    }

    /// <summary>A favourite game launched from the parents' zone.</summary>
    public static class ParentZoneFavouriteLaunches
    {
        static ParentZoneFavouriteLaunches() => EngineLoop.AddResetAction(static () => OnGameLaunch = null);

        public static event Action? OnGameLaunch;

        public static void Raise() => OnGameLaunch?.Invoke();
    }
}
