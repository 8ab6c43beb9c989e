// The anchor grid that several games lay one to ten foods out on: a mask object whose children 0-9 are two rows of
// five anchors. The count decides which anchors are used and how far each row is shifted to stand centred; the first
// food's size decides the scale that fits one food in one anchor cell. The actions built on it move the foods onto
// their places or only record the places for later actions.
// A first food with no size in one direction sets no limit in that direction (and none at all gives scale 1), since a
// scale divided by nothing would be endless. Foods past the tenth have no anchor: they are left where they are.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Cutting.Layouts
{
    public static class AnchorGrid
    {
        public const int Anchors = 10;

        /// <summary>The box from the object's position over every active renderer on it and below it, in scene units.</summary>
        public static Bounds CombinedBounds(SceneObject obj, bool meshRenderersOnly = false)
        {
            var box = new Bounds(obj.Transform.Position, Vector3.Zero);
            foreach (var r in obj.GetComponentsInChildren<Renderer>())
            {
                if (!r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
                if (meshRenderersOnly && r is not MeshRenderer) continue;
                box.Encapsulate(r.Bounds);
            }
            return box;
        }

        /// <summary>Refills the list with the mask's children 0 to 9 (fewer when the mask has fewer).</summary>
        public static void ReadAnchors(SceneObject mask, List<Transform> into)
        {
            into.Clear();
            for (int i = 0; i < Math.Min(Anchors, mask.Transform.ChildCount); i++) into.Add(mask.Transform.GetChild(i));
        }

        /// <summary>The anchor cell (anchor 6 minus anchor 0, in scene units) and the half step h between two anchors.</summary>
        public static (Vector2 Cell, float HalfStep) Measures(IReadOnlyList<Transform> anchors)
        {
            var a0 = anchors[0].Position;
            var a6 = anchors[6].Position;
            float sx = anchors[0].LocalScale.X;
            float h = (anchors[1].Position.X - a0.X) / (sx == 0f ? 1f : sx) * 0.5f;
            return (new Vector2(a6.X - a0.X, a6.Y - a0.Y), h);
        }

        /// <summary>The anchor order for n foods: six to eight foods take the first row's left anchors first.</summary>
        public static readonly IReadOnlyDictionary<int, int[]> Orders = new Dictionary<int, int[]>
        {
            [6] = new[] { 0, 1, 2, 5, 6, 7, 3, 4, 8, 9 },
            [7] = new[] { 0, 1, 2, 3, 5, 6, 7, 4, 8, 9 },
            [8] = new[] { 0, 1, 2, 3, 5, 6, 7, 8, 4, 9 },
        };

        public static void Reorder<T>(List<T> list, int n)
        {
            if (!Orders.TryGetValue(n, out var order) || list.Count < Anchors) return;
            var copy = list.ToArray();
            for (int i = 0; i < order.Length; i++) list[i] = copy[order[i]];
        }

        /// <summary>How many half steps food i (1-based) of n is shifted right so that its row stands centred.</summary>
        public static int ShiftFactor(int n, int i)
        {
            if (n <= 5) return 5 - n;
            if (n % 2 == 0) return 5 - n / 2;
            return i < (n + 3) / 2 ? 4 - n / 2 : 5 - n / 2;
        }

        /// <summary>The place of food i of n on its anchor: the anchor's local place shifted right by the row's shift.</summary>
        public static Vector3 Place(Transform anchor, int n, int i, float halfStep)
        {
            var p = anchor.LocalPosition;
            return new Vector3(p.X + MathF.Abs(ShiftFactor(n, i) * halfStep), p.Y, p.Z);
        }

        /// <summary>The scale that fits a food of these bounds into fx and fy times the cell.</summary>
        public static float FitScale(Vector2 cell, Bounds food, float fx, float fy)
        {
            // A mask whose second row lies below the first gives a cell of negative height: its size is what counts.
            float s = float.PositiveInfinity;
            if (food.Extents.X > 0f) s = MathF.Min(s, MathF.Abs(cell.X) * fx / (2f * food.Extents.X));
            if (food.Extents.Y > 0f) s = MathF.Min(s, MathF.Abs(cell.Y) * fy / (2f * food.Extents.Y));
            return float.IsPositiveInfinity(s) ? 1f : s;
        }

        public static SceneObject? FirstChild(SceneObject? obj) =>
            obj is not null && obj.Transform.ChildCount > 0 ? obj.Transform.GetChild(0).SceneObject : null;

        public static void Append(FsmArray array, Vector3 value)
        {
            array.ElementKind = VariableKind.Vector3;
            array.Resize(array.Length + 1);
            array.Set(array.Length - 1, value);
        }

        public static string WithoutClone(string name) => name.Replace("(Clone)", "", StringComparison.Ordinal);
    }

    /// <summary>What the anchor-grid actions share: the anchors read on every entry, the cell and the half step.</summary>
    public abstract class AnchorComposeAction : FsmStateAction
    {
        protected readonly List<Transform> T = new(AnchorGrid.Anchors);
        protected Vector2 maxScale;
        protected float halfStep;

        /// <summary>Reads the mask's anchors and its measures; false (with a warning) when the mask has not ten anchors.</summary>
        protected bool ReadMask(SceneObject? mask)
        {
            if (mask is null || mask.Transform.ChildCount < AnchorGrid.Anchors)
            {
                Runtime.Actions.ActionHelpers.Warning(this, "the composition mask needs ten anchors");
                return false;
            }
            AnchorGrid.ReadAnchors(mask, T);
            (maxScale, halfStep) = AnchorGrid.Measures(T);
            return true;
        }

        /// <summary>Reads the mask (the measures always from it, the anchors from the parity mask when one is given) and
        /// puts the anchors in the order for n foods.</summary>
        internal bool Prepare(SceneObject? mask, int n, SceneObject? parity = null)
        {
            if (!ReadMask(mask)) return false;
            if (parity is not null)
            {
                if (parity.Transform.ChildCount < AnchorGrid.Anchors)
                {
                    Runtime.Actions.ActionHelpers.Warning(this, "the parity mask needs ten anchors");
                    return false;
                }
                AnchorGrid.ReadAnchors(parity, T);
            }
            AnchorGrid.Reorder(T, n);
            return true;
        }

        /// <summary>Walks the group's foods (at most ten): the scale is taken at the first food's picture (its first
        /// child) and given to every picture when <paramref name="scale"/> (and, while recording, when
        /// <paramref name="scaleWhenRecording"/>); each picture loses its "(Clone)"; each food is moved onto its place
        /// and shown, or its place is appended to <paramref name="record"/>.</summary>
        internal void Walk(SceneObject group, int n, FsmArray? record, bool scaleWhenRecording, (float X, float Y) factors,
            System.Action<int, int, Vector3, float, SceneObject>? afterEach, bool scale)
        {
            float s = 1f;
            int count = System.Math.Min(group.Transform.ChildCount, AnchorGrid.Anchors);
            for (int i = 1; i <= count; i++)
            {
                var food = group.Transform.GetChild(i - 1).SceneObject;
                var picture = AnchorGrid.FirstChild(food);
                if (i == 1) s = AnchorGrid.FitScale(maxScale, AnchorGrid.CombinedBounds(picture ?? food), factors.X, factors.Y);
                if (picture is not null)
                {
                    if (scale && (record is null || scaleWhenRecording)) picture.Transform.LocalScale = new Vector3(s, s, 0.01f);
                    picture.Name = AnchorGrid.WithoutClone(picture.Name);
                }
                var p = AnchorGrid.Place(T[i - 1], n, i, halfStep);
                if (record is null)
                {
                    food.Transform.LocalPosition = p;
                    food.SetActive(true);
                }
                else AnchorGrid.Append(record, p);
                afterEach?.Invoke(i, n, p, s, food);
            }
        }
    }
}
