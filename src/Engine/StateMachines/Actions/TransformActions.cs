// Placing objects from a machine: parent, tag and layer; position, rotation and scale got and
// set in local (Self) or world space. A setter starts from the current value, puts in the
// vector when one is given and then each of x, y and z that is given: an axis left "none"
// keeps its value. A getter fills whichever of its variables are given. Rotations are Euler
// degrees (or a quaternion); world scale is the lossy scale, set through the parent's.
// Each works once on enter or, with everyFrame, on every update too.
using System.Numerics;

namespace Engine.StateMachines;

/// <summary>The object a transform action works on, and the space of its values.</summary>
public abstract class TransformAction : EveryFrameAction
{
    public FsmOwnerDefault gameObject = new();
    public Space space = Space.Self;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        space = Space.Self;
        everyFrame = false;
    }

    protected override void Work()
    {
        if (GetOwnerDefaultTarget(gameObject) is { } so) Apply(so.Transform, space == Space.World);
    }

    protected abstract void Apply(Transform t, bool world);

    /// <summary>The current value with the given vector and axes put in.</summary>
    internal static Vector3 Compose(Vector3 current, FsmVector3 vector, FsmFloat x, FsmFloat y, FsmFloat z)
    {
        var v = vector.IsNone ? current : vector.Value;
        if (!x.IsNone) v.X = x.Value;
        if (!y.IsNone) v.Y = y.Value;
        if (!z.IsNone) v.Z = z.Value;
        return v;
    }

    internal static void Store(Vector3 v, FsmVector3 vector, FsmFloat x, FsmFloat y, FsmFloat z)
    {
        if (!vector.IsNone) vector.Value = v;
        if (!x.IsNone) x.Value = v.X;
        if (!y.IsNone) y.Value = v.Y;
        if (!z.IsNone) z.Value = v.Z;
    }

    internal static FsmFloat NoFloat() => new() { IsNone = true };
    internal static FsmVector3 NoVector() => new() { IsNone = true };
}

/// <summary>A vector and its three axes, each optional.</summary>
public abstract class VectorTransformAction : TransformAction
{
    public FsmVector3 vector = NoVector();
    public FsmFloat x = NoFloat(), y = NoFloat(), z = NoFloat();

    public override void Reset()
    {
        base.Reset();
        vector = NoVector();
        x = NoFloat(); y = NoFloat(); z = NoFloat();
    }

    protected Vector3 Compose(Vector3 current) => Compose(current, vector, x, y, z);
    protected void Store(Vector3 v) => Store(v, vector, x, y, z);
}

public sealed class GetPosition : VectorTransformAction
{
    protected override void Apply(Transform t, bool world) => Store(world ? t.Position : t.LocalPosition);
}

public sealed class SetPosition : VectorTransformAction
{
    protected override void Apply(Transform t, bool world)
    {
        if (world) t.Position = Compose(t.Position);
        else t.LocalPosition = Compose(t.LocalPosition);
    }
}

/// <summary>Reads the rotation as a quaternion and as Euler degrees (vector, x, y, z).</summary>
public sealed class GetRotation : VectorTransformAction
{
    public FsmQuaternion quaternion = new() { IsNone = true };

    public override void Reset()
    {
        base.Reset();
        quaternion = new FsmQuaternion { IsNone = true };
    }

    protected override void Apply(Transform t, bool world)
    {
        if (!quaternion.IsNone) quaternion.Value = world ? t.Rotation : t.LocalRotation;
        Store(world ? t.EulerAngles : t.LocalEulerAngles);
    }
}

/// <summary>Sets the rotation from a quaternion, then the Euler degrees given (vector, x, y, z) over it.</summary>
public sealed class SetRotation : VectorTransformAction
{
    public FsmQuaternion quaternion = new() { IsNone = true };

    public override void Reset()
    {
        base.Reset();
        quaternion = new FsmQuaternion { IsNone = true };
    }

    protected override void Apply(Transform t, bool world)
    {
        var q = quaternion.IsNone ? (world ? t.Rotation : t.LocalRotation) : quaternion.Value;
        if (!vector.IsNone || !x.IsNone || !y.IsNone || !z.IsNone) q = MathUtil.Euler(Compose(MathUtil.ToEuler(q)));
        if (world) t.Rotation = q;
        else t.LocalRotation = q;
    }
}

/// <summary>Reads the local scale, or the world (lossy) scale.</summary>
public sealed class GetScale : VectorTransformAction
{
    protected override void Apply(Transform t, bool world) => Store(world ? t.LossyScale : t.LocalScale);
}

/// <summary>Sets the local scale, or the local scale that gives that world scale under the parent's.</summary>
public sealed class SetScale : VectorTransformAction
{
    protected override void Apply(Transform t, bool world)
    {
        if (!world || t.Parent is null) { t.LocalScale = Compose(t.LocalScale); return; }
        var parent = t.Parent.LossyScale;
        var wanted = Compose(t.LossyScale);
        var local = t.LocalScale;
        // A parent axis of zero scale cannot be divided out: that axis keeps its local scale.
        t.LocalScale = new Vector3(
            parent.X != 0f ? wanted.X / parent.X : local.X,
            parent.Y != 0f ? wanted.Y / parent.Y : local.Y,
            parent.Z != 0f ? wanted.Z / parent.Z : local.Z);
    }
}

/// <summary>Puts the object under parent (none or empty: at the root), keeping its world placement or its local values;
/// resetLocalPosition and resetLocalRotation then zero them under the new parent.</summary>
public sealed class SetParent : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmSceneObject parent = new();
    public FsmBool worldPositionStays = true;
    public FsmBool resetLocalPosition = new();
    public FsmBool resetLocalRotation = new();

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        parent = new FsmSceneObject();
        worldPositionStays = true;
        resetLocalPosition = new FsmBool();
        resetLocalRotation = new FsmBool();
    }

    public override void OnEnter()
    {
        var so = GetOwnerDefaultTarget(gameObject);
        if (so is not null)
        {
            var p = parent.IsNone || !parent.Value ? null : parent.Value!.Transform;
            if (p is not null && (p == so.Transform || p.IsChildOf(so.Transform)))
                ActionSupport.Error(this, $"'{so.Name}' cannot be put under '{p.SceneObject.Name}', which is itself or one of its children.");
            else
            {
                so.Transform.SetParent(p, worldPositionStays.Value);
                if (resetLocalPosition.Value) so.Transform.LocalPosition = Vector3.Zero;
                if (resetLocalRotation.Value) so.Transform.LocalRotation = Quaternion.Identity;
            }
        }
        Finish();
    }
}

/// <summary>Sets the object's tag (empty: Untagged).</summary>
public sealed class SetTag : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString tag = "Untagged";

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        tag = "Untagged";
    }

    public override void OnEnter()
    {
        if (GetOwnerDefaultTarget(gameObject) is { } so) so.Tag = tag.Value;
        Finish();
    }
}

/// <summary>Sets the object's layer by name; recursive sets every descendant's too.</summary>
public sealed class SetLayer : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString layer = "Default";
    public FsmBool recursive = new();

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        layer = "Default";
        recursive = new FsmBool();
    }

    private string reported = "";

    public override string ErrorCheck()
    {
        if (layer.UseVariable || LayerMask.NameToLayer(layer.Value) >= 0) return "";
        reported = layer.Value;
        return $"No layer is named '{layer.Value}'.";
    }

    public override void OnEnter()
    {
        if (GetOwnerDefaultTarget(gameObject) is { } so)
        {
            int l = LayerMask.NameToLayer(layer.Value);
            if (l >= 0) Set(so, l, recursive.Value);
            else if (reported != layer.Value)
            {
                reported = layer.Value;
                ActionSupport.Error(this, $"No layer is named '{layer.Value}'.");
            }
        }
        Finish();
    }

    private static void Set(SceneObject so, int layer, bool recursive)
    {
        so.Layer = layer;
        if (!recursive) return;
        foreach (var child in so.Transform.Children) Set(child.SceneObject, layer, true);
    }
}
