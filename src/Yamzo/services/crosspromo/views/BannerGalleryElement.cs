// One of the gallery's screen parts from its template (background, close button, arrows,
// glow ...): measured once in its own unscaled space, then fitted into a pixel rectangle every
// frame, stretched to it, fitted inside it or cropped to cover it.
using System;
using System.Numerics;
using Engine;
using Common.Scripts.Modules.UiTools;

namespace Tiko.CrossPromotion
{
    public enum GalleryScaleMode
    {
        Stretch,
        Fit,
        Crop,
    }

    public sealed class BannerGalleryElement
    {
        private readonly Vector3 centre, extents;
        private readonly Vector2 relativePivot;
        private readonly BoxCollider2D? collider;
        private readonly float colliderRadius;
        private readonly BannerGalleryOpacityManager opacity;

        /// <summary>Takes <paramref name="obj"/> over: measured at unit scale with no rotation under an unmoved parent.</summary>
        public BannerGalleryElement(SceneObject obj)
        {
            SceneObject = obj;
            var t = obj.Transform;
            t.LocalPosition = new Vector3(0f, 0f, t.LocalPosition.Z);
            t.LocalScale = Vector3.One;
            var box = CrossUtils.GetVisibleBounds(obj);
            centre = box.Center - t.Position;
            extents = box.Extents;
            relativePivot = new Vector2(Pivot(extents.X, centre.X), Pivot(extents.Y, centre.Y));
            collider = obj.GetComponentInChildren<BoxCollider2D>(true);
            colliderRadius = collider?.EdgeRadius ?? 0f;
            opacity = new BannerGalleryOpacityManager(obj.GetComponentsInChildren<Renderer>(true));
        }

        /// <summary>A copy of <paramref name="other"/>'s object under <paramref name="parent"/>, measured as the original.</summary>
        public BannerGalleryElement(BannerGalleryElement other, Transform parent)
        {
            SceneObject = EngineObject.Instantiate(other.SceneObject, parent);
            SceneObject.Name = other.SceneObject.Name;
            (centre, extents, relativePivot) = (other.centre, other.extents, other.relativePivot);
            collider = SceneObject.GetComponentInChildren<BoxCollider2D>(true);
            colliderRadius = other.colliderRadius;
            opacity = new BannerGalleryOpacityManager(SceneObject.GetComponentsInChildren<Renderer>(true));
        }

        /// <summary>An invisible touch area of unit size with a "Widget" child that takes taps, at depth <paramref name="z"/>.</summary>
        public BannerGalleryElement(string name, Transform parent, float z)
        {
            SceneObject = new SceneObject(name);
            SceneObject.Transform.SetParent(parent, false);
            SceneObject.Transform.LocalPosition = new Vector3(0f, 0f, z);
            var widget = new SceneObject("Widget");
            widget.Transform.SetParent(SceneObject.Transform, false);
            // A silent area: it acts on the press and shows nothing.
            var settings = widget.AddComponent<ToolkitButton>().Settings;
            (settings.useMouseDown, settings.asyncTouch, settings.isAudioEffect, settings.isTouchEffect) = (true, true, false, false);
            collider = widget.AddComponent<BoxCollider2D>();
            (centre, extents, relativePivot) = (new Vector3(0f, 0f, z), new Vector3(0.5f), Vector2.Zero);
            opacity = new BannerGalleryOpacityManager(null);
        }

        /// <summary>The mean opacity of the element's renderers; setting it fades every one of them.</summary>
        public float Opacity
        {
            get => opacity.GetOpacity();
            set => opacity.SetOpacity(value);
        }

        // Where the object's own origin lies in its box, from the box's lower left corner.
        private static float Pivot(float extent, float centre) => extent > 0f ? (extent - centre) / (2f * extent) : 0.5f;

        public SceneObject SceneObject { get; }

        /// <summary>The content's size in its own unscaled units.</summary>
        public Vector2 Size => new(2f * extents.X, 2f * extents.Y);

        public bool Enabled
        {
            get => SceneObject.IsAlive() && SceneObject.ActiveSelf;
            set { if (SceneObject.IsAlive()) SceneObject.SetActive(value); }
        }

        /// <summary>The rectangle the content takes inside <paramref name="rect"/> shrunk by <paramref name="padding"/>.</summary>
        public static Rect Place(Vector2 size, Rect rect, GalleryScaleMode mode, float padding = 0f)
        {
            var inner = new Rect(rect.X + padding, rect.Y + padding, MathF.Max(rect.Width - 2f * padding, 0f), MathF.Max(rect.Height - 2f * padding, 0f));
            if (mode == GalleryScaleMode.Stretch) return inner;
            float fw = inner.Width / size.X, fh = inner.Height / size.Y;
            float f = mode == GalleryScaleMode.Fit ? MathF.Min(fw, fh) : MathF.Max(fw, fh);
            float w = size.X * f, h = size.Y * f;
            return new Rect(inner.X + (inner.Width - w) / 2f, inner.Y + (inner.Height - h) / 2f, w, h);
        }

        public void Display(Rect rect, GalleryScaleMode mode, float padding = 0f)
        {
            if (!SceneObject.IsAlive()) return;
            var s = Size;
            if (!(s.X > 0f) || !(s.Y > 0f)) return;
            var r = Place(s, rect, mode, padding);
            var t = SceneObject.Transform;
            t.LocalPosition = new Vector3(r.X + relativePivot.X * r.Width, r.Y + relativePivot.Y * r.Height, t.LocalPosition.Z);
            t.LocalScale = new Vector3(r.Width / s.X, r.Height / s.Y, 1f);
            FitCollider(rect, t.LocalPosition, t.LocalScale);
        }

        // The touch area is the whole rectangle given, not only the drawn content: a small child's tap beside a
        // thin arrow still counts.
        private void FitCollider(Rect rect, Vector3 position, Vector3 scale)
        {
            if (!collider.IsAlive() || !(scale.X > float.Epsilon) || !(scale.Y > float.Epsilon)) return;
            collider!.Offset = new Vector2((rect.X + rect.Width / 2f - position.X) / scale.X, (rect.Y + rect.Height / 2f - position.Y) / scale.Y);
            float w = rect.Width / scale.X, h = rect.Height / scale.Y;
            float q = MathF.Min(colliderRadius, MathF.Min(w, h));
            collider.Size = new Vector2(MathF.Max(w - q, 0f), MathF.Max(h - q, 0f));
            collider.EdgeRadius = q;
        }
    }
}
