// The GPU painter's path of a tile: tiles without a raster draw through a texture painter.
namespace Tiko.ToolKit.LegacyDrawing;

public abstract partial class CanvasPainter
{
    public partial class TextureTile
    {
        private void InitTexturePainter() { }

        private void DisposeTexturePainter() { }
    }
}
