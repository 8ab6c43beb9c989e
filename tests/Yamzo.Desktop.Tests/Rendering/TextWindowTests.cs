using System;
using System.IO;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Distance-field text on the GPU: the shader compiles on the real driver, the letters show where laid out,
/// and magnified letters keep smooth edges.</summary>
public class TextWindowTests
{
    /// <summary>The start of a text test's scene: an orthographic camera (size 5) on black; objects follow.</summary>
    internal const string BlackCameraScene = """
        objects:
          - name: Main Camera
            tag: MainCamera
            transform: { position: [0, 0, -10] }
            components:
              - type: Camera
                orthographicSize: 5
                backgroundColor: "#000000"

        """;

    [WindowFact]
    public void TextDrawsItsLettersAndTheOutlineKeywordColoursTheirEdges()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = new TestContent(run.WorkDir, "Text");
        content.Write("Resources/Materials/Outlined.mat.yaml",
            "shader: Text/Distance Field\nkeywords: [OUTLINE_ON]\ncolors: { _FaceColor: \"#FFFFFF\", _OutlineColor: \"#FF0000\" }\nfloats: { _OutlineWidth: 0.25 }\n");
        content.Write("Scenes/Text.scene.yaml", BlackCameraScene + """
              - name: Plain
                transform: { position: [-3.3, 0, 0] }
                components:
                  - type: TextMesh
                    text: "HH"
                    fontSize: 40
              - name: Outlined
                transform: { position: [3.3, 0, 0] }
                components:
                  - type: TextMesh
                    text: "HH"
                    fontSize: 40
                    sharedMaterials: [{ asset: Materials/Outlined }]
            """);
        var shot = Path.Combine(run.WorkDir, "text.png");
        var result = run.Run(new[] { "--content", content.Root, "--frames", "5", "--width", "320", "--height", "240", "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("did not compile", result.Errors);
        Assert.DoesNotContain("fallback", result.Errors);
        using var image = SKBitmap.Decode(shot);

        // Left half: white letters, no red; right half: red outlines around white.
        Assert.InRange(Share(image, 0, 160, c => c.Red > 200 && c.Green > 200 && c.Blue > 200), 0.05, 0.6);
        Assert.InRange(Share(image, 0, 160, c => c.Red > 200 && c.Green < 80), 0.0, 0.001);
        Assert.InRange(Share(image, 160, 320, c => c.Red > 200 && c.Green < 80 && c.Blue < 80), 0.02, 0.6);
        Assert.InRange(Share(image, 160, 320, c => c.Red > 200 && c.Green > 200 && c.Blue > 200), 0.01, 0.6);
        // Above and below the line it stays dark.
        Assert.InRange(Share(image, 0, 320, c => c.Red > 60, 0, 40), 0.0, 0.001);
    }

    // 640x480, orthographic size 5: 48 pixels a unit; a 70-point "O" is 336 pixels to the em, over
    // five screen pixels to each pixel of its distance field.
    [WindowFact]
    public void AMagnifiedTitleHasGradedEdgesThatFollowTheCurve()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = new TestContent(run.WorkDir, "Title");
        content.Write("Scenes/Title.scene.yaml", BlackCameraScene + """
              - name: Title
                components:
                  - type: TextMesh
                    text: "O"
                    fontSize: 70
            """);
        var shot = Path.Combine(run.WorkDir, "title.png");
        var result = run.Run(new[] { "--content", content.Root, "--frames", "5", "--width", "640", "--height", "480", "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        using var image = SKBitmap.Decode(shot);
        int Grey(int x, int y) => image.PixelAt(x, y).Red;

        // The letter's rows; along the middle half of them, the left edge: where a row turns from dark to light.
        int top = -1, bottom = -1;
        for (int y = 0; y < 480; y++)
            for (int x = 0; x < 320; x++)
                if (Grey(x, y) > 128) { if (top < 0) top = y; bottom = y; break; }
        Assert.True(bottom - top > 150, $"the letter spans rows {top} to {bottom}");
        var edge = new System.Collections.Generic.List<double>();
        var graded = new System.Collections.Generic.HashSet<int>();
        int quarter = (bottom - top) / 4;
        for (int y = top + quarter; y <= bottom - quarter; y++)
        {
            int x = 1;
            while (x < 320 && Grey(x, y) <= 128) x++;
            Assert.True(x < 320, $"row {y} has no edge");
            for (int k = x - 3; k <= x + 3; k++)
                if (Grey(k, y) is > 16 and < 239) graded.Add(Grey(k, y));
            // Where the grey passes half way, between the two pixels around it.
            edge.Add(x - 1 + (128.5 - Grey(x - 1, y)) / Math.Max(1, Grey(x, y) - Grey(x - 1, y)));
        }
        Assert.True(graded.Count >= 24, $"{graded.Count} distinct greys along the edge: a hard step");
        // A smooth curve bends a little from row to row; a staircase of magnified field pixels jumps.
        double worst = 0;
        for (int i = 1; i + 1 < edge.Count; i++) worst = Math.Max(worst, Math.Abs(edge[i + 1] - 2 * edge[i] + edge[i - 1]));
        Assert.True(worst < 0.35, $"the edge bends by up to {worst:F2} pixels between rows: it is stepped");
    }

    private static double Share(SKBitmap b, int x0, int x1, Func<SKColor, bool> match, int y0 = 0, int y1 = 240)
    {
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                total++;
                if (match(b.PixelAt(x, y))) hits++;
            }
        return hits / (double)total;
    }
}
