using System;
using System.IO;
using System.Linq;
using Xunit;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>
/// The house ad network in the first edition's window, with remote settings that list the bathroom for the banner and
/// allow an interstitial when a game is left: the banner's card stands on the game's coloured band once the cover has
/// lifted and is gone while the next cover comes; after the fanfares and the transfer menu the way back to the map shows
/// the house interstitial, a child closes it, and the map follows.
/// </summary>
public class AdsWindowTests
{
    private const int W = 960, H = 540;
    private const string Band = "#F7B267";

    [WindowFact]
    public void TheBannerStandsOnTheGamesBandAndTheInterstitialAfterTheGameClosesToTheMap()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        // Interstitials only when a game is left for the map.
        var content = run.CopyContentWithRemote("app_ad_interstitialSettings", "{\"Default\":2}");
        File.WriteAllText(Path.Combine(content, "Resources", "ConfigFiles", "BannerColorForScene.asset.yaml"),
            $"type: Zoriri.Ads.Banner.BannerColorForScene\nColorForScene:\n  - {{ game: Bathroom, color: \"{Band}\" }}\n");
        var shots = TestShots.Folder("ads");
        Directory.CreateDirectory(shots);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--content", content, "--lang", "en" });
        var child = new ChildPlayer(program, shots, 30);
        var play = GamePlay.All.Single(p => p.Scene == "BATHROOM");
        try
        {
            child.WaitForMap();
            Assert.Empty(program.Find("HouseAds/Canvas/Banner"));
            child.OpenFromMap(play.Scene);

            // The band takes the bottom of the screen in its colour; the banner's card stands in it.
            var banner = program.Until(() => program.Find("HouseAds/Canvas/Banner").FirstOrDefault(b => b.Rect is not null), TimeSpan.FromSeconds(20), "the banner");
            Assert.True(banner.Rect!.Value.Y1 >= H - 1 || banner.Rect.Value.Y0 <= 1, $"the banner is not at an edge: {banner.Rect}");
            Assert.InRange(banner.Width, W * 0.95f, W + 1f);
            using (var game = program.Picture(Path.Combine(shots, "1-game-with-banner.png")))
            {
                // The game above keeps its own colours; the strip is the house card's cream, the band around it orange.
                Assert.True(Share(game, 0, H - 60, W, H, c => Near(c, 0xFF, 0xF4, 0xDC, 12) || Near(c, 0xF7, 0xB2, 0x67, 16)) > 0.6, "no band with a banner at the bottom");
                Assert.True(Share(game, 0, 0, W, 200, c => Near(c, 0xCD, 0xEB, 0xF2, 12)) > 0.3, "the bathroom's wall is not above the band");
            }

            // A child plays what shows above the band: a bubble still rising under it is the banner's to a finger (a tap
            // there asks the parents' question of an ad).
            child.Covered = banner.Rect;
            child.PlayUntilTheFanfares(play);
            child.Covered = null;
            // Banner and band go when the play ends.
            program.Until(() => !program.Find("HouseAds/Canvas/Banner").Any(), TimeSpan.FromSeconds(10), "the banner gone at the fanfares");
            if (child.WaitForTransferMenu(play.Scene).Count == 0) throw new InvalidOperationException("no transfer menu after the fanfares\n" + child.Log);

            // Back to the map: the cover comes, the interstitial covers everything until it is closed. Back is held
            // again only while the game is still there: on slow frames the ad comes long after the game has gone, and
            // a second hold at the back button's place is a press on the map's parents' zone lock under the coming ad,
            // whose parental gate then stands over the map once the ad is closed.
            child.LeaveByBack(play.Scene);
            program.Until(() => child.AdClose() is not null, GameWindow.Limit, "the interstitial");
            Assert.Empty(program.Find("HouseAds/Canvas/Banner"));
            using (var ad = program.Picture(Path.Combine(shots, "2-interstitial.png")))
            {
                Assert.True(Share(ad, 0, 0, W, 40, c => Near(c, 0xFF, 0xF4, 0xDC, 12)) > 0.9, "the interstitial's cream cover is not over the screen");
                Assert.True(Share(ad, 480, 100, 760, 440, c => c.Red > 200 && c.Green > 200 && c.Blue > 200) > 0.2, "no rabbit on the card");
            }
            // It stays until closed: the map does not take its place by itself.
            Assert.NotNull(program.Until(() => program.ActiveScene == "ICONS" ? "map" : null, GameWindow.Limit, "the map under the ad"));
            // The map's bar stands under the ad once it is in place: the share button, which asks the parents first,
            // lies under the ad's close button, and the tap that closes the ad is the ad's alone.
            program.UntilInPlace("Share", GameWindow.Limit, "the map's share button under the ad");
            Assert.NotNull(child.AdClose());

            Assert.True(child.CloseTheAd());
            program.Until(() => child.AdClose() is null, TimeSpan.FromSeconds(10), "the interstitial closed");
            child.WaitForMap();
            child.WaitForTheCoverToLift();
            // Nothing is opened over the map by the tap that closed the ad (a parental gate's veil would be the first of it).
            program.UntilInPlace("Strip/CurIconsHolder/*/*", GameWindow.Limit, "the map's tiles");
            Assert.Empty(program.Find("parentalGateUIView(Clone)"));
            using (var map = program.Picture(Path.Combine(shots, "3-map-after-ad.png")))
                Assert.True(MapWindowTests.IsFunnyGames(map), "the map is not back after the interstitial");
        }
        catch (Exception e)
        {
            throw new Exception(e.Message + "\nshots in " + shots + "\n" + child.Log + "\n" + program.Errors[^Math.Min(program.Errors.Length, 4000)..], e);
        }
    }
}
