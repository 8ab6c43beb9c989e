// A sequence: tweens and callbacks placed on one timeline and played as one tween.
//   Append(t)            after everything so far
//   Join(t)              at the start of the last appended or inserted tween (runs alongside)
//   Insert(at, t)        at a given time
//   AppendInterval(s)    a pause at the end
//   AppendCallback(cb) / InsertCallback(at, cb)
// Members run in timeline order, so two things at the same time run in the order they were
// added. The sequence's own settings (delay, loops Restart/Yoyo, ease, callbacks, kill, pause)
// apply to the whole; its ease is linear unless set. Restart loops put members back to their
// start; yoyo plays the timeline backwards. Members start (and capture their start values) when
// the timeline reaches them. A sequence is built before it first runs.
using System;
using System.Collections.Generic;

namespace Engine.Tweening;

/// <summary>
/// Plays a list of tweens and callbacks, sorted by time, as one tween. The building methods place
/// members and stretch the inherited duration, which is the length of one loop. Once running, the
/// base class's Goto calls Apply, which turns the eased fraction into timeline seconds, plays out
/// any loop ends crossed and lets Move drive each member through its own Goto. The cursor fields
/// remember where the last step ended, so each step handles just the stretch it covers. Building is
/// refused once the sequence has started or been killed.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Either Tween or Callback is set; Move treats an entry without a tween as a callback.
    /// </summary>
    private struct Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
    }

    private static readonly Func<Sequence> make = static () => new Sequence();

    private readonly List<Item> items = new();
    /// <summary>
    /// Where Join places its tween. Intervals and callbacks leave it alone, so a Join after an
    /// AppendInterval still starts with the last appended or inserted tween.
    /// </summary>
    private float lastStart;
    /// <summary>
    /// Timeline seconds reached by the last step, within loop cursorLoop.
    /// </summary>
    private float cursor;
    private int cursorLoop;
    /// <summary>
    /// True until the first Move after creation or a rewind; that step also counts items lying
    /// exactly at its starting point, which is how a callback at time 0 gets to run.
    /// </summary>
    private bool entering = true;

    private Sequence() { }

    public static Sequence Create()
    {
        var s = TweenPool<Sequence>.Get(make);
        s.Init(0f);
        // Must follow Init, which sets the general default ease.
        s.ease = Ease.Linear;
        TweenRunner.Add(s);
        return s;
    }

    /// <summary>Number of members (tweens and callbacks).</summary>
    public int Count => items.Count;

    public Sequence Append(Tween tween)
    {
        // Adopt throws before anything is placed, so a rejected tween leaves the timeline
        // unchanged.
        Adopt(tween, nameof(tween));
        lastStart = duration;
        Place(duration, tween, null);
        // The full duration includes delay and loops: a 1 s tween with a 0.5 s delay and 2 loops
        // takes up 2.5 s.
        duration += tween.FullDuration;
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Adopt(tween, nameof(tween));
        Place(lastStart, tween, null);
        // The end moves only if this tween outlasts what is already there.
        duration = MathF.Max(duration, lastStart + tween.FullDuration);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        CheckTime(atSeconds);
        Adopt(tween, nameof(tween));
        lastStart = atSeconds;
        Place(atSeconds, tween, null);
        duration = MathF.Max(duration, atSeconds + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckBuilding();
        CheckTime(seconds);
        // A pause is only extra length; no item is stored for it.
        duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        CheckBuilding();
        Place(duration, null, callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        CheckBuilding();
        CheckTime(atSeconds);
        Place(atSeconds, null, callback ?? throw new ArgumentNullException(nameof(callback)));
        // Extends the timeline to the callback's time if needed, since playback stops at duration.
        duration = MathF.Max(duration, atSeconds);
        return this;
    }

    private static void CheckTime(float seconds)
    {
        // NaN fails every comparison, so it needs its own test.
        if (float.IsNaN(seconds) || seconds < 0f || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Sequence times are zero or more seconds.");
    }

    private void CheckBuilding()
    {
        if (!active) throw new InvalidOperationException("This sequence was killed.");
        // The started flag is set after the delay, so members can still be added while the
        // sequence waits.
        if (started) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private void Adopt(Tween tween, string param)
    {
        if (tween is null) throw new ArgumentNullException(param);
        CheckBuilding();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", param);
        if (!tween.active) throw new ArgumentException("The tween was killed; it cannot join a sequence.", param);
        if (tween.owner is not null) throw new ArgumentException("The tween already belongs to a sequence.", param);
        if (tween.started) throw new ArgumentException("The tween has already started; only new tweens can join a sequence.", param);
        // An endless member would make the sequence's own duration infinite.
        if (tween.loops < 0) throw new ArgumentException("A tween that loops forever cannot be part of a sequence.", param);
        if (tween.speedBased) throw new ArgumentException("A speed-based tween has no duration yet; it cannot be part of a sequence.", param);
        // Set last, so a refused tween stays independent. From here the tween's public controls
        // throw, and so do SetDelay and SetLoops, which would shift its place on the timeline.
        tween.owner = this;
    }

    private void Place(float at, Tween? tween, Action? callback)
    {
        // Searches from the end and stops at an equal time, which keeps insertion order for ties:
        // adding at 1 to times 0, 1, 1, 2 gives index 3.
        int i = items.Count;
        while (i > 0 && items[i - 1].At > at) i--;
        items.Insert(i, new Item { At = at, Tween = tween, Callback = callback });
    }

    /// <summary>
    /// Nothing to capture here; each member captures its own start values on its first Goto.
    /// </summary>
    internal override void Startup() { }

    internal override void Apply(float t, int loopIndex, bool callbacks)
    {
        float p = duration > 0f ? EaseAt(t) * duration : 0f;
        if ((!callbacks && p <= 0f && loopIndex == 0) || loopIndex < cursorLoop)
        {
            // Back to the very start (restart, or a parent rewinding): callbacks at 0 run again.
            Rewind();
            cursorLoop = loopIndex;
            // Nothing to play yet; entering stays true, so callbacks at 0 wait for the next step.
            if (p <= 0f) return;
        }
        // One long step can cross several loops, and each is played to its end first. With
        // duration 2, linear Yoyo and the cursor at 1.5, a step to 4.5 s moves 1.5 to 2, 2 to 0,
        // then 0 to 0.5.
        while (cursorLoop < loopIndex)
        {
            bool backward = loopType == LoopType.Yoyo && (cursorLoop & 1) == 1;
            float loopEnd = backward ? 0f : duration;
            Move(cursor, loopEnd, callbacks);
            // A callback may have killed the sequence during the move.
            if (!active) return;
            if (loopType == LoopType.Restart) Rewind();
            else { cursor = loopEnd; entering = false; }
            cursorLoop++;
        }
        Move(cursor, p, callbacks);
    }

    private void Rewind()
    {
        // Goes backwards so that when several members drive the same value, the earliest one
        // writes its start last. Members that never started are skipped, since Goto would start
        // them and capture values too early.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var child = items[i].Tween;
            if (child is null || !child.started) continue;
            child.Goto(0, false);
        }
        cursor = 0f;
        entering = true;
    }

    private void Move(float a, float b, bool callbacks)
    {
        bool inclusive = entering;
        entering = false;
        // The cursor moves before any member or callback runs.
        cursor = b;
        if (b >= a)
        {
            for (int i = 0; i < items.Count && active; i++)
            {
                var it = items[i];
                if (it.Tween is null)
                {
                    // The range leaves out its start and includes its end, so steps 0 to 1 and 1
                    // to 2 run a callback at 1 once. Invoke logs exceptions, so a throwing
                    // callback does not stop the timeline.
                    if (callbacks && ((a < it.At && it.At <= b) || (inclusive && it.At == a)))
                        Invoke(it.Callback, "sequence");
                    continue;
                }
                var child = it.Tween;
                float end = it.At + child.FullDuration;
                if (b < it.At || a > end) continue;
                // A member that finished exactly where this step begins is left alone; another
                // Goto would run its update callback again.
                if (a == end && !inclusive && child.started && child.completed) continue;
                // Converts to the member's own time, held within its length. For a member from 1
                // to 3, b = 2.5 gives 1.5 and b = 5 gives 2, so a long step still completes it.
                child.Goto(Math.Clamp(b - it.At, 0f, end - it.At), callbacks);
            }
        }
        else
        {
            // Members are undone in reverse order. The range here includes its lower end and
            // leaves out the upper one, so a callback at a yoyo turning point does not run twice.
            for (int i = items.Count - 1; i >= 0 && active; i--)
            {
                var it = items[i];
                if (it.Tween is null)
                {
                    if (callbacks && b <= it.At && it.At < a) Invoke(it.Callback, "sequence");
                    continue;
                }
                var child = it.Tween;
                float end = it.At + child.FullDuration;
                if (a < it.At || b > end || !child.started) continue;
                child.Goto(Math.Clamp(b - it.At, 0f, end - it.At), callbacks);
            }
        }
    }

    internal override void OnKilled()
    {
        // Members have an owner, so the public Kill would throw; this path also skips their kill
        // callbacks.
        foreach (var it in items) it.Tween?.KillQuietly();
    }

    internal void RecycleChildren()
    {
        foreach (var it in items)
            if (it.Tween is { recyclable: true } child) TweenRunner.Recycle(child);
        // Drops the references, so this sequence cannot drive a member that has been recycled.
        items.Clear();
    }

    internal override void ResetState()
    {
        // The base resets the shared settings and raises the generation, which ends waits on the
        // earlier use of this object.
        base.ResetState();
        items.Clear();
        lastStart = cursor = 0f;
        cursorLoop = 0;
        entering = true;
    }

    internal override void ReturnToPool() => TweenPool<Sequence>.Return(this);
}
