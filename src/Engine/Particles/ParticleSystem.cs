// A particle system: emits particles from a shape at a rate and in bursts over a cycle, moves
// them (start velocity, gravity, force and velocity over lifetime), ages and removes them, and
// bounces them off 2D or 3D colliders with OnParticleCollision messages.
//
// States: stopped (never played, or stopped and all particles gone), playing (emitting and
// simulating), stopped-emitting (Stop without clearing: the particles live out their lives),
// paused (nothing moves). A system that is not playing does not move particles handed to it by
// SetParticles, so such a system can show particles placed by a script.
//
// All systems step together in the Animation phase of the frame: after Update, routines and
// tweens, so that an emitter moved by any of those emits from where it is in that frame, and
// before LateUpdate and rendering, so that both see this frame's particles.
// Per-frame work allocates nothing: the particle buffer grows to MaxParticles at most.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Steps through one static list of enabled systems: StepAll calls Advance on each, which moves and
/// culls the existing particles in Move, then adds new ones through EmitOverTime, FireBursts and
/// EmitOne. EmitOne takes a point and direction from SampleShape and stores the particle in
/// simulation space. Live particles fill the front of one array up to count, which emission,
/// stepping, SetParticles and drawing share. The flags playing, paused, emitting and simulating
/// decide how much of a step runs; Play, Stop, Pause and Emit only set them and leave the motion to
/// the next step.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const string CollisionMessage = "OnParticleCollision";

    [SerializeField] private ParticleMainModule main = new();
    [SerializeField] private ParticleEmissionModule emission = new();
    [SerializeField] private ParticleShapeModule shape = new();
    [SerializeField] private ParticleVelocityOverLifetimeModule velocityOverLifetime = new();
    [SerializeField] private ParticleForceOverLifetimeModule forceOverLifetime = new();
    [SerializeField] private ParticleColorOverLifetimeModule colorOverLifetime = new();
    [SerializeField] private ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    [SerializeField] private ParticleCollisionModule collision = new();

    /// <summary>
    /// Slots 0 to count - 1 are alive; slots beyond hold stale data that nothing reads. The array
    /// never shrinks, so Clear and Stop just reset count.
    /// </summary>
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    /// <summary>
    /// simulating gates Move, emitting gates new particles from rate and bursts. playing can
    /// outlast emitting: a finished non-looping cycle stays playing until its last particle is
    /// gone.
    /// </summary>
    private bool playing, paused, emitting, simulating;
    private double cycleTime;      // seconds into the current cycle
    private float delayLeft;
    private float rateCarry;       // fraction of a particle owed by the rate
    /// <summary>
    /// The source mesh and the triangle copy made from it, kept as a pair so that SampleMesh
    /// converts again only when the renderer shows a different mesh object.
    /// </summary>
    private Mesh? shapeMeshFrom;
    private TriangleMesh? shapeMeshCopy;
    /// <summary>
    /// The distinct objects hit during the current Move: Collide adds them, SendCollisions reports
    /// and empties them.
    /// </summary>
    private readonly List<SceneObject> collided = new();

    private static readonly List<ParticleSystem> systems = new();

    static ParticleSystem()
    {
        // A static constructor runs once, so there is a single hook for all systems however many
        // are created.
        EngineLoop.AddHook(FramePhase.Animation, StepAll);
        EngineLoop.AddResetAction(static () => systems.Clear());
    }

    /// <summary>
    /// The module setters refuse null because stepping and emission read the modules without
    /// checking them.
    /// </summary>
    public ParticleMainModule Main { get => main; set => main = value ?? throw new ArgumentNullException(nameof(value)); }
    public ParticleEmissionModule Emission { get => emission; set => emission = value ?? throw new ArgumentNullException(nameof(value)); }
    public ParticleShapeModule Shape { get => shape; set => shape = value ?? throw new ArgumentNullException(nameof(value)); }
    public ParticleVelocityOverLifetimeModule VelocityOverLifetime { get => velocityOverLifetime; set => velocityOverLifetime = value ?? throw new ArgumentNullException(nameof(value)); }
    public ParticleForceOverLifetimeModule ForceOverLifetime { get => forceOverLifetime; set => forceOverLifetime = value ?? throw new ArgumentNullException(nameof(value)); }
    public ParticleColorOverLifetimeModule ColorOverLifetime { get => colorOverLifetime; set => colorOverLifetime = value ?? throw new ArgumentNullException(nameof(value)); }
    public ParticleSizeOverLifetimeModule SizeOverLifetime { get => sizeOverLifetime; set => sizeOverLifetime = value ?? throw new ArgumentNullException(nameof(value)); }
    public ParticleCollisionModule Collision { get => collision; set => collision = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Playing: emitting or living out a non-looping cycle's particles, not paused.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    /// <summary>
    /// Particles emitted by hand into an idle system set simulating alone, so until they die both
    /// IsPlaying and IsStopped are false.
    /// </summary>
    public bool IsStopped => !playing && !paused && !simulating;

    /// <summary>
    /// Also true while the start delay is still running, since PlayOwn sets emitting at once and
    /// EmitOverTime does the waiting.
    /// </summary>
    public bool IsEmitting => emitting && !paused;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)cycleTime;

    // Life cycle: play on awake also replays when the object is activated again.

    internal override void EngineEnable()
    {
        // The check keeps a system from being listed twice, which would step it twice per frame.
        if (!systems.Contains(this)) systems.Add(this);
        if (main.PlayOnAwake) Play(false);
    }

    internal override void EngineDisable()
    {
        systems.Remove(this);
        // Disabling drops the particles and the play state of this system alone; its children are
        // left to their own callbacks.
        Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    internal override void EngineRemove() => systems.Remove(this);

    // Control. The withChildren forms reach the systems on child objects too.

    public void Play(bool withChildren = true)
    {
        PlayOwn();
        if (withChildren) ForChildren(static s => s.PlayOwn());
    }

    /// <summary>
    /// Resuming from a pause keeps the cycle time and carry, and a system already emitting is left
    /// alone. Otherwise a new cycle starts from 0, also for a non-looping system whose particles
    /// are still dying; those particles stay.
    /// </summary>
    private void PlayOwn()
    {
        if (paused) { paused = false; return; }
        if (playing && emitting) return;
        playing = emitting = simulating = true;
        cycleTime = 0;
        rateCarry = 0f;
        delayLeft = MathF.Max(0f, main.StartDelay);
        // Lets the first emitting step include its own start time, so that a burst at time 0
        // fires.
        firstStep = true;
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopOwn(stopBehavior);
        if (withChildren)
        {
            // Two static lambdas instead of one that captures stopBehavior: the compiler caches
            // static ones, whereas a capturing one would allocate a closure on each call.
            if (stopBehavior == ParticleSystemStopBehavior.StopEmitting) ForChildren(static s => s.StopOwn(ParticleSystemStopBehavior.StopEmitting));
            else ForChildren(static s => s.StopOwn(ParticleSystemStopBehavior.StopEmittingAndClear));
        }
    }

    /// <summary>
    /// Stopping also lifts a pause. With StopEmitting, simulating stays on only if particles are
    /// left to live out their time.
    /// </summary>
    private void StopOwn(ParticleSystemStopBehavior behavior)
    {
        emitting = false;
        playing = false;
        paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            count = 0;
            simulating = false;
        }
        else simulating = count > 0;
    }

    public void Pause(bool withChildren = true)
    {
        PauseOwn();
        if (withChildren) ForChildren(static s => s.PauseOwn());
    }

    private void PauseOwn()
    {
        // An idle system ignores Pause; otherwise its next Play would merely lift the pause and
        // start nothing.
        if (playing || simulating) paused = true;
    }

    /// <summary>Removes every particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        // Only the count is reset. A system that is no longer emitting goes idle by itself at its
        // next step, when Advance finds no particles.
        count = 0;
        if (withChildren) ForChildren(static s => s.count = 0);
    }

    /// <summary>Whether the system is emitting or still has particles (or, with children, any child system is alive).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (emitting || count > 0) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    private static bool AnyChildAlive(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.SceneObject.GetComponent<ParticleSystem>();
            // Passes false because the recursion below already visits the descendants; true would
            // walk each subtree again.
            if (ps is not null && ps && ps.IsAlive(false)) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    private void ForChildren(Action<ParticleSystem> action) => ForTree(Transform, action);

    /// <summary>
    /// Visits the whole subtree below t, parents before their children and t itself excluded, so
    /// callers treat their own system separately.
    /// </summary>
    private static void ForTree(Transform t, Action<ParticleSystem> action)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            foreach (var ps in child.SceneObject.GetComponents<ParticleSystem>()) action(ps);
            ForTree(child, action);
        }
    }

    // Emission by hand.

    /// <summary>Emits particles now from the shape with the module values (also when not playing; they then move).</summary>
    public void Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "Cannot emit a negative number of particles.");
        BeginFrameSpace(out var toWorld, out _);
        // Beyond MaxParticles EmitOne does nothing, so a request for 50 with room for 20 adds 20
        // without an error.
        for (int i = 0; i < count; i++) EmitOne(default, false, toWorld);
        // Wakes Advance without touching playing or emitting: the particles move and age, but rate
        // and bursts stay off.
        if (count > 0) simulating = true;
    }

    /// <summary>Emits particles with some values given; the rest come from the modules.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "Cannot emit a negative number of particles.");
        BeginFrameSpace(out var toWorld, out _);
        for (int i = 0; i < count; i++) EmitOne(emitParams, true, toWorld);
        if (count > 0) simulating = true;
    }

    // Particles by value.

    /// <summary>Copies the particles into the buffer (as many as fit); returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // A buffer shorter than count receives the first particles in array order. They are
        // copies, so changes take effect only when given back through SetParticles.
        int n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the particles with the first <paramref name="size"/> of the buffer (all when -1), at most MaxParticles.</summary>
    public void SetParticles(Particle[] buffer, int size = -1)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (size < -1 || size > buffer.Length) throw new ArgumentOutOfRangeException(nameof(size), size, $"The buffer holds {buffer.Length} particles.");
        int n = size < 0 ? buffer.Length : size;
        // Clamped before Reserve, so 1500 particles given to a system with MaxParticles 1000 keep
        // the first 1000; a negative maximum counts as 0.
        n = Math.Min(n, Math.Max(0, main.MaxParticles));
        Reserve(n);
        Array.Copy(buffer, particles, n);
        // simulating is left as it was, so the new particles move only if the system was already
        // being stepped.
        count = n;
    }

    // The step.

    private static void StepAll()
    {
        // Indexed, with Count read anew each time, because a system may join or leave the list
        // while another one steps; a foreach would throw then.
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s && s.IsActiveAndEnabled) s.Advance();
        }
    }

    private bool firstStep;

    /// <summary>
    /// Moves before emitting, so a new particle is shown where it was born and first moves and ages
    /// in the next step.
    /// </summary>
    private void Advance()
    {
        if (paused || !simulating) return;
        float dt = (main.UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime) * main.SimulationSpeed;
        // Written as a negated test so that NaN is turned away together with zero and negative
        // steps, as with a zero time scale or SimulationSpeed.
        if (!(dt > 0f)) return;
        BeginFrameSpace(out var toWorld, out var toLocal);
        Move(dt, toWorld, toLocal);
        if (emitting) EmitOverTime(dt, toWorld);
        // Ends the run once nothing can be added and nothing is left to move. This is where a
        // finished non-looping system becomes stopped.
        if (!emitting && count == 0) { simulating = false; playing = false; }
    }

    private void BeginFrameSpace(out Matrix4x4 toWorld, out Matrix4x4 toLocal)
    {
        toWorld = Transform.LocalToWorldMatrix;
        // A transform with a zero scale has no inverse; the identity then stands in, so positions
        // and velocities stay finite.
        if (!Matrix4x4.Invert(toWorld, out toLocal)) toLocal = Matrix4x4.Identity;
    }

    /// <summary>
    /// Ages, accelerates and moves each particle, and packs the survivors towards the front in
    /// their order. With four particles and the one at index 1 expiring, 2 moves to 1, 3 moves to
    /// 2, and count becomes 3.
    /// </summary>
    private void Move(float dt, in Matrix4x4 toWorld, in Matrix4x4 toLocal)
    {
        bool local = main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var gravity = Physics.Gravity * main.GravityModifier;
        // TransformNormal leaves out translation but undoes scale: at a uniform scale of 2, a
        // world gravity of -10 becomes -5 locally, which shows as -10 in the world again.
        if (local) gravity = Vector3.TransformNormal(gravity, toLocal);
        bool force = forceOverLifetime.Enabled;
        // Conversion is needed only when the module's space differs from the simulation space, so
        // at most one flag of each pair is set.
        bool forceToLocal = local && forceOverLifetime.Space == ParticleSystemSimulationSpace.World;
        bool forceToWorld = !local && forceOverLifetime.Space == ParticleSystemSimulationSpace.Local;
        bool extra = velocityOverLifetime.Enabled;
        bool extraToLocal = local && velocityOverLifetime.Space == ParticleSystemSimulationSpace.World;
        bool extraToWorld = !local && velocityOverLifetime.Space == ParticleSystemSimulationSpace.Local;
        bool collide = collision.Enabled;
        collided.Clear();

        int write = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float remaining = p.RemainingLifetime - dt;
            if (remaining <= 0f) continue;
            p.RemainingLifetime = remaining;
            // The velocity is updated before the position uses it: from rest, with gravity -10 and
            // dt 0.1, v becomes -1 and the particle moves -0.1 in this same step.
            var v = p.Velocity + gravity * dt;
            if (force)
            {
                var f = new Vector3(
                    forceOverLifetime.X.Lerp(Hash01(p.RandomSeed, 1)),
                    forceOverLifetime.Y.Lerp(Hash01(p.RandomSeed, 2)),
                    forceOverLifetime.Z.Lerp(Hash01(p.RandomSeed, 3)));
                if (forceToLocal) f = Vector3.TransformNormal(f, toLocal);
                else if (forceToWorld) f = Vector3.TransformNormal(f, toWorld);
                v += f * dt;
            }
            // Velocity over lifetime shifts only this step's path. It is not written back to
            // Velocity, where it would add up step after step.
            var move = v;
            if (extra)
            {
                var e = new Vector3(
                    velocityOverLifetime.X.Lerp(Hash01(p.RandomSeed, 4)),
                    velocityOverLifetime.Y.Lerp(Hash01(p.RandomSeed, 5)),
                    velocityOverLifetime.Z.Lerp(Hash01(p.RandomSeed, 6)));
                if (extraToLocal) e = Vector3.TransformNormal(e, toLocal);
                else if (extraToWorld) e = Vector3.TransformNormal(e, toWorld);
                move += e;
            }
            var from = p.Position;
            var to = from + move * dt;
            // Collide may change the velocity, the end point and the remaining lifetime. A
            // particle whose lifetime it uses up is skipped here and so dropped by the packing.
            if (collide && from != to && Collide(ref p, ref v, from, ref to, local, toWorld, toLocal) && p.RemainingLifetime <= 0f) continue;
            p.Position = to;
            p.Velocity = v;
            p.Rotation += p.AngularVelocity * dt;
            if (write != i) particles[write] = p;
            write++;
        }
        count = write;
        // Sent after the loop, when the array is packed and count is set, so that a receiver which
        // emits or clears cannot disturb the loop or the reference it holds into the array.
        if (collided.Count > 0) SendCollisions();
    }

    // Casts the step's path against the colliders; on a hit the particle rests at the surface with its velocity reflected.
    private bool Collide(ref Particle p, ref Vector3 v, Vector3 from, ref Vector3 to, bool local, in Matrix4x4 toWorld, in Matrix4x4 toLocal)
    {
        // Colliders live in world space, so a local particle's path is converted for the cast, and
        // the results are converted back at the end.
        var a = local ? Vector3.Transform(from, toWorld) : from;
        var b = local ? Vector3.Transform(to, toWorld) : to;
        Vector3 point, normal;
        SceneObject other;
        if (collision.World == ParticleCollisionWorld.World2D)
        {
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            float len = d.Length();
            if (!(len > 0f)) return false;
            var hit = Physics2D.Raycast(new Vector2(a.X, a.Y), d / len, len, collision.CollidesWith);
            if (!hit || hit.Collider is not { } c2) return false;
            // The 2D hit has no Z, so it is interpolated along the path: a hit at 0.5 of a length
            // of 2 takes a quarter of the Z change.
            float share = hit.Distance / len;
            point = new Vector3(hit.Point, a.Z + (b.Z - a.Z) * share);
            normal = new Vector3(hit.Normal, 0f);
            other = c2.SceneObject;
        }
        else
        {
            var d = b - a;
            float len = d.Length();
            if (!(len > 0f)) return false;
            if (!Physics.Raycast(new Ray(a, d), out var hit, len, collision.CollidesWith) || hit.Collider is not { } c3) return false;
            point = hit.Point;
            normal = hit.Normal;
            other = c3.SceneObject;
        }
        var vw = local ? Vector3.TransformNormal(v, toWorld) : v;
        float vn = Vector3.Dot(vw, normal);
        // Only motion into the surface is changed. With v (3, -4) and normal (0, 1), vn is -4:
        // Bounce 0 gives (3, 0), a slide, and Bounce 0.5 gives (3, 2).
        if (vn < 0f) vw -= (1f + collision.Bounce) * vn * normal;
        vw *= Math.Clamp(1f - collision.Dampen, 0f, 1f);
        // Held off the surface by Radius, so that the next step's cast starts outside the
        // collider. What was left of this step's path is dropped.
        var rest = point + normal * collision.Radius;
        v = local ? Vector3.TransformNormal(vw, toLocal) : vw;
        to = local ? Vector3.Transform(rest, toLocal) : rest;
        // Taken from the start lifetime, not the remaining one: a LifetimeLoss of 0.2 on a 5
        // second particle costs 1 second per hit.
        p.RemainingLifetime -= collision.LifetimeLoss * p.StartLifetime;
        // An object hit by many particles in one step is listed once and gets one message.
        if (collision.SendCollisionMessages && !collided.Contains(other)) collided.Add(other);
        return true;
    }

    private void SendCollisions()
    {
        var self = SceneObject;
        for (int i = 0; i < collided.Count; i++)
        {
            var other = collided[i];
            if (self) Messages.Send(self, CollisionMessage, other, SendMessageOptions.DontRequireReceiver);
            // A system that hits its own object has already been told by the line above, so it is
            // not messaged twice.
            if (other && other != self) Messages.Send(other, CollisionMessage, self, SendMessageOptions.DontRequireReceiver);
        }
        collided.Clear();
    }

    private void EmitOverTime(float dt, in Matrix4x4 toWorld)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            // Only the time past the delay counts as emission. A delay of 0.05 with steps of 0.02
            // leaves 0.03, 0.01, then -0.01, so the third step emits for 0.01 seconds.
            dt = -delayLeft;
            delayLeft = 0f;
        }
        // Kept above zero because the wrap below takes a remainder by it.
        float duration = MathF.Max(main.Duration, 0.0001f);
        double start = cycleTime;
        double end = start + dt;
        // Read and cleared only after the delay has run out, so the opening step is the first one
        // that really emits.
        bool first = firstStep;
        firstStep = false;
        if (emission.Enabled)
        {
            float rate = emission.RateOverTime.IsConstant ? emission.RateOverTime.Min : Random.Range(emission.RateOverTime.Min, emission.RateOverTime.Max);
            // Without looping, only the part of the step inside the cycle earns particles: from
            // 4.99 with dt 0.02 and Duration 5, that is 0.01 seconds.
            double span = main.Looping ? dt : Math.Max(0.0, Math.Min(end, duration) - start);
            rateCarry += (float)(MathF.Max(0f, rate) * span);
            // A tiny allowance keeps sums of frame deltas (1/60 × 60) from falling one short.
            int n = (int)MathF.Floor(rateCarry + 1e-4f);
            // The allowance can round up: a carry of 0.99995 emits one particle and would leave a
            // small debt, which is cut to 0.
            rateCarry = MathF.Max(0f, rateCarry - n);
            for (int i = 0; i < n; i++) EmitOne(default, false, toWorld);
        }
        // Bursts fire when the cycle time passes them; a wrap runs the rest of the cycle, then the next from 0.
        double segEnd = Math.Min(end, duration);
        FireBursts(start, segEnd, first, toWorld);
        if (end >= duration)
        {
            if (main.Looping)
            {
                // With Duration 5, a step from 4.9 to 5.1 fires bursts up to 5 and then from 0 to
                // 0.1. The remainder keeps the new time below Duration even if the step is longer
                // than a cycle.
                double rest = (end - duration) % duration;
                FireBursts(0.0, rest, true, toWorld);
                cycleTime = rest;
            }
            else
            {
                cycleTime = duration;
                // playing stays set, so the last particles live on until Advance finds none left.
                emitting = false;
            }
        }
        else cycleTime = end;
    }

    // Fires each burst repetition at time t with from < t <= to (from <= t when the range opens a cycle).
    private void FireBursts(double from, double to, bool opensCycle, in Matrix4x4 toWorld)
    {
        if (!emission.Enabled) return;
        var bursts = emission.Bursts;
        float duration = MathF.Max(main.Duration, 0.0001f);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst is null || burst.Count <= 0) continue;
            float interval = MathF.Max(burst.Interval, 0.0001f);
            // Cycles of 0 or less has no limit of its own; the loop then ends when t passes the
            // range or the cycle.
            int cycles = burst.Cycles > 0 ? burst.Cycles : int.MaxValue;
            for (int k = 0; k < cycles; k++)
            {
                double t = burst.Time + (double)k * interval;
                // Times only grow with k, so the first one beyond the range ends the search. A
                // time equal to Duration does not fire.
                if (t > to || t >= duration) break;
                // No record of fired bursts is kept; the half-open ranges of successive steps do
                // that. With Time 1 and Interval 0.5, the step from 1.4 to 1.6 fires only the
                // repetition at 1.5.
                bool inside = t > from || (opensCycle && t >= from);
                if (!inside) continue;
                // One draw decides the whole repetition, not each particle; a Probability of 1
                // skips the draw.
                if (burst.Probability < 1f && Random.Value >= burst.Probability) continue;
                for (int i = 0; i < burst.Count; i++) EmitOne(default, false, toWorld);
            }
        }
    }

    /// <summary>
    /// Adds one particle, or nothing when the system is full. Values in given are taken as they
    /// are, in simulation space, and replace what the modules would supply.
    /// </summary>
    private void EmitOne(in EmitParams given, bool useGiven, in Matrix4x4 toWorld)
    {
        int max = Math.Max(0, main.MaxParticles);
        if (count >= max) return;
        Reserve(count + 1);
        bool world = main.SimulationSpace == ParticleSystemSimulationSpace.World;
        SampleShape(out var pos, out var dir, out bool posInWorld);
        if (posInWorld)
        {
            if (!world && Matrix4x4.Invert(toWorld, out var inv)) { pos = Vector3.Transform(pos, inv); dir = Vector3.TransformNormal(dir, inv); }
        }
        else if (world)
        {
            pos = Vector3.Transform(pos, toWorld);
            // The direction gets only the rotation, while the position also gets the scale and
            // translation.
            dir = Vector3.Transform(dir, Transform.Rotation);
        }
        float dl = dir.Length();
        // Speed comes from StartSpeed alone, so the length left by shape and scale is removed. A
        // zero direction, for instance from a zero Scale, becomes +Z.
        dir = dl > 0f ? dir / dl : Vector3.UnitZ;

        // The seed drawn here fixes the particle's force and velocity over lifetime for good.
        // AngularVelocity is not set, so an emitted particle starts without spin.
        var p = new Particle { RandomSeed = (uint)Random.Range(int.MinValue, int.MaxValue) };
        if (useGiven && given.Position is { } gp) pos = given.ApplyShapeToPosition ? gp + pos : gp;
        p.Position = pos;
        p.Velocity = useGiven && given.Velocity is { } gv ? gv : dir * Draw(main.StartSpeed);
        float life = useGiven && given.StartLifetime is { } gl ? gl : Draw(main.StartLifetime);
        p.StartLifetime = life;
        p.RemainingLifetime = life;
        p.StartSize = useGiven && given.StartSize is { } gs ? gs : Draw(main.StartSize);
        p.StartColor = useGiven && given.StartColor is { } gc ? gc : (Color32)main.StartColor.Lerp(Random.Value);
        p.Rotation = useGiven && given.Rotation is { } gr ? gr : Draw(main.StartRotation);
        particles[count++] = p;
    }

    private static float Draw(MinMax m) => m.IsConstant ? m.Min : m.Lerp(Random.Value);

    // A point and direction on the shape, in the system's own space (or in world space for a mesh renderer's vertices).
    private void SampleShape(out Vector3 pos, out Vector3 dir, out bool inWorld)
    {
        inWorld = false;
        if (!shape.Enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        float r = MathF.Max(0f, shape.Radius);
        float arc = Math.Clamp(shape.Arc, 0f, 360f) * MathUtil.Deg2Rad;
        switch (shape.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                var s = Random.InsideUnitSphere;
                if (shape.ShapeType == ParticleSystemShapeType.Hemisphere) s.Z = MathF.Abs(s.Z);
                pos = s * r;
                // Directions point out from the centre; a point almost at the centre has no usable
                // one and gets a random one.
                dir = s.LengthSquared() > 1e-12f ? s : Random.OnUnitSphere;
                break;
            case ParticleSystemShapeType.Box:
                // A unit cube around the origin, which the Scale applied below stretches to the
                // box's size.
                pos = new Vector3(Random.Value - 0.5f, Random.Value - 0.5f, Random.Value - 0.5f);
                dir = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
            {
                // The square root spreads points evenly over the area: the inner half of the
                // radius holds a quarter of the disc, and f is below 0.5 for a quarter of the
                // draws.
                float a = arc * Random.Value, f = MathF.Sqrt(Random.Value);
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = radial * (r * f);
                dir = radial;
                break;
            }
            case ParticleSystemShapeType.Edge:
                pos = new Vector3(r * (2f * Random.Value - 1f), 0f, 0f);
                dir = Vector3.UnitY;
                break;
            case ParticleSystemShapeType.Mesh:
                SampleMesh(out pos, out dir, out inWorld);
                // These points come from the renderer's transform, so the module's Scale, Rotation
                // and Position are not applied.
                if (inWorld) return;
                break;
            default:
            {
                // Cone: from a disc across +Z, each direction leaning out by where it starts (the rim leans by the angle).
                float a = arc * Random.Value, f = MathF.Sqrt(Random.Value);
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = radial * (r * f);
                // The clamp stays short of 90 degrees, where the tangent has no finite value. At
                // Angle 45 a point halfway out (f 0.5) leans by 0.5 per unit of Z, about 27
                // degrees.
                float lean = MathF.Tan(Math.Clamp(shape.Angle, 0f, 89.9f) * MathUtil.Deg2Rad) * f;
                dir = new Vector3(radial.X * lean, radial.Y * lean, 1f);
                break;
            }
        }
        // Scale, then rotate, then shift: in another order the scale would act along the wrong
        // axes or the offset would be turned too.
        pos *= shape.Scale;
        dir *= shape.Scale;
        if (shape.Rotation != Vector3.Zero)
        {
            var q = MathUtil.Euler(shape.Rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        pos += shape.Position;
    }

    // A random vertex, pointing away from the mesh's origin.
    private void SampleMesh(out Vector3 pos, out Vector3 dir, out bool inWorld)
    {
        inWorld = false;
        IMeshShape? mesh = shape.Mesh;
        Transform? from = null;
        // An explicit Mesh wins; the renderer is looked at only without one. With no vertices from
        // either, emission falls back to the origin along +Z.
        if (mesh is null && shape.MeshRenderer is { } mr && mr)
        {
            var m = mr.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            if (m is not null && m)
            {
                if (!ReferenceEquals(m, shapeMeshFrom) || shapeMeshCopy is null) { shapeMeshCopy = TriangleMesh.FromMesh(m); shapeMeshFrom = m; }
                mesh = shapeMeshCopy;
                from = mr.Transform;
            }
        }
        var verts = mesh is null ? ReadOnlySpan<Vector3>.Empty : mesh.ShapeVertices;
        if (verts.Length == 0) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        var v = verts[Random.Range(0, verts.Length)];
        dir = v.LengthSquared() > 1e-12f ? v : Vector3.UnitZ;
        pos = v;
        if (from is not null)
        {
            pos = from.TransformPoint(v);
            dir = from.TransformDirection(dir);
            inWorld = true;
        }
    }

    private void Reserve(int needed)
    {
        if (particles.Length >= needed) return;
        int max = Math.Max(needed, Math.Max(0, main.MaxParticles));
        // Doubles from at least 16 so that adding one at a time seldom reallocates, up to
        // MaxParticles: 0 grows to 16, then 32, but with a maximum of 20 the second step gives 20.
        int size = Math.Min(Math.Max(needed, Math.Max(16, particles.Length * 2)), max);
        Array.Resize(ref particles, size);
    }

    // A stable value in 0..1 per particle and channel, so random-between-two values do not flicker.
    private static float Hash01(uint seed, uint channel)
    {
        // The channel number changes the hash input, so a particle's force axes (1 to 3) and
        // velocity axes (4 to 6) get separate values from one seed.
        uint h = seed ^ (channel * 0x9E3779B9u);
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, and divides by the largest such value, so
        // both 0 and 1 can occur.
        return (h >> 8) / 16777215f;
    }

    /// <summary>The particles' current centres in world space, with size, rotation and colour, for drawing.</summary>
    internal void AppendQuads(List<ParticleQuad> into, Sprite? sprite, Texture2D? texture)
    {
        var toWorld = Transform.LocalToWorldMatrix;
        bool local = main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var ls = Transform.LossyScale;
        // A quad has a single size, so the largest axis counts, sign ignored: a scale of (1, -3,
        // 2) gives 3. It also applies to world-space particles, whose positions are not
        // transformed.
        float scale = MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            into.Add(new ParticleQuad
            {
                Center = local ? Vector3.Transform(p.Position, toWorld) : p.Position,
                Size = p.GetCurrentSize(this) * scale,
                Rotation = p.Rotation,
                Color = p.GetCurrentColor(this),
                Sprite = sprite,
                Texture = texture,
            });
        }
    }
}
