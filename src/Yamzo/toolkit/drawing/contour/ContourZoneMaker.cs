// Makes what a template zone reads from a zone's drawn shape: the four-channel distance-field
// picture and the contour metadata. The zones of a colouring picture are drawn as separate shapes
// of one SVG, each with an id "zone-NAME"; SplitSvg gives one picture per zone with only that
// shape, filled opaque, so that every zone covers the same frame as the whole picture.
//
// The distance-field picture, 8-bit per channel, 128 on the edge of each region and 127.5 / spread
// per pixel brighter inside (the bake's cut-and-ramp rule reads it that way):
//   r  the fill: the shape shrunk by half the outline width
//   g  the paintable area: the shape grown by half the outline width, so paint reaches under the outline
//   b  the outline: a band of the outline width centred on the shape's edge
//   a  0: no dotted line (the bake's dotted value is DashContourRatio * (b - a) + a, never above 0
//      for a non-positive ratio)
// The metadata: a reference map of at most MaxRefSide cells a side in which every inside cell
// credits itself and every outside cell an index no map has (so it credits nothing); reference
// points on a lattice of inside cells one brush radius apart, weight 1 each, in rows that turn at
// each end (the automatic solution strokes along them); the average radius as a share of the
// picture's shorter side; and one short zigzag path across the widest part for the hint hand.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Xml.Linq;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing;

public static class ContourZoneMaker
{
    public const string ZoneIdPrefix = "zone-";
    public const int MaxRefSide = 64;
    public const float DefaultSpread = 16f;
    public const float DefaultOutlineWidth = 6f;
    // Brush radius bounds as shares of the picture's shorter side: big enough for a small finger.
    public const float MinAverageRadius = 0.02f;
    public const float MaxAverageRadius = 0.06f;
    private const int NoCell = ContourRefMap.BIT_ID_MASK;

    public sealed record Zone(string Name, Pixmap<Color32> DistanceField, ContourMetadata Metadata, Vector2 MaskDFSize);

    /// <summary>One SVG text per zone shape (id "zone-NAME"), in document order: the picture's frame with that
    /// shape alone, filled opaque and without stroke. A picture without zones, or with two of one name, is refused.</summary>
    public static List<(string Name, string Svg)> SplitSvg(string svgText)
    {
        var doc = XDocument.Parse(svgText, LoadOptions.None);
        var root = doc.Root ?? throw new InvalidDataException("The SVG has no root element.");
        var ids = root.Descendants().Select(e => (string?)e.Attribute("id")).Where(IsZoneId).ToList();
        if (ids.Count == 0) throw new InvalidDataException($"The SVG has no shape with an id beginning \"{ZoneIdPrefix}\".");
        var result = new List<(string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            string name = id![ZoneIdPrefix.Length..];
            if (name.Length == 0) throw new InvalidDataException($"A zone id \"{id}\" has no name.");
            if (!seen.Add(name)) throw new InvalidDataException($"Two zones are named \"{name}\".");
            var copy = new XDocument(doc);
            var target = copy.Root!.Descendants().First(e => (string?)e.Attribute("id") == id);
            var keep = new HashSet<XElement>(target.AncestorsAndSelf().Concat(target.Descendants()));
            foreach (var e in copy.Root.Descendants().ToList())
            {
                if (keep.Contains(e) || e.Ancestors().Any(a => a.Name.LocalName == "defs") || e.Name.LocalName == "defs") continue;
                if (e.Parent != null && !keep.Contains(e)) e.Remove();
            }
            foreach (var e in target.DescendantsAndSelf())
            {
                e.Attribute("style")?.Remove();
                e.Attribute("class")?.Remove();
                e.SetAttributeValue("fill", "#000000");
                e.SetAttributeValue("fill-opacity", null);
                e.SetAttributeValue("opacity", null);
                e.SetAttributeValue("stroke", "none");
            }
            foreach (var a in target.Ancestors())
            {
                a.SetAttributeValue("opacity", null);
                a.Attribute("style")?.Remove();
            }
            result.Add((name, copy.ToString(SaveOptions.DisableFormatting)));
        }
        return result;
    }

    private static bool IsZoneId(string? id) => id != null && id.StartsWith(ZoneIdPrefix, StringComparison.Ordinal);

    /// <summary>The zone's textures and metadata from the picture of its shape alone (alpha ≥ threshold is inside).
    /// outlineWidth and spread are in pixels of that picture.</summary>
    public static Zone Make(string name, Pixmap<Color32> shape, float outlineWidth = DefaultOutlineWidth,
        float spread = DefaultSpread, int threshold = ZoneDistanceMap.DefaultThreshold)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (!(spread > 0f) || float.IsInfinity(spread))
            throw new ArgumentOutOfRangeException(nameof(spread), spread, "The spread must be a positive number of pixels.");
        if (!(outlineWidth >= 0f) || outlineWidth >= 2f * spread)
            throw new ArgumentOutOfRangeException(nameof(outlineWidth), outlineWidth, "The outline width must lie between 0 and twice the spread.");
        if (threshold < 1 || threshold > 255)
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "The alpha threshold must lie between 1 and 255.");
        int w = shape.Width, h = shape.Height;
        if (w < 1 || h < 1) throw new ArgumentException("The zone picture is empty.", nameof(shape));

        var field = shape.SignedDistanceField(c => c.A >= threshold);
        float step = 127.5f / spread, half = outlineWidth / 2f;
        byte Enc(float d) => (byte)Math.Clamp(MathF.Round(127.5f - d * step, MidpointRounding.AwayFromZero), 0f, 255f);
        var df = field.Convert(d => new Color32(Enc(d + half), Enc(d - half), Enc(MathF.Abs(d) - half), 0));

        var metadata = MakeMetadata(field, name);
        // The bake ramps over 2·|MaskDFSize / size| values: with 127.5 / spread values a pixel this is
        // about one and a half painting pixels.
        var maskDFSize = new Vector2(w, h) * (step / 2f);
        return new Zone(name, df, metadata, maskDFSize);
    }

    private static ContourMetadata MakeMetadata(Pixmap<float> field, string name)
    {
        int w = field.Width, h = field.Height;
        float cell = MathF.Max(1f, MathF.Max(w, h) / (float)MaxRefSide);
        int rw = Math.Max(1, (int)MathF.Ceiling(w / cell)), rh = Math.Max(1, (int)MathF.Ceiling(h / cell));
        var map = new ContourRefMap(new Pixmap<int>(rw, rh, NoCell));
        var inside = new bool[rw * rh];
        int count = 0;
        for (int cy = 0; cy < rh; cy++)
            for (int cx = 0; cx < rw; cx++)
            {
                // The cell's centre in the painting raster's spacing (completeness maps pixel x to cell x·rw/w).
                int px = Math.Min(w - 1, (int)((cx + 0.5f) * w / rw)), py = Math.Min(h - 1, (int)((cy + 0.5f) * h / rh));
                if (field[px, py] > 0f) continue;
                int i = cx + cy * rw;
                map[cx, cy] = i;
                inside[i] = true;
                count++;
            }
        if (count == 0) throw new InvalidDataException($"Zone \"{name}\" covers no cell of its reference map.");

        double sum = 0;
        int n = 0, best = 0;
        float deepest = 0f;
        for (int i = 0; i < field.Pixels.Length; i++)
        {
            float d = -field.Pixels[i];
            if (d <= 0f) continue;
            sum += d;
            n++;
            if (d > deepest) { deepest = d; best = i; }
        }
        float shorter = Math.Min(w, h);
        // The mean depth of inside pixels is a third of a disc's radius: three of it is the zone's radius,
        // and a brush of a quarter of that radius keeps a stroke inside narrow parts.
        float radius = (float)(sum / n) * 3f;
        float average = Math.Clamp(radius / 4f / shorter, MinAverageRadius, MaxAverageRadius);

        float brushCells = average * Math.Min(rw, rh);
        int lattice = Math.Max(1, (int)brushCells);
        var points = new List<ContourPoint>();
        for (int cy = lattice / 2, row = 0; cy < rh; cy += lattice, row++)
        {
            for (int k = 0; k < rw; k++)
            {
                int cx = row % 2 == 0 ? k : rw - 1 - k;
                if ((cx - lattice / 2) % lattice != 0 || !inside[cx + cy * rw]) continue;
                points.Add(new ContourPoint(cx, cy, 1));
            }
        }
        // A lattice coarser than a thin zone may miss it: its deepest cell stands in.
        if (points.Count == 0)
        {
            int bx = best % w, by = best / w;
            points.Add(new ContourPoint(Math.Min(rw - 1, bx * rw / w), Math.Min(rh - 1, by * rh / h), 1));
        }

        var centre = new Vector2((best % w + 0.5f) / w, (best / w + 0.5f) / h);
        var reach = new Vector2(0.6f * deepest / w, 0.4f * deepest / h);
        var zigzag = new List<Vector2>
        {
            centre + new Vector2(-reach.X, reach.Y), centre + new Vector2(reach.X, reach.Y),
            centre + new Vector2(-reach.X, -reach.Y), centre + new Vector2(reach.X, -reach.Y),
        };
        return new ContourMetadata
        {
            TotalCount = count,
            TotalWeight = points.Count,
            AverageRadius = average,
            RefMap = map,
            Points = points,
            PaintPaths = new List<PaintPath> { new(zigzag, false) },
        };
    }

    /// <summary>The metadata as the asset stores it.</summary>
    public static byte[] MetadataBytes(ContourMetadata metadata)
    {
        using var ms = new MemoryStream();
        using (var writer = new BinaryWriter(ms)) metadata.Write(writer);
        return ms.ToArray();
    }
}
