using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.SvgComponentsAndCompressor;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>The winter field's snowy hills ship as a packed vector mesh: the scene's hills object shows the decoded mesh
/// with the flat-fill material, and that mesh, filled with the material's colours, is the picture it was made from
/// (the source drawing kept with the tool) but for its edges.</summary>
public sealed class WinterCannonPackedMeshTests : ShippedGameTest
{
    public WinterCannonPackedMeshTests() : base("WINTER_CANNON") { }

    private static readonly string Source = Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, "..", "tools", "PackedMeshes", "art", "Hills.svg");

    [Fact]
    public void TheHillsObjectShowsThePackedMeshWithItsFillColours()
    {
        Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.en);
        SceneManager.LoadScene("WINTER_CANNON");
        host.Step(2);

        var hills = SceneObject.Find("Root/Hills")!;
        Assert.Null(hills.GetComponent<SpriteRenderer>());
        var link = hills.GetComponent<BytesLinkContainer>()!.link;
        Assert.True(link.IsAlive(), "the hills name their packed mesh");
        var mesh = hills.GetComponent<MeshFilter>()!.SharedMesh;
        Assert.True(mesh.IsAlive() && mesh!.Triangles.Length > 0, "the packed mesh is decoded onto the hills");
        Assert.Same(MeshUnParser.UnPackedMeshes[new MeshUnParser.LinkHash(link, false, false)].mesh, mesh);
        var material = hills.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.False(material.Shader.IsFallback, $"'{material.Shader.Name}' is in the content");
        // Every part's fill index has a colour in the material.
        foreach (float index in mesh.UV.Select(uv => uv.Y).Distinct())
            Assert.True(material.GetColor($"_Fill{(int)index}").A > 0.99f, $"fill {index} has an opaque colour");
    }

    [Fact]
    public void ThePackedHillsFilledWithTheMaterialsColoursMatchTheirSourcePicture()
    {
        var mesh = MeshUnParser.BytesToMesh(Resources.Load<TextAsset>("GAMES/WINTER_CANNON/Hills")!.Bytes);
        var material = Resources.Load<Material>("GAMES/WINTER_CANNON/Materials/Hills")!;
        var picture = ImageCodec.RasterizeSvg(Source, 1f, 4096);
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var fills = mesh.UV;

        // The colour at a point of the mesh: that of the last triangle over it (parts are drawn in order), or none.
        Color32? MeshAt(Vector2 p)
        {
            for (int t = triangles.Length - 3; t >= 0; t -= 3)
            {
                Vector2 a = Flat(vertices[triangles[t]]), b = Flat(vertices[triangles[t + 1]]), c = Flat(vertices[triangles[t + 2]]);
                float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
                bool hasNeg = d1 < 0 || d2 < 0 || d3 < 0, hasPos = d1 > 0 || d2 > 0 || d3 > 0;
                if (!(hasNeg && hasPos)) return material.GetColor($"_Fill{(int)MathF.Round(fills[triangles[t]].Y)}");
            }
            return null;
        }

        int same = 0, total = 0;
        var misses = new System.Collections.Generic.List<string>();
        for (int row = 2; row < picture.Height; row += 7)
            for (int x = 2; x < picture.Width; x += 7)
            {
                var want = picture.Pixels[row * picture.Width + x];
                // Pixel centres about the picture's middle, y up: the mesh's units.
                var got = MeshAt(new Vector2(x + 0.5f - picture.Width / 2f, row + 0.5f - picture.Height / 2f));
                bool match = want.A < 128 ? got is null
                    : got is { } g && Math.Max(Math.Abs(g.R - want.R), Math.Max(Math.Abs(g.G - want.G), Math.Abs(g.B - want.B))) <= 12;
                total++;
                if (match) same++;
                else if (misses.Count < 5) misses.Add($"({x}, {row}): picture {want}, mesh {got?.ToString() ?? "none"}");
            }
        Assert.True(same >= 0.98 * total, $"{same} of {total} points match; e.g. {string.Join("; ", misses)}");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
