/*
 * Runs the real program on a scene written for the test and checks, from the screenshot it saves,
 * where canvas graphics land. The test puts a red picture and the scene into a content folder,
 * starts the program on a virtual X display for five frames, then decodes the image. Spot checks
 * go through Name, which turns a pixel into a colour word, while the text is judged by Share, the
 * white part of a block, because its exact pixels depend on the glyphs. Coordinates in the
 * assertions count up from the lower edge and are flipped to the bitmap's top-down rows on
 * reading.
 */
using System;
using System.IO;
using Engine;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>An overlay canvas on the GPU: an image, a button and distance-field text land where their rect transforms say.</summary>
public class CanvasWindowTests
{
    /// <summary>
    /// Exactly twice the scene's reference resolution on both axes (320 / 160 = 240 / 120 = 2), so
    /// the scale is 2 whichever axis the scaler follows. Changing either number invalidates the
    /// pixel positions below.
    /// </summary>
    private const int W = 320, H = 240;

    [WindowFact]
    public void CanvasGraphicsDrawWhereTheirRectanglesAreUnderAScaledCanvas()
    {
        // Declared before the run so that it is disposed after it: the program's display outlives
        // the program.
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = new TestContent(run.WorkDir, "Canvas");
        content.SolidPicture("Red", new Color32(255, 0, 0, 255));
        // Reference 160 x 120 on a 320 x 240 window: two pixels a canvas unit.
        content.Write("Scenes/Canvas.scene.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components:
                  - type: Camera
                    backgroundColor: "#000000"
              - name: Canvas
                components:
                  - type: RectTransform
                  - type: Canvas
                  - type: CanvasScaler
                    uiScaleMode: ScaleWithScreenSize
                    referenceResolution: [160, 120]
                  - type: GraphicRaycaster
                children:
                  - name: Picture
                    components:
                      - type: RectTransform
                        anchorMin: [0, 0]
                        anchorMax: [0, 0]
                        pivot: [0, 0]
                        anchoredPosition: [10, 10]
                        sizeDelta: [40, 30]
                      - type: Image
                        sprite: { asset: Pictures/Red }
                  - name: Button
                    components:
                      - type: RectTransform
                        anchorMin: [1, 1]
                        anchorMax: [1, 1]
                        pivot: [1, 1]
                        anchoredPosition: [-10, -10]
                        sizeDelta: [50, 20]
                      - type: Image
                        color: "#00FF00"
                      - type: Button
                  - name: Label
                    components:
                      - type: RectTransform
                        sizeDelta: [80, 30]
                      - type: UIText
                        text: "HH"
                        fontSize: 20
              - name: Events
                components:
                  - type: EventSystem
            """);
        var shot = Path.Combine(run.WorkDir, "canvas.png");
        var result = run.Run(new[] { "--content", content.Root, "--frames", "5", "--width", $"{W}", "--height", $"{H}", "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        // Checked before the screenshot is decoded, so a failed run reports its own output instead
        // of a missing image.
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("did not compile", result.Errors);
        Assert.DoesNotContain("Exception", result.Errors);
        using var image = SKBitmap.Decode(shot);
        // The bitmap's row 0 is the top one, so 22 from the bottom is row 240 - 1 - 22 = 217.
        SKColor At(int x, int yFromBottom) => image.PixelAt(x, H - 1 - yFromBottom);

        // The picture: canvas (10, 10) 40 x 30 is pixels 20..100 x 20..80.
        Assert.Equal("red", Name(At(22, 22)));
        Assert.Equal("red", Name(At(97, 77)));
        // The black probes lie 3 pixels outside the left, right and top edges and the red ones 2
        // or 3 inside, so blending on the edge itself does not decide the result.
        Assert.Equal("black", Name(At(17, 50)));
        Assert.Equal("black", Name(At(103, 50)));
        Assert.Equal("black", Name(At(60, 83)));
        // The button: hanging 10 units in from the top-right corner, 50 x 20: pixels 200..300 x 180..220.
        Assert.Equal("green", Name(At(203, 183)));
        Assert.Equal("green", Name(At(297, 217)));
        // The button's right edge is 320 - 10 * 2 = 300 and its top 240 - 10 * 2 = 220, so these
        // two probes fall in the margin beyond it.
        Assert.Equal("black", Name(At(303, 200)));
        Assert.Equal("black", Name(At(250, 223)));
        // The label: centred, 80 x 30 units, so its letters fall inside pixels 80..240 x 90..150 and nowhere else.
        Assert.InRange(Share(image, 80, 240, 90, 150, White), 0.03, 0.7);
        // No hits gives exactly 0.0, so comparing doubles for equality works here.
        Assert.Equal(0.0, Share(image, 0, W, 0, 85, White));
        // Rows 155 to 174 are above the label and stop short of the button, which starts at 180.
        Assert.Equal(0.0, Share(image, 0, W, 155, 175, White));
    }

    private static bool White(SKColor c) => c.Red > 200 && c.Green > 200 && c.Blue > 200;

    // Share of matching pixels in a block given from the lower-left.
    private static double Share(SKBitmap b, int x0, int x1, int y0, int y1, Func<SKColor, bool> match)
    {
        // Upper bounds are exclusive: 80..240 x 90..150 counts 160 * 60 = 9600 pixels. The block
        // must not be empty, or the division gives NaN.
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                total++;
                if (match(b.PixelAt(x, H - 1 - y))) hits++;
            }
        return hits / (double)total;
    }

    /// <summary>
    /// A colour outside the three ranges, such as a blended edge, comes back as hex, so a failed
    /// assertion shows what was really drawn: (128, 0, 0) gives "#800000".
    /// </summary>
    private static string Name(SKColor c) => (c.Red, c.Green, c.Blue) switch
    {
        ( > 200, < 60, < 60) => "red",
        ( < 60, > 200, < 60) => "green",
        ( < 40, < 40, < 40) => "black",
        _ => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}",
    };
}
