// The widget's polling: 22 change listeners over its placement and settings, fed once per
// frame; any change marks the layout dirty, and the parent listener also learns the parent
// widget. Callbacks are made once per widget, so polling allocates nothing.
using System;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.LegacyDrawing;

public partial class SpriteGUIWidget
{
    /// <summary>
    /// Cleared when no controller was found, so that the next Listen goes through InitListeners
    /// again. Slots already filled keep their listeners and saved values.
    /// </summary>
    private bool listeners_initialized;
    /// <summary>
    /// One delegate shared by the listeners that have nothing to do but request a layout.
    /// </summary>
    private Action? markDirty;
    private ChangeListener<Vector3>? localPositionListener;
    private ChangeListener<Vector3>? localScaleListener;
    /// <summary>
    /// Compares transforms by identity, so moving or renaming the parent object does not call back,
    /// while attaching the widget elsewhere does.
    /// </summary>
    private ChangeListener<Transform?>? parentListener;
    private ChangeListener<int>? childCountListener;
    private ChangeListener<SpriteGUIWidget?>? templateListener;
    private ChangeListener<CoordinateUnits>? unitXListener;
    private ChangeListener<CoordinateUnits>? unitYListener;
    private ChangeListener<FitRules>? fitListener;
    private ChangeListener<Vector2>? scaleListener;
    private ChangeListener<bool>? flipListener;
    private ChangeListener<Alignments>? alignXListener;
    private ChangeListener<Alignments>? alignYListener;
    private ChangeListener<CoordinateUnits>? alignUnitsXListener;
    private ChangeListener<CoordinateUnits>? alignUnitsYListener;
    private ChangeListener<Vector2>? offsetListener;
    private ChangeListener<bool>? useOriginXListener;
    private ChangeListener<bool>? useOriginYListener;
    private ChangeListener<Vector2>? originListener;
    private ChangeListener<DistributeAxes>? distributeAxisListener;
    private ChangeListener<DistributeModes>? distributeModeListener;
    private ChangeListener<bool>? normalizeBoundsListener;
    private ChangeListener<Bounds>? nonmeshBoundsListener;

    /// <summary>Puts a new listener into an empty slot.</summary>
    public static void InitListener<T>(ref ChangeListener<T>? slot, Action callback) => slot ??= new ChangeListener<T>(callback);

    /// <summary>
    /// Fills empty slots and leaves the others, so it may run repeatedly. After a disable and
    /// enable, the listeners still hold the old values and call back just for settings that differ
    /// from them.
    /// </summary>
    private void InitListeners()
    {
        var dirty = markDirty ??= SpriteGUIController.MarkDirty;
        InitListener(ref localPositionListener, dirty);
        InitListener(ref localScaleListener, dirty);
        // The parent needs its own callback, because the cached parent widget must be renewed
        // before the next layout reads it.
        InitListener(ref parentListener, OnParentChanged);
        InitListener(ref childCountListener, dirty);
        InitListener(ref templateListener, dirty);
        InitListener(ref unitXListener, dirty);
        InitListener(ref unitYListener, dirty);
        InitListener(ref fitListener, dirty);
        InitListener(ref scaleListener, dirty);
        InitListener(ref flipListener, dirty);
        InitListener(ref alignXListener, dirty);
        InitListener(ref alignYListener, dirty);
        InitListener(ref alignUnitsXListener, dirty);
        InitListener(ref alignUnitsYListener, dirty);
        InitListener(ref offsetListener, dirty);
        InitListener(ref useOriginXListener, dirty);
        InitListener(ref useOriginYListener, dirty);
        InitListener(ref originListener, dirty);
        InitListener(ref distributeAxisListener, dirty);
        InitListener(ref distributeModeListener, dirty);
        InitListener(ref normalizeBoundsListener, dirty);
        InitListener(ref nonmeshBoundsListener, dirty);
        listeners_initialized = true;
    }

    private void OnParentChanged()
    {
        // Reads the live parent, because the listener still holds the old one while it calls back.
        this_parent = Transform.Parent;
        // Stays null at the top of the scene or under an object without a widget. Sizing,
        // placement and distribution then leave this widget and its row alone.
        this_parent_widget = this_parent?.SceneObject.GetComponent<SpriteGUIWidget>();
        // Comes last because it throws without a controller; the parent fields are already up to
        // date by then.
        SpriteGUIController.MarkDirty();
    }

    /// <summary>Feeds every listener the current value; a change marks the layout dirty.</summary>
    public void Listen()
    {
        // Covers calls that come before OnEnable as well as the retry after a missing controller.
        if (!listeners_initialized) InitListeners();
        try
        {
            var t = Transform;
            // Layout writes position and scale too, so the next poll sees those moves and requests
            // one more layout. That one finds differences below the move threshold and writes
            // nothing, which ends the cycle.
            localPositionListener!.Update(t.LocalPosition);
            localScaleListener!.Update(t.LocalScale);
            // Must run before a layout can size this widget, as its first call is what fills in
            // the parent widget.
            parentListener!.Update(t.Parent);
            // Adding or removing a child changes the row that this widget distributes, even if
            // none of its own settings moved.
            childCountListener!.Update(t.ChildCount);
            // Notices a different template object. A changed setting inside the template is
            // reported by the template's own listeners.
            templateListener!.Update(NormalizationRuleTemplate);
            unitXListener!.Update(NormalizationUnitX);
            unitYListener!.Update(NormalizationUnitY);
            fitListener!.Update(NormalizationFit);
            scaleListener!.Update(NormalizationScale);
            flipListener!.Update(NormalizationFlipXY);
            alignXListener!.Update(AlignmentX);
            alignYListener!.Update(AlignmentY);
            alignUnitsXListener!.Update(AlignmentUnitsX);
            alignUnitsYListener!.Update(AlignmentUnitsY);
            offsetListener!.Update(AlignmentOffset);
            useOriginXListener!.Update(UseOriginX);
            useOriginYListener!.Update(UseOriginY);
            originListener!.Update(Origin);
            distributeAxisListener!.Update(DistributeAxis);
            distributeModeListener!.Update(DistributeMode);
            normalizeBoundsListener!.Update(NormalizeBounds);
            // Follows the stored box alone. When a mesh supplies the bounds, a change of the
            // mesh's box does not call back here.
            nonmeshBoundsListener!.Update(NonmeshBounds);
            // A parent widget added after this one listened (the controller adds the root's) is
            // taken up here: the parent transform itself did not change.
            if (this_parent != null && !this_parent_widget.IsAlive())
            {
                var parentWidget = this_parent.SceneObject.GetComponent<SpriteGUIWidget>();
                if (parentWidget != null)
                {
                    this_parent_widget = parentWidget;
                    SpriteGUIController.MarkDirty();
                }
            }
        }
        catch (MissingControllerException e)
        {
            // A listener that failed keeps calling back until a controller takes the change.
            Log.Error(e.Message);
            // The exception skipped the listeners after the failing one. They hold no newer value,
            // so the next poll still finds their changes.
            listeners_initialized = false;
        }
    }

    /// <summary>Listens on this widget and then on every widget below it, depth first.</summary>
    public void ListenRecursive()
    {
        // This widget goes first, so its parent link is current before the children are polled.
        Listen();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject.GetComponent<SpriteGUIWidget>();
            // The descent stops at a child without a widget, as the layout's does. Widgets below
            // such an object are still polled by their own Update in play.
            if (child != null) child.ListenRecursive();
        }
    }

    protected override void OnEnable()
    {
        // The first poll after creation calls back for every setting, which marks the layout dirty
        // for a new widget.
        InitListeners();
        Listen();
    }

    protected override void Start()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        var collider2D = GetComponent<Collider2D>();
        if (collider2D != null) collider2D.Enabled = false;
        // Must come before UpdateLayout, which sizes and places the widget against the parent
        // learnt by listening. This direct layout does not wait for the controller's dirty flag.
        Listen();
        UpdateLayout();
    }

    protected override void Update()
    {
        // Outside play, polling is left to the controller's LateUpdate, which walks down from the
        // root widget.
        if (Application.IsPlaying) Listen();
    }
}

/// <summary>Sprite GUI widgets were used in a scene that holds no active controller.</summary>
public sealed class MissingControllerException : InvalidOperationException
{
    /// <summary>
    /// Listen catches this and retries later. SetBounds, and a layout that needs the root size, let
    /// it pass to their caller.
    /// </summary>
    public MissingControllerException()
        : base("No active SpriteGUIController in the loaded scenes: a scene with sprite GUI widgets must contain one.")
    {
    }
}
