// The in-game navigation events the end-of-game entry points raise, and their null form for
// services built without a real source: it keeps subscriptions and never raises anything.
using System;

namespace Zoriri.UI
{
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

    public sealed class UIEventsNull : IUIEvents
    {
        public event Action? ReloadGame { add { } remove { } }
        public event Action? ExitToMap { add { } remove { } }
        public event Action? NextGame { add { } remove { } }
        public event Action? AutoNextGame { add { } remove { } }
        public event Action? AutoReloadGame { add { } remove { } }

        public void Destroy() { }

        public void Configure() { }
    }

    public static class UIEventsDefault
    {
        public static IUIEvents NullRealization { get; } = new UIEventsNull();
    }
}
