using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The lift game in a real window, read by pixels mid-game: the middle weight was tapped and stands on the right
/// pan, a sign is lit between the pans, the food sits on the left pan under the lift's display and the other weights
/// wait on the floor.</summary>
public class FunnyElevatorWindowTests
{
    private const int W = 1024, H = 768;                      // one unit a pixel: the camera's size is 384

    private static Vector2 Pixel(Vector2 world) => new(W / 2f + world.X, H / 2f + world.Y);

    // Where the scene puts things: the weights on the floor, the pans (their middle at every tilt), the signs, the display.
    private static readonly Vector2 LeftWeight = new(-300f, -250f), MiddleHome = new(0f, -250f), RightWeight = new(300f, -250f),
        FoodOnPan = new(-300f, 110f), RightPanWeight = new(300f, 80f), Sign = new(0f, 20f), Display = new(0f, 300f);

    private static bool WeightGrey(Color32 c) => Math.Abs(c.R - 0x8A) < 24 && Math.Abs(c.G - 0x94) < 24 && Math.Abs(c.B - 0xA8) < 24;

    private static bool AppleRed(Color32 c) => c.R > 190 && c.G < 110 && c.B < 110;

    private static bool LitSign(Color32 c) => (c.G > 200 && c.R < 80 && c.B < 80) || (c.R > 200 && c.G < 60 && c.B < 60);

    private static bool DisplayBlue(Color32 c) => Math.Abs(c.R - 0x41) < 24 && Math.Abs(c.G - 0x50) < 24 && Math.Abs(c.B - 0x6B) < 24;

    [WindowFact]
    public void ATappedWeightStandsOnThePanAndTheSignIsLitBesideTheFoodAndTheOtherWeights()
    {
        using var display = new XvfbSession(1280, 1024);
        using var run = new ProgramRun();
        var content = run.CopyContentOpening("FUNNY_ELEVATOR");
        // The weights are out from about half a second in; the middle one is tapped at frame 50.
        var at = Pixel(MiddleHome);
        var script = Path.Combine(run.WorkDir, "input.yaml");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"- {{ frame: 50, hold: [{at.X}, {at.Y}], frames: 4 }}\n"));
        var shot = Path.Combine(run.WorkDir, "lift.png");
        var result = run.Run(new[] { "--content", content, "--input-script", script, "--frames", "120",
            "--width", W.ToString(CultureInfo.InvariantCulture), "--height", H.ToString(CultureInfo.InvariantCulture), "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        using var bitmap = SkiaSharp.SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Color32 Top(Vector2 world)
        {
            var p = Pixel(world);
            var c = bitmap.GetPixel((int)p.X, H - 1 - (int)p.Y);
            return new Color32(c.Red, c.Green, c.Blue, 255);
        }
        double Share(Vector2 world, int halfX, int halfY, Func<Color32, bool> test)
        {
            int hits = 0, total = 0;
            for (int dy = -halfY; dy <= halfY; dy += 2)
                for (int dx = -halfX; dx <= halfX; dx += 2)
                {
                    total++;
                    if (test(Top(world + new Vector2(dx, dy)))) hits++;
                }
            return hits / (double)total;
        }

        Assert.True(Share(LeftWeight, 40, 30, WeightGrey) > 0.3, $"no weight at {LeftWeight}: {Top(LeftWeight)}\n{result}");
        Assert.True(Share(RightWeight, 40, 30, WeightGrey) > 0.3, $"no weight at {RightWeight}: {Top(RightWeight)}");
        // The tapped one left the floor for the right pan.
        Assert.True(Share(MiddleHome, 40, 30, WeightGrey) < 0.05, $"the middle weight is still on the floor: {Top(MiddleHome)}");
        Assert.True(Share(RightPanWeight, 50, 80, WeightGrey) > 0.12, $"no weight on the right pan: {Top(RightPanWeight)}");
        Assert.True(Share(FoodOnPan, 50, 80, AppleRed) > 0.15, $"no food on the left pan: {Top(FoodOnPan)}");
        Assert.True(Share(Sign, 40, 40, LitSign) > 0.02, $"no lit sign between the pans: {Top(Sign)}");
        Assert.True(Share(Display, 80, 60, DisplayBlue) > 0.1, $"no lift display: {Top(Display)}");
    }
}
