using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Tiko.ToolKit.Storage.Tests;

/// <summary>
/// A storage that answers chosen paths with a body without end (or one that declares a huge length), written as fast as
/// the reader takes it, and counts what each such connection was sent before the reader hung up. A connection can first
/// be held (headers sent, no body yet) for a while: one that arrives meanwhile shows two bodies open at once.
/// </summary>
public sealed class EndlessBodyServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private readonly List<long> sent = new();
    private readonly List<string> paths = new();
    private int held;

    /// <summary>What the sockets of this machine may hold on their way besides what the reader took.</summary>
    public const long InFlight = 24L << 20;

    public EndlessBodyServer(Func<string, bool> endless)
    {
        Endless = endless;
        listener.Start();
        _ = Task.Run(AcceptAll);
    }

    /// <summary>Whether the path (with its query) is answered without end; others get "[]".</summary>
    public Func<string, bool> Endless { get; }

    /// <summary>When set, an endless answer declares this length instead of none.</summary>
    public long? DeclaredLength { get; set; }

    /// <summary>How long an endless answer waits after its headers before its body starts.</summary>
    public TimeSpan Hold { get; set; } = TimeSpan.Zero;

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>Whether an endless request arrived while another one was still held.</summary>
    public bool Overlapped { get; private set; }

    /// <summary>The bytes of each finished endless answer: the reader hung up after that many.</summary>
    public IReadOnlyList<long> Sent { get { lock (gate) return sent.ToArray(); } }

    public IReadOnlyList<string> Paths { get { lock (gate) return paths.ToArray(); } }

    /// <summary>Waits (a generous while) until that many endless answers ended because their reader hung up.</summary>
    public void WaitForHangUps(int count) =>
        Xunit.Assert.True(SpinWait.SpinUntil(() => Sent.Count >= count, TimeSpan.FromSeconds(30)), "the reader did not hang up");

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptAll()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        string path;
        try { path = await ReadRequestPath(stream); }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException) { return; }
        lock (gate) paths.Add(path);
        if (!Endless(path))
        {
            await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n[]");
            return;
        }
        lock (gate)
        {
            if (held > 0) Overlapped = true;
            held++;
        }
        long count = 0;
        bool holding = true;
        try
        {
            var length = DeclaredLength is { } n ? $"Content-Length: {n}\r\n" : "";
            await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{length}Connection: close\r\n\r\n");
            if (Hold > TimeSpan.Zero) await Task.Delay(Hold, stop.Token);
            lock (gate) { held--; holding = false; }
            var chunk = new byte[65536];
            chunk.AsSpan().Fill((byte)' ');
            while (!stop.IsCancellationRequested)
            {
                await stream.WriteAsync(chunk, stop.Token);
                count += chunk.Length;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        finally
        {
            lock (gate)
            {
                if (holding) held--;
                sent.Add(count);
            }
        }
    }

    private static async Task Write(NetworkStream stream, string text)
    {
        try { await stream.WriteAsync(Encoding.ASCII.GetBytes(text)); }
        catch (Exception e) when (e is IOException or SocketException) { }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[4096];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0) throw new IOException("closed before the request ended");
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            if (head.Length > 65536) throw new IOException("request head too long");
        }
        var line = head.ToString().Split("\r\n")[0].Split(' ');
        return line.Length > 1 ? line[1] : "";
    }
}
