/*
 * Checks which camera SceneCamera picks when a game scene is loaded over the map, and what it
 * derives from that camera. The tests build scenes and cameras by hand, then ask for the main
 * camera, the lower-left screen corner or the UI camera. Results may be cached, so several tests
 * change the scenes or destroy a camera between two calls to show when the lookup runs again.
 */
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.Tests;

public sealed class SceneCameraTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "MAP");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Without a parent the object becomes a root of the given scene; with one, it belongs to the
    /// parent's scene. The difference matters because the lookup treats roots and descendants
    /// differently.
    /// </summary>
    private static Camera CameraIn(Scene scene, string name, string tag = "Untagged", SceneObject? parent = null)
    {
        var obj = new SceneObject(name) { Tag = tag };
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        else SceneManager.MoveObjectToScene(obj, scene);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void TheGameLoadedOverTheMapGivesItsCameraUntilItIsUnloaded()
    {
        var mapCamera = CameraIn(host.Scene, "Map Camera", "MainCamera");
        Assert.Same(mapCamera, SceneCamera.GetMainCamera());

        var game = SceneManager.CreateScene("SORTING");
        var gameCamera = CameraIn(game, "Game Camera", "MainCamera");
        Assert.Same(gameCamera, SceneCamera.GetMainCamera());

        // Unloading is asynchronous, so the host is stepped before the map's camera is expected
        // back.
        SceneManager.UnloadSceneAsync(game);
        host.Step(2);
        Assert.Same(mapCamera, SceneCamera.GetMainCamera());
    }

    [Fact]
    public void AnUntaggedCameraIsUsedAndAnInactiveTaggedOneBelowARootIsNotFound()
    {
        var game = SceneManager.CreateScene("GAME");
        var holder = new SceneObject("Holder");
        SceneManager.MoveObjectToScene(holder, game);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(holder.Transform, false);
        CameraIn(game, "Tagged but inactive", "MainCamera", hidden);
        // Deactivating the parent hides the tagged camera below it, so the search moves on to the
        // active untagged one.
        hidden.SetActive(false);
        var untagged = CameraIn(game, "Plain", parent: holder);
        Assert.Same(untagged, SceneCamera.GetMainCamera());
    }

    [Fact]
    public void ATaggedRootIsFoundEvenWhenInactiveAndBeforeTaggedDescendants()
    {
        var game = SceneManager.CreateScene("GAME");
        var holder = new SceneObject("Holder");
        SceneManager.MoveObjectToScene(holder, game);
        CameraIn(game, "Tagged child", "MainCamera", holder);
        // Created after the tagged child and then switched off, yet still chosen: a tagged root
        // wins by its place, whatever its creation order or active state.
        var inactiveRoot = CameraIn(game, "Inactive root", "MainCamera");
        inactiveRoot.SceneObject.SetActive(false);
        Assert.Same(inactiveRoot, SceneCamera.GetMainCamera());
    }

    [Fact]
    public void ASceneWithoutCamerasFallsBackToTheEngineMainCameraOfAnotherSceneAndAsksAgainEachTime()
    {
        var mapCamera = CameraIn(host.Scene, "Map Camera", "MainCamera");
        var game = SceneManager.CreateScene("GAME");
        Assert.Same(mapCamera, SceneCamera.GetMainCamera());
        // The fallback found the map's camera a moment ago. Had that answer been cached, the
        // game's own camera, added later, would be missed.
        var late = CameraIn(game, "Late", "MainCamera");
        Assert.Same(late, SceneCamera.GetMainCamera()); // the map's camera was not kept for the game scene
    }

    [Fact]
    public void WithoutCamerasTheMainCameraIsNoneAndTheCornerIsTheOrigin()
    {
        Assert.Null(SceneCamera.GetMainCamera());
        Assert.Equal(Vector3.Zero, SceneCamera.LeftDownScreenAnglePosition());
    }

    [Fact]
    public void TheLowerLeftCornerFollowsPositionSizeAndAspect()
    {
        var camera = CameraIn(host.Scene, "Main", "MainCamera");
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Aspect = 1.5f;
        camera.Transform.Position = new Vector3(3f, 2f, -10f);
        // Half the height is 5 and half the width 5 × 1.5 = 7.5, so x is 3 − 7.5 = −4.5 and y is 2
        // − 5 = −3. The camera's own z of −10 is kept.
        Assert.Equal(new Vector3(-4.5f, -3f, -10f), SceneCamera.LeftDownScreenAnglePosition());
    }

    [Fact]
    public void TheCachedCameraIsLookedUpAgainOnceItIsDestroyed()
    {
        var first = CameraIn(host.Scene, "First", "MainCamera");
        Assert.Same(first, SceneCamera.GetMainCamera());
        // Destroyed at once, not at the end of the frame, so the next call already meets a dead
        // cached camera.
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = CameraIn(host.Scene, "Second", "MainCamera");
        Assert.Same(second, SceneCamera.GetMainCamera());
    }

    [Fact]
    public void TheUICameraComesFromTheGlobalAndAnObjectWithoutACameraFails()
    {
        // The UI camera is found through a global state-machine variable, by this exact name, and
        // not by tag or scene.
        var global = FsmVariables.Global.Add(new FsmSceneObject { Name = "Roror/TopUICamera" });
        var ui = CameraIn(host.Scene, "UI Camera");
        global.Value = ui.SceneObject;
        Assert.Same(ui, SceneCamera.GetUICamera());

        // The earlier camera must be gone first, so that the next call reads the variable again
        // and meets an object without a Camera.
        EngineObject.DestroyImmediate(ui.SceneObject);
        global.Value = new SceneObject("Not a camera");
        var error = Assert.Throws<InvalidOperationException>(() => SceneCamera.GetUICamera());
        Assert.Equal("Cannot find fsm camera with name Roror/TopUICamera", error.Message);
    }
}
