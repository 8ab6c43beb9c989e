// The toolkit's loaders over damaged copies of what they read: settings assets of toolkit types,
// remote values as the two remote-configuration clients answer them, the apps catalogue
// document, and the local preferences file. Each may end well or fail with its own error (a
// ContentException, a logged error and a default); anything else, or a hang, fails with the seed.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Engine;
using Engine.External;
using Engine.External.Cloud;
using Engine.External.RemoteConfig;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Xunit;
using Xunit.Abstractions;

namespace Tiko.ToolKit.Tests;

public sealed class ToolkitFuzzTests : IDisposable
{
    // As many as keep the toolkit's share of the whole fuzz run to a few seconds.
    private const int CasesPerTarget = 600;

    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();
    private readonly InstalledPrograms system = new();
    private readonly ITestOutputHelper output;

    public ToolkitFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        DesktopServices.System = system;
        content.Use();
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    public static TheoryData<string> Targets => new() { "settings asset", "remote values", "apps catalogue", "local preferences", "local preference pairs" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_damaged_file_fails_only_with_the_loaders_own_error(string name)
    {
        var failure = FuzzRunner.Verify(name, Target(name), CasesPerTarget, output.WriteLine);
        Assert.True(failure is null, failure);
    }

    private FuzzTarget Target(string name) => name switch
    {
        "settings asset" => new(21000, FuzzCorpus.Of(("Resources/Settings/PrjSettings.asset.yaml", null)), text =>
        {
            content.Write("Resources/Settings/Case.asset.yaml", text);
            new ResourceStore(content.Dir).Load("Settings/Case", typeof(SettingsAsset));
        }, e => e is ContentException c && c.File == "Resources/Settings/Case.asset.yaml"),
        "remote values" => new(22000, FuzzCorpus.Of(("RemoteConfig/cloud.json", null), ("RemoteConfig/engine.json", null), ("RemoteConfig/settings.json", null)),
            ReadThroughClients, _ => false),
        "apps catalogue" => new(23000, FuzzCorpus.Of(("Resources/svc-dynamic-links/appsidentifiersstate-2.json", null)), ReadCatalogue, _ => false),
        "local preferences" => LocalPreferences(encode: false),
        "local preference pairs" => LocalPreferences(encode: true),
        _ => throw new ArgumentException($"no fuzz target '{name}'", nameof(name)),
    };

    private static void ReadThroughClients(string text)
    {
        var fetched = RemoteValueSource.Parse(text, "values.json");
        if (!fetched.Succeeded) return;
        var values = fetched.Values.Select(v => (v.Key, v.Value)).ToArray();

        var sdk = new FakeCloudSdk();
        sdk.WillFetch(values);
        var cloud = new CloudRemoteConfig(TimeSpan.Zero, () => sdk, cb => cb(DependencyStatus.Available));
        cloud.Update();

        var service = new FakeEngineService();
        var engine = new EngineRemoteConfig<DefaultAttributes, DefaultAttributes>(new DefaultAttributes(), new DefaultAttributes(), service);
        engine.Update();
        service.Complete(ConfigOrigin.Remote, ConfigRequestStatus.Success, fetched.Values.ToDictionary(v => v.Key, v => v.Value));

        foreach (var (key, _) in values)
        {
            var k = key.AsAnalyticsKey();
            foreach (IRemoteConfig client in new IRemoteConfig[] { cloud, engine })
            {
                client.GetString(k);
                client.GetInteger(k);
                client.GetFloat(k);
                client.GetBool(k);
            }
        }
    }

    private void ReadCatalogue(string text)
    {
        var state = AppsIdentifiersState.CreateFromServerResponse(text);
        if (state is null) return;
        _ = state.SchemaVersion;
        foreach (var (tag, info) in state.TagIdentifiers)
        {
            _ = info.ToString();
            _ = info.ItemType;
            _ = info.IsOriginalTagUsed;
            info.IsInstalled(forceCheck: true);
            info.With(tag);
        }
        // A downloaded catalogue is kept as it came and read back from the cache file.
        Assert.True(state.SaveToFile());
        var again = AppsIdentifiersState.CreateFromFile(AppsIdentifiersState.LocalUri);
        if (again is null || again.Identifiers.Count != state.Identifiers.Count)
            throw new InvalidOperationException($"the saved catalogue reads back with {again?.Identifiers.Count.ToString() ?? "nothing"} instead of {state.Identifiers.Count} applications");
    }

    // The file as the store writes it: Base64 of the JSON of its pairs. Damage lands on the
    // file itself, or (encode) on the JSON inside a file that is still good Base64.
    private FuzzTarget LocalPreferences(bool encode)
    {
        using (var seedStore = new LocalStorage("fuzz-seed", false))
        {
            seedStore.SetInt("coins", 12);
            seedStore.SetFloat("volume", 0.5f);
            seedStore.SetBy("name", "Ada \"the\" \u00E9\u0645");
            seedStore.SetBy("empty", "");
            seedStore.Save();
        }
        var file = File.ReadAllText(Path.Combine(LocalStorage.Folder, "fuzz-seed." + LocalStorage.Extension));
        var seed = encode ? Encoding.UTF8.GetString(Convert.FromBase64String(file)) : file;
        return new FuzzTarget(encode ? 25000 : 24000, new[] { new KeyValuePair<string, string>("fuzz-seed.bytes", seed) }, text =>
        {
            var path = Path.Combine(LocalStorage.Folder, "fuzz." + LocalStorage.Extension);
            File.WriteAllText(path, encode ? Convert.ToBase64String(Encoding.UTF8.GetBytes(text)) : text);
            List<string> keys;
            using (var store = new LocalStorage("fuzz", false))
            {
                keys = store.Keys().OrderBy(k => k, StringComparer.Ordinal).ToList();
                foreach (var key in keys)
                {
                    store.GetBy(key);
                    store.GetInt(key, 0);
                    store.GetFloat(key, 0f);
                    store.GetValue<bool>(key, out _);
                    store.GetValue<int>(key, out _);
                }
                store.SetInt("after", 1);
            }
            // What loaded is what the next run finds, besides the new key.
            List<string> again;
            using (var reopened = new LocalStorage("fuzz", false))
                again = reopened.Keys().Where(k => k != "after").OrderBy(k => k, StringComparer.Ordinal).ToList();
            if (!keys.Where(k => k != "after").SequenceEqual(again))
                throw new InvalidOperationException($"keys before saving [{string.Join(", ", keys)}], after reopening [{string.Join(", ", again)}]");
            foreach (var f in Directory.GetFiles(LocalStorage.Folder, "fuzz.*")) File.Delete(f);
        }, _ => false);
    }
}
