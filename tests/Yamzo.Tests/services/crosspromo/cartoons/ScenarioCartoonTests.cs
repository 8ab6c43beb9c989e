/*
 * The cartoon is followed from its download to its pause button. The first tests give
 * CartoonOVHLoader a fake storage, wait until it is no longer busy and ask CartoonBundleProvider
 * for its verdict, which rests on the SHA-256 in the settings. Later ones read through
 * CartoonSource from the content folder or a local server. The rest need no bundle: Template
 * supplies a cartoon built in code, and Cartoon, its listeners, the toggle and the scene are
 * tested on that. Paused state shows mostly in the static Time.TimeScale, 0 while paused and 1
 * while running.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.ToolKit.Storage;
using Xunit;

namespace Tiko.CrossPromotion.Cartoons.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so the host, the asset provider and the list of
/// asked paths start fresh every time.
/// </summary>
public sealed class ScenarioCartoonTests : IDisposable
{
    /// <summary>
    /// Stands for the published bundle. The provider accepts these six bytes because their hash
    /// matches, without the file having to open as a bundle.
    /// </summary>
    private static readonly byte[] Bundle = { 80, 75, 5, 6, 1, 2 };

    private readonly EngineTestHost host = new();
    private readonly Tiko.CrossPromotion.Tests.GroupsProvider assets = new();
    /// <summary>
    /// Storage paths requested so far, in order; its length shows whether a load went to the
    /// storage or was satisfied without it.
    /// </summary>
    private readonly List<string> asked = new();

    /// <summary>
    /// Declares Bundle to be the published file before each test. The setting is static, so Dispose
    /// takes the override away again.
    /// </summary>
    public ScenarioCartoonTests() => DesktopSettings.Override(CartoonBundleProvider.Sha256Setting, Convert.ToHexString(SHA256.HashData(Bundle)));

    public void Dispose()
    {
        DesktopSettings.Override(CartoonBundleProvider.Sha256Setting, (string?)null);
        host.Dispose();
    }

    /// <summary>
    /// Builds a loader whose storage notes the path and answers at once, inside the request. A null
    /// answer stands for a storage that delivers nothing.
    /// </summary>
    private CartoonOVHLoader Loader(CartoonBundleProvider provider, byte[]? answer) =>
        new(provider, (path, file, done) =>
        {
            asked.Add(path);
            Answer(file, answer, done);
        });

    // As the storage answers: the bytes written to the file, or no file and an error.
    private static void Answer(string file, byte[]? bytes, Action<RestResponse> done)
    {
        if (bytes is not null) File.WriteAllBytes(file, bytes);
        // An error is reported exactly when there are no bytes. Wrong bytes count as a successful
        // answer here, so refusing them is left to the loader.
        done(new RestResponse { IsError = bytes is null, ErrorMessage = bytes is null ? "no answer" : null });
    }

    /// <summary>Loads and waits until the check or download it started is over (the hash and the write run on a worker).</summary>
    private void LoadAndSettle(CartoonOVHLoader loader, string path)
    {
        loader.Load(path);
        // Load returns before its work is done, so looking at the file or the verdict without this
        // wait would be a race.
        host.WaitFor(() => !loader.IsBusy);
    }

    /// <summary>
    /// The two flags choose separate parts of the path: the first development or release, the
    /// second google or apple. With both false the path holds "release" and "apple".
    /// </summary>
    [Theory]
    [InlineData(true, true, "app-files/development/zuv-yamzo4/google/yamzocartoon")]
    [InlineData(false, false, "app-files/release/zuv-yamzo4/apple/yamzocartoon")]
    public void The_default_path_names_the_build_and_the_platform(bool development, bool android, string path) =>
        Assert.Equal(path, CartoonOVHLoader.DefaultPath(development, android));

    /// <summary>
    /// Answers that must all be refused. The second one repeats the bundle's six bytes and adds a
    /// zero, so comparing only the beginning would wrongly accept it; null is a request that
    /// brought no file at all.
    /// </summary>
    public static IEnumerable<object?[]> NotTheBundle() => new[]
    {
        new object?[] { "other bytes", new byte[] { 1, 2, 3 } },
        new object?[] { "one byte more", new byte[] { 80, 75, 5, 6, 1, 2, 0 } },
        new object?[] { "empty", Array.Empty<byte>() },
        new object?[] { "no answer", null },
    };

    [Theory]
    [MemberData(nameof(NotTheBundle))]
    public void A_download_that_is_not_the_published_bundle_keeps_nothing_and_the_next_load_asks_again(string _, byte[]? answer)
    {
        var provider = new CartoonBundleProvider(assets);
        LoadAndSettle(Loader(provider, answer), "x/yamzocartoon");
        Assert.False(File.Exists(provider.assetPath));
        // The partial file beside the target must be gone too, not just the target itself.
        Assert.False(File.Exists(provider.assetPath + ".part"));
        Assert.False(provider.HasCartoon());
        // The same provider is used again with a good answer, which shows that a refusal leaves no
        // lasting mark on it.
        LoadAndSettle(Loader(provider, Bundle), "x/yamzocartoon");
        Assert.True(provider.HasCartoon());
        Assert.Equal(new[] { "x/yamzocartoon", "x/yamzocartoon" }, asked);
    }

    [Fact]
    public void A_refused_download_is_one_warning_naming_the_bundle_s_place_in_the_platform_s_own_form()
    {
        // The capture has to be running before the load, as the warning is written while the load
        // settles.
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        var provider = new CartoonBundleProvider(assets);
        LoadAndSettle(Loader(provider, new byte[] { 1, 2, 3 }), "x/yamzocartoon");
        var warning = Assert.Single(log.Lines, l => l.Type == LogType.Warning).Text;
        // The message names the full path as the running platform writes it, so the expected text
        // is built with GetFullPath and not spelled out.
        Assert.Contains("Failed To Save Data to: " + Path.GetFullPath(provider.assetPath), warning);
        Assert.Contains("Error: the download does not have the published SHA-256", warning);
    }

    [Fact]
    public void The_published_bundle_is_kept_once_and_a_changed_file_is_judged_again_and_downloaded_anew()
    {
        var provider = new CartoonBundleProvider(assets);
        // The first load finds no file and downloads one; the file's content is then compared byte
        // for byte with the answer.
        LoadAndSettle(Loader(provider, Bundle), "");
        Assert.Equal(Bundle, File.ReadAllBytes(provider.assetPath));
        Assert.True(provider.HasCartoon());
        // On the device: no second request.
        LoadAndSettle(Loader(provider, Bundle), "");
        Assert.Single(asked);

        // Changed on the device: not taken, and the next load fetches the bundle again.
        File.WriteAllBytes(provider.assetPath, new byte[] { 9, 9, 9, 9, 9, 9, 9 });
        // The provider notices the change by itself, before any load. The replacement has seven
        // bytes where the bundle has six.
        Assert.True(provider.NeedsCheck);
        // Asking for the cartoon now gives false and a null object, so changed bytes are not
        // opened.
        Assert.False(provider.TryLoadCartoon(out var cartoon));
        Assert.Null(cartoon);
        LoadAndSettle(Loader(provider, Bundle), "");
        // One request from the first load and one after the change; the load in between added
        // none.
        Assert.Equal(2, asked.Count);
        Assert.Equal(Bundle, File.ReadAllBytes(provider.assetPath));
    }

    [Fact]
    public void A_bundle_left_by_an_earlier_run_is_judged_off_the_frame_loop_before_anything_is_asked()
    {
        var provider = new CartoonBundleProvider(assets);
        Directory.CreateDirectory(Path.GetDirectoryName(provider.assetPath)!);
        // Written past the loader, so the provider has not judged this file yet and reports that a
        // check is needed.
        File.WriteAllBytes(provider.assetPath, Bundle);
        Assert.True(provider.NeedsCheck);
        var loader = Loader(provider, Bundle);
        loader.Load("");
        // The verdict comes back in a later frame; until then a second load starts nothing of its own.
        Assert.True(loader.IsBusy);
        // This is a different loader on the same provider. It must respect the check already under
        // way, or it would ask the storage for a file that is present.
        Loader(provider, Bundle).Load("");
        host.WaitFor(() => !loader.IsBusy);
        // The verdict is remembered: once the file was judged, no further check is due as long as
        // it stays unchanged.
        Assert.False(provider.NeedsCheck);
        Assert.True(provider.HasCartoon());
        Assert.Empty(asked);
    }

    [Fact]
    public void A_second_load_while_the_download_runs_sends_no_second_request()
    {
        var provider = new CartoonBundleProvider(assets);
        // Holds the storage's answer back, so the first download stays open until the test calls
        // this.
        Action? answer = null;
        var first = new CartoonOVHLoader(provider, (path, file, done) => { asked.Add(path); answer = () => Answer(file, Bundle, done); });
        first.Load("");
        // The second loader would note its path if it sent a request, so a single entry in the
        // list proves that it did not.
        new CartoonOVHLoader(provider, (path, _, _) => asked.Add(path)).Load("");
        Assert.Single(asked);
        answer!();
        host.WaitFor(() => !first.IsBusy);
        Assert.True(provider.HasCartoon());
    }

    [Fact]
    public void Work_on_the_bytes_runs_on_a_worker_and_its_result_comes_back_on_the_main_thread()
    {
        // The test runs on the main thread, so its thread id is what the callback's is compared
        // with.
        int main = Environment.CurrentManagedThreadId;
        int? worker = null, back = null;
        string? result = null;
        // OffLoop takes three functions: the work, a conversion from an exception to a result, and
        // the receiver of the result. The first must run on another thread, the last on this one,
        // during the stepped frames of the wait.
        CartoonWork.OffLoop(() => { worker = Environment.CurrentManagedThreadId; return "hashed"; }, e => e.Message, r => { back = Environment.CurrentManagedThreadId; result = r; });
        host.WaitFor(() => result is not null);
        Assert.NotEqual(main, worker);
        Assert.Equal(main, back);
        Assert.Equal("hashed", result);

        string? failure = null;
        // An exception in the work does not escape to the caller. The second function turns it
        // into "disk gone", which arrives through the same receiver as a normal result.
        CartoonWork.OffLoop<string>(() => throw new IOException("disk gone"), e => e.Message, r => failure = r);
        host.WaitFor(() => failure is not null);
        Assert.Equal("disk gone", failure);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("http://cdn.test/cartoons/", "http://cdn.test/cartoons/app-files/release/zuv-yamzo4/apple/yamzocartoon")]
    [InlineData("file:///srv/cartoons", "file:///srv/cartoons/app-files/release/zuv-yamzo4/apple/yamzocartoon")]
    [InlineData("Cartoons", "{content}/Cartoons/app-files/release/zuv-yamzo4/apple/yamzocartoon")]
    public void The_source_setting_holds_the_storage_paths_under_a_folder_or_an_address(string source, string? url)
    {
        DesktopSettings.Override(CartoonSource.SourceSetting, source);
        try
        {
            // The content path differs between machines, so {content} is replaced while the test
            // runs. It goes through Uri to get the same form and escaping as the result, and loses
            // its last slash to avoid a double one.
            var expected = url?.Replace("{content}", new Uri(Path.GetFullPath(Application.ContentPath)).AbsoluteUri.TrimEnd('/'), StringComparison.Ordinal);
            Assert.Equal(expected, CartoonSource.UrlOf("/app-files/release/zuv-yamzo4/apple/yamzocartoon"));
        }
        finally { DesktopSettings.Override(CartoonSource.SourceSetting, (string?)null); }
    }

    [Fact]
    public void By_default_the_shipped_bundle_comes_from_the_content_folder_and_a_climbing_path_is_refused()
    {
        var previous = Application.ContentPath;
        Application.ContentPath = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        var shipped = Path.Combine(Application.ContentPath, "Cartoons", CartoonOVHLoader.DefaultPath(Application.IsDebugBuild, false));
        // This test loads the real shipped file, so the hash set by the constructor for the six
        // bytes is replaced by the hash of that file.
        DesktopSettings.Override(CartoonBundleProvider.Sha256Setting, Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(shipped))));
        try
        {
            var provider = new CartoonBundleProvider(assets);
            RestResponse? refused = null;
            var target = Path.Combine(host.DataDir, "refused");
            // Seen from the "Cartoons" folder, "app-files/.." leads back to it and the next ".."
            // leaves it for the content root. The request must end in an error without creating
            // the target file.
            CartoonSource.GetBlobToFile("app-files/../../desktop.yaml", target, r => refused = r);
            host.WaitFor(() => refused is not null);
            Assert.True(refused!.IsError);
            Assert.False(File.Exists(target));

            // Without a storage function the loader uses its own source. LoadComplete is
            // subscribed before Load so that the answer cannot be missed.
            var loader = new CartoonOVHLoader(provider);
            RestResponse? answer = null;
            loader.LoadComplete += r => answer = r;
            loader.Load("");
            // Waits for both the answer and the end of the work, since the provider's verdict is
            // only asked for once the loader has settled.
            host.WaitFor(() => answer is not null && !loader.IsBusy);
            Assert.False(answer!.IsError, answer.ErrorMessage);
            Assert.True(provider.HasCartoon());
        }
        finally { Application.ContentPath = previous; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_source_answering_without_end_is_written_up_to_the_cap_and_nothing_is_kept(bool declared)
    {
        // 4L << 20 is 4,194,304 bytes. The declared length of 1L << 40 lies far above it, while
        // without a declared length the loader can find the excess only by counting.
        const long cap = 4L << 20;
        using var server = new Tiko.ToolKit.Storage.Tests.EndlessBodyServer(_ => true) { DeclaredLength = declared ? 1L << 40 : null };
        DesktopSettings.Override(CartoonSource.SourceSetting, server.Url);
        DesktopSettings.Override(CartoonOvhClient.MaxBytesSetting, cap.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            var provider = new CartoonBundleProvider(assets);
            var loader = new CartoonOVHLoader(provider);
            RestResponse? answer = null;
            loader.LoadComplete += r => answer = r;
            loader.Load("");
            host.WaitFor(() => answer is not null && !loader.IsBusy, 60);
            Assert.True(answer!.IsError);
            // The error names the setting that holds the cap, so whoever reads it knows which
            // value to change.
            Assert.Contains(CartoonOvhClient.MaxBytesSetting, answer.ErrorMessage);
            Assert.False(File.Exists(provider.assetPath));
            Assert.False(File.Exists(provider.assetPath + ".part"));
            // The number of bytes sent is final only after the connection has been dropped, so the
            // hang-up is awaited before the count is read.
            server.WaitForHangUps(1);
            // With a declared length the body need not be read, so the allowance is only what was
            // already in flight. Without one, up to the cap may be read, and the bytes in flight
            // come on top.
            Assert.True(server.Sent[0] < (declared ? 0 : cap) + Tiko.ToolKit.Storage.Tests.EndlessBodyServer.InFlight, $"{server.Sent[0]} bytes sent before the reader hung up");
        }
        finally
        {
            DesktopSettings.Override(CartoonOvhClient.MaxBytesSetting, (string?)null);
            DesktopSettings.Override(CartoonSource.SourceSetting, (string?)null);
        }
    }

    [Fact]
    public void The_shipped_cartoon_is_looked_for_where_it_is_loaded_from()
    {
        // Nothing in the built-in resources, whatever lies in the working directory.
        File.WriteAllBytes(Path.Combine(Environment.CurrentDirectory, "YamzoCartoon"), new byte[] { 1 });
        try { Assert.False(new CartoonResourceProvider(assets).HasCartoon()); }
        finally { File.Delete(Path.Combine(Environment.CurrentDirectory, "YamzoCartoon")); }
        // The answer follows the asset provider: once that one holds an object of the expected
        // name, the cartoon counts as present.
        Assert.True(new CartoonResourceProvider(new Tiko.CrossPromotion.Tests.GroupsProvider { Shipped = CartoonResourceProvider.ObjectName }).HasCartoon());
    }

    /// <summary>A template as a bundle brings it: a view with its playing sound track, a camera for the canvas, and
    /// renderers whose materials carry the bundle's own copy of a shader, one of them inactive, one with no material.</summary>
    private sealed class Template : ICartoonProvider
    {
        /// <summary>
        /// Bears the name of the application's own shader but is a separate object, so a test can
        /// tell by reference whether a material was moved to the application's.
        /// </summary>
        public static readonly Shader Foreign = Shader.FromSource("""
            #shader "Sprites/Default"
            #vertex
            in vec3 vertexPosition;
            uniform mat4 mvp;
            void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
            #fragment
            out vec4 finalColor;
            void main() { finalColor = vec4(1.0); }
            """);

        /// <summary>
        /// Used by two of the three renderers, so that it can be checked that their copies still
        /// share one material.
        /// </summary>
        public readonly Material Shared = new(Foreign);
        public SceneObject? Root;

        public string assetPath => "";
        public bool HasCartoon() => true;

        /// <summary>
        /// Builds the objects on the first call and hands out the same root afterwards, as a loaded
        /// template would be; making a copy is the factory's task.
        /// </summary>
        public bool TryLoadCartoon(out SceneObject? cartoon)
        {
            if (Root is null)
            {
                Root = new SceneObject("YamzoCartoon");
                var view = Root.AddComponent<CartoonView>();
                var track = Child("Track").AddComponent<AudioSource>();
                // 44,100 samples at 44,100 Hz make one second of silence in one channel. Looping
                // keeps the track from ending by itself during a test.
                track.Clip = AudioClip.Create("tune", new float[44100], 1, 44100);
                track.Loop = true;
                view.SoundTrack = track;
                var camera = Child("Camera");
                camera.AddComponent<Camera>();
                camera.AddComponent<CartoonCameras>().cartoonView = view;
                // The order matters: the factory test reads the renderers by index, 0 for Apple, 1
                // for Banana and 2 for Carrot.
                foreach (var (name, active, material) in new[] { ("Apple", true, Shared), ("Banana", false, Shared), ("Carrot", true, (Material?)null) })
                {
                    var food = Child(name);
                    food.SetActive(active);
                    food.AddComponent<SpriteRenderer>().SharedMaterial = material;
                }
            }
            cartoon = Root;
            return true;
        }

        private SceneObject Child(string name)
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(Root!.Transform, false);
            return child;
        }
    }

    [Fact]
    public void The_copy_is_built_inactive_on_the_applications_shaders_and_its_camera_renders_the_scenes_canvas()
    {
        var template = new Template();
        // The factory returns a separate copy. The copy is inactive, which also keeps its sound
        // silent, while the template stays active as it was.
        var built = new CartoonFactory(template).Create()!;
        Assert.False(built.ActiveSelf);
        Assert.True(template.Root!.ActiveSelf);
        Assert.False(built.GetComponentInChildren<AudioSource>(true)!.IsPlaying);
        var renderers = built.GetComponentsInChildren<SpriteRenderer>(true);
        // The shared material stays shared and the template's own is left as it came; its shader is the application's.
        Assert.Same(renderers[0].SharedMaterial, renderers[1].SharedMaterial);
        // Banana is inactive and is found only because the search above includes inactive objects;
        // without that, index 1 would be Carrot.
        Assert.Same(Shader.Find("Sprites/Default"), renderers[1].SharedMaterial!.Shader);
        Assert.NotSame(Template.Foreign, Shader.Find("Sprites/Default"));
        // Carrot came without a material and still ends up with one on the application's shader.
        Assert.Same(Shader.Find("Sprites/Default"), renderers[2].SharedMaterial!.Shader);
        Assert.Null(new CartoonFactory(new NullCartoonProvider()).Create());

        var canvas = new SceneObject("Canvas").AddComponent<Engine.UI.Canvas>();
        // The canvas is set before Play, because Play builds the view and its camera is then
        // handed to this canvas.
        var cartoon = new Cartoon(new Template()) { Canvas = canvas };
        Assert.True(cartoon.Play());
        Assert.Same(cartoon.View!.GetComponentInChildren<Camera>(), canvas.WorldCamera);
        Assert.True(cartoon.View.SoundTrack!.IsPlaying);
    }

    [Fact]
    public void The_toggle_pauses_and_plays_on_and_leaving_during_a_pause_lets_the_game_go_on()
    {
        // Catches the action the cartoon hands out for stopping it, so the test can call it
        // directly in place of a navigation listener.
        Action? stop = null;
        var cartoon = new Cartoon(new Template(), s => stop = s);
        int started = 0;
        cartoon.OnStart += () => started++;
        Assert.False(cartoon.IsPaused);
        // Before Play there is nothing to pause, so the click must leave the game's time running.
        cartoon.OnClick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(cartoon.Play());
        var sound = cartoon.View!.SoundTrack!;
        Assert.Equal(1, started);
        Assert.Equal(1f, Time.TimeScale);

        cartoon.OnClick();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(sound.IsPaused);
        cartoon.OnClick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(sound.IsPaused);

        // Pauses first and then stops: stopping has to undo the pause, or the game would stay
        // frozen after the cartoon was left.
        cartoon.OnClick();
        stop!();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(sound.IsPaused);
        Assert.False(cartoon.IsPaused);
    }

    [Fact]
    public void Its_content_ends_it_once_like_a_game()
    {
        var cartoon = new Cartoon(new Template());
        int finished = 0;
        cartoon.OnFinish += () => finished++;
        cartoon.Play();
        // The end message is published twice and must be counted once, so the cartoon reacts to
        // the first one only.
        Engine.Messaging.MessageBus.Publish(Cartoon.CartoonEnd);
        Engine.Messaging.MessageBus.Publish(Cartoon.CartoonEnd);
        Assert.Equal(1, finished);
    }

    private sealed class Navigation : Zoriri.UI.IUIEvents
    {
        public event Action? ReloadGame;
        public event Action? ExitToMap;
        public event Action? NextGame;
        public event Action? AutoNextGame;
        public event Action? AutoReloadGame;

        /// <summary>
        /// Raises the event of the given name; anything that matches none of the four names listed
        /// raises AutoReloadGame. An event without subscribers is null and is passed over, which is
        /// the case once a one-shot listener has let go.
        /// </summary>
        public void Raise(string name)
        {
            var e = name switch
            {
                nameof(ReloadGame) => ReloadGame,
                nameof(ExitToMap) => ExitToMap,
                nameof(NextGame) => NextGame,
                nameof(AutoNextGame) => AutoNextGame,
                _ => AutoReloadGame,
            };
            e?.Invoke();
        }

        public void Destroy() { }
        public void Configure() { }
    }

    // The scenario stops on navigation; what shows it here is the pause it undoes: time runs again.
    [Theory]
    [InlineData("com.yamzo.orvel", "NextGame", true)]
    [InlineData("com.yamzo.orvel", "ExitToMap", true)]
    [InlineData("com.yamzo.orvel", "ReloadGame", true)]
    [InlineData("com.yamzo.orvel", "AutoNextGame", true)]
    [InlineData("com.yamzo.orvel", "AutoReloadGame", false)]
    [InlineData("com.yamzo.orvel", "back", false)]
    [InlineData("com.yamzo.vesk", "back", true)]
    [InlineData("com.yamzo.vesk", "reload-auto", true)]
    [InlineData("com.yamzo.vesk", "NextGame", false)]
    public void Navigation_stops_a_paused_cartoon_once_and_only_by_the_editions_own_buttons(string identifier, string leave, bool stops)
    {
        var navigation = new Navigation();
        // The listeners are nested: the Vesk one asks for the identifier and the Orvel one inside
        // it hears the navigation events. The table above shows the split: "back" stops the
        // cartoon only under "com.yamzo.vesk", "NextGame" only under "com.yamzo.orvel".
        var cartoon = new Cartoon(new Template(), new CartoonUIListenerVesk(new CartoonUIListenerOrvel(navigation), () => identifier));
        cartoon.Play();
        // Two of the ways out go through the static ButtonClickListener, the others through the
        // navigation object of this test.
        void Leave()
        {
            if (leave == "back") Zoriri.Infrastructure.SceneInfo.ButtonClickListener.BackClicked();
            else if (leave == "reload-auto") Zoriri.Infrastructure.SceneInfo.ButtonClickListener.ReloadAutoClicked();
            else navigation.Raise(leave);
        }
        // Paused first, because a stop shows here only as the time scale going from 0 back to 1.
        cartoon.OnClick();
        Leave();
        Assert.Equal(stops ? 1f : 0f, Time.TimeScale);
        Assert.Equal(!stops, cartoon.IsPaused);
        if (!stops)
        {
            // The cartoon is still paused in this branch; the click resumes it so that the time
            // scale is not left at 0.
            cartoon.OnClick();
            return;
        }

        // The listener was one-shot: a second leave in the same scene no longer reaches the cartoon.
        cartoon.OnClick();
        Leave();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(cartoon.IsPaused);
        cartoon.OnClick();
    }

    /// <summary>
    /// Announces only that fanfares have started. FanfareFinished accepts subscribers but drops
    /// them, so a toggle that heard the start is not told of an end for the rest of the test.
    /// </summary>
    private sealed class Fanfares : Zoriri.ITotal_fanfares_controller
    {
        public event Action? FanfareStarted;
        public event Action? FanfareFinished { add { } remove { } }
        public int CountFanfares => 1;
        public void PlayFanfare() => FanfareStarted?.Invoke();
        public void StopFanfare() { }
        public void Initialize(Transform? parent, Engine.StateMachines.FsmComponent? fsm, Engine.StateMachines.FsmEvent? eventName, bool randomFanfares, bool waitEnd) { }
    }

    [Fact]
    public void The_toggle_shows_its_position_and_after_the_fanfares_only_resumes_a_paused_cartoon()
    {
        var cartoon = new Cartoon(new Template());
        cartoon.Play();
        var root = new SceneObject("Toggle");
        var pauseSign = new SceneObject("Pause");
        var playSign = new SceneObject("Play");
        var toggle = root.AddComponent<ToggleButton>();
        // The pause sign belongs to the "on" position and the play sign to "off", so the visible
        // sign names what the next press will do.
        toggle.OnSceneObjects.Add(pauseSign);
        toggle.OffSceneObjects.Add(playSign);
        var fanfares = new Fanfares();
        toggle.Construct(fanfares);
        // The toggle knows nothing of the cartoon and only raises Click; this line is what makes a
        // press pause or resume it.
        toggle.Click += cartoon.OnClick;
        host.Step(1);
        Assert.True(pauseSign.ActiveSelf);
        Assert.False(playSign.ActiveSelf);

        toggle.Press();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(playSign.ActiveSelf);
        Assert.False(pauseSign.ActiveSelf);
        toggle.Press();
        Assert.Equal(1f, Time.TimeScale);

        // From here on a press on a running cartoon must change nothing: time stays at 1 and the
        // toggle stays on.
        fanfares.PlayFanfare();
        toggle.Press();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(toggle.IsOn);
        // Other code can still pause it; then a press resumes it.
        toggle.OnClick();
        // Pauses the cartoon directly, past the toggle. Time stands at 0 after this one click, so
        // the toggle's own OnClick before it had left the cartoon running.
        cartoon.OnClick();
        Assert.Equal(0f, Time.TimeScale);
        toggle.Press();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void The_scene_plays_its_own_cartoon_from_the_bundle_and_its_toggle_pauses_it()
    {
        var container = new Engine.Injection.DiContainer();
        container.Bind<Tiko.ToolKit.Configuration.IAssetProvider>().FromInstance(assets);
        container.Bind<Zoriri.UI.IUIEvents>().FromInstance(new Navigation());
        Engine.Injection.InstallerExtensions.Install(container, new SceneObject("Installer").AddComponent<CartoonInstaller>());
        // The installer's choices are checked by type. The cartoon itself is made anew at each
        // request, so two scenes do not share one pause state.
        Assert.IsType<CartoonBundleProvider>(container.Resolve<ICartoonProvider>());
        Assert.IsType<CartoonUIListenerVesk>(container.Resolve<ICartoonUIListener>());
        Assert.NotSame(container.Resolve<Cartoon>(), container.Resolve<Cartoon>());

        // No bundle on the device: the scene starts, nothing plays, and the toggle does not stop the game's time.
        CartoonScene Scene(Engine.Injection.DiContainer c)
        {
            // The toggle is assigned before the injection and the injection comes before the frame
            // step, since the scene needs both once it starts in that frame.
            var scene = new SceneObject("Scene").AddComponent<CartoonScene>();
            scene.ToggleButton = new SceneObject("Toggle").AddComponent<ToggleButton>();
            c.Inject(scene);
            host.Step(1);
            return scene;
        }
        var empty = Scene(container);
        // The provider has no bundle here, so the press reaches no playing cartoon and time stays
        // at 1.
        empty.ToggleButton!.Press();
        Assert.Equal(1f, Time.TimeScale);

        // The published bundle on the device: the scene's cartoon plays and the toggle pauses and resumes it.
        var shipped = new Engine.Injection.DiContainer();
        // Bound by hand instead of by the installer, so that the scene gets the template built in
        // code and needs no bundle file.
        shipped.Bind<ICartoonProvider>().FromInstance(new Template());
        shipped.Bind<ICartoonUIListener>().FromInstance(new CartoonUIListenerOrvel());
        shipped.Bind<Cartoon>().AsTransient();
        var scene = Scene(shipped);
        Assert.NotNull(scene.Cartoon);
        scene.ToggleButton!.Press();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(scene.Cartoon!.IsPaused);
        // The second press shows that resuming works through the scene too, and leaves the time
        // scale at 1 when the test ends.
        scene.ToggleButton.Press();
        Assert.Equal(1f, Time.TimeScale);
    }
}
