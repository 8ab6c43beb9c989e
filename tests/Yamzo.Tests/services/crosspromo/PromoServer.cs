// A promotion storage on 127.0.0.1 for the download tests: each path answers as it is told
// (a file, a status, garbage, or no answer at all), and every request is counted.
using System;
using System.Collections.Concurrent;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;
using Tiko.CrossPromotion;
using Tiko.ToolKit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>
/// Listens from construction until Dispose. Tests may change Files and Answers while requests run
/// on other threads, which is why the tables are concurrent.
/// </summary>
public sealed class PromoServer : IDisposable
{
    /// <summary>
    /// File applies to a path with no entry in Answers, and gives 404 when Files has no bytes for
    /// it.
    /// </summary>
    public enum Answer { File, NotFound, ServerError, Hang, Garbage }

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();

    public PromoServer()
    {
        // Port 0 lets the system pick a free port. It is released again because HttpListener needs
        // a definite port number in its prefix.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        int port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        Url = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    /// <summary>
    /// Keys in all three tables are unescaped paths without the leading slash, as Answer1 forms
    /// them.
    /// </summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new();
    public ConcurrentDictionary<string, Answer> Answers { get; } = new();
    public ConcurrentDictionary<string, int> Hits { get; } = new();

    public int HitsOf(string path) => Hits.TryGetValue(path, out var n) ? n : 0;

    /// <summary>Builds the promotion bundles from the art folder into <paramref name="dir"/> and serves them where the loader asks.</summary>
    public Bundles ServeBuiltBundles(string dir) => ServeBuiltBundles(dir, ArtRoot);

    /// <summary>The same from another art folder (laid out as the shipped one).</summary>
    public Bundles ServeBuiltBundles(string dir, string artRoot)
    {
        var doc = PromoBundleBuilder.Build(artRoot, dir, new[] { VorlinAppUILang.en });
        // The archive's name without its extension is the bundle name, which PathOf turns into the
        // path the loader requests.
        foreach (var file in Directory.GetFiles(dir, "*.zip"))
            Files[CrossBundleLoader.PathOf(Path.GetFileNameWithoutExtension(file))] = File.ReadAllBytes(file);
        return doc;
    }

    public static string ArtRoot
    {
        get
        {
            // Climbs from the test output to the folder that holds the solution file, so the tests
            // must run from inside the source tree.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Yamzo.slnx"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "tools", "PromoBundles", "art");
        }
    }

    /// <summary>A copy of the shipped art under <paramref name="dir"/> with the icon template of <paramref name="tag"/>
    /// made by <paramref name="edit"/> from the shipped one; the copy's root.</summary>
    public static string ArtWithIcon(string dir, string tag, Func<string, string> edit)
    {
        foreach (var file in Directory.GetFiles(ArtRoot, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(ArtRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, true);
        }
        // The copy already has this template, so the edit starts from the shipped text and the
        // shipped folder stays unchanged.
        var icon = Path.Combine(dir, tag, "ico", "Resources", "Promo", "Icon.template.yaml");
        File.WriteAllText(icon, edit(File.ReadAllText(icon)));
        return dir;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            // Stopping the listener makes the pending wait throw, and that ends the loop;
            // cancelling the token alone would not wake it.
            try { c = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Each request gets its own task, so a hanging answer does not hold up the others.
            _ = Task.Run(() => Answer1(c));
        }
    }

    private async Task Answer1(HttpListenerContext c)
    {
        var path = Uri.UnescapeDataString(c.Request.Url!.AbsolutePath.TrimStart('/'));
        // Counted before the answer is chosen, so hanging and failed requests count as well.
        Hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        try
        {
            var answer = Answers.TryGetValue(path, out var a) ? a : Answer.File;
            switch (answer)
            {
                case Answer.Hang:
                    // Holds the request until Dispose cancels the token, then drops the connection
                    // without a response.
                    try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                    c.Response.Abort();
                    return;
                case Answer.NotFound:
                    c.Response.StatusCode = 404;
                    break;
                case Answer.ServerError:
                    c.Response.StatusCode = 500;
                    break;
                case Answer.Garbage:
                    var junk = new byte[4096];
                    // The fixed seed gives the same 4096 bytes in each run; the status stays 200,
                    // so only the content is bad.
                    new System.Random(3).NextBytes(junk);
                    await c.Response.OutputStream.WriteAsync(junk);
                    break;
                default:
                    if (Files.TryGetValue(path, out var bytes)) await c.Response.OutputStream.WriteAsync(bytes);
                    else c.Response.StatusCode = 404;
                    break;
            }
            c.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException) { }
    }

    public void Dispose()
    {
        // Cancelled first, so that hanging answers are released before the listener closes.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }
}
