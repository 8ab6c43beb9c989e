// The walk over a triangle list's shared edges. Decoding (Reconstruct) replays a walk from its vertex
// sequence and one 2-bit code per triangle; encoding (Deconstruct) walks a consistently wound manifold
// list piece by piece and reports each piece's vertex and code lists. Codes, for a triangle (A, B, C)
// entered across A-B with new corner C: 0 no unvisited neighbour (take the oldest pending branch, else
// start afresh from the next three entries), 1 go on across B-C, 2 across C-A, 3 across C-A and keep
// B-C pending. Pending branches are first in, first out.
using System;
using System.Collections.Generic;

namespace Tiko.ToolKit.SvgComponentsAndCompressor;

public static class TriSpanner
{
    public const string NonManifold = "Mesh is non-manifold!";

    /// <summary>The 3·<paramref name="count"/> vertex numbers of the walk. Throws InvalidDataException when
    /// the codes need more entries than <paramref name="vq"/> holds.</summary>
    public static ushort[] Reconstruct(ushort[] vq, ReadOnlySpan<int> hq, int count)
    {
        var output = new ushort[count * 3];
        var queue = new Queue<int>();
        int r = 2, p = 0;
        ushort a = Entry(vq, 0), b = Entry(vq, 1);
        for (int k = 0; k < count; k++, p += 3)
        {
            ushort c = Entry(vq, r++);
            output[p] = a;
            output[p + 1] = b;
            output[p + 2] = c;
            switch (hq[k])
            {
                case 1: a = c; break;
                case 2: b = c; break;
                case 3: queue.Enqueue(p); b = c; break;
                default:
                    if (queue.Count > 0)
                    {
                        int t = queue.Dequeue();
                        a = output[t + 2];
                        b = output[t + 1];
                    }
                    else if (k + 1 < count)
                    {
                        a = Entry(vq, r);
                        b = Entry(vq, r + 1);
                        r += 2;
                    }
                    break;
            }
        }
        return output;
    }

    private static ushort Entry(ushort[] vq, int i) =>
        i < vq.Length ? vq[i] : throw new System.IO.InvalidDataException($"The triangle walk needs vertex entry {i}, but the block holds {vq.Length}.");

    /// <summary>One slot per triangle corner: slot 3t + i is the edge of triangle t opposite corner i (from
    /// corner i + 1 to corner i + 2) and holds the neighbour's matching slot, or −1 on a border.</summary>
    public static int[] BuildAdjacency(IReadOnlyList<int> tris)
    {
        int slots = tris.Count / 3 * 3;
        var adjs = new int[slots];
        Array.Fill(adjs, -1);
        var edges = new Dictionary<long, int>(slots);
        var matched = new bool[slots];
        for (int s = 0; s < slots; s++)
        {
            int t = s / 3 * 3, i = s % 3;
            int from = tris[t + (i + 1) % 3], to = tris[t + (i + 2) % 3];
            if (edges.TryGetValue(Key(to, from), out int other))
            {
                if (matched[other]) throw new ArgumentException(NonManifold);
                matched[other] = true;
                matched[s] = true;
                adjs[s] = other;
                adjs[other] = s;
            }
            else if (!edges.TryAdd(Key(from, to), s))
            {
                throw new ArgumentException(NonManifold);
            }
        }
        return adjs;
    }

    private static long Key(int from, int to) => ((long)from << 32) | (uint)to;

    /// <summary>The first border slot of the first undone triangle that has one; else slot 0 of the last
    /// undone triangle; −1 when every triangle is done.</summary>
    public static int FindStartEdge(int[] adjs, bool[] done)
    {
        int lastUndone = -1;
        for (int t = 0; t < done.Length; t++)
        {
            if (done[t]) continue;
            lastUndone = t;
            for (int i = 0; i < 3; i++)
                if (adjs[3 * t + i] < 0) return 3 * t + i;
        }
        return lastUndone < 0 ? -1 : 3 * lastUndone;
    }

    /// <summary>Walks the triangles and calls <paramref name="callback"/> with (vertex list, code list) once
    /// per connected piece. Throws ArgumentException "Mesh is non-manifold!" before any callback.</summary>
    public static void Deconstruct(IReadOnlyList<int> tris, Action<List<int>, List<int>> callback)
    {
        var adjs = BuildAdjacency(tris);
        var done = new bool[adjs.Length / 3];
        var queue = new Queue<(int Position, int Slot)>();
        int a;
        while ((a = FindStartEdge(adjs, done)) >= 0)
        {
            var vq = new List<int>();
            var hq = new List<int>();
            while (true)
            {
                int t = a / 3;
                if (!done[t])
                {
                    int c = a % 3, c1 = (c + 1) % 3, c2 = (c + 2) % 3;
                    if (vq.Count == 0)
                    {
                        vq.Add(tris[3 * t + c1]);
                        vq.Add(tris[3 * t + c2]);
                    }
                    vq.Add(tris[3 * t + c]);
                    done[t] = true;
                    int adjA = adjs[3 * t + c1], adjB = adjs[3 * t + c2];
                    bool bit0 = adjA >= 0 && !done[adjA / 3];
                    bool bit1 = adjB >= 0 && !done[adjB / 3];
                    hq.Add((bit1 ? 2 : 0) + (bit0 ? 1 : 0));
                    if (bit1)
                    {
                        if (bit0) queue.Enqueue((hq.Count - 1, adjA));
                        a = adjB;
                        continue;
                    }
                    if (bit0)
                    {
                        a = adjA;
                        continue;
                    }
                }
                if (queue.Count == 0)
                {
                    callback(vq, hq);
                    break;
                }
                var (position, slot) = queue.Dequeue();
                if (done[slot / 3]) hq[position] &= ~1;
                a = slot;
            }
        }
    }
}
