using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;

namespace Tiko.ToolKit.GameSystems.WaterWriting.Tests;

/// <summary>A 800x600 screen seen by an orthographic camera at one pixel a unit, the origin at its centre, and
/// builders of tubes, balloons and lines of them.</summary>
public sealed class PipeWorld : IDisposable
{
    public PipeWorld()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.OrthographicSize = 300f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        _ = InputMT.Instance;
        _ = MouseEmulator.Instance;
        WriteMachine();
    }

    public EngineTestHost Host { get; } = new();
    public ContentFolder Content { get; } = new ContentFolder().Use();

    public static Vector2 Screen(float x, float y) => new(400f + x, 300f + y);

    public static Material WaterMaterial() => new(Material.DefaultSprite) { Name = "water" };

    /// <summary>A tube along <paramref name="line"/>, its ends the bones of its mesh.</summary>
    public static T Tube<T>(string name, float width, params Vector2[] line) where T : PipeSegment, new()
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        var b0 = new SceneObject(name + "/end0").Transform;
        var b1 = new SceneObject(name + "/end1").Transform;
        b0.SetParent(so.Transform, false);
        b1.SetParent(so.Transform, false);
        var mesh = so.AddComponent<PipeTubeMesh>();
        mesh.points = line;
        mesh.width = width;
        mesh.rowSpacing = 10f;
        mesh.bone0 = b0;
        mesh.bone1 = b1;
        so.AddComponent<SkinnedMeshRenderer>().SharedMaterial = WaterMaterial();
        var pipe = so.AddComponent<T>();
        pipe.end0 = new PipeSegment.PipeEnd { id = 0, tfm = b0, dropSize = width, inflation = 0.25f };
        pipe.end1 = new PipeSegment.PipeEnd { id = 1, tfm = b1, dropSize = width, inflation = 0.75f };
        so.SetActive(true);
        return pipe;
    }

    public static Pipe Tube(string name, float width, params Vector2[] line) => Tube<Pipe>(name, width, line);

    public static T Balloon<T>(string name, params Vector3[] drops) where T : PipeSegment, new()
    {
        var pipe = new SceneObject(name).AddComponent<T>();
        pipe.isBallon = true;
        pipe.isLinear = true;
        pipe.drops_data = drops;
        pipe.end0 = new PipeSegment.PipeEnd { id = 0 };
        pipe.end1 = new PipeSegment.PipeEnd { id = 1 };
        return pipe;
    }

    public static Pipe Balloon(string name, params Vector3[] drops) => Balloon<Pipe>(name, drops);

    /// <summary>A pipe system over a line that starts at <paramref name="start"/>, with its events; built at the next frame.</summary>
    public static TSystem System<TSystem, TPipe>(TPipe? start, float resolution = 5f, params string[] events)
        where TSystem : PipeSystemCore<TPipe>, new() where TPipe : PipeSegment
    {
        var so = new SceneObject("line");
        so.SetActive(false);
        var system = so.AddComponent<TSystem>();
        system.StartingPipe = start;
        system.SpatialResolutionInMm = false;
        system.SpatialResolution = resolution;
        system.WaterMaterial = WaterMaterial();
        system.ProgressEventsInfo = events;
        so.SetActive(true);
        return system;
    }

    public static PipeSystem System(Pipe? start, float resolution = 5f, params string[] events) =>
        System<PipeSystem, Pipe>(start, resolution, events);

    /// <summary>The events a machine of <see cref="Machine"/> can take; each leads to a state of its name.</summary>
    public static readonly string[] Events = { "Full", "PSF_Full", "GL_PSF_Full", "PSF_Me", "GL_PSF_Me", "Half" };

    /// <summary>A machine that records the events of <see cref="Events"/> it gets in <see cref="RecordPipeEvent.Log"/>.</summary>
    public FsmComponent Machine(SceneObject owner, string name = "FSM")
    {
        var fsm = owner.AddComponent<FsmComponent>();
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/PipeRecorder")!);
        fsm.FsmName = name;
        return fsm;
    }

    // Written first: a pipe system's frame folder listing would not see it later.
    private void WriteMachine()
    {
        var states = "  - name: Idle\n";
        var map = "";
        foreach (var e in Events)
        {
            states += $"  - {{ name: {e}, actions: [ {{ type: RecordPipeEvent }} ], transitions: {{ FINISHED: Idle }} }}\n";
            map += $"\"{e}\": {e}, ";
        }
        Content.Write("Resources/Fsm/PipeRecorder.fsm.yaml",
            $"events: [{string.Join(", ", Array.ConvertAll(Events, e => "\"" + e + "\""))}]\nglobalTransitions: {{ {map.TrimEnd(' ', ',')} }}\nstates:\n{states}");
    }

    public void Dispose()
    {
        RecordPipeEvent.Log.Clear();
        Content.Dispose();
        Host.Dispose();
    }
}

/// <summary>Logs "object event" for the state (named after the event) its machine entered.</summary>
public sealed class RecordPipeEvent : FsmStateAction
{
    public static readonly System.Collections.Generic.List<string> Log = new();

    public override void OnEnter()
    {
        Log.Add($"{Owner.Name} {State.Name}");
        Finish();
    }
}
