/*
 * Checks four kinds of singleton components by when they come into being, what a second one does
 * and what Instance answers after destruction or quit. The global and legacy kinds create
 * themselves on first read, the DI kind must be added by someone, and the scene kind is searched
 * for or, with its attribute, created. Instances are kept in static state per type, and
 * EngineTestHost supplies the scene and the frames. Destruction through Release or by a duplicate
 * takes effect when the host steps, while DestroyImmediate acts at once.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Singletons.Tests;

/// <summary>
/// Reads Instance from within its own destruction, so a test can see what other code would get at
/// that moment.
/// </summary>
public sealed class GlobalProbe : GlobalSingletonBehaviour<GlobalProbe>
{
    public static GlobalProbe? SeenDuringDestroy;
    protected override void DoDestroy() => SeenDuringDestroy = Instance;
}

public sealed class DiProbe : GlobalSingletonBehaviourDI<DiProbe> { }

[SceneSingleton(AutoCreate = true, SurviveSceneLoads = true)]
public sealed class AutoSceneProbe : SceneSingleton<AutoSceneProbe> { }

public sealed class PlainSceneProbe : SceneSingleton<PlainSceneProbe> { }

public sealed class LegacyProbe : LegacySingleton<LegacyProbe> { }

public sealed class SingletonTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    // The host sends the application-quit message to every behaviour as the program ends.
    private static void SendQuit(Behaviour b)
        => typeof(Behaviour).GetMethod("OnApplicationQuit", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(b, null);

    [Fact]
    public void GlobalSingletonIsCreatedUnderTheSharedHolderAndDuplicatesDestroyThemselves()
    {
        var first = GlobalProbe.Instance;
        Assert.Same(first, GlobalProbe.Instance);
        Assert.Equal("_autoGlobal_GlobalProbe", first!.Name);
        Assert.Equal("_autoGlobal_Singleton", first.Transform.Parent!.Name);

        // The newcomer gives way: after one frame it is gone and the first instance still answers.
        var duplicate = host.Add<GlobalProbe>("dup");
        host.Step();
        Assert.False(duplicate.IsAlive());
        Assert.Same(first, GlobalProbe.Instance);
    }

    /// <summary>
    /// While the object is being destroyed, Instance must still return it and not create a
    /// replacement. A later read creates a new one.
    /// </summary>
    [Fact]
    public void GlobalSingletonReadDuringDestroyGivesTheDyingOneThenANewOne()
    {
        var first = GlobalProbe.Instance;
        GlobalProbe.Release();
        host.Step();
        Assert.Same(first, GlobalProbe.SeenDuringDestroy);
        var second = GlobalProbe.Instance;
        Assert.True(second.IsAlive());
        Assert.NotSame(first, second);
    }

    [Fact]
    public void DiSingletonRaisesUntilMadeAndAnswersNullOnceGoneWithOneWarning()
    {
        var warnings = new List<string>();
        // Keeps only warnings that name DiProbe, so unrelated log output cannot disturb the
        // counts.
        void Capture(LogType type, string message, string stack)
        {
            if (type == LogType.Warning && message.Contains(typeof(DiProbe).FullName!)) warnings.Add(message);
        }
        EngineLog.MessageLogged += Capture;
        try
        {
            // Before anything has registered, a read throws. After a registered instance is
            // destroyed, reads give null instead, so the two states can be told apart.
            var e = Assert.Throws<NullReferenceException>(() => DiProbe.Instance);
            Assert.Contains(typeof(DiProbe).FullName!, e.Message);
            var made = host.Add<DiProbe>("di");
            Assert.Same(made, DiProbe.Instance);
            EngineObject.DestroyImmediate(made.SceneObject);
            Assert.Null(DiProbe.Instance);
            // Run reports the absence as false and adds no second warning to the one that the read
            // above caused.
            Assert.False(DiProbe.Run());
            Assert.Single(warnings);

            // A new registration reads again, and its own destruction is reported once more.
            var again = host.Add<DiProbe>("di2");
            Assert.Same(again, DiProbe.Instance);
            EngineObject.DestroyImmediate(again.SceneObject);
            Assert.Null(DiProbe.Instance);
            Assert.Equal(2, warnings.Count);
        }
        finally { EngineLog.MessageLogged -= Capture; }
    }

    [Fact]
    public void AutoCreatedSceneSingletonSurvivesSceneLoads()
    {
        var created = AutoSceneProbe.Instance;
        Assert.Equal(typeof(AutoSceneProbe).FullName, created!.Name);
        // The next scene is empty, so the probe can be alive after the load only because it was
        // kept across it.
        SceneManager.RegisterScene("Next", _ => { });
        SceneManager.LoadScene("Next");
        host.Step(2);
        Assert.True(created.IsAlive());
        Assert.Same(created, AutoSceneProbe.Instance);
    }

    [Fact]
    public void SceneSingletonSearchesOnceThenWaitsForRegistration()
    {
        // This first read uses up the one search and finds nothing. A component placed later has
        // to register itself or be assigned, as the rest of the test shows.
        Assert.Null(PlainSceneProbe.Instance);
        var later = new SceneObject("hidden");
        later.SetActive(false);
        var probe = later.AddComponent<PlainSceneProbe>();  // inactive: never registers itself
        Assert.Null(PlainSceneProbe.Instance);                // no second search
        PlainSceneProbe.Instance = probe;
        Assert.Same(probe, PlainSceneProbe.Instance);
    }

    /// <summary>
    /// Unlike a duplicate global singleton, the second one here stays alive and is merely not used.
    /// The error ends with the path of the refused object.
    /// </summary>
    [Fact]
    public void SecondSceneSingletonIsRefusedWithAConsoleError()
    {
        var first = host.Add<PlainSceneProbe>("first");
        var second = host.Add<PlainSceneProbe>("second");
        Assert.Same(first, PlainSceneProbe.Instance);
        Assert.True(second.IsAlive());
        Assert.Contains(EngineLog.Errors, e => e.StartsWith(typeof(PlainSceneProbe) + " instance already exists!\nCurrent: ", StringComparison.Ordinal) && e.EndsWith("/second", StringComparison.Ordinal));
    }

    /// <summary>
    /// After the quit message Instance gives null although the component itself has not been
    /// destroyed.
    /// </summary>
    [Fact]
    public void SceneSingletonAnswersNothingAfterQuit()
    {
        SendQuit(host.Add<PlainSceneProbe>("p"));
        Assert.Null(PlainSceneProbe.Instance);
    }

    [Fact]
    public void LegacySingletonTakesTheSceneObjectWithAWarning()
    {
        var placed = host.Add<LegacyProbe>("placed");
        var warnings = new System.Collections.Generic.List<string>();
        EngineLog.MessageLogged += (type, text, _) => { if (type == LogType.Warning) warnings.Add(text); };
        Assert.Same(placed, LegacyProbe.Instance);
        Assert.Equal("Object of type " + typeof(LegacyProbe).FullName + "was found and used as instance.", Assert.Single(warnings));
    }

    /// <summary>
    /// Destruction alone allows a new instance on the next read. Once the instance has received the
    /// quit message, a read throws, so nothing is created while the program shuts down.
    /// </summary>
    [Fact]
    public void LegacySingletonIsMadeAgainAfterDestructionButNotAfterQuit()
    {
        var first = LegacyProbe.Instance;
        Assert.Equal("(singleton) " + typeof(LegacyProbe).FullName, first.Name);
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = LegacyProbe.Instance;
        Assert.True(second.IsAlive());
        Assert.NotSame(first, second);

        SendQuit(second);
        var e = Assert.Throws<ObjectDisposedException>(() => LegacyProbe.Instance);
        Assert.StartsWith("Attempt to get destroyed object.", e.Message);
    }
}
