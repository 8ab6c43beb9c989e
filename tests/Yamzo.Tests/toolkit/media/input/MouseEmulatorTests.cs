/*
 * Checks MouseEmulator in its two modes: mirroring the scripted pointer, and obeying its setters
 * alone once UserInput is off. For the first mode EmulatorProbe samples button 0 and the position
 * from inside each frame's Update, because the down and up flags last a single frame. The second
 * mode reads the emulator directly after stepping.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.LegacyInput.Tests;

/// <summary>Records the emulated button 0 and position inside each frame.</summary>
public sealed class EmulatorProbe : Behaviour
{
    public static readonly List<string> Frames = new();

    protected internal override void Update()
    {
        var e = MouseEmulator.Instance!;
        var p = e.GetPos();
        // Writes a fixed three-character pattern and the position in scene units: "DH- 1,1" is
        // pressed this frame and held at (1, 1).
        Frames.Add($"{(e.GetButtonDown(0) ? "D" : "-")}{(e.GetButton(0) ? "H" : "-")}{(e.GetButtonUp(0) ? "U" : "-")} {p.X:0.#},{p.Y:0.#}");
    }
}

public sealed class MouseEmulatorTests : IDisposable
{
    private readonly PointerWorld world = new();

    public MouseEmulatorTests() => EmulatorProbe.Frames.Clear();

    public void Dispose() => world.Dispose();

    [Fact]
    public void WithUserInputItMirrorsThePointerAndFollowsTheFingerOnlyWhileItIsDown()
    {
        new SceneObject("Probe").AddComponent<EmulatorProbe>();
        world.Host.Step();
        // Drops the sample taken by the step above, so index 0 is the frame of the press.
        EmulatorProbe.Frames.Clear();
        world.Host.Script.Drag(PointerWorld.Screen(1f, 1f), PointerWorld.Screen(2f, -1f), world.Host.NextFrame, 2);
        world.Host.Script.Hold(PointerWorld.Screen(-2f), world.Host.NextFrame + 5, 1, button: 2); // the middle button alone does not move it
        world.Host.Step(7);
        Assert.Equal(new[] { "DH- 1,1", "-H- 1.5,0", "-H- 2,-1", "--U 2,-1", "--- 2,-1", "--- 2,-1", "--- 2,-1" }, EmulatorProbe.Frames);
    }

    [Fact]
    public void WithoutUserInputOnlyTheSettersChangeItAndADeltaStaysAsSet()
    {
        var emulator = MouseEmulator.Instance!;
        emulator.UserInput = false;
        emulator.SetButton(0, true);
        emulator.SetButtonDelta(0, 5);
        // An index out of range must be ignored without throwing.
        emulator.SetButton(5, true); // no such button
        emulator.SetPos(new Vector3(3f, 4f, 0f));
        world.Host.Tap(PointerWorld.Screen(-2f));
        world.Host.Step(3);
        // Any positive delta reads as down, here 5, and it is still there three frames later; the
        // -2 below reads as up.
        Assert.True(emulator.GetButtonDown(0));
        Assert.False(emulator.GetButtonUp(0));
        Assert.True(emulator.GetButton(0));
        Assert.False(emulator.GetButton(3));
        Assert.Equal(new Vector3(3f, 4f, 0f), emulator.GetPos());
        emulator.SetButtonDelta(0, -2);
        Assert.True(emulator.GetButtonUp(0));
    }
}
