using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net;
using System.Numerics;
using System.Threading.Tasks;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>
/// The promotion met in the running program: the icons of the three promoted programs, downloaded as bundles from a
/// storage on 127.0.0.1, stand in the fun row's promotion places; a tap on one opens the gallery on its banner (the
/// scrolling list where the remote "positionScroll" covers the icon's place, else its banner alone), a swipe
/// brings the next banner in, the store button asks the parental gate, and only a passed gate opens the store's https
/// page (written down by a stand-in for xdg-open); the close button takes the gallery away. Shots land in
/// the run's cross-promo folder (TestShots).
/// </summary>
public class CrossPromoWindowTests
{
    private const int W = 960, H = 540;
    private const string Gallery = "BannerGallery";
    private static readonly string Shots = TestShots.Folder("cross-promo");
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    /// <summary>The promotion storage: the built bundles where the loader asks for them; every request is counted.</summary>
    private sealed class Storage : IDisposable
    {
        private readonly HttpListener listener;
        private readonly ConcurrentDictionary<string, byte[]> files = new();

        public Storage(string dir)
        {
            PromoBundleBuilder.Build(Path.Combine(Root, "tools", "PromoBundles", "art"), dir, new[] { VorlinAppUILang.en });
            foreach (var zip in Directory.GetFiles(dir, "*.zip"))
                files[CrossBundleLoader.PathOf(Path.GetFileNameWithoutExtension(zip))] = File.ReadAllBytes(zip);
            (listener, Url) = LocalHttp.Start();
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    try
                    {
                        var c = await listener.GetContextAsync();
                        var path = Uri.UnescapeDataString(c.Request.Url!.AbsolutePath.TrimStart('/'));
                        Requests.Enqueue(path);
                        if (files.TryGetValue(path, out var bytes)) await c.Response.OutputStream.WriteAsync(bytes);
                        else c.Response.StatusCode = 404;
                        c.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException) { return; }
                }
            });
        }

        public string Url { get; }

        public ConcurrentQueue<string> Requests { get; } = new();

        private static string Root
        {
            get
            {
                var dir = new DirectoryInfo(AppContext.BaseDirectory);
                while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Yamzo.slnx"))) dir = dir.Parent;
                return dir!.FullName;
            }
        }

        public void Dispose()
        {
            try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        }
    }

    [WindowFact]
    public void Downloaded_icons_stand_on_the_map_and_their_gallery_scrolls_closes_and_opens_the_store_only_behind_a_passed_gate()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var storage = new Storage(Path.Combine(run.WorkDir, "promo"));
        var bin = Path.Combine(run.WorkDir, "bin");
        Directory.CreateDirectory(bin);
        var openedFile = Path.Combine(run.WorkDir, "opened.txt");
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{openedFile}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Every icon place opens the scrolling list.
        var remote = RemoteValuesWith(run.WorkDir, "vtk_cp_positionScroll", 100);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30,
            new[] { "--lang", "en", "--set", "crossPromo.storageUrl=" + storage.Url, "--set", "remoteConfig.cloud.file=" + remote },
            new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") });
        IReadOnlyList<string> Opened() => File.Exists(openedFile) ? File.ReadAllLines(openedFile) : Array.Empty<string>();
        ShownObject Shown(string path, string what) => program.Until(() => program.Find(path).FirstOrDefault(), Wait, what);

        new ChildPlayer(program, Shots, 30).WaitForMap();
        var icons = program.Until(() =>
        {
            var found = program.Find("Strip/CurIconsHolder/*/C/Anchor/*");
            return found.Count == 3 && found.All(i => i.InsideScreen(W, H)) ? found : null;
        }, Wait, "three promotion icons on the screen");
        Assert.Equal(new[] { "berrygarden", "pancaketrain", "souppot" }, icons.Select(i => i.Path.Split('/')[^1].Split('-')[0]).OrderBy(t => t));
        Assert.Equal(6, storage.Requests.Where(r => r.StartsWith(CrossBundleLoader.CommunicationContainer + "/", StringComparison.Ordinal)).Distinct().Count());
        program.RunFor(0.3);
        program.Shot(Path.Combine(Shots, "map-icons.png"));
        // Once in view for the minimum time, each icon reports that it was seen, once.
        List<string> Seen() => Directory.EnumerateFiles(run.DataDir, "analytics.jsonl", SearchOption.AllDirectories).SelectMany(File.ReadAllLines)
            .Where(l => l.Contains("\"visible\"", StringComparison.Ordinal)).ToList();
        program.Until(() => Seen().Count >= 3 ? "" : null, Wait, "the three icons reported seen");
        foreach (var tag in new[] { "berrygarden", "pancaketrain", "souppot" })
            Assert.Single(Seen(), l => l.Contains("\"" + tag + "\"", StringComparison.Ordinal));

        // A tap on the soup pot opens the gallery on its banner.
        var soup = icons.Single(i => i.Path.Contains("souppot", StringComparison.Ordinal));
        program.Tap(soup.Centre);
        Shown(Gallery + "/Store", "the gallery's store button");
        string Centred() => program.Until(() =>
            program.Find(Gallery + "/Banners/*").FirstOrDefault(b => b.InsideScreen(W, H) && Math.Abs(b.Centre.X - W / 2f) < 20)?.Path, Wait, "a banner at rest in the middle");
        Assert.Contains("souppot", Centred());
        program.RunFor(0.3);
        program.Shot(Path.Combine(Shots, "gallery.png"));

        // A swipe over the banner brings the next one in; the map behind does not move.
        var cardBefore = program.Find("Root/Pagination/Row/Row/*").Select(c => c.Centre.X).ToList();
        program.Drag(new Vector2(700, 300), new Vector2(200, 300), 10);
        program.Until(() => Centred().Contains("pancaketrain", StringComparison.Ordinal) ? "" : null, Wait, "the next banner after a swipe");
        Assert.Equal(cardBefore, program.Find("Root/Pagination/Row/Row/*").Select(c => c.Centre.X).ToList());
        program.RunFor(0.5);
        program.Shot(Path.Combine(Shots, "gallery-swiped.png"));

        // The store button asks the gate; closing the gate opens nothing.
        program.Tap(Shown(Gallery + "/Store", "the store button").Centre);
        program.Tap(Shown("parentalGateUIView(Clone)/closeButton", "the parental gate").Centre);
        program.Until(() => program.Find("parentalGateUIView(Clone)/questionBanner").Count == 0 ? "" : null, Wait, "the closed gate");
        program.RunFor(1);
        Assert.Empty(Opened());

        // Passed, the gate lets the store page of the banner shown open.
        program.Tap(Shown(Gallery + "/Store", "the store button").Centre);
        PassGate(program);
        var page = program.Until(() => Opened().FirstOrDefault(), Wait, "the store page opened");
        Assert.Equal("https://play.google.com/store/apps/details?id=com.yamzo.pancaketrain", page);
        Assert.Single(Opened());

        // A tap on another program's icon in the row brings its banner to the middle.
        var berry = program.Until(() => program.Find(Gallery + "/Icons/*").FirstOrDefault(i =>
            i.Path.Contains("berrygarden", StringComparison.Ordinal) && i.InsideScreen(W, H)), Wait, "the berry garden's icon in the row");
        program.Tap(berry.Centre);
        program.Until(() => Centred().Contains("berrygarden", StringComparison.Ordinal) ? "" : null, Wait, "the berry garden's banner after a tap on its icon");

        program.Tap(Shown(Gallery + "/Close", "the gallery's close button").Centre);
        program.Until(() => program.Find(Gallery).Count == 0 ? "" : null, Wait, "the closed gallery");
        Assert.Equal(3, program.Find("Strip/CurIconsHolder/*/C/Anchor/*").Count);
    }

    [WindowFact]
    public void The_second_editions_map_shows_the_downloaded_icons_on_its_track_places_and_a_tapped_one_hides_the_buttons_until_its_gallery_closes()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var storage = new Storage(Path.Combine(run.WorkDir, "promo"));
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30,
            new[] { "--edition", "second", "--lang", "en", "--set", "crossPromo.storageUrl=" + storage.Url });
        const string Places = "Scroller/Track/CrossPromo/CrosIcon/IconPlace/*";
        bool Uncovered() => program.Find("Fader(Clone)/Canvas/Cover").Count == 0;
        bool ButtonShown(string name) =>
            program.Find($"NavigationButtonsManager(Clone)/{name}/Art").SingleOrDefault() is { } b && b.InsideScreen(W, H);

        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered() && ButtonShown("Back"), Wait, "the map with its buttons");
        // The places are filled when the map is laid out: once every bundle is in, the map is entered again.
        program.Until(() => storage.Requests.Where(r => r.StartsWith(CrossBundleLoader.CommunicationContainer + "/", StringComparison.Ordinal)).Distinct().Count() == 6 ? "" : null,
            Wait, "the six promotion bundles downloaded");
        program.Tap(program.Find("NavigationButtonsManager(Clone)/Back/Art").Single().Centre);
        program.Until(() => program.ActiveScene == "StartScreen" && Uncovered() ? "" : null, Wait, "the start screen");
        program.Tap(program.Until(() => program.Find("Play").FirstOrDefault(), Wait, "the play button").Centre);
        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered() && ButtonShown("Back"), Wait, "the map again");

        var icons = program.Until(() => program.Find(Places) is { Count: 3 } found ? found : null, Wait, "three filled promotion places");
        Assert.Equal(new[] { "berrygarden", "pancaketrain", "souppot" }, icons.Select(i => i.Path.Split('/')[^1].Split('-')[0]).OrderBy(t => t));
        var first = icons.OrderBy(i => i.Centre.X).First();
        Assert.True(first.InsideScreen(W, H), "the first promotion icon is on the screen");
        program.RunFor(0.3);
        program.Shot(Path.Combine(Shots, "second-map-icons.png"));

        // The remote values name no "positionScroll": a tapped icon shows its banner alone, without the icon row and arrows.
        program.Tap(first.Centre);
        Shown(program, Gallery + "/Close", "the gallery over the second map");
        program.Until(() => !ButtonShown("Back") ? "" : null, Wait, "the map's buttons out of the way");
        var banner = program.Until(() => program.Find(Gallery + "/Banners/*").SingleOrDefault(b => b.InsideScreen(W, H)), Wait, "the one banner in view");
        Assert.Equal(first.Path.Split('/')[^1].Split('-')[0], banner.Path.Split('/')[^1].Split('-')[0]);
        Assert.Single(program.Find(Gallery + "/Banners/*"));
        Assert.Empty(program.Find(Gallery + "/Icons/*"));
        Assert.Empty(program.Find(Gallery + "/Left"));
        program.RunFor(0.3);
        program.Shot(Path.Combine(Shots, "second-gallery-single.png"));
        // A tap beside the banner closes it.
        program.Tap(new Vector2(W * 0.06f, H * 0.5f));
        program.Until(() => program.Find(Gallery).Count == 0 && ButtonShown("Back") ? "" : null, Wait, "the closed gallery and the buttons back");
        Assert.Equal(3, program.Find(Places).Count);
    }

    /// <summary>The shipped remote values with <paramref name="key"/> set, written to a file in <paramref name="dir"/>.</summary>
    private static string RemoteValuesWith(string dir, string key, int value)
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "RemoteConfig", "cloud.json"));
        var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, System.Text.Json.JsonElement>>(shipped)!;
        values[key] = System.Text.Json.JsonSerializer.SerializeToElement(value);
        var path = Path.Combine(dir, "remote-values.json");
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(values));
        return path;
    }

    private static ShownObject Shown(ControlledProgram program, string path, string what) =>
        program.Until(() => program.Find(path).FirstOrDefault(), Wait, what);

    private static void PassGate(ControlledProgram program)
    {
        var question = program.Until(() => program.Find("parentalGateUIView(Clone)/questionBanner").FirstOrDefault(), Wait, "the parental gate");
        var sum = System.Text.RegularExpressions.Regex.Match(question.Text ?? "", @"(\d+)\s*([+\-−])\s*(\d+)");
        Assert.True(sum.Success, $"the gate asks '{question.Text}'");
        int a = int.Parse(sum.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int b = int.Parse(sum.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        var answer = (sum.Groups[2].Value == "+" ? a + b : a - b).ToString(System.Globalization.CultureInfo.InvariantCulture);
        program.Tap(program.Find("parentalGateUIView(Clone)/buttons/*/label").Single(l => l.Text == answer).Centre);
        program.Until(() => program.Find("parentalGateUIView(Clone)/questionBanner").Count == 0 ? "" : null, Wait, "the passed gate");
    }
}
