/*
 * Checks that a global singleton behaviour is injected once from the project container and that a
 * second copy gets nothing. ScoreKeeper counts its Construct calls, and ScoreBoardInstaller
 * supplies the board.
 */
using System;
using Engine.Injection;
using Engine.Testing;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class ScoreKeeper : GlobalInjectSingletonBehaviour<ScoreKeeper>
{
    public int Constructs { get; private set; }
    public IScoreBoard? Board { get; private set; }

    public void Construct(IScoreBoard board)
    {
        Board = board;
        Constructs++;
    }
}

public sealed class GlobalInjectSingletonBehaviourTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheRegisteredInstanceIsInjectedOnceFromTheProjectContainer()
    {
        ProjectContext.InstallerNames = new() { nameof(ScoreBoardInstaller) };
        var keeper = ScoreKeeper.Instance!;
        // Another access and two frames follow the first injection, so a repeated one would raise
        // the count above 1.
        Assert.Same(keeper, ScoreKeeper.Instance);
        host.Step(2);
        Assert.Equal(1, keeper.Constructs);
        Assert.Same(ProjectContext.Instance.Container.Resolve<IScoreBoard>(), keeper.Board);
    }

    [Fact]
    public void ADuplicateIsNotInjected()
    {
        ProjectContext.InstallerNames = new() { nameof(ScoreBoardInstaller) };
        var keeper = ScoreKeeper.Instance!;
        // Instance was read first, so the keeper is already registered and this component is the
        // duplicate.
        var duplicate = new Engine.SceneObject("second").AddComponent<ScoreKeeper>();
        Assert.Equal(0, duplicate.Constructs);
        Assert.Equal(1, keeper.Constructs);
    }
}
