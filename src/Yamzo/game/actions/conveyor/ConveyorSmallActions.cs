// The conveyor game's small actions that prepare its scene (children by tag or name, an array of
// marks, a 2D body and its velocity, a camera zoom over real time, a shake) and the cosmoport's
// bubble that squashes and springs back.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Conveyor
{
    /// <summary>The direct children that carry the tag (or, without a tag, the name), in child order.</summary>
    public sealed class QC_CON_ChildCountWithTag : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmString tag = "";
        public FsmString ChildName = "";
        public FsmInt storeResult = new();
        public FsmArray ArrayResult = new() { ElementKind = VariableKind.SceneObject };

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            tag = "";
            ChildName = "";
            storeResult = new FsmInt();
            ArrayResult = new FsmArray { ElementKind = VariableKind.SceneObject };
        }

        public override void OnEnter()
        {
            ArrayResult.Clear();
            var parent = GetOwnerDefaultTarget(ownerObject);
            if (parent.IsAlive())
            {
                string byTag = tag.Value ?? "", byName = ChildName.Value ?? "";
                var t = parent!.Transform;
                for (int i = 0; i < t.ChildCount; i++)
                {
                    var child = t.GetChild(i).SceneObject;
                    bool match = byTag.Length > 0 ? child.Tag == byTag : byName.Length > 0 && child.Name == byName;
                    if (match) ArrayResult.Add(child);
                }
                storeResult.Value = ArrayResult.Length;
            }
            Finish();
        }
    }

    /// <summary>Appends empty slots and marks a number of them with 1, each slot at most once.</summary>
    public sealed class QC_CON_GenerateNessesaryArray : FsmStateAction
    {
        public const string TooFewSlots = "{0} marks were asked for but only {1} slots are free: every free slot is marked.";

        private static readonly ILog log = LogFactory.CreateFor<QC_CON_GenerateNessesaryArray>();

        public FsmInt nessesaryCount = new();
        public FsmInt CountInCycle = new();
        public FsmArray NessesaryArray = new() { ElementKind = VariableKind.Int };

        public override void Reset()
        {
            nessesaryCount = new FsmInt();
            CountInCycle = new FsmInt();
            NessesaryArray = new FsmArray { ElementKind = VariableKind.Int };
        }

        public override void OnEnter()
        {
            int n = nessesaryCount.Value;
            if (n <= 4) n = Random.Range(n + 1, 5);
            for (int i = 0; i < CountInCycle.Value; i++) NessesaryArray.Add(0);
            int free = 0;
            for (int i = 0; i < NessesaryArray.Length; i++)
                if (!IsMarked(i)) free++;
            // More marks than free slots could never all be placed: the drawing would not end.
            if (n > free)
            {
                log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, TooFewSlots, n, free));
                n = free;
            }
            for (int m = 0; m < n; m++)
            {
                int i;
                do i = Random.Range(0, NessesaryArray.Length);
                while (IsMarked(i));
                NessesaryArray.Set(i, 1);
            }
            Finish();
        }

        private bool IsMarked(int i) => Convert.ToInt32(NessesaryArray.Get(i) ?? 0, System.Globalization.CultureInfo.InvariantCulture) == 1;
    }

    /// <summary>Sets up the object's 2D body: mass, gravity scale, simulation, and when asked interpolation and
    /// continuous collision detection.</summary>
    public sealed class QC_CON_BODY2D : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmFloat Mass = 1f;
        public FsmFloat GravityScale = 1f;
        public FsmBool Interpolatate = new();
        public FsmBool Simulated = true;
        public FsmBool ContiniousDetectionMode = new();

        private Rigidbody2D? body;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            Mass = 1f;
            GravityScale = 1f;
            Interpolatate = new FsmBool();
            Simulated = true;
            ContiniousDetectionMode = new FsmBool();
        }

        public override void OnEnter()
        {
            body = GetOwnerDefaultTarget(ownerObject)?.GetComponent<Rigidbody2D>();
            if (body.IsAlive())
            {
                if (Interpolatate.Value) body!.Interpolation = RigidbodyInterpolation2D.Interpolate;
                body!.Mass = Mass.Value;
                body.Simulated = Simulated.Value;
                if (ContiniousDetectionMode.Value) body.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
                body.GravityScale = GravityScale.Value;
            }
            Finish();
        }
    }

    /// <summary>Gives the object's 2D body a velocity, once or every frame.</summary>
    public sealed class QC_CON_BODY2D_VELOCITY : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmVector2 Velocity = new();
        public FsmBool EveryFrame = new();

        private Rigidbody2D? body;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            Velocity = new FsmVector2();
            EveryFrame = new FsmBool();
        }

        public override void OnEnter()
        {
            body = GetOwnerDefaultTarget(ownerObject)?.GetComponent<Rigidbody2D>();
            Push();
            if (!EveryFrame.Value) Finish();
        }

        public override void OnUpdate() => Push();

        private void Push()
        {
            if (body.IsAlive()) body!.Velocity = Velocity.Value;
        }
    }

    /// <summary>Moves the main camera's orthographic size to the target over a time in real seconds; a time of 0 or
    /// less sets the target at once.</summary>
    public class QC_CON_ResizeAspectByTime : FsmStateAction
    {
        public FsmFloat TargetOrthographicSize = new();
        public FsmFloat _Time = new();

        private Routine? routine;

        public override void Reset()
        {
            TargetOrthographicSize = new FsmFloat();
            _Time = new FsmFloat();
        }

        public override void OnEnter() => routine = StartRoutine(Resize());

        public override void OnExit()
        {
            if (routine is not null) StopRoutine(routine);
            routine = null;
        }

        private IEnumerator Resize()
        {
            var camera = SceneCamera.GetMainCamera();
            float fraction = 0f;
            float startSize = camera.IsAlive() ? camera!.OrthographicSize : 0f;
            float startTime = Time.RealtimeSinceStartup;
            while (fraction < 1f)
            {
                float time = _Time.Value;
                fraction = time > 0f ? Math.Clamp((Time.RealtimeSinceStartup - startTime) / time, 0f, 1f) : 1f;
                if (camera.IsAlive()) camera!.OrthographicSize = startSize + (TargetOrthographicSize.Value - startSize) * fraction;
                yield return null;
            }
            routine = null;
            Finish();
        }
    }

    /// <summary>Puts the object at a random point within the radius of its parent's origin, every frame.</summary>
    public sealed class QC_CON_ShakeObject : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmFloat ShakeRadius = new();

        private SceneObject? obj;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            ShakeRadius = new FsmFloat();
        }

        public override void OnEnter() => obj = GetOwnerDefaultTarget(ownerObject);

        public override void OnUpdate()
        {
            if (!obj.IsAlive()) return;
            var p = Random.InsideUnitCircle * ShakeRadius.Value;
            obj!.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>Squashes a bubble wide and low, lets it spring back to its round size and then reports the end.</summary>
    public sealed class QC_COSMOPORT_BUBBLE : FsmStateAction
    {
        public const float Pace = 3f;

        public FsmOwnerDefault ownerObject = new();
        public FsmEvent? FinishEvent;

        private SceneObject? obj;
        private bool grounded;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            FinishEvent = null;
        }

        public override void OnEnter()
        {
            obj = GetOwnerDefaultTarget(ownerObject);
            grounded = true;
        }

        public override void OnUpdate()
        {
            if (!obj.IsAlive()) return;
            float step = Pace * Time.DeltaTime;
            var t = obj!.Transform;
            var s = t.LocalScale;
            if (grounded)
            {
                t.LocalScale = new Vector3(Mathf.MoveTowards(s.X, 1.2f, step), Mathf.MoveTowards(s.Y, 0.8f, step), s.Z);
                if (t.LocalScale.X == 1.2f) grounded = false;
                return;
            }
            t.LocalScale = new Vector3(Mathf.MoveTowards(s.X, 1f, step), Mathf.MoveTowards(s.Y, 1f, step), s.Z);
            if (t.LocalScale.X == 1f)
            {
                SendEvent(FinishEvent);
                Finish();
            }
        }
    }
}
