// Each texture's opaque rectangle and visible box (OpaqueArea), measured off the frame loop. A texture of at most
// AtOnceTexels is measured as its pixels come up; a larger one is scanned on the thread pool, on a copy of its alpha
// (one byte a texel), and until its result is in it has none: a draw of it is simply not culled or trimmed.
// Results are taken on the main thread, as the device is used: each scan carries a token, and only the scan a texture
// waits for is taken, so a texture updated or destroyed (its id perhaps reused) while a scan runs never gets the
// result of its old pixels.
using System;
using System.Buffers;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading;

namespace Engine;

internal sealed class TextureScans
{
    /// <summary>Textures up to this many texels are measured at once, where the scan costs little more than the alpha copy
    /// a scan off the loop needs (measured at the map's first frame, a cold start: 256 by 256 scanned 0.8 ms, copied
    /// 0.14 ms; 128 by 128 scanned 0.06 ms warm); small pictures are culled from their first frame.</summary>
    public const int AtOnceTexels = 128 * 128;

    private readonly Dictionary<int, RectInt> opaque = new();
    private readonly Dictionary<int, (RectInt Box, TexelDiagonals Diagonals)> visible = new();
    // The token of the scan each texture waits for.
    private readonly Dictionary<int, long> waiting = new();
    private readonly ConcurrentQueue<Scan> done = new();
    private long lastToken;

    /// <summary>Measure every texture at once, whatever its size.</summary>
    public bool AtOnce { get; set; }

    /// <summary>Runs a scan off the loop; the thread pool unless a test holds the scans to release them when it chooses.</summary>
    internal Action<Action> RunOffLoop { get; set; } = static work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);

    /// <summary>Scans started and not yet taken or given up.</summary>
    public int Waiting => waiting.Count;

    public void Measure(int id, int width, int height, ReadOnlySpan<Color32> pixels)
    {
        waiting.Remove(id);
        if (AtOnce || (long)width * height <= AtOnceTexels)
        {
            MeasureNow(id, width, height, pixels);
            return;
        }
        // The old pixels' areas no longer hold.
        opaque.Remove(id);
        visible.Remove(id);
        if (width <= 0 || height <= 0 || pixels.Length < width * height) return;
        var scan = new Scan(id, ++lastToken, width, height, OpaqueArea.Alphas(pixels[..(width * height)]));
        waiting[id] = scan.Token;
        RunOffLoop(() =>
        {
            scan.Run();
            done.Enqueue(scan);
        });
    }

    // One alpha copy for both scans.
    private void MeasureNow(int id, int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
        {
            Set(id, default, default((RectInt, TexelDiagonals)));
            return;
        }
        var buffer = ArrayPool<byte>.Shared.Rent(width * height);
        try
        {
            var alphas = OpaqueArea.Alphas(pixels[..(width * height)], buffer);
            Set(id, OpaqueArea.Largest(alphas, width, height), OpaqueArea.VisibleShape(alphas, width, height));
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    public void Forget(int id)
    {
        waiting.Remove(id);
        opaque.Remove(id);
        visible.Remove(id);
    }

    public bool TryGetOpaque(int id, out RectInt texels)
    {
        TakeFinished();
        return opaque.TryGetValue(id, out texels);
    }

    public bool TryGetVisible(int id, out RectInt texels)
    {
        TakeFinished();
        bool known = visible.TryGetValue(id, out var shape);
        texels = shape.Box;
        return known;
    }

    /// <summary>How far the visible texels reach along the diagonals; false when not known or none is visible.</summary>
    public bool TryGetDiagonals(int id, out TexelDiagonals diagonals)
    {
        TakeFinished();
        bool known = visible.TryGetValue(id, out var shape) && shape.Box.Width > 0;
        diagonals = shape.Diagonals;
        return known;
    }

    private void TakeFinished()
    {
        while (done.TryDequeue(out var scan))
            if (waiting.TryGetValue(scan.Id, out var token) && token == scan.Token)
            {
                waiting.Remove(scan.Id);
                Set(scan.Id, scan.Opaque, scan.Visible);
            }
    }

    private void Set(int id, RectInt largest, (RectInt, TexelDiagonals) box)
    {
        if (largest.Width > 0 && largest.Height > 0) opaque[id] = largest;
        else opaque.Remove(id);
        visible[id] = box;
    }

    private sealed class Scan(int id, long token, int width, int height, byte[] alphas)
    {
        public int Id { get; } = id;
        public long Token { get; } = token;
        public RectInt Opaque { get; private set; }
        public (RectInt, TexelDiagonals) Visible { get; private set; }

        public void Run()
        {
            Opaque = OpaqueArea.Largest(alphas, width, height);
            Visible = OpaqueArea.VisibleShape(alphas, width, height);
        }
    }
}
