// Small actions of the pizza games: two numbers compared with each other and with a third, the
// pointer watched against the cutting line, an object moved by the device's tilt, and an object placed
// by the number of the pass.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Hues
{
    /// <summary>
    /// Sends <c>equal</c> when the first two numbers differ by at most the tolerance, else <c>lessThan</c> or
    /// <c>greaterThan</c> when both lie on one side of the third, else nothing; once, or every frame.
    /// </summary>
    public sealed class Picca_2FloatsCompare : FsmStateAction
    {
        public FsmFloat float1 = new();
        public FsmFloat float2 = new();
        public FsmFloat float3 = new();
        public FsmFloat tolerance = new();
        public FsmEvent? equal;
        public FsmEvent? lessThan;
        public FsmEvent? greaterThan;
        public bool everyFrame;

        public override void OnEnter()
        {
            Compare();
            if (!everyFrame) Finish();
        }

        public override void OnUpdate() => Compare();

        private void Compare()
        {
            float a = float1.Value, b = float2.Value, c = float3.Value;
            if (MathF.Abs(a - b) <= tolerance.Value) SendEvent(equal);
            else if (a < c && b < c) SendEvent(lessThan);
            else if (a > c && b > c) SendEvent(greaterThan);
        }
    }

    /// <summary>Each frame, measures the pointer's distance from the cutting line and sends the watched outcome.</summary>
    public sealed class PiccaDistTuPunktir : FsmStateAction
    {
        public FsmFloat mouseX = new();
        public FsmFloat mouseY = new();
        public FsmFloat needDistance = new();
        public FsmVector3 point1 = new();
        public FsmVector3 point2 = new();
        public FsmEvent? BadDistance;
        public FsmEvent? GoodDistance;
        public FsmBool Good = new();

        public override void OnUpdate()
        {
            float d = DistanceToLine(new Vector2(mouseX.Value, mouseY.Value), point1.Value, point2.Value);
            if (d < needDistance.Value && Good.Value) SendEvent(GoodDistance);
            else if (d > needDistance.Value && !Good.Value) SendEvent(BadDistance);
        }

        /// <summary>
        /// The distance in x and y from the point to the straight line through the two points; when they coincide there
        /// is no line, and the distance is the one to that point (the formula would divide by zero).
        /// </summary>
        public static float DistanceToLine(Vector2 p, Vector3 point1, Vector3 point2)
        {
            float dx = point1.X - point2.X, dy = point1.Y - point2.Y;
            float length = MathF.Sqrt(dx * dx + dy * dy);
            if (length == 0f) return Vector2.Distance(p, new Vector2(point2.X, point2.Y));
            return MathF.Abs(dx * (p.Y - point2.Y) - dy * (p.X - point2.X)) / length;
        }
    }

    /// <summary>Each frame, writes the device acceleration's y and, unless stopped, moves the owner along its own y by 30 times it.</summary>
    public sealed class Picca_accelerometer : FsmStateAction
    {
        public const float Speed = 30f;

        public FsmFloat Y = new();
        public FsmBool Stop = new();

        public override void OnUpdate()
        {
            float y = Input.Acceleration.Y;
            Y.Value = y;
            if (!Stop.Value) Owner.Transform.Translate(new Vector3(0f, Speed * y, 0f), Engine.Space.Self);
        }
    }

    /// <summary>Places the object by the pass number: passes 0, 1 and 2 have their places; others leave it.</summary>
    public sealed class SetPosForPicca : FsmStateAction
    {
        public static readonly Vector3[] Places = { new(-33f, -11f, 0f), new(115f, -130f, 0f), new(70f, -25f, 0f) };

        public FsmOwnerDefault ownerObject = new();
        public FsmInt Iteration = new();

        public override void OnEnter()
        {
            var obj = GetOwnerDefaultTarget(ownerObject);
            int pass = Iteration.Value;
            if (obj.IsAlive() && pass >= 0 && pass < Places.Length) obj!.Transform.LocalPosition = Places[pass];
            Finish();
        }
    }
}
