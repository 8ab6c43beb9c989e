// The boxes with which a promotion icon's visibility is measured: all axis-aligned in scene space
// (a rectangle in x-y and a depth range along z, the camera looking along +z). The camera's box is
// its orthographic view with margins; an object's box is fixed or follows the object's position
// and scale; an icon's box carries the two area thresholds for turning visible and hidden. A box
// whose camera or object is gone (or inactive) is stopped and takes part in no test.
using System;
using System.Numerics;
using Engine;

namespace Tiko.CrossPromotion
{
    public abstract class PromoBounds
    {
        protected Rect _rect;
        private Camera? renderCamera;

        public Rect rect => _rect;
        public float zMin { get; set; }
        public float zMax { get; set; }

        public Camera? RenderCamera => renderCamera.IsAlive() ? renderCamera : Camera.Main;

        protected virtual bool _stopProcessing => false;

        public bool Stopped => _stopProcessing;

        public abstract bool Refresh(bool forceRefresh);

        public void SetRenderCamera(Camera? camera)
        {
            if (ReferenceEquals(camera, renderCamera)) return;
            renderCamera = camera;
            drawer = null;
        }

        private DrawPromoBounds? drawer;

        /// <summary>Shows this box for one frame as twelve coloured edges over the render camera's picture.</summary>
        public void DrawBoundingBox(Color color)
        {
            if (_stopProcessing) return;
            if (!drawer.IsAlive())
            {
                var camera = RenderCamera;
                if (!camera.IsAlive()) return;
                drawer = camera!.GetComponent<DrawPromoBounds>() ?? camera.SceneObject.AddComponent<DrawPromoBounds>();
            }
            drawer!.SetParameters(Edges(), color);
        }

        /// <summary>The box's twelve edges, each as its two corner points.</summary>
        public Vector3[,] Edges()
        {
            var c = new Vector3[8];
            for (int k = 0; k < 8; k++)
                c[k] = new Vector3((k & 1) == 0 ? _rect.XMin : _rect.XMax, (k & 2) == 0 ? _rect.YMin : _rect.YMax, (k & 4) == 0 ? zMin : zMax);
            var edges = new Vector3[12, 2];
            int e = 0;
            for (int a = 0; a < 8; a++)
                for (int bit = 1; bit < 8; bit <<= 1)
                    if ((a & bit) == 0)
                    {
                        edges[e, 0] = c[a];
                        edges[e, 1] = c[a | bit];
                        e++;
                    }
            return edges;
        }

        // Two positions or scales are the same below this squared distance.
        protected const float SameSquared = 9.99999944e-11f;

        protected static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < SameSquared;

        public static bool Same(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

        /// <summary>The overlap of this box's rectangle with <paramref name="other"/>'s: true only for a strict overlap.</summary>
        protected bool Intersect(PromoBounds other, out float area)
        {
            area = 0f;
            var a = other._rect;
            var b = _rect;
            if (!(a.YMin < b.YMax && a.XMin < b.XMax && b.XMin < a.XMax && b.YMin < a.YMax)) return false;
            float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin);
            float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin);
            area = MathF.Max(w, 0f) * MathF.Max(h, 0f);
            return true;
        }
    }

    public sealed class PromoCameraBounds : PromoBounds
    {
        private readonly Camera? camera;
        private float left, right, bottom, top, zMinMargin, zMaxMargin;
        private Vector3 position;
        private float size, near, far;

        public PromoCameraBounds(Camera camera)
        {
            this.camera = camera;
            SetRenderCamera(camera);
            Refresh(true);
        }

        protected override bool _stopProcessing => !camera.IsAlive();

        public override bool Refresh(bool forceRefresh)
        {
            if (_stopProcessing) return false;
            var c = camera!;
            var p = c.Transform.Position;
            if (!forceRefresh && Same(p, position) && Same(c.OrthographicSize, size) && Same(c.NearClipPlane, near) && Same(c.FarClipPlane, far)) return false;
            (position, size, near, far) = (p, c.OrthographicSize, c.NearClipPlane, c.FarClipPlane);
            float h = size, w = size * c.Aspect;
            _rect = new Rect(p.X + left - w, p.Y + bottom - h, 2f * w - (left + right), 2f * h - (bottom + top));
            zMin = p.Z + zMinMargin + near + 1.5f;
            zMax = p.Z - zMaxMargin + far;
            return true;
        }

        public void SetMargins(float leftMargin, float rightMargin, float bottomMargin, float topMargin, float zMin, float zMax)
        {
            bool changed = false;
            void Take(ref float stored, float value)
            {
                if (Same(stored, value)) return;
                stored = value;
                changed = true;
            }
            Take(ref left, leftMargin);
            Take(ref right, rightMargin);
            Take(ref bottom, bottomMargin);
            Take(ref top, topMargin);
            Take(ref zMinMargin, zMin);
            Take(ref zMaxMargin, zMax);
            if (changed) Refresh(true);
        }

        /// <summary>Whether the icon lies within the view's depth and overlaps its rectangle; the overlap's area.</summary>
        public bool Contains(PromoIconBounds icon, out float intersectionArea)
        {
            intersectionArea = 0f;
            if (_stopProcessing || !(zMin < icon.zMin && icon.zMax < zMax)) return false;
            return Intersect(icon, out intersectionArea);
        }
    }

    public class PromoObjectBounds : PromoBounds
    {
        private bool isStatic;
        private SceneObject? target;
        private Vector3 baseSize, baseCenterShift, baseLossyScale, position, lossyScale;

        /// <summary>A fixed box from a scene box.</summary>
        public PromoObjectBounds(Bounds box)
        {
            isStatic = true;
            SetBox(box.Center, box.Extents);
        }

        /// <summary>A box bound to <paramref name="obj"/>: it follows the object's position and scale.</summary>
        public PromoObjectBounds(Bounds box, SceneObject? obj)
        {
            if (!obj.IsAlive()) return;
            Bind(box, obj!);
        }

        /// <summary>A copy of <paramref name="other"/>'s box, bound to <paramref name="obj"/>.</summary>
        public PromoObjectBounds(PromoObjectBounds other, SceneObject? obj)
        {
            ArgumentNullException.ThrowIfNull(other);
            if (!obj.IsAlive()) return;
            isStatic = other.isStatic;
            target = obj;
            (baseSize, baseCenterShift, baseLossyScale) = (other.baseSize, other.baseCenterShift, other.baseLossyScale);
            (_rect, zMin, zMax) = (other._rect, other.zMin, other.zMax);
            Refresh(true);
        }

        protected override bool _stopProcessing => !isStatic && (!target.IsAlive() || !target!.ActiveInHierarchy);

        private void SetBox(Vector3 centre, Vector3 extents)
        {
            _rect = new Rect(centre.X - extents.X, centre.Y - extents.Y, 2f * extents.X, 2f * extents.Y);
            zMin = centre.Z - extents.Z;
            zMax = centre.Z + extents.Z;
        }

        private void Bind(Bounds box, SceneObject obj)
        {
            target = obj;
            baseSize = box.Size;
            baseCenterShift = box.Center - obj.Transform.Position;
            baseLossyScale = obj.Transform.LossyScale;
            Refresh(true);
        }

        public override bool Refresh(bool forceRefresh)
        {
            if (isStatic || _stopProcessing) return false;
            var t = target!.Transform;
            if (!forceRefresh && Same(t.Position, position) && Same(t.LossyScale, lossyScale)) return false;
            (position, lossyScale) = (t.Position, t.LossyScale);
            var s = new Vector3(Ratio(lossyScale.X, baseLossyScale.X), Ratio(lossyScale.Y, baseLossyScale.Y), Ratio(lossyScale.Z, baseLossyScale.Z));
            var size = s * baseSize;
            SetBox(position + s * baseCenterShift, size / 2f);
            return true;
        }

        private static float Ratio(float now, float then) => then == 0f ? 1f : now / then;

        public void SetCamera(Camera? camera) => SetRenderCamera(camera);

        /// <summary>Whether this object covers part of the icon (it is not wholly behind it); the covered area.</summary>
        public bool Overlaps(PromoIconBounds icon, out float intersectionArea)
        {
            intersectionArea = 0f;
            if (_stopProcessing || zMin > icon.zMax) return false;
            return Intersect(icon, out intersectionArea);
        }
    }

    public sealed class PromoRectVisibilityAreas
    {
        private readonly float _proportion;

        public PromoRectVisibilityAreas(float proportion) => _proportion = proportion;

        public float minVisibleArea { get; private set; }
        public float maxOverlappedArea { get; private set; }

        public void RefreshAreas(float fullArea)
        {
            minVisibleArea = _proportion * fullArea;
            maxOverlappedArea = fullArea - _proportion * fullArea;
        }
    }

    /// <summary>An icon's box with the shares of it that must be seen to turn visible, and to stay visible.</summary>
    public sealed class PromoIconBounds : PromoObjectBounds
    {
        private readonly float _toVisibleAreaProportion, _toHiddenAreaProportion;
        private readonly PromoRectVisibilityAreas _toVisibleStateArea, _toHiddenStateArea;

        public PromoIconBounds(Bounds box, SceneObject? obj, float toVisibleAreaProportion, float toHiddenAreaProportion) : base(box, obj)
        {
            _toVisibleAreaProportion = toVisibleAreaProportion;
            _toHiddenAreaProportion = 1f - toHiddenAreaProportion;
            _toVisibleStateArea = new PromoRectVisibilityAreas(_toVisibleAreaProportion);
            _toHiddenStateArea = new PromoRectVisibilityAreas(_toHiddenAreaProportion);
            RefreshAreas();
        }

        public PromoIconBounds(PromoIconBounds other, SceneObject? obj) : base(other, obj)
        {
            _toVisibleAreaProportion = other._toVisibleAreaProportion;
            _toHiddenAreaProportion = other._toHiddenAreaProportion;
            _toVisibleStateArea = new PromoRectVisibilityAreas(_toVisibleAreaProportion);
            _toHiddenStateArea = new PromoRectVisibilityAreas(_toHiddenAreaProportion);
            RefreshAreas();
        }

        public override bool Refresh(bool forceRefresh)
        {
            if (!base.Refresh(forceRefresh)) return false;
            RefreshAreas();
            return true;
        }

        // The base constructor refreshes before this one has made its records.
        private void RefreshAreas()
        {
            float full = _rect.Width * _rect.Height;
            _toVisibleStateArea?.RefreshAreas(full);
            _toHiddenStateArea?.RefreshAreas(full);
        }

        public PromoRectVisibilityAreas GetAreaForNewState(bool toVisible) => toVisible ? _toVisibleStateArea : _toHiddenStateArea;
    }
}
