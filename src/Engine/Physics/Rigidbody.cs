// A simple 3D rigid body, stepped by Physics in the fixed step. A dynamic body gains velocity
// from gravity (when UseGravity) and from forces added since the last step, loses some to drag
// (v *= 1 / (1 + drag * dt)), drops the frozen components, and moves its transform by
// semi-implicit Euler. A kinematic body ignores velocity and forces and moves only by
// MovePosition/MoveRotation (reached in the next step). Angular velocity is in degrees per second.
using System;
using System.Numerics;

namespace Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>A continuous force (mass-scaled), applied over the next step.</summary>
    Force = 0,
    /// <summary>A continuous acceleration, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum (mass-scaled).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}

public sealed class Rigidbody : Component, ISlotListMember
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private RigidbodyConstraints constraints;
    [SerializeField] private Vector3 velocity;
    [SerializeField] private Vector3 angularVelocity;

    private int slot = -1;
    int ISlotListMember.ListSlot { get => slot; set => slot = value; }
    private Vector3 accel;          // from forces, for the next step
    private Vector3 angularAccel;
    private Vector3? moveTarget;
    private Quaternion? rotateTarget;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be a positive number.");
            mass = value;
        }
    }

    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }

    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }

    public bool UseGravity { get => useGravity; set => useGravity = value; }

    public bool IsKinematic { get => isKinematic; set => isKinematic = value; }

    public RigidbodyConstraints Constraints { get => constraints; set => constraints = value; }

    public Vector3 Velocity { get => velocity; set => velocity = value; }

    /// <summary>Degrees per second about each world axis.</summary>
    public Vector3 AngularVelocity { get => angularVelocity; set => angularVelocity = value; }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: accel += force / mass; break;
            case ForceMode.Acceleration: accel += force; break;
            case ForceMode.Impulse: velocity += force / mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Torque in degrees: Force/Impulse divide by the mass (a unit inertia per mass), the others do not.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: angularAccel += torque / mass; break;
            case ForceMode.Acceleration: angularAccel += torque; break;
            case ForceMode.Impulse: angularVelocity += torque / mass; break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Moves the body to the position in the next fixed step (for kinematic bodies above all).</summary>
    public void MovePosition(Vector3 position) => moveTarget = position;

    public void MoveRotation(Quaternion rotation) => rotateTarget = rotation;

    internal override void EngineEnable() => Physics.Register(this);
    internal override void EngineDisable() => Physics.Unregister(this);
    internal override void EngineRemove() => Physics.Unregister(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        var t = Transform;
        if (isKinematic)
        {
            accel = angularAccel = Vector3.Zero;
            if (moveTarget is { } p) t.Position = p;
            if (rotateTarget is { } r) t.Rotation = r;
            moveTarget = null;
            rotateTarget = null;
            return;
        }
        var a = accel + (useGravity ? gravity : Vector3.Zero);
        accel = Vector3.Zero;
        velocity = Freeze((velocity + a * dt) / (1f + drag * dt), 2);
        angularVelocity = Freeze((angularVelocity + angularAccel * dt) / (1f + angularDrag * dt), 16);
        angularAccel = Vector3.Zero;

        if (moveTarget is { } target) t.Position = target;
        else if (velocity != Vector3.Zero) t.Position += velocity * dt;
        moveTarget = null;

        if (rotateTarget is { } rot) t.Rotation = rot;
        else if (angularVelocity != Vector3.Zero)
        {
            var w = angularVelocity * (MathF.PI / 180f);
            float angle = w.Length() * dt;
            t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.Rotation);
        }
        rotateTarget = null;
    }

    // Drops the frozen components; firstFlag is the X flag of the group (position or rotation).
    private Vector3 Freeze(Vector3 v, int firstFlag)
    {
        int c = (int)constraints;
        if ((c & firstFlag) != 0) v.X = 0f;
        if ((c & (firstFlag << 1)) != 0) v.Y = 0f;
        if ((c & (firstFlag << 2)) != 0) v.Z = 0f;
        return v;
    }
}
