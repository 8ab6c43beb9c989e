/*
 * Builds the navigation buttons and the settings menu from templates held in a loaded settings
 * asset. Configure must run first, as it fills the field that both create methods read. Each of
 * them checks its template, lets the container instantiate it and hangs the result under the
 * lifecycle's parent.
 */
using System;
using Engine;
using Engine.Injection;
using LegacyScripts.Infrastructure.AssetProvider;
using LegacyScripts.Lifecycle;
using Tiko.ToolKit.Configuration;

namespace LegacyScripts.UI.NavigationButtons
{
    public interface IUIFactory
    {
        void Configure();
        NavigationButtons CreateNavigationButtons();
        SceneObject CreateSettingsMenu();
    }

    public sealed class UIFactory : IUIFactory
    {
        private readonly IAssetProvider assetProvider;
        private readonly IApplicationLifecycle lifecycle;
        private readonly DiContainer container;
        private UIPrefabs? prefabs;

        public UIFactory(IAssetProvider assetProvider, IApplicationLifecycle lifecycle, DiContainer container)
        {
            this.assetProvider = assetProvider;
            this.lifecycle = lifecycle;
            this.container = container;
        }

        public void Configure() => prefabs = assetProvider.Load<UIPrefabs>(AssetPath.ConfigFiles.UIPrefabs)
            ?? throw new InvalidOperationException($"The interface templates \"{AssetPath.ConfigFiles.UIPrefabs}\" are missing from the resources.");

        /// <summary>
        /// The callers read the field with a null-conditional, so a call made before Configure also
        /// ends here, with the same error as an empty template field.
        /// </summary>
        private SceneObject Template(SceneObject? t, string what) =>
            t.IsAlive() ? t! : throw new InvalidOperationException($"\"{AssetPath.ConfigFiles.UIPrefabs}\" names no {what} template.");

        public NavigationButtons CreateNavigationButtons()
        {
            var made = container.InstantiatePrefab(Template(prefabs?.NavigationButtonsManager, "navigation buttons"));
            // True keeps the world placement the buttons were made with; the settings menu passes
            // false and keeps its local placement under the new parent.
            made.Transform.SetParent(lifecycle.Parent, true);
            return made.GetComponent<NavigationButtons>() ?? throw new InvalidOperationException("The navigation buttons template has no NavigationButtons component.");
        }

        public SceneObject CreateSettingsMenu()
        {
            var made = container.InstantiatePrefab(Template(prefabs?.SettingsMenu, "settings menu"));
            made.Transform.SetParent(lifecycle.Parent, false);
            return made;
        }
    }
}
