using System.Collections.Generic;
using System.Text;

namespace Zoriri.Runtime.Tests;

/// <summary>What the listening machines of a test scene heard, as "object:event" in order.</summary>
public static class MachineHeard
{
    public static readonly List<string> Events = new();

    public static void Add(string entry) => Events.Add(entry);
}

/// <summary>Writes scene objects whose machine reports each listed event to <see cref="MachineHeard"/>.</summary>
internal static class SceneMachines
{
    /// <summary>The lines moved right by <paramref name="spaces"/>, to nest objects under a parent's children.</summary>
    public static string Indent(string yaml, int spaces)
    {
        var pad = new string(' ', spaces);
        var lines = yaml.TrimEnd('\n').Split('\n');
        return string.Join("\n", System.Array.ConvertAll(lines, l => pad + l)) + "\n";
    }

    public static string Listener(string name, string extraComponents, params string[] events)
    {
        var yaml = new StringBuilder();
        yaml.Append($"  - name: \"{name}\"\n    components:\n{extraComponents}");
        yaml.Append("      - type: FsmComponent\n        fsm:\n          start: Idle\n");
        yaml.Append($"          events: [{string.Join(", ", System.Array.ConvertAll(events, e => $"\"{e}\""))}]\n");
        yaml.Append("          globalTransitions: {");
        for (int i = 0; i < events.Length; i++) yaml.Append($"{(i > 0 ? ", " : " ")}\"{events[i]}\": S{i}");
        yaml.Append(" }\n          states:\n            - name: Idle\n");
        for (int i = 0; i < events.Length; i++)
            yaml.Append($"            - name: S{i}\n              actions:\n                - {{ type: CallStaticMethod, className: MachineHeard, methodName: Add, parameters: [{{ string: \"{name}:{events[i]}\" }}] }}\n");
        return yaml.ToString();
    }
}

/// <summary>A headless world whose scenes are written as content and loaded, with a clean record of what machines heard.</summary>
public abstract class MachineSceneTest : System.IDisposable
{
    protected readonly Engine.Testing.EngineTestHost host = new();
    protected readonly Engine.Testing.ContentFolder content = new Engine.Testing.ContentFolder().Use();

    protected MachineSceneTest() => MachineHeard.Events.Clear();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    protected void Load(string name, string objects)
    {
        content.Write($"Scenes/{name}.scene.yaml", "objects:\n" + objects);
        Engine.SceneManager.LoadScene(name);
        host.Step(2);
    }
}
