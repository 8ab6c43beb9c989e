// A headless world for the sound and voice actions: clips and scenes are written as content,
// the language is chosen, and one scene object runs a machine given as YAML states.
using System;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio.Tests;
using Tiko.ToolKit.Remote.Tests;

namespace Zoriri.Runtime.Tests;

internal sealed class SoundActionWorld : IDisposable
{
    public readonly SoundWorld World = new();
    public readonly LogRecorder Log = new();

    public EngineTestHost Host => World.Host;

    public SoundActionWorld Clip(string soundPath, float seconds = 0.5f)
    {
        World.Wav("Resources/Sounds/" + soundPath + ".wav", seconds);
        return this;
    }

    /// <summary>Writes the scene: a main camera and "Player" with a machine of the given states (YAML at state-list depth).</summary>
    public SoundActionWorld Scene(string states, string start = "Play", string extraObjects = "", string globals = "")
    {
        World.Text("Scenes/SOUNDS.scene.yaml", $$"""
            objects:
              - name: Main Camera
                tag: MainCamera
                transform: { position: [1, 2, -10] }
                components:
                  - { type: Camera, orthographic: true, orthographicSize: 5 }
                  - { type: AudioListener }
            {{extraObjects}}
              - name: Player
                components:
                  - type: FsmComponent
                    fsm:
                      start: {{start}}
            {{globals}}
                      states:
            {{states}}
            """);
        return this;
    }

    /// <summary>Runs one action in "Play" (then "Done") beside the given objects and machine variables.</summary>
    public FsmComponent RunOne(string action, string extraObjects = "", string globals = "")
    {
        Scene($$"""
                    - name: Play
                      actions:
                        - {{action}}
                      transitions: { FINISHED: Done }
                    - name: Done
        """, extraObjects: extraObjects, globals: globals);
        return Start();
    }

    /// <summary>Chooses the language (which makes the content current) and loads the scene.</summary>
    public FsmComponent Start(VorlinAppUILang lang = VorlinAppUILang.en, Action? beforeLoad = null)
    {
        World.Language(lang);
        // Making the content current starts a fresh set of globals: a test's globals come after.
        beforeLoad?.Invoke();
        SceneManager.LoadScene("SOUNDS");
        Host.Step();
        return Machine;
    }

    public FsmComponent Machine => SceneObject.Find("Player")!.GetComponent<FsmComponent>()!;

    public string State => Machine.ActiveStateName;

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
    }
}
