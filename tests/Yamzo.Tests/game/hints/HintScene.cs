/*
 * Builds the small scene that the hand tests share and gives them short ways to reach into it. The
 * constructor fixes the frame length, the clock and the tap effect before anything is loaded; a
 * test then calls LoadHand, and only after that do the static lookups find the hand. The lookups
 * go by object path and state name each time they are read, so the names in the YAML and in the
 * lookups must change together.
 */
using System;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Zoriri.Runtime.Tests;

namespace Zoriri.Hints.Tests;

/// <summary>A scene named "HINTS" with a board holding a source and a target, and a hand under "HelpHand" whose machine runs one hand action.</summary>
public abstract class HintSceneTest : MachineSceneTest
{
    public const string SceneName = "HINTS";
    protected static readonly DateTime Today = new(2026, 12, 18, 10, 0, 0);
    /// <summary>
    /// These coordinates are written into the YAML by string interpolation, which follows the
    /// current culture; whole numbers print without a decimal separator.
    /// </summary>
    protected static readonly Vector3 SourceAt = new(2, 1, 0);
    protected static readonly Vector3 TargetAt = new(6, 3, 0);

    protected HintSceneTest()
    {
        host.FrameDelta = 0.05f;
        // A fixed clock lets a test store a session date equal to the current day and measure
        // waits from a known start.
        DesktopClock.SetNow(Today);
        content.Write("Resources/Prefabs/HAND/PS_Wave.template.yaml",
            "name: PS_Wave\ncomponents:\n  - type: ParticleSystem\n    main: { Duration: 0.3, Looping: false, StartLifetime: [0.3] }\n");
    }

    /// <summary>The board, then the hand's parent with the hand; <paramref name="action"/> is the hand state's action (YAML at column 0).</summary>
    protected void LoadHand(string action, string variables = "{}", string extraObjects = "", string handChildren = "")
    {
        // Nesting is decided by indent alone. In extraObjects six spaces make a child of Board and
        // two spaces a root object; handChildren needs ten. The action is given at column 0 and
        // moved in by 20 here.
        var yaml = "  - name: Board\n    children:\n"
            + $"      - name: Source\n        transform: {{ position: [{SourceAt.X}, {SourceAt.Y}, 0] }}\n        components: [{{ type: MeshRenderer }}, {{ type: BoxCollider2D }}]\n"
            + $"      - name: Target\n        transform: {{ position: [{TargetAt.X}, {TargetAt.Y}, 0] }}\n"
            + extraObjects
            + "  - name: HelpHand\n    children:\n"
            + "      - name: HAND\n        transform: { position: [0, 0, -5] }\n        components:\n"
            + "          - type: MeshRenderer\n          - type: FsmComponent\n            fsm:\n              start: Hint\n"
            + $"              variables: {variables}\n              events: [Shown]\n              states:\n"
            + "                - name: Hint\n                  actions:\n" + SceneMachines.Indent(action, 20)
            + "                  transitions: { FINISHED: Off }\n                - name: Off\n"
            + (handChildren.Length > 0 ? "        children:\n" + handChildren : "");
        Load(SceneName, yaml);
    }

    /// <summary>
    /// Throws with the path in the message, so a wrong name is reported here and not later as a
    /// null reference.
    /// </summary>
    protected static SceneObject Obj(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"No object '{path}'.");

    protected static Fsm HandMachine => Obj("HelpHand/HAND").GetComponent<FsmComponent>()!.Fsm!;

    /// <summary>
    /// Takes the first action of the Hint state, so the action under test must be first in the
    /// YAML; the cast fails if it has another type.
    /// </summary>
    protected static T Hand<T>() where T : FsmStateAction => (T)HandMachine.GetState("Hint")!.Actions[0];

    protected static T Var<T>(string name) where T : NamedVariable => (T)HandMachine.Variables.Find(name)!;

    /// <summary>
    /// Zero means the hand is invisible; the tests use the first value above zero as the moment a
    /// show can be seen.
    /// </summary>
    protected static float HandAlpha => Obj("HelpHand/HAND").GetComponent<MeshRenderer>()!.Material.Color.A;

    protected static Transform HandTransform => Obj("HelpHand/HAND").Transform;

    /// <summary>Seconds of wall clock until the condition holds.</summary>
    protected double SecondsUntil(Func<bool> condition, int maxFrames = 1000)
    {
        // The result grows in whole frames of 0.05 seconds, so callers compare it with a margin.
        // The default limit of 1000 frames is 50 seconds.
        var start = DesktopClock.Now;
        host.StepUntil(condition, maxFrames);
        return (DesktopClock.Now - start).TotalSeconds;
    }
}
