// How much of a template zone the child has coloured. A job on a thread-pool worker copies the
// canvas tiles, masked, into a painting raster, sums the painted colour, credits the reference
// cells of the zone's metadata that painted pixels cover and records which tiles hold paint; the
// main thread takes a finished job over once and turns it into Completeness, IsComplete and
// NextOnComplete. The job never touches what the main thread changes: it works on copies of the
// tile rasters and of the painting raster taken when it starts, and the main thread copies its
// raster back when it takes the result over. Cancel and done flags are bytes behind full barriers.
using System;
using System.Collections.Generic;
using System.Threading;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyDrawing;

public partial class ContourDrawable
{
    public class ProcessingState
    {
        public volatile byte enabled_flag;
        public volatile byte done_flag;
        public List<Int2D> tile_keys = new();
        public List<Color32[]> tile_pixels = new();
        public int tile_size;
        public int dst_w, dst_h;
        public Color32[]? dst_pixels;
        public Color32[]? msk_pixels;
        public int ref_w, ref_h;
        public int[]? ref_pixels;
        public int[]? point_cells;
        public int[]? point_weights;
        public long sumRA, sumGA, sumBA, sumA;
        public int ref_count;
        public int ref_weight;
        public byte ref_threshold;
        public Dictionary<Int2D, bool>? NonemptyTiles;

        public bool enabled
        {
            get { bool v = enabled_flag != 0; Thread.MemoryBarrier(); return v; }
            set { Thread.MemoryBarrier(); enabled_flag = value ? (byte)1 : (byte)0; }
        }

        public bool done
        {
            get { bool v = done_flag != 0; Thread.MemoryBarrier(); return v; }
            set { Thread.MemoryBarrier(); done_flag = value ? (byte)1 : (byte)0; }
        }
    }

    public bool ProcessingFinished => processingState != null && processingState.done;

    /// <summary>The running job, for tests and the benchmark.</summary>
    public ProcessingState? CurrentProcessingState => processingState;

    public void StartProcessingThread()
    {
        if (!PrepareProcessing(out var state)) return;
        ThreadPool.QueueUserWorkItem(ProcessingThread_MainLoop, state);
    }

    /// <summary>Makes the job's state from the zone as it is now; false when no job can start.</summary>
    public bool PrepareProcessing(out ProcessingState state)
    {
        state = null!;
        if (!HasTemplate || (deriv_info?.ReproductionMode ?? false) || processingState != null) return false;
        var metadata = deriv_info!.Metadata;
        var refMap = metadata?.RefMap;
        if (refMap == null || refMap.Width <= 0 || refMap.Height <= 0) return false;
        var s = Settings;
        state = new ProcessingState { enabled = true, done = false };
        var p = painter!;
        state.tile_size = p.TileSize;
        if (p.Tiles != null)
        {
            foreach (var (key, tile) in p.Tiles)
            {
                if (tile.pixmap == null) continue;
                state.tile_keys.Add(key);
                state.tile_pixels.Add((Color32[])tile.pixmap.Pixels.Clone());
            }
        }
        var pm = PaintingPixmap;
        state.dst_w = pm.Width;
        state.dst_h = pm.Height;
        state.dst_pixels = (Color32[])pm.Pixels.Clone();
        state.msk_pixels = BakedMaskPixmap != null && BakedMaskPixmap.Width == pm.Width && BakedMaskPixmap.Height == pm.Height
            ? BakedMaskPixmap.Pixels : null;
        state.ref_w = refMap.Width;
        state.ref_h = refMap.Height;
        state.ref_pixels = refMap.Pixels;
        var points = metadata!.Points;
        if (points != null)
        {
            state.point_cells = new int[points.Count];
            state.point_weights = new int[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                var pt = points[i];
                bool inside = pt.x >= 0 && pt.y >= 0 && pt.x < refMap.Width && pt.y < refMap.Height;
                state.point_cells[i] = inside ? pt.x + pt.y * refMap.Width : -1;
                state.point_weights[i] = pt.weight;
            }
        }
        float threshold = Math.Clamp(s?.CompletenessAlphaThreshold ?? 0.5f, 0f, 1f) * 255f;
        state.ref_threshold = (byte)MathF.Round(threshold, MidpointRounding.ToEven);
        processingState = state;
        return true;
    }

    public void StopProcessingThread()
    {
        var state = processingState;
        if (state == null) return;
        state.enabled = false;
        processingState = null;
    }

    public static void ProcessingThread_MainLoop(object? boxed)
    {
        if (boxed is not ProcessingState st) return;
        try
        {
            Run(st);
        }
        catch (Exception)
        {
            // A job that fails publishes nothing; the next stroke starts another.
        }
    }

    private static void Run(ProcessingState st)
    {
        var refPixels = st.ref_pixels!;
        var accounted = new bool[refPixels.Length];
        int count = 0;
        void Account(int c)
        {
            if ((uint)c >= (uint)accounted.Length || accounted[c]) return;
            accounted[c] = true;
            count++;
        }
        int h = st.tile_size - 1;
        if (h <= 0) return;
        int gw = (st.dst_w + 1) / h + 1, gh = (st.dst_h + 1) / h + 1;
        var grid = new bool[gw * gh];
        long sR = 0, sG = 0, sB = 0, sA = 0;
        var dst = st.dst_pixels!;
        var msk = st.msk_pixels;
        int refW = st.ref_w, refH = st.ref_h, dstW = st.dst_w, dstH = st.dst_h;
        int size = st.tile_size;
        for (int n = 0; n < st.tile_keys.Count; n++)
        {
            if (!st.enabled) return;
            var key = st.tile_keys[n];
            var tilePixels = st.tile_pixels[n];
            if (key.X < 0 || key.Y < 0 || key.X >= gw || key.Y >= gh) continue;
            int x0 = key.X * h - 1, y0 = key.Y * h - 1;
            int xa = Math.Max(x0, 0), xb = Math.Min(x0 + h, dstW - 1);
            int ya = Math.Max(y0, 0), yb = Math.Min(y0 + h, dstH - 1);
            if (ya > yb || xa > xb)
            {
                grid[key.X + key.Y * gw] = false;
                continue;
            }
            bool nonEmpty = false, firstCol = false, firstRow = false;
            for (int y = ya; y <= yb; y++)
            {
                for (int x = xa; x <= xb; x++)
                {
                    var t = tilePixels[(x - x0) + (y - y0) * size];
                    int i = y * dstW + x;
                    int a = t.A;
                    if (msk != null) a = Math.Min(a, msk[i].G);
                    if (a >= st.ref_threshold)
                    {
                        int cx = x * refW / dstW, cy = y * refH / dstH;
                        int v = refPixels[cy * refW + cx];
                        int k = v & ContourRefMap.BIT_ID_MASK;
                        Account(k);
                        if ((v & ContourRefMap.BIT_NB0) != 0) Account(k - 1);
                        if ((v & ContourRefMap.BIT_NB1) != 0) Account(k + 1);
                        if ((v & ContourRefMap.BIT_NB2) != 0) Account(k - refW);
                        if ((v & ContourRefMap.BIT_NB3) != 0) Account(k + refW);
                        if ((v & ContourRefMap.BIT_NB4) != 0) Account(k - refW - 1);
                        if ((v & ContourRefMap.BIT_NB5) != 0) Account(k + refW - 1);
                        if ((v & ContourRefMap.BIT_NB6) != 0) Account(k - refW + 1);
                        if ((v & ContourRefMap.BIT_NB7) != 0) Account(k + refW + 1);
                    }
                    if (st.enabled_flag == 0) return;
                    sR += t.R * a;
                    sG += t.G * a;
                    sB += t.B * a;
                    sA += a;
                    dst[i] = new Color32(t.R, t.G, t.B, (byte)a);
                    if (a > 0)
                    {
                        nonEmpty = true;
                        if (x == x0) firstCol = true;
                        if (y == y0) firstRow = true;
                    }
                }
            }
            grid[key.X + key.Y * gw] = nonEmpty;
            if (firstCol && key.X > 0) grid[key.X - 1 + key.Y * gw] = true;
            if (firstRow && key.Y > 0)
            {
                grid[key.X + (key.Y - 1) * gw] = true;
                if (firstCol && key.X > 0) grid[key.X - 1 + (key.Y - 1) * gw] = true;
            }
        }
        int weight = 0;
        if (st.point_cells != null)
        {
            for (int i = 0; i < st.point_cells.Length; i++)
            {
                int c = st.point_cells[i];
                if (c >= 0 && accounted[c]) weight += st.point_weights![i];
            }
        }
        st.sumRA = sR;
        st.sumGA = sG;
        st.sumBA = sB;
        st.sumA = sA;
        st.ref_count = count;
        st.ref_weight = weight;
        var tiles = new Dictionary<Int2D, bool>();
        for (int y = 0; y < gh; y++)
            for (int x = 0; x < gw; x++)
                if (grid[x + y * gw]) tiles[new Int2D(x, y)] = true;
        st.NonemptyTiles = tiles;
        if (st.enabled) st.done = true;
    }

    /// <summary>The main thread's part: take a finished job over and judge the zone.</summary>
    public void CompletenessStep(ContourAnalyzisSettings s)
    {
        if (s.NonstopCompletenessCalculations && (CompletenessIsCalculated || processingState == null))
        {
            StopProcessingThread();
            CompletenessIsCalculated = false;
            StartProcessingThread();
        }
        var st = processingState;
        if (st != null && st.done && !CompletenessIsCalculated) TakeOver(st, s);
        var metadata = deriv_info?.Metadata;
        if (metadata == null) return;
        Completeness = CompletenessOf(ContourCount, metadata.TotalCount, ContourWeight, metadata.TotalWeight);
        if (Completeness > s.SufficientCompleteness)
        {
            if (Time.Now > TimeSinceMousePress + s.DelayBeforeAccept) IsComplete = true;
        }
        else if (Completeness < s.ResetCompletenessAt)
        {
            IsComplete = false;
            NextOnComplete = true;
        }
    }

    private void TakeOver(ProcessingState st, ContourAnalyzisSettings s)
    {
        AssignAverageColor(st.sumRA / 255f, st.sumGA / 255f, st.sumBA / 255f, st.sumA / 255f);
        ContourCount = st.ref_count;
        ContourWeight = st.ref_weight;
        var pm = _PaintingPixmap;
        if (pm != null && st.dst_pixels != null && pm.Pixels.Length == st.dst_pixels.Length)
            Array.Copy(st.dst_pixels, pm.Pixels, pm.Pixels.Length);
        if (!s.NonstopCompletenessCalculations && st.NonemptyTiles != null)
        {
            NonemptyTiles = st.NonemptyTiles;
            _painter?.IntersectTileSet(st.NonemptyTiles);
        }
        CompletenessIsCalculated = true;
    }

    /// <summary>Measures the zone here and now, as the job would, and keeps the painting as it is: a stroke has ended
    /// (the child may leave the room, or the program be killed, before a job on a worker would finish).</summary>
    private void MeasureAndSaveStroke()
    {
        var s = Settings;
        StopProcessingThread();
        if (s == null || !PrepareProcessing(out var st)) return;
        Run(st);
        if (!st.done) return;
        // The finished job stays the current one, so no other starts before the next stroke.
        TakeOver(st, s);
        SaveUserPainting(false);
    }

    /// <summary>The larger of the two credited shares; a measure whose total is not positive
    /// has no share (it would divide by zero).</summary>
    public static float CompletenessOf(int count, int totalCount, int weight, int totalWeight)
    {
        float byCount = totalCount > 0 ? (float)count / totalCount : 0f;
        float byWeight = totalWeight > 0 ? (float)weight / totalWeight : 0f;
        return MathF.Max(byCount, byWeight);
    }
}
