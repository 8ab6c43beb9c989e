// The end buttons are laid out for a camera showing 5.4 units above the middle on a 16:9 screen;
// game scenes use cameras of any size (pixel units: 384 or 768) on screens of any shape. Scaled by
// the camera's size and kept over its middle, every button stays finger-sized in any scene; the
// buttons of the outer halves (back, in its corner) keep their distance to the side edge on a
// narrower or wider screen, so the way back stays on screen and in its corner.
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Zoriri.Infrastructure.SceneInfo
{
    public sealed class GameEndButtonsFit : Behaviour
    {
        /// <summary>The camera half-height the buttons are laid out for.</summary>
        public float designHalfHeight = 5.4f;
        /// <summary>The screen's width over its height the buttons are laid out for.</summary>
        public float designAspect = 16f / 9f;

        private readonly List<(Transform button, Vector3 laidOut)> buttons = new();
        private float appliedShift;

        protected override void Start() => Fit();

        // A game may move or zoom its camera while it plays.
        protected override void LateUpdate() => Fit();

        private void Fit()
        {
            var camera = SceneCamera.GetMainCamera();
            if (!camera.IsAlive() || designHalfHeight <= 0f) return;
            float s = camera!.OrthographicSize / designHalfHeight;
            var at = camera.Transform.Position;
            Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
            Transform.LocalScale = new Vector3(s, s, 1f);
            KeepSideButtonsOnScreen(camera.Aspect);
        }

        // Moved only when the screen's shape changes, so a scene that moves its buttons itself keeps them where it put them.
        private void KeepSideButtonsOnScreen(float aspect)
        {
            float designHalfWidth = designHalfHeight * designAspect;
            float widened = designHalfHeight * aspect - designHalfWidth;
            if (widened == appliedShift) return;
            if (buttons.Count == 0)
                foreach (var child in Transform.Children) buttons.Add((child, child.LocalPosition));
            foreach (var (button, laidOut) in buttons)
            {
                if (!button.IsAlive() || System.Math.Abs(laidOut.X) <= designHalfWidth / 2f) continue;
                var p = button.LocalPosition;
                button.LocalPosition = new Vector3(laidOut.X + System.Math.Sign(laidOut.X) * widened, p.Y, p.Z);
            }
            appliedShift = widened;
        }
    }
}
