/*
 * Keeps the settings button hidden from DoAwake until it is shown, and passes its taps to the
 * service.
 */
namespace LegacyScripts.UI.NavigationButtons
{
    public sealed class NavigationButtonSettings : NavigationButton
    {
        private INavigationButtonsService? service;

        public void Construct(INavigationButtonsService service) => this.service = service;

        public override void DoAwake() => DoHide();

        public override void OnTouch() => service?.OnSettingsButtonPressed();
    }
}
