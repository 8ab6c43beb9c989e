// What a 3D ray cast reports. Mesh hits also carry the triangle, the barycentric weights of its
// three corners and the texture coordinate interpolated with them; other shapes give triangle -1.
using System.Numerics;

namespace Engine;

public struct RaycastHit
{
    public Vector3 Point { get; set; }

    /// <summary>The surface normal at the hit, unit length, facing the ray.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>From the ray's origin to the point.</summary>
    public float Distance { get; set; }

    public Collider? Collider { get; set; }

    public int TriangleIndex { get; set; }

    /// <summary>Weights of the hit triangle's first, second and third corner.</summary>
    public Vector3 BarycentricCoordinate { get; set; }

    /// <summary>The hit's texture coordinate on a mesh with uvs; zero otherwise.</summary>
    public Vector2 TextureCoord { get; set; }

    public readonly Rigidbody? Rigidbody => Collider is { } c && c ? c.AttachedRigidbody : null;

    /// <summary>The rigid body's transform when there is one, else the collider's.</summary>
    public readonly Transform? Transform => Rigidbody is { } rb ? rb.Transform : Collider is { } c && c ? c.Transform : null;
}
