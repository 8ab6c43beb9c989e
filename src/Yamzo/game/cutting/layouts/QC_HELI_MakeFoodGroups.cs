// The helicopter game's food groups: the foods of a group over a piece of scenery stand on the anchor grid, each lifted
// or lowered by the height the scenery's outline has at its anchor (chosen by the group's name) and raised by half
// the reference picture's height; a new box collider can cover the composed foods.
// For two to five foods the collider spans the n - 1 steps between the outer foods plus one food's width; a food group
// without the reference picture (a mesh renderer on the first child of its first food's first child) is composed without the lift and the
// collider.
// The lift is half the picture's height in the group's own units (its scene height over the group's scale), read once
// the first food has its new scale: a picture's scene bounds already carry its scale, and scaling them by it again
// would throw the foods off the screen in any scene whose foods are not at unit scale.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Cutting.Layouts
{
    public sealed class QC_HELI_MakeFoodGroups : AnchorComposeAction
    {
        public FsmSceneObject FoodGroup = new();
        public FsmSceneObject ComposeMask = new();
        public FsmSceneObject ParityComposeMask = new();
        public FsmBool useParityMask = new();
        public FsmInt Count = new();
        public FsmArray SaveVectorArray = new() { IsNone = true };
        public FsmBool resetScale = new();
        public FsmBool makeBoxCollider = new();
        public FsmBool scaleBoxCollider = new();
        public FsmFloat BoxColliderAverage = new();

        private static readonly float[] Cave = { 0, 5, 10, 12, 10, 0, 5, 10, 12, 10 };
        private static readonly float[] Dip20 = { 0, -10, -20, -10, 0, 0, -10, -20, -10, 0 };
        private static readonly float[] Dip10 = { 0, -5, -10, -5, 0, 0, -5, -10, -5, 0 };
        private static readonly float[] Hump15 = { 0, 10, 15, 10, 0, 0, 10, 15, 10, 0 };
        private static readonly float[] Hump10 = { 0, 5, 10, 5, 0, 0, 5, 10, 5, 0 };
        private static readonly float[] HillTree = { 0, 10, -5, -15, -30, 0, 10, -5, -15, -30 };

        /// <summary>The height offsets per anchor 0-9 for a food group of that name; ten zeros for any other name.</summary>
        public static readonly IReadOnlyDictionary<string, float[]> Offsets = new Dictionary<string, float[]>
        {
            ["CaveFoodGroup"] = Cave, ["HillFoodGroup"] = Dip20, ["BridgeFoodGroup"] = Dip10, ["BushFoodGroup"] = Hump15,
            ["Palm3FoodGroup"] = Hump15, ["Palm2FoodGroup"] = Hump15, ["HillTreeFoodGroup"] = HillTree, ["CaveTreeFoodGroup"] = Hump10,
            ["UFOFoodGroup"] = Dip20, ["WhaleFoodGroup"] = Hump15, ["GreySharkFoodGroup"] = Hump10, ["BlueSharkFoodGroup"] = Hump10,
        };

        public override void Reset()
        {
            FoodGroup = new FsmSceneObject();
            ComposeMask = new FsmSceneObject();
            ParityComposeMask = new FsmSceneObject();
            useParityMask = new FsmBool();
            Count = new FsmInt();
            SaveVectorArray = new FsmArray { IsNone = true };
            resetScale = new FsmBool();
            makeBoxCollider = new FsmBool();
            scaleBoxCollider = new FsmBool();
            BoxColliderAverage = new FsmFloat();
        }

        /// <summary>The collider size for n foods, D the step between two anchors and e the reference picture's extents.</summary>
        public static Vector3 ColliderSize(int n, float d, Vector3 e, float y9MinusY0) => n switch
        {
            <= 1 => new Vector3(2f * e.X * 1.5f, 2f * e.Y * 1.5f, 100f),
            <= 5 => new Vector3(d * (n - 1) + 2f * e.X, 2f * e.Y * 1.5f, 100f),
            _ => new Vector3(d * ((n + 1) / 2 - 1) + 2f * e.X, y9MinusY0 + 2f * e.Y, 100f),
        };

        public override void OnEnter()
        {
            Compose();
            Finish();
        }

        private void Compose()
        {
            var g = FoodGroup.Value;
            if (g is null) return;
            int n = g.Transform.ChildCount;
            Count.Value = n;
            var parity = n > 5 && n % 2 == 0 && useParityMask.Value ? ParityComposeMask.Value : null;
            if (!ReadMask(ComposeMask.Value)) return;
            float x0 = T[0].Position.X;
            if (!Prepare(ComposeMask.Value, n, parity)) return;
            var offsets = new List<float>(Offsets.TryGetValue(g.Name, out var o) ? o : new float[AnchorGrid.Anchors]);
            AnchorGrid.Reorder(offsets, n);
            float x1 = T[1].Position.X, y9 = T[9].Position.Y, y0 = T[0].Position.Y;

            var reference = AnchorGrid.FirstChild(AnchorGrid.FirstChild(n > 0 ? g.Transform.GetChild(0).SceneObject : null));
            var refRenderer = reference?.GetComponent<MeshRenderer>();
            if (refRenderer is null) Warning(this, $"the first food of '{g.Name}' has no picture at its first child's first child; its foods are not lifted");
            Vector3 e = Vector3.Zero;
            float gy = g.Transform.LossyScale.Y;
            float lift = 0f;

            float s = 1f;
            var record = Given(SaveVectorArray) ? SaveVectorArray : null;
            for (int i = 1; i <= System.Math.Min(n, AnchorGrid.Anchors); i++)
            {
                var food = g.Transform.GetChild(i - 1).SceneObject;
                if (i == 1) s = AnchorGrid.FitScale(maxScale, AnchorGrid.CombinedBounds(food), 1.5f, 1.8f);
                if (resetScale.Value) food.Transform.LocalScale = new Vector3(s, s, 0.01f);
                if (i == 1 && refRenderer is not null)
                {
                    e = refRenderer.Bounds.Extents;
                    lift = e.Y / (gy == 0f ? 1f : gy);
                }
                food.Name = AnchorGrid.WithoutClone(food.Name);
                var p = AnchorGrid.Place(T[i - 1], n, i, halfStep);
                p.Y += offsets[i - 1] + lift;
                if (record is null)
                {
                    food.Transform.LocalPosition = p;
                    food.SetActive(true);
                }
                else AnchorGrid.Append(record, p);
            }
            if (makeBoxCollider.Value && refRenderer is not null)
                g.AddComponent<BoxCollider>().Size = ColliderSize(n, x1 - x0, e, y9 - y0);
        }
    }
}
