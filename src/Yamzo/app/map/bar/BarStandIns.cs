// Stand-ins for the parents' features the bar needs until they exist: the "all menus closed"
// signal and the parents'-zone button's look switch.
using System;
using Engine;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Zoriri.Map.Bar.StandIns
{
    /// <summary>Raises <see cref="OnClosedAllMenus"/> when the map has unfaded and, from then on, each time the
    /// interface container holds no open view again. Sits on the map's bar object.</summary>
    public sealed class CleanIconsListenerStandIn : Behaviour
    {
        public const string MapSceneName = "ICONS";

        public static event Action? OnClosedAllMenus;

        static CleanIconsListenerStandIn() => EngineLoop.AddResetAction(static () => OnClosedAllMenus = null);

        private bool unfaded;
        private bool viewOpen;

        protected override void OnEnable() => FadeDispatcher.OnUnfaded += OnUnfaded;

        protected override void OnDisable() => FadeDispatcher.OnUnfaded -= OnUnfaded;

        private void OnUnfaded()
        {
            if (SceneManager.GetActiveScene().Name != MapSceneName) return;
            unfaded = true;
            viewOpen = AnyViewOpen();
            if (!viewOpen) OnClosedAllMenus?.Invoke();
        }

        protected override void Update()
        {
            if (!unfaded) return;
            bool open = AnyViewOpen();
            if (viewOpen && !open) OnClosedAllMenus?.Invoke();
            viewOpen = open;
        }

        private static bool AnyViewOpen()
        {
            var state = WidgetApp.State;
            if (state is null) return false;
            var container = state.uiContainer;
            return container.IsAlive() && container!.Transform.ChildCount > 0;
        }
    }

    /// <summary>The parents'-zone bar button: of its looks, shows the first whose name holds the type.</summary>
    public sealed class TypeButtonParentZoneStandIn : Behaviour, ITypeButton
    {
        public SceneObject[] Icons = Array.Empty<SceneObject>();

        public void SetTypeButton(string type)
        {
            foreach (var icon in Icons)
                if (icon.IsAlive()) icon.SetActive(false);
            var wanted = type.ToLowerInvariant();
            foreach (var icon in Icons)
            {
                if (!icon.IsAlive() || !icon.Name.ToLowerInvariant().Contains(wanted, StringComparison.Ordinal)) continue;
                icon.SetActive(true);
                return;
            }
        }
    }
}
