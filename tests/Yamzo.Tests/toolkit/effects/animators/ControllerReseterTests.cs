/*
 * Checks a component that resets its parent's local pose from a text of the form
 * name:key=numbers;. The constructor hangs the component under a transform named Hand, and the
 * tests feed it texts written by hand or made by MakeParameters. The last test also picks, from
 * several animation events, the one that resets that transform at the clip's beginning.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.AnimatorsTools.Tests;

public sealed class ControllerReseterTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Transform hand;
    private readonly ControllerReseter reseter;

    public ControllerReseterTests()
    {
        hand = new SceneObject("Hand").Transform;
        // None of these values is a default one, so a part the text leaves out can be told from a
        // part that was reset.
        hand.LocalPosition = new Vector3(9, 9, 9);
        hand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        hand.LocalScale = new Vector3(2, 2, 2);
        reseter = new SceneObject("reseter").AddComponent<ControllerReseter>();
        reseter.Transform.SetParent(hand, false);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Parsing is finished before anything is applied: a bad number in r also holds back a valid p.
    /// Unknown keys such as q and pieces without an equals sign are skipped without spoiling the
    /// rest.
    /// </summary>
    [Theory]
    [InlineData("Hand:p=0,1.5,0;s=1,1,1;", 0f, 1.5f, 0f, false, 1f)]
    [InlineData("Hand: p = 1 , 2 , 3 ;p=4,5,6", 4f, 5f, 6f, false, 2f)]        // the last repeat wins
    [InlineData("Foot:p=0,0,0;", 9f, 9f, 9f, false, 2f)]                      // another controller
    [InlineData("Hand:p=0,0,0;r=0,0,0;", 9f, 9f, 9f, false, 2f)]              // r short of a number: nothing at all
    [InlineData("Hand:p=0,x,0;", 9f, 9f, 9f, false, 2f)]
    [InlineData("Hand:r=0,0,0,1;q=5;junk", 9f, 9f, 9f, true, 2f)]
    public void TheTextResetsTheParentsPose(string text, float x, float y, float z, bool identity, float scale)
    {
        // Taken before the reset, so rows without r can require the rotation to be exactly
        // unchanged.
        var before = hand.LocalRotation;
        reseter.ResetController(text);
        Assert.Equal(new Vector3(x, y, z), hand.LocalPosition);
        Assert.Equal(identity ? Quaternion.Identity : before, hand.LocalRotation);
        Assert.Equal(new Vector3(scale, scale, scale), hand.LocalScale);
    }

    [Fact]
    public void MadeParametersReadBackAndFindTheirEvent()
    {
        var text = ControllerReseter.MakeParameters(hand, true, true, false);
        Assert.StartsWith("Hand:p=9,9,9;r=", text);
        // The pose is changed after the text is made, so only reading the text back can restore
        // it.
        hand.LocalPosition = Vector3.Zero;
        var rotation = hand.LocalRotation;
        hand.LocalRotation = Quaternion.Identity;
        reseter.ResetController(text);
        Assert.Equal(new Vector3(9, 9, 9), hand.LocalPosition);
        // Equality is exact, so the text must carry enough digits to rebuild the same floats.
        Assert.Equal(rotation, hand.LocalRotation);

        var events = new[]
        {
            new AnimationEvent(0.5f, "ResetController") { StringParameter = text },
            new AnimationEvent(0f, "ResetController") { StringParameter = "Foot:" },
            new AnimationEvent(0f, "ResetController") { StringParameter = text },
        };
        // events[0] names the hand but sits at 0.5 s, and events[1] sits at 0 but names Foot; only
        // events[2] fits on both counts.
        Assert.Same(events[2], ControllerReseter.FindResetEvent(events, hand));
    }
}
