// Tweens: values moved over time by the loop (FramePhase.Tweens), on scaled or unscaled time.
// A tween waits its delay, captures its start value when it first runs (so a tween starts "from
// where the target is then"), plays its loops (restart, yoyo, incremental) and completes; by
// default it is then killed. Callbacks: start (once, after the delay), update (every step),
// step complete (each loop), complete, kill. A tween whose target is a destroyed engine object
// is killed quietly, without callbacks, and a tween inside a sequence is driven by the sequence.
// Kill stops where it is; Kill(true) and Complete jump to the end and run the callbacks first.
// A tween made before the tween phase of a frame (in Update, in a routine) moves in that frame;
// one made in a tween callback moves from the next frame. A tween of a getter/setter pair has
// no target: SetTarget gives it one to die with.
// Tween objects are reused only when made recyclable: a reference kept to a recycled tween
// would otherwise control someone else's tween.
using System;
using System.Collections.Generic;

namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended, adding the change again.</summary>
    Incremental,
}

public abstract class Tween
{
    // Settings.
    internal object? target;
    internal EngineObject? liveTarget;
    internal object? id;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal AnimationCurve? curve;
    internal float curveStart, curveLength = 1f;
    internal float easeParam = float.NaN, easePeriod = float.NaN;
    internal bool speedBased, unscaled, autoKill = true, recyclable;
    internal float duration;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    // State.
    internal bool active, playing, started, completed;
    internal double position;
    internal int completedLoops;
    internal Sequence? owner;
    internal int generation;

    private static Ease defaultEase = Ease.OutQuad;
    private static bool defaultRecyclable;

    /// <summary>Ease given to new tweens (sequences start linear); back to OutQuad on engine reset.</summary>
    public static Ease DefaultEase
    {
        get => defaultEase;
        set { TweenRunner.EnsureHooked(); defaultEase = value; }
    }

    /// <summary>Whether new tweens return to a pool when killed (see TweenSettings.SetRecyclable); off on engine reset.</summary>
    public static bool DefaultRecyclable
    {
        get => defaultRecyclable;
        set { TweenRunner.EnsureHooked(); defaultRecyclable = value; }
    }

    public object? Target => target;
    public object? Id => id;

    /// <summary>False once killed.</summary>
    public bool IsActive => active;

    public bool IsPlaying => active && playing && !completed;

    /// <summary>True once every loop has played (until restarted).</summary>
    public bool IsComplete => completed;

    /// <summary>True while inside a sequence (the sequence controls it).</summary>
    public bool IsNested => owner is not null;

    /// <summary>Seconds of one loop (for speed-based tweens, known once started).</summary>
    public float Duration => duration;

    public float Delay => delay;

    /// <summary>Loop count; -1 is endless.</summary>
    public int Loops => loops;

    public int CompletedLoops => completedLoops;

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => (float)position;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * Math.Max(loops, 1);

    internal void Init(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's duration must be zero or more.");
        duration = seconds;
        active = true;
        playing = true;
        ease = DefaultEase;
        recyclable = DefaultRecyclable;
    }

    internal virtual void ResetState()
    {
        target = null; liveTarget = null; id = null;
        delay = 0f; loops = 1; loopType = LoopType.Restart;
        ease = Ease.Linear; curve = null; curveStart = 0f; curveLength = 1f;
        easeParam = easePeriod = float.NaN;
        speedBased = unscaled = recyclable = false; autoKill = true;
        duration = 0f;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        active = playing = started = completed = false;
        position = 0; completedLoops = 0; owner = null;
        generation++;
    }

    internal void SetTargetObject(object? value)
    {
        target = value;
        liveTarget = value as EngineObject;
    }

    internal bool TargetAlive => liveTarget is null || liveTarget.IsAlive();

    internal float EaseAt(float t)
    {
        if (curve is not null) return curve.Evaluate(curveStart + t * curveLength);
        return EaseFunctions.Evaluate(ease, t, easeParam, easePeriod);
    }

    /// <summary>Captures start values (first run after the delay).</summary>
    internal abstract void Startup();

    /// <summary>Shows the tween at <paramref name="t"/> (0..1 of a loop, direction already applied).</summary>
    internal abstract void Apply(float t, int loopIndex, bool callbacks);

    /// <summary>Moves to <paramref name="full"/> seconds (delay included) and runs what that crosses.</summary>
    internal void Goto(double full, bool callbacks, bool forceEnd = false)
    {
        if (full < 0) full = 0;
        position = full;
        if (full < delay && !forceEnd)
        {
            if (started)
            {
                Apply(0f, 0, false);
                completedLoops = 0;
                completed = false;
            }
            return;
        }
        if (!started)
        {
            started = true;
            Startup();
            if (callbacks) Invoke(onStart, "start");
            if (!active) return;
        }

        double local = Math.Max(0, full - delay);
        bool done;
        int loopIndex;
        float t;
        if (duration <= 0f)
        {
            done = true;
            loopIndex = Math.Max(loops, 1) - 1;
            t = 1f;
        }
        else
        {
            double idx = Math.Floor(local / duration);
            if (forceEnd)
            {
                done = true;
                loopIndex = loops >= 0 ? Math.Max(loops, 1) - 1 : (int)Math.Min(idx, int.MaxValue - 1);
                t = 1f;
            }
            else if (loops >= 0 && idx >= Math.Max(loops, 1))
            {
                done = true;
                loopIndex = Math.Max(loops, 1) - 1;
                t = 1f;
            }
            else
            {
                done = false;
                loopIndex = (int)Math.Min(idx, int.MaxValue - 1);
                t = (float)((local - idx * duration) / duration);
            }
        }
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1) t = 1f - t;

        Apply(t, loopIndex, callbacks);
        if (!active) return;
        int finished = done ? loopIndex + 1 : loopIndex;
        int crossed = finished - completedLoops;
        completedLoops = finished;
        bool wasCompleted = completed;
        completed = done;
        if (!callbacks) return;
        Invoke(onUpdate, "update");
        for (int i = 0; i < crossed && active; i++) Invoke(onStepComplete, "step complete");
        if (done && !wasCompleted && active) Invoke(onComplete, "complete");
    }

    internal void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { EngineLog.Exception(e, $"Tween {what} callback"); }
    }

    private void CheckControllable(string what)
    {
        if (owner is not null)
            throw new InvalidOperationException($"Cannot {what} a tween inside a sequence: control the sequence instead.");
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end (callbacks run).</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        CheckControllable("kill");
        if (complete && !completed) Goto(position, true, forceEnd: true);
        if (!active) return;
        active = false;
        playing = false;
        OnKilled();
        Invoke(onKill, "kill");
    }

    /// <summary>Removed because the target died: no callbacks.</summary>
    internal void KillQuietly()
    {
        if (!active) return;
        active = false;
        playing = false;
        OnKilled();
    }

    internal virtual void OnKilled() { }

    internal abstract void ReturnToPool();

    /// <summary>Jumps to the end (all loops; endless ones end their current loop) and runs the callbacks.</summary>
    public void Complete()
    {
        if (!active || completed) return;
        CheckControllable("complete");
        Goto(position, true, forceEnd: true);
        if (active && autoKill) Kill();
    }

    public void Pause()
    {
        CheckControllable("pause");
        playing = false;
    }

    public void Play()
    {
        CheckControllable("play");
        if (active) playing = true;
    }

    /// <summary>Plays again from the start (the start values captured the first time are kept).</summary>
    public void Restart()
    {
        if (!active) return;
        CheckControllable("restart");
        Goto(0, false);
        completedLoops = 0;
        completed = false;
        playing = true;
    }

    /// <summary>A routine yield that waits until the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenWait(this, waitKills: true);

    /// <summary>A routine yield that waits until the tween is killed.</summary>
    public CustomYieldInstruction WaitForKill() => new TweenWait(this, waitKills: false);

    private sealed class TweenWait : CustomYieldInstruction
    {
        private readonly Tween tween;
        private readonly int generation;
        private readonly bool untilComplete;

        public TweenWait(Tween tween, bool waitKills)
        {
            this.tween = tween;
            generation = tween.generation;
            untilComplete = waitKills;
        }

        public override bool KeepWaiting =>
            tween.generation == generation && tween.active && !(untilComplete && tween.completed);
    }

    // ---- Creation ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Tweener<float>.Plain(getter, setter, end, duration);
    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 end, float duration) => Tweener<System.Numerics.Vector2>.Plain(getter, setter, end, duration);
    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration) => Tweener<System.Numerics.Vector3>.Plain(getter, setter, end, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Tweener<Color>.Plain(getter, setter, end, duration);

    /// <summary>A tween of a property of a target; the target is the tween's target (kill by target, dies with it).</summary>
    public static Tweener<T> To<TTarget, T>(TTarget target, TweenProperty<TTarget, T> property, T end, float duration)
        where TTarget : class where T : struct
        => Tweener<T>.OfProperty(target, property, end, duration);

    /// <summary>As above with the accessors given directly (allocates a property each call).</summary>
    public static Tweener<T> To<TTarget, T>(TTarget target, Func<TTarget, T> get, Action<TTarget, T> set, T end, float duration)
        where TTarget : class where T : struct
        => Tweener<T>.OfProperty(target, new TweenProperty<TTarget, T>(get, set), end, duration);

    /// <summary>A virtual tween: <paramref name="onValue"/> gets the eased value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        if (onValue is null) throw new ArgumentNullException(nameof(onValue));
        var box = new float[] { from };
        return Tweener<float>.Plain(() => box[0], v => { box[0] = v; onValue(v); }, to, duration);
    }

    /// <summary>A tween that only waits (useful for delayed calls: chain OnComplete).</summary>
    public static Sequence DelayedCall(float seconds, Action? then = null)
    {
        var s = Sequence.Create().AppendInterval(seconds);
        if (then is not null) s.OnComplete(then);
        return s;
    }

    // ---- Control by target or id ----

    /// <summary>Kills every running tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenRunner.Control(targetOrId, TweenRunner.Op.Kill, complete);

    public static int Complete(object targetOrId) => TweenRunner.Control(targetOrId, TweenRunner.Op.Complete, false);

    public static int Pause(object targetOrId) => TweenRunner.Control(targetOrId, TweenRunner.Op.Pause, false);

    public static int Play(object targetOrId) => TweenRunner.Control(targetOrId, TweenRunner.Op.Play, false);

    /// <summary>Whether a live tween (playing or paused; with <paramref name="playingOnly"/>, playing) has this target or id.</summary>
    public static bool IsTweening(object targetOrId, bool playingOnly = false) => TweenRunner.IsTweening(targetOrId, playingOnly);

    /// <summary>Adds the live tweens of a target or id to <paramref name="results"/> in creation order; returns how many were added.</summary>
    public static int TweensOf(object targetOrId, List<Tween> results) => TweenRunner.TweensOf(targetOrId, results);

    public static int KillAll(bool complete = false) => TweenRunner.ControlAll(TweenRunner.Op.Kill, complete);

    public static int CompleteAll() => TweenRunner.ControlAll(TweenRunner.Op.Complete, false);

    public static int PauseAll() => TweenRunner.ControlAll(TweenRunner.Op.Pause, false);

    public static int PlayAll() => TweenRunner.ControlAll(TweenRunner.Op.Play, false);

    /// <summary>Live top-level tweens (sequences count once).</summary>
    public static int ActiveCount => TweenRunner.ActiveCount;
}

/// <summary>Chained settings; each returns the tween so calls read as one sentence.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        CheckNotPlaced(t);
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be zero or more.");
        t.delay = seconds;
        return t;
    }

    /// <summary><paramref name="count"/> loops (-1 endless, 0 counts as 1).</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        CheckNotPlaced(t);
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are -1 (endless) or a count.");
        if (type == LoopType.Incremental && t is Sequence)
            throw new ArgumentException("Incremental loops apply to single tweens; a sequence loops with Restart or Yoyo.", nameof(type));
        t.loops = count == 0 ? 1 : count;
        t.loopType = type;
        return t;
    }

    // A member's place on its sequence's timeline is fixed when it is added.
    private static void CheckNotPlaced(Tween t)
    {
        if (t.owner is not null)
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence.");
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.curve = null;
        t.easeParam = t.easePeriod = float.NaN;
        return t;
    }

    /// <summary>Back: <paramref name="overshootOrAmplitude"/> is the overshoot; Elastic: amplitude and period.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude, float period = float.NaN) where T : Tween
    {
        t.SetEase(ease);
        t.easeParam = overshootOrAmplitude;
        t.easePeriod = period;
        return t;
    }

    public static T SetEase<T>(this T t, string easeName) where T : Tween => t.SetEase(EaseFunctions.Parse(easeName));

    /// <summary>Eases by a curve over its key range (the curve's value is the eased fraction).</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        if (curve is null) throw new ArgumentNullException(nameof(curve));
        var keys = curve.Keys;
        if (keys.Length == 0) throw new ArgumentException("An easing curve needs at least one key.", nameof(curve));
        float first = float.MaxValue, last = float.MinValue;
        foreach (var k in keys) { first = MathF.Min(first, k.Time); last = MathF.Max(last, k.Time); }
        t.curve = curve;
        t.curveStart = first;
        t.curveLength = last - first;
        return t;
    }

    /// <summary>The duration given at creation becomes a speed (units, degrees or colour distance per second).</summary>
    public static T SetSpeedBased<T>(this T t, bool speedBased = true) where T : Tween
    {
        if (t is Sequence) throw new ArgumentException("A sequence's duration comes from its members; it cannot be speed based.");
        if (t.started) throw new InvalidOperationException("Speed must be set before the tween starts.");
        t.speedBased = speedBased;
        return t;
    }

    /// <summary>Runs on unscaled time (goes on at time scale 0).</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween
    {
        t.unscaled = unscaledTime;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.SetTargetObject(target);
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.id = id;
        return t;
    }

    /// <summary>With false, the tween stays alive after completing (it can be restarted) until killed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>Return the tween object to a pool when killed. Drop every reference to it then.</summary>
    public static T SetRecyclable<T>(this T t, bool recyclable = true) where T : Tween
    {
        t.recyclable = recyclable;
        return t;
    }

    public static T OnStart<T>(this T t, Action? callback) where T : Tween { t.onStart = callback; return t; }
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween { t.onUpdate = callback; return t; }
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween { t.onStepComplete = callback; return t; }
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween { t.onComplete = callback; return t; }
    public static T OnKill<T>(this T t, Action? callback) where T : Tween { t.onKill = callback; return t; }

    /// <summary>Pauses a tween at creation (call Play to start it).</summary>
    public static T Paused<T>(this T t) where T : Tween
    {
        t.Pause();
        return t;
    }
}
