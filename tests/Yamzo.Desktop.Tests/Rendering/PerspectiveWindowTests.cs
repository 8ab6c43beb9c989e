using System;
using System.IO;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Backend;
using Engine.Testing;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Perspective drawing on the real GPU driver: textures follow the surface's depth rather than the screen,
/// and opaque meshes that cross are resolved per pixel by the depth buffer.</summary>
[Collection(InProcessEngine.Name)]
public class PerspectiveWindowTests
{
    private const int W = 320, H = 240;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnv(string name, string value, int overwrite);

    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255);

    private static void InWindow(Action<EngineTestHost, Func<int, int, Color32>> test)
    {
        using var display = new XvfbSession(640, 480);
        // The window library reads the process's native environment, not .NET's copy.
        SetNativeEnv("DISPLAY", display.DisplayName, 1);
        using var host = new EngineTestHost();
        Resources.SetContentRoot(Path.Combine(AppContext.BaseDirectory, "content"));
        using var window = new RaylibWindow("perspective test", W, H, resizable: false);
        Graphics.Device = new RaylibGraphicsDevice(window);
        try
        {
            var cam = host.Create("cam").AddComponent<Camera>();
            cam.Orthographic = false;
            cam.FieldOfView = 90f;          // half the view's height equals the distance
            cam.NearClipPlane = 0.1f;
            cam.FarClipPlane = 100f;
            cam.BackgroundColor = new Color(0f, 0f, 1f, 1f);
            byte[]? shot = null;
            Color32 Pixel(int x, int y)
            {
                if (shot is null)
                {
                    window.BeginFrame();
                    host.Step();
                    shot = Graphics.Device.ReadScreenPixels();
                    window.EndFrame();
                }
                int o = (y * W + x) * 4;
                return new Color32(shot[o], shot[o + 1], shot[o + 2], 255);
            }
            cam.Transform.Position = new Vector3(0f, 0f, -2f);
            test(host, Pixel);
        }
        finally { Graphics.Device = new NullGraphicsDevice(); }
    }

    // Four corners in the order bottom-left, top-left, top-right, bottom-right, uv over the whole texture.
    private static MeshRenderer Quad(EngineTestHost host, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Material material)
    {
        var mesh = new Mesh
        {
            Vertices = new[] { bl, tl, tr, br },
            UV = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
        };
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        var so = host.Create("quad");
        so.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = so.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    private static Material Unlit(Texture2D? texture, Color color, int queue)
    {
        var m = new Material(Shader.Find("Unlit/TintedTextureShader")) { RenderQueue = queue, Color = color };
        Assert.False(m.Shader.IsFallback);
        if (texture is not null) m.MainTexture = texture;
        return m;
    }

    [WindowFact]
    public void ATextureOnAFloorLeaningAwayMeetsItsMiddleWhereTheSurfaceDoes()
    {
        InWindow((host, pixel) =>
        {
            // Lower half red, upper half green.
            var bands = new Texture2D(8, 8) { FilterMode = FilterMode.Point };
            var px = new Color32[64];
            for (int i = 0; i < 64; i++) px[i] = i < 32 ? Red : Green;
            bands.SetPixels32(px);
            // From y = -1 at distance 2 up and away to y = 1 at distance 22: on screen rows 60 to about 125.
            // The texture's middle (y = 0, distance 12) projects to the centre row 120; the screen-space
            // halfway row, where an affine mapping would put it, is about 93.
            Quad(host, new Vector3(-1f, -1f, 0f), new Vector3(-1f, 1f, 20f), new Vector3(1f, 1f, 20f), new Vector3(1f, -1f, 0f),
                Unlit(bands, Color.White, 3000));

            Assert.Equal(Red, pixel(160, 70));
            Assert.Equal(Red, pixel(160, 110));     // green if interpolated on the screen
            Assert.Equal(Red, pixel(160, 117));
            Assert.Equal(Green, pixel(160, 122));
            Assert.Equal(Blue, pixel(160, 200));    // above the far edge
        });
    }

    [WindowFact]
    public void CrossingOpaqueQuadsShowTheNearerOneOnEachSide()
    {
        InWindow((host, pixel) =>
        {
            // Cross at x = 0, 5 units ahead: red is nearer on the left, green on the right. Green is drawn last
            // (both are equally far by position), so without depth it would cover both sides.
            Quad(host, new Vector3(-3f, -1f, 0f), new Vector3(-3f, 1f, 0f), new Vector3(3f, 1f, 6f), new Vector3(3f, -1f, 6f),
                Unlit(null, new Color(1f, 0f, 0f, 1f), 2000));
            Quad(host, new Vector3(-3f, -1f, 6f), new Vector3(-3f, 1f, 6f), new Vector3(3f, 1f, 0f), new Vector3(3f, -1f, 0f),
                Unlit(null, new Color(0f, 1f, 0f, 1f), 2000));

            Assert.Equal(Red, pixel(130, 120));
            Assert.Equal(Red, pixel(150, 100));
            Assert.Equal(Green, pixel(170, 100));
            Assert.Equal(Green, pixel(190, 120));
        });
    }
}
