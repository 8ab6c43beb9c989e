// The scenario cartoon ("CARTOON"): one bundle of scene objects driven by a scenario script, downloaded
// once into the persistent data and played in the cartoon scene; a toggle pauses it (time scale 0 and
// the audio sources paused) and plays it on. Its bundle carries scripts, so it is kept only when its
// bytes have the published SHA-256, and loaded only while the file on the device still has it.
using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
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
    private readonly IAssetProvider assets;
    private (long Length, DateTime Written, bool Matches)? checkedFile;

    public CartoonBundleProvider(IAssetProvider assets) => this.assets = assets;

    public string assetPath => Path.Combine(Application.PersistentDataPath, "AssetBundles", BundleName);

    public static string ExpectedSha256 => DesktopSettings.GetString(Sha256Setting);

    /// <summary>On the device and still the published bundle (a file that was changed is not taken).</summary>
    public bool HasCartoon()
    {
        var file = new FileInfo(assetPath);
        if (!file.Exists) return false;
        if (checkedFile is { } c && c.Length == file.Length && c.Written == file.LastWriteTimeUtc) return c.Matches;
        bool matches;
        try { matches = CartoonOvhClient.MatchesSha256(File.ReadAllBytes(file.FullName), ExpectedSha256); }
        catch (IOException) { matches = false; }
        if (!matches) Log.Warning("The cartoon bundle {0} does not have its published SHA-256: it is not loaded.", file.FullName);
        checkedFile = (file.Length, file.LastWriteTimeUtc, matches);
        return matches;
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
    event Action<IRestResponse<byte[]>>? LoadComplete;
}

/// <summary>Downloads the cartoon bundle from the toolkit's storage unless it is on the device.</summary>
public sealed class CartoonOVHLoader : ICartoonLoader
{
    public const string BundleName = "yamzocartoon";
    private static readonly ILog Log = LogFactory.CreateFor<CartoonOVHLoader>();
    private readonly ICartoonProvider provider;
    private readonly Action<Action<IRestResponse<byte[]>>, string> getBlob;

    public CartoonOVHLoader(ICartoonProvider provider, Action<Action<IRestResponse<byte[]>>, string>? getBlob = null)
    {
        this.provider = provider;
        this.getBlob = getBlob ?? ((callback, path) => Client.ovhStorageService.GetBlob(callback, path));
    }

    public event Action<IRestResponse<byte[]>>? LoadComplete;

    public static string DefaultPath(bool development, bool android) =>
        "app-files/" + (development ? "development" : "release") + "/zuv-yamzo4/" + (android ? "google" : "apple") + "/" + BundleName;

    public void Load(string path)
    {
        Log.Debug("CartoonLoader : Load begins");
        if (provider.HasCartoon()) return;
        if (string.IsNullOrEmpty(path)) path = DefaultPath(Application.IsDebugBuild, Application.Platform == RuntimePlatform.Android);
        getBlob(response =>
        {
            LoadComplete?.Invoke(response);
            if (response.Data is { Length: > 0 } bytes) Save(bytes);
            else Log.Debug("Bundle with Cartoon is NULL");
        }, path);
    }

    private void Save(byte[] bytes)
    {
        Log.Debug("CartoonLoader : SaveToFile");
        var shown = provider.assetPath.Replace("/", "\\", StringComparison.Ordinal);
        // Scripts come with it: bytes that are not the published bundle are never written where they would be loaded.
        if (!CartoonOvhClient.MatchesSha256(bytes, CartoonBundleProvider.ExpectedSha256))
        {
            Log.Warning("Failed To Save Data to: " + shown);
            Log.Warning("Error: the download does not have the published SHA-256");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(provider.assetPath)!);
            var temp = provider.assetPath + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, provider.assetPath, overwrite: true);
            Log.Debug("Saved Data to: " + shown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failed To Save Data to: " + shown);
            Log.Warning("Error: " + e.Message);
        }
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

    private readonly ICartoonProvider provider;
    private SceneObject? built;
    private ScenarioPlayer? scenario;
    private bool paused;
    private readonly List<AudioSource> pausedSources = new();

    public Cartoon(ICartoonProvider provider, Action<Action>? subscribeStop = null)
    {
        this.provider = provider ?? throw new ArgumentNullException(nameof(provider));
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

    public bool IsPaused => paused;

    /// <summary>The sound track the pause holds with the rest (the cartoon's own, set by its content).</summary>
    public AudioSource? SoundTrack { get; set; }

    public bool Play()
    {
        if (!provider.TryLoadCartoon(out var template) || template is null) return false;
        built = EngineObject.Instantiate(template);
        scenario = built.Transform.Find(Video)?.SceneObject.GetComponent<ScenarioPlayer>();
        if (built.GetComponent<CartoonView>() is { SoundTrack: { } track }) SoundTrack = track;
        built.SetActive(true);
        Resume();
        MessageBus.Publish(MusicOff);
        MessageBus.AddListener(CartoonEnd, End);
        OnStart?.Invoke();
        Fsm.Broadcast(SceneLoaded);
        return true;
    }

    /// <summary>The toggle: pause a playing cartoon, play a paused one; nothing while no cartoon was built (no bundle on
    /// the device), which would only stop the game's time.</summary>
    public void OnClick()
    {
        if (built is null) return;
        if (paused) Resume();
        else Pause();
    }

    private void Pause()
    {
        paused = true;
        pausedSources.Clear();
        foreach (var s in Sources())
            if (s.IsPlaying) { s.Pause(); pausedSources.Add(s); }
        Time.TimeScale = 0f;
    }

    private void Resume()
    {
        paused = false;
        foreach (var s in Sources()) s.UnPause();
        pausedSources.Clear();
        Time.TimeScale = 1f;
    }

    private IEnumerable<AudioSource> Sources()
    {
        if (SoundTrack.IsAlive()) yield return SoundTrack!;
        if (AudioController.Instance is { } audio && audio.SceneObject.IsAlive())
            foreach (var s in audio.SceneObject.GetComponents<AudioSource>()) yield return s;
    }

    private void End()
    {
        MessageBus.Publish(MusicOn);
        MessageBus.RemoveListener(CartoonEnd, End);
        OnFinish?.Invoke();
        Fsm.Broadcast(FinishGame);
    }

    /// <summary>Navigation left the scene: the scenario stops, and a pause the child left in is undone
    /// (time scale and the sounds it paused), so the next scene does not start frozen or silent.</summary>
    public void Stop()
    {
        bool running = scenario.IsAlive() && scenario!.TryStop();
        if (running || paused)
        {
            foreach (var s in pausedSources) if (s.IsAlive()) s.UnPause();
            pausedSources.Clear();
            paused = false;
            Time.TimeScale = 1f;
        }
        MessageBus.RemoveListener(CartoonEnd, End);
    }
}

/// <summary>On the root of the cartoon's template: its sound track, which the pause holds with the game's sounds.</summary>
public sealed class CartoonView : Behaviour
{
    public AudioSource? SoundTrack;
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
    public void Construct([Engine.Injection.Inject(Optional = true)] Zoriri.ITotal_fanfares_controller? fanfares = null)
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
    public ToggleButton? ToggleButton;
    private Cartoon? cartoon;

    [Engine.Injection.Inject]
    public void Construct(Cartoon cartoon) => this.cartoon = cartoon;

    public Cartoon? Cartoon => cartoon;

    protected override void Start()
    {
        if (cartoon is null) return;
        if (ToggleButton is not null) ToggleButton.Click += cartoon.OnClick;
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
