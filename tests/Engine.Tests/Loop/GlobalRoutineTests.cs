/*
 * Exercises routines that belong to no component: Routine.StartGlobal runs them on one hidden
 * scene object, which is made when needed and found here by its name. Ticks writes the frame of
 * each step into the log, so the assertions can compare exactly when a routine ran. The runner is
 * engine-wide state: it survives a scene load, but destroying it or resetting the engine ends its
 * use and the next StartGlobal makes another.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class GlobalRoutineTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly List<string> log = new();

    public GlobalRoutineTests()
    {
        SceneManager.RegisterScene("Next", _ => new SceneObject("NextRoot"));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Logs entries such as "a1@1", meaning the second step of routine a, run in frame 1.
    /// </summary>
    private IEnumerator Ticks(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name}{i}@{Time.FrameCount}");
            yield return null;
        }
    }

    /// <summary>
    /// Searches by type over hidden objects too, since the runner carries HideAndDontSave.
    /// Returning a list lets the tests prove that there is exactly one runner, or none.
    /// </summary>
    private static List<SceneObject> Runners() =>
        EngineObject.FindObjectsOfTypeAll(typeof(SceneObject)).Cast<SceneObject>().Where(o => o.Name == GlobalRoutineHost.ObjectName).ToList();

    [Fact]
    public void TheFirstStepRunsInsideTheCallAndTheRestOncePerFrame()
    {
        var r = Routine.StartGlobal(Ticks("a", 3));
        Assert.Equal(new[] { "a0@0" }, log);
        // Three ticks need three more frames: two log a1 and a2, and the third only lets the loop
        // run out, which ends the routine.
        host.Step(3);
        Assert.Equal(new[] { "a0@0", "a1@1", "a2@2" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void RoutinesShareOneHiddenRunnerThatOutlivesASingleSceneLoad()
    {
        Routine.StartGlobal(Ticks("a", 10));
        Routine.StartGlobal(Ticks("b", 10));
        var runner = Assert.Single(Runners());
        Assert.Equal(HideFlags.HideAndDontSave, runner.HideFlags);

        SceneManager.LoadScene("Next");
        host.Step(2);
        Assert.Equal("Next", SceneManager.GetActiveScene().Name);
        Assert.True(runner.IsAlive());
        Assert.Contains("a2@2", log);
        Assert.Contains("b2@2", log);
    }

    [Fact]
    public void StopGlobalStopsOneRoutineAndStopAllGlobalTheRest()
    {
        var a = Routine.StartGlobal(Ticks("a", 10));
        var b = Routine.StartGlobal(Ticks("b", 10));
        var c = Routine.StartGlobal(Ticks("c", 10));
        Routine.StopGlobal(a);
        host.Step();
        Assert.DoesNotContain("a1@1", log);
        Assert.Contains("b1@1", log);
        Routine.StopAllGlobal();
        host.Step();
        Assert.False(b.IsRunning || c.IsRunning);
        Assert.DoesNotContain("b2@2", log);
        // Stopping null is accepted and does nothing.
        Routine.StopGlobal(null);
    }

    /// <summary>
    /// The refusal must leave the component's routine running, so a wrong call has no side effect.
    /// </summary>
    [Fact]
    public void StopGlobalRefusesARoutineOfAComponent()
    {
        var owner = host.Add<ActionBehaviour>("owner");
        var r = owner.StartRoutine(Ticks("x", 5));
        Assert.Throws<ArgumentException>(() => Routine.StopGlobal(r));
        Assert.True(r.IsRunning);
    }

    [Fact]
    public void ADestroyedRunnerIsMadeAgainOnNextUse()
    {
        var first = Routine.StartGlobal(Ticks("a", 10));
        var runner = Assert.Single(Runners());
        // DestroyImmediate ends the routines within the call, so no step is needed before the
        // check.
        EngineObject.DestroyImmediate(runner);
        Assert.False(first.IsRunning);

        var second = Routine.StartGlobal(Ticks("b", 3));
        host.Step();
        Assert.True(second.IsRunning);
        Assert.Contains("b1@1", log);
        Assert.NotSame(runner, Assert.Single(Runners()));
    }

    [Fact]
    public void ARunnerSwitchedOffComesBackOnNextUse()
    {
        Routine.StartGlobal(Ticks("a", 10));
        // The next StartGlobal has to switch this same object on again. A second runner beside it
        // would fail the Single check below.
        Assert.Single(Runners()).SetActive(false);
        var r = Routine.StartGlobal(Ticks("b", 3));
        host.Step();
        Assert.True(r.IsRunning);
        Assert.True(Assert.Single(Runners()).ActiveSelf);
    }

    [Fact]
    public void AnEngineResetGivesANewRunner()
    {
        Routine.StartGlobal(Ticks("a", 10));
        var before = Assert.Single(Runners());
        // Creating a host resets the engine, so the outer host's runner is no longer found even
        // though that host has not been disposed yet.
        using (new EngineTestHost())
        {
            Assert.Empty(Runners());
            var r = Routine.StartGlobal(Ticks("b", 3));
            Assert.True(r.IsRunning);
            Assert.NotSame(before, Assert.Single(Runners()));
        }
    }

    [Fact]
    public void ANullRoutineIsRefused() => Assert.Throws<ArgumentNullException>(() => Routine.StartGlobal(null!));
}
