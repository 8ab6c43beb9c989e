/*
 * Draws into a 64 x 32 render texture inside a real window and compares single pixels of what
 * comes back. Each test takes its camera and target from TargetCamera, sets up its meshes, sprites
 * or shaders, runs Frame and copies the target out with Read. Shaders written in the tests go
 * through FromFragment, which joins a fragment stage to the common vertex stage. Invert sits on
 * the camera's object and sends the camera's picture through such a shader.
 */
using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Backend;
using Engine.Testing;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Mesh lines and points, global shader values and camera post-processing, read back from the real GPU.</summary>
[Collection(InProcessEngine.Name)]
public class PlatformDrawWindowTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255);

    private static void InWindow(Action<EngineTestHost, RaylibWindow> test) => WindowWorld.Run("platform draw test", 320, 240, test);

    private static void Frame(EngineTestHost host, RaylibWindow window) => WindowWorld.Frame(host, window);

    // A 64 x 32 target seen by an orthographic camera: 16 pixels a unit, world (-2..2, -1..1), blue behind.
    private static (Camera, RenderTexture) TargetCamera(EngineTestHost host)
    {
        // The target is twice as wide as high and the view's half height is 1 unit, so a world
        // point falls on pixel ((x + 2) * 16, (y + 1) * 16). The tests place their geometry by
        // this.
        var rt = new RenderTexture(64, 32);
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.OrthographicSize = 1f;
        cam.BackgroundColor = new Color(0f, 0f, 1f, 1f);
        cam.TargetTexture = rt;
        return (cam, rt);
    }

    /// <summary>
    /// ReadPixels copies from the active target, so rt is made active first and released after. The
    /// result is a snapshot: a later frame has to be read again.
    /// </summary>
    private static Texture2D Read(RenderTexture rt)
    {
        RenderTexture.Active = rt;
        var read = new Texture2D(rt.Width, rt.Height);
        read.ReadPixels(new Rect(0, 0, rt.Width, rt.Height), 0, 0);
        RenderTexture.Active = null;
        return read;
    }

    private static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(8, 8);
        var px = new Color32[64];
        Array.Fill(px, c);
        t.SetPixels32(px);
        return t;
    }

    // The stages every test shader here shares: pixels in, a uv and the vertex colour out.
    private const string Vertex = """
        #vertex
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        void main() {
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Blending is off, so the fragment's output replaces the pixel instead of mixing with the blue
    /// behind it. The fragment text may declare the vertex stage's uv and tint as inputs.
    /// </summary>
    private static Material FromFragment(string name, string fragment) =>
        new(Shader.FromSource($"#shader \"{name}\"\n#blend off\n{Vertex}\n#fragment\n{fragment}"));

    [WindowFact]
    public void LineAndPointSubMeshesDrawOnePixelWide()
    {
        InWindow((host, window) =>
        {
            var (_, rt) = TargetCamera(host);
            // y = 1/32 unit is the middle of pixel row 16; the point sits in the middle of pixel (16, 8).
            var mesh = new Mesh
            {
                Vertices = new[] { new Vector3(-2f, 0.03125f, 0f), new Vector3(2f, 0.03125f, 0f), new Vector3(-0.96875f, -0.46875f, 0f) },
            };
            mesh.Colors32 = new[] { Red, Red, Red };
            // Both sub-meshes use the one vertex list: the first joins vertices 0 and 1 into a
            // line, the second draws vertex 2 as a point. The count is raised before the list of
            // sub-mesh 1 is set.
            mesh.SubMeshCount = 2;
            mesh.SetIndices(new[] { 0, 1 }, MeshTopology.Lines, 0);
            mesh.SetIndices(new[] { 2 }, MeshTopology.Points, 1);
            var so = host.Create("lines");
            so.AddComponent<MeshFilter>().SharedMesh = mesh;
            so.AddComponent<MeshRenderer>().SharedMaterials = new[] { Material.DefaultSprite, Material.DefaultSprite };
            Frame(host, window);

            var read = Read(rt);
            Assert.Equal(Red, read.GetPixel32(3, 16));
            Assert.Equal(Red, read.GetPixel32(60, 16));
            Assert.Equal(Blue, read.GetPixel32(30, 15));
            Assert.Equal(Blue, read.GetPixel32(30, 17));
            Assert.Equal(Red, read.GetPixel32(16, 8));      // the point
            Assert.Equal(Blue, read.GetPixel32(17, 8));
            Assert.Equal(Blue, read.GetPixel32(16, 9));
        });
    }

    [WindowFact]
    public void GlobalValuesReachShadersWhereTheMaterialSetsNothing()
    {
        InWindow((host, window) =>
        {
            var (_, rt) = TargetCamera(host);
            var tinted = FromFragment("Test/GlobalTint", """
                uniform vec4 _GlobalTint;
                out vec4 finalColor;
                void main() { finalColor = _GlobalTint; }
                """);
            var moved = FromFragment("Test/GlobalMatrix", """
                uniform mat4 _Shift;
                out vec4 finalColor;
                void main() { finalColor = _Shift * vec4(1.0, 0.0, 0.0, 1.0); }
                """);
            var left = host.Create("left").AddComponent<SpriteRenderer>();
            // The sprite's texture is red and the shader never samples it, so green at its pixels
            // can only come from the global value.
            left.Sprite = Sprite.Create(Solid(Red), new Rect(0, 0, 8, 8), Vector2.Zero, 8f);
            left.Transform.Position = new Vector3(-2f, -1f, 0f);
            left.SharedMaterial = tinted;
            var right = host.Create("right").AddComponent<SpriteRenderer>();
            right.Sprite = left.Sprite;
            // Covers columns (1 + 2) * 16 = 48 to 64; column 56, read below, is its middle.
            right.Transform.Position = new Vector3(1f, -1f, 0f);
            right.SharedMaterial = moved;
            Shader.SetGlobalColor("_GlobalTint", new Color(0f, 1f, 0f, 1f));
            // (1, 0, 0) moved by (-1, 0.5, 0): what Vector4.Transform gives, the shader's m * v gives too.
            Shader.SetGlobalMatrix("_Shift", Matrix4x4.CreateTranslation(-1f, 0.5f, 0f));
            Frame(host, window);

            var read = Read(rt);
            Assert.Equal(new Color32(0, 255, 0, 255), read.GetPixel32(8, 8));
            // (1, 0, 0, 1) shifted is (0, 0.5, 0, 1), while a transposed matrix would leave red at
            // 1. Green is 0.5 * 255 = 127.5, between two byte values, hence a range.
            var shifted = read.GetPixel32(56, 8);
            Assert.Equal(0, shifted.R);
            Assert.InRange(shifted.G, 126, 129);

            tinted.SetColor("_GlobalTint", new Color(1f, 1f, 0f, 1f));   // the material's own value wins
            Frame(host, window);
            // The global is still green, so yellow shows that the material's value was taken.
            Assert.Equal(new Color32(255, 255, 0, 255), Read(rt).GetPixel32(8, 8));
        });
    }

    /// <summary>
    /// Hands the camera's picture to a material; the inversion itself is in the shader the test
    /// supplies.
    /// </summary>
    private sealed class Invert : Behaviour
    {
        public Material? Material;

        /// <summary>
        /// Called by the engine as it renders the camera, so Material must be set before the frame
        /// runs. A null destination is passed on to Blit as it is.
        /// </summary>
        private void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, Material!, 0);
    }

    [WindowFact]
    public void APostProcessedCameraShowsWhatItsEffectWrote()
    {
        InWindow((host, window) =>
        {
            var (cam, rt) = TargetCamera(host);
            var sprite = host.Create("red").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(Solid(Red), new Rect(0, 0, 8, 8), Vector2.Zero, 8f);
            sprite.Transform.Position = new Vector3(-2f, -1f, 0f);   // pixels 0..16 by 0..16
            var fx = cam.SceneObject.AddComponent<Invert>();
            fx.Material = FromFragment("Test/Invert", """
                in vec2 uv;
                uniform sampler2D texture0;
                out vec4 finalColor;
                void main() { finalColor = vec4(1.0 - texture(texture0, uv).rgb, 1.0); }
                """);
            Frame(host, window);

            var read = Read(rt);
            Assert.Equal(new Color32(0, 255, 255, 255), read.GetPixel32(4, 4));     // red turned cyan
            Assert.Equal(new Color32(255, 255, 0, 255), read.GetPixel32(40, 20));   // blue turned yellow
            // The sprite fills rows 0 to 15. Turned over, it would fill rows 16 to 31, making (14,
            // 14) yellow and (4, 18) cyan.
            Assert.Equal(new Color32(0, 255, 255, 255), read.GetPixel32(14, 14));   // right way up
            Assert.Equal(new Color32(255, 255, 0, 255), read.GetPixel32(4, 18));
        });
    }
}
