using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Backend;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri;

namespace Yamzo.Desktop.Tests;

/// <summary>The shipped fanfares drawn by the GPU over a small scene: balloons rise, a tap pops one, the end is announced once.</summary>
[Collection(InProcessEngine.Name)]
public class FanfareWindowTests
{
    private const int W = 480, H = 270;

    private static Color32 At(byte[] px, int x, int y) // y from the bottom
    {
        int i = (y * W + x) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    // The red balloon's fill, #e8453c.
    private static bool IsBalloonRed(Color32 c) => Math.Abs(c.R - 0xE8) <= 24 && Math.Abs(c.G - 0x45) <= 30 && Math.Abs(c.B - 0x3C) <= 30;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static double RedAround(byte[] px, Vector3 screen, int half) => ShareAround(px, screen, half, IsBalloonRed);

    private static double NotSkyAround(byte[] px, Vector3 screen, int half) => ShareAround(px, screen, half, c => !IsSky(c));

    /// <summary>Share of the matching pixels in a square of half side <paramref name="half"/> around a screen point.</summary>
    private static double ShareAround(byte[] px, Vector3 screen, int half, Func<Color32, bool> match)
    {
        int hits = 0, total = 0;
        for (int y = (int)screen.Y - half; y <= (int)screen.Y + half; y++)
            for (int x = (int)screen.X - half; x <= (int)screen.X + half; x++)
            {
                if (x < 0 || y < 0 || x >= W || y >= H) continue;
                total++;
                if (match(At(px, x, y))) hits++;
            }
        return total == 0 ? 0 : hits / (double)total;
    }

    // The stage's cream sky, #fff4dc.
    private static bool IsSky(Color32 c) => Math.Abs(c.R - 255) <= 16 && Math.Abs(c.G - 244) <= 16 && Math.Abs(c.B - 220) <= 16;

    private const string Stage = """
        # A cream sky over a green hill, and the game's machine that counts the fanfares' end.
        objects:
          - name: Main Camera
            tag: MainCamera
            transform: { position: [0, 0, -10] }
            components:
              - { type: Camera, orthographic: true, orthographicSize: 5.4, clearFlags: SolidColor, backgroundColor: "#FFF4DC" }
          - name: Ground
            transform: { position: [0, -4.6, 0], scale: [4, 1, 1] }
            components:
              - { type: SpriteRenderer, sprite: { asset: Sprites/Splash/Ground } }
          - name: Game
            components:
              - type: FsmComponent
                fsm:
                  name: Game
                  start: Playing
                  variables: { done: { int: 0 } }
                  events: [Roror/FanfaresDone]
                  states:
                    - name: Playing
                      transitions: { Roror/FanfaresDone: Count }
                    - name: Count
                      actions:
                        - { type: IntOperator, integer1: { var: done }, integer2: 1, storeResult: { var: done } }
                      transitions: { FINISHED: Playing }
        """;

    [WindowFact]
    public void BalloonsRiseOverTheSceneATapPopsOneAndTheEndIsSentOnce() =>
        WindowWorld.Run("fanfares", W, H, (host, window) =>
        {
            // The scene is this test's; its pictures and the fanfares are the shipped content's (linked in).
            var stage = new ContentFolder();
            stage.Write("Scenes/FanfareStage.scene.yaml", Stage);
            Directory.CreateSymbolicLink(Path.Combine(stage.Dir, "Resources"), Resources.Root);
            stage.Use();
            SceneManager.LoadScene("FanfareStage");
            WindowWorld.Frame(host, window);
            var camera = Camera.Main!;
            var listener = SceneManager.GetActiveScene().GetRootObjects().Single(o => o.Name == "Game").GetComponent<FsmComponent>()!;
            _ = InputMT.Instance;
            int exploded = 0;
            Total_fanfares_explosion.Exploded += () => exploded++;
            var fanfares = new Total_fanfares_controller(new AssetProvider());
            try
            {
                fanfares.Initialize(null, listener, null, false, true);
                fanfares.PlayFanfare();

                // The first balloon (red) rises for two seconds into the view.
                for (int i = 0; i < 120; i++) WindowWorld.Frame(host, window);
                var red = fanfares.Objects[0];
                Assert.StartsWith("BalloonRed", red.Name);
                var at = camera.WorldToScreenPoint(red.Transform.Position);
                Assert.InRange(at.Y, 20, H - 20);
                var before = WindowWorld.ScreenFrame(host, window);
                // Balloons rise in random places: another one passing in front may hide the red one's middle.
                bool passedInFront = fanfares.Objects.Skip(1).Any(o => o.IsAlive()
                    && Vector2.Distance(Flat(camera.WorldToScreenPoint(o.Transform.Position)), Flat(at)) < 80f);
                Assert.True(RedAround(before, at, 12) > 0.3 || (passedInFront && NotSkyAround(before, at, 12) > 0.5), $"no red balloon drawn at {at}");
                // Other balloons are drawn too: far more than the first one's pixels differ from the sky.
                int notSky = 0;
                for (int y = 0; y < H; y += 3)
                    for (int x = 0; x < W; x += 3)
                    {
                        if (!IsSky(At(before, x, y))) notSky++;
                    }
                Assert.True(notSky > 400, $"only {notSky} sampled pixels are not sky");

                at = camera.WorldToScreenPoint(red.Transform.Position);
                host.Script.Hold(new Vector2(at.X, at.Y), host.NextFrame, 3);
                for (int i = 0; i < 40; i++) WindowWorld.Frame(host, window);
                Assert.False(red.IsAlive());
                // Another balloon rising under the held finger in those frames bursts too.
                Assert.True(exploded >= 1, $"{exploded} bursts");
                var after = WindowWorld.ScreenFrame(host, window);
                // Balloons rise in random colours and places: a later red one may be passing the same spot.
                var spot = at;
                bool anotherRedThere = fanfares.Objects.Any(o => o.IsAlive() && o.Name.StartsWith("BalloonRed", StringComparison.Ordinal)
                    && Vector2.Distance(Flat(camera.WorldToScreenPoint(o.Transform.Position)), Flat(spot)) < 100f);
                Assert.True(anotherRedThere || RedAround(after, at, 10) < 0.05, $"the popped balloon is still drawn at {at}");

                int frames = 0;
                while (listener.Fsm!.Variables.GetFsmInt("done").Value == 0 && frames++ < 1500) WindowWorld.Frame(host, window);
                for (int i = 0; i < 60; i++) WindowWorld.Frame(host, window);
                Assert.Equal(1, listener.Fsm!.Variables.GetFsmInt("done").Value);
                Assert.DoesNotContain(fanfares.Objects, o => o.IsAlive());
            }
            finally
            {
                fanfares.Dispose();
                Directory.Delete(Path.Combine(stage.Dir, "Resources")); // the link only, before the folder goes
                stage.Dispose();
            }
        });
}
