/*
 * Packs small content folders into bundles and checks what AssetBundle makes of them: finding
 * assets and scenes, unloading, refusing damaged or oversized archives, and loading over several
 * frames. BundleFixture writes and packs the content under the host's data folder and also runs a
 * loopback HTTP server on its own thread, which the addressing tests use. That thread shares the
 * file table, guarded by a lock, and the request counter, changed atomically, with the test
 * thread. Loaded bundles sit in a static list that holds a name only once, so a test must unload a
 * bundle before loading it again.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>A content folder packed into bundles, and a small HTTP server that serves them and counts requests.</summary>
internal sealed class BundleFixture : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Used by both the test thread and the server thread, so each access locks the dictionary
    /// itself. Names are matched by exact case.
    /// </summary>
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly Thread thread;
    private int hits;

    public BundleFixture(EngineTestHost host)
    {
        Host = host;
        Dir = Path.Combine(host.DataDir, "work");
        Directory.CreateDirectory(Dir);
        // Port 0 makes the system pick a free port. The probe is stopped once the number is known,
        // because the listener's prefix needs that port for itself.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        // Started before the thread: the loop below runs only while the listener is listening, and
        // would end at once otherwise.
        listener.Start();
        // A background thread does not keep the test process alive while it waits for a request.
        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    public EngineTestHost Host { get; }
    public string Dir { get; }
    public int Port { get; }
    /// <summary>
    /// Written by the server thread, so it is read with Volatile to see the latest count.
    /// </summary>
    public int Hits => Volatile.Read(ref hits);

    /// <summary>The "X-Auth-Token" header of the last request, if it had one.</summary>
    public string? LastToken { get; private set; }

    /// <summary>
    /// The name has no leading slash, which matches the server's lookup after it trims the slash
    /// from the request path.
    /// </summary>
    public string Url(string name) => $"http://127.0.0.1:{Port}/{name}";

    public void Serve(string name, byte[] data)
    {
        // May be called while the server runs; serving a name again replaces its content for later
        // requests.
        lock (files) files[name] = data;
    }

    /// <summary>A content folder with a text, a template and a scene whose tree names <paramref name="treeName"/>.</summary>
    public string MakeContent(string folder, string treeName = "Apple Tree")
    {
        // The file paths decide the names that tests ask for: Greeting, Props/Crate and the scene
        // Orchard. Only the name of the scene's first object varies.
        var root = Path.Combine(Dir, folder);
        Write(root, "Resources/Greeting.txt", "hello from the bundle");
        Write(root, "Resources/Props/Crate.template.yaml", "components: []\nchildren:\n  - name: Lid\n");
        Write(root, "Scenes/Orchard.scene.yaml", $"objects:\n  - name: {treeName}\n  - name: Fence\n");
        return root;
    }

    public string Pack(string content, string name, string? zipName = null) =>
        PackWith(content, name, zipName).Zip;

    /// <summary>
    /// Name goes into the bundle, zipName only names the file. Without a zipName, "orchard" becomes
    /// orchard.zip, and packing again under another zipName gives a second file of the same bundle.
    /// </summary>
    public (string Zip, BundleManifest Manifest) PackWith(string content, string name, string? zipName = null)
    {
        var zip = Path.Combine(Dir, zipName ?? name + ".zip");
        return (zip, BundlePacker.Pack(content, zip, name));
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file, which the hash test uses to change
    /// its content.
    /// </summary>
    public static void Write(string root, string rel, string text)
    {
        var full = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Steps frames, with real time passing, until the condition holds.</summary>
    public void StepUntil(Func<bool> done) => Host.WaitFor(done);

    /// <summary>
    /// Handles one request at a time until Dispose stops the listener.
    /// </summary>
    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // GetContext blocks until a request comes. Stopping the listener makes it throw, and
            // that is the normal way out of this loop.
            try { ctx = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Counted before the lookup, so requests that end in a 404 count too.
            Interlocked.Increment(ref hits);
            LastToken = ctx.Request.Headers["X-Auth-Token"];
            byte[]? body;
            // The lock covers only the lookup; the response is written outside it, so a slow
            // client does not hold up a test that adds a file.
            lock (files) files.TryGetValue(ctx.Request.Url!.AbsolutePath.TrimStart('/'), out body);
            // A client may hang up before it has read everything. The exception this causes is
            // swallowed so that the loop lives on for the next request.
            try
            {
                // The status has to be chosen while body can still be null, as the next line
                // replaces null with a short text.
                ctx.Response.StatusCode = body is null ? 404 : 200;
                body ??= "not here"u8.ToArray();
                ctx.Response.ContentLength64 = body.Length;
                ctx.Response.OutputStream.Write(body);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException) { }
        }
    }

    public void Dispose()
    {
        // Stop wakes the server thread out of its wait. A listener that is already closed is not
        // an error here.
        try { listener.Stop(); listener.Close(); }
        catch (ObjectDisposedException) { }
    }
}

public sealed class AssetBundleTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly BundleFixture fx;

    public AssetBundleTests()
    {
        fx = new BundleFixture(host);
    }

    public void Dispose()
    {
        fx.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Packed_bundle_gives_its_assets_and_scenes(bool asFolder)
    {
        var content = fx.MakeContent("content");
        var zip = fx.Pack(content, "orchard");
        string path = zip;
        if (asFolder)
        {
            path = Path.Combine(fx.Dir, "unzipped");
            // A bundle unpacked to a folder must load just like the zip, since the manifest then
            // lies at the folder's root.
            ZipFile.ExtractToDirectory(zip, path);
        }

        var bundle = AssetBundle.LoadFromFile(path);

        Assert.Equal("orchard", bundle.Name);
        // Asset names drop the Resources folder and the extensions, so
        // Resources/Props/Crate.template.yaml is Props/Crate. Scenes keep their full path.
        Assert.Equal(new[] { "Greeting", "Props/Crate" }, bundle.GetAllAssetNames());
        Assert.Equal(new[] { "Scenes/Orchard.scene.yaml" }, bundle.GetAllScenePaths());
        // The asset is listed as Greeting: lookup ignores case.
        Assert.Equal("hello from the bundle", bundle.LoadAsset<TextAsset>("greeting")!.Text);
        var crate = bundle.LoadAsset<SceneObject>("Props/Crate")!;
        // The template gives no name for its root, so the object is called after its file.
        Assert.Equal("Crate", crate.Name);
        Assert.Equal("Lid", crate.Transform.GetChild(0).SceneObject.Name);
        // A bare file name finds its one asset; a type the file cannot give is no asset.
        Assert.Same(crate, bundle.LoadAsset<SceneObject>("Crate"));
        Assert.Null(bundle.LoadAsset<SceneObject>("Greeting"));
        Assert.Null(bundle.LoadAsset<TextAsset>("Missing"));
        Assert.Single(bundle.LoadAllAssets<TextAsset>());
        Assert.True(bundle.Contains("Props/Crate"));
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());
        // What the bundle gave is a loaded asset like any other.
        Assert.Contains(crate, Resources.FindObjectsOfTypeAll<SceneObject>());
        // Single, although the text was loaded by name and again through LoadAllAssets: repeated
        // loads share one object.
        Assert.Single(Resources.FindObjectsOfTypeAll<TextAsset>(), t => t.Text == "hello from the bundle");
    }

    [Fact]
    public void A_bundles_templates_may_name_the_built_in_resources_and_its_own_come_first()
    {
        using var builtIn = new ContentFolder().Use();
        // Shared exists only in the built-in content, while Mine/Note.txt is in both places with
        // different text, so the text that arrives tells which one was used.
        builtIn.Write("Resources/Shared/Base.template.yaml", "children:\n  - name: FromResources\n");
        builtIn.Write("Resources/Shared/Note.txt", "built in");
        builtIn.Write("Resources/Mine/Note.txt", "built in too");
        var root = Path.Combine(fx.Dir, "own");
        foreach (var (file, text) in new[]
        {
            ("Resources/Kiwi.template.yaml", "instance: Shared/Base\ncomponents:\n  - { type: ContentProbe, notes: { asset: Shared/Note } }\n"),
            ("Resources/Pear.template.yaml", "components:\n  - { type: ContentProbe, notes: { asset: Mine/Note } }\n"),
            ("Resources/Mine/Note.txt", "from the bundle"),
        })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.WriteAllText(Path.Combine(root, file), text);
        }
        var bundle = AssetBundle.LoadFromFile(fx.Pack(root, "own"));

        // Kiwi has no child of its own; the one found here came in through its instance of the
        // built-in Shared/Base.
        var kiwi = bundle.LoadAsset<SceneObject>("Kiwi")!;
        Assert.Equal("FromResources", kiwi.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal("built in", kiwi.GetComponent<ContentProbe>()!.notes!.Text);
        Assert.Equal("from the bundle", bundle.LoadAsset<SceneObject>("Pear")!.GetComponent<ContentProbe>()!.notes!.Text);
    }

    [Fact]
    public void Scene_of_a_loaded_bundle_loads_by_name_and_goes_with_the_bundle()
    {
        var bundle = AssetBundle.LoadFromFile(fx.Pack(fx.MakeContent("content", "Pear Tree"), "orchard"));
        // Puts the scenes of loaded bundles over an empty base, so the scene found below can only
        // come from the bundle.
        SceneManager.Source = AssetBundle.ScenesOver(null);

        // The file is Orchard.scene.yaml, so scene names are matched without regard to case as
        // well.
        var op = SceneManager.LoadSceneAsync("orchard", LoadSceneMode.Additive);
        // The build takes a share of each frame's time, and may read off the main thread.
        fx.StepUntil(() => op.IsDone);

        Assert.Null(op.Error);
        Assert.Equal(new[] { "Pear Tree", "Fence" }, op.Scene!.GetRootObjects().Select(o => o.Name));

        // Even an unload that spares the loaded assets takes the bundle's scenes out of reach.
        bundle.Unload(false);
        Assert.False(SceneManager.CanLoad("Orchard"));
        Assert.DoesNotContain(bundle, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_frees_the_name_and_destroys_assets_only_when_asked(bool unloadAll)
    {
        var zip = fx.Pack(fx.MakeContent("content"), "orchard");
        var first = AssetBundle.LoadFromFile(zip);
        var text = first.LoadAsset<TextAsset>("Greeting")!;
        var crate = first.LoadAsset<SceneObject>("Props/Crate")!;

        // The first bundle still holds the name, so loading the same file again is refused until
        // Unload frees it.
        Assert.Throws<ContentException>(() => AssetBundle.LoadFromFile(zip));
        first.Unload(unloadAll);

        // With true the loaded assets are destroyed. With false they live on without their bundle.
        Assert.Equal(!unloadAll, text.IsAlive());
        Assert.Equal(!unloadAll, crate.IsAlive());
        // The bundle object itself is finished in both cases.
        Assert.Throws<InvalidOperationException>(() => first.LoadAsset<TextAsset>("Greeting"));
        var second = AssetBundle.LoadFromFile(zip);
        // A fresh load builds new objects, even when the old text is still alive from
        // Unload(false).
        Assert.NotSame(text, second.LoadAsset<TextAsset>("Greeting"));
    }

    /// <summary>
    /// Each case is a file name, an action that makes the broken file there, and a piece of the
    /// expected message. The file name is checked as well, so it has to appear in the error.
    /// </summary>
    public static TheoryData<string, Action<string>, string> BrokenBundles => new()
    {
        { "garbage.zip", p => File.WriteAllBytes(p, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }), "damaged" },
        { "nomanifest.zip", p => { using var z = ZipFile.Open(p, ZipArchiveMode.Create); z.CreateEntry("Resources/A.txt"); }, "no bundle.yaml" },
        { "badyaml.zip", p => Zip(p, "name: [unclosed\n"), "bundle.yaml" },
        { "missingfile.zip", p => Zip(p, "name: x\nassets:\n  A: Resources/A.txt\n"), "'Resources/A.txt'" },
        { "escape.zip", p => Zip(p, "name: x\nassets:\n  A: ../outside.txt\n"), "not a path inside" },
        { "unknownkey.zip", p => Zip(p, "name: x\ncolour: red\n"), "unknown manifest key" },
    };

    /// <summary>
    /// The archive holds only the manifest, so a file the manifest names is missing from it. The
    /// writer is disposed before the archive, as the entry must be complete when the zip is closed.
    /// </summary>
    private static void Zip(string path, string manifest)
    {
        using var z = ZipFile.Open(path, ZipArchiveMode.Create);
        using var w = new StreamWriter(z.CreateEntry("bundle.yaml").Open());
        w.Write(manifest);
    }

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void Broken_bundle_is_an_error_naming_the_file(string file, Action<string> make, string reason)
    {
        var path = Path.Combine(fx.Dir, file);
        make(path);

        // The direct load throws; the asynchronous one below does not, but ends with a null
        // AssetBundle and the same file name in Error.
        var e = Assert.Throws<ContentException>(() => AssetBundle.LoadFromFile(path));
        Assert.Contains(file, e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        var request = AssetBundle.LoadFromFileAsync(path);
        fx.StepUntil(() => request.IsDone);
        Assert.Null(request.AssetBundle);
        Assert.Contains(file, request.Error);
    }

    /// <summary>
    /// Ways for an entry name to leave its folder: parent steps at the start or after a valid
    /// folder, an absolute path, a backslash and a drive letter.
    /// </summary>
    public static TheoryData<string> EscapingEntries => new()
    {
        "../escaped.txt",
        "Resources/../../escaped.txt",
        "/tmp/escaped.txt",
        "..\\escaped.txt",
        "C:/escaped.txt",
    };

    [Theory]
    [MemberData(nameof(EscapingEntries))]
    public void An_entry_named_outside_the_bundle_is_refused_and_nothing_is_written_there(string entryName)
    {
        var path = Path.Combine(fx.Dir, "slip.zip");
        using (var z = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            // A zip being created allows one open entry at a time, so each writer is closed before
            // the next entry. This manifest is valid, which leaves the other entry's name as the
            // reason for the refusal.
            using (var w = new StreamWriter(z.CreateEntry("bundle.yaml").Open())) w.Write("name: slip\n");
            using (var w = new StreamWriter(z.CreateEntry(entryName).Open())) w.Write("escaped");
        }

        var e = Assert.Throws<ContentException>(() => AssetBundle.LoadFromFile(path));

        Assert.Contains("points outside the bundle", e.Message);
        Assert.Contains(entryName, e.Message);
        // Looks in the places a parent step or an absolute path could reach from the temporary
        // folder.
        foreach (var near in new[] { Path.GetTempPath(), Path.Combine(Path.GetTempPath(), "yamzo-bundles"), "/tmp" })
            Assert.False(File.Exists(Path.Combine(near, "escaped.txt")));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Theory]
    [InlineData("Resources/A\0b.txt", "Resources/A\\u0000b.txt")]
    [InlineData("Resources/Line\nBreak.txt", "Resources/Line\\u000ABreak.txt")]
    public void An_entry_whose_name_holds_a_control_character_is_refused_by_name(string entryName, string shown)
    {
        var path = Path.Combine(fx.Dir, "control.zip");
        using (var z = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using (var w = new StreamWriter(z.CreateEntry("bundle.yaml").Open())) w.Write("name: control\n");
            using (var w = new StreamWriter(z.CreateEntry(entryName).Open())) w.Write("text");
        }

        var e = Assert.Throws<ContentException>(() => AssetBundle.LoadFromFile(path));

        Assert.Contains($"the archive entry '{shown}' has a control character in its name", e.Message);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>A bundle of <paramref name="files"/> texts of <paramref name="size"/> bytes each.</summary>
    private string PackTexts(string name, int files, int size)
    {
        var root = Path.Combine(fx.Dir, name + "-content");
        // A repeated letter packs very small, so the zip is far smaller than its content and only
        // the unpacked size can pass the byte limit.
        for (int i = 0; i < files; i++) BundleFixture.Write(root, $"Resources/T{i}.txt", new string('z', size));
        return fx.Pack(root, name);
    }

    /// <summary>
    /// Five texts and the manifest make six entries, over the limit of 3. The texts alone unpack to
    /// 5 × 10000 = 50000 bytes, over 20000.
    /// </summary>
    [Theory]
    [InlineData(BundleLimits.MaxEntriesSetting, "3", "entries")]
    [InlineData(BundleLimits.MaxUnpackedBytesSetting, "20000", "unpacks to more than 20000 bytes")]
    public void A_zip_past_its_limits_is_refused_before_it_is_unpacked(string setting, string value, string reason)
    {
        var zip = PackTexts("big", files: 5, size: 10000);
        External.DesktopSettings.Override(setting, value);

        var e = Assert.Throws<ContentException>(() => AssetBundle.LoadFromFile(zip));
        Assert.Contains(reason, e.Message);
        // The message names the setting, so whoever meets the limit knows which one to raise.
        Assert.Contains(setting, e.Message);
        // Reading only the manifest applies the same limits, and so does the asynchronous load
        // below.
        Assert.Contains(setting, Assert.Throws<ContentException>(() => AssetBundle.ReadManifest(zip)).Message);
        var request = AssetBundle.LoadFromFileAsync(zip);
        fx.StepUntil(() => request.IsDone);
        Assert.Contains(setting, request.Error);

        // The same bundle loads once the limit allows it.
        External.DesktopSettings.Override(setting, (string?)null);
        Assert.Equal(5, AssetBundle.LoadFromFile(zip).LoadAllAssets<TextAsset>().Length);
    }

    [Fact]
    public void Async_load_finishes_on_the_main_loop()
    {
        var zip = fx.Pack(fx.MakeContent("content"), "orchard");
        var request = AssetBundle.LoadFromFileAsync(zip);
        // The id starts at 0, which no managed thread has, so the comparison also fails if the
        // callback never runs.
        int mainThread = Environment.CurrentManagedThreadId, completedOn = 0;
        // Added before the first frame is stepped; completion is raised from the main loop, so it
        // cannot be missed.
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        fx.StepUntil(() => request.IsDone);

        Assert.Equal(mainThread, completedOn);
        Assert.Equal("orchard", request.AssetBundle!.Name);
    }

    [Fact]
    public void Packing_twice_gives_the_same_hash_and_a_change_gives_another()
    {
        var content = fx.MakeContent("content");
        // The bundle name stays the same and only the zip's file name differs, so equal hashes
        // show that the file name plays no part.
        var a = fx.PackWith(content, "orchard", "a.zip").Manifest.Hash;
        var b = fx.PackWith(content, "orchard", "b.zip").Manifest.Hash;
        // Edits the same folder after a and b were packed, so this one text is the only difference
        // for c.
        BundleFixture.Write(content, "Resources/Greeting.txt", "changed");
        var c = fx.PackWith(content, "orchard", "c.zip").Manifest.Hash;

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Rules out that a and b are equal merely because neither hash was set.
        Assert.True(a.IsValid);
    }
}
