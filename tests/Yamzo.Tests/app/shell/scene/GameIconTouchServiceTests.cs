/*
 * Checks the gate that lets one game-icon press through for each scene load. The service starts
 * closed, a scene load opens it, and a press or DisableGameIconCanPress closes it again. The last
 * test sends a scripted touch through the camera, collider and GameIconTouch to the same event.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;
using Xunit;

namespace Modules.GameIconsService.Tests;

public sealed class GameIconTouchServiceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly GameIconTouchService service = new();
    private readonly List<string> pressed = new();

    public GameIconTouchServiceTests()
    {
        content.Write("Scenes/Map.scene.yaml", "objects: []\n");
        service.GameIconPressed += pressed.Add;
    }

    public void Dispose()
    {
        service.Dispose();
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Loads additively so that objects made by a test, such as the camera and icon, stay alive.
    /// The step lets the load take effect before a press is tried.
    /// </summary>
    private void LoadScene()
    {
        SceneManager.LoadScene("Map", LoadSceneMode.Additive);
        host.Step();
    }

    [Fact]
    public void APressBeforeAnySceneLoadIsIgnored()
    {
        service.IconPressed("SHAPES");
        Assert.Empty(pressed);
    }

    [Fact]
    public void EachSceneLoadLetsExactlyOnePressThrough()
    {
        LoadScene();
        service.IconPressed("SHAPES");
        service.IconPressed("COLORS");
        Assert.Equal(new[] { "SHAPES" }, pressed);
        LoadScene();
        service.IconPressed("COLORS");
        Assert.Equal(new[] { "SHAPES", "COLORS" }, pressed);
    }

    [Fact]
    public void APressNobodyHearsStillBlocksAndABlockLastsUntilTheNextLoad()
    {
        // The press still uses up the gate without a listener, so subscribing afterwards doesn't
        // bring it back.
        service.GameIconPressed -= pressed.Add;
        LoadScene();
        service.IconPressed("SHAPES");
        service.GameIconPressed += pressed.Add;
        service.IconPressed("COLORS");
        Assert.Empty(pressed);

        LoadScene();
        service.DisableGameIconCanPress();
        service.IconPressed("COLORS");
        Assert.Empty(pressed);
    }

    [Fact]
    public void AReleasedPressOnAnIconReportsItsGame()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Orthographic = true;
        var icon = new SceneObject("Icon");
        icon.AddComponent<BoxCollider2D>();
        var touch = icon.AddComponent<GameIconTouch>();
        touch.Construct(service);
        touch.SetGameName("PIZZA");
        _ = InputMT.Instance;
        LoadScene();

        var at = cam.WorldToScreenPoint(Vector3.Zero);
        // The touch is held for two frames from the next one; four steps cover both the hold and
        // the release.
        host.Script.Hold(new Vector2(at.X, at.Y), host.NextFrame, 2);
        host.Step(4);
        Assert.Equal(new[] { "PIZZA" }, pressed);
    }
}
