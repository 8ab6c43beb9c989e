// Adding components and machines from a machine. QH_AddComponent and QB_AddComponent add a
// component named by a string (found among the engine's and the system's types only, retried
// with the "Zoriri." namespace), store it, may set one property on a target, and may remove it
// when the state is left. StateMachineAdd adds a machine per template to an object or its
// children; QD_SetGOTemplate gives an object's machines new templates.
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Runtime.Actions;

public abstract class AddComponentAction : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString component = new();
    public FsmObject storeComponent = new();
    public FsmProperty property = new();
    public FsmBool removeOnExit = new();
    private Component? added;

    /// <summary>Whether the name is tried as a full type name of the system first.</summary>
    protected abstract bool SystemFullNameFirst { get; }

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        component = new FsmString();
        storeComponent = new FsmObject();
        property = new FsmProperty();
        removeOnExit = false;
    }

    public override void OnEnter()
    {
        added = null;
        var so = Resolve(this, gameObject);
        if (so is not null && Given(component))
        {
            added = Add(so, ComponentTypes.Find(component.Value, SystemFullNameFirst))
                ?? Add(so, ComponentTypes.Find("Zoriri." + component.Value, SystemFullNameFirst));
            if (added is null) Error(this, "Can't add component: " + component.Value);
            if (Given(storeComponent)) storeComponent.Value = added;
            if (property is { IsNone: false })
            {
                try { property.SetValue(); }
                catch (MemberPathException e) { Error(this, e.Message); }
            }
        }
        Finish();
    }

    public override void OnExit()
    {
        if (removeOnExit is { Value: true } && added) EngineObject.Destroy(added);
    }

    private Component? Add(SceneObject so, Type? type)
    {
        if (type is null) return null;
        try { return so.AddComponent(type); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or MissingMethodException)
        {
            Error(this, $"{type.Name} could not be added to '{so.Name}': {e.Message}");
            return null;
        }
    }
}

/// <summary>Adds a component named by a string (registry names).</summary>
public sealed class QH_AddComponent : AddComponentAction
{
    protected override bool SystemFullNameFirst => false;
}

/// <summary>Adds a component named by a string (the system's full type names first).</summary>
public sealed class QB_AddComponent : AddComponentAction
{
    protected override bool SystemFullNameFirst => true;
}

/// <summary>Adds one machine per template to the object, or to each direct child.</summary>
public sealed class StateMachineAdd : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmTemplate[] Templates = Array.Empty<FsmTemplate>();
    public FsmBool activeTemplates = new();
    public FsmBool onChild = new();

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        Templates = Array.Empty<FsmTemplate>();
        activeTemplates = false;
        onChild = false;
    }

    public override void OnEnter()
    {
        var so = Resolve(this, gameObject);
        if (so is null)
        {
            Error(this, "The object to add the machines to is missing or destroyed: nothing was added.");
            Finish();
            return;
        }
        // Detached and active while the machines are added, so that they wake on a live object.
        var parent = so.Transform.Parent;
        so.Transform.SetParent(null, true);
        bool wasInactive = !so.ActiveSelf;
        if (wasInactive) so.SetActive(true);
        if (onChild.Value)
        {
            var t = so.Transform;
            for (int i = 0; i < t.ChildCount; i++) AddTemplates(t.GetChild(i).SceneObject);
        }
        else AddTemplates(so);
        if (wasInactive) so.SetActive(false);
        so.Transform.SetParent(parent, true);
        Finish();
    }

    private void AddTemplates(SceneObject target)
    {
        for (int i = 0; i < Templates.Length; i++)
        {
            var machine = target.AddComponent<FsmComponent>();
            machine.SetTemplate(Templates[i]);
            if (i != 0) machine.FsmName = "FSM" + i;
            if (!activeTemplates.Value) machine.Enabled = false;
        }
    }
}

/// <summary>Gives an object's machines, in order, the templates of the list (when there are enough machines).</summary>
public sealed class QD_SetGOTemplate : FsmStateAction
{
    private readonly ILog log = LogFactory.CreateFor<QD_SetGOTemplate>();
    public FsmOwnerDefault SceneObject = new();
    public FsmTemplate[] template = Array.Empty<FsmTemplate>();

    public override void Reset()
    {
        SceneObject = new FsmOwnerDefault();
        template = Array.Empty<FsmTemplate>();
    }

    public override void OnEnter()
    {
        var so = Resolve(this, SceneObject);
        var machines = so?.GetComponents<FsmComponent>();
        if (machines is not { Count: > 0 })
            log.Warning("{0}: the object {1} has no state-machine component", nameof(QD_SetGOTemplate), so ? so!.Name : "(none)");
        else if (machines.Count >= template.Length)
            for (int i = 0; i < template.Length; i++) machines[i].SetTemplate(template[i]);
        Finish();
    }
}
