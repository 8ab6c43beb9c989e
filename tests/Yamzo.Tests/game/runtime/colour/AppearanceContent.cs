using System.Text;
using Engine;
using Engine.Testing;

namespace Zoriri.Runtime.Tests;

/// <summary>Shaders with and without a main colour, materials over them, and scene objects drawn
/// with those materials, for the appearance actions' tests.</summary>
internal static class AppearanceContent
{
    public const string Tinted = "Test/Tinted";
    public const string Plain = "Test/Plain";

    /// <summary>The colour of Mats/Tinted.</summary>
    public static readonly Color Orange = new(1f, 128f / 255f, 0f, 1f);

    /// <summary>"Test/Tinted" declares "_Color", "Test/Plain" does not; the fallback shaders the actions name
    /// declare it unless <paramref name="firstAlphaFallbackTinted"/> is false for the first one.</summary>
    public static void Write(ContentFolder content, bool firstAlphaFallbackTinted = true)
    {
        var tinted = new StringBuilder($"#shader \"{Tinted}\" TINT\n");
        var plain = new StringBuilder($"#shader \"{Plain}\"\n");
        (firstAlphaFallbackTinted ? tinted : plain).Append("#shader \"Unlit/AlphaSelfIllumWithFade\"" + (firstAlphaFallbackTinted ? " TINT" : "") + "\n");
        foreach (var name in new[] { "TikoUber/RGB+A/TC/Blend: Alpha", "TikoUber/RGB+A/TC/Color: Silhouette Alpha", "TikoUber/RGBA/TC/Blend: Alpha", "SVG/Complex/Alpha", "SVG/LinearAtlas/Alpha" })
            tinted.Append($"#shader \"{name}\" TINT\n");
        content.Write("Shaders/Test.glsl", tinted.ToString() + plain + """
            #vertex sprite
            #fragment
            in vec2 uv;
            #ifdef TINT
            uniform vec4 _Color;
            uniform float _Alpha;
            #endif
            out vec4 c;
            void main() { c = vec4(uv, 0.0, 1.0); }
            """);
        content.Write("Resources/Mats/Tinted.mat.yaml", $"shader: {Tinted}\ncolors: {{ _Color: \"#FF8000\" }}\n");
        content.Write("Resources/Mats/Plain.mat.yaml", $"shader: {Plain}\n");
        content.Write("Resources/Mats/Grad.mat.yaml", $"shader: {Tinted}\nfloats: {{ _Alpha: 1 }}\n");
    }

    /// <summary>Component lines of an object drawn by a mesh renderer with the material Mats/NAME.</summary>
    public static string Mesh(string material) =>
        $"      - type: MeshFilter\n      - type: MeshRenderer\n        sharedMaterials: [{{ asset: Mats/{material} }}]\n";

    /// <summary>An object with its components, and its children (already written at this depth's indent).</summary>
    public static string Obj(string name, string components, string children = "")
    {
        var yaml = $"  - name: {name}\n" + (components.Length > 0 ? "    components:\n" + components : "");
        if (children.Length > 0) yaml += "    children:\n" + SceneMachines.Indent(children, 4);
        return yaml;
    }

    /// <summary>Machine component lines: the state Run holds <paramref name="action"/> (a flow map) and goes to Done when finished.</summary>
    public static string Machine(string action, string variables = "{}", string start = "Run") =>
        "      - type: FsmComponent\n        fsm:\n" +
        $"          start: {start}\n          events: [Go]\n          variables: {variables}\n" +
        "          states:\n            - { name: Idle, transitions: { Go: Run } }\n" +
        $"            - name: Run\n              actions: [ {action} ]\n              transitions: {{ FINISHED: Done }}\n" +
        "            - { name: Done }\n";

    /// <summary>Machine component lines: Go starts Run, which holds <paramref name="action"/>; every Fin it sends is
    /// heard (MachineHeard "Fin"), and a plain finish goes back to Idle.</summary>
    public static string Listening(string action, string start = "Idle") =>
        "      - type: FsmComponent\n        fsm:\n" + $"          start: {start}\n" + "          events: [Go, Fin]\n          states:\n" +
        "            - { name: Idle, transitions: { Go: Run } }\n" +
        $"            - {{ name: Run, actions: [ {action} ], transitions: {{ Fin: Heard, FINISHED: Idle }} }}\n" +
        "            - { name: Heard, actions: [ { type: CallStaticMethod, className: MachineHeard, methodName: Add, parameters: [{ string: Fin }] } ], transitions: { Fin: Heard, Go: Run } }\n";

    public static void Go(string path) => SceneObject.Find(path)!.GetComponent<Engine.StateMachines.FsmComponent>()!.SendEvent("Go");

    public static Material MaterialOf(string path) => SceneObject.Find(path)!.GetComponent<MeshRenderer>()!.SharedMaterial!;

    public static string StateOf(string path) => SceneObject.Find(path)!.GetComponent<Engine.StateMachines.FsmComponent>()!.ActiveStateName;
}
