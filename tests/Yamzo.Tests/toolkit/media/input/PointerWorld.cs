/*
 * Builds the scene shared by the pointer tests and records what its objects hear. PointerWorld
 * sets up the screen, a state machine template and the main camera; Touchable then adds objects
 * that log through PointerLog and, on request, a machine whose RecordState action logs too. Both
 * write to the one static PointerLog.Log, so the order of entries shows the order of delivery
 * across objects and machines. Tests script input at points from Screen, step Host, and read the
 * log directly or through LogOf.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;

namespace Tiko.ToolKit.LegacyInput.Tests;

/// <summary>Logs the pointer messages its object receives.</summary>
public sealed class PointerLog : Behaviour
{
    public static readonly List<string> Log = new();

    /// <summary>
    /// Entries have the form "name what", and LogOf relies on the space after the name.
    /// </summary>
    private void Add(string what) => Log.Add(SceneObject.Name + " " + what);
    private void OnMouseEnterMT() => Add("enter");
    private void OnMouseExitMT() => Add("exit");
    private void OnMouseOverMT() => Add("over");
    private void OnMouseDownMT() => Add("down");
    private void OnMouseDragMT() => Add("drag");
    private void OnMouseUpAsButtonMT() => Add("tap");
    private void OnMouseUpMT() => Add("up");
    private void OnMouseNavigateLeftMT() => Add("left");
    private void OnMouseNavigateRightMT() => Add("right");
    private void OnMouseNavigateUpMT() => Add("nav up");
    private void OnMouseNavigateDownMT() => Add("nav down");
}

/// <summary>Logs the state its machine entered.</summary>
public sealed class RecordState : FsmStateAction
{
    public override void OnEnter()
    {
        // Puts "fsm" before the state name, so "Apple fsm Down" can be told from the receiver's
        // "Apple down".
        PointerLog.Log.Add($"{Owner.Name} fsm {State.Name}");
        Finish();
    }
}

/// <summary>A 800x600 screen seen by an orthographic main camera at 100 pixels per unit, the scene's
/// origin at the screen's centre (400, 300).</summary>
public sealed class PointerWorld : IDisposable
{
    public const float PixelsPerUnit = 100f;

    /// <summary>
    /// Host and Content are property initializers, so both exist before this body runs. The
    /// template has to be written before Touchable loads it.
    /// </summary>
    public PointerWorld()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        PointerLog.Log.Clear();
        // The transitions are global, so a message is followed from whichever state the machine is
        // in. Idle comes first and has no action, which keeps a fresh machine out of the log.
        Content.Write("Resources/Fsm/Pointer.fsm.yaml", """
            events: ["MouseMT/Down", "MouseMT/Drag", "MouseMT/UpAsButton", "MouseMT/Up"]
            globalTransitions: { "MouseMT/Down": Down, "MouseMT/Drag": Drag, "MouseMT/UpAsButton": UpAsButton, "MouseMT/Up": Up }
            states:
              - name: Idle
              - { name: Down, actions: [ { type: RecordState } ] }
              - { name: Drag, actions: [ { type: RecordState } ] }
              - { name: UpAsButton, actions: [ { type: RecordState } ] }
              - { name: Up, actions: [ { type: RecordState } ] }
            """);
        Camera = NewCamera("Main Camera", depth: 0);
        Camera.SceneObject.Tag = Engine.Camera.MainCameraTag;
        // The value is discarded; the property is read for its effect alone.
        _ = InputMT.Instance;
    }

    public EngineTestHost Host { get; } = new();
    public ContentFolder Content { get; } = new ContentFolder().Use();
    public Camera Camera { get; }

    public static Camera NewCamera(string name, float depth)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the visible height: 6 units over 600 pixels give the 100 pixels per unit that
        // Screen uses. Change the size, the device height and PixelsPerUnit together.
        camera.OrthographicSize = 3f;
        camera.Depth = depth;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    /// <summary>A unit square with a 2D collider at scene (x, y), logging messages, with a machine when asked.</summary>
    public SceneObject Touchable(string name, float x, float y = 0f, bool machine = false)
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(x, y, 0f);
        so.AddComponent<BoxCollider2D>();
        so.AddComponent<PointerLog>();
        if (machine) so.AddComponent<FsmComponent>().SetTemplate(Resources.Load<FsmTemplate>("Fsm/Pointer")!);
        return so;
    }

    /// <summary>The screen point of a scene point.</summary>
    public static Vector2 Screen(float x, float y = 0f) => new(400f + x * PixelsPerUnit, 300f + y * PixelsPerUnit);

    /// <summary>
    /// The space after the name keeps "Apple" from matching "Apple2 down". Entries ending in "
    /// over" are dropped unless asked for; machine entries of the object are kept.
    /// </summary>
    public List<string> LogOf(string name, bool withOver = false) =>
        PointerLog.Log.FindAll(e => e.StartsWith(name + " ", StringComparison.Ordinal) && (withOver || !e.EndsWith(" over", StringComparison.Ordinal)));

    public void Dispose()
    {
        // Undoes the setup in reverse, since the initializers create Host before Content.
        Content.Dispose();
        Host.Dispose();
    }
}
