using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Tests;

/// <summary>A temporary content folder with food templates in the resources and in bundles, a scene
/// whose machine runs one state of actions, and what the toolkit's loggers wrote.</summary>
internal sealed class LoaderTestKit : ILoggerTarget, IDisposable
{
    public readonly EngineTestHost Host = new();
    public readonly ContentFolder Content = new ContentFolder().Use();
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public LoaderTestKit()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        LoggerKernel.ResetForTests();
        LoggerKernel.RegisterTarget(this);
    }

    public void Log(LogLevel level, Type source, string? tag, string message, Exception? exception) => Lines.Add((level, message));

    public bool Logged(LogLevel level, string part) => Lines.Exists(l => l.Level == level && l.Message.Contains(part, StringComparison.Ordinal));

    /// <summary>A template in the resources at "Resources/" + path.</summary>
    public void Resource(string path, string yaml) => Content.Write("Resources/" + path + ".template.yaml", yaml);

    /// <summary>A bundle folder in the streaming assets holding the given (asset name, template yaml) pairs, in that order.</summary>
    public void Bundle(string name, params (string asset, string yaml)[] templates)
    {
        var manifest = new StringBuilder($"name: {name}\nassets:\n");
        for (int i = 0; i < templates.Length; i++)
        {
            var file = $"Resources/T{i}.template.yaml";
            Content.Write($"StreamingAssets/AssetBundles/{name}/{file}", templates[i].yaml);
            manifest.Append($"  \"{templates[i].asset}\": {file}\n");
        }
        Content.Write($"StreamingAssets/AssetBundles/{name}/bundle.yaml", manifest.ToString());
    }

    /// <summary>A one-object template named <paramref name="name"/> whose child carries a mark.</summary>
    public static string Marked(string name, string mark, bool active = true) => $"""
        name: {name}
        active: {(active ? "true" : "false")}
        children:
          - name: {mark}
        """;

    /// <summary>Loads a scene holding <paramref name="objects"/> (scene yaml list items) and a "Runner"
    /// whose machine runs <paramref name="actions"/> (yaml list items) in its start state.</summary>
    public FsmComponent Run(string actions, string objects = "", int frames = 2)
    {
        var scene = new StringBuilder("objects:\n");
        scene.Append(Indent(objects, 2)).Append('\n');
        scene.Append("  - name: Runner\n    components:\n      - type: FsmComponent\n        fsm:\n");
        scene.Append("          start: Go\n          states:\n            - name: Go\n");
        scene.Append("              transitions: { FINISHED: Done }\n              actions:\n");
        scene.Append(Indent(actions, 16)).Append('\n');
        scene.Append("            - name: Done\n");
        Content.Write("Scenes/Loaders.scene.yaml", scene.ToString());
        SceneManager.LoadScene("Loaders");
        Host.Step(frames);
        return SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!;
    }

    public static T? Global<T>(string name) where T : NamedVariable => FsmVariables.Global.Find(name) as T;

    public static SceneObject? GlobalObject(string name) => Global<FsmSceneObject>(name)?.Value;

    public static string Names(SceneObject parent) =>
        string.Join(",", parent.Transform.Children.Select(c => c.SceneObject.Name));

    private static string Indent(string text, int spaces)
    {
        if (text.Length == 0) return "";
        var pad = new string(' ', spaces);
        return string.Join("\n", text.Replace("\r", "").Split('\n').Select(l => l.Length == 0 ? l : pad + l));
    }

    public void Dispose()
    {
        LoggerKernel.ResetForTests();
        Content.Dispose();
        Host.Dispose();
    }
}
