/*
 * Checks a component that shifts its object, like a pupil, towards a pointer or a scene object.
 * Pupil builds one with its settings in place before activation, Hold presses the emulated pointer
 * at a point, and stepping the host lets the offset settle. The wanted offset lies within an
 * ellipse given by the axes, and each frame covers a sixth of what remains. Tests with exact
 * values therefore step once or twice, while tests of the final place step a few hundred frames.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;
using Xunit;

namespace Tiko.ToolKit.AnimatorsTools.Tests;

public sealed class LookerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly MouseEmulator emulator;

    public LookerTests()
    {
        // The scene's emulator, driven by code only: its position and its button 0.
        emulator = host.Add<MouseEmulator>("emulator");
        // Real input is shut out so that the position and button set by the tests stay as they
        // were set.
        emulator.UserInput = false;
    }

    public void Dispose() => host.Dispose();

    private Looker Pupil(Action<Looker>? setup = null)
    {
        var obj = new SceneObject("pupil");
        // Setup has to run before activation because some fields, such as the axes, are read only
        // at the start.
        obj.SetActive(false);
        var looker = obj.AddComponent<Looker>();
        setup?.Invoke(looker);
        obj.SetActive(true);
        return looker;
    }

    private void Hold(Vector3 at)
    {
        emulator.Transform.Position = at;
        emulator.Button0 = true;
    }

    /// <summary>
    /// The approach by sixths nears its goal without landing on it exactly, so settled positions
    /// are compared with a tolerance.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void TheOffsetGrowsAlongTheCurveAndIsApproachedBySixths()
    {
        var looker = Pupil();
        Hold(new Vector3(50, 0, 0));
        host.Step();
        Assert.Equal(0.5f / 6f, looker.Transform.LocalPosition.X, 5);   // t = k = 0.5 with the default curve
        host.Step();
        // The first step gives 0.5 / 6 = 0.0833, the second adds a sixth of the remaining 0.4167
        // and gives 0.1528.
        Assert.Equal(0.5f / 6f + (0.5f - 0.5f / 6f) / 6f, looker.Transform.LocalPosition.X, 5);
        host.Step(120);
        AssertClose(new Vector3(0.5f, 0, 0), looker.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1000f, 0f, 2f, 0f)]
    [InlineData(0f, 1000f, 0f, 1f)]
    [InlineData(1000f, 1000f, 0.894f, 0.894f)]
    public void FarTargetsReachTheEllipse(float x, float y, float ex, float ey)
    {
        // The half-axes become 2 and 1. On the diagonal x = y, so x² / 4 + x² = 1 gives 0.894 for
        // both.
        var looker = Pupil(l => l.axisX = new Vector2(2, 0));
        Hold(new Vector3(x, y, 0));
        host.Step(200);
        AssertClose(new Vector3(ex, ey, 0), looker.Transform.LocalPosition);
    }

    [Fact]
    public void AxesAreReadOnlyAtStart()
    {
        var looker = Pupil();
        // This step lets the looker start with its default axis; the change to 3 afterwards has no
        // effect and the offset still ends at 1.
        host.Step();
        looker.axisX = new Vector2(3, 0);
        Hold(new Vector3(1000, 0, 0));
        host.Step(200);
        AssertClose(new Vector3(1, 0, 0), looker.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(LookModes.Mouse, false, 0f)]              // no pointer and the object is ignored: stays home
    [InlineData(LookModes.Object, true, 1f)]              // the pointer is ignored
    [InlineData(LookModes.MouseAndObject, false, 1f)]     // no pointer: the object
    [InlineData(LookModes.MouseAndObject, true, -1f)]     // the pointer wins while held
    public void ModesPickTheirTargets(LookModes mode, bool pointerHeld, float expectedX)
    {
        var thing = new SceneObject("thing").Transform;
        // The object lies to the right and the pointer to the left, so the sign of the final X
        // tells which one was followed.
        thing.Position = new Vector3(500, 0, 0);
        var looker = Pupil(l => { l.lookMode = mode; l.lookObject = thing; });
        emulator.Transform.Position = new Vector3(-500, 0, 0);
        emulator.Button0 = pointerHeld;
        host.Step(200);
        Assert.Equal(expectedX, looker.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void ALostTargetIsKeptForTheResidualTimeThenTheStartIsSought()
    {
        // The rest point is (0, 1) while the object starts at the origin, which lets the end of
        // the test tell the two apart.
        var looker = Pupil(l => { l.initialOffset = new Vector2(0, 1); l.residualTime = 1f; });
        Hold(new Vector3(0, 1, 0));        // the target sits at the rest point: no offset
        host.Step(200);
        AssertClose(new Vector3(0, 1, 0), looker.Transform.LocalPosition);
        // The target is 100 to the right of the rest point, enough for the full offset of 1, hence
        // (1, 1).
        Hold(new Vector3(100, 1, 0));
        host.Step(200);
        AssertClose(new Vector3(1, 1, 0), looker.Transform.LocalPosition);

        emulator.Button0 = false;
        // The released pointer is also moved to the other side, so following it by mistake would
        // show as a drift to the left.
        emulator.Transform.Position = new Vector3(-100, 0, 0);
        // 0.9 s is still inside the residual time of 1 s; the 3 s that follow cover its end and
        // the way back.
        host.StepSeconds(0.9f);
        AssertClose(new Vector3(1, 1, 0), looker.Transform.LocalPosition);
        host.StepSeconds(3f);
        AssertClose(Vector3.Zero, looker.Transform.LocalPosition);   // the starting position, not the rest point
    }

    [Fact]
    public void SwitchingOffKeepsTheStateAndWithoutAnEmulatorThePointerGivesNothing()
    {
        var looker = Pupil();
        Hold(new Vector3(1000, 0, 0));
        host.Step(3);
        var kept = looker.Transform.LocalPosition;
        looker.Enabled = false;
        host.Step(5);
        Assert.Equal(kept, looker.Transform.LocalPosition);
        looker.Enabled = true;
        host.Step();
        // The first step after switching on covers a sixth of the way from the kept place, so
        // neither the offset nor the target was lost.
        Assert.Equal(kept.X + (1f - kept.X) / 6f, looker.Transform.LocalPosition.X, 5);

        // With its emulator gone the looker has no pointer position, and it returns to its start
        // as after a release.
        EngineObject.Destroy(emulator.SceneObject);
        host.Step(300);
        AssertClose(Vector3.Zero, looker.Transform.LocalPosition);
    }

    [Fact]
    public void WithoutTheEmulatorTheRealPointerIsProjectedByTheMainCamera()
    {
        var camera = host.Add<Camera>("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var looker = Pupil(l => { l.UseMouseEmulator = false; l.reactionRange = 1f; });
        // The world point is turned into screen coordinates by the same camera, so the looker's
        // projection has to lead back to X = 3. That is beyond the reaction range of 1 and gives
        // the full offset.
        var rightEdge = camera.WorldToScreenPoint(new Vector3(3, 0, 0));
        // The pointer is held for as many frames as are stepped, so it is not released before the
        // check.
        host.Script.Hold(new Vector2(rightEdge.X, rightEdge.Y), host.NextFrame, 200);
        host.Step(200);
        AssertClose(new Vector3(1, 0, 0), looker.Transform.LocalPosition);
    }
}
