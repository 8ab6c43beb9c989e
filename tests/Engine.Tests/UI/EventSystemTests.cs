/*
 * Checks which objects receive pointer, click and drag messages when scripted mouse or finger
 * input passes through the event system and the graphic raycasters. The constructor lays out two
 * overlapping images, Back and Front, each with a PointerProbe that writes to one static log. A
 * test changes the scene, scripts input from host.NextFrame on, steps enough frames for the
 * release, and then reads the log or a click counter. The log outlives a test instance, so the
 * constructor must clear it before any input runs.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>Records every pointer message it gets as "name:kind".</summary>
public sealed class PointerProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Static, so that messages to different objects land in one list and their order can be
    /// compared.
    /// </summary>
    public static readonly List<string> Log = new();
    public void OnPointerEnter(PointerEventData e) => Log.Add(Name + ":enter");
    public void OnPointerExit(PointerEventData e) => Log.Add(Name + ":exit");
    public void OnPointerDown(PointerEventData e) => Log.Add(Name + ":down");
    public void OnPointerUp(PointerEventData e) => Log.Add(Name + ":up");
    public void OnPointerClick(PointerEventData e) => Log.Add(Name + ":click");
}

/// <summary>
/// Begin, end and drop go to the shared log, where their order against clicks shows; drag positions
/// stay in a list per probe, so a test can tell which object was dragged.
/// </summary>
public sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public readonly List<Vector2> Drags = new();
    public void OnBeginDrag(PointerEventData e) => PointerProbe.Log.Add(Name + ":begin");
    public void OnDrag(PointerEventData e) => Drags.Add(e.Position);
    public void OnEndDrag(PointerEventData e) => PointerProbe.Log.Add(Name + ":end");
    public void OnDrop(PointerEventData e) => PointerProbe.Log.Add(Name + ":drop");
}

/// <summary>Pointer events through the graphic raycaster: who gets them, and what makes a click.</summary>
public class EventSystemTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Canvas canvas;
    /// <summary>
    /// The two overlap in 200..300 on both axes: (250, 250) hits both, (150, 150) only Back, (350,
    /// 350) only Front, and (600, 500) neither.
    /// </summary>
    private readonly Image back, front;

    public EventSystemTests()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        PointerProbe.Log.Clear();
        canvas = host.Add<Canvas>("Canvas");
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        host.Add<EventSystem>("Events");
        back = Add<Image>("Back", canvas.Transform, new Rect(100f, 100f, 200f, 200f));   // 100..300
        front = Add<Image>("Front", canvas.Transform, new Rect(200f, 200f, 200f, 200f)); // 200..400, drawn later
        back.SceneObject.AddComponent<PointerProbe>();
        front.SceneObject.AddComponent<PointerProbe>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Creates a child of the given size with its lower-left corner at pixels.Position from the
    /// parent's, and returns its T. The RectTransform is added and placed before T, so T starts on
    /// an object that already has its rectangle.
    /// </summary>
    private static T Add<T>(string name, Transform parent, Rect pixels) where T : Component, new()
    {
        var so = new SceneObject(name);
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = pixels.Size;
        rt.AnchoredPosition = pixels.Position;
        return so.AddComponent<T>();
    }

    /// <summary>
    /// Presses for two frames and runs four, so down, up and click have all been sent on return.
    /// The mouse stays at the point afterwards and goes on hovering there.
    /// </summary>
    private void Tap(float x, float y)
    {
        host.Script.Hold(new Vector2(x, y), host.NextFrame, 2);
        host.Step(4);
    }

    private static int Count(string entry) => PointerProbe.Log.FindAll(e => e == entry).Count;

    [Fact]
    public void TheTopmostGraphicTakesThePress()
    {
        Tap(250f, 250f);
        // Only the first four entries are compared, which fixes their order and leaves later ones
        // open.
        Assert.Equal(new[] { "Front:enter", "Front:down", "Front:up", "Front:click" }, PointerProbe.Log.GetRange(0, 4));
        // Back lies under the same point; an enter is tolerated there, but a down, up or click
        // would mean the press went through Front.
        Assert.DoesNotContain(PointerProbe.Log, e => e.StartsWith("Back:", StringComparison.Ordinal) && e != "Back:enter");
    }

    [Fact]
    public void AHigherSortingCanvasIsAboveEvenWhenMadeEarlier()
    {
        var other = host.Add<Canvas>("Other");
        other.SceneObject.AddComponent<GraphicRaycaster>();
        // Low covers the whole screen and its canvas was made later, so only the sorting order can
        // keep it under Back.
        other.SortingOrder = -1;
        var low = Add<Image>("Low", other.Transform, new Rect(0f, 0f, 800f, 600f));
        low.SceneObject.AddComponent<PointerProbe>();
        Tap(150f, 150f);
        Assert.Equal(1, Count("Back:click"));
        Assert.Equal(0, Count("Low:click"));
        // Now -2 lies below Other's -1, and the same tap must reach Low instead of Back.
        canvas.SortingOrder = -2;
        Tap(150f, 150f);
        Assert.Equal(1, Count("Low:click"));
    }

    [Fact]
    public void ANestedCanvasSortedAboveTakesThePressFromLaterGraphicsOfItsParent()
    {
        var popup = Add<Canvas>("Popup", canvas.Transform, new Rect(0f, 0f, 800f, 600f));
        popup.Transform.SetAsFirstSibling();              // first in hierarchy order, but sorted above
        popup.OverrideSorting = true;
        popup.SortingOrder = 1;
        // The nested canvas gets a raycaster of its own beside the one on its parent.
        popup.SceneObject.AddComponent<GraphicRaycaster>();
        Add<Image>("Sheet", popup.Transform, new Rect(0f, 0f, 800f, 600f)).SceneObject.AddComponent<PointerProbe>();
        Tap(250f, 250f);
        Assert.Equal(1, Count("Sheet:click"));
        Assert.Equal(0, Count("Front:click"));
        // Below the parent's order, the full-screen sheet no longer covers Front, so the same tap
        // changes hands.
        popup.SortingOrder = -1;
        Tap(250f, 250f);
        Assert.Equal(1, Count("Front:click"));
    }

    /// <summary>
    /// Each entry pairs a label for the failure message with a change that must stop Front from
    /// taking the pointer. The changes receive the image as an argument because the property is
    /// static and has no test instance to reach.
    /// </summary>
    public static TheoryData<string, Action<Image>> LetThrough => new()
    {
        { "group that does not block", img => img.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false },
        { "group above that does not block", img =>
            {
                // The group sits on a 1 x 1 parent while Front is 200 x 200, so its flag has to
                // act through the hierarchy and not through its own area.
                var holder = Add<CanvasGroup>("Holder", img.Transform.Parent!, new Rect(0f, 0f, 1f, 1f));
                holder.BlocksRaycasts = false;
                img.Transform.SetParent(holder.Transform, true);
            } },
        { "inactive object", img => img.SceneObject.SetActive(false) },
        { "not a raycast target", img => img.RaycastTarget = false },
        { "disabled graphic", img => img.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(LetThrough))]
    public void TheGraphicBelowGetsTheClickWhenTheTopOneCannotTakeIt(string why, Action<Image> change)
    {
        change(front);
        Tap(250f, 250f);
        Assert.True(Count("Back:click") == 1, why);
        // Counts cannot be negative, so a zero sum means that Front got none of the three
        // messages.
        Assert.Equal(0, Count("Front:down") + Count("Front:click") + Count("Front:enter"));
    }

    [Fact]
    public void AGroupThatBlocksAgainBelowOneThatDoesNotIgnoringParentsBlocks()
    {
        var holder = Add<CanvasGroup>("Holder", canvas.Transform, new Rect(0f, 0f, 1f, 1f));
        holder.BlocksRaycasts = false;
        front.Transform.SetParent(holder.Transform, true);
        var own = front.SceneObject.AddComponent<CanvasGroup>();
        // Without this, the holder's BlocksRaycasts = false would reach Front as in the cases
        // above; cutting the link leaves Front's own group to decide.
        own.IgnoreParentGroups = true;
        Tap(250f, 250f);
        Assert.Equal(1, Count("Front:click"));
    }

    /// <summary>
    /// Front covers 200..400 on both axes. The second case travels about 146 pixels and still
    /// clicks, because nothing here handles drags; only where the press and the release fall
    /// matters.
    /// </summary>
    [Theory]
    [InlineData(350f, 350f, 350f, 350f, 1)]   // down and up inside
    [InlineData(350f, 350f, 390f, 210f, 1)]   // moved but still inside
    [InlineData(350f, 350f, 600f, 500f, 0)]   // down inside, up outside
    [InlineData(600f, 500f, 350f, 350f, 0)]   // down outside, up inside
    public void AButtonClicksOnceOnlyForAPressAndReleaseInsideIt(float x0, float y0, float x1, float y1, int clicks)
    {
        var button = front.SceneObject.AddComponent<Button>();
        int got = 0;
        button.OnClick.AddListener(() => got++);
        host.Script.Drag(new Vector2(x0, y0), new Vector2(x1, y1), host.NextFrame, 3);
        // The drag is scripted over three frames; the remaining ones let the release and its click
        // arrive before the count is read.
        host.Step(7);
        Assert.Equal(clicks, got);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void AButtonClicksOnlyWhenItAndItsGroupsAreInteractable(bool own, bool group, int clicks)
    {
        var button = front.SceneObject.AddComponent<Button>();
        button.Interactable = own;
        var holder = Add<CanvasGroup>("Holder", canvas.Transform, new Rect(0f, 0f, 1f, 1f));
        holder.Interactable = group;
        // Moved under the holder so that the group's Interactable applies to the button as a
        // parent setting; either flag being false must disable it.
        front.Transform.SetParent(holder.Transform, true);
        int got = 0;
        button.OnClick.AddListener(() => got++);
        Tap(350f, 350f);
        Assert.Equal(clicks, got);
        Assert.Equal(own && group ? SelectionState.Highlighted : SelectionState.Disabled, button.CurrentState);   // the mouse stays over it
    }

    [Fact]
    public void ButtonTintsItsGraphicWhilePressedAndLeavesTheColourAlone()
    {
        var button = front.SceneObject.AddComponent<Button>();
        var colors = ColorBlock.Default;
        // With no fade the tint reaches its target at once, so it can be compared after a fixed
        // number of frames.
        colors.FadeDuration = 0f;
        colors.PressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        button.Colors = colors;
        front.Color = Color.Red;
        host.Script.Hold(new Vector2(350f, 350f), host.NextFrame, 3);
        // Two of the three held frames have run, so the button is still down; the later Step(3)
        // covers the last held frame and the release.
        host.Step(2);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(0.5f, front.Tint.R, 4);
        // The state colour goes to Tint, and the Color set by the user stays red throughout.
        Assert.Equal(Color.Red, front.Color);
        host.Step(3);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);   // the mouse still hovers
        Assert.Equal(colors.HighlightedColor.R, front.Tint.R, 4);
    }

    [Fact]
    public void EnterAndExitFollowThePointerThroughTheHierarchy()
    {
        var child = Add<Image>("Child", back.Transform, new Rect(10f, 10f, 50f, 50f));   // 110..160
        child.SceneObject.AddComponent<PointerProbe>();
        // The path is sampled at its start, middle and end: halfway between (280, 120) and (-20,
        // 140) is (130, 130), inside the child's 110..160.
        host.Script.Drag(new Vector2(280f, 120f), new Vector2(-20f, 140f), host.NextFrame, 2); // back, child, nothing
        // Scheduled now but ten frames further on, so the first four steps see only the drag above
        // and the log can be cleared between the two.
        host.Script.Drag(new Vector2(130f, 130f), new Vector2(130f, 130f), host.NextFrame + 10, 1);
        host.Step(4);
        // Back gets no exit when the pointer moves onto its child, as it is still within Back's
        // hierarchy. Back:up arrives although the pointer has left, because Back took the press,
        // and no click follows.
        Assert.Equal(new[] { "Back:enter", "Back:down", "Child:enter", "Child:exit", "Back:exit", "Back:up" }, PointerProbe.Log);
        PointerProbe.Log.Clear();
        host.Step(10);
        // Pressing on the child: enter goes from it outward; it handles down itself, the parent hears only enter.
        Assert.Equal(new[] { "Child:enter", "Back:enter", "Child:down", "Child:up", "Child:click" }, PointerProbe.Log.GetRange(0, 5));
    }

    [Fact]
    public void DragStartsPastTheThresholdEndsOnReleaseAndDropsOnWhatIsBelow()
    {
        var dragger = front.SceneObject.AddComponent<DragProbe>();
        var target = back.SceneObject.AddComponent<DragProbe>();
        // Starts on Front alone and ends on Back alone, so the drop target differs from the
        // dragged object and the release outside Front gives no click.
        host.Script.Drag(new Vector2(350f, 350f), new Vector2(150f, 150f), host.NextFrame, 4);
        host.Step(7);
        Assert.Equal(1, Count("Front:begin"));
        Assert.Equal(1, Count("Front:end"));
        Assert.Equal(1, Count("Back:drop"));
        Assert.Equal(0, Count("Front:click"));
        Assert.NotEmpty(dragger.Drags);
        // Back has the same handlers but only receives the drop; drag positions go to the object
        // on which the drag began.
        Assert.Empty(target.Drags);
        Assert.True(PointerProbe.Log.IndexOf("Front:begin") < PointerProbe.Log.IndexOf("Front:end"));
    }

    [Fact]
    public void AParentThatTakesTheDragCancelsTheChildsClick()
    {
        var button = Add<Button>("Item", back.Transform, new Rect(0f, 0f, 100f, 100f));
        Add<Image>("ItemImage", button.Transform, new Rect(0f, 0f, 100f, 100f));
        button.SceneObject.AddComponent<Image>();
        // Only the parent handles drags, so a drag begun on the item has to be taken by Back.
        back.SceneObject.AddComponent<DragProbe>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Both ends lie inside the item, which covers 100..200 on both axes, so the missing click
        // is due to the drag and not to a release outside. The second drag moves only about 3.6
        // pixels and must click.
        host.Script.Drag(new Vector2(150f, 150f), new Vector2(152f, 180f), host.NextFrame, 3);   // 30 px: a drag
        host.Step(6);
        Assert.Equal(1, Count("Back:begin"));
        Assert.Equal(0, clicks);
        host.Script.Drag(new Vector2(150f, 150f), new Vector2(152f, 153f), host.NextFrame, 3);   // under the threshold
        host.Step(6);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerOverUIReportsRaycastTargetsUnderTheMouseOnly()
    {
        host.Script.Hold(new Vector2(150f, 150f), host.NextFrame, 2);
        // The second hold begins on the fifth frame. One step samples the first position, and four
        // more land exactly on the first frame of this one.
        host.Script.Hold(new Vector2(600f, 500f), host.NextFrame + 4, 2);
        host.Step();
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.True(EventSystem.IsPointerOverUI(-1));
        host.Step(4);
        Assert.False(EventSystem.IsPointerOverUI());
        host.Script.Hold(new Vector2(150f, 150f), host.NextFrame, 2);
        // Same point as the first hold, but Back no longer takes raycasts, so the position alone
        // does not count as being over the UI.
        back.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        host.Step();
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void TouchesClickLikeTheMouse()
    {
        var button = front.SceneObject.AddComponent<Button>();
        int got = 0;
        button.OnClick.AddListener(() => got++);
        host.Script.Finger(3, new Vector2(350f, 350f), new Vector2(351f, 351f), host.NextFrame, 2);
        host.Step(5);
        Assert.Equal(1, got);
        // The whole log is compared, so a second set of messages from the simulated mouse would
        // fail here. Unlike the mouse, a lifted finger leaves nothing hovered, hence the closing
        // exit.
        Assert.Equal(new[] { "Front:enter", "Front:down", "Front:up", "Front:click", "Front:exit" }, PointerProbe.Log);
    }

    [Fact]
    public void AFingerDrivingTheMouseClicksOnceAndTheMouseComesBackWhenItIsUsed()
    {
        // A precondition: with simulation off, the finger would not drive the mouse and the single
        // click below would prove nothing about duplicates.
        Assert.True(Input.SimulateMouseWithTouches);
        var button = front.SceneObject.AddComponent<Button>();
        int got = 0;
        button.OnClick.AddListener(() => got++);
        host.Script.Finger(3, new Vector2(350f, 350f), new Vector2(351f, 351f), host.NextFrame, 2);
        host.Step(5);
        Assert.Equal(1, got);
        Assert.Equal("Front:exit", PointerProbe.Log[^1]);

        // A real click of the mouse later is a click of its own.
        host.Script.Tap(new Vector2(352f, 352f), host.NextFrame);
        host.Step(3);
        Assert.Equal(2, got);
    }

    [Theory]
    [InlineData(RenderMode.ScreenSpaceCamera)]
    [InlineData(RenderMode.WorldSpace)]
    public void CanvasesSeenThroughACameraTakeClicksWhereTheyShow(RenderMode mode)
    {
        var cam = host.Add<Camera>("Cam");
        cam.Orthographic = false;
        cam.FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        canvas.RenderMode = mode;
        canvas.WorldCamera = cam;
        // Equal to the camera's distance from z = 0, so the camera canvas and the world canvas set
        // up below lie in the same plane.
        canvas.PlaneDistance = 10f;
        if (mode == RenderMode.WorldSpace)
        {
            // A world canvas as the camera canvas would be: its plane at z = 0, sized to the view.
            float perPixel = 2f * 10f * MathF.Tan(MathF.PI / 6f) / 600f;
            var rt = canvas.RectTransform;
            rt.SizeDelta = new Vector2(800f, 600f);
            // A 60-degree view shows 2 x 10 x tan 30, about 11.55 units, at distance 10. Over 600
            // pixels that is about 0.01925 units per pixel, so the canvas fills the view and the
            // pixel positions tapped below hold in both modes.
            rt.LocalScale = new Vector3(perPixel, perPixel, perPixel);
            rt.Position = Vector3.Zero;
        }
        var button = front.SceneObject.AddComponent<Button>();
        int got = 0;
        button.OnClick.AddListener(() => got++);
        Tap(350f, 350f);
        Assert.Equal(1, got);
        Tap(150f, 150f);
        Assert.Equal(1, Count("Back:click"));
        Tap(700f, 100f);
        // The last tap misses both images, so the count must stay where the first tap left it.
        Assert.Equal(1, got);
    }
}
