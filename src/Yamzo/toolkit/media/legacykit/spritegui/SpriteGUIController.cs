// The scene's sprite GUI: an orthographic GUI camera on which one local unit of the root
// container is one screen pixel, the root widget that spans the screen, the layout loop that
// runs after a change (at most 10 passes a call), and the pointer detection that finds the
// nearest widget under the pointer once per frame and the widget clicked in this frame.
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.LegacyDrawing;

/// <summary>
/// Start and Update first repair the camera, container and root widget. LateUpdate then polls the
/// widget tree, lays it out and tests the pointer, so the test sees this frame's layout unless a
/// getter asked for the pointer earlier in the frame.
/// </summary>
[SceneSingleton(OnlyActive = true)]
public class SpriteGUIController : SceneSingleton<SpriteGUIController>
{
    private const int MaxLayoutPasses = 10;
    private const float MoveThreshold = 1e-10f;

    public Camera? cam;
    public Transform? root_container;
    public SpriteGUIWidget? root_widget;
    /// <summary>
    /// Set by listeners, by SetBounds and by UpdateScreen, and cleared at the start of a layout
    /// pass. A change made during a pass sets it again and so asks for another one.
    /// </summary>
    public bool is_dirty;

    private SpriteGUIWidget? _WidgetUnderMouse;
    private SpriteGUIWidget? _PrevWidgetUnderMouse;
    /// <summary>
    /// Unlike _PrevWidgetUnderMouse, this keeps the last live widget after the pointer has left it.
    /// If the pointer goes from A to empty space, Prev is A for one frame and then null, while this
    /// stays A.
    /// </summary>
    private SpriteGUIWidget? _LastWidgetUnderMouse;
    /// <summary>
    /// The frame up to which the stored pointer result holds. EmulateMouseCollision may set it
    /// ahead of the current frame, and detection then pauses until that frame has passed.
    /// </summary>
    private int last_collision_frame = -1;

    /// <summary>The widget under the pointer when a pointer button went down in this frame.</summary>
    public SpriteGUIWidget? ClickedWidget { get; private set; }

    /// <summary>
    /// The first read in a frame runs the detection and later reads reuse its result, so a read
    /// made before LateUpdate fixes the answer on the layout as it stood then.
    /// </summary>
    public SpriteGUIWidget? WidgetUnderMouse { get { DetectPointer(); return _WidgetUnderMouse; } }

    public SpriteGUIWidget? PrevWidgetUnderMouse { get { DetectPointer(); return _PrevWidgetUnderMouse; } }

    public SpriteGUIWidget? LastWidgetUnderMouse { get { DetectPointer(); return _LastWidgetUnderMouse; } }

    public void SetDirty() => is_dirty = true;

    /// <summary>Marks the layout of the scene's controller dirty; fails without one.</summary>
    public static void MarkDirty() => Require().is_dirty = true;

    /// <summary>The root widget's size (the screen, in pixels); fails without a controller.</summary>
    internal static Vector3 RootBounds()
    {
        var root = Require().root_widget;
        return root.IsAlive() ? root!.GetBounds().Size : Vector3.Zero;
    }

    /// <summary>
    /// Turns a missing or dead instance into MissingControllerException, which a widget's Listen
    /// catches in order to retry.
    /// </summary>
    private static SpriteGUIController Require()
    {
        var controller = Instance;
        if (!controller.IsAlive()) throw new MissingControllerException();
        return controller!;
    }

    /// <summary>Puts <paramref name="widget"/> under the pointer for this frame and <paramref name="nframes"/> more.</summary>
    public void EmulateMouseCollision(SpriteGUIWidget? widget, int nframes = 0)
    {
        if (_WidgetUnderMouse.IsAlive()) _LastWidgetUnderMouse = _WidgetUnderMouse;
        _PrevWidgetUnderMouse = _WidgetUnderMouse;
        _WidgetUnderMouse = widget;
        // With nframes = 2 in frame 100 this stores 102, so DetectPointer returns early through
        // frame 102 and casts its ray again in frame 103.
        last_collision_frame = Time.FrameCount + nframes;
    }

    /// <summary>
    /// Runs on Start and on every Update, so a part destroyed meanwhile is replaced. A live camera
    /// in the slot keeps its settings; the block below configures one that was just found or
    /// created.
    /// </summary>
    private void Setup()
    {
        Instance = this;
        int layer = SceneObject.Layer;
        if (!cam.IsAlive())
        {
            cam = GetComponentInChildren<Camera>(includeInactive: true) ?? new SceneObject("GUI Camera").AddComponent<Camera>();
            var t = cam.Transform;
            if (t.Parent != Transform) t.SetParent(Transform, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            cam.SceneObject.Layer = layer;
            cam.ClearFlags = CameraClearFlags.Nothing;
            cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
            cam.Depth = 1f;
            cam.Orthographic = true;
            cam.NearClipPlane = 1f;
            cam.FarClipPlane = 1000f;
            // The camera draws the controller's layer alone. Widgets copy their parent's layer
            // during layout, which carries this layer down from the container to the widgets below
            // it.
            cam.CullingMask = 1 << layer;
        }
        if (!root_container.IsAlive())
        {
            root_container = Transform.Find("RootContainer") ?? new SceneObject("RootContainer").Transform;
            // A container found under the controller keeps its placement; a newly created one is
            // attached and reset.
            if (root_container.Parent != Transform)
            {
                root_container.SetParent(Transform, false);
                root_container.LocalPosition = Vector3.Zero;
                root_container.LocalRotation = Quaternion.Identity;
                root_container.LocalScale = Vector3.One;
            }
            root_container.SceneObject.Layer = layer;
        }
        if (!root_widget.IsAlive())
        {
            root_widget = root_container!.SceneObject.GetComponent<SpriteGUIWidget>() ?? root_container.SceneObject.AddComponent<SpriteGUIWidget>();
        }
    }

    /// <summary>Matches the camera and the root widget to the screen: one root unit per pixel.</summary>
    private void UpdateScreen()
    {
        float s = Transform.LocalScale.Y;
        var wantedScale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != wantedScale)
        {
            Transform.LocalScale = wantedScale;
            is_dirty = true;
        }
        float width = Screen.Width, height = Screen.Height;
        // The orthographic size is half the visible height in scene units. At 1080 pixels and a
        // scale of 0.01 it is 5.4, so 10.8 scene units hold 1080 container units.
        float size = s * height / 2f;
        if (cam!.OrthographicSize != size)
        {
            cam.OrthographicSize = size;
            is_dirty = true;
        }
        float near = cam.NearClipPlane, far = cam.FarClipPlane;
        // Half the depth of the root box. With near 1 and far 1000 it is 498.5, so the box runs
        // from 0 to 997 in container space. Shifted by the container's z of 2 * near, it spans 2
        // to 999 and stays inside the clip range.
        float plane = (far - near - 2f * near) / 2f;
        var rect = cam.Rect;
        var center = new Vector3(0f, 0f, plane);
        var extents = new Vector3(width / rect.Height / 2f, height / rect.Width / 2f, plane);
        var box = root_widget!.NonmeshBounds;
        if (Vector3.DistanceSquared(box.Center, center) >= MoveThreshold || Vector3.DistanceSquared(box.Extents, extents) >= MoveThreshold)
        {
            root_widget.NonmeshBounds = new Bounds(center, extents * 2f);
            is_dirty = true;
        }
        var pos = root_container!.LocalPosition;
        if (pos.Z != 2f * near)
        {
            root_container.LocalPosition = new Vector3(pos.X, pos.Y, 2f * near);
            is_dirty = true;
        }
    }

    /// <summary>Lays the tree out while a pass is due, at most 10 passes.</summary>
    public void UpdateLayout()
    {
        // Sizes can depend on boxes that change in the same pass, hence the repeats. The limit
        // stops settings that never settle from hanging the frame; the flag then stays set and the
        // next call goes on.
        for (int pass = 0; is_dirty && pass < MaxLayoutPasses; pass++)
        {
            // Must be cleared before the pass, or a request raised by a widget during the pass
            // would be lost.
            is_dirty = false;
            root_widget!.UpdateLayout();
        }
    }

    private void DetectPointer()
    {
        int frame = Time.FrameCount;
        // Without a live camera or container the previous result stays, and the frame is not
        // recorded, so a later call in the same frame can still detect.
        if (last_collision_frame >= frame || !cam.IsAlive() || !root_container.IsAlive()) return;
        var ray = cam!.ScreenPointToRay(InputMT.mousePosition);
        float distance = cam.FarClipPlane - cam.NearClipPlane;
        SpriteGUIWidget? best = null;
        float bestDepth = float.PositiveInfinity;
        Visit(root_container!, ray, distance, ref best, ref bestDepth);
        if (_WidgetUnderMouse.IsAlive()) _LastWidgetUnderMouse = _WidgetUnderMouse;
        _PrevWidgetUnderMouse = _WidgetUnderMouse;
        _WidgetUnderMouse = best;
        last_collision_frame = frame;
    }

    /// <summary>
    /// Walks the whole tree, including objects without a widget and children of widgets that were
    /// missed, because a child may reach outside its parent's box.
    /// </summary>
    private void Visit(Transform t, in Ray ray, float distance, ref SpriteGUIWidget? best, ref float bestDepth)
    {
        var widget = t.SceneObject.GetComponent<SpriteGUIWidget>();
        if (widget != null && widget.DetectCollision(ray, distance))
        {
            float depth = cam!.WorldToScreenPoint(t.Position).Z;
            // Depth is measured at the widget's pivot. On a tie the one visited later wins, so a
            // child beats its parent and a later sibling beats an earlier one.
            if (depth <= bestDepth)
            {
                best = widget;
                bestDepth = depth;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], ray, distance, ref best, ref bestDepth);
    }

    protected override void Start()
    {
        Setup();
        UpdateScreen();
        UpdateLayout();
    }

    protected override void Update()
    {
        Setup();
        // In play the layout waits for LateUpdate, after the widgets have been polled.
        if (Application.IsPlaying) UpdateScreen();
        else UpdateLayout();
    }

    protected override void LateUpdate()
    {
        // Polling comes before the layout so that settings changed during this frame's Update
        // calls are laid out in the same frame.
        root_widget!.ListenRecursive();
        UpdateLayout();
        if (!Application.IsPlaying) return;
        // Reset on every playing frame, so a click is visible until the next LateUpdate. It also
        // stays null when the button went down over no widget.
        ClickedWidget = null;
        DetectPointer();
        if (InputMT.GetMouseButtonDown(0) || InputMT.GetMouseButtonDown(1) || InputMT.GetMouseButtonDown(2))
            ClickedWidget = WidgetUnderMouse;
    }
}
