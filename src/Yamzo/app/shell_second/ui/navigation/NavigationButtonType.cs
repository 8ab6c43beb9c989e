/*
 * Names the kinds that key the button dictionary and fill the container's lists.
 */
namespace LegacyScripts.UI.NavigationButtons
{
    public enum NavigationButtonType { Settings = 0, Back = 1, NextGame = 2, Reload = 3, Exit = 5 }
}
