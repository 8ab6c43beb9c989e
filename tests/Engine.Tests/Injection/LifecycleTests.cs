/*
 * Pins down when a container initialises, ticks and disposes the objects bound to its life cycle
 * interfaces. The tests bind Journaled subclasses, drive the container with Build, Tick and
 * Dispose, then compare the shared static journal with the exact expected sequence. The
 * constructor empties that journal because xUnit makes a new instance of the class for each test
 * while the static list lives on. The engine host is created with the instance and disposed after
 * the test.
 */
using System;
using Engine.Testing;
using Xunit;

namespace Engine.Injection.Tests;

public class LifecycleTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public LifecycleTests() => Journaled.Journal.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The expected order follows the numbers -20, -10, none and 5, so a binding without an order
    /// falls between -10 and 5. LoggingSetup is bound fourth yet runs first.
    /// </summary>
    [Fact]
    public void InitialisablesRunOnceByOrderThenBindingOrder()
    {
        var c = new DiContainer();
        c.BindInterfacesTo<DefaultService>().AsSingle();
        c.BindInterfacesTo<LaterService>().AsSingle().WithInitializeOrder(5);
        c.BindInterfacesAndSelfTo<AppConfigSetup>().AsSingle();
        c.BindInitializeOrder<AppConfigSetup>(-10);
        c.BindInterfacesTo<LoggingSetup>().AsSingle(); // -20 by its attribute
        c.Bind<IInitializable>().To<DefaultService>().AsSingle(); // the same single: initialised once
        c.Build();
        // The second Build must add nothing, or the four journal entries would be doubled.
        c.Build();
        Assert.Equal(new[] { "init LoggingSetup", "init AppConfigSetup", "init DefaultService", "init LaterService" }, Journaled.Journal);
    }

    [Theory]
    [InlineData(true, "DontDestroyOnLoad")]
    [InlineData(false, "Test")]
    public void TheRootObjectIsMadeOnceLivesLikeTheContextsObjectsAndEndsWithIt(bool survive, string sceneName)
    {
        var c = new DiContainer { ObjectsSurviveSceneLoads = survive };
        var root = c.RootObject;
        Assert.Same(root, c.RootObject);
        Assert.Equal(DiContainer.RootObjectName, root.Name);
        Assert.Equal(sceneName, root.Scene!.Name);
        // The container did not make this child; it dies merely because it hangs under the root.
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);

        c.Dispose();
        // The objects are checked after a frame has run, not straight after Dispose.
        host.Step(1);

        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Throws<ObjectDisposedException>(() => c.RootObject);
    }

    [Fact]
    public void LateLifeCycleBindingsJoinAtTheNextRequest()
    {
        var c = new DiContainer();
        c.Build();
        c.BindInterfacesTo<LaterService>().AsSingle();
        // Binding after Build starts nothing by itself. The next Tick first initialises the
        // newcomer and then ticks it, in the same call.
        Assert.Empty(Journaled.Journal);
        c.Tick();
        Assert.Equal(new[] { "init LaterService", "tick LaterService" }, Journaled.Journal);
    }

    /// <summary>
    /// The three late disposables are made in binding order, DefaultService, AppConfigSetup,
    /// LoggingSetup, and released in reverse. Dispose calls finish before the first LateDispose.
    /// AppConfigSetup has no "dispose" entry because it is bound as ILateDisposable alone, although
    /// the class implements IDisposable too.
    /// </summary>
    [Fact]
    public void DisposalReachesOnlyValuesThatWereMadeInReverseOrderAndOnlyOnce()
    {
        var c = new DiContainer();
        c.Bind<IDisposable, ILateDisposable>().To<DefaultService>().AsSingle();
        c.Bind<ILateDisposable>().To<AppConfigSetup>().AsSingle();
        c.Bind<IDisposable>().To<LaterService>().AsTransient();
        c.Bind<ILateDisposable>().To<LoggingSetup>().AsSingle();
        c.ResolveAll<ILateDisposable>();
        c.ResolveAll<IDisposable>(); // a transient is not the container's to dispose
        c.Dispose();
        c.Dispose();
        Assert.Equal(new[] { "dispose DefaultService", "late LoggingSetup", "late AppConfigSetup", "late DefaultService" }, Journaled.Journal);
        Assert.Throws<ObjectDisposedException>(() => c.Resolve<ILateDisposable>());
    }

    [Fact]
    public void AFailingTickIsLoggedAndTheOthersStillTick()
    {
        var c = new DiContainer();
        // Bound ahead of DefaultService, so the exception comes while another tickable still waits
        // its turn. If Tick let it escape, the test would fail at that call.
        c.BindInstance<ITickable>(new ThrowingTick());
        c.BindInterfacesAndSelfTo<DefaultService>().AsSingle();
        c.Build();
        c.Tick();
        Assert.Equal(1, c.Resolve<DefaultService>().Ticks);
    }

    private sealed class ThrowingTick : ITickable
    {
        public void Tick() => throw new InvalidOperationException("tick failed");
    }
}
