using System;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core.Tests;
using Zoriri.Runtime.Tests;

namespace Zoriri.Runtime.Actions.Tests;

/// <summary>A loaded content scene with a machine on "Runner" whose state Run holds the actions under test.</summary>
public abstract class ActionSceneTest : MachineSceneTest, IDisposable
{
    private protected readonly LogCapture logs;

    protected ActionSceneTest() => logs = new LogCapture();

    void IDisposable.Dispose()
    {
        logs.Dispose();
        Dispose();
    }

    /// <summary>
    /// Loads a scene of <paramref name="objects"/> (list items at two spaces) and "Runner", whose machine has the
    /// variables given (a YAML map), runs <paramref name="actions"/> (list items at column 0, indented here) in
    /// state Run, and goes to Done on FINISHED and to a state named after each listed event on that event.
    /// </summary>
    protected Fsm Run(string objects, string actions, string variables = "{}", params string[] events)
    {
        var evs = string.Join(", ", events.Select(e => $"\"{e}\""));
        var trans = string.Join(", ", new[] { "FINISHED: Done" }.Concat(events.Select(e => $"\"{e}\": \"{e}\"")));
        var yaml = (objects.Length == 0 || objects.EndsWith('\n') ? objects : objects + "\n")
            + "  - name: Runner\n    components:\n      - type: FsmComponent\n        fsm:\n          start: Run\n"
            + $"          variables: {variables}\n          events: [{evs}]\n          states:\n"
            + "            - name: Run\n              actions:\n" + SceneMachines.Indent(actions, 16)
            + $"              transitions: {{ {trans} }}\n            - name: Done\n"
            + string.Concat(events.Select(e => $"            - name: \"{e}\"\n"));
        Load("ACTIONS", yaml);
        return Machine("Runner");
    }

    protected static Fsm Machine(string name) => Obj(name).GetComponent<FsmComponent>()!.Fsm!;

    protected static SceneObject Obj(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"No object '{path}'.");

    protected static T Var<T>(Fsm fsm, string name) where T : NamedVariable => (T)fsm.Variables.Find(name)!;

    protected bool Logged(string text) => logs.Lines.Any(l => l.Text.Contains(text));

    protected int CountLogged(string text) => logs.Lines.Count(l => l.Text.Contains(text));
}
