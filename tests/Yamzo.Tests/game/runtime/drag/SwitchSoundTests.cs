/*
 * Drives the switch-sound actions with scripted touches and checks where the dragged knob stops
 * and which state the machine reaches. Run builds a scene whose Drag state holds the action, with
 * a tap leading to Tapped and a mouse-up to Dropped. Screen needs that scene's main camera, so Run
 * has to come first.
 */
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class SwitchSoundTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    private SceneObject Run(string action, string parameters)
    {
        w.Scene($$"""
                    - name: Drag
                      actions:
                        - { type: {{action}}, movementGO: { ref: Knob }, onTap: TAP, onMouseUp: UP, {{parameters}} }
                      transitions: { TAP: Tapped, UP: Dropped }
                    - name: Tapped
                    - name: Dropped
        """, start: "Drag", extraObjects: "  - name: Knob\n    transform: { position: [1, 2, 0] }\n");
        w.Start();
        // The value is discarded; only the access to the input singleton matters, ahead of the
        // scripted touches.
        _ = InputMT.Instance;
        return SceneObject.Find("Knob")!;
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The finger goes from (1, 2) to (4, 6). A true axis flag holds that axis still: axisX keeps x
    /// at 1 while y stops at 3.5. Where min exceeds max, max wins, giving 3 and -1.
    /// </summary>
    [Theory]
    [InlineData("QB_SwitchSound", "axisX: true, extrX: { min: -5, max: 5 }, extrY: { min: 0, max: 3.5 }", 1f, 3.5f)]
    [InlineData("QH_SwitchSound", "axisY: true, extrX: { min: -5, max: 2.5 }, extrY: { min: 0, max: 9 }", 2.5f, 2f)]
    [InlineData("QB_SwitchSound", "extrX: { min: 4, max: 3 }, extrY: { min: 0, max: -1 }", 3f, -1f)]
    public void The_knob_follows_the_finger_on_its_axes_within_the_limits_and_a_long_drag_ends_as_mouse_up(string action, string parameters, float x, float y)
    {
        var knob = Run(action, parameters);
        var from = Screen(new Vector3(1, 2, 0));
        w.Host.Script.Hold(from, w.Host.NextFrame, 3);
        // The drag takes over when the three held frames end, and thirty steps outlast both, so
        // the release is included.
        w.Host.Script.Drag(from, Screen(new Vector3(4, 6, 0)), w.Host.NextFrame + 3, 20);
        w.Host.Step(30);
        Assert.Equal(x, knob.Transform.Position.X, 3);
        Assert.Equal(y, knob.Transform.Position.Y, 3);
        Assert.Equal("Dropped", w.State);
    }

    [Fact]
    public void A_quick_release_after_entering_is_a_tap()
    {
        Run("QB_SwitchSound", "extrX: { min: -5, max: 5 }, extrY: { min: -5, max: 5 }");
        w.Host.Script.Hold(Screen(new Vector3(1, 2, 0)), w.Host.NextFrame, 3);
        w.Host.Step(8);
        Assert.Equal("Tapped", w.State);
    }
}
