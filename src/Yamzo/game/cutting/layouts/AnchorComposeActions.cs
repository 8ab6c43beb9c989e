// The anchor-grid compositions of the games: every food of a group on its anchor of the mask, scaled to fit a cell,
// moved and shown or only recorded; the space-port variant records always and sizes the group's collider to the
// composition, the shop variant skips holders without a food, the lift variant can take a second mask for even
// counts of six or more and size the group's collider from the food's mesh; and the one-food scale reset.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Cutting.Layouts
{
    /// <summary>
    /// Lays out every child of the group and reports their number in Count; the layout itself runs
    /// in the static Compose, which hands over to Prepare and Walk of the base class.
    /// </summary>
    public sealed class QC_CON_FoodCompose : AnchorComposeAction
    {
        public FsmOwnerDefault FoodGroup = new();
        public FsmSceneObject ComposeMask = new();
        public FsmInt Count = new();
        public FsmArray SaveVectorArray = new() { IsNone = true };

        public override void Reset()
        {
            FoodGroup = new FsmOwnerDefault();
            ComposeMask = new FsmSceneObject();
            Count = new FsmInt();
            SaveVectorArray = new FsmArray { IsNone = true };
        }

        public override void OnEnter()
        {
            // With a record array, each place is appended to it and the foods stay where they are;
            // scaleWhenRecording is false, so the pictures then keep their scale too, though their
            // names are still cleaned.
            Compose(this, Resolve(this, FoodGroup), ComposeMask.Value, Count, Given(SaveVectorArray) ? SaveVectorArray : null, scaleWhenRecording: false, factors: (1.5f, 1.8f));
            Finish();
        }

        /// <summary>The shared walk: each food's first child is scaled and cleaned, the food placed or its place recorded.</summary>
        internal static void Compose(AnchorComposeAction action, SceneObject? group, SceneObject? mask, FsmInt? count, FsmArray? record,
            bool scaleWhenRecording, (float X, float Y) factors, Action<int, int, Vector3, float, SceneObject>? afterEach = null, bool scale = true)
        {
            // Without a group Count keeps its old value; with one it is written even when the mask
            // is refused below.
            if (group is null) return;
            int n = group.Transform.ChildCount;
            if (count is not null) count.Value = n;
            // Prepare must come before Walk, which indexes the anchors and uses the cell and half
            // step that Prepare fills in.
            if (!action.Prepare(mask, n)) return;
            action.Walk(group, n, record, scaleWhenRecording, factors, afterEach, scale);
        }
    }

    /// <summary>
    /// Count is an input here, not a result: it picks the anchor order and the collider's shape,
    /// while Walk centres the rows by the group's child count, so the two have to agree.
    /// </summary>
    public sealed class QC_COSMO_FoodMaskCompose : AnchorComposeAction
    {
        public FsmOwnerDefault FoodGroup = new();
        public FsmSceneObject ComposeMask = new();
        public FsmInt Count = new();
        public FsmArray vectorArray = new();

        public override void Reset()
        {
            FoodGroup = new FsmOwnerDefault();
            ComposeMask = new FsmSceneObject();
            Count = new FsmInt();
            vectorArray = new FsmArray();
        }

        public override void OnEnter()
        {
            var group = Resolve(this, FoodGroup);
            var box = group?.GetComponent<BoxCollider>();
            // The size is cleared first, so a refused mask or an empty group leaves a collider of
            // zero size, not the one from an earlier round.
            if (box is not null) box.Size = Vector3.Zero;
            int n = Count.Value;
            if (group is not null && Prepare(ComposeMask.Value, n))
            {
                // Foods up to the k-th widen the collider: 3 foods give k = 3, 7 foods give 7 / 2
                // + 1 = 4, the length of the first row in the order for seven.
                int k = n <= 5 ? n : n / 2 + 1;
                // Read after the reordering, which is harmless: each order keeps anchors 0 and 1
                // in front and anchor 9 last.
                float dx = T[1].Position.X - T[0].Position.X, dy = T[9].Position.Y - T[0].Position.Y;
                float w = 0f;
                // vectorArray is always passed, so Walk only appends places; the foods are neither
                // moved nor shown, but their pictures are scaled. The callback runs once per food,
                // after that scaling.
                Walk(group, group.Transform.ChildCount, vectorArray, true, (1.5f, 1.8f), (i, _, p, s, food) =>
                {
                    var size = AnchorGrid.FirstChild(food)?.GetComponent<BoxCollider>()?.Size ?? Vector3.Zero;
                    // The first food adds its scaled width, each later one up to k a column step:
                    // 3 foods of width 80 at steps of 100 give 80 + 100 + 100 = 280.
                    if (i == 1) w += s * size.X;
                    else if (i <= k) w += MathF.Abs(dx);
                    // The height is not summed but taken from the current food, plus the distance
                    // between the rows from six foods on; as the box is rewritten each time, the
                    // last food's height stays.
                    float h = s * size.Y + (n >= 6 ? MathF.Abs(dy) : 0f);
                    if (box is null) return;
                    box.Size = new Vector3(w, h, 10f);
                    box.Center = new Vector3(0f, n <= 5 ? p.Y : 0f, -150f);
                }, scale: true);
            }
            Finish();
        }
    }

    /// <summary>
    /// Uses its own loop instead of Walk, because children without a picture must not use up an
    /// anchor; it moves foods directly and leaves their active state alone.
    /// </summary>
    public sealed class QP_SHOP3_FoodMaskCompose : AnchorComposeAction
    {
        public FsmOwnerDefault FoodGroup = new();
        public FsmSceneObject ComposeMask = new();
        public FsmInt Count = new();
        public FsmInt FoodCountNumb = new();
        public FsmArray vectorArray = new();

        public override void Reset()
        {
            FoodGroup = new FsmOwnerDefault();
            ComposeMask = new FsmSceneObject();
            Count = new FsmInt();
            FoodCountNumb = new FsmInt();
            vectorArray = new FsmArray();
        }

        public override void OnEnter()
        {
            var group = Resolve(this, FoodGroup);
            int n = Count.Value;
            if (group is not null && Prepare(ComposeMask.Value, n))
            {
                // Up to five foods may exceed the cell by these factors; from six on, a picture
                // has to fit the cell exactly.
                var factors = n <= 5 ? (1.1f, 1.5f) : (1f, 1f);
                float s = 1f;
                int i = 0;
                // c counts children and i counts placed foods, so the anchors fill without gaps;
                // the loop ends once ten are used.
                for (int c = 0; c < group.Transform.ChildCount && i < AnchorGrid.Anchors; c++)
                {
                    var food = group.Transform.GetChild(c).SceneObject;
                    var picture = AnchorGrid.FirstChild(food);
                    if (picture is null) continue;
                    i++;
                    // The first food that has a picture sets the scale for all. Its bounds count
                    // only active, enabled renderers, so a hidden one gives scale 1.
                    if (i == 1) s = AnchorGrid.FitScale(maxScale, AnchorGrid.CombinedBounds(picture), factors.Item1, factors.Item2);
                    picture.Transform.LocalScale = new Vector3(s, s, 0.01f);
                    picture.Name = AnchorGrid.WithoutClone(picture.Name);
                    var p = AnchorGrid.Place(T[i - 1], n, i, halfStep);
                    // Place returns a new vector, so raising a single row by 28 leaves the anchor
                    // itself untouched.
                    if (n <= 5) p.Y += 28f;
                    food.Transform.LocalPosition = p;
                }
            }
            Finish();
        }
    }

    /// <summary>
    /// Counts the group's children into Count, then lets Walk move or record them; resetScale alone
    /// decides whether pictures are scaled, in both modes.
    /// </summary>
    public sealed class QC_LIFT_COMPOSE_MASK : AnchorComposeAction
    {
        public FsmOwnerDefault FoodGroup = new();
        public FsmSceneObject ComposeMask = new();
        public FsmSceneObject ParityComposeMask = new();
        public FsmInt Count = new();
        public FsmArray SaveVectorArray = new() { IsNone = true };
        public FsmBool resetScale = new();
        public FsmBool makeBoxCollider = new();
        public FsmBool scaleBoxCollider = new();
        public FsmBool useParityMask = new();
        public FsmFloat BoxColliderAverage = new();

        public override void Reset()
        {
            FoodGroup = new FsmOwnerDefault();
            ComposeMask = new FsmSceneObject();
            ParityComposeMask = new FsmSceneObject();
            Count = new FsmInt();
            SaveVectorArray = new FsmArray { IsNone = true };
            resetScale = new FsmBool();
            makeBoxCollider = new FsmBool();
            scaleBoxCollider = new FsmBool();
            useParityMask = new FsmBool();
            BoxColliderAverage = new FsmFloat();
        }

        public override void OnEnter()
        {
            var group = Resolve(this, FoodGroup);
            if (group is not null)
            {
                int n = group.Transform.ChildCount;
                Count.Value = n;
                // Only 6, 8, 10 and further even counts can take the second mask. It supplies the
                // anchors, while cell and half step still come from ComposeMask; a null value
                // falls back to ComposeMask.
                var parity = n > 5 && n % 2 == 0 && useParityMask.Value ? ParityComposeMask.Value : null;
                if (Prepare(ComposeMask.Value, n, parity))
                {
                    // Only a collider already on the group is resized; none is added.
                    var box = makeBoxCollider.Value ? group.GetComponent<BoxCollider>() : null;
                    float a = scaleBoxCollider.Value ? BoxColliderAverage.Value : 0f;
                    Walk(group, n, Given(SaveVectorArray) ? SaveVectorArray : null, resetScale.Value, (1.5f, 1.8f), (_, _, _, _, food) =>
                    {
                        // Mesh bounds are in the mesh's own units, so the picture's scale does not
                        // enter the size. Each food with a live mesh overwrites the box, and the
                        // last one decides.
                        var mesh = AnchorGrid.FirstChild(food)?.GetComponent<MeshFilter>()?.SharedMesh;
                        if (box is null || !mesh.IsAlive()) return;
                        var e = mesh!.Bounds.Extents;
                        if (n < 6)
                        {
                            // One row: n mesh widths plus the margin a, so 3 foods with extent 50
                            // and a = 10 give 310. In two rows the width counts (n + 1) / 2
                            // columns, 4 for seven foods, and the height is two meshes.
                            box.Size = new Vector3(2f * e.X * n + a, 2f * e.Y + a, 1f);
                            box.Center = new Vector3(0f, T[0].LocalPosition.Y, 0f);
                        }
                        else box.Size = new Vector3(2f * e.X * ((n + 1) / 2) + a, 4f * e.Y + a, 1f);
                    }, scale: resetScale.Value);
                }
            }
            Finish();
        }
    }

    /// <summary>
    /// Rescales one food's picture without placing it, with the same 1.5 and 1.8 factors that Walk
    /// gets in the other actions.
    /// </summary>
    public sealed class QC_COSMO_FoodScaleReset : AnchorComposeAction
    {
        public FsmOwnerDefault FoodPers = new();
        public FsmSceneObject ComposeMask = new();

        public override void Reset()
        {
            FoodPers = new FsmOwnerDefault();
            ComposeMask = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var picture = AnchorGrid.FirstChild(Resolve(this, FoodPers));
            // ReadMask is enough, as only the cell is needed and not the anchor order; without a
            // picture the mask is not read and no warning appears.
            if (picture is not null && ReadMask(ComposeMask.Value))
            {
                // The tighter direction wins: a cell of 100 by 60 and a picture of 100 by 120
                // allow 1.5 across and 0.9 down, so s is 0.9.
                float s = AnchorGrid.FitScale(maxScale, AnchorGrid.CombinedBounds(picture), 1.5f, 1.8f);
                picture.Transform.LocalScale = new Vector3(s, s, 0.01f);
            }
            // Reached on the failing paths as well, so a missing picture or mask does not hold up
            // the state.
            Finish();
        }
    }
}
