using System;
using System.IO;
using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>
/// A game room that is not on the device, met in the running program: its bundle comes from a server on 127.0.0.1 that
/// sends part of it and holds the rest back until the test lets it go. Meanwhile the room's map icon stands under its
/// rising water, and a tap brings the wait pop-up with its jar filling; once the rest arrives the room opens by itself
/// and the child plays it to its fanfares. Shots land in the run's game-download folder (TestShots).
/// </summary>
public class GameDownloadWindowTests
{
    private const int W = 960, H = 540;
    private const string Room = "PairsPicnic";
    private static readonly string Shots = TestShots.Folder("game-download");
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static ControlledProgram Start(ProgramRun run, XvfbSession display, string content, DrippingServer server) =>
        new(run, display.DisplayName, W, H, 30, new[] { "--content", content, "--lang", "en" }.Concat(server.Settings).ToArray());

    [WindowFact]
    public void A_bundle_the_server_does_not_have_marks_the_icon_and_the_wait_says_so_then_leaves_the_child_on_the_map()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = run.CopyContent();
        using var server = new DrippingServer(Array.Empty<byte>(), DrippingServer.Bundle, heldBack: 0, missing: true);
        using var program = Start(run, display, content, server);
        var child = new ChildPlayer(program, Shots, 30);
        try
        {
            var tile = child.ShowTile(Room);
            program.Until(() => program.Find("ShadowWave(Clone)/NoConnection").FirstOrDefault(), Wait, "the connection mark on the icon");
            int asked = server.Requests.Count(r => r == DrippingServer.Bundle);
            program.Tap(child.ShowTile(Room).Centre);
            // The child's tap asks once more; the answer is the same, and the pop-up tells it.
            var text = program.Until(() => program.Find("WaitForDownloadPopUp(Clone)/Body/Error/Text").FirstOrDefault(t => !string.IsNullOrEmpty(t.Text)), Wait, "the error in the pop-up");
            // The child reads that the game did not come; the server's answer goes to the log only.
            Assert.Equal("The game could not be downloaded", text.Text);
            Assert.Contains("404", program.Errors);
            Assert.True(server.Requests.Count(r => r == DrippingServer.Bundle) > asked, "the tap did not ask again");
            program.Shot(Path.Combine(Shots, "3-wait-error.png"));
            program.Until(() => program.Find("WaitForDownloadPopUp(Clone)").Count == 0 ? "gone" : null, Wait, "the pop-up gone by itself");
            Assert.Equal("ICONS", program.ActiveScene);
            child.WaitForMap();
        }
        catch (Exception e)
        {
            throw new Exception(e.Message + "\nshots in " + Shots + "\n" + child.Log + "\n" + program.Errors[^Math.Min(program.Errors.Length, 4000)..], e);
        }
    }

    [WindowFact]
    public void The_rooms_icon_fills_with_water_a_tap_shows_the_wait_and_the_room_opens_and_plays_once_its_bundle_is_there()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = run.CopyContent();
        using var server = DrippingServer.ForShippedRooms(content, heldBack: 0.4);
        using var program = Start(run, display, content, server);
        var child = new ChildPlayer(program, Shots, 30);
        var play = GamePlay.All.Single(p => p.Scene == Room);
        try
        {
            // The download begins by itself at start and stops where the server holds it back.
            var tile = child.ShowTile(Room);
            program.Until(() => server.Requests.Contains(DrippingServer.Bundle), Wait, "the bundle asked for");
            var veil = program.Until(() => program.Find("ShadowWave(Clone)/Waves/Wave1").FirstOrDefault(), Wait, "the water over the icon");
            tile = child.ShowTile(Room);
            // The tile is read in the look that is the picture.
            var (map, tiles) = program.Look(tile.Path, Path.Combine(Shots, "1-icon-downloading.png"));
            using (map)
            {
                // 60 % of the bundle is in: the crest has risen from the tile's foot by 1.25 x 60 % of its height, so
                // water fills the tile to three quarters (its waves reach a tenth up or down) and the top tenth is dry.
                var (x0, y0, x1, y1) = tiles.Single(t => t.Path == tile.Path).Rect!.Value;
                int Row(float share) => H - (int)(y0 + share * (y1 - y0));
                Assert.True(Share(map, (int)x0 + 20, Row(0.6f), (int)x1 - 20, Row(0.1f), DrippingServer.Water) > 0.6, $"no water over the lower part of the icon at ({x0}, {y0}, {x1}, {y1})");
                Assert.True(Share(map, (int)x0 + 20, Row(0.97f), (int)x1 - 20, Row(0.88f), DrippingServer.Water) < 0.1, "the water stands above where the download has reached");
            }
            Assert.NotEqual(Room, program.ActiveScene);

            // A tap: the room's name, then the wait with its jar; nothing opens while the rest is held back.
            program.Tap(tile.Centre);
            DrippingServer.SeeTheJarFilling(program, Path.Combine(Shots, "2-wait-pop-up.png"), Wait);
            Assert.NotEqual(Room, program.ActiveScene);

            server.Release();
            program.Until(() => program.ActiveScene == Room ? Room : null, Wait, "the room after its bundle");
            Assert.Empty(program.Find("WaitForDownloadPopUp(Clone)"));
            child.WaitForTheCoverToLift();
            child.PlayUntilTheFanfares(play);
            Assert.Equal(1, server.Requests.Count(r => r == DrippingServer.Bundle));
        }
        catch (Exception e)
        {
            throw new Exception(e.Message + "\nshots in " + Shots + "\n" + child.Log + "\n" + program.Errors[^Math.Min(program.Errors.Length, 4000)..], e);
        }
    }
}
