/*
 * Renders sprites in a real window and compares single pixels. One test draws a camera into a
 * render texture and copies it back after a whole frame. The other draws to the screen and calls
 * BeginFrame, Step and EndFrame itself, because it reads the pixels after Step has drawn them and
 * before the frame ends. Its later frames build on the material values the earlier ones left
 * behind.
 */
using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Backend;
using Engine.Testing;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Engine drawing on the real GPU driver inside the test process (a window on a private Xvfb display):
/// render textures read back what was drawn, and shared and own materials reach the pixels.</summary>
[Collection(InProcessEngine.Name)]
public class GpuRenderTests
{
    private static void InWindow(Action<EngineTestHost, RaylibWindow> test) => WindowWorld.Run("gpu test", 320, 240, test);

    private static void Frame(EngineTestHost host, RaylibWindow window) => WindowWorld.Frame(host, window);

    private static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(8, 8);
        var px = new Color32[64];
        Array.Fill(px, c);
        t.SetPixels32(px);
        return t;
    }

    [WindowFact]
    public void RenderTextureReadBackEqualsWhatWasDrawnWithRowZeroAtTheBottom()
    {
        InWindow((host, window) =>
        {
            var rt = new RenderTexture(64, 32);
            var cam = host.Create("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.OrthographicSize = 1f;                       // 16 pixels a unit: the view is 4 x 2 units
            cam.BackgroundColor = new Color(0f, 0f, 1f, 1f);
            cam.TargetTexture = rt;
            var red = host.Create("red").AddComponent<SpriteRenderer>();
            // The pivot (0, 0) puts the sprite's lower-left corner, not its middle, at the
            // transform's position.
            red.Sprite = Sprite.Create(Solid(new Color32(255, 0, 0, 255)), new Rect(0, 0, 8, 8), new Vector2(0f, 0f), 8f);   // one unit
            red.Transform.Position = new Vector3(-2f, -1f, 0f);       // the lower-left unit: pixels 0..16 by 0..16
            red.Transform.LocalScale = new Vector3(1f, 1f, 1f);
            Frame(host, window);

            RenderTexture.Active = rt;
            var read = new Texture2D(64, 32);
            read.ReadPixels(new Rect(0, 0, 64, 32), 0, 0);
            RenderTexture.Active = null;
            Assert.Equal(new Color32(255, 0, 0, 255), read.GetPixel32(2, 2));
            Assert.Equal(new Color32(255, 0, 0, 255), read.GetPixel32(14, 14));
            // The sprite ends at column 16 and row 16, so 18 on either axis shows the background.
            // A picture turned upside down would have red at (2, 18).
            Assert.Equal(new Color32(0, 0, 255, 255), read.GetPixel32(18, 2));
            Assert.Equal(new Color32(0, 0, 255, 255), read.GetPixel32(2, 18));   // above the sprite: row order kept
            Assert.Equal(new Color32(0, 0, 255, 255), read.GetPixel32(63, 31));
        });
    }

    [WindowFact]
    public void ASharedMaterialChangeShowsOnEveryRendererAndAnOwnOneOnOne()
    {
        InWindow((host, window) =>
        {
            var cam = host.Create("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.OrthographicSize = 1f;   // 120 pixels a unit on the 240-pixel-high screen
            cam.BackgroundColor = Color.Black;
            var shared = new Material(Shader.Find("Unlit/TintedTextureShader"));
            Assert.False(shared.Shader.IsFallback);
            var white = Solid(new Color32(255, 255, 255, 255));
            // Adds a sprite 8 / 16 = 0.5 unit wide, 60 pixels on the screen, centred on x: columns
            // 70 to 130 for -0.5 and 190 to 250 for 0.5. Both renderers get the same material
            // object.
            SpriteRenderer Add(float x)
            {
                var r = host.Create("s").AddComponent<SpriteRenderer>();
                r.Sprite = Sprite.Create(white, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 16f);   // half a unit
                r.Transform.Position = new Vector3(x, 0f, 0f);
                r.SharedMaterial = shared;
                return r;
            }
            var left = Add(-0.5f);
            var right = Add(0.5f);
            // Set after both renderers were given the material, so the green has to reach them
            // through the shared object.
            shared.Color = new Color(0f, 1f, 0f, 1f);
            Frame(host, window);
            // Screen: 320 x 240, origin (160, 120); left sprite around x = 100, right around x = 220.
            Color32 Pixel(int x, int y)
            {
                // Each call reads the whole screen anew, four bytes a pixel: (100, 120) starts at
                // (120 * 320 + 100) * 4 = 154000. Alpha is replaced by 255, so the comparisons
                // cover the colour only.
                var raw = Graphics.Device.ReadScreenPixels();
                int o = (y * 320 + x) * 4;
                return new Color32(raw[o], raw[o + 1], raw[o + 2], 255);
            }
            window.BeginFrame();
            host.Step();
            Assert.Equal(new Color32(0, 255, 0, 255), Pixel(100, 120));
            Assert.Equal(new Color32(0, 255, 0, 255), Pixel(220, 120));
            window.EndFrame();

            // Material, unlike SharedMaterial, belongs to this renderer alone, so the left sprite
            // stays green and later changes to shared no longer reach the right one.
            right.Material.Color = new Color(1f, 0f, 0f, 1f);   // its own copy
            window.BeginFrame();
            host.Step();
            Assert.Equal(new Color32(0, 255, 0, 255), Pixel(100, 120));
            Assert.Equal(new Color32(255, 0, 0, 255), Pixel(220, 120));
            window.EndFrame();

            shared.SetFloat("_FadeAmount", 1f);                  // the left one fades out, the right one keeps its own
            window.BeginFrame();
            host.Step();
            Assert.Equal(new Color32(0, 0, 0, 255), Pixel(100, 120));
            Assert.Equal(new Color32(255, 0, 0, 255), Pixel(220, 120));
            window.EndFrame();
            _ = left;
        });
    }
}
