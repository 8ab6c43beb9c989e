// A mesh bent by bones: each vertex moves with up to four bones, weighted, through
// bone.LocalToWorld * bindPose (the bind pose maps the mesh's space to the bone's at rest).
// Skinning runs on the CPU when the renderer is drawn or its bounds are read; without bones
// or weights the mesh draws through the object's transform like a MeshRenderer.
// Quality limits the bones a vertex follows (its first weights, as meshes store them heaviest
// first); Auto takes the project's QualitySettings.SkinWeights. Once LocalBounds is set and
// UpdateWhenOffscreen is off, the bounds are that box carried by the root bone (or the object)
// rather than the skinned vertices, as culling expects of a box given by hand.
using System;
using System.Numerics;

namespace Engine;

public enum SkinQuality
{
    Auto = 0,
    Bone1 = 1,
    Bone2 = 2,
    Bone4 = 4,
}

public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Mesh? sharedMesh;
    [SerializeField] private Transform?[] bones = Array.Empty<Transform?>();
    [SerializeField] private Transform? rootBone;
    [SerializeField] private SkinQuality quality = SkinQuality.Auto;
    [SerializeField] private bool updateWhenOffscreen;
    [SerializeField] private bool hasLocalBounds;
    [SerializeField] private Bounds localBounds;

    private Vector3[] skinned = Array.Empty<Vector3>();
    private Matrix4x4[] boneMatrices = Array.Empty<Matrix4x4>();

    public Mesh? SharedMesh { get => sharedMesh; set => sharedMesh = value; }

    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = (Transform?[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    public Transform? RootBone { get => rootBone; set => rootBone = value; }

    /// <summary>How many bones move a vertex at most (Auto: QualitySettings.SkinWeights).</summary>
    public SkinQuality Quality
    {
        get => quality;
        set => quality = Enum.IsDefined(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a SkinQuality: Auto, Bone1, Bone2 or Bone4.");
    }

    /// <summary>Bounds follow the skinned vertices every time even when a LocalBounds box was given.</summary>
    public bool UpdateWhenOffscreen { get => updateWhenOffscreen; set => updateWhenOffscreen = value; }

    /// <summary>The box around the mesh in the root bone's space: the one set, else the shared mesh's bounds.</summary>
    public Bounds LocalBounds
    {
        get => hasLocalBounds ? localBounds : sharedMesh.IsAlive() ? sharedMesh!.Bounds : default;
        set { localBounds = value; hasLocalBounds = true; }
    }

    /// <summary>The bones a vertex follows at most under the current quality.</summary>
    public int MaxBonesPerVertex => quality switch
    {
        SkinQuality.Bone1 => 1,
        SkinQuality.Bone2 => 2,
        SkinQuality.Bone4 => 4,
        _ => QualitySettings.SkinWeights switch { SkinWeights.OneBone => 1, SkinWeights.TwoBones => 2, _ => 4 },
    };

    private bool Skins(Mesh m) => bones.Length > 0 && m.BoneWeights.Length == m.VertexCount && m.BindPoses.Length > 0;

    /// <summary>The mesh as posed now, in world space when skinned (else in the mesh's own space).</summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var m = sharedMesh;
        if (!m.IsAlive()) { into.Clear(); return; }
        into.Clear();
        into.Vertices = Skins(m!) ? Skin(m!) : m!.Vertices;
        into.Colors = m!.Colors;
        into.UV = m.UV;
        into.SubMeshCount = m.SubMeshCount;
        for (int i = 0; i < m.SubMeshCount; i++) into.SetTriangles(m.GetTriangles(i), i);
    }

    public override Bounds Bounds
    {
        get
        {
            var m = sharedMesh;
            if (hasLocalBounds && !updateWhenOffscreen)
                return MeshRenderer.TransformBounds(localBounds, (rootBone.IsAlive() ? rootBone! : Transform).LocalToWorldMatrix);
            if (!m.IsAlive() || m!.VertexCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            if (!Skins(m)) return MeshRenderer.TransformBounds(m.Bounds, Transform.LocalToWorldMatrix);
            var p = Skin(m);
            Vector3 min = p[0], max = p[0];
            foreach (var v in p) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    internal override Material DefaultMaterial => Material.DefaultSprite;

    internal override int DrawCount => sharedMesh.IsAlive() && sharedMesh!.VertexCount > 0 ? sharedMesh.SubMeshCount : 0;

    internal override void WriteGeometry(int index, GeometrySink sink)
    {
        var m = sharedMesh!;
        if (Skins(m)) m.Write(index, Matrix4x4.Identity, sink, Color.White, Skin(m));
        else m.Write(index, Transform.LocalToWorldMatrix, sink, Color.White);
    }

    private Vector3[] Skin(Mesh m)
    {
        var poses = m.BindPoses;
        var weights = m.BoneWeights;
        var rest = m.RawVertices;
        int n = Math.Min(bones.Length, poses.Length);
        if (boneMatrices.Length != n) boneMatrices = new Matrix4x4[n];
        var fallback = Transform.LocalToWorldMatrix;
        for (int b = 0; b < n; b++)
            boneMatrices[b] = bones[b].IsAlive() ? poses[b] * bones[b]!.LocalToWorldMatrix : fallback;
        if (skinned.Length != rest.Length) skinned = new Vector3[rest.Length];
        int most = MaxBonesPerVertex;
        for (int i = 0; i < rest.Length; i++)
        {
            var w = weights[i];
            var v = rest[i];
            var sum = Vector3.Zero;
            float total = 0f;
            Add(ref sum, ref total, v, w.BoneIndex0, w.Weight0, n);
            if (most >= 2) Add(ref sum, ref total, v, w.BoneIndex1, w.Weight1, n);
            if (most >= 4)
            {
                Add(ref sum, ref total, v, w.BoneIndex2, w.Weight2, n);
                Add(ref sum, ref total, v, w.BoneIndex3, w.Weight3, n);
            }
            skinned[i] = total > 0f ? sum / total : Vector3.Transform(v, fallback);
        }
        return skinned;
    }

    private void Add(ref Vector3 sum, ref float total, Vector3 v, int bone, float weight, int n)
    {
        if (weight <= 0f || (uint)bone >= (uint)n) return;
        sum += Vector3.Transform(v, boneMatrices[bone]) * weight;
        total += weight;
    }
}
