/*
 * Checks shader files by running them on a graphics device, both inside the test process and in
 * the started program. The in-process drawing tests go through Draw, which builds a camera and one
 * shape, and then Render, which steps a frame and reads the camera's target back as an array of
 * pixels. Draw must come first, since Render takes its target from the first camera. Looks and
 * BrokenFiles feed the two theories with properties and expected pixels, or with shader text and
 * the expected start of the report. The tests that start the program judge it by exit code, error
 * text and, where it draws, a screenshot.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Backend;
using Engine.Testing;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>The shipped shaders on the GPU: each look drawn with known properties into a 64x64 render texture and read
/// back by pixel; broken shader files reported with the compiler's line; a program with a broken shader still draws.
/// The view is 2 units across (32 pixels a unit, the origin at pixel 32, 32); the pictures fill it.</summary>
[Collection(InProcessEngine.Name)]
public class ShaderWindowTests
{
    /// <summary>
    /// Side of the render texture and of the disc and white pictures. The disc's centre and radius
    /// in Draw and the sample points in Looks are written out for 64, so they have to change
    /// together with it.
    /// </summary>
    private const int Size = 64;
    /// <summary>
    /// The test camera clears to this colour. A sample that expects it says the shape left that
    /// pixel alone, and a half-transparent result is mixed with its 51.
    /// </summary>
    private static readonly Color32 Background = new(51, 51, 51, 255);
    private static readonly Color32 Orange = new(255, 128, 0, 255);

    /// <summary>What is drawn: an orange disc of radius 20 pixels on transparency, a white square, or a mesh quad whose
    /// texture coordinates run -0.5..0.5 (the rounded rectangle's).</summary>
    public enum Shape { Disc, White, ShapeQuad }

    /// <summary>
    /// One theory row. Setup runs after the shape exists, because some rows change the renderer's
    /// colour rather than the material's; those rows cast to SpriteRenderer and so must not use
    /// ShapeQuad. Pixels are counted from the lower-left corner.
    /// </summary>
    public sealed record Look(string Shader, Shape Shape, Action<Material, Renderer> Setup, params (int X, int Y, Color32 Expected)[] Pixels)
    {
        /// <summary>
        /// Replaces the text a record generates from its members with the shader name. Rows that
        /// share a shader therefore read alike, and a failed sample is told apart by its
        /// coordinates.
        /// </summary>
        public override string ToString() => Shader;
    }

    private static Color Rgba(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>
    /// Opaque colour from whole numbers, which must lie in 0..255: the casts would wrap a larger
    /// value instead of reporting it.
    /// </summary>
    private static Color32 C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, 255);

    /// <summary>
    /// A mask that keeps columns 0 to 3 of 8, so stretched over the view its edge falls at pixel
    /// 32, and samples at 20 and 44 stay 12 pixels clear of any filtering there. With alphaOnly the
    /// mask is in the alpha and the colour is white; otherwise it is in the colour and alpha stays
    /// 255, so a shader reading the wrong channel would hide nothing.
    /// </summary>
    private static Texture2D LeftHalf(bool alphaOnly) => Picture(8, (x, _) =>
        alphaOnly ? new Color32(255, 255, 255, (byte)(x < 4 ? 255 : 0)) : x < 4 ? C(255, 255, 255) : C(0, 0, 0));

    /// <summary>
    /// For the disc, (32, 32) is its middle, (2, 2) a corner, and (32, 54) lies 22.5 pixels above
    /// the middle, just past the radius of 20. Expected colours are worked out by hand:
    /// half-transparent orange over the background gives 255 * 0.5 + 51 * 0.5 = 153 for red, 90 for
    /// green and 26 for blue.
    /// </summary>
    public static TheoryData<Look> Looks => new()
    {
        new Look("TikoUber/RGBA/TC/Blend: Alpha", Shape.Disc, (m, _) => m.Color = Rgba(1f, 1f, 1f, 0.5f),
            (32, 32, C(153, 90, 26)), (2, 2, Background), (32, 54, Background)),
        new Look("TikoUber/RGBA/T/Blend: Alpha", Shape.Disc, (_, r) => ((SpriteRenderer)r).Color = Rgba(0f, 0f, 1f),
            (32, 32, Orange)),                                                         // T: the renderer's colour is left out
        new Look("TikoUber/RGBA/TV/Blend: Alpha", Shape.Disc, (_, r) => ((SpriteRenderer)r).Color = Rgba(0f, 1f, 1f),
            (32, 32, C(0, 128, 0))),
        new Look("TikoUber/RGB+A/TC/Blend: Alpha", Shape.Disc, (m, _) => m.SetTexture("_MainTex_Alpha", LeftHalf(false)),
            (20, 32, Orange), (44, 32, Background)),
        new Look("TikoUber/RGBA/TC/Blend: Alpha", Shape.Disc, (m, _) => m.SetTexture("_AlphaMap", LeftHalf(true)),
            (20, 32, Orange), (44, 32, Background)),
        new Look("TikoUber/RGB+A/TC/Blend: Alpha", Shape.Disc, (_, _) => { },          // no alpha texture: the picture's own
            (20, 32, Orange), (44, 32, Orange), (2, 2, Background)),
        new Look("TikoUber/RGB+A/TC/Color: Silhouette Alpha", Shape.Disc, (m, _) => m.Color = Rgba(0f, 0f, 1f),
            (32, 32, C(0, 0, 255)), (44, 32, C(0, 0, 255)), (32, 54, Background)),
        new Look("TikoUber/RGB+A/TC/Color: HSV", Shape.Disc, (m, _) => m.SetFloat("_H", 0.5f),
            (32, 32, C(0, 128, 255)), (2, 2, Background)),                            // orange turned half way: azure
        new Look("TikoUber/RGBA/T/Color: HSV", Shape.Disc, (m, _) => { m.SetFloat("_S", -1f); m.SetFloat("_V", -0.5f); },
            (32, 32, C(128, 128, 128))),
        new Look("TikoUber/RGB+A/TC/Compose: Outline", Shape.Disc, (m, _) => { m.SetColor("_OutlineColor", Rgba(0f, 1f, 0f)); m.SetFloat("_OutlineSize", 4f); },
            (32, 32, Orange), (32, 54, C(0, 255, 0)), (32, 60, Background), (48, 48, Background)),
        new Look("TikoUber/RGBA/TC/Compose: Outline", Shape.Disc, (m, _) =>
            {
                m.SetVector("_OutlineColor", new Vector4(0f, 1f, 0f, 1f));
                m.SetFloat("_OutlineSize", 4f);
                // Pixel (48, 48) is 16.5 pixels from the middle on both axes, 23.3 in all, so it
                // is inside a 4 pixel rim. Four pixels straight left or down is still 20.7 away
                // and misses the disc, which is why the previous row expects background there; a
                // diagonal step of that size reaches it.
                m.SetFloat("_Use8Samples", 1f);
                m.SetFloat("_TexInfluence", 1f);
            },
            (48, 48, Orange), (32, 54, Orange)),                                      // diagonals found; the rim takes the picture's colour
        new Look("Unlit/AlphaSelfIllumWithFade", Shape.Disc, (m, _) => m.Color = Rgba(1f, 1f, 1f, 0f),
            (32, 32, Background)),
        new Look("Unlit/AndroidTransparentMarlo", Shape.Disc, (m, _) => m.Color = Rgba(0f, 0f, 0.5f),
            (32, 32, C(255, 128, 128)), (2, 2, Background)),
        new Look("SVG/Complex/Default", Shape.Disc, (m, _) => m.Color = Rgba(1f, 1f, 1f, 0.2f),
            (32, 32, Orange)),                                                         // drawn as an opaque shape
        new Look("SVG/LinearAtlas/Alpha", Shape.Disc, (m, _) => m.Color = Rgba(1f, 1f, 1f, 0f),
            (32, 32, Background)),
        new Look("SVG/Complex/MaskAlpha", Shape.Disc, (m, _) => m.SetVector("_PosSize", new Vector4(-1f, -1f, 1f, 2f)),
            (20, 32, Orange), (44, 32, Background)),                                  // the left half of the scene view
        new Look("SVG/LinearAtlas/Mask", Shape.White, (m, _) => { m.SetVector("_PosSize", new Vector4(-1f, -1f, 2f, 2f)); m.SetTexture("_MaskTex", LeftHalf(true)); },
            (20, 32, C(255, 255, 255)), (44, 32, Background)),
        new Look("Map/Color Wipe", Shape.White, (m, _) =>
            {
                m.SetColor("_ColorLeft", Rgba(0f, 1f, 0f));
                m.SetColor("_ColorRight", Rgba(0f, 0f, 1f));
                // A quarter of 64 pixels puts the edge at x = 16, so the samples at 12 and 20
                // stand four pixels to either side of it.
                m.SetFloat("_Slider", 0.25f);
            },
            (12, 32, C(0, 255, 0)), (20, 32, C(0, 0, 255)), (60, 32, C(0, 0, 255))),
        new Look("TikoUI/RoundRect", Shape.ShapeQuad, (m, _) =>
            {
                m.SetVector("_QuadXYWH", new Vector4(0f, 0f, 2f, 2f));
                // At 32 pixels a unit the radius is 19.2 pixels and the border 4.8. The sample at
                // y = 61 is 2.5 pixels from the top edge and shows the border, y = 55 is 8.5 away
                // and shows the fill, and the corner samples lie about 25 pixels from the corner
                // circle's centre, outside the shape.
                m.SetFloat("_BorderRadius", 0.6f);
                m.SetFloat("_BorderSize", 0.15f);
                m.SetColor("_BorderColor", Rgba(1f, 1f, 1f));
                m.SetFloat("_BorderBlur", 0.02f);
            },
            (32, 32, C(255, 0, 0)), (32, 55, C(255, 0, 0)), (32, 61, C(255, 255, 255)), (1, 1, Background), (62, 62, Background)),
        new Look("TikoUI/RoundRect", Shape.ShapeQuad, (m, _) =>
            {
                m.SetVector("_QuadXYWH", new Vector4(0f, 0f, 2f, 2f));
                m.SetFloat("_BorderRadius", 0.6f);
                m.SetFloat("_BorderBlur", 0.02f);
                m.SetColor("_ShadowColor", Rgba(0f, 0f, 0f));
                // The first two numbers move the shadow 9.6 pixels right and down. That carries
                // its rounded corner over (62, 1), while the opposite corner at (1, 62) is left to
                // the background.
                m.SetVector("_ShadowXYSB", new Vector4(0.3f, -0.3f, 0f, 0f));
            },
            (62, 1, C(0, 0, 0)), (1, 62, Background), (32, 32, C(255, 0, 0))),     // the shadow shows past the lower-right corner
        new Look("TikoUI/RoundRect", Shape.ShapeQuad, (m, _) =>
            {
                m.SetVector("_QuadXYWH", new Vector4(0f, 0f, 2f, 2f));
                m.EnableKeyword("_GRADIENT_LINEAR");
                m.SetFloat("_GradientRelative", 1f);
                m.SetColor("_GradientColor0", Rgba(0f, 0f, 0f));
                m.SetColor("_GradientColor1", Rgba(1f, 1f, 1f));
                // The gradient spans the whole quad, so red at x = 4 is about 4.5 / 64 * 255 = 18,
                // which the test's tolerance accepts for the 16 written here. Green and blue stay
                // 0 because the fill has none.
                m.SetVector("_GradientXYWH", new Vector4(0f, 0f, 1f, 1f));
            },
            (4, 32, C(16, 0, 0)), (32, 32, C(128, 0, 0)), (60, 32, C(240, 0, 0))),  // black to white along x, times the red fill
    };

    [WindowTheory]
    [MemberData(nameof(Looks))]
    public void EachShippedLookShowsWhatItsPropertiesSay(Look look)
    {
        // The window's size does not matter to the samples, as the camera draws into its own 64x64
        // target.
        WindowWorld.Run("shader test", 160, 120, (host, window) =>
        {
            var material = new Material(Shader.Find(look.Shader));
            // A name without a file yields the fallback, which draws pictures too, so a row that
            // expects plain orange could pass without its shader ever being used.
            Assert.False(material.Shader.IsFallback, $"{look.Shader} has no file");
            var renderer = Draw(host, look.Shape, material);
            look.Setup(material, renderer);
            var pixels = Render(host, window);
            // Checked ahead of the pixels, so that a shader which failed to compile shows its
            // message rather than a puzzling colour difference.
            Assert.Empty(EngineLog.Errors);
            foreach (var (x, y, expected) in look.Pixels)
            {
                // Rows are stored one after another from the bottom: (32, 54) is at 54 * 64 + 32 =
                // 3488.
                var got = pixels[y * Size + x];
                // Ten steps a channel leave room for rounding and for gradients sampled at pixel
                // centres. Alpha is not compared.
                Assert.True(Math.Abs(got.R - expected.R) <= 10 && Math.Abs(got.G - expected.G) <= 10 && Math.Abs(got.B - expected.B) <= 10,
                    $"{look.Shader} at ({x}, {y}): expected {expected}, got {got}");
            }
        });
    }

    [WindowFact]
    public void EveryShippedShaderCompilesOnTheGpu()
    {
        WindowWorld.Run("shader check", 64, 64, (host, window) =>
        {
            // The check hands over its findings through a callback; gathering them in a list lets
            // one failing run show them together instead of stopping at the first.
            var errors = new List<ContentException>();
            ShaderCheck.Check(Path.Combine(AppContext.BaseDirectory, "content"), Graphics.Device, errors.Add);
            Assert.Empty(errors);
        });
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        // A fault in the fragment stage of a family file: the file's line, once for both names.
        { "#shader \"Test/A\"\n#shader \"Test/B\" B\n#vertex sprite\n#fragment\nout vec4 c;\nvoid main() { c = vec4(glow); }\n",
            "Shaders/Broken.glsl:6: shader 'Test/A' does not compile (fragment stage): 0:6(" },
        // In a vertex stage of its own, after a comment in the header.
        { "// broken\n#shader \"Test/A\"\n#vertex\nin vec3 vertexPosition;\nvoid main() { gl_Position = vec4(vertexPosition, 1.0) }\n#fragment\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n",
            "Shaders/Broken.glsl:5: shader 'Test/A' does not compile (vertex stage):" },
        // Only under a keyword the stage tests.
        { "#shader \"Test/A\"\n#vertex sprite\n#fragment\nout vec4 c;\nvoid main() {\n#ifdef GLOW\n    c = glow;\n#else\n    c = vec4(1.0);\n#endif\n}\n",
            "Shaders/Broken.glsl:7: shader 'Test/A' with keywords GLOW does not compile (fragment stage):" },
        // Only for the name whose switch is on.
        { "#shader \"Test/A\"\n#shader \"Test/B\" B\n#vertex sprite\n#fragment\nout vec4 c;\n#ifdef B\nvoid main() { c = 1; }\n#else\nvoid main() { c = vec4(1.0); }\n#endif\n",
            "Shaders/Broken.glsl:7: shader 'Test/B' does not compile (fragment stage):" },
        // Stages that compile but do not make a program: no line to give.
        { "#shader \"Test/A\"\n#vertex sprite\n#fragment\nout vec4 c;\nvec4 elsewhere();\nvoid main() { c = elsewhere(); }\n",
            "Shaders/Broken.glsl: shader 'Test/A' does not link:" },
    };

    [WindowTheory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenShaderIsReportedWithTheCompilersLineInTheFile(string text, string report)
    {
        WindowWorld.Run("shader check", 64, 64, (host, window) =>
        {
            // The broken file goes into a content folder of its own under the test's data folder,
            // so the shipped shaders are not part of this check.
            var content = Path.Combine(host.DataDir, "content");
            Directory.CreateDirectory(Path.Combine(content, "Shaders"));
            File.WriteAllText(Path.Combine(content, "Shaders", "Broken.glsl"), text);
            var errors = new List<ContentException>();
            ShaderCheck.Check(content, Graphics.Device, errors.Add);
            // Exactly one report is wanted, even for the family file whose two names share the
            // fault.
            var error = Assert.Single(errors);
            Assert.StartsWith(report, error.Message);

            // Drawing it reports the same fault once and goes on with the fallback.
            Resources.SetContentRoot(content);
            // Cleared so that the count further down covers the drawing alone.
            EngineLog.Errors.Clear();
            // Picks the name that carries the fault. In the row where the fault sits under #ifdef
            // B, Test/A compiles, and drawing it would log nothing.
            var name = report.Contains("'Test/B'") ? "Test/B" : "Test/A";
            var material = new Material(Shader.Find(name));
            // The fault under GLOW is met when the variant with that keyword is compiled; without
            // it the material would draw normally and the single error below would be missing.
            if (report.Contains("GLOW")) material.EnableKeyword("GLOW");
            Draw(host, Shape.White, material);
            var pixels = Render(host, window);
            // A second frame with the same material shows that the report is not repeated for
            // every frame.
            Render(host, window);
            var logged = Assert.Single(EngineLog.Errors);
            Assert.StartsWith(report, logged);
            // The white picture still covers the middle of the view, which tells the fallback's
            // drawing from an empty frame of background grey.
            Assert.Equal(new Color32(255, 255, 255, 255), pixels[32 * Size + 32]);
            // The expected error is taken out of the shared log again, since other tests here
            // demand an empty one.
            EngineLog.Errors.Clear();
        });
    }

    [WindowFact]
    public void TheProgramWithABrokenShaderReportsItOnceAndStillDrawsThePicture()
    {
        // Disposal runs in reverse order, so the program's run is cleaned up before the display it
        // draws on goes away.
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = new TestContent(run.WorkDir, "Broken");
        content.SolidPicture("Orange", Orange);
        // The undeclared name glow stands on the sixth line, which is the line number searched for
        // in the program's errors.
        content.Write("Shaders/Broken.glsl", "#shader \"Test/Broken\"\n#vertex sprite\n#fragment\nin vec2 uv;\nout vec4 c;\nvoid main() { c = vec4(uv, glow); }\n");
        content.Write("Resources/Materials/Broken.mat.yaml", "shader: Test/Broken\n");
        content.Write("Scenes/Broken.scene.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components:
                  - type: Camera
                    orthographicSize: 1
                    clearFlags: SolidColor
                    backgroundColor: "#333333"
              - name: Picture
                transform: { scale: [2, 2, 1] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Orange }
                    sharedMaterials: [{ asset: Materials/Broken }]
            """);
        var shot = Path.Combine(run.WorkDir, "broken.png");
        // Five frames are drawn, so a report made once a frame would turn up more than once in the
        // error text.
        var result = run.Run(new[] { "--content", content.Root, "--frames", "5", "--width", "160", "--height", "120", "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        int at = result.Errors.IndexOf("Shaders/Broken.glsl:6: shader 'Test/Broken' does not compile (fragment stage)", StringComparison.Ordinal);
        Assert.True(at >= 0, result.ToString());
        // Searches on from just past the first hit with the shorter file and line prefix, so a
        // repeat is found even if its wording differs.
        Assert.Equal(-1, result.Errors.IndexOf("Shaders/Broken.glsl:6:", at + 1, StringComparison.Ordinal));
        using var image = SKBitmap.Decode(shot);
        // The middle of the 160x120 screenshot, where the picture lies. Orange there, rather than
        // the grey 51 of the camera, proves that it was drawn.
        var centre = image.PixelAt(80, 60);
        Assert.True(centre.Red > 240 && Math.Abs(centre.Green - 128) < 10 && centre.Blue < 10, $"the picture is drawn with the fallback: {centre}");
    }

    [WindowFact]
    public void ADriverWithoutGlsl330StopsTheStartInsteadOfShowingEmptyFrames()
    {
        using var display = new XvfbSession(640, 480);
        using var run = new ProgramRun();
        // Mesa's software driver told to make a GL 3.3 context that offers GLSL 1.30 only.
        var oldDriver = new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "3.3", ["MESA_GLSL_VERSION_OVERRIDE"] = "130" };
        // The frame limit lets a program that wrongly starts end by itself, so the test fails on
        // its exit code instead of waiting for the timeout.
        var result = run.Run(new[] { "--frames", "3", "--width", "320", "--height", "240" }, display.DisplayName, TimeSpan.FromSeconds(90),
            environment: oldDriver);
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("error: the graphics driver cannot compile the engine's fallback shader (GLSL 330)", result.Errors);
    }

    [WindowFact]
    public void TheContentCheckCompilesShadersWhereThereIsADisplayAndSaysSoWhereThereIsNot()
    {
        using var display = new XvfbSession(640, 480);
        using var run = new ProgramRun();
        var content = new TestContent(run.WorkDir, "Any");
        // An empty scene leaves the shader as the one thing to complain about, which is why the
        // run without a display can end with no errors.
        content.Write("Scenes/Any.scene.yaml", "objects: []\n");
        content.Write("Shaders/Broken.glsl", "#shader \"Test/Broken\"\n#vertex sprite\n#fragment\nout vec4 c;\nvoid main() { c = glow; }\n");
        var args = new[] { "--check-content", "--content", content.Root };

        // Both runs use the same arguments and content; the display is the single difference, so
        // it alone explains the two exit codes.
        var compiled = run.Run(args, display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(compiled.ExitCode == 1, compiled.ToString());
        Assert.Contains("error: Shaders/Broken.glsl:5: shader 'Test/Broken' does not compile (fragment stage)", compiled.Errors);

        var withoutDisplay = run.Run(args, null, TimeSpan.FromSeconds(90));
        // Shaders that could not be compiled for want of a device do not count as errors: the run
        // succeeds and mentions it in the error text.
        Assert.True(withoutDisplay.ExitCode == 0, withoutDisplay.ToString());
        Assert.Contains("none compiled, as there is no graphics device", withoutDisplay.Errors);
        Assert.Contains("content check: no errors", withoutDisplay.Output);
    }

    /// <summary>
    /// Builds the scene for one sample run and returns the renderer, so that a row's Setup can
    /// still change it before the frame is drawn.
    /// </summary>
    private static Renderer Draw(EngineTestHost host, Shape shape, Material material)
    {
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // This is half the view's height: 2 units over 64 pixels makes 32 pixels a unit.
        cam.OrthographicSize = 1f;
        cam.BackgroundColor = new Color(Background.R / 255f, Background.G / 255f, Background.B / 255f, 1f);
        cam.TargetTexture = new RenderTexture(Size, Size);
        if (shape == Shape.ShapeQuad)
        {
            var so = host.Create("shape");
            // The corners at -1 and 1 fill the view exactly. The red vertex colours are the fill
            // that the rounded rectangle rows expect.
            var mesh = new Mesh
            {
                Vertices = new[] { new Vector3(-1f, -1f, 0f), new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, -1f, 0f) },
                UV = new[] { new Vector2(-0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, -0.5f) },
                Colors = new[] { Color.Red, Color.Red, Color.Red, Color.Red },
                Triangles = new[] { 0, 1, 2, 2, 3, 0 },
            };
            so.AddComponent<MeshFilter>().SharedMesh = mesh;
            var mr = so.AddComponent<MeshRenderer>();
            mr.SharedMaterial = material;
            return mr;
        }
        var r = host.Create("picture").AddComponent<SpriteRenderer>();
        var texture = shape == Shape.White
            ? Picture(Size, (_, _) => C(255, 255, 255))
            : Picture(Size, (x, y) =>
            {
                // Measured from pixel centres, hence the half; 400 is the radius of 20 squared.
                // Pixels outside keep the orange colour and differ in alpha alone.
                float dx = x + 0.5f - 32f, dy = y + 0.5f - 32f;
                return new Color32(255, 128, 0, (byte)(dx * dx + dy * dy < 400f ? 255 : 0));
            });
        // 64 pixels at 32 a unit make the picture 2 units wide, so it fills the view with one
        // texel to a pixel.
        r.Sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), 32f);
        r.SharedMaterial = material;
        return r;
    }

    private static Color32[] Render(EngineTestHost host, RaylibWindow window)
    {
        WindowWorld.Frame(host, window);
        // ReadPixels takes from the active render texture, so the camera's target is made active
        // for the copy and released straight after it.
        RenderTexture.Active = Camera.AllCameras[0].TargetTexture;
        var read = new Texture2D(Size, Size);
        read.ReadPixels(new Rect(0, 0, Size, Size), 0, 0);
        RenderTexture.Active = null;
        return read.GetPixels32();
    }

    /// <summary>
    /// Fills a square picture from a function of x and y. The index runs along the rows: with size
    /// 8, i = 13 is x = 5 in row 1.
    /// </summary>
    private static Texture2D Picture(int size, Func<int, int, Color32> pixel)
    {
        var t = new Texture2D(size, size);
        t.SetPixels32(Enumerable.Range(0, size * size).Select(i => pixel(i % size, i / size)).ToArray());
        return t;
    }
}
