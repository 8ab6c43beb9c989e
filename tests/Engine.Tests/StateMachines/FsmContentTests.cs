/*
 * Checks how machines written in YAML are read, both inline in a scene and as separate templates,
 * and how faulty content is reported. Each test writes text through its FsmWorld, loads it, then
 * asserts on the resulting machine or on the ContentException thrown. LoadScene also steps one
 * frame, so start states have already run their entry actions when the assertions begin. The error
 * tests compare exact line numbers, so the layout of the YAML strings is part of what they check.
 */
using System;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class FsmContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each InlineData row also
    /// gets its own world and content folder, which Dispose then tears down.
    /// </summary>
    private readonly FsmWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void InlineMachineReadsEveryVariableKindAndBinding()
    {
        // Idle comes first in the list, so only the start key can make Run the active state. Run's
        // single action copies so into copy, which begins as null; that makes copy a check that
        // bindings work when an action runs, beyond plain parsing of values.
        var scene = world.LoadScene("Inline", """
            objects:
              - name: Hand
              - name: Host
                components:
                  - type: FsmComponent
                    fsm:
                      name: Brain
                      start: Run
                      variables:
                        f: { float: 1.5 }
                        i: { int: 4 }
                        b: { bool: true }
                        s: { string: hi }
                        v2: { vector2: [1, 2] }
                        v3: { vector3: [1, 2, 3] }
                        c: { color: "#FF0000" }
                        r: { rect: [0, 0, 2, 3] }
                        q: { quaternion: [0, 0, 90] }
                        o: { object: { ref: Hand } }
                        so: { sceneObject: { ref: Hand } }
                        e: { enum: Blue, type: Hue }
                        a: { array: [3, 4, 5], of: int }
                        copy: { sceneObject: null }
                      globals: { "Game/Lang": { string: en } }
                      states:
                        - name: Idle
                        - name: Run
                          actions:
                            - type: SetVariable
                              variable: { var: copy }
                              value: { var: so }
            """);
        var fc = scene.GetRootObjects().First(o => o.Name == "Host").GetComponent<FsmComponent>()!;
        var vars = fc.Fsm!.Variables;
        var hand = scene.GetRootObjects().First(o => o.Name == "Hand");
        Assert.Equal("Brain", fc.FsmName);
        Assert.Equal("Run", fc.ActiveStateName);
        Assert.Equal(1.5f, vars.GetFsmFloat("f").Value);
        Assert.Equal(4, vars.GetFsmInt("i").Value);
        Assert.True(vars.GetFsmBool("b").Value);
        Assert.Equal("hi", vars.GetFsmString("s").Value);
        Assert.Equal(new Vector2(1, 2), vars.GetFsmVector2("v2").Value);
        Assert.Equal(new Vector3(1, 2, 3), vars.GetFsmVector3("v3").Value);
        Assert.Equal(1f, vars.GetFsmColor("c").Value.R);
        // A rect lists x, y, width and height, so [0, 0, 2, 3] gives a height of 3.
        Assert.Equal(3f, vars.GetFsmRect("r").Value.Height);
        Assert.NotEqual(Quaternion.Identity, vars.GetFsmQuaternion("q").Value);
        Assert.Same(hand, vars.GetFsmObject("o").Value);
        Assert.Equal(Hue.Blue, vars.GetFsmEnum("e").Value);
        Assert.Equal(new object?[] { 3, 4, 5 }, vars.GetFsmArray("a").Values);
        Assert.Same(hand, vars.GetFsmSceneObject("copy").Value);
        Assert.Equal("en", FsmVariables.Global.GetFsmString("Game/Lang").Value);
    }

    private const string Head = """
        objects:
          - name: Host
            components:
              - type: FsmComponent
                fsm:
                  variables: { n: { int: 0 } }
                  events: [Go]
                  states:
                    - name: Only
                      transitions: { Go: Only }
                      actions:

        """;

    [Theory]
    [InlineData("  - type: NoSuchAction", "unknown action class 'NoSuchAction'", 12)]
    [InlineData("  - { type: Wait, tme: 1 }", "unknown field 'tme'", 12)]
    [InlineData("  - { type: Wait, finishEvent: Gone }", "unknown event 'Gone'", 12)]
    [InlineData("  - { type: IntAdd, intVariable: { var: m } }", "unknown variable 'm'", 12)]
    [InlineData("  - { type: SetFloatValue, floatVariable: { var: n } }", "is a Int variable", 12)]
    [InlineData("  - { type: Wait, time: soon }", "soon", 12)]
    [InlineData("  - type: Twin", "Engine.StateMachines.Tests.Left.Twin", 12)]
    [InlineData("  - { type: Wait }\n                          - { type: Wiat }", "action 2 (Wiat)", 13)]
    public void BadContentIsALoadErrorNamingFileLineStateAndAction(string action, string expected, int line)
    {
        var yaml = Head + "                        " + action + "\n";
        var e = Assert.Throws<ContentException>(() => world.LoadScene("Bad", yaml));
        Assert.Equal("Scenes/Bad.scene.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains("state 'Only', action", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // An ambiguous short name must list both candidates: the row's text checks Left, this
        // checks Right.
        if (action.Contains("Twin", StringComparison.Ordinal))
            Assert.Contains("Engine.StateMachines.Tests.Right.Twin", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("states:\n  - name: A\n    transitions: { Go: Nowhere }\n", "no state is named 'Nowhere'", 3)]
    [InlineData("start: Z\nstates:\n  - name: A\n", "start: no state is named 'Z'", 1)]
    [InlineData("states:\n  - name: A\n  - name: A\n", "state 'A' is declared twice", 3)]
    [InlineData("variables: { x: { number: 1 } }\nstates:\n  - name: A\n", "unknown variable kind 'number'", 1)]
    [InlineData("stats: []\n", "unknown key 'stats'", 1)]
    [InlineData("states:\n  - name: A\n    actions:\n      - { type: RandomEvent, delay: { global: G, x: 1 } }\n", "state 'A', action 1 (RandomEvent): expected a number, got a map", 4)]
    public void BadTemplatesNameTheirFileAndLine(string yaml, string expected, int line)
    {
        world.Write("Resources/Fsm/Broken.fsm.yaml", yaml);
        var e = Assert.Throws<ContentException>(() => Resources.Load<FsmTemplate>("Fsm/Broken"));
        Assert.Equal("Resources/Fsm/Broken.fsm.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void TemplatesLoadAsAssetsAndSceneComponentsTakeThem()
    {
        world.Write("Resources/Fsm/Door.fsm.yaml", """
            events: [Open]
            states:
              - name: Shut
                transitions: { Open: Wide }
              - name: Wide
            """);
        // The lower-case path must still find Door.fsm.yaml. The YAML gives neither name nor
        // start, so the name comes from the file name and the start state is the first one listed.
        var t = Resources.Load<FsmTemplate>("fsm/door");
        Assert.NotNull(t);
        Assert.Equal("Door", t!.FsmName);
        Assert.Equal("Shut", t.StartStateName);

        var scene = world.LoadScene("Doors", """
            objects:
              - name: D
                components: [{ type: FsmComponent, template: Fsm/Door }]
            """);
        var fc = scene.GetRootObjects()[0].GetComponent<FsmComponent>()!;
        // The scene's path differs in case from the one loaded above, yet it must yield the very
        // same asset instance, not a second parse.
        Assert.Same(t, fc.Template);
        fc.SendEvent("Open");
        Assert.Equal("Wide", fc.ActiveStateName);

        var missing = Assert.Throws<ContentException>(() => world.LoadScene("NoDoor", """
            objects:
              - name: D
                components: [{ type: FsmComponent, template: Fsm/Window }]
            """));
        Assert.Contains("Fsm/Window", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OwnerDefaultsAndEventTargetsReadFromContent()
    {
        // Switch acts on other objects in its entry actions: one turns on Lamp, the other sends
        // Lit to the machine called Receiver on Other. Switch lists Lit among its events but has
        // no transition for it, so only Receiver changes state.
        var scene = world.LoadScene("Targets", """
            objects:
              - name: Lamp
                active: false
              - name: Other
                components:
                  - type: FsmComponent
                    fsm:
                      name: Receiver
                      events: [Lit]
                      states:
                        - name: Dark
                          transitions: { Lit: Bright }
                        - name: Bright
              - name: Switch
                components:
                  - type: FsmComponent
                    fsm:
                      events: [Lit]
                      states:
                        - name: Go
                          actions:
                            - { type: ActivateObject, gameObject: { ref: Lamp } }
                            - type: SendEvent
                              sendEvent: Lit
                              eventTarget: { target: machine, object: { ref: Other }, machine: Receiver }
            """);
        var roots = scene.GetRootObjects();
        Assert.True(roots.First(o => o.Name == "Lamp").ActiveSelf);
        Assert.Equal("Bright", roots.First(o => o.Name == "Other").GetComponent<FsmComponent>()!.ActiveStateName);
    }
    [Fact]
    public void AListOfOwnerDefaultsReadsTheOwnerReferencesAndVariablesPerEntry()
    {
        // The owner entry stands for Switch itself, b leads to object B through a variable, and
        // Keep is in no entry, so it alone must stay active.
        var scene = world.LoadScene("Owners", """
            objects:
              - name: A
              - name: B
              - name: Keep
              - name: Switch
                components:
                  - type: FsmComponent
                    fsm:
                      variables: { b: { sceneObject: { ref: B } } }
                      states:
                        - name: Go
                          actions:
                            - { type: OwnersProbe, targets: [owner, { ref: A }, { var: b }] }
            """);
        var roots = scene.GetRootObjects();
        Assert.Equal(new[] { false, false, true, false }, new[] { "A", "B", "Keep", "Switch" }.Select(n => roots.First(o => o.Name == n).ActiveSelf).ToArray());
    }
}

/// <summary>Switches off every object of its list: the owner, a scene object, or a bound variable's object.</summary>
public sealed class OwnersProbe : FsmStateAction
{
    public FsmOwnerDefault[] targets = Array.Empty<FsmOwnerDefault>();

    public override void OnEnter()
    {
        // A target that resolves to no object is skipped, so the rest of the list is still
        // handled.
        foreach (var t in targets) GetOwnerDefaultTarget(t)?.SetActive(false);
        Finish();
    }
}
