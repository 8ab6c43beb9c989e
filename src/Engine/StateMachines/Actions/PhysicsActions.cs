// 2D bodies from a machine: set the velocity (an axis left "none" keeps its value; Self space
// turns the vector by the object's rotation) and add a force or impulse, once on enter or, with
// everyFrame, in every fixed step (forces belong to the physics step). An object without a
// Rigidbody2D is an error and the action finishes.
using System.Numerics;

namespace Engine.StateMachines;

/// <summary>A 2D body, a vector and its two axes, each optional.</summary>
public abstract class Body2DAction : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmVector2 vector = new() { IsNone = true };
    public FsmFloat x = TransformAction.NoFloat(), y = TransformAction.NoFloat();
    public Space space = Space.World;
    public bool everyFrame;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        vector = new FsmVector2 { IsNone = true };
        x = TransformAction.NoFloat(); y = TransformAction.NoFloat();
        space = Space.World;
        everyFrame = false;
    }

    public override string ErrorCheck() =>
        vector.IsNone && x.IsNone && y.IsNone ? "No vector and no axis is given." : "";

    public override void OnEnter()
    {
        Work();
        if (!everyFrame) Finish();
    }

    public override void OnFixedUpdate() => Work();

    private void Work()
    {
        if (ActionSupport.ComponentOf<Rigidbody2D>(this, gameObject) is { } body) Apply(body);
    }

    protected abstract void Apply(Rigidbody2D body);

    /// <summary>The vector (in world space) from a start value with the given vector and axes put in.</summary>
    protected Vector2 Compose(Vector2 current, Transform t)
    {
        var v = vector.IsNone ? current : vector.Value;
        if (!x.IsNone) v.X = x.Value;
        if (!y.IsNone) v.Y = y.Value;
        if (space == Space.Self)
        {
            var w = t.TransformDirection(new Vector3(v, 0f));
            v = new Vector2(w.X, w.Y);
        }
        return v;
    }
}

public sealed class SetVelocity2D : Body2DAction
{
    protected override void Apply(Rigidbody2D body)
    {
        var t = body.SceneObject.Transform;
        // In Self space the kept axes are the body's own: start from the velocity seen from the object.
        var current = body.Velocity;
        if (space == Space.Self)
        {
            var local = t.InverseTransformDirection(new Vector3(current, 0f));
            current = new Vector2(local.X, local.Y);
        }
        body.Velocity = Compose(current, t);
    }
}

/// <summary>Adds a force (or an impulse, with forceMode Impulse), at atPosition (world) when given.</summary>
public sealed class AddForce2D : Body2DAction
{
    public ForceMode2D forceMode = ForceMode2D.Force;
    public FsmVector2 atPosition = new() { IsNone = true };

    public override void Reset()
    {
        base.Reset();
        forceMode = ForceMode2D.Force;
        atPosition = new FsmVector2 { IsNone = true };
    }

    protected override void Apply(Rigidbody2D body)
    {
        var force = Compose(Vector2.Zero, body.SceneObject.Transform);
        if (atPosition.IsNone) body.AddForce(force, forceMode);
        else body.AddForceAtPosition(force, atPosition.Value, forceMode);
    }
}
