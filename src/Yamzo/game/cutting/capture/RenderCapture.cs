// Turning a composite object (several sprites and meshes) into one flat picture: a temporary orthographic camera
// looks at exactly the screen-aligned box of the object's renderers and renders it into a render texture of one pixel
// per scene unit; a quad of the box's size then shows the picture in the object's place.
// Everything a capture makes (its camera object, render texture, picture, material and mesh) belongs to what shows
// the picture: it is destroyed with it, and so when its scene goes; a capture's camera renders once and is switched off
// (or destroyed) at once, and the render texture that was active before is active again afterwards.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Zoriri.Cutting.Capture
{
    public static class RenderCapture
    {
        public const string BlendShader = "TikoUber/RGBA/TC/Blend: Alpha";

        /// <summary>Widens the box in x and y so that it covers the renderer's bounds; its z never changes.</summary>
        public static void GetBounds(ref Bounds box, SceneObject obj)
        {
            var r = obj.GetComponent<Renderer>();
            if (r is null) return;
            var b = r.Bounds;
            Vector3 min = box.Min, max = box.Max;
            if (max.X < b.Max.X) max.X = b.Max.X;
            if (min.X > b.Min.X) min.X = b.Min.X;
            if (max.Y < b.Max.Y) max.Y = b.Max.Y;
            if (min.Y > b.Min.Y) min.Y = b.Min.Y;
            box.SetMinMax(new Vector3(min.X, min.Y, box.Min.Z), new Vector3(max.X, max.Y, box.Max.Z));
        }

        /// <summary>Grows the box by the object's renderer and then by each child's tree, depth first.</summary>
        public static void RecursiveGetBounds(ref Bounds box, SceneObject obj)
        {
            GetBounds(ref box, obj);
            for (int i = 0; i < obj.Transform.ChildCount; i++) RecursiveGetBounds(ref box, obj.Transform.GetChild(i).SceneObject);
        }

        /// <summary>The box of the object's tree, from a zero-size box at the seed.</summary>
        public static Bounds TreeBounds(SceneObject obj, Vector3 seed)
        {
            var box = new Bounds(seed, Vector3.Zero);
            RecursiveGetBounds(ref box, obj);
            return box;
        }

        /// <summary>Makes the camera object for a capture of the box: orthographic, seeing only the layer, standing
        /// <paramref name="zOffset"/> in front of the box; the orthographic size is half the box's height, so that the
        /// texture's rows match the box whatever its height.</summary>
        public static Camera MakeCamera(string capturedName, Bounds box, int layer, float zOffset, Quaternion? rotation = null)
        {
            var go = new SceneObject("rendCamFor" + capturedName + Engine.Random.Range(-9000, 9000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var cam = go.AddComponent<Camera>();
            go.Layer = layer;
            go.Transform.Position = new Vector3(box.Center.X, box.Center.Y, box.Center.Z + zOffset);
            if (rotation is { } q) go.Transform.Rotation = q;
            float w = box.Size.X, h = box.Size.Y;
            cam.Orthographic = true;
            cam.OrthographicSize = h / 2f;
            cam.Aspect = h > 0f ? w / h : 1f;
            cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
            cam.CullingMask = 1 << layer;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.NearClipPlane = 300f;
            cam.FarClipPlane = 100000f;
            cam.Enabled = false;
            return cam;
        }

        /// <summary>A render texture of one pixel per unit of the box (at least one pixel a side).</summary>
        public static RenderTexture MakeTexture(string capturedName, Bounds box, int depth) =>
            new(Math.Max(1, (int)box.Size.X), Math.Max(1, (int)box.Size.Y), depth, RenderTextureFormat.Default)
            {
                Name = "NewRenTex" + capturedName + Engine.Random.Range(-9000, 9000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            };

        /// <summary>Renders the camera once into the texture, putting the active render texture back afterwards.</summary>
        public static void RenderOnce(Camera cam, RenderTexture rt)
        {
            var before = RenderTexture.Active;
            cam.TargetTexture = rt;
            try { cam.Render(); }
            finally { RenderTexture.Active = before; }
        }

        /// <summary>The render texture read back into a picture (32-bit, no mip levels, clamped), the active render
        /// texture put back.</summary>
        public static Texture2D ReadBack(RenderTexture rt)
        {
            var before = RenderTexture.Active;
            RenderTexture.Active = rt;
            try
            {
                var tex = new Texture2D(rt.Width, rt.Height, TextureFormat.RGBA32, false) { WrapMode = TextureWrapMode.Clamp, AnisoLevel = 0 };
                tex.ReadPixels(new Rect(0, 0, rt.Width, rt.Height), 0, 0);
                tex.Apply();
                return tex;
            }
            finally { RenderTexture.Active = before; }
        }

        /// <summary>The display quad covering the box, for a holder that stands at <paramref name="holderPosition"/> with
        /// the global scale <paramref name="lossy"/>: a mesh is in the holder's own units, so a food scaled up by 100 gets a
        /// quad a hundredth of the box's size in them (a zero scale counts as 1).</summary>
        public static Mesh QuadFor(string name, Bounds box, Vector3 holderPosition, Vector3 lossy)
        {
            float sx = lossy.X == 0f ? 1f : lossy.X, sy = lossy.Y == 0f ? 1f : lossy.Y;
            var offset = box.Center - holderPosition;
            return Quad(name, box.Size.X / sx, box.Size.Y / sy, new Vector3(offset.X / sx, offset.Y / sy, offset.Z));
        }

        /// <summary>The display quad w x h, its corners moved by the offset (bottom-left, top-left, top-right, bottom-right).</summary>
        public static Mesh Quad(string name, float w, float h, Vector3 offset)
        {
            var mesh = new Mesh { Name = name };
            mesh.Vertices = new[]
            {
                new Vector3(-w / 2f, -h / 2f, 0f) + offset, new Vector3(-w / 2f, h / 2f, 0f) + offset,
                new Vector3(w / 2f, h / 2f, 0f) + offset, new Vector3(w / 2f, -h / 2f, 0f) + offset,
            };
            mesh.UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
            mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
            mesh.RecalculateBounds();
            return mesh;
        }
    }

    /// <summary>What one capture made, destroyed when the object showing the picture goes (with its scene too).</summary>
    public sealed class CaptureResources : Behaviour
    {
        private readonly List<EngineObject> owned = new();

        public IReadOnlyList<EngineObject> Owned => owned;

        public void Own(EngineObject? obj)
        {
            if (obj.IsAlive()) owned.Add(obj!);
        }

        /// <summary>Destroys what an earlier capture into the same object made (its picture is replaced).</summary>
        public void Release()
        {
            foreach (var obj in owned)
                if (obj.IsAlive()) EngineObject.Destroy(obj);
            owned.Clear();
        }

        protected override void OnDestroy() => Release();

        /// <summary>The holder on the object, made when it has none.</summary>
        public static CaptureResources On(SceneObject obj) => obj.GetComponent<CaptureResources>() ?? obj.AddComponent<CaptureResources>();
    }
}
