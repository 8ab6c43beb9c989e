/*
 * Answers the web tests' requests from inside the test process, with replies chosen by path. The
 * constructor finds a port and starts an accept loop, which hands each request to its own
 * HandleAsync task, so a held /slow request does not block others. Tests register files with
 * AddFile, build addresses with Url, let /slow go with Release and read Answered for progress.
 * Dispose releases held requests, stops the listener and waits briefly for the loop.
 */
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
/// An HTTP server on 127.0.0.1 and a free port, for the tests' requests. Routes:
///   /status/N      answers status N with the body "status N"
///   /echo          200; the body lists method, content type, X-Test header and body; header X-Reply
///   /slow          answers only when Release() is called (or the server stops)
///   /bytes/N       200 with N bytes and their length
///   /file/NAME     200 with the bytes registered under NAME
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task loop;
    /// <summary>
    /// Continuations run asynchronously so that waiting /slow handlers do not resume inside the
    /// caller of Release.
    /// </summary>
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Written by the test's thread and read by handler tasks, so both sides lock on it.
    /// </summary>
    private readonly Dictionary<string, (byte[] body, string type)> files = new();
    private int answered;

    public LocalHttpServer()
    {
        // Another process can take the port between FreePort and Start. A failed start is retried
        // with a new port five times; the sixth failure is thrown.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // Started only once the listener is listening, because ServeAsync ends as soon as
        // IsListening is false.
        loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Responses fully written so far.</summary>
    public int Answered => Volatile.Read(ref answered);

    public void AddFile(string name, byte[] body, string type) { lock (files) files[name] = (body, type); }

    /// <summary>
    /// The release is permanent: later /slow requests are answered at once, and calling it again
    /// does nothing.
    /// </summary>
    public void Release() => release.TrySetResult();

    public static int FreePort()
    {
        // Port 0 makes the system pick a free port. Nothing reserves it after Stop, hence the
        // retries in the constructor.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending call throw, which is how the loop ends.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => HandleAsync(ctx));
        }
    }

    private async Task HandleAsync(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        var res = ctx.Response;
        try
        {
            var path = req.Url!.AbsolutePath;
            byte[] body;
            if (path.StartsWith("/status/", StringComparison.Ordinal))
            {
                // "/status/" has 8 characters, so "/status/404" leaves "404".
                res.StatusCode = int.Parse(path[8..]);
                // HTTP allows no body with a 204.
                body = res.StatusCode == 204 ? Array.Empty<byte>() : Encoding.UTF8.GetBytes($"status {res.StatusCode}");
            }
            else if (path == "/echo")
            {
                string sent;
                using (var r = new StreamReader(req.InputStream, Encoding.UTF8)) sent = await r.ReadToEndAsync();
                res.AddHeader("X-Reply", "yes");
                res.ContentType = "text/plain; charset=utf-8";
                body = Encoding.UTF8.GetBytes($"{req.HttpMethod}|{req.ContentType}|{req.Headers["X-Test"]}|{sent}");
            }
            else if (path == "/slow")
            {
                // Without a release the answer still goes out after 15 seconds, so a forgotten
                // Release cannot hold the request for good.
                await Task.WhenAny(release.Task, Task.Delay(15000));
                body = Encoding.UTF8.GetBytes("late");
            }
            else if (path.StartsWith("/bytes/", StringComparison.Ordinal))
            {
                body = new byte[int.Parse(path[7..])];
                // The cast keeps the low byte, so the values wrap: index 37 gives 259, stored as
                // 3. A test can compute the expected bytes by the same rule.
                for (int i = 0; i < body.Length; i++) body[i] = (byte)(i * 7);
            }
            else if (path.StartsWith("/file/", StringComparison.Ordinal))
            {
                (byte[] b, string t) f;
                lock (files) f = files[path[6..]];
                res.ContentType = f.t;
                body = f.b;
            }
            else
            {
                res.StatusCode = 404;
                body = Array.Empty<byte>();
            }
            // The length must be set before the body is written, as the headers go out with the
            // first write.
            res.ContentLength64 = body.Length;
            if (body.Length > 0) await res.OutputStream.WriteAsync(body);
            res.Close();
            // Counted after Close, so a request whose client left and made the write throw is not
            // included.
            Interlocked.Increment(ref answered);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away (abort, time-out): nothing to answer.
        }
    }

    public void Dispose()
    {
        // Releasing first lets held /slow handlers finish instead of waiting out their delay.
        release.TrySetResult();
        try { listener.Stop(); listener.Close(); }
        catch (ObjectDisposedException) { }
        // Waits at most two seconds, and for the accept loop only; handlers still running are not
        // awaited.
        try { loop.Wait(2000); }
        catch (AggregateException) { }
    }
}
