// The regrouping composition: the anchor grid for groups that must look finished on their own. Each food is wrapped
// in a holder while the holders take the anchors, so a food keeps its own rotation and offset inside its holder; the
// foods then come back into the group where their holders stood. The group is reset to unit scale and no rotation,
// its 2D box collider and height are chosen by its scale, each row is lowered along an arch whose middle stays
// highest, and the collider is corrected for the group's scale.
// It composes only while the first food still has unit global scale: the composition scales the foods, so entering
// the state again does not compose twice (and says so in `resize`).
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Cutting.Layouts
{
    /// <summary>What the two regrouping actions share: the checks, the wrap and walk, the arch and the collider.</summary>
    public abstract class RegroupComposeAction : AnchorComposeAction
    {
        // Below this squared distance from (1, 1, 1) a food counts as not yet scaled.
        private const float UnitScaleTolerance = 9.9999994e-11f;

        public FsmOwnerDefault FoodGroup = new();
        public FsmSceneObject ComposeMask = new();
        public FsmSceneObject ParityComposeMask = new();
        public FsmBool useParityMask = new();
        public FsmInt Count = new();
        public FsmArray SaveVectorArray = new() { IsNone = true };
        public FsmBool resetScale = new();
        public FsmBool resize = new();
        public FsmFloat curveDelta = new();
        // Kept so that scenes written for the lift's composition load unchanged; the regrouping does not use them.
        public FsmBool makeBoxCollider = new(), scaleBoxCollider = new();
        public FsmFloat BoxColliderAverage = new();
        public FsmFloat localZPos = new();

        public override void Reset()
        {
            FoodGroup = new FsmOwnerDefault();
            ComposeMask = new FsmSceneObject();
            ParityComposeMask = new FsmSceneObject();
            useParityMask = new FsmBool();
            Count = new FsmInt();
            SaveVectorArray = new FsmArray { IsNone = true };
            resetScale = new FsmBool();
            resize = new FsmBool();
            curveDelta = new FsmFloat();
            makeBoxCollider = new FsmBool();
            scaleBoxCollider = new FsmBool();
            BoxColliderAverage = new FsmFloat();
            localZPos = new FsmFloat();
        }

        /// <summary>The factor the places are spread by before the holders take them.</summary>
        protected abstract float PlaceFactor { get; }

        public override void OnEnter()
        {
            var g = Resolve(this, FoodGroup);
            if (g is not null) Compose(g);
            Finish();
        }

        private void Compose(SceneObject g)
        {
            var parent = g.Transform.Parent;
            int n = g.Transform.ChildCount;
            Count.Value = n;
            resize.Value = false;
            if (n == 0) return;
            if (Vector3.DistanceSquared(g.Transform.GetChild(0).LossyScale, Vector3.One) >= UnitScaleTolerance) return;
            var parity = useParityMask.Value && n >= 6 && n % 2 == 0 ? ParityComposeMask.Value : null;
            if (!Prepare(ComposeMask.Value, n, parity)) return;
            resize.Value = true;

            var root = new SceneObject("RegroupRoot");
            Wrap(g, root);
            var state = BeforeWalk(g, parent);
            WalkHolders(g, n);
            AfterWalk(g, root, parent, ref state);
            EngineObject.DestroyImmediate(root);

            var box = g.GetComponent<BoxCollider2D>();
            if (box is null) Warning(this, "the food group has no 2D box collider");
            g.Transform.LocalPosition = Vector3.Zero;
            if (box is not null) box.Offset = new Vector2(0f, 180f);
            var (offset, lower, spread) = Fit(g, state);
            if (box is not null) box.Offset = offset;
            var at = g.Transform.LocalPosition;
            g.Transform.LocalPosition = at with { Y = at.Y - lower };
            if (spread != 1f)
                for (int i = 0; i < g.Transform.ChildCount; i++)
                {
                    var c = g.Transform.GetChild(i);
                    var lp = c.LocalPosition;
                    c.LocalPosition = lp with { X = lp.X * spread };
                }
            CurveChecker(curveDelta.Value, g.Transform);
            float sx = g.Transform.LocalScale.X;
            if (box is not null && sx != 0f) box.Size /= sx;
        }

        /// <summary>Every food into a holder of its own, the holders then under the group in the foods' order.</summary>
        private static void Wrap(SceneObject g, SceneObject root)
        {
            while (g.Transform.ChildCount > 0)
            {
                var holder = new SceneObject("Holder");
                holder.Transform.SetParent(root.Transform, true);
                var food = g.Transform.GetChild(0);
                food.SetParent(holder.Transform, true);
                food.LocalPosition = Vector3.Zero;
            }
            while (root.Transform.ChildCount > 0) root.Transform.GetChild(0).SetParent(g.Transform, true);
        }

        private void WalkHolders(SceneObject g, int n)
        {
            float s = 1f;
            int count = Math.Min(g.Transform.ChildCount, AnchorGrid.Anchors);
            bool record = Given(SaveVectorArray);
            for (int i = 1; i <= count; i++)
            {
                var holder = g.Transform.GetChild(i - 1);
                var food = holder.GetChild(0);
                if (i == 1) s = AnchorGrid.FitScale(maxScale, AnchorGrid.CombinedBounds(food.SceneObject), 1.5f, 1.8f);
                if (resetScale.Value) food.LocalScale = new Vector3(s, s, 0.01f);
                var p = AnchorGrid.Place(T[i - 1], n, i, halfStep);
                p = new Vector3(p.X * PlaceFactor, p.Y * PlaceFactor, p.Z);
                if (!record)
                {
                    holder.LocalPosition = p;
                    holder.LocalRotation = Quaternion.Identity;
                    holder.SceneObject.SetActive(true);
                }
                else AnchorGrid.Append(SaveVectorArray, p);
            }
        }

        /// <summary>The holders leave the group for the root, then each holder's food comes back into the group where
        /// its holder stood; <paramref name="between"/> runs when the group is empty.</summary>
        protected static void Unwrap(SceneObject g, SceneObject root, Action? between = null)
        {
            while (g.Transform.ChildCount > 0) g.Transform.GetChild(0).SetParent(root.Transform, true);
            between?.Invoke();
            for (int i = 0; i < root.Transform.ChildCount; i++)
            {
                var holder = root.Transform.GetChild(i);
                if (holder.ChildCount == 0) continue;
                var food = holder.GetChild(0);
                food.SetParent(g.Transform, true);
                food.SceneObject.SetActive(true);
            }
        }

        /// <summary>What the version notes before the walk (its group scale), after the wrap.</summary>
        protected abstract float BeforeWalk(SceneObject g, Transform? parent);

        /// <summary>Brings the foods back into the group and puts the group back in the scene.</summary>
        protected abstract void AfterWalk(SceneObject g, SceneObject root, Transform? parent, ref float state);

        /// <summary>The collider offset, how far the group goes down and how far each food's x spreads.</summary>
        protected abstract (Vector2 Offset, float Lower, float Spread) Fit(SceneObject g, float state);

        /// <summary>Lowers the foods of each row along an arch whose middle stays highest, in steps of
        /// <paramref name="delta"/> global units; groups of fewer than three are left as they are.</summary>
        public static void CurveChecker(float delta, Transform group)
        {
            int count = group.ChildCount;
            if (count < 3) return;
            void Lower(int child, float by)
            {
                var c = group.GetChild(child);
                var p = c.Position;
                c.Position = p with { Y = p.Y - by };
            }
            int j = count - 1, k = 0, m = (count - 1) / 2, r = (count + 1) / 2, q = (count - 1) / 4;
            while (k < count)
            {
                if (count <= 5 && j == k || count == 4 && k == 1) break;
                float d = (count / 2 - k) * delta;
                Lower(k, d);
                Lower(j, d);
                if (k == 1 && count == 9) Lower(j, -2f * delta);
                if (count >= 6)
                {
                    if (m != k) Lower(m, d);
                    if (r + k != j)
                    {
                        Lower(r + k, d);
                        if (k == 1 && count == 9) Lower(r + k, -2f * delta);
                    }
                    if (q <= k) break;
                }
                j--;
                k++;
                m--;
            }
        }
    }

    /// <summary>The regrouping that spreads the places by a tenth and brings the group back without rotation.</summary>
    public sealed class QF_SPA_FoodMaskCompose_V2 : RegroupComposeAction
    {
        protected override float PlaceFactor => 1.1f;

        protected override float BeforeWalk(SceneObject g, Transform? parent) => 0f;

        protected override void AfterWalk(SceneObject g, SceneObject root, Transform? parent, ref float state)
        {
            Unwrap(g, root);
            g.Transform.LocalScale = Vector3.One;
            g.Transform.SetParent(parent, true);
            g.Transform.Rotation = Quaternion.Identity;
        }

        protected override (Vector2, float, float) Fit(SceneObject g, float state)
        {
            float l = g.Transform.LocalScale.X;
            if (l > 1.5f) return (new Vector2(0f, 145f), 260f, 1f);
            if (l > 1.1f) return (new Vector2(0f, 100f), 70f, 1.05f);
            return (new Vector2(0f, 180f), 0f, 1.15f);
        }
    }
}
