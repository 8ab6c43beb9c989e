// The prebuilt data of a paintable zone, read from a binary asset with no header: little-endian
// total weight, total count and average outline radius, then the reference map (w, h, w·h
// cells), the reference points (n, then x, y, weight each) and the hint paths (m, then per path
// a looped byte, k and k float pairs). Counts are checked against what the stream still holds
// before anything is allocated, so a damaged asset fails with an end-of-stream error instead of
// asking for gigabytes; a negative count is an argument error. Values the painting works with
// (the outline radius as a share of the picture's side, the hint paths' points) must be
// possible ones, else the asset is damaged (a NaN radius makes a brush of no size, a huge one a
// brush the size of a house): the radius is 0 to 1, hint points are finite. Saving writes a sibling file and
// renames it over the target, so an old file is never left half rewritten nor with a stale tail.
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing;

public class ContourMetadata
{
    public int TotalWeight;
    public int TotalCount;
    public float AverageRadius;
    public ContourRefMap? RefMap;
    public List<ContourPoint>? Points;
    public List<PaintPath>? PaintPaths;

    public void Write(BinaryWriter bin_stream)
    {
        bin_stream.Write(TotalWeight);
        bin_stream.Write(TotalCount);
        bin_stream.Write(AverageRadius);
        if (RefMap != null)
        {
            RefMap.Write(bin_stream);
        }
        else
        {
            bin_stream.Write(0);
            bin_stream.Write(0);
        }
        if (Points != null)
        {
            bin_stream.Write(Points.Count);
            foreach (var point in Points) point.Write(bin_stream);
        }
        else
        {
            bin_stream.Write(0);
        }
        if (PaintPaths != null)
        {
            bin_stream.Write(PaintPaths.Count);
            foreach (var path in PaintPaths) path.Write(bin_stream);
        }
        else
        {
            bin_stream.Write(0);
        }
    }

    public void Read(BinaryReader bin_stream)
    {
        TotalWeight = bin_stream.ReadInt32();
        TotalCount = bin_stream.ReadInt32();
        AverageRadius = bin_stream.ReadSingle();
        if (!(AverageRadius >= 0f && AverageRadius <= 1f)) throw new InvalidDataException($"an average outline radius of {AverageRadius} of the picture's side");
        RefMap = ContourRefMap.ReadNew(bin_stream);
        int n = bin_stream.ReadInt32();
        StreamLimits.Require(bin_stream, n, 12);
        var points = new List<ContourPoint>(n);
        for (int i = 0; i < n; i++) points.Add(ContourPoint.ReadNew(bin_stream));
        Points = points;
        int m = bin_stream.ReadInt32();
        StreamLimits.Require(bin_stream, m, 5);
        var paths = new List<PaintPath>(m);
        for (int i = 0; i < m; i++) paths.Add(PaintPath.ReadNew(bin_stream));
        PaintPaths = paths;
    }

    public static ContourMetadata FromBytes(byte[] bytes)
    {
        var metadata = new ContourMetadata();
        using var reader = new BinaryReader(new MemoryStream(bytes, false));
        metadata.Read(reader);
        return metadata;
    }

    /// <summary>Writes the whole record to a temporary sibling, then replaces the file with it.</summary>
    public void Save(string path)
    {
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new BinaryWriter(stream))
            {
                Write(writer);
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, path, true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        RefMap = null;
        Points = null;
    }
}

// Guards of the readers: a count read from a stream must fit in what the stream still holds.
internal static class StreamLimits
{
    /// <summary>Negative counts raise an argument error; counts whose records cannot all be left in a
    /// seekable stream raise an end-of-stream error before anything is allocated.</summary>
    public static void Require(BinaryReader reader, long count, long bytesEach)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "A stored count cannot be negative.");
        var stream = reader.BaseStream;
        if (!stream.CanSeek) return;
        long left = stream.Length - stream.Position;
        if (count > 0 && count > left / bytesEach)
            throw new EndOfStreamException($"The stream claims {count} records of at least {bytesEach} bytes but holds only {left} more bytes.");
    }
}

public class ContourRefMap : Pixmap<int>
{
    public const int BIT_ID_MASK = 0x00FFFFFF;
    public const int BIT_NB0 = unchecked((int)0x80000000);
    public const int BIT_NB1 = 0x40000000;
    public const int BIT_NB2 = 0x20000000;
    public const int BIT_NB3 = 0x10000000;
    public const int BIT_NB4 = 0x08000000;
    public const int BIT_NB5 = 0x04000000;
    public const int BIT_NB6 = 0x02000000;
    public const int BIT_NB7 = 0x01000000;
    public const int BIT_CONTOUR = unchecked((int)0x80000000);
    public const int BIT_PAINTED = 0x40000000;
    public const int BIT_INSIDE = 0x20000000;
    public const int BIT_ACCOUNTED = 0x20000000;
    public const int BIT_MASK = 0x1FFFFFFF;

    public ContourRefMap() { }

    public ContourRefMap(Pixmap<int> pixmap) : base(pixmap) { }

    public void Write(BinaryWriter bin_stream)
    {
        bin_stream.Write(width);
        bin_stream.Write(height);
        int count = Count;
        for (int i = 0; i < count; i++) bin_stream.Write(pixels[i]);
    }

    public void Read(BinaryReader bin_stream)
    {
        int w = bin_stream.ReadInt32();
        int h = bin_stream.ReadInt32();
        ReadCells(bin_stream, w, h);
    }

    public static ContourRefMap? ReadNew(BinaryReader bin_stream)
    {
        int w = bin_stream.ReadInt32();
        int h = bin_stream.ReadInt32();
        if (w < 1 || h < 1) return null;
        var map = new ContourRefMap();
        map.ReadCells(bin_stream, w, h);
        return map;
    }

    private void ReadCells(BinaryReader bin_stream, int w, int h)
    {
        long count = (long)Math.Max(w, 0) * Math.Max(h, 0);
        if (count > int.MaxValue) throw new EndOfStreamException($"A reference map of {w} x {h} cells cannot be stored.");
        StreamLimits.Require(bin_stream, count, 4);
        Initialize(Math.Max(w, 0), Math.Max(h, 0));
        for (int i = 0; i < count; i++) pixels[i] = bin_stream.ReadInt32();
    }
}

public class ContourPoint
{
    public int x;
    public int y;
    public int weight;

    public ContourPoint() { }

    public ContourPoint(int x, int y, int weight)
    {
        this.x = x;
        this.y = y;
        this.weight = weight;
    }

    public void Write(BinaryWriter bin_stream)
    {
        bin_stream.Write(x);
        bin_stream.Write(y);
        bin_stream.Write(weight);
    }

    public void Read(BinaryReader bin_stream)
    {
        x = bin_stream.ReadInt32();
        y = bin_stream.ReadInt32();
        weight = bin_stream.ReadInt32();
    }

    public static ContourPoint ReadNew(BinaryReader bin_stream)
    {
        var point = new ContourPoint();
        point.Read(bin_stream);
        return point;
    }
}

public class PaintPath
{
    public bool looped;
    public List<Vector2>? Points;

    public PaintPath(List<Vector2>? points = null, bool looped = false)
    {
        Points = points;
        this.looped = looped;
    }

    public void Write(BinaryWriter bin_stream)
    {
        bin_stream.Write(looped);
        int k = Points?.Count ?? 0;
        bin_stream.Write(k);
        for (int i = 0; i < k; i++)
        {
            bin_stream.Write(Points![i].X);
            bin_stream.Write(Points[i].Y);
        }
    }

    public void Read(BinaryReader bin_stream)
    {
        looped = bin_stream.ReadByte() != 0;
        int k = bin_stream.ReadInt32();
        StreamLimits.Require(bin_stream, k, 8);
        var points = new List<Vector2>(k);
        for (int i = 0; i < k; i++)
        {
            float x = bin_stream.ReadSingle();
            float y = bin_stream.ReadSingle();
            if (!float.IsFinite(x) || !float.IsFinite(y)) throw new InvalidDataException($"a hint path point at ({x}, {y})");
            points.Add(new Vector2(x, y));
        }
        Points = points;
    }

    public static PaintPath ReadNew(BinaryReader bin_stream)
    {
        var path = new PaintPath();
        path.Read(bin_stream);
        return path;
    }
}
