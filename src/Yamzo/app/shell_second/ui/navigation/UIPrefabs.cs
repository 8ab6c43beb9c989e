/*
 * Holds the templates UIFactory instantiates; an empty field makes creation throw.
 */
using Engine;

namespace LegacyScripts.UI.NavigationButtons
{
    public sealed class UIPrefabs : SettingsAsset
    {
        public SceneObject? NavigationButtonsManager;
        public SceneObject? SettingsMenu;
    }
}
