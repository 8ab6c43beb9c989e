// A flying object: follows the scene's Bézier path at a constant speed once enabled (after
// flying its children onto it), and hands its children to a parent when disabled. The trail
// leaves particles behind a moving object through a delay line of points along its way; the
// line holds at most maxQueuedPoints, so a fast object never lets it grow without end.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Paths;

namespace Zoriri
{
    public sealed class PathFollower : Behaviour
    {
        public Transform? parent;
        public Transform[] children = Array.Empty<Transform>();
        public Vector3 fierPos = new(-822f, 60f, 0f);
        public EndOfPathInstruction endOfPathInstruction;
        public float speed = 5f;
        public float distanceTravelled;
        public bool moveTrigger;
        private VertexPath? path;

        protected override void Awake()
        {
            path = FindObjectOfType<BezierPath>()?.Path;
            // Rests until the scene enables it.
            var first = GetComponent<PathFollower>();
            if (first is not null) first.Enabled = false;
        }

        protected override void OnEnable()
        {
            moveTrigger = true;
            distanceTravelled = 0f;
            foreach (var child in children ?? Array.Empty<Transform>())
            {
                if (child is null) continue;
                child.SetParent(Transform, true);
                StartRoutine(Move(child, Transform.InverseTransformPoint(child.Position + fierPos)));
            }
        }

        /// <summary>Flies one child linearly to a position local to the follower, in one second of game time.</summary>
        public IEnumerator Move(Transform tr, Vector3 finish)
        {
            var step = 0f;
            var start = tr.LocalPosition;
            while (step < 1f)
            {
                yield return new WaitForEndOfFrame();
                step += Time.DeltaTime;
                tr.LocalPosition = start + (finish - start) * MathF.Min(step, 1f);
            }
        }

        protected override void FixedUpdate()
        {
            if (!moveTrigger || path is null) return;
            distanceTravelled += speed * Time.FixedDeltaTime;
            Transform.Position = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            Transform.Rotation = path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
        }

        protected override void OnDisable()
        {
            moveTrigger = false;
            SetParent();
        }

        public void SetParent()
        {
            var current = new List<Transform>();
            for (var i = 0; i < Transform.ChildCount; i++) current.Add(Transform.GetChild(i));
            foreach (var child in current)
            {
                child.SetParent(parent, true);
                child.LocalPosition = Vector3.Zero;
                child.LocalEulerAngles = Vector3.Zero;
            }
        }
    }

    public sealed class StrimingRotation : Behaviour
    {
        public Transform? planeTr;
        public Transform? rainbowTr;
        public float stepEmit;
        /// <summary>Most trail points waiting at once: one is emitted per physics step, so a fast object
        /// would otherwise pile up points without end and leave its trail ever further behind. Past the
        /// limit the oldest points, the farthest behind, are dropped. 50 is one second at the default step.</summary>
        public int maxQueuedPoints = 50;
        private ParticleSystem? rainbow;
        private EmitParams emitParams;
        public Vector3 posOld;
        public Vector3 posNew;
        public Vector3 substract;
        public float rotateZOld;
        public float rotateZNew;
        public readonly Queue<Vector3> positions = new();
        public readonly Queue<float> rotations = new();

        protected override void OnEnable()
        {
            if (planeTr is null || rainbowTr is null) return;
            substract = Transform.Position - planeTr.Position;
            rainbow = rainbowTr.SceneObject.GetComponent<ParticleSystem>();
            posOld = planeTr.Position + substract;
            rotateZOld = -planeTr.EulerAngles.Z;
            rainbowTr.SceneObject.SetActive(true);
            StartRoutine(Check());
        }

        protected override void OnDisable() => rainbowTr?.SceneObject.SetActive(false);

        public IEnumerator Check()
        {
            DoEmit();
            while (true)
            {
                yield return new WaitForFixedUpdate();
                if (rotations.Count > 0 && rainbowTr is not null)
                {
                    emitParams.Rotation = rotations.Dequeue();
                    rainbowTr.Position = positions.Dequeue();
                    rainbow?.Emit(emitParams, 1);
                }
                DoEmit();
            }
        }

        public void DoEmit()
        {
            if (planeTr is null) return;
            posNew = planeTr.Position + substract;
            rotateZNew = -planeTr.EulerAngles.Z;
            var exact = (double)(posNew - posOld).Length() / stepEmit;
            var count = double.IsFinite(exact) && exact >= 1 ? (int)Math.Min(exact, int.MaxValue) : 0;
            var limit = Math.Max(1, maxQueuedPoints);
            // Points of this step that the limit would drop at once are never made.
            for (var i = Math.Max(0, count - limit); i < count; i++)
            {
                var t = (float)((double)i / count);
                positions.Enqueue(posOld + (posNew - posOld) * t);
                rotations.Enqueue(rotateZOld + (rotateZNew - rotateZOld) * t);
            }
            while (positions.Count > limit) positions.Dequeue();
            while (rotations.Count > limit) rotations.Dequeue();
            posOld = posNew;
            rotateZOld = rotateZNew;
        }
    }
}
