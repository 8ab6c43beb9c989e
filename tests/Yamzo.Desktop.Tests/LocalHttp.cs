using System.Net;
using System.Net.Sockets;

namespace Yamzo.Desktop.Tests;

/// <summary>Servers the window tests start on 127.0.0.1.</summary>
public static class LocalHttp
{
    /// <summary>A listener on a port no one uses now, started, and its address ("http://127.0.0.1:PORT/").</summary>
    public static (HttpListener Listener, string Url) Start()
    {
        // The free port is found, let go and taken again: a test beside this one may take it in between, so try
        // another then.
        for (int attempt = 1; ; attempt++)
        {
            var free = new TcpListener(IPAddress.Loopback, 0);
            free.Start();
            var url = $"http://127.0.0.1:{((IPEndPoint)free.LocalEndpoint).Port}/";
            free.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add(url);
            try
            {
                listener.Start();
                return (listener, url);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
    }
}
