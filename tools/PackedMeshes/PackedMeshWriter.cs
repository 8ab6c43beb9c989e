// Writes whole packed vector-mesh files (the format MeshUnParser reads) from parts; authoring only (this tool
// and the tests), so it stays out of the program, which only reads them. The parts are
// given as 2D vertices, a consistently wound manifold triangle list, a depth byte and fill parameters.
// Coordinates are quantised to 2^-accuracy units above each part's minimum (kept in eighths);
// triangles go through TriSerializer, which also drops unused vertices and reorders the rest.
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.SvgComponentsAndCompressor;

public sealed class PackedMeshPart
{
    public byte Depth;
    public Vector2[] Vertices = Array.Empty<Vector2>();
    public int[] Triangles = Array.Empty<int>();
    /// <summary>0 solid, 1 linear (origin, vector), 2 two-vector (origin, two vectors); mesh types 1 and 2 only.</summary>
    public int FillKind;
    public int FillIndex;
    public Short2 FillOrigin, FillA, FillB;
    /// <summary>One per vertex when the file carries bones; up to four influences each (zero weights past the first end the list).</summary>
    public BoneWeight[]? BoneWeights;
}

/// <summary>A pair of 16-bit integers of the file.</summary>
public readonly record struct Short2(short X, short Y);

public static class PackedMeshWriter
{
    public static byte[] Write(int meshType, int accuracy, IReadOnlyList<PackedMeshPart> parts, Matrix4x4[]? bindPoses = null)
    {
        if (meshType is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(meshType), meshType, "Mesh types are 0, 1 and 2.");
        if (accuracy is < 0 or > 24) throw new ArgumentOutOfRangeException(nameof(accuracy), accuracy, "Accuracy is 0 to 24 bits.");
        bool bones = bindPoses is not null;
        var stream = new MemoryStream();
        var bits = new BitWriter(stream);
        bits.Write(meshType | (accuracy > 0 ? 0x80 : 0) | (bones ? 0x40 : 0), 8);
        if (accuracy > 0) bits.Write(accuracy, 8);
        int boneBits = 0;
        if (bones)
        {
            bits.Write(bindPoses!.Length, 8);
            foreach (var m in bindPoses)
                foreach (float f in new[] { m.M11, m.M12, m.M21, m.M22, m.M41, m.M42 })
                    bits.Write(BitConverter.SingleToInt32Bits(f), 32);
            boneBits = bindPoses.Length <= 1 ? 0 : 32 - BitOperations.LeadingZeroCount((uint)(bindPoses.Length - 1));
        }

        var encoded = new List<(Vector3[] Vertices, byte[] Triangles, BoneWeight[] Weights)>();
        int total = 0;
        foreach (var part in parts)
        {
            var positions = Array.ConvertAll(part.Vertices, v => new Vector3(v, 0f));
            var weights = part.BoneWeights ?? new BoneWeight[positions.Length];
            TriSerializer.TrisToBytes(positions, part.Triangles, weights, out var newVert, out var tris, out var newWeights);
            encoded.Add((newVert, tris, newWeights));
            total += newVert.Length;
        }
        bits.Write(total, 16);
        bits.Write(parts.Count, 16);
        if (meshType is 1 or 2)
        {
            foreach (var part in parts) bits.Write(part.FillKind, meshType);
            bits.Flush();
            int maxIndex = 0;
            foreach (var part in parts) maxIndex = Math.Max(maxIndex, part.FillIndex);
            int width = TriSerializer.RangeBits(maxIndex + 1);
            bits.Write(width, 8);
            foreach (var part in parts) bits.Write(part.FillIndex, width);
            bits.Flush();
        }

        float step = MathF.ScaleB(1f, -accuracy);
        for (int j = 0; j < parts.Count; j++)
        {
            var part = parts[j];
            var (vertices, tris, weights) = encoded[j];
            bits.Write(part.Depth, 8);
            bits.Write(vertices.Length, 16);
            if (meshType != 0 && part.FillKind >= 1)
            {
                WriteShort2(bits, part.FillOrigin);
                WriteShort2(bits, part.FillA);
                if (part.FillKind >= 2) WriteShort2(bits, part.FillB);
            }
            var (minx, xs, lgx) = Quantise(vertices, v => v.X, step, accuracy);
            var (miny, ys, lgy) = Quantise(vertices, v => v.Y, step, accuracy);
            bits.Write(minx, 16);
            bits.Write(miny, 16);
            bits.Write(lgx - accuracy, 8);
            bits.Write(lgy - accuracy, 8);
            foreach (int x in xs) bits.Write(x, lgx);
            bits.Flush();
            foreach (int y in ys) bits.Write(y, lgy);
            bits.Flush();
            if (bones) WriteWeights(bits, weights, boneBits);
            bits.Flush();
            stream.Write(tris);
        }
        bits.Flush();
        return stream.ToArray();
    }

    private static void WriteShort2(BitWriter bits, Short2 v)
    {
        bits.Write(v.X, 16);
        bits.Write(v.Y, 16);
    }

    // The axis's minimum in eighths, the values above it in steps, and the bits they need (at least the accuracy).
    private static (short Eighths, int[] Values, int Width) Quantise(Vector3[] vertices, Func<Vector3, float> axis, float step, int accuracy)
    {
        float min = 0f;
        if (vertices.Length > 0)
        {
            min = float.MaxValue;
            foreach (var v in vertices) min = Math.Min(min, axis(v));
        }
        short eighths = checked((short)MathF.Floor(min * 8f));
        float origin = eighths * 0.125f;
        var values = new int[vertices.Length];
        int max = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            values[i] = (int)MathF.Round((axis(vertices[i]) - origin) / step);
            max = Math.Max(max, values[i]);
        }
        int width = Math.Max(accuracy, TriSerializer.RangeBits(max + 1));
        if (width > 24) throw new ArgumentException($"A part spans {max} steps; at most 24 bits per coordinate fit.");
        return (eighths, values, width);
    }

    private static void WriteWeights(BitWriter bits, BoneWeight[] weights, int boneBits)
    {
        var counts = Array.ConvertAll(weights, Influences);
        foreach (int c in counts) bits.Write(c - 1, 2);
        bits.Flush();
        for (int i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            int[] index = { w.BoneIndex0, w.BoneIndex1, w.BoneIndex2, w.BoneIndex3 };
            for (int k = 0; k < counts[i]; k++) bits.Write(index[k], boneBits);
        }
        bits.Flush();
        for (int i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            float[] weight = { w.Weight0, w.Weight1, w.Weight2, w.Weight3 };
            for (int k = 0; k < counts[i] - 1; k++) bits.Write((int)MathF.Round(Math.Clamp(weight[k], 0f, 1f) * 255f), 8);
        }
    }

    private static int Influences(BoneWeight w) => w.Weight3 > 0f ? 4 : w.Weight2 > 0f ? 3 : w.Weight1 > 0f ? 2 : 1;
}
