// Gestures from the frame's touches: tap, swipe, pan and long press. Each recogniser follows
// the touches inside its bounds (the whole screen by default) and moves through its states:
//   Possible -> Ended (a tap: recognised on release)            or -> Failed
//   Possible -> Ended (a swipe: recognised once it went far enough, fast enough) or -> Failed
//   Possible -> Began -> Changed... -> Ended (pan, long press)   or -> Failed / Cancelled
// A recogniser that ended or failed waits for every finger to lift, then is Possible again.
// Distances are in centimetres, turned into pixels through Screen.Dpi; times are unscaled
// seconds. Recognisers are fed once per frame, right after input is read, in registration
// order; DisableAll / EnableAll switch every registered one (a disabled one stays Possible).
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum GestureState
{
    Possible,
    Began,
    Changed,
    Ended,
    Cancelled,
    Failed,
}

public abstract class GestureRecognizer
{
    private static readonly List<GestureRecognizer> all = new();
    private GestureState state;
    private bool enabled = true;

    /// <summary>The touches this recogniser counts this frame (inside its bounds when they began).</summary>
    private readonly List<int> tracked = new();

    protected GestureRecognizer() { }

    public GestureState State
    {
        get => state;
        set => SetState(value);
    }

    /// <summary>Ended for a tap, Began for pan and long press.</summary>
    public event Action<GestureRecognizer>? Recognized;

    /// <summary>A continuous gesture ended.</summary>
    public event Action<GestureRecognizer>? Completed;

    public event Action<GestureRecognizer>? StateChanged;

    /// <summary>Screen area (pixels) in which touches must begin; null: anywhere.</summary>
    public Rect? Bounds { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) Restart();
        }
    }

    /// <summary>Touches counted now.</summary>
    public int TouchCount { get; private set; }

    /// <summary>Centroid of the counted touches (screen pixels); kept after they lift.</summary>
    public Vector2 Location { get; private set; }

    /// <summary>Centroid when the gesture's first touch landed.</summary>
    public Vector2 StartLocation { get; private set; }

    /// <summary>Unscaled time the first touch landed.</summary>
    protected double StartTime { get; private set; }

    protected double Now => Time.UnscaledDouble;

    public static IReadOnlyList<GestureRecognizer> All => all;

    public static void Register(GestureRecognizer r)
    {
        ArgumentNullException.ThrowIfNull(r);
        if (!all.Contains(r)) all.Add(r);
    }

    public static void Unregister(GestureRecognizer r) => all.Remove(r);

    public static void EnableAll()
    {
        foreach (var r in all) r.Enabled = true;
    }

    public static void DisableAll()
    {
        foreach (var r in all) r.Enabled = false;
    }

    internal static void UpdateAll()
    {
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.enabled) continue;
            try { r.Feed(); }
            catch (Exception e) { EngineLog.Exception(e, $"gesture {r.GetType().Name}"); }
        }
    }

    internal static void ResetAll() => all.Clear();

    private void Feed()
    {
        // Which touches count: those that began inside the bounds, until they end.
        var touches = Input.Touches;
        int live = 0;
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            bool ending = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            int at = tracked.IndexOf(t.FingerId);
            if (at < 0)
            {
                if (t.Phase != TouchPhase.Began || ending) continue;
                if (Bounds is { } b && !b.Contains(t.Position)) continue;
                tracked.Add(t.FingerId);
            }
            else if (ending)
            {
                tracked.RemoveAt(at);
                continue;
            }
            live++;
            sum += t.Position;
        }
        // Fingers the input no longer reports are gone.
        for (int i = tracked.Count - 1; i >= 0; i--)
            if (!Reported(touches, tracked[i])) tracked.RemoveAt(i);

        int before = TouchCount;
        TouchCount = live;
        if (live > 0) Location = sum / live;

        if (state is GestureState.Ended or GestureState.Failed or GestureState.Cancelled)
        {
            if (live == 0) SetState(GestureState.Possible);
            return;
        }
        if (before == 0 && live > 0 && state == GestureState.Possible)
        {
            StartLocation = Location;
            StartTime = Now;
        }
        if (before == 0 && live == 0) return;
        Track(before, live);
    }

    private static bool Reported(IReadOnlyList<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == id) return true;
        return false;
    }

    /// <summary>One frame of the gesture: <paramref name="before"/> touches last frame, <paramref name="now"/> this frame.</summary>
    protected abstract void Track(int before, int now);

    /// <summary>Distance moved from the start, in centimetres.</summary>
    protected float MovedCm => Screen.PixelsToCentimetres(Vector2.Distance(StartLocation, Location));

    protected void SetState(GestureState next)
    {
        if (next == state) { if (next == GestureState.Changed) StateChanged?.Invoke(this); return; }
        state = next;
        if (next == GestureState.Possible) return;
        StateChanged?.Invoke(this);
        if (next == RecognizedState) Recognized?.Invoke(this);
        if (next == GestureState.Ended && RecognizedState != GestureState.Ended) Completed?.Invoke(this);
    }

    protected abstract GestureState RecognizedState { get; }

    /// <summary>Measures distance and time from here on.</summary>
    protected void RestartAt(Vector2 location)
    {
        StartLocation = location;
        StartTime = Now;
    }

    private void Restart()
    {
        state = GestureState.Possible;
        tracked.Clear();
        TouchCount = 0;
    }
}

/// <summary>Touches that land and lift within <see cref="MaxDuration"/> without moving more than <see cref="MaxDistanceCm"/>.</summary>
public sealed class TapGestureRecognizer : GestureRecognizer
{
    /// <summary>Seconds from the first touch to the release.</summary>
    public float MaxDuration { get; set; } = 0.5f;

    public float MaxDistanceCm { get; set; } = 1f;

    /// <summary>Fingers the tap needs at most once (1: a one-finger tap; more are allowed when higher).</summary>
    public int MinTouches { get; set; } = 1;

    /// <summary>Most fingers seen during the tap.</summary>
    public int MaxTouchesSeen { get; private set; }

    protected override GestureState RecognizedState => GestureState.Ended;

    protected override void Track(int before, int now)
    {
        if (before == 0) MaxTouchesSeen = 0;
        MaxTouchesSeen = Math.Max(MaxTouchesSeen, now);
        if (Now - StartTime > MaxDuration + 1e-6 || MovedCm > MaxDistanceCm) { SetState(GestureState.Failed); return; }
        if (now == 0) SetState(MaxTouchesSeen >= MinTouches ? GestureState.Ended : GestureState.Failed);
    }
}

/// <summary>Touches that move: begins once the centroid moved <see cref="MinDistanceCm"/> with at least
/// <see cref="MinTouches"/> fingers down, changes as they move, ends when fewer remain.</summary>
public sealed class PanGestureRecognizer : GestureRecognizer
{
    private Vector2 last;

    public float MinDistanceCm { get; set; } = 0.5f;

    public int MinTouches { get; set; } = 1;

    public int MaxTouches { get; set; } = 10;

    /// <summary>Movement of the centroid since the last frame (pixels).</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Movement since the pan began.</summary>
    public Vector2 Translation => Location - StartLocation;

    /// <summary>The last frame's movement that was not zero (pixels), kept after the pan ends so that its end can
    /// tell a flick from a slow release.</summary>
    public Vector2 LastDelta { get; private set; }

    /// <summary>Length of <see cref="LastDelta"/> in centimetres.</summary>
    public float LastDeltaCm => Screen.PixelsToCentimetres(LastDelta.Length());

    protected override GestureState RecognizedState => GestureState.Began;

    protected override void Track(int before, int now)
    {
        bool active = State is GestureState.Began or GestureState.Changed;
        if (active)
        {
            if (now < MinTouches) { Delta = Vector2.Zero; SetState(GestureState.Ended); return; }
            if (now != before) { last = Location; Delta = Vector2.Zero; return; } // a finger came or went: no jump
            Delta = Location - last;
            last = Location;
            if (Delta != Vector2.Zero)
            {
                LastDelta = Delta;
                SetState(GestureState.Changed);
            }
            return;
        }
        if (now == 0) return; // released before the pan started: still possible for the next touch
        if (now > MaxTouches) { SetState(GestureState.Failed); return; }
        if (now != before) { StartFrom(); return; } // distance counts from when the finger count settles
        if (now >= MinTouches && MovedCm >= MinDistanceCm)
        {
            last = Location;
            Delta = Vector2.Zero;
            LastDelta = Vector2.Zero;
            SetState(GestureState.Began);
        }
    }

    private void StartFrom() => RestartAt(Location);
}

/// <summary>Touches held for <see cref="MinDuration"/> without moving more than <see cref="MaxDistanceCm"/>:
/// begins then, changes when they move, ends on release.</summary>
public sealed class LongPressGestureRecognizer : GestureRecognizer
{
    public float MinDuration { get; set; } = 0.5f;

    public float MaxDistanceCm { get; set; } = 1f;

    public int MinTouches { get; set; } = 1;

    protected override GestureState RecognizedState => GestureState.Began;

    protected override void Track(int before, int now)
    {
        bool active = State is GestureState.Began or GestureState.Changed;
        if (active)
        {
            if (now < MinTouches) SetState(GestureState.Ended);
            else if (Location != previous) SetState(GestureState.Changed);
            previous = Location;
            return;
        }
        if (now == 0) { SetState(GestureState.Failed); return; }
        if (MovedCm > MaxDistanceCm) { SetState(GestureState.Failed); return; }
        if (now >= MinTouches && Now - StartTime >= MinDuration - 1e-6)
        {
            previous = Location;
            SetState(GestureState.Began);
        }
    }

    private Vector2 previous;
}

/// <summary>Directions a swipe may take; screen directions, so Up is towards the top edge.</summary>
[Flags]
public enum SwipeDirection
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 8,
    Horizontal = Left | Right,
    Vertical = Up | Down,
    All = Horizontal | Vertical,
}

/// <summary>A quick straight stroke: recognised (Ended) as soon as the touches travelled <see cref="MinDistanceCm"/>
/// along an allowed direction within <see cref="MaxDuration"/>, straying no more than <see cref="AllowedVarianceCm"/>
/// across it; a stroke that is too slow, strays, heads a direction not allowed or lifts first fails.</summary>
public sealed class SwipeGestureRecognizer : GestureRecognizer
{
    private SwipeDirection directions = SwipeDirection.All;

    public SwipeDirection Directions
    {
        get => directions;
        set => directions = value != SwipeDirection.None && (value & ~SwipeDirection.All) == 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A swipe needs at least one of Left, Right, Up, Down.");
    }

    public float MinDistanceCm { get; set; } = 2f;

    /// <summary>How far the touches may stray across the swipe's direction.</summary>
    public float AllowedVarianceCm { get; set; } = 1.5f;

    /// <summary>Seconds from the first touch until the distance is covered.</summary>
    public float MaxDuration { get; set; } = 0.5f;

    public int MinTouches { get; set; } = 1;

    public int MaxTouches { get; set; } = 1;

    /// <summary>The recognised swipe's direction (None until one is recognised).</summary>
    public SwipeDirection Direction { get; private set; }

    /// <summary>The recognised swipe's speed along its direction, centimetres per second.</summary>
    public float Velocity { get; private set; }

    protected override GestureState RecognizedState => GestureState.Ended;

    protected override void Track(int before, int now)
    {
        if (before == 0) { Direction = SwipeDirection.None; Velocity = 0f; }
        if (now == 0 || now > MaxTouches) { SetState(GestureState.Failed); return; }
        if (now != before && before != 0) RestartAt(Location); // a finger came or went: the centroid jumps, measure anew
        double elapsed = Now - StartTime;
        if (elapsed > MaxDuration + 1e-6) { SetState(GestureState.Failed); return; }
        if (now < MinTouches) return;

        var moved = Location - StartLocation;
        float dx = Screen.PixelsToCentimetres(moved.X), dy = Screen.PixelsToCentimetres(moved.Y);
        bool horizontalAllowed = (directions & SwipeDirection.Horizontal) != 0;
        bool verticalAllowed = (directions & SwipeDirection.Vertical) != 0;
        bool horizontal = horizontalAllowed && (!verticalAllowed || MathF.Abs(dx) >= MathF.Abs(dy));
        float along = horizontal ? dx : dy, across = MathF.Abs(horizontal ? dy : dx);
        if (across > AllowedVarianceCm) { SetState(GestureState.Failed); return; }
        if (MathF.Abs(along) < MinDistanceCm) return;

        var direction = horizontal ? (along < 0f ? SwipeDirection.Left : SwipeDirection.Right) : (along < 0f ? SwipeDirection.Down : SwipeDirection.Up);
        if ((directions & direction) == 0) { SetState(GestureState.Failed); return; }
        Direction = direction;
        Velocity = (float)(MathF.Abs(along) / Math.Max(elapsed, 1e-3));
        SetState(GestureState.Ended);
    }
}
