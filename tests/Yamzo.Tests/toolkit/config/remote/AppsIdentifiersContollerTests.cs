/*
 * Follows the application catalogue from start-up, through replacement by a downloaded version, to
 * its lookups. A start reads the saved download if there is one, else the built-in copy, else
 * begins empty; a remote version number that differs from the loaded one then triggers a download.
 * The fixture supplies each side: a content folder for the built-in copy, a local object store for
 * the download, scripted clients for the remote number, and a fake list of installed programs.
 * Tests prepare these before Start(), then watch the log, because the download finishes on other
 * threads. Much of this is static state, so it is set again for each test.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Storage;
using Tiko.ToolKit.Storage.Tests;
using Xunit;

namespace Tiko.ToolKit.Remote.Tests;

public sealed class AppsIdentifiersContollerTests : IDisposable
{
    /// <summary>
    /// The leading "Q3X/" is the container set in the constructor, and the rest is the path the
    /// catalogue asks for. Changing either without the other makes the fake store miss the object.
    /// </summary>
    private const string StoredKey = "Q3X/app-config/release/appsidentifiersstate-2.json";
    /// <summary>
    /// Version 1 is the baseline that remote numbers are compared with, and finding the tag
    /// "yamzo-first" shows that this copy is still the one in use.
    /// </summary>
    private const string BuiltIn = "{\"_codeVersion\": 1, \"_identifiers\": [{\"_tag\": \"yamzo-first\", \"_googlePackageName\": \"com.yamzo.first\"}]}";

    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();
    private readonly LogRecorder log = new();
    private readonly FakeObjectStore store = new();
    private readonly InstalledPrograms system = new();

    public AppsIdentifiersContollerTests()
    {
        content.Use();
        // Forces the network to count as reachable, so the outcome does not depend on the machine
        // running the tests.
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        StorageServiceClient.Settings = new StorageSettings { StorageUrl = store.BaseUrl + "/v1/", Account = FakeObjectStore.Account, Container = "Q3X/" };
        store.RequireToken = false;
        DesktopServices.System = system;
        // Read only for its effect, with the result discarded: the dispatcher exists on the test's
        // thread before any client report needs to pass through it.
        _ = MainThreadDispatcher.Instance;
    }

    /// <summary>
    /// The host is created first and disposed last, so the other helpers are taken down while it
    /// still exists.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        store.Dispose();
        content.Dispose();
        host.Dispose();
    }

    private void ShipBuiltIn(string text = BuiltIn) => content.Write("Resources/svc-dynamic-links/appsidentifiersstate-2.json", text);

    /// <summary>
    /// A null version means that the client lacks the key altogether, which is a different case
    /// from holding "0". The client is registered before Configure() and returned without having
    /// reported; its value counts as ready only after the caller reports Initialized.
    /// </summary>
    private static ScriptedClient RemoteWith(string? version)
    {
        var client = version is null
            ? new ScriptedClient(Source.CloudRemoteConfig)
            : new ScriptedClient(Source.CloudRemoteConfig, ("vtk_ai_configVersion", version));
        RemoteConfigServiceLocator.Register(client);
        RemoteConfigBootstrap.Configure();
        return client;
    }

    /// <summary>
    /// Everything the start reads, such as the built-in copy, the settings and any early client
    /// report, must be in place before this call.
    /// </summary>
    private static AppsIdentifiersContoller Start()
    {
        Assert.True(AppsIdentifiersContoller.Run());
        return AppsIdentifiersContoller.Instance!;
    }

    // The download runs against a local server on other threads: the wait is in real time.
    private void StepUntilLogged(LogLevel level, string part) => StepUntilLogged(() => log.Has(level, part), part);

    private void StepUntilLogged(Func<bool> logged, string what)
    {
        // A bare timeout would not tell what went wrong, so it is rethrown with every recorded log
        // line and the original exception inside.
        try { host.WaitFor(logged); }
        catch (TimeoutException e) { throw new TimeoutException("Never logged: " + what + "\n" + string.Join("\n", log.Lines), e); }
    }

    /// <summary>
    /// The package name follows from the tag: "cached" gives "com.cached".
    /// </summary>
    private static string Catalogue(int version, string tag) =>
        "{\"_codeVersion\": " + version + ", \"_identifiers\": [{\"_tag\": \"" + tag + "\", \"_googlePackageName\": \"com." + tag + "\"}]}";

    [Fact]
    public void The_load_hook_makes_the_catalogue_in_the_first_start_up_stage_and_reads_the_built_in_copy()
    {
        ShipBuiltIn();
        AppsIdentifiersContoller.AddToInitialization();
        // The second call must add nothing: the handler list checked below has a single entry.
        // Subscribing alone creates no catalogue either.
        AppsIdentifiersContoller.AddToInitialization();
        Assert.Empty(EngineObject.FindObjectsOfType<AppsIdentifiersContoller>());

        // An event cannot be raised from outside its class, so its non-public static field is
        // fetched by reflection to inspect the handlers and then invoke them.
        var invoke = typeof(AppState).GetField(nameof(AppState.AppsIdentifiersContollerInitialization),
            System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        var raised = (Action)invoke.GetValue(null)!;
        Assert.Single(raised.GetInvocationList());
        raised();

        var catalogue = Assert.Single(EngineObject.FindObjectsOfType<AppsIdentifiersContoller>());
        Assert.Equal("_autoGlobal_AppsIdentifiersContoller", catalogue.SceneObject.Name);
        Assert.Equal(1, catalogue.State!.CodeVersion);
        Assert.True(log.Has(LogLevel.Info, "init v 1 from svc-dynamic-links/appsidentifiersstate-2"));
        Assert.True(catalogue.TryGetAppInfoByTag("yamzo-first", out _));
    }

    [Fact]
    public void An_engine_reset_drops_the_start_up_subscription()
    {
        AppsIdentifiersContoller.AddToInitialization();
        EngineState.Reset();
        var invoke = typeof(AppState).GetField(nameof(AppState.AppsIdentifiersContollerInitialization),
            System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        // A null field means that no handler is left, so a subscription from one run cannot create
        // a catalogue in the next.
        Assert.Null(invoke.GetValue(null));
    }

    [Fact]
    public void Without_cache_or_built_in_copy_the_catalogue_starts_empty_with_the_error()
    {
        var catalogue = Start();

        Assert.True(log.Has(LogLevel.Error, "can not find source file; init empty instance, v 0"));
        // The state exists even without a source file, with version 0 and no entries, so lookups
        // answer false or an empty list and need no null check first.
        Assert.Equal(0, catalogue.State!.CodeVersion);
        Assert.Empty(catalogue.GetAppIdentifiers());
        Assert.False(catalogue.TryGetAppInfoByTag("yamzo-first", out _));
    }

    [Fact]
    public void A_new_remote_version_downloads_saves_and_replaces_the_catalogue()
    {
        ShipBuiltIn();
        // The uneven spacing and line break are deliberate: comparing the saved file with this
        // text proves that the download is stored exactly as received and not written out again
        // from the parsed catalogue.
        var served = "{ \"_codeVersion\": 3,\n  \"_identifiers\": [ {\"_tag\": \"yamzo-second\", \"_googlePackageName\": \"com.yamzo.second\"} ] }";
        store.Objects[StoredKey] = Encoding.UTF8.GetBytes(served);
        var client = RemoteWith("3");
        var catalogue = Start();
        Assert.Empty(store.Requests); // remote values were not ready yet

        client.Report(ProviderState.Initialized);
        StepUntilLogged(LogLevel.Info, "successfully updated from server (new version is 3)");

        Assert.True(log.Has(LogLevel.Info, "received Remote Config update. Key = vtk_ai_configVersion, value = 3. Saved instance is of v 1, so we'll proceed with config file update."));
        Assert.True(log.Has(LogLevel.Info, "requesting config at app-config/release/appsidentifiersstate-2.json"));
        Assert.Equal(3, catalogue.State!.CodeVersion);
        Assert.True(catalogue.TryGetAppInfoByTag("yamzo-second", out _));
        // The new catalogue replaces the old one as a whole; entries missing from the download are
        // not carried over.
        Assert.False(catalogue.TryGetAppInfoByTag("yamzo-first", out _));
        Assert.Equal(served, File.ReadAllText(AppsIdentifiersState.LocalUri));
        // The format iteration is stored along with a successful download. The failed-download
        // test checks that it stays absent otherwise.
        Assert.Equal(2, LocalPrefs.GetInt("vtk_all_ai_formatIteration", 0));
    }

    [Fact]
    public void The_next_start_reads_the_saved_download_from_the_cache()
    {
        ShipBuiltIn();
        store.Objects[StoredKey] = Encoding.UTF8.GetBytes(Catalogue(4, "cached"));
        // Here the client reports before the start, the reverse of the test above, so the
        // catalogue must look up the value itself and cannot wait for a report.
        RemoteWith("4").Report(ProviderState.Initialized);
        var first = Start(); // remote values are ready: the start itself asks
        StepUntilLogged(LogLevel.Info, "successfully updated from server (new version is 4)");
        AppsIdentifiersContoller.Release();
        // The released catalogue is checked only after one step. It must be dead by then, or the
        // second start could pass by reusing the object that already holds version 4.
        host.Step();
        Assert.False(first.IsAlive());

        var second = Start();

        // The built-in copy is still version 1, so 4 shows that the saved download takes
        // precedence over it.
        Assert.Equal(4, second.State!.CodeVersion);
        Assert.True(log.Has(LogLevel.Info, "init v 4 from " + AppsIdentifiersState.LocalUri));
    }

    /// <summary>
    /// A missing value and "0" are handled alike: neither counts as a version, and both give a
    /// warning. "1" is valid but equals the built-in version, so it is only noted as information.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Warning, "Remote Config update failed; can not process value. Key = vtk_ai_configVersion. No further actions required.")]
    [InlineData("0", LogLevel.Warning, "Remote Config update failed; can not process value. Key = vtk_ai_configVersion. No further actions required.")]
    [InlineData("1", LogLevel.Info, "received Remote Config update. Key = vtk_ai_configVersion, value = 1. Value is the same as the one saved previously, no further actions required.")]
    public void A_missing_or_unchanged_remote_version_downloads_nothing(string? version, LogLevel level, string message)
    {
        ShipBuiltIn();
        // The object is there to be fetched, so an empty request list means that nothing was asked
        // for, not that a request failed.
        store.Objects[StoredKey] = Encoding.UTF8.GetBytes(Catalogue(1, "other"));
        RemoteWith(version).Report(ProviderState.Initialized);

        var catalogue = Start();
        // The steps give an unwanted download time to start; checking at once could pass merely
        // because it was too early.
        host.Step(3);

        Assert.True(log.Has(level, message), string.Join("\n", log.Lines));
        Assert.False(log.Has(LogLevel.Info, "requesting config at"));
        Assert.Empty(store.Requests);
        Assert.Equal(1, catalogue.State!.CodeVersion);
    }

    // {error} stands for the response's error text, {url} for the address that was asked.
    [Theory]
    [InlineData("server error", LogLevel.Error, "received server response with error. {error}. Url: {url}")]
    [InlineData("not JSON", LogLevel.Error, "received server response. Can not process file content. Url: {url}")]
    [InlineData("other version", LogLevel.Warning, "received server response. Version on server (4) is different from the requested one (3). Url: {url}")]
    public void A_failed_download_is_logged_and_nothing_is_saved(string failure, LogLevel level, string message)
    {
        // The built-in copy at version 1 is what must survive each failure: the request is for
        // version 3, and the catalogue has to stay as it started.
        ShipBuiltIn();
        switch (failure)
        {
            case "server error":
                store.Objects[StoredKey] = Encoding.UTF8.GetBytes(Catalogue(3, "x"));
                // The stored object is valid and has the right version, so the status 500 alone
                // causes this failure.
                store.StatusOverrides["GET " + StoredKey] = 500;
                break;
            case "not JSON":
                store.Objects[StoredKey] = Encoding.UTF8.GetBytes("{\"_codeVersion\": 3, ");
                break;
            default:
                // A readable catalogue of version 4 arrives where 3 was requested. It is refused
                // because the number has to match exactly, even though it is newer.
                store.Objects[StoredKey] = Encoding.UTF8.GetBytes(Catalogue(4, "x"));
                break;
        }
        var client = RemoteWith("3");
        var catalogue = Start();

        client.Report(ProviderState.Initialized);
        // Only the text before the first placeholder is known in advance, because the address is
        // settled by the request. The first row thus waits for "received server response with
        // error. ".
        string fixedStart = message[..message.IndexOf('{')];
        StepUntilLogged(level, fixedStart);

        var request = Assert.Single(store.Requests);
        var line = Assert.Single(log.Lines, l => l.Level == level && l.Message.StartsWith(fixedStart, StringComparison.Ordinal)).Message;
        // Splitting at {error} leaves one piece when the message has no such part, and the line
        // must then match exactly. Otherwise there are two pieces, which must begin and end the
        // line.
        var expected = message.Replace("{url}", store.BaseUrl + request.RawUrl, StringComparison.Ordinal).Split("{error}");
        if (expected.Length == 1) Assert.Equal(expected[0], line);
        else
        {
            Assert.StartsWith(expected[0], line);
            Assert.EndsWith(expected[1], line);
            // The response's own error text stands between the fixed parts.
            Assert.True(line.Length > expected[0].Length + expected[1].Length, line);
        }
        Assert.False(File.Exists(AppsIdentifiersState.LocalUri));
        Assert.False(LocalPrefs.HasKey("vtk_all_ai_formatIteration"));
        Assert.Equal(1, catalogue.State!.CodeVersion);
        Assert.True(catalogue.TryGetAppInfoByTag("yamzo-first", out _));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("successfully updated", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_client_report_starts_its_own_download()
    {
        ShipBuiltIn();
        store.Objects[StoredKey] = Encoding.UTF8.GetBytes(Catalogue(3, "x"));
        var cloud = new ScriptedClient(Source.CloudRemoteConfig, ("vtk_ai_configVersion", "3"));
        var vendor = new ScriptedClient(Source.EngineConfig, ("vtk_ai_configVersion", "3"));
        RemoteConfigServiceLocator.Register(cloud);
        RemoteConfigServiceLocator.Register(vendor);
        RemoteConfigBootstrap.Configure();
        Start();

        // Both reports arrive before either download has finished.
        cloud.Report(ProviderState.Initialized);
        vendor.Report(ProviderState.Initialized);
        // The wait is for the second message: stopping at the first would leave the other download
        // running while the requests are counted.
        StepUntilLogged(() => log.Lines.Count(l => l.Message.StartsWith("successfully updated", StringComparison.Ordinal)) == 2, "two updates");

        // Both reports are compared with version 1, since neither download has been applied yet.
        // Reports for the same version are not merged, so two requests go out.
        Assert.Equal(2, log.Lines.Count(l => l.Message == "requesting config at app-config/release/appsidentifiersstate-2.json"));
        Assert.Equal(2, store.Requests.Count(r => r.Method == "GET"));
    }

    [Fact]
    public void A_download_that_cannot_be_saved_leaves_the_catalogue_in_place()
    {
        ShipBuiltIn();
        store.Objects[StoredKey] = Encoding.UTF8.GetBytes(Catalogue(3, "x"));
        Directory.CreateDirectory(AppsIdentifiersState.LocalUri); // a folder where the file should go
        var client = RemoteWith("3");
        var catalogue = Start();

        client.Report(ProviderState.Initialized);
        // The match stops before the port, which belongs to the local server and is not fixed by
        // the test.
        StepUntilLogged(LogLevel.Error, "failed to save new data to the device. Url: http://127.0.0.1:");

        // The catalogue in memory changes only after the file has been saved, so a failed save
        // keeps version 1 in use and memory never runs ahead of the disk.
        Assert.Equal(1, catalogue.State!.CodeVersion);
    }

    /// <summary>
    /// Covers both orders: a report already queued when the catalogue is destroyed, and one sent
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_catalogue_no_longer_follows_client_reports(bool reportBeforeDestroy)
    {
        ShipBuiltIn();
        store.Objects[StoredKey] = Encoding.UTF8.GetBytes(Catalogue(3, "x"));
        var client = RemoteWith("3");
        var catalogue = Start();

        // A report queued just before the end still reaches the dispatcher afterwards.
        if (reportBeforeDestroy) client.Report(ProviderState.Initialized);
        // DestroyImmediate takes effect within this call, so the steps below already run without
        // the catalogue.
        EngineObject.DestroyImmediate(catalogue.SceneObject);
        if (!reportBeforeDestroy) client.Report(ProviderState.Initialized);
        host.Step(5);

        // Even the first message of the update handling must be absent. Checking only for requests
        // would miss a destroyed catalogue that still reacts but stops before the download.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("received Remote Config update", StringComparison.Ordinal));
        Assert.Empty(store.Requests);
    }

    /// <summary>
    /// Replaces the static settings, and has to be called before Start(), which is when the tag is
    /// filled in. The prefix and short id together form the package name to look up: "com.yamzo"
    /// and "second" match "com.yamzo.second".
    /// </summary>
    private static void InstallSettings(string appTag, string shortBundleId)
    {
        var settings = SettingsAsset.CreateInstance<AppSettings>();
        settings.appInfo.appTag = appTag;
        settings.appInfo.prefixBundleId = "com.yamzo";
        settings.appInfo.shortBundleId = shortBundleId;
        AppSettings.instance = settings;
    }

    /// <summary>
    /// An empty tag is filled from the entry with the running application's package name, and a tag
    /// already set is kept even when an entry matches. Where the entry has a current tag, that one
    /// is used, so "second" gives "yamzo-second" and not "yamzo-2". Without a matching entry, as
    /// for "third", the tag stays empty.
    /// </summary>
    [Theory]
    [InlineData("", "second", "yamzo-second")]
    [InlineData("", "first", "yamzo-first")]
    [InlineData("own-tag", "second", "own-tag")]
    [InlineData("", "third", "")]
    public void The_running_application_gets_its_tag_from_the_catalogue_only_when_it_has_none(string appTag, string shortBundleId, string expected)
    {
        ShipBuiltIn(
            "{\"_codeVersion\": 1, \"_identifiers\": [" +
            "{\"_tag\": \"yamzo-first\", \"_googlePackageName\": \"com.yamzo.first\"}," +
            "{\"_tag\": \"yamzo-2\", \"_currentTag\": \"yamzo-second\", \"_googlePackageName\": \"com.yamzo.second\"}]}");
        InstallSettings(appTag, shortBundleId);

        Start();

        Assert.Equal(expected, AppSettings.instance.appInfo.appTag);
    }

    [Fact]
    public void Lookups_answer_current_tags_aliases_and_package_names()
    {
        ShipBuiltIn(
            "{\"_codeVersion\": 1, \"_identifiers\": [" +
            "{\"_tag\": \"old\", \"_currentTag\": \"new\", \"_googlePackageName\": \"com.one\"}," +
            "{\"_tag\": \"web\", \"_googlePackageName\": \"\"}]}");
        var catalogue = Start();

        // One entry can be found under both its old and its current tag. Asked by the old one, it
        // reports "old" for analytics and "new" as the current tag.
        Assert.True(catalogue.TryGetAppInfoByTag("old", out var byAlias));
        Assert.Equal(("old", "new"), (byAlias!.AnalyticsTag, byAlias.CurrentTag));
        Assert.False(catalogue.TryGetAppInfoByTag("", out var none));
        Assert.Null(none);
        Assert.True(catalogue.HasCurrentPlatformEntry("new"));
        // "web" is in the catalogue, but its package name is empty, so it has no entry for this
        // platform. The answer is the same as for a tag that does not exist.
        Assert.False(catalogue.HasCurrentPlatformEntry("web"));
        Assert.False(catalogue.HasCurrentPlatformEntry("missing"));
        // The first value of the map in insertion order: the entry under its current tag.
        Assert.Equal("new", catalogue.GetAppIdentifierInfoById("com.one")!.AnalyticsTag);
        Assert.Null(catalogue.GetAppIdentifierInfoById(""));
        Assert.Null(catalogue.GetAppIdentifierInfoById("com.none"));
        // The list follows the catalogue's entries, not the lookup keys: the first entry appears
        // once, under "old", although it also answers to "new".
        Assert.Equal(new[] { "old", "web" }, catalogue.GetAppIdentifiers().Select(i => i.Tag));
    }

    /// <summary>
    /// The suffix "-paid" must stand at the very end and in lower case, so "x-PAID" and
    /// "x-paid-lite" count as unpaid and get the suffix added. An empty or null tag counts as paid.
    /// A tag that counts as paid has no further paid variant and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("", true, "")]
    [InlineData(null, true, "")]
    [InlineData("x-paid", true, "")]
    [InlineData("x-PAID", false, "x-PAID-paid")]
    [InlineData("x-paid-lite", false, "x-paid-lite-paid")]
    [InlineData("x", false, "x-paid")]
    public void Paid_variants_are_told_by_the_suffix(string? tag, bool paid, string paidTag)
    {
        Assert.Equal(paid, AppsIdentifiersContoller.IsPaidVersion(tag));
        ShipBuiltIn();
        Assert.Equal(paidTag, Start().GetTagOfPaidVersionOfTheApp(tag));
    }

    /// <summary>
    /// The last column lists the package names that were asked about, in order. For "x" the paid
    /// variant comes first, and the application itself is asked only if that is not installed. "y"
    /// has no paid entry, so only its own package is asked. "x-paid" does not go on to
    /// "x-paid-paid", even though that one is installed. "kids-bundle" answers false without any
    /// question, although its package is installed, and so does an unknown tag.
    /// </summary>
    [Theory]
    [InlineData("x", new[] { "com.x.paid" }, true, new[] { "com.x.paid" })]
    [InlineData("x", new[] { "com.x" }, true, new[] { "com.x.paid", "com.x" })]
    [InlineData("x", new string[0], false, new[] { "com.x.paid", "com.x" })]
    [InlineData("x-paid", new[] { "com.x.paid.paid" }, false, new[] { "com.x.paid" })]
    [InlineData("y", new[] { "com.y" }, true, new[] { "com.y" })]
    [InlineData("kids-bundle", new[] { "com.kids" }, false, new string[0])]
    [InlineData("missing", new[] { "com.x" }, false, new string[0])]
    public void Installed_asks_the_paid_variant_first_then_the_application(string tag, string[] installed, bool expected, string[] asked)
    {
        ShipBuiltIn(
            "{\"_codeVersion\": 1, \"_identifiers\": [" +
            "{\"_tag\": \"x\", \"_googlePackageName\": \"com.x\"}," +
            "{\"_tag\": \"x-paid\", \"_googlePackageName\": \"com.x.paid\"}," +
            "{\"_tag\": \"x-paid-paid\", \"_googlePackageName\": \"com.x.paid.paid\"}," +
            "{\"_tag\": \"y\", \"_googlePackageName\": \"com.y\"}," +
            "{\"_tag\": \"kids-bundle\", \"_googlePackageName\": \"com.kids\"}]}");
        foreach (var p in installed) system.Installed.Add(p);
        var catalogue = Start();

        Assert.Equal(expected, catalogue.IsInstalled(tag));
        // Order and number both matter here: an extra question after a hit, or the application
        // asked before its paid variant, would fail even when the answer itself is right.
        Assert.Equal(asked, system.Asked);
    }
}
