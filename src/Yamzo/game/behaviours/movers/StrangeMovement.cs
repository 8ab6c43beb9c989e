// The wandering flyer: enters from a random screen corner, flies a gently bending path while
// spinning, and destroys its object after it has been out of sight for a while (only counting
// while unseen after having been seen).
using System.Numerics;
using Engine;

namespace Zoriri.Behaviours
{
    public abstract class StrangeMovementBase : Behaviour
    {
        /// <summary>
        /// Vectors no longer than this count as having no direction.
        /// </summary>
        private const float Tiny = 0.00001f;

        /// <summary>
        /// Each row pairs a corner with the signs that send the object inward from it: the lower
        /// left one, (-1350, -585), has +1 and +1, so the path runs right and up. SignSpin is -1 on
        /// the left side and 1 on the right.
        /// </summary>
        private static readonly (Vector3 Position, float SignX, float SignY, float SignSpin)[] Corners =
        {
            (new Vector3(-1350, -585, 20), 1, 1, -1),
            (new Vector3(-1350, 585, 20), 1, -1, -1),
            (new Vector3(1350, 585, 20), -1, -1, 1),
            (new Vector3(1350, -585, 20), -1, 1, 1),
        };

        public Vector3 direction;
        public float speed;
        public float rotationSpeed = 50f;
        public float yDirectionDelta;
        public float destroyAfterInvisibleTimer = 3f;

        private Renderer? meshRenderer;
        private bool wasVisible;
        /// <summary>
        /// A factor on the spin, not a current angle: with rotationSpeed at 50 the object turns
        /// about 157 degrees a second.
        /// </summary>
        private readonly float angle = 3.1415927f;

        protected override void Start()
        {
            direction = Normalised(direction);
            meshRenderer = GetComponent<MeshRenderer>();
            var corner = Corners[Engine.Random.Range(1, 5) - 1];
            Transform.Position = corner.Position;
            // Only the steepness of the configured direction survives; its signs come from the
            // corner and Z is dropped.
            direction = new Vector3(corner.SignX * System.MathF.Abs(direction.X), corner.SignY * System.MathF.Abs(direction.Y), 0f);
            rotationSpeed = corner.SignSpin * System.MathF.Abs(rotationSpeed);
            // The bend opposes the vertical heading, so a rising object curves down and a falling
            // one curves up. A level heading leaves the sign of yDirectionDelta as configured.
            if (direction.Y != 0)
                yDirectionDelta = direction.Y > 0 ? -System.MathF.Abs(yDirectionDelta) : System.MathF.Abs(yDirectionDelta);
        }

        protected override void Update()
        {
            var dt = Time.DeltaTime;
            var visible = meshRenderer is not null && meshRenderer.IsVisible;
            // Returning here also halts motion and spin while the object is out of sight. The
            // countdown keeps its remainder if the object is seen again.
            if (!visible && wasVisible)
            {
                if (destroyAfterInvisibleTimer <= 0) Destroy(SceneObject);
                destroyAfterInvisibleTimer -= dt;
                return;
            }
            if (visible) wasVisible = true;
            var euler = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(euler.X, euler.Y, euler.Z + angle * dt * rotationSpeed);
            Transform.Position += direction * speed * dt;
            direction.Y += yDirectionDelta;
            // Back to unit length, so the bend changes the heading but not the pace.
            direction = Normalised(direction);
        }

        private static Vector3 Normalised(Vector3 v)
        {
            var length = v.Length();
            // A near-zero vector becomes zero instead of being divided by its tiny length.
            return length > Tiny ? v / length : Vector3.Zero;
        }
    }

    public sealed class YZ2_QH_StrangeMovement : StrangeMovementBase { }

    public sealed class YZ3_QH_StrangeMovement : StrangeMovementBase { }
}
