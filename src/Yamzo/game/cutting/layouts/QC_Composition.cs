// The plate composition: one to ten foods on a plate; one in the middle, two or three in a row, four or five in a row
// fitted to the plate's width, six or more in a back row that bulges up in the middle and a front row that sags,
// as foods on a round plate seen at a slant. Foods too wide for the plate shrink in steps of 10 %. The group's collider
// covers the plate and any food that reaches above it.
// Without the group's collider, the plate's mesh or the first food's picture two levels down there is nothing to
// measure: the action says so and places nothing.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Cutting.Layouts
{
    public abstract class PlateCompositionAction : FsmStateAction
    {
        public FsmOwnerDefault sceneObject = new();
        public FsmOwnerDefault plate2 = new();
        public FsmInt foodCount = new();

        private MeshFilter? _mf, _mfP;
        private float _pWidth;

        public override void Reset()
        {
            sceneObject = new FsmOwnerDefault();
            plate2 = new FsmOwnerDefault();
            foodCount = new FsmInt();
        }

        public override void OnEnter()
        {
            DoCompose();
            Finish();
        }

        /// <summary>The height steps of the back row (rising, middle, falling) and of the front row.</summary>
        protected abstract void BackRow(int z, float f, float p0, Span<float> ys);

        protected abstract void FrontRow(int m, float f, float p0, Span<float> ys);

        public void DoCompose()
        {
            var group = Resolve(this, sceneObject);
            var plate = Resolve(this, plate2);
            _mfP = plate?.GetComponent<MeshFilter>();
            var first = group is not null && group.Transform.ChildCount > 0 ? group.Transform.GetChild(0) : null;
            _mf = AnchorGrid.FirstChild(AnchorGrid.FirstChild(first?.SceneObject))?.GetComponent<MeshFilter>();
            var box = group?.GetComponent<BoxCollider>();
            if (group is null || plate is null || first is null || box is null || !(_mfP?.SharedMesh).IsAlive() || !(_mf?.SharedMesh).IsAlive())
            {
                Warning(this, "the plate composition needs a food group with a box collider and foods, and a plate with a mesh");
                return;
            }
            var pe = _mfP!.SharedMesh!.Bounds.Extents;
            var fe = _mf!.SharedMesh!.Bounds.Extents;
            float pS = plate.Transform.Parent?.LocalScale.X ?? 1f;
            _pWidth = pS * plate.Transform.LocalScale.X * 2f * pe.X;
            float sigma0 = first.LocalScale.X;
            float w1 = sigma0 * 2f * fe.X, w = pS * w1, f = pS * sigma0 * 2f * fe.Y;
            int n = foodCount.Value, count = group.Transform.ChildCount;
            var xs = new float[count];
            var ys = new float[count];
            var zs = new float[count];
            float lastY = 0f;
            if (n <= 1)
            {
                for (int k = 0; k < count; k++) (xs[k], ys[k], zs[k]) = (0f, 0.3f * w1, -1f);
            }
            else if (n <= 3)
            {
                float t = n * w, step, x0;
                if (t < _pWidth) { step = w; x0 = w / 2f - t / 2f; }
                else { step = w - (t - _pWidth) / n; x0 = step / 2f + (t - _pWidth) / 2f - step * n / 2f; }
                float[] depth = { -1f, -3f, -6f };
                for (int k = 0; k < count; k++) (xs[k], ys[k], zs[k]) = (x0 + k * step, f / 2f, k < 3 ? depth[k] : -6f);
            }
            else if (n <= 5)
            {
                var (step, x0) = FitRow(group, n, pS, fe, ref w, ref f);
                float[] depth = { -1f, -5f, -12f, -22f, -35f };
                for (int k = 0; k < count; k++) (xs[k], ys[k], zs[k]) = (x0 + k * step, f / 2f, k < 5 ? depth[k] : -35f);
            }
            else
            {
                int z = n / 2, m = n - z;
                var (o, xF) = FitRow(group, m, pS, fe, ref w, ref f);
                float xB = z == m ? xF + 0.1f * w : xF + o / 2f;
                float p0 = 0.5f * f - 30f;
                Span<float> back = stackalloc float[Math.Max(z, 1)];
                Span<float> front = stackalloc float[Math.Max(m, 1)];
                BackRow(z, f, p0, back);
                FrontRow(m, f, p0, front);
                for (int k = 0; k < count; k++)
                {
                    if (k < z) (xs[k], ys[k]) = (xB + k * o, back[k]);
                    else if (k - z < m) (xs[k], ys[k]) = (xF + (k - z) * o, front[k - z]);
                    else (xs[k], ys[k]) = (xF + (k - z) * o, front[m - 1]);
                }
                float depth = -1f;
                for (int k = 0; k < count; k++)
                {
                    zs[k] = depth;
                    depth -= k + 2;
                }
                lastY = ys[count - 1];
            }
            for (int k = 0; k < count; k++) group.Transform.GetChild(k).LocalPosition = new Vector3(xs[k], ys[k], zs[k]);
            float c = n >= 6 ? lastY : 0f;
            float top = c + f / 2f;
            box.Size = top > pe.Y ? new Vector3(2f * pe.X, 2f * pe.Y + (top - pe.Y), 200f) : new Vector3(2f * pe.X, 2f * pe.Y, 200f);
            box.Center = new Vector3(0f, 0f, -1f);
        }

        /// <summary>Fits a row of c foods into the plate: shrinks every food by 10 % steps until the gaps reach 0.9 food
        /// widths, or closes wide gaps down to 1.3 widths and centres the row; the step and the row's start.</summary>
        private (float Step, float X0) FitRow(SceneObject group, int c, float pS, Vector3 fe, ref float w, ref float f)
        {
            float a = 0.6f * w;
            float step = (_pWidth - 2f * a) / (c - 1);
            if (step < 0.9f * w)
            {
                float sigma = group.Transform.GetChild(0).LocalScale.X, w2;
                int guard = 0;
                do
                {
                    sigma *= 0.9f;
                    w2 = pS * 2f * fe.X * sigma;
                    a = 0.6f * w2;
                    step = (_pWidth - 2f * a) / (c - 1);
                }
                while (step < 0.9f * w2 && ++guard < 200);
                for (int k = 0; k < group.Transform.ChildCount; k++) group.Transform.GetChild(k).LocalScale = new Vector3(sigma, sigma, 0.01f);
                w = w2;
                f = pS * sigma * 2f * fe.Y;
            }
            if (step > 1.3f * w)
            {
                while (step > 1.3f * w) step *= 0.95f;
                return (step, -(c - 1) * step / 2f);
            }
            return (step, a - _pWidth / 2f);
        }
    }

    public sealed class QC_Composition : PlateCompositionAction
    {
        protected override void BackRow(int z, float f, float p0, Span<float> ys)
        {
            float q = 0.08f * f, y = 0f;
            int half = (z + 1) / 2;
            for (int k1 = 1; k1 <= z; k1++)
            {
                if (k1 == 1) y = 0.55f * f + p0;
                else if (k1 <= half) { q *= 1.5f; y += q; }
                else if (k1 == half + 1) { if (z % 2 == 1) y -= q; }
                else { q /= 1.5f; y -= q; }
                ys[k1 - 1] = y;
            }
        }

        protected override void FrontRow(int m, float f, float p0, Span<float> ys)
        {
            float p = 0.15f * f, basis = p0;
            int half = (m + 1) / 2;
            for (int k2 = 1; k2 <= m; k2++)
            {
                float y;
                if (k2 == 1) y = basis;
                else if (k2 <= half) { p /= 1.5f; basis -= p; y = basis; }
                else if (k2 == half + 1) y = m % 2 == 1 ? basis + p : basis;
                else { p *= 1.5f; y = basis + p; }
                basis = y;
                ys[k2 - 1] = y;
            }
        }
    }
}
