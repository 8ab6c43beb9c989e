// The space trip's small actions: a name looked for in an array, points drawn on a circle or on the
// screen's ellipse, two numbers compared after a wait, foods put in the saucer's windows, and a point
// turned between scene and local space. Directions use whole degrees: 0 points up, angles grow clockwise.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Space
{
    /// <summary>Sends whether the array holds an object with the compared object's name.</summary>
    public sealed class QF_SPA_ArrayContains : FsmStateAction
    {
        public FsmArray array = new();
        public FsmSceneObject comaring = new();
        public FsmEvent? falseEvent, trueEvent;

        public override void Reset()
        {
            array = new FsmArray(); comaring = new FsmSceneObject();
            falseEvent = trueEvent = null;
        }

        public override void OnEnter() => SendEvent(Contains() ? trueEvent : falseEvent);

        private bool Contains()
        {
            var wanted = comaring.Value;
            if (!wanted.IsAlive()) return false;
            foreach (var o in array.Values)
                if (SpaceGeometry.TransformOf(o) is { } t && t.SceneObject.Name == wanted!.Name) return true;
            return false;
        }
    }

    /// <summary>Draws a point on a circle and, on request, a second point turned away from it by 180 degrees less the delta.</summary>
    public sealed class QF_SPA_GetTwoPointInRadius : FsmStateAction
    {
        public FsmVector3 startPos = new();
        public FsmVector3 finishPos = new();
        public FsmFloat radius = new();
        public FsmBool checkStart = new();
        public FsmFloat delta = new();

        public override void Reset()
        {
            startPos = new FsmVector3(); finishPos = new FsmVector3(); radius = new FsmFloat();
            checkStart = new FsmBool(); delta = new FsmFloat();
        }

        public override void OnEnter()
        {
            float a = Engine.Random.Range(0, 360) * MathF.PI / 180f;
            var f = new Vector3(radius.Value * MathF.Sin(a), radius.Value * MathF.Cos(a), 0f);
            finishPos.Value = f;
            if (checkStart.Value)
            {
                var turned = SpaceGeometry.RotateV2(f, 180f - delta.Value);
                startPos.Value = new Vector3(turned.X, turned.Y, f.Z);
            }
            Finish();
        }
    }

    /// <summary>Compares two numbers with a tolerance; with every frame set, again each frame once the wait has passed.</summary>
    public sealed class QF_SPA_CompareFloatWithWait : FsmStateAction
    {
        public FsmFloat float1 = new(), float2 = new();
        public FsmFloat tolerance = new();
        public FsmEvent? equal, lessThan, greaterThan;
        public bool everyFrame;
        public FsmFloat wait = new();

        /// <summary>Seconds the state has run, over every entry: never reset.</summary>
        public float time;

        public override void Reset()
        {
            float1 = new FsmFloat(); float2 = new FsmFloat(); tolerance = new FsmFloat();
            equal = lessThan = greaterThan = null;
            everyFrame = false;
            wait = new FsmFloat();
        }

        public override void OnEnter()
        {
            Compare();
            if (!everyFrame) Finish();
        }

        public override void OnUpdate()
        {
            if (wait.Value == 0f || time >= wait.Value) Compare();
            time += Time.DeltaTime;
        }

        private void Compare()
        {
            float a = float1.Value, b = float2.Value;
            if (MathF.Abs(a - b) <= tolerance.Value) SendEvent(equal);
            else if (a < b) SendEvent(lessThan);
            else if (a > b) SendEvent(greaterThan);
        }
    }

    /// <summary>Puts one food from the buffer into each active child of the object (the saucer's windows), small and in
    /// front of it.</summary>
    public sealed class QF_SPA_CountControlo : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmSceneObject foodBuffer = new();
        public FsmInt count = new();

        public SceneObject? _owner, _buffer;
        private static readonly ILog Log = LogFactory.CreateFor<QF_SPA_CountControlo>();

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault(); foodBuffer = new FsmSceneObject(); count = new FsmInt();
        }

        public override void OnEnter()
        {
            _owner = GetOwnerDefaultTarget(ownerObject);
            _buffer = foodBuffer.Value;
            if (_owner.IsAlive() && _buffer.IsAlive())
            {
                var t = _owner!.Transform;
                for (int i = 0; i < t.ChildCount; i++)
                {
                    var window = t.GetChild(i);
                    if (!window.SceneObject.ActiveInHierarchy) continue;
                    // More windows than foods: the windows past the last food stay empty.
                    if (_buffer!.Transform.ChildCount == 0)
                    {
                        Log.Warning($"'{_buffer.Name}' ran out of foods at window '{window.SceneObject.Name}'");
                        break;
                    }
                    var food = _buffer.Transform.GetChild(0);
                    food.SetParent(window, true);
                    food.LocalPosition = new Vector3(0f, 0f, -10f);
                    food.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
                    food.SceneObject.SetActive(true);
                }
            }
            Finish();
        }
    }

    /// <summary>Turns a point from scene space into the object's local space, or back.</summary>
    public sealed class QF_SPA_PointToLocal : FsmStateAction
    {
        public FsmOwnerDefault FoodGroup = new();
        public FsmVector3 point = new();
        public FsmBool toLocal = new();
        public FsmVector3 result = new();
        public bool everyFrame;

        public SceneObject? _group;

        public override void Reset()
        {
            FoodGroup = new FsmOwnerDefault(); point = new FsmVector3(); toLocal = new FsmBool(); result = new FsmVector3();
            everyFrame = false;
        }

        public override void OnEnter()
        {
            _group = GetOwnerDefaultTarget(FoodGroup);
            Convert();
            if (!everyFrame) Finish();
        }

        public override void OnUpdate() => Convert();

        private void Convert()
        {
            if (!_group.IsAlive()) return;
            var t = _group!.Transform;
            result.Value = toLocal.Value ? t.InverseTransformPoint(point.Value) : t.TransformPoint(point.Value);
        }
    }

    /// <summary>Draws a point in a random direction, at a distance or on the screen's ellipse, and stores it or moves the
    /// object there.</summary>
    public sealed class QF_SPA_rotateV2 : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmFloat distance = new();
        public FsmVector3 nextPos = new();
        public FsmBool setPos = new();
        public FsmBool chechAspect = new();
        public FsmFloat multyPl = new();

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault(); distance = new FsmFloat(); nextPos = new FsmVector3();
            setPos = new FsmBool(); chechAspect = new FsmBool(); multyPl = new FsmFloat();
        }

        public override void OnEnter()
        {
            float a = Engine.Random.Range(0, 360) * MathF.PI / 180f;
            Vector3 p;
            if (chechAspect.Value)
            {
                var cam = Camera.Main;
                float s = cam?.OrthographicSize ?? 1f, aspect = cam?.Aspect ?? 1f;
                p = new Vector3(MathF.Sin(a) * s * aspect * multyPl.Value, MathF.Cos(a) * s * multyPl.Value, 0f);
            }
            else
                p = new Vector3(MathF.Sin(a) * distance.Value, MathF.Cos(a) * distance.Value, 0f);
            if (setPos.Value) nextPos.Value = p;
            else if (GetOwnerDefaultTarget(ownerObject) is { } o && o.IsAlive()) o.Transform.Position = p;
            Finish();
        }
    }
}
