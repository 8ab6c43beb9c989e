/*
 * Checks how a face object shifts toward a scene object or the emulated pointer, and how an editor
 * helper places such faces on food objects. The tests build a body with a face as its child,
 * choose a look mode, advance the test host by a number of frames and compare local positions with
 * the expected offset. Sixty steps make one second, so step counts stand for the waiting times of
 * the component. The host is created before the scene objects and disposed after the test, and the
 * pointer is a shared instance that a test must set up before it steps.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;
using Xunit;

namespace Zoriri.Tests;

public sealed class FaceLookerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly SceneObject body = new("Body");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Parents the face to the body without keeping its world position, so local positions start at
    /// zero and the expected values can be read as plain offsets. Mode, target and the extra
    /// settings are in place before the caller's first step. Without a target, lookObject is left
    /// as the component has it.
    /// </summary>
    private FaceLooker Face(FaceLooker.LookModes mode, Vector3? target = null, Action<FaceLooker>? setUp = null)
    {
        var face = new SceneObject("Face");
        face.Transform.SetParent(body.Transform, false);
        var looker = face.AddComponent<FaceLooker>();
        looker.lookMode = mode;
        if (target is { } t)
        {
            var goal = new SceneObject("Goal");
            goal.Transform.Position = t;
            looker.lookObject = goal.Transform;
        }
        setUp?.Invoke(looker);
        return looker;
    }

    /// <summary>
    /// Switches user input off first, so that position and button come from the test alone. The
    /// returned emulator lets a test move or release the pointer later on.
    /// </summary>
    private static MouseEmulator Pointer(Vector3 at, bool held)
    {
        var emulator = MouseEmulator.Instance!;
        emulator.UserInput = false;
        emulator.Transform.Position = at;
        emulator.SetButton(0, held);
        return emulator;
    }

    /// <summary>
    /// Compares by distance, so one tolerance covers the three axes together. A NaN position fails
    /// too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// At 300 units the offset is the full axis length, so axisX 2 gives 2 to the right while the
    /// same setting gives only 1 upward. At 50 units the linear curve gives half the axis, 0.5,
    /// which fits a reaction range of 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 300f, 0f, 1f, 0f)]
    [InlineData(2f, 1f, 300f, 0f, 2f, 0f)]
    [InlineData(2f, 1f, 0f, 300f, 0f, 1f)]
    [InlineData(1f, 1f, 50f, 0f, 0.5f, 0f)]
    public void TheFaceSettlesOnTheEllipseOfItsAxesTowardTheObject(float ax, float ay, float x, float y, float ex, float ey)
    {
        // A linear curve: the offset grows with the distance up to the reaction range.
        var face = Face(FaceLooker.LookModes.Object, new Vector3(x, y, 0), l =>
        {
            l.axisX = new Vector2(ax, 0);
            l.axisY = new Vector2(0, ay);
            l.offsetDependency = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });
        host.Step(3 * 60); // past the first residual time, when Object mode looks at the object

        Near(new Vector3(ex, ey, 0), face.Transform.LocalPosition);
    }

    [Fact]
    public void EachFrameTheFaceMovesASixthOfTheRemainingWay()
    {
        var face = Face(FaceLooker.LookModes.Mouse);
        Pointer(new Vector3(300, 0, 0), held: true);

        host.Step(2);
        float first = face.Transform.LocalPosition.X;
        host.Step(1);

        // The range leaves room for one or two moves within the first two steps. If first is 1/6,
        // the next step must reach 1/6 + (5/6)/6, about 0.306.
        Assert.InRange(first, 0.1f, 0.5f);
        Near(new Vector3(first + (1f - first) / 6f, 0, 0), face.Transform.LocalPosition, 1e-4f);
    }

    [Fact]
    public void APointerReleasedLongerThanTheResidualTimeSendsTheFaceBackToWhereItStarted()
    {
        var face = Face(FaceLooker.LookModes.Mouse, setUp: l => l.initialOffset = new Vector2(0.5f, 0f));
        // The start position is set after the component is added but before the first step, and
        // the face must come back to exactly this point. The initialOffset of 0.5 must not shift
        // it.
        face.Transform.LocalPosition = new Vector3(0, 2, 0);
        var pointer = Pointer(new Vector3(0, 400, 0), held: true);
        host.Step(60);
        Assert.True(face.Transform.LocalPosition.Y > 2.5f, "it follows the pressed pointer");

        pointer.SetButton(0, false);
        // The released pointer jumps to the left, so a face that followed the live position would
        // lose its height and fail the check below.
        pointer.Transform.Position = new Vector3(-400, 0, 0);
        host.Step(60); // inside the residual time: the last pressed point holds
        Assert.True(face.Transform.LocalPosition.Y > 2.5f, $"held: {face.Transform.LocalPosition}");

        host.Step(3 * 60);
        Near(new Vector3(0, 2, 0), face.Transform.LocalPosition);
        Assert.True(face.ShouldReturnToStartingPos);
    }

    [Fact]
    public void MouseAndObjectLooksAtTheObjectOnceTheFirstResidualTimeHasPassedAndFollowsAPress()
    {
        // With a residual time of 1.5 s the switch to the object is due after 0.5 s. The 15 steps
        // below take 0.25 s and so stay before it.
        var face = Face(FaceLooker.LookModes.MouseAndObject, new Vector3(0, 300, 0), l => l.residualTime = 1.5f);
        var pointer = Pointer(new Vector3(300, 0, 0), held: false);
        host.Step(15); // before residualTime - 1 s: the released pointer is followed
        Assert.True(face.Transform.LocalPosition.X > 0.1f && Math.Abs(face.Transform.LocalPosition.Y) < 1e-3f, $"{face.Transform.LocalPosition}");

        host.Step(2 * 60);
        Near(new Vector3(0, 1, 0), face.Transform.LocalPosition);

        // The pointer still stands at (300, 0), so pressing it must pull the face from the object
        // above over to the right.
        pointer.SetButton(0, true);
        host.Step(2 * 60);
        Near(new Vector3(1, 0, 0), face.Transform.LocalPosition);
    }

    [Fact]
    public void ObjectModeNeverReadsThePointerAndCompanionsKeepTheirPlaceBesideTheFace()
    {
        var eye = new SceneObject("GLAZ_L_CONTROL");
        eye.Transform.SetParent(body.Transform, false);
        eye.Transform.LocalPosition = new Vector3(-0.3f, 0.2f, -1f);
        var face = Face(FaceLooker.LookModes.Object, new Vector3(-300, 0, 0), l => l.childTransforms = new Transform?[] { eye.Transform });
        // The pressed pointer lies on the side opposite the object, so any influence from it would
        // show as a wrong sign or a shorter offset.
        Pointer(new Vector3(300, 0, 0), held: true);

        host.Step(3 * 60);

        Near(new Vector3(-1, 0, 0), face.Transform.LocalPosition);
        // The eye gets the face's shift added to its own place: -0.3 - 1 = -1.3, with Y and Z
        // unchanged.
        Near(new Vector3(-1.3f, 0.2f, -1f), eye.Transform.LocalPosition);
    }

    [Fact]
    public void AFaceCopiedWithoutItsControlsDrivesTheSiblingsOfTheirNamesAndNeverTheOriginals()
    {
        var template = new SceneObject("Template");
        var originalEye = new SceneObject("GLAZ_R_CONTROL");
        originalEye.Transform.SetParent(template.Transform, false);
        var copiedEye = new SceneObject("GLAZ_R_CONTROL");
        copiedEye.Transform.SetParent(body.Transform, false);
        copiedEye.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        // The face is given the eye under the template, which is not its sibling. It has to find
        // the eye of the same name under its own parent, raise that one by 1 and leave the
        // template's at zero.
        var face = Face(FaceLooker.LookModes.Object, new Vector3(0, 300, 0), l => l.childTransforms = new Transform?[] { originalEye.Transform });

        host.Step(3 * 60);

        Near(new Vector3(0.2f, 1f, 0), copiedEye.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, originalEye.Transform.LocalPosition);
        Near(new Vector3(0, 1, 0), face.Transform.LocalPosition);
    }

    [Fact]
    public void ATargetAtTheRestPointGivesNoOffset()
    {
        // Target and rest point coincide, so the direction has zero length. Dividing by that
        // length would give NaN, which Near rejects.
        var face = Face(FaceLooker.LookModes.Object, new Vector3(0, 0, 0));
        host.Step(3 * 60);
        Near(Vector3.Zero, face.Transform.LocalPosition, 1e-5f);
    }

    [Fact]
    public void AddFacePutsOneFaceOnEveryFoodAndWiresItsControlsAgainAndAgain()
    {
        var group = new SceneObject("Group");
        var adder = group.AddComponent<AddFaceToChilds>();
        var template = new SceneObject("FACE");
        template.AddComponent<FaceLooker>();
        adder.face = template;
        foreach (var food in new[] { "APPLE", "PEAR" })
        {
            var root = new SceneObject(food);
            root.Transform.SetParent(group.Transform, false);
            var pers = new SceneObject(food + "_PERS");
            pers.Transform.SetParent(root.Transform, false);
            // The controls are created in an order of their own, while the final check compares
            // with ControlNames, so wiring must go by name and not by child index.
            foreach (var control in new[] { "GLAZ_L_CONTROL", "ROT_CONTROL", "GLAZ_R_CONTROL" })
                new SceneObject(control).Transform.SetParent(pers.Transform, false);
        }

        adder.AddFace();
        adder.AddFace();

        foreach (var food in group.Transform.Children)
        {
            var pers = food.GetChild(0);
            // Three controls and one face make four. A second AddFace that did not replace or
            // reuse the first face would give five.
            Assert.Equal(4, pers.ChildCount);
            var made = pers.GetChild(3);
            Assert.Equal("FACE", made.SceneObject.Name);
            // An unwired entry would be null and make the conversion throw, so this also proves
            // that each control was found.
            var names = Array.ConvertAll(made.SceneObject.GetComponent<FaceLooker>()!.childTransforms, t => t!.SceneObject.Name);
            Assert.Equal(AddFaceToChilds.ControlNames, names);
        }
    }
}
