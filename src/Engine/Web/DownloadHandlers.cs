// Where a web request's body goes. The transfer feeds a handler on a worker thread (Begin,
// Receive, then Finish off the main thread, where decoding happens); Complete runs on the main
// loop and makes engine objects (textures, clips), which must never be made off it.
//   DownloadHandlerBuffer     bytes and text (charset of the response, else UTF-8)
//   DownloadHandlerTexture    a Texture2D decoded from PNG/JPEG/... bytes
//   DownloadHandlerAudioClip  an AudioClip decoded from WAV or OGG bytes
//   DownloadHandlerFile       the body streamed into a file (removed again on failure or abort)
// Texture and clip decoding are skipped for error statuses: the body is then the server's page.
using System;
using System.IO;
using System.Text;
using System.Threading;

namespace Engine.Web;

public abstract class DownloadHandler : IDisposable
{
    private long received;

    /// <summary>Body bytes received so far (safe to read from any thread).</summary>
    public long ReceivedBytes => Interlocked.Read(ref received);

    /// <summary>True once the request finished and the handler made its result.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why the body could not be turned into the handler's result; null when it could.</summary>
    public string? Error { get; private set; }

    /// <summary>The raw body, where the handler keeps it.</summary>
    public virtual byte[]? Data => null;

    /// <summary>The body as text, where the handler keeps it.</summary>
    public virtual string? Text => null;

    /// <summary>The response's content type, once its headers arrived.</summary>
    public string? ContentType { get; private set; }

    public bool IsDisposed { get; private set; }

    internal void BeginTransfer(long? contentLength, string? contentType)
    {
        ContentType = contentType;
        OnBegin(contentLength, contentType);
    }

    internal void ReceiveChunk(ReadOnlySpan<byte> data)
    {
        OnReceive(data);
        Interlocked.Add(ref received, data.Length);
    }

    internal string? FinishTransfer(bool success) => OnFinish(success);

    internal void Complete(bool success, string? error)
    {
        if (error is null)
        {
            try { error = OnComplete(success); }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException)
            {
                error = e.Message;
            }
        }
        Error = error;
        IsDone = true;
    }

    internal void AbortTransfer() => OnAbort();

    /// <summary>Worker thread: headers arrived.</summary>
    protected virtual void OnBegin(long? contentLength, string? contentType) { }

    /// <summary>Worker thread: the next bytes of the body.</summary>
    protected abstract void OnReceive(ReadOnlySpan<byte> data);

    /// <summary>Worker thread: the body is complete; decode here. Returns an error text or null.</summary>
    protected virtual string? OnFinish(bool success) => null;

    /// <summary>Main loop: make the result. Returns an error text or null.</summary>
    protected virtual string? OnComplete(bool success) => null;

    /// <summary>The transfer stopped early (abort, time-out, connection lost); any thread.</summary>
    protected virtual void OnAbort() { }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        OnDispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose() { }
}

/// <summary>Keeps the body in memory: bytes and text.</summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    private MemoryStream? buffer = new();
    private byte[]? data;
    private string? text;

    public override byte[]? Data => data;

    /// <summary>The body decoded with the response's charset (UTF-8 when none is named); a leading byte-order mark is dropped.</summary>
    public override string? Text => data is null ? null : text ??= DecodeText(data, ContentType);

    protected override void OnBegin(long? contentLength, string? contentType)
    {
        if (contentLength is > 0 and < int.MaxValue) buffer!.Capacity = (int)contentLength.Value;
    }

    protected override void OnReceive(ReadOnlySpan<byte> chunk) => buffer!.Write(chunk);

    protected override string? OnFinish(bool success)
    {
        data = buffer!.ToArray();
        buffer = null;
        return Decode(data, success);
    }

    protected override void OnAbort() => buffer = null;

    /// <summary>Worker thread: turns the full body into the handler's result; an error text or null.</summary>
    protected virtual string? Decode(byte[] body, bool success) => null;

    public static string? GetContent(WebRequest request) => request.DownloadHandler?.Text;

    internal static string DecodeText(byte[] bytes, string? contentType)
    {
        Encoding encoding = Encoding.UTF8;
        var charset = CharsetOf(contentType);
        if (charset is not null)
        {
            try { encoding = Encoding.GetEncoding(charset); }
            catch (ArgumentException) { }
        }
        var span = bytes.AsSpan();
        var bom = encoding.Preamble;
        if (bom.Length > 0 && span.StartsWith(bom)) span = span[bom.Length..];
        else if (span.StartsWith(Encoding.UTF8.Preamble)) { encoding = Encoding.UTF8; span = span[3..]; }
        return encoding.GetString(span);
    }

    private static string? CharsetOf(string? contentType)
    {
        if (contentType is null) return null;
        foreach (var part in contentType.Split(';'))
        {
            var p = part.Trim();
            if (p.StartsWith("charset=", StringComparison.OrdinalIgnoreCase))
                return p[8..].Trim().Trim('"');
        }
        return null;
    }
}

/// <summary>Decodes the body into a texture (PNG, JPEG and the other formats the picture codec reads).</summary>
public sealed class DownloadHandlerTexture : DownloadHandlerBuffer
{
    private DecodedImage? image;

    public DownloadHandlerTexture(bool readable = true) { Readable = readable; }

    /// <summary>Kept for callers that ask; textures here always keep their pixels.</summary>
    public bool Readable { get; }

    /// <summary>The decoded texture; null until done, and on failure.</summary>
    public Texture2D? Texture { get; private set; }

    protected override string? Decode(byte[] body, bool success)
    {
        if (!success) return null;
        image = ImageCodec.Decode(body);
        return image is null ? $"the downloaded data ({body.Length} bytes) is not a readable image" : null;
    }

    protected override string? OnComplete(bool success)
    {
        if (image is not { } img) return null;
        var tex = new Texture2D(img.Width, img.Height);
        tex.Replace(img.Width, img.Height, img.Pixels);
        Texture = tex;
        image = null;
        return null;
    }

    public static new Texture2D? GetContent(WebRequest request) => (request.DownloadHandler as DownloadHandlerTexture)?.Texture;
}

public enum AudioType
{
    Unknown,
    Wav,
    OggVorbis,
}

/// <summary>Decodes the body into an audio clip (WAV or OGG; Unknown tells them apart by the bytes).</summary>
public sealed class DownloadHandlerAudioClip : DownloadHandlerBuffer
{
    private (float[] samples, int channels, int rate)? decoded;
    private readonly string clipName;

    public DownloadHandlerAudioClip(string url, AudioType type)
    {
        ArgumentNullException.ThrowIfNull(url);
        Type = type;
        var path = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : url;
        clipName = Path.GetFileNameWithoutExtension(Uri.UnescapeDataString(path));
    }

    public AudioType Type { get; }

    public AudioClip? AudioClip { get; private set; }

    protected override string? Decode(byte[] body, bool success)
    {
        if (!success) return null;
        var kind = Type != AudioType.Unknown ? Type : Sniff(body);
        if (kind == AudioType.Unknown) return "the downloaded data is neither WAV nor OGG audio";
        try
        {
            decoded = WaveDecoder.Decode(body, kind == AudioType.Wav ? ".wav" : ".ogg", clipName);
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            return $"the downloaded audio could not be decoded: {e.Message}";
        }
    }

    private static AudioType Sniff(byte[] b)
    {
        if (b.Length >= 12 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F') return AudioType.Wav;
        if (b.Length >= 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S') return AudioType.OggVorbis;
        return AudioType.Unknown;
    }

    protected override string? OnComplete(bool success)
    {
        if (decoded is not { } d) return null;
        AudioClip = AudioClip.Create(clipName, d.samples, d.channels, d.rate);
        decoded = null;
        return null;
    }

    public static new AudioClip? GetContent(WebRequest request) => (request.DownloadHandler as DownloadHandlerAudioClip)?.AudioClip;
}

/// <summary>Streams the body into a file; the folder is made when missing. Once aborted (from any
/// thread, also before the transfer began), no file is made or left.</summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private readonly object gate = new();
    private FileStream? stream;
    private bool aborted;

    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Deletes the partial file when the transfer fails or is aborted (default true).</summary>
    public bool RemoveFileOnAbort { get; set; } = true;

    protected override void OnBegin(long? contentLength, string? contentType)
    {
        lock (gate)
        {
            if (aborted) throw new OperationCanceledException("The download was aborted.");
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
    }

    protected override void OnReceive(ReadOnlySpan<byte> data)
    {
        lock (gate)
        {
            if (stream is null) throw new OperationCanceledException("The download was aborted.");
            stream.Write(data);
        }
    }

    protected override string? OnFinish(bool success)
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
        return null;
    }

    protected override void OnAbort()
    {
        lock (gate)
        {
            aborted = true;
            stream?.Dispose();
            stream = null;
            if (!RemoveFileOnAbort) return;
            try { File.Delete(Path); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    protected override void OnDispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }
}

/// <summary>The request body and its content type.</summary>
public sealed class UploadHandlerRaw
{
    public UploadHandlerRaw(byte[] data, string? contentType = null)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        ContentType = contentType;
    }

    public byte[] Data { get; }

    public string? ContentType { get; set; }
}
