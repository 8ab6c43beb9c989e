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
        if (ManualHold)
        {
            float s = ActualSpatialResolution;
            double q = Math.Ceiling(d.Length() / s);
            if (double.IsFinite(q) && q >= 1)
            {
                int n = (int)Math.Min(q, 100_000);
                float div = n - 1 > 1 ? n - 1 : 1;
                for (int i = 0; i < n; i++)
                {
                    var m = PrevMousePos + d * Math.Clamp(i / div, 0f, 1f);
                    while (true)
                    {
                        PipeProgress = ClosestNextProgress(m, Flat(h), PipeProgress, s, ref index, out bool moved);
                        if (!moved) break;
                        h = PointAtProgress(PipeProgress, ref index);
                    }
                }
            }
            if (Vector2.Distance(p, Flat(h)) < LossRadiusScale * InteractionRadius) ManualHoldTime = now;
        }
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

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
