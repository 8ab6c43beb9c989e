// Pointer events for canvases. Each frame the current event system reads the mouse and the
// touches, asks the graphic raycasters what lies under each pointer (the topmost graphic
// first: overlay canvases above camera and world ones, higher sorting orders above lower,
// later graphics in hierarchy order above earlier), and sends enter/exit, down/up/click and
// the drag messages through the handler interfaces to the nearest object up the hierarchy
// that handles them. A click needs the press and the release on the same handler; a drag
// that another object takes over cancels the click.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.UI;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>A graphic under a pointer.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector3 WorldPosition, int Depth)
{
    public SceneObject? SceneObject => Graphic?.SceneObject;
    public bool IsValid => Graphic is not null;
}

public enum PointerButton { Left, Right, Middle }

/// <summary>One pointer's state, handed to every handler.</summary>
public sealed class PointerEventData
{
    internal readonly List<SceneObject> hovered = new();

    /// <summary>-1 for the mouse, the finger id for touches.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public PointerButton Button { get; internal set; }
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press (a down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object hit by the press, whether it handles it or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public bool IsPressed => PointerPress is not null || RawPointerPress is not null;
    public IReadOnlyList<SceneObject> Hovered => hovered;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    /// <summary>The event camera of the canvas the press landed on (null for overlays).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.IsValid ? PointerPressRaycast.Canvas.EventCamera : null;
    public Camera? EnterEventCamera => PointerCurrentRaycast.IsValid ? PointerCurrentRaycast.Canvas.EventCamera : null;
}

/// <summary>Sends events to handlers on objects.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every active, enabled handler of that kind on the object; true when one was there.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (!target.IsAlive() || !target!.ActiveInHierarchy) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler) continue;
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            any = true;
            data.Reset();
            try { call(handler, data); }
            catch (Exception e) { Lifecycle.ReportException(comps[i], typeof(T).Name, e); }
        }
        return any;
    }

    /// <summary>The object itself or the nearest ancestor that handles <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start.IsAlive() ? start!.Transform : null; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!so.ActiveInHierarchy) continue;
            var comps = so.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) return so;
        }
        return null;
    }

    /// <summary>Sends to the nearest handler up the hierarchy; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> Drop = (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = (h, d) => h.OnScroll(d);
}

/// <summary>Finds the graphics of its canvas under a screen point.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    private static readonly List<GraphicRaycaster> active = new();

    [SerializeField] private bool ignoreReversedGraphics = true;

    public bool IgnoreReversedGraphics { get => ignoreReversedGraphics; set => ignoreReversedGraphics = value; }

    internal static List<GraphicRaycaster> Active => active;

    protected internal override void OnEnable() { if (!active.Contains(this)) active.Add(this); }
    protected internal override void OnDisable() => active.Remove(this);

    internal static void ResetAll() => active.Clear();

    /// <summary>Adds the hits of this raycaster's canvas at a screen point, topmost first.</summary>
    public void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        var canvas = Canvas.DrawingCanvasOf(this);
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var cam = canvas.EventCamera;
        Ray ray = cam is not null ? cam.ScreenPointToRay(screen) : default;
        var toCanvas = canvas.Transform.WorldToLocalMatrix;
        var entries = canvas.Entries;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var g = e.Graphic;
            if (!e.BlocksRaycasts || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var t = g.Transform;
            Vector3 world;
            if (cam is null) world = new Vector3(screen, t.Position.Z);
            else
            {
                var normal = t.Forward;
                float denom = Vector3.Dot(ray.Direction, normal);
                if (MathF.Abs(denom) < 1e-6f) continue;
                float dist = Vector3.Dot(t.Position - ray.Origin, normal) / denom;
                if (dist < 0f) continue;
                world = ray.GetPoint(dist);
                if (ignoreReversedGraphics && denom < 0f) continue;
            }
            var local = t.InverseTransformPoint(world);
            var lp = new Vector2(local.X, local.Y);
            if (!g.RectTransform.Rect.Contains(lp)) continue;
            if (e.Clipped)
            {
                var cp = Vector3.Transform(world, toCanvas);
                if (!e.Clip.Contains(new Vector2(cp.X, cp.Y))) continue;
            }
            if (!g.IsRaycastLocationValid(lp)) continue;
            results.Add(new RaycastResult(g, canvas, world, i));
        }
    }
}

public sealed class EventSystem : Behaviour
{
    private static EventSystem? current;
    private static readonly List<RaycastResult> hits = new();
    private static readonly List<Canvas> canvasOrder = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<int> seen = new();
    private readonly List<int> stale = new();
    private Vector2? mouseLeftByTouch;

    [SerializeField] private int pixelDragThreshold = 10;

    /// <summary>The event system that processes input (the first enabled one).</summary>
    public static EventSystem? Current => current.IsAlive() && current!.IsActiveAndEnabled ? current : null;

    /// <summary>How far a pointer moves, in pixels, before a press becomes a drag.</summary>
    public int PixelDragThreshold { get => pixelDragThreshold; set => pixelDragThreshold = Math.Max(0, value); }

    protected internal override void OnEnable()
    {
        if (!current.IsAlive() || !current!.IsActiveAndEnabled) current = this;
    }

    protected internal override void OnDisable()
    {
        if (current == this) current = null;
        foreach (var p in pointers.Values) Release(p, null, false);
        pointers.Clear();
    }

    internal static void ResetAll()
    {
        current = null;
        hits.Clear();
        GraphicRaycaster.ResetAll();
    }

    /// <summary>The pointer's state by id (-1 the mouse); null when it is not down or hovering.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    /// <summary>Whether any pointer (the mouse, or a touch) is over a raycast target of a canvas now.</summary>
    public static bool IsPointerOverUI()
    {
        Canvas.ForceUpdateCanvases();
        if (RaycastTop(new Vector2(Input.MousePosition.X, Input.MousePosition.Y)).IsValid) return true;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (RaycastTop(touches[i].Position).IsValid) return true;
        return false;
    }

    /// <summary>Whether that pointer (-1 the mouse, else a finger id) is over a raycast target.</summary>
    public static bool IsPointerOverUI(int pointerId)
    {
        Canvas.ForceUpdateCanvases();
        if (pointerId < 0) return RaycastTop(new Vector2(Input.MousePosition.X, Input.MousePosition.Y)).IsValid;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == pointerId) return RaycastTop(touches[i].Position).IsValid;
        return false;
    }

    /// <summary>Every graphic under a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        // Overlays draw last, so they are hit first; within each kind, later canvases are on top.
        var canvases = Canvas.RootCanvases;
        for (int pass = 0; pass < 2; pass++)
            for (int c = canvases.Count - 1; c >= 0; c--)
            {
                var canvas = canvases[c];
                bool overlay = canvas.EventCamera is null;
                if (overlay != (pass == 0)) continue;
                var raycasters = GraphicRaycaster.Active;
                for (int r = 0; r < raycasters.Count; r++)
                {
                    var rc = raycasters[r];
                    if (!rc.IsActiveAndEnabled) continue;
                    if (Canvas.DrawingCanvasOf(rc) == canvas) { rc.Raycast(screen, results); break; }
                }
            }
    }

    private static RaycastResult RaycastTop(Vector2 screen)
    {
        RaycastAll(screen, hits);
        return hits.Count > 0 ? hits[0] : default;
    }

    protected internal override void Update()
    {
        if (Current != this) return;
        Canvas.ForceUpdateCanvases();
        seen.Clear();
        var touches = Input.Touches;
        var mouse = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        bool mouseDown = Input.GetMouseButtonDown(0), mouseUp = Input.GetMouseButtonUp(0);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // The mouse's left button also shows up as finger 0; the mouse pointer handles it.
            if (Input.SimulateTouchesWithMouse && t.FingerId == 0 && t.Position == mouse && (Input.GetMouseButton(0) || mouseUp)) continue;
            bool pressed = t.Phase == TouchPhase.Began;
            bool released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            var data = Pointer(t.FingerId, t.Position);
            seen.Add(t.FingerId);
            Process(data, pressed, released, released);
        }
        // A mouse driven by a finger is that finger again: handled above, not clicked twice. After the finger
        // lifts, the mouse it left behind stays out of play until it really moves or presses.
        if (Input.MouseFromTouch) mouseLeftByTouch = mouse;
        else if (mouseLeftByTouch is { } left && (left != mouse || mouseDown)) mouseLeftByTouch = null;
        if (!Input.MouseFromTouch && mouseLeftByTouch is null)
        {
            var m = Pointer(-1, mouse);
            seen.Add(-1);
            m.ScrollDelta = Input.MouseScrollDelta;
            Process(m, mouseDown, mouseUp, false);
            if (m.ScrollDelta != Vector2.Zero && m.PointerEnter is not null)
                ExecuteEvents.ExecuteHierarchy(m.PointerEnter, m, ExecuteEvents.Scroll);
        }
        // Fingers that vanished without an end.
        stale.Clear();
        foreach (var id in pointers.Keys) if (!seen.Contains(id)) stale.Add(id);
        foreach (var id in stale) { Release(pointers[id], null, true); pointers.Remove(id); }
    }

    private PointerEventData Pointer(int id, Vector2 position)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { PointerId = id, Position = position };
            pointers[id] = p;
        }
        p.Delta = position - p.Position;
        p.Position = position;
        return p;
    }

    private void Process(PointerEventData data, bool pressed, bool released, bool leaveOnRelease)
    {
        var hit = RaycastTop(data.Position);
        data.PointerCurrentRaycast = hit;
        var over = hit.IsValid ? hit.SceneObject : null;
        if (pressed) Press(data, over, hit);
        if (!released) Hover(data, over);
        if (!pressed && !released) DragStep(data);
        if (released)
        {
            DragStep(data);
            Release(data, over, leaveOnRelease);
            if (!leaveOnRelease) Hover(data, over);
        }
    }

    private void Press(PointerEventData data, SceneObject? over, RaycastResult hit)
    {
        Hover(data, over);
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        var press = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        if (press is not null && press == data.PointerPress && now - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = press;
        data.RawPointerPress = over;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    private void DragStep(PointerEventData data)
    {
        if (data.PointerDrag is null || data.RawPointerPress is null && data.PointerPress is null && !data.Dragging) return;
        if (!data.Dragging && (data.Position - data.PressPosition).Length() >= pixelDragThreshold)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }
        if (!data.Dragging || data.Delta == Vector2.Zero) return;
        if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
        {
            // Another object took the gesture: the pressed one is released without a click.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    private static void Release(PointerEventData data, SceneObject? over, bool leave)
    {
        if (data.PointerPress is not null) ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && data.PointerPress == click && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        else if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.Drop);
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        data.Dragging = false;
        data.PointerDrag = null;
        if (leave) Hover(data, null);
    }

    // Exit from the objects no longer under the pointer (innermost first) and enter the new
    // ones from the target outward, up to the nearest ancestor the old and new targets share.
    private static void Hover(PointerEventData data, SceneObject? target)
    {
        if (target == data.PointerEnter && (target is null || target.IsAlive())) return;
        var hovered = data.hovered;
        if (target is null)
        {
            for (int i = hovered.Count - 1; i >= 0; i--) ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.PointerExit);
            hovered.Clear();
            data.PointerEnter = null;
            return;
        }
        Transform? common = null;
        if (data.PointerEnter.IsAlive())
            for (var t = data.PointerEnter!.Transform; t is not null; t = t.Parent)
                if (target.Transform.IsChildOf(t)) { common = t; break; }
        for (int i = hovered.Count - 1; i >= 0; i--)
        {
            var h = hovered[i];
            if (common is not null && h.IsAlive() && common.IsChildOf(h.Transform)) continue;
            ExecuteEvents.Execute(h, data, ExecuteEvents.PointerExit);
            hovered.RemoveAt(i);
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnter);
            hovered.Add(t.SceneObject);
        }
    }
}
