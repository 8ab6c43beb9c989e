// One particle as GetParticles/SetParticles hand it out. Position and velocity are in the
// system's simulation space (local: relative to its transform; world). A particle whose
// remaining lifetime reaches zero is removed at the next simulation step.
using System.Numerics;

namespace Engine;

public struct Particle
{
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    public float RemainingLifetime { get; set; }
    public float StartLifetime { get; set; }
    public float StartSize { get; set; }
    public Color32 StartColor { get; set; }
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation { get; set; }
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }
    /// <summary>Picks the particle's values between two constants over its life.</summary>
    public uint RandomSeed { get; set; }

    /// <summary>0 at birth, 1 at the end of life.</summary>
    public readonly float NormalizedAge =>
        StartLifetime > 0f ? System.Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;

    /// <summary>The size now: the start size times the size-over-lifetime curve when that is on.</summary>
    public readonly float GetCurrentSize(ParticleSystem system)
    {
        var m = system.SizeOverLifetime;
        return m.Enabled && m.Size is not null ? StartSize * m.Size.Evaluate(NormalizedAge) : StartSize;
    }

    /// <summary>The colour now: the start colour times the colour-over-lifetime gradient when that is on.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system)
    {
        Color c = StartColor;
        var m = system.ColorOverLifetime;
        if (!m.Enabled || m.Color is null) return c;
        var g = m.Color.Evaluate(NormalizedAge);
        return new Color(c.R * g.R, c.G * g.G, c.B * g.B, c.A * g.A);
    }
}
