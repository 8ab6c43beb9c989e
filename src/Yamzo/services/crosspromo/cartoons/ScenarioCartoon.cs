// The scenario cartoon ("CARTOON"): one bundle of scene objects driven by a scenario script, downloaded
// once into the persistent data and played in the cartoon scene; a toggle pauses it (time scale 0 and
// the audio sources paused) and plays it on. Its bundle carries scripts, so it is kept only when its
// bytes have the published SHA-256, and loaded only while the file on the device still has it.
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.External;
using Engine.Messaging;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario;
using Tiko.ToolKit.Storage;

namespace Tiko.CrossPromotion.Cartoons;

public interface ICartoonProvider
{
    string assetPath { get; }
    bool HasCartoon();
    bool TryLoadCartoon(out SceneObject? cartoon);
}

public sealed class NullCartoonProvider : ICartoonProvider
{
    public string assetPath => "";
    public bool HasCartoon() => false;

    public bool TryLoadCartoon(out SceneObject? cartoon)
    {
        cartoon = null;
        return false;
    }
}

/// <summary>The cartoon shipped in the built-in resources.</summary>
public sealed class CartoonResourceProvider : ICartoonProvider
{
    public const string ObjectName = "YamzoCartoon";
    private static readonly ILog Log = LogFactory.CreateFor<CartoonResourceProvider>();
    private readonly IAssetProvider assets;

    public CartoonResourceProvider(IAssetProvider assets) => this.assets = assets;

    public string assetPath => ObjectName;

    // Asked where it is loaded from: the built-in resources, not the working directory.
    public bool HasCartoon() => assets.Load<SceneObject>(ObjectName) is not null;

    public bool TryLoadCartoon(out SceneObject? cartoon)
    {
        EngineLog.Info("CartoonLoader : LoadFromFile");
        try
        {
            cartoon = assets.Load<SceneObject>(ObjectName);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Error while cartoon loading from file: {0}", e.Message);
            cartoon = null;
            return false;
        }
    }
}

/// <summary>The downloaded cartoon bundle in the persistent data.</summary>
public sealed class CartoonBundleProvider : ICartoonProvider
{
    public const string ObjectName = "YamzoCartoon";
    public const string BundleName = "yamzocartoon";

    /// <summary>The SHA-256 (hex) the bundle must have; empty: no bundle is ever loaded.</summary>
    public const string Sha256Setting = "downloads.cartoons.scenarioSha256";

    private static readonly ILog Log = LogFactory.CreateFor<CartoonBundleProvider>();

    // The verdict on each bundle file, by path, for the size and write time it was judged at: the map asks on every
    // build, and hashing a bundle of up to 128 MiB each time would hold frames. Shared by every provider of the run.
    private static readonly Dictionary<string, (long Length, DateTime Written, bool Matches)> verdicts = new(StringComparer.Ordinal);

    private readonly IAssetProvider assets;

    static CartoonBundleProvider() => EngineLoop.AddResetAction(static () => { lock (verdicts) verdicts.Clear(); });

    public CartoonBundleProvider(IAssetProvider assets) => this.assets = assets;

    public string assetPath => Path.Combine(Application.PersistentDataPath, "AssetBundles", BundleName);

    public static string ExpectedSha256 => DesktopSettings.GetString(Sha256Setting);

    /// <summary>On the device and still the published bundle (a file that was changed is not taken).</summary>
    public bool HasCartoon()
    {
        var file = new FileInfo(assetPath);
        if (!file.Exists) return false;
        if (Verdict(file) is { } known) return known;
        return Judge(file.FullName, ReadMatches(file.FullName, ExpectedSha256));
    }

    /// <summary>A file lies there that has not been judged yet (its hash is not known for its size and write time).</summary>
    public bool NeedsCheck
    {
        get
        {
            var file = new FileInfo(assetPath);
            return file.Exists && Verdict(file) is null;
        }
    }

    /// <summary>Judges the file off the frame loop; <paramref name="done"/> runs on the main loop once the verdict is kept.</summary>
    public void CheckOffLoop(Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        string path = Path.GetFullPath(assetPath), expected = ExpectedSha256;
        CartoonWork.OffLoop(() => ReadMatches(path, expected), _ => false, matches =>
        {
            Judge(path, matches);
            done();
        });
    }

    /// <summary>The file at <see cref="assetPath"/> was just written from bytes with the published hash.</summary>
    internal void Verified() => Judge(Path.GetFullPath(assetPath), true);

    private static bool? Verdict(FileInfo file)
    {
        lock (verdicts)
            return verdicts.TryGetValue(file.FullName, out var v) && v.Length == file.Length && v.Written == file.LastWriteTimeUtc ? v.Matches : null;
    }

    private static bool Judge(string path, bool matches)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return false;
        if (!matches) Log.Warning("The cartoon bundle {0} does not have its published SHA-256: it is not loaded.", file.FullName);
        lock (verdicts) verdicts[file.FullName] = (file.Length, file.LastWriteTimeUtc, matches);
        return matches;
    }

    private static bool ReadMatches(string path, string expected)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return CartoonWork.MatchesSha256(stream, expected);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public bool TryLoadCartoon(out SceneObject? cartoon)
    {
        EngineLog.Info("CartoonLoader : LoadFromFile");
        cartoon = null;
        if (!HasCartoon()) return false;
        try
        {
            cartoon = assets.LoadFormBundle<SceneObject>(assetPath, ObjectName);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Error while cartoon loading from file: {0}", e.Message);
            return false;
        }
    }
}

public interface ICartoonLoader
{
    void Load(string path);
    event Action<RestResponse>? LoadComplete;
}

/// <summary>Downloads the cartoon bundle from the toolkit's storage (or the desktop's own source of it) unless it is on
/// the device. One download at a time per bundle file; it is written aside as it arrives, hashed off the frame loop, and
/// put in place on the main thread only when it has the published SHA-256.</summary>
public sealed class CartoonOVHLoader : ICartoonLoader
{
    public const string BundleName = "yamzocartoon";
    private static readonly ILog Log = LogFactory.CreateFor<CartoonOVHLoader>();

    // Bundle files with a check or a download under way: the loader of each scene that starts one is a new object.
    private static readonly HashSet<string> busy = new(StringComparer.Ordinal);

    private readonly ICartoonProvider provider;
    private readonly Action<string, string, Action<RestResponse>> getBlob;

    static CartoonOVHLoader() => EngineLoop.AddResetAction(static () => busy.Clear());

    /// <summary><paramref name="getBlob"/> fetches a storage path into a file and answers on the main loop.</summary>
    public CartoonOVHLoader(ICartoonProvider provider, Action<string, string, Action<RestResponse>>? getBlob = null)
    {
        this.provider = provider;
        this.getBlob = getBlob ?? CartoonSource.GetBlobToFile;
    }

    public event Action<RestResponse>? LoadComplete;

    /// <summary>A check of the file on the device or a download of it is under way.</summary>
    public bool IsBusy => busy.Contains(provider.assetPath);

    public static string DefaultPath(bool development, bool android) =>
        "app-files/" + (development ? "development" : "release") + "/zuv-yamzo4/" + (android ? "google" : "apple") + "/" + BundleName;

    public void Load(string path)
    {
        Log.Debug("CartoonLoader : Load begins");
        if (IsBusy) return;
        if (provider is CartoonBundleProvider bundle && bundle.NeedsCheck)
        {
            // A file from an earlier run: judged off the frame loop, then downloaded again only if it is not the bundle.
            string asset = provider.assetPath;
            busy.Add(asset);
            bundle.CheckOffLoop(() =>
            {
                busy.Remove(asset);
                if (!provider.HasCartoon()) Request(path);
            });
            return;
        }
        if (provider.HasCartoon()) return;
        Request(path);
    }

    private void Request(string path)
    {
        if (string.IsNullOrEmpty(path)) path = DefaultPath(Application.IsDebugBuild, Application.Platform == RuntimePlatform.Android);
        string asset = provider.assetPath;
        var temp = asset + ".part";
        try { Directory.CreateDirectory(Path.GetDirectoryName(asset)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failed To Save Data to: " + Path.GetFullPath(asset) + "\nError: " + e.Message);
            return;
        }
        busy.Add(asset);
        getBlob(path, temp, response =>
        {
            LoadComplete?.Invoke(response);
            if (!response.IsError && new FileInfo(temp) is { Exists: true, Length: > 0 }) Save(asset, temp);
            else
            {
                TryDelete(temp);
                busy.Remove(asset);
                Log.Debug("Bundle with Cartoon is NULL");
            }
        });
    }

    private void Save(string asset, string temp)
    {
        Log.Debug("CartoonLoader : SaveToFile");
        // In the platform's own form, as a person finds it in a file manager or a shell.
        var shown = Path.GetFullPath(asset);
        string expected = CartoonBundleProvider.ExpectedSha256;
        // Scripts come with it: a file that is not the published bundle is never put where it would be loaded.
        CartoonWork.OffLoop(() =>
        {
            using var file = File.OpenRead(temp);
            return CartoonWork.MatchesSha256(file, expected) ? null : "the download does not have the published SHA-256";
        }, static e => e.Message, error =>
        {
            busy.Remove(asset);
            if (error is null)
            {
                try
                {
                    File.Move(temp, asset, overwrite: true);
                    if (provider is CartoonBundleProvider bundle) bundle.Verified();
                    Log.Debug("Saved Data to: " + shown);
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
            }
            TryDelete(temp);
            // One message: the cause without the place means nothing on its own.
            Log.Warning("Failed To Save Data to: " + shown + "\nError: " + error);
        });
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Debug("CartoonLoader : " + file + " stays: " + e.Message); }
    }
}

/// <summary>The cartoon of one scene: built from the provider, played, paused by the toggle, ended by its content or stopped by navigation.</summary>
public sealed class Cartoon
{
    public const string CartoonEnd = "CartoonEnd";
    public const string MusicOff = "Roror/musicOff";
    public const string SceneLoaded = "Roror/SceneLoaded";
    public const string MusicOn = "Roror/musicOn";
    public const string FinishGame = "Roror/FinishGame";
    public const string Video = "SC_VIDEO";

    private readonly CartoonFactory factory;
    private CartoonView? view;
    private CartoonContext? context;
    private ScenarioPlayer? scenario;

    public Cartoon(ICartoonProvider provider, Action<Action>? subscribeStop = null)
    {
        factory = new CartoonFactory(provider ?? throw new ArgumentNullException(nameof(provider)));
        subscribeStop?.Invoke(Stop);
    }

    /// <summary>A cartoon whose scenario the navigation that <paramref name="listener"/> hears stops.</summary>
    [Engine.Injection.Inject]
    public Cartoon(ICartoonProvider provider, ICartoonUIListener listener)
        : this(provider, (listener ?? throw new ArgumentNullException(nameof(listener))).Subscribe)
    {
    }

    public event Action? OnStart;
    public event Action? OnFinish;

    /// <summary>The scene's canvas, which the cartoon's own camera renders.</summary>
    public Engine.UI.Canvas? Canvas { get; set; }

    /// <summary>Paused by the toggle: the next toggle plays it on.</summary>
    public bool IsPaused => context?.Current is Cartoons.Play;

    /// <summary>The built cartoon's view; null until it plays.</summary>
    public CartoonView? View => view;

    public bool Play()
    {
        var built = factory.Create();
        if (built is null) return false;
        scenario = built.Transform.Find(Video)?.SceneObject.GetComponent<ScenarioPlayer>();
        view = built.GetComponent<CartoonView>() ?? built.AddComponent<CartoonView>();
        view.SetDependency(Canvas);
        built.SetActive(true);
        context = new CartoonContext(new Play(view, AudioController.Instance));
        context.Next();
        MessageBus.Publish(MusicOff);
        MessageBus.AddListener(CartoonEnd, End);
        OnStart?.Invoke();
        Fsm.Broadcast(SceneLoaded);
        return true;
    }

    /// <summary>The toggle: pause a playing cartoon, play a paused one; nothing while no cartoon was built (no bundle on
    /// the device), which would only stop the game's time.</summary>
    public void OnClick() => context?.Next();

    private void End()
    {
        MessageBus.Publish(MusicOn);
        MessageBus.RemoveListener(CartoonEnd, End);
        OnFinish?.Invoke();
        Fsm.Broadcast(FinishGame);
    }

    /// <summary>Navigation left the scene: the scenario stops and time runs again; a pause the child left in is undone
    /// with its sounds, so the next scene does not start frozen or silent.</summary>
    public void Stop()
    {
        bool running = scenario.IsAlive() && scenario!.TryStop();
        if (IsPaused) context!.Next();
        else if (running) Time.TimeScale = 1f;
        MessageBus.RemoveListener(CartoonEnd, End);
    }
}

/// <summary>On the root of the cartoon's template: its sound track, which the pause holds with the game's sounds, and the
/// scene's canvas, which the cartoon's camera renders.</summary>
public sealed class CartoonView : Behaviour
{
    public AudioSource? SoundTrack;
    public Engine.UI.Canvas? Canvas;

    public void SetDependency(Engine.UI.Canvas? canvas) => Canvas = canvas;
}

/// <summary>Tells the cartoon once that the child leaves its scene by the navigation.</summary>
public interface ICartoonUIListener
{
    void Subscribe(Action callback);
}

/// <summary>The second edition's navigation: the first of next, back to the map, replay or the automatic next game
/// calls back once (an automatic replay does not).</summary>
public sealed class CartoonUIListenerOrvel : ICartoonUIListener
{
    private readonly Zoriri.UI.IUIEvents events;
    private Action? callback;

    public CartoonUIListenerOrvel(Zoriri.UI.IUIEvents? events = null) => this.events = events ?? Zoriri.UI.UIEventsDefault.NullRealization;

    public void Subscribe(Action callback)
    {
        this.callback = callback;
        events.NextGame += Reset;
        events.ExitToMap += Reset;
        events.ReloadGame += Reset;
        events.AutoNextGame += Reset;
    }

    private void Reset()
    {
        events.NextGame -= Reset;
        events.ExitToMap -= Reset;
        events.ReloadGame -= Reset;
        events.AutoNextGame -= Reset;
        var c = callback;
        callback = null;
        c?.Invoke();
    }
}

/// <summary>In the first edition (an identifier with "vesk") the first shell's five end-of-game buttons call back
/// once; elsewhere the listener it decorates is asked.</summary>
public sealed class CartoonUIListenerVesk : ICartoonUIListener
{
    private readonly ICartoonUIListener inner;
    private readonly Func<string> identifier;
    private Action? callback;

    public CartoonUIListenerVesk(ICartoonUIListener inner, Func<string>? identifier = null)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.identifier = identifier ?? (static () => Application.Identifier);
    }

    public void Subscribe(Action callback)
    {
        if (!identifier().Contains("vesk", StringComparison.Ordinal))
        {
            inner.Subscribe(callback);
            return;
        }
        this.callback = callback;
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.OnBackClicked += Reset;
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.OnNextClicked += Reset;
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.OnReloadClicked += Reset;
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.OnNextAutoClicked += Reset;
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.OnReloadAutoClicked += Reset;
    }

    private void Reset()
    {
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.OnBackClicked -= Reset;
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.OnNextClicked -= Reset;
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.OnReloadClicked -= Reset;
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.OnNextAutoClicked -= Reset;
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.OnReloadAutoClicked -= Reset;
        var c = callback;
        callback = null;
        c?.Invoke();
    }
}

/// <summary>The cartoon's pause toggle: its on and off objects follow its position, a press flips it and clicks. Once
/// the fanfares began a press works only on a paused cartoon (time scale 0), so it can still be resumed.</summary>
public sealed class ToggleButton : Behaviour
{
    public List<SceneObject> OnSceneObjects = new();
    public List<SceneObject> OffSceneObjects = new();
    public bool On = true;

    private bool position;
    private bool disabled;
    private Zoriri.ITotal_fanfares_controller? fanfares;

    public event Action? Click;

    public bool IsOn => position;

    [Engine.Injection.Inject]
    public void Construct(Zoriri.ITotal_fanfares_controller fanfares)
    {
        if (this.fanfares is not null) this.fanfares.FanfareStarted -= OnFanfares;
        this.fanfares = fanfares;
        if (fanfares is not null) fanfares.FanfareStarted += OnFanfares;
    }

    protected override void Start()
    {
        position = On;
        Show();
    }

    protected override void OnDestroy()
    {
        if (fanfares is not null) fanfares.FanfareStarted -= OnFanfares;
    }

    private void OnFanfares()
    {
        fanfares!.FanfareStarted -= OnFanfares;
        disabled = true;
    }

    private void OnMouseDown() => Press();

    /// <summary>A finger on the button.</summary>
    public void Press()
    {
        if (disabled && Time.TimeScale != 0f) return;
        Flip();
        Click?.Invoke();
    }

    /// <summary>Flips the position for other code, without a click.</summary>
    public void OnClick() => Flip();

    private void Flip()
    {
        position = !position;
        Show();
    }

    private void Show()
    {
        foreach (var o in OnSceneObjects) o?.SetActive(position);
        foreach (var o in OffSceneObjects) o?.SetActive(!position);
    }
}

/// <summary>Starts the cartoon bundle's download early, from the scene it sits in.</summary>
public sealed class LoadCartoon : Behaviour
{
    private ICartoonLoader? loader;

    [Engine.Injection.Inject]
    public void Construct(ICartoonLoader loader) => this.loader = loader;

    protected override void Start() => loader?.Load("");
}

/// <summary>The cartoon scene: its cartoon plays when the scene starts, and the toggle pauses and resumes it.</summary>
public sealed class CartoonScene : Behaviour
{
    public Engine.UI.Canvas? Canvas;
    public ToggleButton? ToggleButton;
    private Cartoon? cartoon;

    [Engine.Injection.Inject]
    public void Construct(Cartoon cartoon) => this.cartoon = cartoon;

    public Cartoon? Cartoon => cartoon;

    protected override void Start()
    {
        if (cartoon is null) return;
        if (ToggleButton is not null) ToggleButton.Click += cartoon.OnClick;
        cartoon.Canvas = Canvas;
        cartoon.Play();
    }

    protected override void OnDestroy()
    {
        if (cartoon is not null && ToggleButton is not null) ToggleButton.Click -= cartoon.OnClick;
    }
}

/// <summary>The cartoon scene's bindings: the bundle's loader and provider, a cartoon for each injection, and the
/// navigation listener (the first edition's buttons over the second edition's events).</summary>
public sealed class CartoonInstaller : Engine.Injection.ComponentInstaller
{
    public override void InstallBindings()
    {
        Container.Bind<ICartoonLoader>().To<CartoonOVHLoader>().AsSingle();
        Container.Bind<ICartoonProvider>().To<CartoonBundleProvider>().AsSingle();
        Container.Bind<Cartoon>().AsTransient();
        Container.Bind<ICartoonUIListener>().To<CartoonUIListenerOrvel>().AsSingle();
        Container.Decorate<ICartoonUIListener>().With<CartoonUIListenerVesk>();
    }
}

/// <summary>For a scene that starts the bundle's download (its <see cref="LoadCartoon"/>): the loader over the project's
/// provider, the one the catalogue asks.</summary>
public sealed class CartoonDownloadInstaller : Engine.Injection.ComponentInstaller
{
    public override void InstallBindings() => Container.Bind<ICartoonLoader>().To<CartoonOVHLoader>().AsSingle();
}
