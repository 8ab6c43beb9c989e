// A hinge between this object's rigid body and a connected one (or a fixed point of the world
// when none is given), with angle limits and a motor; and a constant force pushed on the body
// every physics step. Both need a Rigidbody2D on their own object. The hinge is (re)built in
// the world's sync after any change, so content may connect it after the object woke.
using System;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

[Serializable]
public struct JointAngleLimits2D
{
    /// <summary>Degrees, relative to the angle between the bodies when the hinge was made.</summary>
    public float min;
    public float max;

    public JointAngleLimits2D(float min, float max) { this.min = min; this.max = max; }

    public float Min { readonly get => min; set => min = value; }
    public float Max { readonly get => max; set => max = value; }
}

[Serializable]
public struct JointMotor2D
{
    /// <summary>Degrees per second.</summary>
    public float motorSpeed;
    public float maxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque) { this.motorSpeed = motorSpeed; this.maxMotorTorque = maxMotorTorque; }

    public float MotorSpeed { readonly get => motorSpeed; set => motorSpeed = value; }
    public float MaxMotorTorque { readonly get => maxMotorTorque; set => maxMotorTorque = value; }
}

public sealed class HingeJoint2D : Behaviour, ISlotListMember
{
    [SerializeField] private Rigidbody2D? connectedBody;
    [SerializeField] private Vector2 anchor;
    [SerializeField] private Vector2 connectedAnchor;
    [SerializeField] private bool autoConfigureConnectedAnchor = true;
    [SerializeField] private bool enableCollision;
    [SerializeField] private bool useLimits;
    [SerializeField] private JointAngleLimits2D limits;
    [SerializeField] private bool useMotor;
    [SerializeField] private JointMotor2D motor = new(0f, 10000f);

    internal RevoluteJoint? Joint;
    internal nkast.Aether.Physics2D.Dynamics.Body? BuiltBody, BuiltConnected;
    internal bool Dirty { get => dirty; set { dirty = value; if (value) PhysicsWorld2D.NoteChange(); } }
    private bool dirty = true;
    private int slot = -1;
    internal int WorldGeneration = -1;
    int ISlotListMember.ListSlot { get => slot; set => slot = value; }

    /// <summary>The body hinged to; null hinges to a fixed point of the world.</summary>
    public Rigidbody2D? ConnectedBody { get => connectedBody; set { connectedBody = value; Dirty = true; } }

    /// <summary>The hinge point in this object's space.</summary>
    public Vector2 Anchor { get => anchor; set { anchor = value; Dirty = true; } }

    /// <summary>The hinge point in the connected body's space (world space when there is none).</summary>
    public Vector2 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = value; Dirty = true; } }

    /// <summary>When set, the connected anchor is taken where the anchor is when the hinge is made.</summary>
    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { autoConfigureConnectedAnchor = value; Dirty = true; } }

    /// <summary>Whether the two hinged bodies still collide with each other.</summary>
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Dirty = true; } }

    public bool UseLimits { get => useLimits; set { useLimits = value; ApplySettings(); } }

    public JointAngleLimits2D Limits
    {
        get => limits;
        set
        {
            if (value.min > value.max) throw new ArgumentException($"The lower limit {value.min} is above the upper limit {value.max}.", nameof(value));
            limits = value; ApplySettings();
        }
    }

    public bool UseMotor { get => useMotor; set { useMotor = value; ApplySettings(); } }

    public JointMotor2D Motor { get => motor; set { motor = value; ApplySettings(); } }

    /// <summary>Degrees this body turned relative to the connected one since the hinge was made.</summary>
    public float JointAngle => Joint is not null ? Joint.JointAngle * AetherConvert.Rad2Deg : 0f;

    /// <summary>Degrees per second.</summary>
    public float JointSpeed => Joint is not null ? Joint.JointSpeed * AetherConvert.Rad2Deg : 0f;

    public Rigidbody2D? AttachedRigidbody => IsAttached ? SceneObject.GetComponent<Rigidbody2D>() : null;

    internal void ApplySettings()
    {
        var j = Joint;
        if (j is null) return;
        j.LimitEnabled = useLimits;
        j.SetLimits(limits.min * AetherConvert.Deg2Rad, limits.max * AetherConvert.Deg2Rad);
        j.MotorEnabled = useMotor;
        j.MotorSpeed = motor.motorSpeed * AetherConvert.Deg2Rad;
        j.MaxMotorTorque = motor.maxMotorTorque;
        j.BodyA.Awake = true;
        j.BodyB.Awake = true;
    }

    /// <summary>The solver's anchors; sets the connected anchor when it is configured automatically.</summary>
    internal (Vector2 onConnected, Vector2 onOwn) Anchors(Rigidbody2D own, Rigidbody2D? other)
    {
        var world = Transform.TransformPoint(new Vector3(anchor, 0f));
        var onOwn = own.Body!.GetLocalPoint(new Vector2(world.X, world.Y).ToA()).ToN();
        if (autoConfigureConnectedAnchor)
        {
            var local = other is not null ? other.Transform.InverseTransformPoint(world) : world;
            connectedAnchor = new Vector2(local.X, local.Y);
        }
        Vector2 onConnected;
        if (other is not null)
        {
            var cw = other.Transform.TransformPoint(new Vector3(connectedAnchor, 0f));
            onConnected = other.Body!.GetLocalPoint(new Vector2(cw.X, cw.Y).ToA()).ToN();
        }
        else onConnected = connectedAnchor;
        return (onConnected, onOwn);
    }

    internal override void EngineEnable() => PhysicsWorld2D.Register(this);
    internal override void EngineDisable() => PhysicsWorld2D.Unregister(this);
    internal override void EngineRemove() => PhysicsWorld2D.Unregister(this);
}

public sealed class ConstantForce2D : Behaviour, ISlotListMember
{
    [SerializeField] private Vector2 force;
    [SerializeField] private Vector2 relativeForce;
    [SerializeField] private float torque;

    private int slot = -1;
    int ISlotListMember.ListSlot { get => slot; set => slot = value; }

    /// <summary>World-space force, every physics step.</summary>
    public Vector2 Force { get => force; set => force = value; }

    /// <summary>Force in the body's own axes, every physics step.</summary>
    public Vector2 RelativeForce { get => relativeForce; set => relativeForce = value; }

    public float Torque { get => torque; set => torque = value; }

    internal void Apply()
    {
        var rb = SceneObject.GetComponent<Rigidbody2D>();
        if (rb is null || rb.Body is null || rb.BodyType != RigidbodyType2D.Dynamic || !rb.Simulated) return;
        var total = force + AetherConvert.Rotate(relativeForce, rb.Body.Rotation);
        if (total != Vector2.Zero) rb.Body.ApplyForce(total.ToA());
        if (torque != 0f) rb.Body.ApplyTorque(torque);
    }

    internal override void EngineEnable() => PhysicsWorld2D.Register(this);
    internal override void EngineDisable() => PhysicsWorld2D.Unregister(this);
    internal override void EngineRemove() => PhysicsWorld2D.Unregister(this);
}
