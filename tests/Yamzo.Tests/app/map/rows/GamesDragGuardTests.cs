using System;
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Map.Tests;

/// <summary>The shipped map's guard on the games' scroll area: the category cards cannot be pulled while the games
/// move under a finger, and can again as soon as the games stop, though the finger still rests on them.</summary>
public sealed class GamesDragGuardTests : IDisposable
{
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheCardsHoldStillWhileTheGamesMoveAndAreFreeOnceTheyStopUnderTheFinger()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 12);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.StepSeconds(1.2f);
        var cards = ShellFlowRig.Find("ScrollView").GetComponent<ScrollRect>()!;
        var games = ShellFlowRig.Find("GamesArea").Transform.Find("View/Scroll")!;
        Assert.True(cards.Enabled);

        // A short drag (far from changing the category), then the finger rests where it stopped.
        int start = rig.Host.NextFrame;
        const int moving = 15, resting = 900;
        var from = new Vector2(600, 300);
        var to = from - new Vector2(60, 0);
        rig.Host.Script.Drag(from, to, start, moving).Hold(to, start + moving + 1, resting);
        bool moved = false;
        float x = games.LocalPosition.X;
        while (rig.Host.NextFrame <= start + moving)
        {
            rig.Host.Step();
            if (games.LocalPosition.X == x) continue;
            moved = true;
            x = games.LocalPosition.X;
            Assert.False(cards.Enabled, $"the cards could be pulled while the games moved to {x}");
        }
        Assert.True(moved, "the drag did not move the games");

        rig.StepUntil(() => cards.Enabled, 5);
        Assert.True(rig.Host.NextFrame < start + moving + resting, "the cards came free only once the finger lifted");
        Assert.Equal(x, games.LocalPosition.X, 0.5f);
    }
}
