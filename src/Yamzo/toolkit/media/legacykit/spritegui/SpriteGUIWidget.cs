// One flat element of the sprite GUI: it sizes itself against a unit (pixels, millimetres,
// itself, its parent, the screen) with a fit rule, places itself against its parent (start,
// middle, end, offsets, an origin point), spreads its child widgets along an axis, and answers
// whether the pointer ray hits it (by box, or by the picture's alpha). It polls its settings
// and placement once per frame through change listeners and marks the layout dirty on a change.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.ToolKit.LegacyDrawing;

public partial class SpriteGUIWidget : Behaviour
{
    /// <summary>
    /// The same unit means different things for sizes and offsets: None keeps the widget's own size
    /// in WantedSize but makes the offset zero in Align.
    /// </summary>
    public enum CoordinateUnits { None = 0, Pixel = 1, Millimeter = 2, Self = 3, Parent = 4, Screen = 5 }

    /// <summary>
    /// For a 200 x 100 box that should become 100 x 100, Width scales both axes by 0.5, Height by
    /// 1, Fit by 0.5 and 1, and FitAspect by the smaller factor, 0.5.
    /// </summary>
    public enum FitRules { Width = 0, Height = 1, Fit = 2, FitAspect = 3 }

    /// <summary>
    /// Origin anchors at the zero point of the parent's local space, which need not be the middle
    /// of the parent's box.
    /// </summary>
    public enum Alignments { None = 0, Origin = 1, Start = 2, Middle = 3, End = 4 }

    public enum DistributeAxes { None = 0, X = 1, Y = 2 }

    /// <summary>
    /// Start, Middle and End pack the children without gaps. Distribute puts the free space between
    /// them, and Spread also puts it before the first and after the last.
    /// </summary>
    public enum DistributeModes { None = 0, Start = 1, Middle = 2, End = 3, Distribute = 4, Spread = 5 }

    public enum CollisionModes { None = 0, Geometry = 1, Transparency = 2 }

    /// <summary>
    /// The smallest positive float, so a test against it keeps zero and negative sizes out of the
    /// divisions.
    /// </summary>
    private const float Epsilon = 1.4e-45f;
    /// <summary>
    /// Compared with squared distances, so it stands for a move of 0.00001 units. Smaller
    /// differences are not written, which keeps rounding from requesting layouts forever.
    /// </summary>
    private const float MoveThreshold = 1e-10f;
    private const float AlphaHitThreshold = 0.25f;

    private static readonly ILog Log = LogFactory.CreateFor<SpriteGUIWidget>();

    /// <summary>
    /// Supplies the fit rule, and those units that it does not leave at None. Its scale is
    /// multiplied with this widget's own.
    /// </summary>
    public SpriteGUIWidget? NormalizationRuleTemplate;
    public CoordinateUnits NormalizationUnitX;
    public CoordinateUnits NormalizationUnitY;
    public FitRules NormalizationFit = FitRules.FitAspect;
    /// <summary>
    /// Counts in the chosen unit: 0.5 with Parent gives half the parent's size, and 200 with Pixel
    /// gives 200 pixels directly under an unscaled root.
    /// </summary>
    public Vector2 NormalizationScale = Vector2.One;
    public bool NormalizationFlipXY;
    public Alignments AlignmentX;
    public Alignments AlignmentY;
    public CoordinateUnits AlignmentUnitsX;
    public CoordinateUnits AlignmentUnitsY;
    public Vector2 AlignmentOffset;
    public bool UseOriginX;
    public bool UseOriginY;
    public Vector2 Origin;
    public DistributeAxes DistributeAxis;
    public DistributeModes DistributeMode;
    /// <summary>
    /// Writes the computed size into NonmeshBounds and leaves the local scale alone, so children
    /// are not scaled along.
    /// </summary>
    public bool NormalizeBounds;
    public Bounds NonmeshBounds;
    public CollisionModes CollisionMode = CollisionModes.Transparency;

    private Transform? this_parent;
    /// <summary>
    /// Learnt by Listen and not looked up during layout, so a widget that has not listened yet is
    /// neither sized nor placed.
    /// </summary>
    private SpriteGUIWidget? this_parent_widget;
    private MeshFilter? mesh_holder;
    /// <summary>
    /// Kept between passes to avoid allocation. Each widget has its own lists, so the nested layout
    /// of a child cannot overwrite its parent's row.
    /// </summary>
    private List<SpriteGUIWidget>? wrk_child_wdigets;
    private List<float>? wrk_child_positions;

    /// <summary>The parent object's widget, as the last listen learnt it.</summary>
    public SpriteGUIWidget? ParentWidget => this_parent_widget;

    /// <summary>The widget's box in its local space: the mesh's, else <see cref="NonmeshBounds"/>.</summary>
    public Bounds GetBounds()
    {
        if (!mesh_holder.IsAlive())
        {
            // Reading the bounds can add a component: a widget without a mesh filter gets an empty
            // one, and the lookup is not repeated while it lives.
            mesh_holder = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        }
        var mesh = mesh_holder!.SharedMesh;
        return mesh.IsAlive() ? mesh!.Bounds : NonmeshBounds;
    }

    /// <summary><see cref="GetBounds"/> with both corners multiplied by the local scale.</summary>
    public Bounds GetScaledBounds()
    {
        var b = GetBounds();
        var scale = Transform.LocalScale;
        var scaled = new Bounds();
        // Scaling the corners keeps the pivot at zero: a box from -50 to 150 at scale 2 becomes
        // -100 to 300, in units of the parent's space.
        scaled.SetMinMax(b.Min * scale, b.Max * scale);
        return scaled;
    }

    public void SetBounds(Bounds box)
    {
        NonmeshBounds = box;
        // Marks the layout at once, without waiting for the next poll. Called from within a layout
        // pass, it makes the controller run another.
        SpriteGUIController.MarkDirty();
    }

    public void SetBounds(Vector3 center, Vector3 size) => SetBounds(new Bounds(center, size));

    /// <summary>Places the widget's <see cref="Origin"/> point (per axis where asked) at (x, y).</summary>
    public void SetPosWithOrigin(float x, float y)
    {
        var s = GetScaledBounds();
        // With a scaled box from -50 to 50 and an origin of 0.25, the origin point lies at -25. To
        // bring it to x = 200 the pivot goes to 225.
        if (UseOriginX) x -= s.Min.X + Origin.X * s.Size.X;
        if (UseOriginY) y -= s.Min.Y + Origin.Y * s.Size.Y;
        var pos = Transform.LocalPosition;
        SetLocalPositionIfMoved(new Vector3(x, y, pos.Z));
    }

    public static Bounds FlipBoundsXY(Bounds box)
    {
        var size = box.Size;
        // Width and height change places around the same centre; the centre's own coordinates are
        // not exchanged.
        return new Bounds(box.Center, new Vector3(size.Y, size.X, size.Z));
    }

    public static void FlipVars<T>(ref T a, ref T b) => (a, b) = (b, a);

    /// <summary>Lays this widget and its subtree out: sizing, placement, then distribution of its children.</summary>
    public void UpdateLayout()
    {
        // Returning here skips the whole subtree, so hidden branches keep their last layout.
        if (!SceneObject.ActiveInHierarchy || !Enabled) return;
        var parent = Transform.Parent;
        if (parent != null && parent.SceneObject.Layer != SceneObject.Layer) SceneObject.Layer = parent.SceneObject.Layer;

        // Size comes before placement, which reads the scaled box. Children follow because they
        // measure against this box, and distribution comes last because it needs their final
        // sizes.
        UpdateNormalization();
        UpdateAlignment();

        bool distributing = DistributeAxis != DistributeAxes.None && DistributeMode != DistributeModes.None;
        if (distributing)
        {
            wrk_child_wdigets ??= new List<SpriteGUIWidget>();
            wrk_child_positions ??= new List<float>();
            wrk_child_wdigets.Clear();
            wrk_child_positions.Clear();
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject.GetComponent<SpriteGUIWidget>();
            if (child == null) continue;
            child.UpdateLayout();
            // A child whose own layout returned early is still collected, so it keeps its room in
            // the row.
            if (distributing) wrk_child_wdigets!.Add(child);
        }
        if (distributing) UpdateDistribution();
    }

    private void UpdateNormalization()
    {
        var parentWidget = this_parent_widget;
        if (!parentWidget.IsAlive()) return;

        var unitX = NormalizationUnitX;
        var unitY = NormalizationUnitY;
        var fit = NormalizationFit;
        var scale = NormalizationScale;
        var template = NormalizationRuleTemplate;
        if (template.IsAlive())
        {
            if (template!.NormalizationUnitX != CoordinateUnits.None) unitX = template.NormalizationUnitX;
            if (template.NormalizationUnitY != CoordinateUnits.None) unitY = template.NormalizationUnitY;
            fit = template.NormalizationFit;
            scale = template.NormalizationScale * scale;
        }
        // With both units at None the local scale stays as set by hand, whatever the fit rule and
        // scale say.
        if (unitX == CoordinateUnits.None && unitY == CoordinateUnits.None) return;

        var bounds = GetBounds();
        float w = bounds.Size.X, h = bounds.Size.Y;
        if (NormalizationFlipXY)
        {
            (scale.X, scale.Y) = (scale.Y, scale.X);
            (w, h) = (h, w);
        }
        // With a base size of 1 the factors computed below are the wanted size itself: half of a
        // parent 800 wide gives 0.5 * 800 / 1 = 400.
        if (NormalizeBounds) w = h = 1f;

        // The parent's box is taken unscaled, because this widget's scale acts inside the parent's
        // local space and the parent's own scale is applied on top.
        float tx = WantedSize(unitX, w, parentWidget!, 0);
        float ty = WantedSize(unitY, h, parentWidget!, 1);
        switch (fit)
        {
            case FitRules.Width:
                if (w > Epsilon) scale *= tx / w;
                break;
            case FitRules.Height:
                if (h > Epsilon) scale *= ty / h;
                break;
            case FitRules.Fit:
                if (w > Epsilon) scale.X *= tx / w;
                if (h > Epsilon) scale.Y *= ty / h;
                break;
            case FitRules.FitAspect:
                float f = 1f;
                // The smaller factor keeps the whole box inside the target: 200 x 100 into 400 x
                // 300 gives min(2, 3) = 2, so 400 x 200. An axis without size is ignored, and with
                // neither the factor stays 1.
                if (w > Epsilon && h > Epsilon) f = MathF.Min(tx / w, ty / h);
                else if (w > Epsilon) f = tx / w;
                else if (h > Epsilon) f = ty / h;
                scale *= f;
                break;
        }
        // The factors were worked out with the axes exchanged, while the local scale applies to
        // the widget's own axes, so they are exchanged back.
        if (NormalizationFlipXY) (scale.X, scale.Y) = (scale.Y, scale.X);

        if (NormalizeBounds)
        {
            var size = new Vector3(scale.X, scale.Y, bounds.Size.Z);
            // SetBounds marks the layout dirty, so calling it for an unchanged size would use up
            // every pass of the controller.
            if (Vector3.DistanceSquared(size, bounds.Size) >= MoveThreshold) SetBounds(bounds.Center, size);
        }
        else
        {
            var current = Transform.LocalScale;
            var wanted = new Vector3(scale.X, scale.Y, current.Z);
            if (Vector3.DistanceSquared(wanted, current) >= MoveThreshold) Transform.LocalScale = wanted;
        }
    }

    /// <summary>The size in local units that one unit of <paramref name="unit"/> stands for when sizing.</summary>
    private static float WantedSize(CoordinateUnits unit, float own, SpriteGUIWidget parent, int axis) => unit switch
    {
        CoordinateUnits.Pixel => 1f,
        CoordinateUnits.Millimeter => PlatformUtils.PixelsPerCm * 0.1f,
        CoordinateUnits.Parent => Axis(parent.GetBounds().Size, axis),
        CoordinateUnits.Screen => Axis(SpriteGUIController.RootBounds(), axis),
        _ => own,
    };

    private void UpdateAlignment()
    {
        var parentWidget = this_parent_widget;
        if (!parentWidget.IsAlive()) return;
        if (AlignmentX == Alignments.None && AlignmentY == Alignments.None) return;

        var p = parentWidget!.GetBounds();
        var rootSize = SpriteGUIController.RootBounds();
        var s = GetScaledBounds();
        // Exchanges the extents, so that offsets and origins along the parent's X use the widget's
        // height. The centre stays where it is.
        if (NormalizationFlipXY)
        {
            var e = s.Extents;
            s.Extents = new Vector3(e.Y, e.X, e.Z);
        }
        var pos = Transform.LocalPosition;
        float x = Align(AlignmentX, AlignmentUnitsX, UseOriginX, 0, pos.X, p, s, rootSize);
        float y = Align(AlignmentY, AlignmentUnitsY, UseOriginY, 1, pos.Y, p, s, rootSize);
        SetLocalPositionIfMoved(new Vector3(x, y, pos.Z));
    }

    /// <summary>
    /// Works out one coordinate. In a parent from -400 to 400, End with an offset of -10 pixels
    /// gives 390. For a widget from -50 to 50 with its origin at 1, a further 50 is subtracted, so
    /// the pivot lands at 340 and the right edge at 390.
    /// </summary>
    private float Align(Alignments alignment, CoordinateUnits units, bool useOrigin, int axis, float current, Bounds p, Bounds s, Vector3 rootSize)
    {
        if (alignment == Alignments.None) return current;
        float anchor = alignment switch
        {
            Alignments.Start => Axis(p.Min, axis),
            Alignments.Middle => Axis(p.Center, axis),
            Alignments.End => Axis(p.Max, axis),
            _ => 0f,
        };
        float unit = units switch
        {
            CoordinateUnits.Pixel => 1f,
            // Offsets count in centimetres' worth of pixels, unlike sizes.
            CoordinateUnits.Millimeter => PlatformUtils.PixelsPerCm,
            CoordinateUnits.Self => Axis(s.Size, axis),
            CoordinateUnits.Parent => Axis(p.Size, axis),
            CoordinateUnits.Screen => Axis(rootSize, axis),
            _ => 0f,
        };
        float value = anchor + Axis(AlignmentOffset, axis) * unit;
        // The origin is a fraction of the scaled box, 0 at its lower edge and 1 at its upper one;
        // the pivot is shifted so that this point meets the target.
        if (useOrigin) value -= Axis(s.Min, axis) + Axis(Origin, axis) * Axis(s.Size, axis);
        return value;
    }

    private void UpdateDistribution()
    {
        var widgets = wrk_child_wdigets!;
        var offsets = wrk_child_positions!;
        if (!this_parent_widget.IsAlive() || widgets.Count == 0) return;

        // The row follows the names and not the order in the hierarchy. The comparison is ordinal,
        // so "item10" comes before "item2".
        SortByName(widgets);
        int n = widgets.Count;
        int axis = DistributeAxis == DistributeAxes.Y ? 1 : 0;
        var b = GetBounds();
        float lo = Axis(b.Min, axis), hi = Axis(b.Max, axis), mid = Axis(b.Center, axis);
        float size = hi - lo;

        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = widgets[i].GetScaledBounds();
            // The pivot position that puts a child's lower edge right after the previous ones.
            // Centred children 100 and 50 wide get 50 and 125, with a sum of 150.
            offsets.Add(sum - Axis(c.Min, axis));
            sum += Axis(c.Size, axis);
        }

        float a, g = 0f;
        var mode = DistributeMode;
        // Distribute would divide by zero for a single child. Spread would centre it anyway.
        if (n == 1 && (mode == DistributeModes.Distribute || mode == DistributeModes.Spread)) mode = DistributeModes.Middle;
        switch (mode)
        {
            case DistributeModes.Middle: a = mid - sum / 2f; break;
            case DistributeModes.End: a = hi - sum; break;
            // In a row from -150 to 150 with 150 taken by two children, the gap is 150 / 1 and the
            // outer edges touch the ends. Spread gives 150 / 3 = 50 on both sides and between.
            // Children that need more room than there is get a negative gap and overlap.
            case DistributeModes.Distribute: g = (size - sum) / (n - 1); a = lo; break;
            case DistributeModes.Spread: g = (size - sum) / (n + 1); a = lo + g; break;
            default: a = lo; break;
        }

        for (int i = 0; i < n; i++)
        {
            var t = widgets[i].Transform;
            var pos = t.LocalPosition;
            if (axis == 0) pos.X = a + offsets[i];
            else pos.Y = a + offsets[i];
            if (Vector3.DistanceSquared(pos, t.LocalPosition) >= MoveThreshold) t.LocalPosition = pos;
            // Adds the gap alone; the widths of the children are already contained in the offsets.
            a += g;
        }
    }

    private void SetLocalPositionIfMoved(Vector3 pos)
    {
        if (Vector3.DistanceSquared(pos, Transform.LocalPosition) >= MoveThreshold) Transform.LocalPosition = pos;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Whether the ray (in scene space) hits this widget within <paramref name="distance"/>.</summary>
    public bool DetectCollision(Ray ray, float distance)
    {
        if (CollisionMode == CollisionModes.None || !SceneObject.ActiveInHierarchy) return false;

        // The box test uses just the local X and Y of the ray's start. That matches the hit point
        // as long as the ray runs along the widget's local Z, as it does for an orthographic
        // camera facing an untilted widget.
        var localOrigin = Transform.InverseTransformPoint(ray.Origin);
        Vector2 p;
        var collider = GetComponent<MeshCollider>();
        if (collider != null)
        {
            if (!collider.Enabled || !collider.Raycast(ray, out var hit, distance)) return false;
            p = hit.TextureCoord;
        }
        else
        {
            var b = GetBounds();
            var min = b.Min;
            var size = b.Size;
            // The position as a fraction of the box, which also serves as the texture coordinate
            // below: x = 100 in a box starting at -50 and 200 wide gives 0.75.
            p = new Vector2((localOrigin.X - min.X) / size.X, (localOrigin.Y - min.Y) / size.Y);
            // Written as a negated range test so that the NaN from a box without size counts as a
            // miss.
            if (!(p.X >= 0f && p.X <= 1f && p.Y >= 0f && p.Y <= 1f)) return false;
        }

        if (CollisionMode == CollisionModes.Geometry) return true;

        var renderer = GetComponent<Renderer>();
        if (renderer == null || !renderer.Enabled) return false;
        // Without a two-dimensional texture there is no alpha to test, so the geometric hit
        // stands.
        if (renderer.SharedMaterial?.MainTexture is not Texture2D texture) return true;
        if (!texture.IsReadable)
        {
            if (Application.IsDebugBuild)
                Log.Error(string.Format("GUI widget selection failed: {0} has unreadable texture {1}", SceneObject.Name, texture.Name));
            // Pixels that cannot be read leave the widget selectable over its whole shape.
            return true;
        }
        return texture.GetPixelBilinear(p.X, p.Y).A >= AlphaHitThreshold;
    }

    /// <summary>Insertion sort by object name: rows are short, and List.Sort would allocate a delegate per call.</summary>
    private static void SortByName(List<SpriteGUIWidget> widgets)
    {
        for (int i = 1; i < widgets.Count; i++)
        {
            var item = widgets[i];
            string name = item.SceneObject.Name;
            int j = i - 1;
            // The strict comparison leaves widgets with equal names in hierarchy order, so their
            // places do not swap between passes.
            while (j >= 0 && string.CompareOrdinal(widgets[j].SceneObject.Name, name) > 0)
            {
                widgets[j + 1] = widgets[j];
                j--;
            }
            widgets[j + 1] = item;
        }
    }
}
