// Video decoding through the system's ffmpeg, as child processes started directly (never
// through a shell, every argument passed as one): `ffprobe` reads size, frame rate, frame
// count and length; `ffmpeg -i SOURCE -f rawvideo -pix_fmt rgba -` writes raw RGBA frames,
// top row first, to a pipe. A reader thread fills a few frame buffers that the main thread
// takes and gives back, so steady playback allocates nothing. Seeking starts a new process
// at the seek time. Without ffmpeg the tools are reported missing, never started.
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using Newtonsoft.Json.Linq;

namespace Engine.Video;

/// <summary>Where the decoding tools are; tests point these at missing files.</summary>
public static class VideoDecoding
{
    static VideoDecoding()
    {
        EngineLoop.AddResetAction(() =>
        {
            FfmpegPath = "ffmpeg";
            FfprobePath = "ffprobe";
        });
    }

    /// <summary>A program name looked up on PATH, or a path to the program.</summary>
    public static string FfmpegPath { get; set; } = "ffmpeg";

    public static string FfprobePath { get; set; } = "ffprobe";

    /// <summary>The full path of a program (a name searched on PATH); null when it is not there.</summary>
    public static string? Locate(string program)
    {
        if (string.IsNullOrWhiteSpace(program)) return null;
        if (program.Contains('/') || program.Contains('\\')) return File.Exists(program) ? Path.GetFullPath(program) : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Both tools, or an error text saying what is missing.</summary>
    internal static (string Ffmpeg, string Ffprobe) Require()
    {
        var ffmpeg = Locate(FfmpegPath);
        var ffprobe = Locate(FfprobePath);
        if (ffmpeg is null || ffprobe is null)
            throw new VideoException($"ffmpeg is not installed (no '{(ffmpeg is null ? FfmpegPath : FfprobePath)}' found): install ffmpeg (apt-get install ffmpeg) to play videos");
        return (ffmpeg, ffprobe);
    }
}

public sealed class VideoException : Exception
{
    public VideoException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>What ffprobe tells of a video's first video stream.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, long FrameCount, double Length);

internal static class FfmpegProbe
{
    public static VideoInfo Probe(string ffprobe, string source)
    {
        var psi = new ProcessStartInfo(ffprobe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries",
                     "stream=width,height,r_frame_rate,avg_frame_rate,nb_frames,duration:format=duration", "-of", "json", source })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new VideoException($"cannot start {ffprobe}");
        var errTask = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30000))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new VideoException($"ffprobe took too long to read {source}");
        }
        var err = errTask.Result.Trim();
        if (p.ExitCode != 0) throw new VideoException($"cannot read the video {source}: {(err.Length > 0 ? err : "ffprobe failed")}");
        JObject json;
        try { json = JObject.Parse(output); }
        catch (Newtonsoft.Json.JsonException e) { throw new VideoException($"cannot read the video {source}: unexpected ffprobe output", e); }
        if (json["streams"] is not JArray { Count: > 0 } streams || streams[0] is not JObject s)
            throw new VideoException($"{source} holds no video stream");
        int width = (int?)s["width"] ?? 0, height = (int?)s["height"] ?? 0;
        if (width <= 0 || height <= 0) throw new VideoException($"{source}: the video stream has no size");
        double rate = Rate((string?)s["avg_frame_rate"]);
        if (rate <= 0) rate = Rate((string?)s["r_frame_rate"]);
        if (rate <= 0) throw new VideoException($"{source}: the video stream has no frame rate");
        double length = Number((string?)s["duration"]);
        if (length <= 0) length = Number((string?)json["format"]?["duration"]);
        long frames = long.TryParse((string?)s["nb_frames"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : (long)Math.Round(length * rate);
        if (frames <= 0) throw new VideoException($"{source}: the video has no frames");
        // Length follows the frames: the last frame shows for one frame time.
        return new VideoInfo(width, height, rate, frames, frames / rate);
    }

    private static double Rate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var parts = text.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
                              && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) && b > 0)
            return a / b;
        return Number(text);
    }

    private static double Number(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0;
}

/// <summary>One decoding process from a start frame on; frames come out in order.</summary>
internal sealed class FfmpegFrameStream : IDisposable
{
    private const int Buffers = 4;

    private readonly Process process;
    private readonly Thread reader;
    private readonly BlockingCollection<(long Index, byte[] Data)> ready = new(Buffers);
    private readonly ConcurrentBag<byte[]> free = new();
    private readonly StringBuilder errors = new();
    private readonly int frameBytes;
    private volatile bool ended;
    private volatile bool disposed;

    public FfmpegFrameStream(string ffmpeg, string source, VideoInfo info, long startFrame)
    {
        frameBytes = checked(info.Width * info.Height * 4);
        for (int i = 0; i < Buffers + 1; i++) free.Add(new byte[frameBytes]);
        StartFrame = startFrame;
        var psi = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        var args = new List<string> { "-v", "error", "-nostdin" };
        if (startFrame > 0) { args.Add("-ss"); args.Add((startFrame / info.FrameRate).ToString("0.######", CultureInfo.InvariantCulture)); }
        args.AddRange(new[] { "-i", source, "-an", "-sn", "-f", "rawvideo", "-pix_fmt", "rgba", "-" });
        foreach (var a in args) psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new VideoException($"cannot start {ffmpeg}");
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        reader = new Thread(Read) { IsBackground = true, Name = "video decoder" };
        reader.Start();
    }

    public long StartFrame { get; }

    /// <summary>True once the process wrote its last frame (or failed).</summary>
    public bool Ended => ended;

    public string ErrorText
    {
        get { lock (errors) return errors.ToString().Trim(); }
    }

    /// <summary>The next frame in order, waiting up to <paramref name="timeoutMs"/>; false when none came (or the stream ended).</summary>
    public bool TryTake(out long index, out byte[] data, int timeoutMs)
    {
        if (ready.TryTake(out var f, timeoutMs))
        {
            (index, data) = f;
            return true;
        }
        index = -1;
        data = Array.Empty<byte>();
        return false;
    }

    /// <summary>True when a frame is waiting or the stream ended (a take will not block).</summary>
    public bool HasFrameOrEnded => ready.Count > 0 || ready.IsAddingCompleted;

    public bool IsCompleted => ready.IsCompleted;

    /// <summary>Hands a frame buffer back for the reader to fill again.</summary>
    public void Return(byte[] data)
    {
        if (data.Length == frameBytes) free.Add(data);
    }

    private void Read()
    {
        var stdout = process.StandardOutput.BaseStream;
        long index = StartFrame;
        try
        {
            while (!disposed)
            {
                byte[] buffer;
                while (!free.TryTake(out buffer!))
                {
                    if (disposed) return;
                    Thread.Sleep(1);
                }
                int got = 0;
                while (got < frameBytes)
                {
                    int n = stdout.Read(buffer, got, frameBytes - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < frameBytes) { free.Add(buffer); break; }
                ready.Add((index++, buffer));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            ended = true;
            try { ready.CompleteAdding(); } catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        // Drain so a reader blocked on a full queue can finish.
        while (ready.TryTake(out _)) { }
        reader.Join(2000);
        process.Dispose();
    }
}

/// <summary>The sound track of a video: its first audio stream as interleaved stereo floats.</summary>
internal static class FfmpegAudio
{
    public const int Rate = 44100;

    /// <summary>The most seconds of sound kept (a longer track ends early, the picture goes on).</summary>
    public const int MaxSeconds = 600;

    /// <summary>Decodes the track; null when the source has no audio stream.</summary>
    public static float[]? Decode(string ffmpeg, string source)
    {
        var psi = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // "0:a:0?" maps the first audio stream when there is one, and nothing otherwise.
        foreach (var a in new[] { "-nostdin", "-v", "error", "-i", source, "-vn", "-map", "0:a:0?", "-f", "f32le", "-ac", "2",
                     "-ar", Rate.ToString(CultureInfo.InvariantCulture), "-" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new VideoException($"cannot start {ffmpeg}");
        var errTask = p.StandardError.ReadToEndAsync();
        const long most = (long)MaxSeconds * Rate * 2 * sizeof(float);
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        var output = p.StandardOutput.BaseStream;
        int n;
        while ((n = output.Read(chunk, 0, chunk.Length)) > 0)
        {
            int keep = (int)Math.Min(n, most - bytes.Length);
            if (keep > 0) bytes.Write(chunk, 0, keep);
            if (bytes.Length >= most)
            {
                try { p.Kill(true); } catch (InvalidOperationException) { }
                break;
            }
        }
        p.WaitForExit();
        if (bytes.Length == 0)
        {
            var err = errTask.Result.Trim();
            if (p.ExitCode != 0 && err.Length > 0) throw new VideoException($"cannot decode the sound of {source}: {err}");
            return null;
        }
        var samples = new float[bytes.Length / sizeof(float) / 2 * 2];
        Buffer.BlockCopy(bytes.GetBuffer(), 0, samples, 0, samples.Length * sizeof(float));
        return samples;
    }
}
