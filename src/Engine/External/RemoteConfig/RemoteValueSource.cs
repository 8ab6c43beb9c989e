// Where remote values come from on the desktop: per provider ("cloud", "engine", "settings"),
// the URL in "remoteConfig.PROVIDER.url" (fetched with HttpClient on a worker, the answer handed
// to the main loop), else the file "remoteConfig.PROVIDER.file" (relative to the content folder),
// else content/RemoteConfig/PROVIDER.json. The document is one JSON object: key -> JSON value.
// Every failure (no file, broken JSON, HTTP error, time-out, "remoteConfig.offline") is a
// failed fetch with a reason, never an exception.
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
    private static readonly HttpClient http = new();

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
            int frameAsked = Time.FrameCount;
            _ = Task.Run(async () =>
            {
                RemoteFetchResult r;
                try
                {
                    using var cts = new System.Threading.CancellationTokenSource(TimeSpan.FromSeconds(timeout));
                    using var response = await http.GetAsync(uri, cts.Token).ConfigureAwait(false);
                    var body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                    r = response.IsSuccessStatusCode
                        ? Parse(body, location)
                        : RemoteFetchResult.Failure($"{location}: HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                }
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
