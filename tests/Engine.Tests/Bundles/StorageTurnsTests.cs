using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;
using Engine.External;
using Engine.Testing;
using Engine.Web;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// A storage on 127.0.0.1 that counts the requests it holds at once. Each answer is held back until another request
/// reaches this storage (two at once, answered at once) or a short while passes; with a peer, until the peer storage
/// has a request of its own (so two storages that wait for each other show they ran side by side). Paths can fail:
/// "status" answers 500, "endless" sends a body without end, "stall" sends a little and then nothing.
/// </summary>
internal sealed class CountingStorage : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, byte[]> files = new();
    private readonly object gate = new();
    private readonly List<string> order = new();
    private TaskCompletionSource arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int inFlight;

    public CountingStorage()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public CountingStorage? Peer { get; set; }

    /// <summary>The most requests this storage held at once (arrived, answer not begun).</summary>
    public int MostAtOnce { get; private set; }

    /// <summary>Whether an answer here saw the peer storage hold a request at the same time.</summary>
    public bool SawPeer { get; set; }

    public IReadOnlyList<string> Order { get { lock (gate) return order.ToArray(); } }

    public int InFlight { get { lock (gate) return inFlight; } }

    public string Url(string name) => $"http://127.0.0.1:{Port}/{name}";

    public void Serve(string name, byte[] data) => files[name] = data;

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        var name = ctx.Request.Url!.AbsolutePath.TrimStart('/');
        Task others;
        lock (gate)
        {
            order.Add(name);
            inFlight++;
            MostAtOnce = Math.Max(MostAtOnce, inFlight);
            arrived.TrySetResult();
            arrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            others = arrived.Task;
        }
        var res = ctx.Response;
        try
        {
            try
            {
                if (Peer is { } peer)
                {
                    // Side by side, the peer's request is there within moments; one after the other, never.
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    while (!SawPeer && clock.Elapsed < TimeSpan.FromSeconds(10))
                    {
                        if (peer.InFlight > 0) SawPeer = peer.SawPeer = true;
                        else await Task.Delay(20, stop.Token);
                    }
                }
                else await Task.WhenAny(others, Task.Delay(300, stop.Token));
            }
            finally
            {
                // Held no more: whatever the answer, the reader may go on (or hang up) from here.
                lock (gate) inFlight--;
            }
            if (name.StartsWith("status", StringComparison.Ordinal))
            {
                res.StatusCode = 500;
                res.Close();
            }
            else if (name.StartsWith("endless", StringComparison.Ordinal))
            {
                res.SendChunked = true;
                var chunk = new byte[65536];
                while (!stop.IsCancellationRequested) await res.OutputStream.WriteAsync(chunk, stop.Token);
            }
            else if (name.StartsWith("stall", StringComparison.Ordinal))
            {
                res.ContentLength64 = 1 << 19;
                await res.OutputStream.WriteAsync(new byte[16], stop.Token);
                await res.OutputStream.FlushAsync(stop.Token);
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            else if (files.TryGetValue(name, out var body))
            {
                res.ContentLength64 = body.Length;
                await res.OutputStream.WriteAsync(body, stop.Token);
                res.Close();
            }
            else
            {
                res.StatusCode = 404;
                res.Close();
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // The reader hung up (a limit, a time-out, an abort).
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); }
        catch (ObjectDisposedException) { }
    }
}

/// <summary>Bundles asked of one storage at once are fetched one at a time, in order, and all arrive; a failing one frees
/// the storage's turn; another storage is not held up by it.</summary>
public sealed class StorageTurnsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly BundleFixture fx;
    private readonly CountingStorage storage = new();

    public StorageTurnsTests()
    {
        fx = new BundleFixture(host);
        DesktopSettings.Override(BundleDownload.MaxDownloadBytesSetting, (1 << 20).ToString());
        DesktopSettings.Override(Engine.Web.WebRequest.StallSecondsSetting, "1");
    }

    public void Dispose()
    {
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles().ToArray()) b.Unload(true);
        storage.Dispose();
        fx.Dispose();
        host.Dispose();
    }

    private byte[] Bundle(string name) => File.ReadAllBytes(fx.Pack(fx.MakeContent("content-" + name), name));

    private static Hash128 Version(int i) => new(0, 0, 0, (uint)i + 1);

    [Theory]
    [InlineData(null)]
    [InlineData("status")]
    [InlineData("endless")]
    [InlineData("stall")]
    public void Bundles_asked_at_once_come_one_at_a_time_and_a_failing_one_frees_the_turn(string? failing)
    {
        var names = new List<string> { "alpha", "beta", "gamma", "delta" };
        foreach (var n in names) storage.Serve(n + ".zip", Bundle(n));
        if (failing is not null) names.Insert(1, failing);

        var downloads = names.Select((n, i) => BundleDownload.Start(storage.Url(n + ".zip"), Version(i))).ToList();
        host.WaitFor(() => downloads.All(d => d.IsDone), 60);

        Assert.Equal(1, storage.MostAtOnce);
        Assert.Equal(names.Select(n => n + ".zip"), storage.Order);
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == failing)
            {
                Assert.Null(downloads[i].AssetBundle);
                Assert.Contains(names[i], downloads[i].Error);
            }
            else Assert.True(downloads[i].AssetBundle is not null, $"{names[i]}: {downloads[i].Error}");
        }
    }

    [Fact]
    public void Two_storages_fetch_side_by_side()
    {
        using var other = new CountingStorage { Peer = storage };
        storage.Peer = other;
        storage.Serve("alpha.zip", Bundle("alpha"));
        other.Serve("beta.zip", Bundle("beta"));

        var here = BundleDownload.Start(storage.Url("alpha.zip"), Version(0));
        var there = BundleDownload.Start(other.Url("beta.zip"), Version(1));
        host.WaitFor(() => here.IsDone && there.IsDone, 60);

        Assert.True(storage.SawPeer, "one storage waited for the other");
        Assert.NotNull(here.AssetBundle);
        Assert.NotNull(there.AssetBundle);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wait_ends_with_an_abort_or_on_quitting(bool quit)
    {
        storage.Serve("alpha.zip", Bundle("alpha"));
        storage.Serve("beta.zip", Bundle("beta"));
        storage.Serve("gamma.zip", Bundle("gamma"));
        var first = BundleDownload.Start(storage.Url("alpha.zip"), Version(0));
        var waiting = BundleDownload.Start(storage.Url("beta.zip"), Version(1));
        var last = BundleDownload.Start(storage.Url("gamma.zip"), Version(2));
        host.WaitFor(() => StorageTurns.WaitingFor(StorageTurns.StorageOf(storage.Url(""))!) == 2);

        if (quit) host.Quit();
        else waiting.Abort();
        host.WaitFor(() => first.IsDone && waiting.IsDone && last.IsDone, 60);

        Assert.NotNull(first.AssetBundle);
        Assert.Contains("aborted", waiting.Error);
        if (quit) Assert.Contains("aborted", last.Error);
        else Assert.NotNull(last.AssetBundle);
        Assert.Equal(quit ? new[] { "alpha.zip" } : new[] { "alpha.zip", "gamma.zip" }, storage.Order);
    }
}
