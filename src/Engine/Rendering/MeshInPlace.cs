// Writes into a mesh's own arrays while their length holds, so that a mesh reshaped every frame
// allocates nothing (the array setters copy what they are given). A different length replaces
// the array, as the setters do.
using System;
using System.Numerics;

namespace Engine;

public static class MeshInPlace
{
    /// <summary>Copies the texture coordinates of one channel (0..3) into the mesh's array.</summary>
    public static void WriteUVs(this Mesh mesh, int channel, ReadOnlySpan<Vector2> uvs)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if ((uint)channel >= 4u) throw new ArgumentOutOfRangeException(nameof(channel), channel, "UV channels are 0..3.");
        var own = mesh.RawUV(channel);
        if (own.Length == uvs.Length) uvs.CopyTo(own);
        else mesh.SetUVs(channel, uvs.ToArray());
    }
}
