using System.Linq;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime.Actions.Tests;
using Zoriri.Runtime.Tests;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Tests;

/// <summary>A content scene with a machine on "Runner": its first state runs at load, each state goes to Idle when it finishes,
/// and each listed event leads to a state of that name (so the machine's active state tells which event it heard).</summary>
public abstract class BathroomScene : ActionSceneTest
{
    protected Fsm Scene(string objects, string variables, string[] events, params (string Name, string Actions)[] states)
    {
        var evs = string.Join(", ", events.Select(e => $"\"{e}\""));
        var heard = string.Join(", ", events.Select(e => $"\"{e}\": \"{e}\""));
        var yaml = objects.TrimEnd('\n') + "\n"
            + "  - name: Runner\n    components:\n      - type: FsmComponent\n        fsm:\n"
            + $"          variables: {{ {variables} }}\n          events: [{evs}]\n          globalTransitions: {{ {heard} }}\n          states:\n"
            + string.Concat(states.Select(s => $"            - name: {s.Name}\n              actions:\n" + SceneMachines.Indent(s.Actions, 16)
                + "              transitions: { FINISHED: Idle }\n"))
            + "            - name: Idle\n"
            + string.Concat(events.Select(e => $"            - name: \"{e}\"\n"));
        Load("BATHROOM", yaml);
        return Machine("Runner");
    }

    /// <summary>Enters the state again and runs the frame.</summary>
    protected void Enter(Fsm fsm, string state)
    {
        fsm.SetState(state);
        host.Step();
    }

    protected static SceneObject At(Fsm fsm, string array, int i) => (SceneObject)Var<FsmArray>(fsm, array).Values[i]!;
}
