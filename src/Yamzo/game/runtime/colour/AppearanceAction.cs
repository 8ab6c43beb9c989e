// The shared base of the appearance actions: a walk over an object tree (the object, then each
// child in child order followed by its own descendants) that hands every object to the action's
// single-object step, and the [0, 1] clamp whose result is written back into the parameter.
// The walk indexes the child lists, so a frame's walk allocates nothing.
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public abstract class AppearanceAction : FsmStateAction
{
    /// <summary>The main colour property of the materials these actions change.</summary>
    public const string MainColour = "_Color";

    /// <summary>The single-object step of the action.</summary>
    protected abstract void Apply(SceneObject obj);

    /// <summary>The step on <paramref name="node"/>, and on every descendant when <paramref name="recursive"/> is set.</summary>
    protected void Walk(Transform node, bool recursive)
    {
        Apply(node.SceneObject);
        if (!recursive) return;
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), true);
    }

    /// <summary>Above 1 becomes 1, then below 0 becomes 0; the result is stored back into the parameter.</summary>
    public static float Clamp01(FsmFloat p)
    {
        float v = p.Value;
        if (v > 1f) v = 1f;
        if (v < 0f) v = 0f;
        p.Value = v;
        return v;
    }

    /// <summary>The object's mesh renderer, or null.</summary>
    protected static MeshRenderer? MeshRendererOf(SceneObject obj)
    {
        var r = obj.GetComponent<MeshRenderer>();
        return r.IsAlive() ? r : null;
    }

    /// <summary>Keeps the material's main red, green and blue and gives it <paramref name="alpha"/>.</summary>
    protected static void SetMainAlpha(Material m, float alpha)
    {
        var c = m.Color;
        c.A = alpha;
        m.Color = c;
    }
}

/// <summary>An appearance action on the owner or a given object, alone or with its tree, once on entry or every frame.</summary>
public abstract class OwnerTreeAction : AppearanceAction
{
    public FsmOwnerDefault owner = new();
    public FsmBool isRecursive = true;
    public FsmBool everyFrame = new();

    /// <summary>The target's transform, taken on entry.</summary>
    protected Transform? target;

    /// <summary>Finish at once, changing nothing, when the target resolves to nothing.</summary>
    protected virtual bool FinishWithoutTarget => false;

    /// <summary>The entry's clamps, written back.</summary>
    protected abstract void ClampParameters();

    public override void Reset()
    {
        owner = new FsmOwnerDefault();
        isRecursive = true;
        everyFrame = false;
    }

    public override void OnEnter()
    {
        target = GetOwnerDefaultTarget(owner)?.Transform;
        if (target is null && FinishWithoutTarget) { Finish(); return; }
        ClampParameters();
        if (target is not null) Step(target);
        if (!everyFrame.Value) Finish();
    }

    public override void OnUpdate()
    {
        if (target.IsAlive()) Step(target!);
    }

    protected virtual void Step(Transform t) => Walk(t, isRecursive.Value);
}
