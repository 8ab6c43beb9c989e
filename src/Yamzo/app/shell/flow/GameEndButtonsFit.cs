// The end buttons are laid out for a camera showing 5.4 units above the middle; game scenes use
// cameras of any size (pixel units: 384 or 768). Scaled by the camera's size and kept over its
// middle, the back button stays in the corner and every button stays finger-sized in any scene.
using System.Numerics;
using Engine;

namespace Zoriri.Infrastructure.SceneInfo
{
    public sealed class GameEndButtonsFit : Behaviour
    {
        /// <summary>The camera half-height the buttons are laid out for.</summary>
        public float designHalfHeight = 5.4f;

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
        }
    }
}
