// Web requests on one shared HttpClient: method, URL (http, https, file), request headers, a body
// with its content type, a download handler, a time-out in seconds, abort, progress, and the
// outcome as status, response headers, result kind and error text.
// Addresses often come from content and remote data, so a bad one is never an exception: a URL
// that is not absolute, a bare path, another scheme than http, https and file, and a file URL
// outside the content folder, the data folder and the temporary cache is refused when sent, as a
// connection error "Refused ..." saying why; nothing is read or sent.
// The transfer runs on the thread pool; the outcome is applied on the main loop (posted to the
// main-loop context, run in the routines phase of a later frame), so IsDone, the result fields
// and the Completed event only ever change on the main thread. Send from the main thread.
// Redirects are followed here, not by HttpClient: to http and https only (another scheme fails the
// request with a connection error naming it), at most "web.maxRedirects" of them (a loop fails).
// Every request has limits from the desktop settings, read when sent: a body longer than
// MaxBodyBytes ("web.maxBodyBytes" unless set) fails as a data error without being read on (a request
// without a download handler never reads its body: its status and headers are its answer), its
// error naming the setting the limit came from (MaxBodyBytesSetting of the request when it set one);
// nothing received for "web.stallSeconds" fails as a time-out (a server that holds the line, a
// Content-Length that lies); a request without its own Timeout ends after "web.maxSeconds".
// Whatever goes wrong in the transfer, the request completes with an error.
// A request that takes its storage's turn (TakesStorageTurn) waits, once sent, until no other such request to the same
// storage runs (see StorageTurns); its time-outs count from its turn, and an abort ends the wait.
// A sent request yields in routines (the operation is a CustomYieldInstruction) and can be
// awaited. An engine reset aborts every request still running and drops its completion.
using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Engine.Async;
using Engine.External;

namespace Engine.Web;

public enum WebRequestResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}

public class WebRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";
    public const string MethodPut = "PUT";
    public const string MethodDelete = "DELETE";
    public const string MethodHead = "HEAD";
    public const string MethodPatch = "PATCH";

    private const string AbortedText = "Request aborted";
    /// <summary>The error of a request that ran past its own <see cref="Timeout"/>.</summary>
    public const string TimeoutText = "Request timeout";

    public const string MaxBodyBytesSetting = "web.maxBodyBytes";
    public const string StallSecondsSetting = "web.stallSeconds";
    public const string MaxSecondsSetting = "web.maxSeconds";
    public const string MaxRedirectsSetting = "web.maxRedirects";
    public const long DefaultMaxBodyBytes = 64L << 20;
    public const float DefaultStallSeconds = 30f;
    public const float DefaultMaxSeconds = 600f;
    public const int DefaultMaxRedirects = 10;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        // Followed by RunAsync, which checks the scheme of every hop and counts them.
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private static readonly object activeGate = new();
    private static readonly HashSet<WebRequest> active = new();
    private static int generation;

    private readonly Dictionary<string, string> requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private Dictionary<string, string>? responseHeaders;
    private string method;
    private string url;
    private string? urlRefusal;
    private string? checkedFilePath;
    private int timeoutSeconds;
    private WebRequestAsyncOperation? operation;
    private CancellationTokenSource? abort;
    private int sentGeneration;
    private volatile bool bodySent;
    private long contentLength = -1;
    private long maxBodyBytes;
    private string? maxBodyBytesSource;
    private Limits limits;
    private bool takesStorageTurn;

    /// <summary>What one sent request may take, read from the desktop settings on the main thread.</summary>
    private readonly record struct Limits(long MaxBodyBytes, string? BodySetting, double StallSeconds, double MaxSeconds, int MaxRedirects)
    {
        public static Limits FromSettings(long ownMaxBody, string? ownBodySetting)
        {
            long body = ownMaxBody > 0 ? ownMaxBody : DesktopSettings.GetLong(MaxBodyBytesSetting, DefaultMaxBodyBytes);
            string? bodySetting = ownMaxBody > 0 ? ownBodySetting : MaxBodyBytesSetting;
            float stall = DesktopSettings.GetFloat(StallSecondsSetting, DefaultStallSeconds);
            float most = DesktopSettings.GetFloat(MaxSecondsSetting, DefaultMaxSeconds);
            int hops = DesktopSettings.GetInt(MaxRedirectsSetting, DefaultMaxRedirects);
            return new Limits(body > 0 ? body : DefaultMaxBodyBytes, bodySetting, stall > 0 ? stall : DefaultStallSeconds,
                most > 0 ? most : DefaultMaxSeconds, hops >= 0 ? hops : DefaultMaxRedirects);
        }
    }

    static WebRequest()
    {
        EngineLoop.AddResetAction(AbortAllForReset);
    }

    public WebRequest(string url, string method = MethodGet, DownloadHandler? downloadHandler = null, UploadHandlerRaw? uploadHandler = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.url = url;
        urlRefusal = RefusalOf(url);
        this.method = CheckMethod(method);
        DownloadHandler = downloadHandler;
        UploadHandler = uploadHandler;
    }

    public string Url
    {
        get => url;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckNotSent();
            url = value;
            urlRefusal = RefusalOf(value);
        }
    }

    public string Method
    {
        get => method;
        set { CheckNotSent(); method = CheckMethod(value); }
    }

    /// <summary>Seconds before the request gives up with a connection error; 0 sets none of its own ("web.maxSeconds" then applies).</summary>
    public int Timeout
    {
        get => timeoutSeconds;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A time-out is 0 (none) or a number of seconds.");
            CheckNotSent();
            timeoutSeconds = value;
        }
    }

    /// <summary>The most body bytes this request accepts; 0 (default) takes the desktop setting "web.maxBodyBytes".</summary>
    public long MaxBodyBytes
    {
        get => maxBodyBytes;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A body limit is 0 (the setting) or a number of bytes.");
            CheckNotSent();
            maxBodyBytes = value;
        }
    }

    /// <summary>The desktop setting an own <see cref="MaxBodyBytes"/> was read from, named when a body passes it; null names none.</summary>
    public string? MaxBodyBytesSource
    {
        get => maxBodyBytesSource;
        set { CheckNotSent(); maxBodyBytesSource = value; }
    }

    /// <summary>Whether the request waits for its storage's turn before it goes out: one request at a time per storage.</summary>
    public bool TakesStorageTurn
    {
        get => takesStorageTurn;
        set { CheckNotSent(); takesStorageTurn = value; }
    }

    public DownloadHandler? DownloadHandler { get; set; }

    public UploadHandlerRaw? UploadHandler { get; set; }

    /// <summary>The handler is disposed with the request (default true).</summary>
    public bool DisposeDownloadHandlerOnDispose { get; set; } = true;

    public bool IsSent => operation is not null;

    public bool IsDone { get; private set; }

    public bool IsDisposed { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>What went wrong, in words; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the response; 0 before one arrived (and for failures without one).</summary>
    public long ResponseCode { get; private set; }

    public bool IsNetworkError => Result == WebRequestResult.ConnectionError;

    public bool IsHttpError => Result == WebRequestResult.ProtocolError;

    /// <summary>Body bytes received so far.</summary>
    public ulong DownloadedBytes => (ulong)(DownloadHandler?.ReceivedBytes ?? 0);

    /// <summary>0 to 1: the share of the body received when its length is known; 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            long total = Interlocked.Read(ref contentLength);
            if (total <= 0) return 0f;
            return Math.Clamp((float)DownloadedBytes / total, 0f, 1f);
        }
    }

    /// <summary>0 until the body (if any) went out and the server answered; then 1.</summary>
    public float UploadProgress => IsDone || bodySent ? 1f : 0f;

    public static WebRequest Get(string url) => new(url, MethodGet, new DownloadHandlerBuffer());

    public static WebRequest Head(string url) => new(url, MethodHead, new DownloadHandlerBuffer());

    public static WebRequest Delete(string url) => new(url, MethodDelete, new DownloadHandlerBuffer());

    /// <summary>A POST of a text body; a form-encoded body unless another content type is given.</summary>
    public static WebRequest Post(string url, string postData, string contentType = "application/x-www-form-urlencoded")
    {
        ArgumentNullException.ThrowIfNull(postData);
        return new(url, MethodPost, new DownloadHandlerBuffer(), new UploadHandlerRaw(Encoding.UTF8.GetBytes(postData), contentType));
    }

    /// <summary>A POST of form fields, URL-encoded in the given order.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var sb = new StringBuilder();
        foreach (var (k, v) in form)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v ?? ""));
        }
        return Post(url, sb.ToString());
    }

    public static WebRequest Put(string url, byte[] body, string? contentType = "application/octet-stream")
        => new(url, MethodPut, new DownloadHandlerBuffer(), new UploadHandlerRaw(body, contentType));

    public static WebRequest Put(string url, string body, string? contentType = "text/plain; charset=utf-8")
        => Put(url, Encoding.UTF8.GetBytes(body ?? throw new ArgumentNullException(nameof(body))), contentType);

    public static WebRequest GetTexture(string url, bool nonReadable = false) => new(url, MethodGet, new DownloadHandlerTexture(!nonReadable));

    public static WebRequest GetAudioClip(string url, AudioType type) => new(url, MethodGet, new DownloadHandlerAudioClip(url, type));

    /// <summary>Bundles are downloaded through BundleDownload, which also keeps the download cache.</summary>
    public static WebRequest GetAssetBundle(string url, uint crc = 0)
    {
        _ = url;
        _ = crc;
        throw new NotSupportedException("Download asset bundles with BundleDownload.Start(url, hash, crc): it checks the download cache first and stores what it fetched.");
    }

    public void SetRequestHeader(string name, string value)
    {
        CheckNotSent();
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(new[] { ':', ' ', '\t', '\r', '\n' }) >= 0)
            throw new ArgumentException($"'{name}' is not a header name.", nameof(name));
        ArgumentNullException.ThrowIfNull(value);
        if (value.IndexOfAny(new[] { '\r', '\n' }) >= 0)
            throw new ArgumentException($"The value of header '{name}' holds a line break.", nameof(value));
        foreach (char c in value)
            if (c > '\u007e' || (c < ' ' && c != '\t'))
                throw new ArgumentException($"The value of header '{name}' holds '{c}': header values are printable ASCII.", nameof(value));
        requestHeaders[name] = value;
    }

    public string? GetRequestHeader(string name) => requestHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>A response header (any case); null when absent or before the response.</summary>
    public string? GetResponseHeader(string name) =>
        responseHeaders is not null && responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Every response header (values of repeated headers joined by ", "); null before the response.</summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => responseHeaders;

    /// <summary>Starts the transfer. Call once, on the main thread.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(WebRequest), "The request was disposed.");
        if (operation is not null) throw new InvalidOperationException($"The request to {url} was already sent; make a new request to send again.");
        MainLoopContext.EnsureInstalled();
        operation = new WebRequestAsyncOperation(this);
        abort = new CancellationTokenSource();
        sentGeneration = Volatile.Read(ref generation);
        limits = Limits.FromSettings(maxBodyBytes, maxBodyBytesSource);
        string? refusal = urlRefusal ?? FileRefusal();
        if (refusal is not null)
        {
            // Completes on a later frame, like every request.
            var refused = new Outcome { Result = WebRequestResult.ConnectionError, Error = refusal };
            MainLoopContext.Instance.Post(static s => { var (r, o) = ((WebRequest, Outcome))s!; r.Apply(o); }, (this, refused));
            return operation;
        }
        lock (activeGate) active.Add(this);
        var token = abort.Token;
        // The place in the storage's line is taken here, so requests go in the order they were sent.
        var turn = takesStorageTurn && StorageTurns.StorageOf(url) is { } storage ? StorageTurns.TakeAsync(storage, token) : null;
        _ = Task.Run(() => RunAsync(turn, token));
        return operation;
    }

    /// <summary>
    /// Stops a running request with the connection error "Request aborted". On the main thread it is
    /// done at once (Completed runs inside this call); from another thread, on the next pump.
    /// </summary>
    public void Abort()
    {
        if (operation is null || IsDone) return;
        CancelTransfer();
        // At once, not when the worker notices: a file being written is gone when the abort is seen.
        try { DownloadHandler?.AbortTransfer(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var outcome = new Outcome { Result = WebRequestResult.ConnectionError, Error = AbortedText };
        if (MainLoopContext.IsMainThread) Apply(outcome);
        else MainLoopContext.Instance.Post(static s => { var (r, o) = ((WebRequest, Outcome))s!; r.Apply(o); }, (this, outcome));
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        if (operation is not null && !IsDone) CancelTransfer();
        IsDisposed = true;
        if (DisposeDownloadHandlerOnDispose) DownloadHandler?.Dispose();
        GC.SuppressFinalize(this);
    }

    private void CancelTransfer()
    {
        try { abort?.Cancel(); }
        catch (ObjectDisposedException) { }
        lock (activeGate) active.Remove(this);
    }

    private static void AbortAllForReset()
    {
        Interlocked.Increment(ref generation);
        WebRequest[] running;
        lock (activeGate)
        {
            running = new WebRequest[active.Count];
            active.CopyTo(running);
            active.Clear();
        }
        foreach (var r in running)
        {
            try { r.abort?.Cancel(); }
            catch (ObjectDisposedException) { }
        }
    }

    private sealed class Outcome
    {
        public WebRequestResult Result;
        public string? Error;
        public long Status;
        public Dictionary<string, string>? Headers;
        public bool HandlerFinished;
    }

    /// <summary>The body went past the request's limit.</summary>
    private sealed class BodyTooLargeException : Exception
    {
        public BodyTooLargeException(string message) : base(message) { }
    }

    private async Task RunAsync(Task<IDisposable>? waitForTurn, CancellationToken aborted)
    {
        var outcome = new Outcome();
        var handler = DownloadHandler;
        IDisposable? turn = null;
        try
        {
            if (waitForTurn is not null)
            {
                try { turn = await waitForTurn.ConfigureAwait(false); }
                catch (OperationCanceledException)
                {
                    outcome.Result = WebRequestResult.ConnectionError;
                    outcome.Error = AbortedText;
                }
            }
            if (outcome.Result == WebRequestResult.InProgress) await TransferAsync(handler, outcome, aborted).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Nothing may keep a request from completing: an unforeseen failure is its error.
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = $"The request failed: {e.GetType().Name}: {e.Message}";
        }
        if (!outcome.HandlerFinished)
        {
            try { handler?.AbortTransfer(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // The body is in its handler (or dropped): the storage's next request may go.
        turn?.Dispose();
        MainLoopContext.Instance.Post(static s => { var (r, o) = ((WebRequest, Outcome))s!; r.Apply(o); }, (this, outcome));
    }

    private async Task TransferAsync(DownloadHandler? handler, Outcome outcome, CancellationToken aborted)
    {
        var lim = limits;
        using var timeout = new CancellationTokenSource();
        double most = timeoutSeconds > 0 ? timeoutSeconds : lim.MaxSeconds;
        timeout.CancelAfter(TimeSpan.FromSeconds(most));
        using var stall = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(aborted, timeout.Token, stall.Token);
        var ct = linked.Token;
        void Alive()
        {
            try { stall.CancelAfter(TimeSpan.FromSeconds(lim.StallSeconds)); }
            catch (ObjectDisposedException) { }
        }
        Alive();
        bool begun = false;
        try
        {
            var uri = new Uri(url);
            if (uri.IsFile) { await ReadFileAsync(handler, outcome, ct).ConfigureAwait(false); }
            else
            {
                using var response = await SendFollowingRedirectsAsync(uri, outcome, lim, Alive, ct).ConfigureAwait(false);
                if (response is null) return;
                bodySent = true;
                outcome.Status = (int)response.StatusCode;
                outcome.Headers = CollectHeaders(response);
                long? length = response.Content.Headers.ContentLength;
                if (length is { } n)
                {
                    Interlocked.Exchange(ref contentLength, n);
                    // Without a handler the body is never read, so its length costs nothing.
                    if (n > lim.MaxBodyBytes && handler is not null) throw new BodyTooLargeException(TooLargeText(n, lim));
                }
                if (handler is not null)
                {
                    begun = true;
                    handler.BeginTransfer(length, response.Content.Headers.ContentType?.ToString());
                    await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
                    await CopyAsync(body, handler, lim, Alive, ct).ConfigureAwait(false);
                }
                if (outcome.Status >= 400)
                {
                    outcome.Result = WebRequestResult.ProtocolError;
                    outcome.Error = $"HTTP/{response.Version} {outcome.Status} {response.ReasonPhrase}".TrimEnd();
                }
                else outcome.Result = WebRequestResult.Success;
            }
            if (handler is not null)
            {
                var decodeError = handler.FinishTransfer(outcome.Result == WebRequestResult.Success);
                outcome.HandlerFinished = true;
                if (decodeError is not null && outcome.Result == WebRequestResult.Success)
                {
                    outcome.Result = WebRequestResult.DataProcessingError;
                    outcome.Error = decodeError;
                }
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = aborted.IsCancellationRequested ? AbortedText
                : timeout.IsCancellationRequested ? (timeoutSeconds > 0 ? TimeoutText : $"{TimeoutText}: not done within {most:0.###} s (desktop setting {MaxSecondsSetting})")
                : $"{TimeoutText}: nothing received for {lim.StallSeconds:0.###} s (desktop setting {StallSecondsSetting})";
        }
        catch (BodyTooLargeException e)
        {
            outcome.Result = WebRequestResult.DataProcessingError;
            outcome.Error = e.Message;
        }
        catch (HttpRequestException e)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = "Cannot connect to destination host: " + (e.InnerException?.Message ?? e.Message);
        }
        catch (IOException e) when (begun)
        {
            outcome.Result = WebRequestResult.DataProcessingError;
            outcome.Error = "The body could not be received or stored: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = e.Message;
        }
    }

    private static string TooLargeText(long length, Limits lim) =>
        $"The body is {length} bytes or more, more than the {lim.MaxBodyBytes} bytes this request accepts"
        + (lim.BodySetting is { } setting ? $" (desktop setting {setting})" : "");

    /// <summary>
    /// Sends and follows redirects to http and https, at most the limit's number of hops. Null when the
    /// request ends here (the outcome then holds the error); otherwise the final response.
    /// </summary>
    private async Task<HttpResponseMessage?> SendFollowingRedirectsAsync(Uri uri, Outcome outcome, Limits lim, Action alive, CancellationToken ct)
    {
        string currentMethod = method;
        bool withBody = true;
        var origin = uri;
        for (int hops = 0; ; hops++)
        {
            HttpResponseMessage response;
            using (var message = BuildMessage(uri, currentMethod, withBody, SameOrigin(origin, uri)))
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            alive();
            int status = (int)response.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) return response;
            response.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            {
                outcome.Status = status;
                outcome.Result = WebRequestResult.ConnectionError;
                outcome.Error = $"Refused the redirect from {uri} to '{location.OriginalString}': only http and https addresses are followed";
                return null;
            }
            if (hops >= lim.MaxRedirects)
            {
                outcome.Status = status;
                outcome.Result = WebRequestResult.ConnectionError;
                outcome.Error = $"Too many redirects: more than {lim.MaxRedirects} from {url} (desktop setting {MaxRedirectsSetting})";
                return null;
            }
            // As browsers do: 303, and 301/302 after a POST, go on as a GET without the body.
            if (status == 303 || (status is 301 or 302 && currentMethod == MethodPost))
            {
                if (currentMethod != MethodHead) currentMethod = MethodGet;
                withBody = false;
            }
            uri = next;
        }
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    private HttpRequestMessage BuildMessage(Uri uri, string sendMethod, bool withBody, bool sameOrigin)
    {
        var message = new HttpRequestMessage(new HttpMethod(sendMethod), uri);
        if (withBody && UploadHandler is { } up)
        {
            var content = new ByteArrayContent(up.Data);
            if (!string.IsNullOrEmpty(up.ContentType)) content.Headers.ContentType = MediaTypeHeaderValue.Parse(up.ContentType);
            message.Content = content;
        }
        foreach (var (name, value) in requestHeaders)
        {
            // Credentials never travel to another host a redirect names.
            if (!sameOrigin && (name.Equals("Authorization", StringComparison.OrdinalIgnoreCase) || name.Equals("Cookie", StringComparison.OrdinalIgnoreCase))) continue;
            if (!withBody && IsContentHeader(name)) continue;
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content is not null)
            {
                message.Content.Headers.Remove(name);
                if (message.Content.Headers.TryAddWithoutValidation(name, value)) continue;
            }
            else if (IsContentHeader(name))
            {
                // A body header on a request without a body: send an empty body to carry it.
                message.Content = new ByteArrayContent(Array.Empty<byte>());
                if (message.Content.Headers.TryAddWithoutValidation(name, value)) continue;
            }
            throw new InvalidOperationException($"Header '{name}' cannot be sent with this request.");
        }
        return message;
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase) || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (k, v) in response.Headers) map[k] = string.Join(", ", v);
        foreach (var (k, v) in response.Content.Headers) map[k] = string.Join(", ", v);
        return map;
    }

    private static async Task CopyAsync(Stream body, DownloadHandler handler, Limits? lim, Action alive, CancellationToken ct)
    {
        var buffer = new byte[16384];
        long total = 0;
        while (true)
        {
            int n = await body.ReadAsync(buffer, ct).ConfigureAwait(false);
            if (n == 0) break;
            alive();
            total += n;
            if (lim is { } l && total > l.MaxBodyBytes) throw new BodyTooLargeException(TooLargeText(total, l));
            handler.ReceiveChunk(buffer.AsSpan(0, n));
        }
    }

    private async Task ReadFileAsync(DownloadHandler? handler, Outcome outcome, CancellationToken ct)
    {
        if (method != MethodGet) throw new NotSupportedException($"A file URL can only be read (GET), not {method}.");
        // The path that was checked when sent, not the URL read again.
        var path = checkedFilePath!;
        if (!File.Exists(path))
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = $"Cannot open file: {path} does not exist";
            return;
        }
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16384, useAsync: true);
        Interlocked.Exchange(ref contentLength, file.Length);
        bodySent = true;
        outcome.Status = 200;
        if (handler is not null)
        {
            handler.BeginTransfer(file.Length, null);
            await CopyAsync(file, handler, null, static () => { }, ct).ConfigureAwait(false);
        }
        outcome.Result = WebRequestResult.Success;
    }

    /// <summary>Main thread: the outcome becomes visible, the handler makes its result, Completed is raised.</summary>
    private void Apply(Outcome o)
    {
        if (IsDone || sentGeneration != Volatile.Read(ref generation)) return;
        lock (activeGate) active.Remove(this);
        ResponseCode = o.Status;
        responseHeaders = o.Headers;
        Result = o.Result;
        Error = o.Error;
        if (DownloadHandler is { IsDisposed: false } h)
        {
            h.Complete(o.Result == WebRequestResult.Success, o.Result == WebRequestResult.DataProcessingError ? o.Error : null);
            if (h.Error is not null && Result == WebRequestResult.Success)
            {
                Result = WebRequestResult.DataProcessingError;
                Error = h.Error;
            }
        }
        IsDone = true;
        abort?.Dispose();
        abort = null;
        operation!.Complete();
    }

    private void CheckNotSent()
    {
        if (operation is not null) throw new InvalidOperationException("The request was already sent; its settings can no longer change.");
    }

    /// <summary>Why the address cannot be requested at all; null when it is an http, https or file URL.</summary>
    private static string? RefusalOf(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri))
            return $"Refused '{value}': it is not an absolute URL.";
        // A bare path parses as a file URL on Unix: a file URL must say so.
        if (uri.IsFile && !value.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return $"Refused '{value}': it is a path, not a URL (write file:///... to read a file).";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile)
            return $"Refused '{value}': only http, https and file URLs can be requested.";
        return null;
    }

    /// <summary>
    /// For a file URL: why it may not be read (it names a file outside the program's folders), else
    /// null with the path to read kept. Judged when sent, on the main thread, against the folders of then.
    /// </summary>
    private string? FileRefusal()
    {
        var uri = new Uri(url);
        if (!uri.IsFile) return null;
        string path;
        try { path = Path.GetFullPath(uri.LocalPath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"Refused '{url}': {e.Message}";
        }
        string[] roots = { Application.ContentPath, Application.PersistentDataPath, Application.TemporaryCachePath };
        foreach (var root in roots)
        {
            if (string.IsNullOrWhiteSpace(root)) continue;
            if (!IsInside(path, Path.GetFullPath(root))) continue;
            checkedFilePath = path;
            return null;
        }
        return $"Refused '{url}': a file URL must name a file in the content folder ({Application.ContentPath}), the data folder ({Application.PersistentDataPath}) or the temporary cache ({Application.TemporaryCachePath}).";
    }

    private static bool IsInside(string path, string folder)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        folder = Path.TrimEndingDirectorySeparator(folder);
        return path.Length > folder.Length + 1 && path.StartsWith(folder, comparison)
            && (path[folder.Length] == Path.DirectorySeparatorChar || path[folder.Length] == Path.AltDirectorySeparatorChar);
    }

    private static string CheckMethod(string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(value);
        foreach (char c in value)
            if (!char.IsAsciiLetterUpper(c) && !char.IsAsciiLetterLower(c))
                throw new ArgumentException($"'{value}' is not an HTTP method.", nameof(value));
        return value.ToUpperInvariant();
    }
}

/// <summary>A sent request: a routine yields it until done; code awaits it; Completed fires on the main loop.</summary>
public sealed class WebRequestAsyncOperation : CustomYieldInstruction
{
    private Action<WebRequestAsyncOperation>? completed;
    private List<Action>? continuations;

    internal WebRequestAsyncOperation(WebRequest request) { WebRequest = request; }

    public WebRequest WebRequest { get; }

    public bool IsDone => WebRequest.IsDone;

    public float Progress => WebRequest.DownloadProgress;

    public override bool KeepWaiting => !WebRequest.IsDone;

    /// <summary>Raised on the main loop when the request is done; a handler added afterwards runs at once.</summary>
    public event Action<WebRequestAsyncOperation> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove => completed -= value;
    }

    internal void Complete()
    {
        var handlers = completed;
        completed = null;
        if (handlers is not null)
            foreach (Action<WebRequestAsyncOperation> h in handlers.GetInvocationList())
            {
                try { h(this); }
                catch (Exception e) { EngineLog.Exception(e, $"Completion of the web request to {WebRequest.Url}"); }
            }
        var conts = continuations;
        continuations = null;
        if (conts is not null) foreach (var c in conts) c();
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly WebRequestAsyncOperation op;

        internal Awaiter(WebRequestAsyncOperation op) { this.op = op; }

        public bool IsCompleted => op.IsDone;

        public WebRequest GetResult() => op.WebRequest;

        public void OnCompleted(Action continuation)
        {
            ArgumentNullException.ThrowIfNull(continuation);
            if (op.IsDone) MainLoopContext.Instance.Post(static c => ((Action)c!)(), continuation);
            else (op.continuations ??= new List<Action>()).Add(continuation);
        }
    }
}
