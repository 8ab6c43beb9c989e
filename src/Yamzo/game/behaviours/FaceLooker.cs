// The face of a food character slides across its body toward what it looks at: the pressed
// pointer, an object, or the pointer while recently pressed and else the object. Each frame the
// face moves with lag toward its rest point plus an offset that grows with the target's distance
// along a curve (up to the reaction range) inside the ellipse of two axes, and drags its
// companions (the eye and mouth controls beside it) along. Without a target it holds the last
// pressed point for a while, then goes back to where it started. Companions are siblings of the
// face; one named from elsewhere stands for the sibling of its name. Allocation-free per frame.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.AnimatorsTools;
using Tiko.ToolKit.LegacyInput;

namespace Zoriri
{
    public sealed class FaceLooker : Behaviour
    {
        public enum LookModes
        {
            Mouse = 0,
            Object = 1,
            MouseAndObject = 2,
        }

        /// <summary>A companion and where it sits relative to the face.</summary>
        public sealed class MyTransform
        {
            public Transform parent = null!;
            public Transform transform = null!;
            public Vector3 localPos;
        }

        public float reactionRange = 100f;
        public Vector2 initialOffset = Vector2.Zero;
        public Vector2 axisX = new(1f, 0f);
        public Vector2 axisY = new(0f, 1f);
        public AnimationCurve? offsetDependency = DefaultCurve();
        public LookModes lookMode = LookModes.Mouse;
        public Transform? lookObject;
        public Vector3 lookPosition;
        public float lookLag = 5f;
        public bool UseMouseEmulator = true;
        public float residualTime = 2f;
        public Transform?[] childTransforms = Array.Empty<Transform?>();

        private MouseEmulator? emulator;
        private float last_observation_time = -1f;
        private Vector3 last_target_pos;
        private Vector3 starting_pos;
        private Vector3 zero_pos;
        private Matrix4x4 axes_matrix = Matrix4x4.Identity;
        private Matrix4x4 axes_matrix_inv = Matrix4x4.Identity;
        private Vector3 prev_p;
        private MyTransform[] companions = Array.Empty<MyTransform>();

        public bool ShouldReturnToStartingPos { get; private set; }

        public bool considerMouse => lookMode != LookModes.Object;

        public bool considerObject => lookMode != LookModes.Mouse;

        public Vector3 StartingPosition => starting_pos;

        public Vector3 ZeroPosition => zero_pos;

        public static Vector3 TransformPoint(Transform? t, Vector3 p) => t is null ? p : Vector3.Transform(p, t.LocalToWorldMatrix);

        public static Vector3 TransformDirection(Transform? t, Vector3 d) => t is null ? d : Vector3.TransformNormal(d, t.LocalToWorldMatrix);

        public static Vector3 InverseTransformPoint(Transform? t, Vector3 p) => t is null ? p : Vector3.Transform(p, t.WorldToLocalMatrix);

        public static Vector3 InverseTransformDirection(Transform? t, Vector3 d) => t is null ? d : Vector3.TransformNormal(d, t.WorldToLocalMatrix);

        protected override void Start()
        {
            starting_pos = Transform.LocalPosition;
            zero_pos = starting_pos + new Vector3(initialOffset, 0f);
            last_target_pos = prev_p = starting_pos;
            if (offsetDependency is null || offsetDependency.Length == 0) offsetDependency = DefaultCurve();
            ComputeAxes();
            var list = new System.Collections.Generic.List<MyTransform>(childTransforms.Length);
            foreach (var entry in childTransforms)
            {
                var companion = Sibling(entry);
                if (companion is not null)
                    list.Add(new MyTransform { parent = Transform, transform = companion, localPos = companion.LocalPosition - Transform.LocalPosition });
            }
            companions = list.ToArray();
        }

        protected override void Update()
        {
            if (Application.IsEditor) ComputeAxes();
            var target = FindTarget();
            var d = new Vector3(target.X - zero_pos.X, target.Y - zero_pos.Y, 0f);
            Vector3 goal;
            if (ShouldReturnToStartingPos)
            {
                goal = zero_pos + d;
            }
            else
            {
                goal = zero_pos + LookMotion.Offset(d, Transform.Parent, reactionRange, offsetDependency!, axes_matrix, axes_matrix_inv);
            }
            prev_p = (goal + prev_p * lookLag) / (lookLag + 1f);
            Transform.LocalPosition = prev_p;
            for (int i = 0; i < companions.Length; i++)
                if (companions[i].transform.IsAlive()) companions[i].transform.LocalPosition = prev_p + companions[i].localPos;
        }

        // The frame's target in the parent's coordinates.
        private Vector3 FindTarget()
        {
            ShouldReturnToStartingPos = false;
            var parent = Transform.Parent;
            bool hasObject = considerObject && lookObject.IsAlive();
            var objectPoint = hasObject ? lookObject!.TransformPoint(lookPosition) : Vector3.Zero;
            var pointer = Vector3.Zero;
            bool held = considerMouse && ReadPointer(out pointer);
            float now = Time.Now;
            Vector3 target;
            if (held)
            {
                target = InverseTransformPoint(parent, pointer);
                last_observation_time = now;
            }
            else
            {
                float limit = last_observation_time + residualTime;
                if (hasObject)
                {
                    target = InverseTransformPoint(parent, now > limit ? objectPoint : pointer);
                }
                else if (last_observation_time < 0f || now > limit)
                {
                    target = starting_pos;
                    ShouldReturnToStartingPos = true;
                }
                else
                {
                    target = last_target_pos;
                }
            }
            last_target_pos = target;
            return target;
        }

        // A face copied on its own (a loader copies a template's parts one by one) still names the
        // template's controls: it drives the sibling of the same name instead, never a template.
        private Transform? Sibling(Transform? companion)
        {
            if (!companion.IsAlive()) return null;
            var parent = Transform.Parent;
            if (companion!.Parent == parent) return companion;
            if (parent is null) return null;
            foreach (var child in parent.Children)
                if (child.IsAlive() && child != Transform && child.SceneObject.Name == companion.SceneObject.Name) return child;
            return null;
        }

        private bool ReadPointer(out Vector3 global) => LookMotion.Pointer(UseMouseEmulator, ref emulator, out global);

        private void ComputeAxes() => LookMotion.Axes(axisX, axisY, out axes_matrix, out axes_matrix_inv);

        private static AnimationCurve DefaultCurve() => LookMotion.DefaultCurve();
    }

    /// <summary>Authoring: puts a copy of <see cref="face"/> on every food under this object and wires its eye and mouth controls.</summary>
    public sealed class AddFaceToChilds : Behaviour
    {
        public static readonly string[] ControlNames = { "ROT_CONTROL", "GLAZ_R_CONTROL", "GLAZ_L_CONTROL" };

        public SceneObject? face;

        public void AddFace()
        {
            if (!face.IsAlive()) return;
            foreach (var food in Transform.Children)
            {
                if (!food.IsAlive() || food.ChildCount == 0) continue;
                var holder = food.GetChild(0);
                var existing = holder.Find(face!.Name + "(Clone)") ?? holder.Find(face.Name);
                var made = existing is not null && existing.Parent == holder ? existing.SceneObject : Instantiate(face, holder, false);
                made.Transform.SetAsLastSibling();
                made.Name = face.Name;
                made.Transform.LocalPosition = Vector3.Zero;
                var looker = made.GetComponent<FaceLooker>();
                if (!looker.IsAlive()) continue;
                var controls = new System.Collections.Generic.List<Transform?>();
                foreach (var name in ControlNames)
                    foreach (var child in holder.Children)
                        if (child.SceneObject.Name == name) { controls.Add(child); break; }
                looker!.childTransforms = controls.ToArray();
            }
        }
    }
}
