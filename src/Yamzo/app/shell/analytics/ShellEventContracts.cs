// The shell events the mini-game analytics listens to that the launch and end-of-game code does
// not define: the fanfares burst and a favourite launched from the parents' zone. Only the members the analytics uses.
using System;
using Engine;

namespace Zoriri.Infrastructure
{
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
