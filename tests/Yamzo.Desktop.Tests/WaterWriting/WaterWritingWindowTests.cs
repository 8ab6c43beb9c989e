using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.GameSystems.WaterWriting;
using Xunit;
using Yamzo.Desktop.Tests.Games;

namespace Yamzo.Desktop.Tests.WaterWriting;

/// <summary>The water-writing letter in a real window, read by pixels: the pipe shader draws the wall and the water
/// up to the front, the water shader draws the drops the child dragged in.</summary>
[Collection(InProcessEngine.Name)]
public class WaterWritingWindowTests
{
    private const int W = 960, H = 540;                       // one unit a pixel: the camera's size is 270

    private static Vector2 Pixel(float x, float y) => new(W / 2f + x, H / 2f + y);

    private static Color32 At(byte[] px, Vector2 p) // rows from the bottom
    {
        int i = ((int)p.Y * W + (int)p.X) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private static bool Water(Color32 c) => c.B > c.R + 60 && c.B > 150;

    private static bool Wall(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;

    // Points on the letter: high on the stroke, low on the stroke, on the foot (the dragged balloon) and on the star.
    private static readonly Vector2 High = new(-140f, 120f), Low = new(-140f, -30f), Foot = new(100f, -120f), Star = new(210f, 110f);

    /// <summary>The line held still at a progress, drawn by the shipped shaders.</summary>
    [WindowFact]
    public void TheShadersFillTheLetterUpToTheFrontOfTheWater()
    {
        WindowWorld.Run("water writing", W, H, (host, window) =>
        {
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            SceneManager.Source = new ContentSceneSource(content);
            SceneManager.LoadScene("WATER_WRITING");
            for (int i = 0; i < 3; i++) WindowWorld.Frame(host, window);
            var line = SceneObject.Find("Letter")!.GetComponent<PipeSystem>()!;
            line.StopFlow = true;
            byte[] Show(float progress)
            {
                line.PipeProgress = progress;
                byte[] px = Array.Empty<byte>();
                for (int i = 0; i < 3; i++) px = WindowWorld.ScreenFrame(host, window);
                return px;
            }

            var empty = Show(0f);                     // fill 0: no water anywhere
            Assert.True(Wall(At(empty, Pixel(High.X, High.Y))), $"empty stroke: {At(empty, Pixel(High.X, High.Y))}");
            Assert.False(Water(At(empty, Pixel(Foot.X, Foot.Y))), $"empty foot: {At(empty, Pixel(Foot.X, Foot.Y))}");

            var half = Show(120f);                    // the front in the stroke: water above it, wall below
            Assert.True(Water(At(half, Pixel(High.X, High.Y))), $"filled top: {At(half, Pixel(High.X, High.Y))}");
            Assert.True(Wall(At(half, Pixel(Low.X, Low.Y))), $"still empty below the front: {At(half, Pixel(Low.X, Low.Y))}");
            var edge = At(half, Pixel(High.X + 28f, High.Y));
            Assert.True(edge.R < 140 && edge.B < 140, $"the tube's dark outline: {edge}");

            var foot = SceneObject.Find("Letter/Foot")!.GetComponent<Pipe>()!;
            var partly = Show(foot.ProgressMin + 140f);  // the front in the foot: drops behind it, none ahead
            Assert.True(Water(At(partly, Pixel(20f, -120f))), $"the foot behind the front: {At(partly, Pixel(20f, -120f))}");
            Assert.False(Water(At(partly, Pixel(Foot.X, Foot.Y))), $"the foot ahead of the front: {At(partly, Pixel(Foot.X, Foot.Y))}");

            var full = Show(line.TotalLength + line.InflationLength);
            Assert.True(Water(At(full, Pixel(Low.X, Low.Y))), $"full stroke: {At(full, Pixel(Low.X, Low.Y))}");
            Assert.True(Water(At(full, Pixel(Foot.X, Foot.Y))), $"the foot's drops: {At(full, Pixel(Foot.X, Foot.Y))}");
            int blue = 0;
            for (float x = -30f; x < 110f; x += 4f) if (Water(At(full, Pixel(x, -120f)))) blue++;
            Assert.True(blue > 30, $"the drops cover the foot: {blue} of 35");
        });
    }

    /// <summary>The water runs down the stroke by itself and waits at the foot: left alone there a while it stays out of
    /// the foot; drawn along the foot by a finger from its head to the letter's end, it fills the foot and the star shows.</summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWaterFillsTheFootOnlyWhereTheChildDrewIt(bool drag)
    {
        using var letter = new LetterWindow(W, H);
        var program = letter.Program;
        var head = letter.WaitingHead();
        SkiaSharp.SKBitmap shot;
        if (drag)
        {
            var end = program.Find("Letter/StrokeEnd").Single().Centre;
            program.Drag(head, end, 60);
            letter.UntilState("Full", "Shown");
            // The full letter's star pops up: the picture once it has grown to its size.
            Assert.Single(program.UntilAtRest(() => program.Find("Star"), GameWindow.Limit, "the star"));
            shot = letter.ShotWhen(() => letter.InState("Full", "Shown"), "the letter full (the Letter FSM in Full or Shown)");
        }
        else
        {
            // Left alone for seconds of the game's time, the water stays where it waits.
            program.RunFor(3.0);
            shot = letter.ShotWhen(() => letter.InState("Waiting"), "the water still waiting at the foot (the Letter FSM in Waiting)");
        }
        using var bitmap = shot;
        Color32 Top(Vector2 world) // world units to the picture's top-left rows
        {
            var p = Pixel(world.X, world.Y);
            var c = bitmap.PixelAt((int)p.X, H - 1 - (int)p.Y);
            return new Color32(c.Red, c.Green, c.Blue, 255);
        }
        Assert.True(Water(Top(Low)), $"the stroke filled by itself: {Top(Low)}\n{program.Errors}");
        Assert.Equal(drag, Water(Top(Foot)));
        var starColour = Top(Star);
        Assert.Equal(drag, starColour.R > 200 && starColour.G > 150 && starColour.B < 120);
    }

    /// <summary>The child draws the water from its head along the stroke to the letter's end at a child's pace, in a
    /// 1280x720 window: the letter fills, and where the stroke bends into the foot the tube's outline stays drawn over
    /// the water, on its upper and its lower side.</summary>
    [WindowFact]
    public void DrawnToTheEndTheWaterStaysInsideTheOutlineWhereTheStrokeBendsIntoTheFoot()
    {
        using var letter = new LetterWindow(1280, 720);
        var program = letter.Program;
        var head = letter.WaitingHead();
        var end = program.Find("Letter/StrokeEnd").Single().Centre;
        program.Path(new[] { head, end }, 240);
        using var b = letter.ShotWhen(() => letter.InState("Full", "Shown"), "the letter full (the Letter FSM in Full or Shown)");
        // World units to the picture's pixels (rows from the top): the view is 540 units high.
        float s = program.Height / 540f;
        int WaterIn(float x0, float x1, float y0, float y1)
        {
            int n = 0;
            for (float y = y0; y <= y1; y += 1f)
                for (float x = x0; x <= x1; x += 1f)
                {
                    var c = b.PixelAt((int)(program.Width / 2f + x * s), (int)(program.Height / 2f - y * s));
                    if (Water(new Color32(c.Red, c.Green, c.Blue, 255))) n++;
                }
            return n;
        }
        Assert.True(WaterIn(-40, 100, -125, -115) > 1000, "the foot is full of water");
        // The outline's band where the stroke's tube meets the foot's channel, above and below.
        Assert.Equal(0, WaterIn(-72, -52, -97, -93));
        Assert.Equal(0, WaterIn(-72, -52, -148, -143));
        // The game opened alone has what it has in the whole program: the hint hand's spoken instruction found its voice.
        Assert.DoesNotContain("Unable to resolve", program.Errors);
    }
}
