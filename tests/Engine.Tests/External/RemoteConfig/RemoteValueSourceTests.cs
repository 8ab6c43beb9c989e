/*
 * Tests fetching remote values over HTTP against a small server on the loopback address. The
 * server runs on a pool thread and answers each request with the current status and body, which a
 * test sets before it fetches. The main thread steps the host until the result arrives, and the
 * callback must run on that same thread.
 */
using System;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Tasks;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.RemoteConfig.Tests;

public sealed class RemoteValueSourceTests : IDisposable
{
    private readonly ExternalTestWorld world = new();
    private readonly HttpListener listener = new();
    private readonly string url;
    private int status = 200;
    private string body = "{}";
    /// <summary>
    /// Managed thread ids are positive, so -1 cannot match the main thread if the callback never
    /// ran.
    /// </summary>
    private int answeredOnThread = -1;

    public RemoteValueSourceTests()
    {
        // Port 0 lets the system pick a free port, which HttpListener needs spelled out in its
        // prefix. The probe must stop before the listener can take the port over.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        url = $"http://127.0.0.1:{port}/values/";
        listener.Prefixes.Add(url);
        listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending wait throw one of these, which is the normal
            // end of the loop.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        // The listener closes first, so the server loop ends before the world goes away.
        listener.Close();
        world.Dispose();
    }

    private RemoteFetchResult FetchFromUrl()
    {
        // A limit that a busy machine's local answer meets: these cases are about the answer, not the limit.
        ExternalTestWorld.Set(("remoteConfig.cloud.url", url), ("remoteConfig.timeoutSeconds", "30"));
        RemoteFetchResult? result = null;
        RemoteValueSource.Fetch("cloud", r => { result = r; answeredOnThread = Environment.CurrentManagedThreadId; });
        // The answer takes real time, so the wait is in seconds, not frames. Its 40 exceed the
        // fetch's own limit of 30, so a timeout would come back as a failed result with its
        // reason.
        world.Host.WaitFor(() => result is not null, seconds: 40);
        return result!;
    }

    [Fact]
    public void ValuesFromAConfiguredUrlArriveOnTheMainLoop()
    {
        body = "{\"a\": 1, \"b\": {\"c\": true}}";
        int main = Environment.CurrentManagedThreadId;
        var r = FetchFromUrl();
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal(2, r.Values.Count);
        Assert.Equal(main, answeredOnThread);
    }

    /// <summary>
    /// Each row breaks one thing: a good body with status 500, then status 200 with a body that is
    /// not JSON.
    /// </summary>
    [Theory]
    [InlineData(500, "{}", "HTTP/1.1 500")]
    [InlineData(200, "<html>", "Unexpected character")]
    public void ServerErrorsAndBadBodiesAreFailedFetches(int code, string text, string reported)
    {
        status = code;
        body = text;
        var r = FetchFromUrl();
        Assert.False(r.Succeeded);
        Assert.Contains(reported, r.Error, StringComparison.Ordinal);
        // The failure is carried by the result and is not logged as an error as well.
        Assert.Empty(world.Errors);
    }
}
