using System;
using System.IO;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Distance-field text on the GPU: the shader compiles on the real driver and the letters show where laid out.</summary>
public class TextWindowTests
{
    [WindowFact]
    public void TextDrawsItsLettersAndTheOutlineKeywordColoursTheirEdges()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = new TestContent(run.WorkDir, "Text");
        content.Write("Resources/Materials/Outlined.mat.yaml",
            "shader: Text/Distance Field\nkeywords: [OUTLINE_ON]\ncolors: { _FaceColor: \"#FFFFFF\", _OutlineColor: \"#FF0000\" }\nfloats: { _OutlineWidth: 0.25 }\n");
        content.Write("Scenes/Text.scene.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components:
                  - type: Camera
                    orthographicSize: 5
                    backgroundColor: "#000000"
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

    private static double Share(SKBitmap b, int x0, int x1, Func<SKColor, bool> match, int y0 = 0, int y1 = 240)
    {
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                total++;
                if (match(b.GetPixel(x, y))) hits++;
            }
        return hits / (double)total;
    }
}
