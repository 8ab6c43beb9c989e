// A small REST layer over the engine's web requests: a request with a method, headers and a body,
// sent once; its completion (on the main loop) hands a response to one callback. Transport and
// HTTP errors never raise: the response carries the error flag, the text and the status. A
// request refused before it was made (a path the store must not be asked for) answers the same
// way, on a later frame, with nothing sent.
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using System.Xml.Serialization;
using Engine;
using Engine.Async;
using Engine.Json;
using Engine.Web;

namespace Tiko.ToolKit.Storage;

public enum RestMethod
{
    GET = 0,
    POST = 1,
    PATCH = 2,
    DELETE = 3,
    PUT = 4,
}

public class RestResponse
{
    public bool IsError { get; init; }
    public string? ErrorMessage { get; init; }
    public string Url { get; init; } = "";
    public long StatusCode { get; init; }
    public string Content { get; init; } = "";
    public long Size { get; init; }
}

public interface IRestResponse<out T>
{
    bool IsError { get; }
    string? ErrorMessage { get; }
    string Url { get; }
    long StatusCode { get; }
    string Content { get; }
    long Size { get; }
    T? Data { get; }
}

public sealed class RestResponse<T> : RestResponse, IRestResponse<T>
{
    public T? Data { get; init; }
}

/// <summary>A 128-bit version and the bundle name it is cached under.</summary>
public readonly record struct CachedAssetBundle(string Name, Hash128 Hash);

public class RestRequest : IDisposable
{
    private readonly WebRequest? request;
    private readonly (string url, Hash128 hash, uint crc)? bundle;
    private readonly Refusal? refused;

    /// <summary>Why a request is not sent, and the address it would have gone to.</summary>
    protected readonly record struct Refusal(string Url, string Error);

    public RestRequest(string url, RestMethod method)
    {
        request = new WebRequest(url, method.ToString(), new DownloadHandlerBuffer());
    }

    /// <summary>Wraps an engine request prepared elsewhere (texture or audio download).</summary>
    public RestRequest(WebRequest prepared)
    {
        request = prepared ?? throw new ArgumentNullException(nameof(prepared));
    }

    /// <summary>An asset-bundle download through the engine's bundle cache, started by Send.</summary>
    public RestRequest(string bundleUrl, Hash128 hash, uint crc)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleUrl);
        bundle = (bundleUrl, hash, crc);
    }

    /// <summary>A request that is never sent: Send answers with the refusal's error on a later frame.</summary>
    protected RestRequest(Refusal refusal)
    {
        ArgumentException.ThrowIfNullOrEmpty(refusal.Error);
        refused = refusal;
    }

    public string Url => request?.Url ?? bundle?.url ?? refused!.Value.Url;

    /// <summary>Why this request is not sent; null for a request that is.</summary>
    public string? RefusedBecause => refused?.Error;

    public bool IsBundleDownload => bundle is not null;

    /// <summary>The version a bundle download is cached under; null for other requests.</summary>
    public Hash128? BundleHash => bundle?.hash;

    /// <summary>The CRC a bundle download is checked against (0: none); 0 for other requests.</summary>
    public uint BundleCrc => bundle?.crc ?? 0;

    public WebRequest? WebRequest => request;

    /// <summary>For a bundle download: the kind of bundle it must be (voice bundles are sounds only).</summary>
    public BundleLoadOptions BundleOptions { get; set; }

    private BundleDownload? bundleDownload;

    /// <summary>How much of the answer has arrived, 0 to 1 (bundle downloads too).</summary>
    public float Progress => bundleDownload?.Progress ?? (request is { IsDisposed: false } r ? r.DownloadProgress : 0f);

    private Dictionary<string, string>? bundleHeaders;

    public void SetHeader(string name, string value)
    {
        if (request is null) (bundleHeaders ??= new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase))[name] = value;
        else request.SetRequestHeader(name, value);
    }

    public string? GetHeader(string name) =>
        request is not null ? request.GetRequestHeader(name) : bundleHeaders is not null && bundleHeaders.TryGetValue(name, out var v) ? v : null;

    public void SetBody(byte[] body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (refused is not null) return;
        if (request is null) throw new InvalidOperationException("A bundle download has no body.");
        request.UploadHandler = new UploadHandlerRaw(body, contentType);
    }

    public void Send(Action<RestResponse> callback) => Send<object>(callback, _ => null);

    /// <summary>Sends; <paramref name="decode"/> makes the typed data of a successful answer.</summary>
    public void Send<T>(Action<RestResponse<T>> callback, Func<WebRequest, T?> decode)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (refused is { } no)
        {
            // The next frame runs this on the loop's thread, where every answer arrives.
            Frames.NextFrame().ContinueWith(_ =>
            {
                try { callback(new RestResponse<T> { IsError = true, ErrorMessage = no.Error, Url = no.Url }); }
                catch (Exception e) { EngineLog.Exception(e, $"The answer to the refused request for {no.Url}"); }
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            return;
        }
        if (bundle is { } b)
        {
            var download = bundleDownload = BundleDownload.Start(b.url, b.hash, b.crc, bundleHeaders, BundleOptions);
            download.Completed += d => callback(new RestResponse<T>
            {
                IsError = d.Error is not null,
                ErrorMessage = d.Error,
                Url = d.Url,
                StatusCode = d.ResponseCode,
                Size = (long)d.DownloadedBytes,
                Data = d.AssetBundle is T t ? t : default,
            });
            return;
        }
        var r = request!;
        r.SendWebRequest().Completed += _ =>
        {
            RestResponse<T> response;
            try
            {
                bool failed = r.Result != WebRequestResult.Success;
                string? error = r.Error;
                T? data = default;
                if (!failed)
                {
                    try { data = decode(r); }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
                    {
                        failed = true;
                        error = "The answer of " + r.Url + " could not be read: " + e.Message;
                    }
                }
                response = new RestResponse<T>
                {
                    IsError = failed,
                    ErrorMessage = error,
                    Url = r.Url,
                    StatusCode = r.ResponseCode,
                    Content = r.DownloadHandler?.Text ?? "",
                    Size = (long)r.DownloadedBytes,
                    Data = data,
                };
                callback(response);
            }
            finally
            {
                r.Dispose();
            }
        };
    }

    /// <summary>Aborts what is still running (a bundle download ends with an error) and frees the request.</summary>
    public void Dispose()
    {
        if (bundleDownload is { IsDone: false } d) d.Abort();
        request?.Dispose();
    }

    // Decoders of the typed gets.

    internal static T? Json<T>(WebRequest r) => JsonFields.FromJson<T>(r.DownloadHandler?.Text ?? "");

    internal static T[]? JsonArray<T>(WebRequest r) => JsonFields.FromJson<ArrayHolder<T>>("{\"Items\":" + (r.DownloadHandler?.Text ?? "null") + "}")?.Items;

    internal static T? Xml<T>(WebRequest r)
    {
        var text = r.DownloadHandler?.Text ?? "";
        return (T?)new XmlSerializer(typeof(T)).Deserialize(new StringReader(text));
    }

    [Serializable]
    private sealed class ArrayHolder<T>
    {
        public T[]? Items = null;
    }
}
