using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.GameSystems.WaterWriting;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>The water-writing letter played headless: the water runs down the stroke, waits at its foot, the
/// child drags it along, and the letter fills to its end.</summary>
public sealed class WaterWritingPlayTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public WaterWritingPlayTests()
    {
        Graphics.Device = new NullGraphicsDevice(960, 540);
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
    }

    public void Dispose()
    {
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void TheChildDragsTheWaterAlongTheFootAndTheLetterFills()
    {
        SceneManager.LoadScene("WATER_WRITING");
        host.Step(2);
        var letter = SceneObject.Find("Letter")!;
        var line = letter.GetComponent<PipeSystem>()!;
        var machine = letter.GetComponent<FsmComponent>()!;
        Assert.Equal(3, line.pipes.Count);
        Assert.True(line.ProgressEvents[^1].progress < line.TotalLength, $"the end event lies inside the line of {line.TotalLength}");
        host.StepUntil(() => line.ManualFlow, 300);
        host.Step(10);
        float waiting = line.PipeProgress;
        Assert.Equal(line.ManualMin, waiting);
        Assert.Equal("Flow", machine.ActiveStateName);

        var head = line.PointAtProgress(waiting);
        host.Script.Drag(Screen(head), Screen(new Vector3(230f, -120f, 0f)), host.NextFrame, 60);
        host.Step(70);
        Assert.False(line.ManualFlow);
        host.StepUntil(() => machine.ActiveStateName == "Done", 240);
        Assert.Equal("Done", machine.ActiveStateName);
        Assert.True(SceneObject.Find("Star")!.ActiveSelf);
        Assert.True(line.pipes.TrueForAll(p => p.ProgressRelative > 1f));
    }

    [Fact]
    public void WithoutTheChildTheWaterWaitsAtTheFootOfTheLetter()
    {
        SceneManager.LoadScene("WATER_WRITING");
        host.Step(2);
        var line = SceneObject.Find("Letter")!.GetComponent<PipeSystem>()!;
        host.Step(600);
        Assert.True(line.ManualFlow);
        Assert.Equal(line.ManualMin, line.PipeProgress);
        Assert.Equal("Flow", SceneObject.Find("Letter")!.GetComponent<FsmComponent>()!.ActiveStateName);
    }
}
