/*
 * Checks OVHClient with its credentials and endpoints against a FakeObjectStore on this machine.
 * xUnit builds a new instance for each test case, so store, temporary directory and captured log
 * start empty, and Dispose takes them down again. Tests usually arrange state directly in the
 * store, act through the client, and then check both the result and the requests the store
 * recorded. Expiry is tested by replacing the credential's clock, not by waiting.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Text;
using System.Threading.Tasks;
using Engine;
using Tiko.ToolKit.Storage.Ovh;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

public sealed class OVHClientTests : IDisposable
{
    private const string Container = "box";
    private readonly FakeObjectStore store = new();
    /// <summary>
    /// The GUID keeps test cases that run at the same time out of each other's directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ovh-client-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> logged = new();

    public OVHClientTests()
    {
        Directory.CreateDirectory(dir);
        // The event is static and outlives the test, so Dispose must unsubscribe or it would go on
        // calling this instance.
        EngineLog.MessageLogged += Capture;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Capture;
        store.Dispose();
        // Removes files directly in the directory, and Directory.Delete then requires it to be
        // empty; a test that makes subdirectories here would fail in Dispose.
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        Directory.Delete(dir);
    }

    /// <summary>
    /// The stack text is kept too, so the search for secrets covers it. The lock is there because
    /// messages can be logged from different threads.
    /// </summary>
    private void Capture(LogType type, string message, string stack) { lock (logged) logged.Add(message + "\n" + stack); }

    /// <summary>
    /// Returns a new credential on each call, and each logs in for itself; a test that counts
    /// logins must share one instance.
    /// </summary>
    private ReadWriteCredential PasswordCredential() => new(store.BaseUrl, FakeObjectStore.Username, FakeObjectStore.Password, FakeObjectStore.TenantId);

    /// <summary>
    /// Builds a client for one way of authorising: "password" with a fixed address, "catalogue"
    /// with the address taken from the login answer, "token" with a ready token and no login.
    /// </summary>
    private OVHClient Make(string mode, string? folder = null)
    {
        switch (mode)
        {
            case "password":
                return new OVHClient { Credential = PasswordCredential(), EndPointProvider = new StringEndPoint(store.AccountUrl, Container), SelectedFolder = folder };
            case "catalogue":
                var c = PasswordCredential();
                // The endpoint and the client share the credential, so the login that fetches the
                // catalogue also supplies the token for object calls.
                return new OVHClient { Credential = c, EndPointProvider = new SmartEndPoint(c, Container), SelectedFolder = folder };
            case "token":
                // The store accepts only tokens it knows, so a fixed one must be registered before
                // use.
                store.ValidTokens["fixed-token-value-99"] = true;
                return new OVHClient { Credential = new TokenReadWriteCredential("fixed-token-value-99"), EndPointProvider = new StringEndPoint(store.AccountUrl, Container), SelectedFolder = folder };
            default:
                throw new ArgumentException(mode);
        }
    }

    [Theory]
    [InlineData("password")]
    [InlineData("catalogue")]
    [InlineData("token")]
    public async Task Every_operation_round_trips_with_each_credential(string mode)
    {
        var client = Make(mode);
        Assert.True(await client.UploadFileAsync("docs/a.txt", "héllo"));
        Assert.True(client.UploadFile("docs/b.bin", new byte[] { 1, 2, 3 }));
        Assert.Equal("héllo", await client.LoadTextAsync("docs/a.txt"));
        Assert.Equal(new byte[] { 1, 2, 3 }, client.LoadFile("docs/b.bin"));
        await using (var s = await client.LoadFileStreamAsync("docs/b.bin"))
        {
            var mem = new MemoryStream();
            await s.CopyToAsync(mem);
            Assert.Equal(3, mem.Length);
        }
        // Listed names come without their folder. They are sorted here so that the test does not
        // depend on the listing's order.
        Assert.Equal(new[] { "a.txt", "b.bin" }, (await client.FilesListAsync("docs"))!.OrderBy(n => n));
        Assert.True(await client.MoveFileAsync("docs/a.txt", "docs/c.txt"));
        // A move must leave the content under the new key and nothing under the old one.
        Assert.False(store.Objects.ContainsKey("box/docs/a.txt"));
        Assert.Equal("héllo", FakeObjectStore.Text(store.Objects["box/docs/c.txt"]));
        Assert.True(client.DeleteFile("docs/b.bin"));
        // The trailing slash makes no difference: "docs/" lists the same folder as "docs".
        Assert.Equal(new[] { "c.txt" }, client.FilesList("docs/"));
        // One login serves every request of a password credential.
        Assert.Equal(mode == "token" ? 0 : 1, store.Logins);
        // The filter leaves out the login under /v3, which is sent before there is a token.
        Assert.All(store.Requests.Where(r => r.Path.StartsWith("/v1/")), r => Assert.NotNull(r.Token));
    }

    [Fact]
    public void The_catalogue_endpoint_logs_in_on_first_use_not_when_built()
    {
        var c = PasswordCredential();
        var endPoint = new SmartEndPoint(c, Container);
        Assert.Equal(0, store.Logins);
        // Before a login there is no catalogue, so the address is null; reading it does not start
        // a login.
        Assert.Null(endPoint.EndPoint);
        var client = new OVHClient { Credential = c, EndPointProvider = endPoint };
        client.UploadFile("x", "1");
        Assert.Equal(1, store.Logins);
        // The public endpoint of the region, and a region the catalogue lacks falls back to it.
        Assert.Equal(store.AccountUrl, endPoint.EndPoint);
        Assert.Equal(store.AccountUrl, endPoint.EndPointTo("GRA"));
    }

    /// <summary>
    /// Each row holds an object name, the client's selected folder and the folder to list. The
    /// names carry characters with a meaning in URLs; "%20" is literal text here and must not turn
    /// into a space.
    /// </summary>
    public static TheoryData<string, string?, string> OddNames => new()
    {
        { "a b/c&d=1.txt", null, "a b" },
        { "x/y+z#1?.txt", "sel", "x" },
        { "ü/%20%.txt", null, "ü" },
        { "deep/er/file.txt", null, "deep/er" },
    };

    [Theory]
    [MemberData(nameof(OddNames))]
    public void Listing_escapes_the_prefix_and_lists_only_the_folders_objects(string name, string? folder, string listed)
    {
        var client = Make("token", folder);
        // The key as the store holds it: the second row gives "box/sel/x/y+z#1?.txt".
        string stored = Container + "/" + (folder is null ? "" : folder + "/") + name;
        store.Objects[stored] = new byte[] { 7 };
        // One level deeper, so the delimiter folds it into a subdir entry, which the client must
        // not report as a file.
        store.Objects[Container + "/" + (folder is null ? "" : folder + "/") + listed + "/sub/inner.txt"] = new byte[] { 8 };
        store.Objects[Container + "/other/elsewhere.txt"] = new byte[] { 9 };

        var files = client.FilesInfoList(listed)!;

        var info = Assert.Single(files);
        // FilesInfoList gives the full name within the container, selected folder included, unlike
        // the short names of FilesList.
        Assert.Equal(stored[(Container.Length + 1)..], info.Name);
        Assert.Equal(1, info.Bytes);
        var seen = store.Requests.Last(r => r.Query.ContainsKey("prefix"));
        // The prefix ends in a slash, "sel/x/" for the second row; without it a sibling such as
        // "sel/xy" would match as well.
        Assert.Equal((folder is null ? "" : folder + "/") + listed + "/", seen.Query["prefix"]);
        Assert.Equal("/", seen.Query["delimiter"]);
        Assert.Equal("10000", seen.Query["limit"]);
        // The object itself is reachable under its odd name.
        Assert.Equal(new byte[] { 7 }, client.LoadFile(name));
    }

    [Theory]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Listing_times_read_the_same_in_every_culture(string culture)
    {
        var client = Make("token");
        store.Objects["box/t/f.txt"] = new byte[] { 1 };
        var before = CultureInfo.CurrentCulture;
        try
        {
            // fa-IR uses the Persian calendar by default, so a culture-dependent parse would take
            // 2024 for a Persian year.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var info = Assert.Single(client.FilesInfoList("t")!);
            // The store sends .123456 seconds: 123 milliseconds plus 456 microseconds, which are
            // 4560 ticks of 100 nanoseconds.
            Assert.Equal(new DateTime(2024, 3, 5, 10, 20, 30, 123, DateTimeKind.Utc).AddTicks(4560), info.LastModified);
            // The listing's time has no zone mark, so the client has to treat it as UTC itself.
            Assert.Equal(DateTimeKind.Utc, info.LastModified.Kind);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public async Task A_download_replaces_the_local_file_when_it_arrives_whole()
    {
        var client = Make("token");
        var local = Path.Combine(dir, "doc.json");
        // Longer than the new content on purpose: overwriting in place without truncating would
        // leave a tail behind.
        await File.WriteAllTextAsync(local, "old and longer content");
        store.Objects["box/doc.json"] = Encoding.UTF8.GetBytes("new");
        Assert.True(await client.DownloadFileAsync("doc.json", local));
        Assert.Equal("new", await File.ReadAllTextAsync(local));
        // The target is the only file left, so no temporary file survives a successful download.
        Assert.Equal(new[] { local }, Directory.GetFiles(dir));
    }

    /// <summary>
    /// Each function prepares the store for one kind of failure and returns the remote name to
    /// download. It takes the store as an argument because the data is static while the store
    /// belongs to the test instance.
    /// </summary>
    public static TheoryData<string, Func<FakeObjectStore, string>> FailedDownloads => new()
    {
        { "missing object", s => "nothing-here.json" },
        { "server error", s => { s.Objects["box/doc.json"] = new byte[] { 1 }; s.StatusOverrides["GET box/doc.json"] = 500; return "doc.json"; } },
        { "connection dropped mid-body", s => { s.Objects["box/doc.json"] = new byte[4000]; s.BreakMidBody["box/doc.json"] = true; return "doc.json"; } },
    };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public async Task A_failed_download_keeps_the_old_file_and_leaves_nothing_behind(string why, Func<FakeObjectStore, string> arrange)
    {
        // Serves only to name the case in the test output.
        _ = why;
        var client = Make("token");
        var local = Path.Combine(dir, "doc.json");
        await File.WriteAllTextAsync(local, "previous");
        string remote = arrange(store);
        // The exception type depends on the cause, a refused status or a broken connection, so any
        // exception is accepted.
        await Assert.ThrowsAnyAsync<Exception>(() => client.DownloadFileAsync(remote, local));
        Assert.Equal("previous", await File.ReadAllTextAsync(local));
        // The mid-body case matters most here: 2000 of 5000 announced bytes arrive, and they must
        // end up neither in the target nor in a leftover file.
        Assert.Equal(new[] { local }, Directory.GetFiles(dir));
    }

    [Fact]
    public async Task An_expired_token_is_renewed_by_a_new_login_before_the_next_request()
    {
        var credential = PasswordCredential();
        var now = DateTimeOffset.UtcNow;
        // The lambda captures the variable, so assigning now later moves the credential's clock
        // without waiting.
        credential.Now = () => now;
        var client = new OVHClient { Credential = credential, EndPointProvider = new StringEndPoint(store.AccountUrl, Container) };
        Assert.True(await client.UploadFileAsync("a", "1"));
        string first = store.LastIssuedToken;
        Assert.NotNull(credential.ExpiresAt);
        Assert.Equal(1, store.Logins);

        // Half of the one-hour lifetime has passed, so the first token still serves and the login
        // count stays at 1.
        now = now.AddMinutes(30);
        Assert.Equal("1", await client.LoadTextAsync("a"));
        Assert.Equal(1, store.Logins);

        // Past the expiry (less the margin) the store would refuse the old token.
        now = now.AddMinutes(30);
        // With the old token withdrawn, a request that still carried it would get 401; the load
        // below succeeds only with a new one.
        store.ValidTokens.TryRemove(first, out _);
        Assert.Equal("1", await client.LoadTextAsync("a"));
        Assert.Equal(2, store.Logins);
        Assert.Equal(store.LastIssuedToken, store.Requests.Last().Token);
    }

    [Fact]
    public async Task Concurrent_first_uses_share_one_login()
    {
        var client = Make("password");
        store.Objects["box/a"] = new byte[] { 1 };
        // No request has been made before, so all eight loads find the credential without a token
        // and would each log in if they did not wait for one another.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => client.LoadFileAsync("a")));
        Assert.Equal(1, store.Logins);
    }

    [Fact]
    public async Task Refused_statuses_fail_with_their_code_and_other_successes_answer_false()
    {
        var client = Make("token");
        var missing = await Assert.ThrowsAsync<HttpRequestException>(() => client.DeleteFileAsync("gone"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // The blocking form throws the same exception type with its status, not an
        // AggregateException around it.
        var blocking = Assert.Throws<HttpRequestException>(() => client.LoadText("gone"));
        Assert.Equal(HttpStatusCode.NotFound, blocking.StatusCode);

        store.Objects["box/ok"] = new byte[] { 1 };
        // 200 is a success but not the 204 that a delete expects, so the client answers false
        // instead of throwing. The override also keeps the store from removing the object.
        store.StatusOverrides["DELETE box/ok"] = 200;
        Assert.False(await client.DeleteFileAsync("ok"));
        Assert.True(store.Objects.ContainsKey("box/ok"));

        // A PUT counts as done only with 201. After 202 the move must stop before deleting the
        // source, or the content could be lost.
        store.StatusOverrides["PUT box/moved"] = 202;
        Assert.False(await client.MoveFileAsync("ok", "moved"));
        Assert.True(store.Objects.ContainsKey("box/ok"));

        store.StatusOverrides["PUT box/up"] = 202;
        Assert.False(client.UploadFile("up", "x", Encoding.Unicode));
        // A missing local file is reported as an exception, not as false.
        Assert.Throws<FileNotFoundException>(() => client.UploadFileFrom("up2", Path.Combine(dir, "no-such-file")));
    }

    [Fact]
    public async Task Text_uploads_use_the_given_encoding_in_both_forms()
    {
        var client = Make("token");
        Assert.True(client.UploadFile("u16", "Ab", Encoding.Unicode));
        Assert.True(await client.UploadFileAsync("u16a", "Ab", Encoding.Unicode));
        // "Ab" becomes the bytes 41 00 62 00. GetBytes adds no byte order mark, so equality also
        // shows that the upload adds none.
        Assert.Equal(Encoding.Unicode.GetBytes("Ab"), store.Objects["box/u16"]);
        Assert.Equal(Encoding.Unicode.GetBytes("Ab"), store.Objects["box/u16a"]);
    }

    [Fact]
    public async Task A_refused_login_fails_and_nothing_else_is_sent()
    {
        var credential = new ReadWriteCredential(store.BaseUrl, FakeObjectStore.Username, "wrong", FakeObjectStore.TenantId);
        var client = new OVHClient { Credential = credential, EndPointProvider = new StringEndPoint(store.AccountUrl, Container) };
        var e = await Assert.ThrowsAsync<HttpRequestException>(() => client.LoadTextAsync("a"));
        // The 401 of the login comes out of the load itself, since the login runs as part of the
        // first operation.
        Assert.Equal(HttpStatusCode.Unauthorized, e.StatusCode);
        Assert.False(credential.IsAuthorised);
        // After the refusal the client must not go on to the object without a token.
        Assert.DoesNotContain(store.Requests, r => r.Path.StartsWith("/v1/"));
        Assert.DoesNotContain("wrong", e.Message);
    }

    [Fact]
    public async Task A_read_only_credential_checks_the_container_until_it_is_readable()
    {
        store.RequireToken = false;
        store.StatusOverrides.Clear();
        var endPoint = new StringEndPoint(store.AccountUrl, "locked");
        var credential = new ReadOnlyCredential(endPoint);
        var client = new OVHClient { Credential = credential, EndPointProvider = endPoint };
        store.Objects["locked/a"] = new byte[] { 5 };
        // A read-only credential sends no token, so the store now refuses its access check with
        // 401.
        store.RequireToken = true;
        await Assert.ThrowsAsync<HttpRequestException>(() => client.LoadFileAsync("a"));
        // The object was never asked for: the failure came from the check in front of it.
        Assert.DoesNotContain(store.Requests, r => r.Path == "/v1/AUTH_acc1/locked/a");

        store.RequireToken = false;
        Assert.Equal(new byte[] { 5 }, await client.LoadFileAsync("a"));
        Assert.Equal(new byte[] { 5 }, await client.LoadFileAsync("a"));
        // One refused check and one that passed. The refusal is not remembered, the success is, so
        // the last load needs no further check.
        Assert.Equal(2, store.Requests.Count(r => r.Query.ContainsKey("limit") && r.Query["limit"] == "100"));
    }

    [Fact]
    public async Task Neither_token_nor_password_reaches_a_log_or_an_error()
    {
        var client = Make("password");
        var errors = new List<string>();
        await client.UploadFileAsync("a", "1");
        // Both errors are kept as full text, with type, message and stack, because a secret could
        // show up in any of these.
        try { await client.LoadTextAsync("missing"); } catch (HttpRequestException e) { errors.Add(e.ToString()); }
        store.StatusOverrides["GET box/a"] = 500;
        try { client.LoadText("a"); } catch (HttpRequestException e) { errors.Add(e.ToString()); }
        string token = store.LastIssuedToken;
        Assert.NotEmpty(token);
        // Makes sure that both calls really failed; otherwise the search below would pass with
        // less to look at.
        Assert.Equal(2, errors.Count);
        // The credential's own ToString is searched as well, since it could be written to a log.
        foreach (var text in errors.Concat(logged).Append(client.Credential!.ToString()!))
        {
            Assert.DoesNotContain(token, text);
            Assert.DoesNotContain(FakeObjectStore.Password, text);
        }
    }

    [Theory]
    [InlineData(EndPointProject.Tiko, "Q3X")]
    [InlineData(EndPointProject.ZUV, "Q3X")]
    [InlineData(EndPointProject.ToolKit, "tikotk")]
    [InlineData((EndPointProject)3, null)]
    [InlineData((EndPointProject)(-1), null)]
    public void Projects_have_their_texts_and_others_none(EndPointProject project, string? text) =>
        Assert.Equal(text, project.ToProjectString());

    [Fact]
    public async Task Without_project_or_folder_objects_lie_directly_under_the_endpoint()
    {
        store.ValidTokens["t"] = true;
        // The container is already part of the address, and project 7 has no text, so nothing is
        // put between the address and the object name.
        var endPoint = new StringEndPoint(store.AccountUrl + "/" + Container, (EndPointProject)7);
        var client = new OVHClient { Credential = new TokenReadWriteCredential("t"), EndPointProvider = endPoint };
        Assert.Null(endPoint.Project);
        Assert.Equal(store.AccountUrl + "/" + Container, client.SelectedPath);
        Assert.True(await client.UploadFileAsync("x/y.txt", "1"));
        // The selected path and the object path are joined by exactly one slash.
        Assert.Equal("/v1/AUTH_acc1/box/x/y.txt", store.Requests.Last().Path);
        Assert.True(store.Objects.ContainsKey("box/x/y.txt"));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("sel", "sel/")]
    public void Listing_the_empty_path_sends_the_selected_folder_alone_as_prefix(string? folder, string prefix)
    {
        var client = Make("token", folder);
        store.Objects[Container + "/" + prefix + "top.txt"] = new byte[] { 1 };
        store.Objects[Container + "/" + prefix + "sub/deeper.txt"] = new byte[] { 2 };
        // "sub/deeper.txt" reaches the client as a subdir entry and must not appear among the
        // files.
        Assert.Equal(new[] { "top.txt" }, client.FilesList(""));
        var seen = store.Requests.Last(r => r.Query.ContainsKey("prefix"));
        // With no folder the prefix is sent empty, not as "/", which would match none of the
        // objects.
        Assert.Equal(prefix, seen.Query["prefix"]);
        // The container is addressed without a trailing slash, and the folder appears in the query
        // alone.
        Assert.Equal("/v1/AUTH_acc1/box", seen.Path);
    }

    /// <summary>
    /// Covers writes as well as reads, because the access check has to stand in front of both.
    /// </summary>
    public static TheoryData<string, Func<OVHClient, Task>> ReadOnlyOperations => new()
    {
        { "bytes", c => c.LoadFileAsync("a") },
        { "text", c => c.LoadTextAsync("a") },
        { "listing", c => c.FilesListAsync("") },
        { "upload", c => c.UploadFileAsync("b", "1") },
        { "delete", c => c.DeleteFileAsync("a") },
    };

    [Theory]
    [MemberData(nameof(ReadOnlyOperations))]
    public async Task A_container_refusing_the_access_check_stops_every_operation_until_it_is_readable(string what, Func<OVHClient, Task> operation)
    {
        _ = what;
        store.RequireToken = false;
        store.Objects["locked/a"] = new byte[] { 5 };
        // An empty object name addresses the listing, so this refuses the access check and leaves
        // direct object calls alone.
        store.StatusOverrides["GET locked/"] = 403;
        var endPoint = new StringEndPoint(store.AccountUrl, "locked");
        var credential = new ReadOnlyCredential(endPoint);
        var client = new OVHClient { Credential = credential, EndPointProvider = endPoint };

        await Assert.ThrowsAsync<HttpRequestException>(() => operation(client));
        Assert.False(credential.IsAuthorised);
        // The check asks for limit 100 and a real listing for 10000, so this also shows that the
        // listing case got no further than the check.
        Assert.All(store.Requests, r => Assert.Equal("100", r.Query.GetValueOrDefault("limit")));
        Assert.All(store.Requests, r => Assert.Null(r.Token));

        store.StatusOverrides.TryRemove("GET locked/", out _);
        Assert.Equal(new byte[] { 5 }, await client.LoadFileAsync("a"));
        // The single byte 5 decodes to the character U+0005.
        Assert.Equal("\u0005", await client.LoadTextAsync("a"));
        // The refused check and the repeated one; the text load relies on the success before it.
        Assert.Equal(2, store.Requests.Count(r => r.Query.GetValueOrDefault("limit") == "100"));
    }

    [Fact]
    public async Task A_region_missing_from_the_catalogue_gets_the_DE_address_and_keeps_it()
    {
        var credential = PasswordCredential();
        var now = DateTimeOffset.UtcNow;
        credential.Now = () => now;
        // The catalogue holds only DE entries at this point, so GRA has to fall back to the public
        // DE address.
        var endPoint = new SmartEndPoint(credential, Container) { Region = "GRA" };
        await endPoint.PrepareAsync();
        Assert.Equal(store.AccountUrl, endPoint.EndPoint);

        // A later login whose catalogue knows the region does not replace the cached address.
        store.CatalogueEndpoints.Add(("public", "GRA", "GRA", "http://127.0.0.1:1/gra"));
        // Two hours exceed the one-hour token lifetime, so the next PrepareAsync logs in again and
        // receives the enlarged catalogue.
        now = now.AddHours(2);
        await endPoint.PrepareAsync();
        Assert.Equal(2, store.Logins);
        // Proves that the new catalogue did arrive, so the unchanged address below comes from the
        // cache and not from old data.
        Assert.Contains(credential.Tokens!.token!.catalog![0].endpoints!, e => e.url == "http://127.0.0.1:1/gra");
        Assert.Equal(store.AccountUrl, endPoint.EndPoint);
    }

    [Fact]
    public async Task Without_a_DE_entry_a_missing_region_has_no_endpoint()
    {
        store.CatalogueEndpoints.Clear();
        // The region is null and only the region id says GRA, so the lookup at the end succeeds
        // through the id.
        store.CatalogueEndpoints.Add(("public", null, "GRA", "http://127.0.0.1:1/gra"));
        // An internal address must not be handed out, so SBG counts as missing although it is
        // listed.
        store.CatalogueEndpoints.Add(("internal", "SBG", "SBG", "http://127.0.0.1:1/sbg"));
        var endPoint = new SmartEndPoint(PasswordCredential(), Container);
        await endPoint.PrepareAsync();
        Assert.Null(endPoint.EndPoint);
        Assert.Null(endPoint.EndPointTo("SBG"));
        // A search that found nothing is not kept: once the region changes, the address is found
        // in the same catalogue without another PrepareAsync.
        endPoint.Region = "GRA";
        Assert.Equal("http://127.0.0.1:1/gra", endPoint.EndPoint);
    }

    [Theory]
    [InlineData("https://auth.example.com", true)]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://127.45.6.7/", true)]
    [InlineData("http://[::1]:8080", true)]
    [InlineData("http://[::ffff:127.0.0.1]:8080", true)]
    [InlineData("http://LocalHost:8080", true)]
    [InlineData("http://auth.example.com", false)]
    [InlineData("http://128.0.0.1", false)]
    [InlineData("http://10.0.0.2", false)]
    [InlineData("http://localhost.example.com", false)]
    [InlineData("http://127.0.0.1@auth.example.com", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("auth.example.com", false)]
    public void The_password_only_travels_over_https_or_to_this_machine(string authUrl, bool allowed)
    {
        var refusal = ReadWriteCredential.LoginRefusal(authUrl);
        if (allowed) Assert.Null(refusal);
        else Assert.Contains(authUrl, refusal);
    }

    [Fact]
    public async Task A_plain_http_login_elsewhere_is_refused_before_anything_is_sent()
    {
        // A host name that is not this machine, with the port of the running store, over plain
        // http.
        var credential = new ReadWriteCredential("http://auth.example.com:" + new Uri(store.BaseUrl).Port, FakeObjectStore.Username, FakeObjectStore.Password, FakeObjectStore.TenantId);
        var client = new OVHClient { Credential = credential, EndPointProvider = new StringEndPoint(store.AccountUrl, Container) };
        var e = await Assert.ThrowsAsync<HttpRequestException>(() => client.LoadTextAsync("a"));
        Assert.Contains("in clear", e.Message);
        // No answer was received, so there is no status; this sets a local refusal apart from a
        // 401 by the server.
        Assert.Null(e.StatusCode);
        Assert.DoesNotContain(FakeObjectStore.Password, e.ToString());
        Assert.False(credential.IsAuthorised);
        Assert.Empty(store.Requests);
    }

    /// <summary>
    /// Covers the forms in which ".." can hide: plain, escaped in either letter case, with
    /// backslashes, and escaped twice, where %252e becomes %2e and then a dot. Paths such as
    /// "docs/../../a.txt" go down one level and up two, so they end above the container.
    /// </summary>
    public static TheoryData<string, Func<OVHClient, Task>> ClimbingOperations => new()
    {
        { "load", c => c.LoadTextAsync("../other/secret") },
        { "load encoded", c => c.LoadFileAsync("docs/%2e%2e/%2E%2E/other") },
        { "upload", c => c.UploadFileAsync("docs/..\\..\\x", "1") },
        { "delete", c => c.DeleteFileAsync("..") },
        { "move", c => c.MoveFileAsync("docs/a.txt", "docs/../../a.txt") },
        { "list", c => c.FilesInfoListAsync("docs/../..") },
        { "download", c => c.DownloadFileAsync("%252e%252e/x", "unused") },
    };

    [Theory]
    [MemberData(nameof(ClimbingOperations))]
    public async Task A_path_climbing_out_of_the_container_is_refused_before_anything_is_sent(string what, Func<OVHClient, Task> operation)
    {
        _ = what;
        // With a password credential a login would be recorded too, so the empty request list
        // shows that the path is checked even before logging in.
        var client = Make("password");
        var e = await Assert.ThrowsAsync<ArgumentException>(() => operation(client));
        Assert.Contains("'..'", e.Message);
        Assert.Empty(store.Requests);
    }

    [Fact]
    public async Task A_selected_folder_climbing_out_is_refused_too()
    {
        // "app" goes down one level and the two ".." go up two, so the folder ends above the
        // container although the object names below are harmless.
        var client = Make("password", folder: "app/../../other");
        await Assert.ThrowsAsync<ArgumentException>(() => client.LoadTextAsync("a.txt"));
        await Assert.ThrowsAsync<ArgumentException>(() => client.FilesListAsync("docs"));
        Assert.Empty(store.Requests);
    }
}
