// The transfer menu's template is laid out in reference pixels, a view 1080 high; game scenes use
// cameras of every size (5.4, 3.84, 384 or 768 units above the middle) on screens of every shape.
// Centred on the game's camera and scaled so that its reference height, and the width the menu's
// row and carrot need, both fit the view, the menu's plates stay whole on screen and as large as
// the screen allows. It sits just in front of the camera, so no game object takes a tap meant
// for a plate. The fit follows the camera every frame: a game may move or zoom it.
using System;
using System.Numerics;
using Engine;

namespace Zoriri.Infrastructure.Debriefing
{
    public sealed class TransferMenuFit : Behaviour
    {
        /// <summary>The view's height in the template's units.</summary>
        public float designHeight = 1080f;
        /// <summary>The least width, in the template's units, kept in view.</summary>
        public float designWidth = 1920f;
        /// <summary>How far below the view's middle the menu stands, in the template's units.</summary>
        public float offsetY = -40f;
        /// <summary>How far in front of the camera's near plane the menu stands, in scene units.</summary>
        public float depthInFront = 1f;

        private float contentWidth;

        /// <summary>The width the menu's content needs, in the template's units; the fit keeps at least this in view.</summary>
        public float ContentWidth
        {
            get => contentWidth;
            set
            {
                contentWidth = value;
                Fit();
            }
        }

        /// <summary>The scale from the template's units to the scene's, as last fitted.</summary>
        public float Scale { get; private set; }

        // At once when made: the menu lays out its icons right after.
        protected override void Awake() => Fit();

        protected override void LateUpdate() => Fit();

        public void Fit()
        {
            var camera = SceneCamera.GetMainCamera();
            if (!camera.IsAlive() || !camera!.Orthographic || designHeight <= 0f) return;
            float viewHeight = 2f * camera.OrthographicSize;
            float viewWidth = viewHeight * camera.Aspect;
            float width = Math.Max(designWidth, contentWidth);
            float s = Math.Min(viewHeight / designHeight, width > 0f ? viewWidth / width : float.PositiveInfinity);
            if (!(s > 0f) || float.IsInfinity(s)) return;
            Scale = s;
            var at = camera.Transform.Position;
            Transform.Position = new Vector3(at.X, at.Y + offsetY * s, at.Z + camera.NearClipPlane + depthInFront);
            var parent = Transform.Parent?.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(s / NonZero(parent.X), s / NonZero(parent.Y), 1f / NonZero(parent.Z));
        }

        private static float NonZero(float v) => v == 0f ? 1f : v;
    }
}
