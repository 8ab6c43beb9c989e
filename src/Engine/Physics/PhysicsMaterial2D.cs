// Surface settings shared by 2D colliders: friction and bounciness. A collider's own
// SharedMaterial wins, then its rigid body's; without either the collider's Friction and
// Bounciness apply. Changing a material reaches every collider that uses it at the next
// physics sync. Content: a `NAME.asset.yaml` with `type: PhysicsMaterial2D`.
using System;

namespace Engine;

public sealed class PhysicsMaterial2D : SettingsAsset
{
    [SerializeField] private float friction = 0.4f;
    [SerializeField] private float bounciness;

    /// <summary>Bumped by each change, so colliders built with an older state rebuild.</summary>
    internal int Version { get; private set; }

    /// <summary>Bumped by each change of any material.</summary>
    internal static int AnyVersion { get; private set; }

    private void Bump()
    {
        Version++;
        AnyVersion++;
    }

    public PhysicsMaterial2D() : this(nameof(PhysicsMaterial2D)) { }

    public PhysicsMaterial2D(string name) { Name = name; }

    /// <summary>Coulomb friction, 0 or more (0.4 by default).</summary>
    public float Friction
    {
        get => friction;
        set { friction = PhysicMaterial.CheckCoefficient(value, nameof(Friction)); Bump(); }
    }

    /// <summary>Restitution, 0 (no bounce) or more (1 bounces back at full speed).</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = PhysicMaterial.CheckCoefficient(value, nameof(Bounciness)); Bump(); }
    }

    protected internal override void OnAfterLoad()
    {
        PhysicMaterial.CheckCoefficient(friction, "friction");
        PhysicMaterial.CheckCoefficient(bounciness, "bounciness");
        Bump();
    }
}
