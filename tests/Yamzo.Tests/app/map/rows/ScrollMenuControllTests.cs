/*
 * Runs the map's category strip inside the whole shell flow, apart from one theory that checks the
 * direction rule on its own. ToTheMap brings the rig to the map and hands over the strip; tests
 * then ask for a category by method, by bus message or through a state, and step time until the
 * slide should be over. Results are read from the shown row's name, from canScroll and from the
 * animation messages on the bus.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Xunit;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Map.Tests;

/// <summary>The games strip's changes by name and by request: which way it slides, what it refuses, how long it takes.</summary>
public sealed class ScrollMenuControllTests : IDisposable
{
    private const string Thirteen = "1,2,3,4,5,6,7,8,9,10,11,12,13";
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// From 9 to 6 in an order of thirteen is 3 steps back against 10 forward, giving -1. From 13
    /// to 1 is one step forward round the end, giving 1. In 10,11,7,12 the 7 is two steps from 10
    /// either way, and the tie goes forwards.
    /// </summary>
    [Theory]
    [InlineData(Thirteen, 9, 6, -1)]   // three categories back: the short way is backwards
    [InlineData(Thirteen, 6, 9, 1)]
    [InlineData(Thirteen, 13, 1, 1)]   // round the end of the order
    [InlineData(Thirteen, 1, 13, -1)]
    [InlineData("10,11,7,12", 10, 7, 1)] // exactly half way: forwards
    [InlineData("10,11,7,12", 10, 5, 1)] // a category outside the order
    public void ANamedChangeSlidesTheShortWayRoundTheOrder(string order, int current, int target, int direction) =>
        Assert.Equal(direction, ScrollMenuControll.DirectionInOrder(order.Split(','), current, target));

    /// <summary>
    /// Waits for the map state and then for the fade to clear, so that a test's requests do not
    /// fall into the opening transition.
    /// </summary>
    private ScrollMenuControll ToTheMap()
    {
        rig.Start();
        rig.Host.Step(2);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 60);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 30);
        return ShellFlowRig.Find("GamesScroller").GetComponent<ScrollMenuControll>()!;
    }

    private static string Shown => ShellFlowRig.Find("CurIconsHolder").Transform.GetChild(0).SceneObject.Name;

    [Fact]
    public void ANameIsRefusedForTheShownRowAndWhileTheStripIsOffUnlessForced()
    {
        var strip = ToTheMap();
        var animations = new List<bool>();
        MessageBus.AddListener<bool>(ScrollMenuControll.CategoryAnimationMessage, animations.Add);

        // FUNNY_GAMES is the row already shown, so this is refused while the strip is still on;
        // the LETTERS request below is refused because the strip is off.
        strip.ChangeCategories("FUNNY_GAMES", false);
        MessageBus.Publish(ScrollMenuControll.StopScrollGameMessage, false);
        strip.ChangeCategories("LETTERS", false);
        rig.Host.StepSeconds(1f);
        Assert.Empty(animations);
        Assert.Equal("FUNNY_GAMES", Shown);

        strip.ChangeCategories("LETTERS", true);
        rig.Host.StepSeconds(1.5f);
        // One change gives exactly one false followed by one true, so the two refused requests
        // left no message behind.
        Assert.Equal(new[] { false, true }, animations);
        Assert.Equal("LETTERS", Shown);
    }

    [Fact]
    public void TheBusRequestIsAlwaysCarriedOutAndANamedChangeTakesLonger()
    {
        var strip = ToTheMap();
        MessageBus.Publish(ScrollMenuControll.StopScrollGameMessage, false);
        MessageBus.Publish(ScrollMenuControll.SetAnotherCategoryMessage, 1, "CREATION");
        // Read without a step in between, so the change has to begin while the message is being
        // published.
        Assert.False(strip.canScroll);
        // A named change lasts 1.75 times the change time (0.5 s in the scene): still running at 0.8 s.
        rig.Host.StepSeconds(0.8f);
        Assert.False(strip.canScroll);
        // Now 0.95 s have passed, just beyond 1.75 × 0.5 = 0.875 s.
        rig.Host.StepSeconds(0.15f);
        Assert.True(strip.canScroll);
        Assert.Equal("CREATION", Shown);
        Assert.Equal("CREATION", Zoriri.PlayerPrefs.GetString("Roror/curCategory"));
    }

    [Fact]
    public void TheCartoonsButtonSlidesTheStripToTheCartoonsRow()
    {
        ToTheMap();
        // Guards the test: if the strip already stood on the cartoons row, the wait below would
        // prove nothing.
        Assert.NotEqual(BobunMoveToCategory.CartoonsCategory, Shown);
        new BobunMoveToCategory().OnEnter();
        rig.StepUntil(() => Shown == BobunMoveToCategory.CartoonsCategory, 3f);
        Assert.Equal(BobunMoveToCategory.CartoonsCategory, Shown);
    }

    [Fact]
    public void ANameThatNoRowHasLeavesTheShownRow()
    {
        var strip = ToTheMap();
        // Forced, so the unknown name alone can be the reason that the row stays; canScroll must
        // also be true afterwards, or the strip would be stuck.
        strip.ChangeCategories("NO_SUCH_ROW", true);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal("FUNNY_GAMES", Shown);
        Assert.True(strip.canScroll);
    }
}
