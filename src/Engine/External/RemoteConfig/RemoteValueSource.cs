// Where remote values come from on the desktop: per provider ("cloud", "engine", "settings"),
// the URL in "remoteConfig.PROVIDER.url" (a web request of the engine's web layer, with its rules
// for schemes, redirects and stalls; the answer comes on the main loop), else the file
// "remoteConfig.PROVIDER.file" (relative to the content folder), else
// content/RemoteConfig/PROVIDER.json. The document is one JSON object: key -> JSON value.
// Every failure (no file, broken JSON, HTTP error, a refused address or redirect, too many
// redirects, time-out, "remoteConfig.offline", an answer longer than "remoteConfig.maxBodyBytes",
// which is not read on) is a failed fetch with a reason, its callback run once, never an exception.
using System;
using System.Collections.Generic;
using System.IO;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Engine.Web;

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
        if (DesktopSettings.GetString($"remoteConfig.{provider}.url").Length > 0)
        {
            FetchUrl(provider, location, latency, done);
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

    /// <summary>
    /// Through the web layer, so its rules hold here too: http and https redirects only, at most
    /// "web.maxRedirects" of them, the stall limit, and a body limit (this source's own).
    /// Whatever the request ends with, the fetch ends once, failed unless the values parsed.
    /// </summary>
    private static void FetchUrl(string provider, string url, Latency latency, Action<RemoteFetchResult> done)
    {
        float timeout = DesktopSettings.GetFloat("remoteConfig.timeoutSeconds", 10f);
        if (!(timeout > 0)) timeout = 10f;
        long most = DesktopSettings.GetLong(MaxBodyBytesSetting, DefaultMaxBodyBytes);
        if (most <= 0) most = DefaultMaxBodyBytes;
        int frameAsked = Time.FrameCount;
        var request = WebRequest.Get(url);
        request.Timeout = (int)Math.Min(int.MaxValue, Math.Ceiling(timeout));
        request.MaxBodyBytes = most;
        request.MaxBodyBytesSource = MaxBodyBytesSetting;
        request.SendWebRequest().Completed += _ =>
        {
            RemoteFetchResult r;
            try { r = Outcome(request, url, timeout); }
            catch (Exception e) { r = RemoteFetchResult.Failure($"{url}: {e.GetType().Name}: {e.Message}"); }
            finally { request.Dispose(); }
            // The latency still counts from the request, as with a file.
            int left = latency.Frames - (Time.FrameCount - frameAsked);
            Finish(provider, new Latency(Math.Max(1, left), 0f), r, done, left <= 0);
        };
    }

    private static RemoteFetchResult Outcome(WebRequest request, string url, float timeout)
    {
        if (request.Result == WebRequestResult.Success)
            return Parse(request.DownloadHandler?.Text ?? "", url);
        if (request.Error == WebRequest.TimeoutText)
            return RemoteFetchResult.Failure($"{url}: no answer within {timeout} s (desktop setting remoteConfig.timeoutSeconds)");
        return RemoteFetchResult.Failure($"{url}: {request.Error ?? request.Result.ToString()}");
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
        catch (JsonException e)
        {
            return RemoteFetchResult.Failure($"{where}: {e.Message}");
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
