/*
 * Plays the ScenarioDemo scene from start to finish, frame by frame, and checks what a user would
 * see and hear. The constructor points the global content path, the resource root and the scene
 * source at the shipped content, so the scene can be loaded by name. The rig supplies the host
 * that advances frames and delivers taps. Each check reads the state left by the steps before it,
 * so the order and length of the waits matter.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.Scenario.Tests;

/// <summary>The shipped scenario scene, played headless through scripted taps.</summary>
public sealed class ScenarioDemoSceneTests : IDisposable
{
    private readonly ScenarioRig rig = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// constructor replaces it.
    /// </summary>
    private readonly string previousContent = Application.ContentPath;

    public ScenarioDemoSceneTests()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
    }

    public void Dispose()
    {
        Application.ContentPath = previousContent;
        rig.Dispose();
    }

    private static SceneObject Find(string name) => SceneObjects.ByName(name).First();

    private void TapOn(SceneObject obj)
    {
        // Taps take screen coordinates, so the world position goes through the main camera first.
        var at = Camera.Main!.WorldToScreenPoint(obj.Transform.Position);
        rig.Host.Tap(new Vector2(at.X, at.Y));
        rig.Host.Step();
    }

    [Fact]
    public void The_apple_hops_in_the_banana_appears_and_three_taps_on_the_apple_end_it()
    {
        SceneManager.LoadScene("ScenarioDemo");
        rig.Host.Step(2);
        var player = Find("Player").GetComponent<ScenarioPlayer>()!;
        var apple = Find("Apple");
        var banana = Find("Banana").GetComponent<SpriteRenderer>()!;
        Assert.True(player.IsPlaying());
        Assert.False(banana.Enabled);
        Assert.True(apple.GetComponent<ClipAnimation>()!.IsPlaying);

        rig.Host.StepUntil(() => banana.Enabled, 120);
        Assert.NotNull(Audio.Audio.FindSound("Slide"));
        rig.Host.Step(2);

        rig.Host.Tap(new Vector2(790, 590)); // beside the apple: nothing
        rig.Host.Step(30);
        Assert.False(apple.GetComponent<ClipAnimation>()!.IsPlaying);
        Assert.Equal("0", ScenarioPlayer.GetVar("[taps]"));

        for (int tap = 1; tap <= 3; tap++)
        {
            TapOn(apple);
            Assert.Equal(tap.ToString(), ScenarioPlayer.GetVar("[taps]"));
            Assert.True(apple.GetComponent<ClipAnimation>()!.IsPlaying);
            // After the third tap these frames also carry the scenario to its end, which the
            // checks after the loop rely on.
            rig.Host.Step(40);
        }
        Assert.False(apple.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(player.IsPlaying());
        Assert.False(rig.Logged(Tiko.ToolKit.Logging.Core.LogLevel.Error, "Line:"));
    }
}
