/*
 * Checks scene components that react to application state, mouse messages and the build type: a
 * sender of pause and resume events, a button that loads a scene, a press forwarder and a
 * development-only mark. Each test builds its scene, triggers the component directly and then
 * steps frames before it looks at the outcome.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;
using static Zoriri.Runtime.Tests.SceneMachines;

namespace Zoriri.Runtime.Tests;

public sealed class SceneButtonsTests : MachineSceneTest
{
    [Fact]
    public void PauseAndResumeBroadcastTheirEventsAndAnEmptyNameSendsNothing()
    {
        Load("MAP", "  - name: Sender\n    components:\n      - { type: QB_ApplicationStateSender, openEventName: Opened, closeEventName: \"\" }\n"
            + Listener("Scene", "", "Opened"));
        // Pausing uses closeEventName, which is empty here, so nothing is sent; resuming uses
        // openEventName and reaches the listener.
        Application.SetPaused(true);
        host.Step();
        Assert.Empty(MachineHeard.Events);
        Application.SetPaused(false);
        host.Step();
        Assert.Equal(new[] { "Scene:Opened" }, MachineHeard.Events);
    }

    [Fact]
    public void StartGameShowsTheBuildScenesNameAndItsReleaseLoadsIt()
    {
        content.Write("Scenes/Kitchen.scene.yaml", "objects:\n  - name: Stove\n");
        // The button's index 0 picks Kitchen from this list, although MAP is the scene being
        // shown.
        SceneManager.SetBuildList(new[] { "Kitchen", "MAP" });
        Load("MAP", "  - name: Button\n    transform: { scale: [0.9, 0.9, 0.9] }\n    components:\n      - type: TextMesh\n      - { type: StartGame, index: 0 }\n");
        // The object was written as Button, so finding it under this name proves that the
        // component renamed the object as well as setting its text.
        var button = SceneObject.Find("Kitchen")!;
        Assert.Equal("Kitchen", button.GetComponent<TextMesh>()!.Text);
        // Release restores the scale from 0.9 to 1 at once, while the scene change needs the
        // frames stepped below.
        button.GetComponent<StartGame>()!.MouseUp();
        Assert.Equal(1f, button.Transform.LocalScale.X, 1e-6f);
        host.Step(2);
        Assert.Equal("Kitchen", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void APressIsForwardedToTheHead()
    {
        // The listener is nested under Food, so the message sent to the parent must be passed down
        // as a machine event.
        Load("MAP", "  - name: Food\n    components:\n      - type: GetMouseDown\n    children:\n" + Indent(Listener("GOLOVA", "", "MOUSE DOWN"), 4));
        SceneObject.Find("Food")!.SendMessage("OnMouseDownMT");
        host.Step();
        Assert.Equal(new[] { "GOLOVA:MOUSE DOWN" }, MachineHeard.Events);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheDevelopmentMarkStaysOnlyInDevelopmentBuilds(bool debugBuild, bool kept)
    {
        Application.IsDebugBuild = debugBuild;
        var mark = host.Create("Debug panel", typeof(CheckDevelop));
        // Gives the component time to start and a requested destruction time to take effect before
        // the object is checked.
        host.Step(2);
        Assert.Equal(kept, mark.IsAlive());
    }
}
