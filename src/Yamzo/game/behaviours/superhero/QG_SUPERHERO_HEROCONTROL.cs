// The superhero game's slingshot. While the child holds the pointer on the scene, the hero turns
// away from it (between -10 and 85 degrees), its cloak stretches with the pull, and a tapering
// path of dots shows the flight; the first letter the path crosses is outlined and the dots stop
// there. On release the hero gets a rigid body and flies off along its facing; five seconds
// later it is put back, hidden, and the activator is shown again. The game needs strong gravity:
// it is scaled once while any hero lives and given back when the last one goes.
// Allocation-free per frame (the outlined letter's own material is made once per letter).
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Behaviours.Superhero
{
    public sealed class QG_SUPERHERO_HEROCONTROL : Behaviour
    {
        public const int countDot = 100;
        public const float GravityScale = 100f;
        public const float MinLength = 20f;
        public const float MaxLength = 100f;
        public const float MinAngle = -10f;
        public const float MaxAngle = 85f;
        public const float ReturnDelay = 5f;
        public const float OutlineWidth = 0.55f;
        public const float DotDepth = -8f;
        public const RigidbodyConstraints FlightConstraints = (RigidbodyConstraints)56;
        private const float PointerRayLength = 2000f;
        private const float PullPerLength = 3f;
        private const float CloakStretchFrom = 25f;
        private const float PathVelocityPerLength = 2f;
        private const float ShotVelocityPerLength = 20.3f;

        private static readonly ILog log = LogFactory.CreateFor<QG_SUPERHERO_HEROCONTROL>();

        // Heroes alive that scaled gravity, and the gravity to give back when the last goes.
        private static int gravityHolders;
        private static Vector3 gravityBefore;

        static QG_SUPERHERO_HEROCONTROL() => EngineLoop.AddResetAction(static () => gravityHolders = 0);

        public SceneObject? dotPref;
        public SceneObject? cloak;
        public SceneObject? activator;
        public Color colorUnder = Color.White;
        public float posX;
        public float posY;
        public float length = MinLength;
        public float distansPerDot = 0.5f;
        public SceneObject?[] dots = new SceneObject?[countDot];
        public Ray mouseRay1;
        public RaycastHit rayHit;
        public Vector3 startPosition;
        public bool stopRayCastNext;
        public RaycastHit hit;
        public SceneObject? latter;
        public Material? oldMaterial;
        public float distance;
        public Vector3 direct;
        public string[] keywords = { "OUTLINE_ON", "UNDERLAY_ON" };
        public Vector3 bowStringPosition;
        public Vector3 stringPullout;
        public Material? newMaterial;

        private bool holdsGravity;
        // What the path of this frame touched first (null: nothing).
        private SceneObject? pathHit;

        protected override void Start()
        {
            stopRayCastNext = false;
            distansPerDot = 0.5f;
            startPosition = Transform.Position;
            if (gravityHolders++ == 0)
            {
                gravityBefore = Physics.Gravity;
                Physics.Gravity = gravityBefore * GravityScale;
            }
            holdsGravity = true;
            if (!dotPref.IsAlive())
            {
                log.Error($"The hero '{SceneObject.Name}' has no dot template (dotPref): no path can be drawn, so the slingshot is off.");
                Enabled = false;
                return;
            }
            var parent = dotPref!.Transform.Parent;
            var templateScale = dotPref.Transform.LocalScale;
            for (int i = 0; i < countDot; i++)
            {
                var dot = Instantiate(dotPref, parent);
                dot.Transform.LocalScale = templateScale * ((countDot - i) / (float)countDot);
                dots[i] = dot;
            }
        }

        protected override void OnDestroy()
        {
            if (!holdsGravity) return;
            holdsGravity = false;
            if (gravityHolders > 0 && --gravityHolders == 0) Physics.Gravity = gravityBefore;
        }

        protected override void Update()
        {
            var camera = Camera.Main;
            if (camera is not null && camera.IsAlive())
            {
                mouseRay1 = camera.ScreenPointToRay(InputMT.mousePosition);
                if (Physics.Raycast(mouseRay1, out rayHit, PointerRayLength))
                {
                    if (InputMT.GetMouseButtonDown(0)) startPosition = Transform.Position;
                    else if (InputMT.GetMouseButton(0)) Pull(rayHit.Point);
                    else if (InputMT.GetMouseButtonUp(0)) Shoot();
                }
            }
            var body = GetComponent<Rigidbody>();
            if (body is not null && body.IsAlive())
            {
                var v = body.Velocity;
                if (v.LengthSquared() >= 1e-10f) SetZRotation(Transform, MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg);
            }
        }

        /// <summary>The pointer held at a scene point: turn, stretch and show the path.</summary>
        public void Pull(Vector3 point)
        {
            posX = point.X;
            posY = point.Y;
            var hero = Transform.Position;
            float dx = hero.X - posX, dy = hero.Y - posY;
            SetZRotation(Transform, Math.Clamp(MathF.Atan2(dy, dx) * MathUtil.Rad2Deg, MinAngle, MaxAngle));
            length = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / PullPerLength, MinLength, MaxLength);
            if (length > CloakStretchFrom && cloak.IsAlive()) cloak!.Transform.LocalScale = new Vector3(1f, (length + 75f) / 100f, 1f);
            var velocity = Vector3.Transform(new Vector3(PathVelocityPerLength * length, 0f, 0f), Transform.Rotation);
            SetTrajectoryPoints(Transform.LocalPosition, velocity);
        }

        private static void SetZRotation(Transform t, float degrees)
        {
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(e.X, e.Y, degrees);
        }

        /// <summary>Places the dots along the flight from <paramref name="start"/> and outlines the first letter the path crosses.</summary>
        public void SetTrajectoryPoints(Vector3 start, Vector3 velocity)
        {
            stopRayCastNext = false;
            pathHit = null;
            float g = Physics2D.Gravity.Length();
            float g3 = Physics.Gravity.Length();
            for (int i = 0; i < countDot; i++)
            {
                var dot = dots[i];
                if (dot is null || !dot.IsAlive()) continue;
                float t = 1f + i * distansPerDot;
                dot.Transform.Position = new Vector3(start.X + velocity.X * t, start.Y + velocity.Y * t - 0.5f * g * t * t, DotDepth);
                SetZRotation(dot.Transform, MathF.Atan2(velocity.Y - t * g3, velocity.X) * MathUtil.Rad2Deg);
                bool shown = i >= 1 && !stopRayCastNext;
                dot.SetActive(shown);
                if (shown && dots[i - 1] is { } previous && previous.IsAlive()) ShotRay(previous.Transform.Position, dot.Transform.Position);
            }
            // The outline follows the path: kept on the same letter, moved to another, taken off when nothing is crossed.
            if (pathHit is null || !ReferenceEquals(pathHit, latter)) RestoreLetter();
            if (pathHit is not null && !latter.IsAlive()) Outline(pathHit);
        }

        /// <summary>Tests the segment from <paramref name="from"/> to <paramref name="to"/>; a hit ends the path there.</summary>
        public void ShotRay(Vector3 from, Vector3 to)
        {
            direct = to - from;
            distance = direct.Length();
            if (distance <= 0f || !Physics.Raycast(from, direct, out hit, distance)) return;
            pathHit = hit.Collider is { } c && c.IsAlive() ? c.SceneObject : null;
            stopRayCastNext = true;
        }

        private void Outline(SceneObject letter)
        {
            latter = letter;
            var renderer = letter.GetComponent<Renderer>();
            if (renderer is null) return;
            oldMaterial = renderer.SharedMaterial;
            var own = renderer.Material;
            own.ShaderKeywords = keywords;
            own.SetColor("_OutlineColor", colorUnder);
            own.SetFloat("_OutlineWidth", OutlineWidth);
        }

        /// <summary>Gives the outlined letter its own material back; its outlined copy goes.</summary>
        private void RestoreLetter()
        {
            if (latter is not null && latter.IsAlive() && latter.GetComponent<Renderer>() is { } renderer)
            {
                var outlined = renderer.SharedMaterial;
                renderer.SharedMaterial = oldMaterial;
                if (outlined is not null && !ReferenceEquals(outlined, oldMaterial)) Destroy(outlined);
            }
            latter = null;
        }

        /// <summary>Lets go: the first release gives the hero a body and its flight; every release schedules the return.</summary>
        public void Shoot()
        {
            if (GetComponent<Rigidbody>() is null)
            {
                var body = SceneObject.AddComponent<Rigidbody>();
                body.Constraints = FlightConstraints;
                foreach (var dot in dots)
                    if (dot is not null && dot.IsAlive()) dot.SetActive(false);
                body.AddForce(Vector3.Transform(new Vector3(length * ShotVelocityPerLength, 0f, 0f), Transform.Rotation), ForceMode.VelocityChange);
            }
            Invoke(nameof(BackToStart), ReturnDelay);
        }

        /// <summary>Ends the flight: the body goes, the hero is set straight and hidden, the activator shown.</summary>
        public void BackToStart()
        {
            var body = GetComponent<Rigidbody>();
            if (body is not null && body.IsAlive())
            {
                body.Velocity = Vector3.Zero;
                Destroy(body);
            }
            if (cloak.IsAlive()) cloak!.Transform.LocalScale = Vector3.One;
            Transform.Rotation = Quaternion.Identity;
            if (activator.IsAlive()) activator!.SetActive(true);
            SceneObject.SetActive(false);
        }
    }

    /// <summary>A companion type of the superhero game that scenes refer to; it has no behaviour.</summary>
    public sealed class QG_SUPERHERO_PERS_CONTROL : Behaviour
    {
    }
}
