/*
 * Runs the program once on a scene with four texts, takes a screenshot and measures its pixels.
 * Each text has its own region of the picture, and colour predicates passed to the counting
 * helpers tell letters from bars. The checks are comparisons and loose minimums rather than exact
 * pixels, so moving a text or changing its size means revisiting the regions and limits.
 */
using System;
using System.IO;
using System.Linq;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Rich-text styles on the GPU: bold is heavier, italic leans, underline and strikethrough bars show in their colours.</summary>
public class TextTagsWindowTests
{
    // 320x240, orthographic size 5: 24 pixels a unit; rows at y = 3, 0, -3 are image rows 48, 120, 192.
    [WindowFact]
    public void BoldItalicAndBarTagsChangeWhatIsDrawn()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = new TestContent(run.WorkDir, "Tags");
        content.Write("Scenes/Tags.scene.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components:
                  - type: Camera
                    orthographicSize: 5
                    backgroundColor: "#000000"
              - name: Plain
                transform: { position: [-3.3, 3, 0] }
                components:
                  - type: TextMesh
                    text: "HHH"
                    fontSize: 15
              - name: Bold
                transform: { position: [3.3, 3, 0] }
                components:
                  - type: TextMesh
                    text: "<b>HHH</b>"
                    fontSize: 15
              - name: Italic
                transform: { position: [0, 0, 0] }
                components:
                  - type: TextMesh
                    text: "<i>HHH</i>"
                    fontSize: 20
              - name: Bars
                transform: { position: [0, -3, 0] }
                components:
                  - type: TextMesh
                    text: "<u color=#00FF00><s color=#FF0000>nnnn</s></u>"
                    fontSize: 20
            """);
        var shot = Path.Combine(run.WorkDir, "tags.png");
        var result = run.Run(new[] { "--content", content.Root, "--frames", "5", "--width", "320", "--height", "240", "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("did not compile", result.Errors);
        using var image = SKBitmap.Decode(shot);
        // The three tests exclude one another, and the gap between 90 and 160 leaves out many
        // blended edge pixels.
        static bool White(SKColor c) => c.Red > 160 && c.Green > 160 && c.Blue > 160;
        static bool Green(SKColor c) => c.Green > 160 && c.Red < 90 && c.Blue < 90;
        static bool Red(SKColor c) => c.Red > 160 && c.Green < 90 && c.Blue < 90;

        // Bold: the same letters cover clearly more pixels.
        int plain = Count(image, 0, 160, 20, 80, White), bold = Count(image, 160, 320, 20, 80, White);
        // Without this minimum an empty left half would let a single bold pixel pass the ratio
        // below.
        Assert.True(plain > 200, $"plain letters: {plain} pixels");
        Assert.True(bold > plain * 1.15, $"bold {bold} against plain {plain}");

        // Italic: the upper part of the letters sits right of the lower part.
        var rows = Enumerable.Range(85, 70).Where(y => Enumerable.Range(0, 320).Any(x => White(image.PixelAt(x, y)))).ToArray();
        Assert.True(rows.Length > 15, "the italic letters show");
        int third = rows.Length / 3;
        // With 20 rows a third is 6: the first six against the last six. H is symmetric, so
        // upright letters would give nearly equal means.
        double upper = MeanX(image, rows.Take(third), White), lower = MeanX(image, rows.Skip(rows.Length - third), White);
        Assert.True(upper - lower > 2.0, $"upper third at x {upper:F1}, lower third at x {lower:F1}");

        // Bars: full-width runs of the tags' colours, the strike above the underline; none elsewhere.
        int greenRow = LongestRunRow(image, 160, 235, Green, out int greenRun);
        int redRow = LongestRunRow(image, 160, 235, Red, out int redRun);
        // Checked before the rows are compared, since a colour that is missing gives row -1, which
        // would count as above everything.
        Assert.True(greenRun > 60 && redRun > 60, $"underline run {greenRun}, strike run {redRun}");
        // Rows count downwards, so the smaller number is the higher bar.
        Assert.True(redRow < greenRow, $"strike at row {redRow}, underline at row {greenRow}");
        Assert.Equal(0, Count(image, 0, 320, 0, 150, c => Green(c) || Red(c)));
    }

    /// <summary>
    /// Both ranges leave out their upper end, so neighbouring regions can share a bound without
    /// counting a pixel twice.
    /// </summary>
    private static int Count(SKBitmap b, int x0, int x1, int y0, int y1, Func<SKColor, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(b.PixelAt(x, y))) n++;
        return n;
    }

    private static double MeanX(SKBitmap b, System.Collections.Generic.IEnumerable<int> rows, Func<SKColor, bool> match)
    {
        long sum = 0, n = 0;
        foreach (int y in rows)
            for (int x = 0; x < b.Width; x++)
                if (match(b.PixelAt(x, y))) { sum += x; n++; }
        // With no match the result is NaN, and a comparison with NaN is false, so an assertion on
        // it fails instead of passing by chance.
        return n == 0 ? double.NaN : sum / (double)n;
    }

    // The row (top-down) holding the longest horizontal run of matching pixels, and that run's length.
    private static int LongestRunRow(SKBitmap b, int y0, int y1, Func<SKColor, bool> match, out int longest)
    {
        longest = 0;
        int best = -1;
        for (int y = y0; y < y1; y++)
        {
            // Starting again on each row keeps a run from continuing across the picture's edge
            // into the next one.
            int run = 0;
            for (int x = 0; x < b.Width; x++)
            {
                run = match(b.PixelAt(x, y)) ? run + 1 : 0;
                // Only a strictly longer run replaces the best, so among equal rows of a thick bar
                // the topmost is returned; with no match the result is -1 and the length 0.
                if (run > longest) { longest = run; best = y; }
            }
        }
        return best;
    }
}
