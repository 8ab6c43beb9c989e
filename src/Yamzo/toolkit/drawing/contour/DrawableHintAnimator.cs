// The hint hand of the colouring game. Zones announce themselves when they start drawing; when
// the child hesitates, the hand leaves its rest position below the screen and traces the paint
// paths of the current zone (nearest path first, or in the zone's own order), then those of the
// next zone, and goes back to rest. Far jumps fade out and in. It can also drive the mouse
// emulator so that the zone really gets painted. Progress goes out on the message bus as
// "DrawableHintAnimator_" events and, when asked, as global state-machine events. A path
// without points is never traced. Only zones not yet coloured enough are shown, and the hand
// keeps coming back after each pause of the child until every zone is done.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.LegacyDrawing;

/// <summary>
/// Runs a per-frame cycle over a list of announced zones, one of them current. Update drops
/// unusable zones, decides from time stamps whether the hand may be seen, and calls Restart to
/// begin a trip and Move to travel. Move asks CurrentWaypoint for a target, and on arrival
/// SelectNextWaypoint steps to the next point, path or zone. Choosing another zone hides the hand,
/// so a later Update begins a new trip once wait_period is over. drawable, drawable_index,
/// paint_paths and used_paths describe the same zone and must change together. With current_path_id
/// at -1 the target is the rest position.
/// </summary>
[SceneSingleton(AutoCreate = false, SurviveSceneLoads = false)]
public class DrawableHintAnimator : SceneSingleton<DrawableHintAnimator>
{
    public const string EventPrefix = "DrawableHintAnimator_";
    // Above the painter and the drawing zone; the engine's last band is 5000, shared with them.
    private const int RenderQueue_Hand = 5000;

    /// <summary>
    /// Seconds of standstill; takes effect only while UseFade is off.
    /// </summary>
    public float painting_pause = 0.25f;
    public float wait_initial = 5f;
    public float wait_usual = 10f;
    public bool wait_intial_only_once = true;
    public float speed = 0.5f;
    public bool DriveMouse;
    public bool DontHide;
    public bool AlwaysHide;
    public bool HideZone;
    public float ReactToUser = 1f;
    public bool ForceAppear;
    public bool ForceDisappear;
    public bool OnTopOfEverything = true;
    public bool UseFade = true;
    public float FadeTime = 0.3f;
    /// <summary>
    /// World units in the XY plane; a target farther away than this is reached by fading instead of
    /// travelling.
    /// </summary>
    public float FadeDistance = 20f;
    /// <summary>
    /// Fractions of the screen size: on a screen 1000 pixels high, -0.05 gives y = -50.
    /// </summary>
    public Vector2 initial_pos = new(0.5f, -0.05f);
    public bool UseStateMachineEvent;
    public string StateMachineEventSetDrawable = "SetDrawable";
    public string StateMachineEventIterationStart = "IterationStart";
    public string StateMachineEventIterationEnd = "IterationEnd";

    public float wait_period;
    public bool react_to_user = true;
    /// <summary>
    /// 0 means no fade; -1 covers the whole fade, out and in, and Move tells the halves apart by
    /// elapsed time.
    /// </summary>
    public int fade_direction;
    public float fade_time_start;
    public ContourDrawable? drawable;
    public Transform? drawable_tfm;
    public Rect drawable_rect;
    public List<PaintPath>? paint_paths;
    public bool[]? used_paths;
    public int current_path_id = -1;
    public int path_counter;
    /// <summary>
    /// Index of the point where the path is entered; point_counter counts steps from there, and
    /// WrappedPointID combines both with point_direction.
    /// </summary>
    public int point_id_offset;
    public int point_direction = 1;
    public int point_counter;
    public int drawable_counter;
    public Renderer? hand_renderer;
    public int drawable_index = -1;
    public List<ContourDrawable> drawables = new();
    /// <summary>
    /// Counts calls of Restart, not zones; drawable_counter counts the calls of SetCurrentDrawable.
    /// </summary>
    public int drawables_counter;
    public bool hand_is_hidden;
    public bool has_prev_waypoint, has_next_waypoint;
    /// <summary>
    /// A moment, not a duration: the last frame in which the hand was out, or the moment the
    /// current zone was chosen.
    /// </summary>
    public float time_since_hint;
    public float time_to_unpause;
    /// <summary>
    /// 0 is normal travel, 1 is set at the first point of a trip, and 2 after the pause at the rest
    /// position, so that this pause is given once.
    /// </summary>
    public int is_paused;

    private int ReactMode => (int)MathF.Round(ReactToUser, MidpointRounding.ToEven);

    protected override void Start() => InitHandRenderer();

    public void InitHandRenderer()
    {
        // Taken before the renderer is looked up again. SetCurrentDrawable and Restart come here
        // repeatedly, and without this test each call would reset wait_period and copy the zone
        // material anew.
        bool known = hand_renderer.IsAlive();
        hand_renderer = GetComponentInChildren<Renderer>(true);
        if (OnTopOfEverything && hand_renderer.IsAlive() && hand_renderer!.SharedMaterial.IsAlive())
            hand_renderer.Material.RenderQueue = RenderQueue_Hand;
        fade_direction = 0;
        if (known) return;
        HideHand(true);
        wait_period = wait_initial;
        var s = ContourAnalyzisSettings.Instance;
        if (!HideZone || !s.IsAlive() || !s!.DrawingZoneMaterial.IsAlive()) return;
        // The colours are cleared on a copy, which then takes the original's place in the
        // settings, so the original material keeps its alphas.
        var copy = RuntimeAssets.MarkGC(new Material(s.DrawingZoneMaterial!))!;
        foreach (var name in new[] { "_ColorG", "_ColorB", "_ColorA" })
        {
            var c = copy.GetColor(name);
            copy.SetColor(name, new Color(c.R, c.G, c.B, 0f));
        }
        s.DrawingZoneMaterial = copy;
    }

    public void HideHand(bool force = false)
    {
        if ((force || !DontHide) && hand_renderer.IsAlive()) hand_renderer!.Enabled = false;
        // Set even when DontHide leaves the renderer on: Update times the trips by this flag and
        // not by what is visible.
        hand_is_hidden = true;
    }

    public void ShowHand(bool force = false)
    {
        if ((force || !AlwaysHide) && hand_renderer.IsAlive()) hand_renderer!.Enabled = true;
        hand_is_hidden = false;
    }

    public Vector3 AbsInitialPos
    {
        get
        {
            var cam = Camera.Main;
            var p = cam.IsAlive() ? cam!.ScreenToWorldPoint(new Vector3(initial_pos.X * Screen.Width, initial_pos.Y * Screen.Height, 0f)) : Vector3.Zero;
            // Takes the depth of the current zone, so that the hand rests in the plane it will
            // travel in.
            p.Z = drawable_tfm != null && drawable_tfm.IsAlive() ? drawable_tfm.Position.Z : p.Z;
            return p;
        }
    }

    /// <summary>
    /// The plain form decides whether a zone may stay in the list; with temporarily set it also
    /// asks whether the zone may be shown now. A zone that merely turns its hint off is passed
    /// over, not removed.
    /// </summary>
    public static bool IsValidDrawable(ContourDrawable? zone, bool temporarily = false) =>
        zone.IsAlive() && zone!.DrawingEnabled && (!temporarily || zone.ShowHintAnimation);

    public static List<PaintPath>? GetValidPaintPaths(ContourDrawable? zone)
    {
        if (!IsValidDrawable(zone, true)) return null;
        var paths = zone!.deriv_info?.Metadata?.PaintPaths;
        return paths != null && paths.Count > 0 ? paths : null;
    }

    public void SetDrawable(ContourDrawable zone)
    {
        // Runs before the duplicate check, so with the flag off even a repeated announcement
        // brings the initial wait back.
        if (!wait_intial_only_once) wait_period = wait_initial;
        if (!IsValidDrawable(zone) || drawables.Contains(zone)) return;
        drawables.Add(zone);
        // Later zones just join the list and get their turn through SelectNextDrawable.
        if (drawables.Count == 1) SetCurrentDrawable(zone);
    }

    public void SetCurrentDrawable(ContourDrawable zone)
    {
        react_to_user = ReactMode > 0;
        drawable_counter++;
        InitHandRenderer();
        HideHand();
        var paths = GetValidPaintPaths(zone);
        if (paths != null)
        {
            drawable = zone;
            drawable_tfm = zone.Transform;
            drawable_rect = zone.DrawingZoneFullRect;
            paint_paths = paths;
            used_paths = new bool[paths.Count];
            drawable_index = drawables.IndexOf(zone);
            // The wait before the hand appears is counted from here.
            time_since_hint = Time.Now;
            is_paused = 0;
            FindNearestPath();
        }
        else ClearCurrentDrawable();
        // Sent even when the zone had no usable paths; drawable is then null and listeners receive
        // a null object.
        Broadcast("SetDrawable");
    }

    public void ClearCurrentDrawable()
    {
        drawable = null;
        drawable_tfm = null;
        paint_paths = null;
        used_paths = null;
        current_path_id = -1;
        drawable_index = -1;
    }

    public void ClearDrawables()
    {
        ClearCurrentDrawable();
        drawables.Clear();
    }

    public void Stop()
    {
        ClearDrawables();
        HideHand();
        has_prev_waypoint = has_next_waypoint = false;
    }

    public void UpdateDrawables()
    {
        // Walks backwards so that a removal does not shift entries still to be checked. An earlier
        // removal moves the current zone down: with drawable_index 2, removing entry 0 makes it 1.
        for (int i = drawables.Count - 1; i >= 0; i--)
        {
            if (IsValidDrawable(drawables[i])) continue;
            drawables.RemoveAt(i);
            if (i == drawable_index) ClearCurrentDrawable();
            else if (i < drawable_index) drawable_index--;
        }
        if (!IsValidDrawable(drawable, true)) SelectNextDrawable(true);
    }

    public void SelectNextDrawable(bool wrap = true)
    {
        int count = drawables.Count;
        // Must be read before ClearCurrentDrawable sets drawable_index to -1.
        int s = drawable_index >= 0 && drawable_index < count ? drawable_index : -1;
        ClearCurrentDrawable();
        for (int i = 1; i <= count; i++)
        {
            // With 3 zones and s = 1 the order is 2, 0, 1, so the zone just shown is tried last.
            // Without wrap the search stops at 0. With s = -1 it starts at the head of the list
            // and never counts as wrapped.
            int k = ((s + i) % count + count) % count;
            if (k <= s && !wrap) return;
            if (drawables[k].ShowHintAnimation && !drawables[k].IsComplete)
            {
                SetCurrentDrawable(drawables[k]);
                return;
            }
        }
    }

    public int CountCandidateDrawables()
    {
        int at = drawable.IsAlive() ? drawables.IndexOf(drawable!) : -1;
        if (at < 0) return 0;
        int n = 0;
        // Counts from the current zone to the end of the list, itself included, so a result above
        // 1 means another zone follows in this round.
        for (int i = at; i < drawables.Count; i++) if (drawables[i].ShowHintAnimation && !drawables[i].IsComplete) n++;
        return n;
    }

    public void FindNearestPath()
    {
        current_path_id = -1;
        point_counter = 0;
        if (paint_paths == null || used_paths == null || drawable_tfm == null) return;
        var local = Vector3.Transform(Transform.Position, drawable_tfm.WorldToLocalMatrix);
        // Path points are stored as fractions of the zone rectangle, so the hand is converted to
        // the same scale. With Min (10, 20) and Size (200, 100), local (60, 70) becomes (0.25,
        // 0.5). CurrentWaypoint does the reverse.
        var q = (new Vector2(local.X, local.Y) - drawable_rect.Min) / Safe(drawable_rect.Size);
        float best = float.PositiveInfinity;
        int bestPath = -1, bestPoint = 0;
        if (drawable!.PaintPath_HasOrder)
        {
            foreach (int n in drawable.PaintPath_Indices())
            {
                // The zone's indices count from 1 and carry the direction in their sign: 3 is path
                // 2 forwards, -3 is path 2 backwards. The first unused one with points is taken,
                // whatever its distance.
                int i = Math.Abs(n) - 1;
                if (i >= used_paths.Length || used_paths[i] || !HasPoints(i)) continue;
                FindClosestPoint(i, Math.Sign(n), q, ref best, ref bestPath, ref bestPoint);
                break;
            }
        }
        else
        {
            for (int i = 0; i < paint_paths.Count; i++)
                if (!used_paths[i] && HasPoints(i)) FindClosestPoint(i, 0, q, ref best, ref bestPath, ref bestPoint);
        }
        current_path_id = bestPath;
        point_id_offset = bestPoint;
        point_counter = 0;
        if (bestPath < 0) return;
        // Marked when chosen, not when finished, so the next search in this trip passes it over.
        used_paths[bestPath] = true;
        path_counter++;
    }

    private bool HasPoints(int i) => paint_paths![i].Points is { Count: > 0 };

    private static Vector2 Safe(Vector2 size) => new(size.X == 0f ? 1f : size.X, size.Y == 0f ? 1f : size.Y);

    /// <summary>
    /// Offers path i as a candidate and overwrites the best values, and point_direction with them,
    /// if it wins. A looped path may be entered at any point, an open one only at an end, so that
    /// it is traced whole. The path must have points.
    /// </summary>
    public void FindClosestPoint(int i, int sign, Vector2 p0, ref float best_dist, ref int best_path_id, ref int best_point_id)
    {
        var path = paint_paths![i];
        var pts = path.Points!;
        if (path.looped)
        {
            for (int k = 0; k < pts.Count; k++)
            {
                float d = Vector2.DistanceSquared(pts[k], p0);
                if (d >= best_dist) continue;
                best_dist = d;
                best_path_id = i;
                best_point_id = k;
                point_direction = sign == 0 ? 1 : sign;
            }
            return;
        }
        // The zone fixes the direction, so the entry end follows from the sign and the earlier
        // best distance is not compared.
        if (sign > 0 || sign < 0)
        {
            best_path_id = i;
            best_point_id = sign > 0 ? 0 : pts.Count - 1;
            best_dist = Vector2.DistanceSquared(pts[best_point_id], p0);
            point_direction = sign;
            return;
        }
        float d0 = Vector2.DistanceSquared(pts[0], p0);
        if (d0 < best_dist)
        {
            best_dist = d0;
            best_path_id = i;
            best_point_id = 0;
            point_direction = 1;
        }
        float d1 = Vector2.DistanceSquared(pts[^1], p0);
        // Entering at the last point means walking backwards: 5 points give offset 4 and direction
        // -1. A path of one point keeps index 0, because the equal distance does not win.
        if (d1 < best_dist)
        {
            best_dist = d1;
            best_path_id = i;
            best_point_id = pts.Count - 1;
            point_direction = -1;
        }
    }

    public int WrappedPointID() => WrappedPointID(current_path_id >= 0 && paint_paths != null ? paint_paths[current_path_id] : null);

    public int WrappedPointID(PaintPath? path)
    {
        int n = path?.Points?.Count ?? 0;
        if (n == 0) return 0;
        int k = point_counter % n;
        int v = point_direction < 0 ? point_id_offset - k : point_id_offset + k;
        // The offset is below n and k too, so one addition is enough. With n = 5, offset 1, k = 3
        // and direction -1, v is -2 and becomes 3.
        if (v < 0) v += n;
        return v % n;
    }

    /// <summary>
    /// Not a pure query: without a current path it may empty the zone list or start the pause at
    /// rest.
    /// </summary>
    public Vector3 CurrentWaypoint(Matrix4x4 m)
    {
        if (current_path_id >= 0 && paint_paths != null)
        {
            var pt = paint_paths[current_path_id].Points![WrappedPointID()];
            var local = pt * drawable_rect.Size + drawable_rect.Min;
            return Vector3.Transform(new Vector3(local, 0f), m);
        }
        if (DriveMouse && DontHide) ClearDrawables();
        if (!UseFade && is_paused == 1)
        {
            time_to_unpause = Time.Now + painting_pause;
            is_paused = 2;
        }
        return AbsInitialPos;
    }

    /// <summary>
    /// Called by Move on reaching a target; false means that the trip is over.
    /// </summary>
    public bool SelectNextWaypoint()
    {
        if (current_path_id < 0)
        {
            HideHand();
            wait_period = wait_usual;
            if (DriveMouse) ClearDrawables();
            return has_next_waypoint = false;
        }
        if (!UseFade && path_counter <= 1 && point_counter == 0)
        {
            is_paused = 1;
            time_to_unpause = Time.Now + painting_pause;
        }
        int count = paint_paths![current_path_id].Points!.Count;
        point_counter = Math.Min(point_counter + 1, count);
        // Passing the last point picks the next path, or the next zone without wrapping, so one
        // round does not run past the end of the list.
        if (point_counter >= count) NextPathOrDrawable(false);
        has_prev_waypoint = true;
        return has_next_waypoint = current_path_id >= 0;
    }

    public void NextPathOrDrawable(bool wrap = true)
    {
        FindNearestPath();
        if (current_path_id < 0) SelectNextDrawable(wrap);
    }

    public void Restart()
    {
        // The zone shown last may have been finished since: the hand shows one still to colour.
        if (drawable.IsAlive() && drawable!.IsComplete) SelectNextDrawable(true);
        // In mode 0 presses are ignored from the choice of a zone until this point; once the hand
        // sets out, the child's painting can hide it again.
        if (path_counter > 0 && ReactMode == 0) react_to_user = true;
        drawables_counter++;
        // Choosing the zone already marked a path as used; it must be free again for this trip.
        if (used_paths != null) Array.Clear(used_paths);
        path_counter = 0;
        // Has to precede the path search, which measures from the hand's position. When the hand
        // drives the mouse and is never hidden, it stays where it is from the second trip on.
        if (!(drawables_counter >= 2 && DriveMouse && DontHide)) Transform.Position = AbsInitialPos;
        NextPathOrDrawable(true);
        // Choosing a zone in the previous step hides the hand, so it is shown after that, with any
        // old fade dropped.
        InitHandRenderer();
        ShowHand();
        is_paused = 0;
        has_prev_waypoint = false;
        has_next_waypoint = true;
        // With no wait the next zone follows on the next frame; after the last one the child gets
        // the usual pause.
        wait_period = CountCandidateDrawables() > 1 ? 0f : wait_usual;
    }

    public void Broadcast(string evt_name)
    {
        string message = EventPrefix + evt_name;
        SceneObject? obj = drawable.IsAlive() ? drawable!.SceneObject : null;
        if (MessageBus.HasListener(message)) MessageBus.Publish(message, obj);
        if (!UseStateMachineEvent) return;
        string? fsmEvent = evt_name switch
        {
            "SetDrawable" => StateMachineEventSetDrawable,
            "IterationStart" => StateMachineEventIterationStart,
            "IterationEnd" => StateMachineEventIterationEnd,
            _ => null,
        };
        if (!string.IsNullOrEmpty(fsmEvent)) FsmComponent.BroadcastEvent(fsmEvent);
    }

    private void Release()
    {
        // The list is emptied too, so zones must announce themselves again before the hand
        // returns.
        ClearDrawables();
        HideHand();
        has_prev_waypoint = has_next_waypoint = false;
    }

    protected override void Update()
    {
        UpdateDrawables();
        var mouse = MouseEmulator.Instance;
        if (!IsValidDrawable(drawable, true))
        {
            if (DriveMouse && drawables.Count == 0 && mouse.IsAlive()) mouse!.SetButton(0, false);
            Release();
            return;
        }
        var zone = drawable!;
        // Overwrites the zone's own value, so its last press is forgotten.
        if (ForceAppear) zone.TimeSinceMousePress = -1f;
        // Despite its name it is compared as a time stamp on the Time.Now scale; zero or less
        // means no press.
        float p = zone.TimeSinceMousePress;
        if (DriveMouse)
        {
            // While the hand drives the mouse, presses neither hide it nor delay it.
            p = -1f;
            if (mouse.IsAlive()) mouse!.UserInput = false;
        }
        if (!react_to_user) p = -1f;
        float now = Time.Now;
        // A child who paints only pauses the hint: it comes again after the usual wait (it used to be
        // dropped for good once the hand had shown a second zone, leaving a half-coloured zone unshown).
        if (p > 0f) wait_period = wait_usual;
        if (hand_is_hidden)
        {
            // Counts from the later of the last hint and the last press. A hint at 12 s and a
            // press at 20 s, with the usual wait of 10 s, bring the hand out after 30 s.
            if (!ForceAppear && now <= MathF.Max(time_since_hint, p) + wait_period) return;
            Restart();
            Broadcast("IterationStart");
        }
        else
        {
            time_since_hint = now;
            // Only a real press (p > 0) is recent: no press must not hide the hand early in a scene.
            if (ForceDisappear || (p > 0f && now <= p + wait_period))
            {
                HideHand();
                Broadcast("IterationEnd");
                return;
            }
        }
        bool moved = false;
        if (now >= time_to_unpause) moved = Move();
        if (DriveMouse)
        {
            if (!mouse.IsAlive()) return;
            mouse!.SetPos(Transform.Position);
            // The button is down only in frames where a path point was reached, so it is up during
            // pauses and while fading.
            mouse.SetButton(0, moved);
        }
        else if (!InputMT.GetMouseButton(0) && !InputMT.GetMouseButton(1) && mouse.IsAlive())
            mouse!.SetPos(Transform.Position);
    }

    // One frame of travel; true when the hand reached at least one path point.
    private bool Move()
    {
        var cam = Camera.Main;
        float u = 1f;
        if (cam.IsAlive())
        {
            var o = cam!.ScreenToWorldPoint(Vector3.Zero);
            float bottom = (cam.ScreenToWorldPoint(new Vector3(Screen.Width, 0f, 0f)) - o).Length();
            float left = (cam.ScreenToWorldPoint(new Vector3(0f, Screen.Height, 0f)) - o).Length();
            // Speed is measured in shorter screen sides per second: if the screen spans 20 by 10
            // world units, 0.5 means 5 units per second.
            u = MathF.Min(bottom, left);
        }
        float dt = Time.DeltaTime;
        // h is the distance this frame allows, r what is left of it, and c the time that h stands
        // for.
        float h = dt * speed * u, c = dt, r = h;
        var pos = Transform.Position;
        var m = drawable_tfm != null && drawable_tfm.IsAlive() ? drawable_tfm.LocalToWorldMatrix : Matrix4x4.Identity;
        ShowHand();
        bool moved = false, ended = false;
        // Points lying on each other use up no distance, so the number of turns is bounded as
        // well.
        int guard = 0;
        while (r > 0f && guard++ < 10000)
        {
            var target = CurrentWaypoint(m);
            pos.Z = target.Z;
            float d = new Vector2(target.X - pos.X, target.Y - pos.Y).Length();
            if (UseFade && fade_direction == 0 && d > FadeDistance)
            {
                // The fade starts at the moment within the frame when the hand got here. With c =
                // 0.02 s, h = 0.1 and r = 0.04 left, it began 0.008 s ago.
                c = h > 0f ? c * r / h : c;
                fade_direction = -1;
                fade_time_start = Time.Now - c;
                h = r;
            }
            if (UseFade && fade_direction != 0)
            {
                // From 0 to 1 the hand fades out where it is, from 1 to 2 it fades in at the
                // target, so the whole jump takes twice FadeTime.
                float f = (Time.Now - fade_time_start) / FadeTime;
                if (f < 1f)
                {
                    // On the way from rest there is no earlier waypoint, so the hand stays
                    // invisible for this half.
                    SetHandAlpha(has_prev_waypoint ? 1f - f : 0f);
                    break;
                }
                if (f < 2f)
                {
                    SetHandAlpha(has_next_waypoint ? f - 1f : 0f);
                    pos = target;
                    break;
                }
                // Time left over after the fade is spent on travel: with f = 2.1 and FadeTime 0.3,
                // o is 0.03 s, and r and h shrink in the ratio o / c.
                float o = (f - 2f) * FadeTime;
                if (c > 0f)
                {
                    r *= o / c;
                    h *= o / c;
                }
                c = o;
                fade_direction = 0;
                pos = target;
                continue;
            }
            if (d > r)
            {
                // d is greater than r, which is positive, so the division cannot meet zero.
                var step = new Vector2(target.X - pos.X, target.Y - pos.Y) / d * r;
                pos = new Vector3(pos.X + step.X, pos.Y + step.Y, pos.Z);
                break;
            }
            r -= d;
            pos = target;
            moved = true;
            if (!SelectNextWaypoint())
            {
                r = 0f;
                ended = true;
            }
        }
        Transform.Position = pos;
        // Sent after the position is stored, so listeners find the hand at its final place.
        if (ended) Broadcast("IterationEnd");
        return moved;
    }

    private void SetHandAlpha(float alpha)
    {
        if (!hand_renderer.IsAlive() || !hand_renderer!.SharedMaterial.IsAlive()) return;
        var mat = hand_renderer.Material;
        var col = mat.Color;
        mat.Color = new Color(col.R, col.G, col.B, alpha);
    }
}
