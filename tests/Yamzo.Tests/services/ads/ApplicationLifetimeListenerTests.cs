/*
 * Checks that the listener passes each pause or resume on to its current subscribers, in the order
 * they subscribed.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Tiko.ToolKit.AdvertisementService.Tests;

/// <summary>The pause event holder: pausing says true, resuming says false, to whoever listens at the time.</summary>
public sealed class ApplicationLifetimeListenerTests
{
    [Fact]
    public void PauseAndResumeReachTheCurrentListenersWithTheirFlag()
    {
        var listener = new ApplicationLifetimeListener();
        // Nobody has subscribed yet: both calls must pass without throwing, and nothing of them is
        // replayed to later listeners.
        listener.Pause();
        listener.Resume();

        var heard = new List<string>();
        Action<bool> first = paused => heard.Add("first " + paused);
        listener.PauseChanged += first;
        listener.PauseChanged += paused => heard.Add("second " + paused);

        listener.Pause();
        // Removed between the two calls, so the first listener hears the pause but not the resume.
        listener.PauseChanged -= first;
        listener.Resume();

        Assert.Equal(new[] { "first True", "second True", "second False" }, heard);
    }
}
