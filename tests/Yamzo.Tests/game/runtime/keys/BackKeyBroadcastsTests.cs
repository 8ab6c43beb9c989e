/*
 * Presses the Escape key in small scenes built from YAML text and checks which objects hear which
 * event, and in which order. Load puts up the scene, Back presses the key and runs frames, and
 * MachineHeard.Events then holds entries of the form "object:event". That list grows across the
 * presses of one test, so later counts include earlier ones. Three scene components are covered: a
 * broadcaster that looks for known form names, an escape button that walks a tree of scene nodes,
 * and a check that tells all listeners to close their form.
 */
using System;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;
using static Zoriri.Runtime.Tests.SceneMachines;

namespace Zoriri.Runtime.Tests;

public sealed class BackKeyBroadcastsTests : MachineSceneTest
{
    /// <summary>
    /// Runs three frames after the press, so that the key and the events it sets off have been
    /// handled when the caller reads MachineHeard.
    /// </summary>
    private void Back()
    {
        host.PressKey(KeyCode.Escape);
        host.Step(3);
    }

    /// <summary>
    /// Pasted as raw text into the component list that Listener builds, so its six-space indent and
    /// final newline must fit that YAML.
    /// </summary>
    private const string BackKey = "      - type: QH_AndroidBackButtonEvent\n";

    [Fact]
    public void ThroughTheBackObjectItPausesGoesBackAndFreezesFurtherPresses()
    {
        // Keeping the variable object lets the test both read the flag that the key press sets and
        // clear it by hand.
        var freeze = FsmVariables.Global.Add(new FsmBool { Name = "Zoriri/FreezeYZ" });
        Load("MAP", Listener("Scene", BackKey, "Zoriri/Pause", "Zoriri/BackEsc") + Listener("back", "", "Zoriri/Pause", "Zoriri/BackEsc"));
        Back();
        Assert.Equal(new[] { "back:Zoriri/Pause", "back:Zoriri/BackEsc" }, MachineHeard.Events);
        Assert.True(freeze.Value);
        // With the flag still true this press adds nothing and the count stays at 2; once it is
        // cleared, the next press adds the same pair again, giving 4.
        Back();
        Assert.Equal(2, MachineHeard.Events.Count);
        freeze.Value = false; // the scene's machines clear it
        Back();
        Assert.Equal(4, MachineHeard.Events.Count);
    }

    /// <summary>
    /// Each row removes the form that won the row before, which shows the order of precedence:
    /// RATE_US_START, TRANSFER_FORM, closeButton together with back, then the bare scene. Unlike
    /// the case with back alone, the freeze flag stays false in these rows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "RATE_US_START", "TRANSFER_FORM" }, "CLOSE:OK")]
    [InlineData(new[] { "TRANSFER_FORM", "closeButton", "back" }, "TRANSFER_FORM:Zoriri/CloseCross")]
    [InlineData(new[] { "closeButton", "back" }, "Scene:Zoriri/Pause")]
    [InlineData(new string[0], "Scene:Zoriri/BackEsc")]
    public void TheFirstFormPresentTakesTheKey(string[] present, string heard)
    {
        var freeze = FsmVariables.Global.Add(new FsmBool { Name = "Zoriri/FreezeYZ" });
        var objects = Listener("Scene", BackKey, "Zoriri/Pause", "Zoriri/BackEsc");
        // RATE_US_START does not listen itself: its nested CLOSE child hears OK, and Indent shifts
        // that child's YAML four spaces to sit under children.
        foreach (var name in present)
            objects += name == "RATE_US_START"
                ? "  - name: RATE_US_START\n    children:\n" + Indent(Listener("CLOSE", "", "OK"), 4)
                : Listener(name, "", "Zoriri/CloseCross", "Zoriri/Pause", "Zoriri/BackEsc");
        Load("MAP", objects);
        Back();
        Assert.Equal(new[] { heard }, MachineHeard.Events);
        Assert.False(freeze.Value);
    }

    [Theory]
    [InlineData("parentalGateUIView(Clone)")]
    [InlineData("CPUIViewControl")]
    public void AnOpenGateOrPromotionViewSwallowsTheKey(string view)
    {
        // Scene would hear Zoriri/BackEsc if nothing else were present, so an empty list means
        // that the mere existence of the named object stopped the key.
        Load("MAP", Listener("Scene", BackKey, "Zoriri/BackEsc") + $"  - name: \"{view}\"\n");
        Back();
        Assert.Empty(MachineHeard.Events);
    }

    [Fact]
    public void TheEscapeButtonClosesTheFrontPanelElseWalksTheSceneTreeAndQuitsAtTheRoot()
    {
        // The second press loads MAP by name, so a scene of that name has to exist in the content
        // folder first.
        content.Write("Scenes/MAP.scene.yaml", "objects:\n  - name: Keys\n");
        Load("GAME", """
              - name: Keys
                components:
                  - { type: QB_EscapeButton, GUIContainer: { ref: Panels }, root: { ref: MAP } }
              - name: Panels
                children:
                  - name: Front
                    components:
                      - { type: QB_GUIObjectSetting, closeGUIObject: { ref: Closer }, closeGUIEvent: Shut }
              - name: MAP
                children:
                  - name: GAME

            """ + Listener("Closer", "", "Shut"));
        Back();
        Assert.Equal(new[] { "Closer:Shut" }, MachineHeard.Events);

        // Panels has no child left after this, so the button has no front panel to close and turns
        // to the scene tree under root.
        EngineObject.DestroyImmediate(SceneObject.Find("Front")!);
        Back();
        Assert.Equal("MAP", SceneManager.GetActiveScene().Name); // GAME's node sits under MAP

        // Now the active scene is MAP, which is the root node itself; there is no parent scene to
        // go to, so the press quits.
        Load("MAP", """
              - name: Keys
                components:
                  - { type: QB_EscapeButton, root: { ref: MAP } }
              - name: MAP
            """);
        Back();
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void TheCloseFormCheckBroadcastsToEveryMachine()
    {
        Load("MAP", "  - name: Check\n    components:\n      - type: Total_CheckEscapeBtnPres\n"
            + Listener("One", "", "Roror/SystemCloseForm") + Listener("Two", "", "Roror/SystemCloseForm"));
        Back();
        Assert.Equal(new[] { "One:Roror/SystemCloseForm", "Two:Roror/SystemCloseForm" }, MachineHeard.Events);
        Assert.True(FsmEvent.IsEventGlobal("Roror/SystemCloseForm"));
    }
}
