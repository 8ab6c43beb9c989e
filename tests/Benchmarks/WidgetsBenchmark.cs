using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Utilities.Gui.Effects;
using Tiko.ToolKit.Utilities.Gui.UI;

namespace Benchmarks;

/// <summary>The widgets' per-frame work: a rounded-rectangle mesh refreshing its material, and a held
/// screen fade drawing its overlay (target: nothing allocated per frame).</summary>
[MemoryDiagnoser]
public class WidgetsBenchmark
{
    private EngineTestHost host = null!;
    private RoundRectMesh shape = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        // The test device's record of every draw is bookkeeping a window does not do: not part of the frame.
        ((NullGraphicsDevice)Graphics.Device).RecordDraws = false;
        shape = new SceneObject("Shape").AddComponent<RoundRectMesh>();
        shape.size = new Vector2(200f, 100f);
        shape.roundRect = new RoundRect { borderRadius = 20f, shadowColor = new Color(0f, 0f, 0f, 0.5f), shadowPosition = new Vector2(4f, -4f) };
        VrlScreenFaderController.Run(new FadingParams { duration = 0.01f, mode = VorlinAppFadingMode.OutContinued, isAutoSetUIViewMode = false });
        if (VrlScreenFaderController.Instance!.Fader is null)
            throw new System.InvalidOperationException("The content has no fader template (UI/VrlScreenFader).");
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void RoundRectFrameUpdate() => shape.UpdateFrame();

    [Benchmark]
    public void FrameWithAHeldFade() => EngineLoop.Current.Step(1f / 60f);
}
