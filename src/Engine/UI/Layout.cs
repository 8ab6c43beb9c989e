// Layout: groups place their children's rectangles (padding, spacing, alignment, child size
// control and expansion), a content-size fitter sizes a rectangle to its preferred size, and a
// layout element states a child's minimum, preferred and flexible sizes. The canvas runs the
// pass each refresh, children before parents for the sizes they report, then parents before
// children for placement, so nested groups settle in one pass.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.UI;

public struct RectOffset
{
    public int Left, Right, Top, Bottom;

    public RectOffset(int left, int right, int top, int bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Sizes a layout reports for one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);

/// <summary>A component that states sizes for layout (groups, images, layout elements).</summary>
public interface ILayoutSource
{
    /// <summary>Sizes along an axis (0 horizontal, 1 vertical); a negative value states nothing.</summary>
    LayoutSizes GetLayoutSizes(int axis);

    /// <summary>Higher priorities win when several components of one object state sizes.</summary>
    int LayoutPriority { get; }
}

public sealed class LayoutElement : Behaviour, ILayoutSource
{
    [SerializeField] private bool ignoreLayout;
    [SerializeField] private float minWidth = -1f, minHeight = -1f;
    [SerializeField] private float preferredWidth = -1f, preferredHeight = -1f;
    [SerializeField] private float flexibleWidth = -1f, flexibleHeight = -1f;
    [SerializeField] private int layoutPriority = 1;

    /// <summary>A group leaves this child where it is and out of its sums.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }
    public float MinWidth { get => minWidth; set => minWidth = value; }
    public float MinHeight { get => minHeight; set => minHeight = value; }
    public float PreferredWidth { get => preferredWidth; set => preferredWidth = value; }
    public float PreferredHeight { get => preferredHeight; set => preferredHeight = value; }
    public float FlexibleWidth { get => flexibleWidth; set => flexibleWidth = value; }
    public float FlexibleHeight { get => flexibleHeight; set => flexibleHeight = value; }
    public int LayoutPriority { get => layoutPriority; set => layoutPriority = value; }

    public LayoutSizes GetLayoutSizes(int axis) => axis == 0
        ? new LayoutSizes(minWidth, preferredWidth, flexibleWidth)
        : new LayoutSizes(minHeight, preferredHeight, flexibleHeight);
}

/// <summary>The sizes layout sees for a rectangle: each value from the highest-priority source stating it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis).Min;
    public static float GetPreferredSize(RectTransform rt, int axis) => Get(rt, axis).Preferred;
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis).Flexible;

    public static LayoutSizes Get(RectTransform rt, int axis)
    {
        float min = -1f, pref = -1f, flex = -1f;
        int pMin = int.MinValue, pPref = int.MinValue, pFlex = int.MinValue;
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutSource s || comps[i] is Behaviour { Enabled: false }) continue;
            var v = s.GetLayoutSizes(axis);
            int p = s.LayoutPriority;
            if (v.Min >= 0f && (p > pMin || (p == pMin && v.Min > min))) { min = v.Min; pMin = p; }
            if (v.Preferred >= 0f && (p > pPref || (p == pPref && v.Preferred > pref))) { pref = v.Preferred; pPref = p; }
            if (v.Flexible >= 0f && (p > pFlex || (p == pFlex && v.Flexible > flex))) { flex = v.Flexible; pFlex = p; }
        }
        min = MathF.Max(0f, min);
        return new LayoutSizes(min, MathF.Max(min, pref), MathF.Max(0f, flex));
    }

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        return le is not null && le.Enabled && le.IgnoreLayout;
    }
}

public abstract class LayoutGroup : Behaviour, ILayoutSource
{
    [SerializeField] private RectOffset padding;
    [SerializeField] private TextAnchor childAlignment;

    private readonly List<RectTransform> children = new();
    private LayoutSizes sizesX, sizesY;

    public RectOffset Padding { get => padding; set => padding = value; }
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    public int LayoutPriority => 0;

    public RectTransform RectTransform => UIObjects.RectOf(this);

    public LayoutSizes GetLayoutSizes(int axis) => axis == 0 ? sizesX : sizesY;

    /// <summary>The children the group places: active, with rect transforms, not ignoring layout.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => children;

    internal void Gather()
    {
        children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i) is RectTransform c && c.SceneObject.ActiveInHierarchy && !LayoutUtility.Ignored(c)) children.Add(c);
    }

    internal void Measure()
    {
        Gather();
        sizesX = Compute(0);
        sizesY = Compute(1);
    }

    /// <summary>The group's own sizes on an axis from its children.</summary>
    protected abstract LayoutSizes Compute(int axis);

    /// <summary>Places the children inside the group's rectangle.</summary>
    protected internal abstract void Arrange();

    /// <summary>0 for left/bottom, 0.5 centre, 1 right/top: where leftover space goes on an axis.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : 1f - (a / 3) * 0.5f;
    }

    /// <summary>Puts a child at a position measured from the group rectangle's top-left (x right, y down) with a size.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        // Anchors at the top-left corner, so the position does not depend on the group's size.
        var amin = child.AnchorMin; var amax = child.AnchorMax; var d = child.SizeDelta;
        if (axis == 0) { amin.X = amax.X = 0f; d.X = size; }
        else { amin.Y = amax.Y = 1f; d.Y = size; }
        child.AnchorMin = amin;
        child.AnchorMax = amax;
        child.SizeDelta = d;
        var p = child.AnchoredPosition;
        var pv = child.Pivot;
        if (axis == 0) p.X = pos + size * pv.X;
        else p.Y = -pos - size * (1f - pv.Y);
        child.AnchoredPosition = p;
    }
}

/// <summary>Places children in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacing;
    [SerializeField] private bool childControlWidth, childControlHeight;
    [SerializeField] private bool childForceExpandWidth = true, childForceExpandHeight = true;
    [SerializeField] private bool reverseArrangement;

    public float Spacing { get => spacing; set => spacing = value; }
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }
    public bool ReverseArrangement { get => reverseArrangement; set => reverseArrangement = value; }

    internal abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private LayoutSizes ChildSizes(RectTransform c, int axis)
    {
        if (!Controls(axis))
        {
            float s = axis == 0 ? c.Rect.Width : c.Rect.Height;
            return new LayoutSizes(s, s, Expands(axis) ? MathF.Max(1f, LayoutUtility.GetFlexibleSize(c, axis)) : 0f);
        }
        var v = LayoutUtility.Get(c, axis);
        return Expands(axis) ? v with { Flexible = MathF.Max(1f, v.Flexible) } : v;
    }

    protected override LayoutSizes Compute(int axis)
    {
        var kids = RectChildren;
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = 0f, pref = 0f, flex = 0f;
        bool along = axis == MainAxis;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSizes(kids[i], axis);
            if (along) { min += s.Min; pref += s.Preferred; flex += s.Flexible; }
            else { min = MathF.Max(min, s.Min); pref = MathF.Max(pref, s.Preferred); flex = MathF.Max(flex, s.Flexible); }
        }
        if (along && kids.Count > 1) { min += spacing * (kids.Count - 1); pref += spacing * (kids.Count - 1); }
        return new LayoutSizes(min + pad, pref + pad, flex);
    }

    protected internal override void Arrange()
    {
        Gather();
        var r = RectTransform.Rect;
        var kids = RectChildren;
        for (int axis = 0; axis < 2; axis++)
        {
            float size = axis == 0 ? r.Width : r.Height;
            float padStart = axis == 0 ? Padding.Left : Padding.Top;
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            float align = axis == 0 ? AlignmentOnAxis(0) : 1f - AlignmentOnAxis(1);
            if (axis != MainAxis)
            {
                for (int i = 0; i < kids.Count; i++)
                {
                    var s = ChildSizes(kids[i], axis);
                    float w = Math.Clamp(inner, s.Min, s.Flexible > 0f ? MathF.Max(inner, s.Min) : s.Preferred);
                    if (!Controls(axis)) w = axis == 0 ? kids[i].Rect.Width : kids[i].Rect.Height;
                    float pos = padStart + (inner - w) * align;
                    SetChildAlongAxis(kids[i], axis, pos, w);
                }
                continue;
            }
            var total = Compute(axis);
            float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
            float minT = total.Min - pad, prefT = total.Preferred - pad;
            // Between min and preferred the children grow together; past preferred, the flexible ones share the rest.
            float toPref = prefT > minT ? Math.Clamp((inner - minT) / (prefT - minT), 0f, 1f) : 1f;
            float extra = MathF.Max(0f, inner - prefT);
            float flexT = total.Flexible;
            float used = 0f;
            for (int i = 0; i < kids.Count; i++)
            {
                var s = ChildSizes(kids[i], axis);
                float w = float.Lerp(s.Min, s.Preferred, toPref) + (flexT > 0f ? extra * s.Flexible / flexT : 0f);
                used += w;
            }
            used += spacing * Math.Max(0, kids.Count - 1);
            float pos0 = padStart + (flexT > 0f ? 0f : (inner - used) * align);
            float posAcc = pos0;
            for (int n = 0; n < kids.Count; n++)
            {
                var c = kids[reverseArrangement ? kids.Count - 1 - n : n];
                var s = ChildSizes(c, axis);
                float w = float.Lerp(s.Min, s.Preferred, toPref) + (flexT > 0f ? extra * s.Flexible / flexT : 0f);
                if (!Controls(axis))
                {
                    float own = axis == 0 ? c.Rect.Width : c.Rect.Height;
                    SetChildAlongAxis(c, axis, posAcc + (w - own) * align, own);
                }
                else SetChildAlongAxis(c, axis, posAcc, w);
                posAcc += w + spacing;
            }
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override int MainAxis => 1;
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private Vector2 cellSize = new(100f, 100f);
    [SerializeField] private Vector2 spacing;
    [SerializeField] private GridConstraint constraint;
    [SerializeField] private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    public GridConstraint Constraint { get => constraint; set => constraint = value; }

    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A grid constraint count is at least 1.");
    }

    private int Columns(float innerWidth, int count)
    {
        if (count == 0) return 1;
        return constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => (count + constraintCount - 1) / constraintCount,
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X))),
        };
    }

    protected override LayoutSizes Compute(int axis)
    {
        int count = RectChildren.Count;
        if (axis == 0)
        {
            int cols = constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count))) : Columns(0f, count);
            float w = Padding.Horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
            float min = Padding.Horizontal + (constraint == GridConstraint.FixedColumnCount ? w - Padding.Horizontal : cellSize.X);
            return new LayoutSizes(min, w, -1f);
        }
        int c2 = Columns(RectTransform.Rect.Width - Padding.Horizontal, count);
        int rows = (count + c2 - 1) / Math.Max(1, c2);
        float h = Padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        return new LayoutSizes(h, h, -1f);
    }

    protected internal override void Arrange()
    {
        Gather();
        var kids = RectChildren;
        var r = RectTransform.Rect;
        int cols = Columns(r.Width - Padding.Horizontal, kids.Count);
        int rows = (kids.Count + cols - 1) / Math.Max(1, cols);
        int usedCols = Math.Min(cols, kids.Count);
        float usedW = usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        float x0 = Padding.Left + (r.Width - Padding.Horizontal - usedW) * AlignmentOnAxis(0);
        float y0 = Padding.Top + (r.Height - Padding.Vertical - usedH) * (1f - AlignmentOnAxis(1));
        for (int i = 0; i < kids.Count; i++)
        {
            int col = i % cols, row = i / cols;
            SetChildAlongAxis(kids[i], 0, x0 + col * (cellSize.X + spacing.X), cellSize.X);
            SetChildAlongAxis(kids[i], 1, y0 + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the minimum or preferred size its components state.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    [SerializeField] private FitMode horizontalFit;
    [SerializeField] private FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    internal void Fit()
    {
        var rt = UIObjects.RectOf(this);
        for (int axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? horizontalFit : verticalFit;
            if (mode == FitMode.Unconstrained) continue;
            var s = LayoutUtility.Get(rt, axis);
            rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, mode == FitMode.MinSize ? s.Min : s.Preferred);
        }
    }
}

internal static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        Measure(root);
        Place(root);
    }

    // Children first: a group's sizes come from its children's.
    private static void Measure(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Measure(children[i]);
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled) g.Measure();
    }

    // Parents first: a fitter sizes the rectangle, then its group places the children inside it.
    private static void Place(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.Enabled) f.Fit();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled) g.Arrange();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Place(children[i]);
    }
}
