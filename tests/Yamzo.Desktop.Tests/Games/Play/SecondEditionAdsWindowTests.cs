using System;
using System.IO;
using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play.Plays;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>
/// The house ad network in the second edition's window, with remote settings that allow an interstitial when a game is
/// left: the banner stands on the map's band and goes while the cover comes, stands under the game and goes with the
/// fanfares; when the next game starts by itself the house interstitial covers the screen until a child closes it, and
/// the next game follows with its banner.
/// </summary>
public class SecondEditionAdsWindowTests
{
    private const int W = 960, H = 540;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void TheBannerStandsOnTheBandOutsideFadesAndFanfaresAndTheInterstitialAfterTheGameClosesToTheNextGame()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        // Interstitials only when a game is left (for the map, the next game, or by itself).
        var content = run.CopyContentWithRemote("app_ad_interstitialSettings", "{\"Default\":2}");
        var shots = TestShots.Folder("second-edition-ads");
        Directory.CreateDirectory(shots);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--content", content, "--lang", "en" });
        var child = new ChildPlayer(program, shots, 60);
        string Shot(string name) => Path.Combine(shots, name + ".png");
        ShownObject? Banner() => program.Find("HouseAds/Canvas/Banner").FirstOrDefault(b => b.Rect is not null);
        bool Covered() => program.Find("Fader(Clone)/Canvas/Cover").Count > 0;
        try
        {
            program.Until(() => program.ActiveScene == "DefaultMap" && !Covered(), Wait, "the map uncovered");
            var banner = program.Until(Banner, TimeSpan.FromSeconds(20), "the banner on the map");
            // The ad's rectangle counts from the bottom edge; the picture below shows it there.
            Assert.True(banner.Rect!.Value.Y0 <= 1, $"the banner is not at the bottom: {banner.Rect}");
            Assert.InRange(banner.Width, W * 0.95f, W + 1f);
            using (var map = program.Picture(Shot("1-map-with-banner")))
            {
                // The band at the bottom takes the house card's cream, the card on it; the map's sky above it.
                Assert.True(Share(map, 0, H - 60, W, H, c => Near(c, 0xFF, 0xF4, 0xDC, 12)) > 0.6, "no band with a banner at the bottom");
                Assert.True(Share(map, 200, 120, 760, 160, c => Near(c, 0xCD, 0xEB, 0xF7, 16)) > 0.5, "the map's sky is not above the band");
            }

            // Into the game: the banner goes as the cover comes, and stands under the game once the cover has lifted.
            // The map starts with the carrot's room on its left: the icon is pulled onto the screen first.
            var icon = program.Until(() =>
            {
                var found = program.Find("Icons/WINTER_CANNON").FirstOrDefault();
                if (found is null || found.InsideScreen(W, H)) return found;
                program.Drag(new System.Numerics.Vector2(W - 100, H / 2), new System.Numerics.Vector2(W - 400, H / 2), 20);
                return null;
            }, Wait, "the winter cannon's icon on the screen");
            program.Tap(icon.Screen!.Value);
            program.Until(Covered, TimeSpan.FromSeconds(20), "the cover into the game");
            program.Until(() => Banner() is null, TimeSpan.FromSeconds(5), "the banner gone as the cover comes");
            // Under load the game may already be the active scene under the cover by this look; shown uncovered, the
            // banner would have stayed too long.
            Assert.True(Covered() || program.ActiveScene == "DefaultMap", "the banner stayed until the cover had passed");
            program.Picture(Shot("2-cover-without-banner")).Dispose();
            program.Until(() => program.ActiveScene == "WINTER_CANNON" && !Covered(), Wait, "the winter cannon uncovered");
            var under = program.Until(Banner, TimeSpan.FromSeconds(20), "the banner under the game");
            program.Picture(Shot("3-game-with-banner")).Dispose();

            // A child taps what shows above the band; a tap on the banner asks the parents' question of an ad.
            child.Covered = under.Rect;
            child.PlayUntilTheFanfares(new WinterCannonPlay());
            child.Covered = null;
            program.Until(() => Banner() is null, TimeSpan.FromSeconds(10), "the banner gone at the fanfares");

            // The next game starts by itself: the interstitial covers everything until it is closed.
            program.Until(() => child.AdClose(), Wait, "the interstitial as the next game comes");
            Assert.Null(Banner());
            using (var ad = program.Picture(Shot("4-interstitial")))
            {
                Assert.True(Share(ad, 0, 0, W, 40, c => Near(c, 0xFF, 0xF4, 0xDC, 12)) > 0.9, "the interstitial's cream cover is not over the screen");
                Assert.True(Share(ad, 480, 100, 760, 440, c => c.Red > 200 && c.Green > 200 && c.Blue > 200) > 0.2, "no animal on the card");
            }
            // It stays until closed, while the next game loads under it.
            program.Until(() => program.ActiveScene == "TONGUE_FOOD" ? "next" : null, Wait, "the next game under the ad");
            Assert.NotNull(child.AdClose());
            Assert.True(child.CloseTheAd());
            program.Until(() => child.AdClose() is null, TimeSpan.FromSeconds(10), "the interstitial closed");

            program.Until(() => program.ActiveScene == "TONGUE_FOOD" && !Covered(), Wait, "the next game uncovered");
            program.Until(Banner, TimeSpan.FromSeconds(20), "the banner under the next game");
            program.Until(() => program.Find("NavigationButtonsManager(Clone)/Back/Art").SingleOrDefault() is { } b && b.InsideScreen(W, H), Wait, "the game's back button");
            using (var next = program.Picture(Shot("5-next-game-with-banner")))
            {
                // The game over the band; the band is the house card's cream where the card does not cover it.
                Assert.True(Share(next, 0, H - 90, W, H - 60, c => Near(c, 0xFF, 0xF4, 0xDC, 12)) > 0.9, "no band under the next game");
                Assert.True(Share(next, 0, 0, W, H - 100, c => Near(c, 0xFF, 0xF4, 0xDC, 12)) < 0.05, "the band is not only at the bottom");
            }
            var errors = program.Errors.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal) && !l.Contains("couldn't open assetbundle", StringComparison.Ordinal));
            Assert.Empty(errors);
        }
        catch (Exception e)
        {
            throw new Exception(e.Message + "\nshots in " + shots + "\n" + child.Log + "\n" + program.Errors[^Math.Min(program.Errors.Length, 4000)..], e);
        }
    }

    /// <summary>An interstitial opened as a game starts stands over the game's replay tab; a child's real click on the
    /// middle of its close button closes it, and neither the press nor the release reaches the tab under it.</summary>
    [WindowFact]
    public void ARealClickOnTheInterstitialsCloseNeverReachesTheReplayTabUnderIt()
    {
        const int w = 1280, h = 720;
        using var display = new XvfbSession(1920, 1080);
        using var run = new ProgramRun();
        // Interstitials only as a game starts from its icon.
        var content = run.CopyContentWithRemote("app_ad_interstitialSettings", "{\"Default\":1}");
        var shots = TestShots.Folder("second-edition-ad-close");
        Directory.CreateDirectory(shots);
        using var program = new ControlledProgram(run, display.DisplayName, w, h, 60, new[] { "--edition", "second", "--content", content, "--lang", "en" });
        var child = new ChildPlayer(program, shots, 60);
        const string Replay = "NavigationButtonsManager(Clone)/Reload";
        program.Until(() => program.ActiveScene == "DefaultMap" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0
            && program.Find("Icons/Sandwich").SingleOrDefault() is { } i && i.InsideScreen(w, h), Wait, "the map with the sandwich's icon");
        program.Tap(program.Find("Icons/Sandwich").Single().Centre);

        // The ad over the game, the game's replay tab under the middle of the ad's close button.
        program.Until(() => program.ActiveScene == "Sandwich" && child.AdClose() is not null, Wait, "the interstitial over the sandwich");
        program.UntilInPlace(Replay + "/Art", Wait, "the replay tab's mark");
        var replay = program.Find(Replay).Single();
        var close = child.AdClose()!;
        Assert.True(Inside(replay, close.Centre), $"the replay tab {replay.Rect} lies under the close button's middle {close.Centre}");
        program.Picture(Path.Combine(shots, "ad-over-replay.png")).Dispose();
        // The press is held until the program has run two frames with it down: a click whose press and release both
        // fall between two of a busy machine's slow frames is not seen at all (the window is read once a frame).
        using (var window = new XWindowShots(display.DisplayName, "Yamzo", TimeSpan.FromSeconds(30)))
            window.Press((int)close.Centre.X, h - (int)close.Centre.Y, () =>
            {
                int frame = program.Frame;
                program.Until(() => program.Frame >= frame + 2, Wait, "two frames with the press down");
            });
        program.Until(() => child.AdClose() is null, Wait, "the interstitial closed");
        // The frames after the release have run; the game goes on from where it was.
        program.RunFor(2);
        var analytics = Directory.EnumerateFiles(run.DataDir, "analytics.jsonl", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).ToList();
        Assert.DoesNotContain(analytics, l => l.Contains("BeforeFanfare", StringComparison.Ordinal));
        Assert.Equal("Sandwich", program.ActiveScene);
        Assert.Empty(program.Find("Fader(Clone)/Canvas/Cover"));
    }

    private static bool Inside(ShownObject o, System.Numerics.Vector2 p) =>
        o.Rect is { } r && p.X > r.X0 && p.X < r.X1 && p.Y > r.Y0 && p.Y < r.Y1;
}
