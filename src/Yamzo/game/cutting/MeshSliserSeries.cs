// The second- and third-series wedge slicers: the first series' cut points and wedge polygons, with the wedge
// recentred on its bounding-box centre or (for the pizza) a centroid, carried outwards by a speed mover instead
// of pushed at once, silhouettes with their own shader or alpha map or none, and in the third series a notch
// between neighbouring wedges, three state machines per wedge and layer 12.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Behaviours;

namespace Zoriri.Cutting
{
    public abstract class LaterSeriesSliser : FsmStateAction
    {
        /// <summary>
        /// Takes precedence over siluetteShName: while SetAlphaMapTexture is on, a shader named
        /// there is ignored.
        /// </summary>
        public const string AlphaSilhouetteShader = "Unlit/AlphaSelfIllumWithFade";

        public FsmOwnerDefault fromSceneObject = new();
        public FsmVector2[] points = { new(), new(), new() };
        public FsmInt completedVersion = new();
        public FsmVector2 center = new();
        public FsmString NameStartForGO = new();
        public FsmString varName = new();
        public FsmString siluetteShName = new();
        public FsmFloat NewPosKoef = new();
        public FsmFloat NewPosKoefSiluet = new();
        public FsmFloat Speed = new();
        public FsmBool OffSiluet = new();
        public FsmBool SetAlphaMapTexture = new();
        public FsmBool ForPicca = new();
        public FsmTexture AlphaMap = new();

        /// <summary>
        /// Pivot of the wedge being built. Creator sets it before MoveWedge and Destination, which
        /// read it from here, and every wedge overwrites it.
        /// </summary>
        public float x, y;
        public List<Vector2> Points = new();
        public Vector2 min, max;
        public Texture? tex;
        public Shader? siluette;

        protected SceneObject? food;

        public override void OnEnter()
        {
            food = GetOwnerDefaultTarget(fromSceneObject) ?? throw new InvalidOperationException($"{GetType().Name} has no food to cut.");
            var wedges = WedgeCut.Container(NameStartForGO.Value + "Parent", food);
            var silhouettes = SilhouetteContainer(food);
            // Silhouettes without a named shader draw like their wedges.
            siluette = Shader.Find(SetAlphaMapTexture.Value ? AlphaSilhouetteShader
                : siluetteShName.Value.Length > 0 ? siluetteShName.Value : FirstSeriesSliser.WedgeShader);
            (min, max, tex) = WedgeCut.Food(food);
            WedgeCut.ArrayCreator(points, completedVersion.Value, Points);
            for (int i = 0; i < Points.Count; i++)
            {
                string name = NameStartForGO.Value + (i + 1);
                var wedge = new SceneObject(name);
                wedge.Transform.SetParent(wedges.Transform, false);
                // Must run before Creator, because MoveWedge adds the pivot to the position set
                // here.
                PlaceWedge(wedge, food);
                SceneObject? silhouette = null;
                // When silhouettes are off none is created, so everything that follows has to
                // accept null, including the state machine set-up.
                if (!OffSiluet.Value)
                {
                    silhouette = new SceneObject(name + "_siluette");
                    silhouette.Transform.SetParent(silhouettes?.Transform, false);
                    silhouette.Transform.Position = food.Transform.Position;
                }
                AddMachines(wedge, silhouette);
                var material = WedgeCut.Textured(FirstSeriesSliser.WedgeShader, tex);
                if (SetAlphaMapTexture.Value) material.SetTexture("_AlphaMap", AlphaMap.Value);
                wedge.AddComponent<MeshRenderer>().SharedMaterial = material;
                if (silhouette is not null)
                {
                    var sr = silhouette.AddComponent<MeshRenderer>();
                    // In pizza mode the silhouette's renderer is left without a material here.
                    if (!ForPicca.Value)
                    {
                        var sm = new Material(siluette) { MainTexture = tex };
                        if (SetAlphaMapTexture.Value) sm.SetTexture("_AlphaMap", AlphaMap.Value);
                        sr.SharedMaterial = sm;
                    }
                }
                Creator(Points[i], Points[(i + 1) % Points.Count], center.Value, wedge, silhouette, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            if (food.GetComponent<Renderer>() is { } r) r.Enabled = false;
            Finish();
        }

        /// <summary>
        /// Called once per entry, before any wedge exists. Null is allowed, since the loop reads it
        /// only through a null check and only when silhouettes are on.
        /// </summary>
        protected abstract SceneObject? SilhouetteContainer(SceneObject food);

        protected abstract void PlaceWedge(SceneObject wedge, SceneObject food);

        protected abstract void AddMachines(SceneObject wedge, SceneObject? silhouette);

        /// <summary>Moves the cut points for a notch (series 3).</summary>
        protected virtual void Notch(ref Vector2 centre, ref Vector2 first, ref Vector2 second) { }

        protected abstract void MoveWedge(SceneObject wedge);

        /// <summary>
        /// Called after MoveWedge, so an override may read the wedge's final starting position. The
        /// argument s is the scaled offset of the cut from the picture's middle.
        /// </summary>
        protected abstract Vector3 Destination(Vector2 s, SceneObject wedge);

        protected abstract void SetUpMover(LocalSpeedMover mover);

        protected abstract bool OutlineOnlyWhenMissing { get; }

        public void Creator(Vector2 first, Vector2 second, Vector2 centre, SceneObject wedge, SceneObject? silhouette, string meshName)
        {
            // Notch changes its arguments in place, so it works on copies. Everything below uses
            // the moved points, including the direction of travel.
            Vector2 c = centre, f = first, s2 = second;
            Notch(ref c, ref f, ref s2);
            // The corners passed are those between the moved points: a notch that moves a cut point onto the next edge
            // would otherwise insert a corner behind it and fold the wedge over itself.
            var uvs = WedgeCut.Polygon(c, f, s2);
            var verts = new Vector3[uvs.Length];
            for (int i = 0; i < uvs.Length; i++) verts[i] = WedgeCut.Vert(min, max, uvs[i]);
            (x, y) = Pivot(verts);
            for (int i = 0; i < verts.Length; i++) verts[i] -= new Vector3(x, y, 0f);
            MoveWedge(wedge);
            // The middle of the two cut points, taken relative to the picture's middle, gives the
            // way out. Points (1, 0) and (1, 1) give m = (1, 0.5), and a factor of 100 makes s =
            // (50, 0).
            var m = (f + s2) / 2f;
            var s = new Vector2(m.X - 0.5f, m.Y - 0.5f) * NewPosKoef.Value;
            var mover = (LocalSpeedMover)wedge.AddComponent(MoverType);
            // With no sideways offset the wedge goes to 1.1 times its pivot instead: a pivot of
            // (0, 40) leads to (0, 44, 0). A NewPosKoef of 0 sends every wedge this way, as s is
            // then zero.
            mover.destinationPosition = NearlyZero(s.X) ? new Vector3(1.1f * x, 1.1f * y, 0f) : Destination(s, wedge);
            mover.speed = Speed.Value;
            SetUpMover(mover);
            if (silhouette is not null)
            {
                // As the mesh was recentred, k decides how much of the pivot the silhouette gets
                // back: a factor of 0.9 returns all of it, 0.4 only half.
                float k = NewPosKoefSiluet.Value + 0.1f;
                silhouette.Transform.Position += new Vector3(x * k, y * k, 0f);
            }
            var mesh = WedgeCut.Build(meshName, verts, uvs);
            wedge.AddComponent<MeshFilter>().SharedMesh = mesh;
            if (silhouette is not null) silhouette.AddComponent<MeshFilter>().SharedMesh = mesh;
            WedgeCut.Outline(wedge, verts, OutlineOnlyWhenMissing);
        }

        /// <summary>
        /// Must be a LocalSpeedMover or derive from it, or the cast in Creator throws.
        /// </summary>
        protected abstract Type MoverType { get; }

        private (float, float) Pivot(Vector3[] v)
        {
            if (ForPicca.Value)
            {
                // Centroid of the first, second and last vertices only; corners in between do not
                // count. (0, 0), (50, 100) and (100, 0) give about (50, 33.3).
                var c = (v[0] + v[1] + v[^1]) / 3f;
                // A centroid with x exactly 0 is replaced by the mean of all vertices when there
                // are extra corners. For (0, 0), (-50, 20), (-50, 50), (50, 50) the pivot becomes
                // (-12.5, 30). A triangle keeps its centroid.
                if ((v.Length == 4 || v.Length == 5) && NearlyZero(c.X))
                {
                    var sum = Vector3.Zero;
                    foreach (var p in v) sum += p;
                    c = sum / v.Length;
                }
                return (c.X, c.Y);
            }
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var p in v) { x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y); }
            return ((x0 + x1) / 2f, (y0 + y1) / 2f);
        }

        /// <summary>
        /// In effect a test for exact zero: the relative term is always smaller than a non-zero v,
        /// so only the few tiniest floats pass besides 0. A value of 0.0001 does not count.
        /// </summary>
        private static bool NearlyZero(float v) => MathF.Abs(v) < MathF.Max(1e-6f * MathF.Abs(v), 8f * float.Epsilon);
    }

    public sealed class YZ2_Marlo_MeshSliser : LaterSeriesSliser
    {
        public FsmSceneObject GOWithFSMTemplate = new();

        protected override Type MoverType => typeof(YZ2_QL_MoveToBySpeed);
        protected override bool OutlineOnlyWhenMissing => false;

        protected override SceneObject? SilhouetteContainer(SceneObject food)
        {
            // The container is made even when silhouettes are off; it then stays empty and
            // inactive.
            var c = WedgeCut.Container(NameStartForGO.Value + "Siluette_Parent", food);
            if (OffSiluet.Value) c.SetActive(false);
            return c;
        }

        protected override void PlaceWedge(SceneObject wedge, SceneObject food) =>
            wedge.Transform.Position = food.Transform.Position + new Vector3(0f, 0f, -1f);

        protected override void AddMachines(SceneObject wedge, SceneObject? silhouette) =>
            WedgeCut.Machine(wedge, GOWithFSMTemplate.Value?.GetComponent<FsmComponent>()?.Template, varName.Value, silhouette);

        protected override void MoveWedge(SceneObject wedge) => wedge.Transform.Position += new Vector3(x, y, 0f);

        /// <summary>
        /// The offset is added to the pivot, so each wedge travels on from where it lay: pivot x 30
        /// and s.X 50 lead to x 80.
        /// </summary>
        protected override Vector3 Destination(Vector2 s, SceneObject wedge) => new(x + s.X, y + s.Y, 0f);

        protected override void SetUpMover(LocalSpeedMover mover) { }
    }

    public sealed class YZ3_Marlo_MeshSliser : LaterSeriesSliser
    {
        public const string CanTouch = "QF/COO/CanTouch";

        public FsmTemplate? template1, template2, template3;
        /// <summary>
        /// Despite its name, this decides in SetUpMover whether the mover starts enabled; the
        /// outline collider is requested either way.
        /// </summary>
        public FsmBool createCollider = new();
        public FsmFloat NotchSize = new();

        public float posZ;

        protected override Type MoverType => typeof(YZ3_QL_MoveToBySpeed);
        protected override bool OutlineOnlyWhenMissing => true;

        protected override SceneObject? SilhouetteContainer(SceneObject food)
        {
            posZ = food.Transform.Position.Z;
            // This container is given no parent, so the silhouettes do not follow the food if it
            // moves.
            return OffSiluet.Value ? null : new SceneObject("New Object");
        }

        protected override void PlaceWedge(SceneObject wedge, SceneObject food) => wedge.Transform.LocalPosition = new Vector3(0f, 0f, -1f);

        protected override void AddMachines(SceneObject wedge, SceneObject? silhouette)
        {
            var first = wedge.AddComponent<FsmComponent>();
            first.SetTemplate(template1);
            // The first machine is switched off as soon as it has its template, so something else
            // has to enable it. The other two are left as added, and only the third receives the
            // silhouette.
            first.Enabled = false;
            first.FsmName = "FSM1";
            wedge.AddComponent<FsmComponent>().SetTemplate(template2);
            var third = WedgeCut.Machine(wedge, template3, varName.Value, silhouette);
            third.FsmName = "FSM3";
        }

        // The pivot, the mover's destination and its z are all taken in the wedge container's space (the food's own):
        // a pivot added to the world position, as for a food of one unit per pixel at z 0, leaves the wedges of a
        // scaled or moved food bunched at its middle and sends them off in the wrong depth.
        protected override void MoveWedge(SceneObject wedge)
        {
            wedge.Layer = 12;
            wedge.Transform.LocalPosition += new Vector3(x, y, 0f);
        }

        /// <summary>
        /// Unlike the second series, the pivot is not added: s alone is the target. Taking z from
        /// the wedge keeps it at its depth while it slides.
        /// </summary>
        protected override Vector3 Destination(Vector2 s, SceneObject wedge) => new(s.X, s.Y, wedge.Transform.LocalPosition.Z);

        protected override void SetUpMover(LocalSpeedMover mover)
        {
            mover.finishEvent = CanTouch;
            if (!createCollider.Value) mover.Enabled = false;
        }

        /// <summary>Moves the apex into the wedge by the notch along both edge directions, and each cut point to where
        /// the ray from the new apex along its direction leaves the food's rectangle.</summary>
        protected override void Notch(ref Vector2 centre, ref Vector2 first, ref Vector2 second)
        {
            float N = NotchSize.Value;
            // Without a notch the cut points stay exactly as given and are not projected onto the
            // rectangle's edge.
            if (N == 0f) return;
            // Directions and notch are worked out in the food's own units, because in texture
            // coordinates a picture that is not square would skew the angles.
            var s = max - min;
            var d = new Vector2(s.X * centre.X, s.Y * centre.Y);
            var e1 = Unit(new Vector2(s.X * first.X, s.Y * first.Y) - d);
            var e2 = Unit(new Vector2(s.X * second.X, s.Y * second.Y) - d);
            // For a 200 by 200 food with centre (0.5, 0.5), cuts straight up and right, and N 10,
            // D is (110, 110) and the new centre (0.55, 0.55). Each edge moves 10 into its wedge,
            // so two such neighbours stand 20 apart. Opposite directions cancel out and leave the
            // apex in place.
            var D = d + N * (e1 + e2);
            centre = new Vector2(D.X / s.X, D.Y / s.Y);
            first = Leave(D, e1, s, centre);
            second = Leave(D, e2, s, centre);
        }

        /// <summary>
        /// A cut point lying on the centre has no direction; normalising it would give NaN and
        /// spoil the whole mesh.
        /// </summary>
        private static Vector2 Unit(Vector2 v) => v.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(v);

        private static Vector2 Leave(Vector2 D, Vector2 e, Vector2 s, Vector2 newCentre)
        {
            // The angle from straight up runs from 0 to 180 and does not tell left from right, so
            // the signs of e pick the side again below.
            float deg = e == Vector2.Zero ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(e, new Vector2(0f, 1f)), -1f, 1f)) * 180f / MathF.PI;
            float T = MathF.Tan(deg * MathF.PI / 180f);
            // Candidate on the left or right edge. For a ray straight up T is 0 and the division
            // gives infinity, so this candidate loses the comparison at the end.
            float w = e.X > 0f ? s.X - D.X : D.X;
            var vertical = new Vector2(e.X > 0f ? 1f : 0f, (D.Y + (e.Y > 0f ? 1f : -1f) * MathF.Abs(w / T)) / s.Y);
            float h = e.Y > 0f ? s.Y - D.Y : D.Y;
            var horizontal = new Vector2((D.X + (e.X > 0f ? 1f : -1f) * MathF.Abs(h * T)) / s.X, e.Y > 0f ? 1f : 0f);
            // Both candidates lie on the same ray, and the nearer one is where it first meets the
            // rectangle. From (110, 110) in a 200 by 200 food, straight up gives (0.55, 1).
            return Vector2.Distance(vertical, newCentre) < Vector2.Distance(horizontal, newCentre) ? vertical : horizontal;
        }
    }
}
