// Small scene components beside the back key: QB_ApplicationStateSender broadcasts its events
// when the application pauses and resumes; StartGame shows a build scene's name and loads it;
// GetMouseDown forwards a press to the food character's head ("GOLOVA"); CheckDevelop removes
// its object outside development builds.
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;

namespace Zoriri.Runtime;

public sealed class QB_ApplicationStateSender : Behaviour
{
    public string openEventName = "";
    public string closeEventName = "";

    protected override void OnApplicationPause(bool paused)
    {
        string name = paused ? closeEventName : openEventName;
        if (!string.IsNullOrEmpty(name)) FsmComponent.BroadcastEvent(name);
    }
}

public sealed class StartGame : Behaviour
{
    public string scene = "";
    public int index;
    public string fadeEvent = "";

    protected override void Start()
    {
        scene = SceneManager.GetScenePathByBuildIndex(index);
        string shown = scene[(scene.LastIndexOf('/') + 1)..];
        if (shown.EndsWith(SceneManager.SceneFileExtension, StringComparison.OrdinalIgnoreCase)) shown = shown[..^SceneManager.SceneFileExtension.Length];
        if (GetComponent<TextMesh>() is { } text) text.Text = shown;
        SceneObject.Name = shown;
    }

    /// <summary>The button's release: springs back from its pressed size and loads the scene.</summary>
    public void MouseUp()
    {
        Transform.LocalScale /= 0.9f;
        SceneManager.LoadScene(index);
    }
}

public sealed class GetMouseDown : Behaviour
{
    private void OnMouseDownMT()
    {
        var head = SceneObject.FindChild("GOLOVA")
            ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no descendant named GOLOVA to pass the press to.");
        var machine = head.GetComponent<FsmComponent>()
            ?? throw new InvalidOperationException($"GOLOVA under '{SceneObject.Name}' has no state machine.");
        machine.SendEvent("MOUSE DOWN");
    }
}

public sealed class CheckDevelop : Behaviour
{
    protected override void Start()
    {
        if (!Application.IsDebugBuild) Destroy(SceneObject);
    }
}
