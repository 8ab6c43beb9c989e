/*
 * Times the unpacking of a packed mesh held in memory. Setup builds grid parts and packs them once
 * into a byte array, so the measured method pays only for decoding those same bytes on each call.
 */
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.SvgComponentsAndCompressor;

namespace Benchmarks;

/// <summary>Decoding a packed vector mesh of about 4,000 vertices in 8 grid parts, with fills of
/// mesh type 2 and 1/8-unit accuracy, into a renderable mesh. Target: under 1 ms per decode.</summary>
[MemoryDiagnoser]
public class VectorMeshDecodeBenchmark
{
    private EngineTestHost host = null!;
    private byte[] file = null!;

    [Params(4_000)]
    public int Vertices;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        const int partCount = 8;
        // Rounds down to a square grid: 4000 / 8 = 500 gives side 22, so 484 vertices a part and
        // 3,872 in all.
        int side = (int)System.Math.Sqrt(Vertices / partCount);
        var parts = new List<PackedMeshPart>();
        for (int p = 0; p < partCount; p++)
        {
            var vertices = new Vector2[side * side];
            // Both steps are whole eighths (11/8 and 7/8). At side 22 a part is 28.875 wide, so
            // parts 40 apart don't overlap.
            for (int i = 0; i < vertices.Length; i++) vertices[i] = new Vector2(p * 40 + i % side * 1.375f, i / side * 0.875f);
            var tris = new List<int>();
            for (int y = 0; y < side - 1; y++)
                for (int x = 0; x < side - 1; x++)
                {
                    int a = y * side + x;
                    // Two triangles a cell, indexed within the part: at side 22, cell 0 gives
                    // 0,22,23 and 0,23,1.
                    tris.AddRange(new[] { a, a + side, a + side + 1, a, a + side + 1, a + 1 });
                }
            parts.Add(new PackedMeshPart
            {
                Depth = (byte)(p * 10), Vertices = vertices, Triangles = tris.ToArray(),
                FillKind = p % 3, FillIndex = p, FillOrigin = new Short2(1, 1), FillA = new Short2(10, 0), FillB = new Short2(0, 10),
            });
        }
        file = PackedMeshWriter.Write(2, 3, parts);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Returning the mesh keeps the decode from being optimised away as unused work.
    /// </summary>
    [Benchmark]
    public Mesh Decode() => MeshUnParser.BytesToMesh(file);
}
