// Keeps the category cards clear of the interface bar's buttons: a card is drawn and takes taps only
// while the whole of it lies between the buttons at the bar's two ends and inside the camera's view;
// one that slides under a button or past the screen's edge is hidden until it comes back. The row
// moves and wraps its cards as before: this only decides which of them are seen. A button that is
// switched off leaves its end of the bar free. Checked once a frame, after the row has moved; hiding
// and showing touch only the card's own renderers and 2D colliders (only when a card crosses the
// window's edge), and give back exactly what they switched off.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zoriri
{
    public sealed class PaginationCardsWindow : Behaviour
    {
        /// <summary>The object whose children are the cards (each with a box collider the size of the card).</summary>
        public SceneObject? cards;

        /// <summary>The camera that shows the cards.</summary>
        public Camera? view;

        /// <summary>The bar's buttons at its ends.</summary>
        public List<SceneObject?> buttons = new();

        /// <summary>Free space kept between a card and a button or the screen's edge, in scene units.</summary>
        public float margin = 10f;

        private readonly Dictionary<SceneObject, List<Behaviour>> hidden = new();
        private readonly Vector3[] corners = new Vector3[4];

        /// <summary>The x range, in world units, a card must lie in to be shown; empty when there is no camera.</summary>
        public (float Left, float Right) Window()
        {
            if (!view.IsAlive()) return (0f, 0f);
            float centre = view!.Transform.Position.X, half = view.OrthographicSize * view.Aspect;
            float left = centre - half, right = centre + half;
            foreach (var button in buttons)
            {
                if (!button.IsAlive() || !button!.ActiveInHierarchy || !ExtentOf(button, out float x0, out float x1)) continue;
                if ((x0 + x1) * 0.5f < centre) left = MathF.Max(left, x1);
                else right = MathF.Min(right, x0);
            }
            return (left + margin, right - margin);
        }

        protected override void LateUpdate()
        {
            if (!cards.IsAlive()) return;
            var (left, right) = Window();
            var row = cards!.Transform;
            for (int i = 0; i < row.ChildCount; i++)
            {
                var card = row.GetChild(i).SceneObject;
                if (!ExtentOf(card, out float x0, out float x1)) continue;
                bool inside = x0 >= left && x1 <= right;
                if (inside) Show(card);
                else Hide(card);
            }
        }

        protected override void OnDisable()
        {
            // A card is never left hidden by a window that no longer looks after it.
            foreach (var card in new List<SceneObject>(hidden.Keys)) Show(card);
        }

        private void Hide(SceneObject card)
        {
            if (hidden.ContainsKey(card)) return;
            var off = new List<Behaviour>();
            foreach (var r in card.GetComponentsInChildren<Renderer>())
                if (r.Enabled) { r.Enabled = false; off.Add(r); }
            foreach (var c in card.GetComponentsInChildren<Collider2D>())
                if (c.Enabled) { c.Enabled = false; off.Add(c); }
            hidden.Add(card, off);
        }

        private void Show(SceneObject card)
        {
            if (!hidden.Remove(card, out var off)) return;
            foreach (var b in off)
                if (b.IsAlive()) b.Enabled = true;
        }

        /// <summary>The world x range of a canvas element's rectangle, or of a box collider's box.</summary>
        private bool ExtentOf(SceneObject o, out float x0, out float x1)
        {
            x0 = x1 = 0f;
            if (o.Transform is RectTransform rect)
            {
                rect.GetWorldCorners(corners);
                x0 = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
                x1 = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
                return true;
            }
            if (o.GetComponent<BoxCollider2D>() is not { } box) return false;
            float centre = o.Transform.TransformPoint(new Vector3(box.Offset.X, box.Offset.Y, 0f)).X;
            float half = MathF.Abs(box.Size.X * o.Transform.LossyScale.X) * 0.5f;
            x0 = centre - half;
            x1 = centre + half;
            return true;
        }
    }
}
