using System;
using System.Net;
using System.Net.Sockets;
using System.Threading.Tasks;

namespace Yamzo.Tests;

/// <summary>Local web pages for checks that fetch one: a page that answers with a status, or an address nobody serves.</summary>
public static class LocalPage
{
    /// <summary>A page that answers every request with the status after the delay; stop the listener when done.</summary>
    public static (HttpListener listener, string url) Serve(HttpStatusCode status, int delayMs = 0)
    {
        var port = FreePort();
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                // A page still waiting when the test has stopped the listener has nobody to answer.
                try
                {
                    var c = await listener.GetContextAsync();
                    await Task.Delay(delayMs);
                    c.Response.StatusCode = (int)status;
                    c.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            }
        });
        return (listener, $"http://127.0.0.1:{port}/");
    }

    /// <summary>An address on this machine where nothing listens.</summary>
    public static string Unserved() => $"http://127.0.0.1:{FreePort()}/";

    private static int FreePort()
    {
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        return port;
    }
}
