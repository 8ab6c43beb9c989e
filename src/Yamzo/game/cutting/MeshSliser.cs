// The first-series wedge slicer and its twin: cut a textured food into wedges that meet at a centre, in one step
// when the state is entered. Every wedge gets its own mesh of the food's texture, a silhouette that stays where
// the wedge lay, a push away from the centre, a state machine from a template (handed the silhouette) and a
// 2D polygon collider; the food's own renderer is hidden.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Cutting
{
    /// <summary>The first series' slicing loop; the two copies differ in names, materials and where pushes apply.</summary>
    public abstract class FirstSeriesSliser : FsmStateAction
    {
        /// <summary>
        /// The later series' slicers use this shader too, for their wedges and for silhouettes with
        /// neither an alpha map nor a named shader, so a change here reaches them as well.
        /// </summary>
        public const string WedgeShader = "TikoUber/RGBA/TC/Blend: Alpha";

        /// <summary>
        /// Filled by WedgeCut.Food on entry, before the first wedge is built. Creator scales every
        /// texture coordinate with them, so it must not run earlier.
        /// </summary>
        public Vector2 min, max;
        public Texture? tex;

        protected abstract FsmOwnerDefault Food { get; }
        protected abstract SceneObject? TemplateHolder { get; }
        protected abstract IReadOnlyList<FsmVector2> GivenPoints { get; }
        protected abstract string Prefix { get; }
        protected abstract string SilhouetteSuffix { get; }
        protected abstract bool HideSilhouettes { get; }
        /// <summary>
        /// When true, wedge and silhouette hold one Material instance, and a change made to that
        /// material shows on both; when false, the silhouette gets an instance of its own.
        /// </summary>
        protected abstract bool SharedSilhouetteMaterial { get; }
        /// <summary>
        /// OnEnter reads this property twice, first to have the list filled and then to walk it, so
        /// an override must return the same list each time.
        /// </summary>
        protected abstract List<Vector2> CutPoints { get; }

        public FsmInt completedVersion = new();
        public FsmVector2 center = new();
        /// <summary>
        /// Both offsets are plain distances: ConditionalPush adds or subtracts them according to
        /// the side of the centre on which the wedge lies.
        /// </summary>
        public FsmInt xPositionAfterCutOffset = new() { Value = 60 };
        public FsmInt yPositionAfterCutOffset = new() { Value = 30 };
        public FsmString varName = new();

        public override void OnEnter()
        {
            var food = GetOwnerDefaultTarget(Food) ?? throw new InvalidOperationException($"{GetType().Name} has no food to cut.");
            var wedges = WedgeCut.Container(Prefix + "Parent", food);
            var silhouettes = WedgeCut.Container(Prefix + "Siluette_Parent", food);
            // The silhouettes are still built under the inactive container, so each wedge's state
            // machine is handed an object in either case.
            if (HideSilhouettes) silhouettes.SetActive(false);
            var template = TemplateHolder?.GetComponent<FsmComponent>()?.Template;
            (min, max, tex) = WedgeCut.Food(food);
            WedgeCut.ArrayCreator(GivenPoints, completedVersion.Value, CutPoints);
            var points = CutPoints;
            for (int i = 0; i < points.Count; i++)
            {
                string name = Prefix + (i + 1);
                var wedge = new SceneObject(name);
                wedge.Transform.SetParent(wedges.Transform, false);
                var silhouette = new SceneObject(name + SilhouetteSuffix);
                silhouette.Transform.SetParent(silhouettes.Transform, false);
                // This must come before Creator, which adds the push to the position it finds. The
                // step of -1 in z keeps the wedge off the plane of its silhouette.
                wedge.Transform.Position = food.Transform.Position + new Vector3(0f, 0f, -1f);
                // The machine receives the silhouette while it is still bare: its renderer and
                // mesh are added later in the same pass.
                WedgeCut.Machine(wedge, template, varName.Value, silhouette);
                silhouette.Transform.Position = food.Transform.Position;
                var wedgeRenderer = wedge.AddComponent<MeshRenderer>();
                var material = WedgeCut.Textured(WedgeShader, tex);
                wedgeRenderer.SharedMaterial = material;
                wedgeRenderer.ShadowCastingMode = ShadowCastingMode.Off;
                wedgeRenderer.ReceiveShadows = false;
                silhouette.AddComponent<MeshRenderer>().SharedMaterial = SharedSilhouetteMaterial ? material : WedgeCut.Textured(WedgeShader, tex);
                // The modulo closes the ring: with 4 points, the last wedge runs from points[3]
                // back to points[0].
                Creator(points[i], points[(i + 1) % points.Count], center.Value, wedge, silhouette, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            if (food.GetComponent<Renderer>() is { } r) r.Enabled = false;
            Finish();
        }

        /// <summary>Builds one wedge between two cut points around the centre.</summary>
        public void Creator(Vector2 first, Vector2 second, Vector2 centre, SceneObject wedge, SceneObject silhouette, string meshName)
        {
            var uvs = WedgeCut.Polygon(centre, first, second);
            var verts = new Vector3[uvs.Length];
            // The limits start reversed, so the first vertex replaces all four.
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            for (int i = 0; i < uvs.Length; i++)
            {
                var v = verts[i] = WedgeCut.Vert(min, max, uvs[i]);
                x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y);
            }
            // Middle of the wedge's bounding box, measured before recentring. With x from 0 to 100
            // and y from -40 to 20 this gives (50, -10), and a vertex at x 0 ends up at -50.
            float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
            // Recentring makes the object's position the wedge's own middle, so it turns and
            // scales about itself. The texture coordinates stay as they were, so the picture does
            // not shift on the wedge.
            for (int i = 0; i < verts.Length; i++) verts[i] -= new Vector3(cx, cy, 0f);
            Push(wedge, cx, cy);
            // Recentring took (cx, cy) out of the mesh, and the silhouette gets k times that back.
            // A factor of 0.9 makes k 1 and restores the full offset; a smaller factor draws the
            // silhouettes towards the centre.
            float k = SilhouetteFactor + 0.1f;
            silhouette.Transform.Position += new Vector3(cx * k, cy * k, 0f);
            // Wedge and silhouette share this one mesh, so editing its vertices later reshapes
            // both.
            var mesh = WedgeCut.Build(meshName, verts, uvs);
            wedge.AddComponent<MeshFilter>().SharedMesh = mesh;
            silhouette.AddComponent<MeshFilter>().SharedMesh = mesh;
            WedgeCut.Outline(wedge, verts, false);
        }

        protected abstract float SilhouetteFactor { get; }

        protected abstract void Push(SceneObject wedge, float cx, float cy);

        /// <summary>The four conditional pushes, each applied to the position the one before left.</summary>
        protected Vector3 ConditionalPush(Vector3 p, float cx, float cy)
        {
            // The tests read cx and cy, not p, so an earlier push never switches a later one on or
            // off. With offsets 60 and 30, a wedge at (-50, -40) moves by -70 in y here and by
            // -110 in x below. Because of the cx limit, a wedge at (50, -40) gets no push in y,
            // only 110 in x.
            if (cy < 0f && cx < 1f) p.Y += cy - yPositionAfterCutOffset.Value;
            if (cy > 0f) p.Y += cy + yPositionAfterCutOffset.Value;
            if (cy < 1f && cx < 0f) p.X += cx - xPositionAfterCutOffset.Value;
            if (cx > 0f) p.X += cx + xPositionAfterCutOffset.Value;
            return p;
        }
    }

    public sealed class YZ1_Marlo_MeshSliser : FirstSeriesSliser
    {
        public FsmOwnerDefault fromSceneObject = new();
        public FsmSceneObject GOWithFSMTemplate = new();
        public FsmVector2[] points = { new(), new(), new() };
        public FsmString NameStartForGO = new();
        public FsmFloat NewPosKoef = new();
        public FsmFloat NewPosKoefSiluet = new();
        public FsmBool OffSiluet = new();
        public FsmTexture AlphaMap = new();

        /// <summary>
        /// Holds the computed cut points, while the lower-case points holds the given ones. The
        /// twin class uses the two spellings the other way round, so check which is meant before
        /// copying code across.
        /// </summary>
        public List<Vector2> Points = new();

        protected override FsmOwnerDefault Food => fromSceneObject;
        protected override SceneObject? TemplateHolder => GOWithFSMTemplate.Value;
        protected override IReadOnlyList<FsmVector2> GivenPoints => points;
        protected override string Prefix => NameStartForGO.Value;
        protected override string SilhouetteSuffix => "_siluette";
        protected override bool HideSilhouettes => OffSiluet.Value;
        protected override bool SharedSilhouetteMaterial => false;
        protected override List<Vector2> CutPoints => Points;
        protected override float SilhouetteFactor => NewPosKoefSiluet.Value;

        protected override void Push(SceneObject wedge, float cx, float cy)
        {
            var t = wedge.Transform;
            // Wedges to the upper right skip the fixed offsets: only x is scaled. With (40, 30)
            // and a factor of 1.5 the wedge moves by (60, 30) in world space.
            if (cy >= 1f && cx >= 1f) t.Position += new Vector3(cx * NewPosKoef.Value, cy, 0f);
            else t.Position = ConditionalPush(t.Position, cx, cy);
        }
    }

    public sealed class YZ1_Marlo_MeshSliserRefactoring : FirstSeriesSliser
    {
        public FsmOwnerDefault fromSceneObject = new();
        public FsmSceneObject SceneObjectWithFSMTemplate = new();
        public FsmVector2[] Points = { new(), new(), new() };
        public FsmString NameForCutFoodParent = new();
        public FsmFloat NewPosCoef = new();
        public FsmFloat NewPosCoefSilhouette = new();
        public FsmBool OffSilhouette = new();

        public List<Vector2> points = new();

        /// <summary>
        /// Besides clearing the references, this drops the 60 and 30 that the base class gives the
        /// offsets, and leaves no given points instead of three blank ones. The computed list is
        /// not touched.
        /// </summary>
        public override void Reset()
        {
            fromSceneObject = new FsmOwnerDefault();
            SceneObjectWithFSMTemplate = new FsmSceneObject { IsNone = true };
            Points = Array.Empty<FsmVector2>();
            center = new FsmVector2 { IsNone = true };
            NameForCutFoodParent = new FsmString { IsNone = true };
            varName = new FsmString { IsNone = true };
            completedVersion = new FsmInt();
            xPositionAfterCutOffset = new FsmInt();
            yPositionAfterCutOffset = new FsmInt();
            NewPosCoef = new FsmFloat();
            NewPosCoefSilhouette = new FsmFloat();
            OffSilhouette = new FsmBool();
        }

        protected override FsmOwnerDefault Food => fromSceneObject;
        protected override SceneObject? TemplateHolder => SceneObjectWithFSMTemplate.Value;
        protected override IReadOnlyList<FsmVector2> GivenPoints => Points;
        protected override string Prefix => NameForCutFoodParent.Value;
        protected override string SilhouetteSuffix => "_silhouette";
        protected override bool HideSilhouettes => OffSilhouette.Value;
        protected override bool SharedSilhouetteMaterial => true;
        protected override List<Vector2> CutPoints => points;
        protected override float SilhouetteFactor => NewPosCoefSilhouette.Value;

        protected override void Push(SceneObject wedge, float cx, float cy)
        {
            var t = wedge.Transform;
            // Here an upper-right wedge moves sideways only, in world space, while the branch
            // below pushes in the container's space; the two differ once the container is scaled
            // or turned.
            if (cy >= 1f && cx >= 1f) t.Position += new Vector3(cx * NewPosCoef.Value, 0f, 0f);
            else t.LocalPosition = ConditionalPush(t.LocalPosition, cx, cy);
        }
    }
}
