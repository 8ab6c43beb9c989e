/*
 * Checks that a state-machine action gets its services from the project container through its
 * Construct method, once and before its first enter. AddPoint is the probe: its constructor
 * records the instance in a static list, Construct counts its calls and keeps the board, and
 * OnEnter adds a point to that board. Tests that need the board name ScoreBoardInstaller in
 * ProjectContext.InstallerNames before any action wakes, because the container takes its bindings
 * from there. One test drives two machines loaded from YAML; the others call Awake on a bare
 * action.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.Runtime.Tests;

public interface IScoreBoard
{
    int Points { get; set; }
}

public sealed class ScoreBoard : IScoreBoard
{
    public int Points { get; set; }
}

public sealed class ScoreBoardInstaller : Installer
{
    /// <summary>
    /// AsSingle gives one shared board, so the points of both machines add up on it and Assert.Same
    /// can compare instances.
    /// </summary>
    public override void InstallBindings() => Container.Bind<IScoreBoard>().To<ScoreBoard>().AsSingle();
}

/// <summary>Adds a point on every enter, through the injected board.</summary>
public sealed class AddPoint : FsmInjectAction
{
    /// <summary>
    /// Static, so it outlives a test; the test class empties it before each one.
    /// </summary>
    public static readonly List<AddPoint> Made = new();
    private IScoreBoard? board;

    public AddPoint() => Made.Add(this);

    public int Constructs { get; private set; }
    public IScoreBoard? Board => board;
    public bool Injected => wasInjected;

    /// <summary>
    /// Reached only by injection: the parameter type is the service to resolve.
    /// </summary>
    public void Construct(IScoreBoard board)
    {
        this.board = board;
        Constructs++;
    }

    public override void OnEnter()
    {
        // The board is null until Construct has run, so an enter before injection would throw
        // here.
        board!.Points++;
        Finish();
    }
}

public sealed class FsmInjectActionTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    /// <summary>
    /// xUnit creates a new instance of the class per test, so this runs before each test.
    /// </summary>
    public FsmInjectActionTests() => AddPoint.Made.Clear();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Again leads from Score back to Score, so each event enters the same action once more.
    /// </summary>
    private void Machine(string name)
    {
        content.Write($"Resources/Fsm/{name}.fsm.yaml", """
            events: [Again]
            states:
              - name: Score
                actions:
                  - { type: AddPoint }
                transitions: { Again: Score }
            """);
    }

    [Fact]
    public void EachActionIsInjectedOnceFromTheProjectContainerBeforeItsFirstEnter()
    {
        ProjectContext.InstallerNames = new() { nameof(ScoreBoardInstaller) };
        Machine("Score");
        var template = Resources.Load<FsmTemplate>("Fsm/Score")!;
        var a = new SceneObject("a").AddComponent<FsmComponent>();
        var b = new SceneObject("b").AddComponent<FsmComponent>();
        a.SetTemplate(template);
        b.SetTemplate(template);
        host.Step();

        var board = ProjectContext.Instance.Container.Resolve<IScoreBoard>();
        Assert.Equal(2, board.Points);
        // Only machine a gets the events: 2 points from the first enters plus 2 more make 4.
        a.SendEvent("Again");
        a.SendEvent("Again");
        host.Step();
        Assert.Equal(4, board.Points);

        var running = AddPoint.Made.FindAll(action => action.Injected); // loading may make unused prototypes
        Assert.Equal(2, running.Count);
        Assert.All(running, action =>
        {
            // Machine a entered three times by now, yet its action was constructed once.
            Assert.Equal(1, action.Constructs);
            Assert.Same(board, action.Board);
        });
    }

    [Fact]
    public void ASecondAwakeDoesNotInjectAgain()
    {
        ProjectContext.InstallerNames = new() { nameof(ScoreBoardInstaller) };
        var action = new AddPoint();
        action.Awake();
        action.Awake();
        Assert.Equal(1, action.Constructs);
        Assert.True(action.Injected);
    }

    [Fact]
    public void InEditModeNothingIsInjected()
    {
        ProjectContext.InstallerNames = new() { nameof(ScoreBoardInstaller) };
        Application.IsPlaying = false;
        var action = new AddPoint();
        action.Awake();
        Assert.False(action.Injected);
        Assert.Equal(0, action.Constructs);
        Assert.False(ProjectContext.HasInstance); // the container was not even built
    }

    [Fact]
    public void AMissingServiceFailsTheAwakeOnceAndLeavesTheServicesEmpty()
    {
        var action = new AddPoint(); // no installer binds the board
        var error = Assert.Throws<InjectionException>(action.Awake);
        Assert.Contains(nameof(IScoreBoard), error.Message);
        action.Awake(); // not tried again
        // The flag records the attempt, not its success, which is why the second Awake does not
        // throw.
        Assert.True(action.Injected);
        Assert.Null(action.Board);
        Assert.Equal(0, action.Constructs);
    }
}
