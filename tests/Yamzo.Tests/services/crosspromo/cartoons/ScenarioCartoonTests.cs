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

public sealed class ScenarioCartoonTests : IDisposable
{
    private static readonly byte[] Bundle = { 80, 75, 5, 6, 1, 2 };

    private readonly EngineTestHost host = new();
    private readonly Tiko.CrossPromotion.Tests.GroupsProvider assets = new();
    private readonly List<string> asked = new();

    public ScenarioCartoonTests() => DesktopSettings.Override(CartoonBundleProvider.Sha256Setting, Convert.ToHexString(SHA256.HashData(Bundle)));

    public void Dispose()
    {
        DesktopSettings.Override(CartoonBundleProvider.Sha256Setting, (string?)null);
        host.Dispose();
    }

    private CartoonOVHLoader Loader(CartoonBundleProvider provider, byte[]? answer) =>
        new(provider, (done, path) =>
        {
            asked.Add(path);
            done(new RestResponse<byte[]> { Data = answer });
        });

    [Theory]
    [InlineData(true, true, "app-files/development/zuv-yamzo4/google/yamzocartoon")]
    [InlineData(false, false, "app-files/release/zuv-yamzo4/apple/yamzocartoon")]
    public void The_default_path_names_the_build_and_the_platform(bool development, bool android, string path) =>
        Assert.Equal(path, CartoonOVHLoader.DefaultPath(development, android));

    [Fact]
    public void Only_the_published_bundle_is_written_and_a_changed_file_is_not_taken()
    {
        var provider = new CartoonBundleProvider(assets);
        Loader(provider, new byte[] { 1, 2, 3 }).Load("x/yamzocartoon");
        Assert.False(File.Exists(provider.assetPath));
        Assert.False(provider.HasCartoon());

        Loader(provider, Bundle).Load("x/yamzocartoon");
        Assert.True(provider.HasCartoon());
        // On the device: no second request.
        Loader(provider, Bundle).Load("");
        Assert.Equal(new[] { "x/yamzocartoon", "x/yamzocartoon" }, asked);

        File.WriteAllBytes(provider.assetPath, new byte[] { 9, 9, 9, 9, 9, 9, 9 });
        Assert.False(provider.HasCartoon());
        Assert.False(provider.TryLoadCartoon(out var cartoon));
        Assert.Null(cartoon);
    }

    [Fact]
    public void The_shipped_cartoon_is_looked_for_where_it_is_loaded_from()
    {
        // Nothing in the built-in resources, whatever lies in the working directory.
        File.WriteAllBytes(Path.Combine(Environment.CurrentDirectory, "YamzoCartoon"), new byte[] { 1 });
        try { Assert.False(new CartoonResourceProvider(assets).HasCartoon()); }
        finally { File.Delete(Path.Combine(Environment.CurrentDirectory, "YamzoCartoon")); }
        Assert.True(new CartoonResourceProvider(new Tiko.CrossPromotion.Tests.GroupsProvider { Shipped = CartoonResourceProvider.ObjectName }).HasCartoon());
    }

    private sealed class Template : ICartoonProvider
    {
        public string assetPath => "";
        public bool HasCartoon() => true;

        public bool TryLoadCartoon(out SceneObject? cartoon)
        {
            cartoon = new SceneObject("YamzoCartoon");
            return true;
        }
    }

    [Fact]
    public void The_toggle_pauses_and_plays_on_and_leaving_during_a_pause_lets_the_game_go_on()
    {
        Action? stop = null;
        var cartoon = new Cartoon(new Template(), s => stop = s);
        var sound = new SceneObject("Sound").AddComponent<AudioSource>();
        sound.Clip = AudioClip.Create("tune", new float[44100], 1, 44100);
        sound.Play();
        cartoon.SoundTrack = sound;
        int started = 0;
        cartoon.OnStart += () => started++;
        Assert.True(cartoon.Play());
        Assert.Equal(1, started);
        Assert.Equal(1f, Time.TimeScale);

        cartoon.OnClick();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(sound.IsPaused);
        cartoon.OnClick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(sound.IsPaused);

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
        var cartoon = new Cartoon(new Template(), new CartoonUIListenerVesk(new CartoonUIListenerOrvel(navigation), () => identifier));
        cartoon.Play();
        void Leave()
        {
            if (leave == "back") Zoriri.Infrastructure.SceneInfo.ButtonClickListener.BackClicked();
            else if (leave == "reload-auto") Zoriri.Infrastructure.SceneInfo.ButtonClickListener.ReloadAutoClicked();
            else navigation.Raise(leave);
        }
        cartoon.OnClick();
        Leave();
        Assert.Equal(stops ? 1f : 0f, Time.TimeScale);
        Assert.Equal(!stops, cartoon.IsPaused);
        if (!stops)
        {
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
        toggle.OnSceneObjects.Add(pauseSign);
        toggle.OffSceneObjects.Add(playSign);
        var fanfares = new Fanfares();
        toggle.Construct(fanfares);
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

        fanfares.PlayFanfare();
        toggle.Press();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(toggle.IsOn);
        // Other code can still pause it; then a press resumes it.
        toggle.OnClick();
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
        Assert.IsType<CartoonBundleProvider>(container.Resolve<ICartoonProvider>());
        Assert.IsType<CartoonUIListenerVesk>(container.Resolve<ICartoonUIListener>());
        Assert.NotSame(container.Resolve<Cartoon>(), container.Resolve<Cartoon>());

        // No bundle on the device: the scene starts, nothing plays, and the toggle does not stop the game's time.
        CartoonScene Scene(Engine.Injection.DiContainer c)
        {
            var scene = new SceneObject("Scene").AddComponent<CartoonScene>();
            scene.ToggleButton = new SceneObject("Toggle").AddComponent<ToggleButton>();
            c.Inject(scene);
            host.Step(1);
            return scene;
        }
        var empty = Scene(container);
        empty.ToggleButton!.Press();
        Assert.Equal(1f, Time.TimeScale);

        // The published bundle on the device: the scene's cartoon plays and the toggle pauses and resumes it.
        var shipped = new Engine.Injection.DiContainer();
        shipped.Bind<ICartoonProvider>().FromInstance(new Template());
        shipped.Bind<ICartoonUIListener>().FromInstance(new CartoonUIListenerOrvel());
        shipped.Bind<Cartoon>().AsTransient();
        var scene = Scene(shipped);
        Assert.NotNull(scene.Cartoon);
        scene.ToggleButton!.Press();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(scene.Cartoon!.IsPaused);
        scene.ToggleButton.Press();
        Assert.Equal(1f, Time.TimeScale);
    }
}
