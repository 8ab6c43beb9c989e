// Runs the live top-level tweens once per frame in FramePhase.Tweens. Tweens made during the
// pass (in callbacks) wait for the next frame; killed ones are dropped by compacting the list in
// place after the pass, so a steady frame allocates nothing.
using System;
using System.Collections.Generic;

namespace Engine.Tweening;

/// <summary>
/// Keeps one static list of tweens and advances it from a frame hook that the first Add installs.
/// Update steps the playing tweens by scaled or unscaled time, then Compact drops the dead ones and
/// those that have gained an owner. Control and query methods search the same list by target or id
/// and pass over owned tweens. Killed recyclable tweens go to a pool per type, and Reset clears the
/// list and pools.
/// </summary>
internal static class TweenRunner
{
    internal enum Op { Kill, Complete, Pause, Play }

    private static readonly List<Tween> running = new();
    private static readonly Action update = Update;
    private static readonly Action reset = Reset;
    private static bool hooked;
    /// <summary>
    /// Makes a nested Update return at once, so a callback that runs the loop again can't compact
    /// the list under the outer pass's index.
    /// </summary>
    private static bool updating;

    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++)
                if (running[i].active && running[i].owner is null) n++;
            return n;
        }
    }

    public static void EnsureHooked()
    {
        if (hooked) return;
        hooked = true;
        EngineLoop.AddHook(FramePhase.Tweens, update);
        EngineLoop.AddResetAction(reset);
    }

    public static void Add(Tween t)
    {
        EnsureHooked();
        running.Add(t);
    }

    private static void Update()
    {
        if (updating) return;
        updating = true;
        try
        {
            float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
            int n = running.Count;
            bool anyDead = false;
            for (int i = 0; i < n; i++)
            {
                var t = running[i];
                if (!t.active || t.owner is not null) { anyDead = true; continue; }
                // Checked before the step, so no accessor runs on a target that is gone.
                if (!t.TargetAlive) { t.KillQuietly(); anyDead = true; continue; }
                if (!t.playing || t.completed) continue;
                try
                {
                    t.Goto(t.position + (t.unscaled ? unscaled : scaled), true);
                    // Active is tested again because a callback inside Goto may have killed the
                    // tween. Without autoKill a completed tween stays listed and is skipped each
                    // frame.
                    if (t.active && t.completed && t.autoKill) t.Kill();
                }
                catch (Exception e)
                {
                    // A setter that throws would throw every frame: report it once and drop the tween.
                    EngineLog.Exception(e, $"Tween of {t.target ?? "(no target)"}");
                    t.KillQuietly();
                }
                if (!t.active) anyDead = true;
            }
            if (anyDead) Compact();
        }
        finally { updating = false; }
    }

    /// <summary>
    /// Slides survivors down in order: for [A, dead, B], A goes to slot 0, B to slot 1, and the
    /// last slot is cut off.
    /// </summary>
    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var t = running[r];
            if (t.active && t.owner is null) { running[w++] = t; continue; }
            // Owned tweens only leave the list; they are recycled with their sequence, through
            // RecycleChildren.
            if (!t.active && t.owner is null && t.recyclable) Recycle(t);
        }
        running.RemoveRange(w, running.Count - w);
    }

    internal static void Recycle(Tween t)
    {
        if (t is Sequence s) s.RecycleChildren();
        // State is cleared before the tween enters the pool, so the next user never gets old
        // settings.
        t.ResetState();
        t.ReturnToPool();
    }

    /// <summary>
    /// A target matches by reference but an id by Equals, so an equal string finds an id.
    /// </summary>
    private static bool Matches(Tween t, object key) =>
        t.active && t.owner is null && (ReferenceEquals(t.target, key) || (t.id is not null && t.id.Equals(key)));

    /// <summary>
    /// Returns the number of matches, counting tweens the operation left unchanged. Only Compact
    /// and Reset remove entries, so killing here doesn't shift the indices.
    /// </summary>
    public static int Control(object key, Op op, bool complete)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        int count = 0;
        // Callbacks of completed tweens may add tweens: those are not touched by this call.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (!Matches(t, key)) continue;
            count++;
            Apply(t, op, complete);
        }
        return count;
    }

    public static int ControlAll(Op op, bool complete)
    {
        int count = 0;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (!t.active || t.owner is not null) continue;
            count++;
            Apply(t, op, complete);
        }
        return count;
    }

    private static void Apply(Tween t, Op op, bool complete)
    {
        switch (op)
        {
            case Op.Kill: t.Kill(complete); break;
            case Op.Complete: t.Complete(); break;
            case Op.Pause: t.Pause(); break;
            case Op.Play: t.Play(); break;
        }
    }

    public static bool IsTweening(object key, bool playingOnly)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (Matches(t, key) && (!playingOnly || t.IsPlaying)) return true;
        }
        return false;
    }

    /// <summary>
    /// Appends to results without clearing it, and returns only the number added.
    /// </summary>
    public static int TweensOf(object key, List<Tween> results)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (results is null) throw new ArgumentNullException(nameof(results));
        int added = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!Matches(t, key)) continue;
            results.Add(t);
            added++;
        }
        return added;
    }

    /// <summary>
    /// Leaves hooked set, so a later Add doesn't install the hook twice.
    /// </summary>
    private static void Reset()
    {
        foreach (var t in running) t.KillQuietly();
        running.Clear();
        Tween.DefaultEase = Ease.OutQuad;
        Tween.DefaultRecyclable = false;
        updating = false;
        TweenPools.Clear();
        ShakeRandom.Reset();
    }
}

/// <summary>Pools of recyclable tween objects, one per tween type.</summary>
internal static class TweenPools
{
    private static readonly List<Action> clears = new();

    public static void Register(Action clear)
    {
        lock (clears) clears.Add(clear);
    }

    public static void Clear()
    {
        foreach (var c in clears) c();
    }
}

internal static class TweenPool<T> where T : Tween
{
    private static readonly Stack<T> free = new();

    /// <summary>
    /// Runs once per tween type, on the pool's first use, and gives TweenPools.Clear a way to reach
    /// this generic stack.
    /// </summary>
    static TweenPool() => TweenPools.Register(static () => free.Clear());

    public static int Count => free.Count;

    public static T Get(Func<T> make) => free.Count > 0 ? free.Pop() : make();

    public static void Return(T t) => free.Push(t);
}

/// <summary>The shake tweens' own generator, so shaking never moves the game's shared random sequence.</summary>
internal static class ShakeRandom
{
    /// <summary>
    /// The fixed seed makes shakes repeat the same sequence after each Reset.
    /// </summary>
    private static System.Random rng = new(12345);

    public static void Reset() => rng = new System.Random(12345);

    /// <summary>
    /// Scales a number from 0 to 1 onto the range: 0.25 in Range(-1, 1) gives -0.5.
    /// </summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
