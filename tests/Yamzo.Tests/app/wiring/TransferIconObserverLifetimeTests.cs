/*
 * Closes touch on an observer, loads a scene and reads the flag: a live observer has reopened
 * touch by then, a disposed one has not.
 */
using System;
using Engine;
using Engine.Testing;
using LegacyScripts.TransferMenu;
using Xunit;

namespace Yamzo.Tests.Wiring;

/// <summary>The transfer menu's tap observer follows scene loads only while its container lives.</summary>
public sealed class TransferIconObserverLifetimeTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ADisposedObserverNoLongerHearsSceneLoads(bool disposed, bool touchStaysClosed)
    {
        var observer = new OrvelGameIconClickObserver(null!, null!, null!, null!, null!, static () => null);
        // Closing touch first gives both rows the same start, so a flag still true at the end
        // means the load went unheard.
        observer.DisableTouch();
        if (disposed) observer.Dispose();
        SceneManager.RegisterScene("Next", _ => { });
        SceneManager.LoadScene("Next");
        host.StepUntil(() => SceneManager.GetActiveScene().Name == "Next");
        Assert.Equal(touchStaysClosed, observer.IsIconTouched);
    }
}
