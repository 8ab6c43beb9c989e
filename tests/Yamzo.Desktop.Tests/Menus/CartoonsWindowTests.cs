using System;
using System.Collections.Concurrent;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Security.Cryptography;
using System.Threading.Tasks;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>
/// The partner cartoons met in the running program, with a remote document that lists our two cartoons (with their
/// SHA-256) and a partner storage on 127.0.0.1: the cartoons category shows a place per cartoon with its picture from the
/// shipped icon bundle and its download badge; a tap on the badge fetches the cartoon (the ring turns meanwhile), after
/// which its play symbol shows; a tap plays it in the player scene, its controls come once the picture moves, the pause
/// button pauses it and the back button leads to the map. The shipped default documents list the same two cartoons,
/// so without a remote document the map offers them just so. Shots land in the run's cartoons folder (TestShots).
/// </summary>
public class CartoonsWindowTests
{
    private const int W = 960, H = 540;
    private static readonly string Shots = TestShots.Folder("cartoons");
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    // OutOfTheBox: no remote document and no partner storage set: the cartoons come from the content's own folder.
    public enum Listing { RemoteDocument, ShippedDefaults, OutOfTheBox }

    [WindowTheory]
    [InlineData(Listing.RemoteDocument)]
    [InlineData(Listing.ShippedDefaults)]
    [InlineData(Listing.OutOfTheBox)]
    public void A_cartoon_is_downloaded_from_its_place_then_played_paused_and_left(Listing listing)
    {
        var shots = Path.Combine(Shots, listing.ToString());
        Directory.CreateDirectory(shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = run.CopyContent();
        var films = Path.Combine(content, "Cartoons", "app-files", "cartoons", "bobun");
        string Hash(string id) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(films, id))));
        if (listing == Listing.RemoteDocument)
        {
            var cloud = Path.Combine(content, "RemoteConfig", "cloud.json");
            var values = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(cloud))!.AsObject();
            values["vtk_gp_Cartoons"] = "{\"Game\":{\"Yamzo\":{\"FilesOnServer\":{\"bobun\":\"1,2\"},\"IconsBundleVersion\":\"all_1\",\"Streaming\":false,"
                + $"\"Sha256\":{{\"1\":\"{Hash("1")}\",\"2\":\"{Hash("2")}\"}}}}}}}}";
            values["vtk_gp_CategoriesOrder"] = "{\"Game\":{\"Yamzo\":{\"Category\":\"10,11,3,2,4,7,6,9,12,13\"}}}";
            File.WriteAllText(cloud, values.ToJsonString());
        }

        var (listener, url) = LocalHttp.Start();
        var requests = new ConcurrentQueue<string>();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                try
                {
                    var c = await listener.GetContextAsync();
                    var path = c.Request.Url!.AbsolutePath.TrimStart('/');
                    requests.Enqueue(path);
                    const string prefix = "films/app-files/cartoons/bobun/";
                    var file = path.StartsWith(prefix, StringComparison.Ordinal) ? Path.Combine(films, path[prefix.Length..]) : null;
                    if (file is not null && !file.Contains("..", StringComparison.Ordinal) && File.Exists(file)) await c.Response.OutputStream.WriteAsync(File.ReadAllBytes(file));
                    // The public container answers for itself (its listing, empty here).
                    else if (path == "films") await c.Response.OutputStream.WriteAsync("[]"u8.ToArray());
                    else c.Response.StatusCode = 404;
                    c.Response.Close();
                }
                catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException) { return; }
            }
        });
        using var stop = new Disposer(() => { try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { } });
        var storage = listing == Listing.OutOfTheBox ? Array.Empty<string>()
            : new[] { "--set", "downloads.cartoons.endPoint=" + url.TrimEnd('/'), "--set", "downloads.cartoons.container=films" };
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--content", content, "--lang", "en" }.Concat(storage));
        var child = new ChildPlayer(program, shots, 30);
        const string Place = "CurIconsHolder/CARTOONS/0VS";
        try
        {
            child.WaitForMap();
            var badge = OpenCartoons(program, child, Place);
            Assert.NotEmpty(program.Find(Place + "/CartoonPicture"));
            Assert.Empty(program.Find(Place + "/Play/PlayIcon"));
            program.Shot(Path.Combine(shots, "1-cartoons-category.png"));

            program.Tap(badge.Centre);
            program.Until(() => program.Find(Place + "/Play/PlayIcon").FirstOrDefault(), Wait, "the play symbol once the cartoon is on the device");
            if (listing != Listing.OutOfTheBox) Assert.Contains("films/app-files/cartoons/bobun/1", requests);
            Assert.Empty(program.Find(Place + "/Download"));
            Assert.True(Directory.EnumerateFiles(run.DataDir, "bobun_1", SearchOption.AllDirectories).Any(), "the cartoon is not in the cache");
            program.Shot(Path.Combine(shots, "2-downloaded.png"));

            var play = program.Find(Place + "/Play/PlayIcon").Single();
            program.Tap(play.Centre);
            program.Until(() => program.ActiveScene == "BOBUN_CARTOON_PLAYER" ? "player" : null, Wait, "the player scene");
            var pause = program.Until(() => program.Find("CartoonPlayer/Controls/Pause").FirstOrDefault(), Wait, "the player's controls once the picture moves");
            child.WaitForTheCoverToLift();
            program.Shot(Path.Combine(shots, "3-playing.png"));
            Assert.NotEmpty(program.Find("CartoonPlayer/Controls/Pause/Pausing"));
            program.Tap(pause.Centre);
            // Paused: the button offers to play on.
            program.Until(() => program.Find("CartoonPlayer/Controls/Pause/Playing").FirstOrDefault(), Wait, "the paused cartoon's play button");
            Assert.Empty(program.Find("CartoonPlayer/Controls/Pause/Pausing"));
            program.Shot(Path.Combine(shots, "4-paused.png"));

            // Back to the map, which comes back on the cartoons.
            HoldBack(program);
            program.Until(() => program.Find(Place + "/CartoonPicture").FirstOrDefault(), Wait, "the cartoons category again");
            program.Shot(Path.Combine(shots, "5-map-again.png"));
            // Watched now: its place is no longer marked new; the other one still is.
            Assert.Empty(program.Find(Place + "/NEW"));
            Assert.NotEmpty(program.Find("CurIconsHolder/CARTOONS/1VS/NEW"));
        }
        catch (Exception e)
        {
            throw new Exception(e.Message + "\nshots in " + shots + "\nrequests: " + string.Join(", ", requests) + "\n" + child.Log + "\n" + program.Errors[^Math.Min(program.Errors.Length, 4000)..], e);
        }
    }

    /// <summary>Scrolls the map to the cartoons category; gives the download badge of the place.</summary>
    private static ShownObject OpenCartoons(ControlledProgram program, ChildPlayer child, string place)
    {
        for (int i = 0; i < 14 && !program.Find(place + "/Download").Any(); i++) child.NextCategory();
        return program.Until(() => program.Find(place + "/Download").FirstOrDefault(d => d.InsideScreen(W, H)), Wait, "the cartoon's download badge");
    }

    /// <summary>Holds the player's back button until the map is back.</summary>
    private static void HoldBack(ControlledProgram program)
    {
        // The back button leaves when a finger stays on it about a second.
        var back = program.Until(() => program.Find("Buttons/Back").FirstOrDefault(b => b.Scene == "BOBUN_CARTOON_PLAYER"), Wait, "the back button");
        for (int attempt = 0; attempt < 5 && program.ActiveScene != "ICONS"; attempt++)
        {
            program.Drag(back.Centre, back.Centre, 90);
            try { program.Until(() => program.ActiveScene == "ICONS" ? "map" : null, TimeSpan.FromSeconds(20), "the map after back"); }
            catch (TimeoutException) when (attempt < 4) { }
        }
    }

    private sealed class Disposer : IDisposable
    {
        private readonly Action action;
        public Disposer(Action action) => this.action = action;
        public void Dispose() => action();
    }
}
