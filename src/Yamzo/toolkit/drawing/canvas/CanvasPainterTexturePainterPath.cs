// The GPU painter's path of a tile: a tile without a raster takes a texture painter (a camera
// object under the tile) from a fifth pool shared by every canvas, with the settings of the others.
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyDrawing;

public abstract partial class CanvasPainter
{
    public partial class TextureTile
    {
        public static readonly Pool<TexturePainter> Pool_TexturePainter = NewPool(new Gate_TexturePainter(), "TexturePainter");

        public TexturePainter? tex_painter;

        private void InitTexturePainter()
        {
            // Taken with the size argument so that a painter the scene change destroyed is replaced, not reused.
            tex_painter = Pool_TexturePainter.Take(GateArg_Size);
            tex_painter.Init(this);
        }

        private void DisposeTexturePainter()
        {
            if (tex_painter != null) tex_painter.tile = null;
            tex_painter = Pool_TexturePainter.Release(tex_painter);
        }

        /// <summary>Copies the scratch area the tile's camera has just drawn into the front 2D texture.</summary>
        public void GrabFront() => tex_painter?.Grab();

        public class Gate_TexturePainter : Pool<TexturePainter>.Gate
        {
            public override TexturePainter Create(object? args = null) => TexturePainter.Create();

            public override TexturePainter? Show(TexturePainter obj, object? args = null, bool force = false)
            {
                if (!obj.IsAlive())
                {
                    if (!force) return null;
                    obj = Create(args);
                }
                obj.SceneObject.HideFlags = HideFlags.None;
                return obj;
            }

            public override void Destroy(TexturePainter obj)
            {
                if (obj.IsAlive()) obj.Dispose();
            }

            public override void Hide(TexturePainter obj)
            {
                if (!obj.IsAlive()) return;
                var so = obj.SceneObject;
                so.Transform.SetParent(null, false);
                so.SetActive(false);
                so.HideFlags = HideFlags.HideInHierarchy | HideFlags.HideInInspector;
                EngineObject.DontDestroyOnLoad(so);
            }
        }
    }
}
