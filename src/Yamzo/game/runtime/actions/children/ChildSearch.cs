// Finding a descendant by name and tag for a machine, depth first (a deeper match under an
// earlier child wins over a later direct child; the start object is never a candidate). The
// default tag "Untagged" finds only untagged objects; an empty tag means any tag, an empty name
// a search by tag alone. The variants change the match: ShopGetChild tests the overall x scale
// and a "SHADOW" grandchild, the active-child searches skip inactive branches, the rotation
// search also compares the z angle. Searches repeated every frame allocate nothing.
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Runtime.Actions;

public abstract class ChildSearchAction : FsmStateAction
{
    public const string NoNameOrTag = "Specify Child Name, Tag, or both.";
    public FsmOwnerDefault gameObject = new();
    public FsmString childName = new();
    public FsmString withTag = new();
    public FsmSceneObject storeResult = new();

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        childName = "";
        withTag = "Untagged";
        storeResult = new FsmSceneObject();
    }

    /// <summary>Search again every frame instead of finishing.</summary>
    protected virtual bool EveryFrame => false;

    public override void OnEnter()
    {
        Search();
        if (!EveryFrame) Finish();
    }

    public override void OnUpdate() => Search();

    /// <summary>Searches from the resolved object and stores the result (empty when nothing matched).</summary>
    protected virtual void Search() => storeResult.Value = DoGetChildByName(Resolve(this, gameObject), childName.Value, withTag.Value);

    /// <summary>The first descendant of <paramref name="start"/>, depth first, that <see cref="Matches"/>; null when none or no start.</summary>
    protected SceneObject? DoGetChildByName(SceneObject? start, string name, string tag)
    {
        if (!start) return null;
        var t = start!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (SkipsBranch(child)) continue;
            if (Matches(child, name, tag)) return child;
            if (DoGetChildByName(child, name, tag) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>The family's rule: by tag alone with an empty name, else the exact name and (unless the tag is empty) the tag.</summary>
    protected virtual bool Matches(SceneObject child, string name, string tag) =>
        name.Length == 0 ? tag.Length > 0 && child.Tag == tag : child.Name == name && (tag.Length == 0 || child.Tag == tag);

    protected virtual bool SkipsBranch(SceneObject child) => false;

    // A name or tag bound to a variable gets its value only while the machine runs.
    protected string NameOrTagCheck() =>
        !childName.UseVariable && !withTag.UseVariable && childName.Value.Length == 0 && withTag.Value.Length == 0 ? NoNameOrTag : "";
}

/// <summary>The name-and-tag search family; the members differ only in what a failing search does.</summary>
public abstract class GetChildAction : ChildSearchAction
{
    public FsmBool everyFrame = new();

    public override void Reset()
    {
        base.Reset();
        everyFrame = false;
    }

    protected override bool EveryFrame => everyFrame.Value;

    protected override void Search()
    {
        try
        {
            if (childName is null || withTag is null || storeResult is null) throw new InvalidOperationException("childName, withTag and storeResult must all be given.");
            base.Search();
        }
        catch (InvalidOperationException e) { Failed(e); }
    }

    /// <summary>The search could not run (a missing parameter).</summary>
    protected virtual void Failed(Exception e) { }
}

public sealed class YZ1_QB_GetChild : GetChildAction
{
    public FsmEvent? noChild;

    public override void Reset()
    {
        base.Reset();
        noChild = null;
    }

    protected override void Failed(Exception e) => SendEvent(noChild);

    public override string ErrorCheck() => NameOrTagCheck();
}

public sealed class YZ2_QB_GetChild : GetChildAction { }

public sealed class QB_GetChild : GetChildAction { }

public sealed class YZ3_QB_GetChild : GetChildAction
{
    private readonly ILog log = LogFactory.CreateFor<YZ3_QB_GetChild>();

    protected override void Failed(Exception e) =>
        log.Error(e, $"No child with index {childName?.Value}  in object {Resolve(this, gameObject)} state {Fsm?.ActiveStateName} FSM go {(Fsm is { } f && f.Owner ? f.Owner.SceneObject.Name : "")}");
}

/// <summary>Finds a child by name and overall x scale, with a "SHADOW" grandchild when a tag is given.</summary>
public sealed class ShopGetChild : ChildSearchAction
{
    public FsmFloat Scale = new();
    public FsmBool everyFrame = new();

    public override void Reset()
    {
        base.Reset();
        Scale = 0f;
        everyFrame = false;
    }

    protected override bool EveryFrame => everyFrame.Value;

    protected override bool Matches(SceneObject child, string name, string tag)
    {
        if (name.Length == 0 || child.Name != name) return false;
        float scale = Scale.Value;
        if (scale == 0f) return tag.Length > 0 && child.Tag == tag;
        if (!Approximately(child.Transform.LossyScale.X, scale)) return false;
        if (tag.Length == 0) return true;
        var t = child.Transform;
        return t.ChildCount > 0 && t.GetChild(0).ChildCount > 0 && t.GetChild(0).GetChild(0).SceneObject.Name == "SHADOW";
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public override string ErrorCheck() => Scale.Value != 0f && withTag.Value.Length == 0 ? NoNameOrTag : "";
}

/// <summary>The family's search over active branches only; stores and finishes at once.</summary>
public class QB_GetActiveChild : ChildSearchAction
{
    protected override bool SkipsBranch(SceneObject child) => !child.ActiveInHierarchy;

    public override string ErrorCheck() => NameOrTagCheck();
}

/// <summary>The active-child search; with GetFirstActiveGO, the first active descendant whose tag fits.</summary>
public sealed class GetActiveChild : QB_GetActiveChild
{
    public FsmBool GetFirstActiveGO = new();

    public override void Reset()
    {
        base.Reset();
        GetFirstActiveGO = false;
    }

    protected override bool Matches(SceneObject child, string name, string tag) =>
        base.Matches(child, GetFirstActiveGO.Value ? child.Name : name, tag);

    public override string ErrorCheck() => "";
}

/// <summary>The family's search that, with both a name and a tag, also needs the child's z angle to equal GORotation.</summary>
public sealed class QB_GetChildRotation : ChildSearchAction
{
    public FsmFloat GORotation = new();
    public FsmBool everyFrame = new();

    public override void Reset()
    {
        base.Reset();
        GORotation = 0f;
        everyFrame = false;
    }

    protected override bool EveryFrame => everyFrame.Value;

    protected override bool Matches(SceneObject child, string name, string tag) =>
        base.Matches(child, name, tag) && (name.Length == 0 || tag.Length == 0 || child.Transform.EulerAngles.Z == GORotation.Value);

    public override string ErrorCheck() => NameOrTagCheck();
}
