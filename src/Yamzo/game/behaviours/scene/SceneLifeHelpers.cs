// Single-purpose components scenes attach: a follower without parenting, 2D gravity from the
// tilt, collider set-up of named children (authoring), single-instance keepers across scene
// loads, the helicopter game's endless wrap, and an announcement of an object's destruction.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Behaviours
{
    /// <summary>Follows another object with the global offsets measured when the parent is set (not turned with it).</summary>
    public sealed class CustomParent : Behaviour
    {
        public Transform? parent;
        public bool trackPosition = true;
        public bool trackRotation = true;
        /// <summary>
        /// World-space difference to the parent, added back unrotated on each physics step.
        /// </summary>
        public Vector3 localPos;
        public Vector3 localRot;

        protected override void Start() => Measure();

        /// <summary>
        /// Measures again at once, so the object keeps its present place and angles relative to the
        /// new parent instead of jumping.
        /// </summary>
        public void SetParent(Transform newParent)
        {
            parent = newParent;
            Measure();
        }

        private void Measure()
        {
            if (parent is null) return;
            localPos = Transform.Position - parent.Position;
            // Both sides are wrapped to 0 up to 360 before subtracting, as they are again when the
            // offset is applied. With the object at 10 and the parent at 350 the offset is -340;
            // once the parent reaches 0 the result is -340, the same heading as 20.
            localRot = Wrap(Transform.EulerAngles) - Wrap(parent.EulerAngles);
        }

        protected override void FixedUpdate()
        {
            if (parent is null) return;
            if (trackPosition) Transform.Position = parent.Position + localPos;
            if (trackRotation) Transform.EulerAngles = localRot + Wrap(parent.EulerAngles);
        }

        private static Vector3 Wrap(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

        private static float Wrap(float degrees)
        {
            // The remainder keeps the sign of its operand, so -90 stays -90 and needs 360 added to
            // become 270, while 450 gives 90 directly.
            var d = degrees % 360f;
            return d < 0 ? d + 360f : d;
        }
    }

    public sealed class Gravity2dFromAcc : Behaviour
    {
        protected override void Update()
        {
            var a = Input.Acceleration;
            var n = a.Length();
            // Only the direction of the reading counts, scaled to a strength of 9. The length
            // includes Z, so a reading of (0, -1, 0) gives (0, -9), while one purely along Z gives
            // no 2D pull. The setting is global and affects all 2D bodies.
            Physics2D.Gravity = n > 0.00001f ? new Vector2(a.X / n * 9f, a.Y / n * 9f) : Vector2.Zero;
        }
    }

    /// <summary>Authoring operations over the object's active descendants named <see cref="childName"/>.</summary>
    public sealed class QJ_ApplyColliderToChilds : Behaviour
    {
        public enum ColliderType { Box = 0, Box2d = 1, Circle2d = 2 }

        public string childName = "";
        public ColliderType colliderType;

        public void ApplyColliderToChilds()
        {
            // Matches are gathered into a list first, so components are added after the hierarchy
            // walk has finished.
            foreach (var so in Matching())
            {
                if (so.GetComponent<Collider>() is not null) continue; // only 3D colliders are looked for
                switch (colliderType)
                {
                    case ColliderType.Box: so.AddComponent<BoxCollider>(); break;
                    case ColliderType.Box2d: so.AddComponent<BoxCollider2D>(); break;
                    case ColliderType.Circle2d: so.AddComponent<CircleCollider2D>(); break;
                }
            }
        }

        public void DeleteColliders()
        {
            foreach (var so in Matching())
                foreach (var c in so.GetComponents<Collider>())
                    DestroyImmediate(c);
        }

        public void FixColliderZPos()
        {
            // The other two kinds are 2D and have no depth to set, so the call does nothing for
            // them.
            if (colliderType != ColliderType.Box) return;
            foreach (var so in Matching())
                if (so.GetComponent<BoxCollider>() is { } box)
                    box.Center = new Vector3(box.Center.X, box.Center.Y, 10f);
        }

        private List<SceneObject> Matching()
        {
            var found = new List<SceneObject>();
            Walk(Transform, found);
            return found;
        }

        private void Walk(Transform t, List<SceneObject> found)
        {
            // An inactive object ends the walk for its whole branch. The starting object is tested
            // too, so it is included when its own name matches.
            if (!t.SceneObject.ActiveInHierarchy) return;
            if (t.SceneObject.Name == childName) found.Add(t.SceneObject);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), found);
        }
    }

    public sealed class YZ1_QH_DontDestroyOnLoad : Behaviour
    {
        public static SceneObject? checkDuplication;

        /// <summary>
        /// The static field outlives scenes, so the engine's reset has to clear it.
        /// </summary>
        static YZ1_QH_DontDestroyOnLoad() => EngineLoop.AddResetAction(static () => checkDuplication = null);

        protected override void Awake()
        {
            // The first object to wake is kept across loads and remembered; a dead reference
            // counts as none, so the next one takes its place.
            if (!checkDuplication.IsAlive())
            {
                DontDestroyOnLoad(SceneObject);
                checkDuplication = SceneObject;
            }
            else if (checkDuplication!.Name != "ok") Destroy(SceneObject);
        }
    }

    /// <summary>
    /// Unlike YZ1_QH_DontDestroyOnLoad it has no name exception. Its static field is its own, so
    /// one object of each type can persist side by side.
    /// </summary>
    public sealed class YZ2_QH_DontDestroyOnLoad : Behaviour
    {
        public static SceneObject? checkDuplication;

        static YZ2_QH_DontDestroyOnLoad() => EngineLoop.AddResetAction(static () => checkDuplication = null);

        protected override void Awake()
        {
            if (!checkDuplication.IsAlive())
            {
                DontDestroyOnLoad(SceneObject);
                checkDuplication = SceneObject;
            }
            else Destroy(SceneObject);
        }
    }

    /// <summary>Moves scenery that fell too far behind the moving camera to the other side.</summary>
    public sealed class QC_HELI_CHECKTRIGGER : Behaviour
    {
        private const float Jump = 7000f;
        private const float StandingJump = 6000f;

        // A scene value of its own, not the object's tag (declared by the scenes, unused).
        public new string Tag = "";
        public Vector3 newPosition;
        public float prevXpos;
        public float curXpos;
        public SceneObject? GoHolder;
        public SceneObject? GoCamera;
        public Transform[] GoArray = Array.Empty<Transform>();
        public float distance;

        protected override void Start()
        {
            prevXpos = 0;
            curXpos = -1;
            // The allowed gap is the full width of the camera object's box collider, or 0 when the
            // object or collider is missing.
            distance = GoCamera?.GetComponent<BoxCollider>()?.Size.X ?? 0f;
            if (GoHolder is null) return;
            var holder = GoHolder.Transform;
            GoArray = new Transform[holder.ChildCount];
            // The children are listed once, so parts added to the holder later are not wrapped.
            for (var i = 0; i < GoArray.Length; i++) GoArray[i] = holder.GetChild(i);
        }

        protected override void Update()
        {
            prevXpos = curXpos;
            curXpos = Transform.Position.X;
            foreach (var t in GoArray)
            {
                // Parts destroyed since the start stay in the array and are skipped here; only the
                // horizontal gap is compared.
                if (t is null || !t.IsAlive() || MathF.Abs(t.Position.X - curXpos) <= distance) continue;
                var shift = 0f;
                // Parts jump in the direction of travel. With distance 3600 and this object moving
                // right to 110, a part at -3500 is 3610 away and lands at 3500, a gap of 3390. A
                // distance under 3500 would leave a part that has just crossed the limit still
                // outside it after the jump.
                if (prevXpos > curXpos) shift = -Jump;
                else if (prevXpos < curXpos) shift = Jump;
                else if (t.SceneObject.GetComponent<Rigidbody2D>() is { } body)
                    shift = body.Velocity.X < 0 ? StandingJump : body.Velocity.X > 0 ? -StandingJump : 0f;
                if (shift != 0) t.Position += new Vector3(shift, 0, 0);
            }
        }
    }

    public sealed class QD_SendEventOnDestroy : Behaviour
    {
        public List<string> lstEvents = new();

        protected override void OnDestroy()
        {
            // Events go out in list order, a name listed twice is sent twice, and a null list
            // sends nothing.
            foreach (var name in lstEvents ?? new List<string>())
                FsmComponent.BroadcastEvent(name);
        }
    }

    /// <summary>
    /// Adds nothing to the base class, so attaching it has no effect of its own.
    /// </summary>
    public sealed class QC_LIFT_Reparent : Behaviour { }

    public sealed class QF_SPA_ShowAlarm : Behaviour { }

    public sealed class QF_VES_getTrueFood : Behaviour { }
}
