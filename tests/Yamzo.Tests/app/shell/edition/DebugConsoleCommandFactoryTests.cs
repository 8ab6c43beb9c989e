/*
 * Checks that the static DebugConsoleCommandFactory.CreateCommand builds a command through the
 * container, with its constructor dependencies filled in, and hands back the same instance on
 * later calls.
 */
using System;
using Engine.Injection;
using Engine.Testing;
using Xunit;

namespace Zoriri.Infrastructure.Edition.Tests;

public sealed class ConsoleCounterCommand
{
    public ConsoleCounterCommand(ICommandTarget target) => Target = target;

    public ICommandTarget Target { get; }
}

public interface ICommandTarget { }

public sealed class CommandTarget : ICommandTarget { }

public sealed class DebugConsoleCommandFactoryTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ACommandIsMadeWithItsDependenciesAndStaysOneInstance()
    {
        var container = new DiContainer();
        container.Bind<ICommandTarget>().To<CommandTarget>().AsSingle();
        // CreateCommand is static and nothing here resolves the factory, so NonLazy is what makes
        // Build create it before the first command is asked for.
        container.Bind<DebugConsoleCommandFactory>().AsSingle().NonLazy();
        container.Build();

        var first = DebugConsoleCommandFactory.CreateCommand<ConsoleCounterCommand>();
        var second = DebugConsoleCommandFactory.CreateCommand<ConsoleCounterCommand>();
        Assert.Same(first, second);
        Assert.Same(container.Resolve<ICommandTarget>(), first.Target);
        // One binding: the container still resolves the command without ambiguity.
        Assert.Same(first, container.Resolve<ConsoleCounterCommand>());
    }

    [Fact]
    public void ACommandBeforeTheFactoryExistsIsAClearError()
    {
        // No container is built in this test, so the call finds no factory. A factory left over
        // from another test would break it.
        var e = Assert.Throws<InvalidOperationException>(() => DebugConsoleCommandFactory.CreateCommand<ConsoleCounterCommand>());
        Assert.Contains(nameof(ConsoleCounterCommand), e.Message);
    }
}
