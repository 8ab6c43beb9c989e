// One font file, open for drawing and for shaping: Skia reads the glyph outlines and metrics,
// HarfBuzz shapes with the file's own OpenType tables (positions in font units, one unit =
// 1/UnitsPerEm em). A file is opened once per path, and again when it changes on disk. Before
// opening, the file's table directory is read: a file that is missing, empty, truncated (a
// table reaches past its end) or no font at all does not open; the reason is reported once
// per file, and text that asked for it is drawn with the fallback fonts.
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Engine;

internal sealed class FontFace
{
    private static readonly Dictionary<string, (DateTime Stamp, long Length, FontFace? Face)> opened = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static int nextId;

    private int? eastAsianCount;

    private FontFace(string path, SKTypeface typeface, HB.Face hbFace)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        Typeface = typeface;
        UnitsPerEm = hbFace.UnitsPerEm;
        Shaper = new HB.Font(hbFace);
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
        Id = ++nextId;
    }

    public string Path { get; }

    /// <summary>The file name without its extension.</summary>
    public string Name { get; }

    /// <summary>A small number unique to this opening of the file (atlas keys).</summary>
    public int Id { get; }

    public SKTypeface Typeface { get; }

    public HB.Font Shaper { get; }

    public int UnitsPerEm { get; }

    public string FamilyName => Typeface.FamilyName;

    public bool Has(int codepoint) => Shaper.TryGetNominalGlyph((uint)codepoint, out var g) && g != 0;

    /// <summary>The font's own glyph for a character, 0 (its missing glyph) when it has none.</summary>
    public ushort GlyphOf(int codepoint) => Shaper.TryGetNominalGlyph((uint)codepoint, out var g) ? (ushort)g : (ushort)0;

    /// <summary>A glyph's advance without shaping, in ems.</summary>
    public float AdvanceOf(ushort glyph) => Shaper.GetHorizontalGlyphAdvance(glyph) / (float)UnitsPerEm;

    /// <summary>How many East Asian characters (ideographs, kana, Hangul syllables) the font has: the
    /// richer font wins when several could draw a paragraph.</summary>
    public int EastAsianCount => eastAsianCount ??= CountEastAsian();

    private int CountEastAsian()
    {
        int n = 0;
        foreach (var (lo, hi) in TextShaper.EastAsianBlocks)
            for (int cp = lo; cp <= hi; cp++)
                if (Has(cp)) n++;
        return n;
    }

    /// <summary>The face of a font file, or null (reported once, unless report is false) when the file cannot be read.</summary>
    public static FontFace? Open(string path, bool report = true)
    {
        var full = System.IO.Path.GetFullPath(path);
        var info = new FileInfo(full);
        var stamp = info.Exists ? info.LastWriteTimeUtc : DateTime.MinValue;
        long length = info.Exists ? info.Length : -1;
        if (opened.TryGetValue(full, out var known) && known.Stamp == stamp && known.Length == length) return known.Face;
        var face = TryOpen(full, out var problem);
        opened[full] = (stamp, length, face);
        if (face is null && report && reported.Add(full))
            EngineLog.Warning($"Font file {full} cannot be read ({problem}); its text is drawn with the fallback fonts.");
        return face;
    }

    /// <summary>Why a font file cannot be read, or null when it opens.</summary>
    public static string? Problem(string path) => TryOpen(System.IO.Path.GetFullPath(path), out var problem) is null ? problem : null;

    private static FontFace? TryOpen(string path, out string problem)
    {
        problem = "";
        byte[] head;
        long length;
        try
        {
            if (!File.Exists(path)) { problem = "no such file"; return null; }
            using var stream = File.OpenRead(path);
            length = stream.Length;
            head = new byte[Math.Min(length, 12 + 16 * 256)];
            stream.ReadExactly(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        problem = CheckDirectory(head, length) ?? "";
        if (problem.Length > 0) return null;
        var typeface = SKTypeface.FromFile(path);
        if (typeface is null) { problem = "not a font file"; return null; }
        var blob = HB.Blob.FromFile(path);
        if (blob.FaceCount < 1) { problem = "not a font file"; blob.Dispose(); typeface.Dispose(); return null; }
        // The face keeps its own reference to the file's bytes.
        var hbFace = new HB.Face(blob, 0);
        blob.Dispose();
        if (hbFace.GlyphCount < 1 || hbFace.UnitsPerEm < 16 || typeface.GlyphCount != hbFace.GlyphCount)
        {
            problem = "its glyph tables are damaged";
            hbFace.Dispose(); typeface.Dispose();
            return null;
        }
        return new FontFace(path, typeface, hbFace);
    }

    // The sfnt header and table directory of the file's first font: a known signature, a
    // character map, outlines, and every table inside the file.
    private static string? CheckDirectory(ReadOnlySpan<byte> head, long length)
    {
        if (length == 0) return "the file is empty";
        if (head.Length < 12) return "not a font file (too short)";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(head);
        int dir = 0;
        if (tag == 0x74746366)   // 'ttcf': a collection; its first font
        {
            if (head.Length < 16) return "the font collection is truncated";
            dir = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(head[12..]), int.MaxValue);
            if (dir + 12 > head.Length) return "the font collection is truncated";
            tag = BinaryPrimitives.ReadUInt32BigEndian(head[dir..]);
        }
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565))   // 1.0, 'OTTO', 'true'
            return "not a font file";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(head[(dir + 4)..]);
        if (tables == 0) return "the font has no tables";
        if (dir + 12 + tables * 16 > head.Length) return "the font's table directory is truncated";
        bool cmap = false, outlines = false;
        for (int i = 0; i < tables; i++)
        {
            var record = head.Slice(dir + 12 + i * 16, 16);
            uint t = BinaryPrimitives.ReadUInt32BigEndian(record);
            long end = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            string name = TagName(t);
            if (end > length) return $"truncated: table '{name}' ends at byte {end} of {length}";
            cmap |= name == "cmap";
            outlines |= name is "glyf" or "CFF " or "CFF2";
        }
        if (!cmap) return "the font has no character map";
        if (!outlines) return "the font has no glyph outlines";
        return null;
    }

    private static string TagName(uint t) =>
        new(new[] { (char)(t >> 24), (char)((t >> 16) & 0xFF), (char)((t >> 8) & 0xFF), (char)(t & 0xFF) });

    /// <summary>Forgets the files opened (tests rewrite them); faces in use stay valid.</summary>
    internal static void ForgetAll()
    {
        opened.Clear();
        reported.Clear();
    }

    public override string ToString() => Name;
}
