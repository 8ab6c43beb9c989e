// Skinned vertex positions computed on the CPU, for bounds and hit tests of bent meshes. The
// bone matrices live in one shared cache that only grows: a walk fills it at its first step
// and reads it afterwards, so walks are consumed one at a time and nothing is allocated per
// vertex.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static class SkinnedMeshHelper
{
    private static Matrix4x4[] boneMatrices = new Matrix4x4[64];

    /// <summary>The project's bones-per-vertex setting (the engine's quality settings).</summary>
    public static SkinWeights ProjectSkinWeights { get => QualitySettings.SkinWeights; set => QualitySettings.SkinWeights = value; }

    public static int GetMaxBoneCount(SkinWeights skinWeights) => skinWeights switch
    {
        SkinWeights.OneBone => 1,
        SkinWeights.TwoBones => 2,
        SkinWeights.FourBones => 4,
        _ => 0,
    };

    public static int GetMaxBoneCount(SkinQuality skinQuality) => skinQuality switch
    {
        SkinQuality.Bone1 => 1,
        SkinQuality.Bone2 => 2,
        SkinQuality.Bone4 => 4,
        _ => GetMaxBoneCount(ProjectSkinWeights),
    };

    /// <summary>A live renderer's own quality; without one, the project setting.</summary>
    public static int GetMaxBoneCount(SkinnedMeshRenderer? skin = null) =>
        skin.IsAlive() ? GetMaxBoneCount(skin!.Quality) : GetMaxBoneCount(ProjectSkinWeights);

    /// <summary>Each vertex as the bones pose it now, mapped by <paramref name="matrix"/>; a vertex
    /// no bone within <paramref name="maxBones"/> moves comes out as <paramref name="matrix"/> applied to it.</summary>
    public static IEnumerable<Vector3> IterateSkinnedVertices(SkinnedMeshRenderer skin, Matrix4x4 matrix, int maxBones = -1)
    {
        ArgumentNullException.ThrowIfNull(skin);
        return new SkinnedVertices(skin, matrix, maxBones);
    }

    public static Vector3[]? GetSkinnedVertices(SkinnedMeshRenderer? skin, Matrix4x4 matrix, int maxBones = -1)
    {
        if (!skin.IsAlive()) return null;
        var mesh = skin!.SharedMesh;
        if (!mesh.IsAlive()) return null;
        var result = new Vector3[mesh!.VertexCount];
        int i = 0;
        foreach (var p in IterateSkinnedVertices(skin, matrix, maxBones)) result[i++] = p;
        return result;
    }

    /// <summary>Fills the cache for one walk; false when the renderer has nothing to skin.</summary>
    private static bool Prepare(SkinnedMeshRenderer skin, Matrix4x4 matrix, out ReadOnlyMemory<Vector3> vertices, out ReadOnlyMemory<BoneWeight> weights, out int boneCount)
    {
        boneCount = 0;
        vertices = ReadOnlyMemory<Vector3>.Empty;
        weights = ReadOnlyMemory<BoneWeight>.Empty;
        var mesh = skin.SharedMesh;
        if (!mesh.IsAlive() || mesh!.VertexCount == 0) return false;
        var bones = skin.Bones;
        var poses = mesh.BindPosesInPlace.Span;
        if (bones.Length > boneMatrices.Length) boneMatrices = new Matrix4x4[bones.Length];
        var own = skin.Transform;
        // A bind pose list shorter than the bones leaves the extra bones at the renderer's own
        // transform alone; a weight naming a bone past the list is skipped when walking.
        for (int j = 0; j < bones.Length; j++)
        {
            var bone = bones[j].IsAlive() ? bones[j]! : own;
            var pose = j < poses.Length ? poses[j] : Matrix4x4.Identity;
            boneMatrices[j] = pose * bone.LocalToWorldMatrix * matrix;
        }
        vertices = mesh.VerticesInPlace;
        weights = mesh.BoneWeightsInPlace;
        boneCount = bones.Length;
        return true;
    }

    // A hand-written walk: one object per walk, nothing per vertex, restartable by a new GetEnumerator.
    private sealed class SkinnedVertices : IEnumerable<Vector3>
    {
        private readonly SkinnedMeshRenderer skin;
        private readonly Matrix4x4 matrix;
        private readonly int maxBones;

        public SkinnedVertices(SkinnedMeshRenderer skin, Matrix4x4 matrix, int maxBones)
        {
            this.skin = skin;
            this.matrix = matrix;
            this.maxBones = maxBones;
        }

        public IEnumerator<Vector3> GetEnumerator() => new Walk(skin, matrix, maxBones);

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private sealed class Walk : IEnumerator<Vector3>
    {
        private readonly SkinnedMeshRenderer skin;
        private readonly Matrix4x4 matrix;
        private int maxBones;
        private ReadOnlyMemory<Vector3> vertices;
        private ReadOnlyMemory<BoneWeight> weights;
        private int boneCount;
        private int index = -1;
        private bool started, done;

        public Walk(SkinnedMeshRenderer skin, Matrix4x4 matrix, int maxBones)
        {
            this.skin = skin;
            this.matrix = matrix;
            this.maxBones = maxBones;
        }

        public Vector3 Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (done) return false;
            if (!started)
            {
                started = true;
                if (!Prepare(skin, matrix, out vertices, out weights, out boneCount)) { done = true; return false; }
                if (maxBones < 0) maxBones = GetMaxBoneCount(skin);
            }
            if (++index >= vertices.Length) { done = true; return false; }
            Current = Skin(vertices.Span[index], index < weights.Length ? weights.Span[index] : default);
            return true;
        }

        private Vector3 Skin(Vector3 v, BoneWeight w)
        {
            var sum = Vector3.Zero;
            float total = 0f;
            var cache = boneMatrices;
            if (maxBones > 0) Add(ref sum, ref total, v, w.BoneIndex0, w.Weight0, cache);
            if (maxBones > 1) Add(ref sum, ref total, v, w.BoneIndex1, w.Weight1, cache);
            if (maxBones > 2) Add(ref sum, ref total, v, w.BoneIndex2, w.Weight2, cache);
            if (maxBones > 3) Add(ref sum, ref total, v, w.BoneIndex3, w.Weight3, cache);
            return total > 0f ? sum / total : Vector3.Transform(v, matrix);
        }

        private void Add(ref Vector3 sum, ref float total, Vector3 v, int bone, float weight, Matrix4x4[] cache)
        {
            if (!(weight > 0f) || (uint)bone >= (uint)boneCount) return;
            sum += Vector3.Transform(v, cache[bone]) * weight;
            total += weight;
        }

        public void Reset()
        {
            if (started && !done) throw new InvalidOperationException("A running walk of skinned vertices cannot be reset.");
            started = done = false;
            index = -1;
        }

        public void Dispose() => done = true;
    }
}
