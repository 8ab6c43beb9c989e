/*
 * Plays particle systems frame by frame in a test host and checks counts, lifetimes, placed
 * particles, simulation space, collision messages, stopping, pausing, time scaling and the quads a
 * renderer produces. A test creates its host first and then calls NewSystem, which applies the
 * settings while the object is inactive and activates it last. Time moves on through host.Step and
 * host.StepSeconds, so expected counts follow from rate times seconds. Tests with several cases
 * read them from static methods that return one object array per case.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ParticleSystemTests
{
    /// <summary>
    /// Sits on the particle system's object or on the collider's object and notes who was hit and
    /// in which frame. The engine finds OnParticleCollision by its name, so renaming it would leave
    /// the log empty.
    /// </summary>
    private sealed class CollisionLog : Behaviour
    {
        public readonly List<(int frame, string other)> Hits = new();
        private void OnParticleCollision(SceneObject other) => Hits.Add((Time.FrameCount, other.Name));
    }

    /// <summary>
    /// The long lifetime of 100 seconds keeps particles from dying during a test, so ParticleCount
    /// equals the number emitted unless setUp shortens it. Speed 0 keeps them in place unless a
    /// test asks for motion.
    /// </summary>
    private static ParticleSystem NewSystem(string name = "ps", bool playOnAwake = true, Action<ParticleSystem>? setUp = null)
    {
        var so = new SceneObject(name);
        // Components added to an inactive object do not awake yet. Without this, a system with
        // PlayOnAwake could start on its default settings before setUp has run.
        so.SetActive(false);
        var ps = so.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.StartLifetime = 100f;
        ps.Main.StartSpeed = 0f;
        // Runs after the defaults above, so a test can override any of them, and before
        // activation, so the first frame already sees the result.
        setUp?.Invoke(ps);
        so.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Expected counts are rate times played seconds plus the bursts that have come due. In the
    /// last case that is 10 * 1 + 3 + 2 = 15. The burst at 0.5 with 4 particles, 3 cycles and
    /// interval 0.1 fires at 0.5, 0.6 and 0.7, giving 12 after one second but 8 after 0.65. A burst
    /// at 0.2 in a looping one-second system fires at 0.2, 1.2 and 2.2, so 2.5 seconds give 15.
    /// </summary>
    public static IEnumerable<object[]> EmissionCases() => new[]
    {
        // rate per second, seconds played, looping, duration, max particles, bursts (time, count, cycles, interval), expected count
        new object[] { 10f, 1f, true, 5f, 1000, Array.Empty<ParticleBurst>(), 10 },
        new object[] { 30f, 0.5f, true, 5f, 1000, Array.Empty<ParticleBurst>(), 15 },
        new object[] { 7f, 3f, true, 1f, 1000, Array.Empty<ParticleBurst>(), 21 },        // the rate runs on across cycles
        new object[] { 10f, 2f, false, 0.5f, 1000, Array.Empty<ParticleBurst>(), 5 },     // one cycle only
        new object[] { 100f, 1f, true, 5f, 7, Array.Empty<ParticleBurst>(), 7 },          // capped
        new object[] { 0f, 0.1f, true, 5f, 1000, new[] { new ParticleBurst(0f, 25) }, 25 },
        new object[] { 0f, 1f, true, 5f, 1000, new[] { new ParticleBurst(0.5f, 4, 3, 0.1f) }, 12 },
        new object[] { 0f, 0.65f, true, 5f, 1000, new[] { new ParticleBurst(0.5f, 4, 3, 0.1f) }, 8 },   // third repetition not yet due
        new object[] { 0f, 2.5f, true, 1f, 1000, new[] { new ParticleBurst(0.2f, 5) }, 15 },           // once per cycle
        new object[] { 10f, 1f, true, 5f, 1000, new[] { new ParticleBurst(0f, 3), new ParticleBurst(0.9f, 2) }, 15 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void EmissionOverTimeAndBurstsGiveTheExpectedCount(float rate, float seconds, bool looping, float duration, int max, ParticleBurst[] bursts, int expected)
    {
        // The host must exist before the system is created, and the using declaration disposes it
        // when the test ends, even after a failed assertion.
        using var host = new EngineTestHost();
        var ps = NewSystem(setUp: s =>
        {
            s.Emission.RateOverTime = rate;
            s.Emission.Bursts.AddRange(bursts);
            s.Main.Looping = looping;
            s.Main.Duration = duration;
            s.Main.MaxParticles = max;
        });
        host.StepSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    /// <summary>
    /// The system's own cycle ends after 0.1 seconds while its particles live for 0.5. At 0.4
    /// seconds it must still count as alive because of them; at 0.6 they are gone, and a system
    /// that does not loop then stops by itself.
    /// </summary>
    [Fact]
    public void LifetimeEndsParticlesAndThenTheSystemStops()
    {
        using var host = new EngineTestHost();
        var ps = NewSystem(setUp: s =>
        {
            // With emission off, the ten particles from Emit are the whole population, so the
            // count shows their lifetime and nothing else.
            s.Emission.Enabled = false;
            s.Main.Looping = false;
            s.Main.Duration = 0.1f;
            s.Main.StartLifetime = 0.5f;
        });
        ps.Emit(10);
        host.StepSeconds(0.4f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        host.StepSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void SetParticlesThenGetParticlesGivesThemBack()
    {
        using var host = new EngineTestHost();
        // Not playing, so nothing ages or moves the particles between setting and reading. The
        // limit of 3 is one less than the four particles prepared below.
        var ps = NewSystem(playOnAwake: false, setUp: s => s.Main.MaxParticles = 3);
        var given = new Particle[4];
        for (int i = 0; i < given.Length; i++)
            given[i] = new Particle
            {
                Position = new Vector3(i, i * i, 0),
                Velocity = new Vector3(0, 1, i),
                RemainingLifetime = 2f + i,
                StartLifetime = 9f,
                StartSize = 0.1f * (i + 1),
                StartColor = new Color32((byte)(i * 60), 0, 0, 255),
                Rotation = 15f * i,
            };
        // The second argument limits how many are taken from the array, so the last two entries
        // are ignored here.
        ps.SetParticles(given, 2);
        var back = new Particle[8];
        Assert.Equal(2, ps.GetParticles(back));
        // Compares whole particles, so a field lost or altered on the way in or out would fail the
        // test.
        Assert.Equal(given[0], back[0]);
        Assert.Equal(given[1], back[1]);

        // More than MaxParticles keeps the first MaxParticles.
        ps.SetParticles(given);
        Assert.Equal(3, ps.GetParticles(back));
        Assert.Equal(given[2], back[2]);
        // A short buffer takes as many as fit.
        Assert.Equal(1, ps.GetParticles(new Particle[1]));
        // The array holds four particles, so a count of 5 is refused rather than clipped, unlike
        // the limit set by MaxParticles.
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.SetParticles(given, 5));

        // A system that was never played leaves placed particles where they are, even with no lifetime.
        ps.SetParticles(new Particle[2]);
        host.Step(5);
        Assert.Equal(2, ps.ParticleCount);
    }

    /// <summary>
    /// Three particles cover three fates over half a second: the first moves 2 * 0.5 = 1 unit and
    /// keeps 0.5 seconds of life, the second has no life left and is dropped, and the third stays
    /// at y 9. Dropping the middle one must not swap the others.
    /// </summary>
    [Fact]
    public void PlayingSystemMovesAgesAndDropsSetParticles()
    {
        using var host = new EngineTestHost();
        var ps = NewSystem(setUp: s => s.Emission.Enabled = false);
        ps.SetParticles(new[]
        {
            new Particle { Velocity = new Vector3(2, 0, 0), RemainingLifetime = 1f, StartLifetime = 1f, StartSize = 1f },
            new Particle { Position = new Vector3(0, 7, 0), RemainingLifetime = 0f, StartLifetime = 1f },
            new Particle { Position = new Vector3(0, 9, 0), RemainingLifetime = 5f, StartLifetime = 5f },
        });
        host.StepSeconds(0.5f);
        var back = new Particle[4];
        Assert.Equal(2, ps.GetParticles(back));
        Assert.Equal(1f, back[0].Position.X, 2);
        Assert.Equal(0.5f, back[0].RemainingLifetime, 2);
        Assert.Equal(new Vector3(0, 9, 0), back[1].Position);   // order kept past the removed one
    }

    public static IEnumerable<object[]> SpaceCases() => new[]
    {
        // space, where the particle is drawn once the emitter moved from (2,0,0) to (5,0,0)
        new object[] { ParticleSystemSimulationSpace.Local, new Vector3(5, 0, 0) },
        new object[] { ParticleSystemSimulationSpace.World, new Vector3(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(SpaceCases))]
    public void LocalParticlesFollowTheEmitterAndWorldParticlesStay(ParticleSystemSimulationSpace space, Vector3 expected)
    {
        using var host = new EngineTestHost();
        var ps = NewSystem(setUp: s =>
        {
            s.Emission.Enabled = false;
            s.Main.SimulationSpace = space;
            // Without a shape the particle starts exactly at the emitter, so its drawn position
            // shows the simulation space and no random offset.
            s.Shape.Enabled = false;
        });
        var renderer = ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        ps.Transform.Position = new Vector3(2, 0, 0);
        ps.Emit(1);
        // Steps once at (2,0,0) before the move, so the particle has been simulated at the old
        // place.
        host.Step();
        ps.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        var quads = new List<ParticleQuad>();
        // GetQuads fills the list and returns the number of quads. Centres are in world
        // coordinates for both spaces: a local particle at the emitter's origin is drawn at
        // (5,0,0), a world one stays at (2,0,0).
        Assert.Equal(1, renderer.GetQuads(quads));
        Assert.True(Vector3.Distance(expected, quads[0].Center) < 1e-4f, $"drawn at {quads[0].Center}");
    }

    /// <summary>
    /// A loss of 0 leaves all five particles resting on the box, while a loss of 1 takes their
    /// whole life at the hit.
    /// </summary>
    public static IEnumerable<object[]> CollisionCases() => new[]
    {
        // lifetime loss, particles left after the hit
        new object[] { 0f, 5 },
        new object[] { 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(CollisionCases))]
    public void ParticlesHittingA2DBoxRestOnItAndReportOncePerFrame(float lifetimeLoss, int left)
    {
        using var host = new EngineTestHost();
        var box = new SceneObject("box").AddComponent<BoxCollider2D>();
        // Centred on the origin with height 1, so its top is at y 0.5. The particles start at y 3
        // and fall 2.5 units at 30 units per second, which takes about 0.083 seconds.
        box.Size = new Vector2(4, 1);
        var boxLog = box.SceneObject.AddComponent<CollisionLog>();
        var ps = NewSystem("water", setUp: s =>
        {
            s.Emission.Enabled = false;
            s.Shape.Enabled = false;   // all from one point: they reach the box in the same frame
            s.Collision.Enabled = true;
            s.Collision.LifetimeLoss = lifetimeLoss;
        });
        var log = ps.SceneObject.AddComponent<CollisionLog>();
        ps.Transform.Position = new Vector3(0, 3, 0);
        // The velocity given here takes the place of the StartSpeed of 0 that NewSystem sets.
        ps.Emit(new EmitParams { Velocity = new Vector3(0, -30, 0) }, 5);
        host.Step(10);
        // Five particles land together but give one message, and resting on the box afterwards
        // adds no more. The joined list is the failure text.
        Assert.True(log.Hits.Count == 1, string.Join(";", log.Hits));
        Assert.Equal("box", log.Hits[0].other);
        // Replaces the name in the box's entries and compares the lists, so both sides must have
        // been told in the same frame.
        Assert.Equal(log.Hits, boxLog.Hits.ConvertAll(h => (h.frame, "box")));
        Assert.Equal("water", boxLog.Hits[0].other);
        Assert.Equal(left, ps.ParticleCount);
        if (left == 0) return;
        var back = new Particle[left];
        ps.GetParticles(back);
        foreach (var p in back)
        {
            // Local space: the box top at world y 0.5 is local y -2.5.
            Assert.InRange(p.Position.Y, -2.5f, -2.45f);
            // Zero or upward speed is accepted; a downward one would push the particle into the
            // box again on the next step.
            Assert.True(p.Velocity.Y >= 0f, $"velocity {p.Velocity} still into the box");
        }
    }

    /// <summary>
    /// The counterpart to the landing test: the box stands ten units to the side of the emitter, so
    /// collision is on but nothing is hit and no message may arrive.
    /// </summary>
    [Fact]
    public void ParticlesMissingEveryColliderSendNothing()
    {
        using var host = new EngineTestHost();
        var box = new SceneObject("box").AddComponent<BoxCollider2D>();
        box.Transform.Position = new Vector3(10, 0, 0);
        var ps = NewSystem(setUp: s => { s.Emission.Enabled = false; s.Collision.Enabled = true; });
        var log = ps.SceneObject.AddComponent<CollisionLog>();
        ps.Transform.Position = new Vector3(0, 3, 0);
        ps.Emit(new EmitParams { Velocity = new Vector3(0, -30, 0) }, 3);
        host.Step(10);
        Assert.Empty(log.Hits);
    }

    public static IEnumerable<object[]> StopCases() => new[]
    {
        // how, particles right after stopping, alive right after
        new object[] { ParticleSystemStopBehavior.StopEmitting, 10, true },
        new object[] { ParticleSystemStopBehavior.StopEmittingAndClear, 0, false },
    };

    /// <summary>
    /// After one second at rate 10 there are ten particles, the oldest at most 1 second old. A
    /// further 0.3 seconds leaves them below their lifetime of 1.5, and another 1.5 seconds
    /// outlasts even the youngest. Playing again for 0.5 seconds must give 5 new ones, so a stopped
    /// system can be restarted.
    /// </summary>
    [Theory]
    [MemberData(nameof(StopCases))]
    public void StopEndsEmissionAndClearsOnlyWhenAsked(ParticleSystemStopBehavior how, int after, bool alive)
    {
        using var host = new EngineTestHost();
        var ps = NewSystem(setUp: s => { s.Emission.RateOverTime = 10f; s.Main.StartLifetime = 1.5f; });
        host.StepSeconds(1f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop(true, how);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.Equal(after, ps.ParticleCount);
        Assert.Equal(alive, ps.IsAlive());
        host.StepSeconds(0.3f);
        Assert.Equal(after, ps.ParticleCount);   // none new; none old enough to die yet
        host.StepSeconds(1.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        ps.Play();
        host.StepSeconds(0.5f);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void PauseHoldsParticlesAndPlayResumes()
    {
        using var host = new EngineTestHost();
        // The speed matters: if pausing failed to hold the simulation, positions would differ
        // between the two readings.
        var ps = NewSystem(setUp: s => { s.Emission.RateOverTime = 10f; s.Main.StartSpeed = 1f; });
        host.StepSeconds(0.5f);
        ps.Pause();
        var before = new Particle[10];
        int n = ps.GetParticles(before);
        host.StepSeconds(0.5f);
        var during = new Particle[10];
        Assert.Equal(n, ps.GetParticles(during));
        // Compares all ten slots. About five are filled; the rest hold default particles in both
        // arrays and so match.
        Assert.Equal(before, during);
        Assert.True(ps.IsPaused);
        ps.Play();
        host.StepSeconds(0.5f);
        // Half a second before and half a second after the pause give 5 + 5; the paused time adds
        // nothing.
        Assert.Equal(10, ps.ParticleCount);
    }

    public static IEnumerable<object[]> TimeCases() => new[]
    {
        // unscaled, time scale, particles after one second of frames
        new object[] { false, 0f, 0 },
        new object[] { true, 0f, 10 },
        new object[] { false, 0.5f, 5 },
        new object[] { true, 0.5f, 10 },
    };

    [Theory]
    [MemberData(nameof(TimeCases))]
    public void UnscaledSystemsIgnoreTheTimeScale(bool unscaled, float timeScale, int expected)
    {
        using var host = new EngineTestHost();
        var ps = NewSystem(setUp: s => { s.Emission.RateOverTime = 10f; s.Main.UseUnscaledTime = unscaled; });
        // The time scale is static and applies to the engine as a whole, so it is set once the
        // host exists and before any frame runs.
        Time.TimeScale = timeScale;
        host.StepSeconds(1f);
        Assert.Equal(expected, ps.ParticleCount);
    }

    /// <summary>
    /// At a quarter of the one-second life the curve has fallen to 0.75, so the size is 2 * 0.75 *
    /// 3 = 4.5, with the object's scale included. Green and alpha fall from 1 to 0 in the same way
    /// and are also 0.75.
    /// </summary>
    [Fact]
    public void QuadsCarryLifetimeSizeAndColour()
    {
        using var host = new EngineTestHost();
        var ps = NewSystem(setUp: s =>
        {
            s.Emission.Enabled = false;
            s.Main.StartLifetime = 1f;
            s.Main.StartSize = 2f;
            s.Main.StartColor = new Color(1f, 1f, 1f, 1f);
            s.SizeOverLifetime.Enabled = true;
            s.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            s.ColorOverLifetime.Enabled = true;
            s.ColorOverLifetime.Color = new ParticleGradient(
                new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Red, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        });
        ps.Transform.LocalScale = new Vector3(3, 3, 3);
        var renderer = ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        ps.Emit(1);
        host.StepSeconds(0.25f);
        var quads = new List<ParticleQuad>();
        renderer.GetQuads(quads);
        var q = Assert.Single(quads);
        const float age = 0.25f;
        Assert.Equal(2f * (1f - age) * 3f, q.Size, 1);
        Assert.Equal(1f - age, q.Color.G, 1);
        Assert.Equal(1f - age, q.Color.A, 1);
        // A disabled renderer reports no quads although the particle is still alive.
        renderer.Enabled = false;
        quads.Clear();
        Assert.Equal(0, renderer.GetQuads(quads));
    }
}
