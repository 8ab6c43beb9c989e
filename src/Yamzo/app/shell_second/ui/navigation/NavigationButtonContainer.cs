/*
 * Lists, per scene kind, the button kinds that NavigationButtonsService shows; a kind without a
 * live button is skipped.
 */
using System.Collections.Generic;
using Engine;

namespace LegacyScripts.UI.NavigationButtons
{
    public sealed class NavigationButtonContainer : SettingsAsset
    {
        public List<NavigationButtonType> StartButtons = new();
        public List<NavigationButtonType> MapButtons = new();
        public List<NavigationButtonType> GameButtons = new();
    }
}
