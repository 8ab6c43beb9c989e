/*
 * Feeds hand-written hex files, and files made by PackedMeshWriter, to MeshUnParser and checks the
 * decoded positions, triangles, texture channels, bind poses and weights. The hex cases pin the
 * byte layout field by field, so a change of format shows up as a wrong number or a wrong error
 * text. The written cases pair the writer with the reader and compare shapes rather than indices,
 * because the triangle block renumbers vertices. The tests share only constants and static
 * helpers, so their order does not matter.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.SvgComponentsAndCompressor.Tests;

public class MeshUnParserTests
{
    /// <summary>
    /// A triangle block that decodes to 0, 1, 2, placed after the vertex data of a part. Its first
    /// two bytes are the triangle count, low byte first.
    /// </summary>
    private const string OneTriangle = "01 00 00 00 21 02 00";

    /// <summary>
    /// Spaces are removed before parsing, so the groups in the hex texts only mark fields for the
    /// reader. An odd number of digits throws FormatException.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// A value may cross bytes: 23 41 56 reads as 0x564123, whose low 12 bits are 0x123 and next 12
    /// bits 0x564. Bits too few for another value are dropped: FF 03 at width 5 gives three values
    /// from 16 bits and leaves one over.
    /// </summary>
    [Theory]
    [InlineData(1, "0D", new[] { 1, 0, 1, 1, 0, 0, 0, 0 })]
    [InlineData(2, "E4", new[] { 0, 1, 2, 3 })]
    [InlineData(4, "21 F3", new[] { 1, 2, 3, 15 })]
    [InlineData(5, "FF 03", new[] { 31, 31, 0 })]
    [InlineData(8, "00 FF", new[] { 0, 255 })]
    [InlineData(12, "23 41 56", new[] { 0x123, 0x564 })]
    [InlineData(24, "01 02 03", new[] { 0x030201 })]
    public void PackedBlocksReadLeastSignificantBitFirst(int width, string hex, int[] values)
    {
        var bytes = Hex(hex);
        Assert.Equal(values, MeshUnParser.UnpackBits(bytes, width, bytes.Length));
    }

    [Fact]
    public void PartFieldsDecodeToPositionsDepthAndTriangles()
    {
        // Mesh type 0, no accuracy: minx 8 eighths, miny -4 eighths; 4-bit X block of 3 values
        // (the last byte's high nibble ignored), 1-bit Y block; depth 100.
        var mesh = MeshUnParser.BytesToMesh(Hex("00 03 00 01 00  64 03 00 08 00 FC FF 04 01  10 F3  02 " + OneTriangle));
        // Block values are offsets from the minimum: X nibbles 0, 1, 3 on top of 1 give 1, 2, 4,
        // and Y bits 0, 1, 0 on top of -0.5 give -0.5, 0.5, -0.5. Depth 100 is divided by 100 and
        // negated.
        Assert.Equal(new[] { new Vector3(1f, -0.5f, -1f), new Vector3(2f, 0.5f, -1f), new Vector3(4f, -0.5f, -1f) }, mesh.Vertices);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
        Assert.Empty(mesh.UV);
        Assert.Empty(mesh.UV2);
        Assert.Empty(mesh.BoneWeights);
    }

    /// <summary>
    /// Bit 0x80 of the first byte puts an accuracy byte ahead of the vertex count. The stored width
    /// grows by that accuracy, here 5 + 3 = 8 bits, and the value is divided by 2^3.
    /// </summary>
    [Fact]
    public void AccuracyAddsFractionalBitsToTheWidths()
    {
        // A = 3: width bytes 5 give 8-bit values in steps of 1/8 (0x08 is 1, 0xFF 31.875); depth 255 is z -2.55.
        var mesh = MeshUnParser.BytesToMesh(Hex("80 03 03 00 01 00  FF 03 00 00 00 00 00 05 05  08 10 FF  00 00 08 " + OneTriangle));
        Assert.Equal(new[] { new Vector3(1f, 0f, -2.55f), new Vector3(2f, 0f, -2.55f), new Vector3(31.875f, 1f, -2.55f) }, mesh.Vertices);
    }

    /// <summary>
    /// The header's vertex count alone sizes the vertex array, and only parts fill it. FF 7F is the
    /// largest count that fits a signed 16-bit field; the next one, 00 80, is refused as negative
    /// below.
    /// </summary>
    [Theory]
    [InlineData("00 03 00 00 00", 3)]
    [InlineData("00 FF 7F 00 00", 32767)]
    public void AFileWithoutPartsLeavesItsVerticesAtTheOrigin(string hex, int vertices)
    {
        var mesh = MeshUnParser.BytesToMesh(Hex(hex));
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.All(mesh.Vertices, v => Assert.Equal(Vector3.Zero, v));
        Assert.Empty(mesh.Triangles);
    }

    /// <summary>
    /// Byte positions in the messages count from the start of the file. In the y block row, 5
    /// header bytes, 9 part bytes and 1 byte of X values put the missing block at byte 15. The last
    /// row has width 0x19 = 25, one more than the widest block unpacked above.
    /// </summary>
    [Theory]
    [InlineData("00 00 80 00 00", "vertex count at byte 1 is negative")]
    [InlineData("00 03 00 01", "part count at byte 3 runs past the end")]
    [InlineData("03 03 00 01 00", "Mesh type 3")]
    [InlineData("01 03 00 01 00 00 00", "Fill index width at byte 6 is 0")]
    [InlineData("00 02 00 01 00  00 03 00 00 00 00 00 01 01  02 04 " + OneTriangle, "writes vertices 0..2 past the 2")]
    [InlineData("00 03 00 01 00  00 03 00 00 00 00 00 01 01  02", "y block at byte 15 runs past the end")]
    [InlineData("00 03 00 01 00  00 03 00 00 00 00 00 19 01  00 00 00 00 00 00 00 00 00 00", "25 bits per coordinate")]
    public void MalformedFilesAbortWithTheFieldAndByte(string hex, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => MeshUnParser.BytesToMesh(Hex(hex)));
        Assert.Contains(message, e.Message);
    }

    // (mesh type, fill kind, origin, a, b, vertex, expected uv, expected uv2 or null)
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2?> Fills => new()
    {
        { 1, 0, default, default, default, new(5, 0), new(0, 3), null },
        { 1, 1, new(0, 0), new(10, 0), default, new(5, 0), new(0.5f, 3), null },
        { 2, 0, default, default, default, new(5, 0), new(0, 0), new(-1, 3) },
        { 2, 1, new(1, 0), new(0, 4), default, new(5, 2), new(0.5f, 0), new(0, 3) },
        { 2, 2, new(1, 1), new(2, 0), new(0, 4), new(2, 3), new(0.5f, 0.5f), new(1, 3) },
        { 2, 3, new(1, 1), new(2, 0), new(0, 4), new(2, 3), new(0, 0), new(0, 0) },
    };

    /// <summary>
    /// Gradient coordinates are projections on an axis: with origin (1, 0), axis (0, 4) and vertex
    /// (5, 2), the offset (4, 2) gives 8 / 16 = 0.5. Mesh type 1 carries the fill index in uv.y;
    /// type 2 carries it in uv2.y, with -1, 0 or 1 in uv2.x for kinds 0, 1 and 2. Kind 3 leaves
    /// both channels at zero although the index is 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void FillParametersGoToTheTextureChannels(int meshType, int kind, Vector2 origin, Vector2 a, Vector2 b, Vector2 vertex,
        Vector2 uv, Vector2? uv2)
    {
        var part = Triangle(vertex);
        part.FillKind = kind;
        part.FillIndex = 3;
        part.FillOrigin = S(origin);
        part.FillA = S(a);
        part.FillB = S(b);
        // The plain first part takes vertices 0 to 2, so a fill written from the wrong base index
        // is noticed. Its corners near (9, 9) cannot be mistaken for the vertex searched for.
        var mesh = MeshUnParser.BytesToMesh(PackedMeshWriter.Write(meshType, 0, new[] { Triangle(new(9, 9)), part }));
        // Searched by position, since the triangle block may have renumbered the vertices within
        // the part.
        int i = Array.IndexOf(mesh.Vertices, new Vector3(vertex, 0f));
        Assert.True(i >= 3, "the vertex is in the second part");
        Assert.Equal(uv, mesh.UV[i]);
        if (uv2 is null) Assert.Empty(mesh.UV2);
        else Assert.Equal(uv2.Value, mesh.UV2[i]);
    }

    /// <summary>
    /// Bit 0x40 of the first byte puts the bone count and six floats per pose ahead of the vertex
    /// count. The influence data of a part stands between its coordinates and its triangles.
    /// </summary>
    [Fact]
    public void BoneDataGivesBindPosesAndWeights()
    {
        string pose0 = Floats(1, 0, 0, 1, 0, 0), pose1 = Floats(2, 0, 0, 3, 5, 7);
        // Influences 4, 1 and 2 (codes 3, 0, 1); 1-bit bone indices 1 0 1 1 | 1 | 0 1; weight bytes FF 00 00 | - | 40.
        var mesh = MeshUnParser.BytesToMesh(Hex($"40 02 {pose0} {pose1} 03 00 01 00  00 03 00 00 00 00 00 01 01  02 04  13 5D FF 00 00 40 " + OneTriangle));

        var poses = mesh.BindPoses;
        Assert.Equal(2, poses.Length);
        Assert.Equal(Matrix4x4.Identity, poses[0]);
        // The pose 2, 0, 0, 3, 5, 7 scales by 2 and 3, then shifts by 5 and 7: (1, 1) goes to (2 +
        // 5, 3 + 7).
        Assert.Equal(new Vector3(7f, 10f, 0f), Vector3.Transform(new Vector3(1f, 1f, 0f), poses[1]));

        var w = mesh.BoneWeights;
        Assert.Equal((1, 0, 1, 1), (w[0].BoneIndex0, w[0].BoneIndex1, w[0].BoneIndex2, w[0].BoneIndex3));
        Assert.Equal(1f, w[0].Weight0, 5);
        Assert.Equal(0f, w[0].Weight3, 5);
        Assert.Equal((1, 1f, 0f), (w[1].BoneIndex0, w[1].Weight0, w[1].Weight1));
        Assert.Equal((0, 1, 0), (w[2].BoneIndex0, w[2].BoneIndex1, w[2].BoneIndex2));
        // The last influence has no byte of its own and gets what the others leave of 1: byte 0x40
        // = 64 gives about 0.251, so the second weight is about 0.749. A lone influence therefore
        // stores no byte and weighs 1.
        Assert.Equal(64 * 0.003921569f, w[2].Weight0, 6);
        Assert.Equal(1f - 64 * 0.003921569f, w[2].Weight1, 6);
        Assert.Equal(0f, w[2].Weight2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void WrittenFilesDecodeToTheSameShapes(int seed)
    {
        var random = new System.Random(seed);
        int accuracy = random.Next(0, 5);
        float step = MathF.ScaleB(1f, -accuracy);
        var parts = Enumerable.Range(0, random.Next(1, 4)).Select(j =>
        {
            var tris = ManifoldMeshes.Random(random, out int count);
            // Coordinates are whole multiples of the step, 1/16 at accuracy 4, so floats hold them
            // exactly and the comparison needs no tolerance.
            var vertices = Enumerable.Range(0, count).Select(_ => new Vector2(random.Next(-400, 400) * step, random.Next(-400, 400) * step)).ToArray();
            return new PackedMeshPart { Depth = (byte)random.Next(256), Vertices = vertices, Triangles = tris };
        }).ToArray();

        var mesh = MeshUnParser.BytesToMesh(PackedMeshWriter.Write(0, accuracy, parts));

        var expected = parts.SelectMany(p => Shapes(p.Triangles, p.Vertices.Select(v => new Vector3(v, -p.Depth / 100f)).ToArray()));
        // Sorting both sides makes the order of triangles irrelevant, while a missing or doubled
        // triangle still fails.
        Assert.Equal(expected.OrderBy(s => s, StringComparer.Ordinal), Shapes(mesh.Triangles, mesh.Vertices).OrderBy(s => s, StringComparer.Ordinal));
    }

    /// <summary>
    /// Starting at the ordinally smallest corner makes rotations equal but keeps the winding: B|C|A
    /// becomes A|B|C, whereas A|C|B stays different.
    /// </summary>
    private static string[] Shapes(int[] tris, Vector3[] vertices) =>
        Enumerable.Range(0, tris.Length / 3).Select(t =>
        {
            var corners = new[] { vertices[tris[3 * t]], vertices[tris[3 * t + 1]], vertices[tris[3 * t + 2]] }.Select(v => v.ToString()).ToArray();
            int first = Array.IndexOf(corners, corners.Min(StringComparer.Ordinal));
            return string.Join("|", Enumerable.Range(0, 3).Select(k => corners[(first + k) % 3]));
        }).ToArray();

    private static PackedMeshPart Triangle(Vector2 corner) => new()
    {
        Vertices = new[] { corner, corner + new Vector2(0, 1), corner + new Vector2(1, 0) },
        Triangles = new[] { 0, 1, 2 },
    };

    /// <summary>
    /// The cast drops fractions, so fill vectors in these tests must be whole numbers.
    /// </summary>
    private static Short2 S(Vector2 v) => new((short)v.X, (short)v.Y);

    /// <summary>
    /// Bytes come in machine order; on a little-endian machine 1f gives 00 00 80 3F.
    /// </summary>
    private static string Floats(params float[] values) =>
        string.Join(" ", values.SelectMany(BitConverter.GetBytes).Select(b => b.ToString("X2")));
}
