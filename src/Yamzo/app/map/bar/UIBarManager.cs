// The map's two button bars, laid out when the bar object is created: the candidate buttons of the
// scene are switched off and taken out of their parents, and those the bar document names are put,
// in the document's order, into the left or right layout group with the document's widths,
// spacing and margins. The document is read once per process unless its left side is empty.
using System;
using System.Collections.Generic;
using Engine;
using Engine.UI;

namespace Zoriri.Map.Bar
{
    public sealed class UIBarManager : Behaviour
    {
        public static UIBarButtonsSettings UIBarButtonsSettings = new();

        static UIBarManager() => EngineLoop.AddResetAction(static () => UIBarButtonsSettings = new UIBarButtonsSettings());

        public HorizontalLayoutGroup? LeftBarSide;
        public HorizontalLayoutGroup? RightBarSide;
        public SceneObject[] Buttons = Array.Empty<SceneObject>();

        private readonly Dictionary<UIBarButtonsSettings.Button, LayoutElement?> leftSide = new();
        private readonly Dictionary<UIBarButtonsSettings.Button, LayoutElement?> rightSide = new();

        // Dictionary keeps insertion order while nothing is removed, and nothing is removed here.
        public IReadOnlyDictionary<UIBarButtonsSettings.Button, LayoutElement?> resultLeftSideBarButtons => leftSide;
        public IReadOnlyDictionary<UIBarButtonsSettings.Button, LayoutElement?> resultRightSideBarButtons => rightSide;

        protected override void Awake()
        {
            if (UIBarButtonsSettings.LeftSideBar.Buttons.Count == 0)
                UIBarButtonsSettings = UIBarButtonsReadRemote.GetRemoteConfig();
            var settings = UIBarButtonsSettings;

            foreach (var button in Buttons)
                if (button.IsAlive()) button.SetActive(false);
            foreach (var button in Buttons)
                if (button.IsAlive()) button.Transform.SetParent(null, true);

            Match(settings.LeftSideBar, leftSide);
            Match(settings.RightSideBar, rightSide);
            Place(leftSide, LeftBarSide);
            Place(rightSide, RightBarSide);

            float flexible = settings.FillingAllSpace ? 1f : 0f;
            SetFlexible(leftSide, flexible);
            SetFlexible(rightSide, flexible);

            if (LeftBarSide.IsAlive())
            {
                LeftBarSide!.Spacing = settings.Spacing;
                LeftBarSide.Padding = WithIndents(LeftBarSide.Padding, settings.LeftSideBar);
            }
            if (RightBarSide.IsAlive())
            {
                RightBarSide!.Spacing = settings.Spacing;
                RightBarSide.Padding = WithIndents(RightBarSide.Padding, settings.RightSideBar);
            }
        }

        /// <summary>The layout element bound to a record on either side (left first), or none.</summary>
        public LayoutElement? FindBound(UIBarButtonsSettings.Button record)
        {
            if (leftSide.TryGetValue(record, out var left) && left.IsAlive()) return left;
            if (rightSide.TryGetValue(record, out var right) && right.IsAlive()) return right;
            return null;
        }

        // A record binds the first candidate whose name holds it (case aside); one object per record and side.
        private void Match(UIBarButtonsSettings.SideBar side, Dictionary<UIBarButtonsSettings.Button, LayoutElement?> result)
        {
            foreach (var record in side.Buttons)
            {
                if (record is null || string.IsNullOrEmpty(record.Name)) continue;
                var name = record.Name.ToLowerInvariant();
                foreach (var candidate in Buttons)
                {
                    if (!candidate.IsAlive() || !candidate.Name.ToLowerInvariant().Contains(name, StringComparison.Ordinal)) continue;
                    result[record] = candidate.GetComponent<LayoutElement>() ?? candidate.AddComponent<LayoutElement>();
                    break;
                }
            }
        }

        private static void Place(Dictionary<UIBarButtonsSettings.Button, LayoutElement?> side, HorizontalLayoutGroup? group)
        {
            foreach (var element in side.Values)
            {
                if (!element.IsAlive()) continue;
                if (group.IsAlive()) element!.Transform.SetParent(group!.Transform, true);
                element!.SceneObject.SetActive(true);
            }
        }

        private static void SetFlexible(Dictionary<UIBarButtonsSettings.Button, LayoutElement?> side, float flexible)
        {
            foreach (var element in side.Values)
            {
                if (!element.IsAlive()) continue;
                element!.FlexibleWidth = flexible;
                element.SceneObject.SetActive(true);
            }
        }

        private static RectOffset WithIndents(RectOffset padding, UIBarButtonsSettings.SideBar side) =>
            new(side.LeftIndent, side.RightIndent, padding.Top, padding.Bottom);
    }
}
