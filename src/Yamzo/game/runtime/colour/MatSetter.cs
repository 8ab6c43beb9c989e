// MatSetter copies meshes and materials from one object tree to another: each direct child of
// the source is matched by name somewhere under the receiver (depth first), and from there the
// two trees are matched by child index. The receiver shares the source's own material instance.
// QB_ShadowController is kept for content that names it; it only finishes.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;

namespace Zoriri.Runtime;

public sealed class MatSetter : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmSceneObject Atlases = new();
    public FsmSceneObject To = new();

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        Atlases = new FsmSceneObject();
        To = new FsmSceneObject();
    }

    public override void OnEnter()
    {
        var source = Atlases.Value;
        var to = To.Value;
        if (source.IsAlive() && to.IsAlive())
        {
            var children = source!.Transform;
            for (int i = 0; i < children.ChildCount; i++)
            {
                var c = children.GetChild(i).SceneObject;
                var found = to!.FindChild(c.Name);
                if (!found.IsAlive() || found!.Transform.ChildCount == 0) continue;
                Copy(c.Transform, found.Transform.GetChild(0));
            }
        }
        Finish();
    }

    private static void Copy(Transform from, Transform into)
    {
        var filter = from.SceneObject.GetComponent<MeshFilter>();
        var intoFilter = into.SceneObject.GetComponent<MeshFilter>();
        if (filter.IsAlive() && intoFilter.IsAlive()) intoFilter!.SharedMesh = filter!.SharedMesh;
        var renderer = from.SceneObject.GetComponent<MeshRenderer>();
        var intoRenderer = into.SceneObject.GetComponent<MeshRenderer>();
        if (renderer.IsAlive() && intoRenderer.IsAlive()) intoRenderer!.SharedMaterial = renderer!.Material;
        for (int i = 0; i < from.ChildCount && i < into.ChildCount; i++) Copy(from.GetChild(i), into.GetChild(i));
    }
}

public sealed class QB_ShadowController : FsmStateAction
{
    public override void OnEnter() => Finish();
}
