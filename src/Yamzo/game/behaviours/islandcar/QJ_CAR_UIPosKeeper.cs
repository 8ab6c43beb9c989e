// Keeps an island-car UI element the same size on screen while the camera zooms: after each
// frame's updates, when the camera's size has moved more than a tenth away from the reference,
// the element's local position and scale grow with the camera's size over the reference size,
// at the fixed depth of the UI layer.
using System;
using System.Numerics;
using Engine;

namespace Zoriri.Behaviours.IslandCar
{
    public sealed class QJ_CAR_UIPosKeeper : Behaviour
    {
        public const float ReferenceCameraSize = 550f;
        public const float UiDepth = 300f;
        private const float StartScale = 0.7f;
        private const float SizeTolerance = 0.1f;

        public Vector2 pos;
        public Vector2 scale;
        public float camSize;
        public float lastCamSize;
        public Camera? cam;

        protected override void Awake()
        {
            var p = Transform.LocalPosition;
            pos = new Vector2(p.X, p.Y);
            Transform.LocalScale = new Vector3(StartScale, StartScale, 1f);
            camSize = cam.IsAlive() ? cam!.OrthographicSize : ReferenceCameraSize;
            scale = new Vector2(StartScale, StartScale);
            lastCamSize = camSize;
        }

        protected override void OnEnable()
        {
            Transform.LocalScale = new Vector3(StartScale, StartScale, 1f);
            camSize = ReferenceCameraSize;
        }

        protected override void LateUpdate()
        {
            if (!cam.IsAlive()) return;
            float s = cam!.OrthographicSize;
            if (MathF.Abs(s - lastCamSize) <= SizeTolerance) return;
            float k = s / camSize;
            Transform.LocalPosition = new Vector3(k * pos.X, k * pos.Y, UiDepth);
            Transform.LocalScale = new Vector3(k * scale.X, k * scale.Y, 1f);
            lastCamSize = camSize;
        }
    }
}
