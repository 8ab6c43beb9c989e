// Where remote values come from on the desktop: per provider ("cloud", "engine", "settings"),
// the URL in "remoteConfig.PROVIDER.url" (fetched with HttpClient on a worker, the answer handed
// to the main loop), else the file "remoteConfig.PROVIDER.file" (relative to the content folder),
// else content/RemoteConfig/PROVIDER.json. The document is one JSON object: key -> JSON value.
// Every failure (no file, broken JSON, HTTP error, time-out, "remoteConfig.offline", an answer
// longer than "remoteConfig.maxBodyBytes", which is not read on) is a failed fetch with a reason,
// never an exception.
using System;
using System.Collections.Generic;
using System.IO;
using System.Net.Http;
using System.Threading.Tasks;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.External.RemoteConfig;

/// <summary>The result of one fetch: the values, or why there are none.</summary>
public sealed class RemoteFetchResult
{
    private RemoteFetchResult(IReadOnlyDictionary<string, JToken>? values, string? error)
    {
        Values = values ?? new Dictionary<string, JToken>();
        Error = error;
    }

    public bool Succeeded => Error is null;
    public IReadOnlyDictionary<string, JToken> Values { get; }
    public string? Error { get; }

    public static RemoteFetchResult Success(IReadOnlyDictionary<string, JToken> values) => new(values, null);
    public static RemoteFetchResult Failure(string error) => new(null, error);
}

public static class RemoteValueSource
{
    public const string MaxBodyBytesSetting = "remoteConfig.maxBodyBytes";
    public const long DefaultMaxBodyBytes = 1L << 20;

    private static readonly HttpClient http = new(new SocketsHttpHandler { MaxAutomaticRedirections = 5 });

    public static string DefaultFile(string provider) => Path.Combine(Application.ContentPath, "RemoteConfig", provider + ".json");

    /// <summary>Where the provider's values come from (a URL or a file path), as the settings say now.</summary>
    public static string Location(string provider)
    {
        var url = DesktopSettings.GetString($"remoteConfig.{provider}.url");
        if (url.Length > 0) return url;
        var file = DesktopSettings.GetString($"remoteConfig.{provider}.file");
        return file.Length > 0 ? Path.Combine(Application.ContentPath, file) : DefaultFile(provider);
    }

    /// <summary>Fetches the provider's values; <paramref name="done"/> runs on the main loop, after the provider's latency.</summary>
    public static void Fetch(string provider, Action<RemoteFetchResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var latency = Latency.FromSettings("remoteConfig." + provider, DesktopSettings.GetInt("remoteConfig.latencyFrames", 1));
        if (DesktopSettings.GetBool("remoteConfig.offline"))
        {
            Finish(provider, latency, RemoteFetchResult.Failure("offline (remoteConfig.offline)"), done);
            return;
        }
        var location = Location(provider);
        if (Uri.TryCreate(location, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            float timeout = DesktopSettings.GetFloat("remoteConfig.timeoutSeconds", 10f);
            long most = DesktopSettings.GetLong(MaxBodyBytesSetting, DefaultMaxBodyBytes);
            if (most <= 0) most = DefaultMaxBodyBytes;
            int frameAsked = Time.FrameCount;
            _ = Task.Run(async () =>
            {
                RemoteFetchResult r;
                try
                {
                    using var cts = new System.Threading.CancellationTokenSource(TimeSpan.FromSeconds(timeout));
                    using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                    if (!response.IsSuccessStatusCode)
                        r = RemoteFetchResult.Failure($"{location}: HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                    else
                    {
                        var body = await ReadBoundedAsync(response, most, cts.Token).ConfigureAwait(false);
                        r = body is null
                            ? RemoteFetchResult.Failure($"{location}: the answer is longer than {most} bytes (desktop setting {MaxBodyBytesSetting})")
                            : Parse(body, location);
                    }
                }
                catch (IOException e) { r = RemoteFetchResult.Failure($"{location}: {e.Message}"); }
                catch (OperationCanceledException) { r = RemoteFetchResult.Failure($"{location}: no answer within {timeout} s"); }
                catch (HttpRequestException e) { r = RemoteFetchResult.Failure($"{location}: {e.Message}"); }
                ExternalLoop.Post(() =>
                {
                    // The latency still counts from the request, as with a file.
                    int left = latency.Frames - (Time.FrameCount - frameAsked);
                    Finish(provider, new Latency(Math.Max(1, left), 0f), r, done, left <= 0);
                });
            });
            return;
        }
        RemoteFetchResult result;
        if (!File.Exists(location)) result = RemoteFetchResult.Failure($"{location}: no such values file");
        else
        {
            try { result = Parse(File.ReadAllText(location), location); }
            catch (IOException e) { result = RemoteFetchResult.Failure($"{location}: {e.Message}"); }
        }
        Finish(provider, latency, result, done);
    }

    /// <summary>The body as UTF-8 text; null once it passes <paramref name="most"/> bytes (the rest is not read).</summary>
    private static async Task<string?> ReadBoundedAsync(HttpResponseMessage response, long most, System.Threading.CancellationToken ct)
    {
        if (response.Content.Headers.ContentLength is { } declared && declared > most) return null;
        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > most) return null;
            buffer.Write(chunk, 0, n);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length).TrimStart('\uFEFF');
    }

    /// <summary>Reads a values document: one JSON object of key -> value.</summary>
    public static RemoteFetchResult Parse(string json, string where)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            if (reader.Read()) return RemoteFetchResult.Failure($"{where}: text after the values object");
            if (token is not JObject obj) return RemoteFetchResult.Failure($"{where}: the values are one JSON object of key -> value, not {token.Type}");
            var values = new Dictionary<string, JToken>(StringComparer.Ordinal);
            foreach (var p in obj.Properties()) values[p.Name] = p.Value;
            return RemoteFetchResult.Success(values);
        }
        catch (JsonReaderException e)
        {
            return RemoteFetchResult.Failure($"{where}:{e.LineNumber}:{e.LinePosition}: {e.Message}");
        }
    }

    private static void Finish(string provider, Latency latency, RemoteFetchResult result, Action<RemoteFetchResult> done, bool now = false)
    {
        void Complete()
        {
            if (result.Succeeded) EngineLog.Info($"[remote config {provider}] fetched {result.Values.Count} values");
            else EngineLog.Warning($"[remote config {provider}] fetch failed: {result.Error}");
            done(result);
        }
        if (now) Complete();
        else ExternalLoop.After(latency, Complete);
    }
}
