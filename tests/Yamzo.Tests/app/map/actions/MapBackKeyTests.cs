/*
 * Runs the shell flow headless and presses Escape on the map, then looks for a live exit form by
 * its object name. Each test first calls ReachTheMap, which starts the rig and waits for the map
 * state, the ICONS scene and the end of the fade, and then sends the key through Back. xUnit
 * builds a new instance for each test, so each gets its own rig, and Dispose releases it.
 */
using System;
using System.Linq;
using Engine;
using Common.Scripts.Modules.ParentZone;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.StandardMenus.Widgets;
using Xunit;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Runtime;

namespace Zoriri.Map.Actions.Tests;

/// <summary>The shipped map's back key, headless: its machine asks whether to leave through the exit form's CLOSE,
/// the open form keeps the key for itself, and the parents' zone closes on it.</summary>
public sealed class MapBackKeyTests : IDisposable
{
    private const string Form = "exitFormUIView(Clone)";
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Counts only live objects, so a destroyed form that the lookup still returns reads as closed.
    /// </summary>
    private static bool FormOpen => SceneObjects.ByName(Form).Any(o => o.IsAlive());

    private void ReachTheMap()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState && rig.ActiveScene == "ICONS", 20);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
    }

    private void Back()
    {
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Step(3);
    }

    [Fact]
    public void TheBackKeyOnTheMapOpensTheExitFormOnceAndTheFormsOwnCloseTakesTheNextOne()
    {
        ReachTheMap();
        Back();
        Assert.True(FormOpen, "the back key on the map opened no exit form");
        Assert.Single(SceneObjects.ByName(Form), o => o.IsAlive());

        Back();
        rig.StepUntil(() => !FormOpen, 3);
        // Half a second more gives a late reopening time to show before the last check.
        rig.Host.StepSeconds(0.5f);
        Assert.False(FormOpen, "the release that closed the form opened it again");
    }

    [Fact]
    public void TheBackKeyOverTheParentsZoneClosesItAndAsksNothing()
    {
        ReachTheMap();
        rig.Host.StepSeconds(1.1f);
        var map = ShellFlowRig.Find("Main Camera").GetComponent<Camera>()!;
        // Replaces the gate with one that reports success at once, so the tap leads into the zone
        // with nobody to answer it.
        WidgetGate.Show = (success, _) => { success(); return true; };
        rig.TapOn(ShellFlowRig.Find("ParentZone"), map);
        rig.StepUntil(() => QE_ParentZoneController.CurrentParentZone is not null, 10);

        Back();
        rig.StepUntil(() => QE_ParentZoneController.CurrentParentZone is null, 5);
        Assert.Null(QE_ParentZoneController.CurrentParentZone);
        Assert.False(FormOpen, "the back key asked to leave over the parents' zone");
        Back();
        Assert.True(FormOpen, "the back key on the map after the zone opened no exit form");
    }
}
