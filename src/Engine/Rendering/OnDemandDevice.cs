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
// boxes, not the strip between them. A draw added or gone counts as changed where it is or was, so a
// sprite coming into view (a rising bubble, part by part) costs its box, not the whole screen.
// Hidden draws (ICoverCulling): a draw on the screen that lies wholly inside the cover of a later draw
// of the same frame (a rectangle the render pass found the later draw paints opaquely) or inside a later
// colour clear is not sent; under a box, inside what of the cover falls in the box. A draw of which a later
// cover takes a large part is drawn only in the strips around that part. Pictures' opaque rectangles are
// measured as their pixels come up (large ones off the frame loop: TextureScans); a texture updated again
// and again is not measured.
// A draw that changes nothing outside a part of its box (a large quad mostly clear) is drawn clipped to
// that part, where the device clips, and when it moves, comes or goes, only that part counts as changed.
// A draw whose cover holds every pixel it touches in the box being sent (an opaque background under a
// changed box) is sent unblended: the same pixels, without reading what lies under.
// Slow motion (MotionTolerance): a list that differs from the shown one only in where some vertices are, none by
// as much as the tolerance, is not drawn either; the screen lags what moves by less than that for a few frames at
// most, and is drawn exactly as soon as the motion stops. A bounce of a few pixels over a second costs a few frames,
// not sixty.
// The still underlay (a device that keeps a copy of the screen): when the boxes of a while of frames all change only
// from the same op of the list on (and the ops before it cost a fragment a pixel of those boxes or more), the list is
// drawn once in the part of the screen around where those boxes were, the part is copied as the ops before that op leave
// it, and from then on each box inside the copy starts from it and draws only the ops from there on; the copy goes as
// soon as an op before that point changes, a texture changes, a box falls outside it or the list tests depth (the copy
// holds no depth).
// Turned off (Enabled false), every pass is still kept as a list, culled and sent whole at its end.
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

public sealed class OnDemandDevice : IGraphicsDevice, ICoverCulling, IAnisotropicFiltering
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
    // For each op of the shown list: the passes in a row it stood in for a draw that had moved less than the tolerance.
    private int[] deferredFor = new int[256];
    private bool shownValid;
    private (int, int) shownSize;
    private bool inIteration, direct, windowFrameOpen, inFrame;
    private int lastBatch = int.MinValue, run;

    // A draw op: Op, run, shader, texture, blend, depth near and far, value start and count, vertex ints, index count,
    // the cover (x, y, width, height; width 0 for none), the pixel box around its vertices (x0, y0, x1, y1), the part
    // outside which it changes nothing (x, y, width, height; width 0 for its whole box), data.
    private const int DrawHeader = 23;
    private const int CoverAt = 11, BoxAt = 15, ChangesAt = 19;

    // What the render pass told of the next draw, and each texture's opaque and visible texels.
    private RectInt pendingCover, pendingChanges;
    private readonly TextureScans scans = new();

    // A draw is clipped to the part it changes when that saves at least this many pixels and half of its box: each
    // clip costs the driver a flush of its batch.
    private const int TrimmedPixels = 64 * 64;
    private readonly Dictionary<int, int> textureUpdates = new();

    // Textures updated more often than this are not measured again: a canvas or video changes every frame.
    private const int MeasuredUpdates = 2;

    // Draws of the list left out, per op, for the box being sent; and the covers met on the way back.
    private bool[] hidden = new bool[256];
    private readonly List<RectInt> covers = new();
    // For a colour clear: the later cover that paints over the middle of it (only the rest is cleared).
    private RectInt[] clearCut = new RectInt[256];
    // For a draw: the largest later cover over part of it (what of it need not be drawn).
    private RectInt[] drawCut = new RectInt[256];
    // No draw of the list being sent tests depth, and nothing past it will (the whole frame is in it): depth clears are idle.
    private bool depthIdle;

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

    /// <summary>Passes left undrawn because what moved in them moved less than <see cref="MotionTolerance"/> (also
    /// counted in <see cref="FramesReused"/>).</summary>
    public long FramesDeferred { get; private set; }

    /// <summary>Screen pixels a vertex may move before the picture on screen is drawn again (0, the default: any
    /// move draws). Colours, texture coordinates and everything else of a draw must still be the same.</summary>
    public float MotionTolerance { get; set; }

    /// <summary>At most this many passes in a row are left undrawn for moving less than the tolerance.</summary>
    public const int MaxDeferredFrames = 5;

    /// <summary>How far, in screen pixels, the draws of the last pass moved from the picture on screen: the largest
    /// vertex move among draws that changed only in where they are (0 when none moved; infinity for a pass drawn as it
    /// came or with the device off, which nothing was compared with).</summary>
    public float LastMotion { get; private set; }

    /// <summary>The last pass changed more than where draws are (a draw came or went, or changed its colours, texture
    /// or shader values: a fade, an animation's frame, a shimmer), or there was no picture to compare it with.</summary>
    public bool LastChangedLooks { get; private set; }

    /// <summary>Draws left out because later opaque draws or clears covered them (counted once for each box).</summary>
    public long DrawsCulled { get; private set; }

    /// <summary>Leave out draws hidden under later opaque ones, clip mostly clear ones to where they show and let the render
    /// pass cut pictures' clear corners off their quads (on by default; off to compare).</summary>
    public bool CullHidden { get; set; } = true;

    /// <summary>Draw a changed frame only inside the boxes of its changed draws. Only for a device that clips
    /// (<see cref="IClippedDrawing"/>) behind a window that presents a rectangle of a back buffer it keeps.</summary>
    public bool PartialRedraw { get; set; }

    /// <summary>The parts of the screen the last drawn pass drew (pixels from the lower left, apart from each
    /// other), or none when it drew all of it: what the window must present.</summary>
    public IReadOnlyList<RectInt> LastRegions => regions;

    /// <summary>A changed frame is drawn whole when its changed boxes cover more than this share of the screen.</summary>
    public const float WholeFrameShare = 0.5f;

    /// <summary>Drawn passes whose boxes started from the kept copy of the still ops under them.</summary>
    public long FramesOverUnderlay { get; private set; }

    /// <summary>Keep a copy of the still ops under the changed boxes where the device can (on by default; off to
    /// compare).</summary>
    public bool KeepUnderlay { get; set; } = true;

    /// <summary>Partial passes in a row, each changed only from some op on, before the ops before the earliest of those
    /// are copied as the underlay.</summary>
    public const int UnderlayAfterFrames = 8;

    // The ops of the shown list the kept copy holds drawn (0: no copy); the earliest first changed op of the partial
    // passes in a row since, and how many they were.
    private int underlayOps, runHead = int.MaxValue, runFrames;

    /// <summary>At most this many boxes a frame: each sends the list again, so beyond it the nearest are joined. A box
    /// costs the walk of the list and its own pixels; joining two far apart costs every pixel between them (nine bubbles
    /// rising in three columns joined into six boxes drew about a tenth more of the screen a frame).</summary>
    public const int MaxRegions = 12;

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
        direct = false;
        windowFrameOpen = false;
        pendingCover = pendingChanges = default;
        currentLength = 0;
        currentOpCount = 0;
        currentValues.Clear();
        lastBatch = int.MinValue;
        run = 0;
    }

    /// <summary>Ends the pass: true when its frame was drawn and the window must present it, false when the
    /// picture on screen is still this frame.</summary>
    public bool EndIteration()
    {
        if (!inIteration) throw new InvalidOperationException("EndIteration without BeginIteration.");
        if (inFrame) throw new InvalidOperationException("EndIteration inside a frame: EndFrame first.");
        inIteration = false;
        // Drawn as it came or whole every time: nothing to measure, taken as the fastest motion.
        LastMotion = float.PositiveInfinity;
        LastChangedLooks = true;
        if (direct)
        {
            // Drawn as it came, after something the list does not show: not a picture to compare with.
            shownValid = false;
            DropUnderlay();
            regions.Clear();
            FramesDrawn++;
            PixelsDrawn += (long)inner.ScreenWidth * inner.ScreenHeight;
            return true;
        }
        var size = (inner.ScreenWidth, inner.ScreenHeight);
        regions.Clear();
        if (!Enabled)
        {
            // Every pass drawn whole: nothing to compare with afterwards.
            DropUnderlay();
            Send(regions);
            shownValid = false;
            FramesDrawn++;
            PixelsDrawn += (long)size.ScreenWidth * size.ScreenHeight;
            return true;
        }
        MeasureMotion(size);
        commonHead = 0;
        if (shownValid && shownSize == size)
        {
            bool slowMoves = MotionTolerance > 0 && KeepSlowDrawsAsShown();
            if (SameAsShown())
            {
                if (slowMoves) FramesDeferred++;
                FramesReused++;
                return false;
            }
            if (PartialRedraw && inner is IClippedDrawing && !ChangedRegions(size.ScreenWidth, size.ScreenHeight)) regions.Clear();
        }
        if (!shownValid || shownSize != size || currentOpCount != shownOpCount) Array.Clear(deferredFor);
        // The copy holds the ops before underlayOps of the shown list: it stays while this list begins with them too.
        if (underlayOps > commonHead) DropUnderlay();
        if (underlayOps > 0 && !regions.TrueForAll(box => Inside(box, underlayArea))) DropUnderlay();
        // The copy holds no depth, and the depth clears among the still ops are not sent over it; and turned off, it goes.
        if (underlayOps > 0 && (TestsDepth() || !KeepUnderlay)) DropUnderlay();
        if (regions.Count > 0 && underlayOps > 0)
        {
            Send(regions, from: underlayOps);
            FramesOverUnderlay++;
        }
        else if (regions.Count > 0 && UnderlayDue())
        {
            // Drawn once whole around where the boxes were (the copy's area), copied where the still ops end.
            int still = Math.Min(runHead, commonHead);
            foreach (var box in regions) runArea = runArea.Width > 0 ? Joined(runArea, box) : box;
            var area = Intersect(new RectInt(runArea.XMin - UnderlayMargin, runArea.YMin - UnderlayMargin, runArea.Width + 2 * UnderlayMargin, runArea.Height + 2 * UnderlayMargin),
                new RectInt(0, 0, size.ScreenWidth, size.ScreenHeight));
            DropUnderlay();
            regions.Clear();
            underlayArea = area;
            // Drawn whole inside the area alone: outside it the screen stays as it is.
            if (area.Width < size.ScreenWidth || area.Height < size.ScreenHeight) regions.Add(area);
            Send(regions, saveAt: still);
            underlayOps = saved ? still : 0;
            // A device that could not keep the copy once is not asked again: each try costs a whole frame.
            if (!saved) KeepUnderlay = false;
        }
        else
        {
            bool counting = regions.Count > 0 && KeepUnderlay && inner is IScreenSnapshot;
            stillBefore = counting ? commonHead : -1;
            stillFragments = 0;
            Send(regions);
            if (counting)
            {
                runHead = Math.Min(runHead, commonHead);
                runFrames++;
                runStillFragments += stillFragments;
                foreach (var box in regions)
                {
                    runPixels += (long)box.Width * box.Height;
                    runArea = runArea.Width > 0 ? Joined(runArea, box) : box;
                }
            }
            stillBefore = -1;
        }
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

    /// <summary>Passes a texture's slant filtering on to the device behind, where it filters that way: the texture
    /// then samples anew, so the frame is drawn whole.</summary>
    public void SetAnisoLevel(TextureHandle texture, int level)
    {
        if (inner is not IAnisotropicFiltering aniso) return;
        GoDirect();
        aniso.SetAnisoLevel(texture, level);
    }

    /// <summary>Something is about to draw into the window past this device: what the pass holds is drawn now,
    /// and the pass draws whole.</summary>
    public void DrawingPastDevice() => GoDirect();

    /// <summary>Fills <see cref="regions"/> with boxes apart from each other that hold every draw of either list without
    /// an identical counterpart in the other (changed, added or gone), as it was and as it is; false when a clear or a
    /// frame's bounds differ, the lists are too far apart to pair up, or the boxes cover most of the screen.</summary>
    // Outside the boxes every pixel is touched by paired draws alone, the same ones in the same order in both lists,
    // so it is as it was. Pairs are found as the longest run of identical ops common to both lists (in order): after
    // the equal start and end, a draw added or gone (a bubble rising into view part by part) leaves the rest paired.
    private bool ChangedRegions(int width, int height)
    {
        int n = currentOpCount, m = shownOpCount;
        int head = 0;
        while (head < n && head < m && SameOp(head, head)) head++;
        commonHead = head;
        int tail = 0;
        while (tail < n - head && tail < m - head && SameOp(n - 1 - tail, m - 1 - tail)) tail++;
        int cn = n - head - tail, sn = m - head - tail;
        if (cn == sn)
        {
            // As many ops on each side: paired in order, each pair that differs drawn where it was and is.
            for (int i = head; i < head + cn; i++)
                if (!SameOp(i, i) && !(AddChange(current, currentOps[i], width, height) && AddChange(shown, shownOps[i], width, height))) return false;
        }
        else if (!PairUp(head, cn, head, sn, width, height)) return false;
        if (regions.Count == 0) return false;
        long area = 0;
        foreach (var box in regions) area += (long)box.Width * box.Height;
        return area <= WholeFrameShare * width * height;
    }

    // At most this many op pairs are weighed to pair two lists of different lengths; beyond it the frame is drawn whole.
    private const int MaxPairings = 1 << 18;
    private int[] lcs = new int[1024];
    private int[] currentHashes = new int[256], shownHashes = new int[256];

    // Pairs ops [cFrom, cFrom + cn) of the current list with [sFrom, sFrom + sn) of the shown one by their longest
    // common run of identical ops and adds the boxes of the draws left unpaired; false when an op left unpaired is not
    // a draw (a clear or a frame's bounds) or the lists are too long to weigh.
    private bool PairUp(int cFrom, int cn, int sFrom, int sn, int width, int height)
    {
        if ((long)(cn + 1) * (sn + 1) > MaxPairings) return false;
        if (currentHashes.Length < cn) currentHashes = new int[Math.Max(cn, currentHashes.Length * 2)];
        if (shownHashes.Length < sn) shownHashes = new int[Math.Max(sn, shownHashes.Length * 2)];
        for (int i = 0; i < cn; i++) currentHashes[i] = OpHash(current, currentOps[cFrom + i], currentValues);
        for (int j = 0; j < sn; j++) shownHashes[j] = OpHash(shown, shownOps[sFrom + j], shownValues);
        int stride = sn + 1, cells = (cn + 1) * stride;
        if (lcs.Length < cells) lcs = new int[Math.Max(cells, lcs.Length * 2)];
        // lcs[i, j]: the longest common run of ops i.. and j.. (by hash; each pair taken is checked in full below).
        for (int j = 0; j <= sn; j++) lcs[cn * stride + j] = 0;
        for (int i = cn - 1; i >= 0; i--)
        {
            int row = i * stride, below = row + stride;
            lcs[row + sn] = 0;
            for (int j = sn - 1; j >= 0; j--)
                lcs[row + j] = currentHashes[i] == shownHashes[j] ? lcs[below + j + 1] + 1 : Math.Max(lcs[below + j], lcs[row + j + 1]);
        }
        int a = 0, b = 0;
        while (a < cn && b < sn)
        {
            if (currentHashes[a] == shownHashes[b] && lcs[a * stride + b] == lcs[(a + 1) * stride + b + 1] + 1)
            {
                // Equal hashes of different ops: both are changes (the pairs around them stay in order).
                if (!SameOp(cFrom + a, sFrom + b)
                    && !(AddChange(current, currentOps[cFrom + a], width, height) && AddChange(shown, shownOps[sFrom + b], width, height))) return false;
                a++;
                b++;
            }
            else if (lcs[(a + 1) * stride + b] >= lcs[a * stride + b + 1])
            {
                if (!AddChange(current, currentOps[cFrom + a++], width, height)) return false;
            }
            else if (!AddChange(shown, shownOps[sFrom + b++], width, height)) return false;
        }
        for (; a < cn; a++) if (!AddChange(current, currentOps[cFrom + a], width, height)) return false;
        for (; b < sn; b++) if (!AddChange(shown, shownOps[sFrom + b], width, height)) return false;
        return true;
    }

    // Whether op i of the current list draws what op j of the shown one drew: the same op, state, vertices, indices and
    // shader values. Where their values start in the value lists and the batch runs (which shift with earlier draws) are
    // left out: neither changes a pixel.
    private bool SameOp(int i, int j)
    {
        int a = currentOps[i], b = shownOps[j];
        var op = (Op)current[a];
        if (op != (Op)shown[b]) return false;
        if (op == Op.Clear) return current.AsSpan(a, 10).SequenceEqual(shown.AsSpan(b, 10));
        if (op != Op.Draw) return true;
        int data = current[a + 9] + current[a + 10];
        return current.AsSpan(a + 2, 5).SequenceEqual(shown.AsSpan(b + 2, 5))
            && current.AsSpan(a + 8, DrawHeader - 8).SequenceEqual(shown.AsSpan(b + 8, DrawHeader - 8))
            && current.AsSpan(a + DrawHeader, data).SequenceEqual(shown.AsSpan(b + DrawHeader, data))
            && ValuesEqual(currentValues, current[a + 7], shownValues, shown[b + 7], current[a + 8]);
    }

    // A hash of what SameOp compares: equal ops hash alike.
    private static int OpHash(int[] list, int at, List<ShaderValue> values)
    {
        var op = (Op)list[at];
        if (op == Op.Clear) return HashOf(list.AsSpan(at, 10));
        if (op != Op.Draw) return (int)op;
        var h = new HashCode();
        h.AddBytes(MemoryMarshal.AsBytes(list.AsSpan(at + 2, 5)));
        h.AddBytes(MemoryMarshal.AsBytes(list.AsSpan(at + 8, DrawHeader - 8 + list[at + 9] + list[at + 10])));
        int start = list[at + 7], count = list[at + 8];
        for (int k = 0; k < count; k++) h.Add(values[start + k]);
        return h.ToHashCode();
    }

    private static int HashOf(ReadOnlySpan<int> ints)
    {
        var h = new HashCode();
        h.AddBytes(MemoryMarshal.AsBytes(ints));
        return h.ToHashCode();
    }

    // Adds the box of the draw at `at` of a list (its vertices' pixels, grown by the margin, on the screen); false for an
    // op that is not a draw, whose change the boxes cannot hold.
    private bool AddChange(int[] list, int at, int width, int height)
    {
        if ((Op)list[at] != Op.Draw) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Grow(list, at, ref x0, ref y0, ref x1, ref y1);
        int left = Math.Clamp((int)MathF.Floor(x0) - RegionMargin, 0, width), right = Math.Clamp((int)MathF.Ceiling(x1) + RegionMargin, 0, width);
        int bottom = Math.Clamp((int)MathF.Floor(y0) - RegionMargin, 0, height), top = Math.Clamp((int)MathF.Ceiling(y1) + RegionMargin, 0, height);
        // A draw that changes nothing outside a part of its box (a large quad mostly clear, a hand on a wide sheet) changes
        // the picture only there, wherever else its quad reaches.
        if (CullHidden && list[at + ChangesAt + 2] > 0)
        {
            // Off the target stands for "changes nothing".
            if (list[at + ChangesAt] + list[at + ChangesAt + 2] <= 0 || list[at + ChangesAt + 1] + list[at + ChangesAt + 3] <= 0) return true;
            int cl = list[at + ChangesAt] - RegionMargin, cb = list[at + ChangesAt + 1] - RegionMargin;
            left = Math.Max(left, cl); bottom = Math.Max(bottom, cb);
            right = Math.Min(right, cl + list[at + ChangesAt + 2] + 2 * RegionMargin); top = Math.Min(top, cb + list[at + ChangesAt + 3] + 2 * RegionMargin);
        }
        // Off the screen, a change shows nowhere.
        if (right > left && top > bottom) AddRegion(new RectInt(left, bottom, right - left, top - bottom));
        return true;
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
        var vertices = MemoryMarshal.Cast<int, DrawVertex>(list.AsSpan(at + DrawHeader, list[at + 9]));
        foreach (ref readonly var v in vertices)
        {
            x0 = Math.Min(x0, v.Position.X); x1 = Math.Max(x1, v.Position.X);
            y0 = Math.Min(y0, v.Position.Y); y1 = Math.Max(y1, v.Position.Y);
        }
    }

    /// <summary>One draw of the frame on screen: its texture, its pixel box, the pixels its triangles cover and the share
    /// of its texture they show (texture coordinates' area), so that a texture's texels per drawn pixel can be told; and a
    /// hash of all it sends, which tells a draw that changes in place (a colour, a value) from one that stays.</summary>
    internal readonly record struct ShownDraw(int Texture, RectInt Box, double Pixels, double TextureShare, int Hash);

    /// <summary>The draws of the frame on screen, in order (empty before the first whole list is shown).</summary>
    internal List<ShownDraw> ShownDraws()
    {
        var result = new List<ShownDraw>();
        if (!shownValid) return result;
        for (int i = 0; i < shownOpCount; i++)
        {
            int at = shownOps[i];
            if ((Op)shown[at] != Op.Draw) continue;
            int vertexInts = shown[at + 9], indexCount = shown[at + 10];
            var vertices = MemoryMarshal.Cast<int, DrawVertex>(shown.AsSpan(at + DrawHeader, vertexInts));
            var indices = shown.AsSpan(at + DrawHeader + vertexInts, indexCount);
            double pixels = 0, share = 0;
            for (int k = 0; k + 2 < indices.Length; k += 3)
            {
                ref readonly var a = ref vertices[indices[k]];
                ref readonly var b = ref vertices[indices[k + 1]];
                ref readonly var c = ref vertices[indices[k + 2]];
                pixels += Math.Abs((b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (c.Position.X - a.Position.X) * (b.Position.Y - a.Position.Y)) / 2.0;
                share += Math.Abs((b.UV.X - a.UV.X) * (c.UV.Y - a.UV.Y) - (c.UV.X - a.UV.X) * (b.UV.Y - a.UV.Y)) / 2.0;
            }
            var box = new RectInt(shown[at + BoxAt], shown[at + BoxAt + 1], shown[at + BoxAt + 2] - shown[at + BoxAt], shown[at + BoxAt + 3] - shown[at + BoxAt + 1]);
            result.Add(new ShownDraw(shown[at + 3], box, pixels, share, OpHash(shown, at, shownValues)));
        }
        return result;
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

    // The part of the area to clip a draw to: null to draw it as it is, empty when it changes nothing in the area.
    private static RectInt? Trim(ReadOnlySpan<int> changes, ReadOnlySpan<int> box, RectInt area)
    {
        if (changes[2] <= 0) return null;
        var part = Intersect(area, new RectInt(changes[0], changes[1], changes[2], changes[3]));
        if (part.Width <= 0) return default(RectInt);
        var whole = Intersect(area, new RectInt(box[0], box[1], box[2] - box[0], box[3] - box[1]));
        long saved = (long)whole.Width * whole.Height - (long)part.Width * part.Height;
        return saved >= TrimmedPixels && 2 * saved >= (long)whole.Width * whole.Height ? part : null;
    }

    // Whether a draw's pixel box (x0, y0, x1, y1 at box) comes near r.
    private static bool Touches(ReadOnlySpan<int> box, RectInt r) =>
        box[2] >= r.XMin - RegionMargin && box[0] <= r.XMax + RegionMargin && box[3] >= r.YMin - RegionMargin && box[1] <= r.YMax + RegionMargin;

    // Marks the draws of ops [from, to) that later covers hide, inside the box being sent (the screen without one).
    // A draw tested against depth writes or reads the depth buffer, so it neither hides nor is hidden.
    private void FindHidden(int from, int to, RectInt area, bool clipped, bool wholeFrame)
    {
        if (hidden.Length < currentOpCount)
        {
            Array.Resize(ref hidden, Math.Max(hidden.Length * 2, currentOpCount));
            Array.Resize(ref clearCut, hidden.Length);
            Array.Resize(ref drawCut, hidden.Length);
        }
        Array.Clear(hidden, from, to - from);
        Array.Clear(clearCut, from, to - from);
        Array.Clear(drawCut, from, to - from);
        depthIdle = false;
        if (!CullHidden) return;
        covers.Clear();
        depthIdle = wholeFrame;
        var list = current.AsSpan(0, currentLength);
        for (int k = to - 1; k >= from; k--)
        {
            int at = currentOps[k];
            switch ((Op)list[at])
            {
                case Op.Clear:
                {
                    if ((list[at + 5] & 1) == 0) break;
                    var cleared = Intersect(area, PixelsInside(F(list[at + 1]), F(list[at + 2]), F(list[at + 1]) + F(list[at + 3]), F(list[at + 2]) + F(list[at + 4])));
                    // The middle of a clear that a later picture paints over needs no clearing. A software rasteriser
                    // clears a whole target for almost nothing but a part of one as it draws a quad: a clear is left out
                    // when all of it is painted over, and cut into the strips around a cover only inside a box (a part
                    // already) where the cover takes most of it.
                    long most = 0;
                    RectInt cut = default;
                    for (int c = 0; c < covers.Count; c++)
                    {
                        var overlap = Intersect(cleared, covers[c]);
                        long a = (long)overlap.Width * overlap.Height;
                        if (a > most) (most, cut) = (a, overlap);
                    }
                    if (cut.Equals(cleared) || (clipped && 2 * most >= (long)cleared.Width * cleared.Height)) clearCut[k] = cut;
                    AddCover(cleared);
                    break;
                }
                case Op.Draw:
                {
                    if (new DepthRange(F(list[at + 5]), F(list[at + 6])).Enabled)
                    {
                        depthIdle = false;
                        break;
                    }
                    var b = list.Slice(at + BoxAt, 4);
                    // Its box grown by the margin filtering may reach, inside the area (nothing of it outside shows).
                    var box = Intersect(area, new RectInt(b[0] - 1, b[1] - 1, b[2] - b[0] + 2, b[3] - b[1] + 2));
                    if (box.Width <= 0 || box.Height <= 0) break;
                    for (int c = 0; c < covers.Count; c++)
                        if (Inside(box, covers[c]))
                        {
                            hidden[k] = true;
                            break;
                        }
                    if (hidden[k]) break;
                    long most = 0;
                    for (int c = 0; c < covers.Count; c++)
                    {
                        var overlap = Intersect(box, covers[c]);
                        long a = (long)overlap.Width * overlap.Height;
                        if (a > most) (most, drawCut[k]) = (a, overlap);
                    }
                    if (list[at + CoverAt + 2] > 0)
                        AddCover(Intersect(area, new RectInt(list[at + CoverAt], list[at + CoverAt + 1], list[at + CoverAt + 2], list[at + CoverAt + 3])));
                    break;
                }
            }
        }
    }

    private void AddCover(RectInt r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // A cover inside one already met adds nothing.
        for (int c = 0; c < covers.Count; c++) if (Inside(r, covers[c])) return;
        covers.Add(r);
    }

    private static bool Inside(RectInt a, RectInt b) => a.XMin >= b.XMin && a.YMin >= b.YMin && a.XMax <= b.XMax && a.YMax <= b.YMax;

    private static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.XMin, b.XMin), y0 = Math.Max(a.YMin, b.YMin), x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return x1 > x0 && y1 > y0 ? new RectInt(x0, y0, x1 - x0, y1 - y0) : default;
    }

    // The whole pixels inside a rectangle of target coordinates.
    private static RectInt PixelsInside(float x0, float y0, float x1, float y1)
    {
        int l = (int)MathF.Ceiling(x0), b = (int)MathF.Ceiling(y0), r = (int)MathF.Floor(x1), t = (int)MathF.Floor(y1);
        return r > l && t > b ? new RectInt(l, b, r - l, t - b) : default;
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

    // Each draw that differs from its counterpart in the shown list only in where its vertices are, none of them by the
    // tolerance, takes the shown one's place (so it is drawn, where it is drawn at all, where the screen shows it),
    // for at most MaxDeferredFrames passes in a row: a motion that stops short of the tolerance is drawn where it
    // ends soon after. True when any draw was kept as shown.
    private bool KeepSlowDrawsAsShown()
    {
        if (currentOpCount != shownOpCount)
        {
            Array.Clear(deferredFor);
            return false;
        }
        if (deferredFor.Length < currentOpCount) Array.Resize(ref deferredFor, Math.Max(currentOpCount, deferredFor.Length * 2));
        bool kept = false;
        for (int i = 0; i < currentOpCount; i++)
        {
            int a = currentOps[i], b = shownOps[i];
            int length = (i + 1 < currentOpCount ? currentOps[i + 1] : currentLength) - a;
            if (length != (i + 1 < shownOpCount ? shownOps[i + 1] : shownLength) - b || (Op)current[a] != Op.Draw || (Op)shown[b] != Op.Draw
                || deferredFor[i] >= MaxDeferredFrames || !NearShown(a, b, length))
            {
                deferredFor[i] = 0;
                continue;
            }
            // Where its shader values start stays this list's own.
            int valueStart = current[a + 7];
            shown.AsSpan(b, length).CopyTo(current.AsSpan(a, length));
            current[a + 7] = valueStart;
            deferredFor[i]++;
            kept = true;
        }
        return kept;
    }

    // The draw at a in the current list and at b in the shown one (both length ints) differ, but only in where their
    // vertices are, none by the tolerance: the same state, shader values, indices, colours and texture coordinates.
    // The boxes and covers are left out: they follow the vertices.
    private bool NearShown(int a, int b, int length)
    {
        if (current.AsSpan(a, length).SequenceEqual(shown.AsSpan(b, length))) return false;
        float moved = Moved(a, b, length);
        return moved >= 0 && moved < MotionTolerance;
    }

    // The largest distance along x or y a vertex of the draw at a in the current list moved from the one at b in the shown
    // list (both length ints), when nothing else of it changed; -1 when something else did.
    private float Moved(int a, int b, int length)
    {
        if (!current.AsSpan(a + 1, 6).SequenceEqual(shown.AsSpan(b + 1, 6)) || !current.AsSpan(a + 8, CoverAt - 8).SequenceEqual(shown.AsSpan(b + 8, CoverAt - 8))
            || !ValuesEqual(currentValues, current[a + 7], shownValues, shown[b + 7], current[a + 8]))
            return -1;
        int vertexInts = current[a + 9];
        var now = MemoryMarshal.Cast<int, DrawVertex>(current.AsSpan(a + DrawHeader, vertexInts));
        var then = MemoryMarshal.Cast<int, DrawVertex>(shown.AsSpan(b + DrawHeader, vertexInts));
        float moved = 0;
        for (int v = 0; v < now.Length; v++)
        {
            ref readonly var p = ref now[v];
            ref readonly var q = ref then[v];
            if (p.Position.Z != q.Position.Z || p.UV != q.UV || p.UV2 != q.UV2 || !p.Color.Equals(q.Color) || p.W != q.W) return -1;
            float dx = MathF.Abs(p.Position.X - q.Position.X), dy = MathF.Abs(p.Position.Y - q.Position.Y);
            if (float.IsNaN(dx) || float.IsNaN(dy)) return -1;
            moved = MathF.Max(moved, MathF.Max(dx, dy));
        }
        int indexAt = DrawHeader + vertexInts;
        return current.AsSpan(a + indexAt, length - indexAt).SequenceEqual(shown.AsSpan(b + indexAt, length - indexAt)) ? moved : -1;
    }

    // Sets LastMotion and LastChangedLooks from this pass and the picture on screen, pair by pair in order (before slow
    // draws take their shown places); without a picture on screen both stay as they are. Lists of different lengths (a
    // draw came or went) change the looks and move nothing: what moves is measured on the passes after.
    private void MeasureMotion((int Width, int Height) size)
    {
        if (!shownValid || shownSize != size) return;
        LastMotion = 0;
        LastChangedLooks = currentOpCount != shownOpCount;
        if (LastChangedLooks) return;
        for (int i = 0; i < currentOpCount; i++)
        {
            if (SameOp(i, i)) continue;
            int a = currentOps[i], b = shownOps[i];
            int length = (i + 1 < currentOpCount ? currentOps[i + 1] : currentLength) - a;
            float moved = length == (i + 1 < shownOpCount ? shownOps[i + 1] : shownLength) - b && (Op)current[a] == Op.Draw && (Op)shown[b] == Op.Draw
                && current[a + 9] == shown[b + 9] ? Moved(a, b, length) : -1;
            if (moved < 0) LastChangedLooks = true;
            else LastMotion = MathF.Max(LastMotion, moved);
        }
    }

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
        // What comes after is drawn as it comes and may test the depth the list's clears leave.
        Send(regions, wholeFrame: false);
        direct = true;
    }

    // Sends the pass's list: whole, or each frame of it once for every box, clipped to it. With from, the ops before it
    // are left out and each box starts from the kept copy of the screen as they leave it; with saveAt, the screen is
    // copied when the ops before it are drawn (whole or in one box, and hiding nothing of them under the ops after).
    private void Send(List<RectInt> boxes, bool wholeFrame = true, int from = 0, int saveAt = -1)
    {
        OpenWindowFrame();
        var clip = boxes.Count > 0 ? inner as IClippedDrawing : null;
        bool restored = from == 0;
        saved = false;
        // Every op lies between a Begin and its End.
        for (int begin = 0; begin < currentOpCount;)
        {
            int end = begin + 1;
            while (end < currentOpCount && (Op)current[currentOps[end]] != Op.End) end++;
            if (saveAt >= 0 && !saved && saveAt <= begin + 1) Save();
            if (end <= from)
            {
                // Wholly in the copy.
                begin = end + 1;
                continue;
            }
            int lo = Math.Max(begin + 1, from);
            inner.BeginFrame();
            if (clip is null)
            {
                SendSpan(lo, end, saveAt, new RectInt(0, 0, inner.ScreenWidth, inner.ScreenHeight), null, wholeFrame);
            }
            else
            {
                foreach (var box in boxes)
                {
                    clip.SetClip(box);
                    if (!restored) ((IScreenSnapshot)inner).RestoreScreen(box);
                    SendSpan(lo, end, saveAt, box, box, wholeFrame);
                }
                restored = true;
                clip.SetClip(null);
            }
            if (end < currentOpCount) inner.EndFrame();
            begin = end + 1;
        }
        if (saveAt >= 0 && !saved) Save();
    }

    // Sends ops [lo, end) of one frame inside the area (under the clip region, or unclipped without one). Where saveAt
    // falls among them, the ops before it are drawn first, hiding nothing of them under the ops after, and the screen is
    // copied there.
    private void SendSpan(int lo, int end, int saveAt, RectInt area, RectInt? region, bool wholeFrame)
    {
        if (saveAt > lo && saveAt < end)
        {
            FindHidden(lo, saveAt, area, region is not null, wholeFrame);
            SendOps(lo, saveAt, region);
            Save();
            lo = saveAt;
        }
        FindHidden(lo, end, area, region is not null, wholeFrame);
        SendOps(lo, end, region);
    }

    // Whether the screen was copied in the last Send that was asked to.
    private bool saved;

    private void Save() => saved = inner is IScreenSnapshot snapshot && snapshot.SaveScreen(underlayArea);

    // The first op of the list being ended that differs from the shown list's (0 where they were not compared).
    private int commonHead;

    // While partial passes are counted toward the underlay: ops before this one are still (-1: none counted), and the
    // fragments their draws sent in this pass's boxes.
    private int stillBefore = -1, sendingOp;
    private double stillFragments;
    // Over the partial passes in a row: the fragments of their still ops and the pixels of their boxes.
    private double runStillFragments;
    private long runPixels;

    // Whether to copy the still ops now: enough partial passes in a row changed only after them, in their boxes those
    // ops drew StillShare fragments a pixel (else copying the boxes costs about what it saves), and no
    // draw of the list tests depth. A run that does not qualify starts over.
    // Still fragments a box pixel that make the copy worth it: a copied pixel costs less than one filtered and blended
    // fragment, but not nothing, and each copy made costs a whole frame. On software GL, layers of about 1.2 fragments a
    // pixel under rising bubbles cost a sixth more drawn than copied; under one a pixel (tiles under hopping icons,
    // whose boxes wander out of the copy and have it made again) the copies cost more than they save.
    private const double StillShare = 1.0;

    private bool UnderlayDue()
    {
        if (!KeepUnderlay || inner is not IScreenSnapshot || runFrames < UnderlayAfterFrames) return false;
        bool due = runStillFragments >= StillShare * runPixels && Math.Min(runHead, commonHead) > 0 && !TestsDepth();
        if (!due) DropUnderlay();
        return due;
    }

    // Whether a draw of the list being ended tests depth.
    private bool TestsDepth()
    {
        for (int k = 0; k < currentOpCount; k++)
        {
            int at = currentOps[k];
            if ((Op)current[at] == Op.Draw && new DepthRange(F(current[at + 5]), F(current[at + 6])).Enabled) return true;
        }
        return false;
    }

    // The part of the screen the copy holds, and the box around the boxes of the run: the copy takes that and a margin,
    // so that what moves a little further is still inside it.
    private RectInt underlayArea, runArea;
    private const int UnderlayMargin = 32;

    private void DropUnderlay()
    {
        underlayOps = 0;
        runArea = default;
        runHead = int.MaxValue;
        runFrames = 0;
        runStillFragments = 0;
        runPixels = 0;
    }

    // Sends ops [from, to) of the list; under a clip, a draw wholly outside it changes no pixel and is not sent at all.
    private void SendOps(int from, int to, RectInt? region)
    {
        var list = current.AsSpan(0, currentLength);
        for (int k = from; k < to; k++)
        {
            int at = currentOps[k];
            sendingOp = k;
            switch ((Op)list[at++])
            {
                case Op.Screen: inner.SetRenderTarget(RenderTargetHandle.Screen); break;
                case Op.Clear:
                {
                    var r = new Rect(F(list[at]), F(list[at + 1]), F(list[at + 2]), F(list[at + 3]));
                    var c = new Color(F(list[at + 5]), F(list[at + 6]), F(list[at + 7]), F(list[at + 8]));
                    bool colour = (list[at + 4] & 1) != 0, depth = (list[at + 4] & 2) != 0 && !depthIdle;
                    var cut = clearCut[k];
                    if (!colour || cut.Width <= 0)
                    {
                        if (colour || depth) inner.Clear(r, colour, c, depth);
                        break;
                    }
                    if (depth) inner.Clear(r, false, c, true);
                    ClearAround(r, cut, c);
                    break;
                }
                case Op.Draw:
                {
                    int batch = list[at], shader = list[at + 1], texture = list[at + 2], blend = list[at + 3];
                    var depth = new DepthRange(F(list[at + 4]), F(list[at + 5]));
                    int valueStart = list[at + 6], valueCount = list[at + 7], vertexInts = list[at + 8], indexCount = list[at + 9];
                    var box = list.Slice(at + BoxAt - 1, 4);
                    at += DrawHeader - 1;
                    var vertices = MemoryMarshal.Cast<int, DrawVertex>(list.Slice(at, vertexInts));
                    var indices = list.Slice(at + vertexInts, indexCount);
                    if (region is { } r && !Touches(box, r)) break;
                    if (hidden[k])
                    {
                        DrawsCulled++;
                        break;
                    }
                    var area = region ?? new RectInt(0, 0, inner.ScreenWidth, inner.ScreenHeight);
                    var trim = CullHidden ? Trim(list.Slice(currentOps[k] + ChangesAt, 4), box, area) : null;
                    if (trim is { Width: <= 0 })
                    {
                        // Nothing it changes falls here.
                        DrawsCulled++;
                        break;
                    }
                    var values = CollectionsMarshal.AsSpan(currentValues).Slice(valueStart, valueCount);
                    var cover = list.Slice(currentOps[k] + CoverAt, 4);
                    var clip = inner as IClippedDrawing;
                    var within = Intersect(clip is not null && trim is { } t ? t : area, new RectInt(box[0], box[1], box[2] - box[0], box[3] - box[1]));
                    var cut = clip is null ? default : Intersect(drawCut[k], within);
                    long saved = (long)cut.Width * cut.Height;
                    if (saved >= TrimmedPixels && 4 * saved >= (long)within.Width * within.Height)
                    {
                        // A later cover paints over the middle of it: only the strips around that are drawn.
                        Span<RectInt> strips = stackalloc RectInt[4];
                        foreach (var strip in strips[..Around(within, cut, strips)])
                            SendDraw(clip!, strip, cover, box, batch, shader, texture, blend, values, depth, vertices, indices);
                        clip!.SetClip(region);
                        break;
                    }
                    if (clip is not null && trim is { } part)
                    {
                        SendDraw(clip, part, cover, box, batch, shader, texture, blend, values, depth, vertices, indices);
                        clip.SetClip(region);
                    }
                    else SendDraw(null, area, cover, box, batch, shader, texture, blend, values, depth, vertices, indices);
                    break;
                }
                default: throw new InvalidOperationException("The frame's draw list is damaged.");
            }
        }
    }

    // Sends a draw clipped to part (with a clipper; without one, part is all it may reach): unblended where its cover holds
    // every pixel it touches there.
    private void SendDraw(IClippedDrawing? clipper, RectInt part, ReadOnlySpan<int> cover, ReadOnlySpan<int> box, int batch, int shader, int texture, int blend,
        ReadOnlySpan<ShaderValue> values, DepthRange depth, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        double fragments = Coverage(vertices, indices, part);
        FragmentsSent += fragments;
        if (sendingOp < stillBefore) stillFragments += fragments;
        if (CullHidden && (BlendMode)blend is BlendMode.Alpha or BlendMode.Over && Covered(cover, box, part))
        {
            // Blending would give the picture's own colour, and costs a software rasteriser a read and a mix a pixel.
            // A batch of its own, since the state differs.
            blend = (int)BlendMode.Off;
            batch = OpaqueBatch(batch);
        }
        clipper?.SetClip(part);
        inner.DrawTriangles(new DrawState(batch, new ShaderHandle(shader), new TextureHandle(texture), (BlendMode)blend, values, depth), vertices, indices);
    }

    // The strips of r around cut (inside it): below, above, left and right of it; how many are not empty.
    private static int Around(RectInt r, RectInt cut, Span<RectInt> strips)
    {
        int n = 0;
        Span<int> edges = stackalloc int[]
        {
            r.XMin, r.YMin, r.XMax, cut.YMin,
            r.XMin, cut.YMax, r.XMax, r.YMax,
            r.XMin, cut.YMin, cut.XMin, cut.YMax,
            cut.XMax, cut.YMin, r.XMax, cut.YMax,
        };
        for (int i = 0; i < edges.Length; i += 4)
            if (edges[i + 2] > edges[i] && edges[i + 3] > edges[i + 1])
                strips[n++] = new RectInt(edges[i], edges[i + 1], edges[i + 2] - edges[i], edges[i + 3] - edges[i + 1]);
        return n;
    }

    // Whether the pixels a draw may touch inside the area (its box of whole pixels) all lie in its cover.
    private static bool Covered(ReadOnlySpan<int> cover, ReadOnlySpan<int> box, RectInt area)
    {
        if (cover[2] <= 0) return false;
        var touched = Intersect(area, new RectInt(box[0], box[1], box[2] - box[0], box[3] - box[1]));
        return touched.Width > 0 && Inside(touched, new RectInt(cover[0], cover[1], cover[2], cover[3]));
    }

    // The batch number an opaque draw of a batch goes by: below every other, so that it never shares state with a
    // blended draw of the same batch (nor with -1, which devices take for none).
    private static int OpaqueBatch(int batch) => int.MinValue / 2 - batch;

    private static int Pixel(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(v, -1e6f, 1e6f);

    // Clears the colour of r but for the middle that cut takes: the strips below, above, left and right of it.
    private void ClearAround(Rect r, RectInt cut, Color c)
    {
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        float cx0 = Math.Max(cut.XMin, x0), cx1 = Math.Min(cut.XMax, x1), cy0 = Math.Max(cut.YMin, y0), cy1 = Math.Min(cut.YMax, y1);
        if (cy0 > y0) inner.Clear(new Rect(x0, y0, x1 - x0, cy0 - y0), true, c, false);
        if (y1 > cy1) inner.Clear(new Rect(x0, cy1, x1 - x0, y1 - cy1), true, c, false);
        if (cx0 > x0) inner.Clear(new Rect(x0, cy0, cx0 - x0, cy1 - cy0), true, c, false);
        if (x1 > cx1) inner.Clear(new Rect(cx1, cy0, x1 - cx1, cy1 - cy0), true, c, false);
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
        var handle = inner.CreateTexture(width, height, pixels, filter, wrap);
        textureUpdates.Remove(handle.Id);
        Measure(handle, width, height, pixels);
        return handle;
    }

    public void UpdateTexture(TextureHandle texture, int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        GoDirect();
        inner.UpdateTexture(texture, width, height, pixels, filter, wrap);
        int updates = textureUpdates.TryGetValue(texture.Id, out var n) ? n + 1 : 1;
        textureUpdates[texture.Id] = updates;
        if (updates <= MeasuredUpdates) Measure(texture, width, height, pixels);
        else Forget(texture);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        GoDirect();
        inner.DestroyTexture(texture);
        Forget(texture);
        textureUpdates.Remove(texture.Id);
    }

    /// <summary>Measure every texture's opaque and visible texels as its pixels come up, not only small ones (larger ones
    /// are otherwise scanned off the frame loop and culled once their scan is in).</summary>
    public bool MeasureAtOnce { get => scans.AtOnce; set => scans.AtOnce = value; }

    /// <summary>The textures' measured texels and the scans under way (tests hold the scans through it).</summary>
    internal TextureScans Scans => scans;

    private void Measure(TextureHandle texture, int width, int height, ReadOnlySpan<Color32> pixels) =>
        scans.Measure(texture.Id, width, height, pixels);

    private void Forget(TextureHandle texture) => scans.Forget(texture.Id);

    bool ICoverCulling.TryGetOpaqueTexels(TextureHandle texture, out RectInt texels) => scans.TryGetOpaque(texture.Id, out texels);

    bool ICoverCulling.TryGetVisibleTexels(TextureHandle texture, out RectInt texels) => scans.TryGetVisible(texture.Id, out texels);

    bool ICoverCulling.TryGetVisibleDiagonals(TextureHandle texture, out TexelDiagonals diagonals) => scans.TryGetDiagonals(texture.Id, out diagonals);

    bool ICoverCulling.CutsClearParts => CullHidden;

    void ICoverCulling.NextDraw(RectInt covers, RectInt changesOnlyInside) => (pendingCover, pendingChanges) = (covers, changesOnlyInside);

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
        var (cover, changes) = (pendingCover, pendingChanges);
        pendingCover = pendingChanges = default;
        if (!Recording)
        {
            var (targetWidth, targetHeight) = inner.TargetSize;
            FragmentsSent += Coverage(vertices, indices, new RectInt(0, 0, targetWidth, targetHeight));
            inner.DrawTriangles(new DrawState(run, state.Shader, state.Texture, state.Blend, state.Values, state.Depth), vertices, indices);
            return;
        }
        var vertexInts = MemoryMarshal.Cast<DrawVertex, int>(vertices);
        var s = Reserve(DrawHeader + vertexInts.Length + indices.Length);
        s[0] = (int)Op.Draw;
        s[1] = run; s[2] = state.Shader.Id; s[3] = state.Texture.Id; s[4] = (int)state.Blend;
        s[5] = I(state.Depth.Near); s[6] = I(state.Depth.Far);
        s[7] = currentValues.Count; s[8] = state.Values.Length; s[9] = vertexInts.Length; s[10] = indices.Length;
        s[CoverAt] = cover.X; s[CoverAt + 1] = cover.Y; s[CoverAt + 2] = cover.Width; s[CoverAt + 3] = cover.Height;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var v in vertices)
        {
            x0 = Math.Min(x0, v.Position.X); x1 = Math.Max(x1, v.Position.X);
            y0 = Math.Min(y0, v.Position.Y); y1 = Math.Max(y1, v.Position.Y);
        }
        // Whole pixels around it, clamped so that far-off vertices cannot overflow.
        s[BoxAt] = Pixel(MathF.Floor(x0)); s[BoxAt + 1] = Pixel(MathF.Floor(y0)); s[BoxAt + 2] = Pixel(MathF.Ceiling(x1)); s[BoxAt + 3] = Pixel(MathF.Ceiling(y1));
        s[ChangesAt] = changes.X; s[ChangesAt + 1] = changes.Y; s[ChangesAt + 2] = changes.Width; s[ChangesAt + 3] = changes.Height;
        vertexInts.CopyTo(s.Slice(DrawHeader));
        indices.CopyTo(s.Slice(DrawHeader + vertexInts.Length));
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
