/*
 * Starts the program on a small scene written by MakeContent, lets it save a screenshot after five
 * frames, and names the colour found at chosen points. The scene pits one ordering rule against
 * another: sorting order against depth, render queue against depth, and camera depth against the
 * order of the cameras in the file. MakeContent's positions and the sample points belong together,
 * so moving a sprite means moving its samples.
 */
using System;
using System.IO;
using Engine;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Draw order on the GPU: overlapping sprites in a real window, read back by pixel.</summary>
public class SortingWindowTests
{
    /// <summary>
    /// The scene's cameras show 10 units of height, so 240 pixels give 24 pixels a unit. The 160
    /// and 120 in the samples are the halves of these sizes.
    /// </summary>
    private const int W = 320, H = 240;

    [WindowFact]
    public void CameraDepthThenOrderThenRenderQueueDecideWhatIsOnTop()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = MakeContent(run.WorkDir);
        var shot = Path.Combine(run.WorkDir, "sorting.png");
        var result = run.Run(new[] { "--content", content, "--frames", "5", "--width", $"{W}", "--height", $"{H}", "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        // A shader or material replaced by a fallback could still show the right colours, so the
        // error text is checked as well.
        Assert.DoesNotContain("fallback", result.Errors);
        using var image = SKBitmap.Decode(shot);

        // 24 pixels a unit, the origin at (160, 120) from the lower-left; sample x in world units at y = 0.
        SKColor At(float worldX, int yFromBottom = 120) => image.PixelAt(160 + (int)MathF.Round(worldX * 24f), H - 1 - yFromBottom);

        // Red covers -5 to -4 and green -4.5 to -3.5, so this sample and the one at -3.75 see one
        // sprite each and the one at -4.25 sees the overlap. Blue and the second red overlap in
        // the same way from -2 to -1.5.
        Assert.Equal("red", Name(At(-4.75f)));
        Assert.Equal("red", Name(At(-4.25f)));      // order 1 over order 0, though the green one is nearer
        Assert.Equal("green", Name(At(-3.75f)));
        Assert.Equal("blue", Name(At(-1.75f)));     // queue 3500 over 3000, though the blue one is farther
        Assert.Equal("red", Name(At(-1.25f)));
        Assert.Equal("black", Name(At(-0.5f)));     // the first camera's background
        // Three quarters across is the middle of the right half, where the second camera looks at
        // the green sprite at x = 100. Had the main camera drawn last, its black would cover this.
        Assert.Equal("green", Name(image.PixelAt(240, H - 1 - 120)));   // the second camera (depth 1) drew its half last
        Assert.Equal("white", Name(image.PixelAt(300, 10)));
    }

    /// <summary>
    /// Sorts a colour into a name with wide margins. Anything between them, such as a blend of two
    /// sprites, comes back as other with its value, which the failed assertion then prints.
    /// </summary>
    private static string Name(SKColor c) => (c.Red, c.Green, c.Blue) switch
    {
        ( > 200, < 60, < 60) => "red",
        ( < 60, > 200, < 60) => "green",
        ( < 60, < 60, > 200) => "blue",
        ( < 30, < 30, < 30) => "black",
        ( > 225, > 225, > 225) => "white",
        _ => $"other {c}",
    };

    private static string MakeContent(string workDir)
    {
        var content = new TestContent(workDir, "Sorting");
        content.SolidPicture("Red", new Color32(255, 0, 0, 255));
        content.SolidPicture("Green", new Color32(0, 255, 0, 255));
        content.SolidPicture("Blue", new Color32(0, 0, 255, 255));
        // Uses the ordinary sprite shader with a later queue, so the queue is what lifts the blue
        // sprite over the nearer red one.
        content.Write("Resources/Materials/Late.mat.yaml", "shader: Sprites/Default\nrenderQueue: 3500\n");
        content.Write("Scenes/Sorting.scene.yaml", """
            objects:
              - name: Near Camera
                transform: { position: [100, 0, -10] }
                components:
                  - type: Camera
                    orthographicSize: 5
                    depth: 1
                    rect: [0.5, 0, 0.5, 1]
                    clearFlags: SolidColor
                    backgroundColor: "#FFFFFF"
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components:
                  - type: Camera
                    orthographicSize: 5
                    depth: 0
                    clearFlags: SolidColor
                    backgroundColor: "#000000"
              - name: Red
                transform: { position: [-4.5, 0, 0] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Red }
                    sortingOrder: 1
              - name: Green
                transform: { position: [-4, 0, -1] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Green }
              - name: Blue
                transform: { position: [-2, 0, 1] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Blue }
                    sharedMaterials: [{ asset: Materials/Late }]
              - name: Red Again
                transform: { position: [-1.5, 0, 0] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Red }
              - name: Far Green
                transform: { position: [100, 0, 0] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Green }
            """);
        return content.Root;
    }
}
