// A 2D rigid body: the solver body that the colliders on its object and below move with.
// Its pose is read from the transform before each step when the transform was moved from
// outside (a teleport) and written back after the step. Gravity is ours (Physics2D.Gravity ×
// GravityScale, applied as a force to awake dynamic bodies) so that each body scales it.
// MovePosition/MoveRotation reach their target in the next step by a velocity held for that
// step only. Angles are in degrees, angular velocity in degrees per second.
using System;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePosition = 3,
    FreezeRotation = 4,
    FreezeAll = 7,
}

public enum RigidbodyInterpolation2D
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}

public enum CollisionDetectionMode2D
{
    Discrete = 0,
    Continuous = 1,
}

public enum ForceMode2D
{
    Force = 0,
    Impulse = 1,
}

public sealed class Rigidbody2D : Component, ISlotListMember
{
    [SerializeField] private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private float mass = 1f;
    [SerializeField] private float gravityScale = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private RigidbodyConstraints2D constraints;
    [SerializeField] private RigidbodyInterpolation2D interpolation;
    [SerializeField] private CollisionDetectionMode2D collisionDetectionMode;
    [SerializeField] private bool simulated = true;
    [SerializeField] private PhysicsMaterial2D? sharedMaterial;

    internal Body? Body;
    private int slot = -1;
    int ISlotListMember.ListSlot { get => slot; set => slot = value; }
    internal Vector2 LastPosition;     // the pose last written to (or read from) the transform
    internal float LastAngle;
    internal int SyncedWorldVersion = -1;   // the transform's world version when a sync last compared it with the above
    private Vector2 pendingVelocity;
    private float pendingAngularVelocity;
    internal Vector2? MoveTarget;
    internal float? MoveAngle;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set { bodyType = value; if (Body is not null) { Body.BodyType = ToSolver(value); ApplyMass(); } }
    }

    /// <summary>Kinematic: moved by velocity and MovePosition only, pushes dynamic bodies, feels no force.</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be a positive number.");
            mass = value; ApplyMass();
        }
    }

    /// <summary>The surface material of attached colliders that have none of their own (they pick it up at the next sync).</summary>
    public PhysicsMaterial2D? SharedMaterial { get => sharedMaterial; set { sharedMaterial = value; PhysicsWorld2D.NoteChange(); } }

    public float GravityScale { get => gravityScale; set => gravityScale = value; }

    /// <summary>Linear damping.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); if (Body is not null) Body.LinearDamping = drag; } }

    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); if (Body is not null) Body.AngularDamping = angularDrag; } }

    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set { constraints = value; if (Body is not null) { Body.FixedRotation = FreezeRotation; ApplyMass(); } }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? constraints | RigidbodyConstraints2D.FreezeRotation : constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Kept for content; the pose is written once per step, so there is nothing between steps to smooth.</summary>
    public RigidbodyInterpolation2D Interpolation { get => interpolation; set => interpolation = value; }

    /// <summary>Continuous: the body is swept between steps so that it does not tunnel through thin colliders.</summary>
    public CollisionDetectionMode2D CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set { collisionDetectionMode = value; if (Body is not null) Body.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    /// <summary>Whether the body takes part in the simulation at all.</summary>
    public bool Simulated { get => simulated; set { simulated = value; if (Body is not null) Body.Enabled = value; } }

    public Vector2 Velocity
    {
        get => Body is not null ? Body.LinearVelocity.ToN() : pendingVelocity;
        set { pendingVelocity = value; if (Body is not null) { Body.LinearVelocity = value.ToA(); if (value != Vector2.Zero) Body.Awake = true; } }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity * AetherConvert.Rad2Deg : pendingAngularVelocity;
        set { pendingAngularVelocity = value; if (Body is not null) { Body.AngularVelocity = value * AetherConvert.Deg2Rad; if (value != 0f) Body.Awake = true; } }
    }

    /// <summary>The body's position (world units).</summary>
    public Vector2 Position
    {
        get { PhysicsWorld2D.SyncIfAuto(); return Body is not null ? Body.Position.ToN() : new Vector2(Transform.Position.X, Transform.Position.Y); }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            PhysicsWorld2D.SyncIfAuto();
        }
    }

    /// <summary>The body's angle in degrees.</summary>
    public float Rotation
    {
        get { PhysicsWorld2D.SyncIfAuto(); return (Body is not null ? Body.Rotation : AetherConvert.AngleZ(Transform.Rotation)) * AetherConvert.Rad2Deg; }
        set
        {
            float delta = value * AetherConvert.Deg2Rad - AetherConvert.AngleZ(Transform.Rotation);
            Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, delta));
            PhysicsWorld2D.SyncIfAuto();
        }
    }

    /// <summary>The centre of mass in world units.</summary>
    public Vector2 WorldCenterOfMass => Body is not null ? Body.WorldCenter.ToN() : Position;

    /// <summary>Moves the body to the point during the next physics step, pushing what lies between.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) throw new ArgumentException($"MovePosition needs a finite point, not {position}.", nameof(position));
        MoveTarget = position;
    }

    /// <summary>Turns the body to the angle (degrees) during the next physics step.</summary>
    public void MoveRotation(float angle)
    {
        if (!float.IsFinite(angle)) throw new ArgumentException($"MoveRotation needs a finite angle, not {angle}.", nameof(angle));
        MoveAngle = angle * AetherConvert.Deg2Rad;
    }

    private bool Pushable => Body is not null && Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Pushable) return;
        if (mode == ForceMode2D.Impulse) Body!.ApplyLinearImpulse(force.ToA());
        else Body!.ApplyForce(force.ToA());
    }

    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null) return;
        AddForce(AetherConvert.Rotate(force, Body.Rotation), mode);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Pushable) return;
        if (mode == ForceMode2D.Impulse) Body!.ApplyLinearImpulse(force.ToA(), position.ToA());
        else Body!.ApplyForce(force.ToA(), position.ToA());
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Pushable) return;
        if (mode == ForceMode2D.Impulse) Body!.ApplyAngularImpulse(torque);
        else Body!.ApplyTorque(torque);
    }

    public void Sleep() { if (Body is not null) Body.Awake = false; }

    public void WakeUp() { if (Body is not null) Body.Awake = true; }

    public bool IsAwake() => Body is not null && Body.Awake;

    public bool IsSleeping() => !IsAwake();

    /// <summary>The velocity of the body at a world point (its spin included).</summary>
    public Vector2 GetPointVelocity(Vector2 point) => Body is not null ? Body.GetLinearVelocityFromWorldPoint(point.ToA()).ToN() : pendingVelocity;

    internal static BodyType ToSolver(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal void Configure(Body body)
    {
        Body = body;
        body.Tag = this;
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.FixedRotation = FreezeRotation;
        body.IsBullet = collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        body.Enabled = simulated;
        body.LinearVelocity = pendingVelocity.ToA();
        body.AngularVelocity = pendingAngularVelocity * AetherConvert.Deg2Rad;
        ApplyMass();
    }

    /// <summary>Sets the body's mass to ours, its inertia scaled from the shapes' area-based one.</summary>
    internal void ApplyMass()
    {
        var b = Body;
        if (b is null || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        b.ResetMassData();
        float areaMass = b.Mass;
        float inertia = b.Inertia;
        b.Mass = mass;
        if (areaMass > 0f && !FreezeRotation) b.Inertia = inertia * (mass / areaMass);
    }

    internal override void EngineEnable() => PhysicsWorld2D.Register(this);
    internal override void EngineDisable() => PhysicsWorld2D.Unregister(this);
    internal override void EngineRemove() => PhysicsWorld2D.Unregister(this);
}
