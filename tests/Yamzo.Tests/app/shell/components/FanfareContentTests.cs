/*
 * Checks the shipped fanfare content instead of content made for a test. One test walks through
 * every set and entry for the parts a balloon needs to fly and burst. The other builds a camera,
 * and for some rows the shell's application state and interface container, then has
 * FirstBalloonShare play one frame of a real run and measure the first balloon against the view.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;
using Xunit;
using Yamzo.Tests;

namespace Zoriri.Tests;

public sealed class FanfareContentTests
{
    [Fact]
    public void EveryShippedFanfareCanFlyAndBurst()
    {
        using var host = new EngineTestHost();
        using var shipped = new ShippedContent();
        var options = Resources.Load<Total_fanfares_Data>(Total_fanfares_Data.ResourcePath);
        Assert.NotNull(options);
        Assert.NotEmpty(options!.soundsWin);
        Assert.NotEmpty(options.fanfareList);
        foreach (var set in options.fanfareList)
        {
            Assert.NotEmpty(set.fanfares!);
            foreach (var entry in set.fanfares!)
            {
                var go = entry.fanfareGO!;
                Assert.True(entry.sound.IsAlive(), go.Name + " has no burst sound");
                Assert.NotNull(go.GetComponent<Total_fanfares_explosion>());
                Assert.NotNull(go.GetComponent<BoxCollider2D>());
                // The animation is expected on the first child, while the collider and the
                // explosion sit on the root, so a template with its children reordered fails here.
                var anim = go.Transform.GetChild(0).SceneObject.GetComponent<ClipAnimation>();
                Assert.NotNull(anim);
                Assert.Equal(2, anim!.ClipCount); // the burst first, the flying loop second
            }
        }
    }

    /// <summary>The first balloon's height as a share of the view's height.</summary>
    private static float FirstBalloonShare(EngineTestHost host, float cameraSize)
    {
        var fanfares = new Total_fanfares_controller(new AssetProvider());
        try
        {
            // A null parent and no machine to tell: the balloon's size then depends on the scene,
            // not on a caller's object.
            fanfares.Initialize(null, null, null, false, true);
            fanfares.PlayFanfare();
            host.Step();
            var balloon = fanfares.Objects[0];
            // The collider's size is local, so it is multiplied by the world scale; Abs keeps the
            // height positive if that scale is negative.
            float height = balloon.GetComponent<BoxCollider2D>()!.Size.Y * MathF.Abs(balloon.Transform.LossyScale.Y);
            // The orthographic size is half the view's height: at 5.4 the view is 10.8 high, and a
            // balloon 1.35 high gives 0.125.
            return height / (2f * cameraSize);
        }
        finally
        {
            // Runs even when the measuring throws, so that the run is ended before its controller
            // is disposed.
            fanfares.StopFanfare();
            fanfares.Dispose();
        }
    }

    /// <summary>
    /// The accepted share is relative, so the same limits mean 1.08 to 2.7 units at size 5.4 and
    /// 76.8 to 192 at size 384. A balloon of fixed world size could not pass both rows.
    /// </summary>
    [Theory]
    [InlineData(5.4f, true)]   // a game in scene units, its interface container made by the shell
    [InlineData(384f, true)]   // a game that counts in pixels
    [InlineData(270f, true)]
    [InlineData(5.4f, false)]  // a bare scene without the application's container
    public void TheShippedBalloonsTakeTheSameShareOfTheViewWhateverTheScenesUnits(float cameraSize, bool shellContainer)
    {
        using var host = new EngineTestHost();
        using var shipped = new ShippedContent();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = cameraSize;
        if (shellContainer)
        {
            var sceneManager = new AppSceneManager();
            sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
            host.Add<AppState>(AppState.ObjectName).Init(sceneManager, SettingsAsset.CreateInstance<AppSettings>());
            var container = new SceneObject("UIContainer");
            container.Transform.SetParent(cameraObject.Transform, false);
            container.AddComponent<Zoriri.UI.UIContainerAdaptation>();
        }
        // These frames come before the balloon is made, so the camera and container are already
        // running when it gets its size.
        host.Step(2);

        // About an eighth of the view, as a child's finger needs: never a speck, never a wall.
        Assert.InRange(FirstBalloonShare(host, cameraSize), 0.1f, 0.25f);
    }
}
