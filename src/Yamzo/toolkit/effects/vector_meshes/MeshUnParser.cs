// Decoder of packed vector meshes: the toolkit's binary format for triangulated vector artwork.
// File: a flags byte (bit 7 accuracy byte follows, bit 6 bone data, bits 0-1 mesh type 0..2), the
// accuracy A (fractional bits of coordinates), bind poses (count byte, six floats each), int16 vertex
// and part counts, for mesh types 1 and 2 the per-part fill kinds (1 or 2 bits) and fill indices
// (W bits), then the parts one after another. A part: depth byte (z = -byte/100), int16 vertex count,
// fill origin and vectors by fill kind, int16 minimum x and y in eighths, X and Y bit widths (A plus
// the byte), the X and Y blocks, bone weights, then its triangle block (TriSerializer). Fill
// parameters go to uv (and uv2 for type 2), which the materials' shaders turn into colours.
// Everything is little-endian; one cursor runs through the file, and a field past the end, a negative
// count, mesh type 3 or a fill-index width of 0 with parts abort the decode.
using System;
using System.IO;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.SvgComponentsAndCompressor;

public static partial class MeshUnParser
{
    /// <summary>1/255 as the format's single-precision constant.</summary>
    private const float WeightStep = 0.003921569f;

    /// <summary>The mesh of the component's asset, or null (logged) when it has none or the bytes are malformed.</summary>
    public static Mesh? BytesConvertToMesh(BytesLinkContainer currObj)
    {
        ArgumentNullException.ThrowIfNull(currObj);
        var link = currObj.link;
        if (!link.IsAlive())
        {
            EngineLog.Error("link is empty");
            return null;
        }
        try
        {
            var mesh = BytesToMesh(link!.Bytes);
            mesh.Name = link.Name;
            return mesh;
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error($"Vector mesh '{link!.Name}' on '{currObj.SceneObject.Name}' cannot be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes a whole file. Throws InvalidDataException, naming the field and byte, on malformed data.</summary>
    public static Mesh BytesToMesh(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int bIndex = 0;
        int flags = PackedReader.ReadByte(bytes, ref bIndex, "flags");
        int accuracy = (flags & 0x80) != 0 ? PackedReader.ReadByte(bytes, ref bIndex, "accuracy") : 0;
        bool bones = (flags & 0x40) != 0;
        int meshType = flags & 3;
        float mult = MathF.ScaleB(1f, -accuracy);

        var mesh = new Mesh();
        int boneCountBits = 0;
        if (bones)
        {
            int b = ReadBindPoses(bytes, ref bIndex, mesh);
            boneCountBits = b <= 1 ? 0 : 32 - BitOperations.LeadingZeroCount((uint)(b - 1));
        }

        int v = PackedReader.ReadCount(bytes, ref bIndex, "vertex count");
        int p = PackedReader.ReadCount(bytes, ref bIndex, "part count");
        if (meshType == 3 && p > 0) throw new InvalidDataException("Mesh type 3 is not a valid mesh type.");

        var gradType = new int[p];
        var gradIndex = new int[p];
        if (meshType is 1 or 2)
        {
            PackedReader.Unpack(bytes, ref bIndex, meshType, gradType, "fill kinds");
            int wAt = bIndex;
            int w = PackedReader.ReadByte(bytes, ref bIndex, "fill index width");
            if (w == 0 && p > 0) throw new InvalidDataException($"Fill index width at byte {wAt} is 0.");
            PackedReader.Unpack(bytes, ref bIndex, w, gradIndex, "fill indices");
        }

        var vert = new Vector3[v];
        var uv = meshType is 1 or 2 ? new Vector2[v] : null;
        var uv2 = meshType == 2 ? new Vector2[v] : null;
        var boneWeights = bones ? new BoneWeight[v] : null;
        var parts = new ushort[p][];
        var starts = new int[p];
        int currIndex = 0, triangleCount = 0;
        for (int j = 0; j < p; j++)
        {
            starts[j] = currIndex;
            parts[j] = ReadMeshPart(bytes, ref bIndex, bones, accuracy, mult, boneCountBits, vert, uv, uv2, boneWeights,
                ref currIndex, gradType[j], gradIndex[j], meshType);
            triangleCount += parts[j].Length;
        }

        var triangles = new int[triangleCount];
        for (int j = 0, k = 0; j < p; j++)
            foreach (ushort index in parts[j])
            {
                int global = index + starts[j];
                if (global >= v) throw new InvalidDataException($"Part {j} has a triangle on vertex {global} of the mesh's {v}.");
                triangles[k++] = global;
            }

        mesh.Vertices = vert;
        mesh.Triangles = triangles;
        if (uv is not null) mesh.UV = uv;
        if (uv2 is not null) mesh.UV2 = uv2;
        if (boneWeights is not null) mesh.BoneWeights = boneWeights;
        return mesh;
    }

    /// <summary>Reads the count byte and the bind-pose records, sets them on the mesh and returns the count.</summary>
    public static int ReadBindPoses(byte[] b, ref int bIndex, Mesh m)
    {
        int count = PackedReader.ReadByte(b, ref bIndex, "bind pose count");
        PackedReader.Need(b, bIndex, 24L * count, "bind poses");
        var poses = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
        {
            float m00 = PackedReader.ReadFloat(b, ref bIndex, "bind pose");
            float m10 = PackedReader.ReadFloat(b, ref bIndex, "bind pose");
            float m01 = PackedReader.ReadFloat(b, ref bIndex, "bind pose");
            float m11 = PackedReader.ReadFloat(b, ref bIndex, "bind pose");
            float m03 = PackedReader.ReadFloat(b, ref bIndex, "bind pose");
            float m13 = PackedReader.ReadFloat(b, ref bIndex, "bind pose");
            // Row-vector storage: a point's x feeds row 1, translation sits in row 4.
            poses[i] = new Matrix4x4(
                m00, m10, 0f, 0f,
                m01, m11, 0f, 0f,
                0f, 0f, 1f, 0f,
                m03, m13, 0f, 1f);
        }
        m.BindPoses = poses;
        return count;
    }

    /// <summary>Reads one part into the shared arrays from <paramref name="currIndex"/> on (advanced by its vertex
    /// count) and returns its local triangle indices.</summary>
    public static ushort[] ReadMeshPart(byte[] baseStream, ref int bIndex, bool containsBoneWeights, int accuracy, float mult,
        int boneCountBits, Vector3[] vert, Vector2[]? uv, Vector2[]? uv2, BoneWeight[]? boneWeights, ref int currIndex,
        int gradType, int gradIndex, int meshType)
    {
        int partAt = bIndex;
        float z = -PackedReader.ReadByte(baseStream, ref bIndex, "depth") / 100f;
        int n = PackedReader.ReadCount(baseStream, ref bIndex, "part vertex count");
        if (currIndex + n > vert.Length)
            throw new InvalidDataException($"The part at byte {partAt} writes vertices {currIndex}..{currIndex + n - 1} past the {vert.Length} of the mesh.");

        Vector2 vc = default, vr = default, vu = default;
        if (gradType >= 1)
        {
            vc = ReadShort2(baseStream, ref bIndex, "fill origin");
            vr = ReadShort2(baseStream, ref bIndex, "fill vector");
            if (gradType == 1)
            {
                vr /= vr.X * vr.X + vr.Y * vr.Y;
            }
            else
            {
                vu = ReadShort2(baseStream, ref bIndex, "second fill vector");
                inverse2x2(ref vr, ref vu);
            }
        }

        float minx = PackedReader.ReadInt16(baseStream, ref bIndex, "minimum x") * 0.125f;
        float miny = PackedReader.ReadInt16(baseStream, ref bIndex, "minimum y") * 0.125f;
        int lgx = accuracy + PackedReader.ReadByte(baseStream, ref bIndex, "x width");
        int lgy = accuracy + PackedReader.ReadByte(baseStream, ref bIndex, "y width");
        if (lgx > 24 || lgy > 24)
            throw new InvalidDataException($"The part at byte {partAt} has {Math.Max(lgx, lgy)} bits per coordinate; at most 24 are read.");
        UnpackToVertex(vert, z, currIndex, currIndex + n, baseStream, ref bIndex, lgx, lgy,
            PackedReader.BlockLength(n, lgx), PackedReader.BlockLength(n, lgy), minx, miny, mult);

        if (containsBoneWeights) ReadBoneWeights(baseStream, ref bIndex, boneCountBits, boneWeights!, currIndex, n);

        if (uv is not null) WriteFill(vert, uv, uv2, currIndex, n, gradType, gradIndex, meshType, vc, vr, vu);

        var triangles = TriSerializer.Read(baseStream, ref bIndex);
        currIndex += n;
        return triangles;
    }

    private static Vector2 ReadShort2(byte[] bytes, ref int bIndex, string field)
    {
        float x = PackedReader.ReadInt16(bytes, ref bIndex, field);
        float y = PackedReader.ReadInt16(bytes, ref bIndex, field);
        return new Vector2(x, y);
    }

    /// <summary>Replaces the rows a, b by those of the inverse of the matrix [a; b].</summary>
    public static void inverse2x2(ref Vector2 vr, ref Vector2 vu)
    {
        float det = vr.X * vu.Y - vr.Y * vu.X;
        var r1 = new Vector2(vu.Y / det, -vr.Y / det);
        var r2 = new Vector2(-vu.X / det, vr.X / det);
        vr = r1;
        vu = r2;
    }

    private static void WriteFill(Vector3[] vert, Vector2[] uv, Vector2[]? uv2, int start, int n, int gradType, int g,
        int meshType, Vector2 vc, Vector2 vr, Vector2 vu)
    {
        for (int i = start; i < start + n; i++)
        {
            float dx = vert[i].X - vc.X, dy = vert[i].Y - vc.Y;
            if (meshType == 1)
            {
                uv[i] = new Vector2(gradType == 1 ? dx * vr.X + dy * vr.Y : 0f, g);
                continue;
            }
            switch (gradType)
            {
                case 0: uv[i] = Vector2.Zero; uv2![i] = new Vector2(-1f, g); break;
                case 1: uv[i] = new Vector2(dx * vr.X + dy * vr.Y, 0f); uv2![i] = new Vector2(0f, g); break;
                case 2: uv[i] = new Vector2(dx * vr.X + dy * vu.X, dx * vr.Y + dy * vu.Y); uv2![i] = new Vector2(1f, g); break;
            }
        }
    }

    /// <summary>Reads the X block then the Y block (byte lengths <paramref name="xL"/> and <paramref name="yL"/>) into
    /// the vertices <paramref name="currIndex"/> .. <paramref name="maxIndex"/> − 1.</summary>
    public static void UnpackToVertex(Vector3[] vert, float z, int currIndex, int maxIndex, byte[] bytes, ref int bIndex,
        int lgx, int lgy, int xL, int yL, float minx, float miny, float mult)
    {
        int n = maxIndex - currIndex;
        Span<int> values = n <= 1024 ? stackalloc int[n] : new int[n];
        PackedReader.Unpack(bytes, ref bIndex, lgx, values, "x block");
        for (int i = 0; i < n; i++) vert[currIndex + i] = new Vector3(values[i] * mult + minx, 0f, z);
        PackedReader.Unpack(bytes, ref bIndex, lgy, values, "y block");
        for (int i = 0; i < n; i++) vert[currIndex + i].Y = values[i] * mult + miny;
    }

    /// <summary>Reads a part's influence counts, bone indices and weight bytes into the weights from <paramref name="currIndex"/> on.</summary>
    public static void ReadBoneWeights(byte[] bytes, ref int bIndex, int boneCountBits, BoneWeight[] boneWeights, int currIndex,
        int localMeshVertexCount)
    {
        int n = localMeshVertexCount;
        Span<int> influences = n <= 1024 ? stackalloc int[n] : new int[n];
        PackedReader.Unpack(bytes, ref bIndex, 2, influences, "influence counts");
        int total = 0;
        for (int i = 0; i < n; i++) total += ++influences[i];
        Span<int> indices = total <= 4096 ? stackalloc int[total] : new int[total];
        PackedReader.Unpack(bytes, ref bIndex, boneCountBits, indices, "bone indices");
        Span<int> bone = stackalloc int[4];
        Span<float> weight = stackalloc float[4];
        for (int i = 0, k = 0; i < n; i++)
        {
            int count = influences[i];
            bone.Clear();
            weight.Clear();
            for (int j = 0; j < count; j++) bone[j] = indices[k++];
            for (int j = 0; j < count - 1; j++) weight[j] = PackedReader.ReadByte(bytes, ref bIndex, "bone weights") * WeightStep;
            float last = 1f;
            for (int j = count - 2; j >= 0; j--) last -= weight[j];
            weight[count - 1] = last;
            boneWeights[currIndex + i] = new BoneWeight
            {
                BoneIndex0 = bone[0], BoneIndex1 = bone[1], BoneIndex2 = bone[2], BoneIndex3 = bone[3],
                Weight0 = weight[0], Weight1 = weight[1], Weight2 = weight[2], Weight3 = weight[3],
            };
        }
    }

    /// <summary>The values of a packed block of <paramref name="length"/> bytes and width <paramref name="n"/>.</summary>
    public static int[] UnpackBits(byte[] packed, int n, int length)
    {
        var values = new int[n == 0 ? 0 : length * 8 / n];
        int index = 0;
        PackedReader.Unpack(packed, ref index, n, values, "packed block");
        return values;
    }
}
