// Drawing on demand: a window's frame is drawn again only when what it draws changed. Between
// BeginIteration and EndIteration (one pass of the frame loop) the device keeps the frame's clears
// and draws as a list instead of sending them; at the end it compares the list, byte for byte, with
// the one behind the picture on screen. The same list means the same picture, so nothing is sent
// and the window keeps presenting what it shows. A texture, shader or target made, changed or
// destroyed, a draw into an offscreen target, pixels read back or a draw made past the device (the
// debug GUI) send the frame at once and draw it whole; the next frame is then drawn as well, since
// a changed texture behind an unchanged list would not show in the comparison.
// With PartialRedraw (a device that clips, a window that can present rectangles and keeps its
// back buffer), a list that differs from the shown one only in some draws is sent once for each
// box around those draws where they were and where they are, clipped to it: an icon hopping on a
// still map costs the pixels of its box, and two icons at either end of the screen cost their two
// boxes, not the strip between them.
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

public sealed class OnDemandDevice : IGraphicsDevice
{
    private enum Op { Begin = 1, End, Clear, Draw, Screen }

    private readonly IGraphicsDevice inner;
    private readonly Action openWindowFrame;
    private int[] current = new int[4096], shown = new int[4096];
    private int currentLength, shownLength;
    // Where each op of the lists starts, so that two lists can be compared op by op.
    private int[] currentOps = new int[256], shownOps = new int[256];
    private int currentOpCount, shownOpCount;
    private List<ShaderValue> currentValues = new(), shownValues = new();
    private bool shownValid;
    private (int, int) shownSize;
    private bool inIteration, direct, windowFrameOpen, inFrame;
    private int lastBatch = int.MinValue, run;

    /// <summary>Wraps <paramref name="inner"/>; <paramref name="openWindowFrame"/> opens the window's frame (the
    /// swap chain's drawing) before the first draw that really reaches it in a pass.</summary>
    public OnDemandDevice(IGraphicsDevice inner, Action openWindowFrame)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.openWindowFrame = openWindowFrame ?? throw new ArgumentNullException(nameof(openWindowFrame));
    }

    /// <summary>Off: every pass draws (for measuring the cost of drawing).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Passes whose frame was drawn and presented.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Passes whose frame equalled the picture on screen, so nothing was drawn.</summary>
    public long FramesReused { get; private set; }

    /// <summary>Drawn passes that drew only the changed parts of the screen (<see cref="LastRegions"/>).</summary>
    public long FramesPartial { get; private set; }

    /// <summary>Screen pixels the drawn passes drew: their changed boxes, or the whole screen for a whole frame.</summary>
    public long PixelsDrawn { get; private set; }

    /// <summary>About how many fragments the triangles of the drawn passes covered (each triangle's area, times the
    /// share of its bounds inside its target or the box it was drawn in), offscreen targets too: over
    /// <see cref="PixelsDrawn"/>, the overdraw.</summary>
    public double FragmentsSent { get; private set; }

    /// <summary>Draw a changed frame only inside the boxes of its changed draws. Only for a device that clips
    /// (<see cref="IClippedDrawing"/>) behind a window that presents a rectangle of a back buffer it keeps.</summary>
    public bool PartialRedraw { get; set; }

    /// <summary>The parts of the screen the last drawn pass drew (pixels from the lower left, apart from each
    /// other), or none when it drew all of it: what the window must present.</summary>
    public IReadOnlyList<RectInt> LastRegions => regions;

    /// <summary>A changed frame is drawn whole when its changed boxes cover more than this share of the screen.</summary>
    public const float WholeFrameShare = 0.5f;

    /// <summary>At most this many boxes a frame: each sends the list again, so beyond it the nearest are joined.</summary>
    public const int MaxRegions = 6;

    // Two boxes are drawn as one when the box around both is at most this many pixels more than the two: a pass
    // of its own costs the list's draws again.
    private const int JoinSlack = 48 * 48;

    private readonly List<RectInt> regions = new();

    // Edges of a changed box grow by this much: filtering and smoothing reach a pixel past the vertices.
    private const int RegionMargin = 2;

    /// <summary>The next pass draws even when its list is unchanged (a picture that must be fresh).</summary>
    public void Invalidate() => shownValid = false;

    public void BeginIteration()
    {
        if (inIteration) throw new InvalidOperationException("BeginIteration was called twice without EndIteration.");
        inIteration = true;
        direct = !Enabled;
        windowFrameOpen = false;
        currentLength = 0;
        currentOpCount = 0;
        currentValues.Clear();
        lastBatch = int.MinValue;
        run = 0;
        if (direct) OpenWindowFrame();
    }

    /// <summary>Ends the pass: true when its frame was drawn and the window must present it, false when the
    /// picture on screen is still this frame.</summary>
    public bool EndIteration()
    {
        if (!inIteration) throw new InvalidOperationException("EndIteration without BeginIteration.");
        if (inFrame) throw new InvalidOperationException("EndIteration inside a frame: EndFrame first.");
        inIteration = false;
        if (direct)
        {
            // Drawn as it came, after something the list does not show: not a picture to compare with.
            shownValid = false;
            regions.Clear();
            FramesDrawn++;
            PixelsDrawn += (long)inner.ScreenWidth * inner.ScreenHeight;
            return true;
        }
        var size = (inner.ScreenWidth, inner.ScreenHeight);
        regions.Clear();
        if (shownValid && shownSize == size)
        {
            if (SameAsShown())
            {
                FramesReused++;
                return false;
            }
            if (PartialRedraw && inner is IClippedDrawing && !ChangedRegions(size.ScreenWidth, size.ScreenHeight)) regions.Clear();
        }
        Send(regions);
        if (regions.Count == 0) PixelsDrawn += (long)size.ScreenWidth * size.ScreenHeight;
        else
        {
            foreach (var box in regions) PixelsDrawn += (long)box.Width * box.Height;
            FramesPartial++;
        }
        (current, shown) = (shown, current);
        (currentOps, shownOps) = (shownOps, currentOps);
        (currentValues, shownValues) = (shownValues, currentValues);
        shownLength = currentLength;
        shownOpCount = currentOpCount;
        shownSize = size;
        shownValid = true;
        FramesDrawn++;
        return true;
    }

    /// <summary>Something is about to draw into the window past this device: what the pass holds is drawn now,
    /// and the pass draws whole.</summary>
    public void DrawingPastDevice() => GoDirect();

    /// <summary>Fills <see cref="regions"/> with boxes apart from each other that hold every draw differing from its
    /// counterpart in the shown list, as it was and as it is; false when the lists differ in shape (a draw added or
    /// gone, a clear changed) or the boxes cover most of the screen.</summary>
    private bool ChangedRegions(int width, int height)
    {
        if (currentOpCount != shownOpCount) return false;
        for (int i = 0; i < currentOpCount; i++)
        {
            int a = currentOps[i], b = shownOps[i];
            var op = (Op)current[a];
            if (op != (Op)shown[b]) return false;
            if (op == Op.Clear)
            {
                if (!current.AsSpan(a, 10).SequenceEqual(shown.AsSpan(b, 10))) return false;
                continue;
            }
            if (op != Op.Draw) continue;
            int data = current[a + 9] + current[a + 10];
            // Everything but where its shader values start in the value list, which shifts with earlier draws.
            bool same = current.AsSpan(a + 1, 6).SequenceEqual(shown.AsSpan(b + 1, 6))
                && current.AsSpan(a + 8, 3).SequenceEqual(shown.AsSpan(b + 8, 3))
                && current.AsSpan(a + 11, data).SequenceEqual(shown.AsSpan(b + 11, data))
                && ValuesEqual(currentValues, current[a + 7], shownValues, shown[b + 7], current[a + 8]);
            if (same) continue;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            Grow(current, a, ref x0, ref y0, ref x1, ref y1);
            Grow(shown, b, ref x0, ref y0, ref x1, ref y1);
            int left = Math.Clamp((int)MathF.Floor(x0) - RegionMargin, 0, width), right = Math.Clamp((int)MathF.Ceiling(x1) + RegionMargin, 0, width);
            int bottom = Math.Clamp((int)MathF.Floor(y0) - RegionMargin, 0, height), top = Math.Clamp((int)MathF.Ceiling(y1) + RegionMargin, 0, height);
            // Off the screen, a change shows nowhere.
            if (right > left && top > bottom) AddRegion(new RectInt(left, bottom, right - left, top - bottom));
        }
        if (regions.Count == 0) return false;
        long area = 0;
        foreach (var box in regions) area += (long)box.Width * box.Height;
        return area <= WholeFrameShare * width * height;
    }

    // Adds a changed box, joining it with those it overlaps or lies close to, so that the boxes stay apart (no pixel is
    // drawn twice) and few; beyond MaxRegions the two whose joining adds the fewest pixels become one.
    private void AddRegion(RectInt box)
    {
        while (true)
        {
            int join = -1;
            for (int i = 0; i < regions.Count && join < 0; i++)
                if (box.Overlaps(regions[i]) || JoinedExtra(box, regions[i]) <= JoinSlack) join = i;
            if (join < 0) break;
            box = Joined(box, regions[join]);
            regions.RemoveAt(join);
        }
        regions.Add(box);
        if (regions.Count <= MaxRegions) return;
        int bestA = 0, bestB = 1;
        long best = long.MaxValue;
        for (int i = 0; i < regions.Count; i++)
            for (int j = i + 1; j < regions.Count; j++)
            {
                long extra = JoinedExtra(regions[i], regions[j]);
                if (extra < best) (best, bestA, bestB) = (extra, i, j);
            }
        var both = Joined(regions[bestA], regions[bestB]);
        regions.RemoveAt(bestB);
        regions.RemoveAt(bestA);
        AddRegion(both);
    }

    private static RectInt Joined(RectInt a, RectInt b)
    {
        int x0 = Math.Min(a.XMin, b.XMin), y0 = Math.Min(a.YMin, b.YMin);
        return new RectInt(x0, y0, Math.Max(a.XMax, b.XMax) - x0, Math.Max(a.YMax, b.YMax) - y0);
    }

    // The pixels the box around both holds beyond the two (less than none where they overlap).
    private static long JoinedExtra(RectInt a, RectInt b)
    {
        var j = Joined(a, b);
        return (long)j.Width * j.Height - (long)a.Width * a.Height - (long)b.Width * b.Height;
    }

    // Widens the box by a recorded draw's vertices (target pixels).
    private static void Grow(int[] list, int at, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var vertices = MemoryMarshal.Cast<int, DrawVertex>(list.AsSpan(at + 11, list[at + 9]));
        foreach (ref readonly var v in vertices)
        {
            x0 = Math.Min(x0, v.Position.X); x1 = Math.Max(x1, v.Position.X);
            y0 = Math.Min(y0, v.Position.Y); y1 = Math.Max(y1, v.Position.Y);
        }
    }

    // The triangles' areas in pixels, each scaled by the share of its bounds that lies in the clip: an estimate for the
    // benchmarks' overdraw figure, exact for boxes wholly in or out.
    private static double Coverage(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, RectInt clip)
    {
        double sum = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Vector3 a = vertices[indices[i]].Position, b = vertices[indices[i + 1]].Position, c = vertices[indices[i + 2]].Position;
            float x0 = Math.Min(a.X, Math.Min(b.X, c.X)), x1 = Math.Max(a.X, Math.Max(b.X, c.X));
            float y0 = Math.Min(a.Y, Math.Min(b.Y, c.Y)), y1 = Math.Max(a.Y, Math.Max(b.Y, c.Y));
            double box = (double)(x1 - x0) * (y1 - y0);
            if (box <= 0) continue;
            double inside = Math.Max(0, Math.Min(x1, clip.XMax) - Math.Max(x0, clip.XMin)) * (double)Math.Max(0, Math.Min(y1, clip.YMax) - Math.Max(y0, clip.YMin));
            sum += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2.0 * (inside / box);
        }
        return sum;
    }

    private static bool Touches(ReadOnlySpan<DrawVertex> vertices, RectInt r)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var v in vertices)
        {
            x0 = Math.Min(x0, v.Position.X); x1 = Math.Max(x1, v.Position.X);
            y0 = Math.Min(y0, v.Position.Y); y1 = Math.Max(y1, v.Position.Y);
        }
        return x1 >= r.XMin - RegionMargin && x0 <= r.XMax + RegionMargin && y1 >= r.YMin - RegionMargin && y0 <= r.YMax + RegionMargin;
    }

    private static bool ValuesEqual(List<ShaderValue> a, int aStart, List<ShaderValue> b, int bStart, int count)
    {
        for (int i = 0; i < count; i++)
            if (!a[aStart + i].Equals(b[bStart + i])) return false;
        return true;
    }

    private bool SameAsShown() =>
        currentLength == shownLength
        && current.AsSpan(0, currentLength).SequenceEqual(shown.AsSpan(0, shownLength))
        && ValuesEqual(currentValues, shownValues);

    private static bool ValuesEqual(List<ShaderValue> a, List<ShaderValue> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    private void OpenWindowFrame()
    {
        if (windowFrameOpen) return;
        windowFrameOpen = true;
        openWindowFrame();
    }

    // Sends what the pass holds and draws the rest of it as it comes.
    private void GoDirect()
    {
        if (!inIteration)
        {
            shownValid = false;
            return;
        }
        if (direct) return;
        regions.Clear();
        Send(regions);
        direct = true;
    }

    // Sends the pass's list: whole, or each frame of it once for every box, clipped to it.
    private void Send(List<RectInt> boxes)
    {
        OpenWindowFrame();
        var clip = boxes.Count > 0 ? inner as IClippedDrawing : null;
        // Every op lies between a Begin and its End.
        for (int begin = 0; begin < currentOpCount;)
        {
            int end = begin + 1;
            while (end < currentOpCount && (Op)current[currentOps[end]] != Op.End) end++;
            inner.BeginFrame();
            if (clip is null) SendOps(begin + 1, end, null);
            else
            {
                foreach (var box in boxes)
                {
                    clip.SetClip(box);
                    SendOps(begin + 1, end, box);
                }
                clip.SetClip(null);
            }
            if (end < currentOpCount) inner.EndFrame();
            begin = end + 1;
        }
    }

    // Sends ops [from, to) of the list; under a clip, a draw wholly outside it changes no pixel and is not sent at all.
    private void SendOps(int from, int to, RectInt? region)
    {
        var list = current.AsSpan(0, currentLength);
        for (int k = from; k < to; k++)
        {
            int at = currentOps[k];
            switch ((Op)list[at++])
            {
                case Op.Screen: inner.SetRenderTarget(RenderTargetHandle.Screen); break;
                case Op.Clear:
                {
                    var r = new Rect(F(list[at]), F(list[at + 1]), F(list[at + 2]), F(list[at + 3]));
                    var c = new Color(F(list[at + 5]), F(list[at + 6]), F(list[at + 7]), F(list[at + 8]));
                    inner.Clear(r, (list[at + 4] & 1) != 0, c, (list[at + 4] & 2) != 0);
                    break;
                }
                case Op.Draw:
                {
                    int batch = list[at], shader = list[at + 1], texture = list[at + 2], blend = list[at + 3];
                    var depth = new DepthRange(F(list[at + 4]), F(list[at + 5]));
                    int valueStart = list[at + 6], valueCount = list[at + 7], vertexInts = list[at + 8], indexCount = list[at + 9];
                    at += 10;
                    var vertices = MemoryMarshal.Cast<int, DrawVertex>(list.Slice(at, vertexInts));
                    var indices = list.Slice(at + vertexInts, indexCount);
                    if (region is { } r && !Touches(vertices, r)) break;
                    FragmentsSent += Coverage(vertices, indices, region ?? new RectInt(0, 0, inner.ScreenWidth, inner.ScreenHeight));
                    var values = CollectionsMarshal.AsSpan(currentValues).Slice(valueStart, valueCount);
                    var state = new DrawState(batch, new ShaderHandle(shader), new TextureHandle(texture), (BlendMode)blend, values, depth);
                    inner.DrawTriangles(state, vertices, indices);
                    break;
                }
                default: throw new InvalidOperationException("The frame's draw list is damaged.");
            }
        }
    }

    private static float F(int bits) => BitConverter.Int32BitsToSingle(bits);

    private static int I(float value) => BitConverter.SingleToInt32Bits(value);

    private Span<int> Reserve(int count)
    {
        if (currentOpCount == currentOps.Length) Array.Resize(ref currentOps, currentOps.Length * 2);
        currentOps[currentOpCount++] = currentLength;
        if (currentLength + count > current.Length)
            Array.Resize(ref current, Math.Max(current.Length * 2, currentLength + count));
        var span = current.AsSpan(currentLength, count);
        currentLength += count;
        return span;
    }

    private bool Recording => inIteration && !direct;

    public int ScreenWidth => inner.ScreenWidth;

    public int ScreenHeight => inner.ScreenHeight;

    public (int Width, int Height) TargetSize => Recording ? (inner.ScreenWidth, inner.ScreenHeight) : inner.TargetSize;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        GoDirect();
        return inner.CreateTexture(width, height, pixels, filter, wrap);
    }

    public void UpdateTexture(TextureHandle texture, int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        GoDirect();
        inner.UpdateTexture(texture, width, height, pixels, filter, wrap);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        GoDirect();
        inner.DestroyTexture(texture);
    }

    public ShaderHandle CreateShader(string name, string vertexSource, string fragmentSource)
    {
        GoDirect();
        return inner.CreateShader(name, vertexSource, fragmentSource);
    }

    public void DestroyShader(ShaderHandle shader)
    {
        GoDirect();
        inner.DestroyShader(shader);
    }

    public RenderTargetHandle CreateRenderTarget(int width, int height, FilterMode filter, TextureWrapMode wrap)
    {
        GoDirect();
        return inner.CreateRenderTarget(width, height, filter, wrap);
    }

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        GoDirect();
        inner.DestroyRenderTarget(target);
    }

    public void SetRenderTarget(RenderTargetHandle target)
    {
        // An offscreen target keeps what was drawn into it: drawing it again is not the same as not drawing.
        if (target.IsValid) GoDirect();
        if (Recording && inFrame) Reserve(1)[0] = (int)Op.Screen;
        else inner.SetRenderTarget(target);
    }

    public void BeginFrame()
    {
        if (inFrame) throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        inFrame = true;
        if (Recording) Reserve(1)[0] = (int)Op.Begin;
        else inner.BeginFrame();
    }

    public void Clear(Rect viewport, bool clearColor, Color color, bool clearDepth)
    {
        if (!inFrame) throw new InvalidOperationException("Clear outside BeginFrame/EndFrame.");
        if (!Recording)
        {
            inner.Clear(viewport, clearColor, color, clearDepth);
            return;
        }
        var s = Reserve(10);
        s[0] = (int)Op.Clear;
        s[1] = I(viewport.X); s[2] = I(viewport.Y); s[3] = I(viewport.Width); s[4] = I(viewport.Height);
        s[5] = (clearColor ? 1 : 0) | (clearDepth ? 2 : 0);
        s[6] = I(color.R); s[7] = I(color.G); s[8] = I(color.B); s[9] = I(color.A);
    }

    public void DrawTriangles(in DrawState state, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (!inFrame) throw new InvalidOperationException("DrawTriangles outside BeginFrame/EndFrame.");
        // Batch numbers grow for ever; a device only needs the same number for consecutive draws of one batch,
        // so the pass numbers its own batches from 1 and two passes of the same frame read alike.
        if (state.Batch != lastBatch)
        {
            lastBatch = state.Batch;
            run++;
        }
        if (!Recording)
        {
            var (targetWidth, targetHeight) = inner.TargetSize;
            FragmentsSent += Coverage(vertices, indices, new RectInt(0, 0, targetWidth, targetHeight));
            inner.DrawTriangles(new DrawState(run, state.Shader, state.Texture, state.Blend, state.Values, state.Depth), vertices, indices);
            return;
        }
        var vertexInts = MemoryMarshal.Cast<DrawVertex, int>(vertices);
        var s = Reserve(11 + vertexInts.Length + indices.Length);
        s[0] = (int)Op.Draw;
        s[1] = run; s[2] = state.Shader.Id; s[3] = state.Texture.Id; s[4] = (int)state.Blend;
        s[5] = I(state.Depth.Near); s[6] = I(state.Depth.Far);
        s[7] = currentValues.Count; s[8] = state.Values.Length; s[9] = vertexInts.Length; s[10] = indices.Length;
        vertexInts.CopyTo(s.Slice(11));
        indices.CopyTo(s.Slice(11 + vertexInts.Length));
        foreach (var v in state.Values) currentValues.Add(v);
    }

    public void EndFrame()
    {
        if (!inFrame) throw new InvalidOperationException("EndFrame without BeginFrame.");
        inFrame = false;
        if (Recording) Reserve(1)[0] = (int)Op.End;
        else inner.EndFrame();
    }

    public byte[] ReadScreenPixels()
    {
        GoDirect();
        return inner.ReadScreenPixels();
    }

    public byte[] ReadTargetPixels(RenderTargetHandle target, int x, int y, int width, int height)
    {
        GoDirect();
        return inner.ReadTargetPixels(target, x, y, width, height);
    }
}
