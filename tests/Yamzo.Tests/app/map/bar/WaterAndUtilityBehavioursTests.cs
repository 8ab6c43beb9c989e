/*
 * Checks small map behaviours one by one inside a headless engine host: water, a flag switch, a
 * gated view button, a member-path setter, a frame-rate component and a drag tool. Each test
 * builds its objects in code, steps frames so their start-up runs, then acts and reads the
 * resulting state. Stored preferences, resource files and the gate's handler are put in place
 * before the component that reads them runs. The host and a temporary content folder are made anew
 * for each test and released after it.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.State;
using Xunit;

namespace Zoriri.Map.Bar.Tests;

/// <summary>The water surface's build, splashes at and beyond its ends and from falling bodies, the waves
/// spreading; the flag switch; the gated view button; the member-path setter; the frame rate; the drag tool.</summary>
public sealed class WaterAndUtilityBehavioursTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The step lets the component build its nodes and edge triggers; the arrays are read only
    /// after it.
    /// </summary>
    private Water Water()
    {
        var water = host.Add<Water>("Water");
        host.Step(1);
        return water;
    }

    [Fact]
    public void TheSurfaceHas131NodesAlongTheTopWithATriggerPerEdge()
    {
        var water = Water();

        // The nodes are 40 units apart: 5200 units of width over 130 edges.
        Assert.Equal(131, water.xpositions.Length);
        Assert.Equal((-2600f, 2600f), (water.xpositions[0], water.xpositions[130]));
        Assert.All(water.ypositions, y => Assert.Equal(-526f, y));
        Assert.Equal(130, water.colliders.Length);
        // The first trigger sits at the middle of its edge, -2600 + 20 = -2580, and half a unit
        // below the surface at -526.
        Assert.Equal(new Vector3(-2580f, -526.5f, 0f), water.colliders[0].Transform.Position);
        Assert.NotNull(water.colliders[0].GetComponent<WaterDetector>());
    }

    /// <summary>
    /// Both end nodes are included in the range. A point half a unit beyond the left end is
    /// ignored, not clamped to node 0, whose velocity stays 0.
    /// </summary>
    [Theory]
    [InlineData(-2600f, 0, true)]
    [InlineData(2600f, 130, true)]
    [InlineData(-2600.5f, 0, false)]
    public void ASplashActsFromTheFirstToTheLastNodeAndNotBeyond(float x, int node, bool acts)
    {
        var water = Water();

        water.Splash(x, -3f, false);

        Assert.Equal(acts ? -3f : 0f, water.velocities[node]);
    }

    [Fact]
    public void ABodyFallingIntoAnEdgeSplashesByItsMomentumAndTheWaveSpreads()
    {
        var water = Water();
        var body = new SceneObject("Stone");
        var rigidbody = body.AddComponent<Rigidbody2D>();
        rigidbody.Mass = 2f;
        rigidbody.Velocity = new Vector2(0f, -20f);
        // Without gravity the velocity is still exactly -20 after the frame below, which keeps the
        // expected splash exact.
        rigidbody.GravityScale = 0f;
        var collider = body.AddComponent<CircleCollider2D>();
        host.Step(1);

        // The trigger message is sent by hand, so no real overlap is needed. Mass 2 times velocity
        // -20 gives a momentum of -40, which reaches the node as a velocity of -1, a fortieth of
        // it.
        water.colliders[65].SendMessage("OnTriggerEnter2D", collider);
        // The edge's middle lies halfway between nodes 65 and 66: the half rounds to the even node.
        Assert.Equal(-1f, water.velocities[66], 3);

        // One step is enough to pull down the struck node and its two neighbours, while the far
        // end of the surface has not moved yet.
        water.Step();
        Assert.True(water.ypositions[66] < -526f);
        Assert.True(water.ypositions[65] < -526f && water.ypositions[67] < -526f);
        Assert.Equal(-526f, water.ypositions[0]);
    }

    /// <summary>
    /// Makes one child with a renderer and one without, because the activator hides them in
    /// different ways. The children are in place before the activator is added.
    /// </summary>
    private static SceneObject Flag()
    {
        var flag = new SceneObject("Flag");
        var cloth = new SceneObject("Cloth");
        cloth.Transform.SetParent(flag.Transform, false);
        cloth.AddComponent<MeshRenderer>();
        var pole = new SceneObject("Pole");
        pole.Transform.SetParent(flag.Transform, false);
        flag.AddComponent<Total_FlagActivator>();
        return flag;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheFlagHidesOnlyWhenItsSwitchIsStoredAsZero(int? stored, bool shown)
    {
        // A null case leaves the key unset, which counts as shown, just like a stored 1.
        if (stored is int value) Zoriri.PlayerPrefs.SetInt(Total_FlagActivator.Key, value);
        var flag = Flag();
        host.Step(1);

        // The hidden cloth has its renderer disabled and is moved 50 units along x, while the pole
        // is deactivated.
        var cloth = flag.Transform.Find("Cloth")!;
        Assert.Equal(shown, cloth.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(shown ? 0f : 50f, cloth.LocalPosition.X);
        Assert.Equal(shown, flag.Transform.Find("Pole")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// In the refused case the InfoView bit must be clear afterwards and no view may exist; in the
    /// passed case the bit stays set and the view is there.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheGatedViewButtonOpensOnlyPastTheGateAndARefusalTakesItsBitBack(bool passed, int views)
    {
        // The template has to exist under the path given to the button below, or there would be no
        // view to open.
        content.Write("Resources/UI/testUIView.template.yaml", "name: testUIView\n");
        var holder = new SceneObject("State");
        // The state sits on a switched-off object, and Instance is assigned by hand.
        holder.SetActive(false);
        var state = holder.AddComponent<AppState>();
        AppState.Instance = state;
        state.lockWidgets = true; // another view's lock does not stop this button
        // Answers the gate at once by calling one of its two callbacks, so the test needs no gate
        // dialog.
        WidgetGate.Show = (ok, no) => { (passed ? ok : no)(); return true; };
        var button = host.Add<SuperOpenUIButton>("Button");
        button.uriUIView = "UI/testUIView";
        button.modeUIView = VorlinAppUIViewMode.InfoView;
        host.Step(1);

        button.TriggerTouch();
        host.Step(60); // the tap's squash plays out before the action

        Assert.Equal(views, ViewCount("testUIView(Clone)"));
        Assert.Equal(passed, (state.uiViewMode & VorlinAppUIViewMode.InfoView) != 0);
    }

    /// <summary>
    /// Tells presence from absence; several views of the same name would still give 1.
    /// </summary>
    private static int ViewCount(string name) => SceneObject.Find(name) is null ? 0 : 1;

    /// <summary>
    /// A value type on purpose: a setter that changed a boxed copy without writing it back to its
    /// owner would leave the field at 0.
    /// </summary>
    public struct Size { public float width; }

    public sealed class Holder
    {
        public Size size;
        /// <summary>
        /// Starts with one element, so that index 0 in the path below exists.
        /// </summary>
        public System.Collections.Generic.List<Size> sizes = new() { new Size() };
        public int ReadOnly => 4;
    }

    [Fact]
    public void TheMemberPathWritesThroughValueTypesAndListIndexesAndRefusesReadOnlyProperties()
    {
        var target = new Holder();
        new DriveableProperty_v2.FieldWithRemoteSettingsKey_v2 { m_Target = target, m_FieldPath = "size.width" }.SetValue(2.5f);
        Assert.Equal(2.5f, target.size.width);

        // A list element is addressed by "Item" followed by its index. The changed struct has to
        // be stored back into the list.
        new DriveableProperty_v2.FieldWithRemoteSettingsKey_v2 { m_Target = target, m_FieldPath = "sizes.Item.0.width" }.SetValue(7f);
        Assert.Equal(7f, target.sizes[0].width);

        // A refused write is reported in the log and does not throw, so the capture starts before
        // the two bad paths are tried.
        var logs = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        new DriveableProperty_v2.FieldWithRemoteSettingsKey_v2 { m_Target = target, m_FieldPath = "ReadOnly" }.SetValue(9);
        new DriveableProperty_v2.FieldWithRemoteSettingsKey_v2 { m_Target = target, m_FieldPath = "missing" }.SetValue(9);
        Assert.Contains(logs.Lines, l => l.Text.Contains("Property 'ReadOnly' on target"));
        Assert.Contains(logs.Lines, l => l.Text.Contains("Member 'missing' on target"));
        logs.Dispose();
    }

    [Fact]
    public void TheFrameRateIsSetTo60WhenTheComponentStarts()
    {
        host.Add<TargetFPS>("Rate");
        // Adding the component changes nothing yet; the rate is set during the first frame.
        Assert.Equal(-1, Application.TargetFrameRate);

        host.Step(1);

        Assert.Equal(60, Application.TargetFrameRate);
    }

    // 800 x 600 pixels, the camera at z = -10 sees 10 units of height: 60 pixels per unit, the origin at (400, 300).
    private static Vector2 Screen(float x, float y) => new(400f + x * 60f, 300f + y * 60f);

    /// <summary>
    /// The box covers x from 0 to 2 and y from -1 to 1. A press at (1, 0) hits it, and the drag by
    /// (2, 1) takes it to (3, 1). A press at (-3, -3) misses, so the same drag leaves it at (1, 0).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 3f, 1f)]
    [InlineData(-3f, -3f, 1f, 0f)]
    public void TheDragToolFollowsThePointerFromAPressOnItsObjectKeepingItsDepth(float fromX, float fromY, float endX, float endY)
    {
        // The device size and the camera set up below must agree with the figures in Screen, or
        // the presses land elsewhere.
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var camera = host.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        var box = host.Create("Box");
        box.Transform.Position = new Vector3(1f, 0f, 3f);
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        box.AddComponent<TestDrag>();
        host.Step(1);

        host.Script.Drag(Screen(fromX, fromY), Screen(fromX + 2f, fromY + 1f), host.NextFrame, 10);
        // Runs past the last scripted frame, so the whole drag has been played before the position
        // is read.
        host.StepUntil(() => Time.FrameCount > host.Script.LastFrame);

        var at = box.Transform.LocalPosition;
        Assert.Equal(endX, at.X, 3);
        Assert.Equal(endY, at.Y, 3);
        Assert.Equal(3f, at.Z);
    }
}
