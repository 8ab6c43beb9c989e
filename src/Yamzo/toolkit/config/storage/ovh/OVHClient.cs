// Client of the object store: list, download, upload, move and delete objects of one container.
// Every operation is asynchronous, with a blocking twin that runs it on the thread pool.
// Refused statuses, time-outs and network failures end an operation with an HttpRequestException
// (or the cancellation of the time-out); other success statuses than the expected one answer false.
// A path or selected folder with a ".." segment (see StoragePaths) ends it with an ArgumentException
// before anything is sent.
// Every body is read within a bound, so a store that answers without end cannot fill the memory:
// listings and texts within MaxTextBytes, objects within MaxFileBytes (a download to a file too,
// which would fill the disk instead); a longer body ends the operation with an InvalidDataException
// before more is read. The operations of one client run one at a time, and take the store's turn
// (StorageTurns) shared with every other request to it, so no two bodies of one store are held at
// once; a stream from LoadFileStreamAsync holds its turn until it is closed.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net.Http;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Engine.Web;
using Tiko.ToolKit.Storage.Ovh.Response;

namespace Tiko.ToolKit.Storage.Ovh;

public sealed class OVHFileInfo
{
    public string Name = "";
    public string? Hash;
    public int Bytes;
    public string? ContentType;
    public DateTime LastModified;
}

/// <summary>A request made by the client with the credential's headers and its time-out.</summary>
public sealed class OVHRequest : IDisposable
{
    internal OVHRequest(HttpRequestMessage message, int timeoutMs)
    {
        Message = message;
        Timeout = new CancellationTokenSource(timeoutMs);
    }

    public HttpRequestMessage Message { get; }

    internal CancellationTokenSource Timeout { get; }

    public void Dispose()
    {
        Message.Dispose();
        Timeout.Dispose();
    }
}

public class OVHClient
{
    public const int RequestTimeoutMs = 600000;
    /// <summary>A listing or a text document is far smaller than this.</summary>
    public const long DefaultMaxTextBytes = 4L << 20;
    public const long DefaultMaxFileBytes = 128L << 20;

    private readonly SemaphoreSlim turn = new(1, 1);

    public string? SelectedFolder;
    public ICredential? Credential;
    public IEndPointProvider? EndPointProvider;

    /// <summary>The most bytes a listing or a text may have.</summary>
    public long MaxTextBytes = DefaultMaxTextBytes;

    /// <summary>The most bytes an object read whole or downloaded to a file may have.</summary>
    public long MaxFileBytes = DefaultMaxFileBytes;

    public string? projectName => Provider.Project;

    public string SelectedPath
    {
        get
        {
            var sb = new StringBuilder(Provider.EndPoint);
            if (!string.IsNullOrEmpty(Provider.Project)) sb.Append('/').Append(Provider.Project);
            if (!string.IsNullOrEmpty(SelectedFolder)) sb.Append('/').Append(SelectedFolder);
            return sb.ToString();
        }
    }

    private IEndPointProvider Provider => EndPointProvider ?? throw new InvalidOperationException("OVHClient.EndPointProvider is not set.");

    private ICredential Cred => Credential ?? throw new InvalidOperationException("OVHClient.Credential is not set.");

    // Blocking forms.

    public static T Execute<T>(Func<Task<T>> operation) => OvhHttp.RunBlocking(operation);

    public List<string>? FilesList(string remotePath) => Execute(() => FilesListAsync(remotePath));
    public List<OVHFileInfo>? FilesInfoList(string remotePath) => Execute(() => FilesInfoListAsync(remotePath));
    public Stream LoadFileStream(string remotePath) => Execute(() => LoadFileStreamAsync(remotePath));
    public byte[]? LoadFile(string remotePath) => Execute(() => LoadFileAsync(remotePath));
    public string LoadText(string remotePath) => Execute(() => LoadTextAsync(remotePath));
    public bool DownloadFile(string remotePath, string localPath) => Execute(() => DownloadFileAsync(remotePath, localPath));
    public bool UploadFile(string remotePath, Stream stream) => Execute(() => UploadFileAsync(remotePath, stream));
    public bool UploadFile(string remotePath, string text) => Execute(() => UploadFileAsync(remotePath, text));
    public bool UploadFile(string remotePath, string text, Encoding encoding) => Execute(() => UploadFileAsync(remotePath, text, encoding));
    public bool UploadFile(string remotePath, byte[] bytes) => Execute(() => UploadFileAsync(remotePath, bytes));
    public bool UploadFileFrom(string remotePath, string localPath) => Execute(() => UploadFileFromAsync(remotePath, localPath));
    public bool DeleteFile(string remotePath) => Execute(() => DeleteFileAsync(remotePath));
    public bool MoveFile(string from, string to) => Execute(() => MoveFileAsync(from, to));

    // Requests.

    /// <summary>Authorises (logging in when needed), then builds the request with the credential's headers.</summary>
    public virtual async Task<OVHRequest> CreateRequestAsync(string url, HttpMethod method)
    {
        if (!await Cred.AuthAsync().ConfigureAwait(false))
            throw new HttpRequestException($"The storage credential may not be used; nothing was sent to {url}.");
        var message = new HttpRequestMessage(method, url);
        Cred.Configure(message);
        return new OVHRequest(message, RequestTimeoutMs);
    }

    /// <summary>Sends the request; a refused status (4xx, 5xx) ends with an error naming it.</summary>
    public virtual async Task<HttpResponseMessage> CreateResponseAsync(OVHRequest request)
    {
        var response = await OvhHttp.Client.SendAsync(request.Message, HttpCompletionOption.ResponseHeadersRead, request.Timeout.Token).ConfigureAwait(false);
        if ((int)response.StatusCode >= 400)
        {
            var status = response.StatusCode;
            var text = $"{request.Message.Method} {request.Message.RequestUri} failed: {(int)status} {response.ReasonPhrase}";
            response.Dispose();
            throw new HttpRequestException(text, null, status);
        }
        return response;
    }

    /// <summary>The body, at most <see cref="MaxFileBytes"/> of it.</summary>
    public virtual async Task<byte[]?> LoadFileBytes(HttpResponseMessage? response)
    {
        if (response is null) return null;
        return await ReadBoundedAsync(response, MaxFileBytes, CancellationToken.None).ConfigureAwait(false);
    }

    /// <summary>The body as text (UTF-8 unless it starts with another byte-order mark), at most <see cref="MaxTextBytes"/> of it.</summary>
    public virtual async Task<string> LoadFileStringAsync(HttpResponseMessage? response)
    {
        if (response is null) return "";
        var bytes = await ReadBoundedAsync(response, MaxTextBytes, CancellationToken.None).ConfigureAwait(false);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync().ConfigureAwait(false);
    }

    /// <summary>The whole body when it has at most <paramref name="maxBytes"/>; a longer one (by its declared length, or by
    /// what arrives) fails with an InvalidDataException before more is read.</summary>
    internal static async Task<byte[]> ReadBoundedAsync(HttpResponseMessage response, long maxBytes, CancellationToken ct)
    {
        var what = response.RequestMessage?.RequestUri?.GetLeftPart(UriPartial.Path) ?? "the answer";
        if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            throw new InvalidDataException($"{what} is {declared} bytes, more than the {maxBytes} allowed.");
        await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + read > maxBytes) throw new InvalidDataException($"{what} is longer than the {maxBytes} bytes allowed.");
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    /// <summary>Runs one operation when no other of this client runs, nor any other request to its storage.</summary>
    private async Task<T> InTurn<T>(Func<Task<T>> operation)
    {
        var held = await TakeTurnAsync().ConfigureAwait(false);
        try { return await operation().ConfigureAwait(false); }
        finally { held.Dispose(); }
    }

    /// <summary>The client's turn, then its storage's (StorageTurns); disposing hands both on.</summary>
    private async Task<IDisposable> TakeTurnAsync()
    {
        await turn.WaitAsync().ConfigureAwait(false);
        try
        {
            var storage = EndPointProvider?.EndPoint is { } endPoint ? StorageTurns.StorageOf(endPoint) : null;
            var shared = storage is null ? null : await StorageTurns.TakeAsync(storage, CancellationToken.None).ConfigureAwait(false);
            return new HeldTurn(turn, shared);
        }
        catch
        {
            turn.Release();
            throw;
        }
    }

    private sealed class HeldTurn : IDisposable
    {
        private SemaphoreSlim? own;
        private readonly IDisposable? shared;

        public HeldTurn(SemaphoreSlim own, IDisposable? shared)
        {
            this.own = own;
            this.shared = shared;
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref own, null) is not { } o) return;
            shared?.Dispose();
            o.Release();
        }
    }

    // Listing.

    public async Task<List<string>?> FilesListAsync(string remotePath)
    {
        var infos = await FilesInfoListAsync(remotePath).ConfigureAwait(false);
        if (infos is null) return null;
        var names = new List<string>(infos.Count);
        foreach (var info in infos)
        {
            int slash = info.Name.LastIndexOf('/');
            names.Add(slash < 0 ? info.Name : info.Name[(slash + 1)..]);
        }
        return names;
    }

    /// <summary>
    /// Objects directly under the folder (at most 10000). Pseudo-folder entries of the delimited
    /// listing carry no object and are left out.
    /// </summary>
    public Task<List<OVHFileInfo>?> FilesInfoListAsync(string remotePath) => InTurn(() => ListAsync(remotePath));

    private async Task<List<OVHFileInfo>?> ListAsync(string remotePath)
    {
        CheckPaths(remotePath);
        await PrepareAsync().ConfigureAwait(false);
        if (remotePath.Length > 0 && !remotePath.EndsWith('/')) remotePath += "/";
        var prefix = (string.IsNullOrEmpty(SelectedFolder) ? "" : SelectedFolder + "/") + remotePath;
        var url = Provider.EndPoint + "/" + projectName + "?format=json&prefix=" + Uri.EscapeDataString(prefix) + "&limit=10000&delimiter=%2F";
        string text;
        using (var request = await CreateRequestAsync(url, HttpMethod.Get).ConfigureAwait(false))
        using (var response = await CreateResponseAsync(request).ConfigureAwait(false))
            text = await LoadFileStringAsync(response).ConfigureAwait(false);
        var json = JsonFactory.Create() ?? throw new InvalidOperationException("No JSON utility is set up (JsonFactory.Creator is null).");
        var container = json.FromJson<OVHFileInfoContainer>("{\"Items\":" + text + " }");
        if (container?.Items is null) return null;
        var list = new List<OVHFileInfo>(container.Items.Count);
        foreach (var m in container.Items)
        {
            if (m.name is null) continue;
            list.Add(new OVHFileInfo
            {
                Name = m.name,
                Hash = m.hash,
                Bytes = m.bytes,
                ContentType = m.content_type,
                LastModified = ParseModified(m.last_modified),
            });
        }
        return list;
    }

    /// <summary>The store's times are UTC without a zone; read them the same in every culture.</summary>
    internal static DateTime ParseModified(string? text)
    {
        if (string.IsNullOrEmpty(text)) return default;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time))
            return time;
        throw new FormatException($"The listing's time '{text}' is not a date and time.");
    }

    // Downloads.

    public Task<byte[]?> LoadFileAsync(string remotePath) => InTurn(async () =>
    {
        using var request = await CreateObjectRequestAsync(remotePath, HttpMethod.Get).ConfigureAwait(false);
        using var response = await CreateResponseAsync(request).ConfigureAwait(false);
        return await LoadFileBytes(response).ConfigureAwait(false);
    });

    /// <summary>The object's bytes, at most <paramref name="maxBytes"/> of them: a longer object (by its declared length, or
    /// by what arrives) fails with an InvalidDataException before more is read.</summary>
    public async Task<byte[]> LoadFileAsync(string remotePath, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        return await InTurn(async () =>
        {
            using var request = await CreateObjectRequestAsync(remotePath, HttpMethod.Get).ConfigureAwait(false);
            using var response = await CreateResponseAsync(request).ConfigureAwait(false);
            return await ReadBoundedAsync(response, maxBytes, request.Timeout.Token).ConfigureAwait(false);
        }).ConfigureAwait(false);
    }

    public Task<string> LoadTextAsync(string remotePath) => InTurn(async () =>
    {
        using var request = await CreateObjectRequestAsync(remotePath, HttpMethod.Get).ConfigureAwait(false);
        using var response = await CreateResponseAsync(request).ConfigureAwait(false);
        return await LoadFileStringAsync(response).ConfigureAwait(false);
    });

    /// <summary>The body, open and unread; closing it releases the response and the client's turn (no other operation of
    /// this client runs until then).</summary>
    public async Task<Stream> LoadFileStreamAsync(string remotePath)
    {
        var held = await TakeTurnAsync().ConfigureAwait(false);
        OVHRequest? request = null;
        HttpResponseMessage? response = null;
        try
        {
            request = await CreateObjectRequestAsync(remotePath, HttpMethod.Get).ConfigureAwait(false);
            response = await CreateResponseAsync(request).ConfigureAwait(false);
            var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            return new OwningStream(body, response, request, held);
        }
        catch
        {
            response?.Dispose();
            request?.Dispose();
            held.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Downloads into a temporary file beside the target and replaces the target only when the whole
    /// body arrived, so a failed download leaves the previous file as it was.
    /// </summary>
    public async Task<bool> DownloadFileAsync(string remotePath, string localPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(localPath);
        return await InTurn(() => DownloadToAsync(remotePath, localPath, MaxFileBytes)).ConfigureAwait(false);
    }

    /// <summary>The same, within <paramref name="maxBytes"/>: a longer object fails with an InvalidDataException and leaves no file.</summary>
    public async Task<bool> DownloadFileAsync(string remotePath, string localPath, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(localPath);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        return await InTurn(() => DownloadToAsync(remotePath, localPath, maxBytes)).ConfigureAwait(false);
    }

    private async Task<bool> DownloadToAsync(string remotePath, string localPath, long maxBytes)
    {
        var full = Path.GetFullPath(localPath);
        var temp = full + "." + Guid.NewGuid().ToString("N") + ".download";
        try
        {
            using var request = await CreateObjectRequestAsync(remotePath, HttpMethod.Get).ConfigureAwait(false);
            using var response = await CreateResponseAsync(request).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                throw new InvalidDataException($"{remotePath} is {declared} bytes, more than the {maxBytes} allowed.");
            await using (var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false))
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 16384, useAsync: true))
            {
                var buffer = new byte[81920];
                long total = 0;
                int read;
                while ((read = await body.ReadAsync(buffer, request.Timeout.Token).ConfigureAwait(false)) > 0)
                {
                    total += read;
                    if (total > maxBytes) throw new InvalidDataException($"{remotePath} is longer than the {maxBytes} bytes allowed.");
                    await file.WriteAsync(buffer.AsMemory(0, read), request.Timeout.Token).ConfigureAwait(false);
                }
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    // Uploads.

    public async Task<bool> UploadFileAsync(string remotePath, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return await InTurn(() => UploadAsync(remotePath, stream)).ConfigureAwait(false);
    }

    private async Task<bool> UploadAsync(string remotePath, Stream stream)
    {
        using var request = await CreateObjectRequestAsync(remotePath, HttpMethod.Put).ConfigureAwait(false);
        request.Message.Content = new StreamContent(new NonClosingStream(stream));
        using var response = await CreateResponseAsync(request).ConfigureAwait(false);
        return (int)response.StatusCode == 201;
    }

    public Task<bool> UploadFileAsync(string remotePath, string text) => UploadFileAsync(remotePath, text, Encoding.UTF8);

    public Task<bool> UploadFileAsync(string remotePath, string text, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(encoding);
        return UploadFileAsync(remotePath, encoding.GetBytes(text));
    }

    public async Task<bool> UploadFileAsync(string remotePath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var memory = new MemoryStream(bytes, writable: false);
        return await UploadFileAsync(remotePath, memory).ConfigureAwait(false);
    }

    public async Task<bool> UploadFileFromAsync(string remotePath, string localPath)
    {
        await using var file = new FileStream(localPath, FileMode.Open, FileAccess.Read, FileShare.Read, 16384, useAsync: true);
        return await UploadFileAsync(remotePath, file).ConfigureAwait(false);
    }

    // Deletion and moves.

    public Task<bool> DeleteFileAsync(string remotePath) => InTurn(() => DeleteAsync(remotePath));

    private async Task<bool> DeleteAsync(string remotePath)
    {
        using var request = await CreateObjectRequestAsync(remotePath, HttpMethod.Delete).ConfigureAwait(false);
        using var response = await CreateResponseAsync(request).ConfigureAwait(false);
        return (int)response.StatusCode == 204;
    }

    /// <summary>Copies the object to its new name through this process, then deletes the original.</summary>
    public Task<bool> MoveFileAsync(string from, string to) => InTurn(() => MoveAsync(from, to));

    private async Task<bool> MoveAsync(string from, string to)
    {
        // Both names first: a refused target must not cost a login or a download.
        CheckPaths(from);
        CheckPaths(to);
        using var get = await CreateObjectRequestAsync(from, HttpMethod.Get).ConfigureAwait(false);
        using var put = await CreateObjectRequestAsync(to, HttpMethod.Put).ConfigureAwait(false);
        int getStatus, putStatus;
        using (var source = await CreateResponseAsync(get).ConfigureAwait(false))
        {
            getStatus = (int)source.StatusCode;
            await using var body = await source.Content.ReadAsStreamAsync().ConfigureAwait(false);
            put.Message.Content = new StreamContent(body);
            using var target = await CreateResponseAsync(put).ConfigureAwait(false);
            putStatus = (int)target.StatusCode;
        }
        if (getStatus == 200 && putStatus == 201) return await DeleteAsync(from).ConfigureAwait(false);
        return false;
    }

    // Helpers.

    private async Task PrepareAsync()
    {
        if (Provider is IAsyncEndPointProvider p) await p.PrepareAsync().ConfigureAwait(false);
    }

    private async Task<OVHRequest> CreateObjectRequestAsync(string remotePath, HttpMethod method)
    {
        CheckPaths(remotePath);
        await PrepareAsync().ConfigureAwait(false);
        return await CreateRequestAsync(SelectedPath + "/" + EscapePath(remotePath), method).ConfigureAwait(false);
    }

    private void CheckPaths(string remotePath)
    {
        ArgumentNullException.ThrowIfNull(remotePath);
        if ((StoragePaths.Refusal(remotePath) ?? StoragePaths.Refusal(SelectedFolder)) is { } refusal)
            throw new ArgumentException(refusal, nameof(remotePath));
    }

    /// <summary>Each segment of an object name escaped, so names with '?', '#', '%' or blanks address the right object.</summary>
    internal static string EscapePath(string path)
    {
        var parts = path.Split('/');
        for (int i = 0; i < parts.Length; i++) parts[i] = Uri.EscapeDataString(parts[i]);
        return string.Join('/', parts);
    }

    /// <summary>A response body that releases its response and request when closed.</summary>
    private sealed class OwningStream : Stream
    {
        private readonly Stream inner;
        private readonly IDisposable response;
        private readonly IDisposable request;
        private IDisposable? turn;

        public OwningStream(Stream inner, IDisposable response, IDisposable request, IDisposable turn)
        {
            this.inner = inner;
            this.response = response;
            this.request = request;
            this.turn = turn;
        }

        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override int Read(Span<byte> buffer) => inner.Read(buffer);
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => inner.ReadAsync(buffer, cancellationToken);
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.ReadAsync(buffer, offset, count, cancellationToken);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                response.Dispose();
                request.Dispose();
                Interlocked.Exchange(ref turn, null)?.Dispose();
            }
            base.Dispose(disposing);
        }
    }

    /// <summary>The caller's upload stream stays open: the caller owns it.</summary>
    private sealed class NonClosingStream : Stream
    {
        private readonly Stream inner;

        public NonClosingStream(Stream inner) { this.inner = inner; }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => inner.ReadAsync(buffer, cancellationToken);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
