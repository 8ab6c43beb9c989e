// Jump tables that let successive stamps of one stroke skip brush pixels whose stamp would
// change nothing. One table per brush movement (dx, dy) within the window radii; each holds one
// code per brush pixel: 0 paint, 1 skip to the right neighbour, 0xFFFFFFFF nothing left to paint,
// otherwise a jump (row delta in bits 31..16, signed column delta in bits 15..0) to the next pixel
// that must be painted. A pixel is skipped when it is transparent or, for a movement other than
// (0, 0), when the brush pixel that landed on the same target pixel at the previous stamp was
// opaque and of the same colour. Storage is reused while it is large enough.
using System;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing;

public class SkipmapCache
{
    public const uint STOP = 0xFFFFFFFF;

    private int datasize;
    public uint[][]? skipmaps;
    private int radiusX;
    private int radiusY;
    private int windowW;
    private int windowH;
    private int windowArea;

    public SkipmapCache(Pixmap<Color32>? pixmap = null, int rX = -1, int rY = -1) => Update(pixmap, rX, rY);

    public void Update(Pixmap<Color32>? pixmap, int rX = -1, int rY = -1)
    {
        if (pixmap == null) return;
        int w = pixmap.Width, h = pixmap.Height, n = w * h;
        if (n != datasize || skipmaps == null || (rX >= 0 && rX != radiusX) || (rY >= 0 && rY != radiusY))
        {
            if (rX >= 0) radiusX = rX;
            if (rY >= 0) radiusY = rY;
            windowW = 2 * radiusX + 1;
            windowH = 2 * radiusY + 1;
            windowArea = windowW * windowH;
            datasize = n;
            if (skipmaps == null || skipmaps.Length < windowArea)
            {
                var grown = new uint[windowArea][];
                if (skipmaps != null) Array.Copy(skipmaps, grown, skipmaps.Length);
                skipmaps = grown;
            }
            for (int k = 0; k < windowArea; k++)
                if (skipmaps[k] == null || skipmaps[k].Length < n) skipmaps[k] = new uint[n];
        }
        Compute(pixmap.Pixels, w, h);
    }

    // One backward pass: last[k] holds the packed position of the nearest painted pixel after the current one.
    private void Compute(Color32[] pixels, int w, int h)
    {
        Span<int> last = windowArea <= 64 ? stackalloc int[windowArea] : new int[windowArea];
        last.Fill(-1);
        var maps = skipmaps!;
        for (int n = w * h - 1; n >= 0; n--)
        {
            int x = n % w, y = n / w;
            var c = pixels[n];
            for (int i = -radiusY; i <= radiusY; i++)
            {
                for (int j = -radiusX; j <= radiusX; j++)
                {
                    int k = windowW * (i + radiusY) + (j + radiusX);
                    int qx = x + j, qy = y + i;
                    var q = qx >= 0 && qx < w && qy >= 0 && qy < h ? pixels[qx + qy * w] : default;
                    bool skipped = c.A == 0 || ((i != 0 || j != 0) && q.A == 255 && q.R == c.R && q.G == c.G && q.B == c.B);
                    uint code;
                    if (skipped)
                    {
                        int l = last[k];
                        if (l == -1)
                        {
                            code = STOP;
                        }
                        else
                        {
                            int lx = l & 0xFFFF, ly = l >> 16;
                            code = unchecked((uint)((lx - x) & 0xFFFF) + (uint)(ly - y) * 65536u);
                        }
                    }
                    else
                    {
                        last[k] = x + y * 65536;
                        code = 0;
                    }
                    maps[k][n] = code;
                }
            }
        }
    }

    public int ID(int dx, int dy)
    {
        if (Math.Abs(dx) > radiusX || Math.Abs(dy) > radiusY) dx = dy = 0;
        return dx + radiusX + windowW * (radiusY + dy);
    }

    public uint[]? this[int dx, int dy] => skipmaps?[ID(dx, dy)];
}
