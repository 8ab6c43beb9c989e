/*
 * Runs water lines in a PipeWorld and checks when they flow, rest, hand over to the next line,
 * reload their pictures and answer a tap. xUnit makes a new instance of the class for each test,
 * so each has its own world, disposed when it ends. A test makes lines with Line, sets their
 * fields directly and then steps the host; the lines are built and moved by those frames, so their
 * state is asserted after a step.
 */
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.GameSystems.WaterWriting.Tests;
using Xunit;

namespace Zoriri.Tests;

public sealed class YZ4_PipeSystemTests : IDisposable
{
    private readonly PipeWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The tube runs level from x 0 to 100, so a full line has 100 units to fill. System has
    /// already switched the object on when it returns, so activated is set after the wake but
    /// before the first step.
    /// </summary>
    private static YZ4_PipeSystem Line(string name, float y, bool activated)
    {
        var tube = PipeWorld.Tube<YZ4_Pipe>(name + " tube", 20f, new Vector2(0, y), new Vector2(100, y));
        var line = PipeWorld.System<YZ4_PipeSystem, YZ4_Pipe>(tube);
        line.SceneObject.Name = name;
        line.activated = activated;
        return line;
    }

    /// <summary>
    /// Names the pictures f0 to f(n-1), so a test can expect n loaded frames. Call it before making
    /// the line, as the folder listing may not see later files.
    /// </summary>
    private void WriteFrames(string folder, int n)
    {
        for (int i = 0; i < n; i++)
            world.Content.Write($"Resources/{folder}/f{i}.svg", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 4 4'><rect width='4' height='4' fill='#48f'/></svg>");
    }

    [Fact]
    public void ALineRestsUntilActivatedAndThenStartsTheNextWhenFull()
    {
        var first = Line("first", 0f, activated: false);
        first.WaterTexPath = "";
        var second = Line("second", 100f, activated: false);
        var target = second.SceneObject.AddComponent<QG_GAS_Collider>();
        target.activatePS = second.SceneObject;
        first.activateNextPS = true;
        first.NextPS = second.SceneObject;
        first.deactivateSelf = true;
        world.Host.Step(30);
        Assert.Equal(0f, first.PipeProgress);
        Assert.Equal(0, first.water_frame_id);             // resting: not even the water moves
        first.activated = true;
        world.Host.Step(60);
        Assert.True(first.PipeProgress >= first.TotalLength);
        Assert.True(first.StopFlow);
        Assert.True(second.activated);
        Assert.True(target.active);                         // armed for the child's tap
        // Called directly instead of through a tap; it disarms the target at once, with no step
        // between.
        target.PipeActive();
        Assert.False(target.active);
    }

    [Fact]
    public void ALineSwitchedOffPastThreeIsResetAndParksItsSpeed()
    {
        var line = Line("line", 0f, activated: true);
        world.Host.Step(10);
        Assert.True(line.PipeProgress > 3f);
        line.activated = false;
        world.Host.Step();
        Assert.Equal(0f, line.FlowSpeed);
        Assert.Equal(100f, line.oldSpeed);
        // Read after the step that switched the line off, so the test pins that progress holds
        // still, not which value it holds.
        float rest = line.PipeProgress;
        world.Host.Step(10);
        Assert.Equal(rest, line.PipeProgress);
        line.activated = true;
        world.Host.Step(10);
        Assert.Equal(100f, line.FlowSpeed);
        Assert.True(line.PipeProgress > rest);
    }

    [Fact]
    public void AChangedTextureFolderRestartsTheWaterAtItsFirstFrame()
    {
        WriteFrames("WaterA", 3);
        WriteFrames("WaterB", 2);
        var line = Line("line", 0f, activated: true);
        line.WaterTexPath = "WaterB";    // before the wake had read "": the first update reloads it
        world.Host.Step();
        Assert.Equal(2, line.water_frames.Length);
        Assert.Equal("WaterB", line.oldWaterTexPath);
        line.WaterTexPath = "WaterA";
        // Puts the old schedule out of reach, so a frame falling due cannot move the index in the
        // step that swaps folders.
        line.water_frame_next_time = float.MaxValue;
        world.Host.Step();
        Assert.Equal(3, line.water_frames.Length);
        Assert.Equal(0, line.water_frame_id);
    }

    [Fact]
    public void TheTapTargetAnswersATapOnlyWhenArmed()
    {
        var line = Line("line", 0f, activated: false);
        var so = new SceneObject("tap");
        so.Transform.Position = new Vector3(-200f, 0f, 0f);
        so.AddComponent<CircleCollider2D>().Radius = 40f;
        var target = so.AddComponent<QG_GAS_Collider>();
        target.activatePS = line.SceneObject;
        world.Host.Step();
        // The circle has radius 40 about x -200: -170 is 30 away and hits, -150 is 50 away and
        // misses. The target is not armed yet, so RayCast goes by place alone.
        Assert.True(target.RayCast(new Vector3(PipeWorld.Screen(-170f, 0f), 0f)));
        Assert.False(target.RayCast(new Vector3(PipeWorld.Screen(-150f, 0f), 0f)));
        world.Host.Tap(PipeWorld.Screen(-200f, 0f));
        world.Host.Step(3);
        Assert.False(line.activated);
        target.ActivateCollider();
        world.Host.Tap(PipeWorld.Screen(-200f, 0f));
        world.Host.Step(3);
        Assert.True(line.activated);
        Assert.False(target.active);
    }
}
