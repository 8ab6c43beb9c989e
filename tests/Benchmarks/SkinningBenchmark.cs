/*
 * Times how fast a skinned mesh's vertices can be walked on the CPU. Setup builds the bones, bind
 * poses, weights and mesh once, and Walk only reads them, so each invocation repeats the same
 * work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;

namespace Benchmarks;

/// <summary>The skinned-vertex walk over a mesh of 10,000 vertices, each weighted on four of
/// 32 bones. Target: under 1 ms per walk, no allocation per vertex.</summary>
[MemoryDiagnoser]
public class SkinningBenchmark
{
    private EngineTestHost host = null!;
    private SkinnedMeshRenderer skin = null!;

    [Params(10_000)]
    public int Vertices;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        const int boneCount = 32;
        var bones = new Transform?[boneCount];
        var poses = new Matrix4x4[boneCount];
        for (int b = 0; b < boneCount; b++)
        {
            bones[b] = new SceneObject("bone" + b).Transform;
            bones[b]!.Position = new Vector3(b, b * 0.5f, 0);
            bones[b]!.Rotation = Quaternion.CreateFromYawPitchRoll(b * 0.1f, 0, 0);
            // The bind pose takes back only the bone's x offset, so every bone but the first still
            // moves and turns its vertices.
            poses[b] = Matrix4x4.CreateTranslation(-b, 0, 0);
        }
        var vertices = new Vector3[Vertices];
        var weights = new BoneWeight[Vertices];
        for (int i = 0; i < Vertices; i++)
        {
            // The integer division lays the vertices out in rows of 100: vertex 1234 sits at (34,
            // 12, 0).
            vertices[i] = new Vector3(i % 100, i / 100, 0);
            // The four weights add up to 1 and the bone numbers wrap round: vertex 31 hangs on
            // bones 31, 0, 1 and 2.
            weights[i] = new BoneWeight().Set(0, i % boneCount, 0.4f).Set(1, (i + 1) % boneCount, 0.3f)
                .Set(2, (i + 2) % boneCount, 0.2f).Set(3, (i + 3) % boneCount, 0.1f);
        }
        skin = new SceneObject("skin").AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = new Mesh { Vertices = vertices, BoneWeights = weights, BindPoses = poses };
        skin.Bones = bones;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Vector3 Walk()
    {
        // Adding up and returning the positions makes the walk visit every vertex and keeps its
        // result in use.
        var sum = Vector3.Zero;
        foreach (var p in skin.IterateSkinnedVertices(Matrix4x4.Identity)) sum += p;
        return sum;
    }
}
