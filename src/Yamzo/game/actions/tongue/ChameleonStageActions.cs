// The small actions around the chameleon's tongue: which letter flies next and to which free
// spot, the letter and interaction counts of the current stage, a particle system played, stopped
// or paused, and a flight along a random cubic arc from one point to another. All but the flight
// work on entering their state and finish at once; the flight finishes when it arrives.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Tongue
{
    /// <summary>The next letter to fly (at random or in turn) and a spot no letter stands on.</summary>
    public sealed class QG_CHAMELEON_RandomMoveLetter : FsmStateAction
    {
        public FsmOwnerDefault parent = new();
        public FsmArray arrayPositionLetter = new() { ElementKind = VariableKind.Vector3 };
        public FsmArray arrayLetter = new();
        public FsmBool random = new();
        public FsmSceneObject oldLetter = new();
        public FsmVector3 positionMove = new();

        public override void Reset()
        {
            parent = new FsmOwnerDefault();
            arrayPositionLetter = new FsmArray { ElementKind = VariableKind.Vector3 };
            arrayLetter = new FsmArray();
            random = new FsmBool();
            oldLetter = new FsmSceneObject();
            positionMove = new FsmVector3();
        }

        public override void OnEnter()
        {
            var letters = GetOwnerDefaultTarget(parent);
            var children = new List<Transform>();
            if (letters.IsAlive()) children.AddRange(letters!.Transform.Children);
            var chosen = ChooseLetter(letters);
            if (chosen.IsAlive())
            {
                positionMove.Value = ChooseSpot(children, chosen!);
                oldLetter.Value = chosen;
            }
            Finish();
        }

        private SceneObject? ChooseLetter(SceneObject? letters)
        {
            var owner = Owner.Transform;
            var old = oldLetter.Value.IsAlive() ? oldLetter.Value : null;
            if (old is null)
            {
                if (owner.ChildCount == 0) return null;
                return (random.Value ? owner.GetChild(Random.Range(0, owner.ChildCount)) : owner.GetChild(0)).SceneObject;
            }
            if (random.Value)
            {
                // Drawn among the others only, so a single letter cannot make the draw go on for ever.
                var others = new List<Transform>();
                foreach (var c in owner.Children)
                    if (c.SceneObject != old) others.Add(c);
                return others.Count == 0 ? old : others[Random.Range(0, others.Count)].SceneObject;
            }
            if (!letters.IsAlive() || letters!.Transform.ChildCount == 0) return old;
            int next = old.Transform.GetSiblingIndex() + 1;
            if (next == letters.Transform.ChildCount || next > letters.Transform.ChildCount) next = 0;
            return letters.Transform.GetChild(next).SceneObject;
        }

        private Vector3 ChooseSpot(List<Transform> children, SceneObject chosen)
        {
            var free = new List<Vector3>();
            for (int i = 0; i < arrayPositionLetter.Length; i++)
            {
                if (arrayPositionLetter.Get(i) is not Vector3 spot) continue;
                bool taken = false;
                foreach (var c in children)
                    if (c.LocalPosition == spot) { taken = true; break; }
                if (!taken) free.Add(spot);
            }
            // Every spot taken (or none given): the letter stays where it is instead of drawing for ever.
            return free.Count == 0 ? chosen.Transform.LocalPosition : free[Random.Range(0, free.Count)];
        }
    }

    /// <summary>The letter and interaction counts of a stage; a stage outside the table counts 0 and sends the event.</summary>
    public sealed class QG_CHAMELEON_CountPlatformController : FsmStateAction
    {
        public FsmArray arrayLatter = new() { ElementKind = VariableKind.Int };
        public FsmArray arrayInteractiv = new() { ElementKind = VariableKind.Int };
        public FsmInt indexGame = new();
        public FsmVar countLatter = new();
        public FsmVar countInteractiv = new();
        public FsmEvent? defaultEvent;

        public override void Reset()
        {
            arrayLatter = new FsmArray { ElementKind = VariableKind.Int };
            arrayInteractiv = new FsmArray { ElementKind = VariableKind.Int };
            indexGame = new FsmInt();
            countLatter = new FsmVar();
            countInteractiv = new FsmVar();
            defaultEvent = null;
        }

        public override void OnEnter()
        {
            int i = indexGame.Value;
            if (i >= 0 && i < arrayLatter.Length)
            {
                countLatter.Value = arrayLatter.Get(i);
                countInteractiv.Value = i < arrayInteractiv.Length ? arrayInteractiv.Get(i) : 0;
                Finish();
                return;
            }
            countInteractiv.Value = 0;
            countLatter.Value = 0;
            SendEvent(defaultEvent);
            Finish();
        }
    }

    /// <summary>Plays, stops or pauses the particle system of an object.</summary>
    public sealed class QG_CHAMELEON_ParticleControl : FsmStateAction
    {
        public enum OPTIONS { Play = 0, Stop = 1, Pause = 2 }

        public FsmSceneObject particleObject = new();
        public OPTIONS options;

        public override void Reset()
        {
            particleObject = new FsmSceneObject();
            options = OPTIONS.Play;
        }

        public override void OnEnter()
        {
            var holder = particleObject.Value;
            var particles = holder.IsAlive() ? holder!.GetComponent<ParticleSystem>() : null;
            // The component's own IsAlive tells of live particles, not of the component: a stopped system has none.
            if (EngineObjectExtensions.IsAlive(particles))
                switch (options)
                {
                    case OPTIONS.Play: particles!.Play(); break;
                    case OPTIONS.Stop: particles!.Stop(); break;
                    case OPTIONS.Pause: particles!.Pause(); break;
                }
            Finish();
        }
    }

    /// <summary>Flies an object from a start to an end point along a cubic arc bowed to a random side.</summary>
    public sealed class QG_TEF_Beziers_Move_Pow3 : FsmStateAction
    {
        public enum PositionSpase { local = 0, global = 1 }

        public FsmOwnerDefault ownerObject = new();
        public FsmVector3 startPos = new();
        public FsmVector3 finishPos = new();
        public FsmFloat minHeight = new();
        public FsmFloat maxHeight = new();
        public FsmFloat range = 2f;
        public FsmFloat timeMove = new();
        public PositionSpase posit = PositionSpase.global;

        private Vector3 _start, _finish, _point2, _point3;
        private float _timeMove, _time, t;
        private SceneObject? moved;
        private IBezier? mover;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            startPos = new FsmVector3();
            finishPos = new FsmVector3();
            minHeight = new FsmFloat();
            maxHeight = new FsmFloat();
            range = 2f;
            timeMove = new FsmFloat();
            posit = PositionSpase.global;
        }

        /// <summary>The first control point (nearer the end with a positive range).</summary>
        public Vector3 Point3 => _point3;

        /// <summary>The second control point.</summary>
        public Vector3 Point2 => _point2;

        public override void OnEnter() => SetStartValue();

        public void SetStartValue()
        {
            _start = startPos.Value;
            _finish = finishPos.Value;
            _timeMove = timeMove.Value;
            _time = 0f;
            t = 0f;
            moved = GetOwnerDefaultTarget(ownerObject);
            var d = _finish - _start;
            var n = Vector3.Cross(d, Vector3.UnitZ);
            float length = n.Length();
            n = length > 1e-5f ? n / length : Vector3.Zero;
            float side = Random.Range(0, 2) == 0 ? -1f : 1f;
            float h = Random.Range(minHeight.Value, maxHeight.Value);
            var mid = _start + d * 0.5f + n * side * h;
            _point2 = mid - d * range.Value;
            _point3 = mid + d * range.Value;
            var value = new ModelValue(moved, _start, _finish, _point2, _point3);
            switch (posit)
            {
                case PositionSpase.local: mover = new LocalMove(value); break;
                case PositionSpase.global: mover = new GlobalMove(value); break;
                default:
                    mover = null;
                    Finish();
                    break;
            }
        }

        public override void OnUpdate()
        {
            if (mover is null) return;
            // A flight of no duration arrives at once instead of dividing by zero.
            t = _timeMove > 0f ? _time / _timeMove : 1f;
            if (mover.Move(t))
            {
                Finish();
                return;
            }
            _time += Time.DeltaTime;
        }

        public sealed class ModelValue
        {
            public SceneObject? MovedObject { get; set; }
            public Vector3 start, finish, _point2, _point3;
            public bool flag;

            public ModelValue(SceneObject? movedObject, Vector3 start, Vector3 finish, Vector3 point2, Vector3 point3)
            {
                MovedObject = movedObject;
                this.start = start;
                this.finish = finish;
                _point2 = point2;
                _point3 = point3;
            }

            /// <summary>The point of the arc at <paramref name="t"/>; the end itself (and the flag) from 1 on.</summary>
            public static Vector3 GetPosition(out bool flag, float t, ModelValue value)
            {
                if (t >= 1f)
                {
                    flag = true;
                    value.flag = true;
                    return value.finish;
                }
                flag = false;
                value.flag = false;
                float u = 1f - t;
                return u * u * u * value.start + 3f * u * u * t * value._point3 + 3f * u * t * t * value._point2 + t * t * t * value.finish;
            }
        }

        public interface IBezier
        {
            bool Move(float t);
        }

        /// <summary>A mover that places its object at the arc's point, in scene or local space.</summary>
        public abstract class Mover : IBezier
        {
            public readonly ModelValue val;

            protected Mover(ModelValue val) => this.val = val;

            public bool Move(float t)
            {
                var p = ModelValue.GetPosition(out bool end, t, val);
                if (val.MovedObject.IsAlive()) Place(val.MovedObject!.Transform, p);
                return end;
            }

            protected abstract void Place(Transform transform, Vector3 point);
        }

        public sealed class GlobalMove : Mover
        {
            public GlobalMove(ModelValue val) : base(val) { }

            protected override void Place(Transform transform, Vector3 point) => transform.Position = point;
        }

        public sealed class LocalMove : Mover
        {
            public LocalMove(ModelValue val) : base(val) { }

            protected override void Place(Transform transform, Vector3 point) => transform.LocalPosition = point;
        }
    }
}
