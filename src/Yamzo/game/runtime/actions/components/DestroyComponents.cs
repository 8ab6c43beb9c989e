// Stripping objects of components from a machine, or from code: the hint hands build the
// removal action of their series and call RecursiveDoDestroyComponent on a copy, with no
// machine. With LightVersion (the constructor's default) each member removes its own fixed
// list of kinds, the first component of each kind; otherwise the type names in `component`.
// Removal takes effect at the end of the frame, so a second pass over an object finds the
// same components and changes nothing. DestroyAnyComponent removes one component by type name.
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.AnimatorsTools;
using Zoriri.Behaviours;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Runtime.Actions;

public abstract class DestroyComponentsAction : FsmStateAction
{
    public FsmBool LightVersion;
    public FsmOwnerDefault[] gameObject = Array.Empty<FsmOwnerDefault>();
    public FsmString[] component = Array.Empty<FsmString>();
    public FsmBool? Recursive;
    private Component? found;

    protected DestroyComponentsAction() => LightVersion = true;

    /// <summary>The kinds removed with LightVersion, in removal order.</summary>
    protected abstract Type[] Kinds { get; }

    public override void OnEnter()
    {
        if (LightVersion.Value)
        {
            Recursive ??= new FsmBool();
            Recursive.Value = true;
        }
        foreach (var entry in gameObject)
        {
            var so = Resolve(this, entry);
            if (so is null) continue;
            if (Recursive is { Value: true }) RecursiveDoDestroyComponent(so);
            else DoDestroyComponent(so);
        }
        Finish();
    }

    /// <summary>The removal on the object and on every descendant (each child is visited twice; the second pass finds nothing new).</summary>
    public void RecursiveDoDestroyComponent(SceneObject obj)
    {
        DoDestroyComponent(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            DoDestroyComponent(child);
            RecursiveDoDestroyComponent(child);
        }
    }

    internal void DoDestroyComponent(SceneObject obj)
    {
        if (!LightVersion.Value)
        {
            foreach (var name in component)
            {
                if (name is null || string.IsNullOrEmpty(name.Value)) continue;
                found = obj.GetComponent(name.Value);
                if (found is not null) EngineObject.Destroy(found);
            }
            return;
        }
        foreach (var kind in Kinds)
        {
            found = obj.GetComponent(kind);
            if (found is not null) EngineObject.Destroy(found);
        }
    }

    /// <summary>A kind of the food-character part of the system, looked up by name: it is absent until that part is built.</summary>
    protected static Type[] With(Type[] kinds, int at, string optionalName)
    {
        if (ComponentTypes.Find(optionalName) is not { } t) return kinds;
        var list = new System.Collections.Generic.List<Type>(kinds);
        list.Insert(at, t);
        return list.ToArray();
    }
}

/// <summary>Series-1 removal: colliders, bodies, the looker, machines, clips, the sex tagger.</summary>
public sealed class YZ1_DestroyComponents : DestroyComponentsAction
{
    private static Type[]? kinds;

    protected override Type[] Kinds => kinds ??= With(new[]
    {
        typeof(BoxCollider), typeof(Looker), typeof(FsmComponent), typeof(ClipAnimation), typeof(SphereCollider),
        typeof(CapsuleCollider), typeof(PolygonCollider2D), typeof(Rigidbody2D), typeof(Rigidbody), typeof(MeshCollider),
    }, 9, "YZ1_SexTagger");
}

/// <summary>Series-2 removal: as series 1 plus the 2D constant force, the PICCA sound mover and audio sources.</summary>
public sealed class YZ2_DestroyComponents : DestroyComponentsAction
{
    private static readonly Type[] kinds =
    {
        typeof(BoxCollider), typeof(Looker), typeof(FsmComponent), typeof(ClipAnimation), typeof(SphereCollider),
        typeof(CapsuleCollider), typeof(PolygonCollider2D), typeof(ConstantForce2D), typeof(Rigidbody2D), typeof(Rigidbody),
        typeof(MeshCollider), typeof(QL_PICCA_Skalka), typeof(AudioSource),
    };

    protected override Type[] Kinds => kinds;
}

/// <summary>Plain removal: colliders, machines and clips; bodies and sounds stay.</summary>
public sealed class QB_DestroyComponents : DestroyComponentsAction
{
    private static readonly Type[] kinds =
    {
        typeof(BoxCollider), typeof(FsmComponent), typeof(ClipAnimation), typeof(SphereCollider),
        typeof(CapsuleCollider), typeof(PolygonCollider2D),
    };

    protected override Type[] Kinds => kinds;
}

/// <summary>Removes the object's first component of a type named by a string.</summary>
public sealed class DestroyAnyComponent : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString component = new();
    private Component? removed;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        component = new FsmString();
    }

    public override void OnEnter()
    {
        var so = Resolve(this, gameObject);
        if (so is not null && Given(component))
        {
            var type = ComponentTypes.Find(component.Value) ?? ComponentTypes.Find("Zoriri." + component.Value);
            if (type is null) Error(this, $"Cannot find type {component.Value}");
            else if (so.GetComponent(type) is { } c) EngineObject.Destroy(removed = c);
            else Error(this, $"'{so.Name}' has no component {component.Value}");
        }
        Finish();
    }
}
