using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using SkiaSharp;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;
using Xunit;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>
/// The first edition's whole road in a real window, played by taps: the logo, the map, a game, its end with the
/// fanfares, the transfer menu of suggested games with the carrot, the next game from the menu, and back to the map.
/// Each step's screenshot is kept in the run's folder and checked by pixel statistics.
/// </summary>
public class TransferMenuWindowTests
{
    private const int W = 960, H = 540;

    [WindowFact]
    public void AGamesEndLeadsThroughTheFanfaresAndTheTransferMenuToTheNextGameAndBackToTheMap()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        // Kept after the run (the run's own folder goes with it).
        var shots = TestShots.Folder("transfer-menu");
        Directory.CreateDirectory(shots);
        // Under control, so that the game can be ended as it ends itself; the rest is played by clicks on the window.
        using var program = new Games.Play.ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--debug" });
        string? failure = null;
        try { Play(display.DisplayName, shots, program); }
        catch (Exception e) { failure = e.ToString(); }
        Assert.True(failure is null, failure + "\nshots in " + shots + "\n" + program.Errors);
        Assert.Contains("Saying the game's name \"EN/_GAMES/BATHROOM\"", program.Errors);
    }

    // Five games by popularity.
    private const string Popularity = "[{\"category\":\"FUNNY_GAMES\",\"minigame\":\"CAFE\"},{\"category\":\"FUNNY_GAMES\",\"minigame\":\"BATHROOM\"}," +
        "{\"category\":\"FUNNY_GAMES\",\"minigame\":\"PIZZA\"},{\"category\":\"COUNTING\",\"minigame\":\"AKVARIUM_SC\"}," +
        "{\"category\":\"FUNNY_GAMES\",\"minigame\":\"TONGUE_FOOD\"}]";

    private const string Plates = "TransferMenu(Clone)/Strip/Row/*/Holder/Plate";
    private const string CarrotPath = "TransferMenu(Clone)/Carrot";

    /// <summary>After a game the menu has a game on every plate, the one just played left out; the carrot hops in clear
    /// of every plate, and a tap on it is answered with its giggle.</summary>
    [WindowFact]
    public void EveryPlateHoldsAGameAndTheCarrotKeepsOffThePlatesAndAnswersATap()
    {
        using var road = ChildFromTheTile.OnTheMap("transfer-menu-plates", arguments: run => new[]
        {
            "--content", run.CopyContentWithRemote("app_gp_transferMenu",
                "{\"Enable\":true,\"CarrotEnable\":true,\"GamesSequence\":[1,2,3],\"CategoriesByPopularity\":" + Popularity + "}"),
        });
        var program = road.Program;
        // The carrot rides in after the plates: it is watched until it stands still.
        var overPlates = new List<string>();
        var offered = EndWithTheMenu(road, "CAFE", () =>
        {
            var plates = program.Find(Plates);
            foreach (var carrot in program.Find(CarrotPath))
                foreach (var plate in plates)
                    if (Overlap(carrot, plate) && overPlates.Count < 10) overPlates.Add($"carrot {carrot.Rect} over {plate.Path} {plate.Rect}");
        });
        Assert.Equal(new[] { "BATHROOM", "PIZZA", "AKVARIUM_SC" }, offered);
        Assert.True(overPlates.Count == 0, string.Join("\n", overPlates) + "\nshots in " + road.Shots);

        // Tapped, the carrot giggles.
        var landed = program.Until(() => program.Find(CarrotPath).FirstOrDefault(c => c.Rect is not null && c.InsideScreen(program.Width, program.Height)),
            TimeSpan.FromSeconds(30), "the carrot on screen");
        int heard = road.Child.Heard.Count;
        program.Tap(landed.Centre);
        program.Until(() => road.Child.Heard.Skip(heard).Any(c => c.Clip == "carrot_looping" || (c.Path?.EndsWith("carrot_looping") ?? false)), TimeSpan.FromSeconds(20),
            "the carrot's giggle after a tap on it (heard: " + string.Join(", ", road.Child.Heard.Skip(heard).Select(c => c.Path ?? c.Clip)) + ")");
        road.Child.Keep("carrot-tapped");
    }

    /// <summary>A game opened from the menu's plate and played to its fanfares ends in the menu again, after the rate-us
    /// question that the second finished game brings (closed, as a child does, with its cross); the game just played is
    /// not offered.</summary>
    [WindowFact]
    public void AGameOpenedFromTheMenuAndPlayedEndsInTheMenuAgain()
    {
        using var road = ChildFromTheTile.OnTheMap("transfer-menu-twice", arguments: run => new[]
        {
            "--content", run.CopyContentWithRemote("app_gp_transferMenu",
                "{\"Enable\":true,\"CarrotEnable\":true,\"GamesSequence\":[1,2,3],\"CategoriesByPopularity\":" + Popularity + "}"),
        });
        var program = road.Program;
        var offered = EndWithTheMenu(road, "CAFE");
        var next = offered.First(g => GamePlay.All.Any(p => p.Scene == g));
        program.Tap(OfferedIcon(program, next).Centre);
        road.Child.PlayFromItsStart(next);
        Assert.True(program.Find(Plates).Count == 0, $"the first menu is still shown in {next}");
        road.Child.PlayUntilTheFanfares(GamePlay.All.First(g => g.Scene == next));
        // The second finished game asks the parent to rate the program first.
        var close = program.Until(() => program.Find(RateUsClose).FirstOrDefault(o => o.Rect is not null), TimeSpan.FromSeconds(60),
            "the rate-us question after the second game");
        road.Child.Keep("rate-us");
        program.Tap(close.Centre);
        program.Until(() => program.Find(Plates).Count > 0, TimeSpan.FromSeconds(60), $"the transfer menu again after {next}");
        program.Until(() => Offered(program).Count == 3, TimeSpan.FromSeconds(30), "three games on the second menu's plates");
        road.Child.Keep("second-menu");
        Assert.DoesNotContain(next, Offered(program).Select(o => o.Game));
    }

    private const string RateUsClose = "Main Camera/UIContainer/*/Dialog/Close";

    /// <summary>Opens <paramref name="scene"/> from its tile (or finds it open), ends it and waits for the menu and its
    /// carrot come to rest; the games offered, plate by plate.</summary>
    private static List<string> EndWithTheMenu(ChildFromTheTile road, string scene, Action? meanwhile = null)
    {
        var program = road.Program;
        if (program.ActiveScene != scene) road.Open(scene);
        // An end in the very first frames of the game, before its machine listens, goes unheard: it is ended again when
        // no menu follows.
        program.Until(() => program.Find("Buttons/Back").Any(b => b.Scene == scene), TimeSpan.FromSeconds(60), $"{scene}'s buttons");
        for (int attempt = 0; ; attempt++)
        {
            program.Finish();
            try
            {
                program.Until(() => program.Find(Plates).Count > 0, TimeSpan.FromSeconds(45), $"the transfer menu after {scene}");
                break;
            }
            catch (TimeoutException) when (attempt < 2) { }
        }
        ShownObject? was = null;
        program.Until(() =>
        {
            meanwhile?.Invoke();
            var now = program.Find(CarrotPath).FirstOrDefault(c => c.Rect is not null);
            bool still = now is not null && was is not null && Math.Abs(now.Centre.X - was.Centre.X) < 0.5f && Math.Abs(now.Centre.Y - was.Centre.Y) < 0.5f
                && now.InsideScreen(program.Width, program.Height);
            was = now;
            return still;
        }, TimeSpan.FromSeconds(90), $"the carrot at rest beside the menu after {scene}");
        road.Child.Keep(scene + "-menu");
        return Offered(program).Select(o => o.Game).ToList();
    }

    // The icon on each plate, left to right, named by its game.
    private static List<(string Game, ShownObject Icon)> Offered(ControlledProgram program) =>
        program.Find("TransferMenu(Clone)/Strip/Row/*/Holder/*").Where(o => !o.Path.EndsWith("/Plate"))
            .OrderBy(o => o.Centre.X).Select(o => (GameOfIcon(o.Path[(o.Path.LastIndexOf('/') + 1)..]), o)).ToList();

    // A small icon is named by its game's place in the catalogue ("38S").
    private static string GameOfIcon(string name) =>
        int.TryParse(name.TrimEnd('S'), out int i) && i >= 0 && i < ChildPlayer.Catalogue.Count ? ChildPlayer.Catalogue[i] : name;

    private static ShownObject OfferedIcon(ControlledProgram program, string game) =>
        Offered(program).First(o => o.Game == game).Icon;

    private static bool Overlap(ShownObject a, ShownObject b) =>
        a.Rect is { } r && b.Rect is { } q && r.X0 < q.X1 && q.X0 < r.X1 && r.Y0 < q.Y1 && q.Y0 < r.Y1;

    private static void Keep(SKBitmap shot, string folder, string name)
    {
        using var image = SKImage.FromBitmap(shot);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), data.ToArray());
    }

    private static void Play(string display, string shots, Games.Play.ControlledProgram program)
    {
        using var window = new XWindowShots(display, "Yamzo", TimeSpan.FromSeconds(30));
        var wait = TimeSpan.FromSeconds(30);

        using (var logo = window.WaitFor(W, H, IsLogo, wait, "the logo")) Keep(logo, shots, "1-logo");
        using (var map = window.WaitFor(W, H, IsMap, wait, "the map")) Keep(map, shots, "2-map");

        // The banana's tile opens the café.
        using (var game = window.ClickUntil(135, 435, W, H, ShellFlowWindowTests.IsCafe, "the cafe game"))
        {
            Keep(game, shots, "3-game");
            Assert.InRange(Share(game, 160, 200, 320, 340, Tile), 0.0, 0.01);
        }
        // The game ends as it ends itself and plays the fanfares; the menu waits for their end. (An end in the very first
        // frames of the game, before its machine listens, goes unheard: end it again when no menu came.)
        SKBitmap? menu = null;
        bool balloons = false;
        for (int attempt = 0; attempt < 3 && menu is null; attempt++)
        {
            program.Finish();
            // The balloons rise into the lower part of the screen, each a finger's size.
            try
            {
                using var fanfares = window.WaitFor(W, H, b => BalloonShare(b) > 0.01, TimeSpan.FromSeconds(6), "the balloons of the fanfares");
                Keep(fanfares, shots, "4-fanfares-" + attempt);
                Assert.InRange(BandShare(fanfares), 0.0, 0.05);
                balloons = true;
            }
            catch (TimeoutException) when (attempt < 2) { }
            try { menu = window.WaitFor(W, H, IsMenuWithCarrot, TimeSpan.FromSeconds(40), "the transfer menu with the carrot"); }
            catch (TimeoutException) when (attempt < 2) { }
        }
        Assert.True(balloons, "no balloons of a finger's size rose before the transfer menu");

        // The band with three plates (three of the games the menu suggests) and their tiles, and the carrot beside them,
        // covering none.
        using (menu)
        {
            Keep(menu!, shots, "5-transfer-menu");
            Assert.True(BandShare(menu!) > 0.8);
            Assert.True(Share(menu!, 355, 300, 445, 340, Basket) > 0.3, "no bathroom icon on the second plate");
        }

        // The second suggestion is the bathroom: its name is said and it opens in place of the café.
        using (var bathroom = window.ClickUntil(400, 290, W, H, IsBathroom, "the bathroom game"))
        {
            Keep(bathroom, shots, "6-next-game");
            Assert.InRange(BandShare(bathroom), 0.0, 0.01);
        }

        using (var back = HoldBack(window)) Keep(back, shots, "7-map-again");
    }

    private static bool IsLogo(SKBitmap b) => Share(b, 420, 290, 540, 390, Apple) > 0.5 && Share(b, 0, 500, W, 540, Hill) > 0.9;

    private static bool IsMap(SKBitmap b) => MapWindowTests.IsFunnyGames(b);

    // The tiled wall's and the floor's full colours: the fade is gone.
    private static bool IsBathroom(SKBitmap b) => Share(b, 200, 0, W, 40, BathroomWall) > 0.9 && Share(b, 0, 440, W, H, BathroomFloor) > 0.4;

    // The band left of the plates, the pizza game's icon on the first plate (the café just played is not offered), and
    // the carrot's orange where it lands beside the row, clear of the plates.
    private static bool IsMenuWithCarrot(SKBitmap b) =>
        BandShare(b) > 0.8 && Share(b, 150, 270, 200, 320, MapWindowTests.PizzaRed) > 0.08 && Share(b, 765, 280, 825, 340, Carrot) > 0.1;

    // The band's left end, before the first plate (the row and the carrot's room stand in the middle on a band as long as they are).
    private static double BandShare(SKBitmap b) => Share(b, 86, 272, 100, 308, Band);

    private static bool Sky(SKColor c) => Near(c, 0xFF, 0xF4, 0xDC, 12);
    private static bool BathroomWall(SKColor c) => Near(c, 0xCD, 0xEB, 0xF2, 12);
    private static bool BathroomFloor(SKColor c) => Near(c, 0xF4, 0xD9, 0xA8, 12);
    private static bool Basket(SKColor c) => Near(c, 0xE3, 0xA8, 0x57, 20);
    private static bool Tile(SKColor c) => c.Red > 245 && c.Green > 245 && c.Blue > 245;
    private static bool Apple(SKColor c) => c.Red > 200 && c.Green < 110 && c.Blue < 100;
    private static bool Hill(SKColor c) => c.Green > 170 && c.Red < 170 && c.Blue < 130;
    private static bool Band(SKColor c) => Near(c, 0xF7, 0xB2, 0x67, 20);

    // The lower part of the screen beside the done star, whose yellow is a balloon's.
    private static double BalloonShare(SKBitmap b) => (Share(b, 0, 380, 400, H, Balloon) + Share(b, 560, 380, W, H, Balloon)) / 2;

    // The fills of the four balloons of the fanfares.
    private static bool Balloon(SKColor c) =>
        Near(c, 0xE8, 0x45, 0x3C, 24) || Near(c, 0xF5, 0xC4, 0x31, 24) || Near(c, 0x4A, 0x9F, 0xE0, 24) || Near(c, 0x6C, 0xBF, 0x4B, 24);
    private static bool Carrot(SKColor c) => Near(c, 0xF2, 0x8A, 0x2E, 24);

    // The back button leaves only when a finger stays on it: held in place about a second and a half. A press that
    // starts while the cover between scenes still clears belongs to the cover, so the finger tries again, as a child would.
    private static SKBitmap HoldBack(XWindowShots window)
    {
        for (int attempt = 1; ; attempt++)
        {
            window.Drag(65, 65, 65, 65, 40);
            try { return window.WaitFor(W, H, IsMap, TimeSpan.FromSeconds(10), "the map again"); }
            catch (TimeoutException) when (attempt < 3) { }
        }
    }
}
