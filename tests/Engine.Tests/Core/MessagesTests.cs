/*
 * Checks calls made by method name: sending to one object, down to children or up to parents, and
 * delayed or repeated invokes. Listener notes each call it receives in its own list, so the tests
 * can compare what each object heard. The invoke tests advance time by stepping the host and use
 * the frame number in "tick@" to show when a call ran.
 */
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class Listener : Behaviour
{
    public readonly List<string> Heard = new();
    private void Ping() => Heard.Add("ping");
    public void Say(string what) => Heard.Add(what);
    public void Count(int n) => Heard.Add("n" + n);
    private void Tick() => Heard.Add("tick@" + Time.FrameCount);
}

public class MessagesTests : System.IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void SendMessageCallsPrivateAndPublicMethodsByNameWithConversion()
    {
        var l = host.Add<Listener>("l");
        l.SendMessage("Ping");
        l.SendMessage("Say", "hello");
        // The argument is converted to the parameter type, so 3.0 arrives as 3 and is noted as
        // "n3".
        l.SendMessage("Count", 3.0); // a double to an int parameter
        Assert.Equal(new[] { "ping", "hello", "n3" }, l.Heard);
    }

    [Fact]
    public void MissingReceiverThrowsUnlessNotRequiredAndInactiveObjectsGetNothing()
    {
        var l = host.Add<Listener>("l");
        Assert.Throws<System.MissingMethodException>(() => l.SendMessage("Nope"));
        l.SendMessage("Nope", null, SendMessageOptions.DontRequireReceiver);
        l.SceneObject.SetActive(false);
        l.SceneObject.SendMessage("Ping", null, SendMessageOptions.DontRequireReceiver);
        Assert.Empty(l.Heard);
    }

    [Fact]
    public void BroadcastReachesChildrenAndUpwardsReachesParents()
    {
        var parent = host.Add<Listener>("p");
        var child = host.Add<Listener>("c");
        child.Transform.SetParent(parent.Transform);
        // Both directions include the sender: the parent hears its own broadcast, and the child
        // hears its own upward message.
        parent.BroadcastMessage("Ping");
        child.SendMessageUpwards("Say", "up");
        Assert.Equal(new[] { "ping", "up" }, parent.Heard);
        Assert.Equal(new[] { "ping", "up" }, child.Heard);
    }

    [Fact]
    public void InvokeRunsAfterTheDelayRepeatsAndCancels()
    {
        host.FrameDelta = 0.125f; // exact in binary: due times compare exactly
        var l = host.Add<Listener>("l");
        l.Invoke("Tick", 0.25f);
        Assert.True(l.IsInvoking("Tick"));
        host.Step(5);
        // Two frames of 0.125 reach the 0.25 delay. The three further steps add nothing, so the
        // call ran once.
        Assert.Equal(new[] { "tick@2" }, l.Heard);
        Assert.False(l.IsInvoking());

        l.Heard.Clear();
        l.InvokeRepeating("Tick", 0f, 0.25f);
        host.Step(5);
        l.CancelInvoke("Tick");
        host.Step(5);
        // The repeat starts at time 0.625, after frame 5. Due times are 0.625, 0.875 and 1.125,
        // met by frames 6 (0.75), 7 (0.875) and 9 (1.125). The next due time counts from the
        // previous one, not from the frame that ran it.
        Assert.Equal(new[] { "tick@6", "tick@7", "tick@9" }, l.Heard);
    }

    [Fact]
    public void InvokeOfAMissingMethodIsReportedAndInvokesEndWithTheBehaviour()
    {
        var l = host.Add<Listener>("l");
        l.Invoke("Nope", 0f);
        // No step has run yet, so the missing method is reported by Invoke itself, as a logged
        // error and not an exception.
        Assert.Contains(EngineLog.Errors, e => e.Contains("Nope"));
        l.Invoke("Tick", 0.5f);
        EngineObject.Destroy(l);
        host.Step(60);
        Assert.Empty(l.Heard);
    }
}
