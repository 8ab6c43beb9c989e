// Copies of a scene object made from a machine, or from code (the hint hands build a
// QB_CreateObject, set DontUseFinish, run its enter step and read storeObject: with no parent
// given, that path needs no machine). QB_CreateUnderfinger first strips the source of its
// machines (gone at the end of the frame, as every removal) and refreshes no shaders.
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Runtime.Actions;

public abstract class ObjectCopyAction : FsmStateAction
{
    public FsmSceneObject gameObject = null!;
    public FsmString tag = null!;
    public FsmVector3? position;
    public FsmVector3? rotation;
    public FsmSceneObject storeObject = null!;
    public FsmOwnerDefault? parentObject;
    public FsmBool resetLocalPosition = null!;
    public FsmBool resetLocalRotation = null!;
    public FsmBool getSourceObjectName = null!;
    public FsmBool LocalPosition = null!;
    public FsmBool getSourceObjectRotation = null!;
    public FsmBool useUnloadAssets = null!;
    public FsmInt newObjectCount = null!;
    public bool DontUseFinish;

    public override void Reset()
    {
        gameObject = new FsmSceneObject();
        tag = new FsmString();
        position = new FsmVector3 { IsNone = true };
        rotation = new FsmVector3 { IsNone = true };
        storeObject = new FsmSceneObject();
        parentObject = new FsmOwnerDefault { OwnerOption = OwnerDefaultOption.SpecifySceneObject };
        resetLocalPosition = false;
        resetLocalRotation = false;
        getSourceObjectName = false;
        LocalPosition = false;
        getSourceObjectRotation = false;
        useUnloadAssets = false;
        newObjectCount = 1;
        DontUseFinish = false;
    }

    public override void OnEnter()
    {
        var source = gameObject?.Value;
        if (source)
        {
            BeforeCopying(source!);
            MakeCopies(source!);
        }
        if (useUnloadAssets is { Value: true }) Resources.UnloadUnusedAssets();
        if (!DontUseFinish) Finish();
    }

    /// <summary>Runs once before the copies are made, on a present source.</summary>
    protected virtual void BeforeCopying(SceneObject source) { }

    /// <summary>Runs on each copy after it is placed and tagged.</summary>
    protected virtual void AfterCopy(SceneObject copy) { }

    private void MakeCopies(SceneObject source)
    {
        var pos = Given(position) ? position!.Value : source.Transform.Position;
        var euler = Given(rotation) ? rotation!.Value : source.Transform.EulerAngles;
        int count = newObjectCount?.Value ?? 1;
        for (int i = 0; i < count; i++)
        {
            var copy = EngineObject.Instantiate(source);
            copy.Transform.Position = pos;
            copy.Transform.EulerAngles = getSourceObjectRotation.Value ? source.Transform.EulerAngles : euler;
            if (getSourceObjectName.Value) copy.Name = source.Name;
            if (Resolve(this, parentObject) is { } parent) copy.Transform.SetParent(parent.Transform, true);
            storeObject.Value = copy;
            if (LocalPosition.Value) copy.Transform.LocalPosition = position?.Value ?? Vector3.Zero;
            if (resetLocalPosition.Value) copy.Transform.LocalPosition = Vector3.Zero;
            if (resetLocalRotation.Value) copy.Transform.LocalEulerAngles = Vector3.Zero;
            copy.Tag = Given(tag) && tag.Value.Length > 0 ? tag.Value : source.Tag;
            AfterCopy(copy);
        }
    }
}

/// <summary>Copies a source object, placed, named and tagged, and refreshes the shaders of the copies' materials.</summary>
public sealed class QB_CreateObject : ObjectCopyAction
{
    private readonly ILog log;
    public FsmBool resetShaders;

    public QB_CreateObject()
    {
        resetShaders = true;
        log = LogFactory.CreateFor<QB_CreateObject>();
    }

    protected override void AfterCopy(SceneObject copy)
    {
        if (resetShaders is not { Value: true }) return;
        foreach (var renderer in copy.GetComponentsInChildren<Renderer>(true))
        {
            var material = renderer.Material;
            var name = material.Shader.Name;
            var found = Shader.Find(name);
            if (!found.IsFallback) material.Shader = found;
            else log.Warning("Shader is null. {0} meshName {1}", renderer.SceneObject.Name, name);
        }
    }
}

/// <summary>As QB_CreateObject, after removing the source's machines; no shader refresh.</summary>
public sealed class QB_CreateUnderfinger : ObjectCopyAction
{
    protected override void BeforeCopying(SceneObject source)
    {
        EngineObject.Destroy(source.GetComponent<FsmComponent>());
        foreach (var machine in source.GetComponentsInChildren<FsmComponent>()) EngineObject.Destroy(machine);
    }
}
