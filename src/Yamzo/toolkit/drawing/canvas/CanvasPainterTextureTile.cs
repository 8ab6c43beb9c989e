// One tile of a canvas: a quad object under the canvas's parent showing its front texture,
// with a raster of its pixels (CPU painter) or a texture painter (GPU painter). Everything a tile
// holds comes from static pools shared by every canvas and goes back to them on Dispose. The
// gates also refuse objects that the run-time asset sweep destroyed while they waited in a pool,
// so a sweep between pictures never hands out a dead texture or tile object; hidden tile objects
// survive scene loads so that the next picture can reuse them.
using System;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing;

public abstract partial class CanvasPainter
{
    public partial class TextureTile
    {
        /// <summary>
        /// InitTextures fills a raster with these channels but forces alpha to 0, so the 255 here
        /// never reaches it. A change shows only in tiles whose InitTextures runs later.
        /// </summary>
        public static Color32 BackgroundColor = new(128, 128, 128, 255);
        public static FilterMode filter_mode = FilterMode.Point;
        /// <summary>
        /// One array shared by the Take calls saves an allocation per call. The gates read element
        /// 0 during Take, so the caller writes its size just before, and tiles must be set up one
        /// at a time.
        /// </summary>
        private static readonly int[] GateArg_Size = { 0 };
        public static readonly Pool<RenderTexture> Pool_RenderTarget = NewPool(new Gate_RenderTarget(), nameof(RenderTexture));
        public static readonly Pool<Texture2D> Pool_PlainTexture = NewPool(new Gate_PlainTexture(), nameof(Texture2D));
        public static readonly Pool<Pixmap<Color32>> Pool_Pixmap = NewPool(new Gate_Pixmap(), "Pixmap");
        public static readonly Pool<Transform> Pool_TileObject = NewPool(new Gate_TileObject(), nameof(Transform));

        /// <summary>
        /// Every pool of the tile gets its settings here, the texture painter's included; only the
        /// gate and the label differ.
        /// </summary>
        private static Pool<T> NewPool<T>(Pool<T>.Gate gate, string kind) where T : class =>
            new(gate, "CanvasPainter.TextureTile[" + kind + "]", 0, float.PositiveInfinity, true, false, 0.75f);

        /// <summary>
        /// InitTextures fills either the render pair or the 2D pair, and the back one only on
        /// request, so the other fields stay null.
        /// </summary>
        public RenderTexture? texture_front_rt;
        public RenderTexture? texture_back_rt;
        public Texture2D? texture_front_2d;
        public Texture2D? texture_back_2d;
        public Pixmap<Color32>? pixmap;
        public Transform? tfm;
        /// <summary>
        /// Mesh and material belong to the pooled tile object; these fields only save looking them
        /// up again.
        /// </summary>
        public Mesh? mesh;
        public Material? material;
        public int tx;
        public int ty;
        public int size;
        public bool is_dirty;

        public Texture? texture_front => texture_front_rt != null ? texture_front_rt : texture_front_2d;
        public Texture? texture_back => texture_back_rt != null ? texture_back_rt : texture_back_2d;

        /// <summary>
        /// Leaves the tile without textures: InitTextures has to follow before anything can be
        /// painted or shown.
        /// </summary>
        public TextureTile(int tx, int ty, int size, Transform? parent, Material mat) => Init(tx, ty, size, parent, mat);

        /// <summary>
        /// Overwrites tfm without returning the previous object, so a tile in use goes through
        /// Dispose before it is initialised again.
        /// </summary>
        public void Init(int tx, int ty, int size, Transform? parent, Material mat)
        {
            is_dirty = false;
            this.tx = tx;
            this.ty = ty;
            this.size = size;
            GateArg_Size[0] = size;
            tfm = Pool_TileObject.Take(GateArg_Size);
            // A pooled object keeps the enabled flag its last tile left, since Hide only
            // deactivates the object.
            var renderer = tfm.SceneObject.GetComponent<MeshRenderer>()!;
            renderer.Enabled = true;
            // The shared accessors give the mesh and material the gate made for this one object,
            // so edits here touch no other tile and the gate's Destroy later finds the same
            // assets.
            mesh = tfm.SceneObject.GetComponent<MeshFilter>()!.SharedMesh;
            material = renderer.SharedMaterial;
            tfm.SceneObject.Name = tx.ToString(System.Globalization.CultureInfo.InvariantCulture) + ","
                + ty.ToString(System.Globalization.CultureInfo.InvariantCulture);
            mesh!.Clear();
            // Neighbours overlap by one pixel, and the UVs run from the centre of the first texel
            // to the centre of the last. With size 256 the quad is 255 units wide and spans 255
            // texel steps, so one canvas unit is one pixel; tile (2, 1) starts at (510, 255).
            float step = size - 1, c = 0.5f / size;
            var position = new Rect(step * tx, step * ty, step, step);
            MeshSpriteHelper.SetSpriteMesh(mesh, null, position, 0, new Rect(c, c, 1f - c, 1f - c), 0, position, 0);
            tfm.ResetToParent(parent);
            // The shader goes first because the copied properties are those it declares. Copying
            // instead of sharing mat lets each tile show its own texture.
            material!.Shader = mat.Shader;
            material.CopyPropertiesFromMaterial(mat);
        }

        /// <summary>
        /// Runs after Init, which supplies size and material; the property copy there would
        /// otherwise replace the main texture set here.
        /// </summary>
        public void InitTextures(bool use_render, bool use_back, bool use_pixmap)
        {
            // Written again because another tile's Init may have changed the shared array since
            // this one's.
            GateArg_Size[0] = size;
            if (use_render)
            {
                texture_front_rt = Pool_RenderTarget.Take(GateArg_Size);
                if (use_back) texture_back_rt = Pool_RenderTarget.Take(GateArg_Size);
            }
            else
            {
                texture_front_2d = Pool_PlainTexture.Take(GateArg_Size);
                if (use_back) texture_back_2d = Pool_PlainTexture.Take(GateArg_Size);
            }
            // Pooled textures come back with the settings of their last use, so both modes are set
            // each time.
            foreach (var texture in new[] { texture_front, texture_back })
            {
                if (texture == null) continue;
                texture.FilterMode = filter_mode;
                texture.WrapMode = TextureWrapMode.Clamp;
            }
            material!.MainTexture = texture_front;
            if (use_pixmap)
            {
                pixmap = Pool_Pixmap.Take(GateArg_Size);
                // Color32 is a value type, so clearing alpha on this copy leaves the static colour
                // as it was.
                var background = BackgroundColor;
                background.A = 0;
                // A reused raster still holds the last tile's pixels.
                pixmap.Fill(background);
            }
            else
            {
                // Takes from its pool with the size written at the top of this method.
                InitTexturePainter();
            }
        }

        /// <summary>Copies pm into the raster with pm's pixel (0, 0) at canvas pixel (x, y), clipped.</summary>
        public void Blit(Pixmap<Color32> pm, int x, int y) =>
            pixmap?.Blit(pm, x - tx * (size - 1), y - ty * (size - 1));

        /// <summary>The raster pixel of canvas pixel (x, y) lies at (x − X0, y − Y0).</summary>
        public int X0 => tx * (size - 1);

        /// <summary>
        /// With size 256 and ty 2 this is 510, so canvas row 515 is raster row 5. Canvas row 510 is
        /// row 0 here and also row 255 of tile ty 1, so a stamp on the seam has to reach both.
        /// </summary>
        public int Y0 => ty * (size - 1);

        /// <summary>
        /// Fields of the kind not in use are null here and are passed to Release all the same.
        /// </summary>
        public void Dispose()
        {
            // The painter sits under the tile object, so it is detached first; otherwise it would
            // be hidden or destroyed along with its parent.
            DisposeTexturePainter();
            tfm = Pool_TileObject.Release(tfm);
            // Not released on their own: they stay attached to the tile object for its next use.
            mesh = null;
            material = null;
            texture_front_rt = Pool_RenderTarget.Release(texture_front_rt);
            texture_back_rt = Pool_RenderTarget.Release(texture_back_rt);
            texture_front_2d = Pool_PlainTexture.Release(texture_front_2d);
            texture_back_2d = Pool_PlainTexture.Release(texture_back_2d);
            pixmap = Pool_Pixmap.Release(pixmap);
        }

        /// <summary>
        /// Throws on null or another type, so the gates that call it need an int array with at
        /// least one element.
        /// </summary>
        private static int SizeOf(object? args) => ((int[])args!)[0];

        public class Gate_RenderTarget : Pool<RenderTexture>.Gate
        {
            public override RenderTexture Create(object? args = null)
            {
                int s = SizeOf(args);
                return RuntimeAssets.MarkGC(new RenderTexture(s, s, 0, RenderTextureFormat.Default))!;
            }

            /// <summary>
            /// Comparing the width is enough because Create makes squares. If 256 is wanted and obj
            /// is 128 wide, the unforced call returns null and leaves it alone, while the forced
            /// one destroys it and returns a new 256 texture.
            /// </summary>
            public override RenderTexture? Show(RenderTexture obj, object? args = null, bool force = false)
            {
                if (obj.IsAlive() && obj.Width == SizeOf(args)) return obj;
                if (!force) return null;
                Destroy(obj);
                return Create(args);
            }

            public override void Destroy(RenderTexture obj)
            {
                if (obj.IsAlive()) EngineObject.Destroy(obj);
            }
        }

        public class Gate_PlainTexture : Pool<Texture2D>.Gate
        {
            public override Texture2D Create(object? args = null)
            {
                int s = SizeOf(args);
                return RuntimeAssets.MarkGC(new Texture2D(s, s, TexturePixelFormat.ARGB32, false))!;
            }

            public override Texture2D? Show(Texture2D obj, object? args = null, bool force = false)
            {
                if (obj.IsAlive() && obj.Width == SizeOf(args)) return obj;
                if (!force) return null;
                Destroy(obj);
                return Create(args);
            }

            public override void Destroy(Texture2D obj)
            {
                // An asset sweep may have destroyed the texture already while it waited.
                if (obj.IsAlive()) EngineObject.Destroy(obj);
            }
        }

        public class Gate_Pixmap : Pool<Pixmap<Color32>>.Gate
        {
            public override Pixmap<Color32> Create(object? args = null)
            {
                int s = SizeOf(args);
                return new Pixmap<Color32>(s, s);
            }

            public override Pixmap<Color32>? Show(Pixmap<Color32> obj, object? args = null, bool force = false)
            {
                // A raster is a plain managed object, so there is no liveness to test, and a
                // replaced one is left to the garbage collector. Its old pixels remain;
                // InitTextures overwrites them.
                if (obj.Width == SizeOf(args)) return obj;
                return force ? Create(args) : null;
            }
        }

        public class Gate_TileObject : Pool<Transform>.Gate
        {
            /// <summary>
            /// Ignores the size, since Init rebuilds the quad. Each object gets its own mesh and
            /// material, and Init relies on both components being present.
            /// </summary>
            public override Transform Create(object? args = null)
            {
                var obj = new SceneObject("");
                obj.AddComponent<MeshFilter>().SharedMesh = RuntimeAssets.MarkGC(new Mesh());
                obj.AddComponent<MeshRenderer>().SharedMaterial =
                    RuntimeAssets.MarkGC(new Material(Shader.Find("Unlit/TintedTextureShader")));
                return obj.Transform;
            }

            public override Transform? Show(Transform obj, object? args = null, bool force = false)
            {
                if (!IsIntact(obj))
                {
                    if (!force) return null;
                    // Only one of the three parts may be gone; this frees the survivors before a
                    // complete replacement is made.
                    Destroy(obj);
                    obj = Create(args);
                }
                // Undoes what Hide did to the active state and the hide flags.
                obj.SceneObject.SetActive(true);
                obj.SceneObject.HideFlags = HideFlags.None;
                return obj;
            }

            // The object, its mesh and its material all outlived the asset sweeps.
            private static bool IsIntact(Transform obj) =>
                obj.IsAlive() && obj.SceneObject.GetComponent<MeshFilter>()?.SharedMesh.IsAlive() == true
                && obj.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial.IsAlive() == true;

            public override void Destroy(Transform obj)
            {
                if (!obj.IsAlive()) return;
                var so = obj.SceneObject;
                // Mesh and material are assets that do not go with the object, so they are fetched
                // and destroyed while its components can still be reached.
                var mesh = so.GetComponent<MeshFilter>()?.SharedMesh;
                if (mesh.IsAlive()) EngineObject.Destroy(mesh!);
                var material = so.GetComponent<MeshRenderer>()?.SharedMaterial;
                if (material.IsAlive()) EngineObject.Destroy(material!);
                EngineObject.Destroy(so);
            }

            public override void Hide(Transform obj)
            {
                if (!obj.IsAlive()) return;
                // Detached so that destroying the canvas's parent does not take the waiting object
                // along, and because DontDestroyOnLoad below works on root objects.
                obj.SetParent(null, false);
                var so = obj.SceneObject;
                so.SetActive(false);
                so.HideFlags = HideFlags.HideInHierarchy | HideFlags.HideInInspector;
                // A line renderer added while the tile was in use would otherwise show up on the
                // next tile that takes this object.
                var line = so.GetComponent<LineRenderer>();
                if (line.IsAlive()) EngineObject.Destroy(line!);
                EngineObject.DontDestroyOnLoad(so);
            }
        }
    }
}
