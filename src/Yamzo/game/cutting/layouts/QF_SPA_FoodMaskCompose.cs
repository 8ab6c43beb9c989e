// The arc composition: the foods of a group stand on one arc (up to five) or two arcs around the group's origin, at
// angles from straight up that alternate left and right so that the row opens like a fan from the middle. Wide foods
// widen the angle steps; small foods are drawn a little larger. The widened steps are written back for later actions.
// Widening starts from the steps the scene gave, not from the ones an earlier entry already widened: entering the
// state again with the same foods gives the same fan, where adding the widening each time would open it wider on
// every entry.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Cutting.Layouts
{
    public sealed class QF_SPA_FoodMaskCompose : FsmStateAction
    {
        public FsmOwnerDefault FoodGroup = new();
        public FsmInt Count = new();
        public FsmFloat scale = new();
        public FsmFloat distance = new();
        public FsmFloat distanceSecond = new();
        public FsmFloat angle = new();
        public FsmFloat angleSecond = new();
        public FsmFloat localZPos = new();
        public FsmFloat minSizeToChangeAngle = new();
        public FsmFloat angleDeltaChanger = new();
        public FsmSceneObject ComposeMask = new();
        public FsmArray vectorArray = new();

        // The steps as given before this action widened them, and the values it wrote back.
        private (float Angle, float Second)? given;
        private (float Angle, float Second) written;

        public override void Reset()
        {
            FoodGroup = new FsmOwnerDefault();
            Count = new FsmInt();
            scale = new FsmFloat();
            distance = new FsmFloat();
            distanceSecond = new FsmFloat();
            angle = new FsmFloat();
            angleSecond = new FsmFloat();
            localZPos = new FsmFloat();
            minSizeToChangeAngle = new FsmFloat();
            angleDeltaChanger = new FsmFloat();
            ComposeMask = new FsmSceneObject();
            vectorArray = new FsmArray();
            given = null;
        }

        /// <summary>The angle (degrees from straight up) and radius of food i of n, with a and b the steps as they stand
        /// after the alternation's negation for this food.</summary>
        public static (float Theta, bool Second) Angle(int n, int i, float a, float b)
        {
            int j = i - n / 2;
            if (n <= 5)
            {
                if (n % 2 == 1) return (a * ((i + 1) / 2), false);
                return (i <= 1 ? a * (i / 2 + 1) / 1.5f : a * (i / 2 + 1), false);
            }
            if (i < n / 2)
            {
                if (n is 6 or 7 or 10) return (a * ((i + 1) / 2), false);
                return (i <= 1 ? a * (i / 2 + 1) / 1.65f / 1.4f : a * (i / 2 + 1) / 1.4f, false);
            }
            if (n is 6 or 9 or 10) return (b * ((j + 1) / 2), true);
            return (j <= 1 ? b * (j / 2 + 1) / 1.55f : b * (j / 2 + 1), true);
        }

        public override void OnEnter()
        {
            var g = Resolve(this, FoodGroup);
            if (given is { } g0 && angle.Value == written.Angle && angleSecond.Value == written.Second)
            {
                angle.Value = g0.Angle;
                angleSecond.Value = g0.Second;
            }
            given = (angle.Value, angleSecond.Value);
            if (g is not null) Compose(g);
            angle.Value = MathF.Abs(angle.Value);
            written = (angle.Value, angleSecond.Value);
            Finish();
        }

        private void Compose(SceneObject g)
        {
            Count.Value = g.Transform.ChildCount;
            if (g.Transform.ChildCount == 0) return;
            float w = 2f * AnchorGrid.CombinedBounds(g.Transform.GetChild(0).SceneObject, meshRenderersOnly: true).Extents.X;
            bool enlarge = true;
            if (minSizeToChangeAngle.Value < w)
            {
                float k = (w - minSizeToChangeAngle.Value) / angleDeltaChanger.Value;
                angle.Value += 0.95f * k;
                angleSecond.Value += 0.9f * k;
                enlarge = false;
            }
            float size = enlarge ? scale.Value * 1.15f : scale.Value;
            for (int i = 0; i < g.Transform.ChildCount; i++)
            {
                int n = g.Transform.ChildCount;
                angle.Value = -angle.Value;
                angleSecond.Value = -angleSecond.Value;
                var (theta, second) = Angle(n, i, angle.Value, angleSecond.Value);
                float r = n <= 5 || second ? distanceSecond.Value : distance.Value;
                float z = n <= 5 ? localZPos.Value + 8f * i : i < n / 2 ? localZPos.Value + 8f * (n - i) : localZPos.Value - 8f * i;
                float rad = theta * (3.1415927f / 180f);
                var food = g.Transform.GetChild(i);
                food.LocalPosition = new Vector3(r * MathF.Sin(rad), r * MathF.Cos(rad), z);
                food.LocalScale = new Vector3(size, size, 0.01f);
                food.SceneObject.SetActive(true);
            }
        }
    }
}
