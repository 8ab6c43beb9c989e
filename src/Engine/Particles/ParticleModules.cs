// The settings of a particle system, one record per module, all plain fields so that content
// and Instantiate set and copy them. A value that is "a constant or random between two" is a
// MinMax (Min == Max is a constant); random values are drawn once per particle, from its seed.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 1,
    Cone = 4,
    Box = 5,
    Mesh = 6,
    Circle = 10,
    Edge = 12,
}

public enum ParticleCollisionWorld
{
    /// <summary>Against 2D colliders, in the X-Y plane.</summary>
    World2D = 0,
    /// <summary>Against 3D colliders.</summary>
    World3D = 1,
}

/// <summary>A constant (Min == Max) or a value drawn between Min and Max.</summary>
[Serializable]
public struct MinMax : IEquatable<MinMax>
{
    public float Min;
    public float Max;

    public MinMax(float constant) { Min = constant; Max = constant; }

    public MinMax(float min, float max) { Min = min; Max = max; }

    public readonly bool IsConstant => Min == Max;

    /// <summary>The value at <paramref name="t"/> between Min (0) and Max (1).</summary>
    public readonly float Lerp(float t) => Min + (Max - Min) * t;

    public static implicit operator MinMax(float constant) => new(constant);

    public readonly bool Equals(MinMax other) => Min == other.Min && Max == other.Max;
    public override readonly bool Equals(object? obj) => obj is MinMax m && Equals(m);
    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);
}

/// <summary>A constant colour (Min == Max) or one drawn between two.</summary>
[Serializable]
public struct MinMaxColor
{
    public Color Min;
    public Color Max;

    public MinMaxColor(Color constant) { Min = constant; Max = constant; }

    public MinMaxColor(Color min, Color max) { Min = min; Max = max; }

    public readonly Color Lerp(float t) => Color.Lerp(Min, Max, t);

    public static implicit operator MinMaxColor(Color constant) => new(constant);
}

[Serializable]
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time) { Color = color; Time = time; }
}

[Serializable]
public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time) { Alpha = alpha; Time = time; }
}

/// <summary>Colour and alpha keys over 0..1, blended linearly, held beyond the end keys; no keys is white.</summary>
[Serializable]
public sealed class ParticleGradient
{
    public GradientColorKey[] ColorKeys = Array.Empty<GradientColorKey>();
    public GradientAlphaKey[] AlphaKeys = Array.Empty<GradientAlphaKey>();

    public ParticleGradient() { }

    public ParticleGradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys ?? throw new ArgumentNullException(nameof(colorKeys));
        AlphaKeys = alphaKeys ?? throw new ArgumentNullException(nameof(alphaKeys));
        Array.Sort(ColorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(AlphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Keys are read in the order given: content lists them by time.</summary>
    public Color Evaluate(float time)
    {
        var c = Color.White;
        int n = ColorKeys.Length;
        if (n > 0)
        {
            if (time <= ColorKeys[0].Time) c = ColorKeys[0].Color;
            else if (time >= ColorKeys[n - 1].Time) c = ColorKeys[n - 1].Color;
            else
                for (int i = 1; i < n; i++)
                {
                    if (time > ColorKeys[i].Time) continue;
                    var a = ColorKeys[i - 1];
                    var b = ColorKeys[i];
                    float span = b.Time - a.Time;
                    c = span > 0f ? Color.Lerp(a.Color, b.Color, (time - a.Time) / span) : b.Color;
                    break;
                }
        }
        float alpha = 1f;
        int m = AlphaKeys.Length;
        if (m > 0)
        {
            if (time <= AlphaKeys[0].Time) alpha = AlphaKeys[0].Alpha;
            else if (time >= AlphaKeys[m - 1].Time) alpha = AlphaKeys[m - 1].Alpha;
            else
                for (int i = 1; i < m; i++)
                {
                    if (time > AlphaKeys[i].Time) continue;
                    var a = AlphaKeys[i - 1];
                    var b = AlphaKeys[i];
                    float span = b.Time - a.Time;
                    alpha = span > 0f ? a.Alpha + (b.Alpha - a.Alpha) * (time - a.Time) / span : b.Alpha;
                    break;
                }
        }
        c.A = alpha;
        return c;
    }
}

[Serializable]
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    public float StartDelay;
    public MinMax StartLifetime = 5f;
    public MinMax StartSpeed = 5f;
    public MinMax StartSize = 1f;
    public MinMaxColor StartColor = Color.White;
    /// <summary>Degrees, about the view axis.</summary>
    public MinMax StartRotation = 0f;
    /// <summary>Times Physics.Gravity.</summary>
    public float GravityModifier;
    public ParticleSystemSimulationSpace SimulationSpace = ParticleSystemSimulationSpace.Local;
    public float SimulationSpeed = 1f;
    public bool PlayOnAwake = true;
    public int MaxParticles = 1000;
    /// <summary>Runs on unscaled time (unaffected by Time.TimeScale).</summary>
    public bool UseUnscaledTime;
}

[Serializable]
public sealed class ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float Time;
    public int Count = 30;
    /// <summary>How often the burst repeats within a cycle (0: every Interval to the cycle's end).</summary>
    public int Cycles = 1;
    public float Interval = 0.01f;
    /// <summary>Chance, 0 to 1, that each repetition fires.</summary>
    public float Probability = 1f;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time; Count = count; Cycles = cycles; Interval = interval;
    }
}

[Serializable]
public sealed class ParticleEmissionModule
{
    public bool Enabled = true;
    /// <summary>Particles per second (drawn anew each frame when random).</summary>
    public MinMax RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();
}

[Serializable]
public sealed class ParticleShapeModule
{
    public bool Enabled = true;
    public ParticleSystemShapeType ShapeType = ParticleSystemShapeType.Cone;
    public float Radius = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle = 25f;
    /// <summary>Degrees of the circle or cone base that emit.</summary>
    public float Arc = 360f;
    /// <summary>Placement of the shape in the system's space.</summary>
    public Vector3 Position;
    public Vector3 Rotation;
    /// <summary>The box's size, and a scale for every other shape.</summary>
    public Vector3 Scale = Vector3.One;
    /// <summary>Mesh shape: the triangles whose vertices emit (or, when unset, the mesh of MeshRenderer's object).</summary>
    public IMeshShape? Mesh;
    public MeshRenderer? MeshRenderer;
}

[Serializable]
public sealed class ParticleVelocityOverLifetimeModule
{
    public bool Enabled;
    public MinMax X, Y, Z;
    public ParticleSystemSimulationSpace Space = ParticleSystemSimulationSpace.Local;
}

[Serializable]
public sealed class ParticleForceOverLifetimeModule
{
    public bool Enabled;
    /// <summary>Acceleration in units per second squared.</summary>
    public MinMax X, Y, Z;
    public ParticleSystemSimulationSpace Space = ParticleSystemSimulationSpace.Local;
}

[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled;
    /// <summary>Multiplies the start colour over the particle's age (0 born, 1 dying).</summary>
    public ParticleGradient Color = new();
}

[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    public bool Enabled;
    /// <summary>Multiplies the start size over the particle's age (0 born, 1 dying).</summary>
    public AnimationCurve Size = AnimationCurve.Linear(0f, 1f, 1f, 1f);
}

[Serializable]
public sealed class ParticleCollisionModule
{
    public bool Enabled;
    public ParticleCollisionWorld World = ParticleCollisionWorld.World2D;
    public int CollidesWith = Physics2D.DefaultRaycastLayers;
    /// <summary>Share of the speed kept along the normal after a bounce (0: slides).</summary>
    public float Bounce;
    /// <summary>Share of the speed lost at each collision.</summary>
    public float Dampen;
    /// <summary>Share of the start lifetime lost at each collision (1 ends the particle).</summary>
    public float LifetimeLoss;
    /// <summary>A particle's distance from a surface it rests on.</summary>
    public float Radius = 0.01f;
    /// <summary>OnParticleCollision(SceneObject other) to the system's behaviours, and to the hit object's with the system's object.</summary>
    public bool SendCollisionMessages = true;
}

/// <summary>Overrides for one Emit call; an unset value comes from the modules.</summary>
public struct EmitParams
{
    public Vector3? Position { get; set; }
    public Vector3? Velocity { get; set; }
    public float? StartLifetime { get; set; }
    public float? StartSize { get; set; }
    public Color32? StartColor { get; set; }
    /// <summary>Degrees.</summary>
    public float? Rotation { get; set; }
    /// <summary>With a Position: whether the shape's offset is added to it (default false: the position is used as is).</summary>
    public bool ApplyShapeToPosition { get; set; }
}
