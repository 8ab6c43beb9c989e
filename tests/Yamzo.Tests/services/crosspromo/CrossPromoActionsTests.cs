/*
 * Checks the cross-promotion scene actions by what they do to real icon copies. The constructor
 * builds one manager whose icons come from the test's server, on the host inherited from the base
 * class. Each test then writes an action as text, runs it in a state machine and waits for the
 * state that the action should lead to before it looks at the copies.
 */
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class CrossPromoActionsTests : ActionSceneTest
{
    private readonly PromoServer server = new();
    private readonly CrossManager manager;

    public CrossPromoActionsTests()
    {
        manager = CrossManagerTests.ManagerWithServedIcons(host, server);
    }

    [Theory]
    [InlineData(2, "pancaketrain")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void The_place_action_puts_the_indexed_copy_on_its_place(int index, string? tag)
    {
        // Index 2 yields a copy tagged pancaketrain; 3 and -1 yield none, yet the machine must
        // still reach Done.
        var fsm = Run("  - name: Place\n", $"- {{ type: Total_CrossIcoLoader, icoContainer: {{ ref: Place }}, icoIndex: {index}, icoLocalScale: [0.8, 0.8, 1] }}\n");
        host.WaitFor(() => fsm.ActiveStateName == "Done");
        var copy = Obj("Place").GetComponentInChildren<PromoIconCopy>();
        Assert.Equal(tag, copy?.appTag);
        if (copy is null) return;
        // The depth of -25 comes from the action itself, while the scale repeats icoLocalScale
        // above.
        Assert.Equal(new Vector3(0f, 0f, -25f), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), copy.Transform.LocalScale);
    }

    [Fact]
    public void The_clear_action_removes_every_placed_copy()
    {
        // Placed under the manager's object, the copies outlive the test scene's load.
        var copies = new[] { manager.GetIconCopyByIndex(0)!, manager.GetIconCopyByIndex(1)! };
        foreach (var c in copies) c.Transform.SetParent(manager.Transform, false);
        var fsm = Run("", "- { type: QD_DestroyCrossPromoIcon }\n");
        host.WaitFor(() => fsm.ActiveStateName == "Done");
        // The copies are checked one step after Done, so they need not be gone at the very moment
        // the state changes.
        host.Step();
        Assert.All(copies, c => Assert.False(c.IsAlive()));
        Assert.Empty(manager.IconOriginals.SelectMany(i => i.LiveCopies));
    }

    [Fact]
    public void The_animation_wait_sends_not_playing_only_once_the_clip_has_ended()
    {
        var copy = manager.GetIconCopyByIndex(0)!;
        copy.Transform.SetParent(manager.Transform, false);
        var anim = copy.GetComponent<PromoAnimationBehaviour>()!;
        anim.PlayBackgroundClipAsync();
        var fsm = Run("", "- { type: Total_CrossIsPlayingAnimation, isNotPlaying: idle, vaitForEnd: true }\n", "{}", "idle");
        // The clip was started before the machine, so the action must still be waiting here; one
        // that sent its event at once would fail.
        Assert.Equal("Run", fsm.ActiveStateName);
        host.WaitFor(() => fsm.ActiveStateName == "idle");
        Assert.False(anim.IsPlaying);
    }
}
