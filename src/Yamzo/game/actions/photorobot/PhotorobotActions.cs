// The photo robot's strips: each of the face's three strips (named "1" top, "2" middle, "3" bottom) has three places
// side by side; the first holds the face's own piece, the other two get wrong pieces drawn from a storage. The top and
// bottom strips' wrong pieces are fitted to the width of the face's middle piece where they meet it, measured on one
// row of each piece's picture, and the strip gets a touch area and a random number of changes, never a multiple of
// three, so that the scene's scrambling never lands back on the face's own piece.
// Where a measured edge has no opaque pixel the piece keeps its width: a width of nothing would give it no size or an
// endless one. A storage without a piece that may be used ends the drawing with a warning instead of drawing forever.
// Pictures read from a render texture put the active render texture back afterwards.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.GameActions.Photorobot
{
    public sealed class QL_PHOTOROBOT_ReplacePieces : FsmStateAction
    {
        public const string StorageVariable = "QL/PHO/Temp";
        public const string ChangeCountVariable = "QL/PHO/ChangeCount";

        public enum piecePos { UP = 0, CENTER = 1, DOWN = 2 }

        public FsmFloat Xdistance = new();

        // The change counts a strip may draw: none is a multiple of three.
        private static readonly int[] indexes = { 1, 2, 4, 5, 7, 8 };

        // Every picture copied out of a render texture by the scans, freed when a scene is unloaded. Read-only outside:
        // a caller that cleared or filled the list would leak the pictures or free ones still drawn.
        private static readonly List<Texture2D> copiedTextures = new();
        private static bool subscribed;

        // An engine reset drops the scene manager's handlers: the copies and the subscription go with them.
        static QL_PHOTOROBOT_ReplacePieces() => EngineLoop.AddResetAction(() =>
        {
            copiedTextures.Clear();
            subscribed = false;
        });

        /// <summary>The change counts a strip may draw: none is a multiple of three.</summary>
        public static IReadOnlyList<int> ChangeCounts => indexes;

        /// <summary>The pictures the scans copied out of render textures and have not freed yet.</summary>
        public static IReadOnlyList<Texture2D> CopiedTextures => copiedTextures;

        private bool left;

        public static bool Subscribed => subscribed;

        public override void Reset() => Xdistance = new FsmFloat();

        public override void OnEnter()
        {
            Prepare();
            Finish();
        }

        private void Prepare()
        {
            if (!subscribed)
            {
                SceneManager.SceneUnloaded += SceneUnloadedHandler;
                subscribed = true;
            }
            var owner = Fsm?.Owner ? Fsm!.Owner.SceneObject : null;
            var face = owner ? owner!.Transform.Parent?.SceneObject : null;
            if (owner is null || face is null || owner.Transform.ChildCount < 3)
            {
                Warning(this, "a strip needs a face above it and three places");
                return;
            }
            var main = MainPiece(face);
            var mainPoints = main is null ? new Vector2[4] : GetAlphaPoints(main, piecePos.CENTER);
            for (int place = 1; place <= 2; place++)
                if (!DrawWrongPiece(owner, face, owner.Transform.GetChild(place))) return;

            float x = Xdistance.Value;
            switch (owner.Name)
            {
                case "1":
                    AddArea(owner, new Vector3(x, 300f, 1f), new Vector3(0f, 150f, 0f), true);
                    FsmVariables.Global.GetFsmInt(ChangeCountVariable).Value = indexes[Engine.Random.Range(0, indexes.Length)];
                    for (int p = 1; p <= 2; p++) Fit(owner.Transform.GetChild(p), p, mainPoints, piecePos.UP, 1f);
                    break;
                case "2":
                    AddArea(owner, new Vector3(x, 200f, 1f), Vector3.Zero, false);
                    for (int p = 1; p <= 2; p++) owner.Transform.GetChild(p).LocalPosition = new Vector3(x * (2 * p - 3), 0f, 0f);
                    FsmVariables.Global.GetFsmInt(ChangeCountVariable).Value = 0;
                    break;
                case "3":
                    AddArea(owner, new Vector3(x, 300f, 1f), new Vector3(0f, -150f, 0f), true);
                    FsmVariables.Global.GetFsmInt(ChangeCountVariable).Value = indexes[Engine.Random.Range(0, indexes.Length)];
                    for (int p = 1; p <= 2; p++) Fit(owner.Transform.GetChild(p), p, mainPoints, piecePos.DOWN, -1f);
                    if (owner.Transform.GetChild(0).ChildCount > 0
                        && owner.Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<BoxCollider>() is { } own)
                        own.Enabled = true;
                    break;
            }
        }

        /// <summary>The face's middle piece: the first piece of the first place of the face's sixth child.</summary>
        private static SceneObject? MainPiece(SceneObject face)
        {
            var t = face.Transform;
            if (t.ChildCount < 6) return null;
            var strip = t.GetChild(5);
            if (strip.ChildCount == 0 || strip.GetChild(0).ChildCount == 0) return null;
            return strip.GetChild(0).GetChild(0).SceneObject;
        }

        private bool DrawWrongPiece(SceneObject owner, SceneObject face, Transform place)
        {
            var root = FsmVariables.Global.GetFsmSceneObject(StorageVariable).Value;
            var storage = root ? QBExtensions.GetChildByName(root!, owner.Name, true) : null;
            string ownFirst = owner.Transform.ChildCount > 0 ? owner.Transform.GetChild(0).SceneObject.Name : "";
            var usable = new List<SceneObject>();
            if (storage is not null)
                for (int i = 0; i < storage.Transform.ChildCount; i++)
                {
                    var candidate = storage.Transform.GetChild(i).SceneObject;
                    if (Usable(candidate.Name, face, ownFirst)) usable.Add(candidate);
                }
            if (usable.Count == 0)
            {
                Warning(this, $"the storage of strip '{owner.Name}' holds no piece that may be used");
                return false;
            }
            // Drawing among the usable pieces is the same as drawing among all and rejecting the others.
            var chosen = usable[Engine.Random.Range(0, usable.Count)];
            chosen.Transform.SetParent(place, true);
            chosen.Transform.LocalPosition = Vector3.Zero;
            return true;
        }

        /// <summary>A wrong piece may not come from the face's own family, nor be named like the strip's first child.</summary>
        public static bool Usable(string name, SceneObject face, string ownFirst)
        {
            if (name == ownFirst || name.Length == 0) return false;
            string family = name[..^1];
            for (int n = 1; n <= 3; n++)
                if (QBExtensions.GetChildByName(face, family + n, true) is not null) return false;
            return true;
        }

        private void Fit(Transform place, int index, Vector2[] mainPoints, piecePos position, float up)
        {
            if (place.ChildCount == 0) return;
            var piece = place.GetChild(0);
            var points = GetAlphaPoints(piece.SceneObject, position);
            // The top strip meets the middle piece's top edge with its bottom edge; the bottom strip the other way.
            Vector2 mainA = up > 0 ? mainPoints[0] : mainPoints[2], mainB = up > 0 ? mainPoints[1] : mainPoints[3];
            Vector2 ownA = up > 0 ? points[2] : points[0], ownB = up > 0 ? points[3] : points[1];
            float mainWidth = Vector2.Distance(mainA, mainB), ownWidth = Vector2.Distance(ownA, ownB);
            if (mainWidth > 0f && ownWidth > 0f)
            {
                var scale = piece.LocalScale;
                piece.LocalScale = new Vector3(mainWidth / ownWidth, scale.Y, scale.Z);
                var p = piece.Position;
                float s = piece.LossyScale.X;
                piece.LocalPosition = new Vector3(mainA.X - (p.X + (ownA.X - p.X) * s), 0f, 0f);
            }
            var mesh = piece.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            float e = mesh.IsAlive() ? mesh!.Bounds.Extents.Y : 0f;
            float ys = piece.LocalScale.Y == 0f ? 1f : piece.LocalScale.Y;
            place.LocalPosition = new Vector3(Xdistance.Value * (2 * index - 3), up * e / ys, 0f);
        }

        private static void AddArea(SceneObject owner, Vector3 size, Vector3 centre, bool enabled)
        {
            var box = owner.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = centre;
            box.Enabled = enabled;
        }

        /// <summary>Measures the opaque span of one row of the piece's picture: left-up, right-up, left-down, right-down
        /// in scene units; points the position does not measure stay (0, 0).</summary>
        public Vector2[] GetAlphaPoints(SceneObject piece, piecePos position)
        {
            left = false;
            var points = new Vector2[4];
            var mesh = piece.GetComponent<MeshFilter>()?.SharedMesh;
            var picture = ReadPicture(piece.GetComponent<MeshRenderer>()?.SharedMaterial?.MainTexture);
            if (!mesh.IsAlive() || mesh!.VertexCount < 2 || picture is null) return points;
            var vert = mesh.VerticesInPlace.Span[1];
            int h = picture.Height;
            var p = piece.Transform.Position;
            float s = piece.Transform.LossyScale.X;
            switch (position)
            {
                case piecePos.UP:
                    Scan(picture, h - 2f * vert.Y, points, 2, x => new Vector2(p.X + vert.X * s + s * x, p.Y - vert.Y));
                    break;
                case piecePos.DOWN:
                    Scan(picture, 2f * vert.Y, points, 0, x => new Vector2(p.X + vert.X * s + s * x, p.Y + vert.Y));
                    break;
                default:
                    Scan(picture, vert.Y + h / 2, points, 0, x => new Vector2(p.X + vert.X + x, p.Y + vert.Y));
                    left = false;
                    Scan(picture, h / 2 - vert.Y, points, 2, x => new Vector2(p.X + vert.X + x, p.Y - vert.Y));
                    break;
            }
            return points;
        }

        private void Scan(Texture2D picture, float rowValue, Vector2[] points, int first, Func<int, Vector2> at)
        {
            int row = Math.Clamp((int)Math.Round(rowValue, MidpointRounding.ToEven), 0, picture.Height - 1);
            for (int x = 0; x <= picture.Width; x += 3)
            {
                float alpha = picture.GetPixel(Math.Min(x, picture.Width - 1), row).A;
                if (alpha >= 0.7f && !left)
                {
                    points[first] = at(x);
                    left = true;
                }
                if (alpha <= 0.7f && left)
                {
                    points[first + 1] = at(x);
                    left = false;
                    break;
                }
            }
        }

        /// <summary>A picture that can be read: a readable picture texture as it is, a render texture copied out.</summary>
        private static Texture2D? ReadPicture(Texture? texture)
        {
            if (texture is Texture2D { IsReadable: true } readable && readable.IsAlive()) return readable;
            if (texture is not RenderTexture rt || !rt.IsAlive()) return null;
            var before = RenderTexture.Active;
            RenderTexture.Active = rt;
            try
            {
                var tex = new Texture2D(rt.Width, rt.Height);
                tex.ReadPixels(new Rect(0, 0, rt.Width, rt.Height), 0, 0);
                tex.Apply();
                copiedTextures.Add(tex);
                return tex;
            }
            finally { RenderTexture.Active = before; }
        }

        public static void SceneUnloadedHandler(Scene scene)
        {
            SceneManager.SceneUnloaded -= SceneUnloadedHandler;
            foreach (var tex in copiedTextures)
                if (tex.IsAlive()) EngineObject.Destroy(tex);
            copiedTextures.Clear();
            subscribed = false;
        }
    }
}
