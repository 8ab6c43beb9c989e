// The animation pass: every enabled ClipAnimation, Animator and TimelinePlayer advances once a
// frame in FramePhase.Animation, in the order they were enabled. Players leaving during the pass
// (an event callback disables one) are nulled and compacted after it, so a steady frame
// allocates nothing. Players that animate physics advance in the fixed steps instead. Also the
// event firing and the renderer-visibility test shared by the players.
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine;

internal interface IAnimationPlayer
{
    void Tick(float scaledDelta, float unscaledDelta);
    int Slot { get; set; }

    /// <summary>Advanced in each fixed step (with the physics) instead of once a frame.</summary>
    bool OnPhysicsStep => false;
}

internal static class AnimationSystem
{
    private static readonly List<IAnimationPlayer?> players = new();
    private static readonly Action tick = Tick;
    private static readonly Action fixedTick = FixedTick;
    private static bool hooked, holes;

    public static void Add(IAnimationPlayer p)
    {
        if (!hooked)
        {
            hooked = true;
            EngineLoop.AddHook(FramePhase.Animation, tick);
            EngineLoop.AddHook(FramePhase.FixedStep, fixedTick);
            EngineLoop.AddResetAction(static () => { players.Clear(); holes = false; });
        }
        if (p.Slot >= 0) return;
        p.Slot = players.Count;
        players.Add(p);
    }

    public static void Remove(IAnimationPlayer p)
    {
        if (p.Slot < 0) return;
        if (p.Slot < players.Count && ReferenceEquals(players[p.Slot], p)) { players[p.Slot] = null; holes = true; }
        p.Slot = -1;
    }

    private static void Tick()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int n = players.Count;
        for (int i = 0; i < n; i++)
        {
            var p = players[i];
            if (p is null || p.OnPhysicsStep) continue;
            try { p.Tick(scaled, unscaled); }
            catch (Exception e) { EngineLog.Exception(e, $"animation of {p}"); }
        }
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < players.Count; r++)
        {
            var p = players[r];
            if (p is null) continue;
            players[w] = p;
            p.Slot = w++;
        }
        players.RemoveRange(w, players.Count - w);
        holes = false;
    }

    // Players that animate physics move with the bodies: one step per fixed step, of its length.
    private static void FixedTick()
    {
        float step = Time.DeltaTime;
        int n = players.Count;
        for (int i = 0; i < n; i++)
        {
            var p = players[i];
            if (p is null || !p.OnPhysicsStep) continue;
            try { p.Tick(step, step); }
            catch (Exception e) { EngineLog.Exception(e, $"animation of {p}"); }
        }
    }

    /// <summary>
    /// True when something was rendered and none of the renderers of the object and its children
    /// was drawn in the last render pass. Before the first pass nothing counts as hidden.
    /// </summary>
    public static bool RenderersHidden(SceneObject so)
    {
        if (Graphics.LastRenderedFrame < 0) return false;
        foreach (var r in so.GetComponentsInChildren<Renderer>())
            if (r.IsVisible) return false;
        return true;
    }

    /// <summary>
    /// Fires the clip's events met while the unwrapped time went from <paramref name="from"/> to
    /// <paramref name="to"/> (either way): each event once per pass over it, in the order met,
    /// also when the step jumped over several. The start point counts only when asked (a fresh play).
    /// </summary>
    public static void FireEvents(SceneObject target, AnimationClip clip, WrapMode mode, float from, float to, bool includeFrom)
    {
        var events = clip.EventsNoCopy;
        if (events.Length == 0 || from == to && !includeFrom) return;
        float len = clip.Length;
        bool repeats = mode is WrapMode.Loop or WrapMode.PingPong && len > 0f;
        if (!repeats)
        {
            from = Math.Clamp(from, 0f, len);
            to = Math.Clamp(to, 0f, len);
            if (from == to && !includeFrom) return;
        }
        bool forward = to >= from;
        if (!repeats || len <= 0f)
        {
            FireLeg(target, events, 0f, false, from, to, forward, includeFrom);
            return;
        }
        int first = (int)MathF.Floor(MathF.Min(from, to) / len), last = (int)MathF.Floor(MathF.Max(from, to) / len);
        // A tiny clip stepped a long way fires each event at most a bounded number of times.
        if (last - first > 256) { if (forward) first = last - 256; else last = first + 256; }
        if (forward)
            for (int leg = first; leg <= last; leg++) FireLeg(target, events, leg * len, mode == WrapMode.PingPong && (leg & 1) == 1, from, to, true, includeFrom);
        else
            for (int leg = last; leg >= first; leg--) FireLeg(target, events, leg * len, mode == WrapMode.PingPong && (leg & 1) == 1, from, to, false, includeFrom);

        void FireLeg(SceneObject t, AnimationEvent[] evs, float legStart, bool mirrored, float a, float b, bool fwd, bool incl)
        {
            // Event k of this leg sits at legStart + time (or legStart + len - time on a mirrored leg).
            int count = evs.Length;
            bool ascending = fwd != mirrored;
            for (int j = 0; j < count; j++)
            {
                var e = evs[ascending ? j : count - 1 - j];
                float at = mirrored ? legStart + len - e.Time : legStart + e.Time;
                bool hit = fwd ? (at > a || incl && at == a) && at <= b : (at < a || incl && at == a) && at >= b;
                if (hit) Fire(t, e);
            }
        }
    }

    /// <summary>Calls the event's method on every behaviour of the object; the argument follows the parameter's type.</summary>
    public static void Fire(SceneObject target, AnimationEvent e)
    {
        if (!target || string.IsNullOrEmpty(e.FunctionName)) return;
        bool any = false;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsRemoved) continue;
            var m = Messages.FindMethod(b.GetType(), e.FunctionName);
            if (m is null) continue;
            any = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new[] { ArgumentFor(ps[0].ParameterType, e) };
            try { m.Invoke(b, args); }
            catch (TargetInvocationException x) { Lifecycle.ReportException(b, e.FunctionName, x.InnerException ?? x); }
            catch (ArgumentException x) { EngineLog.Error($"Animation event {e.FunctionName} on '{target.Name}': {x.Message}"); }
        }
        if (!any) EngineLog.Warning($"Animation event '{e.FunctionName}' at {e.Time} s has no receiver on '{target.Name}'.");
    }

    private static object? ArgumentFor(Type t, AnimationEvent e)
    {
        if (t == typeof(AnimationEvent)) return e;
        if (t == typeof(string)) return e.StringParameter;
        if (t == typeof(float)) return e.FloatParameter;
        if (t == typeof(int)) return e.IntParameter;
        if (t == typeof(double)) return (double)e.FloatParameter;
        if (t == typeof(bool)) return e.IntParameter != 0;
        if (t.IsEnum) return Enum.ToObject(t, e.IntParameter);
        if (e.ObjectReferenceParameter is { } o && t.IsInstanceOfType(o)) return o;
        if (e.ExplicitArgument is { } x && t.IsInstanceOfType(x)) return x;
        return t.IsValueType ? Activator.CreateInstance(t) : null;
    }

    /// <summary>The time inside the clip that an unwrapped time shows under a wrap mode.</summary>
    public static float Wrap(float time, float length, WrapMode mode)
    {
        if (!(length > 0f)) return 0f;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, length),
            WrapMode.PingPong => Mathf.PingPong(time, length),
            _ => Math.Clamp(time, 0f, length),
        };
    }
}
