using System.Collections.Generic;
using System.Linq;

namespace Tiko.ToolKit.SvgComponentsAndCompressor.Tests;

/// <summary>Random consistently wound manifold triangle lists: holed grid patches, sometimes with a closed
/// octahedron beside them, relabelled and shuffled so the walk meets every start and branch case.</summary>
internal static class ManifoldMeshes
{
    public static int[] Random(System.Random random, out int vertexCount)
    {
        var tris = new List<int>();
        int w = random.Next(2, 9), h = random.Next(2, 9);
        double keep = 0.55 + random.NextDouble() * 0.45;
        for (int y = 0; y < h - 1; y++)
            for (int x = 0; x < w - 1; x++)
            {
                int a = y * w + x, b = a + 1, c = a + w, d = c + 1;
                if (random.NextDouble() < keep) tris.AddRange(new[] { a, c, d });
                if (random.NextDouble() < keep) tris.AddRange(new[] { a, d, b });
            }
        int next = w * h;
        if (tris.Count == 0 || random.Next(3) == 0)
        {
            int o = next;
            int[] octa = { 0, 2, 4, 2, 1, 4, 1, 3, 4, 3, 0, 4, 2, 0, 5, 1, 2, 5, 3, 1, 5, 0, 3, 5 };
            tris.AddRange(octa.Select(v => v + o));
            next += 6;
        }
        vertexCount = next + random.Next(0, 4);   // a few vertices no triangle uses
        var labels = Enumerable.Range(0, vertexCount).OrderBy(_ => random.Next()).ToArray();
        var triangles = Enumerable.Range(0, tris.Count / 3)
            .Select(t => new[] { tris[3 * t], tris[3 * t + 1], tris[3 * t + 2] })
            .OrderBy(_ => random.Next())
            .Select(t => { int r = random.Next(3); return new[] { t[r], t[(r + 1) % 3], t[(r + 2) % 3] }; });
        return triangles.SelectMany(t => t).Select(v => labels[v]).ToArray();
    }
}
