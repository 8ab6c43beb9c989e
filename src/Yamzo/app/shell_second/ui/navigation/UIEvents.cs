/*
 * Relays the navigation service's events to listeners that hold only this object, so they need not
 * subscribe to the service themselves. Configure attaches one private handler per relayed service
 * event, and Destroy detaches those same handlers. AutoReloadGame has no service event behind it
 * here and is raised through RaiseAutoReload instead.
 */
using System;
using Zoriri.UI;

namespace LegacyScripts.UI.NavigationButtons
{
    /// <summary>The shared in-game navigation events, from the navigation buttons.</summary>
    public sealed class UIEvents : IUIEvents
    {
        private readonly INavigationButtonsService service;

        public UIEvents(INavigationButtonsService service) => this.service = service;

        public event Action? ReloadGame;
        public event Action? ExitToMap;
        public event Action? NextGame;
        public event Action? AutoNextGame;
        public event Action? AutoReloadGame;

        public void Configure()
        {
            // Removing a handler that is not attached does nothing, so this is harmless the first
            // time and keeps a repeated Configure from raising each event twice.
            Destroy();
            service.ReloadButtonPressed += RaiseReload;
            service.ExitFromGame += RaiseExit;
            service.NextGameButtonPressed += RaiseNext;
            service.NextGameButtonPressedAuto += RaiseAutoNext;
        }

        public void Destroy()
        {
            service.ReloadButtonPressed -= RaiseReload;
            service.ExitFromGame -= RaiseExit;
            service.NextGameButtonPressed -= RaiseNext;
            service.NextGameButtonPressedAuto -= RaiseAutoNext;
        }

        private void RaiseReload() => ReloadGame?.Invoke();
        private void RaiseExit() => ExitToMap?.Invoke();
        private void RaiseNext() => NextGame?.Invoke();
        private void RaiseAutoNext() => AutoNextGame?.Invoke();
        internal void RaiseAutoReload() => AutoReloadGame?.Invoke();
    }
}
