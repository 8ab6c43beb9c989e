// A small object store and identity service on 127.0.0.1 for the storage tests: token issue,
// listings with prefix, delimiter and limit, get, put, delete, with the store's status codes.
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Newtonsoft.Json.Linq;

namespace Tiko.ToolKit.Storage.Tests;

/// <summary>
/// The constructor starts ServeAsync, which hands each accepted request to Handle on its own task.
/// Handlers therefore run beside each other and beside the test that fills or reads the public
/// collections, so objects, tokens, overrides and seen requests are kept in concurrent collections.
/// </summary>
public sealed class FakeObjectStore : IDisposable
{
    /// <summary>
    /// Becomes part of the address: with "acc1" objects live under /v1/AUTH_acc1/, and Handle
    /// answers 404 to other paths except the login.
    /// </summary>
    public const string Account = "acc1";
    public const string Username = "storage-user";
    public const string Password = "pw-Secret-41";
    public const string TenantId = "tenant-7";

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    /// <summary>
    /// Raised with Interlocked in IssueToken, because logins may be handled in parallel; it numbers
    /// the tokens and is what Logins reports.
    /// </summary>
    private int tokenCounter;

    public FakeObjectStore()
    {
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        // The internal entry shares region DE with the public one and comes first, so a client
        // that picks by region and ignores the interface gets an address that does not lead to
        // this store.
        CatalogueEndpoints.Add(("internal", "DE", null, "http://127.0.0.1:1/internal"));
        CatalogueEndpoints.Add(("public", "DE", "DE", AccountUrl));
        // HttpListener accepts a prefix only if it ends in a slash, while BaseUrl itself has none
        // so that paths can be appended.
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        // The accept loop starts after listener.Start, since GetContextAsync throws on a listener
        // that is not running.
        loop = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    /// <summary>The account's object interface address (without a container).</summary>
    public string AccountUrl => BaseUrl + "/v1/AUTH_" + Account;

    /// <summary>Objects by "container/name".</summary>
    public ConcurrentDictionary<string, byte[]> Objects { get; } = new();

    /// <summary>Tokens the store accepts; a fixed token is added here by a test.</summary>
    public ConcurrentDictionary<string, bool> ValidTokens { get; } = new();

    /// <summary>When false, object calls need no token (a public container).</summary>
    public bool RequireToken { get; set; } = true;

    /// <summary>
    /// Only shapes the expires_at value of the login answer. The store does not enforce it: a token
    /// is accepted until a test removes it from ValidTokens.
    /// </summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>
    /// Counts successful logins; a refused one returns before the counter is raised.
    /// </summary>
    public int Logins => Volatile.Read(ref tokenCounter);

    /// <summary>Status answered instead of the normal one, by "METHOD container/name".</summary>
    public ConcurrentDictionary<string, int> StatusOverrides { get; } = new();

    /// <summary>Objects whose download stops half-way, the connection dropped.</summary>
    public ConcurrentDictionary<string, bool> BreakMidBody { get; } = new();

    /// <summary>
    /// Filled in Handle before any check, so refused calls and logins are recorded too.
    /// </summary>
    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>The object-store endpoints of the login's catalogue: interface, region, region id, URL.</summary>
    public List<(string Interface, string? Region, string? RegionId, string Url)> CatalogueEndpoints { get; set; } = new();

    /// <summary>
    /// RawUrl is the address as sent, with its escapes; Path and Query are decoded. Token is null
    /// when the request had no X-Auth-Token header.
    /// </summary>
    public sealed record Seen(string Method, string RawUrl, string? Token, string Path, Dictionary<string, string> Query);

    public string LastIssuedToken { get; private set; } = "";

    public static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public void Dispose()
    {
        // Closing the listener makes the pending GetContextAsync throw, which ends ServeAsync; the
        // wait for that is limited to two seconds.
        stop.Cancel();
        listener.Close();
        try { loop.Wait(2000); } catch (AggregateException) { }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The number is known only after Start, and the
        // probe is stopped so that the HttpListener can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener surfaces here as an exception, so a throw is treated as the end
            // of service.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a slow answer does not keep the next request from being accepted.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private void Handle(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        var res = ctx.Response;
        try
        {
            // The raw form keeps the client's escapes, so a test can see exactly what was sent.
            string raw = req.RawUrl ?? "/";
            int q = raw.IndexOf('?');
            string rawPath = q < 0 ? raw : raw[..q];
            var query = new Dictionary<string, string>();
            if (q >= 0)
                foreach (var pair in raw[(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
                {
                    int eq = pair.IndexOf('=');
                    // A pair without '=' gets an empty value, and a repeated key keeps its last
                    // value. Escapes are decoded once: prefix=a%20b%2F gives "a b/".
                    query[Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq])] = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
                }
            // Decoded once per segment, so %2520%25.txt becomes the name "%20%.txt" and not "
            // %.txt".
            string path = string.Join('/', rawPath.Split('/').Select(Uri.UnescapeDataString));
            string? token = req.Headers["X-Auth-Token"];
            Requests.Enqueue(new Seen(req.HttpMethod, raw, token, path, query));

            // Logins come before the token check, as the caller has no token yet, and status
            // overrides do not apply to them.
            if (req.HttpMethod == "POST" && path == "/v3/auth/tokens") { IssueToken(req, res); return; }

            string prefix = "/v1/AUTH_" + Account + "/";
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) { Finish(res, 404); return; }
            // Checked before the overrides, so a call without an accepted token gets 401 whatever
            // status is forced for it.
            if (RequireToken && (token is null || !ValidTokens.ContainsKey(token))) { Finish(res, 401); return; }
            string rest = path[prefix.Length..];
            // "box/docs/a.txt" splits into container "box" and name "docs/a.txt"; plain "box" has
            // an empty name and the key "box/".
            int slash = rest.IndexOf('/');
            string container = slash < 0 ? rest : rest[..slash];
            string name = slash < 0 ? "" : rest[(slash + 1)..];
            string key = container + "/" + name;
            // Without an override forced stays 0, which the cases below read as "answer normally".
            StatusOverrides.TryGetValue(req.HttpMethod + " " + key, out int forced);

            switch (req.HttpMethod)
            {
                // An empty name means the container itself. This case must stand before the plain
                // GET, which would look the key up as an object.
                case "GET" when name.Length == 0:
                    // A listing's status is overridden under "GET container/".
                    if (forced != 0) { Finish(res, forced); return; }
                    List(res, container, query);
                    return;
                case "GET":
                    if (forced != 0) { Finish(res, forced); return; }
                    if (!Objects.TryGetValue(key, out var body)) { Finish(res, 404); return; }
                    if (BreakMidBody.ContainsKey(key))
                    {
                        // Declares 1000 bytes more than exist and sends half: a 4000-byte object
                        // announces 5000, sends 2000 and then drops, so the client cannot take the
                        // part for the whole.
                        res.ContentLength64 = body.Length + 1000;
                        res.OutputStream.Write(body, 0, body.Length / 2);
                        res.OutputStream.Flush();
                        res.Abort();
                        return;
                    }
                    res.StatusCode = 200;
                    res.ContentLength64 = body.Length;
                    res.OutputStream.Write(body);
                    res.Close();
                    return;
                case "PUT":
                    using (var mem = new MemoryStream())
                    {
                        // The upload is read to its end even when a status is forced, so the
                        // client can finish sending before the answer; a forced status leaves
                        // Objects unchanged.
                        req.InputStream.CopyTo(mem);
                        if (forced != 0) { Finish(res, forced); return; }
                        Objects[key] = mem.ToArray();
                    }
                    Finish(res, 201);
                    return;
                case "DELETE":
                    if (forced != 0) { Finish(res, forced); return; }
                    Finish(res, Objects.TryRemove(key, out _) ? 204 : 404);
                    return;
                default:
                    Finish(res, 405);
                    return;
            }
        }
        catch (Exception)
        {
            // A failure while handling, such as a login body that is not JSON, reaches the client
            // as a dropped connection. Abort may itself throw on a finished response, hence the
            // inner catch.
            try { res.Abort(); } catch (Exception) { }
        }
    }

    private void IssueToken(HttpListenerRequest req, HttpListenerResponse res)
    {
        string text = new StreamReader(req.InputStream, Encoding.UTF8).ReadToEnd();
        var json = JObject.Parse(text);
        var user = json["auth"]?["identity"]?["password"]?["user"];
        // A missing part of the JSON yields null through the ?. chain, compares unequal and ends
        // in 401.
        bool ok = (string?)json["auth"]?["identity"]?["methods"]?[0] == "password"
            && (string?)user?["name"] == Username && (string?)user?["password"] == Password
            && (string?)user?["domain"]?["name"] == "Default"
            && (string?)json["auth"]?["scope"]?["project"]?["id"] == TenantId;
        if (!ok) { Finish(res, 401); return; }
        string token = "tok-" + Interlocked.Increment(ref tokenCounter) + "-" + Guid.NewGuid().ToString("N");
        // Registered before the answer leaves, so the client's first use of the token is already
        // accepted.
        ValidTokens[token] = true;
        LastIssuedToken = token;
        // The invariant culture keeps the Gregorian year and plain separators whatever culture the
        // test runs under.
        var expires = DateTime.UtcNow.Add(TokenLifetime).ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'Z'", CultureInfo.InvariantCulture);
        var answer = new JObject
        {
            ["token"] = new JObject
            {
                ["expires_at"] = expires,
                ["methods"] = new JArray("password"),
                ["catalog"] = new JArray(new JObject
                {
                    ["type"] = "object-store",
                    ["name"] = "swift",
                    ["endpoints"] = new JArray(CatalogueEndpoints.Select(e => new JObject
                    {
                        ["interface"] = e.Interface,
                        ["region"] = e.Region,
                        ["region_id"] = e.RegionId,
                        ["url"] = e.Url,
                    }).ToArray<object>()),
                }),
            },
        };
        // The token travels in this header, not in the JSON, and must be set before Finish sends
        // the answer.
        res.Headers["X-Subject-Token"] = token;
        Finish(res, 201, answer.ToString(), "application/json");
    }

    private void List(HttpListenerResponse res, string container, Dictionary<string, string> query)
    {
        query.TryGetValue("prefix", out var prefix);
        prefix ??= "";
        query.TryGetValue("delimiter", out var delimiter);
        int limit = query.TryGetValue("limit", out var l) ? int.Parse(l, CultureInfo.InvariantCulture) : 10000;
        var items = new JArray();
        var subdirs = new HashSet<string>();
        // Ordinal key order makes the listing, and what the limit cuts off, the same on each run.
        foreach (var (key, body) in Objects.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!key.StartsWith(container + "/", StringComparison.Ordinal)) continue;
            string name = key[(container.Length + 1)..];
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // Subdirectory entries count towards the limit as well as objects.
            if (items.Count >= limit) break;
            if (!string.IsNullOrEmpty(delimiter))
            {
                // The search starts behind the prefix, so the prefix's own slash does not count.
                // With prefix "a b/", "a b/sub/inner.txt" is cut at index 7 and listed as subdir
                // "a b/sub/".
                int cut = name.IndexOf(delimiter, prefix.Length, StringComparison.Ordinal);
                if (cut >= 0)
                {
                    var sub = name[..(cut + 1)];
                    // Several objects below one subdirectory give a single entry, and none of them
                    // is listed by itself.
                    if (subdirs.Add(sub)) items.Add(new JObject { ["subdir"] = sub });
                    continue;
                }
            }
            items.Add(new JObject
            {
                ["name"] = name,
                ["hash"] = "h" + body.Length,
                ["bytes"] = body.Length,
                ["content_type"] = "application/octet-stream",
                ["last_modified"] = "2024-03-05T10:20:30.123456",
            });
        }
        Finish(res, 200, items.ToString(), "application/json; charset=utf-8");
    }

    /// <summary>
    /// Closes the response, so headers must be set before the call and nothing can be written after
    /// it. Without a body just the status is sent.
    /// </summary>
    private static void Finish(HttpListenerResponse res, int status, string? body = null, string? contentType = null)
    {
        res.StatusCode = status;
        if (body is not null)
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            if (contentType is not null) res.ContentType = contentType;
            res.ContentLength64 = bytes.Length;
            res.OutputStream.Write(bytes);
        }
        res.Close();
    }
}
