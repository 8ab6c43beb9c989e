// A scroll view: dragging moves the content inside the viewport; on release it keeps moving
// with decaying speed (inertia) and, when elastic, springs back inside the viewport's bounds;
// clamped content never leaves them. The mouse wheel scrolls too. The normalised position is
// 0 at the content's left/bottom edge and 1 at its right/top edge.
using System;
using System.Numerics;

namespace Engine.UI;

public static class RectTransformUtility
{
    /// <summary>A screen point in the rectangle's own space, through the camera (null: an overlay); false when the
    /// view ray misses its plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        Vector3 world;
        if (camera is null) world = new Vector3(screen, rect.Position.Z);
        else
        {
            var ray = camera.ScreenPointToRay(screen);
            var normal = rect.Forward;
            float denom = Vector3.Dot(ray.Direction, normal);
            if (MathF.Abs(denom) < 1e-6f) { local = default; return false; }
            world = ray.GetPoint(Vector3.Dot(rect.Position - ray.Origin, normal) / denom);
        }
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && rect.Rect.Contains(local);
}

public enum MovementType { Unrestricted, Elastic, Clamped }

public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] private RectTransform? content;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private MovementType movementType = MovementType.Elastic;
    [SerializeField] private float elasticity = 0.1f;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 1f;

    private Vector2 pointerStart, contentStart, velocity, prevPosition;
    private bool dragging;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get => content; set => content = value; }
    /// <summary>The visible area (defaults to the scroll view's own rectangle).</summary>
    public RectTransform Viewport { get => viewport.IsAlive() ? viewport! : UIObjects.RectOf(this); set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Math.Clamp(value, 0f, 1f); }
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    // The content's rectangle in the viewport's space.
    private Rect ContentBounds()
    {
        var c = content!;
        var r = c.Rect;
        var m = c.LocalToWorldMatrix * Viewport.WorldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>How far the content must move (in viewport units) to be back inside the bounds after moving by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !content.IsAlive()) return Vector2.Zero;
        var view = Viewport.Rect;
        var cb = ContentBounds();
        cb.Position += delta;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            float cMin = axis == 0 ? cb.XMin : cb.YMin, cMax = axis == 0 ? cb.XMax : cb.YMax;
            float vMin = axis == 0 ? view.XMin : view.YMin, vMax = axis == 0 ? view.XMax : view.YMax;
            float o = 0f;
            // Content smaller than the view keeps to the view's left or top edge.
            if (cMax - cMin < vMax - vMin)
                o = axis == 0 ? vMin - cMin : vMax - cMax;
            else if (cMin > vMin) o = vMin - cMin;
            else if (cMax < vMax) o = vMax - cMax;
            if (axis == 0) offset.X = o; else offset.Y = o;
        }
        return offset;
    }

    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => Normalized(1); set => SetNormalized(1, value); }

    private float Normalized(int axis)
    {
        if (!content.IsAlive()) return 0f;
        var view = Viewport.Rect;
        var cb = ContentBounds();
        float cs = axis == 0 ? cb.Width : cb.Height, vs = axis == 0 ? view.Width : view.Height;
        float cMin = axis == 0 ? cb.XMin : cb.YMin, vMin = axis == 0 ? view.XMin : view.YMin;
        if (cs <= vs) return cMin > vMin ? 1f : 0f;
        return (vMin - cMin) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!content.IsAlive()) return;
        var view = Viewport.Rect;
        var cb = ContentBounds();
        float cs = axis == 0 ? cb.Width : cb.Height, vs = axis == 0 ? view.Width : view.Height;
        float cMin = axis == 0 ? cb.XMin : cb.YMin, vMin = axis == 0 ? view.XMin : view.YMin;
        float wantMin = vMin - value * (cs - vs);
        var d = Vector2.Zero;
        if (axis == 0) d.X = wantMin - cMin; else d.Y = wantMin - cMin;
        MoveContent(d);
    }

    private Vector2 ContentPosition => content!.AnchoredPosition;

    // Moves the content by a delta given in viewport units.
    private void MoveContent(Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        var parent = content!.Parent as RectTransform;
        var scaled = delta;
        if (parent is not null && parent != Viewport)
        {
            var w = Viewport.TransformVector(new Vector3(delta, 0f));
            var l = parent.InverseTransformVector(w);
            scaled = new Vector2(l.X, l.Y);
        }
        SetContentPosition(ContentPosition + scaled);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (!horizontal) position.X = content!.AnchoredPosition.X;
        if (!vertical) position.Y = content!.AnchoredPosition.Y;
        if (position == content!.AnchoredPosition) return;
        content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !content.IsAlive() || eventData.Button != PointerButton.Left) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, DragStart(eventData), eventData.PressEventCamera, out pointerStart)) return;
        contentStart = ContentPosition;
        dragging = true;
    }

    // Where the pointer passed the drag threshold on its way from the press, not where this frame found it: a frame that
    // saw the pointer go far (a quick flick, a slow frame) moves the content by all of that way past the threshold, so
    // the content follows a gesture alike at any frame rate.
    private static Vector2 DragStart(PointerEventData eventData)
    {
        float threshold = EventSystem.Current?.PixelDragThreshold ?? 0;
        var way = eventData.Position - eventData.PressPosition;
        float length = way.Length();
        return length > threshold ? eventData.PressPosition + way * (threshold / length) : eventData.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !content.IsAlive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var target = contentStart + (local - pointerStart);
        var offset = Offset(target - ContentPosition);
        if (movementType == MovementType.Clamped) target += offset;
        else if (movementType == MovementType.Elastic)
        {
            var view = Viewport.Rect.Size;
            // Back to the bound, then out again by the rubber band's share of the overstretch.
            target.X += offset.X - Rubber(offset.X, view.X);
            target.Y += offset.Y - Rubber(offset.Y, view.Y);
        }
        SetContentPosition(target);
    }

    // Beyond the bounds the content follows the pointer less and less (a rubber band).
    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !content.IsAlive()) return;
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y;                // wheel up scrolls the content down into view
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        var target = ContentPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) target += Offset(target - ContentPosition);
        SetContentPosition(target);
    }

    protected internal override void LateUpdate()
    {
        if (!content.IsAlive()) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var position = ContentPosition;
        if (dragging)
        {
            if (inertia) velocity = Vector2.Lerp(velocity, (position - prevPosition) / dt, MathF.Min(1f, dt * 10f));
            prevPosition = position;
            return;
        }
        var offset = Offset(Vector2.Zero);
        var next = position;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? offset.X : offset.Y;
            float v = axis == 0 ? velocity.X : velocity.Y;
            float p = axis == 0 ? position.X : position.Y;
            if (movementType == MovementType.Elastic && o != 0f)
            {
                // A critically damped spring back inside over about Elasticity seconds.
                float bound = p + o;
                p = SmoothDamp(p, bound, ref v, elasticity, dt);
                // Never past the bound, and settled once close.
                if ((o > 0f && p > bound) || (o < 0f && p < bound) || (MathF.Abs(v) < 1f && MathF.Abs(bound - p) < 0.5f)) { p = bound; v = 0f; }
            }
            else if (inertia)
            {
                v *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(v) < 1f) v = 0f;
                p += v * dt;
            }
            else v = 0f;
            if (axis == 0) { next.X = p; velocity.X = v; } else { next.Y = p; velocity.Y = v; }
        }
        if (movementType == MovementType.Clamped) next += Offset(next - position);
        SetContentPosition(next);
        prevPosition = ContentPosition;
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float time, float dt)
    {
        time = MathF.Max(0.0001f, time);
        float omega = 2f / time;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
