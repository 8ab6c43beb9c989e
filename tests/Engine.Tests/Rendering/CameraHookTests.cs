/*
 * Checks how handlers on the static Camera.OnPostRender event are raised when one throws and
 * another is unsubscribed halfway through. The constructor sets up a null device and one camera,
 * so a host.Step raises the event, and the handlers report through a shared list.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class CameraHookTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public CameraHookTests()
    {
        Graphics.Device = new NullGraphicsDevice(64, 64);
        host.Create("cam").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void HandlersRunInOrderPastAFailureAndAChangeDuringARaiseTakesEffectNextTime()
    {
        var seen = new List<string>();
        // Declared ahead of first, whose lambda captures the variable and reads it only when it
        // runs, by then holding the real handler.
        Action<Camera>? second = null;
        Action<Camera> first = _ => { seen.Add("first"); Camera.OnPostRender -= second; };
        second = _ => seen.Add("second");
        Action<Camera> broken = _ => throw new InvalidOperationException("boom");
        Camera.OnPostRender += first;
        Camera.OnPostRender += broken;
        Camera.OnPostRender += second;

        host.Step();
        Assert.Equal(new[] { "first", "second" }, seen);   // the one removed meanwhile still hears this raise
        Assert.Contains(EngineLog.Errors, e => e.Contains("boom"));

        seen.Clear();
        // With second already gone, only the throwing handler remains, so the list must stay
        // empty.
        Camera.OnPostRender -= first;
        host.Step();
        Assert.Empty(seen);
    }
}
