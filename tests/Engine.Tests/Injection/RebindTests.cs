/*
 * Checks what Unbind and Rebind do to bindings and to the values already made from them. OldSink
 * and NewSink write their disposal and ticks to one static log, which the constructor clears for
 * each test, so an empty log proves that nothing was released. The tests turn on ownership: a
 * value the container made is disposed once its last binding goes, while an instance handed in is
 * left alone. Resolving first matters in these tests, since a single that was never made has
 * nothing to dispose.
 */
using System;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Injection.Tests;

public interface ICommandSink
{
    string Name { get; }
}

public interface IAuditTrail { }

/// <summary>Records what happened to each instance in one shared log.</summary>
public abstract class LoggedSink : ICommandSink, IDisposable, ILateDisposable, ITickable
{
    /// <summary>
    /// Shared by all sinks, so entries from the old and the new one appear in the order they
    /// happened.
    /// </summary>
    public static readonly List<string> Log = new();
    public abstract string Name { get; }
    public void Dispose() => Log.Add("dispose " + Name);
    public void LateDispose() => Log.Add("late " + Name);
    public void Tick() => Log.Add("tick " + Name);
}

/// <summary>
/// The extra IAuditTrail contract lets one object be reached by two interfaces, so a test can
/// remove one and still ask through the other.
/// </summary>
public sealed class OldSink : LoggedSink, IAuditTrail
{
    public override string Name => "old";
}

public sealed class NewSink : LoggedSink
{
    public override string Name => "new";
}

public sealed class NeedsSink
{
    public NeedsSink(ICommandSink sink) => Sink = sink;
    public ICommandSink Sink { get; }
}

public sealed class RebindTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public RebindTests() => LoggedSink.Log.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void RebindReplacesTheBindingAndDisposesTheOldSingle()
    {
        var c = new DiContainer();
        c.Bind<ICommandSink>().To<OldSink>().AsSingle();
        // Makes the single. Without this the rebind would have no value to dispose and the log
        // would stay empty.
        var old = c.Resolve<ICommandSink>();

        c.Rebind<ICommandSink>().To<NewSink>().AsSingle();

        var now = c.Resolve<ICommandSink>();
        Assert.IsType<NewSink>(now);
        // Building a dependent afterwards shows that constructor injection sees the new single
        // too, not just a direct Resolve.
        Assert.Same(now, c.Instantiate<NeedsSink>().Sink);
        Assert.Equal(new[] { "dispose old", "late old" }, LoggedSink.Log);
        Assert.IsType<OldSink>(old);
        // One binding answers now: no ambiguity.
        Assert.Single(c.ResolveAll<ICommandSink>());
    }

    /// <summary>
    /// OldSink is bound but never resolved, so replacing it must not create it just to dispose it.
    /// </summary>
    [Fact]
    public void RebindOfANeverMadeSingleDisposesNothing()
    {
        var c = new DiContainer();
        c.Bind<ICommandSink>().To<OldSink>().AsSingle();
        c.Rebind<ICommandSink>().To<NewSink>().AsCached();
        Assert.Empty(LoggedSink.Log);
        Assert.IsType<NewSink>(c.Resolve<ICommandSink>());
    }

    [Fact]
    public void UnbindLeavesNothingHereAndFallsBackToTheParent()
    {
        var parent = new DiContainer();
        parent.Bind<ICommandSink>().To<NewSink>().AsSingle();
        var child = new DiContainer(parent);
        child.Bind<ICommandSink>().To<OldSink>().AsSingle();
        Assert.IsType<OldSink>(child.Resolve<ICommandSink>());

        Assert.True(child.Unbind<ICommandSink>());
        // False means this container had no such binding left. The parent's binding does not count
        // and is not removed, as the next Resolve shows by returning NewSink.
        Assert.False(child.Unbind<ICommandSink>());

        Assert.IsType<NewSink>(child.Resolve<ICommandSink>());
        Assert.True(parent.Unbind<ICommandSink>());
        // With both levels empty the request fails with an exception instead of returning null.
        var e = Assert.Throws<InjectionException>(() => child.Resolve<ICommandSink>());
        Assert.Contains("nothing is bound", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The same contract with and without an id makes two bindings: rebinding "Debriefing" leaves
    /// the plain one on OldSink, and unbinding an unknown id returns false without throwing.
    /// </summary>
    [Fact]
    public void IdsAreSeparateBindings()
    {
        var c = new DiContainer();
        c.Bind<ICommandSink>().To<OldSink>().AsCached();
        c.Bind<ICommandSink>().WithId("Debriefing").To<OldSink>().AsCached();

        c.Rebind<ICommandSink>("Debriefing").To<NewSink>().AsCached();

        Assert.IsType<OldSink>(c.Resolve<ICommandSink>());
        Assert.IsType<NewSink>(c.ResolveId<ICommandSink>("Debriefing"));
        Assert.False(c.Unbind<ICommandSink>("Nobody"));
    }

    [Fact]
    public void UnbindingOneContractOfASharedBindingKeepsTheValueForTheOthers()
    {
        var c = new DiContainer();
        // Binds the class and its interfaces to one value, so removing ICommandSink leaves
        // IAuditTrail and OldSink answering with the same object.
        c.BindInterfacesAndSelfTo<OldSink>().AsSingle();
        var sink = c.Resolve<OldSink>();

        Assert.True(c.Unbind<ICommandSink>());

        Assert.False(c.HasBinding<ICommandSink>());
        Assert.Same(sink, c.Resolve<IAuditTrail>());
        Assert.Same(sink, c.Resolve<OldSink>());
        Assert.Empty(LoggedSink.Log);
    }

    /// <summary>
    /// Two separate AsSingle bindings to OldSink share one instance. The first Unbind must leave it
    /// alive for IAuditTrail, so the log is still empty; the second removes its last user and logs
    /// both disposal steps.
    /// </summary>
    [Fact]
    public void ASingleSharedWithAnotherBindingOfItsTypeStaysUntilTheLastGoes()
    {
        var c = new DiContainer();
        c.Bind<ICommandSink>().To<OldSink>().AsSingle();
        c.Bind<IAuditTrail>().To<OldSink>().AsSingle();
        var sink = c.Resolve<ICommandSink>();

        c.Unbind<ICommandSink>();
        Assert.Same(sink, c.Resolve<IAuditTrail>());
        Assert.Empty(LoggedSink.Log);

        c.Unbind<IAuditTrail>();
        Assert.Equal(new[] { "dispose old", "late old" }, LoggedSink.Log);
    }

    [Fact]
    public void AGivenInstanceIsNotTheContainersToDispose()
    {
        var c = new DiContainer();
        // Made by the test and handed over with BindInstance, so the test remains its owner and
        // the rebind must not write to the log.
        var mine = new OldSink();
        c.BindInstance<ICommandSink>(mine);
        c.Rebind<ICommandSink>().To<NewSink>().AsSingle();
        Assert.Empty(LoggedSink.Log);
        Assert.IsType<NewSink>(c.Resolve<ICommandSink>());
    }

    [Fact]
    public void AfterBuildTheOldTickableStopsAndTheNewOneJoins()
    {
        var c = new DiContainer();
        c.Bind(typeof(ICommandSink), typeof(ITickable)).To<OldSink>().AsSingle();
        c.Build();
        c.Tick();

        // OldSink is still held by its ITickable binding here; both contracts have to go before it
        // is released.
        c.Unbind<ICommandSink>();
        c.Unbind<ITickable>();
        c.Bind(typeof(ICommandSink), typeof(ITickable)).To<NewSink>().AsSingle();
        // No second Build is called: "tick new" shows that this Tick picks up the late binding,
        // and the lack of a second "tick old" that the old one has left.
        c.Tick();

        // The old value leaves with its last contract; the new tickable joins at the next tick.
        Assert.Equal(new[] { "tick old", "dispose old", "late old", "tick new" }, LoggedSink.Log);
    }

    [Fact]
    public void UnbindOnAnEndedContainerIsRefused()
    {
        var c = new DiContainer();
        c.Bind<ICommandSink>().To<OldSink>().AsSingle();
        c.Dispose();
        // An ended container throws instead of returning false, so a caller can tell "already
        // disposed" from "nothing was bound".
        Assert.Throws<ObjectDisposedException>(() => c.Unbind<ICommandSink>());
    }
}
