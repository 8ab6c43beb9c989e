// The space port's food rows: the foods of a group in one row (up to five) or two, a quarter of the group's parent's
// collider width apart; the places are appended to an array for later actions to move the foods. The second form also
// grows the foods until a row fills the parent's width, steps the places in depth, scales the pictures for two rows
// and sizes the group's own collider to the composition. Without the parent's collider, the first food's picture with
// its collider and the picture's mesh two levels down there is nothing to measure: the action says so.
using System;
using Engine;
using Engine.StateMachines;
using static Zoriri.Runtime.Actions.ActionHelpers;
using Vector3 = System.Numerics.Vector3;

namespace Zoriri.Cutting.Layouts
{
    public abstract class SpacePortRowsAction : FsmStateAction
    {
        public FsmOwnerDefault FoodGroup = new();
        public FsmArray vectorArray = new();

        protected MeshFilter? _mf;
        protected BoxCollider? _bcP, _childBC;

        public override void Reset()
        {
            FoodGroup = new FsmOwnerDefault();
            vectorArray = new FsmArray();
        }

        public override void OnEnter()
        {
            DoConstruct();
            Finish();
        }

        /// <summary>The rows' counts and starts for n foods a step apart: a first row of n - n / 2, a second of n / 2 that
        /// starts half a step further right when it is shorter.</summary>
        public static (int C1, float X1, float X2) Rows(int n, float step)
        {
            int c1 = n <= 5 ? n : n - n / 2, c2 = n <= 5 ? 0 : n / 2;
            float x1 = c1 % 2 == 1 ? -(c1 / 2) * step : -c1 * 0.5f * step + step / 2f;
            return (c1, x1, c1 == c2 ? x1 : x1 + step / 2f);
        }

        protected bool Measure(out SceneObject group, out Transform picture, out float wp)
        {
            group = Resolve(this, FoodGroup)!;
            picture = null!;
            wp = 0f;
            var first = group is not null && group.Transform.ChildCount > 0 ? group.Transform.GetChild(0).SceneObject : null;
            var pic = AnchorGrid.FirstChild(first);
            _bcP = group?.Transform.Parent?.SceneObject.GetComponent<BoxCollider>();
            _childBC = pic?.GetComponent<BoxCollider>();
            _mf = AnchorGrid.FirstChild(AnchorGrid.FirstChild(pic))?.GetComponent<MeshFilter>();
            if (group is null || pic is null || _bcP is null || _childBC is null || _mf is null || !_mf.SharedMesh.IsAlive())
            {
                Warning(this, "the space-port rows need the group's parent's box collider, a first food with a picture and its collider, and the picture's mesh");
                return false;
            }
            picture = pic.Transform;
            wp = _bcP.Size.X;
            return true;
        }

        public abstract void DoConstruct();
    }

    public sealed class QC_Cosmoport_Food_Compose : SpacePortRowsAction
    {
        public override void DoConstruct()
        {
            if (!Measure(out var group, out var picture, out float wp)) return;
            float sigma = picture.LocalScale.X, fy = _mf!.SharedMesh!.Bounds.Extents.Y, step = wp * 0.25f;
            int n = group.Transform.ChildCount;
            var (c1, x1, x2) = Rows(n, step);
            for (int i = 0; i < n; i++)
                AnchorGrid.Append(vectorArray, i < c1 ? new Vector3(x1 + i * step, 0f, 0f) : new Vector3(x2 + (i - c1) * step, sigma * 2f * fy, 0f));
        }
    }

    public sealed class QC_Cosmoport_Food_Compose_2 : SpacePortRowsAction
    {
        public override void DoConstruct()
        {
            if (!Measure(out var group, out var picture, out float wp)) return;
            var fe = _mf!.SharedMesh!.Bounds.Extents;
            float sigma = picture.LocalScale.X, step = wp * 0.25f;
            int n = group.Transform.ChildCount;
            var (c1, x1, x2) = Rows(n, step);
            float y1 = -sigma * picture.GetChild(0).GetChild(0).LocalPosition.Y;
            float h0 = sigma * _childBC!.Size.Y;
            float g = sigma, w;
            int guard = 0;
            do
            {
                g *= 1.05f;
                w = g * 2f * fe.X;
            }
            while (c1 * w < wp - 2f * w && ++guard < 1000);
            float h = g * 2f * fe.Y;
            float hc = n >= 6 ? h + g * _childBC.Size.Y : h0, yc = n >= 6 ? hc * 0.25f : 0f, wc = c1 * w, z = 0f;
            for (int i = 0; i < n; i++, z += 10f)
            {
                Vector3 place;
                if (i < c1)
                {
                    wc += step;
                    place = new Vector3(x1 + i * step, y1, z);
                }
                else place = new Vector3(x2 + (i - c1) * step, h / 2f, z);
                AnchorGrid.Append(vectorArray, place);
                if (n >= 6 && AnchorGrid.FirstChild(group.Transform.GetChild(i).SceneObject) is { } pic)
                    pic.Transform.LocalScale = new Vector3(g, g, 0.01f);
            }
            var own = group.GetComponent<BoxCollider>();
            if (own is null) return;
            own.Size = new Vector3(wc, hc, 300f);
            own.Center = new Vector3(0f, yc, 0f);
        }
    }
}
