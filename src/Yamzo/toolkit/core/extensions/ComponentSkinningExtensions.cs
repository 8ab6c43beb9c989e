// Skinned vertices read through the renderer component, in a given space.
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static partial class ComponentExtensions
{
    public static IEnumerable<Vector3> IterateSkinnedVertices(this SkinnedMeshRenderer skin, Matrix4x4 matrix, int maxBones = -1)
        => SkinnedMeshHelper.IterateSkinnedVertices(skin, matrix, maxBones);

    public static Vector3[]? GetSkinnedVertices(this SkinnedMeshRenderer? skin, Matrix4x4 matrix, int maxBones = -1)
        => SkinnedMeshHelper.GetSkinnedVertices(skin, matrix, maxBones);

    /// <summary>Positions in the renderer's own space (Self) or global space (World).</summary>
    public static Vector3[]? GetSkinnedVertices(this SkinnedMeshRenderer? skin, Space space, int maxBones = -1)
    {
        if (!skin.IsAlive()) return null;
        var matrix = space == Space.Self ? skin!.Transform.WorldToLocalMatrix : Matrix4x4.Identity;
        return SkinnedMeshHelper.GetSkinnedVertices(skin, matrix, maxBones);
    }
}
