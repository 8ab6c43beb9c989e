using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Parents;

/// <summary>
/// The category names of the map and of the parents' zone in a 1280x720 window, in four scripts: the map with its cards,
/// then the zone once its medals stand on their shelf, on the screen. Every name under a medal stands apart from the
/// others; in Latin and Cyrillic letters each stands at least 18 pixels tall and is drawn with all its strokes: its ink
/// is like the same word printed in the same font to the same box (a dropped stroke turns "Math" into "Viath"). Shots of the map and the zone land in the run's category-names folder (TestShots).
/// </summary>
public class ParentZoneLabelsWindowTests
{
    private const int W = 1280, H = 720;
    private const string Zone = "ParentZonePrefab(Clone)";
    private static readonly string Shots = TestShots.Folder("category-names");
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [WindowTheory]
    [InlineData("en", true)]
    [InlineData("ru", true)]
    [InlineData("ar", false)]
    [InlineData("zh-CN", false)]
    public void The_names_under_the_zones_medals_stand_apart_with_every_stroke(string language, bool printable)
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--lang", language });
        new ChildPlayer(program, Shots, 30).WaitForMap();
        program.RunFor(1);
        program.Picture(Path.Combine(Shots, $"map-{language}.png"));

        program.Tap(program.Until(() => program.Find("LeftBar/ParentZone").FirstOrDefault(), Wait, "the parents' zone button").Centre);
        PassGate(program);
        // The shelf's twelve names, once the entrance has flown their medals in from below the screen and they stand still;
        // the picture is the look that finds them where they came to rest, so the names are read in the frame it shows.
        const string Captions = Zone + "/Content/Page/Shelf/*/Caption(Clone)";
        var (shot, names) = program.LookAtRest(Captions, rest => rest.Count == 12 && rest.All(n => n.InsideScreen(W, H)),
            "the medals' names on the shelf", Path.Combine(Shots, $"zone-{language}.png"), Wait);
        using var _ = shot;

        foreach (var name in names)
        {
            foreach (var other in names.Where(o => o != name))
                Assert.False(Overlap(name.Rect!.Value, other.Rect!.Value), $"'{name.Text}' at {name.Rect} runs into '{other.Text}' at {other.Rect}");
        }
        if (!printable) return;
        // The one-line names: the two-line ones wrap where the program chose, which a print of the word would not follow.
        foreach (var name in names.Where(n => !n.Text!.Contains(' ')))
        {
            var drawn = InkOnScreen(shot, name.Rect!.Value);
            Assert.True(drawn.GetLength(1) >= 18, $"'{name.Text}' is {drawn.GetLength(1)} pixels tall on the screen (see zone-{language}.png)");
            double likeness = Likeness(drawn, Printed(name.Text!, drawn.GetLength(0), drawn.GetLength(1)));
            Assert.True(likeness > 0.8, $"'{name.Text}' looks {likeness:P0} like its print (see zone-{language}.png)");
        }
    }

    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    private static float Luminance(SKColor c) => 0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue;

    /// <summary>The ink of a text's box (engine pixels from the lower left), cut to the ink's own box: each pixel as far as it
    /// has gone from the page's colour (the box's corners) toward the darkest pixel in it, by column and row.</summary>
    private static float[,] InkOnScreen(SKBitmap shot, (float X0, float Y0, float X1, float Y1) box)
    {
        int x0 = Math.Max(0, (int)box.X0), x1 = Math.Min(shot.Width - 1, (int)MathF.Ceiling(box.X1));
        int y0 = Math.Max(0, H - (int)MathF.Ceiling(box.Y1)), y1 = Math.Min(shot.Height - 1, H - (int)box.Y0);
        float page = new[] { shot.PixelAt(x0, y0), shot.PixelAt(x1, y0), shot.PixelAt(x0, y1), shot.PixelAt(x1, y1) }.Select(Luminance).Max();
        float darkest = page;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) darkest = MathF.Min(darkest, Luminance(shot.PixelAt(x, y)));
        var ink = new float[x1 - x0 + 1, y1 - y0 + 1];
        if (page - darkest < 10f) return new float[0, 0];
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) ink[x - x0, y - y0] = Math.Clamp((page - Luminance(shot.PixelAt(x, y))) / (page - darkest), 0f, 1f);
        return Cut(ink);
    }

    /// <summary>The part of an ink picture whose columns and rows hold ink (above a third).</summary>
    private static float[,] Cut(float[,] ink)
    {
        int w = ink.GetLength(0), h = ink.GetLength(1), left = w, right = -1, top = h, bottom = -1;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (ink[x, y] > 0.33f) { left = Math.Min(left, x); right = Math.Max(right, x); top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
        if (right < 0) return new float[0, 0];
        var cut = new float[right - left + 1, bottom - top + 1];
        for (int x = left; x <= right; x++)
            for (int y = top; y <= bottom; y++) cut[x - left, y - top] = ink[x, y];
        return cut;
    }

    /// <summary>The word printed with the program's font, its ink's box stretched to w x h pixels.</summary>
    private static float[,] Printed(string text, int w, int h)
    {
        using var face = SKTypeface.FromFile(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "Andika-Regular.ttf"));
        using var font = new SKFont(face, h * 1.6f) { Edging = SKFontEdging.Antialias };
        font.MeasureText(text, out var bounds);
        using var bitmap = new SKBitmap((int)bounds.Width + 8, (int)bounds.Height + 8, SKColorType.Alpha8, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(text, 4 - bounds.Left, 4 - bounds.Top, SKTextAlign.Left, font, paint);
        }
        var ink = new float[bitmap.Width, bitmap.Height];
        var pixels = bitmap.GetPixelSpan();
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++) ink[x, y] = pixels[y * bitmap.RowBytes + x] / 255f;
        var cut = Cut(ink);
        // Each target pixel takes the mean of the print's pixels it covers.
        var fitted = new float[w, h];
        int cw = cut.GetLength(0), ch = cut.GetLength(1);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                int sx0 = x * cw / w, sx1 = Math.Max(sx0 + 1, (x + 1) * cw / w), sy0 = y * ch / h, sy1 = Math.Max(sy0 + 1, (y + 1) * ch / h);
                float sum = 0f;
                for (int i = sx0; i < sx1; i++)
                    for (int j = sy0; j < sy1; j++) sum += cut[i, j];
                fitted[x, y] = sum / ((sx1 - sx0) * (sy1 - sy0));
            }
        return fitted;
    }

    /// <summary>The correlation of two ink pictures of one size (1: the same strokes in the same places), each softened by
    /// a pixel first so that two rasterisers' half-pixel differences at the edges do not count.</summary>
    private static double Likeness(float[,] a, float[,] b)
    {
        int n = a.Length;
        if (n == 0 || b.Length != n) return 0;
        a = Soften(a);
        b = Soften(b);
        double ma = a.Cast<float>().Average(), mb = b.Cast<float>().Average(), ab = 0, aa = 0, bb = 0;
        var ea = a.Cast<float>().GetEnumerator();
        var eb = b.Cast<float>().GetEnumerator();
        while (ea.MoveNext() && eb.MoveNext())
        {
            double da = ea.Current - ma, db = eb.Current - mb;
            ab += da * db; aa += da * da; bb += db * db;
        }
        return aa > 0 && bb > 0 ? ab / Math.Sqrt(aa * bb) : 0;
    }

    private static float[,] Soften(float[,] ink)
    {
        int w = ink.GetLength(0), h = ink.GetLength(1);
        var soft = new float[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                float sum = 0f;
                int count = 0;
                for (int i = Math.Max(0, x - 1); i <= Math.Min(w - 1, x + 1); i++)
                    for (int j = Math.Max(0, y - 1); j <= Math.Min(h - 1, y + 1); j++) { sum += ink[i, j]; count++; }
                soft[x, y] = sum / count;
            }
        return soft;
    }

    private static void PassGate(ControlledProgram program)
    {
        var question = program.Until(() => program.Find("parentalGateUIView(Clone)/questionBanner").FirstOrDefault(), Wait, "the parental gate");
        var sum = Regex.Match(question.Text ?? "", @"(\d+)\s*([+\-−])\s*(\d+)");
        Assert.True(sum.Success, $"the gate asks '{question.Text}'");
        int a = int.Parse(sum.Groups[1].Value, CultureInfo.InvariantCulture), b = int.Parse(sum.Groups[3].Value, CultureInfo.InvariantCulture);
        var answer = (sum.Groups[2].Value == "+" ? a + b : a - b).ToString(CultureInfo.InvariantCulture);
        program.Tap(program.Find("parentalGateUIView(Clone)/buttons/*/label").Single(l => l.Text == answer).Centre);
        program.Until(() => program.Find("parentalGateUIView(Clone)/questionBanner").Count == 0 ? "" : null, Wait, "the passed gate");
    }
}
