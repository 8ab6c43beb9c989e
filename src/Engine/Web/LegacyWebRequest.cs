// The older request object: made with a URL it starts at once (GET, or POST when a body is
// given), is yielded in routines until done, and then offers text, bytes, a texture, an audio
// clip, the response headers and an error text (null on success; HTTP error statuses count as
// errors). It sits on WebRequest, so it completes on the main loop like any request.
using System;
using System.Collections.Generic;

namespace Engine.Web;

public sealed class LegacyWebRequest : CustomYieldInstruction, IDisposable
{
    private readonly WebRequest request;
    private Texture2D? texture;

    public LegacyWebRequest(string url)
    {
        request = WebRequest.Get(url);
        request.SendWebRequest();
    }

    public LegacyWebRequest(string url, byte[] postData, IReadOnlyDictionary<string, string>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(postData);
        request = new WebRequest(url, WebRequest.MethodPost, new DownloadHandlerBuffer(), new UploadHandlerRaw(postData, "application/x-www-form-urlencoded"));
        if (headers is not null)
            foreach (var (k, v) in headers) request.SetRequestHeader(k, v);
        request.SendWebRequest();
    }

    public string Url => request.Url;

    public bool IsDone => request.IsDone;

    public override bool KeepWaiting => !request.IsDone;

    public float Progress => request.DownloadProgress;

    public float UploadProgress => request.UploadProgress;

    public ulong BytesDownloaded => request.DownloadedBytes;

    /// <summary>The error of a finished request (a failed connection or an HTTP error status); null otherwise.</summary>
    public string? Error => request.IsDone && request.Result != WebRequestResult.Success ? request.Error : null;

    public long ResponseCode => request.ResponseCode;

    /// <summary>The body as text; empty until done.</summary>
    public string Text => request.IsDone ? request.DownloadHandler?.Text ?? "" : "";

    /// <summary>The body; empty until done.</summary>
    public byte[] Bytes => request.IsDone ? request.DownloadHandler?.Data ?? Array.Empty<byte>() : Array.Empty<byte>();

    public IReadOnlyDictionary<string, string> ResponseHeaders =>
        request.GetResponseHeaders() ?? (IReadOnlyDictionary<string, string>)new Dictionary<string, string>();

    /// <summary>The body decoded as an image (made once, on first read); null until done or when the body is no image.</summary>
    public Texture2D? Texture
    {
        get
        {
            if (texture is not null || !request.IsDone || request.DownloadHandler?.Data is not { Length: > 0 } data) return texture;
            var tex = new Texture2D(2, 2);
            if (tex.LoadImage(data)) texture = tex;
            else EngineObject.DestroyImmediate(tex);
            return texture;
        }
    }

    /// <summary>The body decoded as WAV or OGG; null until done or when it is neither.</summary>
    public AudioClip? GetAudioClip(AudioType type = AudioType.Unknown)
    {
        if (!request.IsDone || request.DownloadHandler?.Data is not { Length: > 0 } data) return null;
        var kind = type;
        if (kind == AudioType.Unknown)
            kind = data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S' ? AudioType.OggVorbis : AudioType.Wav;
        try
        {
            return AudioClip.Decode(System.IO.Path.GetFileNameWithoutExtension(new Uri(request.Url).AbsolutePath), data, kind == AudioType.Wav ? ".wav" : ".ogg");
        }
        catch (System.IO.InvalidDataException e)
        {
            EngineLog.Warning($"The body of {request.Url} is no audio clip: {e.Message}");
            return null;
        }
    }

    public void Dispose() => request.Dispose();
}
