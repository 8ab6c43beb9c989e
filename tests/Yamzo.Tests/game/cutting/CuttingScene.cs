/*
 * Builds the scene shared by the cutting tests and drives it. Scene loads a camera, the food and a
 * Cutter machine whose Work state holds the action under test, then fills Food and Machine, which
 * are null until then. A test may adjust materials and Vars next, since the machine waits in Idle,
 * and Go sends the event that runs the action.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime.Tests;

namespace Zoriri.Cutting.Tests;

/// <summary>A scene with a food (a textured quad) and a machine that runs the given action when sent "Go".</summary>
public abstract class CuttingScene : MachineSceneTest
{
    protected const string WedgeMachine = "start: Idle\nvariables: { silhouette: { sceneObject: { none: true } } }\nstates:\n  - name: Idle\n";

    protected SceneObject Food = null!;
    protected Fsm Machine = null!;

    /// <summary>Loads the scene; the action's YAML is one list entry, the machine's variables a YAML map.</summary>
    protected void Scene(string action, string variables = "{}", string extraObjects = "", Vector2? size = null, Vector3? at = null, string results = "")
    {
        // Written before Load, because the Holder object's template names this file.
        content.Write("Resources/Fsm/Wedge.fsm.yaml", WedgeMachine);
        // Work and the result states also take Go, so a test can run the action again from
        // wherever the last run ended.
        Load("Cut", $$"""
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components: [ { type: Camera, orthographic: true, orthographicSize: 300 } ]
              - name: Holder
                components: [ { type: FsmComponent, template: Fsm/Wedge } ]
              - name: Food
              - name: Lines
            {{extraObjects}}
              - name: Cutter
                components:
                  - type: FsmComponent
                    fsm:
                      start: Idle
                      variables: {{variables}}
                      states:
                        - name: Idle
                          transitions: { Go: Work }
                        - name: Work
                          actions:
                            - {{action}}
                          transitions: { FINISHED: Idle, Go: Work{{Results(results)}} }
            {{States(results)}}
            """);
        Food = SceneObject.Find("Food")!;
        Food.Transform.Position = at ?? Vector3.Zero;
        var s = size ?? new Vector2(512f, 384f);
        Food.AddComponent<MeshFilter>().SharedMesh = QM_MeshGen.instance.BasicMesh(s);
        // A new material for each call, so no property set in an earlier scene of the same test
        // carries over.
        Food.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(FirstSeriesSliser.WedgeShader)) { MainTexture = new Texture2D((int)s.X, (int)s.Y) };
        Machine = SceneObject.Find("Cutter")!.GetComponent<FsmComponent>()!.Fsm!;
    }

    // Result events go to states of their own names, so that a test reads which one came.
    private static string Results(string events) => events.Length == 0 ? "" : string.Concat(events.Split(',').Select(e => $", {e}: {e}"));

    /// <summary>
    /// The twelve spaces line these entries up with Idle and Work once the raw string has lost its
    /// own indent; inserted text is not re-indented. For "good,bad" this adds two states, and
    /// Results adds ", good: good, bad: bad" to Work's transitions.
    /// </summary>
    private static string States(string events) => events.Length == 0 ? "" :
        string.Concat(events.Split(',').Select(e => $"\n            - name: {e}\n              transitions: {{ Go: Work }}"));

    /// <summary>
    /// The event goes first, so the frames stepped here are ones in which the action can run and
    /// finish.
    /// </summary>
    protected void Go(int frames = 1)
    {
        Machine.Event("Go");
        host.Step(frames);
    }

    protected FsmVariables Vars => Machine.Variables;
}
