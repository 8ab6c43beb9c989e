using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>
/// The second edition meets the picnic pairs room, which is not on the device: its bundle comes from a server on
/// 127.0.0.1 that holds the rest of it back. The room's icon on the scrolling map stands under rising water, a tap
/// brings the wait pop-up, and once the rest arrives the room opens by itself and the child plays it to its fanfares.
/// Shots land in the run's second-edition-download folder (TestShots).
/// </summary>
public class SecondEditionGameDownloadWindowTests
{
    private const int W = 960, H = 540;
    private const string Room = "PairsPicnic";
    private const string Icon = "Icons/" + Room;
    private const string Tile = Icon + "/Place/" + Room + "/Tile";
    private static readonly string Shots = TestShots.Folder("second-edition-download");
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    /// <summary>Drags the map leftwards until the room's tile rests inside the window (the track glides a while
    /// after a drag, and a drag that starts while it glides only stops it).</summary>
    private static ShownObject BringTheTileIn(ControlledProgram program)
    {
        for (int pulls = 0; ; pulls++)
        {
            var before = program.Until(() => program.Find(Tile).FirstOrDefault(t => t.Rect is not null), Wait, "the room's tile");
            program.RunFor(0.3);
            var now = program.Find(Tile).Single();
            bool resting = Math.Abs(now.Centre.X - before.Centre.X) < 1;
            if (resting && now.Rect is { } r && r.X0 > 40 && r.X1 < W - 40) return now;
            if (pulls > 12) throw new TimeoutException($"the room's tile did not come to rest in the window; it stands at {now.Rect}");
            if (!resting) continue;
            float by = Math.Clamp(now.Centre.X - W / 2f, -500f, 500f);
            program.Drag(new Vector2(W / 2f + by / 2, 300), new Vector2(W / 2f - by / 2, 300), 30);
        }
    }

    [WindowFact]
    public void The_picnic_rooms_icon_fills_with_water_a_tap_shows_the_wait_and_the_room_opens_and_plays_once_its_bundle_is_there()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = run.CopyContent();
        using var server = DrippingServer.ForShippedRooms(content, heldBack: 0.4);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30,
            new[] { "--content", content, "--edition", "second", "--lang", "en" }.Concat(server.Settings).ToArray());
        var child = new ChildPlayer(program, Shots, 30);
        var play = GamePlay.All.Single(p => p.Scene == Room);
        try
        {
            program.Until(() => program.ActiveScene == "DefaultMap" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0
                && program.Find(Icon).Count == 1, Wait, "the map with its icons");
            // The download begins by itself at start and stops where the server holds it back.
            program.Until(() => server.Requests.Contains(DrippingServer.Bundle), Wait, "the bundle asked for");
            program.Until(() => program.Find(Icon + "/Place/" + Room + "/ShadowWave(Clone)/Waves/Wave1").FirstOrDefault(), Wait, "the water over the icon");
            var tile = BringTheTileIn(program);
            {
                // 60 % of the bundle is served at once: the water rises as the program reads it (slowly on a loaded
                // machine) until it covers the tile's lower half; its top stays dry. The tile is read in each look that
                // is the picture, the map may still be gliding.
                static int Row((float X0, float Y0, float X1, float Y1) r, float share) => H - (int)(r.Y0 + share * (r.Y1 - r.Y0));
                SkiaSharp.SKBitmap? last = null;
                (float X0, float Y0, float X1, float Y1) at = tile.Rect!.Value;
                try
                {
                    program.Until(() =>
                    {
                        last?.Dispose();
                        (last, var shown) = program.Look(Tile, Path.Combine(Shots, "1-icon-downloading.png"));
                        if (shown.FirstOrDefault(t => t.Rect is not null)?.Rect is not { } r) return false;
                        at = r;
                        return Share(last, (int)r.X0 + 10, Row(r, 0.5f), (int)r.X1 - 10, Row(r, 0.1f), DrippingServer.Water) > 0.6;
                    }, Wait, () => $"water over the lower part of the icon at {at}");
                    Assert.True(Share(last!, (int)at.X0 + 10, Row(at, 0.98f), (int)at.X1 - 10, Row(at, 0.92f), DrippingServer.Water) < 0.1, "the water stands above where the download has reached");
                }
                finally { last?.Dispose(); }
            }
            Assert.Equal("DefaultMap", program.ActiveScene);

            // A tap: the room's name, then the wait with its jar; nothing opens while the rest is held back.
            program.Tap(tile.Centre);
            DrippingServer.SeeTheJarFilling(program, Path.Combine(Shots, "2-wait-pop-up.png"), Wait);
            Assert.Equal("DefaultMap", program.ActiveScene);

            server.Release();
            program.Until(() => program.ActiveScene == Room ? Room : null, Wait, "the room after its bundle");
            Assert.Empty(program.Find("WaitForDownloadPopUp(Clone)"));
            program.Until(() => program.Find("Fader(Clone)/Canvas/Cover").Count == 0, Wait, "the room uncovered");
            child.PlayUntilTheFanfares(play);
            Assert.Equal(1, server.Requests.Count(r => r == DrippingServer.Bundle));
        }
        catch (Exception e)
        {
            throw new Exception(e.Message + "\nshots in " + Shots + "\n" + child.Log + "\n" + program.Errors[^Math.Min(program.Errors.Length, 4000)..], e);
        }
    }
}
