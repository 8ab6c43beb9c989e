// A canvas graphic that draws a mesh given to it: the vertices' x and y in its rect's own space,
// their colours (white when the mesh has none) and first texture coordinates, one draw per
// triangle sub-mesh with the material of the same index (the last material for sub-meshes past
// the count, the plain sprite material when none is set). Line and point sub-meshes are left out:
// the canvas draws triangles only.
using System.Collections.Generic;
using System.Numerics;

namespace Engine.UI;

public sealed class CanvasRenderer : Graphic
{
    private readonly List<Material?> materials = new();
    private Mesh? mesh;

    // A drawn mesh is a picture, not a control: it takes no pointer events unless asked to.
    public CanvasRenderer() => RaycastTarget = false;

    /// <summary>Materials by sub-mesh; raising the count adds empty places, lowering it drops the last ones.</summary>
    public int MaterialCount
    {
        get => materials.Count;
        set
        {
            if (value < 0) value = 0;
            while (materials.Count < value) materials.Add(null);
            if (materials.Count > value) materials.RemoveRange(value, materials.Count - value);
        }
    }

    public void SetMesh(Mesh? value) => mesh = value;

    public Mesh? GetMesh() => mesh.IsAlive() ? mesh : null;

    /// <summary>Removes the mesh: nothing is drawn until another is set.</summary>
    public void Clear() => mesh = null;

    public void SetMaterial(Material? material, int index)
    {
        if (index < 0) throw new System.ArgumentOutOfRangeException(nameof(index), index, "A material index is not negative.");
        if (index >= materials.Count) MaterialCount = index + 1;
        materials[index] = material;
    }

    public Material? GetMaterial(int index) => index >= 0 && index < materials.Count ? materials[index] : null;

    internal override int PassCount => mesh.IsAlive() ? mesh!.SubMeshCount : 0;

    internal override Material PassMaterial(int pass)
    {
        if (materials.Count == 0) return DrawMaterial;
        var m = materials[System.Math.Min(pass, materials.Count - 1)];
        return m.IsAlive() ? m! : DrawMaterial;
    }

    internal override Texture? PassTexture(int pass) => PassMaterial(pass).MainTexture;

    protected internal override void PopulateMesh(UIMesh into) => PopulateMesh(into, 0);

    protected internal override void PopulateMesh(UIMesh into, int pass)
    {
        if (!mesh.IsAlive() || pass >= mesh!.SubMeshCount) return;
        var topology = mesh.GetTopology(pass);
        if (topology is not MeshTopology.Triangles) return;
        var vertices = mesh.RawVertices;
        var colors = mesh.RawColors;
        var uv = mesh.RawUV(0);
        var color = Color;
        for (int i = 0; i < vertices.Length; i++)
        {
            var c = i < colors.Length ? colors[i] : Color.White;
            into.AddVertex(new Vector2(vertices[i].X, vertices[i].Y), i < uv.Length ? uv[i] : Vector2.Zero,
                new Color(c.R * color.R, c.G * color.G, c.B * color.B, c.A * color.A));
        }
        var triangles = mesh.RawTriangles(pass);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
            into.AddTriangle(triangles[t], triangles[t + 1], triangles[t + 2]);
    }
}
