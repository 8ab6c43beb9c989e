// Rectangle arithmetic for laying out debug windows: splits across the width or height (from
// the start, or with wEnd/hEnd measured from the end), strips cut off one side, and growing or
// shrinking by margins. GUI rectangles grow downwards: "top" is the smaller y.
using Engine;

namespace Tiko.ToolKit.Utilities.Gui.Utilities;

public static class SplitRect
{
    private static float Cut(float size, float part, bool fromEnd) => fromEnd ? size - part : part;

    public static void W(Rect src, out Rect r0, out Rect r1, float w, bool wEnd = false)
    {
        float w1 = Cut(src.Width, w, wEnd);
        r0 = new Rect(src.X, src.Y, w1, src.Height);
        r1 = new Rect(src.X + w1, src.Y, src.Width - w1, src.Height);
    }

    public static void H(Rect src, out Rect r0, out Rect r1, float h, bool hEnd = false)
    {
        float h1 = Cut(src.Height, h, hEnd);
        r0 = new Rect(src.X, src.Y, src.Width, h1);
        r1 = new Rect(src.X, src.Y + h1, src.Width, src.Height - h1);
    }

    public static void WH(Rect src, out Rect r00, out Rect r10, out Rect r01, out Rect r11, float w, float h, bool wEnd = false, bool hEnd = false)
    {
        H(src, out var top, out var bottom, h, hEnd);
        W(top, out r00, out r10, w, wEnd);
        W(bottom, out r01, out r11, w, wEnd);
    }

    /// <summary>Cuts the left strip of width w' off <paramref name="src"/> and returns it.</summary>
    public static Rect W0(ref Rect src, float w, bool wEnd = false)
    {
        W(src, out var strip, out var rest, w, wEnd);
        src = rest;
        return strip;
    }

    /// <summary>Cuts the right strip of width w' off <paramref name="src"/> and returns it.</summary>
    public static Rect W1(ref Rect src, float w, bool wEnd = false)
    {
        W(src, out var rest, out var strip, src.Width - Cut(src.Width, w, wEnd));
        src = rest;
        return strip;
    }

    /// <summary>Cuts the top strip of height h' off <paramref name="src"/> and returns it.</summary>
    public static Rect H0(ref Rect src, float h, bool hEnd = false)
    {
        H(src, out var strip, out var rest, h, hEnd);
        src = rest;
        return strip;
    }

    /// <summary>Cuts the bottom strip of height h' off <paramref name="src"/> and returns it.</summary>
    public static Rect H1(ref Rect src, float h, bool hEnd = false)
    {
        H(src, out var rest, out var strip, src.Height - Cut(src.Height, h, hEnd));
        src = rest;
        return strip;
    }

    public static Rect Grow(Rect src, float v) => Grow(src, v, v, v, v);

    public static Rect Grow(Rect src, float x, float y) => Grow(src, x, y, x, y);

    /// <summary>Enlarged by x0 on the left, y0 on top, x1 on the right and y1 at the bottom.</summary>
    public static Rect Grow(Rect src, float x0, float y0, float x1, float y1) =>
        new(src.X - x0, src.Y - y0, src.Width + x0 + x1, src.Height + y0 + y1);

    public static Rect Shrink(Rect src, float v) => Grow(src, -v);

    public static Rect Shrink(Rect src, float x, float y) => Grow(src, -x, -y);

    public static Rect Shrink(Rect src, float x0, float y0, float x1, float y1) => Grow(src, -x0, -y0, -x1, -y1);
}
