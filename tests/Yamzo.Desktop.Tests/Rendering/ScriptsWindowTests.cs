using System;
using System.IO;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>A word of every interface script drawn on the GPU with the shipped fonts: real glyphs, not the
/// boxes of characters no font has, and Arabic letters joined into a word.</summary>
public class ScriptsWindowTests
{
    // One row per word, on the left; on the right as many characters of private use, which no
    // font has: what the word would look like if its script had no font. 640x480, orthographic
    // size 5: 48 pixels a unit, rows 1.2 units apart.
    private static readonly (string Name, string Word)[] Rows =
    {
        ("Arabic", "بيت"),
        ("Arabic unjoined", "ب\u200Cي\u200Cت"),          // the same letters kept apart
        ("Hindi", "नमस्ते"),
        ("Russian", "Привет"),
        ("Chinese", "苹果"),
        ("Japanese", "りんご"),
        ("Korean", "사과"),
    };

    private const int Width = 640, Height = 480, PixelsPerUnit = 48;

    private static readonly Lazy<bool[]> ink = new(Draw);

    private static bool[] Draw()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = new TestContent(run.WorkDir, "Scripts");
        var scene = new System.Text.StringBuilder(TextWindowTests.BlackCameraScene);
        for (int r = 0; r < Rows.Length; r++)
        {
            var boxes = new System.Text.StringBuilder();
            foreach (var rune in Rows[r].Word.EnumerateRunes()) boxes.Append(char.ConvertFromUtf32(0xF0000 + boxes.Length / 2));
            foreach (var (x, text) in new[] { (-2.6f, Rows[r].Word), (2.6f, boxes.ToString()) })
                scene.Append(FormattableString.Invariant($"  - name: Row{r}\n    transform: {{ position: [{x}, {RowY(r)}, 0] }}\n    components:\n      - type: TextMesh\n        text: \"{text}\"\n        fontSize: 6\n"));
        }
        content.Write("Scenes/Scripts.scene.yaml", scene.ToString());
        var shot = Path.Combine(run.WorkDir, "scripts.png");
        var result = run.Run(new[] { "--content", content.Root, "--frames", "5", "--width", $"{Width}", "--height", $"{Height}", "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("cannot be read", result.Errors);
        using var image = SKBitmap.Decode(shot);
        var mask = new bool[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = image.PixelAt(x, y);
                mask[y * Width + x] = c.Red + c.Green + c.Blue > 3 * 128;
            }
        return mask;
    }

    private static float RowY(int r) => 4.2f - 1.2f * r;

    // The image rows of a word's band (top-down), half the row spacing each way.
    private static (int Top, int Bottom) Band(string name)
    {
        int r = Array.FindIndex(Rows, row => row.Name == name);
        int centre = (int)(Height / 2 - RowY(r) * PixelsPerUnit);
        return (centre - 28, centre + 28);
    }

    [WindowTheory]
    [InlineData("Arabic")]
    [InlineData("Hindi")]
    [InlineData("Russian")]
    [InlineData("Chinese")]
    [InlineData("Japanese")]
    [InlineData("Korean")]
    public void AWordDrawsTheGlyphsOfItsScriptNotBoxes(string script)
    {
        var word = Components(script, 0);
        Assert.True(word.Ink > 150, $"{script}: {word.Ink} ink pixels");
        Assert.Equal(0, word.Boxes);
        // The detector sees the boxes a script without a font would show.
        int letters = 0;
        foreach (var _ in Array.Find(Rows, r => r.Name == script).Word.EnumerateRunes()) letters++;
        Assert.Equal(letters, Components(script, Width / 2).Boxes);
    }

    [WindowFact]
    public void ArabicLettersJoinIntoOneStroke()
    {
        int joined = InkColumnRuns("Arabic"), apart = InkColumnRuns("Arabic unjoined");
        Assert.Equal(1, joined);
        Assert.True(apart >= 3, $"the unjoined letters make {apart} separate runs of ink");
    }

    [WindowFact]
    public void EveryWordStaysOnItsOwnRow()
    {
        var mask = ink.Value;
        for (int r = 0; r + 1 < Rows.Length; r++)
        {
            // The middle between two rows is dark.
            int y = (Band(Rows[r].Name).Bottom + Band(Rows[r + 1].Name).Top) / 2;
            for (int x = 0; x < Width; x++) Assert.False(mask[y * Width + x], $"ink between {Rows[r].Name} and {Rows[r + 1].Name} at x {x}");
        }
    }

    // Columns of ink along a row's word, counted as runs: letters that touch make one.
    private static int InkColumnRuns(string name)
    {
        var mask = ink.Value;
        var (top, bottom) = Band(name);
        int runs = 0;
        bool before = false;
        for (int x = 0; x < Width / 2; x++)
        {
            bool any = false;
            for (int y = top; y < bottom && !any; y++) any = mask[y * Width + x];
            if (any && !before) runs++;
            before = any;
        }
        return runs;
    }

    // The ink of a row's half (from x left, half the width wide) and how many of its connected
    // pieces are boxes: hollow rectangles of the missing-character size (0.6 by 0.75 of an em; the
    // rows' em is 28.8 pixels), solid along all four sides and empty inside.
    private static (int Ink, int Boxes) Components(string name, int left)
    {
        var mask = ink.Value;
        var (top, bottom) = Band(name);
        var seen = new bool[Width * Height];
        var stack = new System.Collections.Generic.Stack<int>();
        int pixels = 0, boxes = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < left + Width / 2; x++)
            {
                int start = y * Width + x;
                if (!mask[start] || seen[start]) continue;
                int x0 = x, x1 = x, y0 = y, y1 = y;
                seen[start] = true;
                stack.Push(start);
                while (stack.Count > 0)
                {
                    int p = stack.Pop(), px = p % Width, py = p / Width;
                    pixels++;
                    x0 = Math.Min(x0, px); x1 = Math.Max(x1, px); y0 = Math.Min(y0, py); y1 = Math.Max(y1, py);
                    foreach (int q in new[] { p - 1, p + 1, p - Width, p + Width })
                    {
                        int qx = q % Width, qy = q / Width;
                        if (qy < top || qy >= bottom || qx < left || qx >= left + Width / 2 || Math.Abs(qx - px) > 1) continue;
                        if (mask[q] && !seen[q]) { seen[q] = true; stack.Push(q); }
                    }
                }
                if (IsBox(mask, x0, x1, y0, y1)) boxes++;
            }
        return (pixels, boxes);
    }

    private static bool IsBox(bool[] mask, int x0, int x1, int y0, int y1)
    {
        const double em = 28.8;
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        if (w < 0.45 * em || w > 0.75 * em || h < 0.6 * em || h > 0.9 * em) return false;
        double Share(int ax, int bx, int ay, int by)
        {
            int hits = 0, all = 0;
            for (int y = ay; y <= by; y++)
                for (int x = ax; x <= bx; x++) { all++; if (mask[y * Width + x]) hits++; }
            return hits / (double)all;
        }
        int mx = w / 4, my = h / 4;
        // Each outermost row and column of the piece is nearly all ink.
        return Share(x0 + mx, x1 - mx, y0, y0) > 0.8 && Share(x0 + mx, x1 - mx, y1, y1) > 0.8
            && Share(x0, x0, y0 + my, y1 - my) > 0.8 && Share(x1, x1, y0 + my, y1 - my) > 0.8
            && Share(x0 + mx, x1 - mx, y0 + my, y1 - my) < 0.05;
    }
}
