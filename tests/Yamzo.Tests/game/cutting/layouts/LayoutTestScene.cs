using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Cutting.Layouts.Tests;

/// <summary>Small fixtures of the layouts: masks of ten anchors, food groups of quads, and an action run from code.</summary>
public abstract class LayoutTestScene : ActionSceneTest
{
    /// <summary>Ten anchors, 100 apart in rows of five; the second row 100 above the first.</summary>
    protected SceneObject Mask(string name = "Mask")
    {
        var mask = host.Create(name);
        for (int k = 0; k < 10; k++)
            host.Create("A" + k).Transform.SetParent(mask.Transform, false);
        for (int k = 0; k < 10; k++) mask.Transform.GetChild(k).LocalPosition = new Vector3(k % 5 * 100f, k < 5 ? 0f : 100f, 0f);
        return mask;
    }

    protected static Mesh Quad(float hx, float hy)
    {
        var mesh = new Mesh();
        mesh.Vertices = new[] { new Vector3(-hx, -hy, 0), new Vector3(-hx, hy, 0), new Vector3(hx, hy, 0), new Vector3(hx, -hy, 0) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }

    /// <summary>An object showing a quad of that half size.</summary>
    protected SceneObject Picture(string name, float hx, float hy, Transform? parent = null)
    {
        var o = host.Create(name, typeof(MeshFilter), typeof(MeshRenderer));
        o.GetComponent<MeshFilter>()!.SharedMesh = Quad(hx, hy);
        o.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName));
        if (parent is not null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>A group of n foods, each an object whose first child is a picture named "Pic(Clone)"; with
    /// <paramref name="depth"/> more empty levels above the quad.</summary>
    protected SceneObject Group(int n, float hx = 25f, float hy = 20f, string name = "Group", int depth = 0, bool active = true)
    {
        var g = host.Create(name);
        for (int i = 0; i < n; i++)
        {
            var food = host.Create("Food" + i);
            food.Transform.SetParent(g.Transform, false);
            var at = food.Transform;
            for (int d = 0; d < depth; d++)
            {
                var level = host.Create(d == 0 ? "Pic(Clone)" : "Level" + d);
                level.Transform.SetParent(at, false);
                at = level.Transform;
            }
            var pic = Picture(depth == 0 ? "Pic(Clone)" : "Quad", hx, hy, at);
            food.SetActive(active);
            _ = pic;
        }
        return g;
    }

    protected static FsmOwnerDefault Of(SceneObject o) => FsmOwnerDefault.Of(new FsmSceneObject { Value = o });

    protected static Vector3 Place(FsmArray array, int i) => (Vector3)array.Get(i)!;
}
