// The triangle block of a packed vector-mesh part: the walk of TriSpanner with vertices renumbered by
// first use. Layout: int16 triangle count T, int16 entry count m, a flags byte (bits 0-4 the delta
// width w, bit 5 "every entry is the next new vertex"), the offset 1 - d_min (a byte when w <= 8, else
// int16), the int16 length f of the leading run of +1 deltas (absent with bit 5), T codes of 2 bits,
// then the m - f remaining deltas minus d_min in w bits. Read decodes it at the mesh decoder's cursor;
// Write (through TrisToBytes, an authoring helper) encodes one bit for bit alike.
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.SvgComponentsAndCompressor;

public static class TriSerializer
{
    public const string IdMinAssumption = "id_min <= 1 assumption failed!";

    /// <summary>Decodes the block at <paramref name="bIndex"/> into 3T vertex numbers and advances the cursor past it.</summary>
    public static ushort[] Read(byte[] bytes, ref int bIndex)
    {
        int t = PackedReader.ReadCount(bytes, ref bIndex, "triangle count");
        int m = PackedReader.ReadCount(bytes, ref bIndex, "entry count");
        int flags = PackedReader.ReadByte(bytes, ref bIndex, "triangle flags");
        int w = flags & 31;
        bool sequential = (flags & 32) != 0;
        int offset = w <= 8 ? PackedReader.ReadByte(bytes, ref bIndex, "delta offset") : PackedReader.ReadInt16(bytes, ref bIndex, "delta offset");
        int f = 0;
        if (!sequential)
        {
            int at = bIndex;
            f = PackedReader.ReadCount(bytes, ref bIndex, "leading run");
            if (f > m) throw new InvalidDataException($"Leading run at byte {at} ({f}) is longer than the {m} entries.");
        }

        Span<int> hq = t <= 1024 ? stackalloc int[t] : new int[t];
        PackedReader.Unpack(bytes, ref bIndex, 2, hq, "triangle codes");

        var q = new ushort[m + 3];
        for (int i = 0; i < 3; i++) q[i] = (ushort)i;
        if (sequential)
        {
            for (int i = 3; i < q.Length; i++) q[i] = (ushort)i;
        }
        else
        {
            for (int i = 3; i < f + 3; i++) q[i] = (ushort)i;
            int rest = m - f;
            Span<int> deltas = rest <= 1024 ? stackalloc int[rest] : new int[rest];
            PackedReader.Unpack(bytes, ref bIndex, w, deltas, "vertex deltas");
            ushort dMin = (ushort)(1 - offset);
            for (int i = f + 3, d = 0; i < q.Length; i++, d++) q[i] = (ushort)(q[i - 1] + dMin + deltas[d]);
        }
        return TriSpanner.Reconstruct(q, hq, t);
    }

    /// <summary>max(1, bit length of count − 1): the bits that hold the values 0 .. count − 1.</summary>
    public static int RangeBits(int count)
    {
        uint v = unchecked((uint)(count - 1));
        return Math.Max(1, 32 - System.Numerics.BitOperations.LeadingZeroCount(v));
    }

    /// <summary>Writes the block of <paramref name="triangles"/> and fills <paramref name="id_remap"/> (sized to the
    /// old vertex count) with each old vertex's new number, −1 for unused ones. Returns the new vertex count.</summary>
    public static int Write(Stream stream, IReadOnlyList<int> triangles, int[] id_remap)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(id_remap);
        Array.Fill(id_remap, -1);
        int vr_count = 0, vr0 = 0, n = 0;
        int id_min = int.MaxValue, id_max = int.MinValue;
        var vq_all = new List<int>();
        var hq_all = new List<int>();
        TriSpanner.Deconstruct(triangles, (vq, hq) =>
        {
            hq_all.AddRange(hq);
            foreach (int old in vq)
            {
                int nn = id_remap[old];
                if (nn == -1) id_remap[old] = nn = vr_count++;
                if (n > 2)
                {
                    int delta = nn - vr0;
                    vq_all.Add(delta);
                    id_min = Math.Min(id_min, delta);
                    id_max = Math.Max(id_max, delta);
                }
                n++;
                vr0 = nn;
            }
        });

        int w = RangeBits(unchecked(id_max - id_min + 1));
        if (vq_all.Count > 0 && id_min > 1) throw new NotSupportedException(IdMinAssumption);
        int f = 0;
        while (f < vq_all.Count && vq_all[f] == 1) f++;
        int m = vq_all.Count;

        var bits = new BitWriter(stream);
        bits.Write(hq_all.Count, 16);
        bits.Write(m, 16);
        bits.Write(w + (f == m ? 32 : 0), 8);
        bits.Write(unchecked(1 - id_min), w > 8 ? 16 : 8);
        if (f != m) bits.Write(f, 16);
        foreach (int code in hq_all) bits.Write(code, 2);
        bits.Flush();
        for (int i = f; i < m; i++) bits.Write(vq_all[i] - id_min, w);
        bits.Flush();
        return vr_count;
    }

    /// <summary>Encodes <paramref name="oldTriangle"/>; returns the vertices in their new order (unused ones
    /// dropped) and the block's bytes.</summary>
    public static void TrisToBytes(Vector3[] oldVert, int[] oldTriangle, out Vector3[] newVert, out byte[] newTrianglesBytes)
    {
        newTrianglesBytes = Encode(oldTriangle, oldVert.Length, out var remap, out int count);
        newVert = Remap(oldVert, remap, count);
    }

    /// <summary>As above, also reordering the bone weights.</summary>
    public static void TrisToBytes(Vector3[] oldVert, int[] oldTriangle, BoneWeight[] bw, out Vector3[] newVert,
        out byte[] newTrianglesBytes, out BoneWeight[] newBW)
    {
        newTrianglesBytes = Encode(oldTriangle, oldVert.Length, out var remap, out int count);
        newVert = Remap(oldVert, remap, count);
        newBW = Remap(bw, remap, count);
    }

    private static byte[] Encode(int[] triangles, int vertexCount, out int[] remap, out int count)
    {
        remap = new int[vertexCount];
        using var stream = new MemoryStream();
        count = Write(stream, triangles, remap);
        return stream.ToArray();
    }

    /// <summary>A <paramref name="vr_count"/>-element array with each used old element at its new number;
    /// <paramref name="src"/> itself without a remap.</summary>
    public static T[] Remap<T>(T[] src, int[]? id_remap, int vr_count)
    {
        if (id_remap is null) return src;
        var result = new T[vr_count];
        for (int i = 0; i < id_remap.Length && i < src.Length; i++)
            if (id_remap[i] != -1) result[id_remap[i]] = src[i];
        return result;
    }

    /// <summary>Each submesh's triangle list, in submesh order, lazily.</summary>
    public static IEnumerable<int[]> GetSubmeshes(Mesh mesh)
    {
        for (int i = 0; i < mesh.SubMeshCount; i++) yield return mesh.GetTriangles(i);
    }

    /// <summary>Sets the submesh count to the list's length and each submesh's triangles.</summary>
    public static void SetSubmeshes(Mesh mesh, IList<int[]> submeshes)
    {
        mesh.SubMeshCount = submeshes.Count;
        for (int i = 0; i < submeshes.Count; i++) mesh.SetTriangles(submeshes[i], i);
    }
}
