/*
 * Pins the binary form of ContourMetadata and its parts, and the way ContourDerivativeInfo and
 * TextureAssetInfo behave around it. Records are written to memory through Bytes and compared as
 * hexadecimal text or read back with FromBytes. Damaged input is expected to throw from FromBytes,
 * whereas ContourDerivativeInfo.Metadata turns the same failure into a logged error and null.
 * Numbers are little-endian, so the text shows the lowest byte first.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class ContourMetadataTests
{
    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        var stream = new MemoryStream();
        // Disposing the writer flushes it and closes the stream; MemoryStream.ToArray still works
        // after that.
        using (var writer = new BinaryWriter(stream)) write(writer);
        return stream.ToArray();
    }

    /// <summary>
    /// Seven fields of four bytes: total weight, total count, average radius, map width, map
    /// height, number of points and number of paths. -2 is stored as FEFFFFFF and 0.75 as 0000403F.
    /// A missing map is written as 0 by 0 and comes back as null, but missing lists come back
    /// empty.
    /// </summary>
    [Fact]
    public void AnEmptyRecordIsTwentyEightBytesAndReadsBackAsEmptyLists()
    {
        var metadata = new ContourMetadata { TotalWeight = 7, TotalCount = -2, AverageRadius = 0.75f };
        var bytes = Bytes(metadata.Write);

        Assert.Equal("07000000" + "FEFFFFFF" + "0000403F" + "00000000" + "00000000" + "00000000" + "00000000",
            Convert.ToHexString(bytes));
        var read = ContourMetadata.FromBytes(bytes);
        Assert.Equal((7, -2, 0.75f), (read.TotalWeight, read.TotalCount, read.AverageRadius));
        Assert.Null(read.RefMap);
        Assert.Empty(read.Points!);
        Assert.Empty(read.PaintPaths!);
    }

    /// <summary>
    /// Cells follow width and height, row by row, four bytes each. Cell (1, 1) of a 3 by 3 map has
    /// index 1 * 3 + 1 = 4 and so starts at byte 8 + 4 * 4 = 24. The id sits in the low bits and
    /// the neighbour flags in the top byte, where these two together make 0x81.
    /// </summary>
    [Fact]
    public void ACellWithNeighbourFlagsIsStoredLittleEndianAndCreditsItsNeighbours()
    {
        var map = new ContourRefMap();
        map.Initialize(3, 3);
        map[1, 1] = 4 | ContourRefMap.BIT_NB0 | ContourRefMap.BIT_NB7;
        var bytes = Bytes(map.Write);

        Assert.Equal(8 + 9 * 4, bytes.Length);
        Assert.Equal("04000081", Convert.ToHexString(bytes, 8 + 4 * 4, 4));
        int cell = map[1, 1];
        Assert.Equal(4, cell & ContourRefMap.BIT_ID_MASK);
        // Cell 4 itself, I - 1 and I + w + 1.
        Assert.NotEqual(0, cell & ContourRefMap.BIT_NB0);
        Assert.NotEqual(0, cell & ContourRefMap.BIT_NB7);
        // The six other flags must stay clear: setting two of them may not spill into the rest.
        Assert.Equal(0, cell & (ContourRefMap.BIT_NB1 | ContourRefMap.BIT_NB2 | ContourRefMap.BIT_NB3
            | ContourRefMap.BIT_NB4 | ContourRefMap.BIT_NB5 | ContourRefMap.BIT_NB6));
    }

    /// <summary>
    /// One byte for the loop flag, four for the number of points and eight for each point: 1 + 4 +
    /// 2 * 8 = 21.
    /// </summary>
    [Fact]
    public void ALoopedPathOfTwoPointsTakesTwentyOneBytes()
    {
        var path = new PaintPath(new List<Vector2> { new(1.5f, 2f), new(3f, 4.25f) }, true);
        var bytes = Bytes(path.Write);

        Assert.Equal("01" + "02000000" + "0000C03F" + "00000040" + "00004040" + "00008840", Convert.ToHexString(bytes));
        var read = PaintPath.ReadNew(new BinaryReader(new MemoryStream(bytes)));
        Assert.True(read.looped);
        Assert.Equal(path.Points, read.Points);
    }

    /// <summary>
    /// The map is 2 by 3, so swapped sides would show, and each cell repeats its index in all four
    /// bytes, as in 0x05050505 for the last. The second path is looped and empty, which checks that
    /// the flag survives without points.
    /// </summary>
    [Fact]
    public void AFullRecordRoundTrips()
    {
        var map = new ContourRefMap();
        map.Initialize(2, 3);
        for (int i = 0; i < 6; i++) map.Pixels[i] = i * 0x01010101;
        var metadata = new ContourMetadata
        {
            TotalWeight = 100, TotalCount = 6, AverageRadius = 0.25f, RefMap = map,
            Points = new List<ContourPoint> { new(1, 2, 3), new(-4, 5, 60) },
            PaintPaths = new List<PaintPath> { new(new List<Vector2> { new(0.5f, -1f) }), new(new List<Vector2>(), true) },
        };

        var read = ContourMetadata.FromBytes(Bytes(metadata.Write));

        Assert.Equal((2, 3), (read.RefMap!.Width, read.RefMap.Height));
        Assert.Equal(map.Pixels, read.RefMap.Pixels);
        Assert.Equal(new[] { (1, 2, 3), (-4, 5, 60) }, read.Points!.ConvertAll(p => (p.x, p.y, p.weight)));
        Assert.Equal(new Vector2(0.5f, -1f), Assert.Single(read.PaintPaths![0].Points!));
        Assert.True(read.PaintPaths[1].looped);
        Assert.Empty(read.PaintPaths[1].Points!);
    }

    /// <summary>
    /// Each row gives a record in hexadecimal, in the field order of the empty record, and the
    /// exception it must cause. Counts are checked against the bytes left before memory is set
    /// aside for them. The four radii are NaN, positive infinity, -1 and 2; the path that is too
    /// long claims 100000000 points.
    /// </summary>
    public static IEnumerable<object[]> DamagedRecords()
    {
        // Cut inside the header, inside the cells, inside a point.
        yield return new object[] { "0700000000000000", typeof(EndOfStreamException) };
        // A 2 by 2 map needs 16 bytes of cells, and eight follow.
        yield return new object[] { "00000000" + "00000000" + "00000000" + "02000000" + "02000000" + "0100000002000000", typeof(EndOfStreamException) };
        // A map that claims a billion cells in a 28-byte file: refused before it is allocated.
        yield return new object[] { "00000000" + "00000000" + "00000000" + "00CA9A3B" + "00CA9A3B" + "0000000000000000", typeof(EndOfStreamException) };
        // A point count beyond the stream, then a negative one.
        yield return new object[] { "00000000" + "00000000" + "00000000" + "00000000" + "00000000" + "FFFFFF7F" + "00000000", typeof(EndOfStreamException) };
        // FFFFFFFF is -1. It gets an exception of its own, since a negative count is wrong however
        // long the stream is.
        yield return new object[] { "00000000" + "00000000" + "00000000" + "00000000" + "00000000" + "FFFFFFFF" + "00000000", typeof(ArgumentOutOfRangeException) };
        // A path whose point count exceeds the stream.
        yield return new object[] { "00000000" + "00000000" + "00000000" + "00000000" + "00000000" + "00000000" + "01000000" + "01" + "00E1F505", typeof(EndOfStreamException) };
        // An outline radius that is no number, infinite, negative or more than the picture's side: no brush can be made of it.
        foreach (var radius in new[] { "0000C07F", "0000807F", "000080BF", "00000040" })
            yield return new object[] { "00000000" + "00000000" + radius + "00000000" + "00000000" + "00000000" + "00000000", typeof(InvalidDataException) };
        // A hint path point that is no number.
        yield return new object[] { "00000000" + "00000000" + "00000000" + "00000000" + "00000000" + "00000000" + "01000000" + "00" + "01000000" + "0000C07F" + "00000000", typeof(InvalidDataException) };
    }

    /// <summary>
    /// Assert.Throws demands exactly the given type, so changing the class of an exception in the
    /// reader breaks these rows even if the new one derives from the old.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void DamagedRecordsFailWithoutPartialResults(string hex, Type error) =>
        Assert.Throws(error, () => ContourMetadata.FromBytes(Convert.FromHexString(hex)));

    [Fact]
    public void SaveReplacesALongerFileWhole()
    {
        // A folder with a fresh name keeps parallel runs apart and lets the test list everything
        // that Save leaves behind.
        string dir = Path.Combine(Path.GetTempPath(), "contour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "zone.bytes");
            File.WriteAllBytes(path, new byte[100]);
            new ContourMetadata { TotalCount = 3 }.Save(path);

            // Writing over the start of the old file would leave 72 stale bytes after the new 28.
            Assert.Equal(28, new FileInfo(path).Length);
            Assert.Equal(3, ContourMetadata.FromBytes(File.ReadAllBytes(path)).TotalCount);
            // The target is the single file in the folder, so Save may leave no helper file next
            // to it.
            Assert.Equal(new[] { path }, Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The file is parsed at the first read and the same object is returned from then on. Assigning
    /// a record has no effect; assigning null drops both the file and the parsed record.
    /// </summary>
    [Fact]
    public void DerivativeInfoReadsItsMetadataOnceAndOnlyDropsItOnNone()
    {
        using var host = new EngineTestHost();
        var info = new ContourDerivativeInfo();
        Assert.Null(info.Metadata);

        info.MetadataFile = new TextAsset(Bytes(new ContourMetadata { TotalWeight = 9 }.Write), "zone");
        var first = info.Metadata;
        Assert.Equal(9, first!.TotalWeight);
        Assert.Same(first, info.Metadata);

        info.Metadata = new ContourMetadata { TotalWeight = 1 };
        Assert.Same(first, info.Metadata);

        info.Metadata = null;
        Assert.Null(info.MetadataFile);
        Assert.Null(info.Metadata);
    }

    /// <summary>
    /// The first record is cut short, the second has its full 28 bytes but a radius of NaN.
    /// Metadata is read twice and one error is logged, so the failure has to be remembered and the
    /// file not parsed again.
    /// </summary>
    [Theory]
    [InlineData("0700000000000000")]
    [InlineData("00000000" + "00000000" + "0000C07F" + "00000000" + "00000000" + "00000000" + "00000000")]
    public void DamagedZoneDataIsReportedOnceAndTheZoneGoesOnWithout(string hex)
    {
        using var host = new EngineTestHost();
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        var info = new ContourDerivativeInfo { MetadataFile = new TextAsset(Convert.FromHexString(hex), "cherry") };

        Assert.Null(info.Metadata);
        Assert.Null(info.Metadata);
        var error = Assert.Single(log.Lines, l => l.Type is LogType.Error);
        Assert.Contains("The zone data cherry is damaged", error.Text);
    }

    /// <summary>
    /// Sizes of 1 and 1.000001 count as equal, while another id does not. The hash code is compared
    /// for exactly equal sizes, so this test promises nothing about the hashes of nearly equal
    /// ones.
    /// </summary>
    [Fact]
    public void TextureRecordsCompareByIdAndNearlyEqualSize()
    {
        var a = TextureAssetInfo.Stored("id", new Vector2(1f, 1f));
        var b = TextureAssetInfo.Stored("id", new Vector2(1f, 1.000001f));
        var c = TextureAssetInfo.Stored("other", new Vector2(1f, 1f));

        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), TextureAssetInfo.Stored("id", new Vector2(1f, 1f)).GetHashCode());
        Assert.False(a == c);
        // The operator must cope with null on the right without reading its fields.
        Assert.False(a == null);
        Assert.True(a.HasChanged);
        Assert.False(new TextureAssetInfo().HasChanged);
    }

    /// <summary>
    /// The instance method takes its switch from GenerateDistanceFields, the static one from its
    /// argument. Both must turn one keyword on and the other off; the second call reuses the
    /// material to show that VECTOR_ON is cleared again.
    /// </summary>
    [Fact]
    public void TheVectorKeywordFollowsTheSwitch()
    {
        using var host = new EngineTestHost();
        var mat = new Material(Shader.Find("Sprites/Default"));
        var info = new ContourDerivativeInfo { GenerateDistanceFields = true };
        info.SetVectorKeyword(mat);
        Assert.True(mat.IsKeywordEnabled("VECTOR_ON") && !mat.IsKeywordEnabled("VECTOR_OFF"));
        ContourDerivativeInfo.SetVectorKeyword(mat, false);
        Assert.True(!mat.IsKeywordEnabled("VECTOR_ON") && mat.IsKeywordEnabled("VECTOR_OFF"));
    }
}
