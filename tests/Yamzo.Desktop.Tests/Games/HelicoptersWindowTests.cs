using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The helicopter game in the real program, mid-flight: a finger held low on the right flies the helicopter
/// with its food, and one screenshot shows the sky, the sea, the four food groups in their colours, the foods still
/// waiting on the cloud and the red helicopter.</summary>
public class HelicoptersWindowTests
{
    private const int W = 960, H = 540;

    // The camera shows 1536 units of height, up to 1640 while the finger flies: places are checked in a box that
    // holds both.
    private static (int x, int y) Pixel(double x, double y, double height) => ((int)(W / 2 + x * H / height), (int)(H / 2 - y * H / height));

    [WindowFact]
    public void MidFlightTheSeaTheFourColouredGroupsTheWaitingFoodsAndTheHelicopterAreDrawn()
    {
        using var game = new GameWindow("HELICOPTERS", W, H);
        // The helicopter has fetched its first food; then a finger holds low on the right and it flies there.
        game.UntilState("Helicopter", "Game", "Ready");
        Vector2? Where() => game.Program.Find("Helicopter").FirstOrDefault(h => h.Path == "Helicopter")?.Screen;
        var start = Where() ?? throw new InvalidOperationException("no helicopter on the screen");
        game.Hold(new Vector2(700, 150), 100000);
        using var b = game.ShotWhen(() => game.InState("Helicopter", "Game", "Steer") && Where() is { } now && Vector2.Distance(now, start) > 60f,
            "the helicopter on its way to the held finger");

        Assert.True(Share(b, 0, 0, W, 24, c => Near(c, 0xBF, 0xE6, 0xFF, 12)) > 0.6, "the sky fills the top");
        Assert.True(Share(b, 0, H - 24, W, H, c => Near(c, 0x4F, 0xB3, 0xD9, 20)) > 0.4, "the sea runs along the bottom");
        (string what, double x, double y, byte r, byte g, byte bl)[] groups =
        {
            ("the palm's green leaves", -1000, -350, 0x4C, 0xC3, 0x6A),
            ("the yellow submarine", -330, -560, 0xFF, 0xC9, 0x3C),
            ("the blue whale", 380, -560, 0x3D, 0x6F, 0xD9),
            ("the pink UFO", 960, 160, 0xE8, 0x6A, 0x9A),
        };
        foreach (var (what, x, y, r, g, bl) in groups)
        {
            var (ax, ay) = Pixel(x, y, 1536);
            var (bx, by) = Pixel(x, y, 1640);
            int x0 = Math.Min(ax, bx) - 40, x1 = Math.Max(ax, bx) + 40, y0 = Math.Min(ay, by) - 30, y1 = Math.Max(ay, by) + 30;
            Assert.True(Share(b, Math.Max(0, x0), Math.Max(0, y0), Math.Min(W, x1), Math.Min(H, y1), c => Near(c, r, g, bl, 30)) > 0.05, $"{what} near {ax},{ay}");
        }
        // The cloud holds the three foods not yet fetched: more than white cloud and sky there.
        var (px0, py0) = Pixel(-400, 520, 1536);
        var (px1, py1) = Pixel(400, 320, 1536);
        Assert.True(Share(b, px0, py0, px1, py1, c => !Near(c, 0xFF, 0xFF, 0xFF, 20) && !Near(c, 0xBF, 0xE6, 0xFF, 20) && !Near(c, 0xC9, 0xD8, 0xE8, 20)) > 0.08,
            "foods wait on the cloud");
        // The helicopter's red cabin and tail, wherever it flies.
        double red = Share(b, 0, 0, W, H, c => Near(c, 0xE8, 0x45, 0x3C, 24));
        Assert.True(red > 0.004, $"the red helicopter ({red:P2} of the screen)");
    }

    /// <summary>From the map's tile to the transfer menu, every food and sign carried by a quick drag (a fifth of a
    /// second) from the helicopter to where it goes: each lands there, though the helicopter could not keep up with
    /// the finger. The first is dropped on a wrong food group first: it is told wrong and flies back to where it
    /// waited, to be carried again.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void AQuickDragLandsTheHelicopterWhereTheFingerLetGoAndAWrongDropFliesItBack(int fps)
    {
        using var game = new ChildFromTheTile("HELICOPTERS", fps);
        ShownObject Helicopter() => game.Program.Find("Helicopter").First(h => h.Path == "Helicopter");
        bool Ready() => game.InState("Helicopter", "Game", "Ready") && game.Child.HintIsOn;
        for (int carry = 0; carry < 7; carry++)
        {
            game.Until(Ready, $"carry {carry + 1}'s turn");
            var grip = game.One("Helicopter/Grip").Screen!.Value;
            var target = game.Shown("Roror/Hand/TargetObject");
            int right = game.Heard("right");
            if (carry == 0)
            {
                var waited = Helicopter().Screen!.Value;
                var wrong = game.Program.Find("Groups/*").First(g => g.Path != target.Path && g.Path.EndsWith("FoodGroup", StringComparison.Ordinal) &&
                    g.InsideScreen(ChildFromTheTile.W, ChildFromTheTile.H));
                game.Drag(grip, wrong.Centre, 0.2);
                game.Until(() => game.Heard("wrong") > 0, $"the wrong drop on {wrong.Path} told");
                game.Until(Ready, "the helicopter ready again after the wrong drop");
                var back = Helicopter().Screen!.Value;
                Assert.True(Vector2.Distance(back, waited) < 20f, $"after the wrong drop the helicopter is back at {back}, it waited at {waited}");
                grip = game.One("Helicopter/Grip").Screen!.Value;
            }
            int wrongs = game.Heard("wrong");
            game.Drag(grip, target.Centre, 0.2);
            game.Until(() => game.Heard("right") > right || game.Heard("wrong") > wrongs, $"carry {carry + 1} to {target.Path} answered");
            Assert.True(game.Heard("right") > right, $"carry {carry + 1}, a quick drag to {target.Path}, is answered wrong");
        }
        game.ToTheTransferMenuAndBack();
    }

    /// <summary>A child who drags the foods waiting on the cloud, not the helicopter, each to its own colour: the
    /// helicopter takes the food dragged (its own goes back to the cloud), and that food is told right and lands on
    /// its group. In the counting rounds the sign's number is said in the program's language, with that language's
    /// clips; when all is counted the helicopter has flown off and nothing is left over the last cloud.</summary>
    [WindowTheory]
    [InlineData("zh", 30)]
    [InlineData("en", 60)]
    public void TheFoodDraggedOffTheCloudIsTheFoodFlownTheCountIsSaidInTheChildsLanguageAndNothingStaysOverTheLastCloud(string lang, int fps)
    {
        using var game = ChildFromTheTile.InLanguage("HELICOPTERS", fps, lang);
        (string Food, string Group)[] colours = { ("CUCUMBER", "Palm2FoodGroup"), ("BANANA", "SubmarineFoodGroup"), ("BLUEBERRY", "WhaleFoodGroup"), ("RASPBERRY", "UFOFoodGroup") };
        bool Ready() => game.InState("Helicopter", "Game", "Ready") && game.Child.HintIsOn;
        ShownObject? lastCloud = null;
        for (int carry = 0; carry < 7; carry++)
        {
            game.Until(Ready, $"carry {carry + 1}'s turn");
            int right = game.Heard("right"), wrongs = game.Heard("wrong");
            var carried = game.Program.GlobalObject("QG/HELI/Food");
            var waiting = carry < 4 ? game.Program.Find("FoodsHome/Foods/*").Where(f => colours.Any(c => f.Path.EndsWith("/" + c.Food, StringComparison.Ordinal))
                && f.Path != carried?.Path && f.InsideScreen(ChildFromTheTile.W, ChildFromTheTile.H)).ToList() : new();
            if (waiting.Count > 0)
            {
                var food = waiting[carry % waiting.Count];
                string name = food.Path[(food.Path.LastIndexOf('/') + 1)..];
                string own = colours.Single(c => c.Food == name).Group;
                var group = game.One("Groups/" + own);
                game.Drag(food.Centre, group.Centre, 0.6);
                game.Until(() => game.Heard("right") > right || game.Heard("wrong") > wrongs, $"{name} dragged to {own} answered");
                Assert.True(game.Heard("right") > right, $"{name}, dragged off the cloud to {own}, is told wrong (the helicopter carried {carried?.Path})\n{game.Report()}");
                game.Until(() => game.Program.Find($"Groups/{own}/{name}").Any(), $"{name} landed on {own}");
                continue;
            }
            // The last food, and the signs: the helicopter is dragged where the hint goes.
            var target = game.Shown("Roror/Hand/TargetObject");
            if (carry >= 4) lastCloud = target;
            game.Drag(game.One("Helicopter/Grip").Screen!.Value, target.Centre, 0.5);
            game.Until(() => game.Heard("right") > right || game.Heard("wrong") > wrongs, $"carry {carry + 1} to {target.Path} answered");
            Assert.True(game.Heard("right") > right, $"carry {carry + 1} to {target.Path} is told wrong\n{game.Report()}");
        }
        game.Until(() => game.FanfaresStarted, "the fanfares");
        var helicopter = game.Program.Find("Helicopter").FirstOrDefault(h => h.Path == "Helicopter");
        Assert.True(helicopter?.Screen is not { } at || at.X < 0 || at.Y < 0 || at.X > ChildFromTheTile.W || at.Y > ChildFromTheTile.H,
            $"the helicopter stays in view at {helicopter?.Screen} (the last cloud at {lastCloud?.Centre})");
        Assert.DoesNotContain(game.Program.Find("Helicopter/Sign/*"), s => s.Screen is { } at && at.X >= 0 && at.Y >= 0 && at.X <= ChildFromTheTile.W && at.Y <= ChildFromTheTile.H);
        using (game.Picture("fanfares")) { }
        string folder = "Sounds/" + lang.ToUpperInvariant() + "/";
        var numbers = game.Child.HeardInTheGame.Where(c => c.Clip is "1" or "2" or "3").ToList();
        Assert.True(numbers.Select(c => c.Clip).Distinct().Count() == 3, $"each sign's number is said; heard: {string.Join(", ", numbers.Select(c => c.Path ?? c.Clip))}");
        Assert.All(numbers, c => Assert.StartsWith(folder, c.Path ?? ""));
        game.ToTheTransferMenuAndBack();
    }
}
