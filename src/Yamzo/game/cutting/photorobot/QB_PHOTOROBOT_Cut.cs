// The photo robot's cut: a face picture (a flat textured quad) becomes three horizontal strips. Each strip is a copy
// of the picture whose mesh shows only its band of the texture; it goes into the first slot of a place of three
// slots, and the place and its slots get their state machines from two templates. Transparent copies of the strips
// can be left in a holder (the trash), one holder per strip, made on the first cuts and reused afterwards.
// A picture of no height counts as one unit high, so the bands stay finite. Without a parent, grandparent or mesh
// the cut cannot be placed: it says so and changes nothing.
using System.Numerics;
using Engine;
using Engine.StateMachines;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Cutting.Photorobot
{
    public sealed class QB_PHOTOROBOT_Cut : FsmStateAction
    {
        public FsmOwnerDefault sceneObject = new();
        public FsmFloat divideIndex = new();
        public FsmTemplate? pieceTemplate;
        public FsmTemplate? placeTemplate;
        public FsmSceneObject trashParent = new();
        public FsmBool createTrash = new();
        public FsmBool addCollider = new();

        private int piecesCount = 3;

        public override void Reset()
        {
            sceneObject = new FsmOwnerDefault();
            divideIndex = 50f;
            pieceTemplate = null;
            placeTemplate = null;
            trashParent = new FsmSceneObject();
            createTrash = new FsmBool();
            addCollider = new FsmBool();
        }

        /// <summary>The texture band (lower v, upper v) of strip 1 (top), 2 (middle) or 3 (bottom) for a picture
        /// <paramref name="height"/> mesh units high.</summary>
        public static (float Lower, float Upper) GetIndexes(int strip, float divideIndex, float height, int piecesCount = 3)
        {
            float d = divideIndex / (height == 0f ? 1f : height);
            return strip switch
            {
                1 => (0.5f + d, piecesCount / (float)piecesCount),
                2 => (0.5f - d, 0.5f + d),
                _ => (1f - 3f / piecesCount, 0.5f - d),
            };
        }

        public override void OnEnter()
        {
            Cut();
            Finish();
        }

        private void Cut()
        {
            var face = Resolve(this, sceneObject);
            var parent = face ? face!.Transform.Parent : null;
            var grand = parent?.Parent;
            var faceMesh = face ? face!.GetComponent<MeshFilter>()?.SharedMesh : null;
            if (face is null || parent is null || grand is null || !faceMesh.IsAlive() || face.GetComponent<MeshRenderer>() is null)
            {
                Warning(this, "the face picture needs a parent, a grandparent, a mesh filter with a mesh and a mesh renderer");
                return;
            }
            float sx = grand.LocalScale.X, sy = grand.LocalScale.Y;
            var bounds = faceMesh!.Bounds;
            float x0 = bounds.Min.X, x1 = bounds.Max.X, y0 = bounds.Min.Y, h = bounds.Size.Y;
            var trash = trashParent.Value;
            for (int i = 1; i <= 3; i++)
            {
                var strip = EngineObject.Instantiate(face, Vector3.Zero, Quaternion.Identity);
                var (i1, i2) = GetIndexes(i, divideIndex.Value, h, piecesCount);
                float yA = y0 + h * i1, yB = y0 + h * i2, mid = (yA + yB) / 2f;
                var mesh = new Mesh { Name = faceMesh.Name + "_" + i };
                mesh.Vertices = new[]
                {
                    new Vector3(sx * x0, sy * (yA - mid), 0f), new Vector3(sx * x0, sy * (yB - mid), 0f),
                    new Vector3(sx * x1, sy * (yB - mid), 0f), new Vector3(sx * x1, sy * (yA - mid), 0f),
                };
                mesh.UV = new[] { new Vector2(0f, i1), new Vector2(0f, i2), new Vector2(1f, i2), new Vector2(1f, i1) };
                mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
                mesh.RecalculateBounds();
                strip.GetComponent<MeshFilter>()!.SharedMesh = mesh;
                strip.Transform.SetParent(parent, true);
                strip.Transform.LocalPosition = new Vector3(0f, mid / sy, 0f);
                strip.Name = face.Name + "_" + i;
                var ext = mesh.Bounds.Extents;
                if (addCollider.Value)
                {
                    var box = strip.AddComponent<BoxCollider>();
                    box.Size = new Vector3(2f * ext.X, 2f * ext.Y, 1f);
                    box.Enabled = false;
                }

                var place = new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                place.Transform.SetParent(parent, false);
                SceneObject? first = null;
                for (int k = 1; k <= piecesCount; k++)
                {
                    var slot = new SceneObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_PLACE", k));
                    slot.Transform.SetParent(place.Transform, false);
                    slot.Transform.LocalPosition = Vector3.Zero;
                    if (pieceTemplate is not null) slot.AddComponent<FsmComponent>().SetTemplate(pieceTemplate);
                    first ??= slot;
                }
                float direction = i == 1 ? -1f : i == 3 ? 1f : 0f;
                place.Transform.Position = strip.Transform.Position + new Vector3(0f, direction * ext.Y * strip.Transform.LossyScale.Y, 0f);
                strip.Transform.SetParent(first!.Transform, true);
                if (placeTemplate is not null) place.AddComponent<FsmComponent>().SetTemplate(placeTemplate);

                if (createTrash.Value && trash) LeaveTrash(strip, trash!, i);
            }
        }

        private void LeaveTrash(SceneObject strip, SceneObject trash, int i)
        {
            var copy = EngineObject.Instantiate(strip, Vector3.Zero, Quaternion.Identity);
            var renderer = copy.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.Material.Color = new Color(1f, 1f, 1f, 0f);
            copy.Name = strip.Name;
            Transform holder;
            if (trash.Transform.ChildCount < piecesCount)
            {
                var made = new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                made.Transform.SetParent(trash.Transform, false);
                made.Transform.LocalPosition = Vector3.Zero;
                holder = made.Transform;
            }
            else holder = trash.Transform.GetChild(i - 1);
            copy.Transform.SetParent(holder, true);
            copy.Transform.LocalPosition = Vector3.Zero;
        }
    }
}
