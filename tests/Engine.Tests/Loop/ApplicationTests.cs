/*
 * Covers the application's load hooks, its quitting and its opening of links. Hooks are found by
 * their attribute in the assemblies handed to RunLoadHooks, and LoadHookProbe records which ones
 * ran in a static list that the test constructor empties before each test. Quitting takes two
 * steps, the request and then the callbacks to behaviours, and the tests drive both by hand.
 */
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public static class LoadHookProbe
{
    public static readonly List<string> Calls = new();

    [OnApplicationLoad]
    private static void BeforeFirstScene() => Calls.Add("before");

    [OnApplicationLoad(AfterFirstScene = true)]
    public static void AfterFirstScene() => Calls.Add("after");

    /// <summary>
    /// Belongs to the same phase as BeforeFirstScene, so the test can see that one failing hook
    /// does not keep the other from running.
    /// </summary>
    [OnApplicationLoad]
    private static void Throws() => throw new System.InvalidOperationException("hook failed");
}

public class ApplicationTests : System.IDisposable
{
    private readonly EngineTestHost host = new();

    public ApplicationTests() => LoadHookProbe.Calls.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheEngineNamesItselfAndItsVersionWithoutBuildMetadata()
    {
        Assert.Equal("Engine", Application.EngineName);
        Assert.Matches(@"^\d+(\.\d+){1,3}([-][0-9A-Za-z.-]+)?$", Application.EngineVersion);
        Assert.DoesNotContain("+", Application.EngineVersion);
    }

    [Fact]
    public void LoadHooksRunByPhaseAndAFailingHookIsLoggedWithoutStoppingTheOthers()
    {
        // Any other method in this test assembly that carries the attribute would run here too.
        var assemblies = new[] { typeof(LoadHookProbe).Assembly };
        Application.RunLoadHooks(afterFirstScene: false, assemblies);
        Assert.Equal(new[] { "before" }, LoadHookProbe.Calls);
        Assert.Contains(EngineLog.Errors, e => e.Contains("hook failed") && e.Contains("Throws"));
        // The second phase adds only "after"; the hooks of the first phase are not run again.
        Application.RunLoadHooks(afterFirstScene: true, assemblies);
        Assert.Equal(new[] { "before", "after" }, LoadHookProbe.Calls);
    }

    [Fact]
    public void QuitCanBeRefusedAndQuittingTellsEveryBehaviour()
    {
        var quitter = host.Add<QuitProbe>("q");
        bool allow = false;
        // The handler reads the captured variable on each call, so changing allow turns the same
        // subscription from refusing to agreeing.
        Application.WantsToQuit += () => allow;
        Application.Quit();
        Assert.False(Application.IsQuitting);
        allow = true;
        Application.Quit();
        Assert.True(Application.IsQuitting);
        Application.RunQuitCallbacks();
        Assert.True(quitter.Quit);
        Assert.False(Application.IsPlaying);
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("mailto:parents@example.org", true)]
    [InlineData("market://details?id=com.yamzo.app", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void OnlyWebMailAndStoreLinksAreOpened(string url, bool passed)
    {
        var opened = new List<string>();
        // Replaces the real opener, so no browser starts. For a refused address the list must stay
        // empty, which means the opener was not even asked.
        Application.UrlOpener = u => { opened.Add(u); return true; };
        Assert.Equal(passed, Application.OpenURL(url));
        // The opener gets the address exactly as given, never a normalised copy.
        Assert.Equal(passed ? new[] { url } : new string[0], opened);
    }
}

public class QuitProbe : Behaviour
{
    public bool Quit;
    protected internal override void OnApplicationQuit() => Quit = true;
}
