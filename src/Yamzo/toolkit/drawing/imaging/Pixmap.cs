// The generic raster of the image kit: one flat row-major array of pixels (pixel (x, y) at
// x + y × width, row 0 first) with a width and a height. It supports creation and adoption of
// arrays (shared, never copied except by Copy), pixel access by flat index or bounded
// coordinates, fills, nearest-neighbour resizing, blits, extraction and cropping, the walks and
// scans of the callbacks in PixelCallbacks, and reading a texture's pixels. The array may be
// longer than width × height; walks use only Count pixels. Faults surface as the runtime's own
// errors at the access that fails (index out of range, null, argument, overflow), so a failed
// walk keeps the pixels it already wrote. The walks allocate nothing.
using System;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.ImageProcessing;

public class Pixmap<T>
{
    protected T[] pixels = null!;
    protected int width;
    protected int height;

    public Pixmap() { }

    public Pixmap(Pixmap<T> pixmap)
    {
        pixels = pixmap.pixels;
        width = pixmap.width;
        height = pixmap.height;
    }

    public Pixmap(int width, int height) => Initialize(width, height);

    public Pixmap(int width, int height, T value)
    {
        Initialize(width, height);
        Fill(value);
    }

    public Pixmap(T[] pixels, int width, int height) => Initialize(pixels, width, height);

    public Pixmap(Int2D size) : this(size.X, size.Y) { }

    public Pixmap(Int2D size, T value) : this(size.X, size.Y, value) { }

    public Pixmap(T[] pixels, Int2D size) : this(pixels, size.X, size.Y) { }

    /// <summary>New zero-filled pixels; a negative pixel count raises an overflow error.</summary>
    public void Initialize(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new T[width * height];
    }

    /// <summary>Adopts the array as it is: no copy and no length test.</summary>
    public void Initialize(T[] pixels, int width, int height)
    {
        this.pixels = pixels;
        this.width = width;
        this.height = height;
    }

    public void Initialize(Int2D size) => Initialize(size.X, size.Y);

    public void Initialize(T[] pixels, Int2D size) => Initialize(pixels, size.X, size.Y);

    public Int2D Size => new(width, height);
    public IntRect Rect => new(0, 0, width, height);
    public int Count => width * height;
    public T[] Pixels => pixels;
    public int Width => width;
    public int Height => height;

    /// <summary>The pixel at flat index x + y × width; only that index is tested, against the array's length.</summary>
    public T this[int x, int y]
    {
        get => pixels[x + y * width];
        set => pixels[x + y * width] = value;
    }

    public T Get(int x, int y, T outside = default!) =>
        x >= 0 && x < width && y >= 0 && y < height ? pixels[x + y * width] : outside;

    public void Set(int x, int y, T value)
    {
        if (x >= 0 && x < width && y >= 0 && y < height) pixels[x + y * width] = value;
    }

    public int ToIndex(int x, int y) => x + y * width;

    public int ToIndex(Int2D point) => point.X + point.Y * width;

    public Int2D ToPoint(int index)
    {
        ToPoint(index, out int x, out int y);
        return new Int2D(x, y);
    }

    /// <summary>Column and row of a flat index (truncating division; width 0 gives (index, 0)).</summary>
    public void ToPoint(int index, out int x, out int y)
    {
        if (width == 0)
        {
            x = index;
            y = 0;
            return;
        }
        x = index % width;
        y = index / width;
    }

    public void Deconstruct(out T[] pixels, out Int2D size)
    {
        pixels = this.pixels;
        size = Size;
    }

    /// <summary>The one deep copy: a new raster holding the first Count pixels.</summary>
    public Pixmap<T> Copy()
    {
        ArgumentNullException.ThrowIfNull(pixels, nameof(pixels));
        var result = new Pixmap<T>(width, height);
        Array.Copy(pixels, result.pixels, Count);
        return result;
    }

    public void Fill(T value)
    {
        int count = Count;
        for (int i = 0; i < count; i++) pixels[i] = value;
    }

    public void Fill(T value, IntRect region)
    {
        ClampedRange(region.Min.X, region.Max.X, width, out int xFrom, out int xTo);
        ClampedRange(region.Min.Y, region.Max.Y, height, out int yFrom, out int yTo);
        if (yFrom == yTo) return;
        int xStep = xFrom < xTo ? 1 : -1, yStep = yFrom < yTo ? 1 : -1;
        for (int y = yFrom; y != yTo; y += yStep)
            for (int x = xFrom; x != xTo; x += xStep)
                pixels[y * width + x] = value;
    }

    // The clamped walk keeps its start inside the raster even for a region wholly outside it.
    private static void ClampedRange(int min, int max, int size, out int from, out int to)
    {
        from = min < 0 ? 0 : Math.Min(min, size - 1);
        to = max < -1 ? -1 : Math.Min(max, size);
    }

    /// <summary>Fits the requested size to the raster's proportions when asked; true when it is the raster's own size.</summary>
    internal bool IsAspectSizeSame(ref int newWidth, ref int newHeight, bool keepAspect = false)
    {
        if (keepAspect)
        {
            float sx = newWidth / (float)width, sy = newHeight / (float)height;
            float s = sx < sy ? sx : sy;
            newWidth = TruncateToInt(s * width);
            newHeight = TruncateToInt(s * height);
        }
        return newWidth == width && newHeight == height;
    }

    // Positive infinity and NaN give the most negative integer, as a raw truncation does.
    private static int TruncateToInt(float value) =>
        value >= -2147483648f && value < 2147483648f ? (int)value : int.MinValue;

    /// <summary>Nearest neighbour: each target cell takes the source cell holding its corner of smallest x and y.</summary>
    public Pixmap<T> Resized(int newWidth, int newHeight, bool keepAspect = false)
    {
        if (IsAspectSizeSame(ref newWidth, ref newHeight, keepAspect)) return Copy();
        var result = new Pixmap<T>(newWidth, newHeight);
        if (newHeight <= 0) return result;
        var target = result.pixels;
        for (int y = 0; y < newHeight; y++)
        {
            int sourceRow = height * y / newHeight * width;
            for (int x = 0; x < newWidth; x++)
                target[y * newWidth + x] = pixels[sourceRow + width * x / newWidth];
        }
        return result;
    }

    public void Resize(int newWidth, int newHeight, bool keepAspect = false)
    {
        if (IsAspectSizeSame(ref newWidth, ref newHeight, keepAspect)) return;
        var result = Resized(newWidth, newHeight, false);
        Initialize(result.pixels, result.width, result.height);
    }

    public void Blit(Pixmap<T> source, Int2D position) => Blit(source, position.X, position.Y);

    /// <summary>Copies the source with its pixel (0, 0) at (x, y), one block a row; only the overlap is copied.</summary>
    public void Blit(Pixmap<T> source, int x, int y)
    {
        var r = Rect.Intersection(new IntRect(x, y, source.width, source.height));
        if (r.Max.X <= r.Min.X || r.Max.Y <= r.Min.Y) return;
        int length = r.Max.X - r.Min.X;
        for (int yy = r.Min.Y; yy < r.Max.Y; yy++)
            Array.Copy(source.pixels, r.Min.X - x + (yy - y) * source.width, pixels, r.Min.X + yy * width, length);
    }

    public Pixmap<T> Extract(IntRect rect) => Extract(rect, default!);

    public Pixmap<T> Extract(IntRect rect, T background)
    {
        var result = new Pixmap<T>(rect.AbsSize, background);
        var min = rect.AbsMin;
        result.Blit(this, -min.X, -min.Y);
        return result;
    }

    /// <summary>The smallest rectangle (Max exclusive) holding every pixel that satisfies the predicate; Min = Max = (0, 0) when none does.</summary>
    public IntRect CropRect(Func<T, bool> predicate)
    {
        int top = FindY(predicate, 0, 0, width, height, 1, 1);
        if (top < 0) return new IntRect(0, 0, 0, 0);
        int left = FindX(predicate, 0, top, width, height, 1, 1);
        int bottom = FindY(predicate, left, height - 1, width, top - 1, 1, -1);
        int right = FindX(predicate, width - 1, top, left - 1, bottom + 1, -1, 1);
        return new IntRect(left, top, right - left + 1, bottom - top + 1);
    }

    public Pixmap<T> Cropped(Func<T, bool> predicate) => Extract(CropRect(predicate));

    public void Crop(Func<T, bool> predicate)
    {
        var rect = CropRect(predicate);
        if (rect == Rect) return;
        var result = Extract(rect);
        Initialize(result.pixels, result.width, result.height);
    }

    private int FindY(Func<T, bool> predicate, int xMin, int yMin, int xMax, int yMax, int xStep, int yStep)
    {
        for (int y = yMin; y != yMax; y += yStep)
            for (int x = xMin; x != xMax; x += xStep)
                if (predicate(pixels[x + y * width])) return y;
        return -1;
    }

    private int FindX(Func<T, bool> predicate, int xMin, int yMin, int xMax, int yMax, int xStep, int yStep)
    {
        for (int x = xMin; x != xMax; x += xStep)
            for (int y = yMin; y != yMax; y += yStep)
                if (predicate(pixels[x + y * width])) return x;
        return -1;
    }

    // ---- Whole-array walks, in index order.

    public void Scan(Action<T> scanner)
    {
        int count = Count;
        for (int i = 0; i < count; i++) scanner(pixels[i]);
    }

    public void Apply(Func<T, T> filter)
    {
        int count = Count;
        for (int i = 0; i < count; i++) pixels[i] = filter(pixels[i]);
    }

    public Pixmap<T2> Convert<T2>(Func<T, T2> converter)
    {
        var result = new Pixmap<T2>(width, height);
        var target = result.Pixels;
        int count = Count;
        for (int i = 0; i < count; i++) target[i] = converter(pixels[i]);
        return result;
    }

    // ---- Region walks of the scans: nothing clamped, points outside come with index −1.

    public void Scan(PixelCallback<T> callback) => Scan(callback, Rect, default!);

    public void Scan(PixelCallback<T> callback, IntRect region, T outside)
    {
        int yStep = Step(region.Min.Y, region.Max.Y), xStep = Step(region.Min.X, region.Max.X);
        for (int y = region.Min.Y; y != region.Max.Y; y += yStep)
            for (int x = region.Min.X; x != region.Max.X; x += xStep)
            {
                if (IsInside(x, y))
                {
                    int i = y * width + x;
                    callback(i, x, y, pixels[i]);
                }
                else
                {
                    callback(-1, x, y, outside);
                }
            }
    }

    private static int Step(int from, int to) => from < to ? 1 : -1;

    private bool IsInside(int x, int y) => x >= 0 && x < width && y >= 0 && y < height;

    public bool Scan(PixelPredicate<T> callback, bool stopValue) =>
        Scan(callback, Rect, default!, stopValue, out _, out _);

    public bool Scan(PixelPredicate<T> callback, IntRect region, T outside, bool stopValue) =>
        Scan(callback, region, outside, stopValue, out _, out _);

    public bool Scan(PixelPredicate<T> callback, bool stopValue, out Int2D position, out T value) =>
        Scan(callback, Rect, default!, stopValue, out position, out value);

    /// <summary>Row by row; stops at the first callback result equal to stopValue and returns it, else returns its negation.</summary>
    public bool Scan(PixelPredicate<T> callback, IntRect region, T outside, bool stopValue, out Int2D position, out T value) =>
        StopWalk(callback, region, outside, stopValue, false, out position, out value);

    public bool ScanYX(PixelPredicate<T> callback, bool stopValue) =>
        ScanYX(callback, Rect, default!, stopValue, out _, out _);

    public bool ScanYX(PixelPredicate<T> callback, IntRect region, T outside, bool stopValue) =>
        ScanYX(callback, region, outside, stopValue, out _, out _);

    public bool ScanYX(PixelPredicate<T> callback, bool stopValue, out Int2D position, out T value) =>
        ScanYX(callback, Rect, default!, stopValue, out position, out value);

    /// <summary>As the stop-value Scan, column by column.</summary>
    public bool ScanYX(PixelPredicate<T> callback, IntRect region, T outside, bool stopValue, out Int2D position, out T value) =>
        StopWalk(callback, region, outside, stopValue, true, out position, out value);

    private bool StopWalk(PixelPredicate<T> callback, IntRect region, T outside, bool stopValue, bool columnsOuter, out Int2D position, out T value)
    {
        // The outer axis is y for a row walk and x for a column walk.
        int outerFrom = columnsOuter ? region.Min.X : region.Min.Y, outerTo = columnsOuter ? region.Max.X : region.Max.Y;
        int innerFrom = columnsOuter ? region.Min.Y : region.Min.X, innerTo = columnsOuter ? region.Max.Y : region.Max.X;
        int outerStep = Step(outerFrom, outerTo), innerStep = Step(innerFrom, innerTo);
        for (int o = outerFrom; o != outerTo; o += outerStep)
            for (int n = innerFrom; n != innerTo; n += innerStep)
            {
                int x = columnsOuter ? o : n, y = columnsOuter ? n : o;
                bool inside = IsInside(x, y);
                int i = inside ? y * width + x : -1;
                value = inside ? pixels[i] : outside;
                if (callback(i, x, y, value) == stopValue)
                {
                    position = new Int2D(x, y);
                    return stopValue;
                }
            }
        position = new Int2D(-1, -1);
        value = default!;
        return !stopValue;
    }

    /// <summary>Every border pixel once: the top and bottom rows left to right, then the side columns without their corners.</summary>
    public bool ScanPerimeter(PixelPredicate<T> callback, bool stopValue)
    {
        if (width <= 0 || height <= 0) return !stopValue;
        if (width == 1 || height == 1) return Scan(callback, stopValue);
        if (Scan(callback, new IntRect(0, 0, width, 1), default!, stopValue) == stopValue) return stopValue;
        if (Scan(callback, new IntRect(0, height - 1, width, 1), default!, stopValue) == stopValue) return stopValue;
        if (Scan(callback, new IntRect(0, 1, 1, height - 2), default!, stopValue) == stopValue) return stopValue;
        return Scan(callback, new IntRect(width - 1, 1, 1, height - 2), default!, stopValue);
    }

    // ---- Clamped region walks that write.

    public void Apply(PixelFunction<T, T> callback) => Apply(callback, Rect);

    public void Apply(PixelFunction<T, T> callback, IntRect region)
    {
        ClampedRange(region.Min.X, region.Max.X, width, out int xFrom, out int xTo);
        ClampedRange(region.Min.Y, region.Max.Y, height, out int yFrom, out int yTo);
        if (yFrom == yTo) return;
        int xStep = Step(xFrom, xTo), yStep = Step(yFrom, yTo);
        for (int y = yFrom; y != yTo; y += yStep)
            for (int x = xFrom; x != xTo; x += xStep)
            {
                int i = y * width + x;
                pixels[i] = callback(i, x, y, pixels[i]);
            }
    }

    public void Apply<T2>(PixelFunction<T2, T> callback, T2 outside, Pixmap<T2> source, Int2D offset = default) =>
        Apply(callback, Rect, outside, source, offset);

    /// <summary>Writes callback(index, x, y, source pixel (x − offset.X, y − offset.Y) or outside) over the clamped region.</summary>
    public void Apply<T2>(PixelFunction<T2, T> callback, IntRect region, T2 outside, Pixmap<T2> source, Int2D offset = default)
    {
        ClampedRange(region.Min.X, region.Max.X, width, out int xFrom, out int xTo);
        ClampedRange(region.Min.Y, region.Max.Y, height, out int yFrom, out int yTo);
        if (yFrom == yTo) return;
        int xStep = Step(xFrom, xTo), yStep = Step(yFrom, yTo);
        var sourcePixels = source.Pixels;
        int sw = source.Width, sh = source.Height;
        for (int y = yFrom; y != yTo; y += yStep)
            for (int x = xFrom; x != xTo; x += xStep)
            {
                int sx = x - offset.X, sy = y - offset.Y;
                var value = sx >= 0 && sx < sw && sy >= 0 && sy < sh ? sourcePixels[sx + sy * sw] : outside;
                int i = y * width + x;
                pixels[i] = callback(i, x, y, value);
            }
    }

    public Pixmap<T2> Convert<T2>(PixelFunction<T, T2> callback) => Convert(callback, Rect);

    /// <summary>A raster of the region's absolute size whose pixel (x, y) comes from this raster's pixel region.Min + (x, y).</summary>
    public Pixmap<T2> Convert<T2>(PixelFunction<T, T2> callback, IntRect region, T outside = default!)
    {
        var result = new Pixmap<T2>(region.AbsSize);
        result.Apply(callback, result.Rect, outside, this, new Int2D(-region.Min.X, -region.Min.Y));
        return result;
    }

    /// <summary>A 2D texture's pixels, row 0 the texture's bottom row; only Color and Color32 rasters convert.</summary>
    public static explicit operator Pixmap<T>(Texture texture)
    {
        var texture2D = (Texture2D)texture;
        int w = texture2D.Width, h = texture2D.Height;
        if (typeof(T) == typeof(Color)) return new Pixmap<T>((T[])(object)texture2D.GetPixels(), w, h);
        if (typeof(T) == typeof(Color32)) return new Pixmap<T>((T[])(object)texture2D.GetPixels32(), w, h);
        throw new ArgumentException("Texture->" + typeof(T).Name + " conversion was not defined");
    }
}
