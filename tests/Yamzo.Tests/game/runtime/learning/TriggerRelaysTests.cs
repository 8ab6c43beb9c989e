/*
 * Checks two ways in which physics messages become state machine events: a waiter armed by a
 * machine action, and a relay that sends a named event. Physics is not simulated; the tests send
 * OnTriggerEnter and its 2D form by hand with a collider as argument. Machine builds the shared
 * counting machine, and Hits reads how many events got through.
 */
using System;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class TriggerRelaysTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>A machine that waits in Wait (with the waiter action) until Hit, then counts each Hit in Got.</summary>
    private FsmComponent Machine(SceneObject owner, string reaction)
    {
        // Written anew on each call, because the reaction type is filled into the text. Got
        // returns to Wait on FINISHED, which arms the waiter again, while Stop leads to Idle,
        // which has no way back.
        content.Write("Resources/Fsm/Waiter.fsm.yaml", $$"""
            events: [Hit, Stop]
            variables: { hits: { int: 0 } }
            states:
              - name: Wait
                actions:
                  - { type: QJ_TriggerEvent, reactionType: {{reaction}}, collideTag: Food, sendEvent: Hit }
                transitions: { Hit: Got, Stop: Idle }
              - name: Got
                actions:
                  - { type: IntAdd, intVariable: { var: hits }, add: 1 }
                transitions: { FINISHED: Wait }
              - name: Idle
            """);
        var fsm = owner.AddComponent<FsmComponent>();
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Waiter")!);
        // Puts the machine into Wait before the caller sends anything; a message sent earlier
        // would find no waiter armed.
        host.Step();
        return fsm;
    }

    private static int Hits(FsmComponent fsm) => fsm.Fsm!.Variables.Get<FsmInt>("hits").Value;

    [Fact]
    public void A_waiter_for_2D_trigger_entries_answers_only_those_of_its_tag_and_nothing_after_it_stops()
    {
        var owner = new SceneObject("Mouth");
        var waiter = owner.AddComponent<QJ_TriggerEventComponent>();
        var fsm = Machine(owner, "TrigerEnter2D");
        var food = new SceneObject("Food") { Tag = "Food" }.AddComponent<BoxCollider2D>();
        var stone = new SceneObject("Stone") { Tag = "Untagged" }.AddComponent<BoxCollider2D>();
        var food3D = new SceneObject("Food3D") { Tag = "Food" }.AddComponent<BoxCollider>();

        // Each of these two messages is wrong in one respect: the first has the right tag but is
        // the 3D kind, the second is 2D but has the wrong tag. Neither may count.
        waiter.SendMessage("OnTriggerEnter", food3D);
        waiter.SendMessage("OnTriggerEnter2D", stone);
        host.Step();
        Assert.Equal(0, Hits(fsm));

        waiter.SendMessage("OnTriggerEnter2D", food);
        // Two frames leave room for counting in Got and returning to Wait, so that the same
        // collider can be counted again below.
        host.Step(2);
        Assert.Equal(1, Hits(fsm));
        waiter.SendMessage("OnTriggerEnter2D", food);
        host.Step(2);
        Assert.Equal(2, Hits(fsm));

        // Leaving Wait must also disarm the component on the object, as it stays attached and goes
        // on receiving messages.
        fsm.SendEvent("Stop");
        host.Step();
        Assert.False(waiter.isWaiting);
        waiter.SendMessage("OnTriggerEnter2D", food);
        host.Step(2);
        Assert.Equal(2, Hits(fsm));
    }

    [Fact]
    public void The_relay_sends_its_event_to_its_own_machine_when_none_is_named()
    {
        var owner = new SceneObject("Gate");
        // This machine waits for a collision, not a trigger, so the single Hit counted below comes
        // from the relay.
        var fsm = Machine(owner, "CollisionEnter");
        var relay = owner.AddComponent<QG_OnTrigger>();
        relay.eventToFsm = "Hit";
        host.Step();
        relay.SendMessage("OnTriggerEnter", new SceneObject("Any").AddComponent<BoxCollider>());
        host.Step(2);
        Assert.Equal(1, Hits(fsm));
        // The target was left unset, and the relay has filled in its own object.
        Assert.Same(owner, relay.gamaObjectFsm);
    }
}
