using System;
using System.IO;
using System.Linq;
using System.Numerics;
using SkiaSharp;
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

    private static bool WeightGrey(SKColor c) => PixelShare.Near(c, 0x8A, 0x94, 0xA8, 23);

    private static bool AppleRed(SKColor c) => c.Red > 190 && c.Green < 110 && c.Blue < 110;

    private static bool LitSign(SKColor c) => (c.Green > 200 && c.Red < 80 && c.Blue < 80) || (c.Red > 200 && c.Green < 60 && c.Blue < 60);

    private static bool DisplayBlue(SKColor c) => PixelShare.Near(c, 0x41, 0x50, 0x6B, 23);

    [WindowFact]
    public void ATappedWeightStandsOnThePanAndTheSignIsLitBesideTheFoodAndTheOtherWeights()
    {
        using var display = new XvfbSession(1280, 1024);
        using var run = new ProgramRun();
        var content = run.CopyContentOpening("FUNNY_ELEVATOR");
        using var program = new Play.ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--content", content, "--lang", "en" });
        // Nothing answers for the game's machine until the scene has loaded.
        string? State() => program.Ask("fsm Game").GetProperty("machines").EnumerateArray().Select(m => m.GetProperty("state").GetString()).FirstOrDefault();
        // The child's turn comes once the weights are out and the food is on its pan; the middle weight is tapped then,
        // and the picture is taken while the comparison is spoken: the weight has landed and the sign is lit.
        program.Until(() => State() == "Play", TimeSpan.FromSeconds(90), "the child's turn");
        program.Tap(program.Find("Root/Weights/W1").Single().Centre);
        program.Until(() => State() == "Speak", TimeSpan.FromSeconds(60), "the comparison spoken after the weight landed");
        var shot = Path.Combine(run.WorkDir, "lift.png");
        using var bitmap = program.Picture(shot);
        var result = program.Errors;
        // A box around a scene point, in the picture's top-left rows.
        double Share(Vector2 world, int halfX, int halfY, Func<SKColor, bool> test)
        {
            var p = Pixel(world);
            int x = (int)p.X, y = H - 1 - (int)p.Y;
            return PixelShare.Share(bitmap, x - halfX, y - halfY, x + halfX + 1, y + halfY + 1, test);
        }
        SKColor Top(Vector2 world)
        {
            var p = Pixel(world);
            return bitmap.GetPixel((int)p.X, H - 1 - (int)p.Y);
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

    /// <summary>A child who sees a wrong weight on the pan taps the fitting one at once, while the food still shakes its
    /// head: that tap is taken when the scale is back, and the fitting weight is weighed.</summary>
    [WindowFact]
    public void AWeightTappedWhileAWrongTryIsAnsweredIsWeighedWhenTheTurnComesBack()
    {
        using var game = new GameWindow("FUNNY_ELEVATOR", 1280, 720);
        var program = game.Program;
        game.UntilState("Game", "Game", "Play");
        string fitting = program.GlobalObject("Roror/Hand/OriginalObject")!.Path;
        var weights = new[] { "W0", "W1", "W2" }.Select(w => program.Find("Root/Weights/" + w).Single()).ToList();
        program.Tap(weights.First(w => w.Path != fitting).Centre);
        game.UntilState("Game", "Game", "Wrong", "WrongBack");
        program.Tap(weights.Single(w => w.Path == fitting).Centre);
        game.UntilState("Game", "Game", "Right");
    }
}
