/*
 * Runs the sound-bundle loader against a local object store: first the choice of a bundle's
 * content version and its download, sharing and caching, then the choice of the versions file
 * itself. A test scripts its AudioTestWorld, calls AudioLoader, steps frames until a condition
 * holds, and compares the loader's state with the requests the store recorded. The loader's state
 * is static, so a world has to exist, with its versions data written, before the first loader
 * call. A second world built on the same data folder plays a restart of the application.
 */
using System;
using System.Linq;
using Engine;
using Tiko.ToolKit.Preferences.Local;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

public sealed class AudioLoaderTests : IDisposable
{
    /// <summary>
    /// One entry for application versions from 1.0 up, giving "en" content version 3. The world's
    /// application is 2.5.0, so "en" resolves to 3 and its object is named en_3.
    /// </summary>
    private static readonly string Versions = AudioTestWorld.Doc(1, "1.0:en=3");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// store, settings and loader state.
    /// </summary>
    private readonly AudioTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("server error", false)]
    [InlineData("connection dropped mid-body", true)]
    public void A_failed_download_leaves_no_file_and_a_later_request_downloads_again(string name, bool dropMidBody)
    {
        world.BuiltIn(Versions);
        world.PutBundle("en", 3);
        string key = AudioTestWorld.BundleKey("en", 3);
        // The two faults differ in what the client sees: a broken body comes after a 200 status
        // line has gone out, while the override answers 500 outright. That is why the expected
        // response code below depends on the case.
        if (dropMidBody) world.Store.BreakMidBody[key] = true;
        else world.Store.StatusOverrides["GET " + key] = 500;

        var failed = AudioLoader.GetAssetBundle("en", 2, 0.05f)!;
        world.StepUntil(() => failed.isDone);
        Assert.False(failed.result.IsAlive(), name);
        Assert.Equal(2, failed.AttemptsPast);
        Assert.Equal(dropMidBody ? 200 : 500, failed.responseCode);
        // A partly received body must not stay in the engine cache, or a later request could take
        // it for a whole bundle.
        Assert.Empty(AudioTestWorld.CacheFiles());
        // The failed record has to leave the list of running downloads; otherwise the next request
        // would be handed the dead record instead of a new one.
        Assert.Empty(AudioLoader.DownloadingProgresses);

        world.Store.BreakMidBody.Clear();
        world.Store.StatusOverrides.Clear();
        var again = AudioLoader.GetAssetBundle("en", 2, 0.05f)!;
        Assert.NotSame(failed, again);
        Assert.False(again.isDone);
        world.StepUntil(() => again.isDone);
        Assert.True(again.result.IsAlive());
        // Two GETs from the failed record, which used up both of its attempts, plus one from the
        // new record.
        Assert.Equal(3, world.Gets(key));
        Assert.Contains(AudioTestWorld.CacheFiles(), f => f.EndsWith("__data", StringComparison.Ordinal));
    }

    [Fact]
    public void A_running_download_is_shared_and_a_loaded_bundle_comes_from_memory()
    {
        world.BuiltIn(Versions);
        world.PutBundle("en", 3);
        string key = AudioTestWorld.BundleKey("en", 3);
        var first = AudioLoader.GetAssetBundle("en", 120, 5f)!;
        Assert.False(first.isLoadedFromCache);
        // A second request made while the first still runs gets the same record, so the bundle is
        // fetched once.
        Assert.Same(first, AudioLoader.GetAssetBundle("en", 120, 5f));
        world.StepUntil(() => first.isDone);
        Assert.True(first.result.IsAlive());
        // PutBundle makes the clip version / 10 seconds long, so 0.3 s shows that version 3 was
        // loaded.
        Assert.Equal(0.3f, first.result!.LoadAsset<AudioClip>("Sounds/hello")!.Length, 2);

        var fromMemory = AudioLoader.GetAssetBundle("en", 120, 5f)!;
        // Once the bundle is loaded the caller gets a new record that is finished from the start.
        // It holds the same bundle object and reports code 200 with no answers counted, since it
        // made no request.
        Assert.NotSame(first, fromMemory);
        Assert.True(fromMemory.isDone);
        Assert.Same(first.result, fromMemory.result);
        Assert.Equal((200, 0), (fromMemory.responseCode, fromMemory.AttemptsPast));
        // Frames pass before counting so that a stray second request would have reached the store.
        world.Settle(10);
        Assert.Equal(1, world.Gets(key));
    }

    [Fact]
    public void After_a_restart_the_engine_cache_serves_the_bundle_without_a_download()
    {
        world.BuiltIn(Versions);
        world.PutBundle("en", 3);
        var first = AudioLoader.GetAssetBundle("en", 3, 0f)!;
        world.StepUntil(() => first.isDone);
        Assert.True(first.result.IsAlive());

        // A new run on the same device: the engine and the loader start over, the data folder stays.
        using var next = new AudioTestWorld(Application.PersistentDataPath);
        // Only the versions data is written again. The new store holds no en_3 object, so a loader
        // that went to the network would fail here instead of loading.
        next.BuiltIn(Versions);
        // The new world has put the loader back to its uninitialised state; the next call
        // initialises it again.
        Assert.False(AudioLoader.isInited);
        var again = AudioLoader.GetAssetBundle("en", 3, 0f)!;
        Assert.True(again.isLoadedFromCache);
        next.StepUntil(() => again.isDone);
        Assert.True(again.result.IsAlive());
        Assert.Equal(0, next.Gets(AudioTestWorld.BundleKey("en", 3)));
    }

    [Theory]
    [InlineData("no versions data", false, "en")]
    [InlineData("an empty name", true, "")]
    [InlineData("a name no entry lists", true, "fr")]
    public void Nothing_to_fetch_gives_no_record(string name, bool withData, string bundle)
    {
        if (withData) world.BuiltIn(Versions);
        world.PutBundle("en", 3);
        Assert.True(AudioLoader.GetAssetBundle(bundle, 3, 0f) is null, name);
        // The loader counts as initialised even when it found no versions data; null then means
        // that there is nothing to fetch.
        Assert.True(AudioLoader.isInited);
        Assert.Empty(AudioLoader.DownloadingProgresses);
        world.Settle(5);
        Assert.DoesNotContain(world.Store.Requests, r => r.Path.Contains("/audio/en", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("steps down from 2.0 to 1.0", "1.0:en=3|2.0:de=1", "2.5.0", "en", 3)]
    [InlineData("the nearest version below wins", "1.0:en=3|2.0:de=1,en=4", "2.5.0", "en", 4)]
    [InlineData("an exact match counts", "1.0:en=3|2.5.0:en=9", "2.5.0", "en", 9)]
    [InlineData("later app versions are not used", "1.0:en=3|2.6:en=8", "2.5.0", "en", 3)]
    [InlineData("an application older than every entry", "1.0:en=3|2.0:de=1", "0.9.0", "en", -1)]
    [InlineData("a name no entry lists", "1.0:en=3", "2.5.0", "fr", -1)]
    [InlineData("names compare ordinally", "1.0:en=3", "2.5.0", "EN", -1)]
    [InlineData("1.2.3 equals the application's 1.2.3", "1.0:en=1|1.2.3:en=7", "1.2.3", "en", 7)]
    [InlineData("1.2.3.0 ranks above the application's 1.2.3", "1.0:en=1|1.2.3.0:en=7", "1.2.3", "en", 1)]
    [InlineData("the revision of the application is ignored", "1.0:en=1|1.2.3:en=7", "1.2.3.9", "en", 7)]
    [InlineData("a two-part application version", "1.0:en=1|1.5:en=6", "1.5", "en", 6)]
    public void The_content_version_fits_the_application(string name, string entries, string app, string bundle, int expected)
    {
        // The application version and the data must both be in place before Init. For example,
        // with entries 1.0 (en=3) and 2.0 (de only) and application 2.5.0, the search for "en"
        // passes 2.0, which does not list it, and ends at 1.0 with 3.
        world.AppVersion = app;
        world.BuiltIn(AudioTestWorld.Doc(1, entries));
        AudioLoader.Init();
        Assert.True(expected == AudioLoader.GetBundleVersion(bundle), name);
    }

    /// <summary>
    /// Ties the bundle version to the file version: Stored(3) gives "en" version 30, so the number
    /// the loader returns tells which file it reads.
    /// </summary>
    private static string Stored(int v) => AudioTestWorld.Doc(v, "1.0:en=" + v * 10);

    /// <summary>
    /// Built-in -1 writes no asset. "Updated" is also true where nothing had to be downloaded
    /// because the remote version is not above the one in use; it stays false when a newer version
    /// was announced but no usable file came.
    /// </summary>
    public static TheoryData<string, int, int, int, string?, bool, int, bool, bool> VersionsFileCases => new()
    {
        // name, built-in, stored (0: none), remote, served text (null: missing), remote late, in use, updated, downloaded
        { "built-in only, remote equal", 2, 0, 2, null, false, 2, true, false },
        { "a newer stored file wins", 2, 3, 0, null, false, 3, true, false },
        { "an older stored file is ignored", 3, 2, 0, null, false, 3, true, false },
        { "stored data without built-in data", -1, 2, 0, null, false, 2, true, false },
        { "a newer remote file is downloaded", 2, 0, 3, Stored(3), false, 3, true, true },
        { "a byte-order mark and junk before the file", 2, 0, 3, "\uFEFFjunk " + Stored(3), false, 3, true, true },
        { "a remote version heard after start", 2, 0, 3, Stored(3), true, 3, true, true },
        { "a served file older than the one in use", 2, 0, 3, Stored(1), false, 2, false, true },
        { "a served file of the same version is taken", 2, 0, 3, Stored(2).Replace("=20", "=21"), false, 2, true, true },
        { "a served file without versions", 2, 0, 3, "{\"VersionOfFile\":5}", false, 2, false, true },
        { "a served text without a brace", 2, 0, 3, "nothing here", false, 2, false, true },
        { "a missing file", 2, 0, 3, null, false, 2, false, true },
    };

    [Theory]
    [MemberData(nameof(VersionsFileCases))]
    public void The_versions_file_in_use_only_moves_forward(string name, int builtIn, int stored, int remote, string? served,
        bool remoteLate, int inUse, bool updated, bool downloaded)
    {
        if (builtIn >= 0) world.BuiltIn(Stored(builtIn));
        // Stands for a file kept by an earlier run, so it has to be saved before Init reads the
        // preferences.
        if (stored > 0) { LocalPrefs.SetBy(AudioLoader._configversion_key, Stored(stored)); LocalPrefs.Save(); }
        if (served is not null) world.Store.Objects[AudioTestWorld.VersionsKey] = System.Text.Encoding.UTF8.GetBytes(served);
        world.RemoteConfigVersion(remote, ready: !remoteLate);

        AudioLoader.Init();
        // In the late case the remote client becomes ready only after Init, so the loader must
        // react to the report and not just read the value once at start.
        if (remoteLate) world.RemoteReady();
        // A served file is taken on the main loop some frames after the server answered it.
        if (downloaded) world.StepUntil(() => world.Gets(AudioTestWorld.VersionsKey) > 0 && (!updated || AudioLoader.isUpdated));
        // When no update is expected the wait above ends as soon as the request is seen. These
        // frames let the answer be handled, so a wrongly accepted file would show up.
        world.Settle();

        int used = AudioLoader.AudioVersions!.VersionOfFile;
        Assert.True(inUse == used, $"{name}: in use {used}");
        Assert.True(updated == AudioLoader.isUpdated, $"{name}: updated {AudioLoader.isUpdated}");
        Assert.Equal(downloaded, world.Gets(AudioTestWorld.VersionsKey) > 0);
        // The version map follows the data in use.
        int expectedEn = served is not null && served.Contains("=21", StringComparison.Ordinal) && updated ? 21 : inUse * 10;
        // With file 3 in use "en" must be 30, so a new file that left the old version map behind
        // would fail here.
        Assert.Equal(expectedEn, AudioLoader.GetBundleVersion("en"));
        // Only an accepted download replaces the stored text, and it is kept from its first brace
        // on, without the byte-order mark and junk. In the other cases the preference stays as it
        // was, even when the stored file was too old to be used.
        string? kept = LocalPrefs.GetBy(AudioLoader._configversion_key);
        if (downloaded && updated) Assert.Equal(served![served!.IndexOf('{')..], kept);
        else Assert.Equal(stored > 0 ? Stored(stored) : null, kept);
    }

    [Fact]
    public void The_downloaded_file_is_kept_for_the_next_run()
    {
        world.BuiltIn(Stored(2));
        world.Store.Objects[AudioTestWorld.VersionsKey] = System.Text.Encoding.UTF8.GetBytes(Stored(4));
        world.RemoteConfigVersion(4);
        AudioLoader.Init();
        // The first world has to finish the update before the second starts, because the second
        // run depends on the saved text.
        world.StepUntil(() => AudioLoader.isUpdated);

        using var next = new AudioTestWorld(Application.PersistentDataPath);
        // The built-in file is still version 2 and the new store has no versions file, so version
        // 4 can come only from the data folder.
        next.BuiltIn(Stored(2));
        next.RemoteConfigVersion(4);
        AudioLoader.Init();
        Assert.Equal(4, AudioLoader.AudioVersions!.VersionOfFile);
        // True straight after Init, with no frame stepped: the kept file already has the announced
        // version 4.
        Assert.True(AudioLoader.isUpdated);
        Assert.Equal(40, AudioLoader.GetBundleVersion("en"));
    }

    [Fact]
    public void The_built_in_asset_is_found_by_platform_and_store()
    {
        // The error message only marks the asset as faulty; its versions data must still be
        // readable.
        world.BuiltIn(Stored(2), "bad data");
        Assert.True(AudioVersionsEditor.instance.isError);
        Assert.Equal(2, AudioVersionsEditor.GetVersionConfig().VersionOfFile);
        Assert.Equal("en", AudioVersionsEditor.GetVersionConfig().VersionsInfo!.Single().BundleVersions!.Single().Name);
        // The path is made from the app tag "foods" and the store "google" that the world puts in
        // the settings.
        Assert.Equal("app-files/release/foods/google/audio/", AudioLoader.basePath);
    }
}
