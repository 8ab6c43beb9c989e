/*
 * Checks the packed triangle block in both directions: writing turns an index list into bytes and
 * fills a table from old vertex numbers to new ones, and reading gives triangles in the new
 * numbering. Fixed blocks pin the exact bytes, seeded random meshes cover the round trip, and edge
 * adjacency and the choice of a start edge are tested on their own. Decoded triangles may come
 * back rotated and in another order, so the round-trip comparisons first map them back through the
 * table and then ignore both.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;

namespace Tiko.ToolKit.SvgComponentsAndCompressor.Tests;

public class TriSerializerTests
{
    // (triangles as given, block bytes, triangles as decoded in the new numbering)
    public static TheoryData<int[], string, int[]> Blocks => new()
    {
        { new[] { 0, 1, 2 }, "01 00 00 00 21 02 00", new[] { 0, 1, 2 } },
        { new[] { 0, 1, 2, 2, 1, 3 }, "02 00 01 00 21 00 02", new[] { 0, 1, 2, 0, 2, 3 } },
        { new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1 }, "04 00 03 00 03 04 02 00 16 00", new[] { 0, 1, 2, 0, 2, 3, 3, 2, 4, 4, 2, 1 } },
    };

    /// <summary>
    /// In the second row the walk starts at border edge 2-0, so old vertices 2, 0, 1 become 0, 1,
    /// 2, and the triangle 2, 1, 3 is read back as 0, 2, 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blocks))]
    public void WritesAndReadsTheBlockBitForBit(int[] triangles, string hex, int[] decoded)
    {
        var expected = Convert.FromHexString(hex.Replace(" ", ""));
        var stream = new MemoryStream();
        // Indexed by old vertex number, so it needs one entry more than the largest index.
        var remap = new int[triangles.Max() + 1];
        int count = TriSerializer.Write(stream, triangles, remap);
        Assert.Equal(hex, Convert.ToHexString(stream.ToArray()).Chunk(2).Select(c => new string(c)).Aggregate((a, b) => a + " " + b));
        Assert.Equal(remap.Length, count);

        // The extra byte shows that Read stops at the end of its own block and leaves the cursor
        // there, which a caller needs to read whatever follows.
        var withTail = expected.Append((byte)0xEE).ToArray();
        int cursor = 0;
        Assert.Equal(decoded, TriSerializer.Read(withTail, ref cursor).Select(v => (int)v));
        Assert.Equal(expected.Length, cursor);
    }

    [Fact]
    public void FanRenumbersVerticesByFirstUse()
    {
        var remap = new int[5];
        TriSerializer.Write(new MemoryStream(), new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1 }, remap);
        // Position is the old number, value the new one. The walk starts at edge 1-2, so 1, 2 and
        // the hub 0 become 0, 1 and 2. It then crosses edge 0-1 into triangle 0, 4, 1, which is
        // why 4 is numbered before 3.
        Assert.Equal(new[] { 2, 0, 1, 4, 3 }, remap);
    }

    [Fact]
    public void TwoPiecesRestartFromTheNextThreeEntries()
    {
        // The first triangle shares no vertex with the other two, so no edge leads from one piece
        // to the other and the walk has to start a second time.
        int[] tris = { 0, 1, 2, 3, 4, 5, 3, 5, 6 };
        var stream = new MemoryStream();
        var remap = new int[7];
        TriSerializer.Write(stream, tris, remap);
        int cursor = 0;
        var decoded = TriSerializer.Read(stream.ToArray(), ref cursor);
        AssertSameTriangles(tris, decoded, remap);
    }

    /// <summary>
    /// Two triangles on one edge must run along it in opposite directions, and a third has no place
    /// there. In the first row both run 0 to 1; in the second, 1 to 0 occurs twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 0, 1, 3 })]                 // same edge, same direction
    [InlineData(new[] { 0, 1, 2, 1, 0, 3, 1, 0, 4 })]        // three triangles on one edge
    public void NonManifoldListsAreRefusedWithoutWriting(int[] tris)
    {
        var stream = new MemoryStream();
        var e = Assert.Throws<ArgumentException>(() => TriSerializer.Write(stream, tris, new int[5]));
        // The exact text also means that no parameter name is passed, since ArgumentException
        // would append it to Message.
        Assert.Equal("Mesh is non-manifold!", e.Message);
        // The check has to come before the first byte is written, or a refused mesh would leave
        // half a block in the caller's stream.
        Assert.Equal(0, stream.Length);
    }

    /// <summary>
    /// The count is a number of values from 0 up, so the largest is count - 1: 256 values end at
    /// 255 and fit 8 bits, 257 need 9. A single value still takes 1 bit.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(8, 3)]
    [InlineData(129, 8)]
    [InlineData(256, 8)]
    [InlineData(257, 9)]
    public void RangeBitsCoversTheValues(int count, int bits) => Assert.Equal(bits, TriSerializer.RangeBits(count));

    /// <summary>
    /// The first row is the valid one-triangle block without its last byte. FF FF is refused
    /// because the count is read as a signed 16-bit number, here -1.
    /// </summary>
    [Theory]
    [InlineData("01 00 00 00 21 02", "triangle codes")]                 // codes cut off
    [InlineData("02 00 01 00 01 00 00 00 02", "vertex deltas")]         // deltas cut off
    [InlineData("FF FF 00 00 21 02 00", "negative")]                    // negative count
    [InlineData("02 00 00 00 21 02 03", "needs vertex entry")]          // codes need more entries
    public void MalformedBlocksAbortTheDecode(string hex, string words)
    {
        var bytes = Convert.FromHexString(hex.Replace(" ", ""));
        int cursor = 0;
        var e = Assert.Throws<InvalidDataException>(() => TriSerializer.Read(bytes, ref cursor));
        Assert.Contains(words, e.Message);
    }

    /// <summary>
    /// Fixed seeds make a failing mesh reproducible from the number in the test name.
    /// </summary>
    public static IEnumerable<object[]> Seeds => Enumerable.Range(1, 40).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void RandomManifoldMeshesRoundTrip(int seed)
    {
        var random = new System.Random(seed);
        var tris = ManifoldMeshes.Random(random, out int vertexCount);
        var stream = new MemoryStream();
        var remap = new int[vertexCount];
        int count = TriSerializer.Write(stream, tris, remap);
        // Write returns how many vertices the triangles really use, which may be fewer than the
        // table has entries.
        var used = tris.Distinct().Count();
        Assert.Equal(used, count);
        int cursor = 0;
        var bytes = stream.ToArray();
        var decoded = TriSerializer.Read(bytes, ref cursor);
        Assert.Equal(bytes.Length, cursor);
        AssertSameTriangles(tris, decoded, remap);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void AdjacencyMatchesABruteForceEdgeSearch(int seed)
    {
        var tris = ManifoldMeshes.Random(new System.Random(seed), out _);
        var adjs = TriSpanner.BuildAdjacency(tris);
        for (int s = 0; s < tris.Length; s++)
        {
            // Slot s belongs to corner i of the triangle starting at t and stands for the edge
            // opposite that corner, from corner i + 1 to corner i + 2.
            int t = s / 3 * 3, i = s % 3;
            int from = tris[t + (i + 1) % 3], to = tris[t + (i + 2) % 3];
            int expected = -1;
            for (int o = 0; o < tris.Length; o++)
            {
                // A neighbour runs along the shared edge backwards. In 0, 1, 2, 2, 1, 3 slot 0 is
                // edge 1 to 2 and slot 5 is edge 2 to 1, so they point at each other; a border
                // slot keeps -1.
                int ot = o / 3 * 3, oi = o % 3;
                if (tris[ot + (oi + 1) % 3] == to && tris[ot + (oi + 2) % 3] == from) expected = o;
            }
            Assert.Equal(expected, adjs[s]);
        }
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 0)]               // all borders: the first one
    [InlineData(new[] { 0, 1, 2, 2, 1, 3 }, 1)]      // edge 1-2 is shared: the slot of corner 1
    public void StartIsTheFirstBorderSlot(int[] tris, int expected)
    {
        var adjs = TriSpanner.BuildAdjacency(tris);
        Assert.Equal(expected, TriSpanner.FindStartEdge(adjs, new bool[tris.Length / 3]));
        // With all triangles marked done there is nothing left to start from, which is reported as
        // -1.
        Assert.Equal(-1, TriSpanner.FindStartEdge(adjs, Enumerable.Repeat(true, tris.Length / 3).ToArray()));
    }

    [Fact]
    public void ClosedSurfaceStartsAtTheLastUndoneTriangle()
    {
        var tetra = new[] { 0, 1, 2, 0, 3, 1, 1, 3, 2, 2, 3, 0 };
        var adjs = TriSpanner.BuildAdjacency(tetra);
        Assert.DoesNotContain(-1, adjs);
        // Without a border the choice falls on the first slot of the last undone triangle:
        // triangle 3, slot 3 * 3 = 9.
        Assert.Equal(9, TriSpanner.FindStartEdge(adjs, new bool[4]));
    }

    [Fact]
    public void RemapPlacesUsedElementsAtTheirNewNumbers()
    {
        // The table gives the target position: "a" goes to 1, "c" to 0, and -1 drops "b".
        Assert.Equal(new[] { "c", "a" }, TriSerializer.Remap(new[] { "a", "b", "c" }, new[] { 1, -1, 0 }, 2));
        var same = new[] { "x" };
        // A null table means no renumbering, and the same array comes back uncopied.
        Assert.Same(same, TriSerializer.Remap(same, null, 1));
    }

    // Decoded triangles, mapped back to the old numbers, are the given ones with the same winding.
    internal static void AssertSameTriangles(int[] original, ushort[] decoded, int[] remap)
    {
        // Inverts the table, skipping the negative entries of unused vertices. A decoded number
        // that was never assigned then fails the lookup with KeyNotFoundException.
        var back = new Dictionary<int, int>();
        for (int i = 0; i < remap.Length; i++)
            if (remap[i] >= 0) back[remap[i]] = i;
        Assert.Equal(original.Length, decoded.Length);
        var expected = Canonical(original);
        var actual = Canonical(decoded.Select(v => back[v]).ToArray());
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Rotates the smallest index to the front without changing the winding: 2, 1, 3 becomes 1, 3,
    /// 2 and stays distinct from 1, 2, 3. The ordinal sort is not numeric, which is harmless as
    /// both sides use it.
    /// </summary>
    private static List<string> Canonical(int[] tris)
    {
        var list = new List<string>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            while (a > b || a > c) (a, b, c) = (b, c, a);
            list.Add($"{a},{b},{c}");
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
