// One flow update of a pipe system: automatic flow at FlowSpeed, or inside a manual segment the
// child's drag (a walk of pointer samples, each step of the head taken only when it brings it
// closer to the finger), the retreat after RetreatDelay, the snap past the far end, and the
// events the head passed.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;

namespace Tiko.ToolKit.GameSystems.WaterWriting;

public abstract partial class PipeSystemCore<TPipe>
{
    public void UpdateFlow()
    {
        var emulator = MouseEmulator.Instance;
        var pos = emulator.IsAlive() ? emulator!.GetPos() : new Vector3(PrevMousePos, 0f);
        var p = new Vector2(pos.X, pos.Y);
        if (!StopFlow)
        {
            float candidate = ManualFlow ? ManualUpdate(emulator, p) : AutomaticUpdate();
            if (candidate < 0f) candidate = 0f;
            if (candidate > TotalLength + InflationLength) candidate = TotalLength + InflationLength;
            PipeProgress = candidate;
            PassEvents(PipeProgress - PrevProgress);
            PrevProgress = PipeProgress;
        }
        AfterFlow();
        PrevMousePos = p;
    }

    /// <summary>Runs after the events of each update, also while the flow is stopped (the series-4 chain).</summary>
    protected virtual void AfterFlow() { }

    private float AutomaticUpdate()
    {
        MousePosInitialized = false;
        return PipeProgress + Time.DeltaTime * FlowSpeed;
    }

    private float ManualUpdate(MouseEmulator? emulator, Vector2 p)
    {
        float now = Time.Now;
        var d = p - PrevMousePos;
        PipeProgress = ClampManual(PipeProgress);
        if (RubRate > 0f) Rub(emulator, p, d, now);
        else Follow(emulator, p, d, now);
        float candidate = PipeProgress;
        if (now > ManualHoldTime + RetreatDelay)
        {
            ManualHold = false;
            candidate = FlowSpeed >= 0f ? PipeProgress - Time.DeltaTime * RetreatSpeed : PipeProgress + Time.DeltaTime * RetreatSpeed;
        }
        PipeProgress = candidate = ClampManual(candidate);
        float half = ActualSpatialResolution / 2f;
        if (FlowSpeed > 0f && candidate >= ManualMax - half) candidate = ManualMax + half;
        else if (FlowSpeed <= 0f && candidate <= ManualMin + half) candidate = ManualMin - half;
        return candidate;
    }

    /// <summary>The scrub: the finger's way between two frames, both ends near the line, pushes the head on (against a
    /// negative flow, back) by <see cref="RubRate"/> of its length. A press or a finger come from elsewhere counts from
    /// where it is.</summary>
    private void Rub(MouseEmulator? emulator, Vector2 p, Vector2 d, float now)
    {
        bool held = emulator.IsAlive() && emulator!.GetButton(0);
        if (!held || emulator!.GetButtonDown(0) || !MousePosInitialized) d = Vector2.Zero;
        MousePosInitialized = held;
        bool near = held && DistanceToLine(p) <= InteractionRadius;
        if (near && ManualHold)
        {
            float push = d.Length() * RubRate;
            PipeProgress = ClampManual(FlowSpeed >= 0f ? PipeProgress + push : PipeProgress - push);
        }
        ManualHold = near;
        if (near) ManualHoldTime = now;
    }

    /// <summary>The nearest the line comes to a point, looked at in steps of the spatial resolution.</summary>
    private float DistanceToLine(Vector2 point)
    {
        float step = Math.Max(ActualSpatialResolution, TotalLength / 2_000f), best = float.MaxValue;
        int index = 0;
        for (float q = 0f; ; q += step)
        {
            best = Math.Min(best, Vector2.Distance(point, Flat(PointAtProgress(Math.Min(q, TotalLength), ref index))));
            if (q >= TotalLength || !(step > 0f)) return best;
        }
    }

    /// <summary>The head follows the finger along the line: a walk of pointer samples, each step taken when it brings
    /// the head closer.</summary>
    private void Follow(MouseEmulator? emulator, Vector2 p, Vector2 d, float now)
    {
        int index = 0;
        var h = PointAtProgress(PipeProgress, ref index);
        if (emulator.IsAlive() && emulator!.GetButtonDown(0))
        {
            if (!MousePosInitialized)
            {
                PrevMousePos = p;
                d = Vector2.Zero;
                MousePosInitialized = true;
            }
            if (Vector2.Distance(p, Flat(h)) <= InteractionRadius) ManualHold = true;
        }
        else if (emulator.IsAlive() && emulator!.GetButtonUp(0))
        {
            ManualHold = false;
            MousePosInitialized = false;
        }
        else if (GrabOnTheWay && !ManualHold && emulator.IsAlive() && emulator!.GetButton(0))
        {
            if (!MousePosInitialized)
            {
                PrevMousePos = p;
                d = Vector2.Zero;
                MousePosInitialized = true;
            }
            if (DistanceToChord(PrevMousePos, p, Flat(h)) <= InteractionRadius)
            {
                ManualHold = true;
                ManualHoldTime = now;
            }
        }
        if (ManualHold)
        {
            float s = ActualSpatialResolution;
            double q = Math.Ceiling(d.Length() / s);
            if (double.IsFinite(q) && q >= 1)
            {
                int n = (int)Math.Min(q, 100_000);
                float div = n - 1 > 1 ? n - 1 : 1;
                var m = PrevMousePos;
                for (int i = 0; i < n; i++) WalkTowards(m = PrevMousePos + d * Math.Clamp(i / div, 0f, 1f), s, ref h, ref index);
                // The samples join the finger's frame positions by straight chords, and a chord cuts every corner the
                // finger went round between two frames: the steps then rest where the first arm comes nearest to the
                // finger, and later samples up the second arm draw the head back down the first. The fewer the frames,
                // the deeper the cut; a nearer point of the line within the grab radius along it takes the head on.
                float reached = PipeProgress;
                PipeProgress = NearestWithinReach(m, Flat(h), PipeProgress, s, InteractionRadius, ref index);
                if (PipeProgress != reached)
                {
                    h = PointAtProgress(PipeProgress, ref index);
                    WalkTowards(m, s, ref h, ref index);
                }
            }
            if (Vector2.Distance(p, Flat(h)) < LossRadiusScale * InteractionRadius) ManualHoldTime = now;
        }
    }

    /// <summary>Steps the head towards one pointer sample while each step brings it closer.</summary>
    private void WalkTowards(Vector2 m, float step, ref Vector3 h, ref int index)
    {
        while (true)
        {
            PipeProgress = ClosestNextProgress(m, Flat(h), PipeProgress, step, ref index, out bool moved);
            if (!moved) return;
            h = PointAtProgress(PipeProgress, ref index);
        }
    }

    /// <summary>The progress within <paramref name="reach"/> along the line either way, in steps, whose point is nearest
    /// to the pointer, when it is nearer than the head at <paramref name="pp"/>; the head's progress otherwise.</summary>
    public float NearestWithinReach(Vector2 mp, Vector2 pp, float progress, float step, float reach, ref int pipe_i)
    {
        if (!(step > 0f) || !(reach > step)) return progress;
        float best = progress, bestDistance = Vector2.DistanceSquared(mp, pp);
        int steps = (int)Math.Min(Math.Ceiling(reach / step), 10_000);
        for (int side = -1; side <= 1; side += 2)
        {
            int at = pipe_i;
            for (int k = 1; k <= steps; k++)
            {
                float q = ClampManual(progress + side * k * step);
                float dq = Vector2.DistanceSquared(mp, Flat(PointAtProgress(q, ref at)));
                if (dq < bestDistance) { best = q; bestDistance = dq; }
                if (q <= ManualMin || q >= ManualMax) break;
            }
        }
        if (best != progress) PointAtProgress(best, ref pipe_i);
        return best;
    }

    /// <summary>One step back, one forward or none, whichever brings the head closest to the pointer sample.</summary>
    public float ClosestNextProgress(Vector2 mp, Vector2 pp, float progress, float step, ref int pipe_i, out bool moved)
    {
        float back = ClampManual(progress - step), fwd = ClampManual(progress + step);
        var backPoint = Flat(PointAtProgress(back, ref pipe_i));
        var fwdPoint = Flat(PointAtProgress(fwd, ref pipe_i));
        float dBack = Vector2.DistanceSquared(mp, backPoint), dCur = Vector2.DistanceSquared(mp, pp), dFwd = Vector2.DistanceSquared(mp, fwdPoint);
        moved = true;
        if (dBack < dCur && dBack <= dFwd) return back;
        if (dFwd < dCur && dFwd <= dBack) return fwd;
        moved = false;
        return progress;
    }

    // Below the minimum gives the minimum, then above the maximum the maximum.
    private float ClampManual(float v)
    {
        if (v < ManualMin) v = ManualMin;
        if (v > ManualMax) v = ManualMax;
        return v;
    }

    /// <summary>The distance from the point to the nearest point of the chord from a to b.</summary>
    private static float DistanceToChord(Vector2 a, Vector2 b, Vector2 point)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(point, a + ab * t);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
