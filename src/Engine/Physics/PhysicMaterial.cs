// Surface settings of 3D colliders: dynamic and static friction, bounciness and how two
// touching surfaces combine them. 3D bodies here do not solve contacts, so the material is
// kept for the code that reads it, and Combine gives the value two surfaces would use.
// Content: a `NAME.asset.yaml` with `type: PhysicMaterial`.
using System;

namespace Engine;

public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 2,
    Multiply = 1,
    Maximum = 3,
}

public sealed class PhysicMaterial : SettingsAsset
{
    [SerializeField] private float dynamicFriction = 0.6f;
    [SerializeField] private float staticFriction = 0.6f;
    [SerializeField] private float bounciness;
    [SerializeField] private PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    [SerializeField] private PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() : this(nameof(PhysicMaterial)) { }

    public PhysicMaterial(string name) { Name = name; }

    /// <summary>Friction while sliding, 0 or more.</summary>
    public float DynamicFriction { get => dynamicFriction; set => dynamicFriction = CheckCoefficient(value, nameof(DynamicFriction)); }

    /// <summary>Friction at rest, 0 or more.</summary>
    public float StaticFriction { get => staticFriction; set => staticFriction = CheckCoefficient(value, nameof(StaticFriction)); }

    /// <summary>Restitution from 0 (no bounce) to 1 (full bounce).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            CheckCoefficient(value, nameof(Bounciness));
            if (value > 1f) throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness runs from 0 to 1.");
            bounciness = value;
        }
    }

    public PhysicMaterialCombine FrictionCombine { get => frictionCombine; set => frictionCombine = CheckMode(value); }

    public PhysicMaterialCombine BounceCombine { get => bounceCombine; set => bounceCombine = CheckMode(value); }

    /// <summary>The value two surfaces use: the mode that comes last in Average, Minimum, Multiply,
    /// Maximum order wins when the two materials ask for different ones.</summary>
    public static float Combine(float a, PhysicMaterialCombine modeA, float b, PhysicMaterialCombine modeB)
    {
        var mode = Rank(modeA) >= Rank(modeB) ? modeA : modeB;
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    /// <summary>Dynamic friction of two touching materials.</summary>
    public static float CombinedFriction(PhysicMaterial a, PhysicMaterial b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Combine(a.dynamicFriction, a.frictionCombine, b.dynamicFriction, b.frictionCombine);
    }

    /// <summary>Bounciness of two touching materials.</summary>
    public static float CombinedBounciness(PhysicMaterial a, PhysicMaterial b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Combine(a.bounciness, a.bounceCombine, b.bounciness, b.bounceCombine);
    }

    protected internal override void OnAfterLoad()
    {
        CheckCoefficient(dynamicFriction, "dynamicFriction");
        CheckCoefficient(staticFriction, "staticFriction");
        CheckCoefficient(bounciness, "bounciness");
        if (bounciness > 1f) throw new ArgumentOutOfRangeException("bounciness", bounciness, "Bounciness runs from 0 to 1.");
        CheckMode(frictionCombine);
        CheckMode(bounceCombine);
    }

    private static int Rank(PhysicMaterialCombine m) => m switch
    {
        PhysicMaterialCombine.Average => 0,
        PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2,
        _ => 3,
    };

    private static PhysicMaterialCombine CheckMode(PhysicMaterialCombine m) =>
        Enum.IsDefined(m) ? m : throw new ArgumentOutOfRangeException(nameof(m), m, "Not a combine mode.");

    internal static float CheckCoefficient(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number, 0 or more.");
}
