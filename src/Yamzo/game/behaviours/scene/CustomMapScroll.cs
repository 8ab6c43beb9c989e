// Scrolls its object (usually a camera) sideways by dragging: it follows the finger, is flung on
// release, resists beyond its borders and is drawn back toward a border it ended beyond. Only x
// changes.
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;

namespace Zoriri.Behaviours
{
    public sealed class Total_CustomMapScroll : Behaviour
    {
        private const float FlingReach = 200f;
        private const float Resistance = 10f;
        private const float SmoothTime = 0.1f;

        public float leftBorderX;
        public float rightBorderX;
        /// <summary>
        /// How far past either border the object still counts as in range for full-strength
        /// dragging and for the fling.
        /// </summary>
        public float borderOffset;
        public float sensitivity = 1.15f;
        public float inertionSpeed = 500f;
        public float backForce = 0.1f;
        /// <summary>
        /// Holds the dragged position while the pointer is down; after release it becomes the
        /// target that the fling, and then the border pull, steer toward.
        /// </summary>
        public Vector3 startCamPosition;
        public bool isTapped;
        public Vector3 currentTapPosition;
        public Vector3 previousTapPosition;
        public float scrollOffset;
        public float speed;
        /// <summary>
        /// Where the object stood at the moment of release; the pull toward a border starts from
        /// here.
        /// </summary>
        public Vector3 backCamStartPosition;

        protected override void Start() => speed = inertionSpeed;

        private static Vector3 Mapped()
        {
            var screen = InputMT.mousePosition;
            var camera = Camera.Main;
            // The pointer's screen coordinates through the camera's scene-to-screen transform: the
            // camera's scale is folded into the sensitivity.
            return camera is null ? screen : camera.WorldToScreenPoint(screen);
        }

        private bool InSoftRange(float x) => x >= leftBorderX - borderOffset && x <= rightBorderX + borderOffset;

        protected override void Update()
        {
            if (InputMT.GetMouseButton(true))
            {
                // On the first frame of a press both tap positions come from the same pointer
                // reading, so the offset is 0 and the object does not jump to the finger.
                if (isTapped) previousTapPosition = currentTapPosition;
                else
                {
                    startCamPosition = Transform.Position;
                    previousTapPosition = Mapped();
                }
                isTapped = true;
                currentTapPosition = Mapped();
                scrollOffset = (currentTapPosition.X - previousTapPosition.X) * sensitivity;
                // Past the soft range a drag has a tenth of its effect: a 50 unit move gives 57.5
                // at the default sensitivity, cut to 5.75.
                if (!InSoftRange(startCamPosition.X)) scrollOffset /= Resistance;
                // Subtracted, so the object moves against the finger; for a camera this makes the
                // scene follow the finger.
                startCamPosition.X -= scrollOffset;
                Transform.Position = startCamPosition;
                return;
            }

            // Runs only on the frame of release, since isTapped is cleared just below. The last
            // drag step decides the fling: its sign moves the target 200 units further the same
            // way, and a finger at rest (offset 0) adds nothing.
            if (isTapped)
            {
                if (scrollOffset > 0) startCamPosition.X -= FlingReach;
                else if (scrollOffset < 0) startCamPosition.X += FlingReach;
                backCamStartPosition = Transform.Position;
                speed = inertionSpeed;
            }
            isTapped = false;

            var x = Transform.Position.X;
            // The fling lasts while speed remains and the object is in the soft range. MoveTowards
            // cannot overshoot, so it stops at the target even if speed is left.
            if (speed > 0 && InSoftRange(x))
            {
                var rate = 0f;
                speed = Mathf.SmoothDamp(speed, 0f, ref rate, SmoothTime, float.PositiveInfinity, Time.DeltaTime);
                Transform.Position = VectorMath.MoveTowards(Transform.Position, startCamPosition, speed * Time.DeltaTime);
                return;
            }
            // With the fling over, only an object on or past a border gets that border as its
            // target; one between the borders stays where it is.
            if (x <= leftBorderX) startCamPosition.X = leftBorderX;
            else if (x >= rightBorderX) startCamPosition.X = rightBorderX;
            else return;
            Transform.Position = VectorMath.Slerp(backCamStartPosition, startCamPosition, backForce);
        }
    }
}
