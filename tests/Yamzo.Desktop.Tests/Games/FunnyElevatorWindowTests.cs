using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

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
        // Opened without the shell, which gives the games their language: without one the comparison's clips ("/7") are
        // missing, and it is over in a few frames that a look on a busy machine steps over. The game's first state sets
        // it (a global's value in a machine's declaration does not: the program makes the language globals before any
        // scene, empty).
        const string Start = "                - type: QC_LIFT_GenerateValues\n";
        ProgramRun.ReplaceInScene(content, "FUNNY_ELEVATOR", Start,
            "                - { type: SetStringValue, stringVariable: { global: \"Roror/GameLang\" }, stringValue: en }\n" + Start);
        using var program = new Play.ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--content", content, "--lang", "en" });
        // Nothing answers for the game's machine until the scene has loaded.
        string? State() => program.Ask("fsm Game").GetProperty("machines").EnumerateArray().Select(m => m.GetProperty("state").GetString()).FirstOrDefault();
        // The child's turn comes once the weights are out and the food is on its pan; the middle weight is tapped then,
        // and the picture is taken while the comparison is spoken: the weight has landed and the sign is lit. The sign
        // stays lit and the weight on its pan until the answer's chime or shake is over; the look after the picture
        // finds the game still there.
        program.Until(() => State() == "Play", TimeSpan.FromSeconds(90), "the child's turn");
        program.Tap(program.Find("Root/Weights/W1").Single().Centre);
        string? seen = null;
        program.Until(() => (seen = State()) == "Speak", TimeSpan.FromSeconds(60), () => $"the comparison spoken after the weight landed (last seen: {seen})");
        var shot = Path.Combine(run.WorkDir, "lift.png");
        // The apples are read in the look that is the picture: the pans may still swing.
        var (bitmap, inLook) = program.Look("LeftPan/Food/F0/*/APPLE", shot);
        using var _ = bitmap;
        Assert.Contains(State(), new[] { "Speak", "Judge", "Right", "Wrong", "WrongBack", "WrongDone" });
        var result = program.Errors;
        // The game spoke in its language: the number and the comparison had their clips.
        Assert.DoesNotContain("Missing Audio Clip", result);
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
            return bitmap.PixelAt((int)p.X, H - 1 - (int)p.Y);
        }

        Assert.True(Share(LeftWeight, 40, 30, WeightGrey) > 0.3, $"no weight at {LeftWeight}: {Top(LeftWeight)}\n{result}");
        Assert.True(Share(RightWeight, 40, 30, WeightGrey) > 0.3, $"no weight at {RightWeight}: {Top(RightWeight)}");
        // The tapped one left the floor for the right pan.
        Assert.True(Share(MiddleHome, 40, 30, WeightGrey) < 0.05, $"the middle weight is still on the floor: {Top(MiddleHome)}");
        Assert.True(Share(RightPanWeight, 50, 80, WeightGrey) > 0.12, $"no weight on the right pan: {Top(RightPanWeight)}");
        // The task's apples are laid out in the pan's bowl, as many as its number: red fills the boxes they are shown in.
        var apples = inLook.Where(f => f.Rect is not null).ToList();
        Assert.NotEmpty(apples);
        float ax0 = apples.Min(a => a.Rect!.Value.X0), ax1 = apples.Max(a => a.Rect!.Value.X1);
        float ay0 = apples.Min(a => a.Rect!.Value.Y0), ay1 = apples.Max(a => a.Rect!.Value.Y1);
        Assert.InRange((ax0 + ax1) / 2, Pixel(FoodOnPan).X - 120, Pixel(FoodOnPan).X + 120);
        double red = PixelShare.Share(bitmap, (int)ax0, H - 1 - (int)ay1, (int)ax1 + 1, H - (int)ay0, AppleRed);
        Assert.True(red > 0.15, $"no apples drawn on the left pan ({red:0.00} red in {ax0:0},{ay0:0}-{ax1:0},{ay1:0})");
        Assert.True(Share(Sign, 40, 40, LitSign) > 0.02, $"no lit sign between the pans: {Top(Sign)}");
        Assert.True(Share(Display, 80, 60, DisplayBlue) > 0.1, $"no lift display: {Top(Display)}");
    }

    /// <summary>A child who sees a wrong weight on the pan taps the fitting one at once, while the food still shakes its
    /// head: that tap is taken when the scale is back, and the fitting weight is weighed.</summary>
    [WindowFact]
    public void AWeightTappedWhileAWrongTryIsAnsweredIsWeighedWhenTheTurnComesBack()
    {
        // Without the shell the game has no language, so the comparison is over at once, and the head's shake lasts a
        // third of a second, which a look on a busy machine can step over (the game is back in the child's turn and
        // waits there): the test's copy holds the food still for a few seconds after the shake, and its jump for joy.
        using var game = new GameWindow("FUNNY_ELEVATOR", 1280, 720, editContent: content =>
        {
            foreach (var (wait, next) in new[] { ("0.9", "Clear"), ("1.4", "Next") })
            {
                string held = $"- {{ type: Wait, time: {wait} }}\n              transitions: {{ FINISHED: {next} }}";
                ProgramRun.ReplaceInScene(content, "FUNNY_ELEVATOR", held, held.Replace(wait, "6"));
            }
        });
        var program = game.Program;
        game.UntilState("Game", "Game", "Play");
        string fitting = program.GlobalObject("Roror/Hand/OriginalObject")!.Path;
        var weights = new[] { "W0", "W1", "W2" }.Select(w => program.Find("Root/Weights/" + w).Single()).ToList();
        program.Tap(weights.First(w => w.Path != fitting).Centre);
        game.UntilState("Game", "Game", "WrongDone");
        program.Tap(weights.Single(w => w.Path == fitting).Centre);
        game.UntilState("Game", "Game", "Right");
    }
    /// <summary>From the map's tile to the transfer menu, each task's fitting weight (the one the hint hand starts at) given
    /// a way a child tries: tapped, carried onto the pan in a fifth of a second, then carried slowly in two seconds. Each
    /// is taken (the turn ends), the three tasks lead to the fanfares, and on each turn the foods on the left pan are
    /// inside the window.</summary>
    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheFittingWeightTappedOrCarriedQuicklyOrSlowlyIsTakenFromTheTileToTheMenu(int fps)
    {
        using var play = new ChildFromTheTile("FUNNY_ELEVATOR", fps);
        var program = play.Program;
        var ways = new List<string>();
        var cutOff = new List<string>();
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                ShownObject? weight = null, pan = null;
                play.UntilTurnOrFanfares(() => play.InState("Game", "Game", "Play")
                    && (weight = program.GlobalObject("Roror/Hand/OriginalObject")) is { } w && w.InsideScreen(program.Width, program.Height)
                    && (pan = program.GlobalObject("Roror/Hand/TargetObject")) is { Screen: not null }, "the child's turn with the hint's weight");
                if (play.FanfaresStarted) return;
                foreach (var food in program.Find("LeftPan/Food/*/*").Where(f => f.Rect is not null))
                    if (!food.InsideScreen(program.Width, program.Height) && cutOff.Count < 10) cutOff.Add($"{food.Path} {food.Rect}");
                string way = (ways.Count % 3) switch { 0 => "tap", 1 => "quick carry", _ => "slow carry" };
                ways.Add(way);
                long mark = play.TurnMark("Game", "Game");
                if (way == "tap") play.Tap(weight!.Centre);
                else play.Drag(weight!.Centre, pan!.Centre, way == "quick carry" ? 0.2 : 2.0);
                play.UntilTurnTaken("Game", "Game", "Play", mark, $"the turn taken after a {way} of {weight.Path}");
            });
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.Equal(new[] { "tap", "quick carry", "slow carry" }, ways);
        Assert.True(cutOff.Count == 0, "foods of the left pan outside the window:\n" + string.Join("\n", cutOff));
    }
}
