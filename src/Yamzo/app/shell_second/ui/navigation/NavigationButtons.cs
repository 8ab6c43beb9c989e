// The second edition's one set of navigation buttons (settings, back, next game, replay), made
// once at start-up under the application object and kept in front of whichever main camera is
// on (positions in units of a 1364-high screen). NavigationButtonsService drives it.
using System.Collections.Generic;
using Engine;

namespace LegacyScripts.UI.NavigationButtons
{
    /// <summary>On the navigation-buttons object: every button by its kind, kept in front of the main camera.</summary>
    public sealed class NavigationButtons : Behaviour
    {
        public const float BaseCameraSize = 682f;
        public List<NavigationButton> List = new();
        private readonly Dictionary<NavigationButtonType, NavigationButton> buttons = new();
        private static NavigationButtons? current;

        static NavigationButtons() => EngineLoop.AddResetAction(static () => current = null);

        /// <summary>The shell's one set of navigation buttons while it exists.</summary>
        public static NavigationButtons? Current => current.IsAlive() ? current : null;

        protected override void Awake() => current = this;

        protected override void OnDestroy()
        {
            if (ReferenceEquals(current, this)) current = null;
        }

        public IReadOnlyDictionary<NavigationButtonType, NavigationButton> Buttons
        {
            get
            {
                if (buttons.Count != List.Count)
                    foreach (var b in List)
                        if (b.IsAlive()) buttons[b.kind] = b;
                return buttons;
            }
        }

    }
}
