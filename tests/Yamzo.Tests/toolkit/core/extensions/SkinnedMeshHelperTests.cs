/*
 * Checks how a skinned mesh is posed on the CPU: which bones move a vertex, how many weight pairs
 * count, and which space the results are in. The constructor builds one four-vertex mesh with two
 * bones, and xUnit makes a new instance for each test case, so a test may move or destroy bones
 * freely. The expected numbers all come from that small mesh. Other tests cover the rule that
 * turns quality settings into a bone limit, and the bounds of a hierarchy.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public sealed class SkinnedMeshHelperTests : System.IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly SkinnedMeshRenderer skin;
    private readonly Transform boneA, boneB;

    // Two bones at rest on the origin: A moved up by 1, B moved right by 2. Vertex 0 follows A,
    // vertex 1 is split between A (pair 0) and B (pair 1), vertex 2 has no weight at all,
    // vertex 3 leans only on B through pair 2.
    public SkinnedMeshHelperTests()
    {
        var obj = new SceneObject("skin");
        // The offset of 10 on z tells the renderer's own transform apart from the bones: it shows
        // up in a result only when that transform is really used.
        obj.Transform.Position = new Vector3(0, 0, 10);
        boneA = new SceneObject("A").Transform;
        boneB = new SceneObject("B").Transform;
        boneA.Position = new Vector3(0, 1, 0);
        boneB.Position = new Vector3(2, 0, 0);
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1), new Vector3(1, 1, 1) },
            BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.Identity },
            BoneWeights = new[]
            {
                new BoneWeight().Set(0, 0, 1f),
                new BoneWeight().Set(0, 0, 1f).Set(1, 1, 3f),
                new BoneWeight(),
                new BoneWeight().Set(2, 1, 0.5f),
            },
        };
        skin = obj.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new Transform?[] { boneA, boneB };
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With bone B moved by 2, vertex 1 gets x = 0.75 * 2 = 1.5 and vertex 3 gets 1 + 2 = 3. The
    /// limit counts pairs by position, not by weight: at 1 the heavier pair of vertex 1 is ignored
    /// and the remaining one counts in full.
    /// </summary>
    [Theory]
    [InlineData(4, 1.5f, 3f)]
    [InlineData(2, 1.5f, 1f)]  // pair 2 is past the limit: vertex 3 is not moved by bones
    [InlineData(1, 0f, 1f)]    // only pair 0: vertex 1 follows bone A alone
    public void VerticesFollowTheirBonesUpToTheLimit(int maxBones, float vertex1X, float vertex3X)
    {
        var p = skin.GetSkinnedVertices(Matrix4x4.Identity, maxBones)!;
        Assert.Equal(new Vector3(1, 1, 0), p[0]);
        Assert.Equal(vertex1X, p[1].X, 5);
        Assert.Equal(new Vector3(0, 0, 1), p[2]); // no weight: the matrix (identity) applied to the rest position
        Assert.Equal(vertex3X, p[3].X, 5);
    }

    [Fact]
    public void ADeadBoneIsReplacedByTheRenderersTransform()
    {
        EngineObject.DestroyImmediate(boneA.SceneObject);
        var p = skin.GetSkinnedVertices(Matrix4x4.Identity)!;
        // Rest position (1, 0, 0) plus the renderer's offset of 10 on z; the lift of 1 from bone A
        // is gone.
        Assert.Equal(new Vector3(1, 0, 10), p[0]);
    }

    [Fact]
    public void TheMatrixMapsEveryResultAndSpacesChooseIt()
    {
        var shift = Matrix4x4.CreateTranslation(0, 0, -10);
        var mapped = skin.IterateSkinnedVertices(shift).ToArray();
        Assert.Equal(new Vector3(1, 1, -10), mapped[0]);
        // The vertex without weights is mapped too: z is 1 - 10 = -9.
        Assert.Equal(new Vector3(0, 0, -9), mapped[2]);
        var local = skin.GetSkinnedVertices(Space.Self)!;
        // Self space undoes the renderer's position, so the world point (1, 1, 0) lands at z =
        // -10, just as with the hand-made shift.
        Assert.Equal(new Vector3(1, 1, -10), local[0]);
        Assert.Equal(skin.GetSkinnedVertices(Matrix4x4.Identity), skin.GetSkinnedVertices(Space.World));
    }

    [Fact]
    public void WalksAreLazyAndStartAfresh()
    {
        var walk = skin.IterateSkinnedVertices(Matrix4x4.Identity);
        boneA.Position = new Vector3(0, 5, 0); // read at the first step, not when the walk is made
        Assert.Equal(new Vector3(1, 5, 0), walk.First());
        boneA.Position = new Vector3(0, 7, 0);
        // First asks for a new enumerator, so the second walk sees the bone's new height instead
        // of continuing the earlier one.
        Assert.Equal(new Vector3(1, 7, 0), walk.First());
        using var e = walk.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Throws<System.InvalidOperationException>(() => e.Reset());
    }

    [Fact]
    public void UnskinnableRenderersGiveNothing()
    {
        // The cast lets the extension method be called on a null renderer, which must give null
        // and not throw.
        Assert.Null(((SkinnedMeshRenderer?)null).GetSkinnedVertices(Matrix4x4.Identity));
        skin.SharedMesh = null;
        Assert.Null(skin.GetSkinnedVertices(Matrix4x4.Identity));
        Assert.Empty(skin.IterateSkinnedVertices(Matrix4x4.Identity));
    }

    /// <summary>
    /// A known quality decides alone. Auto and undefined values such as 3 fall back to the project
    /// setting, where Unlimited and None both give 0.
    /// </summary>
    [Theory]
    [InlineData(SkinQuality.Bone1, SkinWeights.FourBones, 1)]
    [InlineData(SkinQuality.Bone2, SkinWeights.OneBone, 2)]
    [InlineData(SkinQuality.Bone4, SkinWeights.None, 4)]
    [InlineData(SkinQuality.Auto, SkinWeights.TwoBones, 2)]
    [InlineData(SkinQuality.Auto, SkinWeights.Unlimited, 0)]
    [InlineData(SkinQuality.Auto, SkinWeights.None, 0)]
    [InlineData((SkinQuality)3, SkinWeights.FourBones, 4)]
    public void MaxBoneCount(SkinQuality quality, SkinWeights project, int expected)
    {
        SkinnedMeshHelper.ProjectSkinWeights = project;
        Assert.Equal(expected, SkinnedMeshHelper.GetMaxBoneCount(quality));
    }

    [Fact]
    public void UnlimitedProjectWeightsLeaveEveryVertexUnskinned()
    {
        SkinnedMeshHelper.ProjectSkinWeights = SkinWeights.Unlimited;
        Assert.Equal(0, SkinnedMeshHelper.GetMaxBoneCount(skin));
        var p = skin.GetSkinnedVertices(Matrix4x4.Identity)!;
        // A limit of 0 means no pair is read, so the rest positions come back with only the
        // identity matrix applied.
        Assert.Equal(skin.SharedMesh!.Vertices, p);

        // A renderer's own quality wins over the project setting.
        skin.Quality = SkinQuality.Bone2;
        Assert.Equal(2, SkinnedMeshHelper.GetMaxBoneCount(skin));
        Assert.Equal(0, SkinnedMeshHelper.GetMaxBoneCount());
    }

    [Fact]
    public void SkinnedBoundsOfAHierarchy()
    {
        var bounds = default(Bounds);
        int n = skin.Transform.UpdateBounds(Matrix4x4.Identity, ref bounds);
        Assert.Equal(4, n);
        Assert.Equal(new Vector3(0, 0, 0), bounds.Min);
        // The posed vertices are (1, 1, 0), (1.5, 1.25, 0), (0, 0, 1) and (3, 1, 1). The 1.25 is
        // vertex 1 at y = 1 plus a quarter of bone A's lift.
        Assert.Equal(new Vector3(3f, 1.25f, 1f), bounds.Max);
    }
}
