// A question's answers in a row that slides: the snap scroll view on the same object carries them, a
// swipe steps to the next one and a slower drag comes to rest on the nearest, and the one in the
// middle is shown larger. A tap still chooses an answer, as the question stores it, and brings it to
// the middle; a touch that became a drag chooses nothing. The row shows only what fits its width:
// answers slid towards its ends fade out and take no taps.
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.ScrollView.Scripts.AdditionalLogic;
using Common.Scripts.Modules.ScrollView.Scripts.MainLogic;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.UI;

namespace Common.Scripts.Modules.Survey
{
    public sealed class SurveyOptionsScroller : Behaviour
    {
        /// <summary>How far before the row's end an answer starts to fade, in the row's units.</summary>
        public float FadeWidth = 200f;

        private SnapScrollView? view;
        private ResizeItemOnCenter? resizer;
        private readonly List<Option> options = new();
        // A drag has moved the answers since the pointer went down: their taps are off until they rest.
        private bool dragged;
        private bool placed;

        private sealed class Option
        {
            public RectTransform Item = null!;
            public ToolkitToggleButton Button = null!;
            public readonly List<(SpriteRenderer Renderer, float Alpha)> Sprites = new();
            public readonly List<(TextMesh Text, float Alpha)> Texts = new();
            public float Shown = -1f;
        }

        protected override void Awake()
        {
            view = GetComponent<SnapScrollView>();
            resizer = GetComponent<ResizeItemOnCenter>();
            if (view is null || !view.viewport.IsAlive()) return;
            foreach (var child in view.viewport!.Children)
            {
                if (child is not RectTransform item || child.SceneObject.GetComponent<ToolkitToggleButton>() is not { } button) continue;
                var option = new Option { Item = item, Button = button };
                foreach (var r in item.SceneObject.GetComponentsInChildren<SpriteRenderer>(true)) option.Sprites.Add((r, r.Color.A));
                foreach (var t in item.SceneObject.GetComponentsInChildren<TextMesh>(true)) option.Texts.Add((t, t.Color.A));
                options.Add(option);
                button.OnSelectedChanged += Chosen;
            }
            view.onScrolling?.AddListener(Scrolled);
            if (resizer is not null) view.onSelectionChange?.AddListener(resizer.Increaze);
        }

        // Laid out as the row opens, so that its first frame (and a tap on it) finds every answer in its place.
        protected override void OnEnable()
        {
            if (view is null) return;
            if (!placed)
            {
                if (view.Elements.Count == 0) view.AssignElements();
                if (view.Elements.Count == 0) return;
                Place();
            }
            Apply();
        }

        protected override void OnDestroy()
        {
            foreach (var o in options)
                if (o.Button is not null) o.Button.OnSelectedChanged -= Chosen;
            if (view is null) return;
            view.onScrolling?.RemoveListener(Scrolled);
            if (resizer is not null) view.onSelectionChange?.RemoveListener(resizer.Increaze);
        }

        private void Scrolled() => dragged = true;

        private int IndexOf(ToolkitToggleButton button)
        {
            if (view is null) return -1;
            var items = view.Elements;
            for (int i = 0; i < items.Count; i++)
                if (ReferenceEquals(items[i].SceneObject, button.SceneObject)) return i;
            return -1;
        }

        // A chosen answer comes to the middle; letting one go leaves the row where it is.
        private void Chosen(ToolkitToggleButton button, bool isSelected)
        {
            if (!isSelected || !placed || view is null) return;
            int index = IndexOf(button);
            if (index >= 0 && index != view.CurrentSelectedIndex) view.ScrollTo(index);
        }

        protected override void LateUpdate()
        {
            if (view is null || view.Elements.Count == 0) return;
            if (!placed) Place();
            // The answers take taps again once the pointer is up and the row has come to rest.
            if (dragged && !PointerHeld() && !view.IsScrolling) dragged = false;
            Apply();
        }

        private void Apply()
        {
            if (view is null) return;
            float half = view.viewport.IsAlive() ? view.viewport!.Rect.Width / 2f : 0f;
            foreach (var o in options)
            {
                if (!o.Item.IsAlive()) continue;
                float inside = half - MathF.Abs(o.Item.AnchoredPosition.X);
                float shown = FadeWidth > 0f ? Math.Clamp(inside / FadeWidth, 0f, 1f) : inside >= 0f ? 1f : 0f;
                Fade(o, shown);
                bool takesTaps = shown >= 0.5f && !dragged;
                if (o.Button.CanExecute != takesTaps) o.Button.CanExecute = takesTaps;
            }
        }

        // The row opens on the stored answer, else on the middle answer.
        private void Place()
        {
            placed = true;
            int start = (view!.Elements.Count - 1) / 2;
            for (int i = 0; i < options.Count; i++)
                if (options[i].Button.IsSelected && IndexOf(options[i].Button) is var index and >= 0)
                {
                    start = index;
                    break;
                }
            view.InstantScrollTo(start);
            if (resizer is not null && view.CurrentSelectedObject is { } centred) resizer.SetAtOnce(centred);
        }

        private static void Fade(Option o, float shown)
        {
            if (MathF.Abs(o.Shown - shown) < 0.005f) return;
            o.Shown = shown;
            foreach (var (r, a) in o.Sprites)
                if (r.IsAlive()) r.Color = r.Color with { A = a * shown };
            foreach (var (t, a) in o.Texts)
                if (t.IsAlive()) t.Color = t.Color with { A = a * shown };
        }

        private static bool PointerHeld() => Input.GetMouseButton(0) || Input.TouchCount > 0;
    }
}
