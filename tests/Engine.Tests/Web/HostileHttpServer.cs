using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Engine.Web.Tests;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 that misbehaves on purpose, one answer per path:
///   /redirect-file   302 to file:///etc/passwd
///   /redirect-bare   302 to file:// (no path)
///   /redirect-ok     302 to /ok (relative);  /ok  200 "fine"
///   /loop            302 to itself, for ever
///   /drip            200 with a Content-Length of 100000, then one byte every 50 ms
///   /lying           200 with a Content-Length of 1000, ten bytes, then silence
///   /big             200 with 5000 bytes and their length
///   /big-unsized     200 with 5000 bytes, no length, the end of the body closes the line
///   /endless         200 with a Content-Length of 3 GiB, sent until the reader stops
///   /endless-unsized 200 with no length, bytes sent until the reader stops
///   /file/NAME       200 with the bytes registered under NAME
/// Held lines stay open until the server is disposed.
/// </summary>
internal sealed class HostileHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private readonly Dictionary<string, byte[]> files = new();
    private int requests;

    public HostileHttpServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Requests read so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    public void AddFile(string name, byte[] body) { lock (files) files[name] = body; }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => ServeAsync(c));
        }
    }

    private async Task ServeAsync(TcpClient c)
    {
        using var client = c;
        var ct = stop.Token;
        try
        {
            var stream = client.GetStream();
            while (!ct.IsCancellationRequested)
            {
                var path = await ReadRequestPathAsync(stream, ct);
                if (path is null) return;
                Interlocked.Increment(ref requests);
                if (!await AnswerAsync(stream, path, ct)) return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>Answers one request; false when the line must close afterwards.</summary>
    private async Task<bool> AnswerAsync(NetworkStream s, string path, CancellationToken ct)
    {
        switch (path)
        {
            case "/redirect-file": await Head(s, "302 Found", "Location: file:///etc/passwd\r\nContent-Length: 0", ct); return true;
            case "/redirect-bare": await Head(s, "302 Found", "Location: file://\r\nContent-Length: 0", ct); return true;
            case "/redirect-ok": await Head(s, "302 Found", "Location: /ok\r\nContent-Length: 0", ct); return true;
            case "/ok": await Head(s, "200 OK", "Content-Length: 4", ct); await s.WriteAsync(Encoding.ASCII.GetBytes("fine"), ct); return true;
            case "/loop": await Head(s, "302 Found", "Location: /loop\r\nContent-Length: 0", ct); return true;
            case "/drip":
                await Head(s, "200 OK", "Content-Length: 100000", ct);
                for (int i = 0; i < 100000; i++)
                {
                    await s.WriteAsync(new byte[] { (byte)'x' }, ct);
                    await Task.Delay(50, ct);
                }
                return false;
            case "/lying":
                await Head(s, "200 OK", "Content-Length: 1000", ct);
                await s.WriteAsync(new byte[10], ct);
                await Task.Delay(Timeout.Infinite, ct);
                return false;
            case "/big": await Head(s, "200 OK", "Content-Length: 5000", ct); await s.WriteAsync(new byte[5000], ct); return true;
            case "/big-unsized": await Head(s, "200 OK", "Connection: close", ct); await s.WriteAsync(new byte[5000], ct); return false;
            case "/endless": await Head(s, "200 OK", $"Content-Length: {3L << 30}", ct); await Endless(s, ct); return false;
            case "/endless-unsized": await Head(s, "200 OK", "Connection: close", ct); await Endless(s, ct); return false;
        }
        byte[]? body = null;
        if (path.StartsWith("/file/", StringComparison.Ordinal)) lock (files) files.TryGetValue(path[6..], out body);
        if (body is null) { await Head(s, "404 Not Found", "Content-Length: 0", ct); return true; }
        await Head(s, "200 OK", $"Content-Length: {body.Length}", ct);
        await s.WriteAsync(body, ct);
        return true;
    }

    /// <summary>Sends up to 3 GiB, for as long as the other side reads (an IOException when it stops).</summary>
    private static async Task Endless(NetworkStream s, CancellationToken ct)
    {
        var chunk = new byte[65536];
        Array.Fill(chunk, (byte)' ');
        for (long sent = 0; sent < 3L << 30; sent += chunk.Length) await s.WriteAsync(chunk, ct);
    }

    private static Task Head(NetworkStream s, string status, string headers, CancellationToken ct) =>
        s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}\r\n\r\n"), ct).AsTask();

    /// <summary>The path of the next request on the line (its headers are read and dropped); null when the line closed.</summary>
    private static async Task<string?> ReadRequestPathAsync(NetworkStream s, CancellationToken ct)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await s.ReadAsync(one, ct) == 0) return null;
            head.Append((char)one[0]);
            if (head.Length > 16384) return null;
        }
        var first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length >= 2 ? first[1] : null;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(2000); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
