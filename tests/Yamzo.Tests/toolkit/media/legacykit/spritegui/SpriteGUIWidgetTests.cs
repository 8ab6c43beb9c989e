/*
 * Lays out sprite GUI widgets on an 800 by 600 screen and compares the resulting scales, positions
 * and boxes with worked numbers. A layout test builds widgets through SpriteGUIWorld, which
 * applies the setup while the object is still inactive, and then calls Settle, since the results
 * are there only after the engine has stepped. One unit is one pixel and the root is centred on
 * zero, so its left and right edges lie at -400 and 400. The second class runs the same sizing and
 * alignment from a YAML template, with a host and content folder of its own.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Utilities.ScreenMetrics;
using Xunit;
using static Tiko.ToolKit.LegacyDrawing.SpriteGUIWidget;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public sealed class SpriteGUIWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case gets its own host, controller and
    /// root, and Dispose ends them.
    /// </summary>
    private readonly SpriteGUIWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void RootWidgetSpansTheScreenInPixels()
    {
        var root = world.Root.GetBounds();
        Assert.Equal(new Vector2(800f, 600f), new Vector2(root.Size.X, root.Size.Y));
        // An orthographic size is half the view's height, so 600 / 2 = 300 makes one unit equal
        // one pixel.
        Assert.Equal(300f, world.Controller.cam!.OrthographicSize);
        Assert.Equal(2f, world.Controller.root_container!.LocalPosition.Z);
    }

    /// <summary>
    /// Each row gives the wanted size, the box and the expected scale. Fit takes each axis alone
    /// (100 / 10 = 10, 50 / 10 = 5). FitAspect uses the smaller ratio for both axes (100 / 20 = 5
    /// against 100 / 10 = 10). Width and Height let one axis decide for both. In the last row the
    /// box has no width, so that axis is left out and the height's ratio of 10 is used.
    /// </summary>
    [Theory]
    [InlineData(FitRules.Fit, 100f, 50f, 10f, 10f, 10f, 5f)]
    [InlineData(FitRules.FitAspect, 100f, 100f, 20f, 10f, 5f, 5f)]
    [InlineData(FitRules.Width, 100f, 100f, 20f, 10f, 5f, 5f)]
    [InlineData(FitRules.Height, 100f, 100f, 20f, 10f, 10f, 10f)]
    [InlineData(FitRules.FitAspect, 100f, 100f, 0f, 10f, 10f, 10f)]
    public void PixelSizingScalesTheBoxToTheWantedSize(FitRules fit, float sx, float sy, float w, float h, float ex, float ey)
    {
        var widget = world.Widget("w", w, h, setup: x =>
        {
            x.NormalizationUnitX = x.NormalizationUnitY = CoordinateUnits.Pixel;
            x.NormalizationFit = fit;
            x.NormalizationScale = new Vector2(sx, sy);
        });
        world.Settle();
        // Z stays 1, because sizing touches only X and Y.
        Assert.Equal(new Vector3(ex, ey, 1f), widget.Transform.LocalScale);
    }

    [Fact]
    public void ParentScreenAndMillimeterUnitsMeasureAgainstTheirReference()
    {
        var parent = world.Widget("parent", 200f, 100f);
        // The parent has no sizing rule of its own, so its 200 by 100 box is what the share of 0.5
        // is taken from.
        var byParent = world.Widget("byParent", 10f, 10f, parent, x =>
        {
            x.NormalizationUnitX = x.NormalizationUnitY = CoordinateUnits.Parent;
            x.NormalizationFit = FitRules.Width;
            x.NormalizationScale = new Vector2(0.5f, 0.5f);
        });
        var byScreen = world.Widget("byScreen", 10f, 10f, setup: x =>
        {
            x.NormalizationUnitX = x.NormalizationUnitY = CoordinateUnits.Screen;
            x.NormalizationFit = FitRules.Height;
            x.NormalizationScale = new Vector2(0.1f, 0.1f);
        });
        var byMillimeter = world.Widget("byMm", 1f, 1f, setup: x =>
        {
            x.NormalizationUnitX = x.NormalizationUnitY = CoordinateUnits.Millimeter;
            x.NormalizationFit = FitRules.Fit;
            x.NormalizationScale = new Vector2(10f, 10f);
        });
        world.Settle();
        Assert.Equal(10f, byParent.Transform.LocalScale.X, 4);     // half of 200 over 10
        Assert.Equal(6f, byScreen.Transform.LocalScale.X, 4);      // a tenth of 600 over 10
        Assert.Equal(PlatformUtils.PixelsPerCm, byMillimeter.Transform.LocalScale.X, 3); // 10 mm = 1 cm
    }

    [Fact]
    public void TemplateRuleAndBoxNormalisationAndFlip()
    {
        var template = world.Widget("template", 1f, 1f, setup: x =>
        {
            x.NormalizationUnitX = x.NormalizationUnitY = CoordinateUnits.Pixel;
            x.NormalizationFit = FitRules.Fit;
            x.NormalizationScale = new Vector2(10f, 20f);
        });
        // The follower sets no unit or fit and takes both from the template. Its own scale
        // multiplies the template's 10 by 20 pixels: 2 * 10 = 20 wide and 1 * 20 = 20 high.
        var follower = world.Widget("follower", 5f, 5f, setup: x =>
        {
            x.NormalizationRuleTemplate = template;
            x.NormalizationScale = new Vector2(2f, 1f);
            // With NormalizeBounds the wanted size goes into the box and the transform's scale
            // stays at one.
            x.NormalizeBounds = true;
        });
        var flipped = world.Widget("flipped", 10f, 20f, setup: x =>
        {
            x.NormalizationUnitX = x.NormalizationUnitY = CoordinateUnits.Pixel;
            x.NormalizationFit = FitRules.Width;
            x.NormalizationScale = new Vector2(100f, 50f);
            x.NormalizationFlipXY = true;
        });
        world.Settle();
        Assert.Equal(Vector3.One, follower.Transform.LocalScale);
        Assert.Equal(new Vector3(20f, 20f, 0f), follower.GetBounds().Size);
        // The widget's height (20) counts as its width: 50 wide over 20, then exchanged back.
        Assert.Equal(new Vector3(5f, 2.5f, 1f), flipped.Transform.LocalScale);
    }

    /// <summary>
    /// The offset is counted in the given unit from the chosen anchor. Parent: 0.25 * 800 = 200
    /// from the middle. Screen: -0.5 * 800 = -400. With None the offset of 5 has no effect, and the
    /// centre stays on the left edge at -400.
    /// </summary>
    [Theory]
    [InlineData(Alignments.End, CoordinateUnits.Pixel, -20f, true, 1f, 380f)]   // right edge 20 px inside
    [InlineData(Alignments.Start, CoordinateUnits.Self, 1f, true, 0f, -350f)]    // one own width in from the left
    [InlineData(Alignments.Middle, CoordinateUnits.Parent, 0.25f, false, 0f, 200f)]
    [InlineData(Alignments.Origin, CoordinateUnits.Screen, -0.5f, true, 0.5f, -400f)]
    [InlineData(Alignments.Start, CoordinateUnits.None, 5f, false, 0f, -400f)]
    public void AlignmentPlacesTheAnchorOffsetAndOrigin(Alignments alignment, CoordinateUnits units, float offset, bool useOrigin, float origin, float expectedEdge)
    {
        var widget = world.Widget("w", 50f, 20f, setup: x =>
        {
            x.AlignmentX = alignment;
            x.AlignmentUnitsX = units;
            x.AlignmentOffset = new Vector2(offset, 0f);
            x.UseOriginX = useOrigin;
            x.Origin = new Vector2(origin, 0f);
        });
        world.Settle();
        // The measured point: the right edge for origin 1, the left edge for 0, the centre for 0.5.
        float measured = widget.Transform.LocalPosition.X + (useOrigin ? -25f + origin * 50f : 0f);
        // First row traced: the right edge belongs at 400 - 20 = 380, so the 50 wide widget is
        // centred at 355, and 355 - 25 + 50 gives 380 again.
        Assert.Equal(expectedEdge, measured, 3);
    }

    [Fact]
    public void MillimeterOffsetsArePixelsPerCentimetre()
    {
        var widget = world.Widget("w", 10f, 10f, setup: x =>
        {
            x.AlignmentY = Alignments.Middle;
            // For an offset this unit counts centimetres: 2 gives twice PixelsPerCm. For a size it
            // counts millimetres, where 10 give PixelsPerCm once. Code that shares one conversion
            // between the two would break one of the tests.
            x.AlignmentUnitsY = CoordinateUnits.Millimeter;
            x.AlignmentOffset = new Vector2(0f, 2f);
        });
        world.Settle();
        Assert.Equal(2f * PlatformUtils.PixelsPerCm, widget.Transform.LocalPosition.Y, 3);
        // AlignmentX was not set, so the widget keeps its X.
        Assert.Equal(0f, widget.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Low edges of children 10, 20 and 30 wide in a row from -50 to 50, which leaves 40 free.
    /// Distribute puts the free space between the children (40 / 2 = 20), Spread also before the
    /// first and after the last (40 / 4 = 10). Start, Middle and End pack the children without gaps
    /// and place the block of 60 at the left, centre or right.
    /// </summary>
    public static TheoryData<DistributeModes, float[]> DistributionCases => new()
    {
        { DistributeModes.Distribute, new[] { -50f, -20f, 20f } },
        { DistributeModes.Spread, new[] { -40f, -20f, 10f } },
        { DistributeModes.Start, new[] { -50f, -40f, -20f } },
        { DistributeModes.Middle, new[] { -30f, -20f, 0f } },
        { DistributeModes.End, new[] { -10f, 0f, 20f } },
    };

    [Theory]
    [MemberData(nameof(DistributionCases))]
    public void ChildrenStandEdgeToEdgeInNameOrder(DistributeModes mode, float[] lowEdges)
    {
        var row = world.Widget("row", 100f, 10f, setup: x =>
        {
            x.DistributeAxis = DistributeAxes.X;
            x.DistributeMode = mode;
        });
        // Hierarchy order differs from name order.
        var c = world.Widget("c", 30f, 10f, row);
        // Made after c but placed before it, so a layout that followed creation order would fail
        // here.
        var a = world.Widget("a", 10f, 10f, row);
        var b = world.Widget("b", 20f, 10f, row);
        world.Settle();
        // The scaled box is relative to the widget's position, so adding its minimum gives the low
        // edge in the row's space.
        var edges = new[] { a, b, c }.Select(w => w.Transform.LocalPosition.X + w.GetScaledBounds().Min.X).ToArray();
        Assert.Equal(lowEdges, edges);
    }

    /// <summary>
    /// A single child leaves no gap to share out, so Distribute cannot divide by the number of
    /// gaps; the child is centred instead.
    /// </summary>
    [Theory]
    [InlineData(DistributeModes.Distribute)]
    [InlineData(DistributeModes.Spread)]
    [InlineData(DistributeModes.Middle)]
    public void SingleChildIsCentredOnTheAxis(DistributeModes mode)
    {
        var column = world.Widget("column", 10f, 100f, setup: x =>
        {
            x.DistributeAxis = DistributeAxes.Y;
            x.DistributeMode = mode;
            // Replaces the box made by the fixture with one centred at Y 10, which shows that the
            // child follows the box's centre and not the column's origin.
            x.NonmeshBounds = new Bounds(new Vector3(0f, 10f, 0f), new Vector3(10f, 100f, 0f));
        });
        var only = world.Widget("only", 10f, 30f, column);
        // The X of 7 must survive, as distribution along Y moves the child on that axis alone.
        only.Transform.LocalPosition = new Vector3(7f, 0f, 0f);
        world.Settle();
        Assert.Equal(new Vector3(7f, 10f, 0f), only.Transform.LocalPosition);
    }

    [Fact]
    public void ChangedSettingsAreLaidOutAgainAndInactiveWidgetsAreSkipped()
    {
        var widget = world.Widget("w", 10f, 10f, setup: x =>
        {
            x.NormalizationUnitX = x.NormalizationUnitY = CoordinateUnits.Pixel;
            x.NormalizationScale = new Vector2(20f, 20f);
        });
        world.Settle();
        Assert.Equal(2f, widget.Transform.LocalScale.X);

        // Setting the field is enough: no layout call is made, and the next steps pick up the
        // change (50 / 10 = 5).
        widget.NormalizationScale = new Vector2(50f, 50f);
        world.Settle();
        Assert.Equal(5f, widget.Transform.LocalScale.X);

        widget.SceneObject.SetActive(false);
        widget.NormalizationScale = new Vector2(80f, 80f);
        world.Settle();
        // Had the inactive widget been laid out, the scale would now be 80 / 10 = 8.
        Assert.Equal(5f, widget.Transform.LocalScale.X);
    }

    [Fact]
    public void MeshBoxIsUsedWhenTheWidgetShowsAMesh()
    {
        // The 1 by 1 box differs from the mesh's 10 by 4, so the result tells which of them was
        // used.
        var widget = world.Widget("w", 1f, 1f);
        var mesh = new Mesh { Vertices = new[] { new Vector3(-5f, -2f, 0f), new Vector3(5f, 2f, 0f), new Vector3(5f, -2f, 0f) } };
        widget.SceneObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        widget.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        // GetBounds leaves the transform's scale out and GetScaledBounds applies it: 10 * 2 = 20
        // and 4 * 3 = 12. Both are read without a step.
        Assert.Equal(new Vector3(10f, 4f, 0f), widget.GetBounds().Size);
        Assert.Equal(new Vector3(20f, 12f, 0f), widget.GetScaledBounds().Size);
    }

    [Fact]
    public void WidgetWithoutControllerLogsAndRecoversWhenOneAppears()
    {
        // Ends the fixture's host, and its controller with it, before a new one starts. The
        // class's Dispose later disposes the same host again, so disposal has to bear a second
        // call.
        world.Host.Dispose();
        using var host = new Engine.Testing.EngineTestHost();
        var orphan = new SceneObject("orphan").AddComponent<SpriteGUIWidget>();
        Assert.Throws<MissingControllerException>(() => orphan.SetBounds(new Bounds()));
        // A step with no controller present must not throw, unlike the direct SetBounds call
        // above.
        host.Step();

        var controller = host.Add<SpriteGUIController>("GUI");
        orphan.Transform.SetParent(null);
        host.Step(2);
        // A controller in the scene is not enough: at the top level the widget still has no parent
        // widget.
        Assert.True(orphan.ParentWidget == null);
        orphan.Transform.SetParent(controller.root_container, false);
        host.Step(2);
        // The parent widget is found again after the move under the root container, with no call
        // on the widget itself.
        Assert.Same(controller.root_widget, orphan.ParentWidget);
    }
}

public sealed class AuthoredSpriteGUITests : IDisposable
{
    private readonly Engine.Testing.EngineTestHost host = new();
    private readonly Engine.Testing.ContentFolder content = new Engine.Testing.ContentFolder().Use();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void WidgetsWrittenInATemplateAreLaidOut()
    {
        // Set before the template is instantiated, so that the controller starts on the screen
        // size the expected numbers rest on.
        Graphics.Device = new NullGraphicsDevice(800, 600);
        content.Write("Resources/GUI/Bar.template.yaml", """
            name: GUI
            components:
              - type: SpriteGUIController
            children:
              - name: RootContainer
                children:
                  - name: Button
                    components:
                      - type: SpriteGUIWidget
                        NonmeshBounds: { center: [0, 0, 0], extents: [5, 5, 0] }
                        NormalizationUnitX: Pixel
                        NormalizationUnitY: Pixel
                        NormalizationFit: Fit
                        NormalizationScale: [100, 50]
                        AlignmentX: End
                        AlignmentUnitsX: Pixel
                        AlignmentOffset: [-20, 0]
                        UseOriginX: true
                        Origin: [1, 0]
            """);
        var gui = EngineObject.Instantiate(Resources.Load<SceneObject>("GUI/Bar")!);
        // One step more than Settle takes, as the controller is new here too; SpriteGUIWorld gives
        // its controller a step of its own first.
        host.Step(3);
        var button = gui.Transform.Find("RootContainer/Button")!;
        // Extents are half sizes, so the box is 10 by 10 and the scale 100 / 10 by 50 / 10.
        Assert.Equal(new Vector3(10f, 5f, 1f), button.LocalScale);
        // The right edge of the screen less the offset of 20 less half the scaled width of 100:
        // the centre lands at 330.
        Assert.Equal(400f - 20f - 50f, button.LocalPosition.X, 3);
    }
}
