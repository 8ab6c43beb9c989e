// The camera a component should use in the scene on top (the scene loaded last): the main
// camera by the "MainCamera" tag, and the UI camera held by the global "Roror/TopUICamera".
// Each answer is cached per scene and looked up again when the scene changed, the camera is
// gone, or it lives in another scene (so a camera kept across scenes is found anew each call).
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri;

public static class SceneCamera
{
    public const string MainCameraTag = "MainCamera";
    public const string TopUICameraVariable = "Roror/TopUICamera";

    public sealed class CameraData
    {
        public CameraData(string sceneName, Camera? camera)
        {
            SceneName = sceneName;
            Camera = camera;
        }

        public string SceneName { get; }

        public Camera? Camera { get; }

        public bool ShouldRefetchCamera(string currentSceneName) =>
            SceneName != currentSceneName
            || !Camera.IsAlive()
            || Camera!.SceneObject.Scene?.Name != currentSceneName;
    }

    private static CameraData? mainCameraData;
    private static CameraData? uiCameraData;
    private static readonly List<Camera> gathered = new();
    private static readonly List<SceneObject> roots = new();

    static SceneCamera() => EngineLoop.AddResetAction(static () =>
    {
        mainCameraData = null;
        uiCameraData = null;
    });

    /// <summary>The camera tagged "MainCamera" of the current scene (see the search order), or none.</summary>
    public static Camera? GetMainCamera() => GetCamera(MainCameraTag, ref mainCameraData);

    /// <summary>The camera of the object in "Roror/TopUICamera"; fails when that object has none.</summary>
    public static Camera GetUICamera() => GetCameraFromFsm(TopUICameraVariable, ref uiCameraData);

    /// <summary>The scene-space lower-left corner of the screen seen by the (orthographic) main camera; the origin without one.</summary>
    public static Vector3 LeftDownScreenAnglePosition()
    {
        var camera = GetMainCamera();
        if (camera is null) return Vector3.Zero;
        var p = camera.Transform.Position;
        float size = camera.OrthographicSize;
        return new Vector3(p.X - size * camera.Aspect, p.Y - size, p.Z);
    }

    private static Scene? CurrentScene() => SceneManager.SceneCount == 0 ? null : SceneManager.GetSceneAt(SceneManager.SceneCount - 1);

    private static Camera? GetCamera(string tag, ref CameraData? cache)
    {
        var scene = CurrentScene();
        string sceneName = scene?.Name ?? "";
        if (cache is null || cache.ShouldRefetchCamera(sceneName))
            cache = new CameraData(sceneName, Search(scene, tag));
        return cache.Camera;
    }

    private static Camera? Search(Scene? scene, string tag)
    {
        if (scene is not null)
        {
            roots.Clear();
            scene.GetRootObjects(roots);
            foreach (var root in roots)
                if (root.CompareTag(tag) && root.GetComponent<Camera>() is { } rootCamera) return rootCamera;

            gathered.Clear();
            foreach (var root in roots) GatherActive(root);
            roots.Clear();
            Camera? first = gathered.Count > 0 ? gathered[0] : null;
            foreach (var camera in gathered)
                if (camera.CompareTag(tag)) { first = camera; break; }
            gathered.Clear();
            if (first is not null) return first;
        }
        return Camera.Main;
    }

    // The cameras of active objects, each hierarchy depth first, without a list per call.
    private static void GatherActive(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var component in obj.Components)
            if (component is Camera camera && camera.IsAlive()) gathered.Add(camera);
        foreach (var child in obj.Transform.Children) GatherActive(child.SceneObject);
    }

    private static Camera GetCameraFromFsm(string variableName, ref CameraData? cache)
    {
        string sceneName = CurrentScene()?.Name ?? "";
        if (cache is null || cache.ShouldRefetchCamera(sceneName))
        {
            var holder = FsmVariables.Global.GetFsmSceneObject(variableName).Value;
            var camera = holder.IsAlive() ? holder!.GetComponent<Camera>() : null;
            if (camera is null) throw new InvalidOperationException("Cannot find fsm camera with name " + variableName);
            cache = new CameraData(sceneName, camera);
        }
        return cache.Camera!;
    }
}
