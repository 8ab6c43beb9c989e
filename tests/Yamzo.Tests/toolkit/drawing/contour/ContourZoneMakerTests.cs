using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class ContourZoneMakerTests
{
    // Two zones of a 64 x 64 picture: a disc in the top half and a bar across the bottom, with a
    // decoration (an eye on the disc) that belongs to no zone.
    private const string Picture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64">
          <rect width="64" height="64" fill="#fff6e0"/>
          <g transform="translate(0 0)">
            <circle id="zone-bun" cx="32" cy="20" r="14" fill="#e0a040" stroke="#5a3a2a" stroke-width="2" style="opacity:0.5"/>
          </g>
          <rect id="zone-plate" x="4" y="44" width="56" height="14" rx="6" fill="#ffffff"/>
          <circle cx="28" cy="18" r="2" fill="#333"/>
        </svg>
        """;

    private static (string Name, Pixmap<Color32> Shape)[] Shapes(EngineTestHost host)
    {
        var folder = Path.Combine(host.DataDir, "zones");
        Directory.CreateDirectory(folder);
        return ContourZoneMaker.SplitSvg(Picture).Select(z =>
        {
            var file = Path.Combine(folder, z.Name + ".svg");
            File.WriteAllText(file, z.Svg);
            return (z.Name, (Pixmap<Color32>)Pictures.Load(file));
        }).ToArray();
    }

    [Fact]
    public void EachZoneShapeIsRenderedAloneAndOpaqueInThePicturesFrame()
    {
        using var host = new EngineTestHost();
        var shapes = Shapes(host);
        Assert.Equal(new[] { "bun", "plate" }, shapes.Select(s => s.Name));
        var (_, bun) = shapes[0];
        Assert.Equal((64, 64), (bun.Width, bun.Height));
        // Row 0 is the bottom: the disc's centre (32, 20 from the top) is at (32, 44); the eye is left out,
        // the half opacity is dropped, and the background and the other zone are not drawn.
        Assert.Equal(255, bun[32, 44].A);
        Assert.Equal(255, bun[28, 46].A);
        Assert.Equal(0, bun[2, 2].A);
        Assert.Equal(0, bun[32, 12].A);
        Assert.Equal(255, shapes[1].Shape[32, 12].A);
        Assert.Equal(0, shapes[1].Shape[32, 44].A);
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><circle r=\"3\"/></svg>", "no shape")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><circle id=\"zone-a\" r=\"3\"/><rect id=\"zone-a\"/></svg>", "Two zones")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><circle id=\"zone-\" r=\"3\"/></svg>", "no name")]
    public void PicturesWithoutUsableZonesAreRefused(string svg, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => ContourZoneMaker.SplitSvg(svg));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void TheChannelsGiveFillPaintableAreaAndOutlineAroundTheEdge()
    {
        using var host = new EngineTestHost();
        var (name, bun) = Shapes(host)[0];
        var zone = ContourZoneMaker.Make(name, bun, outlineWidth: 4f, spread: 8f);
        var df = zone.DistanceField;
        // Along the row through the centre (y 44) the edge is 14 pixels right of x 32.
        var centre = df[32, 44];
        Assert.Equal((255, 255, 0, 0), (centre.R, centre.G, centre.B, centre.A));
        var onEdge = df[46, 44];
        Assert.True(onEdge.B > 128, $"outline on the edge: {onEdge}");
        Assert.True(onEdge.R < 128 && onEdge.G > 128, $"the fill stops inside and the paint reaches past the edge: {onEdge}");
        var outside = df[60, 44];
        Assert.Equal((0, 0, 0), (outside.R, outside.G, outside.B));
        // The bake's ramp spans about one and a half painting pixels at the zone's own size.
        float l = (zone.MaskDFSize / new System.Numerics.Vector2(64, 64)).Length() / 255f;
        Assert.InRange(255f * 2f * l / (127.5f / 8f), 1.2f, 1.8f);

        // The picture survives its PNG: a transparent alpha keeps the colour channels.
        var file = Path.Combine(host.DataDir, "bun.png");
        Screenshot.SavePng(file, df.ToBytes(), df.Width, df.Height);
        Assert.Equal(df.Pixels, ((Pixmap<Color32>)Pictures.Load(file)).Pixels);
    }

    [Fact]
    public void InsideCellsCreditThemselvesAndOutsideCellsNothing()
    {
        using var host = new EngineTestHost();
        var (name, plate) = Shapes(host)[1];
        var m = ContourMetadata.FromBytes(ContourZoneMaker.MetadataBytes(ContourZoneMaker.Make(name, plate).Metadata));
        var map = m.RefMap!;
        Assert.Equal((64, 64), (map.Width, map.Height));
        int inside = 0;
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
            {
                int v = map[x, y];
                bool within = plate[x, y].A >= 128;
                if (within) { Assert.Equal(x + y * map.Width, v); inside++; }
                else Assert.True((v & ContourRefMap.BIT_ID_MASK) >= map.Width * map.Height, $"outside cell ({x}, {y}) credits {v}");
            }
        Assert.Equal(inside, m.TotalCount);
        // The reference points lie inside, each weighs 1, and together they are the total weight.
        Assert.NotEmpty(m.Points!);
        Assert.All(m.Points!, p => Assert.True(plate[p.x, p.y].A >= 128 && p.weight == 1));
        Assert.Equal(m.Points!.Count, m.TotalWeight);
        Assert.InRange(m.AverageRadius, ContourZoneMaker.MinAverageRadius, ContourZoneMaker.MaxAverageRadius);
        // The hint path runs inside the zone, in the zone's rectangle normalised to 0..1.
        var path = Assert.Single(m.PaintPaths!);
        Assert.All(path.Points!, p => Assert.True(plate[(int)(p.X * 64), (int)(p.Y * 64)].A >= 128, $"{p}"));
    }

    [Fact]
    public void ALargePictureGetsACoarserReferenceMap()
    {
        var shape = new Pixmap<Color32>(300, 150, new Color32(0, 0, 0, 255));
        var m = ContourZoneMaker.Make("wide", shape).Metadata;
        Assert.Equal((64, 32), (m.RefMap!.Width, m.RefMap.Height));
        Assert.Equal(64 * 32, m.TotalCount);
        Assert.Throws<InvalidDataException>(() => ContourZoneMaker.Make("empty", new Pixmap<Color32>(8, 8)));
        Assert.Throws<ArgumentOutOfRangeException>(() => ContourZoneMaker.Make("thick", shape, outlineWidth: 40f, spread: 16f));
    }
}
