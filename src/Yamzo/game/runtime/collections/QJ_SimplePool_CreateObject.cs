// Places an object made from a template: a same-named child parked under the pool object is
// moved into place and reused, else a copy is made. Position and rotation come from the template
// unless given; the object is parented, tagged, stored in a variable and activated as asked.
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

/// <summary>
/// Runs on entry to its state: OnEnter hands a live template to Place, which asks PooledChild for a
/// parked object and falls back to a copy, then applies the options in a fixed order. Taking a
/// parked child does not detach it from the pool. Here the parent step alone moves it, so a child
/// left under the pool can be picked again on the next entry.
/// </summary>
public class QJ_SimplePool_CreateObject : FsmStateAction
{
    public FsmSceneObject simplePool = new();
    public FsmSceneObject gameObject = new();
    public FsmString tag = "";
    public FsmVector3 position = new();
    public FsmVector3 rotation = new();
    public FsmSceneObject storeObject = new();
    public FsmOwnerDefault parentObject = new();
    public FsmBool resetLocalPosition = false;
    public FsmBool resetLocalRotation = false;
    public FsmBool getSourceObjectName = false;
    public FsmBool LocalPosition = false;
    public FsmBool getSourceObjectRotation = false;
    public FsmBool useUnloadAssets = false;
    public bool DontUseFinish;
    public bool DontUseEnable;

    public override void Reset()
    {
        simplePool = new FsmSceneObject { IsNone = true };
        gameObject = new FsmSceneObject();
        tag = "";
        position = new FsmVector3 { IsNone = true };
        rotation = new FsmVector3 { IsNone = true };
        storeObject = new FsmSceneObject();
        parentObject = new FsmOwnerDefault();
        resetLocalPosition = false;
        resetLocalRotation = false;
        getSourceObjectName = false;
        LocalPosition = false;
        getSourceObjectRotation = false;
        useUnloadAssets = false;
    }

    public override void OnEnter()
    {
        var template = gameObject.Value;
        if (template.IsAlive()) Place(template!);
        if (useUnloadAssets.Value) Resources.UnloadUnusedAssets();
        if (!DontUseFinish) Finish();
    }

    private void Place(SceneObject template)
    {
        var pooled = PooledChild(template.Name);
        var at = template.Transform.Position;
        var angles = template.Transform.EulerAngles;
        if (!position.IsNone) at = position.Value;
        if (!rotation.IsNone) angles = rotation.Value;
        // Tested last, so the template's rotation beats a given one: with a template at yaw 90, a
        // given yaw of 0 and this flag set, the object gets 90.
        if (getSourceObjectRotation.Value) angles = template.Transform.EulerAngles;
        SceneObject placed;
        if (pooled is null) placed = EngineObject.Instantiate(template, at, MathUtil.Euler(angles));
        else
        {
            placed = pooled;
            placed.Transform.Position = at;
            placed.Transform.EulerAngles = angles;
        }
        // PooledChild compares whole names, so an object parked later is found again only if it
        // bears the template's name.
        if (getSourceObjectName.Value) placed.Name = template.Name;
        if (!parentObject.SceneObject.IsNone)
        {
            var parent = GetOwnerDefaultTarget(parentObject);
            if (parent.IsAlive()) placed.Transform.SetParent(parent!.Transform, true);
        }
        storeObject.Value = placed;
        // The local values are written after parenting because they are relative to the parent.
        // The resets follow, so with both position flags set a given (1, 2, 3) ends as zero.
        if (LocalPosition.Value) placed.Transform.LocalPosition = position.Value;
        if (resetLocalPosition.Value) placed.Transform.LocalPosition = Vector3.Zero;
        if (resetLocalRotation.Value) placed.Transform.LocalEulerAngles = Vector3.Zero;
        // A reused child loses its earlier tag here, even when no tag is given.
        placed.Tag = string.IsNullOrEmpty(tag.Value) || tag.IsNone ? template.Tag : tag.Value;
        // Activation comes last, so the object is already placed, parented, tagged and stored when
        // it becomes active.
        if (!DontUseEnable) placed.SetActive(true);
    }

    /// <summary>The pool's direct child named like the template, or null.</summary>
    private SceneObject? PooledChild(string name)
    {
        var pool = simplePool.Value;
        if (!pool.IsAlive()) return null;
        var t = pool!.Transform;
        // The first match in child order wins; deeper descendants and the active state are not
        // looked at.
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.Name == name) return t.GetChild(i).SceneObject;
        return null;
    }
}
