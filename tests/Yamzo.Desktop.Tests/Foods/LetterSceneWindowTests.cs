using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests.Foods;

/// <summary>The letter scene in the real program, in English with the scene's own learning documents (letters
/// A to C taught first): a letter stands at the top in orange over three foods, the back button in the corner; a
/// child who taps the three places quickly from left to right meets the right food on one of them, the letter
/// turns green (the later taps fall in the pause before the next round) and the rating file shows that letter
/// raised by a right tap less a tenth for each wrong tap before it.</summary>
public class LetterSceneWindowTests
{
    private const int W = 960, H = 540;   // 50 pixels a unit under the scene's camera
    private static readonly int[] PlaceX = { 230, 480, 730 };
    private const int PlaceY = 345;       // image rows from the top

    private static string LettersContent(ProgramRun run)
    {
        var content = run.CopyContent();
        var build = Path.Combine(content, "build.yaml");
        // The first edition starts in the letter scene, without the life cycle that would move on to the map.
        var text = File.ReadAllText(build);
        text = new Regex(@"installers: \[.*?\]", RegexOptions.Singleline).Replace(text, "installers: [ToolKitInstaller, VeskInstaller]", 1);
        text = new Regex(@"scenes: \[.*?\]", RegexOptions.Singleline).Replace(text, "scenes: [Letters]", 1);
        File.WriteAllText(build, text);
        File.Copy(Path.Combine(content, "Resources", "GAMES", "Letters", "LSDataStorage.asset.yaml"),
            Path.Combine(content, "Resources", "LSDataStorage.asset.yaml"), overwrite: true);
        // The green letter stays until the next round, 1.6 s of game time after the right tap: slow frames on a busy
        // machine pass that in few frames. Here it stays long past the picture.
        var scene = Path.Combine(content, "Scenes", "Letters.scene.yaml");
        var yaml = File.ReadAllText(scene);
        const string pause = "- name: Shown\n              actions:\n                - { type: Wait, time: 1.6 }";
        Assert.Contains(pause, yaml);
        File.WriteAllText(scene, yaml.Replace(pause, pause.Replace("time: 1.6", "time: 600")));
        return content;
    }

    private static SKBitmap Play(XvfbSession display, ProgramRun run, string content, int frames, string? script)
    {
        var shot = Path.Combine(run.WorkDir, $"letters-{frames}.png");
        var args = new[] { "--frames", frames.ToString(), "--width", W.ToString(), "--height", H.ToString(), "--lang", "en", "--content", content, "--screenshot", shot };
        if (script is not null)
        {
            var file = Path.Combine(run.WorkDir, "taps.yaml");
            File.WriteAllText(file, script);
            args = args.Concat(new[] { "--input-script", file }).ToArray();
        }
        var result = run.Run(args, display.DisplayName, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + result);
        return SKBitmap.Decode(shot);
    }

    [WindowFact]
    public void TappingTheRightFoodRaisesItsLettersRatingAndTurnsTheLetterGreen()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = LettersContent(run);

        using (var start = Play(display, run, content, 50, null))
        {
            Assert.InRange(Share(start, 400, 70, 560, 150, c => Near(c, Orange, 45)), 0.05, 0.7);
            foreach (var x in PlaceX)
                Assert.True(Share(start, x - 30, PlaceY - 30, x + 30, PlaceY + 30, c => !Near(c, Cream, 14)) > 0.4, $"a food stands at x = {x}");
            // Above the letter only the back button, in the left corner.
            Assert.InRange(Share(start, 120, 0, W, 40, c => !Near(c, Cream, 14)), 0.0, 0.01);
            Assert.True(Share(start, 40, 40, 90, 90, c => !Near(c, Cream, 14)) > 0.5, "the back button stands in the corner");
        }

        // Ten frames apart, so that all three fall within the right food's round, and the picture soon after.
        var taps = string.Join("\n", PlaceX.Select((x, i) => $"- {{ frame: {60 + 10 * i}, hold: [{x}, {H - PlaceY}], frames: 3 }}"));
        using (var end = Play(display, run, content, 95, taps))
        {
            Assert.InRange(Share(end, 400, 70, 560, 150, c => Near(c, Green, 45)), 0.05, 0.7);
            Assert.InRange(Share(end, 400, 70, 560, 150, c => Near(c, Orange, 45)), 0.0, 0.01);
        }

        var ratings = JObject.Parse(File.ReadAllText(Path.Combine(run.DataDir, "data", "LSCharRating.json")))["en"]!
            .ToDictionary(r => (string)r["chr"]!, r => (float)r["rating"]!);
        var raised = ratings.Where(r => r.Value > 1.01f).ToArray();
        Assert.Single(raised);
        Assert.Contains(raised[0].Key, new[] { "A", "B", "C" });
        Assert.Contains(Math.Round(raised[0].Value, 2), new[] { 2.0, 1.9, 1.8 });
        Assert.All(ratings.Where(r => r.Key != raised[0].Key), r => Assert.Equal(1f, r.Value));
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC), Orange = new(0xC8, 0x50, 0x2E), Green = new(0x3C, 0xB4, 0x4B);

    /// <summary>Share of every second pixel of the area (image rows from the top) that matches.</summary>
    private static double Share(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> match) =>
        (from y in Enumerable.Range(y0, y1 - y0) where (y - y0) % 2 == 0
         from x in Enumerable.Range(x0, x1 - x0) where (x - x0) % 2 == 0
         select match(b.PixelAt(x, y)) ? 1.0 : 0.0).Average();

    private static bool Near(SKColor c, SKColor target, int tolerance) =>
        Math.Max(Math.Abs(c.Red - target.Red), Math.Max(Math.Abs(c.Green - target.Green), Math.Abs(c.Blue - target.Blue))) <= tolerance;
}
