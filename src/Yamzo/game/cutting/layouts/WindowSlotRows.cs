// Window slots laid out in one row of up to five or in two rows: the window positioning first clones the first slot
// up to the wanted count, then places and tags the slots; the space port's construction places and scales the slots
// that are there. Under a plate (a container whose parent is "Tarelka") each slot of a row is lifted by the plate's
// rim heights. Without a first slot and its picture's mesh there is no step to lay out by: the action says so.
// The window positioning measures the first slot as it is drawn in the container, its picture's and its own scale
// included: measured in the mesh's own units, a scaled slot's step and row gap would not follow its size, and the
// windows of a row would stand on one another.
using System;
using System.Globalization;
using Engine;
using Engine.StateMachines;
using static Zoriri.Runtime.Actions.ActionHelpers;
using Vector3 = System.Numerics.Vector3;

namespace Zoriri.Cutting.Layouts
{
    public abstract class WindowRowsAction : FsmStateAction
    {
        public const string PlateName = "Tarelka";

        public FsmOwnerDefault windowsControl = new();
        public FsmInt winCount = new();

        protected MeshFilter? _mf;

        public override void Reset()
        {
            windowsControl = new FsmOwnerDefault();
            winCount = new FsmInt();
        }

        /// <summary>The rim height of slot k of a row of <paramref name="count"/> in a table of rows for 3, 4 and 5.</summary>
        protected static float Height(float[][] table, int count, int k, bool onPlate) =>
            onPlate && count is >= 3 and <= 5 && k < count ? table[count - 3][k] : 0f;

        /// <summary>The first slot, its picture mesh's extents and whether the slots hang under a plate; with
        /// <paramref name="asDrawn"/> the extents are those the slot is drawn with in the container (the picture's and
        /// the slot's own scale applied).</summary>
        protected bool Measure(SceneObject? container, out Transform s0, out Vector3 extents, out bool onPlate, bool asDrawn = false)
        {
            s0 = null!;
            extents = default;
            onPlate = false;
            _mf = container is not null && container.Transform.ChildCount > 0 ? AnchorGrid.FirstChild(container.Transform.GetChild(0).SceneObject)?.GetComponent<MeshFilter>() : null;
            if (container is null || _mf is null || !_mf.SharedMesh.IsAlive())
            {
                Warning(this, "the slots' container needs a first slot whose first child has a mesh");
                return false;
            }
            s0 = container.Transform.GetChild(0);
            extents = _mf.SharedMesh!.Bounds.Extents;
            if (asDrawn) extents *= Abs(_mf.Transform.LocalScale * s0.LocalScale);
            onPlate = container.Transform.Parent?.SceneObject.Name == PlateName;
            return true;
        }

        private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

        protected static void TwoRows(Transform c, int n, float f, float y0, float z0, float frontY, float[][] backTable, float[][] frontTable, bool onPlate, string? tag)
        {
            int b = n / 2, fr = n - b;
            for (int k = 0; k < c.ChildCount && k < n; k++)
            {
                var slot = c.GetChild(k);
                if (tag is not null) slot.SceneObject.Tag = tag;
                slot.LocalPosition = k < b
                    ? new Vector3(-f * (b - 1) / 2f + k * f, y0 + Height(backTable, b, k, onPlate), z0)
                    : new Vector3(-f * (fr - 1) / 2f + (k - b) * f, frontY + Height(frontTable, fr, k - b, onPlate), z0);
            }
        }
    }

    public sealed class QF_SPA_WindowPositioning : WindowRowsAction
    {
        private static readonly float[][] Single = { new[] { 14f, 0, 14 }, new[] { 14f, 0, 0, 14 }, new[] { 65f, 22, 8, 22, 65 } };
        private static readonly float[][] Back = { new[] { 38f, 28, 38 }, new[] { 50f, 30, 30, 50 }, new[] { 50f, 30, 15, 30, 50 } };
        private static readonly float[][] Front = { new[] { 30f, 10, 30 }, new[] { 35f, 15, 15, 35 }, new[] { 45f, 12, 8, 12, 45 } };

        public override void OnEnter()
        {
            var c = Resolve(this, windowsControl);
            int n = winCount.Value;
            if (c is not null && c.Transform.ChildCount > 0)
            {
                var s0 = c.Transform.GetChild(0);
                for (int i = 0; i <= n - 2; i++)
                {
                    var clone = EngineObject.Instantiate(s0.SceneObject, s0.Position, s0.Rotation);
                    clone.Transform.SetParent(c.Transform, true);
                    clone.Name = (i + 2).ToString(CultureInfo.InvariantCulture);
                    clone.Transform.LocalScale = new Vector3(0f, 0f, 1f);
                    clone.SetActive(false);
                }
                if (n == 1 && s0.ChildCount > 0)
                {
                    var picture = s0.GetChild(0);
                    var clone = EngineObject.Instantiate(picture.SceneObject, s0.Position, s0.Rotation);
                    clone.Transform.LocalScale = new Vector3(0f, 0f, 1f);
                    clone.Transform.SetParent(picture, true);
                }
            }
            DoConstruct();
            Finish();
        }

        public void DoConstruct()
        {
            var c = Resolve(this, windowsControl);
            if (!Measure(c, out var s0, out var e, out bool onPlate, asDrawn: true)) return;
            int n = winCount.Value;
            float y0 = s0.LocalPosition.Y, z0 = s0.LocalPosition.Z;
            if (n >= 6)
            {
                TwoRows(c!.Transform, n, 2f * e.X * 0.6f, y0, z0, (y0 - 2f * e.Y) * 0.45f, Back, Front, onPlate, "Little");
                return;
            }
            string tag = n == 5 ? "Little" : "Big";
            float f = 2f * e.X * (n == 5 ? 0.6f : 0.8f), d = n == 5 ? 0.55f : 0.75f;
            float x = f * (n - 1) / -2.1f;
            for (int k = 0; k < c!.Transform.ChildCount; k++, x += f)
            {
                var slot = c.Transform.GetChild(k);
                slot.SceneObject.Tag = tag;
                slot.LocalPosition = new Vector3(x, d * Height(Single, n, k, onPlate), z0);
            }
        }
    }

    public sealed class QC_Cosmoport_winconstruct : WindowRowsAction
    {
        public FsmMaterial mat = new();

        private static readonly float[][] Single = { new[] { 14f, 0, 14 }, new[] { 14f, 0, 0, 14 }, new[] { 65f, 14, 0, 14, 65 } };
        private static readonly float[][] Rows = { new[] { 14f, 0, 14 }, new[] { 20f, 0, 0, 20 }, new[] { 65f, 14, 0, 14, 65 } };

        public override void Reset()
        {
            base.Reset();
            mat = new FsmMaterial();
        }

        public override void OnEnter()
        {
            DoConstruct();
            Finish();
        }

        public void DoConstruct()
        {
            var c = Resolve(this, windowsControl);
            if (!Measure(c, out var s0, out var e, out bool onPlate)) return;
            int n = c!.Transform.ChildCount;
            float y0 = s0.LocalPosition.Y, z0 = s0.LocalPosition.Z;
            if (n >= 6)
            {
                TwoRows(c.Transform, n, 2f * e.X * 0.95f, y0, z0, (y0 - 2f * e.Y) * 0.9f, Rows, Rows, onPlate, null);
                return;
            }
            float g = n == 5 ? 1f : 1.2f, f = 2f * e.X * (n == 5 ? 0.95f : 1.2f);
            float x = f * (n - 1) * -0.5f;
            for (int k = 0; k < n; k++, x += f)
            {
                var slot = c.Transform.GetChild(k);
                slot.LocalScale = new Vector3(g, g, 1f);
                slot.LocalPosition = new Vector3(x, g * Height(Single, n, k, onPlate), z0);
            }
        }
    }
}
