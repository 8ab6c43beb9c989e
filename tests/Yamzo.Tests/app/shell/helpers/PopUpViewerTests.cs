/*
 * Drives PopUpViewer from a pop-up template written into a temporary content folder. The viewer
 * builds the pop-up and hands itself to the form, which then calls back into it. The viewer's
 * events and the fake game runner write to one shared log, so a test can check the order between
 * them. The last test stands apart and checks the names and parameters of the new-pack analytics
 * events.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Zoriri.Popups.CodeBase.Tests;

/// <summary>The pop-up's own form: it reports back through the viewer it was given.</summary>
public sealed class TestPopUpForm : Behaviour, IPopUpForm
{
    public PopUpViewer? Viewer;

    public void Construct(PopUpViewer popUpViewer) => Viewer = popUpViewer;
}

public sealed class PopUpViewerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly List<string> log = new();

    /// <summary>
    /// The template names its component by class name, so renaming TestPopUpForm means changing
    /// this text too.
    /// </summary>
    public PopUpViewerTests() => content.Write("Resources/Pops/Seasonal.template.yaml", """
        name: Seasonal
        components:
          - type: TestPopUpForm
        """);

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private PopUpViewer Viewer(string path = "Pops/Seasonal")
    {
        var viewer = new PopUpViewer(new AssetProvider());
        var runner = new Runner(log);
        // Runner and viewer handlers share one log. Initialize comes before Show, which needs the
        // path given here.
        viewer.Initialize(runner, path);
        viewer.Closed += () => log.Add("closed");
        viewer.Played += () => log.Add("played");
        return viewer;
    }

    [Fact]
    public void ThePopUpReportsThroughTheViewerAndPlayIsHeardBeforeTheGameRuns()
    {
        var viewer = Viewer();
        var popUp = viewer.Show()!;
        var form = popUp.GetComponent<TestPopUpForm>()!;
        Assert.Same(viewer, form.Viewer);

        // One OnPlay call gives two entries: Played is raised first, then the runner logs its run.
        form.Viewer!.OnPlay();
        form.Viewer.OnClosed();
        Assert.Equal(new[] { "played", "run", "closed" }, log);
    }

    [Fact]
    public void APopUpUnderAParentIsPlacedByLocalCoordinates()
    {
        var parent = new SceneObject("camera");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var popUp = Viewer().Show(parent.Transform, new Vector3(0f, 0f, 50f), new Vector3(0.88f, 0.88f, 0.01f))!;
        // Moving the parent after the pop-up is shown proves the offset is local: (20, 5, 0) plus
        // (0, 0, 50) gives (20, 5, 50). Had (0, 0, 50) been taken as a world position, the pop-up
        // would now stand at (10, 5, 50).
        parent.Transform.Position = new Vector3(20f, 5f, 0f);

        Assert.Equal(new Vector3(20f, 5f, 50f), popUp.Transform.Position);
        Assert.Equal(new Vector3(0.88f, 0.88f, 0.01f), popUp.Transform.LocalScale);
    }

    [Fact]
    public void AMissingTemplateShowsNothing() => Assert.Null(Viewer("Pops/None").Show());

    [Fact]
    public void TheNewPackEventsCarryTheirTypeAndAction()
    {
        var close = new CloseNewPack(NewPackAction.close, NewPackType.Halloween);
        Assert.Equal("vtk_sc_closeNewPack", close.Key.ToStringWithoutStore());
        // The enum values travel as their member names, so renaming a member changes what
        // analytics receives.
        Assert.Equal(new Dictionary<string, object?> { ["action"] = "close", ["type"] = "Halloween" }, close.ToDictionary());
        Assert.Equal(new Dictionary<string, object?> { ["type"] = "BOBUN" }, new OpenNewPack(NewPackType.BOBUN).ToDictionary());
        Assert.Equal("vtk_sc_clickNewPack", new ClickNewPack(NewPackType.ParentZone).Key.ToStringWithoutStore());
    }

    private sealed class Runner : IGameRunner
    {
        private readonly List<string> log;

        public Runner(List<string> log) => this.log = log;

        public event Action? Open;

        public void RunGame()
        {
            Open?.Invoke();
            log.Add("run");
        }
    }
}
