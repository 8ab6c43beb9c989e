// A world for the sound-bundle tests: an engine host with the dispatcher, project and app
// settings of a "foods" app on the google store, a local object store holding packed bundles,
// remote configuration with one scripted client, and the built-in versions asset as content.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;

namespace Tiko.ToolKit.Storage.Tests;

internal sealed class AudioTestWorld : IDisposable
{
    public const string ObjectPrefix = "Q3X/app-files/release/foods/google/audio/";

    private readonly string packDir;
    private ScriptedClient? remote;

    public AudioTestWorld(string? dataPath = null)
    {
        Host = new EngineTestHost();
        if (dataPath is not null) Application.PersistentDataPath = dataPath;
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        MainThreadDispatcherExtension.MainThread = Thread.CurrentThread;
        MainThreadDispatcher.Initialize();
        Store = new FakeObjectStore { RequireToken = false };
        StorageServiceClient.Settings = new StorageSettings { StorageUrl = Store.BaseUrl + "/v1/", Account = FakeObjectStore.Account, Container = "Q3X/" };
        var prj = SettingsAsset.CreateInstance<PrjSettings>();
        PrjSettings.instance = prj;
        prj.ActivePlatformSettings = new PrjPlatformSettings { AppStore = VorlinAppStore.google };
        var app = SettingsAsset.CreateInstance<AppSettings>();
        app.appInfo.appTag = "foods";
        AppSettings.instance = app;
        AppVersion = "2.5.0";
        Content = new ContentFolder().Use();
        packDir = Path.Combine(Host.DataDir, "packs");
    }

    public EngineTestHost Host { get; }
    public FakeObjectStore Store { get; }
    public ContentFolder Content { get; }

    /// <summary>The application's raw bundle version text (not normalised, so 0.9.0 stays 0.9.0).</summary>
    public string AppVersion
    {
        set
        {
            var info = AppSettings.instance.appInfo;
            info.bundleVersions = new List<SettingsEntry<VorlinAppType, string>> { new() { key = info.activeAppType, value = value } };
            info.FoldEntries();
        }
    }

    public static string BundleKey(string name, int version) => ObjectPrefix + name + "_" + version;

    public static string VersionsKey => ObjectPrefix + AudioLoader._filename;

    /// <summary>A versions text: entries "1.0:en=3,de=1|2.0:fr=2".</summary>
    public static string Doc(int versionOfFile, string entries)
    {
        var sb = new StringBuilder("{\"VersionOfFile\":").Append(versionOfFile).Append(",\"VersionsInfo\":[");
        var parts = entries.Split('|', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            var (app, list) = (parts[i].Split(':')[0], parts[i].Split(':')[1]);
            if (i > 0) sb.Append(',');
            sb.Append("{\"AppVersion\":\"").Append(app).Append("\",\"BundleVersions\":[");
            var bundles = list.Split(',', StringSplitOptions.RemoveEmptyEntries);
            for (int j = 0; j < bundles.Length; j++)
            {
                var nv = bundles[j].Split('=');
                if (j > 0) sb.Append(',');
                sb.Append("{\"Name\":\"").Append(nv[0]).Append("\",\"Version\":").Append(nv[1]).Append('}');
            }
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>Writes the built-in versions asset of this platform and store.</summary>
    public void BuiltIn(string versionsJson, string errorMessage = "")
    {
        var name = PrjSettings.GetAssetNameToActivePlatform(AudioVersionsEditor.AssetName);
        // Content files are YAML, and JSON is YAML's flow form.
        Content.Write("Resources/Settings/" + name + ".asset.yaml",
            "type: AudioVersionsEditor\nErrorMessage: \"" + errorMessage + "\"\naudioVersions: " + versionsJson + "\n");
    }

    /// <summary>Remote configuration with one ready client answering "configVersion".</summary>
    public void RemoteConfigVersion(int configVersion, bool ready = true)
    {
        var key = new VtkAnalyticsKey("al", "configVersion").ToStringWithoutStore();
        remote = new ScriptedClient(Source.CloudRemoteConfig, (key, configVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        RemoteConfigServiceLocator.Register(remote);
        RemoteConfigBootstrap.Configure();
        if (ready) remote.Report(ProviderState.Initialized);
    }

    public void RemoteReady() => remote!.Report(ProviderState.Initialized);

    /// <summary>Packs a small bundle named NAME_VERSION and puts it in the store.</summary>
    public byte[] PutBundle(string name, int version)
    {
        var src = Path.Combine(packDir, name + version);
        Directory.CreateDirectory(Path.Combine(src, "Resources", "Sounds"));
        // A voice bundle holds sounds: the clip's length tells the versions apart.
        File.WriteAllBytes(Path.Combine(src, "Resources", "Sounds", "hello.wav"), Tiko.ToolKit.Audio.Tests.SoundWorld.WavBytes(version / 10f));
        var zip = Path.Combine(packDir, name + "_" + version + ".zip");
        BundlePacker.Pack(src, zip, name + "_" + version);
        var bytes = File.ReadAllBytes(zip);
        Store.Objects[BundleKey(name, version)] = bytes;
        return bytes;
    }

    public int Gets(string key) => Store.Requests.Count(r => r.Method == "GET" && r.Path.EndsWith("/" + key, StringComparison.Ordinal));

    /// <summary>Files (not folders) under the engine's bundle cache.</summary>
    public static string[] CacheFiles() =>
        Directory.Exists(Caching.Root) ? Directory.GetFiles(Caching.Root, "*", SearchOption.AllDirectories) : Array.Empty<string>();

    /// <summary>Steps frames (real time passing too, for the local server) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition) => Host.WaitFor(condition);

    /// <summary>Steps a little while so that answers in flight arrive and are handled.</summary>
    public void Settle(int frames = 60)
    {
        for (int i = 0; i < frames; i++) { Host.Step(); Thread.Sleep(2); }
    }

    public void Dispose()
    {
        Content.Dispose();
        Store.Dispose();
        Host.Dispose();
    }
}
