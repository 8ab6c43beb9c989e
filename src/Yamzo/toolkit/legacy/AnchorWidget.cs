// Anchors an object to a screen edge, corner or centre, or beside another object, from the
// half size of its renderer's bounds, then adds the offset of the screen's aspect class (and
// optionally scales by that class's factors). It anchors once, a few frames after it starts;
// a relative widget that has not anchored yet is anchored first. The depth never changes.
using System.Collections;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.Legacy.ToolKit;

/// <summary>
/// Places an object once against the camera's view or against another object, measuring with
/// renderer bounds in world units. The start routine waits its frames and then calls ResizeWidget,
/// which another widget may also call earlier when it needs this one's final place. The placement
/// writes the world position first, and the aspect class's offset is then added to the local
/// position, so the offset counts in the parent's units. The offset and scale are applied on top of
/// present values, which is why the work must run only once per object.
/// </summary>
public enum AnchorType
{
    None = 0,
    TopLeft = 1,
    TopMidle = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomMidle = 5,
    BottomRight = 6,
    Center = 7,
    LeftMidle = 8,
    RightMidle = 9,
    RelativeLeft = 10,
    RelativeRight = 11,
    RelativeBottom = 12,
    RelativeTop = 13,
}

public sealed class AnchorWidget : Behaviour
{
    /// <summary>
    /// Frames to let pass before anchoring; zero or less skips the wait.
    /// </summary>
    public int waitFrameToResize = 1;
    public AnchorType anchor = AnchorType.TopRight;
    public SceneObject? relativeWidget;
    /// <summary>
    /// The object whose renderer supplies the half size; the object that moves is still this one.
    /// </summary>
    public SceneObject? rendererWidget;
    public AspectVector3Dictionary offset = new() { [VorlinAppAspectRatio.AspectOthers] = Vector3.Zero };
    public bool applyScaleCoef;
    /// <summary>
    /// Read only when applyScaleCoef is set; a class without an entry uses AspectOthers, and a
    /// table without either leaves the scale as it is.
    /// </summary>
    public AspectVector3Dictionary scaleCoef = new() { [VorlinAppAspectRatio.AspectOthers] = Vector3.One };
    public Camera? WorkCamera;

    private bool resized;
    private bool resizing;

    public bool IsResized => resized;

    protected override void Start()
    {
        if (!WorkCamera.IsAlive()) WorkCamera = Camera.Main;
        if (!rendererWidget.IsAlive()) rendererWidget = SceneObject;
        StartRoutine(ResizeLater());
    }

    private IEnumerator ResizeLater()
    {
        for (int i = 0; i < waitFrameToResize; i++) yield return null;
        ResizeWidget();
    }

    /// <summary>Anchors the object; later calls do nothing.</summary>
    public void ResizeWidget()
    {
        // Two widgets anchored to each other would otherwise recurse.
        if (resized || resizing) return;
        // If anchoring throws, this flag is cleared but the widget stays unanchored, so a later
        // call tries again.
        resizing = true;
        try { Anchor(); }
        finally { resizing = false; }
        resized = true;
    }

    private void Anchor()
    {
        // Camera and renderer object are resolved again here because a neighbour can trigger the
        // anchoring before Start has filled the fields.
        var camera = WorkCamera.IsAlive() ? WorkCamera! : Camera.Main;
        var aspect = ScreenUtilities.GetAspectRatio(camera);
        var source = rendererWidget.IsAlive() ? rendererWidget! : SceneObject;
        var renderer = source.GetComponent<Renderer>();
        // Without a camera or renderer the object keeps its place, yet the offset and scale below
        // still apply and the widget counts as anchored.
        if (renderer.IsAlive() && camera.IsAlive()) Place(camera!, renderer!);
        Transform.LocalPosition += AspectTables.Get(offset, aspect, Vector3.Zero);
        if (applyScaleCoef) Transform.LocalScale *= AspectTables.Get(scaleCoef, aspect, Vector3.One);
    }

    private void Place(Camera camera, Renderer renderer)
    {
        // Extents are half sizes, so the object's position is treated as the centre of its bounds:
        // with the right edge at 10 and w = 2, TopRight gives x = 8.
        var half = renderer.Bounds.Extents;
        float w = half.X, h = half.Y;
        var position = Transform.Position;
        var lowerLeft = camera.ViewportToWorldPoint(new Vector3(0f, 0f, 0f));
        var upperRight = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
        var middle = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0f));
        float left = lowerLeft.X, bottom = lowerLeft.Y, right = upperRight.X, top = upperRight.Y;
        float x = position.X, y = position.Y;
        switch (anchor)
        {
            case AnchorType.TopLeft: x = left + w; y = top - h; break;
            case AnchorType.TopMidle: x = middle.X; y = top - h; break;
            case AnchorType.TopRight: x = right - w; y = top - h; break;
            case AnchorType.BottomLeft: x = left + w; y = bottom + h; break;
            case AnchorType.BottomMidle: x = middle.X; y = bottom + h; break;
            case AnchorType.BottomRight: x = right - w; y = bottom + h; break;
            case AnchorType.Center: x = middle.X; y = middle.Y; break;
            case AnchorType.LeftMidle: x = left + w; y = middle.Y; break;
            case AnchorType.RightMidle: x = right - w; y = middle.Y; break;
            // RelativeLeft puts this object's left side against the other's right side: at.X =
            // 100, rel.X = 50 and w = 20 give 170, while RelativeRight gives 30. RelativeBottom
            // lies below the other object and RelativeTop above it.
            case AnchorType.RelativeLeft or AnchorType.RelativeRight or AnchorType.RelativeBottom or AnchorType.RelativeTop:
                if (!TryRelative(out var at, out var rel)) return;
                (x, y) = anchor switch
                {
                    AnchorType.RelativeLeft => (at.X + rel.X + w, at.Y),
                    AnchorType.RelativeRight => (at.X - rel.X - w, at.Y),
                    AnchorType.RelativeBottom => (at.X, at.Y - rel.Y - h),
                    _ => (at.X, at.Y + rel.Y + h),
                };
                break;
            default: return;
        }
        Transform.Position = new Vector3(x, y, position.Z);
    }

    /// <summary>The relative widget's position and half size, once it has anchored itself.</summary>
    private bool TryRelative(out Vector3 position, out Vector3 half)
    {
        position = half = Vector3.Zero;
        if (!relativeWidget.IsAlive()) return false;
        var other = relativeWidget!.GetComponent<AnchorWidget>();
        // The neighbour must settle first, or its position would be read before its own move. In a
        // cycle this call returns at once and the present position is used.
        if (other.IsAlive() && !other!.IsResized) other.ResizeWidget();
        var renderer = relativeWidget.GetComponent<Renderer>();
        if (!renderer.IsAlive()) return false;
        position = relativeWidget.Transform.Position;
        half = renderer!.Bounds.Extents;
        return true;
    }
}
