// A video player component: a URL (http, https, file path) or a VideoClip from content,
// prepared in the background (probe, first frame) with PrepareCompleted or ErrorReceived,
// then Play, Pause, Stop, seeking by Time or Frame, looping with LoopPointReached at every end,
// a playback speed, and frames written into TargetTexture (a Texture2D, row 0 at the bottom).
// Time runs on the engine's scaled frame time: a time scale of 0 holds the picture.
// Play before prepared prepares first. The first audio track is decoded with the picture and
// played by an audio source of a child object ("SoundTrack"): it starts, pauses, seeks, loops and
// stops with the picture, runs on the same scaled clock, and is put back on the picture's time
// whenever it drifts by more than SoundTrackTolerance. With WaitForFrames the player
// waits for the frame its time asks for (deterministic, for tests and captures); otherwise it
// shows the newest decoded frame not past its time. Missing ffmpeg, a missing file or an
// unreadable video arrive as ErrorReceived, never as an exception.
using System;
using System.IO;
using System.Threading.Tasks;

namespace Engine.Video;

public enum VideoSource
{
    Url,
    VideoClip,
}

/// <summary>A video file of the content (.mp4, .webm, .mkv, .mov, .avi, .ogv, .m4v).</summary>
public sealed class VideoClip : EngineObject
{
    private static readonly string[] extensions = { ".mp4", ".webm", ".mkv", ".mov", ".avi", ".ogv", ".m4v" };

    static VideoClip()
    {
        foreach (var ext in extensions)
            AssetLoaders.Register(ext, r => r.RequestedType.IsAssignableFrom(typeof(VideoClip)) ? new VideoClip(r.FilePath) { Name = Path.GetFileNameWithoutExtension(r.FilePath) } : null);
    }

    public VideoClip(string originalPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(originalPath);
        OriginalPath = Path.GetFullPath(originalPath);
    }

    /// <summary>The file on disk.</summary>
    public string OriginalPath { get; }
}

public sealed class VideoPlayer : Behaviour
{
    private const int FrameWaitMs = 5000;

    /// <summary>Seconds the sound track may drift from the picture before it is put back.</summary>
    public const double SoundTrackTolerance = 0.04;

    private Task<(VideoInfo, FfmpegFrameStream, string, float[]?)>? preparing;
    private AudioSource? soundTrack;
    private FfmpegFrameStream? stream;
    private VideoInfo? info;
    private string ffmpeg = "";
    private string sourcePath = "";
    private byte[]? flipped;
    private (long Index, byte[] Data)? held;
    private double time;
    private long shownFrame = -1;
    private bool playRequested;
    private bool startedRaised;
    private string url = "";
    private VideoClip? clip;
    private float playbackSpeed = 1f;

    public VideoSource Source { get; set; } = VideoSource.Url;

    /// <summary>An http(s) URL or a file path; setting it selects the URL source and drops what was prepared.</summary>
    public string Url
    {
        get => url;
        set
        {
            url = value ?? "";
            Source = VideoSource.Url;
            Release();
        }
    }

    public VideoClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            Source = VideoSource.VideoClip;
            Release();
        }
    }

    /// <summary>Where frames go; made at prepare time (the video's size) when not set.</summary>
    public Texture2D? TargetTexture { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsLooping { get; set; }

    /// <summary>Wait for the frame the time asks for instead of showing an older one.</summary>
    public bool WaitForFrames { get; set; }

    /// <summary>Multiplies the frame time; 0 holds the picture. At most 10.</summary>
    public float PlaybackSpeed
    {
        get => playbackSpeed;
        set => playbackSpeed = value is >= 0f and <= 10f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The playback speed runs from 0 to 10.");
    }

    public bool IsPrepared => info is not null && stream is not null;

    /// <summary>The audio source playing the video's sound track; null before prepared or for a silent video.</summary>
    public AudioSource? SoundTrack => soundTrack.IsAlive() ? soundTrack : null;

    public bool IsPreparing => preparing is not null;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The last error reported; null when none.</summary>
    public string? LastError { get; private set; }

    public int Width => info?.Width ?? 0;
    public int Height => info?.Height ?? 0;
    public double FrameRate => info?.FrameRate ?? 0;
    public ulong FrameCount => (ulong)(info?.FrameCount ?? 0);

    /// <summary>Seconds: the frames' count over the rate; 0 before prepared.</summary>
    public double Length => info?.Length ?? 0;

    /// <summary>The index of the frame shown; -1 before the first.</summary>
    public long Frame
    {
        get => shownFrame;
        set
        {
            if (info is null) throw new InvalidOperationException("Seek after the video is prepared.");
            Seek(Math.Clamp(value, 0, info.FrameCount - 1));
        }
    }

    /// <summary>The playing position in seconds; setting it seeks.</summary>
    public double Time
    {
        get => time;
        set
        {
            if (info is null) throw new InvalidOperationException("Seek after the video is prepared.");
            if (!double.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A time is 0 or more seconds.");
            Seek(Math.Min((long)Math.Floor(value * info.FrameRate + 1e-9), info.FrameCount - 1));
            time = Math.Min(value, info.Length);
        }
    }

    public event Action<VideoPlayer>? PrepareCompleted;
    public event Action<VideoPlayer, string>? ErrorReceived;
    public event Action<VideoPlayer>? PlaybackStarted;
    public event Action<VideoPlayer>? LoopPointReached;
    public event Action<VideoPlayer, long>? FrameReady;

    /// <summary>Probes the source and decodes its first frame in the background.</summary>
    public void Prepare()
    {
        if (IsPrepared || preparing is not null) return;
        LastError = null;
        string source;
        try { source = ResolveSource(); }
        catch (VideoException e) { ReportError(e.Message); return; }
        preparing = Task.Run(() =>
        {
            var (ffmpegPath, ffprobePath) = VideoDecoding.Require();
            var probed = FfmpegProbe.Probe(ffprobePath, source);
            var s = new FfmpegFrameStream(ffmpegPath, source, probed, 0);
            // Prepared means the first frame is there to show.
            if (!WaitFirst(s))
            {
                var why = s.ErrorText;
                s.Dispose();
                throw new VideoException($"cannot decode the video {source}: {(why.Length > 0 ? why : "no frame came out")}");
            }
            float[]? sound;
            try { sound = FfmpegAudio.Decode(ffmpegPath, source); }
            catch (Exception e) when (e is VideoException or IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                // The picture plays without its sound rather than not at all.
                EngineLog.Warning("VideoPlayer: " + e.Message);
                sound = null;
            }
            return (probed, s, ffmpegPath, sound);
        });
        sourcePath = source;
    }

    private void StartSound()
    {
        if (SoundTrack is not { } track || track.Clip is null) return;
        track.Pitch = playbackSpeed;
        if (time >= track.Clip.Length) { track.Stop(); return; }
        if (track.IsPaused) track.UnPause();
        else if (!track.IsPlaying) track.Play();
        track.Time = (float)time;
    }

    /// <summary>Keeps the sound on the picture's time: same speed, and back in place when it drifted.</summary>
    private void FollowSound()
    {
        if (SoundTrack is not { } track || track.Clip is null) return;
        if (track.Pitch != playbackSpeed) track.Pitch = playbackSpeed;
        if (!IsPlaying) return;
        if (time >= track.Clip.Length) { if (track.IsPlaying) track.Stop(); return; }
        if (!track.IsPlaying) { StartSound(); return; }
        if (Math.Abs(track.Time - time) > SoundTrackTolerance) track.Time = (float)time;
    }

    private static bool WaitFirst(FfmpegFrameStream s)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(FrameWaitMs * 2);
        while (!s.HasFrameOrEnded && DateTime.UtcNow < deadline) System.Threading.Thread.Sleep(2);
        return s.HasFrameOrEnded && !s.IsCompleted;
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            playRequested = true;
            Prepare();
            return;
        }
        if (IsPlaying) return;
        if (info is not null && time >= info.Length)
        {
            time = 0;
            RestartAt(0);
            ShowUpTo(0, wait: true);
        }
        IsPlaying = true;
        IsPaused = false;
        if (shownFrame < 0) ShowUpTo(0, wait: true);
        StartSound();
        if (!startedRaised)
        {
            startedRaised = true;
            PlaybackStarted?.Invoke(this);
        }
    }

    public void Pause()
    {
        if (!IsPrepared) { playRequested = false; return; }
        IsPlaying = false;
        IsPaused = true;
        if (SoundTrack is { } track) track.Pause();
    }

    /// <summary>Stops and lets the decoder go: the next Play prepares again and starts at 0.</summary>
    public void Stop()
    {
        Release();
    }

    private string ResolveSource()
    {
        if (Source == VideoSource.VideoClip)
        {
            if (!clip) throw new VideoException("the video player has no clip");
            if (!File.Exists(clip!.OriginalPath)) throw new VideoException($"the video file {clip.OriginalPath} does not exist");
            return clip.OriginalPath;
        }
        if (string.IsNullOrWhiteSpace(url)) throw new VideoException("the video player has no URL");
        if (Uri.TryCreate(url, UriKind.Absolute, out var u))
        {
            if (u.Scheme is "http" or "https") return url;
            if (u.IsFile) return File.Exists(u.LocalPath) ? u.LocalPath : throw new VideoException($"the video file {u.LocalPath} does not exist");
            throw new VideoException($"'{url}' is not a video address this player reads (http, https or a file)");
        }
        var path = Path.GetFullPath(url);
        return File.Exists(path) ? path : throw new VideoException($"the video file {path} does not exist");
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake && (Source == VideoSource.Url ? url.Length > 0 : clip)) Play();
    }

    protected internal override void Update()
    {
        if (preparing is { IsCompleted: true } task)
        {
            // Playing starts from frame 0 on the next frame.
            FinishPrepare(task);
            return;
        }
        if (!IsPlaying || info is null || stream is null) return;
        // A film shows at the full frame rate.
        Engine.FrameRate.KeepFull(0.25);
        time += Engine.Time.DeltaTime * (double)playbackSpeed;
        long target = (long)Math.Floor(time * info.FrameRate + 1e-9);
        if (target >= info.FrameCount)
        {
            if (IsLooping)
            {
                time %= info.Length;
                RestartAt(0);
                LoopPointReached?.Invoke(this);
                if (!IsPlaying || stream is null) return;
                target = (long)Math.Floor(time * info.FrameRate + 1e-9);
                if (SoundTrack is { } track) { track.Stop(); StartSound(); }
            }
            else
            {
                // The last frame stays on screen; Play starts over.
                time = info.Length;
                IsPlaying = false;
                SoundTrack?.Stop();
                ShowUpTo(info.FrameCount - 1, wait: WaitForFrames);
                LoopPointReached?.Invoke(this);
                return;
            }
        }
        ShowUpTo(target, WaitForFrames);
        FollowSound();
    }

    private void FinishPrepare(Task<(VideoInfo, FfmpegFrameStream, string, float[]?)> task)
    {
        preparing = null;
        if (task.IsFaulted || task.IsCanceled)
        {
            var e = task.Exception?.InnerException;
            playRequested = false;
            ReportError(e is VideoException ? e.Message : $"cannot prepare the video {sourcePath}: {e?.Message ?? "cancelled"}");
            return;
        }
        float[]? sound;
        (info, stream, ffmpeg, sound) = task.Result;
        MakeSoundTrack(sound);
        if (TargetTexture is null || TargetTexture.Width != info.Width || TargetTexture.Height != info.Height)
            TargetTexture = new Texture2D(info.Width, info.Height) { Name = "Video " + Path.GetFileName(sourcePath) };
        flipped = new byte[info.Width * info.Height * 4];
        time = 0;
        shownFrame = -1;
        ShowUpTo(0, wait: true);
        PrepareCompleted?.Invoke(this);
        if (playRequested)
        {
            playRequested = false;
            Play();
        }
    }

    /// <summary>Takes frames up to <paramref name="target"/> and shows the last one taken.</summary>
    private void ShowUpTo(long target, bool wait)
    {
        if (stream is null || info is null) return;
        if (shownFrame >= target) return;
        byte[]? best = null;
        long bestIndex = -1;
        while (true)
        {
            if (held is { } h)
            {
                if (h.Index > target) break;
                held = null;
                if (best is not null) stream.Return(best);
                best = h.Data;
                bestIndex = h.Index;
                if (h.Index == target) break;
                continue;
            }
            bool mustWait = wait || shownFrame < 0 && best is null;
            if (!stream.TryTake(out var index, out var data, mustWait ? FrameWaitMs : 0)) break;
            held = (index, data);
        }
        if (best is null)
        {
            if (wait && stream.IsCompleted && stream.ErrorText.Length > 0) ReportError($"decoding {sourcePath} failed: {stream.ErrorText}");
            return;
        }
        Upload(best);
        stream.Return(best);
        shownFrame = bestIndex;
        FrameReady?.Invoke(this, bestIndex);
    }

    private void Upload(byte[] frame)
    {
        var tex = TargetTexture;
        if (tex is null || info is null || flipped is null) return;
        int row = info.Width * 4;
        // The decoder writes the top row first; textures keep row 0 at the bottom.
        for (int y = 0; y < info.Height; y++)
            Buffer.BlockCopy(frame, y * row, flipped, (info.Height - 1 - y) * row, row);
        tex.LoadRawTextureData(flipped);
        tex.Apply();
    }

    private void Seek(long frame)
    {
        if (info is null) return;
        RestartAt(frame);
        time = frame / info.FrameRate;
        ShowUpTo(frame, wait: true);
        if (SoundTrack is { Clip: { } c } track && time < c.Length) track.Time = (float)time;
    }

    private void RestartAt(long frame)
    {
        if (info is null) return;
        if (held is { } h) { stream?.Return(h.Data); held = null; }
        stream?.Dispose();
        try { stream = new FfmpegFrameStream(ffmpeg, sourcePath, info, frame); }
        catch (Exception e) when (e is VideoException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            stream = null;
            IsPlaying = false;
            ReportError($"cannot restart decoding {sourcePath}: {e.Message}");
            return;
        }
        shownFrame = frame - 1;
    }

    private void MakeSoundTrack(float[]? sound)
    {
        if (sound is not { Length: > 0 })
        {
            if (SoundTrack is { } old) old.Clip = null;
            return;
        }
        if (SoundTrack is null)
        {
            var holder = new SceneObject("SoundTrack");
            holder.Transform.SetParent(Transform, false);
            soundTrack = holder.AddComponent<AudioSource>();
            soundTrack.PlayOnAwake = false;
        }
        soundTrack!.Stop();
        soundTrack.Clip = AudioClip.Create("Sound of " + Path.GetFileName(sourcePath), sound, 2, FfmpegAudio.Rate);
    }

    private void ReportError(string message)
    {
        LastError = message;
        EngineLog.Warning("VideoPlayer: " + message);
        ErrorReceived?.Invoke(this, message);
    }

    /// <summary>Drops the decoder and the prepared state; the texture keeps its last picture.</summary>
    private void Release()
    {
        IsPlaying = false;
        IsPaused = false;
        playRequested = false;
        startedRaised = false;
        SoundTrack?.Stop();
        if (held is { } h) { stream?.Return(h.Data); held = null; }
        stream?.Dispose();
        stream = null;
        if (preparing is { } p)
        {
            preparing = null;
            p.ContinueWith(t => { if (t.Status == TaskStatus.RanToCompletion) t.Result.Item2.Dispose(); }, TaskScheduler.Default);
        }
        info = null;
        time = 0;
        shownFrame = -1;
    }

    protected internal override void OnDestroy() => Release();
}
