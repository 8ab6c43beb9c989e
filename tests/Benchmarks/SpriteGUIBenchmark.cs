using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.LegacyDrawing;

namespace Benchmarks;

/// <summary>A sprite GUI of 100 widgets: ten rows spread across the screen, each holding nine
/// pixel-sized, aligned buttons. Polling every widget's listeners once, and a full layout pass
/// over the tree (sizing, placement, distribution sorted by name).
/// Target: under 0.5 ms for each with 100 widgets, and no allocation (nothing boxed).</summary>
[MemoryDiagnoser]
public class SpriteGUIBenchmark
{
    private EngineTestHost host = null!;
    private SpriteGUIController controller = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        Graphics.Device = new NullGraphicsDevice(800, 600);
        controller = host.Add<SpriteGUIController>("GUI");
        host.Step();
        var root = controller.root_widget!;
        root.DistributeAxis = SpriteGUIWidget.DistributeAxes.Y;
        root.DistributeMode = SpriteGUIWidget.DistributeModes.Spread;
        for (int r = 0; r < 10; r++)
        {
            var row = Widget("row " + r, root.Transform, 700f, 50f);
            row.DistributeAxis = SpriteGUIWidget.DistributeAxes.X;
            row.DistributeMode = SpriteGUIWidget.DistributeModes.Distribute;
            row.AlignmentX = SpriteGUIWidget.Alignments.Middle;
            for (int b = 0; b < 9; b++)
            {
                var button = Widget("button " + (8 - b), row.Transform, 10f, 10f);
                button.NormalizationUnitX = button.NormalizationUnitY = SpriteGUIWidget.CoordinateUnits.Pixel;
                button.NormalizationScale = new Vector2(60f, 40f);
                button.AlignmentY = SpriteGUIWidget.Alignments.Middle;
            }
        }
        host.Step(3);
    }

    private static SpriteGUIWidget Widget(string name, Transform parent, float width, float height)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var widget = obj.AddComponent<SpriteGUIWidget>();
        widget.NonmeshBounds = new Bounds(Vector3.Zero, new Vector3(width, height, 0f));
        return widget;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Listen() => controller.root_widget!.ListenRecursive();

    [Benchmark]
    public void Layout()
    {
        controller.SetDirty();
        controller.UpdateLayout();
    }
}
