using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The chameleon game in a real window, read by pixels mid-game: a finger held on a letter bubble keeps the
/// tongue out across the scene, and the chameleon, its cloud, the food and the other bubble are drawn; a finger on
/// the back arrow is the arrow's, and no tongue goes out to it.</summary>
public class TongueFoodWindowTests
{
    // Where the scene puts things: the chameleon's body and mouth, the cloud, and the first two letter spots.
    private static readonly Vector2 Body = new(-360f, -240f), Mouth = new(-220f, -240f), Cloud = new(-200f, 250f),
        Spot0 = new(-40f, 170f), Spot1 = new(170f, 250f);

    private static bool Pink(Color32 c) => Math.Abs(c.R - 0xF2) < 40 && Math.Abs(c.G - 0x6D) < 50 && Math.Abs(c.B - 0x8B) < 50;

    private static bool Green(Color32 c) => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 50;

    private static bool BubbleBlue(Color32 c) => Math.Abs(c.R - 0xCF) < 30 && Math.Abs(c.G - 0xEF) < 24 && c.B > 230;

    private static bool White(Color32 c) => c.R > 245 && c.G > 245 && c.B > 245;

    private static bool Orange(Color32 c) => Math.Abs(c.R - 0xF2) < 30 && Math.Abs(c.G - 0xA5) < 30 && Math.Abs(c.B - 0x41) < 40;

    /// <summary>The last frame of a run of the game alone, with one held finger, in scene units: the camera shows
    /// 768 units from bottom to top whatever the window's size.</summary>
    private sealed class Picture : IDisposable
    {
        private readonly SkiaSharp.SKBitmap bitmap;
        private readonly int width, height;

        public Picture(int width, int height, Vector2 finger, int fingerFrom, int fingerFrames, int frames)
        {
            this.width = width;
            this.height = height;
            using var display = new XvfbSession(1280, 1024);
            using var run = new ProgramRun();
            var content = run.CopyContentOpening("TONGUE_FOOD");
            var at = Pixel(finger);
            var script = Path.Combine(run.WorkDir, "input.yaml");
            File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"- {{ frame: {fingerFrom}, hold: [{at.X}, {at.Y}], frames: {fingerFrames} }}\n"));
            var shot = Path.Combine(run.WorkDir, "tongue.png");
            Result = run.Run(new[] { "--content", content, "--input-script", script, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture), "--screenshot", shot },
                display.DisplayName, TimeSpan.FromSeconds(90));
            Assert.True(Result.ExitCode == 0, Result.ToString());
            bitmap = SkiaSharp.SKBitmap.Decode(shot);
            Assert.NotNull(bitmap);
        }

        public ProgramRun.Result Result { get; }

        private float Scale => height / 768f;

        /// <summary>A scene point in window pixels from the lower left, as the input script takes them.</summary>
        public Vector2 Pixel(Vector2 world) => new(width / 2f + world.X * Scale, height / 2f + world.Y * Scale);

        public Color32 Top(Vector2 world)
        {
            var p = Pixel(world);
            var c = bitmap.GetPixel((int)p.X, height - 1 - (int)p.Y);
            return new Color32(c.Red, c.Green, c.Blue, 255);
        }

        /// <summary>The share of the square of the given half side (scene units) around the point that passes the test.</summary>
        public double Share(Vector2 world, int half, Func<Color32, bool> test)
        {
            int hits = 0, total = 0;
            for (int dy = -half; dy <= half; dy += 2)
                for (int dx = -half; dx <= half; dx += 2)
                {
                    total++;
                    if (test(Top(world + new Vector2(dx, dy)))) hits++;
                }
            return hits / (double)total;
        }

        public void Dispose() => bitmap.Dispose();
    }

    [WindowFact]
    public void AHeldFingerKeepsTheTongueOutOverTheSceneItsFoodAndLetters()
    {
        // Before the first letter flies off (about 0.8 s in), a finger lands on the first spot and stays.
        using var picture = new Picture(1024, 768, Spot0, 30, 120, 100);

        // The tongue: pink along the line from the mouth to the held letter.
        for (float t = 0.3f; t <= 0.7f; t += 0.2f)
        {
            var p = Vector2.Lerp(Mouth, Spot0, t);
            Assert.True(picture.Share(p, 4, Pink) > 0.5, $"no tongue at {p}: {picture.Top(p)}\n{picture.Result}");
        }
        Assert.True(picture.Share(Body, 20, Green) > 0.6, $"no chameleon at {Body}: {picture.Top(Body)}");
        Assert.True(picture.Share(Cloud, 16, White) > 0.6, $"no cloud at {Cloud}: {picture.Top(Cloud)}");
        // The food stands in the cloud: far from plain white there.
        Assert.True(picture.Share(new Vector2(-310f, 240f), 30, c => !White(c)) > 0.3, $"no food in the cloud: {picture.Top(new Vector2(-310f, 240f))}");
        // The other letter's bubble, beside its letter.
        Assert.True(picture.Share(Spot1 + new Vector2(-55f, 0f), 8, BubbleBlue) > 0.5, $"no bubble at {Spot1}: {picture.Top(Spot1 + new Vector2(-55f, 0f))}");
    }

    [WindowFact]
    public void AFingerHeldOnTheBackArrowSendsNoTongueThere()
    {
        // The end buttons are laid out for a camera 5.4 units high and scaled to this one (384 units high): the back
        // arrow stands at (-8.3, 4.1) of theirs, in the upper-left corner of a wide window.
        var back = new Vector2(-8.3f, 4.1f) * (384f / 5.4f);
        using var picture = new Picture(1280, 720, back, 30, 60, 70);

        Assert.True(picture.Share(back + new Vector2(-25f, 0f), 6, Orange) > 0.5, $"no back arrow at {back}: {picture.Top(back + new Vector2(-25f, 0f))}");
        // A tongue sent there would be out 40 frames after the finger came down.
        for (float t = 0.2f; t <= 0.8f; t += 0.2f)
        {
            var p = Vector2.Lerp(Mouth, back, t);
            Assert.True(picture.Share(p, 4, Pink) < 0.1, $"a tongue at {p}: {picture.Top(p)}\n{picture.Result}");
        }
    }
}
