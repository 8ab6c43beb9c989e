using Engine;
using Engine.StateMachines;
using Zoriri.Runtime.Tests;

namespace Zoriri.GameActions.Tests;

/// <summary>A small scene of given objects and a "Runner" whose machine runs the given action lines once on "Go", back to
/// "Idle" when they finish, or to "Ended" when one of them sends "Done".</summary>
public abstract class ActionRunnerTest : MachineSceneTest
{
    protected static FsmComponent Runner => SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!;

    protected static FsmVariables Vars => Runner.Fsm!.Variables;

    protected void LoadRun(string objects, string actions, string variables = "{}")
    {
        Load("Actions", objects + $$"""
              - name: Runner
                components:
                  - type: FsmComponent
                    fsm:
                      start: Idle
                      variables: {{variables}}
                      events: [Go, Done]
                      states:
                        - name: Idle
                          transitions: { Go: Run }
                        - name: Run
                          actions:
            {{actions}}
                          transitions: { FINISHED: Idle, Done: Ended }
                        - name: Ended
                          transitions: { Go: Run }

            """);
    }

    protected void Go()
    {
        Runner.SendEvent("Go");
        host.Step();
    }
}
