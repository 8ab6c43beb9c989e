using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Foods;

/// <summary>The letter scene in the real program, in English with the scene's own learning documents (letters
/// A to C taught first): a letter stands at the top in orange over three foods, the back button in the corner; a
/// child who taps the three places from left to right meets the right food on one of them, the letter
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

    /// <summary>The picture of a frame at which <paramref name="moment"/> held before and after it was taken, with the
    /// hint hand away (rows from the top).</summary>
    private static SKBitmap ShotWhen(ControlledProgram program, string file, Func<bool> moment, string what) =>
        program.ShotWhen(() => moment() && program.HandAway(), what + " with the hint hand away", Path.GetDirectoryName(file)!);

    [WindowFact]
    public void TappingTheRightFoodRaisesItsLettersRatingAndTurnsTheLetterGreen()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = LettersContent(run);
        int wrong = -1;
        using (var program = new ControlledProgram(run, display.DisplayName, W, H, fps: 60, new[] { "--lang", "en", "--content", content }))
        {
            string? State() => GameWindow.State(program, "Game", "Letters");
            long Entered() => GameWindow.Entered(program, "Game", "Letters");

            // The child's turn, once the letter has grown to its size and the foods stand in their places.
            program.Until(() => State() == "Play", GameWindow.Limit, "the letter scene's first round waiting for a tap");
            program.UntilAtRest(() => program.Find("Root/Letter").Concat(program.Find("Root/FOODS/*")).ToList(), GameWindow.Limit,
                "the letter and the foods");
            using (var start = ShotWhen(program, Path.Combine(run.WorkDir, "letters-start.png"), () => State() == "Play",
                "the first round's turn"))
            {
                Assert.InRange(Share(start, 400, 70, 560, 150, c => Near(c, Orange, 45)), 0.05, 0.7);
                foreach (var x in PlaceX)
                    Assert.True(Share(start, x - 30, PlaceY - 30, x + 30, PlaceY + 30, c => !Near(c, Cream, 14)) > 0.4, $"a food stands at x = {x}");
                // Above the letter only the back button, in the left corner.
                Assert.InRange(Share(start, 120, 0, W, 40, c => !Near(c, Cream, 14)), 0.0, 0.01);
                Assert.True(Share(start, 40, 40, 90, 90, c => !Near(c, Cream, 14)) > 0.5, "the back button stands in the corner");
            }

            // The three places tapped from left to right, each once the game has answered the one before: a wrong food
            // lets the child tap again; after the right one the taps fall in the pause before the next round.
            long found = -1;
            for (int i = 0; i < PlaceX.Length; i++)
            {
                var at = new System.Numerics.Vector2(PlaceX[i], H - PlaceY);
                if (found >= 0)
                {
                    program.Tap(at);
                    Assert.True(State() == "Shown" && Entered() == found,
                        $"a tap at x = {PlaceX[i]} after the right food was answered ({State()})");
                    continue;
                }
                program.Until(() => State() == "Play", GameWindow.Limit, $"the child's turn before the tap at x = {PlaceX[i]}");
                long entered = Entered();
                program.Tap(at);
                program.Until(() => Entered() > entered && State() is "Missed" or "Shown" or "Play", GameWindow.Limit,
                    $"the answer to the tap at x = {PlaceX[i]}");
                if (State() == "Shown")
                {
                    wrong = i;
                    found = Entered();
                }
            }
            Assert.True(wrong >= 0, "no place showed the right food");

            using var end = ShotWhen(program, Path.Combine(run.WorkDir, "letters-end.png"), () => State() == "Shown" && Entered() == found,
                "the pause after the right food");
            Assert.InRange(Share(end, 400, 70, 560, 150, c => Near(c, Green, 45)), 0.05, 0.7);
            Assert.InRange(Share(end, 400, 70, 560, 150, c => Near(c, Orange, 45)), 0.0, 0.01);
        }

        var ratings = JObject.Parse(File.ReadAllText(Path.Combine(run.DataDir, "data", "LSCharRating.json")))["en"]!
            .ToDictionary(r => (string)r["chr"]!, r => (float)r["rating"]!);
        var raised = ratings.Where(r => r.Value > 1.01f).ToArray();
        Assert.Single(raised);
        Assert.Contains(raised[0].Key, new[] { "A", "B", "C" });
        Assert.Equal(2.0 - 0.1 * wrong, Math.Round(raised[0].Value, 2), 3);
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
